/*
 * Builds a busy scene of 200 patrolling runners, a small canvas and a score display, lets it warm
 * up, then checks that 600 more frames add no managed bytes on the test's thread. Patrol puts
 * routines, tweens, animation, lookups and movement under load, and Hud writes a number each
 * frame. An allocation in any of these engine paths fails the test, so code added to the two
 * behaviours must not allocate either.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>Steady-state frames allocate nothing: no collector pauses in a long run.</summary>
public class AllocationTests
{
    sealed class Patrol : Behaviour
    {
        public int Laps;
        public float Speed = 3;
        public bool Hops = true;
        AnimationController? anim;

        protected internal override void BeforeFirstFrame()
        {
            // Looked up once and kept; EveryFrame and Walk use it through a null check.
            anim = Object.GetComponent<AnimationController>();
            StartRoutine("Walk");
            StartRoutine(Settle());
        }

        protected internal override void EveryFrame()
        {
            Placement.Translate(new Vector3(0, 0, Speed * Time.FrameTime));
            Placement.Rotate(new Vector3(0, 45 * Time.FrameTime, 0));
            anim?.SetFloat("RunSpeed", Speed);
            // The result is dropped: the lookup by name is here only so that its cost is measured.
            _ = Find("Canvas");
        }

        /// <summary>
        /// A lap is 0.25 s, so every eighth comes 2 s after the last. Lap 8 hops by +1 in x and lap
        /// 16 by -1, so the hops cancel out in pairs.
        /// </summary>
        IEnumerator<Wait> Walk()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Laps++;
                if (Laps % 8 == 0 && Hops)
                {
                    World.Tweens.Move(Placement, Placement.Position + new Vector3(Laps % 16 == 0 ? -1 : 1, 0, 0), 0.5f);
                    anim?.SetTrigger("Jump");
                }
            }
        }

        /// <summary>
        /// Goes round the other kinds of wait, so that resuming from each is measured too.
        /// </summary>
        IEnumerator<Wait> Settle()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
                yield return Wait.RealSeconds(0.1f);
            }
        }
    }

    sealed class Hud : Behaviour
    {
        /// <summary>
        /// Must be set before the first AfterFrame, which uses it unchecked; the test sets it as it
        /// adds the Hud.
        /// </summary>
        public TextWidget? Score;
        // The same number every frame: re-encoded never. (A changed number makes a new text, as it must.)
        protected internal override void AfterFrame() => Score!.SetNumber(1200);
    }

    [Fact]
    public void Frames_allocate_nothing_after_warm_up()
    {
        var host = new HeadlessHost();
        var w = host.World;
        w.BuildObjects(() =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = w.CreateObject("Play", canvas.Placement).AddComponent<Button>();
            button.OnClick = static () => { };
            var score = w.CreateObject("Score", canvas.Placement).AddComponent<TextWidget>();
            w.CreateObject("Hud").AddComponent<Hud>().Score = score;

            for (int i = 0; i < 200; i++)
            {
                var o = w.CreateObject("Runner").At(new Vector3(i % 20, 0, i / 20));
                o.AddComponent<AnimationController>().AddState("Run").AddState("Jump", 0.4f, loop: false, next: "Run")
                    .AddTransition("Jump", "Jump");
                var patrol = o.AddComponent<Patrol>();
                patrol.Speed = 1 + i % 5;
                // Ten of the 200, all with speed 1 since i % 5 is 0 for them, so they turn in
                // small circles.
                if (i % 20 == 0)
                {
                    o.AddComponent<SphereVolume>().IsTrigger = true;
                    o.AddComponent<Body>().IsKinematic = true;
                    patrol.Hops = false; // circles on the spot: the physics grid sees no new ground
                }
            }
            var ground = w.CreateObject("Ground");
            ground.AddComponent<BoxVolume>().Size = new Vector3(100, 1, 100);
        });
        host.Input.PointerPosition = new Vector2(640, 360);

        host.RunFrames(180);  // past the first jumps and tweens (at 2 s), which size the engine's lists once
        // Counts this thread only, so work moved to another thread would escape the check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two endless routines for each of 200 runners make 400; fewer would mean that the zero
        // came from a scene that had partly stopped.
        Assert.True(w.Routines.Count >= 400, $"{w.Routines.Count} routines");
        Assert.Equal(0, allocated);
    }
}
