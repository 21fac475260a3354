/*
 * Checks how routines, delayed calls and kept bodies run on a headless host: when they resume, in
 * what order, and what ends them. The tests put a small behaviour in a world, start work on it,
 * step the host by frames or seconds, then compare recorded frame numbers, counts or log lines.
 * Starting a routine runs it to its first wait at once, and later steps come as the host runs
 * frames. Sixty frames make a second unless a test sets FrameTime, and the expected frame numbers
 * rest on that.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class RoutineTests
{
    static (HeadlessHost host, Timer timer) HostWithTimer()
    {
        Timer? timer = null;
        var host = Hosts.With(w => timer = w.CreateObject("timer").AddComponent<Timer>());
        return (host, timer!);
    }

    /// <summary>
    /// A scaled wait of 2 s at scale 0.5 takes 4 s of frames, which is 240, and at scale 0 it does
    /// not end. The real wait takes 120 frames at scales 0 and 2 alike.
    /// </summary>
    [Theory]
    // routine, time scale, frame it ends on (-1: still waiting after 300 frames)
    [InlineData("Countdown", 1f, 120)]
    [InlineData("Countdown", 0.5f, 240)]
    [InlineData("Countdown", 0f, -1)]
    [InlineData("RealCountdown", 0f, 120)]
    [InlineData("RealCountdown", 2f, 120)]
    public void A_routine_started_by_name_waits_its_time(string routine, float timeScale, int endFrame)
    {
        var (host, timer) = HostWithTimer();
        host.Time.TimeScale = timeScale;
        timer.StartRoutine(routine);

        for (int frame = 1; frame <= 300; frame++)
        {
            host.RunFrame();
            // With endFrame at -1 this check covers all 300 frames. Otherwise it stops short of
            // the end frame, and Finished settles that one exactly.
            if (frame < endFrame || endFrame < 0) Assert.True(timer.IsRoutineRunning(routine), $"ended early, frame {frame}");
        }
        Assert.Equal(endFrame, timer.Finished);
    }

    /// <summary>
    /// Frozen frames still count in the frame number: 60 before, 600 at scale 0 and 60 after make
    /// 720. A wait that forgot its first second would still be running then.
    /// </summary>
    [Fact]
    public void A_scaled_wait_frozen_at_time_scale_zero_resumes_when_time_flows_again()
    {
        var (host, timer) = HostWithTimer();
        timer.StartRoutine("Countdown");
        host.RunFrames(60);                     // 1 s of the 2 gone
        host.Time.TimeScale = 0;
        host.RunFrames(600);
        Assert.Equal(-1, timer.Finished);
        host.Time.TimeScale = 1;
        host.RunFrames(60);
        Assert.Equal(720, timer.Finished);
    }

    [Fact]
    public void Waits_measured_in_a_frame_time_that_does_not_add_up_exactly_still_end_on_time()
    {
        // 0.02 f summed 100 times falls a hair short of 2; the wait must not slip a frame.
        var (host, timer) = HostWithTimer();
        host.FrameTime = 0.02f;
        timer.StartRoutine("Countdown");
        host.RunFrames(100);
        Assert.Equal(100, timer.Finished);
    }

    [Fact]
    public void Stopping_by_name_stops_every_routine_of_that_name_and_only_those()
    {
        var (host, timer) = HostWithTimer();
        timer.StartRoutine("Tick");
        timer.StartRoutine("Tick");
        timer.StartRoutine("Tick");
        timer.StartRoutine("Other");
        host.RunFrame();
        Assert.Equal(6, timer.Ticks); // three started (1 each) + three resumed

        timer.StopRoutine("Tick");
        host.RunFrames(3);
        Assert.Equal(6, timer.Ticks);
        Assert.False(timer.IsRoutineRunning("Tick"));
        Assert.True(timer.IsRoutineRunning("Other"));
        Assert.Equal(1, host.World.Routines.Count);
    }

    /// <summary>
    /// A handle pairs a slot with a generation. Since slots are reused, the generation is what
    /// tells the old routine from the new one; without it, stopping first would end second.
    /// </summary>
    [Fact]
    public void A_stale_handle_cannot_stop_a_later_routine_in_the_reused_slot()
    {
        var (host, timer) = HostWithTimer();
        var first = timer.StartRoutine("Other");
        timer.StopRoutine(first);
        host.RunFrame();
        var second = timer.StartRoutine("Other");
        Assert.Equal(first.Slot, second.Slot);      // the slot was reused...
        Assert.NotEqual(first.Generation, second.Generation);

        timer.StopRoutine(first);                   // ...and the old handle is harmless
        Assert.True(host.World.Routines.IsRunning(second));
        Assert.False(host.World.Routines.IsRunning(first));
        timer.StopRoutine(RoutineHandle.None);
        Assert.True(host.World.Routines.IsRunning(second));
    }

    sealed class Restarter : Behaviour
    {
        public Timer? Target;
        /// <summary>
        /// In the first frame there is no Tick to stop, so stopping a name that is not running has
        /// to be harmless. The start counts one tick right here, inside the hook.
        /// </summary>
        protected internal override void EveryFrame()
        {
            // Restart within one frame, the way periodic work restarts itself by name.
            Target!.StopRoutine("Tick");
            Target.StartRoutine("Tick");
        }
    }

    [Fact]
    public void A_routine_stopped_and_restarted_in_one_frame_runs_once_per_frame()
    {
        Timer? timer = null;
        var host = Hosts.With(w =>
        {
            timer = w.CreateObject("timer").AddComponent<Timer>();
            w.CreateObject("restarter").AddComponent<Restarter>().Target = timer;
        });
        host.RunFrames(10);
        // Each frame one fresh start ticks once; it is stopped again before it would resume.
        Assert.Equal(10, timer!.Ticks);
        Assert.Equal(1, host.World.Routines.Count);
    }

    [Theory]
    [InlineData("hide self")]
    [InlineData("hide parent")]
    [InlineData("remove self")]
    [InlineData("remove parent")]
    [InlineData("remove now")]
    public void A_routine_ends_when_its_object_is_hidden_or_removed(string what)
    {
        Timer? timer = null;
        SceneObject? parent = null;
        var host = Hosts.With(w =>
        {
            parent = w.CreateObject("parent");
            timer = w.CreateObject("timer", parent.Placement).AddComponent<Timer>();
        });
        timer!.StartRoutine("Tick");
        host.RunFrame();
        Assert.Equal(2, timer.Ticks);

        switch (what)
        {
            case "hide self": timer.Object.SetActive(false); break;
            case "hide parent": parent!.SetActive(false); break;
            case "remove self": host.World.Remove(timer.Object); break;
            case "remove parent": host.World.Remove(parent!); break;
            case "remove now": host.World.RemoveNow(timer.Object); break;
        }
        host.RunFrames(3);
        Assert.False(timer.IsRoutineRunning("Tick"));
        Assert.Equal(0, host.World.Routines.Count);
        // Two ticks came before the change. A third is allowed because Remove acts at the end of
        // the frame, and the routine may resume once before that.
        int ticks = timer.Ticks;
        Assert.True(ticks <= 3, $"ran on after {what}: {ticks} ticks");

        if (what.StartsWith("hide"))
        {
            // Showing again does not bring it back, and a hidden object cannot start one.
            parent!.SetActive(true); timer.Object.SetActive(true);
            // Parent and timer are both switched on, so the object is shown in either hide case;
            // an unchanged count means the routine was ended and not just paused.
            host.RunFrames(2);
            Assert.Equal(ticks, timer.Ticks);
        }
    }

    /// <summary>
    /// The start is refused with a warning and the None handle, not an exception. Ticks at 0 shows
    /// that even the first step, which a start otherwise runs at once, was skipped.
    /// </summary>
    [Fact]
    public void A_routine_started_on_a_hidden_object_does_not_run()
    {
        var (host, timer) = HostWithTimer();
        timer.Object.SetActive(false);
        var h = timer.StartRoutine("Tick");
        Assert.Equal(RoutineHandle.None, h);
        Assert.Equal(0, timer.Ticks);
        Assert.True(host.Log.Contains("not started", LogLevel.Warning));
    }

    sealed class Waiter : Behaviour
    {
        public bool Open;
        public int EndFrames, Done = -1;
        public IEnumerator<Wait> UntilOpen()
        {
            yield return Wait.Until(() => Open);
            Done = World.Time.FrameCount;
        }
        public IEnumerator<Wait> ThreeEnds()
        {
            for (int i = 0; i < 3; i++) { yield return Wait.EndOfFrame; EndFrames++; }
        }
        public IEnumerator<Wait> BadCondition()
        {
            // Throws from the wait's condition and not from the body. Done at 99 would show that
            // the body was resumed all the same.
            yield return Wait.Until(() => throw new InvalidOperationException("no such panel"));
            Done = 99;
        }
    }

    /// <summary>
    /// Open is set after frame 2, so the check in frame 3 passes and Done is 3. The third end of
    /// frame also falls there, and frames 4 and 5 add nothing because the loop is over.
    /// </summary>
    [Fact]
    public void Until_checks_every_frame_and_end_of_frame_resumes_once_per_frame()
    {
        Waiter? w = null;
        var host = Hosts.With(world => w = world.CreateObject("w").AddComponent<Waiter>());
        w!.StartRoutine(w.UntilOpen());
        w.StartRoutine(w.ThreeEnds());
        host.RunFrames(2);
        Assert.Equal(-1, w.Done);
        Assert.Equal(2, w.EndFrames);
        w.Open = true;
        host.RunFrames(3);
        Assert.Equal(3, w.Done);
        Assert.Equal(3, w.EndFrames);
    }

    /// <summary>
    /// Five frames leave room to fail again, so exactly two errors mean one per routine. The log
    /// lines carry the names given to StartRoutine, after the object and component that own the
    /// routine.
    /// </summary>
    [Fact]
    public void A_failing_routine_or_wait_condition_is_logged_once_and_ended()
    {
        Waiter? w = null;
        var host = Hosts.With(world => w = world.CreateObject("w").AddComponent<Waiter>());
        host.ErrorsExpected = true;
        w!.StartRoutine(w.BadCondition(), "BadCondition");
        w.StartRoutine(Boom(), "Boom");
        host.RunFrames(5);
        Assert.Equal(2, host.Log.ErrorCount);
        Assert.True(host.Log.Contains("w.Waiter routine 'BadCondition'", LogLevel.Error));
        Assert.True(host.Log.Contains("w.Waiter routine 'Boom' failed", LogLevel.Error));
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(-1, w.Done);

        static IEnumerator<Wait> Boom()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("bang");
        }
    }

    /// <summary>
    /// 0.5 s is 30 frames, so nothing may ring in the first 29. The unknown name is reported by
    /// CallLater itself, as no frame runs before the log is checked.
    /// </summary>
    [Fact]
    public void CallLater_calls_a_method_by_name_after_scaled_time_and_an_unknown_name_is_logged()
    {
        var (host, timer) = HostWithTimer();
        var caller = timer.Object.AddComponent<Bell>();
        caller.CallLater(nameof(Bell.Ring), 0.5f);
        host.RunFrames(29);
        Assert.Equal(0, caller.Rings);
        host.RunFrame();
        Assert.Equal(1, caller.Rings);

        host.ErrorsExpected = true;
        caller.CallLater("Rnig", 0.1f);
        Assert.True(host.Log.Contains("has no method 'Rnig'", LogLevel.Error));
    }

    sealed class Bell : Behaviour
    {
        public int Rings;
        public void Ring() => Rings++;
    }

    sealed class Caller : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Puts the frame number last, as Hear does, so a test can compare the last word alone even
        /// when the text has a space in it, such as "body 0.3".
        /// </summary>
        public IEnumerator<Wait> Body(float seconds, string what)
        {
            yield return Wait.Seconds(seconds);
            Heard.Add($"{what} {World.Time.FrameCount}");
        }
        public void Hear(string what) => Heard.Add($"{what} {World.Time.FrameCount}");
    }

    /// <summary>
    /// Gives routines to a and delayed calls to b with the same four waits, and expects the same
    /// frames in the same order. At scale 0.5 the longest wait, 1 s, takes 2 s of frames, which the
    /// run covers.
    /// </summary>
    [Fact]
    public void A_call_after_comes_in_the_frame_and_order_a_routine_with_the_same_wait_would_and_a_stopped_one_never()
    {
        Caller? a = null, b = null, gone = null;
        var host = Hosts.With(w =>
        {
            a = w.CreateObject("a").AddComponent<Caller>();
            b = w.CreateObject("b").AddComponent<Caller>();
            gone = w.CreateObject("gone").AddComponent<Caller>();
        });
        host.Time.TimeScale = 0.5f;
        for (int round = 0; round < 2; round++) // the second round runs on bodies the first gave back
        {
            a!.Heard.Clear(); b!.Heard.Clear();
            foreach (float s in (float[])[0f, 0.3f, 0.3f, 1f])
            {
                a.StartRoutine(a.Body(s, $"body {s}"));
                b.CallAfter(s, static c => ((Caller)c).Hear("call"), "call");
            }
            if (round == 0) gone!.CallAfter(0.2f, static c => ((Caller)c).Hear("never"));
            if (round == 0) host.World.Remove(gone!.Object);
            host.RunSeconds(2.5f);
            Assert.Equal(a.Heard.Select(h => h.Split(' ')[^1]), b.Heard.Select(h => h.Split(' ')[^1]));
            Assert.Equal(4, b.Heard.Count);
        }
        Assert.Empty(gone!.Heard);
    }

    [Fact]
    public void A_call_after_with_a_state_hands_that_state_to_the_call_in_the_routines_frame()
    {
        Caller? a = null;
        var host = Hosts.With(w => a = w.CreateObject("a").AddComponent<Caller>());
        a!.StartRoutine(a.Body(0.3f, "body"));
        a.CallAfter(0.3f, static (c, state) => ((Caller)c).Hear((string)state!), "carried", "call");
        host.RunSeconds(1f);
        Assert.Equal(2, a.Heard.Count);
        // The body was started first, so its line comes first, and its frame number is the one
        // expected of the call with the same wait.
        Assert.Equal("carried " + a.Heard[0].Split(' ')[^1], a.Heard[1]);
    }
    /// <summary>
    /// One call is stopped while it waits and another stops itself from inside its own run. If
    /// either gave its body back twice, the next two calls could share one and a line would be
    /// lost. The run lasts 1.7 s, long enough to hear the stopped call, due at 1 s.
    /// </summary>
    [Fact]
    public void Delayed_calls_stopped_while_waiting_or_stopping_themselves_give_their_body_back_once()
    {
        Caller? a = null;
        var host = Hosts.With(w => a = w.CreateObject("a").AddComponent<Caller>());
        a!.CallAfter(1f, static c => ((Caller)c).Hear("stopped"), "stopped");
        a.StopRoutine("stopped");
        a.CallAfter(0.1f, static c => { ((Caller)c).Hear("self"); c.StopRoutine("self"); }, "self");
        host.RunSeconds(0.2f);
        // Each body in the pool once: two calls now must take two bodies, and both must come.
        a.CallAfter(0.3f, static (c, what) => ((Caller)c).Hear((string)what!), "one");
        a.CallAfter(0.4f, static (c, what) => ((Caller)c).Hear((string)what!), "two");
        host.RunSeconds(1.5f);
        Assert.Equal(["self", "one", "two"], a.Heard.Select(h => h.Split(' ')[0]));
    }

    /// <summary>Counts its steps: step 0, a wait of 0.5 s, step 1, a wait, step 2, the end.</summary>
    sealed class Steps(Caller owner) : KeptRoutine
    {
        /// <summary>
        /// A returned wait leads on to the next step number and null ends the routine, so steps 0
        /// and 1 wait and step 2 is the last.
        /// </summary>
        protected override Wait? Step(int step)
        {
            owner.Hear($"step {step}");
            return step < 2 ? Wait.Seconds(0.5f) : null;
        }
    }

    /// <summary>
    /// The first run would reach step 2 at 1 s. Restarted at 0.7 s, the body takes step 1 at about
    /// 1.2 s and step 2 at 1.7 s, so a single step 2 in the list shows that the first run was
    /// dropped.
    /// </summary>
    [Fact]
    public void A_kept_body_restarted_mid_run_starts_again_from_its_first_step_and_its_earlier_run_goes_no_further()
    {
        Caller? a = null;
        var host = Hosts.With(w => a = w.CreateObject("a").AddComponent<Caller>());
        var body = new Steps(a!);
        a!.RestartRoutine(body, "steps");
        host.RunSeconds(0.7f); // step 0, then step 1
        a.RestartRoutine(body, "steps");
        host.RunSeconds(2f);
        Assert.Equal(["step 0", "step 1", "step 0", "step 1", "step 2"], a.Heard.Select(h => string.Join(' ', h.Split(' ')[..2])));
        Assert.False(a.IsRoutineRunning("steps"));
    }
}
