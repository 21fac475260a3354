using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The pickup templates: six pickups, the coin lines, the holder and the three shop items. Every pickup is a root
/// with one tagged body per pickup under it (the clearing volume over gaps removes a tagged volume's parent, so the
/// body must not sit straight under the piece's holder). The body carries the trigger volume, the family member and
/// the look; taking a pickup removes its body, and the member's lifetime removes the root.
/// </summary>
public static class PickupTemplates
{
    // ---- tunables of the look and feel (one home; change here when play asks for it)

    /// <summary>Metres above the road a pickup floats: chest height of the running cowboy, under a jump.</summary>
    public const float FloatHeight = 1.0f;
    /// <summary>Radius of a pickup's trigger volume, metres.</summary>
    public const float VolumeRadius = 0.55f;
    /// <summary>Metres between two coins of a line: more than two volume radii, so a line does not clear itself.</summary>
    public const float CoinSpacing = 2.2f;
    /// <summary>Coins in a line.</summary>
    public const int CoinsPerLine = 5;
    /// <summary>Sideways metres a slanted line sweeps across (half each way), inside the fences from any point.</summary>
    public const float SlantSpan = 3.0f;
    /// <summary>Spin of each pickup, degrees per second (the bullet pack does not spin).</summary>
    public const float CoinSpin = 180f, GemSpin = 120f, MagnetSpin = 150f, ShieldSpin = 110f, HeadStartSpin = 200f, ShopItemSpin = 90f;
    public const float MultiplierSpin = 160f, JumperSpin = 130f;
    /// <summary>Self-light of the pickups, 0 to 1: they glow against the warm desert.</summary>
    public const float Glow = 0.65f;

    static readonly Rgba Gold = Rgba.Hex(0xF4C430), DarkGold = Rgba.Hex(0xC99A1E);
    static readonly Rgba Emerald = Rgba.Hex(0x2ECC71), DeepGreen = Rgba.Hex(0x1E8F4E);
    static readonly Rgba Brass = Rgba.Hex(0xB5883E), Copper = Rgba.Hex(0xD08A3A), Lid = Rgba.Hex(0x6E4F22);
    static readonly Rgba MagnetBlue = Rgba.Hex(0x2F6FE0), Steel = Rgba.Hex(0xD8DEE6);
    static readonly Rgba Silver = Rgba.Hex(0xEEF2F7), ShieldBlue = Rgba.Hex(0x3A78C9);
    static readonly Rgba StarRed = Rgba.Hex(0xD9302C);
    static readonly Rgba Ruby = Rgba.Hex(0xB0124A), Cream = Rgba.Hex(0xFFF4DC), SpringGreen = Rgba.Hex(0x4CD137);
    static readonly Rgba CanRed = Rgba.Hex(0xC8102E), PearlWhite = Rgba.Hex(0xF4EDE4);

    // ---- the templates

    public static readonly Template Coin = new("Coin", root => AddCoin(root, Vector3.Zero)) { Recycled = true };
    public static readonly Template GreenGem = new("GreenGem", BuildGem) { Recycled = true };
    public static readonly Template BulletPack = new("BulletPack", BuildBulletPack) { Recycled = true };
    public static readonly Template Magnet = new("BlueMagnet", BuildMagnet) { Recycled = true };
    public static readonly Template Shield = new("Shield", BuildShield) { Recycled = true };
    public static readonly Template MegaHeadStart = new("MegaHeadStart", BuildHeadStart) { Recycled = true };
    /// <summary>The 2X score multiplier: a ruby disc crossed in white with a gold "2" bead.</summary>
    public static readonly Template ScoreMultiplier = new("ScoreMultiplier", BuildMultiplier) { Recycled = true };
    /// <summary>The jumper: a green coil spring on a brass foot.</summary>
    public static readonly Template Jumper = new("Jumper", BuildJumper) { Recycled = true };

