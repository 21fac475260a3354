using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.RoadGeometry;

namespace Tarnwick.Game;

/// <summary>
/// The desert around the road: saguaros, rocks and buttes on the floor below each piece, and a ring of distant mesas
/// that keeps to the horizon. Looks only: nothing here has a volume.
/// </summary>
public static class SceneryContent
{
    static readonly Rgba Cactus = Rgba.Hex(0x4E7A3A), CactusDark = Rgba.Hex(0x3C6230), Rock = Rgba.Hex(0x9A8572),
        RockDark = Rgba.Hex(0x7C6A5A), Butte_ = Rgba.Hex(0xB0603A), Mesa = Rgba.Hex(0xC07A52), MesaTop = Rgba.Hex(0xA9683F);

    /// <summary>Distance of the skyline's mesas from the cowboy, metres: inside the fog's end, so they read as silhouettes.</summary>
    public const float SkylineRadius = 190f;
    const int SkylineMesas = 12;
    /// <summary>The sun's disc: metres away, radius in metres and degrees above the horizon.</summary>
    const float SunDistance = 480f, SunRadius = 16f, SunElevation = 5f;
    static readonly Rgba SunDisc = Rgba.Hex(0xFFF3C8), SunHalo = Rgba.Hex(0xFFE2A0, 0.35f);

    /// <summary>
    /// The floor dressing of one piece: slots on both sides of its mesa, each holding every kind of roadside thing
    /// that fits it (hidden); <see cref="RoadsideScenery"/> shows one or none per slot each time the piece is laid,
    /// from a stream of its own. The slots keep clear of every place another piece's road and mesa can stand while
    /// this one does: the previous junction (z below 0), this junction's exits (z past 40) and, on a dual piece, the
    /// right arm (z 10 to 20) and its junction (x past 24).
    /// </summary>
    public static void DressPiece(SceneObject piece, bool dual)
    {
        var s = piece.World.CreateObject(SceneryName, piece.Placement);
        s.Placement.LocalPosition = new Vector3(0, FloorHeight, 0);
        var dresser = s.AddComponent<RoadsideScenery>();
        var slots = new List<SceneObject>();
        var variants = new List<SceneObject>();
        var starts = new List<int>();
        var radii = new List<float>();
        var fitting = new List<RoadsideKind>();
        void Slot(float x, float z, float radius, SlotKind size = SlotKind.Floor, SceneObject? on = null)
        {
            var slot = s.World.CreateObject("RoadsideSlot", (on ?? s).Placement);
            slot.Placement.LocalPosition = new Vector3(x, 0, z);
            slots.Add(slot);
            starts.Add(variants.Count);
            // A few of the kinds that fit, a different few from slot to slot: the pieces vary, and each stays small.
            fitting.Clear();
            foreach (var kind in RoadsideKinds) if (kind.Radius <= radius && kind.Size == size) fitting.Add(kind);
            for (int n = 0; n < Math.Min(KindsPerSlot, fitting.Count); n++)
            {
                var kind = fitting[(slots.Count * 2 + n) % fitting.Count];
                var v = s.World.CreateObject(kind.Name, slot.Placement);
                // Facing the road: local +z of a variant points at the mesa.
                v.Placement.LocalRotation = Angles.Yaw(x < 0 ? 90 : -90);
                kind.Build(v);
                v.SetActive(false);
                variants.Add(v);
                radii.Add(kind.Radius);
            }
        }
        for (int side = -1; side <= 1; side += 2)
        {
            bool armSide = dual && side > 0;
            if (!armSide)
            {
                Slot(side * NearSlotX, 8, NearSlotRadius);
                Slot(side * NearSlotX, 20, NearSlotRadius);
                Slot(side * FarSlotX, 12, FarSlotRadius);
                Slot(side * FarSlotX, 27, FarSlotRadius);
            }
            else
            {
                Slot(side * NearSlotX, 4, ArmSlotRadius);
                Slot(side * 19, 30, 4f);
            }
            Slot(side * NearSlotX, 32, NearSlotRadius);
        }

        // The ledges at the road's height just outside the fences, with a small thing now and then.
        var ledge = piece.World.CreateObject("RoadsideLedge", piece.Placement);
        for (int side = -1; side <= 1; side += 2)
        {
            bool armSide = dual && side > 0;
            foreach (var (z0, z1) in armSide ? ArmSideLedges : Ledges)
            {
                ledge.Add(new Shape(ShapeKind.Box, LedgeRock, new Vector3(LedgeOuter - LedgeInner, 2.5f, z1 - z0))
                {
                    Offset = new Vector3(side * (LedgeInner + LedgeOuter) / 2, -0.35f - 1.25f, (z0 + z1) / 2),
                });
                for (float z = z0 + LedgeSlotStep / 2; z < z1; z += LedgeSlotStep)
                    Slot(side * LedgeSlotX, z, LedgeSlotRadius, SlotKind.Ledge, ledge);
            }
        }
        starts.Add(variants.Count);
        dresser.Slots = slots.ToArray();
        dresser.Variants = variants.ToArray();
        dresser.SlotStarts = starts.ToArray();
        dresser.Radii = radii.ToArray();
    }

