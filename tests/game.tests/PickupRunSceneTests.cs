using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The pickup parts of scene "m1": wired where the run finds them, and working in the running scene.</summary>
public class PickupRunSceneTests
{
    /// <summary>A run with nothing on the road but what a test puts there: no obstacles, and the road's own pickups cleared.</summary>
    static HeadlessHost Run()
    {
        var host = new HeadlessHost(5, GameSetup.Scenes());
        GameSetup.Prepare(host.World, new GameOptions { NoObstacles = true });
        host.Load("m1");
        host.World.CreateObject("RoadPickupClearer").AddComponent<RoadPickupClearer>();
        host.RunFrames(2);
        return host;
    }

    /// <summary>Takes the road's pickups away in the frame they are placed (after routines), before any contact.</summary>
    sealed class RoadPickupClearer : Behaviour
    {
        protected override void AfterFrame()
        {
            var all = World.Objects;
            for (int i = 0; i < all.Count; i++)
                if (all[i].Parent is { } p && p.Name == "PickupHolder(Clone)") Remove(all[i]);
        }
    }

    static SceneObject Ahead(HeadlessHost host, Template t, float x, float z)
    {
        var me = host.Find("Cowboy").Placement;
        host.World.MakeCurrent();
        return PickupStage.BodyOf(host.World.Create(t, me.Position + me.Right * x + me.Forward * z, me.Rotation));
    }

    [Fact]
    public void The_run_scene_carries_the_flights_the_magnet_objects_and_the_boost_effects()
    {
        var host = Run();
        var flights = host.Find("Canvas").Require<UIEffect>();
        Assert.NotNull(flights.centerObject);
        Assert.NotNull(flights.particleEffect);
        Assert.NotNull(flights.BriefCaseSound2);
        var gc = host.Find("GameController").Require<GameControllerCowBoy>();
        Assert.Equal("CollectedCoinsIcon", flights.gameCoinsObject!.Name);
        Assert.Equal("GreenGemsTextIcon", flights.gameGreenGemsObject!.Name);
        Assert.Equal("BulletsTextIcon", flights.gameBulletsObject!.Name);

        var cowboy = host.Find("Cowboy");
        var runner = cowboy.Require<PlayerMover2>();
        foreach (var part in new[] { runner.PlayerMagnetCollider, runner.CoinPositioner, runner.CoinsCollectedByMagnet, runner.MagnetOnPlayerHead })
        {
            Assert.NotNull(part);
            Assert.Same(cowboy, part!.Parent);
            Assert.False(part.ActiveSelf); // shown only while the magnet runs
        }
        Assert.NotNull(gc.ShieldStartsEffects);
        Assert.NotNull(gc.MegaHeadStartEffects);
        Assert.False(gc.ShieldStartsEffects!.ActiveSelf);
        Assert.False(gc.MegaHeadStartEffects!.ActiveSelf);
        // The run finds these by name: exactly one each.
        Assert.Single(host.World.Objects, o => o.Name == "Canvas");
        Assert.Single(host.World.Objects, o => o.Name == "ResurructionPoint");
    }

    [Fact]
    public void A_coin_on_the_line_is_run_into_and_paid_a_second_later()
    {
        var host = Run();
        int before = GameControllerCowBoy.DuringGameCollectedCoins;
        var coin = Ahead(host, PickupTemplates.Coin, 0, 8);
        host.RunUntil(() => coin.IsRemoved, 3);
        host.RunFrame();
        Assert.Equal(before, GameControllerCowBoy.DuringGameCollectedCoins);
        host.RunSeconds(1.05f);
        Assert.Equal(before + GameControllerCowBoy.CoinValue / 10, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(GameControllerCowBoy.CoinValue / 10, host.World.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
    }

    [Fact]
    public void With_the_magnet_on_coins_off_his_line_are_pulled_in_and_gathered()
    {
        var host = Run();
        var magnet = Ahead(host, PickupTemplates.Magnet, 0, 6);
        host.RunUntil(() => magnet.IsRemoved, 3);
        host.RunFrames(2);
        var runner = host.Find("Cowboy").Require<PlayerMover2>();
        Assert.True(runner.MagnetOnPlayerHead!.ActiveInHierarchy);

        int coinsBefore = GameControllerCowBoy.DuringGameCollectedCoins;
        var coins = new List<SceneObject>();
        for (int i = 0; i < 4; i++) coins.Add(Ahead(host, PickupTemplates.Coin, i % 2 == 0 ? -3.5f : 3.5f, 14 + 6 * i));
        host.RunSeconds(3.5f);
        Assert.All(coins, c => Assert.True(c.IsRemoved));
        Assert.Equal(coinsBefore + 4 * PickupRules.MagnetCoinCoins, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(0, host.World.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins)); // no flights while the magnet gathers
    }
    [Fact]
    public void The_road_lays_pickups_under_each_piece_and_the_checkpoints_follow_the_runner()
    {
        // The autopilot takes the corners; with nothing on the road to kill him he runs on.
        var host = new HeadlessHost(9, GameSetup.Scenes());
        GameSetup.Prepare(host.World, new GameOptions { NoObstacles = true, Bot = true });
        host.Load("m1");
        var point = host.Find("ResurructionPoint");
        host.RunSeconds(8f);

        var holders = new List<SceneObject>();
        var checkpoints = new List<SceneObject>();
        foreach (var o in host.World.Objects)
        {
            if (o.Name == "PickupHolder(Clone)") holders.Add(o);
            if (o.Name == "ResurrectionCheckpoint" && o.ActiveInHierarchy) checkpoints.Add(o);
        }
        Assert.True(holders.Count >= 2, $"{holders.Count} holders");
        int pickups = 0;
        foreach (var h in holders)
        {
            Assert.NotNull(h.Parent?.GetComponent<PowerUpsGenerationScript>()); // each goes with its piece
            pickups += h.Placement.ChildCount;
        }
        Assert.True(pickups >= 2 * holders.Count, $"{pickups} pickups on {holders.Count} pieces");

        // The point sits on a checkpoint the cowboy has passed, behind him and facing his way.
        var cowboy = host.Find("Cowboy").Placement;
        var on = checkpoints.Find(c => Vector3.Distance(c.Placement.Position, point.Placement.Position) < 1e-3f);
        Assert.True(on != null, $"point {point.Placement.Position}, cowboy {cowboy.Position}");
        Assert.True(Vector3.Dot(cowboy.Position - point.Placement.Position, point.Placement.Forward) > 0);
    }
}
