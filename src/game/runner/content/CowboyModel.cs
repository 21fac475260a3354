using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The cowboy of scene "m1": the "Cowboy" object with its volume, body, animation state, sounds, runner and contact
/// handler, and a model of separate parts (hat, head, torso, arms, legs, boots) that <see cref="CowboyPoser"/> poses.
/// The object's origin is <see cref="RunTunables.RunnerHeight"/> above the road; the model's feet stand on the road.
/// </summary>
public static class CowboyModel
{
    // ---- the model's measures, metres (about 1.8 tall with the hat)
    public const float HipHeight = 0.92f, TorsoHeight = 0.62f, ShoulderHalfWidth = 0.29f, HipHalfWidth = 0.12f;
    public const float LegLength = 0.86f, ArmLength = 0.62f, HeadSize = 0.27f;

    // ---- the volume: a capsule from the road to the hat
    public const float CapsuleRadius = 0.4f, CapsuleHeight = 1.8f;

    // ---- animation states and how long the poser plays each, seconds of game time at speed 1
    public const float JumpPoseSeconds = 0.7f, SlidePoseSeconds = 0.9f, TurnPoseSeconds = 0.5f, ShootPoseSeconds = 0.4f;
    /// <summary>The start clip (a hat-waving whoop), seconds.</summary>
    public const float StartClipSeconds = 2.6f;
    /// <summary>The run clip queued after it loops until the scene ends.</summary>
    public const float RunClipSeconds = float.PositiveInfinity;

    /// <summary>Animation states that the runner's action triggers lead to and that a death leaves only on "Run".</summary>
    public static readonly string[] LiveStates = ["Run", "Jump", "Slide", "TurnLeft", "TurnRight", "Shoot"];
    public static readonly string[] DeathStates = ["Fall", "DeathObstacle", "DeathBullet"];

    static readonly Rgba Hat = Rgba.Hex(0x7A4E26), HatBand = Rgba.Hex(0x3A2414), Skin = Rgba.Hex(0xE0A77A);
    static readonly Rgba Shirt = Rgba.Hex(0xC9B48A), Vest = Rgba.Hex(0x5B3A22), Neckerchief = Rgba.Hex(0x2F6DB5);
    static readonly Rgba Jeans = Rgba.Hex(0x3B4F73), Boot = Rgba.Hex(0x3E2616), Belt = Rgba.Hex(0x2B1B10), Buckle = Rgba.Hex(0xD9B44A);
    static readonly Rgba Gun = Rgba.Hex(0x2E2E33), Hair = Rgba.Hex(0x4A2E1A);

    /// <summary>Builds "Cowboy" at the start of the road, facing +z.</summary>
    public static SceneObject Build(World w, Vector3 at)
    {
        var cowboy = w.CreateObject("Cowboy").Tagged("Player");
        cowboy.Placement.LocalPosition = at + new Vector3(0, RunTunables.RunnerHeight, 0);

        // Solid, not a trigger: terrain reports a contact; obstacles and pickups carry the triggers.
        cowboy.Add(new CapsuleVolume
        {
            Radius = CapsuleRadius, Height = CapsuleHeight,
            Center = new Vector3(0, CapsuleHeight / 2 - RunTunables.RunnerHeight, 0),
        });
        cowboy.Add(new Body { IsKinematic = true, UseGravity = false });
        var animator = cowboy.Add(BuildAnimator());
        var clips = cowboy.Add(new ClipPlayer())
            .AddClip("CowBoy_StartGame", StartClipSeconds)
            .AddClip("Cowboy_Run2", RunClipSeconds, layer: 1);
        BuildParts(cowboy);
        cowboy.Add(new Rig { Poser = CowboyPoser.Shared });

        var runner = cowboy.Add(new PlayerMover2
        {
            animator = animator,
            CowBoyJumpSound = Sound(cowboy, "JumpSound", "jump", 0.7f),
            CowBoyFireSound = Sound(cowboy, "FireSound", "gunshot", 0.8f),
            CowBoyDeathSound = Sound(cowboy, "DeathSound", "banditdeath", 0.9f, pitch: 0.75f),
            CowboyFallingSound = Sound(cowboy, "FallingSound", "fall", 0.8f),
        });
        // The muzzle of the gun in his right hand, a little ahead so a bullet leaves clear of his own volume.
        runner.BulletOrigin = w.CreateObject("BulletOrigin", cowboy.Placement).At(new Vector3(0.3f, 1.15f, 0.9f));

        cowboy.Add(new ObstacleDetectorScript
        {
            animator = animator,
            CowBoyDeathSound = runner.CowBoyDeathSound,
            PowerUpSound = Sound(cowboy, "PowerUpSound", "powerup", 0.8f),
        });
        cowboy.Add(new CowBoyStartingAnimaionScript { anim = clips });
        // A death by a hit throws him; R is left to the run's bindings here.
        cowboy.Add(Ragdoll(cowboy, keyToggles: false)).Runner = runner;
        return cowboy;
    }