    public const string SceneryName = "Scenery";
    /// <summary>Slot centres, metres from the road's centre line, and the radius what stands in them keeps within.</summary>
    public const float NearSlotX = 12f, NearSlotRadius = 4.5f, FarSlotX = 21f, FarSlotRadius = 5.5f;
    /// <summary>The ledges outside the fences: from and to, metres out from the centre line, and their lengths along
    /// the road (clear of both junctions and, on a dual piece's right, of the arm).</summary>
    public const float LedgeInner = 5.4f, LedgeOuter = 8.8f, LedgeSlotX = 7.2f, LedgeSlotRadius = 1.3f, LedgeSlotStep = 7.5f;
    static readonly (float, float)[] Ledges = [(1f, 39f)], ArmSideLedges = [(1f, 9f), (21f, 39f)];
    public enum SlotKind { Ledge, Floor }
    /// <summary>The slot by a dual piece's start, between the previous junction and the right arm.</summary>
    const float ArmSlotRadius = 3f;

    /// <summary>A kind of roadside thing: its builder, the radius it keeps within, and how often it is chosen.</summary>
    public sealed record RoadsideKind(string Name, float Radius, float Weight, Action<SceneObject> Build, SlotKind Size = SlotKind.Floor);

    /// <summary>Every kind of roadside thing, by weight; a slot shows nothing with weight <see cref="EmptyWeight"/>.</summary>
    public static readonly RoadsideKind[] RoadsideKinds =
    [
        new("Saguaro", 1.6f, 3f, v => Saguaro(v, Vector3.Zero, 5f)),
        new("TallSaguaro", 1.6f, 1.5f, v => Saguaro(v, Vector3.Zero, 7.5f)),
        new("Boulders", 3.2f, 2f, v => Boulders(v, Vector3.Zero, 2.4f)),
        new("Fence", 4.3f, 1.5f, Fence),
        new("TelegraphPoles", 4.3f, 1.2f, TelegraphPoles),
        new("Tumbleweed", Tumbleweed.Reach + 0.8f, 1.2f, BuildTumbleweed),
        new("TownFacade", 5.5f, 0.7f, Facade),
        new("Butte", 5.5f, 0.5f, v => Butte(v, 7, 12, 8)),
        new("GrowingSaguaro", 2.8f, 2f, GrowingScenery.GrowingSaguaro),
        new("DesertTree", 3.2f, 1.5f, GrowingScenery.DesertTree),
        new("Windmill", 3.8f, 0.8f, GrowingScenery.Windmill),
        new("Geyser", 2.6f, 0.5f, GrowingScenery.Geyser),
        new("LedgeCandyStand", 1.25f, 0.9f, GrowingScenery.CandyStand, SlotKind.Ledge),
        new("LedgeCactus", 1f, 1.2f, v => Saguaro(v, Vector3.Zero, 2.4f, 0.45f), SlotKind.Ledge),
        new("LedgeRock", 1.2f, 1f, v => Boulders(v, Vector3.Zero, 0.6f), SlotKind.Ledge),
        new("LedgePost", 0.6f, 0.8f, SignPost, SlotKind.Ledge),
        new("LedgeBarrel", 0.5f, 0.5f, Barrel, SlotKind.Ledge),
    ];
    public const float EmptyWeight = 1.5f;
    /// <summary>How many kinds each slot can show: every one is built into every copy of a piece, hidden.</summary>
    public const int KindsPerSlot = 3;

