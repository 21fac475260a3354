/*
 * Checks how an object's placement converts between local and world position, angles and scale,
 * and how children are found by path. Each test builds its own HeadlessHost, so no world state
 * carries over. Results are compared through Near for vectors and AngleNear for degrees, since
 * float rounding and the wrap at 360 rule out plain equality. Expected values follow one
 * convention: +z is forward at yaw 0, and positive yaw turns it toward +x.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class PlacementTests
{
    const float Tol = 1e-3f;

    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Degrees compared around the circle, so 359.9999 and 0 are neighbours.</summary>
    static void AngleNear(float expected, float actual)
    {
        // Relies on Wrap answering within one turn, then takes the shorter way round. Expected 0
        // and actual 359.99 give d = 359.99, and 360 - d = 0.01 passes.
        float d = Angles.Wrap(actual - expected);
        Assert.True(MathF.Min(d, 360 - d) < 0.05f, $"expected {expected} degrees, got {actual}");
    }

    [Theory]
    // set as (pitch, yaw, roll) -> reported as
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(20, 135, -10, 20, 135, 350)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    public void Euler_angles_are_reported_from_0_up_to_but_not_including_360(
        float pitch, float yaw, float roll, float ePitch, float eYaw, float eRoll)
    {
        var o = new HeadlessHost().World.CreateObject("o");
        o.Placement.EulerAngles = new Vector3(pitch, yaw, roll);
        var e = o.Placement.EulerAngles;
        // AngleNear would accept 360 as 0, so the half-open range needs its own check here.
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        AngleNear(ePitch, e.X);
        AngleNear(eYaw, e.Y);
        AngleNear(eRoll, e.Z);
        AngleNear(eYaw, o.Placement.Yaw);
    }

    [Theory]
    // yaw -> forward: +x right, +y up, +z forward; yaw 90 faces +x
    [InlineData(0, 0, 0, 1)]
    [InlineData(90, 1, 0, 0)]
    [InlineData(180, 0, 0, -1)]
    [InlineData(270, -1, 0, 0)]
    public void Yaw_turns_forward_clockwise_seen_from_above(float yaw, float x, float y, float z)
    {
        var o = new HeadlessHost().World.CreateObject("o").Turned(yaw);
        Near(new Vector3(x, y, z), o.Placement.Forward);
        Near(Vector3.Cross(Vector3.UnitY, o.Placement.Forward), o.Placement.Right); // right = up × forward
    }

    [Fact]
    public void World_and_local_placement_go_through_parents_both_ways()
    {
        var w = new HeadlessHost().World;
        var road = w.CreateObject("road").At(new Vector3(10, 0, 0)).Turned(90).Scaled(new Vector3(2, 2, 2));
        var coin = w.CreateObject("coin", road.Placement).At(new Vector3(0, 1, 1));

        Near(new Vector3(12, 2, 0), coin.Placement.Position);                       // (0,1,1)·2, turned to +x
        AngleNear(90, coin.Placement.Yaw);
        Near(new Vector3(2, 2, 2), coin.Placement.LossyScale);

        // Relative to the road this is (0, 0, -4). Undoing yaw 90 gives (4, 0, 0), and undoing the
        // scale of 2 gives the local (2, 0, 0).
        coin.Placement.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), coin.Placement.LocalPosition);
        // World yaw 0 under a parent at yaw 90 needs a local yaw of -90, reported as 270.
        coin.Placement.Rotation = Angles.Yaw(0);
        AngleNear(270, coin.Placement.LocalEulerAngles.Y);

        // Re-parenting keeps the world placement unless told otherwise.
        coin.Placement.SetParent(null);
        Near(new Vector3(10, 0, -4), coin.Placement.Position);
        Near(Vector3.UnitZ, coin.Placement.Forward);
        // With no parent left, the road's scale has to move into the coin's own local scale.
        Near(new Vector3(2, 2, 2), coin.Placement.LocalScale);
        // The local numbers (10, 0, -4) now stay and are read in the road's space, so the coin
        // jumps to world (2, 0, -20).
        coin.Placement.SetParent(road.Placement, keepWorld: false);
        Near(road.Placement.TransformPoint(new Vector3(10, 0, -4)), coin.Placement.Position);

        // The coin is already below the road, so this would close a loop. The next line checks
        // that the refused call left the coin in place.
        Assert.Throws<InvalidOperationException>(() => road.Placement.SetParent(coin.Placement));
        Assert.Same(coin, road.Child("coin"));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 90)]
    [InlineData(0, 0, -5, 0, 180)]
    [InlineData(0, 1, 1, 315, 0)]     // looking up 45 degrees: pitch -45
    [InlineData(-3, -3, 0, 45, 270)]
    public void LookAt_turns_forward_toward_the_target(float x, float y, float z, float pitch, float yaw)
    {
        var w = new HeadlessHost().World;
        // The offset and turned parent makes the test fail if LookAt mixes up local and world
        // space.
        var parent = w.CreateObject("p").At(new Vector3(5, 5, 5)).Turned(33);
        var gun = w.CreateObject("gun", parent.Placement);
        gun.Placement.Position = new Vector3(1, 1, 1);
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        gun.Placement.LookAt(target);
        Near(Vector3.Normalize(target - gun.Placement.Position), gun.Placement.Forward);
        AngleNear(pitch, gun.Placement.EulerAngles.X);
        AngleNear(yaw, gun.Placement.EulerAngles.Y);
        AngleNear(0, gun.Placement.EulerAngles.Z);
    }

    [Fact]
    public void Translate_and_Rotate_work_in_the_objects_own_axes()
    {
        var o = new HeadlessHost().World.CreateObject("o").Turned(90);
        // At yaw 90 the object's own +z is world +x. The second move, with selfSpace false, goes
        // along world +z instead.
        o.Placement.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), o.Placement.Position);
        o.Placement.Translate(new Vector3(0, 0, 1), selfSpace: false);
        Near(new Vector3(2, 0, 1), o.Placement.Position);
        o.Placement.Rotate(new Vector3(0, -90, 0));
        AngleNear(0, o.Placement.Yaw);
    }

    [Fact]
    public void A_child_path_is_found_level_by_level()
    {
        var w = new HeadlessHost().World;
        var menu = w.CreateObject("Menu");
        var panel = w.CreateObject("Panel", menu.Placement);
        var button = w.CreateObject("Play", panel.Placement).Hidden();
        Assert.Same(button, menu.Child("Panel/Play"));   // hidden children are reached through their path
        Assert.Null(menu.Child("Panel/Quit"));
        // Play is a grandchild, and a bare name matches direct children, not deeper levels.
        Assert.Null(menu.Child("Play"));
        Assert.Null(menu.Child("Panel//Play"));
    }
}
