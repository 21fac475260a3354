using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The pause panel over the run (Resume, Main menu, Quit) and the big 3-2-1 of the resume countdown.</summary>
public static class HudPause
{
    public static readonly Rgba Dim = new(0.05f, 0.03f, 0.02f, 0.6f);
    public const float CountdownFont = 150f;

    /// <summary>
    /// The run's menu canvas: above the heads-up display, so pickup flights and counters never cover a menu panel,
    /// and below the death menu's.
    /// </summary>
    public const int CanvasSortOrder = 40;

    /// <summary>Builds the panel on a canvas of its own, fills the pause behaviour's fields and returns the canvas.</summary>
    public static SceneObject Build(World w, RunPause pause)
    {
        var canvas = w.CreateObject("RunMenuCanvas");
        canvas.Add(new Canvas { SortOrder = CanvasSortOrder });
        var dim = HudBuilder.AddWidget(canvas, "PausePanel", new Panel
        {
            Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true,
        }, Vector2.Zero).Object;
        var board = HudBuilder.AddWidget(dim, "PauseBoard", new Panel
        {
            Size = new Vector2(420, 416), Color = HudBuilder.Parchment, BorderColor = HudBuilder.WoodEdge, BorderWidth = 4, CornerRadius = 14,
        }, Vector2.Zero).Object;
        HudBuilder.AddWidget(board, "PauseTitle", new TextWidget
        {
            Text = "PAUSED", FontSize = 48, Color = HudBuilder.Ink, ShadowColor = Rgba.Clear, Anchor = new Vector2(0.5f, 0), Size = new Vector2(380, 60),
        }, new Vector2(0, 48));

        var settings = new PauseSettings();
        pause.ResumeButton = PauseButton(board, "ResumeButton", "Resume", 120, pause.Resume);
        settings.SettingsButton = PauseButton(board, "PauseSettingsButton", "Settings", 196, settings.SettingsButtonClick);
        pause.MainMenuButton = PauseButton(board, "MainMenuButton", "Main menu", 272, pause.GoToMainMenu).Object;
        PauseButton(board, "QuitButton", "Quit", 348, pause.Quit);
        pause.PausePanel = dim.Hidden();
        BuildSettings(canvas, pause, settings, dim);

        var count = HudBuilder.AddWidget(canvas, "ResumeCountdown", new TextWidget
        {
            Text = "3", FontSize = CountdownFont, Color = HudBuilder.Gold, Size = new Vector2(300, 200),
        }, new Vector2(0, 40)); // below the new-best banner, which a pause can freeze on screen
        pause.CountdownText = count;
        pause.Countdown = count.Object.Hidden();
        return canvas;
    }

    /// <summary>The settings screen on a board of its own over the dimmed run, hidden until asked for.</summary>
    static void BuildSettings(SceneObject canvas, RunPause pause, PauseSettings settings, SceneObject pausePanel)
    {
        var holder = HudBuilder.AddWidget(canvas, "PauseSettings", new Panel
        {
            Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true,
        }, Vector2.Zero).Object;
        var board = MenuKit.Board(holder, "PauseSettingsBoard", MenuKit.BoardSize, Vector2.Zero);
        MenuKit.Title(board.Object, "PauseSettingsTitle", "SETTINGS");
        var body = MenuKit.Add(board.Object, "PauseSettingsBody", new Panel
        {
            Size = MenuKit.BodySize, Color = Rgba.Clear, CornerRadius = 0, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0),
        }, new Vector2(0, 96));
        settings.Screen = SettingsPanel.BuildInto(body.Object);
        settings.BackButton = MenuKit.Button(board.Object, "PauseSettingsBackButton", "Back", settings.BackButtonClick, new(240, 58),
                                             new Vector2(0, MenuKit.BoardSize.Y / 2 - 32), fontSize: 30);
        settings.Board = holder;
        settings.PausePanel = pausePanel;
        pause.CoveredBy = holder;
        holder.Add(settings);
        holder.SetActive(false);
    }

    static Button PauseButton(SceneObject board, string name, string label, float y, Action click) =>
        HudBuilder.AddWidget(board, name, new Button
        {
            Label = label, FontSize = 30, Size = new Vector2(300, 60), Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0),
            OnClick = click,
        }, new Vector2(0, y));
}
