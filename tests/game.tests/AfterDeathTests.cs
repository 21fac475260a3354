/*
 * Drives a staged run into a death, a pause or a revival video, lets it go on through buttons,
 * keys or the autopilot, and checks what carried over. Many tests build a DeathStage, call Die,
 * answer the menu and then step frames so the game can react. Others build a HeadlessHost and load
 * m1 themselves, to choose the seed and options. Score, death flag and turn flags are static, so
 * tests touch them only once their stage exists. The placement checks call RoadDistance and
 * TooLate directly, and the last test feeds the ad manager from a fake network.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The run after a death: the menus own the input while they are up, and a revival starts the run afresh on a new
/// road, with nothing of the old one (hazards, level flags, a death on its way, the silenced footsteps) left over.
/// </summary>
public class AfterDeathTests
{
    /// <summary>
    /// Counts above zero, so that one unit spent by a leaked key reads as a lower number: a used
    /// head start leaves 2 of 3. Both offers share Stock.
    /// </summary>
    const int Stock = 3, Bullets = 10;

    /// <summary>A run with both start-of-run offers up and bullets in stock.</summary>
    static DeathStage Stage(int seed = 7) => new(seed, before: w =>
    {
        w.Prefs.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, Stock);
        w.Prefs.SetInt(ProfileKeys.GameLifeTimeShields, Stock);
        w.Prefs.SetInt(ProfileKeys.Bullets, Bullets);
        w.Prefs.SetInt(ProfileKeys.HighScore, 6000); // no tutorial: its tap fires a shot of its own
    });

    /// <summary>Puts the panel up: the death menu, the pause panel, or a revival video over the death menu.</summary>
    static void Open(DeathStage s, string panel)
    {
        // A name outside these three opens nothing and raises no error, so a misspelt panel in a
        // test row would run the test with no menu up.
        switch (panel)
        {
            case "death": s.Die(30, gems: 10); break;
            case "pause": RunSceneParts.Of(s.W).Pause.Pause(); s.Host.RunFrames(2); break;
            case "ad":
                // The death comes first because the video is asked for from its menu. The
                // assertion after the press makes sure the ad panel really covers that menu before
                // a test goes on.
                s.Die(30, gems: 10);
                s.Menu.RespawnByVideosTimeGap = 5000;
                s.Press("RespawnByVideosObject");
                Assert.NotNull(s.W.Find(OfflineAdPanel.ObjectName));
                break;
        }
    }

    /// <summary>Takes the panel away the way a player does and lets the run go on (revived, or resumed).</summary>
    static void Close(DeathStage s, string panel)
    {
        switch (panel)
        {
            case "death": s.Host.Find("RequiredGemsButton").Require<Button>().Click(); break;
            // Resume counts down before the run moves again, so the wait is the number of counts
            // times their length, plus 0.1 s to land after the last one.
            case "pause": RunSceneParts.Of(s.W).Pause.Resume(); s.Host.RunSeconds(RunPause.CountFrom * RunPause.CountSeconds + 0.1f); break;
            case "ad":
                // Skipped, no reward (Escape and the pad's B close it themselves).
                s.W.Find(OfflineAdPanel.ObjectName)?.Require<OfflineAdPanel>().Close();
                // Two frames pass between closing the ad and using the menu behind it, so the gem
                // button is clicked once the ad has been dealt with.
                s.Host.RunFrames(2);
                s.Host.Find("RequiredGemsButton").Require<Button>().Click();
                break;
        }
    }

    /// <summary>
    /// Pairs each panel with each key sequence: 3 panels times 29 sequences give 87 cases.
    /// </summary>
    public static TheoryData<string, string> PanelsAndKeys()
    {
        // An entry is one key or several separated by spaces, tapped in order: "Tab Tab Enter"
        // moves the focus twice, then presses. Each word has to be the name of a Key member, as
        // the test parses it with Enum.Parse.
        string[] keys =
        [
            "W", "Up", "PadA", "S", "Down", "PadB", "Left", "Q", "PadLeftBumper", "PadLeft", "Right", "E", "PadRightBumper",
            "PadRight", "Space", "F", "PadX", "PadRightTrigger", "Digit1", "PadY", "Digit2", "PadLeftTrigger",
            "Tab Up", "Tab Enter", "Tab Tab Enter", "Tab Tab Tab Enter", "Tab Space", "Tab Digit2", "PadDown PadDown PadA",
        ];
        var data = new TheoryData<string, string>();
        foreach (var panel in new[] { "death", "pause", "ad" })
            foreach (var k in keys) data.Add(panel, k);
        return data;
    }

    /// <summary>
    /// Taps the keys under an open panel, closes the panel if it is still up, then watches the
    /// running game for a second. The second part matters because a key remembered under the menu
    /// would only act once the run goes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelsAndKeys))]
    public void Gameplay_keys_and_pad_buttons_pressed_under_a_menu_reach_neither_the_runner_nor_the_offers(string panel, string keys)
    {
        var s = Stage();
        Open(s, panel);
        // Read after the panel is up, because Die sets the score itself: 30 for the death and ad
        // panels.
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        // Held before the keys are tapped, so that the loop can tell when a menu answer has
        // removed this very runner and the rest no longer applies.
        var cowboy = s.Runner.Object;
        foreach (var k in keys.Split(' '))
        {
            // Three frames after each key let a change of focus or a click take hold before the
            // next key of the sequence.
            s.Host.Tap(Enum.Parse<Key>(k));
            s.Host.RunFrames(3);
            // A menu button that leaves the run (run again, main menu) is the menu's answer.
            if (cowboy.IsRemoved) return;
            // Focus never leaves the topmost panel for the buttons behind it.
            if (s.W.Ui.Focused is { } f && s.W.Ui.TopModal is { } top) Assert.True(Inside(f, top), $"focus on {f.Object.Name}");
        }
        Assert.Equal(score, GameControllerCowBoy.DuringGameCurrentScore);
        // A key that pressed a menu button may have revived him (the gem button): that is the menu's answer, not a leak.
        if (s.MenuShown || panel == "pause" && RunSceneParts.Of(s.W).Pause.State != RunPause.Phase.Running) Close(s, panel);

        // The jump and slide flags can rise and drop again within the window, so they are gathered
        // frame by frame over 60 frames. A single look at the end could miss a short jump.
        var r = s.Runner;
        float yaw = r.Placement.Yaw;
        bool jumped = false, slid = false;
        for (int i = 0; i < 60; i++)
        {
            s.Host.RunFrame();
            jumped |= r.jumpStartFlag || r.jumpEndFlag;
            slid |= r.slideFlag;
        }
        Assert.False(jumped, "jumped");
        Assert.False(slid, "slid");
        // A leaked left or right key could turn him, which would show in the yaw; it is compared
        // to one decimal place.
        Assert.Equal(yaw, r.Placement.Yaw, 1);
        // Nothing may have been spent. Digit1, for one, uses up a head start in a live run, so its
        // leak would leave 2 instead of 3.
        Assert.Equal(Bullets, s.W.Prefs.GetInt(ProfileKeys.Bullets));
        Assert.Equal(Stock, s.W.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        Assert.Equal(Stock, s.W.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
    }

    /// <summary>
    /// Climbs the placement's parents until it meets the panel's own placement. The panel counts as
    /// inside itself, and a widget whose chain ends without meeting it is outside.
    /// </summary>
    static bool Inside(Widget w, Widget panel)
    {
        for (var p = w.Placement; p != null; p = p.Parent) if (p == panel.Placement) return true;
        return false;
    }

    [Theory]
    [InlineData("PadDown")]
    [InlineData("Down")]
    [InlineData("PadRight")]
    public void The_arrows_and_the_d_pad_reach_the_death_menus_buttons_and_pad_A_revives_without_a_jump(string first)
    {
        // The first key only has to bring the focus into the menu; where it lands is left open,
        // and the loop below walks on from there.
        var s = Stage();
        s.Die(30, gems: 10);
        s.Host.Tap(Enum.Parse<Key>(first));
        s.Host.RunFrames(2);
        // Stops at the gem button or after eight steps, so a menu that cannot be walked fails at
        // the assertion instead of looping forever. No focus at all counts as not there yet.
        for (int i = 0; i < 8 && s.W.Ui.Focused?.Object.Name != "RequiredGemsButton"; i++)
        {
            s.Host.Tap(Key.PadDown);
            s.Host.RunFrames(2);
        }
        Assert.Equal("RequiredGemsButton", s.W.Ui.Focused?.Object.Name);
        s.Host.Tap(Key.PadA);
        // One frame is all the press gets: the menu must be gone and the revival flag raised by
        // its end.
        s.Host.RunFrame();
        Assert.False(s.MenuShown);
        Assert.True(s.Runner.playerResurectFlag);
        // The press that revived him must not be read a second time as a jump, so the next 30
        // frames, half a second, are watched.
        bool jumped = false;
        for (int i = 0; i < 30; i++) { s.Host.RunFrame(); jumped |= s.Runner.jumpStartFlag || s.Runner.jumpEndFlag; }
        Assert.False(jumped);
    }

    /// <summary>
    /// The first answer depends on what the death offers: with 10 gems the gem button, with none
    /// and a score of 30 the video, with none and 2500 a new run.
    /// </summary>
    [Theory]
    [InlineData(10, 30, Key.Enter, "RequiredGemsButton")]
    [InlineData(10, 30, Key.PadA, "RequiredGemsButton")]
    [InlineData(0, 30, Key.PadA, "RespawnByVideosObject")]
    [InlineData(0, 2500, Key.Enter, "DeathRunAgainButton")]
    public void The_death_menu_opens_with_the_focus_on_its_first_answer_and_one_press_takes_it(int gems, int score, Key key, string first)
    {
        var s = Stage();
        var cowboy = s.Runner.Object;
        // Kills him through the cause and the flag instead of Die, so the gems and score set
        // beforehand stand. The cause is recorded before the flag goes up, so it is in place when
        // a frame reacts to the death.
        void DieNow()
        {
            DeathCause.Record(DeathKind.Obstacle);
            GameControllerCowBoy.CowBoyDeathFlag = true;
            s.Host.RunUntil(() => s.MenuShown, 5);
            s.Host.RunFrames(2);
        }
        // Gems and score are set ahead of the death because the menu picks its first answer from
        // them as it opens.
        s.Gems = gems;
        GameControllerCowBoy.DuringGameCurrentScore = score;
        DieNow();
        Assert.Equal(first, s.W.Ui.Focused?.Object.Name);

        s.Host.Tap(key);
        s.Host.RunFrame();
        switch (first)
        {
            case "RequiredGemsButton":
                Assert.False(s.MenuShown);
                Assert.True(s.Runner.playerResurectFlag);
                bool jumped = false;
                for (int i = 0; i < 30; i++) { s.Host.RunFrame(); jumped |= s.Runner.jumpStartFlag || s.Runner.jumpEndFlag; }
                Assert.False(jumped);
                // The next death gives the focus again, to what that death offers.
                s.Host.RunSeconds(7);
                // Same run, second death, now without gems: the focus has to go to the video. A
                // focus kept from the first death would still sit on the gem button.
                s.Gems = 0;
                DieNow();
                Assert.Equal("RespawnByVideosObject", s.W.Ui.Focused?.Object.Name);
                break;
            case "RespawnByVideosObject": Assert.NotNull(s.W.Find(OfflineAdPanel.ObjectName)); break;
            // Running again replaces the runner, so the proof is that the cowboy taken before the
            // death is removed; that is given two more frames.
            default: s.Host.RunFrames(2); Assert.True(cowboy.IsRemoved); break;
        }
    }

    /// <summary>
    /// Calls the offers' handlers directly, past keys and buttons, so hiding or disabling a button
    /// would not be enough to pass. A head start or shield that went through would change the score
    /// or the stock.
    /// </summary>
    [Fact]
    public void The_offers_cannot_be_spent_by_a_dead_runner_even_through_their_handlers()
    {
        var s = Stage();
        s.Die(107);
        var offers = s.Host.Find("GameController").Require<GameBegginingMegaAndShieldController>();
        offers.GameBegginingMegaHeadStart();
        offers.GameBegginingShield();
        s.Host.RunFrames(2);
        Assert.Equal(107, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(Stock, s.W.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
        Assert.Equal(Stock, s.W.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        Assert.True(s.W.Prefs.GetInt(ProfileKeys.HighScore) <= 6000);
    }

    // ---------------------------------------------------------------- what a revival leaves behind

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_revival_takes_every_hazard_of_the_old_road_with_it(int seed)
    {
        // The autopilot plays a real road here so that real hazards are standing at the death.
        // BotStopsAtDeath keeps it from answering the menu, which the test does itself.
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true, BotStopsAtDeath = true });
        w.Prefs.SetInt(ProfileKeys.HighScore, 6000);
        host.Load("m1");
        // Ends at 40 s of game time or at an earlier death. A runner still alive by then is killed
        // by hand, so every seed reaches the menu.
        host.RunUntil(() => w.Time.Now >= 40 || GameControllerCowBoy.CowBoyDeathFlag, 120);
        if (!GameControllerCowBoy.CowBoyDeathFlag) { DeathCause.Record(DeathKind.Obstacle); GameControllerCowBoy.CowBoyDeathFlag = true; }
        host.RunFrames(2);
        // The objects are collected before the revival and asked afterwards whether they were
        // removed. The list must not be empty, since Assert.All passes on an empty one.
        var old = Hazards(w);
        Assert.NotEmpty(old);
        // The autopilot's run may have ended with too few gems, so 50 are put in before the click
        // that pays for the revival.
        w.Prefs.SetInt(ProfileKeys.GreenGems, 50);
        host.RunFrame();
        host.Find("RequiredGemsButton").Require<Button>().Click();
        host.RunFrames(3);
        Assert.All(old, o => Assert.True(o.IsRemoved, $"{o.Name} at {o.Placement.Position} stands after the revival"));
        // And what the new road lays is its own: every hazard sits under a piece that stands.
        host.RunSeconds(3);
        // A hazard is matched to its road by the topmost object above it, so one left without a
        // piece, or under a piece already taken away, is not in this set and fails.
        var standing = TrackLog.Of(w).Standing.Select(e => e.Piece).ToHashSet();
        Assert.All(Hazards(w), o => Assert.Contains(Root(o), standing));
    }

    /// <summary>
    /// Climbs to the top of the placement tree; an object without a parent is its own root.
    /// </summary>
    static SceneObject Root(SceneObject o)
    {
        var p = o.Placement;
        while (p.Parent != null) p = p.Parent;
        return p.Object;
    }

    /// <summary>
    /// Gathers obstacles and bandits by their two tags. For a bandit the tag is on its body, a
    /// child, which is why callers climb with Root to find the piece.
    /// </summary>
    static List<SceneObject> Hazards(World w)
    {
        var list = new List<SceneObject>();
        w.FindAllWithTag("obstacle", list);
        w.FindAllWithTag("CowBoy_Bandit_Body", list);
        return list;
    }

    [Fact]
    public void A_revival_clears_the_level_flags_the_old_road_left_set_and_the_offer_works_again()
    {
        var s = Stage();
        // Sets by hand what a road could leave behind when he dies at a turn. The turn flags are
        // static and the limits belong to the runner, so the revival has to reset both kinds.
        PlayerMover2.TakeTurn = PlayerMover2.TriggerAhead = true;
        PlayerMover2.HeadStartTurnLeftFlag = PlayerMover2.HeadStartTurnRightFlag = true;
        s.Runner.leftLimit = s.Runner.rightLimit = true;
        s.Die(30, gems: 10);
        s.Host.Find("RequiredGemsButton").Require<Button>().Click();
        s.Host.RunFrames(2);
        Assert.False(PlayerMover2.TakeTurn);
        Assert.False(PlayerMover2.TriggerAhead);
        Assert.False(PlayerMover2.HeadStartTurnLeftFlag || PlayerMover2.HeadStartTurnRightFlag);
        Assert.False(s.Runner.leftLimit || s.Runner.rightLimit);
        // The cleared flags have to leave him able to use an offer: Digit1 takes the stock from 3
        // to 2.
        s.Host.Tap(Key.Digit1);
        s.Host.RunFrames(2);
        Assert.Equal(Stock - 1, s.W.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
    }

    [Fact]
    public void A_crash_into_rocks_on_its_way_at_the_death_does_not_end_the_revived_run()
    {
        var s = Stage();
        s.Runner.StartRoutine("DeathByTerrain"); // he hit the rocks just as he died
        s.Die(30, gems: 10);
        s.Host.Find("RequiredGemsButton").Require<Button>().Click();
        // Long enough for a surviving routine to act. The flag would show that it had killed him
        // again, the routine check that it was still waiting to.
        s.Host.RunSeconds(1.5f);
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.False(s.Runner.IsRoutineRunning("DeathByTerrain"));
    }

    [Fact]
    public void The_footsteps_the_death_silenced_come_back_with_the_revival()
    {
        var s = Stage();
        s.Die(30, gems: 10);
        var steps = s.Host.Find("FootstepsSound").Require<SoundSource>();
        // Proves the silence first; without it the last assertion would also pass if the death had
        // never touched the volume.
        Assert.Equal(0f, steps.Volume);
        s.Host.Find("RequiredGemsButton").Require<Button>().Click();
        s.Host.RunSeconds(1);
        Assert.Equal(s.Controller.FootstepsVolume, steps.Volume);
    }

    [Fact]
    public void The_magnet_starts_no_routines_while_the_death_menu_holds_time_still()
    {
        var s = Stage();
        PlayerMover2.MagnetActivate = true;
        // Two frames with the magnet on let its routines start while he is alive, so they are
        // already part of the count taken after the death.
        s.Host.RunFrames(2);
        s.Die(30);
        int before = s.W.Routines.Count;
        // Over ten seconds under the menu, routines may end but their number must not grow, hence
        // a range up to the earlier count.
        s.Host.RunSeconds(10);
        Assert.InRange(s.W.Routines.Count, 0, before);
    }

    // ---------------------------------------------------------------- the late-placement check

    [Theory]
    // On his road, straight ahead.
    [InlineData(0f, 0f, 1f, 0f, 30f, 0f, 1f, 30f)]
    // A piece past a corner 10 m ahead, the road turning right: 10 m to the corner and 20 m along it.
    [InlineData(0f, 0f, 1f, 20f, 10f, 1f, 0f, 30f)]
    // The same turning left.
    [InlineData(0f, 0f, 1f, -20f, 10f, -1f, 0f, 30f)]
    // Behind him.
    [InlineData(0f, 0f, 1f, 0f, -5f, 0f, 1f, -5f)]
    // Heading +x, the road ahead turning to -z.
    [InlineData(0f, 0f, 0f, 10f, -12f, 0f, -1f, 22f)]
    public void Distance_to_a_placement_is_measured_along_the_road(float cx, float cz, float hz, float ax, float az, float rx, float rz, float metres)
    {
        // One number gives the whole heading: 1 is +z and 0 is +x. Other values would not give a
        // unit vector.
        var heading = new Vector3(1 - hz, 0, hz);
        // The last row traced: 10 m along his +x heading to the corner, then 12 m along -z, makes
        // 22.
        Assert.Equal(metres, ObstaclesGeneratorScript.RoadDistance(new Vector3(cx, 0, cz), heading, new Vector3(ax, 0, az), new Vector3(rx, 0, rz)), 3);
    }

    [Fact]
    public void A_placement_past_a_corner_is_kept_when_the_road_to_it_is_long_enough_and_a_gunman_in_straight_range_is_not()
    {
        const float speed = 20;
        var cowboy = Vector3.Zero; var north = Vector3.UnitZ; var east = Vector3.UnitX;
        // 10 m to the corner, 12 m on: 22 m of road, more than 0.75 s at 20 m/s (15 m); along his heading only 10.
        Assert.False(ObstaclesGeneratorScript.TooLate("Barrels", speed, cowboy, north, new Vector3(12, 0, 10), east));
        // Only 2 m past the corner the road is 10 + 2 = 12 m, under the 15 m he covers in 0.75 s,
        // so the same barrels come too late.
        Assert.True(ObstaclesGeneratorScript.TooLate("Barrels", speed, cowboy, north, new Vector3(2, 0, 10), east));
        // A gunman 30 m away by the road, 14 m in a straight line, shoots at once.
        var gunman = HazardTemplates.DrawTable().First(t => ObstaclesGeneratorScript.IsBandit(t.Name) && !Bandit_FireBullet.IsCloseRange(t.Name)).Name;
        // By road this spot is 10 + 10 = 20 m off, which would do for barrels. The straight line
        // of about 14.1 m is what rules it out for a gunman.
        Assert.True(ObstaclesGeneratorScript.TooLate(gunman, speed, cowboy, north, new Vector3(10, 0, 10), east));
    }

    // ---------------------------------------------------------------- the autopilot plays on

    [Theory]
    [InlineData(10, 300, "gems")]        // it can pay: gems
    [InlineData(0, 300, "video")]        // it cannot, and the video is offered
    [InlineData(0, 4200, "again")]       // neither: a new run
    public void The_autopilot_revives_with_gems_else_a_video_else_runs_again(int gems, int score, string expected)
    {
        var s = new DeathStage(before: w =>
        {
            GameSetup.Options(w).Bot = true;
            w.Prefs.SetInt(ProfileKeys.HighScore, 6000);
        });
        s.Die(score, gems);
        s.Menu.RespawnByVideosTimeGap = 1000;
        Assert.Equal(1, RunRecord.Of(s.W).Deaths);
        var cowboy = s.Runner.Object;
        // Waits for either outcome: revived, with the menu gone and time moving, or a new run,
        // with the old cowboy removed.
        s.Host.RunUntil(() => !s.MenuShown && s.W.Time.TimeScale > 0 || cowboy.IsRemoved, 20);
        s.Host.RunSeconds(1);
        var record = RunRecord.Of(s.W);
        switch (expected)
        {
            // Both ways of reviving count as one revival, so they are told apart by the gems spent
            // or by the event the video logs. A new run shows as a second run instead.
            case "gems": Assert.True(gems > s.Gems); Assert.Equal(1, record.Revivals); break;
            case "video": Assert.Equal(["Respawn by videos/2"], s.Events()); Assert.Equal(1, record.Revivals); break;
            case "again": Assert.True(cowboy.IsRemoved); Assert.Equal(2, record.Runs); break;
        }
        Assert.Equal(1, record.Deaths);
        // An interstitial may come with the new run: the autopilot closes it once it may, and time runs.
        s.Host.RunUntil(() => s.W.Time.TimeScale > 0, 20);
        Assert.Null(s.W.Find(OfflineAdPanel.ObjectName));
    }

    [Fact]
    public void An_autopilot_told_to_stop_at_death_leaves_the_menu_up()
    {
        // The gems would pay for a revival, so an untouched 10 after five seconds shows that the
        // autopilot left the menu alone.
        var s = new DeathStage(before: w => { GameSetup.Options(w).Bot = true; GameSetup.Options(w).BotStopsAtDeath = true; });
        s.Die(300, gems: 10);
        s.Host.RunSeconds(5);
        Assert.True(s.MenuShown);
        Assert.Equal(10, s.Gems);
    }

    [Fact]
    public void The_autopilot_plays_on_past_its_deaths_and_the_summary_says_how_the_run_went()
    {
        var host = new HeadlessHost(32, GameSetup.Scenes()) { ErrorsExpected = false };
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true });
        host.Load("m1");
        // At 60 frames a second this is 90 s, the 5400 frames the summary has to report.
        host.RunFrames(60 * 90);
        var record = RunRecord.Of(w);
        Assert.True(record.Deaths >= 1, "seed 32 dies within its first 90 s");
        // Game time may fall behind the 90 s of frames, since menus hold it still, but must pass
        // 60 s.
        Assert.True(w.Time.Now > 60, $"the run stood still at {w.Time.Now:0.0} s");
        // The last argument is the time the frames took: 5400 / 1.5 gives the sim_fps of 3600
        // checked below.
        var line = RunRecord.Summary(w, 60 * 90, 1.5);
        Assert.StartsWith("summary frames=5400 game_s=", line);
        foreach (var key in new[] { "pieces=", "deaths=", "revivals=", "first_death_s=", "score=", "coins=", "kills=", "sim_fps=3600" })
            Assert.Contains(" " + key, line);
        Assert.Contains($" deaths={record.Deaths}", line);
        Assert.DoesNotContain("\n", line);
        // Past the leading word, each item must be a key and a plain number; a sign, an exponent
        // or a decimal comma would fail.
        foreach (var pair in line.Split(' ')[1..]) Assert.Matches(@"^[a-z_.]+=[0-9.]+$", pair);
    }

    [Fact]
    public void The_summary_leaves_out_the_first_death_when_there_was_none()
    {
        var host = new HeadlessHost(3, GameSetup.Scenes());
        host.Load("m1");
        host.RunFrames(10);
        var line = RunRecord.Summary(host.World, 10, 0.01);
        Assert.Contains(" deaths=0 ", line);
        Assert.DoesNotContain("first_death_s", line);
        // Keys may contain dots, so this also rules out any key that begins with "deaths." when
        // nobody died.
        Assert.DoesNotContain("deaths.", line);
    }

    // ---------------------------------------------------------------- rewards reported late

    [Fact]
    public void A_reward_reported_late_pays_the_video_that_earned_it_not_the_next_one()
    {
        var s = new DeathStage();
        var network = new FakeAdNetwork();
        var ads = s.AdManager;
        var store = s.W.CreateObject(GoogleMobileAdsDemoScript.StoreMenuName).Add(new FakeStore());
        ads.AdNetwork = network;
        ads.CreateAndLoadRewardedAd();
        // Kept in a variable because the network's Video is another object once this one has
        // closed, as the NotSame check shows.
        var coinsVideo = network.Video;
        coinsVideo.RaiseLoaded();
        // The scenario is one field on the manager, set before each showing and overwritten for
        // the next video. A late reward paid from its value at that moment would go to the
        // bullets.
        ads.rewardedScenario = GoogleMobileAdsDemoScript.CoinsReward;
        ads.ShowRewardedAd();
        coinsVideo.RaiseClosed();                   // closed; its reward is still on its way
        var bulletsVideo = network.Video;
        Assert.NotSame(coinsVideo, bulletsVideo);
        bulletsVideo.RaiseLoaded();
        ads.rewardedScenario = GoogleMobileAdsDemoScript.BulletsReward;
        ads.ShowRewardedAd();
        coinsVideo.RaiseEarned(10, "coins");        // the late reward
        // The store's count goes up by one, not by the reported 10, and the bullets stay at zero.
        Assert.Equal((1, 0), (store.Coins, store.Bullets));
        bulletsVideo.RaiseEarned(1, "bullets");
        Assert.Equal((1, 1), (store.Coins, store.Bullets));
        coinsVideo.RaiseEarned(10, "coins");        // a video pays once
        Assert.Equal((1, 1), (store.Coins, store.Bullets));
    }
}
