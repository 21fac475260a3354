using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A bare headless world for hazard tests: a run controller that only holds its fields, the sound objects the
/// hazards look up, and whatever a test adds (a dressed piece, a still cowboy, bandits, bullets).
/// </summary>
sealed class HazardStage
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public readonly GameControllerCowBoy Controller;
    public readonly SoundSource Footsteps;

    public HazardStage(int seed = 1, string road = "Center", bool tutorial = false)
    {
        Host = new HeadlessHost(seed);
        W.MakeCurrent();
        GameControllerCowBoy? controller = null;
        SoundSource? footsteps = null;
        W.BuildObjects(() =>
        {
            var gc = W.CreateObject("GameController");
            controller = gc.AddComponent<GameControllerCowBoy>();
            // Its fields only: the run's own frame work is not under test here.
            controller.Enabled = false;
            footsteps = W.CreateObject("FootstepsSound").AddComponent<SoundSource>();
            footsteps.Sound = "footsteps";
            footsteps.Volume = 0.6f;
            HazardContent.BuildRunScene(W);
            gc.AddComponent<CowboyPositionRelay>();
        });
        HazardContent.EndGrace(W);
        Controller = controller!;
        Controller.updatedRoadPath = road;
        Controller.TutorialFlag = tutorial;
        Footsteps = footsteps!;
    }

    public SceneObject Place(Template t, Vector3 at, float yaw = 0)
    {
        W.MakeCurrent();
        return W.Create(t, at, Angles.Yaw(yaw));
    }

    public T Build<T>(Func<World, T> build)
    {
        W.MakeCurrent();
        return W.BuildObjects(build);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// A road piece as the track builds one, in the piece's own frame: fences at x = ±5, three segments along the road,
    /// twelve obstacle points (index 7 to 11 far off to the side, so what lands there is easy to tell apart).
    /// Dressed by the hazard content; made at <paramref name="at"/>.
    /// </summary>
    public ObstaclesGeneratorScript Piece(Vector3 at, float yaw = 0, Template[]? draws = null, bool leftFenceShown = true,
        bool rightFenceShown = true, Vector3[]? points = null)
    {
        var template = new Template("Path", root =>
        {
            var w = root.World;
            SceneObject Child(string name, Vector3 p) { var o = w.CreateObject(name, root.Placement); o.Placement.LocalPosition = p; return o; }
            var segments = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                segments[i] = Child($"patch{i + 2}", new Vector3(0, 0, 6.5f + 13 * i));
                segments[i].Add(new Shape(ShapeKind.Box, Rgba.Hex(0xC9A26B), new Vector3(10, 0.2f, 13)));
            }
            var pts = points ?? DefaultPoints;
            var obstaclePoints = new SceneObject[pts.Length];
            for (int i = 0; i < pts.Length; i++) obstaclePoints[i] = Child($"ObstaclePoint{i}", pts[i]);
            var leftFence = Child("LeftFence", new Vector3(-5, 0, 20));
            var rightFence = Child("RightFence", new Vector3(5, 0, 20));
            if (!leftFenceShown) leftFence.SetActive(false);
            if (!rightFenceShown) rightFence.SetActive(false);
            var parts = new RoadPieceParts
            {
                Piece = root,
                LeftFence = leftFence,
                RightFence = rightFence,
                EmptyGroundBack = Child("EmptyGroundBack", new Vector3(0, 0, -15)),
                EmptyGroundLeft = Child("EmptyGroundLeft", new Vector3(-10, 0, -5)),
                EmptyGroundRight = Child("EmptyGroundRight", new Vector3(10, 0, -5)),
                Segments = segments,
                ObstaclePoints = obstaclePoints,
                ArrowAnchor = Child("ArrowAnchor", new Vector3(0, 0, 30)),
            };
            HazardContent.DressPieceTemplate(parts);
            if (draws != null) root.GetComponent<ObstaclesGeneratorScript>()!.obstacles = draws;
        });
        return Place(template, at, yaw).GetComponent<ObstaclesGeneratorScript>()!;
    }

    /// <summary>
    /// One of the run's own road pieces (<see cref="TrackContent.Path"/> or <see cref="TrackContent.PathDualRoad"/>),
    /// dressed by the real content and drawing from <paramref name="draws"/>; nobody comes to choose its exit.
    /// </summary>
    public ObstaclesGeneratorScript RealPiece(Template piece, Vector3 at, float yaw, Template[] draws)
    {
        if (W.Find("LeftTurnPosition") == null)
            Build(w => { w.CreateObject("LeftTurnPosition"); return w.CreateObject("RightTurnPosition"); }); // the turn zones' markers
        var made = Place(piece, at, yaw);
        made.Require<RoadRegister>().Enabled = false;
        var g = made.Require<ObstaclesGeneratorScript>();
        g.obstacles = draws;
        return g;
    }

    /// <summary>Points 0 to 6 along the road; 7 to 11 a hundred metres off to the right, one apart.</summary>
    public static readonly Vector3[] DefaultPoints =
    [
        new(-2, 0.4f, 5), new(2, 0.4f, 10), new(0, 0.4f, 15), new(-2, 0.4f, 20), new(2, 0.4f, 25), new(0, 0.4f, 30), new(-2, 0.4f, 35),
        new(100, 0, 5), new(100, 0, 15), new(100, 0, 25), new(100, 0, 35), new(100, 0, 45),
    ];

    /// <summary>A cowboy that stands still: tagged "Player", his capsule, a runner that does not run, the contact handler.</summary>
    public Cowboy StillCowboy(Vector3 at)
    {
        return Build(w =>
        {
            var o = w.CreateObject("Cowboy").At(at).Tagged("Player");
            o.Add(new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
            var animator = o.AddComponent<AnimationController>();
            animator.AddState("Run");
            var mover = o.AddComponent<PlayerMover2>();
            mover.Enabled = false;
            mover.animator = animator;
            var detector = o.AddComponent<ObstacleDetectorScript>();
            detector.animator = animator;
            detector.CowBoyDeathSound = o.AddComponent<SoundSource>();
            detector.CowBoyDeathSound.Sound = "cowboydeath";
            return new Cowboy(o, mover, detector, animator);
        });
    }

    public sealed record Cowboy(SceneObject Object, PlayerMover2 Mover, ObstacleDetectorScript Detector, AnimationController Animator)
    {
        public Vector3 Position { get => Object.Placement.Position; set => Object.Placement.Position = value; }
    }

    public int Plays(string sound) => Host.Sounds.Count(sound);

    public static List<SceneObject> ChildrenOf(SceneObject o)
    {
        var list = new List<SceneObject>();
        foreach (var c in o.Placement.Children) list.Add(c.Object);
        return list;
    }
}

/// <summary>Stands in for the run controller's per-frame refresh of the cowboy's position.</summary>
sealed class CowboyPositionRelay : Behaviour
{
    protected override void EveryFrame()
    {
        if (FindWithTag("Player") is { } p) GameControllerCowBoy.CowboyPosition = p.Placement.Position;
    }
}
