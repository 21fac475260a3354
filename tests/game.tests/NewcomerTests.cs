using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>A newcomer's first minute: the first corner, the fire hint, the new-best banner, the boost countdowns and the hint bar.</summary>
public class NewcomerTests
{
    /// <summary>Fresh profiles, no input: the first turn zone he enters opens after the chase camera has had time to show it.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheFirstCornerComesAfterTheChaseCameraIsInPlace(int seed)
    {
        var run = new RunStage(seed: seed, realTrack: true).Current();
        var camera = run.Host.Find("Main Camera").Placement;
        float chaseAt = -1;
        run.Host.RunUntil(() =>
        {
            if (chaseAt < 0 && camera.LocalPosition == RunTunables.ChaseCameraPosition) chaseAt = run.Now;
            return PlayerMover2.TakeTurn || run.Runner.playerDieFlag;
        }, 20);
        // A run that ends on an obstacle before any corner (the second piece went straight on too) met no corner early.
        if (!PlayerMover2.TakeTurn) Assert.NotEqual(DeathKind.Gap, DeathCause.Current);
        float cornerAt = run.Now;
        Assert.True(chaseAt > 0, $"a corner at {cornerAt:0.00} s, before the chase camera");
        Assert.True(cornerAt >= 6f, $"first corner at {cornerAt:0.00} s");
        Assert.True(cornerAt - chaseAt >= 2f, $"first corner {cornerAt - chaseAt:0.00} s after the chase camera");
    }

    /// <summary>Minutes of newcomers' runs with no fire key: not one shot leaves, and not one bullet is spent.</summary>
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    public void NoShotLeavesWithoutAFireInput(int seed, bool realTrack)
    {
        var run = new RunStage(seed: seed, realTrack: realTrack).Current();
        int shots = 0;
        run.Host.BeforeFrame = w =>
        {
            foreach (var o in w.Objects) if (o.Tag == "Cowboy_Bullet" && !o.IsRemoved) shots++;
        };
        for (int frame = 0; frame < 60 * 60 && !run.Runner.playerDieFlag; frame++) run.Frames(1);
        Assert.Equal(0, shots);
        Assert.Equal(0, run.Count("Shoot"));
        Assert.Equal(5, run.Prefs.GetInt(ProfileKeys.Bullets));
    }

