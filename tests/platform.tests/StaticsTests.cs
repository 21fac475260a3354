/*
 * Checks that state fetched through World.Statics belongs to one world. The Score property looks
 * up World.Current on each access, so a Scorer adds to the world whose frame is being run, whether
 * hosts take turns on one thread or run in parallel. The totals are frames times PerFrame, so a
 * leak between worlds would change them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>Class-wide game state written the way the game writes it: static properties over the current world.</summary>
public class StaticsTests
{
    sealed class RunState { public int Score; }

    static int Score { get => World.Current.Statics<RunState>().Score; set => World.Current.Statics<RunState>().Score = value; }

    sealed class Scorer : Behaviour
    {
        public int PerFrame = 1;
        protected internal override void EveryFrame() => Score += PerFrame;
    }

    [Fact]
    public void Class_wide_state_belongs_to_each_world_and_survives_scene_loads()
    {
        var scenes = new SceneCatalog()
            .Add("m1", 1, w => w.CreateObject("GameController").AddComponent<Scorer>())
            .Add("MainMenu", 0, w => w.CreateObject("GameController").AddComponent<Scorer>().PerFrame = 10);
        var a = new HeadlessHost(scenes: scenes).Load("m1");
        var b = new HeadlessHost(scenes: scenes).Load("MainMenu");

        for (int i = 0; i < 5; i++) { a.RunFrame(); b.RunFrame(); }   // interleaved on one thread
        Assert.Equal(5, a.World.Statics<RunState>().Score);
        Assert.Equal(50, b.World.Statics<RunState>().Score);
        Assert.Same(a.World.Statics<RunState>(), a.World.Statics<RunState>());

        a.World.LoadScene("MainMenu");
        a.RunFrame();
        a.RunFrame();
        // 5 from before, 1 from m1's scorer and 10 from MainMenu's: the load did not take effect
        // at once, so the first of the two frames still ran the old scene.
        Assert.Equal(16, a.World.Statics<RunState>().Score);
        Assert.Equal(0, new World().Statics<RunState>().Score);
    }

    [Fact]
    public void Worlds_on_parallel_threads_never_see_each_others_state()
    {
        var results = new int[8];
        Parallel.For(0, results.Length, i =>
        {
            var host = new HeadlessHost(seed: i);
            host.World.BuildObjects(() => host.World.CreateObject("c").AddComponent<Scorer>().PerFrame = i);
            host.RunFrames(100);
            results[i] = host.World.Statics<RunState>().Score;
        });
        // Each world has its own step, so a mix-up shows as a wrong multiple of 100.
        for (int i = 0; i < results.Length; i++) Assert.Equal(100 * i, results[i]);
    }
}
