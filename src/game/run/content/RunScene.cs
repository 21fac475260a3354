using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Scene "m1": the run.</summary>
public static class RunScene
{
    public static void Build(World w)
    {
        var run = RunSceneParts.Build(w);
        TrackContent.Build(w);
        HazardContent.BuildRunScene(w);
        PickupContent.BuildRunScene(w);
        DeathContent.BuildRunScene(w);
        ProgressContent.BuildRunScene(w);
        ReadyCopies.Build(w);
    }

    /// <summary>
    /// The run on a long straight fenced road instead of the track: for tests and tools that want the run's own
    /// behaviour without the track's corners, gaps and obstacles. The death panel is the plain stand-in.
    /// </summary>
    public static void BuildOnStraightRoad(World w)
    {
        var run = RunSceneParts.Build(w);
        BuildStraightRoadStandIn(w, run);
        HazardContent.BuildRunScene(w);
        PickupContent.BuildRunScene(w);
        BuildDeathPanelStandIn(w, run);
        ProgressContent.BuildRunScene(w);
    }

    /// <summary>
    /// A long straight road with wooden fences whose trigger volumes are tagged "Fence_Left" / "Fence_Right" (the
    /// track content builds the real road).
    /// </summary>
    public static void BuildStraightRoadStandIn(World w, RunSceneParts run)
    {
        const float halfWidth = RunTunables.StandInRoadHalfWidth, length = RunTunables.StandInRoadLength;
        const float postStep = 5f, volumeStep = 50f, fenceHeight = 1.3f;
        var road = w.CreateObject("StandInRoad");
        run.Road = road;

        var ground = w.CreateObject("Ground", road.Placement).At(new Vector3(0, -0.02f, length / 2 - 100));
        ground.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), new Vector3(800, 1, length + 400)));
        var dirt = w.CreateObject("Road", road.Placement).At(new Vector3(0, -0.05f, length / 2 - 20));
        dirt.Add(new Shape(ShapeKind.Box, Rgba.Hex(0xA77B4F), new Vector3(2 * halfWidth, 0.1f, length + 40)));

        for (int side = -1; side <= 1; side += 2)
        {
            var fence = w.CreateObject(side < 0 ? "FenceLeft" : "FenceRight", road.Placement).At(new Vector3(side * halfWidth, 0, 0));
            for (int rail = 0; rail < 2; rail++)
            {
                var r = w.CreateObject("Rail", fence.Placement).At(new Vector3(0, 0.5f + rail * 0.5f, length / 2 - 20));
                r.Add(new Shape(ShapeKind.Box, Rgba.Hex(0x7A5230), new Vector3(0.08f, 0.12f, length + 40)));
            }
            for (float z = -20; z <= length; z += postStep)
            {
                var post = w.CreateObject("Post", fence.Placement).At(new Vector3(0, 0.6f, z));
                post.Add(new Shape(ShapeKind.Box, Rgba.Hex(0x5E3D22), new Vector3(0.16f, 1.2f, 0.16f)));
            }
            // Trigger volumes in short lengths, so the broad phase only ever meets the few near the runner.
            for (float z = -20; z < length; z += volumeStep)
            {
                var v = w.CreateObject(side < 0 ? "LeftFenceVolume" : "RightFenceVolume", fence.Placement)
                    .At(new Vector3(0, fenceHeight / 2, z + volumeStep / 2)).Tagged(side < 0 ? "Fence_Left" : "Fence_Right");
                v.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(0.3f, fenceHeight, volumeStep) });
            }
        }
    }

    /// <summary>
    /// A plain death panel in place of the death menu: "Run again" reloads the run. The run controller shows it at
    /// the death hand-off.
    /// </summary>
    public static void BuildDeathPanelStandIn(World w, RunSceneParts run)
    {
        var dim = HudBuilder.AddWidget(run.MenuCanvas, "DeathPanelStandIn", new Panel
        {
            Stretch = true, FullWindow = true, Color = HudPause.Dim, CornerRadius = 0, BlocksPointer = true, Modal = true,
        }, Vector2.Zero).Object;
        var board = HudBuilder.AddWidget(dim, "DeathBoard", new Panel
        {
            Size = new Vector2(440, 240), Color = HudBuilder.Parchment, BorderColor = HudBuilder.WoodEdge, BorderWidth = 4,
        }, Vector2.Zero).Object;
        HudBuilder.AddWidget(board, "DeathTitle", new TextWidget
        {
            Text = "YOU DIED", FontSize = 50, Color = HudBuilder.Ink, ShadowColor = Rgba.Clear, Anchor = new Vector2(0.5f, 0), Size = new Vector2(400, 60),
        }, new Vector2(0, 64));
        HudBuilder.AddWidget(board, "RunAgainButton", new Button
        {
            Label = "Run again", FontSize = 30, Size = new Vector2(300, 64), Anchor = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            OnClick = () => w.LoadScene("m1"),
        }, new Vector2(0, -30));
        run.Controller.DeathContainer = dim.Hidden();
    }
}

