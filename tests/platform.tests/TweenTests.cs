/*
 * Runs tweens frame by frame on a headless host and checks where objects stand after an exact
 * number of frames. Tweens advance only inside RunFrame and RunFrames, so the frame counts are the
 * clock: at the default frame time 30 frames cover half a second. Together the tests fix when a
 * tween lands, when its callback runs, and what ends it early.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class TweenTests
{
    [Theory]
    // frame time, seconds, frames it takes
    [InlineData(1f / 60, 1f, 60)]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 30, 0.5f, 15)]
    public void A_tween_lands_exactly_on_its_target_at_its_time(float frameTime, float seconds, int frames)
    {
        // Adding a float such as 1/60 sixty times can miss 1 by a rounding error. The expected
        // counts require that such an error costs no extra frame and ends no tween early.
        var host = new HeadlessHost { FrameTime = frameTime };
        var icon = host.World.CreateObject("icon").At(new Vector3(1, 2, 3));
        var target = new Vector3(-4.1f, 7.3f, 0.7f);
        var turn = Angles.FromEuler(10, 200, 0);
        int done = 0;
        host.World.Tweens.Move(icon.Placement, target, seconds, () => done++);
        host.World.Tweens.Rotate(icon.Placement, turn, seconds);

        // Runs one frame fewer than the total, so the single RunFrame after the loop must be the
        // one that lands.
        for (int f = 1; f < frames; f++)
        {
            host.RunFrame();
            Assert.NotEqual(target, icon.Placement.Position);
        }
        host.RunFrame();
        Assert.Equal(target, icon.Placement.Position);
        Assert.Equal(turn, icon.Placement.Rotation);
        Assert.Equal(1, done);
        Assert.Equal(0, host.World.Tweens.Count);
        host.RunFrames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_ease_on_scaled_time_and_punch_scale_comes_back_to_rest()
    {
        var host = new HeadlessHost();
        var coin = host.World.CreateObject("coin").Scaled(new Vector3(1, 1, 1));
        host.World.Tweens.MoveLocal(coin.Placement, new Vector3(0, 0, 10), 1f);
        host.World.Tweens.PunchScale(coin.Placement, new Vector3(0.5f, 0.5f, 0.5f), 0.5f);

        // 15 frames is a quarter of the move but half of the punch, so both are still under way.
        host.RunFrames(15);
        float quarter = coin.Placement.LocalPosition.Z;
        Assert.InRange(quarter, 0.5f, 2.5f);               // smooth: slow out of the start (linear would be 2.5)
        Assert.NotEqual(Vector3.One, coin.Placement.LocalScale);

        host.Time.TimeScale = 0;
        host.RunFrames(100);
        Assert.Equal(quarter, coin.Placement.LocalPosition.Z);

        host.Time.TimeScale = 1;
        // 15 + 45 = 60 frames make up the full second; the 100 frames at zero scale add nothing.
        host.RunFrames(45);
        Assert.Equal(new Vector3(0, 0, 10), coin.Placement.LocalPosition);
        Assert.Equal(Vector3.One, coin.Placement.LocalScale);
    }

    [Fact]
    public void A_tween_ends_with_its_object_and_a_new_move_replaces_the_old()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        int doneA = 0;
        w.Tweens.Move(a.Placement, new Vector3(0, 0, 5), 1f, () => doneA++);
        // Same placement as the move above, so it takes that one's place: with b's move the count
        // is 2, not 3.
        var second = w.Tweens.Move(a.Placement, new Vector3(5, 0, 0), 0.5f);
        w.Tweens.Move(b.Placement, new Vector3(0, 5, 0), 1f);
        Assert.Equal(2, w.Tweens.Count);

        host.RunFrames(30);
        Assert.Equal(new Vector3(5, 0, 0), a.Placement.Position);
        Assert.False(w.Tweens.IsRunning(second));
        Assert.Equal(0, doneA);

        // b is halfway through its 60 frames here. Deactivating it drops the tween by the next
        // frame.
        b.SetActive(false);
        host.RunFrame();
        Assert.Equal(0, w.Tweens.Count);
        var parked = b.Placement.Position;
        b.SetActive(true);
        // 60 frames would be enough for a whole move, so an unchanged position shows that
        // reactivating does not resume it.
        host.RunFrames(60);
        Assert.Equal(parked, b.Placement.Position);
    }

    [Fact]
    public void A_completion_that_starts_the_next_tween_gets_a_full_run_for_it()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var o = w.CreateObject("o");
        // Out and back, the way a flight effect chains its legs.
        w.Tweens.Move(o.Placement, new Vector3(0, 0, 6), 0.5f, () => w.Tweens.Move(o.Placement, Vector3.Zero, 0.5f));
        host.RunFrames(30);
        Assert.Equal(new Vector3(0, 0, 6), o.Placement.Position);
        // The return leg starts inside frame 30's callback and must last frames 31 to 60. If it
        // were also advanced in the frame that created it, it would arrive one frame early, within
        // these 29.
        host.RunFrames(29);
        Assert.NotEqual(Vector3.Zero, o.Placement.Position);
        host.RunFrame();
        Assert.Equal(Vector3.Zero, o.Placement.Position);
    }
}
