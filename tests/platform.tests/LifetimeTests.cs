/*
 * Pins when the platform runs each hook of a component as objects are built, shown, hidden,
 * removed and carried through scene loads. A test fills a headless world through Hosts.With, a
 * SceneCatalog or BuildObjects, steps frames by hand and then compares what its probes wrote to a
 * shared Journal. Probe lines read "object.Hook", so a whole order can be checked as one list.
 * Small Behaviour classes nested beside their tests act from inside a hook, where the test method
 * cannot reach. RunFrame throws when an error was logged, so a test that provokes one sets
 * ErrorsExpected first.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>Creation, showing, removal and scene loads: when each hook runs.</summary>
public class LifetimeTests
{
    [Fact]
    public void Remove_after_seconds_keeps_the_object_findable_until_the_end_of_the_frame_it_falls_due()
    {
        var journal = new Journal();
        var host = Hosts.With(w => w.CreateObject("coin").AddProbe(journal));
        var coin = host.Find("coin");
        host.World.Remove(coin, 1.5f);          // 90 frames at 60 a second

        // After 89 frames 89 / 60 = 1.48 seconds have passed, short of 1.5, so nothing may have
        // changed yet; the 90th frame reaches the time.
        host.RunFrames(89);
        Assert.Same(coin, host.World.Find("coin"));
        Assert.False(coin.IsRemoved);

        host.RunFrame();
        Assert.Null(host.World.Find("coin"));
        Assert.True(coin.IsRemoved);
        Assert.Equal(1, journal.Count("coin.Removed"));
        // The coin still gets its EveryFrame in the frame that removes it, hence 90 calls and not
        // 89.
        Assert.Equal(90, journal.Count("coin.EveryFrame"));
        Assert.DoesNotContain(coin, host.World.Objects);
    }

    /// <summary>
    /// Asks for a removal in EveryFrame and looks at the victim in AfterFrame of the same frame,
    /// when the removal has been asked for but not yet carried out. AfterFrame sets Victim back to
    /// null, so both hooks do nothing in later frames.
    /// </summary>
    sealed class RemovesOther : Behaviour
    {
        public SceneObject? Victim;
        public bool StillFound, StillRemoved;
        protected internal override void EveryFrame()
        {
            if (Victim == null) return;
            Remove(Victim);
            Remove(Victim); // twice is harmless
        }
        protected internal override void AfterFrame()
        {
            if (Victim == null) return;
            // The name lookup must still give the victim here, although IsRemoved already says
            // true. A removal with a delay differs: it leaves IsRemoved false until it falls due.
            StillFound = World.Find(Victim.Name) == Victim;
            StillRemoved = Victim.IsRemoved;
            Victim = null;
        }
    }

    [Fact]
    public void Remove_takes_effect_at_the_end_of_the_frame_with_children_first()
    {
        var journal = new Journal();
        RemovesOther? remover = null;
        var host = Hosts.With(w =>
        {
            var crate = w.CreateObject("crate");
            crate.AddProbe(journal);
            // The lid hangs under the crate, and only the crate is handed to Remove; the lid has
            // to go because its parent does.
            w.CreateObject("lid", crate.Placement).AddProbe(journal);
            remover = w.CreateObject("remover").AddComponent<RemovesOther>();
            remover.Victim = crate;
        });

        host.RunFrame();
        Assert.True(remover!.StillFound);
        Assert.True(remover.StillRemoved);
        Assert.Null(host.World.Find("crate"));
        Assert.Null(host.World.Find("lid"));
        Assert.Equal(["lid.Removed", "crate.Removed"], journal.Lines.FindAll(l => l.EndsWith("Removed")));
        // Two Remove calls in one frame must still end in a single Removed.
        Assert.Equal(1, journal.Count("crate.Removed"));
    }

    /// <summary>
    /// Claims the one-instance place in Created and writes the answer with every hook, so the
    /// journal tells the copy that stays from the copy that was refused.
    /// </summary>
    sealed class Single : Behaviour
    {
        /// <summary>
        /// The scene builder swaps this for the test's journal just after AddComponent. That is in
        /// time for the first line, because Created waits until the builder is done.
        /// </summary>
        public Journal Journal = new();
        public bool Stays;
        protected internal override void Created()
        {
            Stays = OneInstance.Claim(this);
            Journal.Add($"Created stays={Stays}");
        }
        protected internal override void BeforeFirstFrame() => Journal.Add($"BeforeFirstFrame stays={Stays}");
        protected internal override void Removed() => Journal.Add($"Removed stays={Stays}");
    }

    [Fact]
    public void A_scene_load_keeps_marked_objects_and_a_second_one_instance_copy_goes_at_the_end_of_its_first_frame()
    {
        var journal = new Journal();
        var singles = new Journal();
        var scenes = new SceneCatalog()
            .Add("menu", 0, w =>
            {
                w.CreateObject("AdManager").AddComponent<Single>().Journal = singles;
                var kept = w.CreateObject("kept");
                kept.AddProbe(journal);
                w.CreateObject("keptChild", kept.Placement).AddProbe(journal);
                // Only the parent is marked; keptChild has to survive through it.
                w.KeepAcrossLoads(kept);
                w.CreateObject("dropped").AddProbe(journal);
            })
            .Add("run", 1, w => w.CreateObject("road").AddProbe(journal));
        var host = new HeadlessHost(scenes: scenes);
        host.Load("menu");
        host.RunFrame();
        var firstAds = host.Find("AdManager");

        host.World.LoadScene("run");
        // Cleared after LoadScene, so the journal holds just what the frame that carries out the
        // load writes.
        journal.Clear();
        host.RunFrame();
        Assert.Equal("run", host.World.SceneName);
        Assert.Contains("dropped.EveryFrame", journal.Lines);          // the load waited for the end of the frame
        Assert.Contains("dropped.Removed", journal.Lines);
        Assert.DoesNotContain("kept.Removed", journal.Lines);
        // The last line of all: the old scene is taken down before the new one is built, and the
        // road's BeforeFirstFrame waits for the next frame.
        Assert.Equal("road.Created", journal.Lines[^1]);
        Assert.NotNull(host.World.Find("kept"));
        Assert.NotNull(host.World.Find("keptChild"));
        Assert.Null(host.World.Find("dropped"));
        // The builder never marks AdManager with KeepAcrossLoads; winning the claim is what
        // carries it over.
        Assert.Same(firstAds, host.Find("AdManager"));

        host.World.LoadScene(0);                                        // back to the menu by build index
        host.RunFrame();
        Assert.Equal("menu", host.World.SceneName);
        // The menu builder ran again and made a second AdManager. Its claim was refused, but it
        // stays in the world until the end of its first frame, so there are two for now.
        Assert.Equal(2, host.World.Objects.Count(o => o.Name == "AdManager"));
        Assert.Same(firstAds, host.Find("AdManager"));                  // the first one wins the name too

        host.RunFrame();                                                // the copy's first frame
        Assert.Single(host.World.Objects, o => o.Name == "AdManager");
        Assert.Same(firstAds, OneInstance.Get<Single>(host.World)!.Object);
        // The first instance writes two lines and no Removed, the copy writes three. The copy's
        // BeforeFirstFrame runs although its claim failed, so a component that claims has to look
        // at the answer before it does work there.
        Assert.Equal(
        [
            "Created stays=True", "BeforeFirstFrame stays=True",
            "Created stays=False", "BeforeFirstFrame stays=False", "Removed stays=False",
        ], singles.Lines);
        // "kept" survived two loads, and the menu built a fresh "kept" next to it.
        Assert.Equal(2, host.World.Objects.Count(o => o.Name == "kept"));
    }

    /// <summary>
    /// Makes a new object while the old scene is being cleared, which a single pass over the
    /// objects present at the start would miss.
    /// </summary>
    sealed class LeavesDebris : Behaviour
    {
        protected internal override void Removed() => World.CreateObject("debris");
    }

    [Fact]
    public void A_scene_load_also_clears_what_Removed_hooks_leave_behind_and_survives_a_broken_builder()
    {
        var scenes = new SceneCatalog()
            .Add("m1", 1, w => w.CreateObject("wagon").AddComponent<LeavesDebris>())
            .Add("MainMenu", 0, w =>
            {
                w.CreateObject("Canvas");
                throw new InvalidOperationException("no such template");
            });
        var host = new HeadlessHost(scenes: scenes).Load("m1");
        // The builder's exception is caught and logged as an error; without this switch RunFrame
        // would throw because of it.
        host.ErrorsExpected = true;
        host.World.LoadScene("MainMenu");
        host.RunFrame();
        Assert.Null(host.World.Find("debris"));
        // Canvas was made before the throw and stays, and the scene name has moved on: a builder
        // that fails leaves its half-built scene, and the old one does not come back.
        Assert.NotNull(host.World.Find("Canvas"));
        Assert.Equal("MainMenu", host.World.SceneName);
        Assert.True(host.Log.Contains("Scene 'MainMenu' failed to build: InvalidOperationException: no such template", LogLevel.Error));
        // Shows that the world can still be stepped after the failure; it passes by not throwing.
        host.RunFrame();
    }

    [Fact]
    public void Loading_a_scene_that_is_not_in_the_build_is_logged_and_the_world_stays()
    {
        var host = new HeadlessHost(scenes: new SceneCatalog().Add("menu", 0, w => w.CreateObject("m")));
        host.Load("menu");
        host.ErrorsExpected = true;
        host.World.LoadScene("m2");
        host.RunFrame();
        Assert.True(host.Log.Contains("Scene 'm2' is not in the build", LogLevel.Error));
        // The name and the object are both untouched, so an unknown scene is turned down before
        // anything of the present one is cleared.
        Assert.Equal("menu", host.World.SceneName);
        Assert.NotNull(host.World.Find("m"));
    }

    [Fact]
    public void A_hidden_object_is_not_found_and_starts_only_when_first_shown()
    {
        var journal = new Journal();
        SceneObject? panel = null, label = null;
        var host = Hosts.With(w =>
        {
            // Hidden before the probe and the child are added, so there is no moment at which
            // either could start.
            panel = w.CreateObject("PlayerDieContainer").Hidden();
            panel.AddProbe(journal);
            label = w.CreateObject("PriceText", panel.Placement);
            label.AddProbe(journal);
        });
        host.RunFrames(3);
        Assert.Empty(journal.Lines);
        Assert.Null(host.World.Find("PlayerDieContainer"));
        Assert.Null(host.World.Find("PriceText"));
        Assert.False(label!.ActiveInHierarchy);
        // The label was never hidden itself. ActiveSelf is the object's own switch and stays true,
        // while ActiveInHierarchy also needs its parents to be shown.
        Assert.True(label.ActiveSelf);

        panel!.SetActive(true);
        // Created runs at once, for the whole tree, and the child is already shown when the parent's runs.
        Assert.Equal(["PlayerDieContainer.Created", "PriceText.Created"], journal.Lines);
        Assert.Same(panel, host.World.Find("PlayerDieContainer"));
        host.RunFrame();
        // Hooks run in passes over the whole tree: each object's BeforeFirstFrame, then each
        // EveryFrame, then each AfterFrame, with the parent ahead of the child in every pass.
        Assert.Equal(
        [
            "PlayerDieContainer.Created", "PriceText.Created",
            "PlayerDieContainer.BeforeFirstFrame", "PriceText.BeforeFirstFrame",
            "PlayerDieContainer.EveryFrame", "PriceText.EveryFrame",
            "PlayerDieContainer.AfterFrame", "PriceText.AfterFrame",
        ], journal.Without("PhysicsStep"));

        panel.SetActive(false);
        // Cleared after the hiding, so the two frames that follow must write nothing at all.
        journal.Clear();
        host.RunFrames(2);
        Assert.Empty(journal.Lines);

        panel.SetActive(true);                                          // second showing: no second start
        host.RunFrame();
        Assert.Equal(["PlayerDieContainer.EveryFrame", "PriceText.EveryFrame", "PlayerDieContainer.AfterFrame", "PriceText.AfterFrame"],
            journal.Without("PhysicsStep"));
    }

    /// <summary>
    /// Looks for the child from the parent's Created. Find passes over hidden objects, so
    /// FoundChild turns true only if the whole tree was switched to shown before the first Created
    /// ran.
    /// </summary>
    sealed class SeesChild : Behaviour
    {
        public bool FoundChild;
        protected internal override void Created() => FoundChild = World.Find("Child") != null;
    }

    [Fact]
    public void Showing_a_parent_shows_its_tree_before_any_Created_runs()
    {
        SceneObject? parent = null;
        SeesChild? sees = null;
        var host = Hosts.With(w =>
        {
            parent = w.CreateObject("Parent").Hidden();
            sees = parent.AddComponent<SeesChild>();
            w.CreateObject("Child", parent.Placement);
        });
        parent!.SetActive(true);
        Assert.True(sees!.FoundChild);
    }

    sealed class Tidy : Behaviour
    {
        /// <summary>
        /// Counts entries into the hook. If the RemoveNow inside it started a second removal of the
        /// same object, the hook would be entered again and this would pass 1.
        /// </summary>
        public int Removals;
        protected internal override void Removed()
        {
            Removals++;
            World.RemoveNow(Object);                      // what a careless clean-up does
            Object.AddComponent<SoundSource>();           // and what a very careless one does
        }
    }

    [Fact]
    public void A_Removed_hook_that_removes_or_changes_its_own_object_runs_once()
    {
        Tidy? tidy = null;
        var host = Hosts.With(w => tidy = w.CreateObject("tidy").AddComponent<Tidy>());
        host.World.Remove(tidy!.Object);
        // ErrorsExpected is not set, so neither call in the hook may log an error here.
        host.RunFrame();
        Assert.Equal(1, tidy.Removals);
        Assert.Null(host.World.Find("tidy"));
    }

    [Fact]
    public void A_hidden_object_that_is_removed_before_it_was_ever_shown_gets_no_Removed()
    {
        var journal = new Journal();
        var host = Hosts.With(w => w.CreateObject("ghost").Hidden().AddProbe(journal));
        // Find does not give hidden objects, so the ghost is taken from the list, where it is the
        // only one.
        var ghost = host.World.Objects[0];
        host.World.Remove(ghost);
        host.RunFrame();
        // Removed is the counterpart of Created: where Created never ran, there is nothing to undo
        // and no call.
        Assert.Empty(journal.Lines);
        Assert.DoesNotContain(ghost, host.World.Objects);
    }

    [Fact]
    public void A_template_copy_is_named_Clone_and_its_Created_sees_the_fields_the_builder_set()
    {
        var journal = new Journal();
        var spark = new Template("Spark", root => root.AddProbe(journal).Value = 3);
        var coin = new Template("Coin", root =>
        {
            var probe = root.AddProbe(journal);
            var glow = root.World.CreateObject("Glow", root.Placement);
            glow.AddProbe(journal);
            root.World.Create(spark, Vector3.Zero, Quaternion.Identity, root.Placement); // a template inside a template
            probe.Value = 7;  // set after the children were made: Created must still see it
        });
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("Road");
        parent.At(new Vector3(0, 0, 100));

        // The position is given in world space. The road stands at z = 100, so (1, 2, 103) becomes
        // the local position (1, 2, 3) checked below.
        var copy = host.World.Create(coin, new Vector3(1, 2, 103), Angles.Yaw(90), parent.Placement);
        Assert.Equal("Coin(Clone)", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Placement.LocalPosition);
        // The spark was made by a Create of its own inside the coin's build, yet its Created
        // waited for the outer build to end. The calls then go parent first and children in the
        // order they were made, which is how the coin's probe comes to see 7.
        Assert.Equal(["Coin(Clone).Created", "Glow.Created", "Spark(Clone).Created"], journal.Lines);
        Assert.Equal(7, copy.GetComponent<Probe>()!.ValueSeenInCreated);
        Assert.Equal(3, copy.Child("Spark(Clone)")!.GetComponent<Probe>()!.ValueSeenInCreated);

        journal.Clear();
        host.RunFrame();
        Assert.Equal(
        [
            "Coin(Clone).BeforeFirstFrame", "Glow.BeforeFirstFrame", "Spark(Clone).BeforeFirstFrame",
            "Coin(Clone).EveryFrame", "Glow.EveryFrame", "Spark(Clone).EveryFrame",
            "Coin(Clone).AfterFrame", "Glow.AfterFrame", "Spark(Clone).AfterFrame",
        ], journal.Without("PhysicsStep"));
    }

    [Fact]
    public void A_copy_made_under_a_hidden_parent_waits_to_be_shown()
    {
        var journal = new Journal();
        var bird = new Template("Bird", root => root.AddProbe(journal));
        var host = new HeadlessHost();
        var cage = host.World.CreateObject("Cage").Hidden();
        // The bird is not hidden itself; the hidden cage alone holds back its Created, which
        // Create otherwise runs before it returns.
        host.World.Create(bird, Vector3.Zero, Quaternion.Identity, cage.Placement);
        host.RunFrame();
        Assert.Empty(journal.Lines);
        cage.SetActive(true);
        host.RunFrame();
        Assert.Equal(["Bird(Clone).Created", "Bird(Clone).BeforeFirstFrame", "Bird(Clone).EveryFrame", "Bird(Clone).AfterFrame"],
            journal.Without("PhysicsStep"));
    }

    [Theory]
    [InlineData("Created")]
    [InlineData("BeforeFirstFrame")]
    [InlineData("PhysicsStep")]
    [InlineData("EveryFrame")]
    [InlineData("AfterFrame")]
    [InlineData("Removed")]
    public void A_hook_that_throws_is_logged_with_object_and_hook_and_the_frame_goes_on(string hook)
    {
        var journal = new Journal();
        // At 0.02 seconds a frame the test counts on one PhysicsStep in each of its two frames, so
        // the per-frame hooks can share the expected count of 2.
        var host = new HeadlessHost { ErrorsExpected = true, FrameTime = 0.02f };
        // Made inside one build, so ThrowIn is set before Broken's Created runs; the "Created"
        // case depends on that.
        host.World.BuildObjects(() =>
        {
            host.World.CreateObject("Broken").AddProbe(journal).ThrowIn = hook;
            host.World.CreateObject("Fine").AddProbe(journal);
        });
        host.RunFrame();
        // Gives the "Removed" case a hook to fail in. The removal is carried out at the end of the
        // second frame, so Broken's per-frame hooks have run twice by then.
        host.World.Remove(host.Find("Broken"));
        host.RunFrame();

        bool everyStep = hook is "PhysicsStep" or "EveryFrame" or "AfterFrame";
        // A hook that runs in both frames fails twice, one that runs once in an object's life
        // fails once: "EveryFrame" gives 2 errors, "Removed" gives 1.
        Assert.Equal(everyStep ? 2 : 1, host.Log.ErrorCount);
        Assert.True(host.Log.Contains($"Broken.Probe.{hook} failed: InvalidOperationException: {hook} blew up", LogLevel.Error));
        foreach (var later in new[] { "Fine.BeforeFirstFrame", "Fine.PhysicsStep", "Fine.EveryFrame", "Fine.AfterFrame" })
            Assert.Equal(later == "Fine.BeforeFirstFrame" ? 1 : 2, journal.Count(later));
        // The failing hook does not stop the same object's other hooks.
        Assert.Equal(2, journal.Count("Broken.AfterFrame"));
    }

    [Fact]
    public void A_headless_frame_that_logs_an_unexpected_error_fails_the_test()
    {
        // ErrorsExpected stays unset, so the logged failure comes back as an exception from
        // RunFrame that carries the log text.
        var host = Hosts.With(w => w.CreateObject("Broken").AddProbe(new Journal()).ThrowIn = "EveryFrame");
        var e = Assert.Throws<InvalidOperationException>(host.RunFrame);
        Assert.Contains("Broken.Probe.EveryFrame failed", e.Message);
    }

    [Fact]
    public void Finding_by_name_and_tag_follows_renames_and_prefers_the_oldest_shown()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var a = w.CreateObject("Coin").Tagged("Coin");
        var b = w.CreateObject("Coin").Tagged("Coin");
        Assert.Same(a, w.Find("Coin"));
        // The older object is hidden, so both lookups pass on to the younger one.
        a.SetActive(false);
        Assert.Same(b, w.Find("Coin"));
        Assert.Same(b, w.FindWithTag("Coin"));
        // A new name or tag counts for the very next lookup, with no frame in between.
        b.Name = "Spent";
        Assert.Null(w.Find("Coin"));
        Assert.Same(b, w.Find("Spent"));
        b.Tag = "GreenGem";
        Assert.Null(w.FindWithTag("Coin"));
        var all = new List<SceneObject>();
        a.SetActive(true);
        // Fills the caller's list. The first coin is shown again and the second now has another
        // tag, which leaves one.
        w.FindAllWithTag("Coin", all);
        Assert.Equal([a], all);
    }

    [Fact]
    public void Components_taken_off_a_copy_in_its_build_never_run_nor_touch_and_its_looks_stay()
    {
        var journal = new Journal();
        var template = new Template("Prop", root =>
        {
            root.AddProbe(journal);
            root.Add(new SphereVolume { Radius = 1, IsTrigger = true });
            root.Add(new Shape(ShapeKind.Box, Rgba.White, Vector3.One));
            root.World.CreateObject("Part", root.Placement).AddProbe(journal);
        });
        var host = Hosts.With(w =>
        {
            var prop = w.Create(template);
            // Runs while the build is still open, so no Created has been called yet. It reaches
            // down the tree as well: the probe on Part goes along with the root's.
            w.TakeOff(prop, c => c is not Shape);
        });
        // Neither object is given a position, so both stand in the same place; a volume left on
        // the prop would overlap this one and write VolumeEntered.
        var toucher = host.World.CreateObject("toucher");
        toucher.AddProbe(journal);
        toucher.Add(new SphereVolume { Radius = 1, IsTrigger = true });
        host.RunFrames(5);
        var left = host.Find("Prop(Clone)");
        Assert.Equal([typeof(Shape)], left.Components.Select(c => c.GetType()));
        Assert.Equal(0, journal.Count("Prop(Clone).Created") + journal.Count("Part.Created") + journal.Count("Prop(Clone).EveryFrame"));
        Assert.Equal(0, journal.Count("toucher.VolumeEntered"));
        // Once the build is over TakeOff refuses, since the toucher's hooks have already run.
        Assert.Throws<InvalidOperationException>(() => host.World.TakeOff(toucher, c => c is Behaviour));
    }
}
