using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The pickup family: who clears whom when two volumes meet, the 20-second lifetime and the spin.</summary>
public class PickupOverlapTests
{
    static Template Named(string name) => name switch
    {
        "coin" => PickupTemplates.Coin,
        "gem" => PickupTemplates.GreenGem,
        "bullets" => PickupTemplates.BulletPack,
        "magnet" => PickupTemplates.Magnet,
        "shield" => PickupTemplates.Shield,
        "headstart" => PickupTemplates.MegaHeadStart,
        "redbull" => PickupTemplates.Redbull,
        "pearl" => PickupTemplates.Pearl,
        "line" => PickupTemplates.CoinLine,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The second one is put down a frame after the first, moving into it, as a late placement lands on an earlier
    /// one; "obstacle" is a still tagged box.
    /// </summary>
    [Theory]
    [InlineData("coin", "coin", false, false)]          // coins clear each other: both go
    [InlineData("coin", "obstacle", false, true)]       // a coin yields to an obstacle
    [InlineData("shield", "obstacle", true, false)]     // a shield clears an obstacle
    [InlineData("shield", "shield", false, false)]      // two shields both go
    [InlineData("magnet", "headstart", false, true)]    // the magnet yields to a head start, which ignores magnets
    [InlineData("magnet", "bullets", true, true)]       // neither has a rule for the other
    [InlineData("headstart", "coin", true, false)]      // every other pickup clears coins
    [InlineData("gem", "shield", false, false)]         // each yields to the other
    [InlineData("bullets", "gem", false, true)]         // the bullet pack yields to a gem; a gem has no bullet rule
    [InlineData("gem", "magnet", false, false)]         // the gem and the magnet yield to each other
    [InlineData("bullets", "obstacle", true, false)]
    public void Overlap_table(string first, string second, bool firstStays, bool secondStays)
    {
        var stage = new PickupStage();
        var at = new Vector3(3, 0, 20);
        var a = PickupStage.BodyOf(stage.Place(Named(first), at));
        stage.Host.RunFrames(2);
        var b = second == "obstacle" ? stage.Obstacle(at) : PickupStage.BodyOf(stage.Place(Named(second), at));
        stage.Host.RunFrames(3);

        Assert.Equal(firstStays, !a.IsRemoved);
        Assert.Equal(secondStays, !b.IsRemoved);
    }

    [Theory]
    [InlineData("coin"), InlineData("gem"), InlineData("bullets"), InlineData("magnet"), InlineData("shield"),
     InlineData("headstart"), InlineData("line"), InlineData("redbull"), InlineData("pearl")]
    public void Every_pickup_is_gone_twenty_seconds_after_it_was_made(string name)
    {
        var stage = new PickupStage();
        stage.Host.RunSeconds(1.3f); // not made at time 0
        var root = stage.Place(Named(name), new Vector3(0, 0, 50));
        var parts = new List<SceneObject>();
        foreach (var c in root.Placement.Children) parts.Add(c.Object);

        stage.Host.RunSeconds(PickupRules.Lifetime - 0.1f);
        Assert.False(root.IsRemoved);
        stage.Host.RunSeconds(0.15f);
        Assert.True(root.IsRemoved);
        Assert.All(parts, p => Assert.True(p.IsRemoved));
        Assert.Null(stage.W.Find(root.Name));
    }

    [Fact]
    public void A_coin_line_keeps_all_its_coins_and_loses_only_the_one_an_obstacle_touches()
    {
        var stage = new PickupStage();
        var line = stage.Place(PickupTemplates.CoinLine, new Vector3(0, 0, 30));
        stage.Host.RunFrames(2);
        var coins = new List<CoinDuplicatorRemover>();
        line.GetComponentsInChildren(coins);
        Assert.Equal(PickupTemplates.CoinsPerLine, coins.Count);
        Assert.All(coins, c => Assert.False(c.Object.IsRemoved));

        var middle = coins[2].Object;
        stage.Obstacle(middle.Placement.Position - new Vector3(0, PickupTemplates.FloatHeight, 0));
        stage.Host.RunFrames(3);
        for (int i = 0; i < coins.Count; i++) Assert.Equal(i == 2, coins[i].Object.IsRemoved);
    }

    [Fact]
    public void Spinning_members_turn_by_their_rate_the_bullet_pack_stays_still()
    {
        var stage = new PickupStage();
        var coin = PickupStage.BodyOf(stage.Place(PickupTemplates.Coin, new Vector3(0, 0, 10)));
        var pack = PickupStage.BodyOf(stage.Place(PickupTemplates.BulletPack, new Vector3(5, 0, 10)));
        stage.Host.RunFrames(30);
        float expected = PickupTemplates.CoinSpin * 30 * stage.Host.FrameTime;
        Assert.Equal(expected, coin.Placement.LocalEulerAngles.Y, 1);
        Assert.Equal(0f, pack.Placement.LocalEulerAngles.Y, 3);
    }
}
