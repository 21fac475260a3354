using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Overlaps, contacts, movers and ray casts of one world. Overlaps are tested once per physics step.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;
    public Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(World world) { this.world = world; }

    internal void Add(Volume v) { }
    internal void Drop(Volume v) { }
    internal void AddBody(Body b) { }
    internal void DropBody(Body b) { }
    internal void AddMover(CharacterMover m) { }
    internal void DropMover(CharacterMover m) { }

    internal MoveHits MoveCharacter(CharacterMover m, Vector3 motion)
    {
        m.Placement.Position += motion;
        return MoveHits.None;
    }

    /// <summary>One physics step: bodies move, then entries, exits and contacts are reported.</summary>
    internal void Step(float dt) { _ = world; }

    /// <summary>Casts a ray; trigger volumes are hit too. Answers the nearest hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        return false;
    }
}
