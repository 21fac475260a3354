/*
 * Exercises the physics world through a headless host: volume overlap reports, solid contacts,
 * swept fast movement, ray and sphere queries, body motion and the character mover. PhysicsRig
 * builds objects whose hooks write into one shared log; a test places shapes, runs frames or calls
 * Move itself, then compares the text lines with what the geometry predicts. Reports come out only
 * while frames run, so a test must step before it reads the log, and Take empties it so that the
 * next check sees only newer lines. Expected frames and distances are worked out by hand from
 * sizes and speeds, so changing either means recomputing them.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>Writes the volume hooks its object gets as "self entered other", "self left other", "self hit other".</summary>
public sealed class VolumeLog : Behaviour
{
    /// <summary>
    /// PhysicsRig.Make swaps this for the rig's shared list. A log added directly to an object
    /// keeps this list to itself, which lets a test listen to one object alone.
    /// </summary>
    public List<string> Lines = new();
    /// <summary>
    /// Stays with this object even when Lines is shared, so a contact can be examined from one
    /// known side.
    /// </summary>
    public List<Contact> Contacts = new();
    protected internal override void VolumeEntered(Volume other) => Lines.Add($"{Name} entered {other.Name}");
    protected internal override void VolumeLeft(Volume other) => Lines.Add($"{Name} left {other.Name}");
    protected internal override void Collided(Contact c) { Contacts.Add(c); Lines.Add($"{Name} hit {c.Other.Name}"); }
}

/// <summary>Moves its object by a fixed velocity every frame, as bullets and the runner do.</summary>
public sealed class Drift : Behaviour
{
    public Vector3 Velocity;
    /// <summary>
    /// Scaled by the frame time, so Velocity is in metres a second: 10 m/s at 0.02 s a frame moves
    /// 0.2 m.
    /// </summary>
    protected internal override void EveryFrame() => Placement.Position += Velocity * Time.FrameTime;
}

/// <summary>A headless world with one physics step per frame and a shared log of volume hooks.</summary>
public sealed class PhysicsRig
{
    /// <summary>
    /// At this frame time 50 frames make one second. A test that wants frames and steps out of
    /// phase overrides it before running any.
    /// </summary>
    public readonly HeadlessHost Host = new() { FrameTime = 0.02f };
    public readonly List<string> Log = new();
    public World World => Host.World;

    /// <summary>
    /// The position is a world one, set after parenting, so a child lands at the given point
    /// wherever its parent is. The volume is attached last, already placed and flagged as trigger
    /// or solid, so it joins in its final state.
    /// </summary>
    public SceneObject Make(string name, Vector3 at, Volume v, bool trigger = false, Placement? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.Placement.Position = at;
        v.IsTrigger = trigger;
        o.Add(v);
        // Replacing the list gives one log for both sides of a pair, so a missing or doubled
        // report on either side shows up in a single comparison.
        o.AddComponent<VolumeLog>().Lines = Log;
        return o;
    }

    public static BoxVolume Box(float x, float y, float z) => new() { Size = new Vector3(x, y, z) };
    public static BoxVolume Box(float s = 1f) => Box(s, s, s);
    public static SphereVolume Ball(float r = 0.5f) => new() { Radius = r };
    /// <summary>
    /// The axis is 0 for x, 1 for y and 2 for z. The height includes the round caps: radius 0.3 and
    /// height 2 reach 1 m from the centre, with a straight core of 0.7 m to each side.
    /// </summary>
    public static CapsuleVolume Capsule(float r, float h, int axis = 1) => new() { Radius = r, Height = h, Direction = axis };

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>The lines so far, sorted (which of the two objects hears of a pair first is not promised), then cleared.</summary>
    public string[] Take() { var a = Log.ToArray(); Log.Clear(); Array.Sort(a, StringComparer.Ordinal); return a; }
}

/// <summary>
/// Covers which pairs are found, which hooks hear of them and how often, and what the ray and
/// sphere queries return. The tests run on positions set by code; solid volumes are not pushed
/// apart here.
/// </summary>
public class PhysicsOverlapTests
{
    /// <summary>The shapes of the table below, made on an object at the origin of their own.</summary>
    static SceneObject Shape(PhysicsRig rig, string kind, string name, Vector3 at, bool trigger)
    {
        // Each kind is centred on the given point, so the offset in a table row is the distance
        // between the two centres.
        switch (kind)
        {
            case "ball": return rig.Make(name, at, PhysicsRig.Ball(0.5f), trigger);
            case "cube": return rig.Make(name, at, PhysicsRig.Box(1f), trigger);
            case "diamond": // a unit cube turned 45° about y: its corners reach 0.707 along x and z
                var d = rig.Make(name, at, PhysicsRig.Box(1f), trigger);
                d.Placement.Rotation = Angles.Yaw(45);
                return d;
            case "post": return rig.Make(name, at, PhysicsRig.Capsule(0.3f, 2f, 1), trigger);
            case "log": return rig.Make(name, at, PhysicsRig.Capsule(0.3f, 2f, 0), trigger);
            case "rail": return rig.Make(name, at, PhysicsRig.Capsule(0.3f, 2f, 2), trigger);
            case "bigball": // radius 0.5 under a parent scaled by 2
                // The parent is scaled and placed before the child is made. The child's world
                // radius becomes 0.5 x 2 = 1, so it should meet a plain ball at 1 + 0.5 = 1.5 m,
                // which the 1.49 and 1.51 rows straddle.
                var parent = rig.World.CreateObject(name + "Parent");
                parent.Placement.LocalScale = new Vector3(2f);
                parent.Placement.Position = at;
                return rig.Make(name, at, PhysicsRig.Ball(0.5f), trigger, parent.Placement);
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Rows come mostly in pairs just inside and just outside the touching distance. Ball against
    /// diamond touches at 0.5 + 0.707 = 1.207, hence 1.2 and 1.25. For two posts 1.5 m apart in
    /// height the cores are 0.1 m apart vertically, giving a distance of 0.598 against radii
    /// summing to 0.6; at 2.2 m the vertical gap alone is 0.8. Diamonds at (0.65, 0.65) have
    /// centres 0.919 apart along a face normal, less than the 1 m their halves span.
    /// </summary>
    [Theory]
    [InlineData("ball", "ball", 0.99f, 0f, 0f, true)]
    [InlineData("ball", "ball", 1.01f, 0f, 0f, false)]
    [InlineData("ball", "cube", 0.9f, 0.9f, 0f, false)]   // bounds overlap, the cube's corner is 0.566 away
    [InlineData("ball", "cube", 0.8f, 0.8f, 0f, true)]
    [InlineData("ball", "diamond", 1.2f, 0f, 0f, true)]
    [InlineData("ball", "diamond", 1.25f, 0f, 0f, false)]
    [InlineData("post", "cube", 0f, -1.45f, 0f, true)]
    [InlineData("post", "cube", 0f, -1.55f, 0f, false)]
    [InlineData("log", "cube", 0f, -0.75f, 0f, true)]
    [InlineData("log", "cube", 0f, -0.85f, 0f, false)]
    [InlineData("log", "diamond", 1.6f, 0f, 0f, true)]
    [InlineData("log", "diamond", 1.9f, 0f, 0f, false)]
    [InlineData("log", "rail", 0f, 0.59f, 0f, true)]
    [InlineData("log", "rail", 0f, 0.61f, 0f, false)]
    [InlineData("post", "post", 0.59f, 1.5f, 0f, true)]   // end caps
    [InlineData("post", "post", 0.59f, 2.2f, 0f, false)]
    [InlineData("cube", "diamond", 1.2f, 0f, 0f, true)]
    [InlineData("cube", "diamond", 1.25f, 0f, 0f, false)]
    [InlineData("diamond", "diamond", 1f, 0f, 1f, false)]  // bounds overlap; the faces are 1.414 apart
    [InlineData("diamond", "diamond", 0.65f, 0f, 0.65f, true)]
    [InlineData("bigball", "ball", 1.49f, 0f, 0f, true)]
    [InlineData("bigball", "ball", 1.51f, 0f, 0f, false)]
    public void Shape_pairs_overlap_exactly(string a, string b, float x, float y, float z, bool overlap)
    {
        var rig = new PhysicsRig();
        Shape(rig, a, "A", Vector3.Zero, trigger: false);
        // One trigger is enough for a pair to be reported; neither side has a body or a mover.
        Shape(rig, b, "B", new Vector3(x, y, z), trigger: true);
        // Two steps rather than one, so an overlap that lasts must still be reported just once to
        // each side.
        rig.Frames(2);
        Assert.Equal(overlap ? ["A entered B", "B entered A"] : Array.Empty<string>(), rig.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entry_and_exit_reach_both_volumes_own_objects_once_each(bool triggerMoves)
    {
        var rig = new PhysicsRig();
        var road = rig.World.CreateObject("Road");
        // This log keeps its own list, so anything the parent heard would be seen apart from the
        // rig's lines.
        var roadLog = road.AddComponent<VolumeLog>();
        var zone = rig.Make("Zone", new Vector3(0, 0, 10.1f), PhysicsRig.Box(4, 2, 2), trigger: true, parent: road.Placement);
        var runner = rig.Make("Runner", Vector3.Zero, PhysicsRig.Capsule(0.4f, 1.8f));
        // Either the runner runs through the zone or the zone sweeps over a standing runner, at 10 m/s.
        var moving = triggerMoves ? zone : runner;
        var v = new Vector3(0, 0, triggerMoves ? -10f : 10f);
        // At 0.2 m a frame, 8.7 m takes 44 moves and 11.5 m takes 58. The zone starts at z = 9.1
        // and ends at 11.1, and the capsule's 0.4 m radius gives 9.1 - 0.4 and 11.1 + 0.4. The
        // frame counts below stop two frames before each event and then run up to it.
        moving.AddComponent<Drift>().Velocity = v;

        // Frame k's step sees the move of k − 1 frames: they meet after 8.7 m (frame 45) and part after 11.5 m (frame 59).
        rig.Frames(43);
        Assert.Empty(rig.Take());
        rig.Frames(2);
        Assert.Equal(["Runner entered Zone", "Zone entered Runner"], rig.Take());
        rig.Frames(12);
        Assert.Empty(rig.Take());
        rig.Frames(2);
        Assert.Equal(["Runner left Zone", "Zone left Runner"], rig.Take());
        rig.Frames(20);
        Assert.Empty(rig.Take());
        Assert.Empty(roadLog.Lines); // the parent of a volume hears nothing
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("remove now")]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("disable volume")]
    public void A_volume_that_goes_while_inside_reports_no_exit_and_enters_afresh_when_back(string how)
    {
        var rig = new PhysicsRig();
        // The coin hangs under a holder so that it can also be hidden through its parent, without
        // touching the coin itself.
        var holder = rig.World.CreateObject("Holder");
        var coin = rig.Make("Coin", Vector3.Zero, PhysicsRig.Ball(0.3f), trigger: true, parent: holder.Placement);
        rig.Make("Fence", Vector3.Zero, PhysicsRig.Box(2f), trigger: true);
        rig.Frames(2);
        Assert.Equal(["Coin entered Fence", "Fence entered Coin"], rig.Take());

        // Fetched while the coin is still present, since the disabling case needs the volume
        // itself and not its object.
        var volume = coin.Require<SphereVolume>();
        switch (how)
        {
            case "remove": rig.World.Remove(coin); break;
            case "remove now": rig.World.RemoveNow(coin); break;
            case "hide": coin.SetActive(false); break;
            case "hide parent": holder.SetActive(false); break;
            case "disable volume": volume.Enabled = false; break;
        }
        rig.Frames(5);
        Assert.Empty(rig.Take());
        // A removed object cannot be brought back, so those two cases end with the silence checked
        // above.
        if (how.StartsWith("remove")) return;

        switch (how)
        {
            case "hide": coin.SetActive(true); break;
            case "hide parent": holder.SetActive(true); break;
            case "disable volume": volume.Enabled = true; break;
        }
        // The old pair must have been forgotten while the coin was away. If it were kept, the
        // return would look like a continuing overlap and no entry would come.
        rig.Frames(2);
        Assert.Equal(["Coin entered Fence", "Fence entered Coin"], rig.Take());
    }

    /// <summary>Removes whatever enters it, deferred or at once, as pickups do.</summary>
    sealed class Eater : Behaviour
    {
        public bool Now;
        protected internal override void VolumeEntered(Volume other)
        {
            // Called in the middle of reporting, so the physics must cope with volumes vanishing
            // while it still has entries to hand out.
            if (Now) RemoveNow(other.Object); else Remove(other.Object);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_that_removes_the_other_volume_stops_only_the_reports_that_would_reach_it(bool now)
    {
        var rig = new PhysicsRig();
        var a = rig.Make("A", Vector3.Zero, PhysicsRig.Ball(), trigger: true);
        a.AddComponent<Eater>().Now = now;
        rig.Make("B", new Vector3(0.5f, 0, 0), PhysicsRig.Ball(), trigger: true);
        // B and C are exactly 1 m apart, the sum of their radii, and the deferred case expects
        // them to pair: touching counts as overlapping.
        rig.Make("C", new Vector3(-0.5f, 0, 0), PhysicsRig.Ball(), trigger: true);
        // Leaves room for deferred removals to be carried out before the world is searched below.
        rig.Frames(3);
        // Deferred, both sides of every pair hear of it; at once, a removed object hears nothing more.
        string[] expected = now
            ? ["A entered B", "A entered C"]
            : ["A entered B", "A entered C", "B entered A", "B entered C", "C entered A", "C entered B"];
        // The immediate case also fixes an order: A must hear of B and C before either of them
        // hears of anything, or their own lines would be in the log.
        Assert.Equal(expected, rig.Take());
        Assert.Null(rig.World.Find("B"));
        Assert.Null(rig.World.Find("C"));
        // Only A's volume remains, and the pairs that named B or C must be gone with them, or the
        // physics would hold on to removed volumes.
        Assert.Equal(1, rig.World.Physics.VolumeCount);
        Assert.Equal(0, rig.World.Physics.PairCount);
    }

    [Fact]
    public void Volumes_on_one_object_never_pair_and_hidden_ones_are_not_seen()
    {
        var rig = new PhysicsRig();
        var magnet = rig.Make("Runner", Vector3.Zero, PhysicsRig.Ball(1f), trigger: true);
        // A solid box inside the object's own trigger ball: this would be reported if the two
        // belonged to different objects.
        magnet.Add(PhysicsRig.Box(1f));
        // Hidden before the first step, so it has never been part of an overlap and must not start
        // one.
        rig.Make("Ghost", Vector3.Zero, PhysicsRig.Box(1f), trigger: true).SetActive(false);
        rig.Frames(3);
        Assert.Empty(rig.Take());
    }

    [Theory]
    [InlineData("body", true)]
    [InlineData("kinematic body", true)]
    [InlineData("mover", true)]
    [InlineData("no body", false)]
    [InlineData("body not detecting", false)]
    public void Solid_pairs_report_a_contact_when_one_side_has_a_body_or_mover(string side, bool contact)
    {
        // The rock's lowest point starts 0.5 m above the ground's top at y = 0. At 2 m/s it gets
        // there after 13 moves of 0.04 m.
        var rig = new PhysicsRig();
        rig.Make("Ground", new Vector3(0, -0.5f, 0), PhysicsRig.Box(20, 1, 20));
        var rock = rig.Make("Rock", new Vector3(0, 1f, 0), PhysicsRig.Ball(0.5f));
        switch (side)
        {
            case "body": rock.AddComponent<Body>(); break; // falls under gravity
            case "kinematic body": rock.AddComponent<Body>().IsKinematic = true; rock.AddComponent<Drift>().Velocity = new(0, -2f, 0); break;
            case "mover": rock.AddComponent<CharacterMover>(); rock.AddComponent<Drift>().Velocity = new(0, -2f, 0); break;
            case "no body": rock.AddComponent<Drift>().Velocity = new(0, -2f, 0); break;
            case "body not detecting": rock.AddComponent<Body>().DetectCollisions = false; break;
        }
        rig.Frames(100); // two seconds: it reaches the ground and, having no response, sinks through
        // Exactly one line a side: a solid pair reports its first touch, neither repeating while
        // the rock sinks nor adding a line when it comes out below.
        Assert.Equal(contact ? ["Ground hit Rock", "Rock hit Ground"] : Array.Empty<string>(), rig.Take());
        if (!contact) return;
        // The contact is seen from the listener's side: Self is the rock's own volume and the
        // normal points from the ground towards the rock, so up. The point lies on the ground's
        // top, within 1 cm.
        var seen = rock.Require<VolumeLog>().Contacts[0];
        Assert.Same(rock.Require<SphereVolume>(), seen.Self);
        Assert.Equal("Ground", seen.OtherObject.Name);
        Assert.True(seen.Normal.Y > 0.99f, $"normal {seen.Normal}");
        Assert.InRange(seen.Point.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// Speed in m/s, then how many times the wall should report an entry and an exit. At 80 m/s a
    /// 0.02 s step covers 1.6 m, far more than the 5 cm wall, so checking only where the mover
    /// stands after each step would miss it.
    /// </summary>
    public static TheoryData<string, float, int> FastMovers => new()
    {
        { "bullet ball", 80f, 1 },
        { "bullet box", 80f, 1 },
        { "bullet box", 40f, 1 },
        { "runner", 26f, 1 },
        { "tumbling log", 60f, 1 },
        { "jump", 1500f, 0 }, // 30 m in a step is a placement jump, not a flight
    };

    [Theory]
    [MemberData(nameof(FastMovers))]
    public void Fast_movers_do_not_pass_through_a_thin_wall_between_steps(string what, float speed, int crossings)
    {
        var rig = new PhysicsRig();
        rig.Host.FrameTime = 1f / 60f; // frames and steps out of phase, as on a real machine
        var wall = rig.Make("Wall", new Vector3(0, 1, 20), PhysicsRig.Box(6, 3, 0.05f), trigger: true);
        wall.Placement.Rotation = Angles.Yaw(20); // not lined up with the flight
        SceneObject mover = what switch
        {
            "bullet ball" => rig.Make("Shot", new Vector3(0, 1, 0), PhysicsRig.Ball(0.05f)),
            "bullet box" => rig.Make("Shot", new Vector3(0, 1, 0), PhysicsRig.Box(0.1f)),
            "tumbling log" => rig.Make("Shot", new Vector3(0, 1, 0), PhysicsRig.Capsule(0.1f, 1f, 0)),
            "runner" => rig.Make("Shot", new Vector3(0, 0, 0), PhysicsRig.Capsule(0.4f, 1.8f)),
            _ => rig.Make("Shot", new Vector3(0, 1, 0), PhysicsRig.Ball(0.05f)),
        };
        // The runner's origin is at its feet, so its capsule is raised by half its height to span
        // y = 0 to 1.8.
        if (what == "runner") { mover.AddComponent<CharacterMover>(); mover.Require<CapsuleVolume>().Center = new Vector3(0, 0.9f, 0); }
        if (what == "tumbling log") mover.AddComponent<Spin>();
        rig.Frames(3); // at rest for a step or two, so the flight is a move and not a placement
        mover.AddComponent<Drift>().Velocity = new Vector3(0, 0, speed);

        // 120 frames are two seconds, enough for even the 26 m/s runner to cover 52 m and leave
        // the wall at 20 m behind. The jump moves 25 m a frame, so three frames take it past.
        rig.Frames(what == "jump" ? 3 : 120);
        // Only the wall's side is counted. An exact count catches a crossing reported twice as
        // well as one missed.
        int entries = rig.Log.FindAll(l => l == "Wall entered Shot").Count;
        int exits = rig.Log.FindAll(l => l == "Wall left Shot").Count;
        Assert.Equal(crossings, entries);
        Assert.Equal(crossings, exits);
    }

    sealed class Spin : Behaviour
    {
        /// <summary>
        /// Turning by 17 degrees a frame changes the log's orientation between steps, so its sweep
        /// has to cover a rotation as well as a move.
        /// </summary>
        protected internal override void EveryFrame() => Placement.Rotate(new Vector3(0, 17f, 0));
    }

    [Fact]
    public void Ray_casts_hit_the_nearest_volume_triggers_included_but_not_one_they_start_in()
    {
        var rig = new PhysicsRig();
        var runner = rig.Make("Runner", Vector3.Zero, PhysicsRig.Capsule(0.4f, 1.8f), trigger: false);
        rig.Make("Fence_Left", new Vector3(-3, 0, 0), PhysicsRig.Box(0.2f, 2, 40), trigger: true);
        rig.Make("Far", new Vector3(-6, 0, 0), PhysicsRig.Box(0.2f, 2, 40));
        rig.Make("Post", new Vector3(0, 0, 100), PhysicsRig.Capsule(0.5f, 4f)); // 13 cells away
        for (int i = 0; i < 40; i++) rig.Make($"Rock{i}", new Vector3(30 + i, 0, -10 - 3 * i), PhysicsRig.Ball()); // off every ray
        rig.Frames(1);
        var physics = rig.World.Physics;

        Assert.True(physics.RayCast(Vector3.Zero, -runner.Placement.Right, 5f, out var hit));
        Assert.Equal("Fence_Left", hit.Object.Name);
        // The fence is centred at x = -3 and 0.2 m thick, so its near face is at -2.9. The solid
        // box behind it must not win merely because the fence is a trigger.
        Assert.Equal(2.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(1, 0, 0), hit.Normal);
        Assert.Equal(new Vector3(-2.9f, 0, 0), hit.Point);

        Assert.False(physics.RayCast(Vector3.Zero, Vector3.UnitX, 50f, out _)); // starts inside its own capsule only
        Assert.False(physics.RayCast(Vector3.Zero, -Vector3.UnitX, 2.8f, out _)); // too short
        // Starts at z = 1, clear of the runner's 0.4 m radius. The post's near side is at 100 -
        // 0.5 = 99.5, hence 98.5 m.
        Assert.True(physics.RayCast(new Vector3(0, 0, 1), Vector3.UnitZ, 200f, out hit));
        Assert.Equal("Post", hit.Object.Name);
        Assert.Equal(98.5f, hit.Distance, 3);

        var found = new List<Volume>();
        // The sphere spans x = -2.95 to -0.25, just past the fence's face at -2.9 and the runner's
        // side at -0.4. The call returns the count and fills the list, with triggers and solids
        // alike.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(-1.6f, 0, 0), 1.35f, found));
        Assert.Equal(["Fence_Left", "Runner"], found.ConvertAll(v => v.Name).OrderBy(n => n));
    }

    [Fact]
    public void Queries_see_a_volume_created_and_placed_since_the_last_step()
    {
        var rig = new PhysicsRig();
        rig.Frames(1);
        // Placed after it joined, as a template copy is: the grid still files it where it was made.
        var made = rig.Make("New", Vector3.Zero, PhysicsRig.Box(2f), trigger: true);
        made.Placement.Position = new Vector3(50, 0, 50);
        // No frame runs between the move and this cast, so the query itself has to notice the new
        // position. The box's near face is at z = 49, 9 m along the ray.
        Assert.True(rig.World.Physics.RayCast(new Vector3(50, 0, 40), Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("New", hit.Object.Name);
    }
}

/// <summary>
/// Covers objects the physics moves or blocks: bodies advance as frames run, while a mover goes
/// only where Move is called.
/// </summary>
public class PhysicsBodyAndMoverTests
{
    [Fact]
    public void Bodies_fall_with_drag_and_kinematic_ones_stay_where_code_puts_them()
    {
        var rig = new PhysicsRig();
        var free = rig.World.CreateObject("Free");
        var body = free.AddComponent<Body>();
        var dragged = rig.World.CreateObject("Dragged");
        dragged.AddComponent<Body>().Drag = 2f;
        var still = rig.World.CreateObject("Still");
        still.AddComponent<Body>().IsKinematic = true;
        var pushed = rig.World.CreateObject("Pushed");
        var push = pushed.AddComponent<Body>();
        push.UseGravity = false;
        push.Mass = 2f;
        // An impulse of 4 on a mass of 2 gives 2 m/s at once; with no gravity or drag that is 2 m
        // after one second.
        push.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);

        rig.Frames(50); // one second
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        // Exact free fall is 4.905 m. Summing 50 steps gives about 4.81 or 5.00, depending on
        // whether position or velocity is updated first, and the range admits both.
        Assert.InRange(free.Placement.Position.Y, -5.1f, -4.8f);
        Assert.InRange(dragged.Placement.Position.Y, -3.6f, -2.5f); // drag 2/s: well short of free fall
        Assert.Equal(Vector3.Zero, still.Placement.Position);
        Assert.Equal(2f, pushed.Placement.Position.X, 3);
    }

    /// <summary>
    /// Sets up a corridor: the road's top is at y = 0, the wall's face at x = 1.5, and the trigger
    /// zone lies across the way from z = 4.5 to 5.5. The walker starts half a metre up and has not
    /// landed.
    /// </summary>
    static (PhysicsRig rig, SceneObject o, CharacterMover m) Walker(bool ownCapsule)
    {
        var rig = new PhysicsRig();
        rig.Make("Road", new Vector3(0, -0.5f, 0), PhysicsRig.Box(10, 1, 100));
        rig.Make("Wall", new Vector3(2, 1, 0), PhysicsRig.Box(1, 2, 100));
        rig.Make("Zone", new Vector3(0, 1, 5), PhysicsRig.Box(4, 2, 1), trigger: true);
        var o = rig.World.CreateObject("Cowboy");
        o.AddComponent<VolumeLog>().Lines = rig.Log;
        o.Placement.Position = new Vector3(0, 0.5f, 0);
        var m = o.AddComponent<CharacterMover>();
        // Copies the mover's own shape, so the object has two identical outlines in one place.
        // Tests run with and without it to show that it neither blocks the mover nor doubles its
        // reports.
        if (ownCapsule) o.Add(new CapsuleVolume { Radius = m.Radius, Height = m.Height, Center = m.Center });
        return (rig, o, m);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mover_lands_slides_along_walls_and_passes_through_triggers(bool ownCapsule)
    {
        var (rig, cowboy, mover) = Walker(ownCapsule);
        rig.Frames(1);

        // Asks for 2 m down with only 0.5 m free, so the move must be cut short at the road. The
        // range below allows a gap of up to 2 cm.
        var hits = mover.Move(new Vector3(0, -2f, 0));
        Assert.Equal(MoveHits.Below, hits);
        Assert.True(mover.IsGrounded);
        Assert.Equal("Road", mover.LastHit!.Name);
        Assert.InRange(cowboy.Placement.Position.Y, 0f, 0.02f);

        // Into the wall at an angle: stopped sideways, carried on forwards.
        for (int i = 0; i < 10; i++) { mover.Move(new Vector3(0.5f, -0.1f, 0.8f)); rig.Frames(1); }
        var at = cowboy.Placement.Position;
        Assert.InRange(at.X, 1.5f - 0.4f - 0.03f, 1.5f - 0.4f);
        Assert.InRange(at.Z, 7.9f, 8.01f);
        Assert.True(mover.IsGrounded);
        Assert.Equal(MoveHits.Below | MoveHits.Sides, mover.LastHits);

        // It went through the trigger zone on the way; one entry and one exit, never doubled by its own capsule.
        Assert.Single(rig.Log, "Cowboy entered Zone");
        Assert.Single(rig.Log, "Zone left Cowboy");
        Assert.DoesNotContain(rig.Log, l => l.Contains("hit Zone"));
    }

    [Fact]
    public void A_mover_resting_on_the_ground_moves_freely_along_it()
    {
        var (rig, cowboy, mover) = Walker(ownCapsule: true);
        rig.Frames(1);
        mover.Move(new Vector3(0, -1f, 0));
        float y = cowboy.Placement.Position.Y;
        Assert.Equal(MoveHits.None, mover.Move(new Vector3(0, 0, 3f)));
        // Exact equality on purpose: resting contact may neither lift the mover nor shorten its
        // move by even a rounding error.
        Assert.Equal(new Vector3(0, y, 3f), cowboy.Placement.Position);
        Assert.Equal(MoveHits.None, mover.Move(new Vector3(0, 1f, 0))); // up, away from the road
        Assert.False(mover.IsGrounded);
    }

    /// <summary>Pressed onto the ground a little every frame while running on: the whole run is made, none lost to the graze.</summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(11f)]
    public void A_mover_pressed_onto_the_ground_runs_its_full_distance_along_it(float speed)
    {
        var rig = new PhysicsRig();
        // The road's top is at y = 0 and it runs from z = 0 to 30, so the faster run, from 3 to
        // 25, stays on it.
        rig.Make("Road", new Vector3(0, -2f, 15), PhysicsRig.Box(10, 4, 30));
        var o = rig.World.CreateObject("Runner");
        o.Placement.Position = new Vector3(0, 0, 3);
        var mover = o.AddComponent<CharacterMover>();
        rig.Frames(1);
        // Each move presses down about 5.6 mm. Move takes a distance, not a speed, so 120 moves of
        // speed / 60 make 2 x speed metres whatever the rig's frame time is.
        for (int i = 0; i < 120; i++) { mover.Move(new Vector3(0, -20f / 60 / 60, speed / 60)); rig.Frames(1); }
        Assert.Equal(3 + 2 * speed, o.Placement.Position.Z, 0.01f);
        Assert.True(mover.IsGrounded);
    }
}
