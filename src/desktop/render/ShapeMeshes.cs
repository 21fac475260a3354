using System.Numerics;

namespace Tarnwick.Desktop.Render;

/// <summary>The meshes the renderer draws: the engine's unit shapes, plus the open tube and the dome a capsule is made of.</summary>
public enum MeshKind { Box, Cylinder, Sphere, Cone, Plane, Tube, Dome, Count }

/// <summary>Positions and normals and triangle indices; every triangle's corners run so that cross(b − a, c − a)
/// points out of the shape.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public ushort Vertex(Vector3 p, Vector3 n)
    {
        if (VertexCount >= ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        return (ushort)(VertexCount - 1);
    }

    public void Triangle(ushort a, ushort b, ushort c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>Adds a triangle with its corners in the order that faces along <paramref name="outward"/>.</summary>
    public void Oriented(ushort a, ushort b, ushort c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    public void Quad(ushort a, ushort b, ushort c, ushort d, Vector3 outward) { Oriented(a, b, c, outward); Oriented(a, c, d, outward); }
}

/// <summary>
/// Builds the unit shapes once: box 1×1×1, cylinder and cone 1 wide and 1 tall, sphere of diameter 1, plane 1×1 facing
/// up, all centred on the origin; the dome is the top half of the sphere. Round shapes come in levels of detail,
/// because software renderers pay for every vertex and a far sphere a few pixels wide needs few of them.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>Segments around round shapes, by level of detail (0 is the closest).</summary>
    public static readonly int[] RoundSegmentsByDetail = [16, 10, 6];
    /// <summary>Rings from pole to pole of a sphere, by level of detail.</summary>
    public static readonly int[] SphereRingsByDetail = [10, 6, 4];
    public static int DetailLevels => RoundSegmentsByDetail.Length;

    public static MeshData Build(MeshKind kind, int detail = 0)
    {
        int segments = RoundSegmentsByDetail[detail], rings = SphereRingsByDetail[detail];
        return kind switch
        {
            MeshKind.Box => Box(),
            MeshKind.Cylinder => Cylinder(segments, capped: true),
            MeshKind.Tube => Cylinder(segments, capped: false),
            MeshKind.Sphere => Sphere(segments, rings, dome: false),
            MeshKind.Dome => Sphere(segments, rings / 2, dome: true),
            MeshKind.Cone => Cone(segments),
            MeshKind.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitX, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitY, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY);
        return m;
    }

    // A unit square face at half a unit along its normal.
    static void Face(MeshData m, Vector3 n, Vector3 up)
    {
        var right = Vector3.Cross(up, n);
        var c = n * 0.5f;
        ushort a = m.Vertex(c - right * 0.5f - up * 0.5f, n), b = m.Vertex(c + right * 0.5f - up * 0.5f, n);
        ushort d = m.Vertex(c + right * 0.5f + up * 0.5f, n), e = m.Vertex(c - right * 0.5f + up * 0.5f, n);
        m.Quad(a, b, d, e, n);
    }

    static Vector3 Around(int i, int segments, float radius, float y)
    {
        float t = i * MathF.Tau / segments;
        return new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius);
    }

    static MeshData Cylinder(int segments, bool capped)
    {
        var m = new MeshData();
        // The side is smooth, so neighbouring segments share their edge vertices.
        ushort firstBottom = 0, firstTop = 0, prevBottom = 0, prevTop = 0;
        for (int i = 0; i <= segments; i++)
        {
            var p = Around(i % segments, segments, 0.5f, -0.5f);
            var n = new Vector3(p.X, 0, p.Z);
            ushort bottom, top;
            if (i == segments) { bottom = firstBottom; top = firstTop; }
            else { bottom = m.Vertex(p, n); top = m.Vertex(p + Vector3.UnitY, n); }
            if (i == 0) { firstBottom = bottom; firstTop = top; }
            else
            {
                var outward = m.Normals[prevBottom] + m.Normals[bottom];
                m.Quad(prevBottom, bottom, top, prevTop, outward);
            }
            prevBottom = bottom; prevTop = top;
        }
        if (capped) { Disc(m, segments, 0.5f, Vector3.UnitY); Disc(m, segments, -0.5f, -Vector3.UnitY); }
        return m;
    }

    static void Disc(MeshData m, int segments, float y, Vector3 normal)
    {
        ushort centre = m.Vertex(new Vector3(0, y, 0), normal);
        ushort first = m.Vertex(Around(0, segments, 0.5f, y), normal), prev = first;
        for (int i = 1; i <= segments; i++)
        {
            ushort cur = i == segments ? first : m.Vertex(Around(i, segments, 0.5f, y), normal);
            m.Oriented(centre, prev, cur, normal);
            prev = cur;
        }
    }

    /// <summary>
    /// A sphere from pole to pole, or with <paramref name="dome"/> the top half, open at the equator. Vertices are
    /// shared wherever the surface is smooth (one per pole, none doubled along a seam): software renderers pay per vertex.
    /// </summary>
    static MeshData Sphere(int segments, int rings, bool dome)
    {
        var m = new MeshData();
        float span = dome ? MathF.PI / 2 : MathF.PI;
        int lastRing = dome ? rings : rings - 1; // rings of vertices below the top pole
        ushort top = m.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        var ring = new ushort[lastRing + 1, segments];
        for (int r = 1; r <= lastRing; r++)
        {
            float phi = span * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                ring[r, s] = m.Vertex(n * 0.5f, n);
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int t = (s + 1) % segments;
            m.Oriented(top, ring[1, s], ring[1, t], m.Normals[ring[1, s]] + m.Normals[ring[1, t]]);
            for (int r = 1; r < lastRing; r++)
                m.Quad(ring[r, s], ring[r, t], ring[r + 1, t], ring[r + 1, s],
                       m.Normals[ring[r, s]] + m.Normals[ring[r + 1, t]]);
        }
        if (!dome)
        {
            ushort bottom = m.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
            for (int s = 0; s < segments; s++)
            {
                int t = (s + 1) % segments;
                m.Oriented(bottom, ring[lastRing, s], ring[lastRing, t], m.Normals[ring[lastRing, s]] + m.Normals[ring[lastRing, t]]);
            }
        }
        return m;
    }

    static MeshData Cone(int segments)
    {
        var m = new MeshData();
        // The rim is shared between neighbouring faces of the side; the apex is not, as its normal differs per face.
        var rim = new ushort[segments];
        for (int i = 0; i < segments; i++)
        {
            var p = Around(i, segments, 0.5f, -0.5f);
            rim[i] = m.Vertex(p, SideNormal(p));
        }
        for (int i = 0; i < segments; i++)
        {
            ushort a = rim[i], b = rim[(i + 1) % segments];
            var mid = Vector3.Normalize(m.Normals[a] + m.Normals[b]);
            ushort apex = m.Vertex(new Vector3(0, 0.5f, 0), mid);
            m.Oriented(a, b, apex, mid);
        }
        Disc(m, segments, -0.5f, -Vector3.UnitY);
        return m;

        // A cone as tall as it is wide: the side leans in by one unit of width over two of height.
        static Vector3 SideNormal(Vector3 rim) => Vector3.Normalize(new Vector3(rim.X, 0, rim.Z) * 2 + new Vector3(0, 0.5f, 0));
    }

    static MeshData Plane()
    {
        var m = new MeshData();
        var up = Vector3.UnitY;
        ushort a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), up), b = m.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        ushort c = m.Vertex(new Vector3(0.5f, 0, 0.5f), up), d = m.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        m.Quad(a, b, c, d, up);
        return m;
    }
}
