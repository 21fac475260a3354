using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The autopilot's road sense: it swipes the way the road went, follows a dual piece's zones, and holds the centre line.</summary>
public class BotTests
{
    /// <summary>A stage whose runner runs (+z from the origin) with the autopilot, and a turn zone over z 36..50 with its markers at z 45.</summary>
    static (TrackStage s, CowboyAutopilot bot) Field(string road, float leftYaw, float rightYaw, int seed = 1, bool headStart = false)
    {
        var s = new TrackStage(seed);
        s.Controller.updatedRoadPath = road;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = headStart;
        var bot = s.Build(w =>
        {
            var zone = w.CreateObject("Zone").At(new Vector3(0, 0, 43));
            zone.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(10, 3, 14), Center = new Vector3(0, 1.5f, 0) });
            var left = w.CreateObject("Left", zone.Placement).At(new Vector3(0, 0, 2)).Turned(leftYaw);
            var right = w.CreateObject("Right", zone.Placement).At(new Vector3(0, 0, 2)).Turned(rightYaw);
            zone.Add(new SwipeCollider { leftTurnPosition = left, rightTurnPosition = right });
            return w.CreateObject("Autopilot").Add(new CowboyAutopilot());
        });
        s.Cowboy.Placement.Position = new Vector3(0, 0.2f, 0);
        s.Runner.Enabled = true;
        return (s, bot);
    }

    static float Heading(TrackStage s) => MathF.Round(s.Cowboy.Placement.Yaw) % 360;

    [Theory]
    [InlineData("Left", 270f, 90f, 270f)]
    [InlineData("Right", 270f, 90f, 90f)]
    [InlineData("Center", 270f, 90f, 0f)]      // no way to turn to
    [InlineData("DualRoad", 270f, 270f, 270f)]  // the zone a dual piece keeps over the left exit it hangs on
    [InlineData("DualRoad", 0f, 0f, 0f)]        // the same zone over a junction it continues straight from
    public void It_swipes_the_way_the_road_went_and_lands_on_the_new_line(string road, float leftYaw, float rightYaw, float heading)
    {
        var (s, bot) = Field(road, leftYaw, rightYaw);
        s.Seconds(4.5f);
        Assert.Equal(heading, Heading(s));
        Assert.Equal(heading == 0 ? 0 : 1, bot.LeftTurns + bot.RightTurns);
        if (heading == 0) return;
        // On the marker's line: the junction's centre line across.
        Assert.Equal(45f, s.Cowboy.Placement.Position.Z, 1);
    }

    [Fact]
    public void At_a_fork_it_takes_either_way_over_the_seeds()
    {
        var seen = new HashSet<float>();
        for (int seed = 1; seed <= 12 && seen.Count < 2; seed++)
        {
            var (s, _) = Field("DualRoad", 0f, 90f, seed);
            s.Seconds(4.5f);
            seen.Add(Heading(s));
        }
        Assert.Equal(new HashSet<float> { 0f, 90f }, seen);
    }

    [Fact]
    public void During_a_head_start_it_leaves_the_corner_to_the_runner()
    {
        var (s, bot) = Field("Right", 270f, 90f, headStart: true);
        s.Seconds(4.5f);
        Assert.Equal(0, bot.LeftTurns + bot.RightTurns);
        Assert.Equal(90f, Heading(s)); // the zone flagged the turn and the runner took it himself
    }

    [Fact]
    public void It_steers_back_to_the_centre_line_of_the_road_it_is_on()
    {
        var s = new TrackStage();
        GameSetup.Options(s.W).NoObstacles = GameSetup.Options(s.W).NoPickups = true; // nothing to steer for but the road
        s.Controller.Path = s.Controller.PathDualRoad = TrackStage.Marker("Beyond");
        var bot = s.Build(w =>
        {
            w.CreateObject("ResurructionPoint");
            w.Create(TrackContent.Path, new Vector3(100, 0, 0), Angles.Yaw(90)); // heading +x along z = 0
            return w.CreateObject("Autopilot").Add(new CowboyAutopilot());
        });
        s.Cowboy.Placement.Position = new Vector3(102, 0.2f, 2.5f);
        s.Cowboy.Placement.Rotation = Angles.Yaw(90);
        s.Runner.Enabled = true;
        s.Frames(1);
        Assert.Equal(-2.5f, bot.Offset, 2); // 2.5 m to the left of a road heading +x
        s.Seconds(1f);
        Assert.InRange(bot.Offset, -0.1f, 0.1f);
        Assert.InRange(s.Cowboy.Placement.Position.Z, -0.1f, 0.1f);
        Assert.Equal(0f, s.W.Input.Acceleration.X, 2); // and lets the tilt go once there
    }
}
