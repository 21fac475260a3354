using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot's eye for pickups: it steers toward the best pickup on or near the line the hazard sense would run,
/// but only if the whole sweep from here to the pickup, and back to that line well past it, is free of anything that
/// kills. While the hazard sense steers round something it takes only what lies close to its chosen line, and it
/// never acts while a jump, a slide or a shot is asked for: collecting never costs safety.
/// </summary>
public sealed class BotPickups
{
    // ---- what it looks for and how far it will go for it
    /// <summary>Nearest and farthest pickups it plans for, metres ahead; never more than this many seconds of running.</summary>
    public const float NearAhead = 1.5f, FarAhead = 30f, LookSeconds = 2.2f;
    /// <summary>
    /// Farthest it leaves its line (the one the hazard sense would run) for a coin, metres sideways; power-ups are
    /// worth a longer reach. While the hazard sense steers round something, only what lies this near its line.
    /// </summary>
    public const float CoinReach = 3f, PowerUpReach = 6f, DodgeReach = 1.2f;
    /// <summary>Seconds of running past the pickup that must be clear too, so the way back to the line is free.</summary>
    public const float ClearPastSeconds = 0.8f;
    /// <summary>Sideways speed it counts on, metres per second (kept below the hazard sense's, to arrive in time).</summary>
    public const float LateralSpeed = 7f;
    /// <summary>Room kept round the cowboy's sweep from anything that kills, metres.</summary>
    public const float Clearance = 0.6f;
    /// <summary>The cowboy's half width, metres.</summary>
    public const float CowboyRadius = BotHazards.CowboyRadius;
    /// <summary>A bandit bullet whose flight it cannot read keeps it on its line within this many metres.</summary>
    public const float BulletCaution = 35f;
    /// <summary>Metres of nearness a power-up is worth over a coin when choosing.</summary>
    const float PowerUpPreference = 8f;

    static readonly string[] Wanted =
    [
        PickupTags.Coin, PickupTags.GreenGem, PickupTags.Bullets, PickupTags.BlueMagnet, PickupTags.Shield, PickupTags.MegaHeadStart,
        PickupTags.ScoreMultiplier, PickupTags.Jumper,
    ];
    static readonly string[] Deadly = [PickupTags.Obstacle, "Bandit_Sword"];

    /// <summary>Room in the autopilot's lists: more objects of one tag than the standing road ever holds.</summary>
    internal const int Room = 256;

    readonly List<SceneObject> found = new(Room);

    /// <summary>Pickups aimed at this run (for tests and the soak's report).</summary>
    public int Aimed { get; private set; }
    SceneObject? target;