    /// <summary>Five coins straight along the road, exactly on the point: run down the line.</summary>
    public static readonly Template CoinLine = new("CoinLineGate1", root => BuildLine(root, 0f)) { Recycled = true };
    /// <summary>Five coins slanting across the road: steer through them.</summary>
    public static readonly Template CoinSlantLeft = new("CoinSlantLeftGate1", root => BuildLine(root, -SlantSpan)) { Recycled = true };
    public static readonly Template CoinSlantRight = new("CoinSlantRightGate1", root => BuildLine(root, SlantSpan)) { Recycled = true };

    /// <summary>The empty holder copied once per road piece.</summary>
    public static readonly Template Holder = new("PickupHolder",
        static root => root.Placement.MakeRoomForChildren(PickupRules.MaxPlacements)) { Recycled = true };

    public static readonly Template Redbull = new("Redbull", BuildRedbull) { Recycled = true };
    public static readonly Template Pearl = new("Pearl", BuildPearl) { Recycled = true };
    /// <summary>The timed generator's shield is the ordinary shield pickup.</summary>
    public static Template ShopShield => Shield;

    /// <summary>
    /// What a road piece draws from, each entry equally likely. A run lays about 2.4 placements a second, so each
    /// power-up comes about every 35 s, a gem every 6 s and a bullet pack every 8 s; the rest are coins.
    /// </summary>
    public static readonly Template[] RoadTable = Weighted(
        (Coin, 24), (CoinLine, 24), (CoinSlantLeft, 10), (CoinSlantRight, 10),
        (GreenGem, 6), (BulletPack, 4), (Magnet, 1), (Shield, 1), (MegaHeadStart, 1));

    static Template[] Weighted(params (Template t, int weight)[] entries)
    {
        var list = new List<Template>();
        foreach (var (t, w) in entries) for (int i = 0; i < w; i++) list.Add(t);
        return list.ToArray();
    }

    // ---- builders

    static void BuildLine(SceneObject root, float slant)
    {
        for (int i = 0; i < CoinsPerLine; i++)
        {
            float u = i / (float)(CoinsPerLine - 1) - 0.5f; // -0.5 .. 0.5 along the line
            AddCoin(root, new Vector3(slant * u, 0, u * CoinSpacing * (CoinsPerLine - 1)));
        }
    }

    static void AddCoin(SceneObject root, Vector3 at)
    {
        var body = Body<CoinDuplicatorRemover>(root, "Coin", PickupTags.Coin, at, CoinSpin);
        // A standing disc facing the runner, with a raised rim.
        Part(body, "Face", ShapeKind.Cylinder, Gold, new Vector3(0.8f, 0.1f, 0.8f), Vector3.Zero, Angles.FromEuler(90, 0, 0));
        Part(body, "Rim", ShapeKind.Cylinder, DarkGold, new Vector3(0.9f, 0.07f, 0.9f), Vector3.Zero, Angles.FromEuler(90, 0, 0));
    }

    static void BuildGem(SceneObject root)
    {
        var body = Body<Green_Gem_DuplicatorRemover>(root, "GreenGem", PickupTags.GreenGem, Vector3.Zero, GemSpin);
        // Two cones base to base: a faceted octahedron-like stone.
        Part(body, "Crown", ShapeKind.Cone, Emerald, new Vector3(0.75f, 0.35f, 0.75f), new Vector3(0, 0.17f, 0), Quaternion.Identity);
        Part(body, "Pavilion", ShapeKind.Cone, DeepGreen, new Vector3(0.75f, 0.6f, 0.75f), new Vector3(0, -0.3f, 0), Angles.FromEuler(180, 0, 0));
    }

    static void BuildBulletPack(SceneObject root)
    {
        var body = Body<BulletsDuringGamePlayDuplicateRemover>(root, "BulletPack", PickupTags.Bullets, Vector3.Zero, 0);
        Part(body, "Box", ShapeKind.Box, Brass, new Vector3(0.8f, 0.45f, 0.55f), Vector3.Zero, Quaternion.Identity);
        Part(body, "Lid", ShapeKind.Box, Lid, new Vector3(0.84f, 0.08f, 0.59f), new Vector3(0, 0.25f, 0), Quaternion.Identity);
        for (int i = 0; i < 3; i++)
            Part(body, "Round" + i, ShapeKind.Capsule, Copper, new Vector3(0.11f, 0.36f, 0.11f),
                new Vector3(-0.2f + 0.2f * i, 0.45f, 0), Quaternion.Identity);
    }

