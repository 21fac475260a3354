using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// An obstacle knocked out of a protected runner's way: it flies off to the side it stood on and a little ahead,
/// toppling over and turning as it goes, falls under gravity and lands on the road lying on a face, or drops past the
/// road's edge; then it goes. Sits disabled on every obstacle's tagged part. The knock plans the whole flight, and
/// each frame only works out where that plan has got to: no body, no contacts, nothing made, no draws from the run's
/// random numbers (the variety comes from where the obstacle stood), so the road a seed lays stays the same whatever
/// is knocked. The copy comes back as built when it is recycled: every field here is a plain value.
/// </summary>
public sealed class KnockedFlight : Behaviour
{
    /// <summary>Launch speeds, metres per second: to the side the obstacle stood on, along the runner's way, and up.</summary>
    public const float SideSpeed = 6.5f, AheadSpeed = 3f, UpSpeed = 5.5f;
    /// <summary>Metres per second squared: a little over the real pull, so a knock reads at running speed.</summary>
    public const float Gravity = 14f;
    /// <summary>Seconds a landed obstacle lies before it goes, and the time constant of its skid to rest.</summary>
    public const float RestSeconds = 0.7f, SkidSeconds = 0.12f;
    /// <summary>Seconds one that missed the road falls before it goes (about 14 m below the road by then).</summary>
    public const float FallSeconds = 1.6f;

    /// <summary>Whether it is in flight (or lying where it landed).</summary>
    public bool Flying => Enabled;
    /// <summary>Whether the planned flight ends on the road rather than over its edge.</summary>
    public bool Lands { get; private set; }
    /// <summary>Seconds from the knock to the landing (or to where the road's level is passed, over the edge).</summary>
    public float FlightSeconds { get; private set; }

    const float Quarter = MathF.PI / 2;

    float startedAt, ground, restHeight, pitch, roll, yaw;
    Vector3 centre, half, start, velocity, landing, skid;
    Quaternion from;

    /// <summary>
    /// Knocks the obstacle away: toward <paramref name="away"/> (its side of the runner, flat) and along
    /// <paramref name="ahead"/> (the runner's way). Its volumes and those of its parts touch nothing more.
    /// </summary>
    public void Knock(Vector3 away, Vector3 ahead)
    {
        if (Enabled || Object.IsRemoved) return;
        DisableVolumes(Object);
        away = Flat(away); ahead = Flat(ahead);
        var p = Placement;
        Bounds(Object, out centre, out half);
        from = p.Rotation;
        ground = p.Position.Y;
        start = p.Position + Vector3.Transform(centre, from);
        velocity = away * SideSpeed + ahead * AheadSpeed + Vector3.UnitY * UpSpeed;

        // It goes over top first: along the runner's way (pitch), toward the side it flies to (roll), or both, by
        // quarter turns, and lands on a face it lies lowest on (a gate flat, a wagon on its side) by a way that
        // keeps it low on the way (no cartwheel on a long end), the ways left picked between by where it stood;
        // and it turns up to half a turn about the upright.
        uint h = Mix(p.Position);
        float topple = Vector3.Dot(p.Forward, ahead) >= 0 ? 1 : -1;
        float over = Vector3.Dot(p.Right, away) >= 0 ? -1 : 1;
        yaw = -over * MathF.PI * (0.1f + 0.4f * ((h >> 8) & 0xFF) / 255f);
        // Turn i is i / 3 quarter turns of roll and i % 3 of pitch: every way over but none and a full flip.
        float lowest = float.MaxValue, lowestOnTheWay = float.MaxValue;
        for (int i = 1; i < 8; i++) lowest = MathF.Min(lowest, Drop(i, 1));
        for (int i = 1; i < 8; i++) if (Low(i)) lowestOnTheWay = MathF.Min(lowestOnTheWay, Drop(i, 0.5f));
        int ways = 0;
        for (int i = 1; i < 8; i++) if (Fits(i)) ways++;
        int pick = (int)((h >> 16) % (uint)ways);
        for (int i = 1; i < 8; i++)
            if (Fits(i) && pick-- == 0) { roll = over * (i / 3) * Quarter; pitch = topple * (i % 3) * Quarter; break; }
        restHeight = DropBelowCentre(Pose(1), half);

        float rise = start.Y - ground - restHeight;
        FlightSeconds = (UpSpeed + MathF.Sqrt(MathF.Max(0, UpSpeed * UpSpeed + 2 * Gravity * rise))) / Gravity;
        landing = start + new Vector3(velocity.X, 0, velocity.Z) * FlightSeconds;
        landing.Y = ground + restHeight;
        skid = new Vector3(velocity.X, 0, velocity.Z) * SkidSeconds;
        Lands = OnRoad(landing);
        if (Lands && !OnRoad(landing + skid)) skid = Vector3.Zero; // it stops short of the edge rather than hang over it

        startedAt = Time.Now;
        Enabled = true;
        Remove(Object, Lands ? FlightSeconds + RestSeconds : FallSeconds);

        float Drop(int i, float part) => DropBelowCentre(Turn(over * (i / 3) * Quarter * part, topple * (i % 3) * Quarter * part), half);
        bool Low(int i) => Drop(i, 1) <= lowest * 1.1f + 0.01f;
        bool Fits(int i) => Low(i) && Drop(i, 0.5f) <= lowestOnTheWay * 1.2f + 0.05f;
    }

