using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A physics volume on an object. Triggers report entry and exit; solid volumes block movers and report contacts
/// when one side has a <see cref="Body"/> or <see cref="CharacterMover"/>. Sizes are in the object's local frame
/// and follow its world scale.
/// </summary>
public abstract class Volume : Component
{
    public Vector3 Center;
    /// <summary>Slot in the physics world while live, else -1.</summary>
    [EngineState] internal int physicsId = -1;
    /// <summary>Set on the capsule that stands in for a <see cref="CharacterMover"/> with no volume of its own.</summary>
    internal CharacterMover? moverOf;

    /// <summary>Triggers report entry and exit and never block; the change is seen at the next physics step.</summary>
    public bool IsTrigger { get; set; }

    protected internal override void OnLiveChanged(bool live)
    {
        if (owner == null) return;
        if (live) World.Physics.Add(this);
        else World.Physics.Drop(this);
    }

    /// <summary>World-space centre.</summary>
    public Vector3 WorldCenter => Placement.TransformPoint(Center);
}

public sealed class BoxVolume : Volume
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereVolume : Volume
{
    public float Radius = 0.5f;
}

public sealed class CapsuleVolume : Volume
{
    public float Radius = 0.5f;
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction = 1;
}

/// <summary>A moving body: velocity, drag, gravity, forces; kinematic bodies are moved by code only.</summary>
public sealed class Body : Component
{
    public bool IsKinematic;
    public bool UseGravity = true;
    bool detectCollisions = true;

    /// <summary>Off: the body's volumes take part in no overlap, trigger or solid, and end theirs without a report.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            if (physicsIndex >= 0) World.Physics.Relink(this);
        }
    }
    public Vector3 Velocity;
    public float Drag;
    public float Mass = 1f;
    internal Vector3 force;
    [EngineState] internal int physicsIndex = -1;

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Impulse: Velocity += f / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: Velocity += f; break;
            case ForceMode.Acceleration: force += f * Mass; break;
        }
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (owner == null) return;
        if (live) World.Physics.AddBody(this); else World.Physics.DropBody(this);
    }
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

[Flags]
public enum MoveHits { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A capsule that moves by request and slides along solid volumes (triggers do not block it). Its volume also takes
/// part in trigger detection like any other.
/// </summary>
public sealed class CharacterMover : Component
{
    public float Radius = 0.4f;
    public float Height = 1.8f;
    public Vector3 Center = new(0, 0.9f, 0);
    public float StepOffset = 0.3f;
    public float SkinWidth = 0.01f;
    public bool IsGrounded { get; internal set; }
    public MoveHits LastHits { get; internal set; }
    public Volume? LastHit { get; internal set; }
    [EngineState] internal int physicsIndex = -1;
    /// <summary>The capsule this mover takes part in overlaps with when its object has no volume of its own.</summary>
    [EngineState] internal CapsuleVolume? proxy;

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what is solid.</summary>
    public MoveHits Move(Vector3 motion) => World.Physics.MoveCharacter(this, motion);

    protected internal override void OnLiveChanged(bool live)
    {
        if (owner == null) return;
        if (live) World.Physics.AddMover(this); else World.Physics.DropMover(this);
    }
}

public struct RayHit
{
    public Volume Volume;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly SceneObject Object => Volume.Object;
}
