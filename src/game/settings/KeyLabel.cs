using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Keeps the label of the button (or the text) on its object naming the player's keys: <see cref="Text"/> is made
/// again whenever a binding or the keyboard layout changes, or the player takes up a pad or the keyboard, so a key
/// rebound from the pause panel shows on the offers and the hints at once.
/// </summary>
public sealed class KeyLabel : Behaviour
{
    public Func<string>? Text;
    /// <summary>Anything else the text depends on, as a number that changes with it (which offers show), or null.</summary>
    public Func<int>? AlsoFollows;
    int shownVersion = -1;

    protected override void Created() => Refresh();

    protected override void EveryFrame() => Refresh();

    void Refresh()
    {
        int version = CowboyControls.NamesVersion(World) * 31 + (AlsoFollows?.Invoke() ?? 0);
        if (version == shownVersion || Text == null) return;
        shownVersion = version;
        if (Object.GetComponent<Button>() is { } button) button.Label = Text();
        else if (Object.GetComponent<TextWidget>() is { } text) text.Text = Text();
    }
}