    static readonly Rgba Wood = Rgba.Hex(0x7A5230), WoodDark = Rgba.Hex(0x5E3D22), Weed = Rgba.Hex(0xA98A56), WeedDark = Rgba.Hex(0x8A6E42),
        Plank = Rgba.Hex(0xB08A5A), PlankDark = Rgba.Hex(0x8C6A44), Window = Rgba.Hex(0x3A2A1E), SignPaint = Rgba.Hex(0xE8D4A0),
        ShadowTint = Rgba.Hex(0x3A2414, 0.32f), LedgeRock = Rgba.Hex(0xA9603A);

    /// <summary>A soft dark disc on the ground: a child of its own, so the quality preset can leave it out.</summary>
    public static SceneObject AddBlobShadow(SceneObject on, Vector3 at, float width, float depth)
    {
        var o = on.World.CreateObject(BlobShadowName, on.Placement);
        o.Placement.LocalPosition = at + new Vector3(0, 0.04f, 0);
        o.Add(new Shape(ShapeKind.Cylinder, ShadowTint, new Vector3(width, 0.02f, depth)) { CastsShadow = false });
        return o;
    }

    /// <summary>The cowboy's shadow on the road: it stays on the ground under him and shrinks as he rises.</summary>
    public static GroundShadow BuildCowboyShadow(World w, PlayerMover2 runner)
    {
        var o = w.CreateObject(BlobShadowName);
        var shape = o.Add(new Shape(ShapeKind.Cylinder, ShadowTint, new Vector3(1.1f, 0.02f, 1.3f)) { CastsShadow = false });
        if (runner.Object.GetComponent<Rig>() is { } rig) rig.HasOwnShadow = true;
        return o.Add(new GroundShadow { Runner = runner, Disc = shape });
    }

    /// <summary>The name of every blob shadow's object.</summary>
    public const string BlobShadowName = "BlobShadow";

    static void Saguaro(SceneObject s, Vector3 at, float height, float girth = 0.8f)
    {
        float k = girth / 0.8f;
        s.Add(new Shape(ShapeKind.Capsule, Cactus, new Vector3(girth, height, girth)) { Offset = at + new Vector3(0, height / 2, 0) });
        s.Add(new Shape(ShapeKind.Capsule, CactusDark, new Vector3(0.5f * k, height * 0.35f, 0.5f * k)) { Offset = at + new Vector3(0.8f * k, height * 0.55f, 0) });
        s.Add(new Shape(ShapeKind.Capsule, CactusDark, new Vector3(0.45f * k, height * 0.3f, 0.45f * k)) { Offset = at + new Vector3(-0.75f * k, height * 0.7f, 0) });
        AddBlobShadow(s, at, 2.6f * k, 2.2f * k);
    }

    /// <summary>A weathered post with a board nailed across it.</summary>
    static void SignPost(SceneObject s)
    {
        s.Add(new Shape(ShapeKind.Box, WoodDark, new Vector3(0.2f, 1.8f, 0.2f)) { Offset = new Vector3(0, 0.9f, 0) });
        s.Add(new Shape(ShapeKind.Box, Plank, new Vector3(1f, 0.4f, 0.08f)) { Offset = new Vector3(0, 1.45f, 0.12f), Rotation = Angles.FromEuler(0, 0, 8) });
        AddBlobShadow(s, Vector3.Zero, 0.6f, 0.6f);
    }

    static void Barrel(SceneObject s)
    {
        s.Add(new Shape(ShapeKind.Cylinder, Wood, new Vector3(0.75f, 1f, 0.75f)) { Offset = new Vector3(0, 0.5f, 0) });
        s.Add(new Shape(ShapeKind.Cylinder, WoodDark, new Vector3(0.8f, 0.1f, 0.8f)) { Offset = new Vector3(0, 0.75f, 0) });
        AddBlobShadow(s, Vector3.Zero, 1.1f, 1.1f);
    }

