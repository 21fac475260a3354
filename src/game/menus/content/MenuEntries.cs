using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A button on the main panel that opens a panel of another subsystem. The scene builder makes the button
/// (<see cref="ButtonName"/>, <see cref="Label"/>), a hidden board named <see cref="PanelName"/> with a title and a
/// back button, and calls <see cref="Build"/> to fill the board. The menu shows the board on a click, hides it on
/// its back button, Escape or the pad's B, and moves keyboard focus into it and back.
/// </summary>
/// <param name="Picture">An optional picture drawn on the button ("star", "tick", ...).</param>
public sealed record MenuEntry(string ButtonName, string Label, string PanelName, string Title, Action<MenuPanel> Build, string Picture = "");

/// <summary>
/// The panels other subsystems hang off the main menu, in the order their buttons appear (a row under the main
/// buttons). Add one line per panel; the builder lives in the subsystem's own content folder.
/// </summary>
public static class MenuEntries
{
    public static readonly MenuEntry[] All =
    [
        ProgressScreens.MissionsEntry,
        ProgressScreens.AchievementsEntry,
        ShopPanels.ShopEntry,
        ShopPanels.CyclesEntry,
        SoundPanel.Entry,
        IntroPanel.Entry,
        SettingsPanel.Entry,
        RecordsPanel.Entry,
        DailyPanel.Entry,
        ReplaysPanel.Entry,
        ProfilePanel.Entry,
    ];
}

/// <summary>What a panel builder gets: the board to fill, its content area, and the menu behaviour.</summary>
public sealed class MenuPanel
{
    public MenuPanel(SceneObject panel, Panel body, MainMenuButtonsController menu, Button back)
    {
        Object = panel; Body = body; Menu = menu; BackButton = back;
    }

    /// <summary>The panel's root object (hidden until its button is clicked). Behaviours added here run only while it shows.</summary>
    public SceneObject Object { get; }
    /// <summary>The area under the title and above the back button (1040×480 reference pixels), where the content goes.</summary>
    public Panel Body { get; }
    public MainMenuButtonsController Menu { get; }
    public Button BackButton { get; }
    public World World => Object.World;
}
