using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.ObstaclesGeneratorScript;

namespace Tarnwick.Game.Tests;

public class HazardGeneratorTests
{
    static Form Shown(SceneObject plain, SceneObject left, SceneObject right, SceneObject center)
    {
        int shown = (plain.ActiveSelf ? 1 : 0) + (left.ActiveSelf ? 1 : 0) + (right.ActiveSelf ? 1 : 0) + (center.ActiveSelf ? 1 : 0);
        Assert.Equal(1, shown);
        return left.ActiveSelf ? Form.Left : right.ActiveSelf ? Form.Right : center.ActiveSelf ? Form.Center : Form.Plain;
    }

    [Fact]
    public void SegmentFormsFollowTheDrawsAndNeverRepeatCenterAfterADrawOfThree()
    {
        int afterDoubleThree = 0, centerAfterNonThree = 0;
        for (int seed = 1; seed <= 400; seed++)
        {
            var stage = new HazardStage(seed);
            var g = stage.Piece(new Vector3(0, 0, 0), yaw: 90, draws: [HazardTemplates.LogPile]);
            stage.Frames(1);

            var f2 = Shown(g.patch2!, g.patch2Left!, g.patch2Right!, g.patch2Center!);
            var f3 = Shown(g.patch3!, g.patch3Left!, g.patch3Right!, g.patch3Center!);
            var f4 = Shown(g.patch4!, g.patch4Left!, g.patch4Right!, g.patch4Center!);
            Assert.Equal(FormOf(g.s2), f2);
            Check(g.s3, g.s2, f3);
            Check(g.s4, g.s3, f4);
            if (g.s2 == 3 && g.s3 == 3) afterDoubleThree++;
            if (g.s3 != 3 && g.s4 == 3) centerAfterNonThree++;

            // A chosen form stands exactly where its plain segment is, in the world.
            foreach (var (plain, form) in new[] { (g.patch2!, f2 switch { Form.Left => g.patch2Left, Form.Right => g.patch2Right, Form.Center => g.patch2Center, _ => null }),
                                                 (g.patch3!, f3 switch { Form.Left => g.patch3Left, Form.Right => g.patch3Right, Form.Center => g.patch3Center, _ => null }) })
                if (form != null) Assert.True(Vector3.Distance(plain.Placement.Position, form.Placement.Position) < 1e-4f);
        }
        // The seeds reach the cases that matter: s2 = s3 = 3, and a Center in segment 4 after a segment 3 that was not 3.
        Assert.True(afterDoubleThree > 0 && centerAfterNonThree > 0, $"{afterDoubleThree} / {centerAfterNonThree}");

        static void Check(int draw, int previous, Form form)
        {
            if (draw != 3) Assert.Equal(FormOf(draw), form);
            else if (previous != 3) Assert.Equal(Form.Center, form);
            // The comparison is with the previous draw, not its form: after 3, 3 is Left or Right, never Center.
            else Assert.True(form is Form.Left or Form.Right);
        }
    }

    // leftFence, rightFence, back, left, right gaps, left arrow, right arrow; null = as the template has it.
    [Theory]
    [InlineData("Left", true, false, true, true, false, true, true, false)]
    [InlineData("Center", true, true, true, false, false, false, false, false)]
    [InlineData("Right", true, true, false, true, true, false, false, true)]
    [InlineData("DualRoad", true, null, null, false, false, true, true, true)]
    [InlineData("Left", false, false, true, true, false, true, false, false)]
    [InlineData("DualRoad", false, null, null, false, false, true, false, false)]
    public void SidesFollowTheExitAndArrowsOnlyDuringTheTutorial(string road, bool tutorial, bool? leftFence, bool? rightFence,
        bool back, bool leftGap, bool rightGap, bool leftArrow, bool rightArrow)
    {
        // The template's fences start one shown and one hidden, so "unchanged" is told apart from either answer.
        var stage = new HazardStage(road: road, tutorial: tutorial);
        var g = stage.Piece(Vector3.Zero, draws: [HazardTemplates.LogPile], leftFenceShown: true, rightFenceShown: false);
        stage.Frames(1);

        Assert.Equal(leftFence ?? true, g.leftFence!.ActiveSelf);
        Assert.Equal(rightFence ?? false, g.rightFence!.ActiveSelf);
        Assert.Equal(back, g.emptyGroundBack!.ActiveSelf);
        Assert.Equal(leftGap, g.emptyGroundLeft!.ActiveSelf);
        Assert.Equal(rightGap, g.emptyGroundRight!.ActiveSelf);
        Assert.Equal(leftArrow, g.leftArrow!.ActiveSelf);
        Assert.Equal(rightArrow, g.rightArrow!.ActiveSelf);
    }

