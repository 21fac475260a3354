using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.HazardParts;

namespace Tarnwick.Game;

/// <summary>
/// The obstacles a road piece is dressed with, the two bullets, the holder and the generator's draw table.
/// Every obstacle is passed by one action: low ones are jumped, the gate is slid under, the rest are steered round;
/// only the gate spans the road. Each obstacle is a root (its lifetime) over one child "Hit" that carries the
/// "obstacle" tag, the volume, every drawn part (as shapes of its own) and the flight it takes when knocked away, so
/// whatever removes or knocks the tagged object takes all of it.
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

    // Hazards read against the sun-lit brown road by brightness, not hue alone: dark bodies (a third of the road's
    // brightness or less) edged with pale, faintly self-lit trims that stay light on the shaded side and in the fog.
    const uint Timber = 0x3F1F0B, DarkTimber = 0x2A1406, Iron = 0x161616, WagonRed = 0x7A1F12, Canvas = 0xEFE6CF;
    const uint BarrelRed = 0x6E1A10, CactusGreen = 0x1E5A2A, CactusDark = 0x13401C, Hay = 0x9A6A12, GateRed = 0x8B1A1A;
    const uint CrateWood = 0x3A2210, CutWood = 0xF0D9A6, Trim = 0xF6EBCF, Rope = 0xF2C21A, Steel = 0xD5D9DE;
    const uint TroughWood = 0x3A200E, Water = 0x2E86C1;
    /// <summary>Self-light of the pale trims, 0..1: enough to keep them bright where the sun does not reach.</summary>
    const float TrimGlow = 0.45f;
    /// <summary>Thickness of an outlining trim, metres: a few pixels at the fog's start.</summary>
    const float TrimWidth = 0.09f;

    /// <summary>Low log pile across part of the road: jump it (tops out at 0.9). Pale cut ends and yellow lashings.</summary>
    public static readonly Template LogPile = new("LogPile", root =>
    {
        var hit = Hit(root, new Vector3(3.6f, 0.9f, 1.0f));
        Log(hit, 3.6f, new(0, 0.225f, -0.24f), Timber);
        Log(hit, 3.6f, new(0, 0.225f, 0.24f), DarkTimber);
        Log(hit, 3.4f, new(0, 0.62f, 0), Timber);
        foreach (float x in (ReadOnlySpan<float>)[-1.1f, 1.1f])
            Dress(hit, ShapeKind.Box, Rope, new Vector3(0.14f, 0.95f, 1.02f), new(x, 0.45f, 0), emissive: TrimGlow);
    }) { Recycled = true };

    /// <summary>One log lying across the road, its sawn ends pale.</summary>
    static void Log(SceneObject hit, float length, Vector3 at, uint bark)
    {
        Dress(hit, ShapeKind.Cylinder, bark, new Vector3(0.45f, length, 0.45f), at, AlongX);
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            Dress(hit, ShapeKind.Cylinder, CutWood, new Vector3(0.4f, 0.03f, 0.4f), at + new Vector3(side * length / 2, 0, 0), AlongX, emissive: TrimGlow);
    }

    /// <summary>
    /// The gate spanning the road, its bar from 1.25 to 2.55: too high to jump over, clear of a sliding cowboy.
    /// Placed unjittered (its name carries "Gate1"), across the road at its point's row. Red and white boards.
    /// </summary>
    public static readonly Template Gate1 = new("Gate1", root =>
    {
        // 8.6 wide: it meets a cowboy held at either fence, and stays clear of the fences' volumes (they reach 0.4
        // inside the road's edge and sweep away whatever lies across them). Drawn 9.5 wide, its posts just inside
        // the fences' rails (the road is 10 wide), so it stands between them rather than through them.
        var hit = Hit(root, new Vector3(8.6f, 1.3f, 0.5f), bottom: 1.25f);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.35f, 3.0f, 0.35f), new(-4.575f, 1.5f, 0));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.35f, 3.0f, 0.35f), new(4.575f, 1.5f, 0));
        Dress(hit, ShapeKind.Box, Trim, new Vector3(9.5f, 0.4f, 0.3f), new(0, 1.45f, 0), emissive: TrimGlow);
        Dress(hit, ShapeKind.Box, GateRed, new Vector3(9.5f, 0.8f, 0.22f), new(0, 2.15f, 0));
        for (int i = -2; i <= 2; i++)
            Dress(hit, ShapeKind.Box, Trim, new Vector3(0.7f, 0.82f, 0.24f), new(i * 1.9f, 2.15f, 0), emissive: TrimGlow);
    }) { Recycled = true };

    /// <summary>A covered wagon along the road, 2.4 wide: steer round it.</summary>
    public static readonly Template Wagon = new("Wagon", root =>
    {
        var hit = Hit(root, new Vector3(2.4f, 2.7f, 4.4f));
        Dress(hit, ShapeKind.Box, WagonRed, new Vector3(2.1f, 0.7f, 4.2f), new(0, 1.05f, 0));
        Outline(hit, new Vector3(2.1f, 0.7f, 4.2f), new(0, 1.05f, 0));
        Dress(hit, ShapeKind.Cylinder, Canvas, new Vector3(2.1f, 3.8f, 1.9f), new(0, 1.55f, 0), AlongZ);
        foreach (var (x, z) in new[] { (-1.15f, -1.45f), (1.15f, -1.45f), (-1.15f, 1.45f), (1.15f, 1.45f) })
            Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(1.2f, 0.16f, 1.2f), new(x, 0.6f, z), AlongX);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.15f, 0.15f, 1.6f), new(0, 0.6f, 2.9f));
    }) { Recycled = true };

    /// <summary>
    /// A flatbed wagon parked across the road, 4.6 wide and 1.05 tall: jump it (the "cars" missions count these), or
    /// steer round its end.
    /// </summary>
    public static readonly Template FlatWagon = new("FlatWagon", root =>
    {
        var hit = Hit(root, new Vector3(4.6f, 1.05f, 1.8f));
        JumpOver(hit, new Vector3(4.6f, 1.05f, 1.8f), RunEvent.WagonJumped);
        Dress(hit, ShapeKind.Box, WagonRed, new Vector3(4.4f, 0.3f, 1.7f), new(0, 0.75f, 0));
        Outline(hit, new Vector3(4.4f, 0.3f, 1.7f), new(0, 0.75f, 0));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(4.4f, 0.16f, 0.1f), new(0, 0.98f, -0.8f));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(4.4f, 0.16f, 0.1f), new(0, 0.98f, 0.8f));
        foreach (var x in new[] { -1.6f, 1.6f })
            foreach (var z in new[] { -0.9f, 0.9f })
                Dress(hit, ShapeKind.Cylinder, Iron, new Vector3(1.1f, 0.14f, 1.1f), new(x, 0.55f, z), AlongZ);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(1.6f, 0.12f, 0.12f), new(3.0f, 0.6f, 0));
    }) { Recycled = true };

    /// <summary>
    /// A water trough across the road, 4.2 wide and 0.8 tall, water glinting on top: jump it (the "fountains"
    /// missions count these), or steer round its end.
    /// </summary>
    public static readonly Template WaterTrough = new("WaterTrough", root =>
    {
        var hit = Hit(root, new Vector3(4.2f, 0.8f, 1.1f));
        JumpOver(hit, new Vector3(4.2f, 0.8f, 1.1f), RunEvent.TroughJumped);
        Dress(hit, ShapeKind.Box, TroughWood, new Vector3(4.2f, 0.7f, 1.1f), new(0, 0.35f, 0));
        Outline(hit, new Vector3(4.2f, 0.7f, 1.1f), new(0, 0.35f, 0));
        Dress(hit, ShapeKind.Box, Water, new Vector3(3.9f, 0.06f, 0.85f), new(0, 0.68f, 0), emissive: 0.35f);
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.2f, 0.8f, 1.2f), new(-2.0f, 0.4f, 0));
        Dress(hit, ShapeKind.Box, DarkTimber, new Vector3(0.2f, 0.8f, 1.2f), new(2.0f, 0.4f, 0));
    }) { Recycled = true };

    /// <summary>Three barrels side by side, 2.3 wide and 1.1 tall: steer round, or jump them.</summary>
    public static readonly Template Barrels = new("Barrels", root =>
    {
        var hit = Hit(root, new Vector3(2.3f, 1.1f, 0.9f));
        for (int i = -1; i <= 1; i++)
        {
            Dress(hit, ShapeKind.Cylinder, BarrelRed, new Vector3(0.75f, 1.05f, 0.75f), new(i * 0.76f, 0.525f, 0));
            Dress(hit, ShapeKind.Cylinder, Steel, new Vector3(0.8f, 0.09f, 0.8f), new(i * 0.76f, 0.525f - 0.3f, 0), emissive: TrimGlow);
            Dress(hit, ShapeKind.Cylinder, Steel, new Vector3(0.8f, 0.09f, 0.8f), new(i * 0.76f, 0.525f + 0.3f, 0), emissive: TrimGlow);
            Dress(hit, ShapeKind.Cylinder, Steel, new Vector3(0.78f, 0.05f, 0.78f), new(i * 0.76f, 1.04f, 0), emissive: TrimGlow);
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
        Outline(hit, new Vector3(1.9f, 0.25f, 2.7f), new(0, 0.75f, 0));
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
        Outline(hit, new Vector3(1.25f, 1.0f, 1.25f), new(0, 0.5f, 0));
        Dress(hit, ShapeKind.Box, Timber, new Vector3(0.9f, 0.85f, 0.9f), new(0.1f, 1.45f, -0.05f), Angles.Yaw(18));
        Outline(hit, new Vector3(0.9f, 0.85f, 0.9f), new(0.1f, 1.45f, -0.05f), Angles.Yaw(18));
    }) { Recycled = true };

    /// <summary>An obstacle that is not there: the draw table of a piece that stays bare.</summary>
    public static readonly Template Nothing = new("Nothing", static _ => { });

    /// <summary>
    /// Empty holder copied once per piece and made the piece's child: the obstacles and bandits of the piece live
    /// under it and go with the piece, whether it ends its life or a revival clears the road.
    /// </summary>
    public static readonly Template ObstacleHolder = new("ObstacleHolder",
        static root => root.Placement.MakeRoomForChildren(ObstaclesGeneratorScript.MaxPlacements)) { Recycled = true };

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
        // Drawn larger than it hits and self-lit, with a streak behind it: it must be seen coming to be dodged.
        var slug = Part(root, "Slug", ShapeKind.Capsule, 0xFF8A1A, new Vector3(0.3f, 0.7f, 0.3f), Vector3.Zero, AlongZ, emissive: 0.8f);
        slug.Tag = "Bandit_Bullet";
        TriggerBox(slug, new Vector3(0.4f, 0.4f, BanditBulletReach), new Vector3(0, 0, -BanditBulletReach / 2 + 0.3f));
        Dress(slug, ShapeKind.Sphere, 0xFFF2B0, new Vector3(0.42f, 0.42f, 0.42f), new(0, 0, 0.1f), emissive: 1f);
        Dress(slug, ShapeKind.Cylinder, 0xFFC04A, new Vector3(0.12f, 1.6f, 0.12f), new(0, 0, -0.9f), AlongZ, emissive: 1f);
    }) { Recycled = true };

    /// <summary>Obstacles only, for content checks and tools.</summary>
    public static readonly Template[] ObstacleKinds = [LogPile, Gate1, Wagon, Barrels, CactusClump, HayCart, Crates, FlatWagon, WaterTrough];

    /// <summary>
    /// What a piece's generator draws from, uniformly: repeating an entry weights it. About one draw in three is a
    /// bandit; low piles and gates come up as often as all the steer-round kinds together, so every action is asked for.
    /// </summary>
    public static Template[] DrawTable() =>
    [
        LogPile, LogPile, Gate1, Gate1, Wagon, Barrels, CactusClump, HayCart, Crates, Barrels, CactusClump, Crates,
        .. BanditTemplates.All,
        .. Repeat(FlatWagon, MissionItems.WagonWeight), .. Repeat(WaterTrough, MissionItems.TroughWeight),
    ];

    /// <summary>
    /// Pale trims along a box's four upright edges and round its top: its outline, which reads against the road
    /// whatever the light. <paramref name="at"/> is the box's centre, <paramref name="rotation"/> its turn.
    /// </summary>
    static void Outline(SceneObject on, Vector3 size, Vector3 at, Quaternion? rotation = null)
    {
        var turn = rotation ?? Quaternion.Identity;
        var h = size / 2;
        float t = TrimWidth;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
            Dress(on, ShapeKind.Box, Trim, new Vector3(t, size.Y + 0.01f, t), at + Vector3.Transform(new Vector3(x * h.X, 0, z * h.Z), turn), turn, TrimGlow);
        foreach (int z in (ReadOnlySpan<int>)[-1, 1])
            Dress(on, ShapeKind.Box, Trim, new Vector3(size.X + 0.01f, t, t), at + Vector3.Transform(new Vector3(0, h.Y, z * h.Z), turn), turn, TrimGlow);
        foreach (int x in (ReadOnlySpan<int>)[-1, 1])
            Dress(on, ShapeKind.Box, Trim, new Vector3(t, t, size.Z + 0.01f), at + Vector3.Transform(new Vector3(x * h.X, h.Y, 0), turn), turn, TrimGlow);
    }

    static Template[] Repeat(Template t, int n)
    {
        var a = new Template[n];
        Array.Fill(a, t);
        return a;
    }

    /// <summary>The space over a low obstacle's volume, where a jump over it is seen (untagged: nothing else minds it).</summary>
    static void JumpOver(SceneObject hit, Vector3 size, RunEvent jumped)
    {
        var over = hit.World.CreateObject("Over", hit.Placement);
        over.Add(new BoxVolume { Size = new Vector3(size.X, 3f, size.Z), Center = new Vector3(0, size.Y + 1.5f, 0), IsTrigger = true });
        over.Add(new JumpOverScript { Jumped = jumped });
    }

    /// <summary>The obstacle root and its tagged child; the volume stands on the ground from <paramref name="bottom"/>.</summary>
    static SceneObject Hit(SceneObject root, Vector3 size, float bottom = 0)
    {
        root.AddComponent<ObstaclePlayerDetectionScript>();
        var hit = root.World.CreateObject("Hit", root.Placement);
        hit.Tag = "obstacle";
        TriggerBox(hit, size, new Vector3(0, bottom + size.Y / 2, 0));
        hit.AddComponent<KnockedFlight>().Enabled = false; // until a protected runner knocks it away
        return hit;
    }
}
