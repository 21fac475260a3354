using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Where an object is: local position, rotation and scale relative to its parent, and the world values derived from
/// them. Axes: +x right, +y up, +z forward; angles in degrees as an engine reports them (0 up to, not including, 360).
/// </summary>
public sealed class Placement
{
    readonly SceneObject owner;
    Placement? parent;
    List<Placement>? kids;
    // Most objects are leaves (parts, points, markers): their list is made with their first child. Readers get a
    // shared empty list, which nothing adds to (only SetParent adds, and it makes the list first).
    static readonly List<Placement> NoChildren = new(0);
    internal List<Placement> children => kids ?? NoChildren;

    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 LocalScale = Vector3.One;

    internal Placement(SceneObject owner) { this.owner = owner; }

    public SceneObject Object => owner;
    public Placement? Parent => parent;
    public IReadOnlyList<Placement> Children => children;
    public int ChildCount => children.Count;
    public Placement Child(int i) => children[i];

    // A recycled copy's links as built; the world re-registers the objects afterwards.
    internal void RestoreLinks(Placement? builtParent) => parent = builtParent;
    internal void ClearChildren() => kids?.Clear();
    internal void AddChildLink(Placement child) => (kids ??= new List<Placement>(4)).Add(child);

    /// <summary>
    /// Makes room for <paramref name="more"/> children beyond those it has, for a builder whose object gains
    /// children in play (a holder of placements, a plant's stages): the list is sized with the copy, not grown then.
    /// </summary>
    public void MakeRoomForChildren(int more)
    {
        int room = children.Count + more;
        if (kids == null) kids = new List<Placement>(Math.Max(room, 4));
        else kids.EnsureCapacity(room);
    }

    /// <summary>Re-parents; world placement is kept when <paramref name="keepWorld"/> is set.</summary>
    public void SetParent(Placement? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{owner.Name}' cannot become its own descendant.");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        parent?.kids?.Remove(this);
        parent = newParent;
        if (newParent != null) (newParent.kids ??= new List<Placement>(4)).Add(this);
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            if (newParent != null)
            {
                var ps = newParent.LossyScale;
                LocalScale = new Vector3(Safe(ws.X, ps.X), Safe(ws.Y, ps.Y), Safe(ws.Z, ps.Z));
            }
            else LocalScale = ws;
        }
        owner.ParentChanged();
        static float Safe(float a, float b) => b == 0 ? a : a / b;
    }

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalPosition + Vector3.Transform(local * LocalScale, LocalRotation);
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation));
        return new Vector3(Div(p.X, LocalScale.X), Div(p.Y, LocalScale.Y), Div(p.Z, LocalScale.Z));
        static float Div(float a, float b) => b == 0 ? 0 : a / b;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World angles in degrees (pitch about x, yaw about y, roll about z), each 0 up to 360.</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(LocalRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public float Yaw => EulerAngles.Y;

    /// <summary>Moves in the object's own axes (or world axes).</summary>
    public void Translate(Vector3 delta, bool selfSpace = true) => Position += selfSpace ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * Angles.FromEuler(eulerDegrees));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void LookAt(Vector3 target)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * Angles.RadToDeg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Angles.RadToDeg;
        Rotation = Angles.FromEuler(new Vector3(pitch, yaw, 0));
    }

    /// <summary>Finds a descendant by name, with '/' separating levels. Allocates nothing: game code calls it at use.</summary>
    public Placement? Find(string path)
    {
        Placement cur = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Placement? next = null;
            foreach (var c in cur.children)
                if (part.SequenceEqual(c.owner.Name)) { next = c; break; }
            if (next == null) return null;
            cur = next;
            if (slash < 0) return cur;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Placement other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }
}

/// <summary>Conversions between quaternions and the engine's degree angles (rotation order: roll, then pitch, then yaw).</summary>
public static class Angles
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 deg) => FromEuler(deg.X, deg.Y, deg.Z);

    public static Quaternion FromEuler(float pitch, float yaw, float roll) =>
        // Turning about y alone (spinning pickups, the runner's heading) is most of it; the result is the same.
        pitch == 0 && roll == 0 ? Yaw(yaw) :
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * DegToRad);

    public static Quaternion Yaw(float yawDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * DegToRad);

    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: fold the roll into the yaw.
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0;
        }
        return new Vector3(Wrap(pitch * RadToDeg), Wrap(yaw * RadToDeg), Wrap(roll * RadToDeg));
    }

    /// <summary>Degrees into 0 up to, not including, 360; values a hair under 360 from rounding stay as they are.</summary>
    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 360f) deg = 0;
        return deg;
    }
}
