using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The roadside things that move: a saguaro that grows in stages as it appears, a desert tree whose branches and
/// leaves swing into a pose of their own, a windmill whose wheel turns, a geyser that spouts, and on the ledges a
/// candy stand that scatters a crate and candies. Looks only: nothing here touches the run (a candy has a small
/// trigger volume of its own, and goes when anything touches it).
/// </summary>
public static class GrowingScenery
{
    static readonly Rgba Cactus = Rgba.Hex(0x4E7A3A), CactusDark = Rgba.Hex(0x3C6230), Bloom = Rgba.Hex(0xF4EED8), BloomHeart = Rgba.Hex(0xE8C04A),
        Bark = Rgba.Hex(0x6E5A44), BarkDark = Rgba.Hex(0x55442F), Spines = Rgba.Hex(0x5E7C3A), SpinesDark = Rgba.Hex(0x4A6530),
        Iron = Rgba.Hex(0x5A5550), Blade = Rgba.Hex(0xC9C2B2), Tank = Rgba.Hex(0x7A5230), Water = Rgba.Hex(0x9CD0E0), Spray = Rgba.Hex(0xE4F4F8),
        Rock = Rgba.Hex(0x9A8572), Crate = Rgba.Hex(0xA87A48), CrateEdge = Rgba.Hex(0xE3C99A), CandyRed = Rgba.Hex(0xD8242E), CandyWhite = Rgba.Hex(0xFFF6EE),
        Board = Rgba.Hex(0x8C6A44);

    // ---------------------------------------------------------------- the growing saguaro

    /// <summary>The saguaro's heights, in its stretched frame: its scale's z is its height factor, 18 when it appears
    /// (<see cref="GenerateTree.number"/>, 16 to 25, is where it grows to), so 1 of local z is 16 to 25 metres. The
    /// stages hang 1 to 10 m below the reference point, so it stands about 10 m up when they come: the crown on the
    /// trunk's top, the foot on the ground.</summary>
    const float StartHeightFactor = 18f, TrunkTop = 0.5f, ReferenceTop = 0.54f;

    /// <summary>Every stage is stored standing up (local z up), with z shrunk by the tree's stretch, so it comes out round.</summary>
    static readonly Quaternion StandingUp = Angles.FromEuler(-90, 0, 0);
    static readonly Quaternion AlongZ = Angles.FromEuler(90, 0, 0), AlongX = Angles.FromEuler(0, 0, 90);

    static Template Stage(string name, Action<SceneObject> build) => new(name, root =>
    {
        root.Placement.LocalScale = new Vector3(1, 1, 1f / 20);
        build(root);
    }) { Recycled = true, Rotation = StandingUp };

