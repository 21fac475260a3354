using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The autopilot's hazard sense, one hazard at a time in front of a cowboy on a 10-wide road.</summary>
public class HazardBotTests
{
    sealed class Fixture
    {
        public readonly HazardStage Stage = new();
        public readonly HazardStage.Cowboy Cowboy;
        public readonly BotHazards Bot = new();

        public Fixture()
        {
            Cowboy = Stage.StillCowboy(new Vector3(0, RunTunables.RunnerHeight, 0));
            Stage.Frames(2);
        }

        public BotHazards.Advice Advise() => Bot.Advise(Cowboy.Mover, 4.8f, 4.8f);
    }

    [Fact]
    public void ItSteersRoundWhatStandsTallAndLeavesTheLineAloneWhenNothingIsThere()
    {
        var f = new Fixture();
        var calm = f.Advise();
        Assert.Equal(0f, calm.Steer);
        Assert.False(calm.Busy || calm.Jump || calm.Slide || calm.Fire);

        f.Stage.Place(HazardTemplates.Wagon, new Vector3(0.3f, 0, 16));
        var a = f.Advise();
        // Clear of the wagon's 1.2 half width with the cowboy's own and some room.
        Assert.True(MathF.Abs(a.Steer - 0.3f) >= 1.2f + BotHazards.CowboyRadius + BotHazards.Clearance, $"{a.Steer}");
        Assert.True(a.Busy && !a.Jump && !a.Slide);
    }

    [Theory]
    [InlineData(12f, 2.2f, true)]   // close and low: too late to steer round, jump now
    [InlineData(12f, 9f, false)]    // far: steer round instead, no jump yet
    [InlineData(26f, 5.5f, true)]   // the window moves out with speed
    public void ItJumpsALowPileInsideTheWindowThatClearsIt(float speed, float ahead, bool jumps)
    {
        var f = new Fixture();
        f.Cowboy.Mover.ChracterSpeed = speed;
        f.Stage.Place(HazardTemplates.LogPile, new Vector3(0, 0, ahead + 0.5f));
        var a = f.Advise();
        Assert.Equal(jumps, a.Jump);
        if (!jumps) Assert.True(MathF.Abs(a.Steer) > 1.8f);
    }

    /// <summary>
    /// A low one with another close behind is jumped as one, later than the first alone (a jump timed for the first
    /// came down on the second); under a gate it never jumps, which would carry him up into it.
    /// </summary>
    [Theory]
    [InlineData(3.8f, "", true)]
    [InlineData(3.8f, "WaterTrough@1.35", false)]
    [InlineData(3.1f, "WaterTrough@1.35", true)]
    [InlineData(2.7f, "", true)]
    [InlineData(2.7f, "Gate1@-2.4", false)]
    public void ItTimesAJumpForWhatFollowsTheLowPile(float pileAt, string other, bool jumps)
    {
        var f = new Fixture();
        f.Cowboy.Mover.ChracterSpeed = 14f;
        f.Stage.Place(HazardTemplates.LogPile, new Vector3(0, 0, pileAt));
        if (other.Length > 0)
        {
            var parts = other.Split('@');
            f.Stage.Place(HazardTemplates.ObstacleKinds.Single(t => t.Name == parts[0]), new Vector3(0, 0, pileAt + float.Parse(parts[1])));
        }
        Assert.Equal(jumps, f.Advise().Jump);
    }

