using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot's eye for pickups: when the hazard sense has nothing to do, it steers toward the nearest pickup on
/// or near the cowboy's line, but only if the whole sideways sweep from here to the pickup is free of anything that
/// kills. It never overrides a dodge, a jump, a slide or a shot, so collecting never costs safety.
/// </summary>
public sealed class BotPickups
{
    // ---- what it looks for and how far it will go for it
    /// <summary>Nearest and farthest pickups it plans for, metres ahead; never more than this many seconds of running.</summary>
    public const float NearAhead = 1.5f, FarAhead = 30f, LookSeconds = 2.2f;
    /// <summary>Farthest it leaves its line for a coin, metres sideways; power-ups are worth a longer reach.</summary>
    public const float CoinReach = 3f, PowerUpReach = 6f;
    /// <summary>Sideways speed it counts on, metres per second (kept below the hazard sense's, to arrive in time).</summary>
    public const float LateralSpeed = 7f;
    /// <summary>Room kept round the cowboy's sweep from anything that kills, metres.</summary>
    public const float Clearance = 0.6f;
    /// <summary>The cowboy's half width, metres.</summary>
    public const float CowboyRadius = BotHazards.CowboyRadius;
    /// <summary>Any bandit bullet this near (metres) and it stays on the hazard sense's line.</summary>
    public const float BulletCaution = 35f;
    /// <summary>Metres of nearness a power-up is worth over a coin when choosing.</summary>
    const float PowerUpPreference = 8f;

    static readonly string[] Wanted =
    [
        PickupTags.Coin, PickupTags.GreenGem, PickupTags.Bullets, PickupTags.BlueMagnet, PickupTags.Shield, PickupTags.MegaHeadStart,
    ];
    static readonly string[] Deadly = [PickupTags.Obstacle, "Bandit_Sword"];

    readonly List<SceneObject> found = new();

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
        if (hazards.Busy || hazards.Jump || hazards.Slide || hazards.Fire) return null;
        if (runner.jumpStartFlag || runner.jumpEndFlag || runner.slideFlag || runner.playerDieFlag) return null;

        var world = runner.World;
        var me = runner.Placement;
        var at = me.Position;
        var forward = Flat(me.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = MathF.Max(runner.ChracterSpeed, 1f);
        float far = MathF.Min(FarAhead, speed * LookSeconds);
        if (BulletNear(world, at)) return null;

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
                if (MathF.Abs(x) > (powerUp ? PowerUpReach : CoinReach)) continue;
                if (x < lo || x > hi) continue;
                // Sideways it can cover before it gets there.
                if (MathF.Abs(x) > LateralSpeed * (z - CowboyRadius) / speed) continue;
                float score = z + MathF.Abs(x) - (powerUp ? PowerUpPreference : 0) - (o == target ? 2f : 0);
                if (score < bestScore && SweepClear(world, at, forward, right, x, z)) { bestScore = score; best = o; bestX = x; }
            }
        }
        if (best == null) { target = null; return null; }
        if (best != target) { target = best; Aimed++; }
        return bestX;
    }

    /// <summary>Nothing that kills stands in the band the cowboy sweeps from his line to the pickup and a little past it.</summary>
    bool SweepClear(World world, Vector3 at, Vector3 forward, Vector3 right, float x, float z)
    {
        float x0 = MathF.Min(0, x) - CowboyRadius - Clearance, x1 = MathF.Max(0, x) + CowboyRadius + Clearance;
        float z1 = z + 3f;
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
        return true;
    }

    bool BulletNear(World world, Vector3 at)
    {
        found.Clear();
        world.FindAllWithTag("Bandit_Bullet", found);
        for (int i = 0; i < found.Count; i++)
            if (Vector3.DistanceSquared(found[i].Placement.Position, at) < BulletCaution * BulletCaution) return true;
        return false;
    }

    /// <summary>Forgets the pickup it was going for (after a corner or a revival).</summary>
    public void Reset() => target = null;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }
}
