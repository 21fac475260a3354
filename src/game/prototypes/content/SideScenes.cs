using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Two side scenes for developers, started with <c>--scene</c>: "oldRunner", the older runner on a long straight road
/// with rocks to steer round, and "animationTest", the runner's animation states on the arrow keys and F beside a
/// wanderer that R throws as a ragdoll, Space switching the camera between them. Escape goes to the main menu.
/// </summary>
public static class SideScenes
{
    public const string OldRunner = "oldRunner", AnimationTest = "animationTest";
    public const int OldRunnerBuildIndex = 4, AnimationTestBuildIndex = 90;
    /// <summary>A rock every this many metres, from the first one on.</summary>
    public const float RockStep = 45f, FirstRock = 70f;
    /// <summary>Metres of the older runner's road.</summary>
    public const float RoadLength = 3000f;

    public static void Register(SceneCatalog c)
    {
        c.Add(OldRunner, OldRunnerBuildIndex, BuildOldRunner);
        c.Add(AnimationTest, AnimationTestBuildIndex, BuildAnimationTest);
    }

    static readonly Rgba Rock = Rgba.Hex(0x8C6A52);

    static void BuildOldRunner(World w)
    {
        w.CreateObject("Lighting").AddComponent<Lighting>();
        // The road in pieces: one box 3 km long is more than the window's drawing holds steady.
        for (float z = -TrackPrototypeContent.PieceLength; z < RoadLength; z += TrackPrototypeContent.PieceLength)
            TrackPrototypeContent.BuildStartPiece(w, new Vector3(0, 0, z));
        for (int i = 0; FirstRock + i * RockStep < RoadLength; i++)
        {
            // Across the road in a fixed pattern: left, centre, right, and so on.
            float x = ((i * 3) % 5 - 2) * 1.6f;
            var rock = w.CreateObject("Rock").Tagged("terrain").At(new Vector3(x, 0.6f, FirstRock + i * RockStep));
            rock.Add(new BoxVolume { Size = new Vector3(1.6f, 1.2f, 1.2f) });
            rock.Add(new Shape(ShapeKind.Sphere, Rock, new Vector3(1.8f, 1.3f, 1.4f)));
        }
        w.CreateObject("DeathSoundBandit2").Add(new SoundSource { Sound = "banditdeath" });
        w.CreateObject("BackToMainMenu").Add(new BackToMainMenu());

        var cowboy = w.CreateObject("Cowboy").Tagged("Player").At(new Vector3(0, RunTunables.RunnerHeight, 0));
        var box = cowboy.Add(new BoxVolume { Size = new Vector3(0.8f, 1.8f, 0.8f) });
        cowboy.Add(new Body { IsKinematic = true, UseGravity = false });
        var clips = cowboy.Add(new ClipPlayer())
            .AddClip("CowBoy_StartGame", CowboyModel.StartClipSeconds)
            .AddClip("Cowboy_Run2", CowboyModel.RunClipSeconds)
            .AddClip("Cowboy_Jump", CowboyModel.JumpPoseSeconds)
            .AddClip("CowBoy_Fire", CowboyModel.ShootPoseSeconds)
            .AddClip("CowBoy_DeathByObstacle", 1f)
            .AddClip("CowBoy_DeathByBullet", 1f);
        // The clips' pace for the poser's run cycle.
        cowboy.Add(new AnimationController()).SetFloat("RunSpeed", RunTunables.ChracterSpeed / 20f);
        CowboyModel.BuildParts(cowboy);
        cowboy.Add(new Rig { Poser = new CowboyPoser(_ => ClipState(clips)) });
        // Turned back over his shoulder: the bullet flies along its own negative z, so it goes ahead of him.
        var origin = w.CreateObject("BulletOrigin", cowboy.Placement).At(new Vector3(0.3f, 1.15f, 0.9f)).Turned(180);
        cowboy.Add(new PlayerMover
        {
            anim = clips, PlayerColider = box, Bullet = HazardTemplates.CowboyBullet, BulletOrigin = origin,
            CowBoyJumpSound = Sound(cowboy, "jump"), CowBoyFireSound = Sound(cowboy, "gunshot"), CowBoyDeathSound = Sound(cowboy, "banditdeath"),
        });
        // The desert, kept round him.
        var ground = w.CreateObject("Ground").At(new Vector3(0, -0.3f, 0));
        ground.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), new Vector3(400, 1, 400)) { CastsShadow = false });
        ground.Add(new KeepAhead { Runner = cowboy.Placement, Ahead = 100f });
        var cam = w.CreateObject("Main Camera", cowboy.Placement).At(RunTunables.ChaseCameraPosition);
        cam.Placement.LocalRotation = Angles.FromEuler(RunTunables.ChaseCameraPitch, 0, 0);
        cam.Add(new Camera { FieldOfView = RunTunables.CameraFieldOfView });

        var canvas = Canvas(w, "A and D steer, drag up to jump, double-click to fire. Escape: main menu.");
        var over = canvas.Object.Add(new RunOverPanel());
        var panel = MenuKit.Board(canvas.Object, "RunOver", new Vector2(520, 260), Vector2.Zero).Object;
        MenuKit.Text(panel, "RunOverTitle", "Knocked down", 44, new Vector2(480, 60), new Vector2(0, -50));
        MenuKit.Button(panel, "RunAgainButton", "Run again", over.RunAgain, new Vector2(300, 70), new Vector2(0, 50));
        over.Panel = panel.Hidden();
    }

    /// <summary>Which of the poser's states the older runner's clips show.</summary>
    static string ClipState(ClipPlayer clips) =>
        clips.IsPlaying("CowBoy_DeathByObstacle") ? "DeathObstacle" :
        clips.IsPlaying("CowBoy_DeathByBullet") ? "DeathBullet" :
        clips.IsPlaying("Cowboy_Jump") ? "Jump" :
        clips.IsPlaying("CowBoy_Fire") ? "Shoot" : "Run";

    static void BuildAnimationTest(World w)
    {
        w.CreateObject("Lighting").AddComponent<Lighting>();
        var ground = w.CreateObject("Ground").At(new Vector3(0, -0.02f, 0));
        ground.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), new Vector3(400, 1, 400)) { CastsShadow = false });
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var post = w.CreateObject("Post").At(new Vector3(MathF.Sin(a) * 11, 0.6f, 6 + MathF.Cos(a) * 11));
            post.Add(new Shape(ShapeKind.Box, Rgba.Hex(0x5E3D22), new Vector3(0.2f, 1.2f, 0.2f)));
        }
        w.CreateObject("BackToMainMenu").Add(new BackToMainMenu());

        var runner = Figure(w, "TestRunner", new Vector3(0, RunTunables.RunnerHeight, 0));
        runner.Add(new TestMover { animator = runner.Require<AnimationController>() });

        var wanderer = Figure(w, "Wanderer", new Vector3(3, RunTunables.RunnerHeight, 6));
        wanderer.Add(new Agent { animator = wanderer.Require<AnimationController>() });
        wanderer.Add(CowboyModel.Ragdoll(wanderer, keyToggles: true));

        var cam = w.CreateObject("Main Camera").At(new Vector3(0, 3, -6));
        cam.Add(new Camera { FieldOfView = RunTunables.CameraFieldOfView });
        cam.Add(new CameraFollow { targets = [runner, wanderer], distance = 6f, height = 2.5f });
        Canvas(w, "Up, Left, Right, F: the runner's jump, turns and shot. R: the wanderer's ragdoll. Space: camera. Escape: main menu.");
    }

    /// <summary>The cowboy's model on the runner's animation states.</summary>
    static SceneObject Figure(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name).At(at);
        o.Add(CowboyModel.BuildAnimator());
        CowboyModel.BuildParts(o);
        o.Add(new Rig { Poser = CowboyPoser.Shared });
        return o;
    }

    static Canvas Canvas(World w, string hint)
    {
        var o = w.CreateObject("Canvas");
        var canvas = o.Add(new Canvas { FillsWindow = true });
        MenuKit.Text(o, "Hint", hint, 24, new Vector2(1240, 36), new Vector2(0, -18), new Vector2(0.5f, 1));
        return canvas;
    }

    static SoundSource Sound(SceneObject on, string sound) =>
        on.World.CreateObject(sound + "Sound", on.Placement).Add(new SoundSource { Sound = sound, Volume = 0.8f });
}
