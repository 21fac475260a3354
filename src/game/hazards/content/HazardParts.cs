using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Small builders shared by the obstacle and bandit templates: one drawn part per call.</summary>
internal static class HazardParts
{
    /// <summary>A child object carrying one shape, at a local position (and rotation of the shape).</summary>
    public static SceneObject Part(SceneObject parent, string name, ShapeKind kind, uint color, Vector3 size, Vector3 at,
        Quaternion? shapeRotation = null, float emissive = 0)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Placement.LocalPosition = at;
        o.Add(new Shape(kind, Rgba.Hex(color), size) { Rotation = shapeRotation ?? Quaternion.Identity, Emissive = emissive });
        return o;
    }

    /// <summary>
    /// One more drawn part on an object that already exists, at a local offset: looks that nothing finds, moves or
    /// hits need no object of their own (every object is made, indexed and torn down with each copy).
    /// </summary>
    public static Shape Dress(SceneObject on, ShapeKind kind, uint color, Vector3 size, Vector3 at,
        Quaternion? shapeRotation = null, float emissive = 0) =>
        on.Add(new Shape(kind, Rgba.Hex(color), size) { Offset = at, Rotation = shapeRotation ?? Quaternion.Identity, Emissive = emissive });

    /// <summary>An empty pivot (a joint the poser turns), with no shape of its own.</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Placement.LocalPosition = at;
        return o;
    }

    public static BoxVolume TriggerBox(SceneObject on, Vector3 size, Vector3 center) =>
        on.Add(new BoxVolume { Size = size, Center = center, IsTrigger = true });

    /// <summary>Lays a unit cylinder (axis y) along x.</summary>
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
    /// <summary>Lays a unit cylinder (axis y) along z.</summary>
    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
}