    static void Boulders(SceneObject s, Vector3 at, float size)
    {
        s.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(size * 1.4f, size, size * 1.2f)) { Offset = at + new Vector3(0, size * 0.4f, 0) });
        s.Add(new Shape(ShapeKind.Sphere, RockDark, new Vector3(size * 0.8f, size * 0.6f, size * 0.9f)) { Offset = at + new Vector3(size, size * 0.25f, size * 0.5f) });
        AddBlobShadow(s, at + new Vector3(size * 0.3f, 0, 0.2f), size * 2.4f, size * 1.8f);
    }

    /// <summary>A length of ranch fence, 8 m along the road: five posts and two rails.</summary>
    static void Fence(SceneObject s)
    {
        for (int i = 0; i < 5; i++)
            s.Add(new Shape(ShapeKind.Box, WoodDark, new Vector3(0.25f, 1.6f, 0.25f)) { Offset = new Vector3(-4 + 2 * i, 0.8f, 0) });
        for (int r = 0; r < 2; r++)
            s.Add(new Shape(ShapeKind.Box, Wood, new Vector3(8.2f, 0.16f, 0.1f)) { Offset = new Vector3(0, 0.6f + 0.6f * r, 0.14f) });
    }

    /// <summary>Two telegraph poles with their crossbars and a sagging wire between.</summary>
    static void TelegraphPoles(SceneObject s)
    {
        for (int i = -1; i <= 1; i += 2)
        {
            s.Add(new Shape(ShapeKind.Cylinder, WoodDark, new Vector3(0.3f, 7f, 0.3f)) { Offset = new Vector3(i * 3.5f, 3.5f, 0) });
            s.Add(new Shape(ShapeKind.Box, Wood, new Vector3(0.15f, 0.15f, 1.8f)) { Offset = new Vector3(i * 3.5f, 6.6f, 0) });
            AddBlobShadow(s, new Vector3(i * 3.5f, 0, 0), 0.9f, 0.9f);
        }
        s.Add(new Shape(ShapeKind.Box, Window, new Vector3(7f, 0.05f, 0.05f)) { Offset = new Vector3(0, 6.3f, 0.8f) });
        s.Add(new Shape(ShapeKind.Box, Window, new Vector3(7f, 0.05f, 0.05f)) { Offset = new Vector3(0, 6.3f, -0.8f) });
    }

    static void BuildTumbleweed(SceneObject s)
    {
        var roll = s.World.CreateObject("TumbleweedRoll", s.Placement);
        var weed = s.World.CreateObject("TumbleweedBall", roll.Placement).At(new Vector3(0, 0.7f, 0));
        roll.Add(new Tumbleweed { Ball = weed });
        weed.Add(new Shape(ShapeKind.Sphere, Weed, new Vector3(1.4f)));
        weed.Add(new Shape(ShapeKind.Sphere, WeedDark, new Vector3(1.0f, 1.1f, 1.2f)) { Offset = new Vector3(0.3f, 0.1f, 0) });
        AddBlobShadow(roll, Vector3.Zero, 1.4f, 1.2f);
    }

    /// <summary>A false-fronted town building facing the road (local +z): porch, door, two windows and a sign.</summary>
    static void Facade(SceneObject s)
    {
        s.Add(new Shape(ShapeKind.Box, PlankDark, new Vector3(7f, 4.2f, 5f)) { Offset = new Vector3(0, 2.1f, -1f) });
        s.Add(new Shape(ShapeKind.Box, Plank, new Vector3(8f, 6.2f, 0.35f)) { Offset = new Vector3(0, 3.1f, 1.6f) });
        s.Add(new Shape(ShapeKind.Box, SignPaint, new Vector3(5f, 1f, 0.1f)) { Offset = new Vector3(0, 5.2f, 1.8f) });
        s.Add(new Shape(ShapeKind.Box, Window, new Vector3(1.3f, 2.2f, 0.1f)) { Offset = new Vector3(0, 1.1f, 1.8f) });
        s.Add(new Shape(ShapeKind.Box, Window, new Vector3(1.3f, 1.1f, 0.1f)) { Offset = new Vector3(-2.5f, 2f, 1.8f) });
        s.Add(new Shape(ShapeKind.Box, Window, new Vector3(1.3f, 1.1f, 0.1f)) { Offset = new Vector3(2.5f, 2f, 1.8f) });
        s.Add(new Shape(ShapeKind.Box, WoodDark, new Vector3(8.4f, 0.15f, 2f)) { Offset = new Vector3(0, 3.2f, 2.7f) });
        s.Add(new Shape(ShapeKind.Box, Wood, new Vector3(8f, 0.25f, 2f)) { Offset = new Vector3(0, 0.12f, 2.7f) });
        for (int i = -1; i <= 1; i += 2)
            s.Add(new Shape(ShapeKind.Box, WoodDark, new Vector3(0.18f, 3.1f, 0.18f)) { Offset = new Vector3(i * 3.9f, 1.6f, 3.55f) });
        AddBlobShadow(s, new Vector3(0, 0, 0.3f), 9f, 6.5f);
    }

    static void Butte(SceneObject s, float width, float height, float depth, float along = 0)
    {
        s.Add(new Shape(ShapeKind.Box, Butte_, new Vector3(width, height, depth)) { Offset = new Vector3(along, height / 2, 0) });
        s.Add(new Shape(ShapeKind.Box, MesaTop, new Vector3(width * 1.1f, 1.2f, depth * 1.1f)) { Offset = new Vector3(along, height + 0.4f, 0) });
    }

    /// <summary>The mesas on the horizon: a ring around the cowboy that moves with him, as far things seem to.</summary>
    public static void BuildSkyline(World w, SceneObject cowboy)
    {
        var ring = w.CreateObject("Skyline");
        for (int i = 0; i < SkylineMesas; i++)
        {
            float a = i * MathF.Tau / SkylineMesas + 0.3f * MathF.Sin(i * 2.1f);
            float r = SkylineRadius + 12 * MathF.Sin(i * 1.7f);
            float height = 45 + 18 * MathF.Sin(i * 2.9f + 1), width = 30 + 14 * MathF.Cos(i * 1.3f);
            var at = new Vector3(MathF.Sin(a) * r, FloorHeight + height / 2, MathF.Cos(a) * r);
            var turn = Angles.Yaw(a * Angles.RadToDeg);
            ring.Add(new Shape(ShapeKind.Box, Mesa, new Vector3(width, height, width * 0.6f)) { Offset = at, Rotation = turn, CastsShadow = false });
            ring.Add(new Shape(ShapeKind.Box, MesaTop, new Vector3(width * 1.08f, 2, width * 0.66f))
            {
                Offset = at + new Vector3(0, height / 2, 0), Rotation = turn, CastsShadow = false,
            });
        }
        // The sun low over the mesas ahead of the start, with a soft halo; self-lit, so the fog barely dims it.
        var sunAt = new Vector3(-0.2f, MathF.Tan(SunElevation * Angles.DegToRad), 1f) * SunDistance;
        ring.Add(new Shape(ShapeKind.Sphere, SunDisc, new Vector3(SunRadius * 2)) { Offset = sunAt, Emissive = 1f, CastsShadow = false });
        ring.Add(new Shape(ShapeKind.Sphere, SunHalo, new Vector3(SunRadius * 3.4f)) { Offset = sunAt * 1.02f, Emissive = 1f, CastsShadow = false });
        ring.Add(new SkylineFollower { Cowboy = cowboy });
    }
}

