using System.Numerics;

namespace Tarnwick.Platform.Tests;

public class TextFieldTests
{
    [Fact]
    public void A_focused_field_takes_typing_and_backspace_keeps_to_its_limit_and_keeps_the_keys_from_the_game()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        TextField Field(string name, float y)
        {
            var f = w.CreateObject(name, canvas.Placement).Add(new TextField { MaxLength = 8, Size = new(300, 50) });
            f.Offset = new Vector2(0, y);
            return f;
        }
        var name = Field("Name", -60);
        var email = Field("Email", 60);
        int submitted = 0;
        email.Submitted = () => submitted++;
        w.Ui.Focus(name);

        void Type(string text, params Key[] keys)
        {
            w.Input.TypedText = text;
            foreach (var k in keys) host.Tap(k);
            host.RunFrame();
        }
        Type("Ada\u0007 Q", Key.A);                         // a control character never lands
        Assert.Equal("Ada Q", name.Text);
        Assert.False(w.Input.KeyDown(Key.A));                // consumed: a letter typed is not a key press for the game
        Type("", Key.Backspace);
        Assert.Equal("Ada ", name.Text);
        Type("Quickdraw");
        Assert.Equal("Ada Quic", name.Text);                 // the limit holds
        Type("a@b.c", Key.Tab);                              // typed in the frame of the Tab: it goes to the next field
        Assert.Same(email, w.Ui.Focused);
        Assert.Equal("a@b.c", email.Text);
        Type("", Key.Enter);
        Assert.Equal(1, submitted);
    }
}
