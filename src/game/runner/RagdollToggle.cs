using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One body of a ragdoll: a bone of the figure, its far end in its own frame, its thickness and weight.</summary>
public sealed class RagdollBone
{
    public Placement Bone = null!;
    /// <summary>The bone's far end (a hand, a boot, the neck), in the bone's own frame.</summary>
    public Vector3 Tip;
    public float Radius = 0.1f, Mass = 5f;
    /// <summary>A core bone is held rigid with the other core bones and with every limb's joint; a limb swings on its joint.</summary>
    public bool Core;
}

/// <summary>
/// Switches a figure between its animation and a ragdoll. On: the bones' bodies stop being kinematic, each is kicked
/// up with its own random force, and the bones, held together by distance limits, tumble to the floor; the animation,
/// the poser and the <see cref="Agent"/> stop. Off: the bones go back where the animation had them and it carries on.
/// R toggles it where <see cref="KeyToggles"/> is set; a runner's death by a hit throws him, and his revival stands him up.
/// </summary>
public sealed class RagdollToggle : Behaviour
{
    /// <summary>The placements of this object and all its descendants.</summary>
    public Placement[] rs = [];
    public bool ragDollActivated;
    public RagdollBone[] Bones = [];
    /// <summary>
    /// Height of the floor the ragdoll lands on, in this object's frame; for a runner, in the frame he has at his running
    /// height, so a hit in a jump or a slide still lands him on the road.
    /// </summary>
    public float FloorHeight;
    /// <summary>R toggles the ragdoll. Off in the run, where R may be bound to an action.</summary>
    public bool KeyToggles = true;
    /// <summary>The runner whose revival ends a ragdoll his death started (none for a figure that is not one).</summary>
    public PlayerMover2? Runner;

    /// <summary>The kick: (up + a random point in the unit sphere) times a whole number from 2000 to 5999.</summary>
    public const int KickMin = 2000, KickMaxExclusive = 6000;
    const int Iterations = 8;
    const float GroundFriction = 0.5f;

    GameRandom? draws;
    bool thrownByDeath;
    // The pose and the bodies' state of a throw, made for the figure's bones before its first frame and reused by
    // every throw: a death allocates nothing.
    Saved[] saved = [];
    bool posed; // saved holds the animated pose to go back to
    Vector3[] points = [], previous = [];
    float[] radii = [], inverseMass = [];
    readonly List<(int a, int b, float length)> limits = new();
    readonly List<int> rigid = new();
    Quaternion[] coreOffset = [];

    struct Saved { public Placement? Parent; public Vector3 Position; public Quaternion Rotation; }

    /// <summary>The last kick given (for tests).</summary>
    public Vector3 LastKick { get; private set; }

    protected override void BeforeFirstFrame()
    {
        var all = new List<Placement>();
        Collect(Placement, all);
        rs = all.ToArray();
        draws = new GameRandom(World.Seed * 17 + 3);
        SizeForBones();
        SwitchOff();
    }

    void SizeForBones()
    {
        int n = Bones.Length;
        if (saved.Length == n && points.Length == 2 * n) return;
        saved = new Saved[n];
        points = new Vector3[2 * n];
        previous = new Vector3[2 * n];
        radii = new float[2 * n];
        inverseMass = new float[2 * n];
        coreOffset = new Quaternion[n];
        int cores = 0;
        foreach (var b in Bones) if (b.Core) cores++;
        rigid.EnsureCapacity(n + cores);
        limits.EnsureCapacity(n - cores + (n + cores) * (n + cores - 1) / 2);
        Placement.MakeRoomForChildren(n); // a throw hangs every bone straight under this object
    }

    static void Collect(Placement p, List<Placement> into)
    {
        into.Add(p);
        foreach (var c in p.Children) Collect(c, into);
    }

    protected override void EveryFrame()
    {
        if (KeyToggles && Input.KeyDown(Key.R))
        {
            if (ragDollActivated) SwitchOff(); else SwitchOn();
            ragDollActivated = !ragDollActivated;
            thrownByDeath = false;
        }
        if (thrownByDeath && ragDollActivated && Runner != null && !Runner.playerDieFlag)
        {
            SwitchOff();
            ragDollActivated = thrownByDeath = false;
        }
    }

    /// <summary>A death by a hit: throws the figure unless it is already thrown.</summary>
    public void Throw()
    {
        if (ragDollActivated) return;
        SwitchOn();
        ragDollActivated = thrownByDeath = true;
    }

    /// <summary>Bone <paramref name="i"/>'s body, or null: the bodies of the descendants (this object's own is the runner's, and stays).</summary>
    Body? BoneBody(int i) => rs[i] != Placement ? rs[i].Object.GetComponent<Body>() : null;