/// <summary>
/// Dresses a piece's floor each time it is laid: in every slot one kind of roadside thing, or none, turned and sized
/// a little, drawn from the scenery's own random stream (the road's stays as it was, so a seed lays the same road).
/// The road can fold back on itself, so whatever would stand on another standing piece's road or under its mesa is
/// put away: at the piece's first frame against the pieces already there, then against each piece laid after it.
/// </summary>
public sealed class RoadsideScenery : Behaviour
{
    /// <summary>Metres beyond a road's edge kept clear: its fences and the edge of its mesa.</summary>
    public const float RoadMargin = 0.8f;

    public SceneObject[] Slots = [];
    /// <summary>Every slot's kinds, slot after slot: slot i has those from SlotStarts[i] up to SlotStarts[i + 1].</summary>
    public SceneObject[] Variants = [];
    public int[] SlotStarts = [];
    /// <summary>The radius each kind keeps within around its slot, metres.</summary>
    public float[] Radii = [];
    int shown = -1;
    int checkedLaid = -1;
    readonly int[] shownVariant = new int[MaxSlots];
    const int MaxSlots = 32;

    protected override void Created()
    {
        var random = SceneryRandom.Of(World);
        checkedLaid = -1;
        shown = 0;
        for (int i = 0; i < Slots.Length && i < MaxSlots; i++)
        {
            shownVariant[i] = -1;
            int from = SlotStarts[i], to = SlotStarts[i + 1];
            float total = SceneryContent.EmptyWeight;
            for (int v = from; v < to; v++) total += WeightOf(Variants[v]);
            float pick = random.Range(0f, total);
            for (int v = from; v < to; v++)
            {
                pick -= WeightOf(Variants[v]);
                if (pick >= 0) continue;
                var chosen = Variants[v];
                chosen.SetActive(true);
                shownVariant[i] = v;
                shown++;
                var p = chosen.Placement;
                p.LocalRotation = p.LocalRotation * Angles.Yaw(random.Range(-12f, 12f) + (chosen.Name == "TownFacade" ? 0 : random.Range(0, 2) * 180));
                float k = random.Range(0.9f, 1.1f);
                p.LocalScale = new Vector3(k, random.Range(0.85f, 1.15f), k);
                break;
            }
        }
    }

