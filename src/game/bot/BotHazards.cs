using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot's hazard sense: it looks at what a player would see (objects inside the run camera's view, ahead
/// of the cowboy) and advises where to steer, when to jump or slide, and when to fire at a bandit in front. It
/// knows nothing the screen does not show: obstacles by their size, bandits by their weapon, bullets by their
/// flight. The track's autopilot asks it once a frame and keeps the road (corners, fences) itself.
/// </summary>
public sealed class BotHazards
{
    /// <summary>What to do this frame.</summary>
    public struct Advice
    {
        /// <summary>
        /// Sideways offset to steer to, metres, positive to the runner's right, from where he is now: the road's
        /// centre when nothing is in the way.
        /// </summary>
        public float Steer;
        public bool Jump, Slide, Fire;
        /// <summary>Whether anything ahead stands in the way of the road's centre line, or asked for a jump, slide or shot.</summary>
        public bool Busy;
        /// <summary>Hazards seen this frame.</summary>
        public int Seen;
    }

    // ---- what the autopilot assumes of the runner (the runner's behaviour and the cowboy's model)
    /// <summary>The cowboy's half width, metres.</summary>
    public const float CowboyRadius = 0.4f;
    /// <summary>How far inside the road's edge the fences' volumes reach, metres (what the fence line shows).</summary>
    public const float FenceInset = 0.4f;
    /// <summary>Room kept between the cowboy and a hazard's side, metres.</summary>
    public const float Clearance = 0.3f;
    /// <summary>Sideways speed it counts on at 60 frames a second, metres per second (a firm tilt gives about 14).</summary>
    public const float LateralSpeed = 9f;
    /// <summary>
    /// Metres outside the room kept round a low obstacle within which a planned pass still jumps it. The soak
    /// (20 seeds × 10 minutes) went from 4.0 to 2.4 deaths per 100 pieces with it, most of them on the wide troughs
    /// and flat wagons; 1.8 m did no better.
    /// </summary>
    public const float JumpOnNearMiss = 0.9f;
    /// <summary>Tops a jump clears and bottoms a slide passes under, metres above the road.</summary>
    public const float JumpableTop = 1.2f, SlideableBottom = 1.05f;
    /// <summary>How far ahead it plans, metres, and never more than this many seconds of running.</summary>
    public const float LookAhead = 45f, LookSeconds = 3f;
    /// <summary>Seconds between two of its shots; it fires at bodies this far ahead, metres.</summary>
    public const float FireInterval = 0.6f, FireNear = 4f, FireFar = 40f;
    /// <summary>Where the cowboy's muzzle sits to the side of his centre, metres, and a bandit body's half width.</summary>
    public const float MuzzleSide = 0.3f, BodyHalfWidth = 0.4f;
    /// <summary>
    /// Sideways distance it keeps from a gunman it passes, metres: a shot from a few metres away comes too fast to
    /// dodge, but it is aimed where the cowboy is and a wide berth lets it go behind him.
    /// </summary>
    public const float GunmanBerth = 2.2f;
    /// <summary>What passing a gunman inside that berth weighs against meeting an obstacle (1000).</summary>
    public const float BerthWeight = 300f;
    /// <summary>
    /// With bullets left it lines up on a gunman farther than this, metres, to shoot him (a shot gunman fires no more);
    /// nearer, it keeps its berth.
    /// </summary>
    public const float AimFrom = 24f;
    /// <summary>The jump the runner makes: rise speed, fall factor of the forward speed, height above the road.</summary>
    const float JumpRise = 7f, JumpFallFactor = 0.65f;
    /// <summary>A slide holds the cowboy low for this long, seconds.</summary>
    const float SlideLow = 0.65f;
    /// <summary>
    /// Metres either side of a slide's end that must be clear of gates, and the frames' running to the nearest gate
    /// below which he slides whatever follows (waiting longer would meet it standing).
    /// </summary>
    const float SlideEndMargin = 0.3f, SlideWaitFrames = 1.5f;
    /// <summary>Seconds a slide goes on after <see cref="SlideLow"/>, rising, before another can begin.</summary>
    const float SlideRise = 0.05f;
    const float CandidateStep = 0.2f;
    /// <summary>Metres between two low ones within which he cannot land and jump again: one jump must clear both.</summary>
    const float RejumpGap = 2.5f;
    /// <summary>
    /// Metres before a low one within which a gate makes it one to steer round, at least: he slides under the gate and
    /// a jump starts from the slide, or rises into the gate if it comes too soon (farther at speed, where the jump
    /// must start farther ahead).
    /// </summary>
    const float GateBefore = 4f;
    /// <summary>
    /// The briskest sideways speed (its firmest tilt, metres per second at 60 frames a second) and the shortest lag
    /// (as a share of <see cref="SteerLag"/>) its steering can show.
    /// </summary>
    const float QuickestLateral = 14.4f, QuickestLagShare = 0.6f;
    /// <summary>
    /// Seconds of running beyond which a hazard leaves time to steer clear of it later, from anywhere on the road, and
    /// the share of its weight it keeps meanwhile: a far one must not push him into a near one.
    /// </summary>
    const float DodgeLaterSeconds = 1.2f, FarShare = 0.05f;
    /// <summary>Seconds after a corner's move within which a bullet meeting him still counts against swiping it.</summary>
    const float AfterTurn = 0.4f;
    /// <summary>Seconds in which the autopilot's steering closes most (63 %) of a sideways gap.</summary>
    const float SteerLag = 0.12f;

