using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scene "MainMenu" (build index 0) until the real main menu is built: a title board and a Start button that loads
/// the run. It also holds the game-wide service objects, so the first of each is made here.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int BuildIndex = 0;

    static readonly Rgba Wood = Rgba.Hex(0x5A3A1E, 0.95f), WoodEdge = Rgba.Hex(0x2E1C0C);
    static readonly Rgba Parchment = Rgba.Hex(0xF1E0B8), Ink = Rgba.Hex(0x3B2412), Gold = Rgba.Hex(0xFFD23F);

    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera").At(new Vector3(0, 3, -10));
        cam.Placement.LookAt(new Vector3(0, 1, 30));
        cam.Add(new Camera());
        w.CreateObject("Lighting").AddComponent<Lighting>();
        w.CreateObject("Ground").Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), new Vector3(800, 1, 800)));
        for (int i = 0; i < 5; i++)
        {
            var mesa = w.CreateObject("Mesa").At(new Vector3(-120 + i * 60, 8, 180 + (i % 2) * 40));
            mesa.Add(new Shape(ShapeKind.Box, Rgba.Hex(0xB5653A), new Vector3(40, 16 + (i % 3) * 6, 30)));
        }

        var canvas = w.CreateObject("MenuCanvas");
        canvas.Add(new Canvas());
        var menu = w.CreateObject("MenuSceneObject", canvas.Placement).Add(new MainMenuStart());

        var board = Child(canvas, "TitleBoard", new Panel
        {
            Size = new(640, 360), Color = Wood, BorderColor = WoodEdge, BorderWidth = 6, CornerRadius = 14,
        }, new Vector2(0, -20));
        Child(board.Object, "Title", new TextWidget { Text = "TARNWICK", FontSize = 84, Color = Gold, Size = new(600, 100), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) }, new Vector2(0, 40));
        var tag = Child(board.Object, "Tagline", new Panel
        {
            Size = new(520, 54), Color = Parchment, BorderColor = WoodEdge, BorderWidth = 2, CornerRadius = 6, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 150));
        Child(tag.Object, "TaglineText", new TextWidget { Text = "The endless road west", FontSize = 30, Color = Ink, ShadowColor = Rgba.Clear, Size = new(500, 50) }, Vector2.Zero);
        var start = Child(board.Object, "StartButton", new Button
        {
            Label = "Start", FontSize = 40, Size = new(280, 80), Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), OnClick = menu.StartButton,
        }, new Vector2(0, -40));
        w.Ui.ArrowsNavigate = true;
        w.Ui.Focus(start);

        DeathContent.BuildServices(w);
    }

    static T Child<T>(SceneObject parent, string name, T widget, Vector2 offset) where T : Widget
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = offset;
        return widget;
    }
}

/// <summary>The stand-in main menu's one button: log it and start a run.</summary>
public sealed class MainMenuStart : Behaviour
{
    public static readonly (string Message, string Id) StartEvent = ("Main Menu Start button clicked", "100");

    /// <summary>A new player's first balances, each drawn over [min, max) in this order.</summary>
    public static readonly (string Key, int Min, int MaxExclusive)[] FirstLaunchGrant =
    [
        (ProfileKeys.GameLifeTimeCoins, 10, 30),
        (ProfileKeys.GreenGems, 3, 10),
        (ProfileKeys.GameLifeTimeShields, 2, 7),
        (ProfileKeys.GameLifeTimeMegaHeadStarts, 2, 7),
        (ProfileKeys.Bullets, 10, 25),
    ];

    protected override void Created()
    {
        Time.TimeScale = 1f;
        if (Prefs.GetInt(ProfileKeys.FirstTimeInGame) != 0) return;
        // Added to what is there: a run played before the menu ever showed (a start with --scene) keeps its earnings.
        foreach (var (key, min, max) in FirstLaunchGrant) Prefs.AddInt(key, Random.Range(min, max));
        Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
    }

    // The autopilot plays runs, not menus: with it on, the menu starts the run at once.
    protected override void BeforeFirstFrame()
    {
        if (GameSetup.Options(World).Bot) StartButton();
    }

    public void StartButton()
    {
        World.Ui.ArrowsNavigate = false;
        var social = FacebookAndPlayFabManager.Instance;
        if (social != null && social.CheckLogIn())
            social.UpdateStat(GameControllerCowBoy.LeaderboardStatistic, Prefs.GetInt(ProfileKeys.HighScore), null);
        FindBehaviour<CentralFunctions>(DeathContent.CentralObjectName)?.FirebaseLogEvent(StartEvent.Message, StartEvent.Id);
        World.LoadScene(PlayerDieMenuScript.RunSceneName);
    }
}
