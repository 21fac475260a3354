using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Whether the obstacles round a stretch of road leave a way through: a straight line along the road, wide enough for
/// the cowboy and some room, that meets nothing, or only low ones a single jump clears, or only gates a single slide
/// passes under. Placements land at random on a piece's points, so two wide low ones can overlap into one no jump
/// clears, or a low one can fill the only gap a tall one left; no player can pass such a wall, so the generator
/// leaves out the placement that would close the road.
/// </summary>
public sealed class RoadPassage
{
    /// <summary>The cowboy's half width and the room a line keeps to each side of him, metres.</summary>
    public const float CowboyRadius = 0.4f, Room = 0.5f;
    /// <summary>How far inside the road's edge the fences stop the cowboy's side, metres.</summary>
    public const float FenceInset = 0.9f;
    /// <summary>Metres before and after a placement over which its line must stay passable.</summary>
    public const float Window = 4f;
    /// <summary>
    /// Longest stretch of low obstacles one jump clears, metres along the road including the cowboy's depth (at the
    /// starting speed his feet stay above a 1.2 m top for about 3 m), and the same for gates under one slide.
    /// </summary>
    public const float JumpSpan = 3f, SlideSpan = 2f;
    /// <summary>
    /// Two obstacles on a line closer than this, metres between them, count as one stretch: he cannot land and jump or
    /// slide again in between.
    /// </summary>
    public const float ActAgainGap = 3f;
    /// <summary>Tops a jump clears and bottoms a slide passes under, metres above the road.</summary>
    public const float LowTop = 1.2f, GateBottom = 1.05f;
    /// <summary>Sideways step between the lines tried, metres.</summary>
    const float Step = 0.1f;

    struct Box { public float X0, X1, Z0, Z1; public byte Kind; } // Kind: 0 tall, 1 low, 2 gate

    /// <summary>Room the scratch lists are made with: more obstacles than ever stand at once, so none grows in play.</summary>
    const int ListRoom = 64;
    readonly List<SceneObject> found = new(ListRoom);
    readonly List<Box> boxes = new(ListRoom);
    readonly List<Box> line = new(ListRoom);

    /// <summary>
    /// Whether the obstacle just laid, <paramref name="placed"/>, closes the road (running <paramref name="roadForward"/>
    /// where it lies) together with the obstacles already standing near it. A placement off any straight stretch the
    /// track knows is never judged closed.
    /// </summary>
    public bool Closes(World w, SceneObject placed, Vector3 roadForward)
    {
        var hit = HitOf(placed);
        if (hit == null) return false;
        var fwd = roadForward; fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        var centre = hit.Placement.TransformPoint(hit.GetComponent<BoxVolume>()!.Center);
        if (!TrackLog.Of(w).FindLine(centre, fwd, out var origin, out var dir)) return false;
        var right = new Vector3(dir.Z, 0, -dir.X);

        var mine = Extent(hit, origin, dir, right);
        float z0 = mine.Z0 - Window, z1 = mine.Z1 + Window;
        boxes.Clear();
        boxes.Add(mine);
        found.Clear();
        w.FindAllWithTag("obstacle", found);
        foreach (var o in found)
        {
            // One knocked away (its volume off) is on its way out of the road.
            if (o.IsRemoved || o == hit || o.GetComponent<BoxVolume>() is not { Enabled: true }) continue;
            if (Vector3.DistanceSquared(o.Placement.Position, centre) > 30f * 30f) continue;
            var b = Extent(o, origin, dir, right);
            if (b.Z1 < z0 - ActAgainGap || b.Z0 > z1 + ActAgainGap) continue;
            boxes.Add(b);
        }
        if (boxes.Count == 1) return false;

        float edge = RoadGeometry.HalfWidth - FenceInset - CowboyRadius;
        for (float x = -edge; x <= edge + 1e-3f; x += Step)
            if (LinePasses(x, z0, z1)) return false;
        return true;
    }

    bool LinePasses(float x, float z0, float z1)
    {
        line.Clear();
        float reach = CowboyRadius + Room;
        foreach (var b in boxes)
            if (x > b.X0 - reach && x < b.X1 + reach && b.Z1 > z0 - ActAgainGap && b.Z0 < z1 + ActAgainGap) line.Add(b);
        if (line.Count == 0) return true;
        line.Sort((a, b) => a.Z0.CompareTo(b.Z0));
        // Stretches of obstacles too close together to act again between them; each needs one action that passes all.
        int i = 0;
        while (i < line.Count)
        {
            byte kind = line[i].Kind;
            float start = line[i].Z0, end = line[i].Z1;
            int j = i + 1;
            while (j < line.Count && line[j].Z0 - end < ActAgainGap)
            {
                if (line[j].Kind != kind) kind = 0;
                end = MathF.Max(end, line[j].Z1);
                j++;
            }
            float span = end - start + 2 * CowboyRadius;
            // Only stretches reaching into the placement's window count; the rest are judged at their own placement.
            bool inWindow = end > z0 && start < z1;
            if (inWindow && (kind == 0 || (kind == 1 && span > JumpSpan) || (kind == 2 && span > SlideSpan))) return false;
            i = j;
        }
        return true;
    }

    static SceneObject? HitOf(SceneObject placed)
    {
        if (placed.Tag == "obstacle") return placed;
        var p = placed.Placement;
        for (int i = 0; i < p.ChildCount; i++)
        {
            var c = p.Child(i).Object;
            if (c.Tag == "obstacle" && c.GetComponent<BoxVolume>() != null) return c;
        }
        return null;
    }

    static Box Extent(SceneObject o, Vector3 origin, Vector3 forward, Vector3 right)
    {
        var box = o.GetComponent<BoxVolume>()!;
        var p = o.Placement;
        var h = box.Size / 2;
        var b = new Box { X0 = float.MaxValue, X1 = float.MinValue, Z0 = float.MaxValue, Z1 = float.MinValue };
        float top = float.MinValue, bottom = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var world = p.TransformPoint(box.Center + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z));
            var rel = world - origin;
            float x = Vector3.Dot(rel, right), z = Vector3.Dot(rel, forward);
            b.X0 = MathF.Min(b.X0, x); b.X1 = MathF.Max(b.X1, x);
            b.Z0 = MathF.Min(b.Z0, z); b.Z1 = MathF.Max(b.Z1, z);
            top = MathF.Max(top, world.Y); bottom = MathF.Min(bottom, world.Y);
        }
        b.Kind = top <= LowTop ? (byte)1 : bottom >= GateBottom ? (byte)2 : (byte)0;
        return b;
    }
}
