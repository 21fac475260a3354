/*
 * Steps AnimationController through triggers, direct plays and timed frames on a headless host and
 * checks the state it reports. Time moves only when a test runs frames, so each expected state
 * follows from frame time, speed and state length. States and transitions go either onto the
 * controller itself or into an AnimationGraph that is frozen and handed to several controllers.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class AnimationTests
{
    [Fact]
    public void Triggers_move_the_state_machine_and_a_one_shot_state_returns_on_its_own()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var anim = host.World.CreateObject("Cowboy").AddComponent<AnimationController>()
            .AddState("Run")
            .AddState("Jump", length: 0.5f, loop: false, next: "Run")
            .AddState("DieByFall", length: 1f, loop: false)
            .AddTransition("Jump", "Jump", from: "Run")
            .AddTransition("DieByFall", "DieByFall");
        Assert.Equal("Run", anim.CurrentState);

        anim.SetTrigger("Jump");
        Assert.Equal("Jump", anim.CurrentState);
        anim.Speed = 2;                                   // half a second of jump in a quarter
        // Three 0.1 s frames at speed 2 play 0.6 s, which passes the 0.5 s length and moves on to
        // "Run". Two frames would reach only 0.4 s.
        host.RunFrames(3);
        Assert.Equal("Run", anim.CurrentState);

        anim.Play("DieByFall");
        anim.SetTrigger("Jump");                          // only from Run: stays set until it can fire
        Assert.True(anim.IsTriggerSet("Jump"));
        host.RunFrames(10);
        Assert.Equal("DieByFall", anim.CurrentState);     // no next state: holds the last pose
        Assert.True(anim.NormalizedTime >= 1);

        // A trigger left set would fire as soon as "Run" is current, and the last check would see
        // "Jump".
        anim.ResetTrigger("Jump");
        anim.Play("Run");
        host.RunFrame();
        Assert.Equal("Run", anim.CurrentState);
    }

    [Fact]
    public void The_trigger_history_keeps_the_latest_triggers_oldest_first()
    {
        var anim = new HeadlessHost().World.CreateObject("Bandit").AddComponent<AnimationController>();
        for (int i = 0; i < TriggerLog.Capacity + 10; i++) anim.SetTrigger("Shoot" + i);
        Assert.Equal(TriggerLog.Capacity, anim.TriggerHistory.Count);
        // Ten more triggers than the log holds push out Shoot0 to Shoot9.
        Assert.Equal("Shoot10", anim.TriggerHistory[0]);
        Assert.Equal("Shoot" + (TriggerLog.Capacity + 9), anim.TriggerHistory[^1]);
        // Holds only while Capacity is at least 91, since the newest entry is number Capacity + 9.
        Assert.Contains("Shoot100", anim.TriggerHistory);
    }

    [Fact]
    public void Copies_on_one_shared_graph_keep_their_own_state_and_never_change_the_graph()
    {
        var graph = new AnimationGraph()
            .AddState("Aim")
            .AddState("Shoot", length: 0.2f, loop: false, next: "Aim")
            .AddTransition("Shoot", "Shoot", from: "Aim")
            .Freeze();
        Assert.Throws<InvalidOperationException>(() => graph.AddState("Fall"));

        var host = new HeadlessHost { FrameTime = 0.1f };
        var a = host.World.CreateObject("A").Add(new AnimationController(graph));
        var b = host.World.CreateObject("B").Add(new AnimationController(graph));
        Assert.Equal("Aim", a.CurrentState);
        Assert.Empty(a.TriggerHistory);

        a.SetTrigger("Shoot");
        Assert.Equal("Shoot", a.CurrentState);
        Assert.Equal("Aim", b.CurrentState);
        Assert.False(b.IsTriggerSet("Shoot"));
        host.RunFrames(3);
        Assert.Equal("Aim", a.CurrentState);              // the shared one-shot state still returns on its own

        // A copy that adds its own states gets its own graph; the shared one and the other copy are untouched.
        b.AddState("Fall", loop: false).AddTransition("DieByBullet", "Fall");
        b.SetTrigger("DieByBullet");
        Assert.Equal("Fall", b.CurrentState);
        // The transition was added to b's own graph, so this trigger matches nothing in a's graph
        // and a stays in "Aim".
        a.SetTrigger("DieByBullet");
        Assert.Equal("Aim", a.CurrentState);
        Assert.Same(graph, a.Graph);
        Assert.Equal(2, graph.StateCount);
        Assert.Equal(1, graph.TransitionCount);
    }
}
