using System.Numerics;

namespace Tarnwick.Platform;

internal enum WorldShapeKind : byte { None, Round, Box }

/// <summary>
/// A volume in world space. Spheres and capsules are both "round": a segment (centre ± <see cref="Half"/>) grown by a
/// radius, so a sphere is a capsule with a zero segment and every round pair is one segment–segment distance.
/// Boxes are oriented: centre, three unit axes and half extents.
/// </summary>
internal struct WorldShape
{
    public WorldShapeKind Kind;
    public Vector3 C;
    public Vector3 Half;        // round: half of the segment
    public float Radius;        // round
    public Vector3 X, Y, Z;     // box axes
    public Vector3 H;           // box half extents

    public readonly Vector3 P0 => C - Half;
    public readonly Vector3 P1 => C + Half;
    public readonly bool IsSphere => Kind == WorldShapeKind.Round && Half == Vector3.Zero;

    public readonly bool SameAs(in WorldShape o) =>
        Kind == o.Kind && C == o.C && Half == o.Half && Radius == o.Radius && X == o.X && Y == o.Y && Z == o.Z && H == o.H;

    public readonly Aabb Bounds()
    {
        if (Kind == WorldShapeKind.Box)
        {
            var e = Vector3.Abs(X) * H.X + Vector3.Abs(Y) * H.Y + Vector3.Abs(Z) * H.Z;
            return new Aabb(C - e, C + e);
        }
        var a = Vector3.Abs(Half) + new Vector3(Radius);
        return new Aabb(C - a, C + a);
    }

    public static WorldShape Round(Vector3 p0, Vector3 p1, float r) =>
        new() { Kind = WorldShapeKind.Round, C = (p0 + p1) * 0.5f, Half = (p1 - p0) * 0.5f, Radius = r };

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - C;
        return new Vector3(Vector3.Dot(d, X), Vector3.Dot(d, Y), Vector3.Dot(d, Z));
    }

    public readonly Vector3 ToWorld(Vector3 l) => C + X * l.X + Y * l.Y + Z * l.Z;
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, X), Vector3.Dot(d, Y), Vector3.Dot(d, Z));

    /// <summary>The point of this shape's surface (or inside, for boxes) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == WorldShapeKind.Box) return ToWorld(Vector3.Clamp(ToLocal(p), -H, H));
        var q = Geometry.ClosestOnSegment(P0, P1, p);
        var d = p - q;
        float len = d.Length();
        return len < 1e-6f ? q : q + d * (MathF.Min(Radius, len) / len);
    }
}

internal readonly struct Aabb(Vector3 min, Vector3 max)
{
    public readonly Vector3 Min = min, Max = max;

    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
    public Aabb Grown(float by) => new(Min - new Vector3(by), Max + new Vector3(by));
    public Aabb Moved(Vector3 d) => new(Min + d, Max + d);
}

/// <summary>Closest points, overlap tests (static and swept) and ray tests for the engine's three shapes.</summary>
internal static class Geometry
{
    const float Eps = 1e-6f;

