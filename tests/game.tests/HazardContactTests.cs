using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class HazardContactTests
{
    /// <summary>
    /// A hazard of one tag, its volume on a child of its root, as the content builds bullets and obstacles (an
    /// obstacle's tagged part carries its flight).
    /// </summary>
    static (SceneObject root, SceneObject tagged) Hazard(HazardStage stage, string tag, Vector3 at) => stage.Build(w =>
    {
        var root = w.CreateObject("Hazard").At(at);
        var tagged = w.CreateObject("Tagged", root.Placement).Tagged(tag);
        tagged.Add(new BoxVolume { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 0.5f, 0), IsTrigger = true });
        if (tag == "obstacle") tagged.AddComponent<KnockedFlight>().Enabled = false;
        return (root, tagged);
    });

    public enum Protection { None, Shield, HeadStart, Resurrecting, ShieldAndHeadStart }
    /// <summary>
    /// Removing the root takes the tagged child with it, so Root expects both gone, while Tagged
    /// expects the root to remain.
    /// </summary>
    public enum Gone { Nothing, Tagged, Root }

    [Theory]
    [InlineData("obstacle", Protection.None, "DieByObstacle", Gone.Nothing)]
    [InlineData("Bandit_Bullet", Protection.None, "DieByBullet", Gone.Root)]
    [InlineData("Bandit_Sword", Protection.None, "DieByBullet", Gone.Nothing)]
    [InlineData("obstacle", Protection.Shield, null, Gone.Nothing)]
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
        // Protection has to be set before the hazard exists, because the contact is judged as soon
        // as frames run with both in place.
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

        // The flag follows the contact by about 2 s, so 2.1 s is enough for a death to raise it
        // and for a survivor to show that it stays down.
        stage.Seconds(2.1f);
        Assert.Equal(dies, GameControllerCowBoy.CowBoyDeathFlag);
    }

    /// <summary>
    /// A protected runner knocks an obstacle out of his way: it flies to the side it stood on, tumbling, falls and
    /// lies on the ground (no corner under it, none above the ground's level hanging in the air), then goes; its copy
    /// comes back upright and whole.
    /// </summary>
    [Theory]
    [InlineData(Protection.HeadStart, "Crates", 0.4f)]
    [InlineData(Protection.Shield, "Wagon", -0.4f)]
    [InlineData(Protection.Resurrecting, "Gate1", 0.4f)]
    [InlineData(Protection.ShieldAndHeadStart, "FlatWagon", -0.4f)]
    [InlineData(Protection.HeadStart, "LogPile", -0.4f)]
    [InlineData(Protection.Shield, "Barrels", 0.4f)]
    [InlineData(Protection.HeadStart, "CactusClump", -0.4f)]
    [InlineData(Protection.Shield, "HayCart", 0.4f)]
    [InlineData(Protection.HeadStart, "WaterTrough", 0.4f)]
    public void AProtectedRunnerKnocksObstaclesAsideOntoTheGround(Protection protection, string kind, float x)
    {
        var stage = new HazardStage();
        var cowboy = stage.StillCowboy(Vector3.Zero);
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = protection is Protection.Shield or Protection.ShieldAndHeadStart;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = protection is Protection.HeadStart or Protection.ShieldAndHeadStart;
        cowboy.Mover.playerResurectFlag = protection == Protection.Resurrecting;
        stage.Frames(2);
        var template = Array.Find(HazardTemplates.ObstacleKinds, t => t.Name == kind)!;
        var root = stage.Place(template, new Vector3(x, 0, 0.3f));
        var hit = root.Placement.Child(0).Object;
        var flight = hit.Require<KnockedFlight>();
        stage.Frames(2);
        float knocked = stage.W.Time.Now;
        Assert.True(flight.Flying);
        Assert.True(flight.Lands); // no road known: the stage's ground is everywhere
        // It touches nothing more on its way: neither its own volume nor a part's (a flatbed's jump-over space).
        Assert.All(Volumes(hit), v => Assert.False(v.Enabled));

        float highest = 0, lowest = float.MaxValue;
        stage.Host.RunUntil(() =>
        {
            var (bottom, _) = Heights(hit);
            highest = MathF.Max(highest, bottom);
            lowest = MathF.Min(lowest, bottom);
            return stage.W.Time.Now >= knocked + flight.FlightSeconds + 0.3f;
        }, 3);
        Assert.True(highest > 0.5f, $"it never left the ground ({highest})");
        Assert.True(lowest > -0.05f, $"it went {lowest} m into the ground");
        var (low, up) = Heights(hit);
        Assert.InRange(low, -0.01f, 0.01f); // lying on the ground
        Assert.True(up > 0.99f, $"at rest on a face, not on an edge or a corner: its most upright axis {up}");
        Assert.True(Vector3.Dot(hit.Placement.Up, Vector3.UnitY) < 0.01f, "it tumbled over");
        Assert.True(hit.Placement.Position.X * x > 2f, $"{hit.Placement.Position}");
        Assert.False(cowboy.Mover.playerDieFlag);

        stage.Seconds(KnockedFlight.RestSeconds);
        Assert.True(hit.IsRemoved);
        // The copy is handed out again as it was built: upright, in place, able to be met and knocked again.
        stage.W.Remove(root);
        stage.Seconds(World.RecycleDelay + 0.1f);
        var again = stage.Place(template, new Vector3(20, 0, 20));
        Assert.Same(root, again);
        Assert.Equal(new Vector3(20, 0, 20), hit.Placement.Position);
        Assert.True(Quaternion.Dot(hit.Placement.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.All(Volumes(hit), v => Assert.True(v.Enabled));
        Assert.False(flight.Flying);

        static List<Volume> Volumes(SceneObject o)
        {
            var all = new List<Volume>(o.Components.OfType<Volume>());
            foreach (var c in o.Placement.Children) all.AddRange(Volumes(c.Object));
            return all;
        }
    }

    /// <summary>
    /// On the run's road a knocked obstacle lands where there is road under it, and one thrown past the edge falls
    /// on down the mesa instead of lying in the air beside the road.
    /// </summary>
    [Theory]
    [InlineData(4f, 3.5f, true)]    // by the right fence, knocked left across the road
    [InlineData(0f, 0.4f, false)]   // in the middle, knocked right over the fence
    [InlineData(-3.5f, -3.9f, false)]
    public void AKnockedObstacleLandsOnTheRoadOrFallsPastItsEdge(float cowboyX, float obstacleX, bool lands)
    {
        var stage = new HazardStage();
        GameSetup.Options(stage.W).NoPickups = true;
        stage.RealPiece(TrackContent.Path, Vector3.Zero, 0, [HazardTemplates.Nothing]);
        var cowboy = stage.StillCowboy(new Vector3(cowboyX, 0, 20));
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        stage.Frames(2);
        var hit = stage.Place(HazardTemplates.Crates, new Vector3(obstacleX, 0, 20.3f)).Placement.Child(0).Object;
        stage.Frames(2);
        var flight = hit.Require<KnockedFlight>();
        Assert.True(flight.Flying);
        Assert.Equal(lands, flight.Lands);

        stage.Seconds(lands ? flight.FlightSeconds + 0.2f : KnockedFlight.FallSeconds - 0.1f);
        var (bottom, _) = Heights(hit);
        if (lands) Assert.InRange(bottom, -0.01f, 0.01f);
        else Assert.True(bottom < -3f, $"still at {bottom} beside the road");
        Assert.True(MathF.Abs(hit.Placement.Position.X) > 5 != lands, $"{hit.Placement.Position}");
        stage.Seconds(KnockedFlight.RestSeconds);
        Assert.True(hit.IsRemoved);
    }

    /// <summary>
    /// The lowest point of an obstacle's drawn parts above the ground, and how upright its most upright axis stands
    /// (1: a face down).
    /// </summary>
    static (float bottom, float axis) Heights(SceneObject hit)
    {
        float bottom = float.MaxValue;
        foreach (var c in hit.Components)
        {
            if (c is not Shape s) continue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * s.Size;
                bottom = MathF.Min(bottom, hit.Placement.TransformPoint(s.Offset + Vector3.Transform(corner, s.Rotation)).Y);
            }
        }
        var p = hit.Placement;
        float axis = MathF.Max(MathF.Abs(p.Right.Y), MathF.Max(MathF.Abs(p.Up.Y), MathF.Abs(p.Forward.Y)));
        return (bottom, axis);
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

        // The small tolerance keeps rounding in the summed frame times from costing an extra
        // frame.
        stage.Host.RunUntil(() => stage.W.Time.Now >= first + 0.5f - 1e-4f, 1);
        // He is already dying here, yet this separate object must still count as a new contact and
        // play the sound a second time.
        Hazard(stage, "obstacle", new Vector3(0, 0, -0.2f));
        stage.Frames(3);
        Assert.Equal(2, stage.Plays("cowboydeath"));

        stage.Host.RunUntil(() => GameControllerCowBoy.CowBoyDeathFlag, 3);
        // The upper bound allows one and a half frames at 60 per second, 0.025 s, since a wait can
        // end only on a frame.
        Assert.InRange(stage.W.Time.Now - first, 2f - 1e-3f, 2f + 1.5f / 60);
        // The run controller would now stop time; here the flag is lowered to see the second routine raise it again.
        GameControllerCowBoy.CowBoyDeathFlag = false;
        stage.Host.RunUntil(() => GameControllerCowBoy.CowBoyDeathFlag, 3);
        // Second contact at 0.5 s plus its own 2 s gives 2.5 s; the extra frame of slack covers
        // the step in which that contact is noticed.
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

        // Raised after the death has begun, unlike in the table, where it is set beforehand and
        // prevents the death. By the check, 2.5 s have passed, beyond the moment the flag would
        // have risen.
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
        // The two checks, at 19.9 s and 20.1 s, bracket a lifetime of 20 s for both kinds.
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
            // The facing sides are 3 m apart, from z = 6.5 to 9.5, so at 8 m/s they meet after
            // about 0.375 s, well inside the second that is run. Gravity is off so the box keeps
            // its height on the way.
            m.Add(new Body { UseGravity = false, Velocity = new Vector3(0, 0, 8) });
            return (d, m);
        });
        stage.Seconds(1);
        Assert.True(mover.IsRemoved);
        Assert.False(destroyer.IsRemoved);
        Assert.Contains(stage.W.Log.Lines, l => l.Text == "Collided");
    }
}