    [Fact]
    public void PlacementsComeEveryFourTenthsOfASecondUnderTheHolder()
    {
        // Find a seed whose piece draws the most placements, seven (about one in seven does; the bound turns a broken
        // draw into a failure, not a hang).
        for (int seed = 1; seed <= SeedSearchLimit; seed++)
        {
            var stage = new HazardStage(seed);
            var g = stage.Piece(new Vector3(3, 0, 40), yaw: 90, draws: [HazardTemplates.LogPile]);
            var made = new List<float>();
            stage.Frames(1); // the piece dresses itself in this frame
            float start = stage.W.Time.Now;
            if (g.random != MaxPlacements) continue;
            Assert.Equal(MaxPlacements, g.random);
            int seen = 0;
            for (int f = 0; f < 200; f++)
            {
                int now = g.collector!.Placement.ChildCount;
                for (; seen < now; seen++) made.Add(stage.W.Time.Now - start);
                stage.Frames(1);
            }
            Assert.Equal(7, made.Count);
            // Waits resume on the first frame at or after their time: each lands within one frame of i × 0.4 s.
            for (int i = 0; i < 7; i++) Assert.InRange(made[i], i * 0.4f - 1e-4f, i * 0.4f + 1.5f / 60);
            Assert.Same(g.Object, g.collector!.Parent); // under the piece: it goes with it
            return;
        }
        Assert.Fail($"No seed up to {SeedSearchLimit} draws {MaxPlacements} placements.");
    }

    const int SeedSearchLimit = 500;