    /// <summary>
    /// A low one just past where a jump comes down leaves no time to rise again: from the ground he jumps it, still in
    /// the air from the last jump he steers round it.
    /// </summary>
    [Fact]
    public void ItSteersRoundALowOneItCannotJumpAfterLanding()
    {
        var f = new Fixture();
        f.Cowboy.Mover.ChracterSpeed = 20f;
        // A jumper's high jump; falling with his feet 3 m up, he lands 4.6 m on, too late to rise over a trough at 8.
        f.Cowboy.Mover.jumpAdditionValue = MissionItems.JumperJumpHeight;
        f.Stage.Place(HazardTemplates.WaterTrough, new Vector3(0, 0, 8f));
        Assert.True(f.Advise().Jump);

        f.Cowboy.Mover.jumpEndFlag = true;
        f.Cowboy.Object.Placement.Position = new Vector3(0, RunTunables.RunnerHeight + 3f, 0);
        var a = f.Advise();
        Assert.True(MathF.Abs(a.Steer) >= 2.1f + BotHazards.CowboyRadius, $"steer {a.Steer}");
    }

    /// <summary>
    /// At full speed a jumper's long jump for a trough starts 9 m before it, with a gate still ahead: he would rise
    /// into its bar, so it slides under the gate and steers round the trough.
    /// </summary>
    [Fact]
    public void ItNeverJumpsWithAGateAheadWithinTheJump()
    {
        var f = new Fixture();
        f.Cowboy.Mover.ChracterSpeed = 26f;
        f.Cowboy.Mover.jumpAdditionValue = MissionItems.JumperJumpHeight;
        var trough = f.Stage.Place(HazardTemplates.WaterTrough, new Vector3(0, 0, 9.5f));
        Assert.True(f.Advise().Jump);
        f.Stage.Place(HazardTemplates.Gate1, new Vector3(0, 0, 4f));
        Assert.False(f.Advise().Jump);
    }

    [Fact]
    public void ItSlidesUnderAGateOnlyWhenItIsNear()
    {
        var f = new Fixture();
        var gate = f.Stage.Place(HazardTemplates.Gate1, new Vector3(0, 0, 20));
        var far = f.Advise();
        Assert.False(far.Slide);
        Assert.True(MathF.Abs(far.Steer) < 0.5f, "a gate spans the road: no use steering");
        gate.Placement.Position = new Vector3(0, 0, 3f);
        Assert.True(f.Advise().Slide);
        // Not while in the air.
        f.Cowboy.Mover.jumpEndFlag = true;
        Assert.False(f.Advise().Slide);
    }

    /// <summary>
    /// Gates a row apart (8 m): he cannot slide again until a slide ends, so he never begins one that would end
    /// under the next gate; fast, he waits for the later start whose one slide takes both.
    /// </summary>
    [Theory]
    [InlineData(18f, 4f, 12f, false)]   // a slide now would end under the second gate
    [InlineData(18f, 2.6f, 10.6f, true)] // one slide now takes both
    [InlineData(18f, 4f, 30f, true)]    // nothing behind within a slide's reach
    [InlineData(12f, 2.6f, 10.6f, true)] // slow: this slide ends short of the second, and another follows
    [InlineData(18f, 0.3f, 8.3f, true)] // no room left to wait: slide whatever follows
    public void ItTimesASlideForTheGateThatFollows(float speed, float first, float second, bool slides)
    {
        var f = new Fixture();
        f.Cowboy.Mover.ChracterSpeed = speed;
        f.Stage.Place(HazardTemplates.Gate1, new Vector3(0, 0, first));
        f.Stage.Place(HazardTemplates.Gate1, new Vector3(0, 0, second));
        Assert.Equal(slides, f.Advise().Slide);
    }

    [Fact]
    public void ItDodgesABulletComingDownItsLineAndKeepsClearOfABlade()
    {
        var f = new Fixture();
        GameControllerCowBoy.CowboyPosition = f.Cowboy.Position;
        var shot = f.Stage.Place(HazardTemplates.BanditBullet, new Vector3(0, 1f, 18));
        Assert.True(MathF.Abs(f.Advise().Steer) >= 0.6f);
        f.Stage.W.Remove(shot);
        f.Stage.Frames(1);

        f.Stage.Place(BanditTemplates.Bandit5, new Vector3(0, 0, 14), yaw: 180);
        f.Stage.Frames(1);
        var a = f.Advise();
        Assert.True(MathF.Abs(a.Steer) >= BanditTemplates.BladeReach + BotHazards.CowboyRadius, $"{a.Steer}");
    }