    protected override void EveryFrame()
    {
        float t = Time.Now - startedAt;
        var p = Placement;
        if (Lands && t >= FlightSeconds)
        {
            var rest = Pose(1);
            float u = 1 - MathF.Exp(-(t - FlightSeconds) / SkidSeconds);
            p.SetPositionAndRotation(landing + skid * u - Vector3.Transform(centre, rest), rest);
            return;
        }
        var pose = Pose(t / FlightSeconds);
        var c = start + velocity * t + new Vector3(0, -0.5f * Gravity * t * t, 0);
        // Over the road a turning corner never goes through it: the obstacle rolls over its edge instead.
        if (Lands) c.Y = MathF.Max(c.Y, ground + DropBelowCentre(pose, half));
        p.SetPositionAndRotation(c - Vector3.Transform(centre, pose), pose);
    }

    /// <summary>
    /// The turn at <paramref name="u"/> of the flight (0 the knock, 1 the landing): the topple starts slowly, as a
    /// tipped thing does, and goes on at its landing rate past 1 for one falling off the road.
    /// </summary>
    Quaternion Pose(float u)
    {
        float eased = u <= 1 ? u * u : 2 * u - 1;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * u) * from * Turn(roll * eased, pitch * eased);
    }

    /// <summary>Over about its own forward axis by <paramref name="roll"/>, after over about its own right axis by <paramref name="pitch"/>.</summary>
    static Quaternion Turn(float roll, float pitch) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);

    /// <summary>How far the lowest corner of a box of half size <paramref name="h"/> turned by <paramref name="q"/> lies below its centre.</summary>
    static float DropBelowCentre(Quaternion q, Vector3 h) =>
        MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) * h.X + MathF.Abs(Vector3.Transform(Vector3.UnitY, q).Y) * h.Y
        + MathF.Abs(Vector3.Transform(Vector3.UnitZ, q).Y) * h.Z;

    /// <summary>Whether road lies under the point: a standing piece's ground, or anywhere when no road is known (a bare test stage).</summary>
    bool OnRoad(Vector3 at)
    {
        var log = TrackLog.Of(World);
        return log.Standing.Count == 0 || log.PieceAt(at) != null;
    }

    /// <summary>The box round the object's drawn shapes in its own frame (its volume's, when it draws nothing).</summary>
    static void Bounds(SceneObject o, out Vector3 centre, out Vector3 half)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Shape s) continue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * s.Size;
                var at = s.Offset + Vector3.Transform(corner, s.Rotation);
                min = Vector3.Min(min, at); max = Vector3.Max(max, at);
            }
        }
        if (min.X > max.X)
        {
            var box = o.GetComponent<BoxVolume>();
            var size = box?.Size ?? Vector3.One;
            min = (box?.Center ?? Vector3.Zero) - size / 2;
            max = min + size;
        }
        centre = (min + max) / 2;
        half = (max - min) / 2;
    }

    static void DisableVolumes(SceneObject o)
    {
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++) if (cs[i] is Volume v) v.Enabled = false;
        var p = o.Placement;
        for (int i = 0; i < p.ChildCount; i++) DisableVolumes(p.Child(i).Object);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(v);
    }

    /// <summary>A well-stirred number from a position: the same obstacle at the same place tumbles the same way.</summary>
    static uint Mix(Vector3 p)
    {
        uint h = (uint)BitConverter.SingleToInt32Bits(p.X) * 0x9E3779B1u ^ (uint)BitConverter.SingleToInt32Bits(p.Z) * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }
}