    enum Kind : byte { Steer, Jump, Slide, Berth, Aim }

    struct Threat
    {
        public float X0, X1, Z0, Z1, Top, Bottom;
        public Kind Kind;
    }

    // Sized once for more than the road ahead ever holds, so that no list grows in play.
    readonly List<SceneObject> found = new(BotPickups.Room);
    readonly List<Threat> threats = new(BotPickups.Room);
    float lateral = LateralSpeed, lag = SteerLag;
    bool armed;
    float lastFire = -100f;
    Vector3 heldTarget;
    bool holding;

    /// <summary>Advice for this frame. <paramref name="roomLeft"/> and <paramref name="roomRight"/> are the free
    /// metres from the cowboy's centre to as far as his sides can go either way (the fences hold him short of the
    /// road's edges; the autopilot knows the road).</summary>
    public Advice Advise(PlayerMover2 runner, float roomLeft, float roomRight)
    {
        var advice = new Advice();
        var world = runner.World;
        var me = runner.Placement;
        var at = me.Position;
        var forward = Flat(me.Forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float speed = MathF.Max(runner.ChracterSpeed, 1f);
        // The height his next jump will rise to (a jumper raises it for a few jumps).
        jumpHeight = runner.jumpAdditionValue;
        // A jump rises to the same height from wherever he is: from a slide it starts lower and takes longer.
        lift = MathF.Min(0, runner.Placement.Position.Y - runner.yPositionDefault);
        float feet = runner.Placement.Position.Y - runner.yPositionDefault;
        inAir = runner.jumpStartFlag || runner.jumpEndFlag;
        // The jump he is in, as the distance ahead where it tops out (behind him once he falls).
        airTop = runner.jumpStartFlag ? speed * MathF.Max(0, jumpHeight - feet) / JumpRise
            : -MathF.Max(0, jumpHeight - feet) / JumpFallFactor;
        float horizon = MathF.Min(LookAhead, speed * LookSeconds);
        // The tilt moves the runner a fixed step per frame, not per second: at a lower frame rate he steers slower,
        // and the autopilot feels that as a player would.
        float frames = Math.Clamp(world.Time.FrameTime * 60f, 0.25f, 6f);
        lateral = LateralSpeed / frames;
        lag = SteerLag * frames;
        var view = View.Of(world);

        threats.Clear();
        armed = world.Prefs.GetInt("Bullets") > 0;
        Sense(world, "obstacle", at, forward, right, horizon, view, SenseKind.Box);
        Sense(world, "Bandit_Sword", at, forward, right, horizon, view, SenseKind.Blade);
        Sense(world, "Bandit_Bullet", at, forward, right, horizon, view, SenseKind.Bullet, speed);
        Sense(world, "CowBoy_Bandit_Body", at, forward, right, horizon, view, SenseKind.Gunman);
        advice.Seen = threats.Count;
        Promote(speed);
        OrderJumps();

        float target = Choose(roomLeft, roomRight, speed, me, right, out advice.Busy);
        advice.Steer = target;

        bool airborne = runner.jumpStartFlag || runner.jumpEndFlag;
        for (int i = 0; i < threats.Count; i++)
        {
            var t = threats[i];
            if (t.Kind is Kind.Steer or Kind.Berth or Kind.Aim) continue;
            // The whole sweep he makes past it, from where he will be at its near edge to past its far one: clipping
            // its end is as bad as meeting it square.
            float a = At(target, t.Z0, speed), b = At(target, t.Z1 + CowboyRadius, speed);
            // A low one is jumped on a near miss too: the line round it is only planned, steering lags behind the
            // plan, and a jump costs little.
            float margin = t.Kind == Kind.Jump ? -JumpOnNearMiss : Clearance * 0.5f;
            if (Depth(t, MathF.Min(a, b), MathF.Max(a, b)) < margin) continue;
            float near = t.Z0 - CowboyRadius;
            if (t.Kind == Kind.Jump && !airborne && near <= JumpDistance(Run(t, target, speed), speed) && !GateOverhead(target, speed))
            { advice.Jump = true; advice.Busy = true; }
            if (t.Kind == Kind.Slide && !airborne && !runner.slideFlag && near <= SlideDistance(speed) && !EndsUnderAGate(target, near, speed))
            { advice.Slide = true; advice.Busy = true; }
        }

        advice.Fire = WantsToFire(world, at, forward, right, view);
        if (advice.Fire) { lastFire = world.Time.Now; advice.Busy = true; }
        return advice;
    }

    /// <summary>Forgets the held steering target (after a corner or a revival).</summary>
    public void Reset() => holding = false;

    /// <summary>
    /// Whether a corner's move from <paramref name="from"/> to <paramref name="to"/> (the cowboy's feet, eased over
    /// <paramref name="seconds"/>, steering locked meanwhile, then running on along <paramref name="after"/> at
    /// <paramref name="afterSpeed"/>) passes through an obstacle standing at his height, or meets a bandit's bullet on
    /// its flight, with <see cref="Clearance"/> to spare.
    /// </summary>
    public bool PathBlocked(World world, Vector3 from, Vector3 to, float seconds, Vector3 after = default, float afterSpeed = 0)
    {
        found.Clear();
        world.FindAllWithTag("obstacle", found);
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.25f));
        float reach = CowboyRadius + Clearance;
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.IsRemoved) continue;
            var box = o.GetComponent<BoxVolume>();
            if (box == null || !box.Enabled) continue; // knocked away: in nobody's way
            var h = box.Size / 2;
            for (int k = 0; k <= steps; k++)
            {
                var local = o.Placement.InverseTransformPoint(Vector3.Lerp(from, to, k / (float)steps)) - box.Center;
                // His body from his feet to 1.8 above them against the box's height.
                if (local.Y + 1.8f < -h.Y || local.Y > h.Y) continue;
                if (MathF.Abs(local.X) <= h.X + reach && MathF.Abs(local.Z) <= h.Z + reach) return true;
            }
        }
        found.Clear();
        world.FindAllWithTag("Bandit_Bullet", found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            var mover = o.Parent?.GetComponent<BulletMoverScript>();
            if (o.IsRemoved || mover == null) continue;
            var flight = Flat(mover.Placement.Forward);
            var start = o.Placement.Position;
            // Over the move and the slow running after it, before he can steer clear again.
            for (float t = 0; t <= seconds + AfterTurn; t += 1f / 60)
            {
                float u = MathF.Min(1, t / seconds), eased = u * u * (3 - 2 * u);
                var me = Vector3.Lerp(from, to, eased) + after * afterSpeed * MathF.Max(0, t - seconds);
                var slug = start + flight * mover.BulletSpeed * t;
                // The bullet's volume trails the slug along its flight.
                var d = me - slug;
                d.Y = 0;
                float back = Math.Clamp(-Vector3.Dot(d, flight), 0, HazardTemplates.BanditBulletReach);
                if ((d + flight * back).Length() <= reach + 0.2f) return true;
            }
        }
        return false;
    }

    // ---------------------------------------------------------------- sensing

    enum SenseKind : byte { Box, Blade, Bullet, Gunman }

    void Sense(World world, string tag, Vector3 at, Vector3 forward, Vector3 right, float horizon, in View view, SenseKind kind,
        float speed = 0)
    {
        found.Clear();
        world.FindAllWithTag(tag, found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.IsRemoved) continue;
            var box = o.GetComponent<BoxVolume>();
            if (box == null || (kind == SenseKind.Box && !box.Enabled)) continue; // an obstacle knocked away is in nobody's way
            var centre = o.Placement.TransformPoint(box.Center);
            if (!view.Sees(centre)) continue;
            var rel = centre - at;
            float z = Vector3.Dot(rel, forward), x = Vector3.Dot(rel, right);
            if (z < -3f || z > horizon + 6f) continue;

            Threat t;
            switch (kind)
            {
                case SenseKind.Box:
                    t = Extent(o.Placement, box, at, forward, right);
                    t.Kind = Kind.Steer;
                    if (t.Top <= JumpableTop) t.Kind = Kind.Jump;
                    else if (t.Bottom >= SlideableBottom) t.Kind = Kind.Slide;
                    break;
                case SenseKind.Blade:
                {
                    // A blade turns toward the cowboy as he passes: keep out of its reach all round the bandit.
                    var pivot = o.Parent?.Placement.Position ?? o.Placement.Position;
                    var p = pivot - at;
                    float px = Vector3.Dot(p, right), pz = Vector3.Dot(p, forward);
                    var far = box.Center + box.Size / 2;
                    float reach = MathF.Sqrt(far.X * far.X + far.Z * far.Z) + 0.1f;
                    t = new Threat { X0 = px - reach, X1 = px + reach, Z0 = pz - reach, Z1 = pz + reach, Top = 2f, Kind = Kind.Steer };
                    break;
                }
                case SenseKind.Gunman:
                {
                    // A standing gunman (a fallen one fires no more); blades are sensed by their reach.
                    var hit = o.GetComponent<CowBoyBulletHitDetector>();
                    if (hit == null || hit.BanditHitted || hit.BanditFireObject == null || hit.BanditFireObject.Bullet == null) continue;
                    if (hit.WholeBandit != null && Bandit_FireBullet.IsCloseRange(hit.WholeBandit.Name)) continue;
                    if (armed && z >= AimFrom && z <= FireFar)
                    {
                        // Where the muzzle lines up with him: a place to be, not to avoid.
                        float line = x - MuzzleSide;
                        t = new Threat { X0 = line, X1 = line, Z0 = z, Z1 = z, Top = 2f, Kind = Kind.Aim };
                    }
                    else t = new Threat { X0 = x - GunmanBerth, X1 = x + GunmanBerth, Z0 = z - 1f, Z1 = z + 1f, Top = 2f, Kind = Kind.Berth };
                    break;
                }
                default:
                {
                    // Where the bullet will cross the cowboy's line, from what its flight shows.
                    var mover = o.Parent?.GetComponent<BulletMoverScript>();
                    if (mover == null) continue;
                    var v = o.Placement.Forward * mover.BulletSpeed - forward * speed;
                    float vz = Vector3.Dot(v, forward), vx = Vector3.Dot(v, right);
                    if (vz > -0.5f || z < -1f) continue;
                    float when = -z / vz;
                    float cross = x + vx * when, ahead = speed * when;
                    if (ahead > horizon) continue;
                    t = new Threat { X0 = cross - 0.25f, X1 = cross + 0.25f, Z0 = ahead - 0.3f, Z1 = ahead + 0.3f, Top = 1.5f, Kind = Kind.Steer };
                    break;
                }
            }
            if (t.Z1 < -CowboyRadius) continue;
            threats.Add(t);
        }
    }

    static Threat Extent(Placement p, BoxVolume box, Vector3 at, Vector3 forward, Vector3 right)
    {
        var t = new Threat { X0 = float.MaxValue, X1 = float.MinValue, Z0 = float.MaxValue, Z1 = float.MinValue, Bottom = float.MaxValue, Top = float.MinValue };
        var h = box.Size / 2;
        for (int c = 0; c < 8; c++)
        {
            var local = box.Center + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
            var rel = p.TransformPoint(local) - at;
            float x = Vector3.Dot(rel, right), z = Vector3.Dot(rel, forward);
            if (x < t.X0) t.X0 = x;
            if (x > t.X1) t.X1 = x;
            if (z < t.Z0) t.Z0 = z;
            if (z > t.Z1) t.Z1 = z;
            float y = p.TransformPoint(local).Y;
            if (y < t.Bottom) t.Bottom = y;
            if (y > t.Top) t.Top = y;
        }
        return t;
    }

    /// <summary>
    /// A low obstacle with a gate or a tall one close behind cannot be jumped safely (the cowboy is still in the air
    /// over the next), so it becomes one to steer round; likewise a gate hard behind a jump.
    /// </summary>
    void Promote(float speed)
    {
        float jumpLength = speed * JumpAirTime(speed) + 1f;
        for (int i = 0; i < threats.Count; i++)
        {
            var t = threats[i];
            if (t.Kind != Kind.Jump) continue;
            for (int j = 0; j < threats.Count; j++)
            {
                if (i == j) continue;
                var o = threats[j];
                // Only a gate: the jump would carry him up into it. A tall one behind is steered round on its own, and
                // steering round a wide low one as well asks too much of the line (most deaths on the troughs and flat
                // wagons came from that).
                if (o.Kind != Kind.Slide) continue;
                bool overlapsSide = o.X1 > t.X0 - 1f && o.X0 < t.X1 + 1f;
                // Before it: as far as the jump for it must start, and more (he may not rise under the gate).
                float before = MathF.Max(GateBefore, JumpDistance(t, speed) + 2 * CowboyRadius + (o.Z1 - o.Z0));
                if (overlapsSide && o.Z0 > t.Z0 - before && o.Z0 < t.Z0 + jumpLength) { t.Kind = Kind.Steer; threats[i] = t; break; }
            }
        }
    }

    // ---------------------------------------------------------------- steering

    /// <summary>
    /// The sideways target, relative to the cowboy: the road's centre when nothing is in the way, else the offset
    /// whose sweep stays clear of what stands tall, favouring what asks for no jump or slide and small moves.
    /// </summary>
    float Choose(float roomLeft, float roomRight, float speed, Placement me, Vector3 right, out bool busy)
    {
        float lo = -roomLeft + CowboyRadius + 0.1f, hi = roomRight - CowboyRadius - 0.1f;
        if (hi < lo) { float mid = (lo + hi) / 2; lo = hi = mid; }
        float home = Math.Clamp((roomRight - roomLeft) / 2, lo, hi);
        float held = holding ? Vector3.Dot(heldTarget - me.Position, right) : home;
        busy = Penalty(home, speed) > 0 || Aiming();
        if (!busy) { holding = false; return home; }

        float best = home, bestScore = float.MaxValue;
        for (float c = lo; c <= hi + 1e-3f; c += CandidateStep)
        {
            float score = 0.08f * MathF.Abs(c - home) + 0.05f * MathF.Abs(c) + 0.25f * MathF.Abs(c - held) + Penalty(c, speed);
            if (score < bestScore - 1e-4f) { bestScore = score; best = c; }
        }
        holding = true;
        heldTarget = me.Position + right * best;
        return best;
    }

    bool Aiming()
    {
        for (int i = 0; i < threats.Count; i++) if (threats[i].Kind == Kind.Aim) return true;
        return false;
    }

    /// <summary>
    /// What steering toward c costs in hazards: full weight where the sweep meets a hazard's core (it and the cowboy's
    /// width), a weight growing with depth inside the room kept round it, so that when he is already too close the
    /// way out scores better than the way in.
    /// </summary>
    float Penalty(float c, float speed)
    {
        float score = 0;
        bool aligned = false;
        MarkUnjumpable(c, speed);
        for (int i = 0; i < threats.Count; i++)
        {
            var t = threats[i];
            if (unjumpable[i]) t.Kind = Kind.Steer;
            // Where he is sideways from the threat's near edge to past its far edge, steering toward c.
            float a = At(c, t.Z0, speed), b = At(c, t.Z1 + CowboyRadius, speed);
            float x0 = MathF.Min(a, b), x1 = MathF.Max(a, b);
            // The steering may also turn out brisker than planned: past what stands beside him or just ahead, that
            // would carry him into it.
            float quick = AtQuickest(c, t.Z1 + CowboyRadius, speed);
            x0 = MathF.Min(x0, quick); x1 = MathF.Max(x1, quick);
            if (t.Kind == Kind.Aim)
            {
                if (MathF.Abs(a - t.X0) <= BodyHalfWidth) aligned = true;
                continue;
            }
            float depth = Depth(t, x0, x1);
            if (depth <= 0) continue;
            float urgency = 1f / (1f + MathF.Max(t.Z0, 0) / 6f);
            // What is still far enough to cross the road before it can be dodged later: it only leans the choice.
            if (t.Z0 > speed * DodgeLaterSeconds) urgency *= FarShare;
            float weight = t.Kind switch { Kind.Steer => 1000f, Kind.Berth => BerthWeight, Kind.Jump => 25f, _ => 5f };
            // Inside the core counts fully; inside the kept room by how far in. A gunman's berth counts by how near his
            // line the cowboy passes: where the road leaves no room for all of it, as much of it as there is.
            float share = t.Kind == Kind.Berth ? MathF.Min(1f, depth / (GunmanBerth + CowboyRadius + Clearance))
                : depth >= Clearance ? 1f : 0.2f * depth / Clearance;
            score += weight * urgency * share;
        }
        // A pull toward the firing line, taken only where nothing else is at stake.
        return score == 0 && aligned ? -8f : score;
    }

    readonly List<int> jumpOrder = new(BotPickups.Room);
    Comparison<int>? nearerFirst; // made once: a fresh delegate each look-ahead was most of what a frame allocated
    bool[] unjumpable = new bool[16];
    bool inAir;
    float airTop;

    /// <summary>The low ones, nearest first.</summary>
    void OrderJumps()
    {
        jumpOrder.Clear();
        if (unjumpable.Length < threats.Count) unjumpable = new bool[threats.Count * 2];
        for (int i = 0; i < threats.Count; i++)
            if (threats[i].Kind == Kind.Jump) jumpOrder.Add(i);
        jumpOrder.Sort(nearerFirst ??= (a, b) => threats[a].Z0.CompareTo(threats[b].Z0));
    }

    /// <summary>
    /// The low ones on the sweep toward c that no jump clears: he is still in the air from the jump before (the one
    /// he is in, or the one an earlier low one asks for) when he must rise for it, and that jump does not carry him
    /// over it. Those are to be steered round like anything tall.
    /// </summary>
    void MarkUnjumpable(float c, float speed)
    {
        Array.Clear(unjumpable, 0, threats.Count);
        if (jumpOrder.Count == 0) return;
        bool have = inAir;
        float top = airTop;
        for (int k = 0; k < jumpOrder.Count; k++)
        {
            int i = jumpOrder[k];
            var t = threats[i];
            float a = At(c, t.Z0, speed), b = At(c, t.Z1 + CowboyRadius, speed);
            float depth = Depth(t, MathF.Min(a, b), MathF.Max(a, b));
            if (depth < -JumpOnNearMiss) continue;
            float near = t.Z0 - CowboyRadius, far = t.Z1 + CowboyRadius, need = t.Top + 0.1f;
            if (have && Clears(top, near, far, need, speed)) continue;
            // A new jump, timed for this one, once he is on the ground again.
            float land = have ? top + jumpHeight / JumpFallFactor + speed / 60f : 0;
            float start = MathF.Max(near - JumpDistance(t, speed), MathF.Max(land, 0));
            float newTop = start + speed * (jumpHeight - (have || start > 0 ? 0 : lift)) / JumpRise;
            if (Clears(newTop, near, far, need, speed)) { have = true; top = newTop; }
            else if (depth > 0) unjumpable[i] = true;
        }
    }

    /// <summary>Whether his feet stay above <paramref name="need"/> from near to far, on a jump topping out at <paramref name="top"/> metres ahead.</summary>
    bool Clears(float top, float near, float far, float need, float speed)
    {
        float Feet(float z) => z < top ? jumpHeight - (top - z) / speed * JumpRise : jumpHeight - (z - top) * JumpFallFactor;
        return Feet(near) > need && Feet(far) > need;
    }

    /// <summary>How far a sideways sweep reaches into a threat's zone (its width, the cowboy's and the room kept), metres; 0 or less: clear.</summary>
    static float Depth(in Threat t, float x0, float x1)
    {
        float lo = t.X0 - CowboyRadius - Clearance, hi = t.X1 + CowboyRadius + Clearance;
        return MathF.Min(x1 - lo, hi - x0);
    }

    /// <summary>
    /// Where the cowboy is sideways when he reaches a threat this far ahead, steering toward c from where he is: the
    /// autopilot closes a fixed share of the distance each frame, so he eases in, and never faster than
    /// <see cref="LateralSpeed"/>.
    /// </summary>
    float At(float c, float z, float speed)
    {
        float t = MathF.Max(0, z - CowboyRadius) / speed;
        float eased = MathF.Abs(c) * (1f - MathF.Exp(-t / lag));
        float reach = MathF.Min(eased, lateral * t);
        return MathF.CopySign(reach, c);
    }

    /// <summary>
    /// Where he is sideways this far ahead at the briskest his steering can go: it closes a fifth of the gap each
    /// frame, at most <see cref="QuickestLateral"/> a second.
    /// </summary>
    float AtQuickest(float c, float z, float speed)
    {
        float t = MathF.Max(0, z - CowboyRadius) / speed;
        float eased = MathF.Abs(c) * (1f - MathF.Exp(-t / (lag * QuickestLagShare)));
        return MathF.CopySign(MathF.Min(eased, lateral * (QuickestLateral / LateralSpeed) * t), c);
    }

    static bool InPath(in Threat t, float x) => InPath(t, x, x);

    /// <summary>Whether a sideways sweep from <paramref name="x0"/> to <paramref name="x1"/> touches the threat.</summary>
    static bool InPath(in Threat t, float x0, float x1) =>
        x1 > t.X0 - CowboyRadius - Clearance && x0 < t.X1 + CowboyRadius + Clearance;

    // ---------------------------------------------------------------- jumps and slides

    float jumpHeight = RunTunables.jumpAdditionValue;
    /// <summary>How far above his running height his feet are now (below it in a slide), metres.</summary>
    float lift;

    float JumpAirTime(float speed) => (jumpHeight - lift) / JumpRise + jumpHeight / (JumpFallFactor * speed);

    /// <summary>How near the obstacle's front edge may come before the jump: the middle of the window that clears it.</summary>
    float JumpDistance(in Threat t, float speed)
    {
        float top = MathF.Max(t.Top, 0.1f) + 0.1f;
        float up = (top - lift) / JumpRise;                                  // feet pass the top, rising
        float down = (jumpHeight - lift) / JumpRise + (jumpHeight - top) / (JumpFallFactor * speed); // ... and falling
        float depth = t.Z1 - t.Z0 + 2 * CowboyRadius;
        float early = speed * up, late = speed * down - depth;
        return late > early ? (early + late) / 2 : early;
    }

    /// <summary>
    /// The low ones on his sweep that follow <paramref name="first"/> too closely to land and jump again between them,
    /// as one: a jump timed for the first alone would come down on the next. Where one jump cannot clear them all,
    /// the first alone.
    /// </summary>
    Threat Run(Threat first, float target, float speed)
    {
        var run = first;
        for (bool grown = true; grown;)
        {
            grown = false;
            for (int j = 0; j < threats.Count; j++)
            {
                var o = threats[j];
                if (o.Kind != Kind.Jump || o.Z0 <= run.Z0 || o.Z1 <= run.Z1 || o.Z0 > run.Z1 + RejumpGap) continue;
                float a = At(target, o.Z0, speed), b = At(target, o.Z1 + CowboyRadius, speed);
                if (Depth(o, MathF.Min(a, b), MathF.Max(a, b)) < -JumpOnNearMiss) continue;
                run.Z1 = o.Z1; run.Top = MathF.Max(run.Top, o.Top);
                grown = true;
            }
        }
        return run.Z1 - run.Z0 + 2 * CowboyRadius <= ClearSpan(run.Top, speed) ? run : first;
    }

    /// <summary>
    /// Whether a gate stands over his sweep anywhere a jump started now would carry him: in the air his head is above
    /// its bar all the way, so he would rise into it.
    /// </summary>
    bool GateOverhead(float target, float speed)
    {
        for (int j = 0; j < threats.Count; j++)
        {
            var g = threats[j];
            if (g.Kind != Kind.Slide || g.Z1 + CowboyRadius < 0 || g.Z0 - CowboyRadius > speed * JumpAirTime(speed)) continue;
            float a = At(target, g.Z0, speed), b = At(target, g.Z1 + CowboyRadius, speed);
            if (Depth(g, MathF.Min(MathF.Min(a, b), 0), MathF.Max(MathF.Max(a, b), 0)) > 0) return true;
        }
        return false;
    }

    /// <summary>Metres along the road over which a jump started on the ground keeps his feet above <paramref name="top"/>.</summary>
    float ClearSpan(float top, float speed)
    {
        top = MathF.Max(top, 0.1f) + 0.1f;
        if (top >= jumpHeight) return 0;
        float up = (top - lift) / JumpRise, down = (jumpHeight - lift) / JumpRise + (jumpHeight - top) / (JumpFallFactor * speed);
        return speed * (down - up);
    }

    static float SlideDistance(float speed) => Math.Clamp(speed * SlideLow * 0.35f, 1.2f, 6f);

    /// <summary>
    /// Whether a slide begun now, with the nearest gate <paramref name="near"/> metres ahead, would end while he is
    /// under another gate on his line (the next one a row on): he cannot slide again until it ends, so he waits for
    /// the later start whose slide takes both, as long as the nearest one leaves him room to wait a frame.
    /// </summary>
    bool EndsUnderAGate(float target, float near, float speed)
    {
        if (near <= speed * SlideWaitFrames / 60f) return false;
        // Low for sure until the first, and not yet up again (so not able to slide again) until the second.
        float lowTo = SlideLow * speed, upBy = (SlideLow + SlideRise) * speed;
        for (int j = 0; j < threats.Count; j++)
        {
            var g = threats[j];
            float g0 = g.Z0 - CowboyRadius, g1 = g.Z1 + CowboyRadius;
            if (g.Kind != Kind.Slide || g0 <= near + 0.01f) continue; // not a gate, or the nearest itself
            if (lowTo >= g1 + SlideEndMargin || upBy <= g0 - SlideEndMargin) continue;
            float a = At(target, g.Z0, speed), b = At(target, g.Z1 + CowboyRadius, speed);
            if (Depth(g, MathF.Min(a, b), MathF.Max(a, b)) >= Clearance * 0.5f) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- firing

    bool WantsToFire(World world, Vector3 at, Vector3 forward, Vector3 right, in View view)
    {
        if (world.Time.Now - lastFire < FireInterval || world.Prefs.GetInt("Bullets") <= 0) return false;
        found.Clear();
        world.FindAllWithTag("CowBoy_Bandit_Body", found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.IsRemoved) continue;
            var hit = o.GetComponent<CowBoyBulletHitDetector>();
            if (hit is { BanditHitted: true }) continue;
            var p = o.Placement.Position;
            if (!view.Sees(p + new Vector3(0, 1, 0))) continue;
            var rel = p - at;
            float z = Vector3.Dot(rel, forward), x = Vector3.Dot(rel, right);
            if (z >= FireNear && z <= FireFar && MathF.Abs(x - MuzzleSide) <= BodyHalfWidth + 0.1f) return true;
        }
        return false;
    }

    /// <summary>A direction on the ground plane, unit length (forward when there is none).</summary>
    internal static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }

    /// <summary>The run camera's view: a point counts as seen inside its frustum and before the fog closes.</summary>
    readonly struct View
    {
        readonly Placement? camera;
        readonly float tanX, tanY, far;

        View(Placement? camera, float tanX, float tanY, float far) { this.camera = camera; this.tanX = tanX; this.tanY = tanY; this.far = far; }

        public static View Of(World w)
        {
            var o = w.Find("Main Camera");
            var cam = o?.GetComponent<Camera>();
            if (cam == null) return new View(null, 0, 0, 0);
            float tanY = MathF.Tan(cam.FieldOfView * 0.5f * Angles.DegToRad);
            var size = w.Input.ScreenSize;
            float aspect = size.Y > 0 ? size.X / size.Y : 16f / 9f;
            float fog = LookAhead * 3f;
            return new View(o!.Placement, tanY * aspect, tanY, MathF.Min(cam.Far, fog));
        }

        /// <summary>No camera (a bare test world): everything counts as seen.</summary>
        public bool Sees(Vector3 p)
        {
            if (camera == null) return true;
            var local = camera.InverseTransformDirection(p - camera.Position);
            if (local.Z < 0.3f || local.Z > far) return false;
            // A little margin: what stands at the frame's edge is half seen.
            return MathF.Abs(local.X) <= local.Z * tanX + 1.5f && MathF.Abs(local.Y) <= local.Z * tanY + 1.5f;
        }
    }
}
