/*
 * Covers the two halves of running game ticks apart from the display: FixedStep turns frame times
 * into whole ticks plus a blend fraction, and DrawBlend uses such a fraction to draw shapes
 * between their recorded and present places.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class FixedStepTests
{
    [Theory]
    [InlineData(30f, 1f, 60)]
    [InlineData(60f, 1f, 60)]
    [InlineData(144f, 1f, 60)]
    [InlineData(45f, 1f, 60)]
    [InlineData(60f, 0.75f, 45)] // the slower game: fewer ticks a real second, each as long
    public void TicksASecondFollowTheGameSpeedNotTheDisplay(float fps, float speed, int expected)
    {
        var step = new FixedStep { Speed = speed };
        int ticks = 0;
        // Ten seconds of frames: at 45 a second, 450 frames must still give about 600 ticks. One
        // tick either way allows for float rounding.
        for (int i = 0; i < (int)fps * 10; i++) ticks += step.Advance(1f / fps);
        Assert.InRange(ticks, expected * 10 - 1, expected * 10 + 1);
        Assert.InRange(step.Blend, 0f, 1f);
    }

    [Fact]
    public void AStallRunsAFewTicksAndDropsTheRest()
    {
        var step = new FixedStep();
        // Two seconds owe 120 ticks at normal speed; the zero blend shows the excess is not
        // carried over.
        Assert.Equal(FixedStep.MaxTicksPerFrame, step.Advance(2f));
        Assert.Equal(0f, step.Blend);
        Assert.Equal(0, step.Advance(0f));
        Assert.Equal(0, step.Advance(float.NaN));
        step.Speed = -1; // not a speed: normal
        Assert.Equal(1f, step.Speed);
    }

    [Fact]
    public void DrawingBetweenTicksBlendsMotionButNotJumps()
    {
        var world = new World(1);
        var o = world.CreateObject("box");
        var s = o.Add(new Shape(ShapeKind.Box, Rgba.White, System.Numerics.Vector3.One));
        DrawBlend.Record(world, 1);
        o.Placement.Position = new System.Numerics.Vector3(1, 0, 0);
        // A quarter of the way from the recorded 0 to 1.
        Assert.Equal(0.25f, DrawBlend.Matrix(s, 1, 0.25f).Translation.X, 4);
        Assert.Equal(1f, DrawBlend.Matrix(s, 2, 0.25f).Translation.X, 4); // recorded before another tick: drawn where it is
        o.Placement.Position = new System.Numerics.Vector3(50, 0, 0);
        Assert.Equal(50f, DrawBlend.Matrix(s, 1, 0.25f).Translation.X, 4);
    }
}
