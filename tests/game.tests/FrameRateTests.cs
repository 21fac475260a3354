using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The run plays the same whatever the display's frame rate: the window runs the world in ticks of 1/60 s.</summary>
public class FrameRateTests
{
    static (Vector3 at, int score) Play(float fps)
    {
        var run = new RunStage();
        int frame = 0;
        // Steer right for half a second, then left for a second, then straight on: the same input in real seconds at
        // every frame rate (counted in display frames, so no float sum moves the switch by a frame).
        run.Host.RunDisplay(fps, 8f, beforeDisplayFrame: w =>
        {
            w.Input.Acceleration = new Vector3(frame < fps / 2 ? 0.3f : frame < 3 * fps / 2 ? -0.3f : 0f, 0, 0);
            frame++;
        });
        run.Current();
        return (run.Cowboy.Placement.Position, GameControllerCowBoy.DuringGameCurrentScore);
    }

    [Fact]
    public void DistanceScoreAndSteeringMatchAt30_60And144FramesASecond()
    {
        var (at60, score60) = Play(60);
        Assert.True(at60.Z > 80 && score60 > 40, $"the run moved ({at60}, {score60})");
        Assert.InRange(at60.X, -4.0f, -0.3f); // steered, and clear of the fences
        foreach (var fps in new[] { 30f, 144f })
        {
            var (at, score) = Play(fps);
            // One tick apart at most (the last display frame may end just before or after a tick).
            Assert.InRange(at.Z, at60.Z - 0.6f, at60.Z + 0.6f);
            Assert.InRange(at.X, at60.X - 0.07f, at60.X + 0.07f);
            Assert.InRange(score, score60 - 2, score60 + 2);
        }
    }

    [Fact]
    public void TheSameDisplayFramesGiveExactlyTheSameRun()
    {
        var (a, sa) = Play(144);
        var (b, sb) = Play(144);
        Assert.Equal(a, b);
        Assert.Equal(sa, sb);
    }
}
