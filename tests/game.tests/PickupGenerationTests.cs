/*
 * Covers two generators: one that scatters templates over a road piece's points through timed
 * routines, and one that now and then drops a shop item in a lane. Piece builds a road piece for a
 * given seed, and Placed collects what was put under its holder. The templates are probes that
 * record when or that they were built, so the tests can check number, timing, position and
 * clean-up. The draws follow the stage's seed, so a seed gives the same result on every run.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>Pickups scattered over a road piece, and the timed shop-item generator.</summary>
public class PickupGenerationTests
{
    /// <summary>
    /// MadeAt marks what the generator built and holds its time in At; Placed searches for it.
    /// </summary>
    static readonly Template Probe = new("Probe", root => root.Add(new MadeAt()));
    /// <summary>
    /// Has the same content as Probe and differs only in name, so any difference in placement comes
    /// from the name.
    /// </summary>
    static readonly Template ProbeGate1 = new("ProbeGATE1", root => root.Add(new MadeAt()));

    /// <summary>A piece at an odd spot with three points, one of them turned, dressed with the given templates.</summary>
    static (PickupStage stage, PowerUpsGenerationScript gen) Piece(int seed, params Template[] templates)
    {
        var stage = new PickupStage(seed);
        PowerUpsGenerationScript? gen = null;
        stage.Build(w =>
        {
            // Moved and turned, so that mixing up local and world positions would show in the
            // results.
            var piece = w.CreateObject("PathPiece").At(new Vector3(30, 0, 100)).Turned(90);
            var points = new SceneObject[3];
            // The points lie at x -2.5, 0 and 2.5 and z 10, 20 and 30, turned by 0, 30 and 60
            // degrees. Their height of 0.4 differs from the ground height expected of the
            // placements.
            for (int i = 0; i < 3; i++)
                points[i] = w.CreateObject("Point" + i, piece.Placement).At(new Vector3(-2.5f + 2.5f * i, 0.4f, 10 + 10 * i)).Turned(i * 30);
            gen = piece.Add(new PowerUpsGenerationScript { obstacles = templates, obstaclePoints = points, roadGarbageCollector = PickupTemplates.Holder });
            return piece;
        });
        return (stage, gen!);
    }

    static List<MadeAt> Placed(PowerUpsGenerationScript gen)
    {
        var list = new List<MadeAt>();
        // The generator makes its holder while running, so call this only after the stage has run
        // a frame.
        gen.collector!.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Every_piece_gets_four_to_eleven_placements_all_under_its_holder()
    {
        int fewest = int.MaxValue, most = 0;
        for (int seed = 1; seed <= 150; seed++)
        {
            var (stage, gen) = Piece(seed, Probe);
            // Eleven placements need 3.0 s, so after 3.5 s even the longest series is complete.
            stage.Host.RunSeconds(3.5f);
            Assert.InRange(gen.random, PickupRules.MinPlacements, PickupRules.MaxPlacements);
            Assert.Equal(gen.random, Placed(gen).Count);
            Assert.Equal(gen.random, gen.collector!.Placement.ChildCount);
            // The holder hangs under the piece, so removing the piece takes the pickups along.
            Assert.Same(gen.Object, gen.collector.Parent);
            fewest = Math.Min(fewest, gen.random);
            most = Math.Max(most, gen.random);
        }
        // Over the 150 seeds both ends must turn up, which shows that the lower and upper limits
        // are both included.
        Assert.Equal(4, fewest);
        Assert.Equal(11, most);
    }

    [Fact]
    public void Eleven_placements_come_every_three_tenths_and_the_last_three_seconds_after_the_first()
    {
        // About one seed in eight draws eleven; the bound turns a broken draw into a failure, not a hang.
        int seed = 1;
        for (; seed <= 500; seed++)
        {
            var (probe, g) = Piece(seed, Probe);
            // One frame is enough for the number of placements to be drawn.
            probe.Host.RunFrame();
            if (g.random == 11) break;
        }
        Assert.True(seed <= 500, "No seed up to 500 draws eleven placements.");
        // The same seed in a fresh stage draws eleven again, this time with the clock watched from
        // the start.
        var (stage, gen) = Piece(seed, Probe);
        stage.Host.RunFrame();                       // before the first frame: the generator starts its routines
        float start = stage.W.Time.Now;
        // Placements come at 0, 0.3 and so on up to 2.7 s, which makes ten; the eleventh is due at
        // 3.0 s.
        stage.Host.RunSeconds(2.9f);
        Assert.Equal(10, Placed(gen).Count);          // the eleventh is not there yet
        stage.Host.RunSeconds(0.2f);
        var placed = Placed(gen);
        Assert.Equal(11, placed.Count);

        var times = new List<float>();
        foreach (var p in placed) times.Add(p.At);
        // Sorted because the order under the holder need not be the order in time.
        times.Sort();
        float frame = stage.Host.FrameTime;
        // A placement may be late by one frame at most, however far along the series it is, so the
        // delays must not add up: the sixth is due at 1.5 s, plus a frame.
        for (int i = 0; i < times.Count; i++)
            Assert.InRange(times[i] - start, i * 0.3f - 0.001f, i * 0.3f + frame + 0.001f);
        Assert.InRange(times[^1] - start, 3.0f - 0.001f, 3.0f + frame + 0.001f);
    }

    [Fact]
    public void A_gate_template_sits_on_its_point_at_ground_height_others_stray_at_most_the_jitter()
    {
        var (stage, gen) = Piece(7, Probe, ProbeGate1);
        stage.Host.RunSeconds(3.5f);
        var points = gen.obstaclePoints;
        int gates = 0, others = 0;
        foreach (var made in Placed(gen))
        {
            var p = made.Placement;
            Assert.Equal(0f, p.Position.Y, 4);
            // Its own point is the one it shares a rotation with (the three points face three ways).
            SceneObject? point = null;
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation. Points 30 degrees apart give about 0.966, well under the limit, so only
            // the right point matches.
            foreach (var pt in points)
                if (MathF.Abs(Quaternion.Dot(pt.Placement.Rotation, p.Rotation)) > 0.9999f) point = pt;
            Assert.NotNull(point);
            var d = p.Position - point!.Placement.Position;
            if (made.Object.Name.StartsWith("ProbeGATE1", StringComparison.Ordinal))
            {
                gates++;
                Assert.Equal(0f, d.X, 4);
                Assert.Equal(0f, d.Z, 4);
            }
            else
            {
                others++;
                Assert.InRange(MathF.Abs(d.X), 0, PickupRules.PlacementJitter + 1e-4f);
                Assert.InRange(MathF.Abs(d.Z), 0, PickupRules.PlacementJitter + 1e-4f);
            }
        }
        // The checks above would pass unseen if one kind never came up, so the seed must yield
        // both.
        Assert.True(gates > 0 && others > 0, $"seed gives {gates} gates and {others} others");
    }

    [Fact]
    public void Removing_the_piece_ends_its_placements_and_takes_its_pickups()
    {
        var (stage, gen) = Piece(3, Probe);
        // The placements due at 0 and 0.3 s are in, and since a piece gets at least four, others
        // are still to come.
        stage.Host.RunSeconds(0.5f);
        var early = Placed(gen);
        Assert.NotEmpty(early);
        stage.W.Remove(gen.Object);
        // Leaves time for the rest of the series, which must not appear now that the piece is
        // gone.
        stage.Host.RunSeconds(3.5f);
        Assert.All(early, m => Assert.True(m.Object.IsRemoved));
        Assert.Equal(0, stage.W.Routines.Count);
    }

    [Fact]
    public void Timed_generator_draws_every_three_to_five_seconds_and_drops_at_most_one_item_per_draw()
    {
        var stage = new PickupStage(11);
        // Long frames keep 1500 draws quick, and 0.25 is exact in binary, so the first delay can
        // be compared with 3, 4 and 5 without a tolerance.
        stage.Host.FrameTime = 0.25f;
        var made = new List<SceneObject>();
        // The template's builder notes each object it makes, so the length of the list counts the
        // drops.
        Template Item(string name) => new(name, root => made.Add(root));
        PowerUpsGeneratorScripts? gen = null;
        stage.Build(w =>
        {
            // Its x of 9 is none of the lanes, so an item's x must come from the lane drawn, while
            // z and rotation come from the dropper.
            var o = w.CreateObject("ShopDropper").At(new Vector3(9, 0, 77)).Turned(180);
            gen = o.Add(new PowerUpsGeneratorScripts { Redbull = Item("Redbull"), Pearl = Item("Pearl"), Shield = Item("Shield") });
            return o;
        });

        stage.Host.RunFrame();
        // FireRate holds the time of the next draw, so taking the present time away leaves the
        // delay.
        float firstDelay = gen!.FireRate - stage.W.Time.Now;
        Assert.Contains(firstDelay, new[] { 3f, 4f, 5f });

        var delays = new HashSet<float>();
        var names = new HashSet<string>();
        int draws = 0, items = 0;
        float fireRate = gen.FireRate;
        while (draws < 1500)
        {
            int before = made.Count;
            stage.Host.RunFrame();
            // An unchanged FireRate means that no draw took place in this frame, so no item may
            // have appeared either.
            if (gen.FireRate == fireRate) { Assert.Equal(before, made.Count); continue; }
            draws++;
            float delay = gen.FireRate - stage.W.Time.Now;
            Assert.True(MathF.Abs(delay - MathF.Round(delay)) < 1e-3f, $"delay {delay}");
            delays.Add(MathF.Round(delay));
            Assert.True(stage.W.Time.Now > fireRate);
            fireRate = gen.FireRate;
            Assert.InRange(made.Count - before, 0, 1);
            if (made.Count == before) continue;
            items++;
            var item = made[^1].Placement;
            names.Add(made[^1].Name);
            Assert.Contains(item.Position.X, new[] { -2.5f, 0f, 2.5f });
            Assert.Equal(77f, item.Position.Z, 4);
            Assert.True(MathF.Abs(Quaternion.Dot(item.Rotation, gen.Placement.Rotation)) > 0.9999f);
        }
        Assert.Equal(new HashSet<float> { 3f, 4f, 5f }, delays);
        Assert.Equal(3, names.Count);
        // 3 in 19 is about 0.158, or some 237 items in 1500 draws; the range accepts 0.118 to
        // 0.198.
        Assert.InRange(items / (double)draws, 3 / 19.0 - 0.04, 3 / 19.0 + 0.04);
    }
}
