using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The roadside dressing: never on a road, its own random stream, the cowboy's shadow and a landing's dust.</summary>
public class SceneryTests
{
    /// <summary>Metres beyond a road's edge that the road's fences and the edge of its mesa take up.</summary>
    const float RoadMargin = 0.3f;

    static HeadlessHost RunOn(int seed, bool obstacles = true)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        GameSetup.Prepare(host.World, new GameOptions { Bot = true, NoObstacles = !obstacles, KeepTrackHistory = true });
        host.World.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        host.Load("m1");
        return host;
    }

    /// <summary>Tags of what kills the cowboy where it stands: obstacles, bandits' bodies and blades.</summary>
    static readonly string[] HazardTags = ["obstacle", "CowBoy_Bandit_Body", "Bandit_Sword"];
    /// <summary>Metres around a hazard's volume kept clear, as round a road.</summary>
    const float HazardLane = 0.3f;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void No_roadside_thing_stands_on_any_standing_road_or_in_a_hazards_lane_over_a_hundred_pieces(int seed)
    {
        var host = RunOn(seed);
        // Gems for every revival: the road goes on past the autopilot's deaths.
        host.World.Prefs.SetInt(ProfileKeys.GreenGems, 1_000_000);
        var log = TrackLog.Of(host.World);
        int checks = 0, shapesChecked = 0, hazardsSeen = 0;
        var seen = new HashSet<SceneObject>();
        var hazards = new List<(RoadGeometry.Rect lane, SceneObject what)>();
        for (int frame = 0; log.Laid < 110 && frame < 60 * 60 * 15; frame++)
        {
            host.RunFrame();
            if (frame % 20 != 0) continue;
            checks++;
            hazards.Clear();
            foreach (var o in host.World.Objects)
            {
                if (!o.ActiveInHierarchy || Array.IndexOf(HazardTags, o.Tag) < 0) continue;
                foreach (var c in o.Components)
                    if (c is Volume { Enabled: true } v && RoadUnder(log, v.WorldCenter) is { } road)
                        hazards.Add((Clip(Grown(VolumeFloor(v), HazardLane), Grown(road, RoadMargin)), o));
            }
            hazardsSeen += hazards.Count;
            foreach (var o in host.World.Objects)
            {
                if (!o.ActiveInHierarchy || !IsRoadside(o)) continue;
                foreach (var c in o.Components)
                {
                    if (c is not Shape s || !s.Enabled) continue;
                    shapesChecked++;
                    seen.Add(o);
                    var box = FloorBox(s.WorldMatrix);
                    foreach (var piece in log.Standing)
                        foreach (var ground in piece.Ground)
                        {
                            var road = new RoadGeometry.Rect(ground.MinX - RoadMargin, ground.MinZ - RoadMargin, ground.MaxX + RoadMargin, ground.MaxZ + RoadMargin);
                            Assert.False(road.Overlaps(box, by: 0),
                                $"Seed {seed}, frame {frame}: '{o.Name}' under '{o.Parent?.Name}' ({box}) of the piece at {Root(o).Placement.Position} turned {Root(o).Placement.Yaw:0} stands on the road of a piece at {piece.Position} turned {piece.Piece.Placement.Yaw:0} ({ground}).");
                        }
                    // The ledge's own rock is ground at the road's height beside the fence; what stands on it is checked.
                    if (o.Name == "RoadsideLedge") continue;
                    foreach (var (lane, what) in hazards)
                        Assert.False(lane.Overlaps(box, by: 0), $"Seed {seed}, frame {frame}: '{o.Name}' under '{o.Parent?.Name}' ({box}) stands in the lane of '{what.Parent?.Parent?.Name}/{what.Parent?.Name}/{what.Name}' tag {what.Tag} ({lane}, at {what.Placement.Position}, its piece's road at {Root(o).Placement.Position};).");
                }
            }
        }
        Assert.True(log.Laid >= 100, $"Seed {seed}: only {log.Laid} pieces laid.");
        Assert.True(shapesChecked > 1000 && seen.Count > 200 && hazardsSeen > 500,
            $"Seed {seed}: only {shapesChecked} shapes on {seen.Count} objects and {hazardsSeen} hazards checked in {checks} looks.");
    }

    /// <summary>The standing road a point is over, if any: a hazard knocked aside by a head start, or left behind by
    /// a piece that has gone, stands in nobody's lane.</summary>
    static RoadGeometry.Rect? RoadUnder(TrackLog log, Vector3 at)
    {
        foreach (var piece in log.Standing)
            foreach (var ground in piece.Ground)
                if (ground.Contains(at.X, at.Z)) return ground;
        return null;
    }

    /// <summary>A hazard's lane is the strip of its road it takes up: a gate on a side lane reaches past the fence,
    /// and that overhang is nobody's lane.</summary>
    static RoadGeometry.Rect Clip(RoadGeometry.Rect a, RoadGeometry.Rect b) =>
        new(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinZ, b.MinZ), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxZ, b.MaxZ));

    static RoadGeometry.Rect Grown(RoadGeometry.Rect r, float by) => new(r.MinX - by, r.MinZ - by, r.MaxX + by, r.MaxZ + by);

    /// <summary>Where a volume reaches on the ground (x and z).</summary>
    static RoadGeometry.Rect VolumeFloor(Volume v)
    {
        var m = Shape.PlacementMatrix(v.Placement);
        var size = v switch
        {
            BoxVolume b => b.Size,
            SphereVolume s => new Vector3(2 * s.Radius),
            CapsuleVolume c => new Vector3(2 * c.Radius, c.Height, 2 * c.Radius),
            _ => Vector3.One,
        };
        var box = FloorBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(v.Center) * m);
        return box;
    }

    static SceneObject Root(SceneObject o) { while (o.Parent != null) o = o.Parent; return o; }

    static bool IsRoadside(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Name is SceneryContent.SceneryName or "RoadsideLedge") return true;
        return false;
    }

    /// <summary>Where a unit shape under that model matrix can reach on the ground (x and z).</summary>
    static RoadGeometry.Rect FloorBox(in Matrix4x4 m)
    {
        float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
        float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        var c = m.Translation;
        return new RoadGeometry.Rect(c.X - hx, c.Z - hz, c.X + hx, c.Z + hz);
    }

    [Fact]
    public void Every_slot_shows_at_most_one_thing_and_the_pieces_differ()
    {
        var host = RunOn(5, obstacles: false);
        var log = TrackLog.Of(host.World);
        host.RunUntil(() => log.Laid >= 8, maxSeconds: 60);
        var looks = new HashSet<string>();
        foreach (var dresser in host.World.Objects.Select(o => o.GetComponent<RoadsideScenery>()).Where(d => d != null && d.Object.ActiveInHierarchy))
        {
            var look = new System.Text.StringBuilder();
            foreach (var slot in dresser!.Slots)
            {
                var shown = slot.Placement.Children.Where(c => c.Object.ActiveSelf).Select(c => c.Object.Name).ToList();
                Assert.True(shown.Count <= 1, $"A slot shows {string.Join(", ", shown)}.");
                look.Append(shown.Count == 0 ? "-" : shown[0]).Append(' ');
            }
            looks.Add(look.ToString());
        }
        Assert.True(looks.Count >= 3, $"Only {looks.Count} different dressings on the standing pieces.");
    }

    [Fact]
    public void The_scenery_draws_nothing_from_the_roads_random_stream()
    {
        // The dressing is picked as each piece is laid: a world that draws its scenery must leave the road's stream
        // where a world without the pickers leaves it.
        var a = new World(seed: 9);
        var b = new World(seed: 9);
        var dresser = new RoadsideScenery();
        var o = a.CreateObject("Scenery");
        for (int i = 0; i < 3; i++) SceneryRandom.Of(a).NextUInt();
        Assert.Equal(b.Random.NextUInt(), a.Random.NextUInt());
        Assert.NotEqual(new World(seed: 9).Random.NextUInt(), SceneryRandom.Of(new World(seed: 9)).NextUInt());
        GC.KeepAlive(dresser); GC.KeepAlive(o);
    }

    [Fact]
    public void The_cowboys_shadow_stays_on_the_road_shrinks_in_a_jump_and_a_landing_shakes_the_camera_and_raises_dust()
    {
        var host = RunOn(4, obstacles: false);
        var cowboy = host.Find("Cowboy");
        var runner = cowboy.Require<PlayerMover2>();
        var shadow = host.World.FindBehaviour<GroundShadow>()!;
        var mount = host.World.FindBehaviour<CowboyCameraMount>()!;
        var dust = host.World.FindBehaviour<LandingDust>()!;
        host.RunSeconds(5);
        Assert.Equal(SceneryContent.BlobShadowName, shadow.Object.Name);
        Assert.True(cowboy.Require<Rig>().HasOwnShadow, "The renderer's figure blob must leave the cowboy out: one shadow, not two.");
        var ground = shadow.Placement.Position;
        Assert.Equal(GroundShadow.GroundLift, ground.Y, 3);
        Assert.InRange(Vector2.Distance(new(ground.X, ground.Z), new(cowboy.Placement.Position.X, cowboy.Placement.Position.Z)), 0, 0.01f);
        float before = shadow.Placement.LocalScale.X;

        runner.CowboyJumpByTouch();
        host.RunUntil(() => runner.jumpEndFlag, maxSeconds: 2);
        Assert.True(shadow.Placement.LocalScale.X < before);
        Assert.Equal(GroundShadow.GroundLift, shadow.Placement.Position.Y, 3);
        Assert.Equal(Vector3.Zero, mount.Shake);
        host.RunUntil(() => !runner.jumpEndFlag && !runner.jumpStartFlag, maxSeconds: 3);
        host.RunFrame();
        Assert.NotEqual(Vector3.Zero, mount.Shake);
        Assert.True(dust.Showing);
        host.RunSeconds(CowboyCameraMount.ShakeSeconds + LandingDust.Seconds);
        Assert.Equal(Vector3.Zero, mount.Shake);
        Assert.False(dust.Showing);
        Assert.All(dust.Object.Components.OfType<Shape>(), s => Assert.False(s.Enabled));
    }
}
