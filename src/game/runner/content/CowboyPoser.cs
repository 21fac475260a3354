using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Joint angles of the cowboy, degrees (pitch + tips a part forward, roll + leans it to his left).</summary>
public struct CowboyPose
{
    public float ModelPitch, ModelRoll, ModelDrop;
    public float HipsBob, TorsoPitch, TorsoRoll, HeadPitch;
    public float ArmLPitch, ArmLRoll, ArmRPitch, ArmRRoll;
    public float LegLPitch, LegRPitch, BootLPitch, BootRPitch;

    public static CowboyPose Lerp(in CowboyPose a, in CowboyPose b, float t)
    {
        CowboyPose r;
        r.ModelPitch = L(a.ModelPitch, b.ModelPitch); r.ModelRoll = L(a.ModelRoll, b.ModelRoll); r.ModelDrop = L(a.ModelDrop, b.ModelDrop);
        r.HipsBob = L(a.HipsBob, b.HipsBob); r.TorsoPitch = L(a.TorsoPitch, b.TorsoPitch); r.TorsoRoll = L(a.TorsoRoll, b.TorsoRoll);
        r.HeadPitch = L(a.HeadPitch, b.HeadPitch);
        r.ArmLPitch = L(a.ArmLPitch, b.ArmLPitch); r.ArmLRoll = L(a.ArmLRoll, b.ArmLRoll);
        r.ArmRPitch = L(a.ArmRPitch, b.ArmRPitch); r.ArmRRoll = L(a.ArmRRoll, b.ArmRRoll);
        r.LegLPitch = L(a.LegLPitch, b.LegLPitch); r.LegRPitch = L(a.LegRPitch, b.LegRPitch);
        r.BootLPitch = L(a.BootLPitch, b.BootLPitch); r.BootRPitch = L(a.BootRPitch, b.BootRPitch);
        return r;
        float L(float x, float y) => x + (y - x) * t;
    }
}

/// <summary>
/// Poses the cowboy's parts from his animation state: a run cycle whose rate follows "RunSpeed" and the playback
/// speed, the jump tuck, the slide lean-back, the turn lean, the shot, the gap fall and the two other deaths, and the
/// whoop of the start clip over the run. A change of state blends from the pose shown to the new one.
/// </summary>
public sealed class CowboyPoser : IPoser
{
    public static readonly CowboyPoser Shared = new();

    /// <summary>
    /// For a figure whose state is not an animator state (the older runner's clips, a prototype runner's flags):
    /// which of the poser's states it is in now. Null: the animator's current state.
    /// </summary>
    readonly Func<Rig, string>? stateOf;

    public CowboyPoser(Func<Rig, string>? stateOf = null) { this.stateOf = stateOf; }

    /// <summary>Full run cycles (a left and a right stride) per second at "RunSpeed" 1 and playback speed 1.</summary>
    public const float StridesPerSecond = 1.6f;
    /// <summary>Seconds to blend from one pose into the next.</summary>
    public const float BlendSeconds = 0.12f;
    const float LegSwing = 42f, ArmSwing = 38f, Bob = 0.05f;

    sealed class State
    {
        public Placement Model = null!, Hips = null!, Torso = null!, Head = null!, ArmL = null!, ArmR = null!;
        public Placement LegL = null!, LegR = null!, BootL = null!, BootR = null!;
        public float HipsRest;
        public float Phase, Clock, LastStateTime, BlendLeft;
        public string LastState = "";
        public CowboyPose Shown, BlendFrom;
    }

    public void Pose(Rig rig, float frameTime)
    {
        var animator = rig.Animator;
        if (animator == null && stateOf == null) return;
        var s = rig.PoserState as State ?? Bind(rig);
        if (s == null) return;

        // Hosts pass real frame time; the pose keeps game time, so it stands still with the run.
        float dt = frameTime * rig.World.Time.TimeScale;

        string state = stateOf?.Invoke(rig) ?? animator!.CurrentState;
        float stateTime = stateOf == null ? animator!.StateTime : s.LastStateTime + dt;
        bool restarted = state == s.LastState && stateTime + 1e-4f < s.LastStateTime;
        if (state != s.LastState || restarted)
        {
            s.BlendFrom = s.Shown;
            s.BlendLeft = BlendSeconds;
            s.Clock = 0;
            s.LastState = state;
        }
        s.LastStateTime = stateTime;
        s.Clock += dt;

        float rate = animator == null ? 0 : StridesPerSecond * MathF.Max(0, animator.GetFloat("RunSpeed")) * MathF.Max(0, animator.Speed);
        s.Phase = (s.Phase + dt * rate * MathF.Tau) % MathF.Tau;

        var pose = Target(state, s.Clock, s.Phase);
        if (StartClipPlaying(rig)) Whoop(ref pose, rig.World.Time.Now);

        if (s.BlendLeft > 0)
        {
            s.BlendLeft = MathF.Max(0, s.BlendLeft - dt);
            float t = 1f - s.BlendLeft / BlendSeconds;
            pose = CowboyPose.Lerp(s.BlendFrom, pose, t * t * (3f - 2f * t));
        }
        s.Shown = pose;
        Apply(s, pose);
    }