    /// <summary>
    /// A sideways offset to steer to (metres to the runner's right from where he is now, as the hazard advice gives
    /// it), or null to keep the hazard advice. <paramref name="roomLeft"/> and <paramref name="roomRight"/> are the
    /// free metres from the cowboy's centre to the road's edges.
    /// </summary>
    public float? Advise(PlayerMover2 runner, float roomLeft, float roomRight, in BotHazards.Advice hazards)
    {
        if (hazards.Jump || hazards.Slide || hazards.Fire) return null;
        if (runner.jumpStartFlag || runner.jumpEndFlag || runner.slideFlag || runner.playerDieFlag) return null;

        var world = runner.World;
        var me = runner.Placement;
        var at = me.Position;
        var forward = Flat(me.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = MathF.Max(runner.ChracterSpeed, 1f);
        float far = MathF.Min(FarAhead, speed * LookSeconds);
        float past = MathF.Max(3f, speed * ClearPastSeconds);
        // The line it would run anyway: the hazard sense's choice (the road's centre when nothing is in the way).
        float line = hazards.Steer;

        float lo = -roomLeft + CowboyRadius + 0.2f, hi = roomRight - CowboyRadius - 0.2f;
        SceneObject? best = null;
        float bestX = 0, bestScore = float.MaxValue;
        for (int k = 0; k < Wanted.Length; k++)
        {
            string tag = Wanted[k];
            // While the magnet runs it gathers the coins by itself.
            if (tag == PickupTags.Coin && PlayerMover2.MagnetActivate) continue;
            bool powerUp = tag != PickupTags.Coin;
            found.Clear();
            world.FindAllWithTag(tag, found);
            for (int i = 0; i < found.Count; i++)
            {
                var o = found[i];
                if (o.IsRemoved) continue;
                var rel = o.Placement.Position - at;
                float z = Vector3.Dot(rel, forward), x = Vector3.Dot(rel, right);
                if (z < NearAhead || z > far) continue;
                float reach = hazards.Busy ? DodgeReach : powerUp ? PowerUpReach : CoinReach;
                if (MathF.Abs(x - line) > reach) continue;
                if (x < lo || x > hi) continue;
                // Sideways it can cover before it gets there.
                if (MathF.Abs(x) > LateralSpeed * (z - CowboyRadius) / speed) continue;
                float score = z + MathF.Abs(x - line) - (powerUp ? PowerUpPreference : 0) - (o == target ? 2f : 0);
                if (score < bestScore && SweepClear(world, at, forward, right, speed, MathF.Min(x, line), MathF.Max(x, line), z + past))
                { bestScore = score; best = o; bestX = x; }
            }
        }
        if (best == null) { target = null; return null; }
        if (best != target) { target = best; Aimed++; }
        return bestX;
    }

    /// <summary>
    /// Nothing that kills stands in the band the cowboy sweeps from where he is to the pickup and back to his line
    /// (sideways from <paramref name="left"/> to <paramref name="right_"/>), up to <paramref name="z1"/> metres ahead,
    /// and no bandit's bullet will cross that band while he is in it.
    /// </summary>
    bool SweepClear(World world, Vector3 at, Vector3 forward, Vector3 right, float speed, float left, float right_, float z1)
    {
        float x0 = MathF.Min(0, left) - CowboyRadius - Clearance, x1 = MathF.Max(0, right_) + CowboyRadius + Clearance;
        for (int k = 0; k < Deadly.Length; k++)
        {
            found.Clear();
            world.FindAllWithTag(Deadly[k], found);
            for (int i = 0; i < found.Count; i++)
            {
                var o = found[i];
                if (o.IsRemoved) continue;
                var box = o.GetComponent<BoxVolume>();
                var p = o.Placement;
                // A sword swings round its bandit: count its whole reach around him.
                var centre = Deadly[k] == PickupTags.Obstacle || o.Parent == null ? p.Position : o.Parent.Placement.Position;
                float reach = box == null ? 1f : (box.Size * p.LossyScale).Length() * 0.5f + Vector3.Distance(p.TransformPoint(box.Center), centre);
                var rel = centre - at;
                float oz = Vector3.Dot(rel, forward), ox = Vector3.Dot(rel, right);
                if (oz + reach < -CowboyRadius || oz - reach > z1) continue;
                if (ox + reach > x0 && ox - reach < x1) return false;
            }
        }

        found.Clear();
        world.FindAllWithTag("Bandit_Bullet", found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.IsRemoved) continue;
            var rel = o.Placement.Position - at;
            var mover = o.Parent?.GetComponent<BulletMoverScript>();
            // A bullet whose flight it cannot read: keep clear of any within reach.
            if (mover == null) { if (rel.LengthSquared() < BulletCaution * BulletCaution) return false; continue; }
            // Where the bullet crosses the cowboy's way, as seen running with him (the hazard sense's reading).
            float bz = Vector3.Dot(rel, forward), bx = Vector3.Dot(rel, right);
            var v = o.Placement.Forward * mover.BulletSpeed - forward * speed;
            float vz = Vector3.Dot(v, forward), vx = Vector3.Dot(v, right);
            if (vz > -0.5f || bz < -1f) continue;
            float when = -bz / vz;
            float cross = bx + vx * when, ahead = speed * when;
            if (ahead < z1 + 2f && cross > x0 - 0.5f && cross < x1 + 0.5f) return false;
        }
        return true;
    }

    /// <summary>Forgets the pickup it was going for (after a corner or a revival).</summary>
    public void Reset() => target = null;

    static Vector3 Flat(Vector3 v) => BotHazards.Flat(v);
}
