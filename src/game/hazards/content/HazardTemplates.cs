using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.HazardParts;

namespace Tarnwick.Game;

/// <summary>
/// The obstacles a road piece is dressed with, the two bullets, the holder and the generator's draw table.
/// Every obstacle is passed by one action: low ones are jumped, the gate is slid under, the rest are steered round;
/// only the gate spans the road. Each obstacle is a root (its lifetime) over one child "Hit" that carries the
/// "obstacle" tag, the volume and every drawn part (as shapes of its own), so whatever removes the tagged object
/// removes all of it.
/// </summary>
public static class HazardTemplates
{
    /// <summary>The cowboy's bullet, world units per second: outruns the fastest runner by far.</summary>
    public const float CowboyBulletSpeed = 60f;
    /// <summary>
    /// A bandit's bullet, world units per second: slower than the slowest runner (12), so a shot fired after he has
    /// passed never catches him from behind, while one from ahead closes at 22 or more.
    /// </summary>
    public const float BanditBulletSpeed = 10f;
    /// <summary>
    /// Length of a bullet's volume along its flight, world units. Physics tests overlaps every 0.02 s and frames move
    /// bullets every 1/60 s, so up to two frames of flight pass between two tests: the volume spans that and more.
    /// </summary>
    public const float CowboyBulletReach = 2.4f, BanditBulletReach = 1.4f;

    // Dark, saturated hazard colours (they read against the sand and the pale road).
    const uint Timber = 0x5A2E12, DarkTimber = 0x3B1D0A, Iron = 0x1C1C1C, WagonRed = 0x7A1F12, Canvas = 0x8C7A4B;
    const uint BarrelWood = 0x6B3410, CactusGreen = 0x1E5A2A, CactusDark = 0x13401C, Hay = 0x9A6A12, GateRed = 0x8B1A1A;
    const uint CrateWood = 0x5C3A1A;

    /// <summary>Low log pile across part of the road: jump it (tops out at 0.9).</summary>
    public static readonly Template LogPile = new("LogPile", root =>
    {
        var hit = Hit(root, new Vector3(3.6f, 0.9f, 1.0f));
        Dress(hit, ShapeKind.Cylinder, Timber, new Vector3(0.45f, 3.6f, 0.45f), new(0, 0.225f, -0.24f), AlongX);
        Dress(hit, ShapeKind.Cylinder, DarkTimber, new Vector3(0.45f, 3.6f, 0.45f), new(0, 0.225f, 0.24f), AlongX);
        Dress(hit, ShapeKind.Cylinder, Timber, new Vector3(0.45f, 3.4f, 0.45f), new(0, 0.62f, 0), AlongX);
    }) { Recycled = true };