    static State? Bind(Rig rig)
    {
        var o = rig.Object;
        var model = o.Child("Model");
        if (model == null) return null;
        var s = new State
        {
            Model = model.Placement,
            Hips = model.RequireChild("Hips").Placement,
            Torso = model.RequireChild("Hips/Torso").Placement,
            Head = model.RequireChild("Hips/Torso/Head").Placement,
            ArmL = model.RequireChild("Hips/Torso/ArmL").Placement,
            ArmR = model.RequireChild("Hips/Torso/ArmR").Placement,
            LegL = model.RequireChild("Hips/LegL").Placement,
            LegR = model.RequireChild("Hips/LegR").Placement,
            BootL = model.RequireChild("Hips/LegL/Boot").Placement,
            BootR = model.RequireChild("Hips/LegR/Boot").Placement,
        };
        s.HipsRest = s.Hips.LocalPosition.Y;
        s.Model.LocalPosition = model.Placement.LocalPosition;
        rig.PoserState = s;
        return s;
    }

    static bool StartClipPlaying(Rig rig) => rig.Object.GetComponent<ClipPlayer>()?.IsPlaying("CowBoy_StartGame") == true;

    /// <summary>The pose a state aims for, <paramref name="t"/> seconds into it.</summary>
    public static CowboyPose Target(string state, float t, float phase)
    {
        var p = RunCycle(phase);
        switch (state)
        {
            case "Idle":
                p = default;
                p.ArmLRoll = 6f; p.ArmRRoll = -6f;
                break;
            case "Jump":
            {
                float a = Bell(t, CowboyModel.JumpPoseSeconds);
                p.LegLPitch = -75f * a + p.LegLPitch * (1 - a);
                p.LegRPitch = -55f * a + p.LegRPitch * (1 - a);
                p.BootLPitch = p.BootRPitch = 70f * a;
                p.ArmLPitch = -120f * a + p.ArmLPitch * (1 - a);
                p.ArmRPitch = -100f * a + p.ArmRPitch * (1 - a);
                p.ArmLRoll = 25f * a; p.ArmRRoll = -25f * a;
                p.TorsoPitch = 18f * a + p.TorsoPitch * (1 - a);
                p.HipsBob = 0;
                break;
            }
            case "Slide":
            {
                float a = Plateau(t, CowboyModel.SlidePoseSeconds, 0.12f);
                p = CowboyPose.Lerp(p, default, a);
                p.ModelPitch = -58f * a;
                p.ModelDrop = 0.05f * a;
                p.LegLPitch = -35f * a; p.LegRPitch = -45f * a;
                p.TorsoPitch = -8f * a; p.HeadPitch = 30f * a;
                p.ArmLPitch = 35f * a; p.ArmRPitch = 35f * a;
                p.ArmLRoll = 40f * a; p.ArmRRoll = -40f * a;
                break;
            }
            case "TurnLeft":
            case "TurnRight":
            {
                float a = Bell(t, CowboyModel.TurnPoseSeconds);
                float side = state == "TurnLeft" ? 1f : -1f;
                p.ModelRoll = 16f * a * side;
                p.TorsoRoll = 6f * a * side;
                p.HeadPitch -= 4f * a;
                break;
            }
            case "Shoot":
            {
                float a = Plateau(t, CowboyModel.ShootPoseSeconds, 0.06f);
                p.ArmRPitch = -88f * a + p.ArmRPitch * (1 - a);
                p.ArmRRoll = 6f * a;
                // The kick of the shot, 0.2 s after the tap.
                float kick = MathF.Max(0, 1f - MathF.Abs(t - 0.22f) / 0.06f);
                p.ArmRPitch -= 18f * kick;
                p.TorsoRoll = -5f * a;
                break;
            }
            case "Fall":
            {
                float flail = MathF.Sin(t * 14f);
                float a = Ramp(t, 0.25f);
                p = CowboyPose.Lerp(p, default, a);
                p.ModelPitch = 22f * a;
                p.ArmLPitch = (-160f + 25f * flail) * a; p.ArmRPitch = (-160f - 25f * flail) * a;
                p.ArmLRoll = 30f * a; p.ArmRRoll = -30f * a;
                p.LegLPitch = -30f * flail * a; p.LegRPitch = 30f * flail * a;
                p.HeadPitch = -20f * a;
                break;
            }
            case "DeathObstacle":
            {
                // Knocked flat on his back.
                float a = EaseIn(Ramp(t, 0.4f));
                p = CowboyPose.Lerp(p, default, Ramp(t, 0.15f));
                p.ModelPitch = -90f * a;
                p.ModelDrop = -0.1f * a;
                p.ArmLRoll = 70f * a; p.ArmRRoll = -70f * a;
                p.LegLPitch = -8f * a; p.LegRPitch = 6f * a;
                p.HeadPitch = -10f * a;
                break;
            }
            case "DeathBullet":
            {
                // Clutches his chest, then crumples onto his side.
                float clutch = Ramp(t, 0.2f), down = EaseIn(Ramp(t - 0.3f, 0.45f));
                p = CowboyPose.Lerp(p, default, Ramp(t, 0.15f));
                p.TorsoPitch = 30f * clutch * (1 - down);
                p.ArmRPitch = -70f * clutch; p.ArmRRoll = 45f * clutch;
                p.ArmLPitch = -30f * clutch; p.ArmLRoll = -35f * clutch;
                p.HeadPitch = 25f * clutch;
                p.LegLPitch = -35f * clutch; p.LegRPitch = 10f * clutch;
                p.ModelRoll = -88f * down;
                p.ModelDrop = -0.12f * down;
                break;
            }
        }
        return p;
    }

