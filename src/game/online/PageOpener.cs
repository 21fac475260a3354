using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Opens a page the game links to (the store page, the privacy policy, a shared link) in the browser. When the
/// system cannot open it (no browser, as on a bare machine), a message shows the address instead, so the player can
/// type it elsewhere; the game never fails silently.
/// </summary>
public static class PageOpener
{
    /// <summary>Opens the address; answers false (and shows the message) when it could not be opened right away.</summary>
    public static bool Open(World world, string address)
    {
        if (world.Device.OpenAddress(address, () => PageMessage.Show(world, address))) return true;
        world.Log.Warning($"The page '{address}' could not be opened; its address is shown to the player.");
        PageMessage.Show(world, address);
        return false;
    }
}

/// <summary>The message with the address of a page that could not be opened; OK, Enter, Escape or the pad's B close it.</summary>
public sealed class PageMessage : Behaviour
{
    public const string ObjectName = "PageMessage", OkButtonName = "PageMessageOk", AddressName = "PageMessageAddress";
    public const string Heading = "This page could not be opened here.";
    public const string Hint = "Open it in a browser at this address:";
    /// <summary>Above the game's canvases and dialogs, below a full-screen ad.</summary>
    public const int SortOrder = 999_500;

    static readonly Rgba Dim = new(0.05f, 0.03f, 0.02f, 0.55f), Paper = Rgba.Hex(0xF1E0B8), Ink = Rgba.Hex(0x3B2412), Link = Rgba.Hex(0x2F5D8A);

    TextWidget? addressText;
    Button? ok;
    Selectable? focusBefore;

    public string Address => addressText!.Text;

    /// <summary>Shows the message with this address (one message at a time; a second page replaces the first address).</summary>
    public static PageMessage Show(World w, string address)
    {
        if (OneInstance.Get<PageMessage>(w) is { Object.IsRemoved: false } open)
        {
            open.addressText!.Text = address;
            return open;
        }
        var root = w.CreateObject(ObjectName);
        root.Add(new Canvas { SortOrder = SortOrder });
        var backdrop = w.CreateObject("PageMessageBackdrop", root.Placement);
        backdrop.Add(new Panel { Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true });
        var card = w.CreateObject("PageMessageCard", backdrop.Placement);
        card.Add(new Panel { Size = new(760, 300), Color = Paper, BorderColor = Ink, BorderWidth = 4, CornerRadius = 12, BlocksPointer = true });
        Text(card, "PageMessageHeading", Heading, 32, Ink, new(0, 26), new(700, 44));
        Text(card, "PageMessageHint", Hint, 24, Ink, new(0, 82), new(700, 34));
        var addressText = Text(card, AddressName, address, 24, Link, new(0, 124), new(700, 70));
        addressText.Wrap = true;
        var okObject = w.CreateObject(OkButtonName, card.Placement);
        var message = root.Add(new PageMessage { addressText = addressText, focusBefore = w.Ui.Focused });
        message.ok = okObject.Add(new Button { Label = "OK", FontSize = 30, Size = new(180, 60), Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), OnClick = message.Close });
        message.ok.Offset = new Vector2(0, -24);
        OneInstance.Claim(message);
        w.Ui.Focus(message.ok);
        return message;
    }

    static TextWidget Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 offset, Vector2 box)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var t = o.Add(new TextWidget { Text = text, FontSize = size, Color = color, Size = box, ShadowColor = Rgba.Clear, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) });
        t.Offset = offset;
        return t;
    }

    protected override void EveryFrame()
    {
        // Closed earlier in this frame (OK pressed): the focus is back where it was, and stays there.
        if (Object.IsRemoved) return;
        if (World.Ui.Focused != ok) World.Ui.Focus(ok);
        var input = Input;
        bool back = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB);
        for (int k = 1; k < (int)Key.Count; k++) input.Consume((Key)k);
        if (back) Close();
    }

    public void Close()
    {
        if (Object.IsRemoved) return;
        World.Ui.FocusBack(focusBefore);
        Remove(Object);
    }
}
