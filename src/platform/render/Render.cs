using System.Numerics;

namespace Tarnwick.Platform;

public enum ShapeKind : byte { Box, Cylinder, Sphere, Capsule, Cone, Plane }

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);
    public Rgba WithAlpha(float a) => new(R, G, B, a);
    public Rgba Scaled(float k) => new(R * k, G * k, B * k, A);
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Rgba White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
}

/// <summary>
/// Something the host draws: a unit shape (box 1×1×1, cylinder/cone/capsule 1 wide and 1 tall, sphere of
/// diameter 1, plane 1×1 facing up) centred on the object, sized by <see cref="Size"/> and the object's scale.
/// </summary>
public sealed class Shape : Component
{
    public ShapeKind Kind;
    public Rgba Color = Rgba.White;
    /// <summary>Light of its own, 0 none to 1 fully self-lit (pickups glow); at 1 the fog does not dim it either (the sun).</summary>
    public float Emissive;
    public Vector3 Size = Vector3.One;
    public Vector3 Offset;
    /// <summary>Local rotation of the shape relative to its object.</summary>
    public Quaternion Rotation = Quaternion.Identity;
    public bool CastsShadow = true;

    /// <summary>The model matrix before the latest tick, and that tick's number: a host drawing between ticks blends
    /// from it (<see cref="DrawBlend"/>). A copy handed out again keeps an old number, so it is drawn where it is.</summary>
    [EngineState] public Matrix4x4 PreviousMatrix;
    [EngineState] public long PreviousTick = -1;

    public Shape() { }
    public Shape(ShapeKind kind, Rgba color, Vector3 size) { Kind = kind; Color = color; Size = size; }

    /// <summary>The model matrix: shape offset and size inside the object's placement.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var p = Placement;
            var local = Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
            return local * PlacementMatrix(p);
        }
    }

    public static Matrix4x4 PlacementMatrix(Placement p)
    {
        var m = Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return p.Parent == null ? m : m * PlacementMatrix(p.Parent);
    }
}

/// <summary>The scene's view. The host draws from the first shown camera.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 600f;
    /// <summary>Where the camera stood before the latest tick (see <see cref="Shape.PreviousMatrix"/>).</summary>
    [EngineState] public Vector3 PreviousPosition;
    [EngineState] public Quaternion PreviousRotation = Quaternion.Identity;
    [EngineState] public long PreviousTick = -1;
}

/// <summary>
/// Drawing between two ticks of the world: before each tick the host records where every shown shape and camera
/// stands, and draws each one that far along from there to where it stands now. Something that moved further in one
/// tick than anything in the game runs (a copy placed anew, a revival) is drawn where it is, never smeared.
/// </summary>
public static class DrawBlend
{
    /// <summary>Metres in one tick beyond which a move is a jump, not a motion (a bullet covers under one).</summary>
    public const float JumpMetres = 4f;

    /// <summary>Call before running tick number <paramref name="tick"/>.</summary>
    public static void Record(World world, long tick)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is Shape s) { s.PreviousMatrix = s.WorldMatrix; s.PreviousTick = tick; }
                else if (comps[j] is Camera c)
                {
                    var p = c.Placement;
                    c.PreviousPosition = p.Position; c.PreviousRotation = p.Rotation; c.PreviousTick = tick;
                }
            }
        }
    }

    /// <summary>The shape's model matrix <paramref name="blend"/> of the way from before tick <paramref name="tick"/> to now.</summary>
    public static Matrix4x4 Matrix(Shape s, long tick, float blend)
    {
        var now = s.WorldMatrix;
        if (s.PreviousTick != tick || blend >= 1f) return now;
        var from = s.PreviousMatrix;
        if (Vector3.DistanceSquared(from.Translation, now.Translation) > JumpMetres * JumpMetres) return now;
        return Matrix4x4.Lerp(from, now, blend);
    }

    public static (Vector3 position, Quaternion rotation) View(Camera c, long tick, float blend)
    {
        var p = c.Placement;
        var position = p.Position; var rotation = p.Rotation;
        if (c.PreviousTick != tick || blend >= 1f) return (position, rotation);
        if (Vector3.DistanceSquared(c.PreviousPosition, position) > JumpMetres * JumpMetres) return (position, rotation);
        return (Vector3.Lerp(c.PreviousPosition, position, blend), Quaternion.Slerp(c.PreviousRotation, rotation, blend));
    }
}

/// <summary>Light, sky and fog of a scene; the host reads the first shown one.</summary>
public sealed class Lighting : Component
{
    /// <summary>Direction the sunlight travels (world).</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.6f, 0.7f));
    public Rgba SunColor = new(1f, 0.9f, 0.75f);
    public Rgba Ambient = new(0.45f, 0.4f, 0.38f);
    public Rgba SkyTop = Rgba.Hex(0x6FA3D8);
    public Rgba SkyHorizon = Rgba.Hex(0xF2C38B);
    public Rgba FogColor = Rgba.Hex(0xE8C39A);
    public float FogStart = 60f;
    public float FogEnd = 220f;
}
