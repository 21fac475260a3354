using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Questions game code asks at any time: ray casts, sphere overlaps and character moves. They look volumes up in the
/// grid of the last step but test each against where it is now, so a volume moved by code since the step is seen
/// where it is (as long as it has not left its cells).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Slides of one character move: enough to settle into a corner of floor and wall.</summary>
    const int MaxSlides = 4;
    /// <summary>A character move is tested at steps of this fraction of its radius, then refined by halving.</summary>
    const float MoveSampleFraction = 0.5f;
    const int MaxMoveSamples = 64;
    const int MoveRefinements = 10;
    /// <summary>Hits whose normal points up at least this much (cosine, about 45°) are ground; down as much, ceiling.</summary>
    const float GroundCosine = 0.7f;
    /// <summary>A move this close to parallel to the surface it touches (cosine) grazes it rather than running into it.</summary>
    const float GrazeCosine = 1e-4f;

    /// <summary>Casts a ray; trigger volumes are hit too. Answers the nearest hit. A volume the ray starts inside is not hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = direction / len;

        var ray = new RayVisitor { Physics = this, Origin = origin, Dir = dir, Best = maxDistance, Hit = -1 };
        NewQuery();
        for (int k = 0; k < oversizedCount; k++) ray.Test(oversized[k]);
        for (int k = 0; k < freshCount; k++) ray.Test(fresh[k]);
        // A long ray over a sparse world: testing every volume is cheaper than walking the empty cells.
        float cellsCrossed = (MathF.Abs(dir.X) + MathF.Abs(dir.Z)) * MathF.Min(maxDistance, 1e9f) / Grid.CellSize + 2;
        if (cellsCrossed > liveCount)
            for (int k = 0; k < liveCount; k++) ray.Test(live[k]);
        else grid.WalkRay(origin, dir, maxDistance, ref ray);

        if (ray.Hit < 0) return false;
        hit = new RayHit { Volume = slots[ray.Hit].Volume!, Distance = ray.Best, Point = origin + dir * ray.Best, Normal = ray.Normal };
        return true;
    }

    struct RayVisitor : ICellVisitor
    {
        public PhysicsWorld Physics;
        public Vector3 Origin, Dir, Normal;
        public float Best;
        public int Hit;

        public void Test(int slot)
        {
            var p = Physics;
            if (p.seen[slot] == p.queryStamp) return;
            p.seen[slot] = p.queryStamp;
            var v = p.slots[slot].Volume;
            if (v == null) return;
            ComputeShape(v, out var shape);
            if (Geometry.Ray(shape, Origin, Dir, Best, out float t, out var n) && (Hit < 0 || t < Best))
            {
                Best = t; Hit = slot; Normal = n;
            }
        }

        public bool Visit(Grid.Cell cell, float enteredAt)
        {
            // A hit nearer than the best so far lies in a cell the ray enters before it.
            if (Hit >= 0 && enteredAt > Best) return false;
            for (int n = 0; n < cell.Count; n++) Test(cell.Items[n]);
            return true;
        }
    }

    /// <summary>Adds to <paramref name="into"/> every live volume (triggers too) that meets the sphere; answers how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Volume> into)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z + radius)) return 0;
        var probe = WorldShape.Round(center, center, radius);
        var box = probe.Bounds();
        int found = 0;
        NewQuery();
        for (int k = 0; k < oversizedCount; k++) found += OverlapTest(oversized[k], probe, box, into);
        for (int k = 0; k < freshCount; k++) found += OverlapTest(fresh[k], probe, box, into);
        Grid.Range(box, out int x0, out int z0, out int x1, out int z1);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > liveCount)
            for (int k = 0; k < liveCount; k++) found += OverlapTest(live[k], probe, box, into);
        else
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = grid.Get(x, z);
                    if (cell == null) continue;
                    for (int n = 0; n < cell.Count; n++) found += OverlapTest(cell.Items[n], probe, box, into);
                }
        return found;
    }

    int OverlapTest(int slot, in WorldShape probe, in Aabb box, List<Volume> into)
    {
        if (seen[slot] == queryStamp) return 0;
        seen[slot] = queryStamp;
        var v = slots[slot].Volume;
        if (v == null) return 0;
        ComputeShape(v, out var shape);
        if (!shape.Bounds().Overlaps(box) || !Geometry.Overlap(probe, shape)) return 0;
        into.Add(v);
        return 1;
    }

    void NewQuery()
    {
        if (++queryStamp == 0) { Array.Clear(seen); queryStamp = 1; }
    }

    // ---------------------------------------------------------------- character moves

    // Solids near the move being made, with their shapes now. Reused: a move allocates nothing.
    WorldShape[] moveShapes = new WorldShape[32];
    Volume[] moveVolumes = new Volume[32];
    int moveCount;

    internal MoveHits MoveCharacter(CharacterMover m, Vector3 motion)
    {
        var pl = m.Placement;
        if (!m.Live || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            // A hidden mover is not in the world: it goes where it is told and touches nothing.
            if (float.IsFinite(motion.X + motion.Y + motion.Z)) pl.Position += motion;
            m.IsGrounded = false; m.LastHits = MoveHits.None; m.LastHit = null;
            return MoveHits.None;
        }

        WorldTransform(pl, out var pos, out var rot, out var scale);
        var abs = Vector3.Abs(scale);
        float r = MathF.Abs(m.Radius) * MathF.Max(abs.X, abs.Z);
        float half = MathF.Max(0f, MathF.Abs(m.Height) * abs.Y * 0.5f - r);
        var centre = pos + Vector3.Transform(m.Center * scale, rot);
        var up = new Vector3(0, half, 0);
        float skin = MathF.Max(m.SkinWidth, 1e-4f);

        var capsule = WorldShape.Round(centre - up, centre + up, r);
        var reach = capsule.Bounds().Union(capsule.Bounds().Moved(motion)).Grown(motion.Length() + skin);
        GatherSolids(reach, m.owner!);

        var hits = MoveHits.None;
        Volume? lastHit = null;
        var at = centre;
        var remaining = motion;
        for (int slide = 0; slide < MaxSlides && remaining.LengthSquared() > 1e-12f; slide++)
        {
            float len = remaining.Length();
            int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * MoveSampleFraction, 1e-3f)), 1, MaxMoveSamples);
            float free = 0, blocked = -1;
            int by = -1;
            for (int k = 1; k <= n; k++)
            {
                float t = (float)k / n;
                by = Blocking(at + remaining * t, up, r, skin, remaining, out _);
                if (by >= 0) { blocked = t; break; }
                free = t;
            }
            if (blocked < 0) { at += remaining; break; }
            for (int k = 0; k < MoveRefinements; k++)
            {
                float mid = (free + blocked) * 0.5f;
                int b = Blocking(at + remaining * mid, up, r, skin, remaining, out _);
                if (b >= 0) { blocked = mid; by = b; } else free = mid;
            }
            at += remaining * free;
            Blocking(at + remaining * blocked, up, r, skin, remaining, out var normal);
            if (normal == Vector3.Zero) normal = -Vector3.Normalize(remaining);
            hits |= normal.Y >= GroundCosine ? MoveHits.Below : normal.Y <= -GroundCosine ? MoveHits.Above : MoveHits.Sides;
            lastHit = moveVolumes[by];
            // Slide: keep what is left of the move along the surface.
            remaining *= 1f - free;
            float into = Vector3.Dot(remaining, normal);
            if (into < 0) remaining -= normal * into;
        }

        pl.Position = pos + (at - centre);
        Array.Clear(moveVolumes, 0, moveCount); // hold no removed volume alive until the next move
        m.IsGrounded = (hits & MoveHits.Below) != 0;
        m.LastHits = hits;
        m.LastHit = lastHit;
        return hits;
    }

    /// <summary>
    /// The first gathered solid that a capsule at <paramref name="c"/> is within skin of while moving towards it, or −1.
    /// Moving away from or along something already touched never blocks, so a mover resting on the ground slides on it.
    /// </summary>
    int Blocking(Vector3 c, Vector3 up, float r, float skin, Vector3 motion, out Vector3 normal)
    {
        normal = Vector3.Zero;
        Vector3 p0 = c - up, p1 = c + up;
        for (int i = 0; i < moveCount; i++)
        {
            ref var s = ref moveShapes[i];
            float d2; Vector3 onCapsule, onOther; float reach = r + skin;
            if (s.Kind == WorldShapeKind.Box) d2 = Geometry.SegmentBox(s, p0, p1, out onCapsule, out onOther);
            else { d2 = Geometry.SegmentSegment(p0, p1, s.P0, s.P1, out onCapsule, out onOther); reach += s.Radius; }
            if (d2 >= reach * reach || d2 < 1e-12f) continue; // apart, or too deep in to tell which way is out
            var n = (onCapsule - onOther) / MathF.Sqrt(d2);
            // Moving along a surface it rests on (along a floor) is not into it, whatever the rounding of the normal.
            if (Vector3.Dot(n, motion) >= -GrazeCosine * motion.Length()) continue;
            normal = n;
            return i;
        }
        return -1;
    }

    void GatherSolids(in Aabb reach, SceneObject self)
    {
        moveCount = 0;
        NewQuery();
        for (int k = 0; k < oversizedCount; k++) GatherSolid(oversized[k], reach, self);
        for (int k = 0; k < freshCount; k++) GatherSolid(fresh[k], reach, self);
        Grid.Range(reach, out int x0, out int z0, out int x1, out int z1);
        if (((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > liveCount)
            for (int k = 0; k < liveCount; k++) GatherSolid(live[k], reach, self);
        else
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    var cell = grid.Get(x, z);
                    if (cell == null) continue;
                    for (int n = 0; n < cell.Count; n++) GatherSolid(cell.Items[n], reach, self);
                }
    }

    void GatherSolid(int slot, in Aabb reach, SceneObject self)
    {
        if (seen[slot] == queryStamp) return;
        seen[slot] = queryStamp;
        ref var s = ref slots[slot];
        var v = s.Volume;
        if (v == null || v.IsTrigger || v.owner == self) return;
        ComputeShape(v, out var shape);
        if (!shape.Bounds().Overlaps(reach)) return;
        if (moveCount == moveShapes.Length)
        {
            Array.Resize(ref moveShapes, moveCount * 2);
            Array.Resize(ref moveVolumes, moveCount * 2);
        }
        moveShapes[moveCount] = shape;
        moveVolumes[moveCount++] = v;
    }
}