    void SwitchOff()
    {
        for (int i = 0; i < rs.Length; i++)
        {
            if (BoneBody(i) is not { } b) continue;
            b.IsKinematic = true;
            b.DetectCollisions = false;
            b.Velocity = Vector3.Zero;
        }
        if (posed && saved.Length == Bones.Length)
            for (int i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i].Bone;
                bone.SetParent(saved[i].Parent, keepWorld: false);
                bone.LocalPosition = saved[i].Position;
                bone.LocalRotation = saved[i].Rotation;
            }
        posed = false;
        SetAnimated(true);
    }

    void SwitchOn()
    {
        SetAnimated(false);
        SizeForBones();
        int n = Bones.Length;
        posed = true;
        for (int i = 0; i < n; i++)
        {
            var bone = Bones[i].Bone;
            saved[i] = new Saved { Parent = bone.Parent, Position = bone.LocalPosition, Rotation = bone.LocalRotation };
        }
        // Every bone straight under this object, so each body moves only by itself.
        foreach (var b in Bones) b.Bone.SetParent(Placement, keepWorld: true);
        BuildLimits();
        for (int i = 0; i < rs.Length; i++)
        {
            if (BoneBody(i) is not { } b) continue;
            b.IsKinematic = false;
            b.DetectCollisions = true;
            b.Drag = 1f;
            b.Velocity = Vector3.Zero;
            var kick = (Vector3.UnitY + draws!.InsideUnitSphere) * draws.Range(KickMin, KickMaxExclusive);
            b.AddForce(kick);
            LastKick = kick;
        }
    }

    void SetAnimated(bool on)
    {
        if (Object.GetComponent<AnimationController>() is { } a) a.Enabled = on;
        if (Object.GetComponent<Rig>() is { } rig) rig.Enabled = on;
        if (Object.GetComponent<Agent>() is { } agent) agent.Enabled = on;
    }

    // ---------------------------------------------------------------- the bodies and their limits
    // Points 2i and 2i+1 are bone i's joint and far end, in this object's frame. The joints are the bodies the
    // physics moves; the far ends follow here.

    void BuildLimits()
    {
        int n = Bones.Length;
        for (int i = 0; i < n; i++)
        {
            var b = Bones[i];
            points[2 * i] = b.Bone.LocalPosition;
            points[2 * i + 1] = b.Bone.LocalPosition + Vector3.Transform(b.Tip, b.Bone.LocalRotation);
            radii[2 * i] = radii[2 * i + 1] = b.Radius;
            inverseMass[2 * i] = inverseMass[2 * i + 1] = 1f / MathF.Max(b.Mass, 0.01f);
            if (b.Bone.Object.GetComponent<Body>() is { } body) body.Mass = b.Mass;
        }
        Array.Copy(points, previous, points.Length);

        limits.Clear();
        rigid.Clear();
        for (int i = 0; i < n; i++)
        {
            rigid.Add(2 * i);
            if (Bones[i].Core) rigid.Add(2 * i + 1);
            else Limit(2 * i, 2 * i + 1);
        }
        for (int x = 0; x < rigid.Count; x++)
            for (int y = x + 1; y < rigid.Count; y++) Limit(rigid[x], rigid[y]);

        for (int i = 0; i < n; i++)
            if (Bones[i].Core) coreOffset[i] = Quaternion.Inverse(CoreFrame(i)) * Bones[i].Bone.LocalRotation;

        void Limit(int a, int b) => limits.Add((a, b, Vector3.Distance(points[a], points[b])));
    }

    protected override void PhysicsStep()
    {
        if (!ragDollActivated || points.Length == 0) return;
        float dt = Time.PhysicsStep;
        var gravity = Placement.InverseTransformDirection(World.Physics.Gravity);
        float damping = 1f / (1f + dt);
        for (int i = 0; i < Bones.Length; i++)
        {
            points[2 * i] = Bones[i].Bone.LocalPosition; // where the physics moved the joint
            ref var tip = ref points[2 * i + 1];
            var was = tip;
            tip += (tip - previous[2 * i + 1]) * damping + gravity * dt * dt;
            previous[2 * i + 1] = was;
        }
        Solve();
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i].Bone;
            bone.LocalPosition = points[2 * i];
            if (bone.Object.GetComponent<Body>() is { } body)
                body.Velocity = Placement.TransformDirection((points[2 * i] - previous[2 * i]) / dt);
            previous[2 * i] = points[2 * i];
        }
        Orient();
    }

    void Solve()
    {
        float ground = FloorHeight + (Runner != null ? Runner.yPositionDefault - Placement.Position.Y : 0);
        for (int k = 0; k < Iterations; k++)
        {
            foreach (var (a, b, length) in limits)
            {
                var d = points[b] - points[a];
                float now = d.Length(), wa = inverseMass[a], wb = inverseMass[b];
                if (now < 1e-6f || wa + wb <= 0) continue;
                var push = d * ((now - length) / (now * (wa + wb)));
                points[a] += push * wa;
                points[b] -= push * wb;
            }
            for (int i = 0; i < points.Length; i++)
            {
                float floor = ground + radii[i];
                if (points[i].Y >= floor) continue;
                points[i].Y = floor;
                // Friction: what touches the floor keeps only part of its slide.
                var p = previous[i];
                points[i].X = p.X + (points[i].X - p.X) * GroundFriction;
                points[i].Z = p.Z + (points[i].Z - p.Z) * GroundFriction;
            }
        }
    }

    /// <summary>Turns each bone to lie along its joint and far end.</summary>
    void Orient()
    {
        for (int i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            if (b.Core) { b.Bone.LocalRotation = Quaternion.Normalize(CoreFrame(i) * coreOffset[i]); continue; }
            var along = points[2 * i + 1] - points[2 * i];
            if (along.LengthSquared() < 1e-8f || b.Tip.LengthSquared() < 1e-8f) continue;
            var now = Vector3.Transform(Vector3.Normalize(b.Tip), b.Bone.LocalRotation);
            b.Bone.LocalRotation = Quaternion.Normalize(FromTo(now, Vector3.Normalize(along)) * b.Bone.LocalRotation);
        }
    }

    /// <summary>A core bone's frame: up along it, right across the joints of the first two limbs.</summary>
    Quaternion CoreFrame(int i)
    {
        var up = points[2 * i + 1] - points[2 * i];
        up = up.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(up);
        int first = -1, second = -1;
        for (int k = 0; k < Bones.Length; k++)
            if (!Bones[k].Core) { if (first < 0) first = k; else { second = k; break; } }
        var across = second < 0 ? Vector3.UnitX : points[2 * second] - points[2 * first];
        across -= up * Vector3.Dot(across, up);
        across = across.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(across);
        var forward = Vector3.Cross(across, up);
        var m = new Matrix4x4(across.X, across.Y, across.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
