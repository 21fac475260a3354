using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Poses a bandit from its animation state: aim (gun arm out toward the cowboy, or blade raised), the recoil of a
/// shot, seven sword swings for the numbered attack triggers, and the fall when hit. The model stands upright
/// whatever pitch its detection object takes to face a jumping cowboy.
/// </summary>
public sealed class BanditPoser : IPoser
{
    public static readonly BanditPoser Instance = new();

    /// <summary>Seconds each state plays.</summary>
    public const float ShotSeconds = 0.3f, SwingSeconds = 0.55f, FallSeconds = 1f;

    static readonly string[] AttackStates = ["", "Attack1", "Attack2", "Attack3", "Attack4", "Attack5", "Attack6", "Attack7"];
    static readonly string[] AttackTriggers = ["", "Shoot1", "Shoot2", "Shoot3", "Shoot4", "Shoot5", "Shoot6", "Shoot7"];

    /// <summary>The states and triggers of a bandit's controller: "Shoot", "Shoot1" to "Shoot7", "DieByBullet".</summary>
    public static void AddStates(AnimationController a)
    {
        a.AddState("Aim", 1.6f);
        a.AddState("Shoot", ShotSeconds, loop: false, next: "Aim");
        for (int i = 1; i <= 7; i++) a.AddState(AttackStates[i], SwingSeconds, loop: false, next: "Aim");
        a.AddState("Fall", FallSeconds, loop: false);
        // A fallen bandit stays down: only the standing states answer the fire triggers.
        a.AddTransition("DieByBullet", "Fall");
        AddFireTransitions(a, "Aim");
        AddFireTransitions(a, "Shoot");
        for (int i = 1; i <= 7; i++) AddFireTransitions(a, AttackStates[i]);
    }

    static void AddFireTransitions(AnimationController a, string from)
    {
        a.AddTransition("Shoot", "Shoot", from);
        for (int i = 1; i <= 7; i++) a.AddTransition(AttackTriggers[i], AttackStates[i], from);
    }

    sealed class Joints
    {
        public required Placement Model, Hips, Torso, Head, ArmL, ArmR, LegL, LegR;
        public bool Blade;
    }

    public void Pose(Rig rig, float frameTime)
    {
        var j = rig.PoserState as Joints ?? (Joints)(rig.PoserState = Find(rig.Object));
        var anim = rig.Animator;
        string state = anim?.CurrentState ?? "Aim";
        float t = anim?.StateTime ?? 0;

        // Upright, facing where the detection object faces.
        float yaw = j.Model.Parent?.Yaw ?? 0;
        var upright = Angles.Yaw(yaw);

        float breathe = MathF.Sin(t * 3.1f) * 0.03f;
        Quaternion armR, armL = Pitch(-12 + breathe * 40), torso = Pitch(breathe * 20), head = Quaternion.Identity;
        Quaternion fall = Quaternion.Identity, legL = Quaternion.Identity, legR = Quaternion.Identity;

        if (state == "Fall")
        {
            float k = Ease(Math.Clamp(t / FallSeconds, 0, 1));
            fall = Pitch(-84 * k);
            armR = Pitch(-60 - 110 * k) * Roll(30 * k);
            armL = Pitch(-60 - 100 * k) * Roll(-30 * k);
            head = Pitch(-20 * k);
            legL = Pitch(-25 * k);
            legR = Pitch(-10 * k);
        }
        else if (state == "Shoot")
        {
            float k = 1 - Math.Clamp(t / ShotSeconds, 0, 1);
            armR = Pitch(-90 - 22 * k * k);
            torso = Pitch(-6 * k);
        }
        else if (state.StartsWith("Attack", StringComparison.Ordinal))
        {
            int n = state[^1] - '0';
            float k = Ease(Math.Clamp(t / SwingSeconds, 0, 1));
            // Seven swings: high to low, left to right, and back; each number its own arc.
            float from = -150 + n * 8, to = -35 - n * 4, side = (n % 2 == 0 ? 1 : -1) * (10 + n * 5);
            armR = Pitch(from + (to - from) * k) * Roll(side * (1 - 2 * k));
            torso = Yaw(-side * 0.6f * (1 - 2 * k)) * Pitch(8 * k);
            legL = Pitch(-14 * k);
        }
        else if (j.Blade)
            armR = Pitch(-120 + breathe * 60) * Roll(-12);
        else
        {
            // Aiming: the gun arm points ahead, where the cowboy is.
            armR = Pitch(-90 + breathe * 10);
            head = Pitch(4);
        }

        j.Model.Rotation = upright * fall;
        j.Torso.LocalRotation = torso;
        j.Head.LocalRotation = head;
        j.ArmR.LocalRotation = armR;
        j.ArmL.LocalRotation = armL;
        j.LegL.LocalRotation = legL;
        j.LegR.LocalRotation = legR;
    }

    /// <summary>The joints of a built figure, for its rig's poser state: bound as the copy is built, the drawing
    /// never allocates them (a recycled copy keeps them, its parts being the same objects).</summary>
    public static object Bind(SceneObject model) => Find(model);

    static Joints Find(SceneObject model)
    {
        Placement P(string path) => model.RequireChild(path).Placement;
        bool blade = model.Child("Hips/Torso/ArmR/Weapon/Blade") != null;
        return new Joints
        {
            Model = model.Placement, Hips = P("Hips"), Torso = P("Hips/Torso"), Head = P("Hips/Torso/Head"),
            ArmL = P("Hips/Torso/ArmL"), ArmR = P("Hips/Torso/ArmR"), LegL = P("Hips/LegL"), LegR = P("Hips/LegR"),
            Blade = blade,
        };
    }

    static Quaternion Pitch(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Angles.DegToRad);
    static Quaternion Roll(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * Angles.DegToRad);
    static Quaternion Yaw(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * Angles.DegToRad);
    static float Ease(float x) => x * x * (3 - 2 * x);
}
