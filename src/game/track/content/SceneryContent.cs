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
        RockDark = Rgba.Hex(0x7C6A5A), Butte = Rgba.Hex(0xB0603A), Mesa = Rgba.Hex(0xC07A52), MesaTop = Rgba.Hex(0xA9683F);

    /// <summary>Distance of the skyline's mesas from the cowboy, metres: inside the fog's end, so they read as silhouettes.</summary>
    public const float SkylineRadius = 190f;
    const int SkylineMesas = 12;
    /// <summary>The sun's disc: metres away, radius in metres and degrees above the horizon.</summary>
    const float SunDistance = 480f, SunRadius = 16f, SunElevation = 5f;
    static readonly Rgba SunDisc = Rgba.Hex(0xFFF3C8), SunHalo = Rgba.Hex(0xFFE2A0, 0.35f);

    /// <summary>The floor dressing of one piece: a few plants and rocks on each side of its mesa, turned per piece.</summary>
    public static void DressPiece(SceneObject piece, bool dual)
    {
        float middle = dual ? (StemLength + Junction) / 2 : Length / 2;
        var s = piece.World.CreateObject("Scenery", piece.Placement);
        s.Placement.LocalPosition = new Vector3(0, FloorHeight, middle);
        Saguaro(s, new Vector3(-14, 0, -12), 7f);
        Saguaro(s, new Vector3(17, 0, 8), 5.5f);
        Saguaro(s, new Vector3(-22, 0, 15), 4.5f);
        Boulders(s, new Vector3(12, 0, -16), 3f);
        Boulders(s, new Vector3(-11, 0, 6), 2.2f);
        s.Add(new Shape(ShapeKind.Box, Butte, new Vector3(9, 14, 11)) { Offset = new Vector3(28, 7, -4) });
        s.Add(new Shape(ShapeKind.Box, MesaTop, new Vector3(10, 1.2f, 12)) { Offset = new Vector3(28, 14.4f, -4) });
        s.AddComponent<SceneryVariation>();
    }

    static void Saguaro(SceneObject s, Vector3 at, float height)
    {
        s.Add(new Shape(ShapeKind.Capsule, Cactus, new Vector3(0.8f, height, 0.8f)) { Offset = at + new Vector3(0, height / 2, 0) });
        s.Add(new Shape(ShapeKind.Capsule, CactusDark, new Vector3(0.5f, height * 0.35f, 0.5f)) { Offset = at + new Vector3(0.8f, height * 0.55f, 0) });
        s.Add(new Shape(ShapeKind.Capsule, CactusDark, new Vector3(0.45f, height * 0.3f, 0.45f)) { Offset = at + new Vector3(-0.75f, height * 0.7f, 0) });
    }

    static void Boulders(SceneObject s, Vector3 at, float size)
    {
        s.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(size * 1.4f, size, size * 1.2f)) { Offset = at + new Vector3(0, size * 0.4f, 0) });
        s.Add(new Shape(ShapeKind.Sphere, RockDark, new Vector3(size * 0.8f, size * 0.6f, size * 0.9f)) { Offset = at + new Vector3(size, size * 0.25f, size * 0.5f) });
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

/// <summary>Turns a piece's floor dressing by a hash of where the piece stands, so neighbours differ.</summary>
public sealed class SceneryVariation : Behaviour
{
    protected override void Created()
    {
        var p = Placement.Position;
        uint h = (uint)(int)MathF.Round(p.X) * 73856093u ^ (uint)(int)MathF.Round(p.Z) * 19349663u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        Placement.LocalRotation = Angles.Yaw((h & 1) != 0 ? 180 : 0);
        Placement.LocalScale = new Vector3(0.85f + (h >> 8 & 0xFF) / 255f * 0.3f, 1, 1);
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