    static void BuildMagnet(SceneObject root)
    {
        var body = Body<MagnetDuplicateRemover>(root, "BlueMagnet", PickupTags.BlueMagnet, Vector3.Zero, MagnetSpin);
        AddHorseshoe(body, 1f);
    }

    /// <summary>A blue horseshoe magnet, open side down, with steel tips (also shown over the cowboy's head).</summary>
    public static void AddHorseshoe(SceneObject parent, float scale)
    {
        var s = new Vector3(scale);
        Part(parent, "Bow", ShapeKind.Box, MagnetBlue, new Vector3(0.8f, 0.2f, 0.2f) * s, new Vector3(0, 0.27f, 0) * s, Quaternion.Identity);
        Part(parent, "LeftLeg", ShapeKind.Box, MagnetBlue, new Vector3(0.2f, 0.45f, 0.2f) * s, new Vector3(-0.3f, -0.05f, 0) * s, Quaternion.Identity);
        Part(parent, "RightLeg", ShapeKind.Box, MagnetBlue, new Vector3(0.2f, 0.45f, 0.2f) * s, new Vector3(0.3f, -0.05f, 0) * s, Quaternion.Identity);
        Part(parent, "LeftTip", ShapeKind.Box, Steel, new Vector3(0.21f, 0.14f, 0.21f) * s, new Vector3(-0.3f, -0.33f, 0) * s, Quaternion.Identity);
        Part(parent, "RightTip", ShapeKind.Box, Steel, new Vector3(0.21f, 0.14f, 0.21f) * s, new Vector3(0.3f, -0.33f, 0) * s, Quaternion.Identity);
    }

    static void BuildShield(SceneObject root)
    {
        var body = Body<ShieldDuplicatorRemover>(root, "Shield", PickupTags.Shield, Vector3.Zero, ShieldSpin);
        // A heater shield facing the runner: a bright silver plate with a pointed foot, a blue band and a boss, so it
        // reads as a shield even edge-on.
        Part(body, "Plate", ShapeKind.Cylinder, Silver, new Vector3(0.9f, 0.12f, 0.9f), new Vector3(0, 0.08f, 0), Angles.FromEuler(90, 0, 0));
        Part(body, "Foot", ShapeKind.Cone, Silver, new Vector3(0.78f, 0.5f, 0.12f), new Vector3(0, -0.42f, 0), Angles.FromEuler(180, 0, 0));
        Part(body, "Band", ShapeKind.Box, ShieldBlue, new Vector3(0.16f, 1.05f, 0.16f), new Vector3(0, -0.08f, 0), Quaternion.Identity);
        Part(body, "Boss", ShapeKind.Sphere, ShieldBlue, new Vector3(0.32f, 0.32f, 0.24f), new Vector3(0, 0.08f, 0), Quaternion.Identity);
    }

    static void BuildHeadStart(SceneObject root)
    {
        var body = Body<MegaHeadStartDuringGamePlayDuplicateRemover>(root, "MegaHeadStart", PickupTags.MegaHeadStart, Vector3.Zero, HeadStartSpin);
        Part(body, "Heart", ShapeKind.Sphere, Gold, new Vector3(0.38f, 0.38f, 0.2f), Vector3.Zero, Quaternion.Identity);
        // Five red points round a gold heart, in the plane facing the runner.
        for (int i = 0; i < 5; i++)
        {
            float deg = i * 72f;
            float rad = deg * Angles.DegToRad;
            var dir = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
            Part(body, "Point" + i, ShapeKind.Cone, StarRed, new Vector3(0.26f, 0.38f, 0.14f), dir * 0.3f, Angles.FromEuler(0, 0, deg));
        }
    }