    /// <summary>A swept capsule or box is tested at steps no longer than this fraction of its smallest size.</summary>
    const float SweepSampleFraction = 0.5f;
    /// <summary>Upper bound on the samples of one swept test; beyond it the steps grow longer.</summary>
    const int MaxSweepSamples = 32;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Eps * Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1q1 and p2q2, with the closest points (Ericson 5.1.9).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return (c1 - c2).LengthSquared(); }
        if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > Eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Squared distance from the segment ab (in the box's own frame) to the box [-h, h]: exact, by minimising the
    /// piecewise quadratic distance between the points where the segment crosses the box's planes.
    /// Answers the segment parameter and the box point (local) of the closest pair.
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 h, out float bestT, out Vector3 boxPoint)
    {
        var d = b - a;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            if (MathF.Abs(di) < Eps) continue;
            float t1 = (-h[i] - a[i]) / di, t2 = (h[i] - a[i]) / di;
            if (t1 > 0 && t1 < 1) ts[n++] = t1;
            if (t2 > 0 && t2 < 1) ts[n++] = t2;
        }
        ts[n++] = 1f;
        for (int i = 1; i < n; i++) // insertion sort of at most 8
        {
            float v = ts[i]; int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.MaxValue; bestT = 0;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1];
            // Within the interval each axis is wholly below, inside or above its slab: distance² is one quadratic.
            var mid = a + d * ((t0 + t1) * 0.5f);
            float num = 0, den = 0;
            for (int i = 0; i < 3; i++)
            {
                float bound = mid[i] > h[i] ? h[i] : mid[i] < -h[i] ? -h[i] : float.NaN;
                if (float.IsNaN(bound)) continue;
                num += d[i] * (bound - a[i]);
                den += d[i] * d[i];
            }
            float t = den > Eps ? Math.Clamp(num / den, t0, t1) : t0;
            float dist = DistToBox2(a + d * t, h);
            if (dist < best) { best = dist; bestT = t; }
            float e1 = DistToBox2(a + d * t1, h);
            if (e1 < best) { best = e1; bestT = t1; }
        }
        boxPoint = Vector3.Clamp(a + d * bestT, -h, h);
        return best;
    }

    static float DistToBox2(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    /// <summary>Distance between a round shape's segment and a box, in world space, with both closest points.</summary>
    public static float SegmentBox(in WorldShape box, Vector3 p0, Vector3 p1, out Vector3 onSegment, out Vector3 onBox)
    {
        float d2 = SegmentBoxLocal(box.ToLocal(p0), box.ToLocal(p1), box.H, out float t, out var local);
        onSegment = p0 + (p1 - p0) * t;
        onBox = box.ToWorld(local);
        return d2;
    }

    // ---------------------------------------------------------------- overlap

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == WorldShapeKind.Round && b.Kind == WorldShapeKind.Round)
        {
            float r = a.Radius + b.Radius;
            return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
        }
        if (a.Kind == WorldShapeKind.Round && b.Kind == WorldShapeKind.Box) return RoundBox(a, b);
        if (a.Kind == WorldShapeKind.Box && b.Kind == WorldShapeKind.Round) return RoundBox(b, a);
        if (a.Kind == WorldShapeKind.Box && b.Kind == WorldShapeKind.Box) return BoxBox(a, b, Vector3.Zero);
        return false;
    }

    static bool RoundBox(in WorldShape round, in WorldShape box)
    {
        float r2 = round.Radius * round.Radius;
        if (round.Half == Vector3.Zero)
        {
            var p = box.ToLocal(round.C);
            return (p - Vector3.Clamp(p, -box.H, box.H)).LengthSquared() <= r2;
        }
        return SegmentBoxLocal(box.ToLocal(round.P0), box.ToLocal(round.P1), box.H, out _, out _) <= r2;
    }

    /// <summary>
    /// Whether <paramref name="a"/>, moving by <paramref name="motion"/> (relative to <paramref name="b"/>) up to where
    /// it is now, touched <paramref name="b"/> anywhere on the way. A moving sphere sweeps a capsule and a moving box
    /// pair is separated along 21 axes, both exactly; a moving capsule is tested at short steps.
    /// </summary>
    public static bool OverlapSwept(in WorldShape a, in WorldShape b, Vector3 motion)
    {
        if (motion.LengthSquared() < Eps * Eps) return Overlap(a, b);
        if (a.IsSphere) return Overlap(WorldShape.Round(a.C - motion, a.C, a.Radius), b);
        if (b.IsSphere) return Overlap(a, WorldShape.Round(b.C, b.C + motion, b.Radius));
        if (a.Kind == WorldShapeKind.Box && b.Kind == WorldShapeKind.Box) return BoxBox(a, b, motion);

        // A capsule against a capsule or a box: step the capsule (relative motion is symmetric).
        // Capsules a step apart overlap each other by most of their radius, so the steps cover the swept hull.
        float size = a.Kind == WorldShapeKind.Round ? a.Radius : float.MaxValue;
        if (b.Kind == WorldShapeKind.Round) size = MathF.Min(size, b.Radius);
        float len = motion.Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(size * SweepSampleFraction, Eps)), 1, MaxSweepSamples);
        var moving = a;
        for (int i = 0; i <= n; i++)
        {
            moving.C = a.C - motion * (1f - (float)i / n);
            if (Overlap(moving, b)) return true;
        }
        return false;
    }

    /// <summary>Separating axes between box a, swept from a.C − motion to a.C, and box b.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b, Vector3 motion)
    {
        if (Separated(a.X, a, b, motion) || Separated(a.Y, a, b, motion) || Separated(a.Z, a, b, motion)) return false;
        if (Separated(b.X, a, b, motion) || Separated(b.Y, a, b, motion) || Separated(b.Z, a, b, motion)) return false;
        if (Separated(Vector3.Cross(a.X, b.X), a, b, motion) || Separated(Vector3.Cross(a.X, b.Y), a, b, motion) ||
            Separated(Vector3.Cross(a.X, b.Z), a, b, motion) || Separated(Vector3.Cross(a.Y, b.X), a, b, motion) ||
            Separated(Vector3.Cross(a.Y, b.Y), a, b, motion) || Separated(Vector3.Cross(a.Y, b.Z), a, b, motion) ||
            Separated(Vector3.Cross(a.Z, b.X), a, b, motion) || Separated(Vector3.Cross(a.Z, b.Y), a, b, motion) ||
            Separated(Vector3.Cross(a.Z, b.Z), a, b, motion)) return false;
        if (motion != Vector3.Zero)
        {
            if (Separated(Vector3.Cross(motion, a.X), a, b, motion) || Separated(Vector3.Cross(motion, a.Y), a, b, motion) ||
                Separated(Vector3.Cross(motion, a.Z), a, b, motion) || Separated(Vector3.Cross(motion, b.X), a, b, motion) ||
                Separated(Vector3.Cross(motion, b.Y), a, b, motion) || Separated(Vector3.Cross(motion, b.Z), a, b, motion)) return false;
        }
        return true;
    }

    static bool Separated(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 motion)
    {
        // Cross products of (nearly) parallel directions carry no separating information.
        if (axis.LengthSquared() < 1e-10f) return false;
        float ra = MathF.Abs(Vector3.Dot(a.X, axis)) * a.H.X + MathF.Abs(Vector3.Dot(a.Y, axis)) * a.H.Y + MathF.Abs(Vector3.Dot(a.Z, axis)) * a.H.Z;
        float rb = MathF.Abs(Vector3.Dot(b.X, axis)) * b.H.X + MathF.Abs(Vector3.Dot(b.Y, axis)) * b.H.Y + MathF.Abs(Vector3.Dot(b.Z, axis)) * b.H.Z;
        float ca = Vector3.Dot(a.C, axis), cb = Vector3.Dot(b.C, axis), m = Vector3.Dot(motion, axis);
        float aMin = MathF.Min(ca, ca - m) - ra, aMax = MathF.Max(ca, ca - m) + ra;
        // A hair of slack, in the axis' own scale, so touching faces count as touching.
        float slack = 1e-5f * MathF.Sqrt(axis.LengthSquared());
        return aMax < cb - rb - slack || aMin > cb + rb + slack;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>Distance along a unit ray to the shape's surface; a ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (s.Kind == WorldShapeKind.Box) return RayBox(s, o, dir, maxDistance, out t, out normal);
        if (s.Kind == WorldShapeKind.Round) return RayRound(s, o, dir, maxDistance, out t, out normal);
        return false;
    }

    static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(dir);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = s.H[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float enterSign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = enterSign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // Starting inside (or on) the box is not a hit, as ray casts answer for volumes they leave.
        if (axis < 0 || tMin <= 0 || tMin > maxDistance) return false;
        t = tMin;
        normal = axis == 0 ? s.X * sign : axis == 1 ? s.Y * sign : s.Z * sign;
        return true;
    }

    static bool RayRound(in WorldShape s, Vector3 o, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        Vector3 p0 = s.P0, p1 = s.P1;
        float r = s.Radius;
        if ((o - ClosestOnSegment(p0, p1, o)).LengthSquared() <= r * r) return false;

        float best = float.PositiveInfinity;
        if (RaySphere(p0, r, o, dir, out float ts)) best = ts;
        if (s.Half != Vector3.Zero && RaySphere(p1, r, o, dir, out ts) && ts < best) best = ts;

        var axis = p1 - p0;
        float len = axis.Length();
        if (len > Eps)
        {
            var u = axis / len;
            var w = o - p0;
            var a = dir - u * Vector3.Dot(dir, u);
            var b = w - u * Vector3.Dot(w, u);
            float qa = a.LengthSquared(), qb = 2 * Vector3.Dot(a, b), qc = b.LengthSquared() - r * r;
            float disc = qb * qb - 4 * qa * qc;
            if (qa > Eps && disc >= 0)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                float along = Vector3.Dot(w + dir * tc, u);
                if (tc > 0 && along >= 0 && along <= len && tc < best) best = tc;
            }
        }
        if (best > maxDistance) return false;
        t = best;
        var hit = o + dir * t;
        var n = hit - ClosestOnSegment(p0, p1, hit);
        normal = n.LengthSquared() > Eps * Eps ? Vector3.Normalize(n) : -dir;
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, dir), cc = m.LengthSquared() - r * r;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t > 0;
    }
}
