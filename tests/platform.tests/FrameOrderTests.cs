using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class FrameOrderTests
{
    /// <summary>Starts a routine on each pass, so routine resumes show up in the journal.</summary>
    sealed class RoutineProbe : Probe
    {
        protected internal override void BeforeFirstFrame()
        {
            // The base hook writes the BeforeFirstFrame line that the expected list contains.
            base.BeforeFirstFrame();
            StartRoutine(Resumes());
            StartRoutine(EndOfFrames());
        }

        IEnumerator<Wait> Resumes()
        {
            // The yield comes before the write, so the first line appears in the second frame and
            // not in the one that starts the routine.
            while (true) { yield return Wait.NextFrame; Journal.Add($"{Object.Name}.routine"); }
        }

        IEnumerator<Wait> EndOfFrames()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Journal.Add($"{Object.Name}.endOfFrame");
                // Waiting for the second frame leaves the first one free of removals, so its list
                // shows the plain phase order.
                if (World.Time.FrameCount == 2)
                {
                    // Requested in the end-of-frame phase: both take effect in this same end of frame.
                    Remove(World.Find("zeta")!);
                    World.LoadScene("next");
                }
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order_and_ends_with_removals_and_the_scene_load()
    {
        var journal = new Journal();
        var scenes = new SceneCatalog()
            .Add("first", 0, w =>
            {
                // Created out of name order: the lists follow creation order, not names.
                var zeta = w.CreateObject("zeta");
                zeta.AddProbe(journal);
                zeta.AddComponent<SphereVolume>().IsTrigger = true;
                w.CreateObject("alpha").AddProbe<RoutineProbe>(journal);
                w.CreateObject("post").AddComponent<SphereVolume>(); // overlaps zeta's trigger from the start
            })
            .Add("next", 1, w => journal.Add($"next.built ({w.Objects.Count} objects left)"));
        // The builder of "next" writes how many objects it finds, which shows whether the old
        // scene was cleared before it ran.
        var host = new HeadlessHost(scenes: scenes) { FrameTime = 0.05f }; // 0.05 s = two 0.02 s physics steps
        host.Load("first");
        // Posting does not run the action. It is missing from the lines checked next and comes
        // first in the following frame.
        host.World.Services.Post(() => journal.Add("service"));
        Assert.Equal(["zeta.Created", "alpha.Created"], journal.Lines);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(
        [
            "service",
            "zeta.BeforeFirstFrame", "alpha.BeforeFirstFrame",
            "zeta.PhysicsStep", "alpha.PhysicsStep", "zeta.VolumeEntered", // entries are reported after the step moved things
            "zeta.PhysicsStep", "alpha.PhysicsStep",
            "zeta.EveryFrame", "alpha.EveryFrame",
            // Routines started in BeforeFirstFrame wait for the next frame.
            "zeta.AfterFrame", "alpha.AfterFrame",
            "alpha.endOfFrame",
        ], journal.Lines);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(
        [
            "zeta.PhysicsStep", "alpha.PhysicsStep", "zeta.PhysicsStep", "alpha.PhysicsStep",
            "zeta.PhysicsStep", "alpha.PhysicsStep", // the 0.01 s left over from frame 1 makes a third step
            "zeta.EveryFrame", "alpha.EveryFrame",
            "alpha.routine",
            "zeta.AfterFrame", "alpha.AfterFrame",
            "alpha.endOfFrame",
            "zeta.Removed",
            "alpha.Removed",
            "next.built (0 objects left)",
        ], journal.Lines);
        // The name has changed by the time RunFrame returns, although the load was requested
        // inside that frame.
        Assert.Equal("next", host.World.SceneName);
    }

    /// <summary>Notes each end of frame it sees.</summary>
    sealed class EndOfFrameProbe : Probe
    {
        protected internal override void BeforeFirstFrame() => StartRoutine(Ends());

        IEnumerator<Wait> Ends()
        {
            while (true) { yield return Wait.EndOfFrame; Journal.Add($"{Object.Name}.endOfFrame"); }
        }
    }

    /// <summary>Asks, in its frame hook, for the removal of an object and a timed removal due now.</summary>
    sealed class Remover : Behaviour
    {
        public SceneObject? Now, Timed;
        public bool Go;
        protected internal override void EveryFrame()
        {
            if (!Go) return;
            Go = false;
            Remove(Now!);
            Remove(Timed!, 0f);
        }
    }

    [Fact]
    public void End_of_frame_routines_see_objects_whose_removal_was_asked_for_in_that_frame()
    {
        // Removals happen after the end-of-frame routines: a routine waiting for the end of the frame still sees
        // its object once more, in the frame that removes it.
        var journal = new Journal();
        Remover? remover = null;
        var host = Hosts.With(w =>
        {
            var now = w.CreateObject("now"); now.AddProbe<EndOfFrameProbe>(journal);
            var timed = w.CreateObject("timed"); timed.AddProbe<EndOfFrameProbe>(journal);
            remover = w.CreateObject("remover").AddComponent<Remover>();
            remover.Now = now;
            remover.Timed = timed;
        });
        host.RunFrames(2);
        journal.Clear();
        remover!.Go = true;
        host.RunFrame();
        var ends = journal.Lines.FindAll(l => l.EndsWith(".endOfFrame", StringComparison.Ordinal) || l.EndsWith(".Removed", StringComparison.Ordinal));
        Assert.Equal(["now.endOfFrame", "timed.endOfFrame", "now.Removed", "timed.Removed"], ends);
    }

    [Fact]
    public void An_object_made_during_a_frame_gets_its_first_frame_at_the_start_of_the_next()
    {
        var journal = new Journal();
        int made = 0;
        var host = Hosts.With(w => w.CreateObject("maker").AddComponent<Spawner>().Make = () =>
        {
            // The counter is compared before it is raised, so only the first frame builds an
            // object and later frames add nothing.
            if (made++ == 0) w.BuildObjects(() => w.CreateObject("late").AddProbe(journal));
        });

        host.RunFrame();
        // The object is made during EveryFrame, yet the AfterFrame phase of the same frame passes
        // it by. Only Created has run.
        Assert.Equal(["late.Created"], journal.Lines);

        host.RunFrame();
        Assert.Equal(["late.Created", "late.BeforeFirstFrame", "late.EveryFrame", "late.AfterFrame"], journal.Without("PhysicsStep"));
    }

    sealed class Spawner : Behaviour
    {
        public Action? Make;
        protected internal override void EveryFrame() => Make?.Invoke();
    }

    [Fact]
    public void Time_scale_zero_runs_frames_but_no_physics_steps()
    {
        var journal = new Journal();
        var host = Hosts.With(w => w.CreateObject("p").AddProbe(journal));
        host.FrameTime = 0.1f;
        host.Time.TimeScale = 0;
        host.RunFrames(3);
        Assert.Equal(0, journal.Count("p.PhysicsStep"));
        Assert.Equal(3, journal.Count("p.EveryFrame"));
        Assert.Equal(0f, host.Time.Now);
        // Real time still adds up to three frames of 0.1 s, while scaled time stays at zero.
        Assert.Equal(0.3f, host.Time.RealTime, 4);

        host.Time.TimeScale = 1;
        host.RunFrame();
        // 0.1 s gives five steps of 0.02 s. The 0.3 s spent at scale zero is not owed afterwards.
        Assert.Equal(5, journal.Count("p.PhysicsStep"));
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        var journal = new Journal();
        var host = Hosts.With(w => w.CreateObject("p").AddProbe(journal));
        host.FrameTime = 1f; // 50 steps owed
        host.RunFrame();
        Assert.Equal(host.Time.MaxPhysicsStepsPerFrame, journal.Count("p.PhysicsStep"));
        host.FrameTime = 0.02f;
        journal.Clear();
        host.RunFrame();
        // One 0.02 s frame owes one step. If the steps above the cap had been kept, this frame
        // would run more than one.
        Assert.Equal(1, journal.Count("p.PhysicsStep"));
    }
}
