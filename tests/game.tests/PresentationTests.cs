/*
 * Runs the chase camera and the cowboy's ragdoll on headless hosts, frame by frame, and checks
 * where things end up. CameraOverThree gives the camera tests three targets. Figure gives the
 * ragdoll tests a lone cowboy whose R key toggles him, while the last test has a RunStage, where a
 * hit throws him and a revival stands him up. Input counts only once a frame has run, so every key
 * change and scene change is followed by frames before anything is asserted. Eased and simulated
 * positions are compared within tolerances; restored poses are compared exactly.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The chase camera's smoothing and targets, and the ragdoll's throw and return to the animated pose.</summary>
public sealed class PresentationTests
{
    sealed class Rig3
    {
        public readonly HeadlessHost Host = new(3);
        /// <summary>
        /// Null only until CameraOverThree fills both fields inside its BuildObjects callback.
        /// </summary>
        public CameraFollow Camera = null!;
        public SceneObject[] Targets = null!;
    }

    static Rig3 CameraOverThree()
    {
        var s = new Rig3();
        var w = s.Host.World;
        w.MakeCurrent();
        w.BuildObjects(() =>
        {
            // B stands 2 up, which lets the height easing be seen later. The camera starts 10
            // behind and 5 above A, exactly where it should settle for an unturned target.
            s.Targets = [w.CreateObject("A").At(new Vector3(0, 0, 0)), w.CreateObject("B").At(new Vector3(40, 2, 0)), w.CreateObject("C").At(new Vector3(-40, 0, 30))];
            s.Camera = w.CreateObject("Main Camera").At(new Vector3(0, 5, -10)).Add(new CameraFollow { targets = s.Targets });
        });
        return s;
    }

    [Fact]
    public void SpaceCyclesTheTargetsAndTheCameraEasesBehindAndAboveTheOneFollowed()
    {
        var s = CameraOverThree();
        var cam = s.Camera;
        s.Host.RunFrames(1);
        Assert.Same(s.Targets[0].Placement, cam.target);

        // Settled behind an unturned target: 10 back, 5 up, looking at it.
        s.Host.RunSeconds(1);
        Assert.Equal(new Vector3(0, 5, -10), cam.Placement.Position, new Vec3Near(1e-3f));

        // The target turns to face +x: the camera swings round along the shorter arc, only part way in one frame.
        s.Targets[0].Turned(90);
        s.Host.RunFrames(1);
        float yaw = cam.Placement.Yaw;
        // The wanted yaw is 90. The lower bound rules out a camera that has not moved, the upper
        // one a camera that snaps round, and a turn along the longer arc would not fall in this
        // range after one frame.
        Assert.InRange(yaw, 0.5f, 10f);
        s.Host.RunSeconds(4);
        // Behind a target at the origin that faces +x means x = -10, still 5 up. Easing only
        // approaches that place, so the tolerance is wider than before.
        Assert.Equal(new Vector3(-10, 5, 0), cam.Placement.Position, new Vec3Near(0.05f));

        int[] seen = new int[4];
        for (int i = 0; i < 4; i++)
        {
            // Down for a frame and up for a frame, so that each pass is a new press. From target 0
            // the four presses give 1, 2, then 0 by wrapping round, then 1, which leaves B
            // followed for the height check.
            s.Host.Input.SetKey(Key.Space, true); s.Host.RunFrames(1);
            s.Host.Input.SetKey(Key.Space, false); s.Host.RunFrames(1);
            seen[i] = cam.targetId;
        }
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.Same(s.Targets[1].Placement, cam.target);

        // The height comes at its own pace: 2 up is the wanted 7, not reached in one frame.
        s.Host.RunSeconds(3);
        Assert.Equal(7f, cam.Placement.Position.Y, 0.05f);
    }

    [Fact]
    public void ARemovedTargetLeavesTheCameraWhereItIs()
    {
        var s = CameraOverThree();
        s.Host.RunSeconds(1);
        s.Host.World.Remove(s.Targets[0]);
        // One frame lets the camera meet the removal. Its place after that is the baseline, and a
        // further second must not shift it at all.
        s.Host.RunFrames(1);
        var at = s.Camera.Placement.Position;
        s.Host.RunSeconds(1);
        Assert.Equal(at, s.Camera.Placement.Position);
    }

    /// <summary>
    /// Builds a cowboy without a run around him. He stands off the origin and turned by 30, so
    /// local and world values differ and a mix-up between them would show.
    /// </summary>
    static (HeadlessHost host, SceneObject figure, RagdollToggle ragdoll) Figure()
    {
        var host = new HeadlessHost(5);
        var w = host.World;
        w.MakeCurrent();
        SceneObject figure = null!;
        RagdollToggle ragdoll = null!;
        w.BuildObjects(() =>
        {
            figure = w.CreateObject("Figure").At(new Vector3(3, RunTunables.RunnerHeight, 4)).Turned(30);
            figure.Add(CowboyModel.BuildAnimator());
            CowboyModel.BuildParts(figure);
            figure.Add(new Rig { Poser = CowboyPoser.Shared });
            ragdoll = figure.Add(CowboyModel.Ragdoll(figure, keyToggles: true));
        });
        return (host, figure, ragdoll);
    }

    /// <summary>
    /// Records the parent as well as the local values, because a local position means nothing
    /// without the parent it is measured from. The keys are the placements themselves, so a bone is
    /// still found after the ragdoll has moved it to another parent.
    /// </summary>
    static Dictionary<Placement, (Placement? parent, Vector3 position, Quaternion rotation)> Pose(SceneObject figure)
    {
        var all = new Dictionary<Placement, (Placement?, Vector3, Quaternion)>();
        void Walk(Placement p) { all[p] = (p.Parent, p.LocalPosition, p.LocalRotation); foreach (var c in p.Children) Walk(c); }
        Walk(figure.Placement);
        return all;
    }

    /// <summary>
    /// The release gets its own frame, so a second call with the same key counts as a new press.
    /// One call therefore costs two frames.
    /// </summary>
    static void Press(HeadlessHost host, Key key)
    {
        host.Input.SetKey(key, true); host.RunFrames(1);
        host.Input.SetKey(key, false); host.RunFrames(1);
    }

    [Fact]
    public void RThrowsTheFigureToTheFloorInOnePieceAndRAgainRestoresTheAnimatedPose()
    {
        var (host, figure, ragdoll) = Figure();
        var rig = figure.Require<Rig>();
        host.RunFrames(2);
        // Mid-stride, as a drawing host would have posed him.
        for (int i = 0; i < 20; i++) CowboyPoser.Shared.Pose(rig, 1 / 60f);
        var pose = Pose(figure);
        var arm = figure.RequireChild("Model/Hips/Torso/ArmR").Placement;
        // A point near the hand, fixed in the arm's own space. Its distance from the shoulder
        // stays the same as long as the arm moves as one rigid piece.
        var hand = arm.TransformPoint(new Vector3(0.03f, -CowboyModel.ArmLength, 0));
        float reach = Vector3.Distance(arm.Position, hand);

        Press(host, Key.R);
        Assert.True(ragdoll.ragDollActivated);
        Assert.False(figure.Require<AnimationController>().Enabled);
        Assert.False(rig.Enabled);
        foreach (var b in ragdoll.Bones)
        {
            // The throw takes the bones out of their nesting and hangs each directly under the
            // figure, with a body that the simulation moves.
            Assert.Same(figure.Placement, b.Bone.Parent);
            Assert.False(b.Bone.Object.Require<Body>().IsKinematic);
        }
        host.RunSeconds(3);
        // Down on the floor, every bone above it, the arm still its own length.
        float floor = figure.Placement.Position.Y + ragdoll.FloorHeight;
        // A bone's centre rests at least its own radius above the floor; 0.02 is allowed for
        // sinking in.
        foreach (var b in ragdoll.Bones) Assert.InRange(b.Bone.Position.Y, floor + b.Radius - 0.02f, floor + 0.6f);
        var handNow = arm.TransformPoint(new Vector3(0.03f, -CowboyModel.ArmLength, 0));
        Assert.Equal(reach, Vector3.Distance(arm.Position, handNow), 0.05f);
        Assert.NotEqual(pose[arm].position, arm.LocalPosition);

        Press(host, Key.R);
        Assert.False(ragdoll.ragDollActivated);
        Assert.True(figure.Require<AnimationController>().Enabled && rig.Enabled);
        foreach (var (p, was) in pose)
        {
            // Parent and local values must match exactly. The headless host does not draw, so no
            // new pose is laid over the restored one in the frames after the key press.
            Assert.Same(was.parent, p.Parent);
            Assert.Equal(was.position, p.LocalPosition);
            Assert.Equal(was.rotation, p.LocalRotation);
        }
        foreach (var b in ragdoll.Bones) Assert.True(b.Bone.Object.Require<Body>().IsKinematic);
    }

    [Fact]
    public void EachBoneGetsItsOwnKickUpwardWithinTheRange()
    {
        var (host, _, ragdoll) = Figure();
        host.RunFrames(2);
        var kicks = new HashSet<Vector3>();
        for (int round = 0; round < 3; round++)
        {
            // The first press throws him and the second stands him up, so each round reads a kick
            // from a new throw.
            Press(host, Key.R);
            // up + a point inside the unit sphere, times 2000 to 5999: never downward, never longer than 2 × 5999.
            Assert.InRange(ragdoll.LastKick.Y, 0f, 2f * 5999);
            // The sum of up and a point in the unit sphere is at most 2 long, and 2 × 5999 =
            // 11998.
            Assert.InRange(ragdoll.LastKick.Length(), 0f, 2f * 5999);
            kicks.Add(ragdoll.LastKick);
            Press(host, Key.R);
        }
        // A set keeps equal vectors once, so three entries mean that no kick was repeated.
        Assert.Equal(3, kicks.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHitKillsTheRunnerAsARagdollOnTheRoadAndTheRevivalStandsHimUp(bool inAJump)
    {
        var stage = new RunStage();
        stage.Seconds(1);
        // The runner's default height is that of his origin, so the road lies RunnerHeight below
        // it.
        float road = stage.Runner.yPositionDefault - RunTunables.RunnerHeight;
        var ragdoll = stage.Cowboy.Require<RagdollToggle>();
        Assert.False(ragdoll.KeyToggles);
        var hips = stage.Cowboy.RequireChild("Model/Hips").Placement;
        // Kept before the hit, because the throw changes the parent of the hips and the revival
        // must bring this one back.
        var model = hips.Parent;
        stage.World.BuildObjects(() =>
        {
            var crate = stage.World.CreateObject("Crate").Tagged("obstacle");
            crate.Placement.Position = stage.Cowboy.Placement.Position + stage.Cowboy.Placement.Forward * 3;
            crate.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(4, 3, 1) });
        });
        // The crate is placed from his running position first, then he jumps, so that he meets it
        // in the air.
        if (inAJump) stage.Runner.CowboyJumpByTouch();
        stage.Host.RunUntil(() => stage.Runner.playerDieFlag, 2);
        Assert.True(ragdoll.ragDollActivated);
        Assert.Same(stage.Cowboy.Placement, hips.Parent);
        if (inAJump) Assert.True(stage.Cowboy.Placement.Position.Y > stage.Runner.yPositionDefault + 0.3f);
        stage.Seconds(1.5f);
        // Down on the road whatever height he was hit at.
        foreach (var b in ragdoll.Bones) Assert.InRange(b.Bone.Position.Y, road + b.Radius - 0.02f, road + 0.6f);
        // R in the run is the player's to bind: it does not stand him up.
        Press(stage.Host, Key.R);
        Assert.True(ragdoll.ragDollActivated);

        // Clearing the flag is the whole revival here; the ragdoll follows it in the next frame.
        stage.Runner.playerDieFlag = false;
        stage.Frames(1);
        Assert.False(ragdoll.ragDollActivated);
        Assert.Same(model, hips.Parent);
        Assert.True(stage.Animator.Enabled);
    }
}

/// <summary>Vectors equal within a tolerance, per component.</summary>
sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Closeness within a tolerance does not carry over: with 0.1, 0 matches 0.08 and 0.08 matches
    /// 0.16, but 0 does not match 0.16. Equal vectors must share a hash, and a constant is what
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