    /// <summary>The crown: blooms on the top.</summary>
    public static readonly Template SaguaroCrown = Stage("SaguaroCrown", s =>
    {
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4;
            s.Add(new Shape(ShapeKind.Sphere, Bloom, new Vector3(0.32f)) { Offset = new Vector3(0.3f * MathF.Cos(a), 0.3f * MathF.Sin(a), 0.55f), Emissive = 0.15f });
        }
        s.Add(new Shape(ShapeKind.Sphere, BloomHeart, new Vector3(0.28f)) { Offset = new Vector3(0, 0, 0.75f) });
    });

    /// <summary>The upper arm, out to +x and up.</summary>
    public static readonly Template SaguaroUpperArm = Stage("SaguaroUpperArm", s => Arm(s, 1, 1.4f, 2.6f, 0.62f));
    /// <summary>The lower arm, out to −x and up.</summary>
    public static readonly Template SaguaroLowerArm = Stage("SaguaroLowerArm", s => Arm(s, -1, 1.2f, 2.1f, 0.56f));

    /// <summary>The foot: a stone and a clump of flowers of a random colour.</summary>
    public static readonly Template SaguaroFoot = Stage("SaguaroFoot", s =>
    {
        s.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(1.1f, 0.9f, 0.7f)) { Offset = new Vector3(0.9f, 0.4f, 0.3f) });
        var flowers = s.World.CreateObject("Flowers", s.Placement);
        flowers.Add(new RandomMaterial());
        for (int i = 0; i < 3; i++)
            flowers.Add(new Shape(ShapeKind.Sphere, Bloom, new Vector3(0.35f)) { Offset = new Vector3(-0.8f + 0.3f * i, -0.5f + 0.25f * i, 0.6f - 0.15f * i), Emissive = 0.1f });
    });

    static void Arm(SceneObject s, float side, float reach, float rise, float girth)
    {
        s.Add(new Shape(ShapeKind.Capsule, CactusDark, new Vector3(girth, reach + girth, girth)) { Offset = new Vector3(side * reach / 2, 0, 0), Rotation = AlongX });
        s.Add(new Shape(ShapeKind.Capsule, Cactus, new Vector3(girth, rise, girth)) { Offset = new Vector3(side * reach, 0, rise / 2), Rotation = AlongZ });
    }

    public static void GrowingSaguaro(SceneObject v)
    {
        var tree = v.World.CreateObject("SaguaroTree", v.Placement);
        tree.Placement.LocalRotation = StandingUp;
        tree.Placement.LocalScale = new Vector3(StartHeightFactor / 20, StartHeightFactor / 20, StartHeightFactor);
        tree.Add(new Shape(ShapeKind.Capsule, Cactus, new Vector3(0.95f, TrunkTop, 0.95f)) { Offset = new Vector3(0, 0, TrunkTop / 2), Rotation = AlongZ });
        tree.Add(new Shape(ShapeKind.Box, CactusDark, new Vector3(0.2f, 0.2f, TrunkTop * 0.9f)) { Offset = new Vector3(0, -0.42f, TrunkTop * 0.45f) });
        tree.Add(new GenerateTree
        {
            Stage1 = SaguaroCrown, Stage2 = SaguaroUpperArm, Stage3 = SaguaroLowerArm, Stage4 = SaguaroFoot,
            orig1 = v.World.CreateObject("TreeTop", tree.Placement).At(new Vector3(0, 0, ReferenceTop)),
        });
        tree.Placement.MakeRoomForChildren(GenerateTree.StageDrops.Length); // the stages grow under it
        SceneryContent.AddBlobShadow(v, Vector3.Zero, 3.2f, 2.6f);
    }

    // ---------------------------------------------------------------- the desert tree

    /// <summary>A Joshua tree: a trunk with three branches that swing up and out, each tipped with a spiky tuft.</summary>
    public static void DesertTree(SceneObject v)
    {
        v.Add(new Shape(ShapeKind.Cylinder, Bark, new Vector3(0.55f, 3.4f, 0.55f)) { Offset = new Vector3(0, 1.7f, 0) });
        v.Add(new Shape(ShapeKind.Cylinder, BarkDark, new Vector3(0.8f, 0.4f, 0.8f)) { Offset = new Vector3(0, 0.2f, 0) });
        for (int i = 0; i < 3; i++)
        {
            var branch = v.World.CreateObject("Branch", v.Placement).At(new Vector3(0, 3.2f, 0));
            // Built pointing up and a little out; the branch swings from here into its own pose.
            branch.Placement.LocalRotation = Angles.FromEuler(-70, i * 120, 0);
            branch.Add(new Shape(ShapeKind.Capsule, BarkDark, new Vector3(0.3f, 1.5f, 0.3f)) { Offset = new Vector3(0, 0, 0.7f), Rotation = AlongZ });
            branch.Add(new Branch());
            var tuft = v.World.CreateObject("Leaves", branch.Placement).At(new Vector3(0, 0, 1.45f));
            tuft.Add(new Shape(ShapeKind.Sphere, Spines, new Vector3(0.75f, 0.7f, 0.75f)));
            tuft.Add(new Shape(ShapeKind.Cone, SpinesDark, new Vector3(0.45f, 0.8f, 0.45f)) { Offset = new Vector3(0, 0, 0.35f), Rotation = AlongZ });
            tuft.Add(new LeaveGen());
        }
        SceneryContent.AddBlobShadow(v, Vector3.Zero, 3.4f, 3f);
    }

    // ---------------------------------------------------------------- the windmill and the geyser

    /// <summary>A ranch windmill over a water tank; its wheel faces the road and turns.</summary>
    public static void Windmill(SceneObject v)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.7f : 0.7f, z = i < 2 ? -0.7f : 0.7f;
            v.Add(new Shape(ShapeKind.Box, Iron, new Vector3(0.14f, 7.2f, 0.14f))
            {
                Offset = new Vector3(x * 0.6f, 3.6f, z * 0.6f), Rotation = Angles.FromEuler(z * 5, 0, -x * 5),
            });
        }
        v.Add(new Shape(ShapeKind.Box, Board, new Vector3(1.2f, 0.15f, 1.2f)) { Offset = new Vector3(0, 7.1f, 0) });
        v.Add(new Shape(ShapeKind.Box, Iron, new Vector3(0.1f, 0.5f, 2.4f)) { Offset = new Vector3(0, 7.6f, -1.2f) });
        v.Add(new Shape(ShapeKind.Box, Blade, new Vector3(0.05f, 0.9f, 1.1f)) { Offset = new Vector3(0, 7.7f, -2.4f) });
        v.Add(new Shape(ShapeKind.Cylinder, Tank, new Vector3(2.4f, 1.6f, 2.4f)) { Offset = new Vector3(2.4f, 0.8f, 0) });
        v.Add(new Shape(ShapeKind.Cylinder, Water, new Vector3(2.2f, 0.05f, 2.2f)) { Offset = new Vector3(2.4f, 1.55f, 0) });
        var wheel = v.World.CreateObject("WindmillWheel", v.Placement).At(new Vector3(0, 7.6f, 0.35f));
        wheel.Placement.LocalRotation = AlongZ; // its own y is the axle, towards the road
        wheel.Add(new Shape(ShapeKind.Cylinder, Iron, new Vector3(0.35f, 0.3f, 0.35f)));
        const int blades = 8;
        for (int i = 0; i < blades; i++)
        {
            float a = i * 360f / blades, r = a * Angles.DegToRad;
            wheel.Add(new Shape(ShapeKind.Box, Blade, new Vector3(0.38f, 0.04f, 1.4f))
            {
                Offset = new Vector3(MathF.Sin(r) * 1.05f, 0, MathF.Cos(r) * 1.05f), Rotation = Angles.FromEuler(0, a, 12),
            });
        }
        wheel.Add(new LPA_Copper_Demo_Rotator());
        SceneryContent.AddBlobShadow(v, Vector3.Zero, 1.8f, 1.8f);
        SceneryContent.AddBlobShadow(v, new Vector3(2.4f, 0, 0), 2.8f, 2.8f);
    }

    /// <summary>A hot spring whose spout rises and falls: the column sinks below the floor at its lowest.</summary>
    public static void Geyser(SceneObject v)
    {
        v.Add(new Shape(ShapeKind.Cylinder, Water, new Vector3(3.6f, 0.12f, 3.6f)) { Offset = new Vector3(0, 0.06f, 0), Emissive = 0.2f, CastsShadow = false });
        v.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(1.4f, 0.7f, 1.1f)) { Offset = new Vector3(1.7f, 0.2f, 0.6f) });
        v.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(1.1f, 0.6f, 1.3f)) { Offset = new Vector3(-1.5f, 0.2f, -0.9f) });
        var spout = v.World.CreateObject("GeyserSpout", v.Placement).At(new Vector3(0, SpoutRest, 0));
        spout.Add(new Shape(ShapeKind.Cylinder, Spray, new Vector3(0.9f, SpoutHeight, 0.9f)) { Offset = new Vector3(0, SpoutHeight / 2, 0), Emissive = 0.25f });
        spout.Add(new Shape(ShapeKind.Sphere, Spray, new Vector3(1.8f, 1.4f, 1.8f)) { Offset = new Vector3(0, SpoutHeight, 0), Emissive = 0.25f });
        spout.Add(new ShakingScript());
    }

    /// <summary>The spout's column, metres, and where its foot rests below the floor (it bobs 10 m either way).</summary>
    const float SpoutHeight = 16f, SpoutRest = -12f;

    // ---------------------------------------------------------------- the candy stand on a ledge

    public static readonly Template CandyPiece = new("Candy", root =>
    {
        var sweet = root.World.CreateObject("Sweet", root.Placement).At(new Vector3(0, 0.65f, 0));
        sweet.Add(new Shape(ShapeKind.Cylinder, CandyRed, new Vector3(0.5f, 0.12f, 0.5f)) { Rotation = AlongZ, Emissive = 0.3f });
        sweet.Add(new Shape(ShapeKind.Cylinder, CandyWhite, new Vector3(0.3f, 0.14f, 0.3f)) { Rotation = AlongZ, Emissive = 0.3f });
        root.Add(new SphereVolume { Radius = 0.3f, Center = new Vector3(0, 0.65f, 0), IsTrigger = true });
        root.Add(new Candy());
    }) { Recycled = true };

    public static readonly Template StandCrate = new("StandCrate", root =>
    {
        root.Add(new Shape(ShapeKind.Box, Crate, new Vector3(0.6f, 0.6f, 0.6f)) { Offset = new Vector3(0, 0.3f, 0) });
        root.Add(new Shape(ShapeKind.Box, CrateEdge, new Vector3(0.64f, 0.08f, 0.64f)) { Offset = new Vector3(0, 0.58f, 0) });
    }) { Recycled = true };

    /// <summary>Metres between the stand's three points, along the ledge.</summary>
    public const float StandPointStep = 0.8f;

    /// <summary>A plank on two stones with three places on it: a crate now and then, candies on the others.</summary>
    public static void CandyStand(SceneObject v)
    {
        v.Add(new Shape(ShapeKind.Box, Board, new Vector3(2.2f, 0.1f, 0.7f)) { Offset = new Vector3(0, 0.3f, 0) });
        v.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(0.4f, 0.3f, 0.5f)) { Offset = new Vector3(-0.8f, 0.12f, 0) });
        v.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(0.4f, 0.3f, 0.5f)) { Offset = new Vector3(0.8f, 0.12f, 0) });
        var points = new SceneObject[3];
        for (int i = 0; i < points.Length; i++)
            points[i] = v.World.CreateObject("StuffSpawnPoint", v.Placement).At(new Vector3((i - 1) * StandPointStep, 0.35f, 0));
        v.Add(new StuffSpawner { StuffSpawnPoints = points, Bonus = [CandyPiece], Obstacles = [StandCrate], RandomX = false });
        SceneryContent.AddBlobShadow(v, Vector3.Zero, 2.4f, 0.9f);
        v.Placement.MakeRoomForChildren(points.Length); // at most one thing a point is dropped under it
    }
}
