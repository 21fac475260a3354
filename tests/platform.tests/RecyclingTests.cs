/*
 * Checks that a removed copy of a recycled template is handed out again by World.Create in the
 * state its builder left, and that a copy which cannot be brought back is replaced by a new build.
 * The usual path is Create, changes in play, Remove, a run past World.RecycleDelay, then a second
 * Create, with reference equality telling reuse from a fresh build. KeepReady is the other way
 * into the pool: it builds copies ahead of play for Create to hand out. Each test makes its own
 * host, so waiting copies are not shared, but the crate templates and singingBuilds are static.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>Recycled templates: a copy that went whole comes back exactly as built, and only then.</summary>
public class RecyclingTests
{
    /// <summary>A piece of road in miniature: state of every kind a recycled copy must put back.</summary>
    sealed class Crate : Behaviour
    {
        public int Hits;                       // changed in play
        public int Built;                      // set by the builder
        public SceneObject[] Slots = [];       // contents changed in play
        public readonly List<SceneObject> Seen = new(); // grows in play (readonly: put back all the same)
        public Placement[] Swapped = [];       // replaced in play
        public SceneObject? Lid;
        public int CreatedRuns, FirstFrames, Frames, Resumes, Entries;
        /// <summary>
        /// -1 means Created has not run. The hook records the two fields here because a later look
        /// at them could not show whether they were put back before it ran or after.
        /// </summary>
        public int BuiltSeenInCreated = -1, HitsSeenInCreated = -1;

        /// <summary>
        /// Runs once the builder is done, so Built already reads 7. A new life starts Tick again;
        /// if the routine of an earlier life survived recycling, Resumes would climb at twice the
        /// rate.
        /// </summary>
        protected internal override void Created()
        {
            CreatedRuns++;
            BuiltSeenInCreated = Built;
            HitsSeenInCreated = Hits;
            StartRoutine(Tick());
        }
        protected internal override void BeforeFirstFrame() => FirstFrames++;
        protected internal override void EveryFrame() => Frames++;
        protected internal override void VolumeEntered(Volume other) => Entries++;

        IEnumerator<Wait> Tick() { while (true) { yield return Wait.Seconds(0.1f); Resumes++; } }
    }

    static readonly Template CrateTemplate = new("Crate", BuildCrate) { Recycled = true };

    /// <summary>
    /// Sets up the kinds of state that play can disturb: a plain field, object references, arrays,
    /// children, a hidden child, a shape and a trigger. Lid is made before Spare, and the check on
    /// child order relies on that. The fields are set after AddComponent returns, which is early
    /// enough because Created waits for the builder to finish.
    /// </summary>
    static void BuildCrate(SceneObject root)
    {
        var w = root.World;
        var lid = w.CreateObject("Lid", root.Placement).At(new Vector3(0, 1, 0));
        lid.Add(new Shape(ShapeKind.Box, Rgba.White, Vector3.One));
        var spare = w.CreateObject("Spare", root.Placement).Hidden();
        w.CreateObject("Nail", lid.Placement);
        root.Add(new BoxVolume { Size = new Vector3(1, 1, 1), IsTrigger = true });
        var c = root.AddComponent<Crate>();
        c.Built = 7;
        c.Lid = lid;
        c.Slots = [lid, spare];
        c.Swapped = [lid.Placement];
    }

    static HeadlessHost NewHost() => new(seed: 1);

    /// <summary>Removes a copy at the end of this frame and runs past the recycle delay.</summary>
    static void RemoveAndWait(HeadlessHost host, SceneObject copy)
    {
        host.World.Remove(copy);
        // Remove takes effect at the end of a frame, so the run goes a little past the delay; 0.1
        // s is about six frames at the default sixty a second.
        host.RunSeconds(World.RecycleDelay + 0.1f);
    }

    /// <summary>
    /// Follows one copy through two lives. The references crate and lid are taken in the first life
    /// and read again in the second, which works because recycling returns the same objects and
    /// components.
    /// </summary>
    [Fact]
    public void A_copy_that_went_whole_comes_back_as_built_and_lives_again()
    {
        var host = NewHost();
        var w = host.World;
        var first = w.Create(CrateTemplate, new Vector3(5, 0, 0), Quaternion.Identity);
        var crate = first.Require<Crate>();
        var lid = crate.Lid!;
        host.RunSeconds(0.5f);
        int resumesInFirstLife = crate.Resumes;
        Assert.True(resumesInFirstLife > 0);

        // Play changes everything a copy has.
        crate.Hits = 3;
        // Writing into an array and replacing it, as Swapped does below, are separate cases: one
        // needs the contents restored, the other the field itself.
        crate.Slots[0] = first;
        crate.Seen.Add(first);
        crate.Swapped = [first.Placement];
        lid.Name = "OpenLid"; lid.Tag = "Loot"; lid.SetActive(false);
        lid.Placement.LocalPosition = new Vector3(9, 9, 9);
        lid.Require<Shape>().Color = Rgba.Black;
        first.RequireChild("Spare").SetActive(true);
        w.CreateObject("Coin", first.Placement); // something else put inside it
        first.Require<BoxVolume>().Enabled = false;

        RemoveAndWait(host, first);
        Assert.True(first.IsRemoved);
        Assert.Equal(1, w.RecycledCount(CrateTemplate));

        var again = w.Create(CrateTemplate, new Vector3(0, 0, 20), Angles.Yaw(90));
        Assert.Same(first, again);
        Assert.False(again.IsRemoved);
        Assert.Equal(0, w.RecycledCount(CrateTemplate));
        Assert.Equal("Crate(Clone)", again.Name);
        Assert.Equal(new Vector3(0, 0, 20), again.Placement.Position);

        // Fields as the builder left them; the same array and list, with their built contents.
        Assert.Equal(0, crate.Hits);
        // This is the value Created saw, so 7 here and 0 below show that the fields were back in
        // place before the hook ran, not merely by the time Create returned.
        Assert.Equal(7, crate.BuiltSeenInCreated);
        Assert.Equal(0, crate.HitsSeenInCreated);
        Assert.Same(lid, crate.Slots[0]);
        Assert.Empty(crate.Seen);
        Assert.Single(crate.Swapped);
        Assert.Same(lid.Placement, crate.Swapped[0]);

        // Objects as built: names, tags, shown flags, placements, children; nothing foreign.
        Assert.Equal("Lid", lid.Name);
        Assert.Equal("Untagged", lid.Tag);
        Assert.True(lid.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 1, 0), lid.Placement.LocalPosition);
        Assert.Equal(Rgba.White, lid.Require<Shape>().Color);
        Assert.False(again.RequireChild("Spare").ActiveSelf);
        Assert.Equal(["Lid", "Spare"], again.Placement.Children.Select(c => c.Object.Name));
        // The lid was renamed OpenLid in play, so this shows that lookup follows the restored
        // name. Coin was not part of the template and must not return with the copy.
        Assert.Same(lid, w.Find("Lid"));
        Assert.Null(w.Find("Coin"));
        Assert.True(again.Require<BoxVolume>().Enabled);

        // Hooks run as for a new copy, once each (the counters started again from their built 0); the first
        // life's routine is gone and the new one runs once a tick.
        Assert.Equal(1, crate.CreatedRuns);
        // Create runs Created at once but leaves the frame hooks to the next frame, hence zero
        // here and one after RunFrame.
        Assert.Equal(0, crate.Frames);
        host.RunFrame();
        Assert.Equal(1, crate.FirstFrames);
        Assert.Equal(1, crate.Frames);
        int resumes = crate.Resumes;
        host.RunSeconds(0.5f);
        // Half a second of 0.1 s waits gives about five resumes, with one either way for rounding
        // to frames. Two routines side by side would give about ten.
        Assert.InRange(crate.Resumes - resumes, 4, 6);

        // Its trigger works at its new place.
        var ball = w.CreateObject("Ball").At(new Vector3(0, 0, 25));
        ball.Add(new SphereVolume { Radius = 0.2f });
        ball.AddComponent<Body>().UseGravity = false;
        ball.Placement.Position = new Vector3(0, 0, 20);
        host.RunFrames(3);
        Assert.Equal(1, crate.Entries);
    }

    /// <summary>
    /// Each case changes the copy before it is removed, then asks whether Create returns the same
    /// object. Losing the Nail does not count against the copy; a lid that left the tree, or a
    /// component the builder did not add, does.
    /// </summary>
    [Theory]
    [InlineData("whole", true)]
    [InlineData("a part removed on its own", true)]
    [InlineData("a part moved out", false)]
    [InlineData("a component added", false)]
    public void Only_a_copy_that_went_whole_is_handed_out_again(string change, bool reused)
    {
        var host = NewHost();
        var w = host.World;
        var first = w.Create(CrateTemplate);
        var lid = first.Require<Crate>().Lid!;
        switch (change)
        {
            case "a part removed on its own": w.Remove(lid.Placement.Child(0).Object); break;
            case "a part moved out": lid.Placement.SetParent(null); break;
            case "a component added": lid.Add(new SphereVolume()); break;
        }
        // Lets the Nail's own removal finish first, so that it is already gone when the whole copy
        // is removed.
        host.RunFrame();
        RemoveAndWait(host, first);
        var next = w.Create(CrateTemplate);
        Assert.Equal(reused, ReferenceEquals(first, next));
        Assert.Equal("Lid", next.Require<Crate>().Lid!.Name);
    }

    /// <summary>
    /// Here the change comes after RemoveNow, while the copy is already waiting. Code that held on
    /// to lid can still alter it, so a check made just at removal would miss this; the copy has to
    /// be judged again before it is handed out.
    /// </summary>
    [Theory]
    [InlineData("a component added")]
    [InlineData("a part moved")]
    public void A_copy_changed_while_it_waits_by_code_that_kept_it_is_not_handed_out(string change)
    {
        var host = NewHost();
        var w = host.World;
        var first = w.Create(CrateTemplate);
        var lid = first.Require<Crate>().Lid!;
        w.RemoveNow(first);
        var holder = w.CreateObject("Holder");
        if (change == "a component added") lid.Add(new SphereVolume());
        else lid.Placement.SetParent(holder.Placement);
        host.RunSeconds(World.RecycleDelay + 0.1f);
        Assert.NotSame(first, w.Create(CrateTemplate));
    }

    /// <summary>
    /// The Create calls made too early build new copies, which stay in the world, so the last call
    /// can only match first through the pool. The two waits add up to 1.1 times the delay: half is
    /// too short, and the further 0.6 passes it.
    /// </summary>
    [Fact]
    public void A_copy_waits_a_second_before_it_is_handed_out_again()
    {
        var host = NewHost();
        var w = host.World;
        var first = w.Create(CrateTemplate);
        w.RemoveNow(first);
        Assert.NotSame(first, w.Create(CrateTemplate));        // the same frame
        host.RunSeconds(World.RecycleDelay * 0.5f);
        Assert.NotSame(first, w.Create(CrateTemplate));        // still settling
        Assert.True(first.IsRemoved);
        host.RunSeconds(World.RecycleDelay * 0.6f);
        Assert.Same(first, w.Create(CrateTemplate));
    }

    sealed class Hoarder : Behaviour
    {
        public Dictionary<string, int> Counts = new(); // filled as built: nothing to put it back from
    }

    struct Tally { public Dictionary<string, int>? Counts; }

    sealed class StructHoarder : Behaviour
    {
        public Tally Tally = new() { Counts = new() }; // a struct with state of its own inside: never put back
    }

    sealed class LateHoarder : Behaviour
    {
        public Dictionary<string, int>? Counts; // made in play, so built empty
        protected internal override void Created() => Counts = new() { ["made"] = 1 };
    }

    /// <summary>
    /// Hoard is created three times yet adds one warning, and LateHoard adds none, which gives
    /// three in all, in the order the test uses the templates. The text names the template and what
    /// stood in the way, a field or a random draw.
    /// </summary>
    [Fact]
    public void A_template_whose_copies_could_not_come_back_as_built_is_built_afresh_with_one_warning()
    {
        var hoard = new Template("Hoard", r => r.AddComponent<Hoarder>()) { Recycled = true };
        var late = new Template("LateHoard", r => r.AddComponent<LateHoarder>()) { Recycled = true };
        var tally = new Template("Tally", r => r.AddComponent<StructHoarder>()) { Recycled = true };
        // The position comes from a draw, so handing the first copy out again would repeat its
        // number, where a fresh build takes the next one.
        var dice = new Template("Dice", r => r.At(new Vector3(r.World.Random.Range(0f, 5f), 0, 0))) { Recycled = true };
        var host = NewHost();
        var w = host.World;
        var first = w.Create(hoard);
        var firstLate = w.Create(late);
        var counts = firstLate.Require<LateHoarder>().Counts;
        w.Remove(first); RemoveAndWait(host, firstLate);
        var second = w.Create(hoard);
        var secondLate = w.Create(late);
        RemoveAndWait(host, second);
        Assert.NotSame(first, second);
        Assert.NotSame(second, w.Create(hoard));
        var firstTally = w.Create(tally);
        RemoveAndWait(host, firstTally);
        Assert.NotSame(firstTally, w.Create(tally));
        var firstDice = w.Create(dice);  // a builder that draws: its copies would not
        RemoveAndWait(host, firstDice);
        Assert.NotSame(firstDice, w.Create(dice));
        // Made in play is fine: it comes back empty and Created makes it again.
        Assert.Same(firstLate, secondLate);
        Assert.NotSame(counts, secondLate.Require<LateHoarder>().Counts);
        var warnings = w.Log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains("'Hoard'", warnings[0].Text);
        Assert.Contains("Counts", warnings[0].Text);
        Assert.Contains("'Tally'", warnings[1].Text);
        Assert.Contains("'Dice'", warnings[2].Text);
        Assert.Contains("random", warnings[2].Text);
    }

    /// <summary>
    /// Shot takes the animator from Idle to Fall within one frame, while Wave matches no transition
    /// and stays set. With the Aim number they leave state behind that the reused animator must no
    /// longer show. The puppet's builder makes an unfrozen graph for each copy, so its second
    /// Create gives a new object.
    /// </summary>
    [Fact]
    public void An_animator_on_a_shared_frozen_graph_is_recycled_back_in_its_first_state_and_one_on_its_own_graph_is_not()
    {
        var shared = new AnimationGraph().AddState("Idle").AddState("Fall", loop: false).AddTransition("Shot", "Fall").Freeze();
        var gunman = new Template("Gunman", r => r.Add(new AnimationController(shared))) { Recycled = true };
        var puppet = new Template("Puppet", r => r.Add(new AnimationController().AddState("Idle"))) { Recycled = true };
        var host = NewHost();
        var w = host.World;
        var first = w.Create(gunman);
        var firstPuppet = w.Create(puppet);
        var anim = first.Require<AnimationController>();
        anim.SetTrigger("Shot");
        anim.SetFloat("Aim", 2);
        anim.SetTrigger("Wave"); // no transition takes it: it stays set
        host.RunFrame();
        Assert.Equal("Fall", anim.CurrentState);
        w.Remove(firstPuppet);
        RemoveAndWait(host, first);

        Assert.Same(first, w.Create(gunman));
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(0, anim.GetFloat("Aim"));
        Assert.False(anim.IsTriggerSet("Wave"));
        Assert.Empty(anim.TriggerHistory);
        Assert.NotSame(firstPuppet, w.Create(puppet));
    }

    /// <summary>
    /// Waiting past the delay and counting one ready copy shows that it could have been reused, so
    /// it is the load of b that drops it and not the delay.
    /// </summary>
    [Fact]
    public void A_scene_load_forgets_the_last_scenes_copies()
    {
        var host = NewHost();
        var w = host.World;
        w.Scenes = new SceneCatalog().Add("a", 0, _ => { }).Add("b", 1, _ => { });
        w.LoadSceneNow("a");
        var first = w.Create(CrateTemplate);
        RemoveAndWait(host, first);
        Assert.Equal(1, w.RecycledCount(CrateTemplate));
        w.LoadSceneNow("b");
        Assert.Equal(0, w.RecycledCount(CrateTemplate));
        Assert.NotSame(first, w.Create(CrateTemplate));
    }

    [Fact]
    public void A_recycled_copy_costs_next_to_nothing()
    {
        var host = NewHost();
        var w = host.World;
        var copies = new SceneObject[4];
        // Warm: the pool, the lists and the routine slots reach their sizes.
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < copies.Length; i++) copies[i] = w.Create(CrateTemplate);
            foreach (var c in copies) w.Remove(c);
            host.RunSeconds(World.RecycleDelay + 0.1f);
        }
        // Four copies are waiting at this point, so the four Create calls below are served from
        // the pool. The counter is per thread, which keeps work on other threads out of the
        // number.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < copies.Length; i++) copies[i] = w.Create(CrateTemplate);
        // The check divides in whole numbers by four copies, so a total of 799 bytes passes and
        // 800 does not.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The routine each Created starts is the only thing made: a recycled copy is not rebuilt.
        Assert.True(bytes / copies.Length < 200, $"{bytes / copies.Length} bytes a copy");
    }

    /// <summary>
    /// Keeps its value from one test to the next, so a test compares it with what it read at its
    /// own start, not with a fixed number.
    /// </summary>
    static int singingBuilds;
    static readonly Template SingingCrate = new("SingingCrate", root =>
    {
        singingBuilds++;
        BuildCrate(root);
        root.Add(new SoundSource { Sound = "creak", PlayWhenCreated = true });
    }) { Recycled = true };

    /// <summary>
    /// Until Create is called, a ready copy must leave no trace: the random state, volume count,
    /// sounds and lookup by name are checked after KeepReady. Create then brings one more volume,
    /// one sound and one run of Created.
    /// </summary>
    [Fact]
    public void Copies_kept_ready_at_load_are_handed_out_first_and_nothing_runs_or_goes_live_before()
    {
        var host = NewHost();
        var w = host.World;
        var random = w.Random.State;
        int volumes = w.Physics.VolumeCount, builds = singingBuilds;

        w.KeepReady(SingingCrate, 3);
        Assert.Equal(3, w.RecycledCount(SingingCrate));
        Assert.Equal(builds + 3, singingBuilds);
        w.KeepReady(SingingCrate, 2); // already holds enough
        Assert.Equal(builds + 3, singingBuilds);
        Assert.Equal(random, w.Random.State);
        Assert.Equal(volumes, w.Physics.VolumeCount);
        Assert.Empty(host.Sounds.Plays);
        Assert.Null(w.Find("SingingCrate(Clone)"));

        // Handed out at once, in play, with no build: shown, placed, live, its hooks run once.
        var copy = w.Create(SingingCrate, new Vector3(4, 0, 2), Quaternion.Identity);
        Assert.Equal(builds + 3, singingBuilds);
        Assert.Equal(2, w.RecycledCount(SingingCrate));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(4, 0, 2), copy.Placement.Position);
        Assert.Same(copy, w.Find("SingingCrate(Clone)"));
        Assert.Equal(volumes + 1, w.Physics.VolumeCount);
        Assert.Equal(1, host.Sounds.Count("creak"));
        var crate = copy.Require<Crate>();
        Assert.Equal(1, crate.CreatedRuns);
        Assert.Equal(7, crate.BuiltSeenInCreated);
        host.RunSeconds(0.35f);
        Assert.Equal(1, crate.FirstFrames);
        Assert.True(crate.Resumes >= 3);
        Assert.NotNull(crate.Lid!.Child("Nail"));
        Assert.False(copy.Child("Spare")!.ActiveSelf);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Four copies are asked for and none is kept, with a single warning and not one per copy. The
    /// random state must match too, or the load would shift the numbers the world draws afterwards.
    /// </summary>
    [Fact]
    public void A_template_whose_builder_draws_is_not_kept_ready_and_the_draws_are_given_back()
    {
        var host = NewHost();
        var w = host.World;
        var drawing = new Template("Dice", root => root.Tag = w.Random.Range(0, 6).ToString()) { Recycled = true };
        var random = w.Random.State;
        w.KeepReady(drawing, 4);
        Assert.Equal(0, w.RecycledCount(drawing));
        Assert.Equal(random, w.Random.State);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Dice"));
    }

    /// <summary>
    /// State that can empty itself may stay with its component through recycling, where a plain
    /// dictionary filled at build, as in Hoarder, rules the copy out.
    /// </summary>
    sealed class Bag : IKeptState
    {
        public readonly List<int> Items = new();
        public bool IsEmpty => Items.Count == 0;
        public void Clear() => Items.Clear();
    }

    sealed class Satchel : Behaviour
    {
        public Bag? Loot;
        // What its first use would make, made for a copy kept ready.
        protected internal override void KeepRoom() { Loot = new Bag(); Loot.Items.Add(1); }
    }

    /// <summary>
    /// After the removal the pool holds the untouched copy and this one, handed out in that order.
    /// The fourth Create finds nothing left and builds in play, where KeepRoom does not run and
    /// Loot stays null.
    /// </summary>
    [Fact]
    public void A_copy_kept_ready_makes_its_first_use_state_at_load_and_keeps_it_emptied()
    {
        var template = new Template("Satchel", r => r.AddComponent<Satchel>()) { Recycled = true };
        var host = NewHost();
        var w = host.World;
        w.KeepReady([(template, 2)]);
        var satchel = w.Create(template).Require<Satchel>();
        var made = satchel.Loot;
        Assert.NotNull(made);
        // KeepRoom left one item in the bag, so an empty one shows that it was cleared before the
        // copy was handed out.
        Assert.Empty(made.Items);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != LogLevel.Info);

        // Handed out again: the same state, emptied, and not made again. A copy built in play makes none ahead.
        made.Items.Add(5);
        RemoveAndWait(host, satchel.Object);
        w.Create(template); // the other ready copy
        var again = w.Create(template).Require<Satchel>();
        Assert.Same(satchel, again);
        Assert.Same(made, again.Loot);
        Assert.Empty(made.Items);
        Assert.Null(w.Create(template).Require<Satchel>().Loot);
    }

    [Theory]
    [InlineData(false, true)]  // made with the component, empty: kept with the copy
    [InlineData(true, false)]  // filled by the builder: emptying it would not give the copy back as built
    public void Kept_state_made_with_the_component_is_recycled_with_it_unless_the_builder_filled_it(bool filled, bool recycled)
    {
        var template = new Template("Satchel", r =>
        {
            var bag = new Bag();
            if (filled) bag.Items.Add(1);
            r.AddComponent<Satchel>().Loot = bag;
        }) { Recycled = true };
        var host = NewHost();
        var w = host.World;
        var first = w.Create(template);
        var loot = first.Require<Satchel>().Loot!;
        // Added in both cases, so reuse turns on what the builder put in the bag and not on what
        // play added.
        loot.Items.Add(3);
        RemoveAndWait(host, first);

        var next = w.Create(template);
        Assert.Equal(recycled, ReferenceEquals(first, next));
        if (recycled) { Assert.Same(loot, next.Require<Satchel>().Loot); Assert.Empty(loot.Items); }
    }

    /// <summary>
    /// Loot is null as built, so a strict restore would drop the bag. Because Bag can empty itself,
    /// the one made in play stays with the copy, and the next life starts with it already there.
    /// </summary>
    [Fact]
    public void State_made_in_play_that_empties_itself_comes_back_with_its_copy_emptied_not_made_again()
    {
        var template = new Template("Satchel", r => r.AddComponent<Satchel>()) { Recycled = true };
        var host = NewHost();
        var w = host.World;
        var first = w.Create(template);
        var satchel = first.Require<Satchel>();
        var loot = satchel.Loot = new Bag();
        loot.Items.Add(3);
        RemoveAndWait(host, first);

        Assert.Same(first, w.Create(template));
        Assert.Same(loot, satchel.Loot);
        Assert.Empty(loot.Items);
    }
}
