/*
 * Checks the small scenery behaviours and the model viewer by adding them to objects in a
 * HeadlessHost, stepping frames or seconds, and then reading back positions, rotations, child
 * names and fields. Each test builds its own host from a fixed seed, so one test's random draws
 * cannot disturb another's. Made objects are recognised by the "(Clone)" ending of their names,
 * under the object that made them. Most checks depend on how many frames have run, so adding or
 * removing a RunFrame call changes what is being tested. The last class loads the whole showcase
 * scene through GameSetup instead of building loose objects.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The small behaviours that dress the road and the model viewer: trees, swings, bobbing, colours, the scatter spawner, candy.</summary>
public class SceneryBehaviourTests
{
    /// <summary>
    /// Builds nothing, so a stage is a bare object whose only trace is its name,
    /// "StageMarker(Clone)". The tree tests find and count the stages by that name, so both must
    /// change together.
    /// </summary>
    static readonly Template Marker = new("StageMarker", static _ => { });

    /// <summary>
    /// The first frame draws the random numbers, which are checked for range and then overridden.
    /// Three more frames bring the count to four stages, and three further seconds let the scale
    /// settle without a fifth stage appearing.
    /// </summary>
    [Fact]
    public void A_tree_makes_its_four_stages_in_its_first_four_frames_below_its_reference_point_and_eases_to_its_height()
    {
        var host = new HeadlessHost(3);
        var tree = host.World.CreateObject("Tree").At(new Vector3(2, 0, 5));
        // Set half a metre off the tree in x, so the reference point stands at 2.5 while the tree
        // stands at 2. That gap is what lets the check on stage 2 tell the two apart.
        var top = host.World.CreateObject("Top", tree.Placement).At(new Vector3(0.5f, 12, 0));
        var grow = tree.Add(new GenerateTree { Stage1 = Marker, Stage2 = Marker, Stage3 = Marker, Stage4 = Marker, orig1 = top });
        host.RunFrame();
        Assert.InRange(grow.number, 16f, 25f);
        Assert.InRange(grow.number2, 6f, 106f);
        // Replaces the drawn value, so the final scale is known: 20 here gives a target of (1, 1,
        // 20). It has to come after the first frame, whose draw would otherwise overwrite it.
        grow.number = 20;
        host.RunFrames(3);
        var stages = tree.Placement.Children.Select(c => c.Object).Where(o => o.Name == "StageMarker(Clone)").ToList();
        Assert.Equal(4, stages.Count);
        // Each stage stood where the reference point was as it came (the tree has grown a little since).
        Assert.Equal(new Vector3(2, 0, 5).X, stages[1].Placement.Position.X, 0.01f); // stage 2 at the tree's own x
        // Three seconds are enough for the scale to come within a thousandth of its target. The
        // stage count is taken again afterwards, to show that growing on does not make more
        // stages.
        host.RunSeconds(3);
        Assert.Equal(4, tree.Placement.Children.Count(c => c.Object.Name == "StageMarker(Clone)"));
        Assert.InRange(Vector3.Distance(new Vector3(1, 1, 20), tree.Placement.LocalScale), 0, 1e-3f);
        Assert.Equal(new Vector3(1, 1, 20), grow.targetScale1);
    }

    /// <summary>
    /// Stages 2 and 3 are left unset, so two markers are all that can appear: one in the first
    /// frame and one by the fourth. An unset stage must be passed over without stopping the later
    /// ones.
    /// </summary>
    [Fact]
    public void The_first_stage_hangs_a_metre_below_the_reference_point_and_the_last_ten()
    {
        var host = new HeadlessHost(4);
        var tree = host.World.CreateObject("Tree");
        var top = host.World.CreateObject("Top", tree.Placement).At(new Vector3(0, 12, 0));
        var grow = tree.Add(new GenerateTree { Stage1 = Marker, Stage4 = Marker, orig1 = top });
        host.RunFrame();
        var first = tree.Placement.Children.Single(c => c.Object.Name == "StageMarker(Clone)").Object;
        // The drop is read from StageDrops, so this check follows the table, while the one for the
        // last stage uses a literal ten metres.
        Assert.Equal(top.Placement.Position.Y - GenerateTree.StageDrops[0], first.Placement.Position.Y, 3);
        // Taken before the remaining frames run, because the tree goes on changing and carries the
        // reference point with it. The last stage is therefore allowed half a metre either way:
        // with topY at 12 it may stand from 1.5 to 2.5.
        float topY = top.Placement.Position.Y;
        host.RunFrames(3);
        var last = tree.Placement.Children.Select(c => c.Object).Where(o => o.Name == "StageMarker(Clone)").Last();
        Assert.NotSame(first, last);
        Assert.InRange(last.Placement.Position.Y, topY - 10.5f, topY - 9.5f);
        GC.KeepAlive(grow);
    }

    /// <summary>
    /// A statistical test: 300 spawners with three points each give 900 points, enough for the
    /// shares of obstacles and bonuses to settle near their odds. The hard rules are checked for
    /// each spawner, the odds over the whole lot.
    /// </summary>
    [Fact]
    public void A_spawner_never_puts_its_obstacle_on_the_first_point_nor_a_bonus_where_the_obstacle_is()
    {
        var host = new HeadlessHost(7);
        var obstacle = new Template("Rock", static _ => { });
        var bonus = new Template("Sweet", static _ => { });
        var spawners = new List<(SceneObject spawner, SceneObject[] points)>();
        for (int n = 0; n < 300; n++)
        {
            // Spawners stand ten metres apart in x and their points two metres apart in z, so a
            // made object can match no more than one point within the millimetre that PointOf
            // allows.
            var s = host.World.CreateObject("Spawner").At(new Vector3(n * 10, 0, 0));
            var points = new SceneObject[3];
            for (int i = 0; i < 3; i++) points[i] = host.World.CreateObject("Point", s.Placement).At(new Vector3(0, 0, i * 2));
            s.Add(new StuffSpawner { StuffSpawnPoints = points, Obstacles = [obstacle], Bonus = [bonus] });
            spawners.Add((s, points));
        }
        host.RunFrame();
        int withObstacle = 0, bonuses = 0;
        var obstaclePoints = new HashSet<int>();
        foreach (var (s, points) in spawners)
        {
            // Gives the index of the point an object stands on, or -1 if it stands on none. A rock
            // that missed its points would put -1 into obstaclePoints and fail the comparison with
            // 1 and 2 below.
            int PointOf(SceneObject o) => Array.FindIndex(points, p => Vector3.Distance(p.Placement.Position, o.Placement.Position) < 1e-3f);
            var made = s.Placement.Children.Select(c => c.Object).Where(o => o.Name.EndsWith("(Clone)")).ToList();
            var rocks = made.Where(o => o.Name == "Rock(Clone)").Select(PointOf).ToList();
            var sweets = made.Where(o => o.Name == "Sweet(Clone)").Select(PointOf).ToList();
            Assert.True(rocks.Count <= 1);
            Assert.DoesNotContain(0, rocks);
            Assert.Empty(sweets.Intersect(rocks));
            Assert.Equal(sweets.Count, sweets.Distinct().Count());
            withObstacle += rocks.Count;
            bonuses += sweets.Count;
            obstaclePoints.UnionWith(rocks);
            Assert.All(made, o => Assert.Equal(Quaternion.Identity, o.Placement.Rotation));
        }
        // Half have an obstacle, on point 1 or 2; a bonus comes at a free point one time in three.
        Assert.InRange(withObstacle, 110, 190);
        Assert.Equal([1, 2], obstaclePoints.Order());
        // The bounds follow the number of points left free. With 150 obstacles, 750 points are
        // free, so one in three gives about 250 bonuses, and the test accepts from 187 to about
        // 315.
        Assert.InRange(bonuses, (int)(0.25 * (900 - withObstacle)), (int)(0.42 * (900 - withObstacle)));
        host.RunFrames(5);
        Assert.Equal(withObstacle, host.World.Objects.Count(o => o.Name == "Rock(Clone)")); // once, before the first frame
    }

    /// <summary>
    /// No obstacles are given, so bonuses alone are made. Forty points at a chance of about one in
    /// three make an empty result very unlikely, and NotEmpty keeps the range check from passing on
    /// nothing.
    /// </summary>
    [Fact]
    public void A_sideways_spread_moves_what_it_scatters_along_x_only_within_its_range()
    {
        var host = new HeadlessHost(8);
        var bonus = new Template("Sweet", static _ => { });
        var s = host.World.CreateObject("Spawner");
        var points = Enumerable.Range(0, 40).Select(i => host.World.CreateObject("Point", s.Placement).At(new Vector3(0, 1, i))).ToArray();
        s.Add(new StuffSpawner { StuffSpawnPoints = points, Bonus = [bonus], RandomX = true });
        host.RunFrame();
        var made = s.Placement.Children.Select(c => c.Object).Where(o => o.Name == "Sweet(Clone)").ToList();
        Assert.NotEmpty(made);
        Assert.All(made, o => { Assert.InRange(o.Placement.Position.X, -2f, 2f); Assert.Equal(1, o.Placement.Position.Y, 4); });
    }

    /// <summary>
    /// The candy is checked in three states: turning, with a volume three metres off, and with that
    /// volume moved onto it. The middle state shows that the volume's mere presence does not remove
    /// it.
    /// </summary>
    [Fact]
    public void A_candy_spins_and_goes_when_any_volume_touches_it()
    {
        var host = new HeadlessHost(2);
        var candy = host.World.Create(GrowingScenery.CandyPiece, new Vector3(0, 0, 0), Quaternion.Identity);
        var spin = candy.Require<Candy>();
        Assert.Equal(100, spin.ScorePoints);
        host.RunSeconds(1);
        // One second of turning gives 50 degrees about y; the half degree of slack covers the
        // stepping by frames.
        Assert.Equal(50, Angles.ToEuler(candy.Placement.Rotation).Y, 0.5f);
        var stranger = host.World.CreateObject("Anything").At(new Vector3(0, 0.65f, 3)); // no tag at all
        stranger.Add(new SphereVolume { Radius = 0.3f });
        stranger.Add(new Body { IsKinematic = true, UseGravity = false });
        host.RunFrames(3);
        Assert.True(candy.ActiveInHierarchy);
        stranger.Placement.Position = new Vector3(0, 0.65f, 0);
        host.RunFrames(3);
        Assert.True(candy.IsRemoved);
    }

    /// <summary>
    /// Both swinging behaviours draw random numbers, so the expected pose is built from the fields
    /// they expose. The bobbing prop has no random part and is checked against a sine of the host's
    /// clock.
    /// </summary>
    [Fact]
    public void Branches_and_leaves_swing_into_their_pose_and_a_prop_bobs_ten_metres_either_way()
    {
        var host = new HeadlessHost(5);
        var branch = host.World.CreateObject("Branch").Add(new Branch());
        var leaves = host.World.CreateObject("Leaves").Add(new LeaveGen());
        var bob = host.World.CreateObject("Bob").At(new Vector3(3, 2, 4));
        bob.Add(new ShakingScript());
        host.RunSeconds(4);
        Assert.InRange(branch.branchangle, 210f, 290f);
        Assert.InRange(branch.number2, 10f, 12f);
        // The target is a fifth of number2 on all three axes, so a draw between 10 and 12 gives a
        // target scale between 2 and 2.4.
        Assert.Equal(new Vector3(branch.number2 / 5), branch.targetScale1);
        Assert.True(branch.Placement.LocalScale.X > 1 && branch.Placement.LocalScale.X < branch.targetScale1.X, "The size moves towards its target once.");
        // A quaternion and its negative are the same rotation, so a dot product near either 1 or
        // -1 counts as a match. The limit of 0.9999 allows about 1.6 degrees of difference.
        Assert.True(Quaternion.Dot(branch.Placement.Rotation, Angles.FromEuler(branch.branchangle, branch.number, 0)) is > 0.9999f or < -0.9999f);
        Assert.True(Quaternion.Dot(leaves.Placement.Rotation, Angles.FromEuler(325, leaves.number, 0)) is > 0.9999f or < -0.9999f);
        var at = bob.Placement.Position;
        // The prop swings about its starting height of 2, between -8 and 12, while x and z keep
        // their starting values.
        Assert.Equal(2 + 10 * MathF.Sin(10 * host.Time.Now), at.Y, 3);
        Assert.Equal((3f, 4f), (at.X, at.Z));
    }

    /// <summary>
    /// Sixty flowers for five colours make it very unlikely that one is never drawn. The comparison
    /// is between sets, so a sixth colour fails it just as a missing one does.
    /// </summary>
    [Fact]
    public void Random_colours_are_the_five_of_the_content()
    {
        var host = new HeadlessHost(6);
        var seen = new HashSet<Rgba>();
        for (int i = 0; i < 60; i++)
        {
            var o = host.World.CreateObject("Flower");
            var s = o.Add(new Shape(ShapeKind.Sphere, Rgba.White, Vector3.One));
            o.Add(new RandomMaterial());
            // Read with no frame run in between, so the colour has to be set while the behaviour
            // is being added.
            seen.Add(s.Color);
        }
        string[] paths = ["Materials/greenMaterial", "Materials/blueMaterial", "Materials/yellowMaterial", "Materials/purpleMaterial", "Materials/redMaterial"];
        Assert.Equal(paths.Select(p => SceneryMaterials.Load(p)!.Value).ToHashSet(), seen);
        Assert.Null(SceneryMaterials.Load("Materials/noSuchMaterial"));
    }

    /// <summary>
    /// The steps build on one another: each group of key presses starts from the position and set
    /// the group before it left behind.
    /// </summary>
    [Fact]
    public void The_viewer_steps_two_metres_within_its_bounds_changes_set_with_up_and_down_and_toggles_its_animations()
    {
        var host = new HeadlessHost(1);
        var sets = Enumerable.Range(0, 3).Select(i => host.World.CreateObject("Set" + i)).ToArray();
        var clip = host.World.CreateObject("Figure").Add(new ClipPlayer()).AddClip("Bow", 100f);
        var viewer = host.World.CreateObject("Viewer").At(new Vector3(0, 0, -7));
        var c = viewer.Add(new LPA_Copper_Demo_Controller { sets = sets, bows = [clip] });
        host.RunFrame();
        Assert.Equal([true, false, false], sets.Select(s => s.ActiveSelf));
        // Two frames follow each tap, so its effect is in place before anything is read and the
        // next tap counts as a new press.
        void Press(Key k) { host.Tap(k); host.RunFrames(2); }

        var xs = new List<float>();
        // From 0, three steps of two metres reach the left bound at -6, and the last two presses
        // change nothing. Nine steps back then reach the right bound at 8 after seven, so the
        // range is not symmetrical.
        for (int i = 0; i < 5; i++) { Press(Key.Left); xs.Add(viewer.Placement.Position.X); }
        Assert.Equal([-2f, -4f, -6f, -6f, -6f], xs);
        xs.Clear();
        for (int i = 0; i < 9; i++) { Press(Key.Right); xs.Add(viewer.Placement.Position.X); }
        Assert.Equal([-4f, -2f, 0f, 2f, 4f, 6f, 8f, 8f, 8f], xs);

        // With three sets, two presses reach the last one, and the third shows that the index
        // stops at 2 instead of wrapping. The viewer sinks five metres for each set, hence -10
        // here and -5 after one press down.
        Press(Key.Up); Press(Key.Up); Press(Key.Up);
        Assert.Equal(2, c.currentSet);
        Assert.Equal(-10f, viewer.Placement.Position.Y);
        Assert.Equal([false, false, true], sets.Select(s => s.ActiveSelf));
        Press(Key.Down);
        Assert.Equal((1, -5f), (c.currentSet, viewer.Placement.Position.Y));

        Press(Key.Space);
        Assert.True(c.isAnimating);
        Assert.True(clip.IsPlaying("Bow"));
        Press(Key.Space);
        Assert.False(c.isAnimating);
        Assert.False(clip.IsPlaying("Bow"));
    }

    [Fact]
    public void A_spinner_turns_sixty_degrees_a_second_about_its_own_y()
    {
        var host = new HeadlessHost(1);
        var o = host.World.CreateObject("Wheel");
        // Tipped by 90 degrees, so that its own y axis and the world's differ; upright, a turn
        // about either would look the same.
        o.Placement.LocalRotation = Angles.FromEuler(90, 0, 0);
        var spin = o.Add(new LPA_Copper_Demo_Rotator());
        host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(0, 60, 0), spin.rotateBy);
        // In this product the right-hand rotation is applied first, so the yaw happens about the
        // wheel's own axis and the tilt follows. The 90 degrees are 60 a second for 1.5 seconds.
        var expected = Angles.FromEuler(90, 0, 0) * Angles.Yaw(90);
        Assert.True(MathF.Abs(Quaternion.Dot(o.Placement.LocalRotation, expected)) > 0.9995f);
    }
}

/// <summary>The model viewer scene: every set builds, plays without errors and steps with the arrows; Escape goes home.</summary>
public class ShowcaseSceneTests
{
    /// <summary>
    /// Runs the real scene and compares it with what ShowcaseScene.Sets() declares, so a set added
    /// there is covered without a change here.
    /// </summary>
    [Fact]
    public void Every_set_shows_its_models_in_turn_the_cowboy_waves_on_Space_and_Escape_goes_to_the_main_menu()
    {
        var host = new HeadlessHost(2, GameSetup.Scenes());
        GameSetup.Prepare(host.World, new GameOptions());
        host.Load(ShowcaseScene.Name);
        host.RunFrames(10);
        var viewer = host.Find("ShowcaseViewer").Require<LPA_Copper_Demo_Controller>();
        var sets = ShowcaseScene.Sets();
        Assert.Equal(sets.Length, viewer.sets.Length);
        Assert.Equal(BanditTemplates.All.Length + 1, sets[0].Models.Length);
        for (int i = 0; i < sets.Length; i++)
        {
            // On pass i exactly set i may be active. Up is pressed at the end of each pass, so the
            // last press comes with the last set already showing and must leave currentSet there.
            var shown = viewer.sets.Where(s => s.ActiveSelf).ToList();
            Assert.Equal([viewer.sets[i]], shown);
            Assert.Equal(sets[i].Models.Length, viewer.sets[i].Placement.Children.Count(c => c.Object.Name == "Stand"));
            Assert.Contains(sets[i].Title, host.Find("ShowcaseTitle").Require<TextWidget>().Text);
            host.Tap(Key.Up);
            host.RunFrames(30);
        }
        Assert.Equal(sets.Length - 1, viewer.currentSet);

        var cowboyClips = Assert.Single(viewer.bows);
        host.Tap(Key.Space);
        host.RunFrames(2);
        Assert.True(cowboyClips.IsPlaying("CowBoy_StartGame"));

        host.Tap(Key.Escape);
        host.RunFrames(3);
        Assert.NotNull(host.World.Find("GameControllerMainMenu"));
    }
}