    /// <summary>The run: legs and arms swing in opposition, the body bobs twice a cycle and leans into the run.</summary>
    public static CowboyPose RunCycle(float phase)
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        CowboyPose p = default;
        p.LegLPitch = -LegSwing * s;
        p.LegRPitch = LegSwing * s;
        // The trailing leg's boot kicks up behind.
        p.BootLPitch = MathF.Max(0, -s) * 55f;
        p.BootRPitch = MathF.Max(0, s) * 55f;
        p.ArmLPitch = ArmSwing * s;
        p.ArmRPitch = -ArmSwing * s;
        p.ArmLRoll = 8f; p.ArmRRoll = -8f;
        p.HipsBob = Bob * MathF.Abs(c);
        p.TorsoPitch = 10f;
        p.TorsoRoll = 3f * s;
        p.HeadPitch = -7f;
        return p;
    }

    /// <summary>The start clip's whoop: the right arm up, waving.</summary>
    static void Whoop(ref CowboyPose p, float t)
    {
        p.ArmRPitch = -165f;
        p.ArmRRoll = -20f + 25f * MathF.Sin(t * 9f);
        p.HeadPitch = -12f;
    }

    static void Apply(State s, in CowboyPose p)
    {
        var model = s.Model.LocalPosition;
        s.Model.LocalPosition = new Vector3(model.X, -RunTunables.RunnerHeight - p.ModelDrop, model.Z);
        s.Model.LocalRotation = Angles.FromEuler(p.ModelPitch, 0, p.ModelRoll);
        var hips = s.Hips.LocalPosition;
        s.Hips.LocalPosition = new Vector3(hips.X, s.HipsRest + p.HipsBob, hips.Z);
        s.Torso.LocalRotation = Angles.FromEuler(p.TorsoPitch, 0, p.TorsoRoll);
        s.Head.LocalRotation = Angles.FromEuler(p.HeadPitch, 0, 0);
        s.ArmL.LocalRotation = Angles.FromEuler(p.ArmLPitch, 0, p.ArmLRoll);
        s.ArmR.LocalRotation = Angles.FromEuler(p.ArmRPitch, 0, p.ArmRRoll);
        s.LegL.LocalRotation = Angles.FromEuler(p.LegLPitch, 0, 0);
        s.LegR.LocalRotation = Angles.FromEuler(p.LegRPitch, 0, 0);
        s.BootL.LocalRotation = Angles.FromEuler(p.BootLPitch, 0, 0);
        s.BootR.LocalRotation = Angles.FromEuler(p.BootRPitch, 0, 0);
    }

    /// <summary>0 → 1 → 0 over <paramref name="length"/>.</summary>
    static float Bell(float t, float length) => t <= 0 || t >= length ? 0 : MathF.Sin(MathF.PI * t / length);

    /// <summary>Up in <paramref name="edge"/>, held, down in the last <paramref name="edge"/> of <paramref name="length"/>.</summary>
    static float Plateau(float t, float length, float edge) =>
        t <= 0 || t >= length ? 0 : MathF.Min(1, MathF.Min(t / edge, (length - t) / edge));

    static float Ramp(float t, float length) => Math.Clamp(t / length, 0, 1);
    static float EaseIn(float u) => u * u;
}