    protected override void EveryFrame()
    {
        var log = TrackLog.Of(World);
        if (log.Laid == checkedLaid || shown == 0) return;
        checkedLaid = log.Laid;
        var own = Object.Parent;
        for (int i = 0; i < Slots.Length && i < MaxSlots; i++)
        {
            int v = shownVariant[i];
            if (v < 0) continue;
            var at = Slots[i].Placement.Position;
            float reach = Radii[v] * 1.1f + RoadMargin;
            foreach (var piece in log.Standing)
            {
                if (piece.Piece == own) continue;
                foreach (var ground in piece.Ground)
                {
                    float dx = MathF.Max(MathF.Max(ground.MinX - at.X, at.X - ground.MaxX), 0);
                    float dz = MathF.Max(MathF.Max(ground.MinZ - at.Z, at.Z - ground.MaxZ), 0);
                    if (dx * dx + dz * dz >= reach * reach) continue;
                    Variants[v].SetActive(false);
                    shownVariant[i] = -1;
                    shown--;
                    goto nextSlot;
                }
            }
            nextSlot:;
        }
    }

    static float WeightOf(SceneObject variant)
    {
        foreach (var kind in SceneryContent.RoadsideKinds) if (kind.Name == variant.Name) return kind.Weight;
        return 0;
    }
}

/// <summary>The scenery's random stream, seeded from the world's seed; nothing else draws from it.</summary>
public sealed class SceneryRandom
{
    GameRandom? random;
    public static GameRandom Of(World w) => w.Statics<SceneryRandom>().random ??= new GameRandom(w.Seed ^ 0x5CE2E);
}

/// <summary>A tumbleweed rolling back and forth across its slot in the wind.</summary>
public sealed class Tumbleweed : Behaviour
{
    /// <summary>Metres it rolls either side of its slot, and its speed in metres a second.</summary>
    public const float Reach = 2.5f, Speed = 1.6f;
    const float Radius = 0.7f;
    public SceneObject? Ball;

    protected override void EveryFrame()
    {
        var slot = Placement.Parent?.Position ?? Vector3.Zero;
        float t = Time.Now * Speed / Reach + slot.X * 0.1f + slot.Z * 0.07f;
        float along = Reach * MathF.Sin(t);
        Placement.LocalPosition = new Vector3(along, 0, 0);
        if (Ball == null) return;
        Ball.Placement.LocalPosition = new Vector3(0, Radius + 0.25f * MathF.Abs(MathF.Sin(t * 5)), 0);
        Ball.Placement.LocalRotation = Angles.FromEuler(0, 0, -along / Radius * Angles.RadToDeg);
    }
}

/// <summary>Keeps its object under the cowboy's x and z every frame (the skyline).</summary>
public sealed class SkylineFollower : Behaviour
{
    public SceneObject? Cowboy;

    protected override void EveryFrame()
    {
        if (Cowboy == null) return;
        var c = Cowboy.Placement.Position;
        Placement.Position = new Vector3(c.X, Placement.Position.Y, c.Z);
    }
}

/// <summary>
/// Keeps a blob shadow on the road under the runner (the road's top is at height 0): smaller and fainter the higher
/// he is, gone while he drops into a gap.
/// </summary>
public sealed class GroundShadow : Behaviour
{
    /// <summary>Metres above his running height at which the shadow is at its smallest.</summary>
    public const float FullLift = 3f, SmallestShare = 0.45f, GroundLift = 0.03f;
    public PlayerMover2? Runner;
    public Shape? Disc;

    protected override void AfterFrame()
    {
        if (Runner == null || Disc == null) return;
        var at = Runner.Placement.Position;
        float lift = at.Y - Runner.yPositionDefault;
        Disc.Enabled = lift > -0.5f;
        float k = 1f - (1f - SmallestShare) * Math.Clamp(lift / FullLift, 0f, 1f);
        Placement.Position = new Vector3(at.X, GroundLift, at.Z);
        Placement.Rotation = Runner.Placement.Rotation;
        Placement.LocalScale = new Vector3(k, 1, k);
    }
}