    /// <summary>
    /// The ragdoll of a figure built by <see cref="BuildParts"/>: the hips (carrying torso, head and hat) held rigid
    /// with the shoulders and hip joints, the arms and legs (with the boots) swinging on them. About 75 kg in all.
    /// </summary>
    internal static RagdollToggle Ragdoll(SceneObject figure, bool keyToggles)
    {
        var hips = figure.RequireChild("Model/Hips").Placement;
        RagdollBone Bone(string path, Vector3 tip, float radius, float mass, bool core = false)
        {
            var bone = path == "" ? hips : hips.Object.RequireChild(path).Placement;
            bone.Object.Add(new Body { IsKinematic = true, DetectCollisions = false, Mass = mass });
            return new RagdollBone { Bone = bone, Tip = tip, Radius = radius, Mass = mass, Core = core };
        }
        var bones = new[]
        {
            Bone("", new Vector3(0, 0.05f + TorsoHeight + 0.02f, 0), 0.16f, 35f, core: true),
            Bone("Torso/ArmL", new Vector3(-0.03f, -ArmLength, 0), 0.07f, 5f),
            Bone("Torso/ArmR", new Vector3(0.03f, -ArmLength, 0), 0.07f, 5f),
            Bone("LegL", new Vector3(0, -LegLength, 0), 0.09f, 10f),
            Bone("LegR", new Vector3(0, -LegLength, 0), 0.09f, 10f),
        };
        return new RagdollToggle { Bones = bones, FloorHeight = -RunTunables.RunnerHeight, KeyToggles = keyToggles };
    }

    /// <summary>
    /// The runner's animation states: actions lead from any live state, and a dead cowboy swallows them (he may
    /// still swipe while he falls) until "Run" brings him back.
    /// </summary>
    internal static AnimationController BuildAnimator()
    {
        var a = new AnimationController(AnimatorGraph);
        a.SetFloat("RunSpeed", RunTunables.ChracterSpeed / 20f);
        return a;
    }

    static readonly AnimationGraph AnimatorGraph = BuildAnimatorGraph();

    static AnimationGraph BuildAnimatorGraph()
    {
        var a = new AnimationGraph();
        a.AddState("Run", 1f, loop: true);
        a.AddState("Jump", JumpPoseSeconds, loop: false, next: "Run");
        a.AddState("Slide", SlidePoseSeconds, loop: false, next: "Run");
        a.AddState("TurnLeft", TurnPoseSeconds, loop: false, next: "Run");
        a.AddState("TurnRight", TurnPoseSeconds, loop: false, next: "Run");
        a.AddState("Shoot", ShootPoseSeconds, loop: false, next: "Run");
        foreach (var d in DeathStates) a.AddState(d, 1f, loop: false);

        string[] actions = ["Jump", "Slide", "TurnLeft", "TurnRight", "Shoot"];
        foreach (var trigger in actions)
        {
            foreach (var from in LiveStates) a.AddTransition(trigger, trigger, from);
            foreach (var dead in DeathStates) a.AddTransition(trigger, dead, dead);
        }
        a.AddTransition("DieByFall", "Fall");
        a.AddTransition("DieByObstacle", "DeathObstacle");
        a.AddTransition("DieByBullet", "DeathBullet");
        a.AddTransition("Run", "Run");
        return a.Freeze();
    }

    static SoundSource Sound(SceneObject cowboy, string name, string sound, float volume, float pitch = 1f)
    {
        var o = cowboy.World.CreateObject(name, cowboy.Placement);
        return o.Add(new SoundSource { Sound = sound, Volume = volume, Pitch = pitch });
    }

