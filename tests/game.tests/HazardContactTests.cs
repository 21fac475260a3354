using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class HazardContactTests
{
    /// <summary>A hazard of one tag, its volume on a child of its root, as the content builds bullets.</summary>
    static (SceneObject root, SceneObject tagged) Hazard(HazardStage stage, string tag, Vector3 at) => stage.Build(w =>
    {
        var root = w.CreateObject("Hazard").At(at);
        var tagged = w.CreateObject("Tagged", root.Placement).Tagged(tag);
        tagged.Add(new BoxVolume { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        return (root, tagged);
    });

    public enum Protection { None, Shield, HeadStart, Resurrecting, ShieldAndHeadStart }
    public enum Gone { Nothing, Tagged, Root }

    [Theory]
    [InlineData("obstacle", Protection.None, "DieByObstacle", Gone.Nothing)]
    [InlineData("Bandit_Bullet", Protection.None, "DieByBullet", Gone.Root)]
    [InlineData("Bandit_Sword", Protection.None, "DieByBullet", Gone.Nothing)]
    [InlineData("obstacle", Protection.Shield, null, Gone.Tagged)]
    [InlineData("Bandit_Bullet", Protection.Shield, null, Gone.Tagged)]
    [InlineData("Bandit_Sword", Protection.Shield, null, Gone.Nothing)]
    [InlineData("obstacle", Protection.HeadStart, null, Gone.Nothing)]
    [InlineData("Bandit_Bullet", Protection.HeadStart, null, Gone.Nothing)]
    [InlineData("Bandit_Sword", Protection.HeadStart, null, Gone.Nothing)]
    [InlineData("obstacle", Protection.Resurrecting, null, Gone.Nothing)]
    [InlineData("Bandit_Bullet", Protection.Resurrecting, null, Gone.Nothing)]
    [InlineData("Bandit_Sword", Protection.Resurrecting, null, Gone.Nothing)]
    [InlineData("obstacle", Protection.ShieldAndHeadStart, null, Gone.Nothing)]
    [InlineData("WidePathBorder", Protection.None, null, Gone.Nothing)]
    public void ProtectionTable(string tag, Protection protection, string? deathTrigger, Gone gone)
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = protection is Protection.Shield or Protection.ShieldAndHeadStart;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = protection is Protection.HeadStart or Protection.ShieldAndHeadStart;
        cowboy.Mover.playerResurectFlag = protection == Protection.Resurrecting;
        stage.Frames(2);

        var (root, tagged) = Hazard(stage, tag, new Vector3(0, 0, 0.2f));
        stage.Frames(3);

        bool dies = deathTrigger != null;
        Assert.Equal(dies, cowboy.Mover.playerDieFlag);
        Assert.Equal(dies ? 1 : 0, stage.Plays("cowboydeath"));
        if (dies) Assert.Contains(deathTrigger, cowboy.Animator.TriggerHistory);
        else Assert.DoesNotContain(cowboy.Animator.TriggerHistory, t => t.StartsWith("Die", StringComparison.Ordinal));
        // The footsteps fall silent at the killing contact; nothing else touches them.
        Assert.Equal(dies ? 0f : 0.6f, stage.Footsteps.Volume);
        Assert.Equal(gone == Gone.Root, root.IsRemoved);
        Assert.Equal(gone != Gone.Nothing, tagged.IsRemoved);

        stage.Seconds(2.1f);
        Assert.Equal(dies, GameControllerCowBoy.CowBoyDeathFlag);
    }

    /// <summary>A protected runner knocks an obstacle out of his way, to the side it stood on, and it is gone soon after.</summary>
    [Theory]
    [InlineData(Protection.HeadStart, 0.4f)]
    [InlineData(Protection.Resurrecting, -0.4f)]
    public void AProtectedRunnerKnocksObstaclesAside(Protection protection, float x)
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = protection == Protection.HeadStart;
        cowboy.Mover.playerResurectFlag = protection == Protection.Resurrecting;
        stage.Frames(2);
        var (_, tagged) = Hazard(stage, "obstacle", new Vector3(x, 0, 0.2f));
        stage.Frames(2);
        Assert.False(tagged.Require<BoxVolume>().Enabled);
        stage.Seconds(0.3f);
        var at = tagged.Placement.Position;
        Assert.True(at.X * x > 1f && at.Y > 0.5f, $"{at}");
        Assert.False(cowboy.Mover.playerDieFlag);
        stage.Seconds(0.3f);
        Assert.True(tagged.IsRemoved);
    }

    [Fact]
    public void EveryKillingContactRunsItsOwnDeath_TwoObstaclesHalfASecondApart()
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        stage.Frames(2);

        Hazard(stage, "obstacle", new Vector3(0, 0, 0.2f));
        stage.Frames(1);
        stage.Host.RunUntil(() => cowboy.Mover.playerDieFlag, 1);
        float first = stage.W.Time.Now;
        Assert.Equal(0f, stage.Footsteps.Volume);

        stage.Host.RunUntil(() => stage.W.Time.Now >= first + 0.5f - 1e-4f, 1);
        Hazard(stage, "obstacle", new Vector3(0, 0, -0.2f));
        stage.Frames(3);
        Assert.Equal(2, stage.Plays("cowboydeath"));

        stage.Host.RunUntil(() => GameControllerCowBoy.CowBoyDeathFlag, 3);
        Assert.InRange(stage.W.Time.Now - first, 2f - 1e-3f, 2f + 1.5f / 60);
        // The run controller would now stop time; here the flag is lowered to see the second routine raise it again.
        GameControllerCowBoy.CowBoyDeathFlag = false;
        stage.Host.RunUntil(() => GameControllerCowBoy.CowBoyDeathFlag, 3);
        Assert.InRange(stage.W.Time.Now - first, 2.5f - 1e-3f, 2.5f + 2.5f / 60);
    }

    [Fact]
    public void ARevivalInsideTheDyingPhaseEndsItWithRunInsteadOfTheDeathFlag()
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        stage.Frames(2);
        Hazard(stage, "Bandit_Sword", new Vector3(0, 0, 0.2f));
        stage.Seconds(0.5f);
        Assert.True(cowboy.Mover.playerDieFlag);

        cowboy.Mover.playerResurectFlag = true;
        stage.Seconds(2);
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal("Run", cowboy.Animator.TriggerHistory[^1]);
    }

    [Fact]
    public void ContentComponentsRemoveThingsOnTime()
    {
        var stage = new HazardStage();
        var obstacle = stage.Place(HazardTemplates.Crates, new Vector3(0, 0, 50));
        var bandit = stage.Place(BanditTemplates.Bandit3, new Vector3(0, 0, 80));
        stage.Seconds(19.9f);
        Assert.False(obstacle.IsRemoved || bandit.IsRemoved);
        stage.Seconds(0.2f);
        Assert.True(obstacle.IsRemoved && bandit.IsRemoved);
    }

    [Fact]
    public void APiecesObstaclesGoWithThePiece()
    {
        var stage = new HazardStage(5);
        var g = stage.Piece(Vector3.Zero, draws: [HazardTemplates.Crates]);
        stage.Seconds(3);
        var holder = g.collector!;
        Assert.True(holder.Placement.ChildCount > 0);
        var crate = holder.Placement.Child(0).Object;
        stage.W.Remove(g.Object); // its lifetime ran out, or a revival cleared the road
        stage.Frames(1);
        Assert.True(holder.IsRemoved && crate.IsRemoved);
    }

    [Fact]
    public void TheDestroyerRemovesWhatCollidesWithIt()
    {
        var stage = new HazardStage();
        var (destroyer, mover) = stage.Build(w =>
        {
            var d = w.CreateObject("Destroyer").At(new Vector3(0, 0, 10));
            d.Add(new BoxVolume { Size = new Vector3(4, 2, 1), Center = new Vector3(0, 1, 0) });
            d.AddComponent<ObstacleDestroyerScript>();
            var m = w.CreateObject("Rolling").At(new Vector3(0, 0, 6));
            m.Add(new BoxVolume { Size = Vector3.One, Center = new Vector3(0, 1, 0) });
            m.Add(new Body { UseGravity = false, Velocity = new Vector3(0, 0, 8) });
            return (d, m);
        });
        stage.Seconds(1);
        Assert.True(mover.IsRemoved);
        Assert.False(destroyer.IsRemoved);
        Assert.Contains(stage.W.Log.Lines, l => l.Text == "Collided");
    }
}