    /// <summary>The banner shows once a run, and only when a best from an earlier run was beaten.</summary>
    [Theory]
    [InlineData(0, 0)]        // a new profile: nothing to beat
    [InlineData(20, 1)]
    [InlineData(100_000, 0)]  // not beaten
    public void NewBestShowsOnceARunAndOnlyOverAnEarlierBest(int best, int banners)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, best)).Current();
        var gc = run.Controller;
        int shown = 0;
        bool was = false;
        void Watch(float seconds)
        {
            for (float t = 0; t < seconds; t += 1 / 60f)
            {
                run.Frames(1);
                bool now = gc.NewHighScore!.ActiveSelf;
                if (now && !was) shown++;
                was = now;
            }
        }
        Watch(5);

        // A death, then a revival: the score runs on past the best stored at the death.
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(5);
        GameControllerCowBoy.CowBoyDeathFlag = false;
        run.World.Time.TimeScale = 1;
        Watch(5);

        Assert.Equal(banners, shown);
        run.Current();
        Assert.True(run.Prefs.GetInt(ProfileKeys.HighScore) >= Math.Min(best, GameControllerCowBoy.DuringGameCurrentScore));
    }

    /// <summary>The countdowns show the whole seconds left, the magnet's as well as the other two.</summary>
    [Fact]
    public void TheBoostCountdownsShowTheSecondsLeft()
    {
        var run = new RunStage().Current();
        run.Seconds(1);
        var gc = run.Controller;
        run.Current();
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = GameControllerCowBoy.ShieldBeginFlag = true;
        PlayerMover2.MagnetActivate = true;
        run.Frames(2);
        Assert.True(gc.ShowShieldTimmer!.ActiveSelf);
        Assert.True(gc.ShowMagnetTimmer!.ActiveSelf);
        Assert.Equal("7", gc.ShowShieldTimmerText!.Text);
        Assert.Equal("7", gc.ShowMagnetTimmerText!.Text);

        // Showing countdowns stack without a gap: the shield's takes the head start's empty slot, the magnet's the next.
        float Y(SceneObject o) => o.Require<Panel>().Rect.Y;
        Assert.Equal(Y(gc.ShowShieldTimmer) + gc.ShowShieldTimmer.Require<Panel>().Rect.H + HudBuilder.Gap, Y(gc.ShowMagnetTimmer), 3);
        Assert.True(Y(gc.ShowShieldTimmer) < Y(gc.ShowMagnetTimmer));

        run.Seconds(5);
        Assert.Equal("2", gc.ShowShieldTimmerText.Text);
        Assert.Equal("2", gc.ShowMagnetTimmerText.Text);
        run.Seconds(3.2f);
        Assert.False(gc.ShowShieldTimmer.ActiveSelf);
        Assert.False(gc.ShowMagnetTimmer.ActiveSelf);
    }

    static TextWidget HintOf(RunStage run) => run.Controller.TutorialNorthFlag!.RequireChild("TutorialHint").Require<TextWidget>();

    /// <summary>
    /// The hint bar names the player's keys, drops each action once it is used, goes when all are used, and shows in
    /// the first three runs only.
    /// </summary>
    /// <summary>
    /// The run's buttons (the offers, the pause button, the hint bar's Hide) answer the pointer and their own keys but
    /// never hold the keyboard focus: a stray Tab (Alt+Tab back into the window) or a press that slid off an offer
    /// used to give one the focus, and from then on the arrows moved it instead of the cowboy (Up did not jump, Left
    /// and Right did not turn) and Enter took an offer.
    /// </summary>
    [Theory]
    [InlineData("tab")]
    [InlineData("press slid off")]
    public void TheRunsButtonsNeverTakeTheArrowsFromTheCowboy(string how)
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 1); p.SetInt(ProfileKeys.GameLifeTimeShields, 1); });
        run.Seconds(4.5f);
        var w = run.World;
        if (how == "tab") run.Host.Tap(Key.Tab);
        else
        {
            var size = w.Input.ScreenSize;
            var (s, off) = w.Ui.Fit(size);
            Vector2 Window(Vector2 reference) { var top = reference * s + off; return new Vector2(top.X, size.Y - top.Y); }
            var shield = UiSystem.VisibleRect(run.Host.Find("GameBegginingShieldButton").Require<Button>());
            w.Input.PointerPosition = Window(shield.Center);
            w.Input.SetPrimary(true);
            run.Frames(2);
            w.Input.PointerPosition = Window(new Vector2(shield.X + shield.W + 8, shield.Center.Y)); // just off it: no click
            run.Frames(1);
            w.Input.SetPrimary(false);
        }
        run.Frames(2);
        Assert.Null(w.Ui.Focused);
        int jumps = run.Count("Jump");
        run.Host.Tap(Key.Up);
        run.Frames(3);
        Assert.Equal(jumps + 1, run.Count("Jump"));
        run.Host.Tap(Key.Enter);
        run.Frames(3);
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
    }

    [Fact]
    public void TheHintBarShowsInTheFirstRunsAndDropsWhatWasUsed()
    {
        var prefs = new MemoryPrefStore(new Log());
        RunStage Start() => new(p => { foreach (var k in new[] { ProfileKeys.TutorialRuns, ProfileKeys.TutorialActionsUsed }) p.SetInt(k, prefs.GetInt(k)); });
        void Keep(RunStage r) { foreach (var k in new[] { ProfileKeys.TutorialRuns, ProfileKeys.TutorialActionsUsed }) prefs.SetInt(k, r.Prefs.GetInt(k)); }

        var run = Start();
        run.Frames(2);
        Assert.True(run.Controller.TutorialNorthFlag!.ActiveSelf);
        Assert.Equal("W jump   S slide   Left/Right turn   A/D steer   Space fire   Esc pause", HintOf(run).Text);
        run.Host.Tap(Key.W);
        run.Frames(2);
        run.Host.Hold(Key.Space);
        run.Frames(1);
        run.Host.Hold(Key.Space, false);
        run.Frames(2);
        Assert.Equal("S slide   Left/Right turn   A/D steer   Esc pause", HintOf(run).Text);
        Keep(run);

        // Steering in the second run; the third run is the last that shows the bar. Fire was used: no fire hint.
        run = Start();
        run.Frames(2);
        Assert.Equal("S slide   Left/Right turn   A/D steer   Esc pause", HintOf(run).Text);
        run.Host.RunUntil(() => run.Controller.TutorialTapIcon!.ActiveSelf || run.Now > 4f);
        Assert.False(run.Controller.TutorialTapIcon!.ActiveSelf);
        run.Input().Acceleration = new Vector3(0.6f, 0, 0);
        run.Frames(2);
        Assert.Equal("S slide   Left/Right turn   Esc pause", HintOf(run).Text);
        Keep(run);
        run = Start();
        run.Frames(2);
        Assert.True(run.Controller.TutorialNorthFlag!.ActiveSelf);
        Keep(run);
        run = Start();
        run.Frames(2);
        Assert.False(run.Controller.TutorialNorthFlag!.ActiveSelf);

        // Every action used: the bar goes at once, and stays gone.
        prefs.SetInt(ProfileKeys.TutorialRuns, 0);
        prefs.SetInt(ProfileKeys.TutorialActionsUsed, (int)(TutorialActions.All & ~TutorialActions.Slide));
        run = Start();
        run.Frames(2);
        Assert.True(run.Controller.TutorialNorthFlag!.ActiveSelf);
        run.Host.Tap(Key.S);
        run.Frames(2);
        Assert.False(run.Controller.TutorialNorthFlag!.ActiveSelf);
        Assert.Equal((int)TutorialActions.All, run.Prefs.GetInt(ProfileKeys.TutorialActionsUsed));
    }

    /// <summary>
    /// The bar's Hide button, or the key it names (the player's binding), puts the bar away for good; the actions used
    /// so far stay recorded, and no menu key or gameplay action comes with it.
    /// </summary>
    [Theory]
    [InlineData("click", "Hide  [H]")]
    [InlineData("H", "Hide  [H]")]
    [InlineData("K", "Hide  [K]")]
    public void TheHintBarIsDismissedForGoodByItsButtonOrTheKeyItNames(string how, string label)
    {
        var run = new RunStage();
        if (how == "K") Assert.Null(GameSettings.Of(run.World).Bindings.TryBind(RunAction.HideHints, 0, Key.K));
        run.Frames(2);
        var bar = run.Controller.TutorialNorthFlag!;
        var hide = bar.RequireChild("TutorialHideButton").Require<Button>();
        Assert.Equal(label, hide.Label);
        run.Host.Tap(Key.W);
        run.Frames(2);
        Assert.Equal("S slide   Left/Right turn   A/D steer   Space fire   Esc pause", HintOf(run).Text);
        // Under the pause panel the key is the menu's, not the bar's.
        var pause = RunSceneParts.Of(run.World).Pause;
        pause.Pause();
        run.Frames(2);
        if (how != "click") { run.Host.Tap(Enum.Parse<Key>(how)); run.Frames(2); Assert.True(bar.ActiveSelf); }
        pause.Resume();
        run.Seconds(RunPause.CountFrom * RunPause.CountSeconds + 0.2f);

        if (how == "click") run.Host.ClickAt(UiSystem.VisibleRect(hide).Center);
        else run.Host.Tap(Enum.Parse<Key>(how));
        run.Frames(2);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(TutorialHints.ShownRuns, run.Prefs.GetInt(ProfileKeys.TutorialRuns));
        Assert.Equal((int)TutorialActions.Jump, run.Prefs.GetInt(ProfileKeys.TutorialActionsUsed));
        Assert.Equal(5, run.Prefs.GetInt(ProfileKeys.Bullets)); // the click fired nothing

        var next = new RunStage(p =>
        {
            foreach (var k in new[] { ProfileKeys.TutorialRuns, ProfileKeys.TutorialActionsUsed }) p.SetInt(k, run.Prefs.GetInt(k));
        });
        next.Frames(2);
        Assert.False(next.Controller.TutorialNorthFlag!.ActiveSelf);
    }

    /// <summary>A player who takes up the pad reads its buttons on the hint bar, the fire hint and the offers; a key
    /// brings the keyboard's names back.</summary>
    [Fact]
    public void TheHintsAndOffersNameThePadsButtonsWhileThePlayerUsesAPad()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.GameLifeTimeShields, 2));
        run.Frames(2);
        var shield = run.Host.Find("GameBegginingShieldButton").Require<Button>();
        var fire = run.Controller.TutorialTapIcon!.RequireChild("TutorialTapText");
        Assert.Equal("SHIELD  [2]", shield.Label);
        run.Host.Tap(Key.PadRightBumper); // a turn on the pad, on the straight: not yet a turn used
        run.Frames(2);
        Assert.Equal("Pad A jump   Pad B slide   LB/RB turn   Stick steer   Pad X fire   Start pause", HintOf(run).Text);
        Assert.Equal("SHIELD  [LT]", shield.Label);
        run.Host.RunUntil(() => run.Controller.TutorialTapIcon!.ActiveSelf, maxSeconds: 4);
        run.Frames(1);
        Assert.Equal("Press Pad X to fire", fire.Require<TextWidget>().Text);
        run.Host.Tap(Key.W);
        run.Frames(2);
        Assert.Equal("S slide   Left/Right turn   A/D steer   Space fire   Esc pause", HintOf(run).Text);
        Assert.Equal("SHIELD  [2]", shield.Label);
        Assert.Equal("Press Space to fire", fire.Require<TextWidget>().Text);
    }
}

static class RunStageInput
{
    public static InputState Input(this RunStage run) => run.World.Input;
}