    /// <summary>
    /// The parts, each a pivot object at its joint with the shape hung from it, so a pose is a rotation per joint:
    /// Model (whole-body lean and falls, pivot at the feet) / Hips / Torso / Head / Hat, Torso / ArmL, ArmR,
    /// Hips / LegL, LegR / Boot.
    /// </summary>
    internal static void BuildParts(SceneObject cowboy)
    {
        var w = cowboy.World;
        var model = w.CreateObject("Model", cowboy.Placement).At(new Vector3(0, -RunTunables.RunnerHeight, 0));
        var hips = w.CreateObject("Hips", model.Placement).At(new Vector3(0, HipHeight, 0));
        Shape(w, hips, "Belt", ShapeKind.Box, Belt, new Vector3(0.44f, 0.09f, 0.27f), new Vector3(0, 0.02f, 0));
        Shape(w, hips, "Buckle", ShapeKind.Box, Buckle, new Vector3(0.09f, 0.07f, 0.02f), new Vector3(0, 0.02f, 0.14f));

        var torso = w.CreateObject("Torso", hips.Placement).At(new Vector3(0, 0.05f, 0));
        Shape(w, torso, "Shirt", ShapeKind.Box, Shirt, new Vector3(0.44f, TorsoHeight, 0.25f), new Vector3(0, TorsoHeight / 2, 0));
        Shape(w, torso, "VestLeft", ShapeKind.Box, Vest, new Vector3(0.16f, TorsoHeight * 0.85f, 0.27f), new Vector3(-0.14f, TorsoHeight * 0.45f, 0));
        Shape(w, torso, "VestRight", ShapeKind.Box, Vest, new Vector3(0.16f, TorsoHeight * 0.85f, 0.27f), new Vector3(0.14f, TorsoHeight * 0.45f, 0));
        Shape(w, torso, "Neckerchief", ShapeKind.Cone, Neckerchief, new Vector3(0.26f, 0.2f, 0.06f), new Vector3(0, TorsoHeight - 0.1f, 0.13f),
              Angles.FromEuler(0, 0, 180));

        var head = w.CreateObject("Head", torso.Placement).At(new Vector3(0, TorsoHeight + 0.02f, 0));
        Shape(w, head, "Neck", ShapeKind.Cylinder, Skin, new Vector3(0.11f, 0.08f, 0.11f), new Vector3(0, 0.03f, 0));
        Shape(w, head, "Face", ShapeKind.Sphere, Skin, new Vector3(HeadSize * 0.9f, HeadSize, HeadSize * 0.95f), new Vector3(0, 0.16f, 0.01f));
        Shape(w, head, "Hair", ShapeKind.Sphere, Hair, new Vector3(HeadSize * 0.95f, HeadSize * 0.7f, HeadSize * 0.9f), new Vector3(0, 0.2f, -0.03f));
        Shape(w, head, "Nose", ShapeKind.Sphere, Skin.Scaled(0.92f), new Vector3(0.05f, 0.05f, 0.06f), new Vector3(0, 0.15f, 0.13f));

        var hat = w.CreateObject("Hat", head.Placement).At(new Vector3(0, 0.27f, 0));
        Shape(w, hat, "Brim", ShapeKind.Cylinder, Hat, new Vector3(0.58f, 0.03f, 0.62f), Vector3.Zero);
        Shape(w, hat, "Crown", ShapeKind.Cylinder, Hat, new Vector3(0.3f, 0.17f, 0.32f), new Vector3(0, 0.09f, 0));
        Shape(w, hat, "Band", ShapeKind.Cylinder, HatBand, new Vector3(0.31f, 0.04f, 0.33f), new Vector3(0, 0.03f, 0));
        Shape(w, hat, "Dent", ShapeKind.Box, Hat.Scaled(0.8f), new Vector3(0.05f, 0.02f, 0.26f), new Vector3(0, 0.18f, 0));

        for (int side = -1; side <= 1; side += 2)
        {
            var arm = w.CreateObject(side < 0 ? "ArmL" : "ArmR", torso.Placement).At(new Vector3(side * ShoulderHalfWidth, TorsoHeight - 0.06f, 0));
            Shape(w, arm, "Sleeve", ShapeKind.Capsule, Shirt, new Vector3(0.13f, ArmLength, 0.13f), new Vector3(side * 0.03f, -ArmLength / 2 + 0.05f, 0));
            Shape(w, arm, "Hand", ShapeKind.Sphere, Skin, new Vector3(0.11f, 0.11f, 0.11f), new Vector3(side * 0.03f, -ArmLength + 0.02f, 0));
            if (side > 0)
            {
                Shape(w, arm, "GunBarrel", ShapeKind.Box, Gun, new Vector3(0.05f, 0.06f, 0.24f), new Vector3(0.03f, -ArmLength + 0.03f, 0.1f));
                Shape(w, arm, "GunGrip", ShapeKind.Box, Gun.Scaled(1.4f), new Vector3(0.05f, 0.11f, 0.05f), new Vector3(0.03f, -ArmLength - 0.03f, 0));
            }

            var leg = w.CreateObject(side < 0 ? "LegL" : "LegR", hips.Placement).At(new Vector3(side * HipHalfWidth, 0, 0));
            Shape(w, leg, "Trouser", ShapeKind.Capsule, Jeans, new Vector3(0.17f, LegLength, 0.17f), new Vector3(0, -LegLength / 2 + 0.04f, 0));
            var boot = w.CreateObject("Boot", leg.Placement).At(new Vector3(0, -LegLength + 0.1f, 0));
            Shape(w, boot, "Shaft", ShapeKind.Cylinder, Boot, new Vector3(0.18f, 0.22f, 0.18f), new Vector3(0, 0.02f, 0));
            Shape(w, boot, "Foot", ShapeKind.Box, Boot, new Vector3(0.15f, 0.09f, 0.3f), new Vector3(0, -0.06f, 0.06f));
        }
    }

    static void Shape(World w, SceneObject part, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 offset, Quaternion? rotation = null)
    {
        // Each look is a child of its part, so the part itself stays a bare pivot at its joint.
        var o = w.CreateObject(name, part.Placement);
        o.Add(new Shape(kind, color, size) { Offset = offset, Rotation = rotation ?? Quaternion.Identity });
    }
}
