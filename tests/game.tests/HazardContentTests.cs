using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class HazardContentTests
{
    /// <summary>The world-space box of an obstacle's one tagged volume, in the obstacle's frame (it is placed unturned).</summary>
    static (Vector3 min, Vector3 max) HitBox(SceneObject root)
    {
        var tagged = new List<SceneObject>();
        foreach (var c in root.Placement.Children) if (c.Object.Tag == "obstacle") tagged.Add(c.Object);
        var hit = Assert.Single(tagged);
        var box = hit.Require<BoxVolume>();
        Assert.True(box.IsTrigger);
        var c0 = hit.Placement.TransformPoint(box.Center);
        return (c0 - box.Size / 2, c0 + box.Size / 2);
    }

    [Fact]
    public void EveryObstacleIsPassedByOneActionAndOnlyTheGateSpansTheRoad()
    {
        var stage = new HazardStage();
        Assert.True(HazardTemplates.ObstacleKinds.Length >= 6);
        foreach (var t in HazardTemplates.ObstacleKinds)
        {
            var o = stage.Place(t, Vector3.Zero);
            var (min, max) = HitBox(o);
            float width = max.X - min.X;
            // The cowboy: 1.8 tall standing, at most 1.0 while sliding, his feet 2.2 up at the top of a jump.
            bool jump = max.Y <= 1.15f;
            bool slide = min.Y >= 1.1f && max.Y < 2.2f + 0.4f;
            bool steer = width <= 2.6f; // leaves more than 2 × 3.2 of a 10-wide road free
            Assert.True(jump || slide || steer, t.Name);
            bool spans = width >= 8f;
            Assert.Equal(t.Name.Contains("Gate1", StringComparison.Ordinal), spans);
            if (spans) Assert.True(slide && !jump, "a gate is slid under, not jumped");
            // Clear of the fence volumes (they reach 0.4 inside the road's edge at x = ±5), or a fence would take it
            // away on its first step; yet wide enough to meet a cowboy held at a fence (his centre 4.2 out).
            if (spans) Assert.True(max.X < 4.6f && min.X > -4.6f && max.X > 4.2f - BotHazards.CowboyRadius);
        }
    }

    [Fact]
    public void BanditsComeInEightWithTheirTagsAndThreeCloseRangeOnes()
    {
        var stage = new HazardStage();
        Assert.Equal(["Bandit1", "Bandit2", "Bandit3", "Bandit4", "Bandit5", "Bandit6", "Bandit7", "Bandit8"],
            BanditTemplates.All.Select(t => t.Name));
        foreach (var t in BanditTemplates.All)
        {
            var b = stage.Place(t, new Vector3(0, 0, 100));
            bool close = t.Name is "Bandit4" or "Bandit5" or "Bandit8";
            Assert.Equal(close, Bandit_FireBullet.IsCloseRange(b.Name));
            Assert.Equal(close, b.Child("Detection/BladeReach")?.Tag == "Bandit_Sword");
            // The tags the run looks for, each a direct child of the bandit's root (gaps and the clearing volume take its parent).
            Assert.Equal("CowBoy_Bandit_Body", b.RequireChild("Body").Tag);
            Assert.Equal("Bandit_Body", b.RequireChild("GapProbe").Tag);
            Assert.Equal("CowBoy_Bandit", b.RequireChild("ClearProbe").Tag);
            var fire = b.RequireChild("Detection").Require<Bandit_FireBullet>();
            Assert.Same(b, fire.WholeBandit);
            Assert.True(fire.BulletFireFlag);
            Assert.NotNull(b.RequireChild("Body").Require<CowBoyBulletHitDetector>().BanditDeathSound);
        }
        // The bandit's bullet: its mover on the root, the tagged volume on a child (the handler removes the parent).
        var shot = stage.Place(HazardTemplates.BanditBullet, Vector3.Zero);
        Assert.Equal("Bandit_Bullet", shot.RequireChild("Slug").Tag);
        Assert.NotNull(shot.GetComponent<BulletMoverScript>());
        Assert.NotNull(shot.RequireChild("Slug").GetComponent<BoxVolume>());
    }

    [Fact]
    public void TheRunSceneHasTheDeathSoundAndTheCowboysShotFliesAheadOfHim()
    {
        var run = new RunStage(p => p.SetInt("Bullets", 6));
        run.Current();
        Assert.NotNull(run.Host.Find("DeathSoundBandit2").GetComponent<SoundSource>());
        run.Seconds(1);
        var cowboy = run.Cowboy.Placement;
        run.Runner.CowboyDoubleTapByTouch();
        run.Seconds(0.25f);
        SceneObject? bullet = null;
        foreach (var o in run.World.Objects) if (o.Name == "CowboyBullet(Clone)") bullet = o;
        Assert.NotNull(bullet);
        Assert.Equal("Cowboy_Bullet", bullet.Tag);
        var start = bullet.Placement.Position;
        run.Seconds(0.2f);
        var flown = bullet.Placement.Position - start;
        Assert.True(Vector3.Dot(flown, cowboy.Forward) > 0.15f * HazardTemplates.CowboyBulletSpeed * 0.9f, $"{flown}");
    }
}
