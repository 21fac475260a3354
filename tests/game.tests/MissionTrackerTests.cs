/*
 * Plays runs on "m1" and checks which mission tasks each action moves. Run starts a stage on the
 * chosen mission, Lay puts pickups and obstacles in the cowboy's path, and key taps or direct
 * calls make him act; the tests then compare the RunEvents counters with the flags and progress in
 * the run's preferences. Distances are measured from where the cowboy is when Lay is called, so
 * the order of laying items and running time matters. The purchase test needs no run and calls
 * MissionProgress on a memory store.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The run-event tracker: missions moved on by playing "m1" (the straight road), nothing else.</summary>
public class MissionTrackerTests
{
    static RunStage Run(int mission, Action<PrefStore>? more = null) =>
        new(p => { p.SetInt(ProfileKeys.MissionNumber, mission); more?.Invoke(p); });

    /// <summary>A pickup or obstacle laid on the road <paramref name="ahead"/> metres in front of the cowboy, <paramref name="side"/> to his right.</summary>
    static SceneObject Lay(RunStage run, Template t, float ahead, float side = 0)
    {
        var p = run.Cowboy.Placement;
        var at = p.Position + p.Forward * ahead + p.Right * side;
        return run.World.Create(t, new Vector3(at.X, 0, at.Z), p.Rotation);
    }

    static int Flag(RunStage run, int n, int m) => run.Prefs.GetInt(ProgressKeys.Flag(n, m));

    static void Slides(RunStage run, int count)
    {
        for (int i = 0; i < count; i++) { run.Host.Tap(Key.S); run.Seconds(1.2f); }
    }

    [Fact]
    public void ThreeJumpsAHundredCoinsAndFiveHundredPointsCompleteMissionOneByPlay()
    {
        var run = Run(1);
        run.Seconds(5);
        for (int i = 0; i < 3; i++) { run.Host.Tap(Key.W); run.Seconds(1.2f); }
        Assert.Equal(1, Flag(run, 1, 2));
        Assert.Equal(0, Flag(run, 1, 1));
        // The last coin lies at 20 + 1.5 * 99 = 168.5 m, and the 16 seconds below must carry him
        // past it: the count has to be exactly 100.
        for (int i = 0; i < 100; i++) Lay(run, PickupTemplates.Coin, 20 + 1.5f * i);
        run.Seconds(16);
        Assert.Equal(100, RunEvents.Of(run.World)[RunEvent.Coin]);
        run.Seconds(2);
        Assert.Equal(1, Flag(run, 1, 1));
        Assert.True(GameControllerCowBoy.DuringGameCurrentScore >= 500);
        Assert.Equal(1, Flag(run, 1, 3));
        // Playing must return 2 here: finishing the three tasks moved the profile on to mission 2,
        // whose first task is still open.
        Assert.Equal(1, MissionProgress.Playing(run.Prefs) - 1);
        Assert.Equal(0, Flag(run, 2, 1));
    }

    [Fact]
    public void ASlideCountsAsARollAndAnInOneRunTaskStartsAgainWithTheNextRun()
    {
        var run = Run(5);
        run.Seconds(5);
        Slides(run, 2);
        Assert.Equal(2, RunEvents.Of(run.World)[RunEvent.Roll]);
        Assert.Equal(0, Flag(run, 5, 1));

        run.World.LoadScene("m1");
        run.Frames(2);
        run.Seconds(5);
        Slides(run, 2);
        // The task needs three rolls in one run. Had the two from the run before been kept, the
        // count would now be four and the flag 1.
        Assert.Equal(0, Flag(run, 5, 1));
        Slides(run, 1);
        Assert.Equal(1, Flag(run, 5, 1));
    }

    [Fact]
    public void ADeathAndRevivalStayInTheSameRun()
    {
        var run = Run(5);
        run.Seconds(5);
        Slides(run, 2);
        run.Current();
        // Death is forced through the flag, and the death container is then hidden by hand before
        // the revival. The scene is not reloaded, so the two slides from before still count and
        // one more makes three.
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(3);
        run.Controller.DeathContainer!.SetActive(false);
        run.Current().Runner.ResurructHeadStart();
        run.Seconds(7);
        Slides(run, 1);
        Assert.Equal(1, Flag(run, 5, 1));
    }

    [Fact]
    public void CoinsUnderTheMagnetCountForTheMagnetTasksAndNotForTheWithoutMagnetOne()
    {
        // Mission 6 counts coins taken by hand; mission 2 those the magnet takes.
        var hand = Run(6);
        hand.Seconds(5);
        for (int i = 0; i < 10; i++) Lay(hand, PickupTemplates.Coin, 20 + 2.5f * i);
        Lay(hand, PickupTemplates.Magnet, 50);
        for (int i = 0; i < 10; i++) Lay(hand, PickupTemplates.Coin, 60 + 2.5f * i);
        hand.Seconds(10);
        var events = RunEvents.Of(hand.World);
        Assert.Equal(1, events[RunEvent.MagnetPickedUp]);
        // Without at least one magnet coin the next check would prove nothing about keeping them
        // out of the by-hand count.
        Assert.True(events[RunEvent.MagnetCoin] > 0);
        Assert.Equal(events[RunEvent.Coin], hand.Prefs.GetInt(ProgressKeys.Progress(6, 2)));
        Assert.Equal(1, hand.Prefs.GetInt(ProfileKeys.MagnetUsed));

        var magnet = Run(2);
        magnet.Seconds(5);
        Lay(magnet, PickupTemplates.Magnet, 20);
        // Coins from 30 to 90 m; the task needs 20 of the 25, so up to five may be missed.
        for (int i = 0; i < 25; i++) Lay(magnet, PickupTemplates.Coin, 30 + 2.5f * i);
        magnet.Seconds(10);
        Assert.Equal(1, Flag(magnet, 2, 1));
        Assert.Equal(RunEvents.Of(magnet.World)[RunEvent.MagnetCoin] >= 20 ? 1 : 0, Flag(magnet, 2, 2));
        Assert.True(RunEvents.Of(magnet.World)[RunEvent.MagnetCoin] >= 20);
    }

    [Fact]
    public void JumpingAWagonCountsItAndRunningPastItDoesNot()
    {
        var run = Run(21);
        run.Seconds(5);
        Lay(run, HazardTemplates.FlatWagon, 30, side: 3.8f);
        run.Seconds(4);
        Assert.Equal(0, RunEvents.Of(run.World)[RunEvent.WagonJumped]);
        Assert.False(run.Runner.playerDieFlag);

        var wagon = Lay(run, HazardTemplates.FlatWagon, 30);
        // The dot product gives the distance to the wagon along his heading, about 30 m at first;
        // the jump comes once it drops under 3.4 m, and the wait is capped at 10 seconds.
        run.Host.RunUntil(() => Vector3.Dot(wagon.Placement.Position - run.Cowboy.Placement.Position, run.Cowboy.Placement.Forward) < 3.4f, 10);
        run.Runner.CowboyJumpByTouch();
        run.Seconds(2);
        Assert.False(run.Runner.playerDieFlag);
        Assert.Equal(1, RunEvents.Of(run.World)[RunEvent.WagonJumped]);
        Assert.Equal(1, run.Prefs.GetInt(ProgressKeys.Progress(21, 1)));
    }

    [Fact]
    public void TheNewPickupsAndTheBoosterDoWhatTheySay()
    {
        var run = Run(4, p => p.SetInt(ProfileKeys.ScoreBoost, 2));
        run.Seconds(1);
        var offer = run.Host.Find("ScoreBoosterGameBeggining");
        Assert.True(offer.ActiveSelf);
        run.Host.Tap(Key.Digit3);
        run.Frames(3);
        Assert.False(offer.ActiveSelf);
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.ScoreBoost));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.ScoreBoosterUsed));
        var boosts = RunBoosts.In(run.World)!;
        Assert.True(boosts.BoosterOn);

        run.Seconds(4);
        Lay(run, PickupTemplates.ScoreMultiplier, 20);
        run.Host.RunUntil(() => boosts.MultiplierOn, 5);
        Assert.Equal(1, Flag(run, 4, 2));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.TotalMultipliersCollectedInGame));
        // Read only once the multiplier is on, so both boosts cover the whole two seconds: 20
        // ticks of 6 points, doubled, make 240, and 210 to 270 passes.
        int before = GameControllerCowBoy.DuringGameCurrentScore;
        run.Seconds(2);
        // Ten ticks a second of 1 point and the booster's 5, twice over.
        Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore - before, 2 * 2 * 10 * 6 - 30, 2 * 2 * 10 * 6 + 30);

        Lay(run, PickupTemplates.Jumper, 20);
        run.Host.RunUntil(() => boosts.HighJumpsLeft > 0, 5);
        Assert.Equal(MissionItems.JumperJumpHeight, run.Runner.jumpAdditionValue);
        // Each jump uses up one high jump, and after the last the jump height goes back to its
        // normal value.
        for (int i = 0; i < MissionItems.JumperJumps; i++) { run.Host.Tap(Key.W); run.Seconds(1.5f); }
        Assert.Equal(0, boosts.HighJumpsLeft);
        Assert.Equal(RunTunables.jumpAdditionValue, run.Runner.jumpAdditionValue);
    }

    [Fact]
    public void PurchasesCountForTheMissionBeingPlayedOnly()
    {
        var p = new MemoryPrefStore(new Log());
        p.SetInt(ProfileKeys.MissionNumber, 9);
        p.SetInt(ProfileKeys.TotalPurchasedMegaHeadStarts, 1);
        MissionProgress.SyncPurchases(p);
        Assert.Equal(1, p.GetInt("Mission9Task3"));
        // Mission 10 asks for three shields: two bought, the developer reset's drop to 0 only noted, then one more.
        ScreenStage.Done(p, 9, 1, 2);
        // Two of the three shields: progress 2, flag still 0. The drop to 0 leaves that progress
        // alone but becomes the new starting point, so a total of 1 afterwards adds one and
        // completes the task, although the total itself never reaches 3.
        p.SetInt(ProfileKeys.TotalPurchasedShields, 2);
        MissionProgress.SyncPurchases(p);
        Assert.Equal(0, p.GetInt("Mission10Task1"));
        p.SetInt(ProfileKeys.TotalPurchasedShields, 0);
        MissionProgress.SyncPurchases(p);
        Assert.Equal(2, p.GetInt(ProgressKeys.Progress(10, 1)));
        p.SetInt(ProfileKeys.TotalPurchasedShields, 1);
        MissionProgress.SyncPurchases(p);
        Assert.Equal(1, p.GetInt("Mission10Task1"));
        // Mission 11 is not being played: nothing of it moved.
        Assert.Equal(0, p.GetInt(ProgressKeys.Progress(11, 3)));
    }
}
