/*
 * Checks the camera mathematics and the generated unit meshes by calling them directly, without
 * launching the program. The view tests multiply a view and a projection into one matrix and hand
 * it to ViewMath.ToScreen or Frustum, which pins the axes: +x right, +y up, +z ahead, and screen y
 * growing downwards. The mesh tests build shapes at their detail levels and check size, winding,
 * closed edges and triangle counts.
 */
using System.Numerics;
using Tarnwick.Desktop.Render;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public class ViewTests
{
    static readonly Vector2 Window = new(1280, 720);

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the view has to come before the
    /// projection; swapped, the matrix would project before moving into camera space.
    /// </summary>
    static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation) =>
        ViewMath.View(eye, rotation) * ViewMath.Perspective(60, Window.X / Window.Y, 0.3f, 500);

    [Fact]
    public void Looking_along_forward_puts_world_right_on_the_right_and_up_at_the_top()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        var centre = ViewMath.ToScreen(new Vector3(0, 0, 10), vp, Window)!.Value;
        // The last argument is a number of decimals: a point straight ahead must land on the
        // middle of the 1280 × 720 window, (640, 360), to one decimal.
        Assert.Equal(640, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
        Assert.True(ViewMath.ToScreen(new Vector3(2, 0, 10), vp, Window)!.Value.X > 700);
        Assert.True(ViewMath.ToScreen(new Vector3(-2, 0, 10), vp, Window)!.Value.X < 580);
        Assert.True(ViewMath.ToScreen(new Vector3(0, 2, 10), vp, Window)!.Value.Y < 300);
        // Dividing by a negative depth would put this point in the middle of the window as if it
        // were ahead, so null has to mark points behind the eye.
        Assert.Null(ViewMath.ToScreen(new Vector3(0, 0, -10), vp, Window));
    }

    [Fact]
    public void A_camera_turned_right_by_90_degrees_sees_plus_x_ahead_and_minus_z_on_its_right()
    {
        // Eye and targets share height 1, so only the turn matters. Ahead becomes +x and right
        // becomes −z, which makes (10, 1, −2) ten ahead and two to the right, the same offset as
        // (2, 0, 10) in the unturned test, hence the same limit of 700.
        var vp = ViewProjection(new Vector3(0, 1, 0), Angles.Yaw(90));
        var ahead = ViewMath.ToScreen(new Vector3(10, 1, 0), vp, Window)!.Value;
        Assert.Equal(640, ahead.X, 1);
        Assert.True(ViewMath.ToScreen(new Vector3(10, 1, -2), vp, Window)!.Value.X > 700);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond_far()
    {
        var f = new Frustum(ViewProjection(Vector3.Zero, Quaternion.Identity));
        Assert.True(f.SphereVisible(new Vector3(0, 0, 10), 1));
        Assert.True(f.SphereVisible(new Vector3(0, 0, -0.5f), 1)); // straddles the near plane
        Assert.False(f.SphereVisible(new Vector3(0, 0, -10), 1));
        // The nearest point of this sphere is at 599, still past the far distance of 500 that
        // ViewProjection sets.
        Assert.False(f.SphereVisible(new Vector3(0, 0, 600), 1));
        Assert.False(f.SphereVisible(new Vector3(100, 0, 10), 1));
    }
}

public class MeshTests
{
    public static TheoryData<MeshKind, int> AllMeshes()
    {
        var d = new TheoryData<MeshKind, int>();
        // Takes MeshKind.Count as the number of kinds, so the values must run from 0 without gaps
        // and Count must stay last; a kind added before it is then tested without a change here.
        for (int k = 0; k < (int)MeshKind.Count; k++)
            for (int lod = 0; lod < ShapeMeshes.DetailLevels; lod++) d.Add((MeshKind)k, lod);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_mesh_fits_the_unit_cube_and_every_face_looks_outward(MeshKind kind, int detail)
    {
        var m = ShapeMeshes.Build(kind, detail);
        Assert.True(m.TriangleCount > 0);
        // The unit cube reaches from −0.5 to 0.5 on each axis; the extra 0.0001 allows for float
        // rounding.
        foreach (var p in m.Positions)
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{p} outside");
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 3);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // The cross product follows the order of the corners, counter-clockwise seen from its
            // tip. A triangle without area gives a zero vector and fails the strict comparisons
            // below as well.
            var face = Vector3.Cross(b - a, c - a);
            // Every unit shape is convex around the origin, so an outward face points away from it (the plane: up).
            var outward = kind == MeshKind.Plane ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{kind} triangle {i / 3} faces inward");
            // Vertex normals agree with the face they belong to.
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], face) > 0, $"{kind} triangle {i / 3} has a normal against its face");
        }
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cone)]
    public void Solid_meshes_are_closed(MeshKind kind)
    {
        for (int detail = 0; detail < ShapeMeshes.DetailLevels; detail++)
        {
            var m = ShapeMeshes.Build(kind, detail);
            // Each edge, taken by where its ends are, must be walked once each way.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            // The remainder closes the triangle: the corners are walked 0→1, 1→2 and 2→0.
            for (int i = 0; i < m.Indices.Count; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    var from = Round(m.Positions[m.Indices[i + e]]);
                    var to = Round(m.Positions[m.Indices[i + (e + 1) % 3]]);
                    edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
                }
            foreach (var ((from, to), count) in edges)
            {
                // A count of 2 means that two triangles walk the edge the same way, so one is a
                // duplicate or is wound against its neighbour.
                Assert.Equal(1, count);
                Assert.True(edges.ContainsKey((to, from)), $"{kind} detail {detail}: open edge {from} → {to}");
            }
        }

        // Dictionary keys compare exactly, so corners that are the same point but differ in their
        // last bits must be rounded together, or a closed mesh would seem open.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
    }

    [Fact]
    public void Finer_levels_have_more_triangles()
    {
        // Level 0 is the finest, so the triangle count must fall strictly with each step up in
        // level.
        foreach (var kind in new[] { MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Cone, MeshKind.Tube, MeshKind.Dome })
            for (int d = 1; d < ShapeMeshes.DetailLevels; d++)
                Assert.True(ShapeMeshes.Build(kind, d - 1).TriangleCount > ShapeMeshes.Build(kind, d).TriangleCount, kind.ToString());
    }
}