    [Fact]
    public void Gate1LandsExactlyOnItsPointAtHeightZeroWhileOthersAreJittered()
    {
        int gates = 0, piles = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var stage = new HazardStage(seed);
            var g = stage.Piece(new Vector3(7, 0, -3), yaw: 90, draws: [HazardTemplates.Gate1, HazardTemplates.LogPile]);
            stage.Seconds(3);
            foreach (var placed in HazardStage.ChildrenOf(g.collector!))
            {
                var p = placed.Placement.Position;
                Assert.Equal(0f, p.Y);
                float nearest = float.MaxValue;
                SceneObject? point = null;
                foreach (var op in g.obstaclePoints)
                {
                    var q = op.Placement.Position;
                    float d = MathF.Max(MathF.Abs(q.X - p.X), MathF.Abs(q.Z - p.Z));
                    if (d < nearest) { nearest = d; point = op; }
                }
                if (placed.Name == "Gate1(Clone)")
                {
                    gates++;
                    Assert.True(nearest < 1e-4f, $"gate {nearest} off its point");
                }
                else
                {
                    piles++;
                    Assert.True(nearest <= Jitter + 1e-4f);
                }
                // Placed with the point's world rotation (the piece is turned 90°), under the holder, world kept.
                Assert.True(MathF.Abs(Quaternion.Dot(point!.Placement.Rotation, placed.Placement.Rotation)) > 0.9999f);
                Assert.Same(g.collector, placed.Parent);
            }
        }
        Assert.True(gates > 0 && piles > 0);
    }

    /// <summary>
    /// Both real pieces, a few hundred of them, dressed with nothing but gates on every point: every gate stands
    /// across its road between the fences (its drawn parts never reach a fence's line) and none is swept away by one.
    /// </summary>
    [Fact]
    public void EveryGateStandsBetweenTheFencesOfItsRoad()
    {
        const int Pieces = 300;
        var stage = new HazardStage(seed: 7);
        GameSetup.Options(stage.W).NoPickups = true; // a power-up laid on a gate takes it away
        var generators = new List<ObstaclesGeneratorScript>();
        for (int i = 0; i < Pieces; i++)
            generators.Add(stage.RealPiece(i % 3 == 2 ? TrackContent.PathDualRoad : TrackContent.Path,
                new Vector3(i % 20 * 120f, 0, i / 20 * 120f), yaw: i % 4 * 90, [HazardTemplates.Gate1]));
        stage.Seconds(3);

        var fences = new List<SceneObject>();
        var gates = new List<SceneObject>();
        int count = 0;
        foreach (var g in generators)
        {
            fences.Clear();
            Collect(g.Object, fences, static o => o.Tag is "Fence_Left" or "Fence_Right" && o.ActiveInHierarchy);
            gates.Clear();
            Collect(g.collector!, gates, static o => o.Name == "Gate1(Clone)");
            Assert.Equal(g.random, gates.Count);
            foreach (var gate in gates)
            {
                count++;
                // Whatever sweeps it takes its tagged part, the one child, and leaves the root.
                Assert.True(gate.Placement.ChildCount == 1, $"the gate at {gate.Placement.Position} of piece {g.Object.Placement.Position} was swept away");
                var hit = gate.Placement.Child(0).Object;
                foreach (var fence in fences)
                    Assert.False(Crosses(hit, fence), $"the gate at {gate.Placement.Position} reaches across {fence.Name} of piece {g.Object.Placement.Position}");
            }
        }
        Assert.True(count > 2 * Pieces, $"only {count} gates");

        static void Collect(SceneObject o, List<SceneObject> into, Func<SceneObject, bool> take)
        {
            foreach (var c in o.Placement.Children)
            {
                if (take(c.Object)) into.Add(c.Object);
                Collect(c.Object, into, take);
            }
        }
    }

    /// <summary>Whether the drawn parts of <paramref name="hit"/> reach over the line a fence stands on, along its length.</summary>
    static bool Crosses(SceneObject hit, SceneObject fence)
    {
        var f = fence.Placement;
        float half = fence.Require<BoxVolume>().Size.Z / 2;
        var toFence = Quaternion.Inverse(f.Rotation);
        foreach (var c in hit.Components)
        {
            if (c is not Shape s) continue;
            float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * s.Size;
                var world = hit.Placement.TransformPoint(s.Offset + Vector3.Transform(corner, s.Rotation));
                var local = Vector3.Transform(world - f.Position, toFence);
                x0 = MathF.Min(x0, local.X); x1 = MathF.Max(x1, local.X);
                z0 = MathF.Min(z0, local.Z); z1 = MathF.Max(z1, local.Z);
            }
            if (x0 < 0 && x1 > 0 && z1 > -half && z0 < half) return true;
        }
        return false;
    }

    [Fact]
    public void OnADualRoadOnlyBanditsTakePointsSevenToEleven_ReadAtPlacementTime()
    {
        int refused = 0, bandits = 0;
        for (int seed = 1; seed <= 30; seed++)
        {
            // The piece is made on a centre road; the track's next choice turns it dual before the placements fire.
            var stage = new HazardStage(seed, road: "Center");
            var g = stage.Piece(Vector3.Zero, draws: [HazardTemplates.LogPile, BanditTemplates.Bandit1]);
            stage.Controller.updatedRoadPath = "DualRoad";
            stage.Seconds(3);
            int placed = 0;
            foreach (var o in HazardStage.ChildrenOf(g.collector!))
            {
                placed++;
                bool farSide = o.Placement.Position.X > 50;
                if (farSide) { Assert.StartsWith("Bandit1", o.Name); bandits++; }
            }
            refused += g.random - placed;
            // Sides were set from the road as it read when the piece was made.
            Assert.True(g.leftFence!.ActiveSelf && g.rightFence!.ActiveSelf);
        }
        Assert.True(refused > 0, "some placements on points 7 to 11 are dropped");
        Assert.True(bandits > 0, "bandits still take points 7 to 11");
    }

    [Fact]
    public void APieceRemovedBeforeItsPlacementsPlacesNothingMore()
    {
        var stage = new HazardStage(3);
        var g = stage.Piece(Vector3.Zero, draws: [HazardTemplates.LogPile]);
        stage.Frames(2);
        int before = g.collector!.Placement.ChildCount;
        int placed = ObstaclesGeneratorScript.Counts(stage.W).Placed;
        stage.W.Remove(g.Object);
        stage.Seconds(3);
        Assert.True(g.collector.IsRemoved, "the holder goes with its piece");
        Assert.Equal(placed, ObstaclesGeneratorScript.Counts(stage.W).Placed);
        Assert.True(before < g.random);
    }

    // A placement closer ahead of the cowboy than his reaction distance, or behind him, is left out: nothing can be
    // jumped, slid under or steered round that appears there. Ahead is measured along the road, which here runs his way.
    [Theory]
    [InlineData(20f, 0f, 15.1f, true)]    // 0.75 s at 20 m/s is 15 m
    [InlineData(20f, 0f, 14.9f, false)]
    [InlineData(12f, 0f, 30f, true)]
    [InlineData(12f, 0f, -2f, false)]     // behind him
    [InlineData(0f, 0f, 0.5f, true)]      // standing still: anything ahead
    [InlineData(0f, 0f, -0.5f, false)]
    [InlineData(20f, 90f, 16f, true)]     // heading +x: the point lies 16 m along it
    [InlineData(20f, 90f, 14f, false)]
    public void APlacementTooCloseAheadOrBehindIsLeftOutAndTheDrawsGoOnAsBefore(float speed, float heading, float ahead, bool placed)
    {
        // Every point at the same spot and only gates (no jitter), so every placement lands exactly there.
        var spot = new Vector3(0, 0, 20);
        var points = new Vector3[12];
        Array.Fill(points, spot);
        var stage = new HazardStage(seed: 4);
        var cowboy = stage.StillCowboy(new Vector3(0, 0, 0));
        cowboy.Object.Placement.Rotation = Angles.Yaw(heading);
        var at = Vector3.Transform(spot, Angles.Yaw(heading));
        cowboy.Position = at - cowboy.Object.Placement.Forward * ahead + cowboy.Object.Placement.Right * 2f;
        cowboy.Mover.ChracterSpeed = speed;
        var g = stage.Piece(Vector3.Zero, yaw: heading, draws: [HazardTemplates.Gate1], points: points);
        stage.Seconds(3);
        Assert.Equal(placed ? g.random : 0, g.collector!.Placement.ChildCount);

        // The same seed with nobody near: the world's draws after the placements are the same either way.
        var far = new HazardStage(seed: 4);
        var g2 = far.Piece(Vector3.Zero, yaw: heading, draws: [HazardTemplates.Gate1], points: points);
        far.Seconds(3);
        Assert.Equal(g.random, g2.random);
        Assert.Equal(g2.random, g2.collector!.Placement.ChildCount);
        Assert.Equal(far.W.Random.Range(0, 1_000_000), stage.W.Random.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData("LogPile", 20f, 15f)]        // an obstacle: 0.75 s of his running
    [InlineData("Bandit5", 20f, 25f)]        // a blade: 1.25 s of his running
    [InlineData("Bandit1", 6f, 20f)]         // a gunman in range shoots at once: 1.25 s at 6 + 10 m/s
    [InlineData("Bandit1", 20f, 32.3333f)]   // out of range he runs into the 22 m first (0.5167 s), the shot takes 0.7333 s
    [InlineData("Bandit1", 0f, 12.5f)]
    public void TheReactionDistanceCountsWhatComesToMeetHim(string name, float speed, float metres) =>
        Assert.Equal(metres, ReactionDistance(name, speed), 3);
}