/// <summary>
/// The run's own objects in scene "m1", handed to the track, hazard, pickup and death content that dress the scene
/// after them. Also reachable from a world through <see cref="Of"/>.
/// </summary>
public sealed class RunSceneParts
{
    public SceneObject GameController = null!, Cowboy = null!, Canvas = null!, Camera = null!;
    /// <summary>The run's own menu panels (pause, the stand-in death panel): drawn over the display and its flights.</summary>
    public SceneObject MenuCanvas = null!;
    public GameControllerCowBoy Controller = null!;
    public PlayerMover2 Runner = null!;
    public AnimationController Animator = null!;
    public SceneObject LeftTurnPosition = null!, RightTurnPosition = null!, ResurructionPoint = null!;
    public SceneObject FootstepsSound = null!, CentralObject = null!;
    public SwipeManager Swipes = null!;
    public RunPause Pause = null!;
    public HudBuilder.Parts Hud = null!;
    /// <summary>The stand-in road, if the scene still has it.</summary>
    public SceneObject? Road;

    /// <summary>The parts of the run scene last built in this world.</summary>
    public static RunSceneParts Of(World w) => w.Statics<Holder>().Parts ?? throw new InvalidOperationException("Scene \"m1\" has not been built.");

    sealed class Holder { public RunSceneParts? Parts; }

    /// <summary>Builds the controller, the cowboy with his camera, the markers, the input, the display and the pause.</summary>
    public static RunSceneParts Build(World w)
    {
        var run = new RunSceneParts();
        w.Statics<Holder>().Parts = run;
        // Before anything draws a random number: the replay starts from the state the run starts from.
        Replay.BeginRun(w);
        w.CreateObject("Replay").Add(new RunReplay());

        w.CreateObject("Lighting").AddComponent<Lighting>();

        run.Cowboy = CowboyModel.Build(w, Vector3.Zero);
        run.Runner = run.Cowboy.Require<PlayerMover2>();
        run.Animator = run.Cowboy.Require<AnimationController>();
        run.FootstepsSound = w.CreateObject("FootstepsSound", run.Cowboy.Placement);
        run.FootstepsSound.Add(new SoundSource { Sound = "footsteps", Loop = true, Volume = RunTunables.FootstepsVolume });
        run.Camera = BuildChaseCamera(w, run.Cowboy);

        BuildController(w, run);
        BuildMarkers(w, run);
        BuildOnline(w, run);
        BuildInput(w, run);
        ShopRunContent.Build(w, run);
        GhostContent.Build(w, run);
        SoundSettings.Apply(w);
        return run;
    }

