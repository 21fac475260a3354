/*
 * Sets single bandits and bullets against a cowboy who does not move by himself, and steps time to
 * check firing, blade attacks, hits and removal. Tests move the cowboy by assigning his position,
 * then run a few frames so the volumes notice. Shots at a bandit start three units in front of him
 * and get six frames to land. Kills and score are read from the static game controller after the
 * stage is built.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class BanditTests
{
    /// <summary>A still cowboy far from a bandit facing him down the road; the head start keeps bullets from mattering.</summary>
    static (HazardStage stage, HazardStage.Cowboy cowboy, SceneObject bandit) Setup(Template bandit)
    {
        // At 60 apart the cowboy is outside a gunman's range of 22, so the three settling frames
        // pass without a shot and tests decide when he enters.
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        var b = stage.Place(bandit, new Vector3(0, 0, 60), yaw: 180);
        stage.Frames(3);
        return (stage, cowboy, b);
    }

    /// <summary>
    /// Counts only bullets still in the world: one that has hit something or run out its seven
    /// seconds is gone. Tests comparing counts have to stay within that time.
    /// </summary>
    static int Bullets(HazardStage stage)
    {
        int n = 0;
        foreach (var o in stage.W.Objects) if (o.Name == "BanditBullet(Clone)" && !o.IsRemoved) n++;
        return n;
    }

    static AnimationController AnimatorOf(SceneObject bandit) => bandit.RequireChild("Detection/Model").Require<AnimationController>();
    static CowBoyBulletHitDetector BodyOf(SceneObject bandit) => bandit.RequireChild("Body").Require<CowBoyBulletHitDetector>();

    [Fact]
    public void AGunmanFiresAtEntryThenEverySecond_ASecondEntryDoublesIt()
    {
        var (stage, cowboy, bandit) = Setup(BanditTemplates.Bandit1);
        Assert.Equal(0, Bullets(stage));

        cowboy.Position = new Vector3(0, 0, 40); // 20 from the bandit: inside its 22
        stage.Frames(2);
        Assert.Equal(1, Bullets(stage));
        // Two frames and 0.9 s fall short of the one-second interval; the further 0.15 s crosses
        // it and brings the second shot.
        stage.Seconds(0.9f);
        Assert.Equal(1, Bullets(stage));
        stage.Seconds(0.15f);
        Assert.Equal(2, Bullets(stage));

        // A volume that goes and comes back enters again without having left: a second loop fires beside the first.
        var capsule = cowboy.Object.Require<CapsuleVolume>();
        capsule.Enabled = false;
        stage.Frames(2);
        capsule.Enabled = true;
        stage.Frames(2);
        int now = Bullets(stage);
        stage.Seconds(2);
        // Two loops at one shot a second each make four in two seconds. No bullet is old enough
        // yet to drop out of the count.
        Assert.Equal(now + 4, Bullets(stage));
        Assert.False(bandit.IsRemoved);
    }

    [Fact]
    public void AGunmanGoesTheMomentTheCowboyLeaves_EvenMidDeath()
    {
        var (stage, cowboy, bandit) = Setup(BanditTemplates.Bandit2);
        cowboy.Position = new Vector3(0, 0, 40);
        stage.Frames(2);
        // Raises the hit flag by hand instead of shooting, which is enough to start the fall.
        BodyOf(bandit).BanditHitted = true;
        stage.Frames(2);
        Assert.Equal("Fall", AnimatorOf(bandit).CurrentState);

        cowboy.Position = new Vector3(0, 0, 90); // 30 past him
        stage.Frames(2);
        // The fall alone would take about a second to remove him, so going within two frames is
        // due to the cowboy leaving.
        Assert.True(bandit.IsRemoved);
    }

    [Theory]
    [InlineData("Bandit4")]
    [InlineData("Bandit5")]
    [InlineData("Bandit8")]
    public void CloseRangeBanditsSwingNumberedAttacks_FireNothing_AndStay(string name)
    {
        var template = Array.Find(BanditTemplates.All, t => t.Name == name)!;
        var (stage, cowboy, bandit) = Setup(template);
        cowboy.Position = new Vector3(0, 0, 52);
        // One swing on entry and one each second after, at 0 to 6 s, makes seven within 6.5 s.
        stage.Seconds(6.5f);
        var attacks = AnimatorOf(bandit).TriggerHistory.Where(t => t.StartsWith("Shoot", StringComparison.Ordinal)).ToList();
        Assert.Equal(7, attacks.Count);
        Assert.All(attacks, t => Assert.Matches("^Shoot[1-7]$", t));
        Assert.Equal(0, Bullets(stage));

        // The same move that removes a gunman at once must leave a close-range bandit standing.
        cowboy.Position = new Vector3(0, 0, 90);
        stage.Frames(3);
        Assert.False(bandit.IsRemoved);
    }

    /// <summary>The cowboy's bullet, aimed down +z at the bandit (it flies along its own negative z).</summary>
    static SceneObject Shoot(HazardStage stage, float fromZ) =>
        stage.Place(HazardTemplates.CowboyBullet, new Vector3(0, 1.2f, fromZ), yaw: 180);

    [Fact]
    public void AHitDuringAWaitStopsTheFireButTheLoopCyclesUntilTheBanditGoes()
    {
        var (stage, cowboy, bandit) = Setup(BanditTemplates.Bandit3);
        cowboy.Position = new Vector3(0, 0, 40);
        stage.Frames(2);
        Assert.Equal(1, Bullets(stage));
        var fire = bandit.RequireChild("Detection").Require<Bandit_FireBullet>();

        // Puts the hit between the first shot and the one due at a second, while the loop is
        // waiting.
        stage.Seconds(0.3f);
        Shoot(stage, 57);
        stage.Frames(6);
        Assert.True(BodyOf(bandit).BanditHitted);
        Assert.False(fire.BulletFireFlag);
        // The hit only drops the flag; the routine itself goes on and finds nothing to fire at its
        // next turn.
        Assert.True(fire.IsRoutineRunning("StartFiring"));

        stage.Seconds(0.8f); // past the loop's next turn
        Assert.Equal(1, Bullets(stage));
        Assert.False(bandit.IsRemoved);
        Assert.True(fire.IsRoutineRunning("StartFiring"));
        stage.Seconds(0.3f);
        // 0.8 and 0.3 s after the hit make 1.1 s, past the second that the fall takes.
        Assert.True(bandit.IsRemoved);
    }

    [Fact]
    public void ASecondHitCountsAgainWithoutRestartingTheDeath()
    {
        var (stage, _, bandit) = Setup(BanditTemplates.Bandit6);
        Shoot(stage, 57);
        stage.Frames(6);
        // The time of the first hit, read up to six frames late. That is 0.1 s, the slack allowed
        // below the one second at the end.
        float hitAt = stage.W.Time.Now;
        Assert.Equal(1, GameControllerCowBoy.DuringGameNumberOfKills);
        Assert.Equal(50, GameControllerCowBoy.DuringGameCurrentScore);

        stage.Seconds(0.4f);
        Shoot(stage, 57);
        stage.Frames(6);
        Assert.Equal(2, GameControllerCowBoy.DuringGameNumberOfKills);
        Assert.Equal(100, GameControllerCowBoy.DuringGameCurrentScore);
        // The second hit pays and sounds again, but the death animation is triggered once and the
        // removal still runs from the first hit.
        Assert.Single(AnimatorOf(bandit).TriggerHistory, "DieByBullet");
        Assert.Equal(2, stage.Plays("banditdeath"));

        stage.Host.RunUntil(() => bandit.IsRemoved, 2);
        Assert.InRange(stage.W.Time.Now - hitAt, 1f - 0.1f, 1f + 0.05f);
    }

    /// <summary>
    /// Names the handler that is expected to answer alone; a null in the test rows means both can.
    /// </summary>
    public enum Responder { Body, Bullet }

    /// <summary>
    /// Each hit handler alone counts a kill and 50 points; the shipped tags have both answer, and the bullet is spent
    /// on whichever answers first, so one hit is one kill.
    /// </summary>
    [Theory]
    [InlineData(Responder.Body, "Cowboy_Bullet", "Bandit_Body")]
    [InlineData(Responder.Bullet, "Untagged", "CowBoy_Bandit_Body")]
    [InlineData(null, "Cowboy_Bullet", "CowBoy_Bandit_Body")]
    public void OneHitIsOneKillWhicheverHandlerTakesIt(Responder? only, string bulletTag, string bodyTag)
    {
        var (stage, _, bandit) = Setup(BanditTemplates.Bandit7);
        // The tags decide who answers: a body with another tag is ignored by the bullet, and an
        // untagged bullet is ignored by the body.
        bandit.RequireChild("Body").Tag = bodyTag;
        var bullet = Shoot(stage, 57);
        bullet.Tag = bulletTag;
        stage.Frames(6);

        Assert.Equal(1, GameControllerCowBoy.DuringGameNumberOfKills);
        Assert.Equal(50, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(1, stage.Plays("banditdeath"));
        Assert.True(bullet.IsRemoved);
        Assert.True(BodyOf(bandit).BanditHitted);
        // This line is logged by the bullet's handler, so it tells which one answered. With both
        // able to, either may, and it is not checked.
        bool loggedByBullet = stage.W.Log.Lines.Any(l => l.Text == "Collider: CowBoy_Bandit_Body");
        if (only != null) Assert.Equal(only == Responder.Bullet, loggedByBullet);
        stage.Seconds(1.1f);
        Assert.True(bandit.IsRemoved);
    }

    /// <summary>
    /// A blade bandit's reach kills a cowboy who walks into it, until the bandit is shot: from the hit on, neither
    /// its blade nor its body kills while it falls.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AShotBanditsBladeKillsNobodyWhileItFalls(bool shot, bool dies)
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(new Vector3(0, 0, 20));
        var bandit = stage.Place(BanditTemplates.Bandit5, new Vector3(0, 0, 30), yaw: 180);
        stage.Frames(3);
        if (shot)
        {
            // The hit has to land while the cowboy is still 10 away, so that the bandit is already
            // falling when he walks in.
            Shoot(stage, 27);
            stage.Frames(6);
            Assert.True(BodyOf(bandit).BanditHitted);
        }
        // Into the reach, then through the body, before the fall is over.
        cowboy.Position = new Vector3(0, 0, 28.9f);
        stage.Frames(3);
        cowboy.Position = new Vector3(0, 0, 30f);
        stage.Frames(3);
        // The row without a shot has to kill him; it proves that these positions are deadly and
        // that the hit makes the difference.
        Assert.Equal(dies, cowboy.Mover.playerDieFlag);
    }

    [Fact]
    public void ABulletFiredBeforeTheHitStillKills()
    {
        // No head start is set here, so bullets count. At 20 apart he is already in range, and the
        // gunman fires within the first three frames.
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(new Vector3(0, 0, 10));
        var bandit = stage.Place(BanditTemplates.Bandit1, new Vector3(0, 0, 30), yaw: 180);
        stage.Frames(3);
        Assert.Equal(1, Bullets(stage));
        Shoot(stage, 27);
        stage.Frames(6);
        Assert.True(BodyOf(bandit).BanditHitted);
        // The bandit is hit while his bullet is still on its way, and the bullet must finish its
        // flight and kill.
        stage.Host.RunUntil(() => cowboy.Mover.playerDieFlag, 3);
        Assert.True(cowboy.Mover.playerDieFlag);
        stage.W.MakeCurrent();
        Assert.Equal(DeathKind.BanditBullet, DeathCause.Current);
    }

    [Fact]
    public void BulletsFlyStraightAndGoAfterSevenSeconds()
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(new Vector3(10, 0, 0));
        // The cowboy is in place before the bandit's bullet is made, because its direction is
        // taken from his position at that moment.
        stage.Frames(2);
        var banditShot = stage.Place(HazardTemplates.BanditBullet, new Vector3(10, 0, 40));
        var cowboyShot = stage.Place(HazardTemplates.CowboyBullet, new Vector3(-10, 1, 0));
        Assert.Equal(1, stage.Plays("gunshot"));
        stage.Seconds(1);
        // The bandit's flies at where the cowboy was when it was made; the cowboy's along its own negative z.
        var toward = Vector3.Normalize(cowboy.Position - new Vector3(10, 0, 40));
        // After one second each bullet should be its speed away from its start; the margins allow
        // for whole frames.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 40) + toward * HazardTemplates.BanditBulletSpeed, banditShot.Placement.Position) < 0.3f);
        Assert.True(Vector3.Distance(new Vector3(-10, 1, -HazardTemplates.CowboyBulletSpeed), cowboyShot.Placement.Position) < 1.5f);
        // Brings the age to 6.9 s, just short of the limit, and the next 0.2 s to 7.1 s, just past
        // it.
        stage.Seconds(5.9f);
        Assert.False(cowboyShot.IsRemoved);
        stage.Seconds(0.2f);
        Assert.True(banditShot.IsRemoved && cowboyShot.IsRemoved);
    }
}
