using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// How many copies of each recycled template scene "m1" builds ahead when it loads, so a run hands out kept copies
/// from its first minute instead of building new ones while the pools fill (and the room its engine lists get). A count is a little above the most
/// copies a template ever has out at once (live, or waiting out the recycle delay) over ten-minute autopilot runs
/// of several seeds (<c>bench -- run</c> lists any still built in play); a count too low only means a build in play.
/// </summary>
public static class ReadyCopies
{
    public static readonly (Template Template, int Count)[] Counts =
    [
        (TrackContent.Path, 5), (TrackContent.PathDualRoad, 4),
        (HazardTemplates.ObstacleHolder, 5), (PickupTemplates.Holder, 5),
        (HazardTemplates.LogPile, 6), (HazardTemplates.Gate1, 6), (HazardTemplates.Wagon, 4),
        (HazardTemplates.FlatWagon, 6), (HazardTemplates.WaterTrough, 5), (HazardTemplates.Barrels, 7),
        (HazardTemplates.CactusClump, 5), (HazardTemplates.HayCart, 4), (HazardTemplates.Crates, 6),
        (HazardTemplates.CowboyBullet, 5), (HazardTemplates.BanditBullet, 24),
        (BanditTemplates.Bandit1, 4), (BanditTemplates.Bandit2, 4), (BanditTemplates.Bandit3, 4), (BanditTemplates.Bandit4, 4),
        (BanditTemplates.Bandit5, 4), (BanditTemplates.Bandit6, 4), (BanditTemplates.Bandit7, 4), (BanditTemplates.Bandit8, 4),
        (PickupTemplates.Coin, 16), (PickupTemplates.GreenGem, 8), (PickupTemplates.BulletPack, 6),
        (PickupTemplates.Magnet, 4), (PickupTemplates.Shield, 5), (PickupTemplates.MegaHeadStart, 4),
        (PickupTemplates.ScoreMultiplier, 3), (PickupTemplates.Jumper, 3),
        (PickupTemplates.CoinLine, 17), (PickupTemplates.CoinSlantLeft, 10), (PickupTemplates.CoinSlantRight, 11),
        (GrowingScenery.SaguaroCrown, 16), (GrowingScenery.SaguaroUpperArm, 16), (GrowingScenery.SaguaroLowerArm, 16),
        (GrowingScenery.SaguaroFoot, 14), (GrowingScenery.CandyPiece, 11), (GrowingScenery.StandCrate, 9),
    ];

    /// <summary>
    /// Room the engine's lists get with them, above the most the same runs had at once (in brackets): 124 volumes, 274
    /// pairs (386 on seed 1 since every gate stands across the road, over coins and pickups: 6 seeds × 10 minutes),
    /// 391 ground cells of up to 28 volumes, 17 tweens (a magnet pulling a coin line), 11 removals in a frame, 120
    /// timed ones (pickups' lifetimes), 37 widgets.
    /// </summary>
    public static readonly WorldRoom Room = new()
    {
        Volumes = 192, Pairs = 512, GridCells = 512, VolumesPerCell = 32, Tweens = 48, Removals = 32, TimedRemovals = 192,
        Widgets = 64,
    };

    public static void Build(World w)
    {
        w.KeepReady(Counts);
        w.MakeRoom(Room);
    }
}