    /// <summary>The camera rides on the cowboy: an intro view from in front, then the chase position (4 s in).</summary>
    static SceneObject BuildChaseCamera(World w, SceneObject cowboy)
    {
        var mount = w.CreateObject("CameraMount", cowboy.Placement);
        mount.Add(new CowboyCameraMount { Runner = cowboy.Require<PlayerMover2>(), Dust = LandingDust.Build(w) });
        var cam = w.CreateObject("Main Camera", mount.Placement);
        cam.Add(new Camera { FieldOfView = RunTunables.CameraFieldOfView });
        cam.Placement.LocalPosition = RunTunables.IntroCameraPosition;
        cam.Placement.LookAt(cowboy.Placement.TransformPoint(RunTunables.IntroCameraLookAt));
        cowboy.Require<CowBoyStartingAnimaionScript>().camera = cam;
        return cam;
    }

    static void BuildController(World w, RunSceneParts run)
    {
        var go = w.CreateObject("GameController");
        run.GameController = go;
        var gc = new GameControllerCowBoy
        {
            Player = run.Cowboy,
            anim = run.Animator,
            FootstepsSound = run.FootstepsSound.Require<SoundSource>(),
            CowBoyYehawSound = go.Add(new SoundSource { Sound = "yeehaw" }),
            GameMusic = go.Add(new SoundSource { Sound = "music", Loop = true, Group = SoundGroup.Music }),
            NewScoreSound = go.Add(new SoundSource { Sound = "powerup", Volume = 0.7f, Pitch = 1.2f }),
        };
        go.Add(gc);
        run.Controller = gc;
        var offers = go.Add(new GameBegginingMegaAndShieldController());
        go.Add(new TakeScreenshot());

        var canvasObject = w.CreateObject("Canvas");
        // Its boards fill the 1280×720 area's edges: a larger interface scale would push them off the window and
        // over the road (the large-text setting makes its texts bigger instead). Its buttons have keys of their own
        // and never hold the focus, which would take the arrows from the cowboy.
        canvasObject.Add(new Canvas { FillsWindow = true, MaxScale = 1f, PointerOnly = true });
        run.Canvas = canvasObject;
        run.Hud = HudBuilder.Build(canvasObject, gc, offers);
    }

    static void BuildMarkers(World w, RunSceneParts run)
    {
        run.LeftTurnPosition = w.CreateObject("LeftTurnPosition");
        run.RightTurnPosition = w.CreateObject("RightTurnPosition");
        run.ResurructionPoint = w.CreateObject("ResurructionPoint");
        run.Controller.ResurrectionPoint = run.ResurructionPoint;
    }

    static void BuildOnline(World w, RunSceneParts run)
    {
        run.CentralObject = w.CreateObject("CentralObject");
        run.CentralObject.Add(new CentralFunctions());
        w.CreateObject("FacebookAndPlayFabManager").Add(new FacebookAndPlayFabManager());
    }

    /// <summary>Swipes (mouse drags too), the double tap, keys and pad, and the pause that rests them all.</summary>
    static void BuildInput(World w, RunSceneParts run)
    {
        run.Swipes = w.CreateObject("SwipeManager").Add(new SwipeManager
        {
            minSwipeLength = RunTunables.minSwipeLength,
            triggerSwipeAtMinLength = RunTunables.triggerSwipeAtMinLength,
        });
        var runner = run.Runner;
        var tap = w.CreateObject("DoubleTap").Add(new DoubleTapRecognizer { MaxInterval = RunTunables.DoubleTapInterval });
        // A click on a button is not a shot (the recognizer leaves presses on widgets alone).
        tap.Recognized = () => { if (RunInput.GameplayAllowed(w)) runner.CowboyDoubleTapByTouch(); };
        var controls = w.CreateObject("DesktopControls").Add(new CowboyControls
        {
            HeadStartOffer = run.Hud.HeadStartOfferButton,
            ShieldOffer = run.Hud.ShieldOfferButton,
        });

        var cues = w.CreateObject("AudioCues");
        cues.Add(new AudioCues { Cue = cues.Add(new SoundSource { Volume = RunTunables.AudioCuesVolume }) });

        run.Pause = w.CreateObject("RunPause").Add(new RunPause { GameplayInput = [run.Swipes, tap, controls] });
        run.MenuCanvas = HudPause.Build(w, run.Pause);
        run.Hud.PauseButton.OnClick = run.Pause.Pause;
    }
}
