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
        host.RunFrames(3);
        Assert.Equal("Run", anim.CurrentState);

        anim.Play("DieByFall");
        anim.SetTrigger("Jump");                          // only from Run: stays set until it can fire
        Assert.True(anim.IsTriggerSet("Jump"));
        host.RunFrames(10);
        Assert.Equal("DieByFall", anim.CurrentState);     // no next state: holds the last pose
        Assert.True(anim.NormalizedTime >= 1);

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
        Assert.Equal("Shoot10", anim.TriggerHistory[0]);
        Assert.Equal("Shoot" + (TriggerLog.Capacity + 9), anim.TriggerHistory[^1]);
        Assert.Contains("Shoot100", anim.TriggerHistory);
    }
}