    static void BuildMultiplier(SceneObject root)
    {
        var body = Body<ScoreMultiplierDuplicateRemover>(root, "ScoreMultiplier", PickupTags.ScoreMultiplier, Vector3.Zero, MultiplierSpin);
        Part(body, "Disc", ShapeKind.Cylinder, Ruby, new Vector3(0.95f, 0.12f, 0.95f), Vector3.Zero, Angles.FromEuler(90, 0, 0));
        Part(body, "Rim", ShapeKind.Cylinder, Gold, new Vector3(1.02f, 0.08f, 1.02f), Vector3.Zero, Angles.FromEuler(90, 0, 0));
        // The X, in white on both faces, and the gold bead that makes it "2X".
        Part(body, "CrossA", ShapeKind.Box, Cream, new Vector3(0.12f, 0.62f, 0.18f), new Vector3(0.08f, 0, 0), Angles.FromEuler(0, 0, 40));
        Part(body, "CrossB", ShapeKind.Box, Cream, new Vector3(0.12f, 0.62f, 0.18f), new Vector3(0.08f, 0, 0), Angles.FromEuler(0, 0, -40));
        Part(body, "Two", ShapeKind.Sphere, Gold, new Vector3(0.2f, 0.2f, 0.2f), new Vector3(-0.28f, 0.12f, 0), Quaternion.Identity);
    }

    static void BuildJumper(SceneObject root)
    {
        var body = Body<JumperDuplicateRemover>(root, "Jumper", PickupTags.Jumper, Vector3.Zero, JumperSpin);
        Part(body, "Foot", ShapeKind.Cylinder, Brass, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(0, -0.45f, 0), Quaternion.Identity);
        for (int i = 0; i < 4; i++)
            Part(body, "Coil" + i, ShapeKind.Cylinder, SpringGreen, new Vector3(0.6f, 0.09f, 0.6f), new Vector3(0, -0.28f + i * 0.2f, 0),
                Angles.FromEuler(i % 2 == 0 ? 8 : -8, 0, 0));
        Part(body, "Cap", ShapeKind.Cylinder, Brass, new Vector3(0.5f, 0.1f, 0.5f), new Vector3(0, 0.5f, 0), Quaternion.Identity);
    }

    static void BuildRedbull(SceneObject root)
    {
        var body = root.World.CreateObject("Can", root.Placement).At(new Vector3(0, FloatHeight, 0));
        body.Add(new ShopItemSpinner { rotator = ShopItemSpin, Pickup = root });
        Part(body, "Tin", ShapeKind.Cylinder, CanRed, new Vector3(0.4f, 0.7f, 0.4f), Vector3.Zero, Quaternion.Identity);
        Part(body, "Top", ShapeKind.Cylinder, Silver, new Vector3(0.38f, 0.06f, 0.38f), new Vector3(0, 0.37f, 0), Quaternion.Identity);
        Part(body, "Band", ShapeKind.Cylinder, Gold, new Vector3(0.42f, 0.14f, 0.42f), Vector3.Zero, Quaternion.Identity);
    }

    static void BuildPearl(SceneObject root)
    {
        var body = root.World.CreateObject("Pearl", root.Placement).At(new Vector3(0, FloatHeight, 0));
        body.Add(new ShopItemSpinner { rotator = ShopItemSpin, Pickup = root });
        Part(body, "Bead", ShapeKind.Sphere, PearlWhite, new Vector3(0.55f), Vector3.Zero, Quaternion.Identity);
    }

    // ---- helpers

    /// <summary>The tagged body of one pickup: trigger volume, family member (its lifetime removes the root).</summary>
    static SceneObject Body<TMember>(SceneObject root, string name, string tag, Vector3 at, float spin)
        where TMember : PickupDuplicateRemover, new()
    {
        var body = root.World.CreateObject(name, root.Placement).At(at + new Vector3(0, FloatHeight, 0)).Tagged(tag);
        body.Add(new SphereVolume { Radius = VolumeRadius, IsTrigger = true });
        var member = body.Add(new TMember());
        member.Pickup = root;
        if (member is SpinningDuplicateRemover spinner) spinner.rotator = spin;
        return body;
    }

    /// <summary>One drawn part: a shape of the object it belongs to (looks need no object of their own).</summary>
    static void Part(SceneObject parent, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 offset, Quaternion rotation) =>
        parent.Add(new Shape(kind, color, size) { Offset = offset, Rotation = rotation, Emissive = Glow });
}
