/*
 * Plays headless runs with one accessibility or control option changed and checks what the player
 * would notice: turns taken, best scores kept, hazard colours, warning sounds and camera shake.
 * Most tests set the option before the scene loads, run for some seconds or frames, then read
 * counters, recorded sounds or the camera's seat. Several game values are static, so a test calls
 * Current on its run before it touches them. Paired cases run the same steps with the option on
 * and off, which shows that the option makes the difference.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The run's side of the accessibility and control options.</summary>
public class AccessibilityTests
{
    /// <summary>
    /// Builds the run with loading held back, so that the stored best of 9999 and the changed
    /// options are in place before "m1" loads. The run has already played for one second when it is
    /// returned.
    /// </summary>
    static RunStage Running(Action<GameSettings> settings)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999), load: false);
        settings(GameSettings.Of(run.World));
        run.Host.Load("m1");
        run.Seconds(1);
        return run;
    }

    [Theory]
    [InlineData(true, 0.2f, 1)]   // pressed 0.2 s before the zone: taken on entering it
    [InlineData(true, 0.4f, 0)]   // too early
    [InlineData(false, 0.2f, 0)]  // assist off: a press outside the zone is lost, as it always was
    public void TurnAssistTakesATurnPressedJustBeforeTheCorner(bool assist, float early, int turns)
    {
        var run = Running(s => s.Set(Setting.TurnAssist, assist ? 1 : 0));
        run.Current();
        // Clearing the flag stands for being outside the corner zone, so the tap comes too soon.
        // Setting it again after the given delay stands for entering the zone. The cases put the
        // limit of the assist between 0.2 and 0.4 seconds.
        PlayerMover2.TakeTurn = false;
        run.Host.Tap(Key.Left);
        run.Seconds(early);
        run.Current();
        // The early press must not turn the cowboy by itself; it may count once the zone is
        // entered.
        Assert.Equal(0, run.Count("TurnLeft"));
        PlayerMover2.TakeTurn = true;
        run.Frames(2);
        Assert.Equal(turns, run.Count("TurnLeft"));
    }

    [Fact]
    public void ARunAtTheSlowerGameSpeedKeepsItsBestApart()
    {
        var run = Running(s => s.Set(Setting.GameSpeed, 70));
        run.Seconds(4);
        run.Current();
        Assert.True(GameControllerCowBoy.SlowerRun);
        // The normal best keeps its starting 9999, while the slower run's score goes under its own
        // key. The slower key has no stored best here, so the current score becomes the best at
        // once.
        Assert.Equal(9999, run.Prefs.GetInt(ProfileKeys.HighScore));
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore, run.Prefs.GetInt(ProfileKeys.HighScoreSlowerGame));
        Assert.Equal(ProfileKeys.HighScoreSlowerGame, GameControllerCowBoy.BestScoreKey);

        // A normal run beats the normal best only.
        var normal = new RunStage();
        normal.Seconds(4);
        // Two runs exist by now, so the second is made current before the static score and flag
        // are read.
        normal.Current();
        Assert.False(GameControllerCowBoy.SlowerRun);
        Assert.Equal(0, normal.Prefs.GetInt(ProfileKeys.HighScoreSlowerGame));
        Assert.Equal(GameControllerCowBoy.DuringGameCurrentScore, normal.Prefs.GetInt(ProfileKeys.HighScore));
    }

    [Fact]
    public void TheColourSafePaletteDrawsEveryHazardInTwoTonesOfOneAxisAndLeavesTheRestAlone()
    {
        var host = new HeadlessHost(2, GameSetup.Scenes());
        host.World.MakeCurrent();
        int trimmed = 0;
        foreach (var template in new[] { HazardTemplates.LogPile, HazardTemplates.Gate1, HazardTemplates.Wagon, HazardTemplates.Barrels,
                                         HazardTemplates.CactusClump, HazardTemplates.HayCart, BanditTemplates.Bandit1, BanditTemplates.Bandit5 })
        {
            // Copies hang under their road piece, as the generator places them.
            var piece = host.World.CreateObject("RoadPiece(Clone)");
            var copy = host.World.Create(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, piece.Placement);
            var shapes = new List<Shape>();
            copy.GetComponentsInChildren(shapes, includeHidden: true);
            Assert.NotEmpty(shapes);
            bool deep = false, bright = false;
            foreach (var s in shapes)
            {
                var c = ColourSafePalette.Recolour(s.Object, s.Color);
                // A recoloured shape must be exactly one of the two tones but keep its own alpha,
                // so a see-through part stays as see-through as it was.
                Assert.True(c == ColourSafePalette.Deep.WithAlpha(s.Color.A) || c == ColourSafePalette.Bright.WithAlpha(s.Color.A), $"{template.Name}: {c}");
                // Red alone is enough to tell the tones apart because the check above has already
                // limited the colour to those two. This holds only while Deep and Bright differ in
                // red.
                deep |= c.R == ColourSafePalette.Deep.R;
                bright |= c.R == ColourSafePalette.Bright.R;
            }
            // Dark bodies against the sand road, most with light trims that tell their shapes apart.
            Assert.True(deep, $"{template.Name} has a deep body");
            if (bright) trimmed++;
        }
        Assert.True(trimmed >= 6, $"{trimmed} of 8 hazards keep light trims");
        var road = host.World.CreateObject("RoadSurface");
        var dirt = new Rgba(0.6f, 0.4f, 0.25f);
        road.Add(new Shape(ShapeKind.Box, dirt, System.Numerics.Vector3.One));
        // Recolour is given the object as well as the colour, and a road surface must get back the
        // very colour it passed in.
        Assert.Equal(dirt, ColourSafePalette.Recolour(road, dirt));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AudioCuesWarnOfACornerAGapAndABanditTakingAimOnceEach(bool on)
    {
        var run = Running(s => s.Set(Setting.AudioCues, on ? 1 : 0));
        var cues = run.Host.Sounds.Plays;
        int before = cues.Count;
        // Counts the cues played since the test began. The corner and the gap share the "click"
        // sound, so pitch tells them apart, with a small tolerance for float values.
        int Cues(string sound, float pitch) => cues.Skip(before).Count(p => p.ObjectName == "AudioCues" && p.Sound == sound && Math.Abs(p.Pitch - pitch) < 0.01f);

        run.Current();
        PlayerMover2.TriggerAhead = true;
        run.Frames(3);
        AudioCues.BanditTakesAim(run.World);
        run.Frames(1);
        var cowboy = run.Cowboy.Placement;
        var gap = run.World.CreateObject("FallingZone");
        // The gap's centre starts 6 m beyond the warning distance, and with a box 10 m deep its
        // near side is still about 1 m beyond it. The cowboy therefore has to ride into range
        // during the 0.8 seconds that follow.
        gap.Placement.Position = cowboy.Position + cowboy.Forward * (AudioCues.GapAheadMetres + 6);
        gap.Add(new BoxVolume { Size = new System.Numerics.Vector3(10, 2, 10), IsTrigger = true });
        gap.AddComponent<EmptyGround>();
        run.Seconds(0.8f);

        int expected = on ? 1 : 0;
        Assert.Equal(expected, Cues("click", AudioCues.CornerPitch));
        Assert.Equal(expected, Cues("gem", AudioCues.AimPitch));
        Assert.Equal(expected, Cues("click", AudioCues.GapPitch));
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LessShakeAndNoFlashesKeepsTheCameraStillOnALandingAndTheFireHintSteady(bool calm)
    {
        // A newcomer's run (the fire hint shows), jumping once so that he lands while it plays.
        var run = new RunStage(load: false);
        GameSettings.Of(run.World).Set(Setting.CalmCamera, calm ? 1 : 0);
        run.Host.Load("m1");
        var mount = run.World.FindBehaviour<CowboyCameraMount>()!;
        var hint = run.Controller.TutorialTapIcon!;
        float sway = 0;
        int hintShowings = 0;
        bool hintWas = false, landed = false, coveredByAFlash = false;
        void Watch(float seconds)
        {
            // Steps one frame at a time, 90 frames for 1.5 seconds, because a shake or a blink
            // could start and end between two coarser looks.
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                run.Frames(1);
                // Sideways the camera's seat moves only by the shake.
                sway = MathF.Max(sway, MathF.Abs(mount.Placement.LocalPosition.X));
                // The landing is read from the mount's Shake value and not from the seat's
                // movement, so it is also noticed in the calm case, where the seat must stay
                // still.
                landed |= mount.Shake != System.Numerics.Vector3.Zero;
                // Counts changes from hidden to shown, not frames. A steady hint scores 1 over the
                // whole watch, and one that goes out and comes back scores 2.
                if (hint.ActiveSelf && !hintWas) hintShowings++;
                hintWas = hint.ActiveSelf;
                // A panel over the full window that is not modal counts as a flash; modal ones are
                // menus and are let through.
                foreach (var w in run.World.Ui.DrawOrder) coveredByAFlash |= w is Panel { FullWindow: true, Modal: false };
            }
        }
        Watch(1.5f);
        run.Host.Tap(Key.W);
        Watch(3.5f);

        Assert.True(landed, "the cowboy landed and the landing shook the camera's seat");
        if (calm) Assert.Equal(0f, sway);
        else Assert.InRange(sway, 0.01f, CowboyCameraMount.ShakeMetres);
        Assert.Equal(calm ? 1 : 2, hintShowings);
        Assert.False(coveredByAFlash, "nothing but a menu covers the whole window");
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplayWatchedWithLessShakeKeepsItsCameraStillAndStillMatches(bool calm)
    {
        var file = ReplaysScreenTests.ShortRun.Value;
        var watcher = new HeadlessHost(1, GameSetup.Scenes());
        GameSettings.Of(watcher.World).Set(Setting.CalmCamera, calm ? 1 : 0);
        watcher.World.MakeCurrent();
        var viewer = new ReplayViewer(file);
        // The viewer has a world of its own, which must follow the option of the person watching.
        Assert.Equal(calm, CalmCamera.On(viewer.World));
        var mount = viewer.World.FindBehaviour<CowboyCameraMount>();
        float sway = 0;
        // The limit of 5400 steps, 90 seconds at 60 a second, keeps a replay that does not finish
        // from hanging the test.
        for (int i = 0; i < 90 * 60 && !viewer.Finished; i++)
        {
            viewer.Advance(1 / 60f);
            // The camera mount may not exist when the viewer is created, so the search is repeated
            // until it is found.
            mount ??= viewer.World.FindBehaviour<CowboyCameraMount>();
            if (mount != null) sway = MathF.Max(sway, MathF.Abs(mount.Placement.LocalPosition.X));
        }
        Assert.NotNull(mount);
        if (calm) Assert.Equal(0f, sway);
        else Assert.True(sway > 0.01f, $"the replay's landings shake the camera ({sway} m)");
        // Holding the camera still must change only the view; if it altered the run itself, the
        // replay would stop matching its recording.
        Assert.Null(viewer.MismatchSecond);
    }
}