    [Fact]
    public void ItFiresAtABanditInItsLineWhileBulletsLast()
    {
        var f = new Fixture();
        var bandit = f.Stage.Place(BanditTemplates.Bandit1, new Vector3(BotHazards.MuzzleSide, 0, 25), yaw: 180);
        f.Stage.Frames(1);
        f.Stage.W.Prefs.SetInt("Bullets", 0);
        Assert.False(f.Advise().Fire);
        f.Stage.W.Prefs.SetInt("Bullets", 3);
        Assert.True(f.Advise().Fire);
        // Not twice in a row, and never at a bandit already hit.
        Assert.False(f.Advise().Fire);
        bandit.RequireChild("Body").Require<CowBoyBulletHitDetector>().BanditHitted = true;
        f.Stage.Seconds(1);
        Assert.False(f.Advise().Fire);
    }

    [Fact]
    public void ItTellsWhetherSomethingStandsAcrossACornersMove()
    {
        var f = new Fixture();
        var feet = f.Cowboy.Position - new Vector3(0, RunTunables.RunnerHeight, 0);
        var wagon = f.Stage.Place(HazardTemplates.Wagon, new Vector3(2.5f, 0, 4));
        Assert.True(f.Bot.PathBlocked(f.Stage.W, feet, new Vector3(5, 0, 8), 0.5f));
        Assert.False(f.Bot.PathBlocked(f.Stage.W, feet, new Vector3(-5, 0, 8), 0.5f));
        // A gate's bar stands over his head only when he is much taller: he runs into it.
        f.Stage.W.Remove(wagon);
        f.Stage.Place(HazardTemplates.Gate1, new Vector3(0, 0, 4));
        f.Stage.Frames(1);
        Assert.True(f.Bot.PathBlocked(f.Stage.W, feet, new Vector3(0, 0, 8), 0.5f));
    }

    /// <summary>
    /// A shot at where he will be halfway through a corner's move meets him there (4 m on, a quarter second in); one
    /// fired down the road beside his move does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(2.5f, 40f, false)]
    public void ItTellsWhetherABulletMeetsItOnACornersMove(float aimX, float aimZ, bool meets)
    {
        var f = new Fixture();
        var feet = f.Cowboy.Position - new Vector3(0, RunTunables.RunnerHeight, 0);
        // A bandit's bullet flies at the cowboy as he stands when it is fired.
        GameControllerCowBoy.CowboyPosition = new Vector3(aimX, 1f, aimZ);
        f.Stage.Place(HazardTemplates.BanditBullet, new Vector3(2.5f, 1f, 4f));
        Assert.Equal(meets, f.Bot.PathBlocked(f.Stage.W, feet, new Vector3(0, 0, 8), 0.5f, Vector3.UnitZ, 8f));
    }

    [Fact]
    public void ItSeesOnlyWhatTheCameraShows()
    {
        var f = new Fixture();
        f.Stage.Build(w =>
        {
            var cam = w.CreateObject("Main Camera", f.Cowboy.Object.Placement);
            cam.Add(new Camera { FieldOfView = 60 });
            cam.Placement.LocalPosition = RunTunables.ChaseCameraPosition;
            cam.Placement.LocalRotation = Angles.FromEuler(RunTunables.ChaseCameraPitch, 0, 0);
            return cam;
        });
        var wagon = f.Stage.Place(HazardTemplates.Wagon, new Vector3(0, 0, 16));
        Assert.Equal(1, f.Advise().Seen);
        // The same wagon as far ahead but out past the edge of the picture is not seen.
        wagon.Placement.Position = new Vector3(32, 0, 16);
        Assert.Equal(0, f.Advise().Seen);
    }
}
