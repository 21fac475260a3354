using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A bare headless world for the track's behaviours: a run controller that only holds its fields, a cowboy that stands
/// where a test puts him (his runner does not move him), the footsteps, the turn markers, and what a test adds.
/// </summary>
internal sealed class TrackStage
{
    public readonly HeadlessHost Host;
    public World W => Host.World;
    public readonly GameControllerCowBoy Controller;
    public readonly SceneObject Cowboy;
    public readonly PlayerMover2 Runner;
    public readonly SoundSource Footsteps;
    public readonly SceneObject LeftTurnPosition, RightTurnPosition;

    public TrackStage(int seed = 1)
    {
        Host = new HeadlessHost(seed);
        W.MakeCurrent();
        GameControllerCowBoy? controller = null;
        SceneObject? cowboy = null, left = null, right = null;
        SoundSource? footsteps = null;
        W.BuildObjects(() =>
        {
            controller = W.CreateObject("GameController").AddComponent<GameControllerCowBoy>();
            controller.Enabled = false; // its fields only
            cowboy = W.CreateObject("Cowboy").Tagged("Player").At(new Vector3(0, 0.2f, -100));
            cowboy.Add(new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.7f, 0) });
            cowboy.Add(new Body { IsKinematic = true, UseGravity = false });
            var animator = cowboy.Add(new AnimationController());
            var runner = cowboy.Add(new PlayerMover2 { animator = animator });
            runner.Enabled = false; // stands where he is put
            footsteps = W.CreateObject("FootstepsSound").Add(new SoundSource { Sound = "footsteps", Volume = 0.6f });
            left = W.CreateObject("LeftTurnPosition");
            right = W.CreateObject("RightTurnPosition");
        });
        Controller = controller!;
        Cowboy = cowboy!;
        Runner = Cowboy.Require<PlayerMover2>();
        Footsteps = footsteps!;
        LeftTurnPosition = left!;
        RightTurnPosition = right!;
        Controller.roadCleanupTime = Controller.roadCleanupTimeDualRoad = 1000;
    }

    public TrackStage Current() { W.MakeCurrent(); return this; }

    /// <summary>Puts the cowboy at a point (on the road, at his running height) and lets two frames run (a physics step at least).</summary>
    public void Put(Vector3 at, int frames = 2)
    {
        W.MakeCurrent();
        Cowboy.Placement.Position = new Vector3(at.X, 0.2f, at.Z);
        Host.RunFrames(frames);
    }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public SceneObject Make(Template t, Vector3 at, float yaw = 0)
    {
        W.MakeCurrent();
        return W.Create(t, at, Angles.Yaw(yaw));
    }

    public T Build<T>(Func<World, T> build)
    {
        W.MakeCurrent();
        return W.BuildObjects(build);
    }

    /// <summary>A thing with a trigger volume and a tag, that a test moves about (a pickup, an obstacle, a bandit's body).</summary>
    public SceneObject Thing(string tag, Vector3 at, SceneObject? parent = null) => Build(w =>
    {
        var o = w.CreateObject(tag + "Thing", parent?.Placement).Tagged(tag);
        o.Placement.Position = at;
        o.Add(new SphereVolume { Radius = 0.4f, IsTrigger = true });
        return o;
    });

    /// <summary>Names of the pieces standing now that were made from a template of that name.</summary>
    public int CountCopies(string templateName)
    {
        int n = 0;
        foreach (var o in W.Objects)
            if (o.Parent == null && !o.IsRemoved && o.Name == templateName + "(Clone)") n++;
        return n;
    }

    /// <summary>An empty template whose copies only say they were made.</summary>
    public static Template Marker(string name) => new(name, static _ => { });

    /// <summary>
    /// A path piece with the named parts the track looks for, laid out like an ordinary piece (centre at z = 20, exits at the
    /// junction) or, with "Dual" in its name, with a left road whose centre is at (-30, 0, 20).
    /// </summary>
    public static Template PathPiece(string name = "Path") => new(name, root =>
    {
        var w = root.World;
        SceneObject Child(string n, Vector3 p, float yaw = 0)
        {
            var o = w.CreateObject(n, root.Placement);
            o.Placement.LocalPosition = p;
            o.Placement.LocalRotation = Angles.Yaw(yaw);
            return o;
        }
        bool dual = name.Contains("Dual");
        var r = root.AddComponent<RoadRegister>();
        r.RoadCenter = Child("RoadCenter", new Vector3(0, 0, 20));
        r.RoadCenterLeft = Child("RoadCenterLeft", dual ? new Vector3(-30, 0, 20) : new Vector3(0, 0, -5000));
        r.PathSpawnPoints = [Child("L", new(-5, 0, 45), 270).Placement, Child("S", new(0, 0, 50)).Placement, Child("R", new(5, 0, 45), 90).Placement];
        r.PathSpawnPointsRight = [Child("DualNext", new(0, 0, 50)).Placement];
        r.PathSpawnPointsLeft = [Child("LL", new(-35, 0, 45), 270).Placement, Child("LS", new(-30, 0, 50)).Placement, Child("LR", new(-25, 0, 45), 90).Placement];
        r.SwipeColliderObjectCenter = Child("SwipeColliderObjectCenter", new(0, 0, 43));
        if (dual)
        {
            r.SwipeColliderLeftObject = Child("SwipeColliderLeftObject", new(-30, 0, 43));
            r.SwipeColliderRightObject = Child("SwipeColliderRightObject", new(0, 0, 43));
        }
        r.LeftPathCircle = Child("LeftPathCircle", new(-5, 0, 50));
        r.RightPathCircle = Child("RightPathCircle", new(5, 0, 50));
        r.LefttPathFence = Child("LefttPathFence", new(-5, 0, 45));
        r.RightPathFence = Child("RightPathFence", new(5, 0, 45));
    });
}