    /// <summary>
    /// The gate spanning the road, its bar from 1.25 to 2.55: too high to jump over, clear of a sliding cowboy.
    /// Placed exactly on its point (its name carries "Gate1").
    /// </summary>
    public static readonly Template Gate1 = new("Gate1", root =>
    {
        // 8.6 wide: it meets a cowboy held at either fence, and stays clear of the fences' volumes (they reach 0.4
        // inside the road's edge and sweep away whatever lies across them).
        var hit = Hit(root, new Vector3(8.6f, 1.3f, 0.5f), bottom: 1.25f);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.35f, 3.0f, 0.35f), new(-4.85f, 1.5f, 0));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.35f, 3.0f, 0.35f), new(4.85f, 1.5f, 0));
        Dress(hit, ShapeKind.Box, Timber, new Vector3(9.7f, 0.4f, 0.3f), new(0, 1.45f, 0));
        Dress(hit, ShapeKind.Box, GateRed, new Vector3(9.7f, 0.8f, 0.22f), new(0, 2.15f, 0));
        Dress(hit, ShapeKind.Box, 0x1A1A1A, new Vector3(2.4f, 0.45f, 0.25f), new(0, 2.15f, 0));
    }) { Recycled = true };

    /// <summary>A covered wagon along the road, 2.4 wide: steer round it.</summary>
    public static readonly Template Wagon = new("Wagon", root =>
    {
        var hit = Hit(root, new Vector3(2.4f, 2.7f, 4.4f));
        Dress(hit, ShapeKind.Box, WagonRed, new Vector3(2.1f, 0.7f, 4.2f), new(0, 1.05f, 0));
        Dress(hit, ShapeKind.Cylinder, Canvas, new Vector3(2.1f, 3.8f, 1.9f), new(0, 1.55f, 0), AlongZ);
        foreach (var (x, z) in new[] { (-1.15f, -1.45f), (1.15f, -1.45f), (-1.15f, 1.45f), (1.15f, 1.45f) })
            Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(1.2f, 0.16f, 1.2f), new(x, 0.6f, z), AlongX);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.15f, 0.15f, 1.6f), new(0, 0.6f, 2.9f));
    }) { Recycled = true };

    /// <summary>Three barrels side by side, 2.3 wide and 1.1 tall: steer round, or jump them.</summary>
    public static readonly Template Barrels = new("Barrels", root =>
    {
        var hit = Hit(root, new Vector3(2.3f, 1.1f, 0.9f));
        for (int i = -1; i <= 1; i++)
        {
            Dress(hit, ShapeKind.Cylinder, BarrelWood, new Vector3(0.75f, 1.05f, 0.75f), new(i * 0.76f, 0.525f, 0));
            Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(0.79f, 0.07f, 0.79f), new(i * 0.76f, 0.525f - 0.28f, 0));
            Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(0.79f, 0.07f, 0.79f), new(i * 0.76f, 0.525f + 0.28f, 0));
        }
    }) { Recycled = true };

    /// <summary>A clump of saguaros, 1.6 wide and taller than a man: steer round it.</summary>
    public static readonly Template CactusClump = new("CactusClump", root =>
    {
        var hit = Hit(root, new Vector3(1.6f, 2.7f, 1.4f));
        Dress(hit, ShapeKind.Capsule, CactusGreen, new Vector3(0.55f, 2.7f, 0.55f), new(0, 1.35f, 0));
        Dress(hit, ShapeKind.Capsule, CactusGreen, new Vector3(0.32f, 1.0f, 0.32f), new(-0.5f, 1.7f, 0));
        Dress(hit, ShapeKind.Capsule, CactusGreen, new Vector3(0.3f, 0.5f, 0.3f), new(-0.34f, 1.3f, 0), AlongX);
        Dress(hit, ShapeKind.Capsule, CactusGreen, new Vector3(0.3f, 0.8f, 0.3f), new(0.48f, 1.45f, 0.1f));
        Dress(hit, ShapeKind.Capsule, CactusGreen, new Vector3(0.28f, 0.45f, 0.28f), new(0.32f, 1.1f, 0.1f), AlongX);
        Dress(hit, ShapeKind.Capsule, CactusDark, new Vector3(0.4f, 1.0f, 0.4f), new(0.45f, 0.5f, -0.45f));
        Dress(hit, ShapeKind.Capsule, CactusDark, new Vector3(0.35f, 0.7f, 0.35f), new(-0.5f, 0.35f, 0.4f));
    }) { Recycled = true };

    /// <summary>A hay cart, 2.0 wide and 2.0 tall: steer round it.</summary>
    public static readonly Template HayCart = new("HayCart", root =>
    {
        var hit = Hit(root, new Vector3(2.0f, 2.0f, 2.8f));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(1.9f, 0.25f, 2.7f), new(0, 0.75f, 0));
        Dress(hit, ShapeKind.Box, Hay, new Vector3(1.8f, 0.6f, 2.5f), new(0, 1.18f, 0));
        Dress(hit, ShapeKind.Box, Hay, new Vector3(1.4f, 0.5f, 1.9f), new(0, 1.72f, 0));
        Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(1.3f, 0.15f, 1.3f), new(-1.0f, 0.65f, 0), AlongX);
        Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(1.3f, 0.15f, 1.3f), new(1.0f, 0.65f, 0), AlongX);
    }) { Recycled = true };

    /// <summary>A narrow stack of crates, 1.3 wide: steer round it.</summary>
    public static readonly Template Crates = new("Crates", root =>
    {
        var hit = Hit(root, new Vector3(1.3f, 1.9f, 1.3f));
        Dress(hit, ShapeKind.Box, CrateWood, new Vector3(1.25f, 1.0f, 1.25f), new(0, 0.5f, 0));
        Dress(hit, ShapeKind.Box, Timber, new Vector3(0.9f, 0.85f, 0.9f), new(0.1f, 1.45f, -0.05f), Angles.Yaw(18));
    }) { Recycled = true };

    /// <summary>An obstacle that is not there: the draw table of a piece that stays bare.</summary>
    public static readonly Template Nothing = new("Nothing", static _ => { });

    /// <summary>
    /// Empty holder copied once per piece and made the piece's child: the obstacles and bandits of the piece live
    /// under it and go with the piece, whether it ends its life or a revival clears the road.
    /// </summary>
    public static readonly Template ObstacleHolder = new("ObstacleHolder", static _ => { }) { Recycled = true };

    /// <summary>
    /// The cowboy's bullet. The template faces away from its flight (it flies along its own negative z). Its volume
    /// trails the slug, so it covers the stretch flown since the last overlap test.
    /// </summary>
    public static readonly Template CowboyBullet = new("CowboyBullet", root =>
    {
        root.Tag = "Cowboy_Bullet";
        root.AddComponent<BulletMoverCowboyScript>().BulletSpeed = CowboyBulletSpeed;
        TriggerBox(root, new Vector3(0.5f, 0.5f, CowboyBulletReach), new Vector3(0, 0, CowboyBulletReach / 2 - 0.3f));
        Dress(root, ShapeKind.Capsule, 0xD9A53A, new Vector3(0.14f, 0.4f, 0.14f), Vector3.Zero, AlongZ, emissive: 0.6f);
        Dress(root, ShapeKind.Cylinder, 0xFFE2A0, new Vector3(0.05f, 1.2f, 0.05f), new(0, 0, 0.7f), AlongZ, emissive: 0.9f);
    }) { Recycled = true };

    /// <summary>
    /// A bandit's bullet: the root flies, its child "Slug" is the tagged volume and what is drawn, so a shield that
    /// takes the tagged object takes the visible bullet with it. The volume trails the slug, as the cowboy's does.
    /// </summary>
    public static readonly Template BanditBullet = new("BanditBullet", root =>
    {
        root.AddComponent<BulletMoverScript>().BulletSpeed = BanditBulletSpeed;
        // The bandit's shot is heard where the bullet starts (filled in before it is attached, so it plays).
        root.Add(new SoundSource { Sound = "gunshot", Volume = 0.45f, PlayWhenCreated = true });
        var slug = Part(root, "Slug", ShapeKind.Capsule, 0x2A2A2A, new Vector3(0.16f, 0.45f, 0.16f), Vector3.Zero, AlongZ, emissive: 0.2f);
        slug.Tag = "Bandit_Bullet";
        TriggerBox(slug, new Vector3(0.4f, 0.4f, BanditBulletReach), new Vector3(0, 0, -BanditBulletReach / 2 + 0.3f));
        Dress(slug, ShapeKind.Sphere, 0xFF5A1F, new Vector3(0.22f, 0.22f, 0.22f), new(0, 0, 0.05f), emissive: 1f);
    }) { Recycled = true };

    /// <summary>Obstacles only, for content checks and tools.</summary>
    public static readonly Template[] ObstacleKinds = [LogPile, Gate1, Wagon, Barrels, CactusClump, HayCart, Crates];

    /// <summary>
    /// What a piece's generator draws from, uniformly: repeating an entry weights it. About one draw in three is a
    /// bandit; low piles and gates come up as often as all the steer-round kinds together, so every action is asked for.
    /// </summary>
    public static Template[] DrawTable() =>
    [
        LogPile, LogPile, Gate1, Gate1, Wagon, Barrels, CactusClump, HayCart, Crates, Barrels, CactusClump, Crates,
        .. BanditTemplates.All,
    ];

    /// <summary>The obstacle root and its tagged child; the volume stands on the ground from <paramref name="bottom"/>.</summary>
    static SceneObject Hit(SceneObject root, Vector3 size, float bottom = 0)
    {
        root.AddComponent<ObstaclePlayerDetectionScript>();
        var hit = root.World.CreateObject("Hit", root.Placement);
        hit.Tag = "obstacle";
        TriggerBox(hit, size, new Vector3(0, bottom + size.Y / 2, 0));
        return hit;
    }
}
