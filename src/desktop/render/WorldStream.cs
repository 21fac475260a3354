/*
 * Gathers small meshes into CPU arrays of world-space triangles and draws them from one vertex
 * array. A frame goes Clear, then Add for each mesh, then Draw, with the shader for world-placed
 * vertices already current because Draw selects none. Add appends the faces that look towards the
 * eye and moves the shared counters on; when a mesh might not fit the 16-bit index range,
 * ClosePiece records the finished run and starts another. Indices count from the first vertex of
 * their own piece, so Draw points the attributes at that vertex before each draw call.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// Small meshes placed in the world by the CPU, one growing vertex and index stream drawn in pieces of at most
/// 65,536 vertices (16-bit indices). Faces turned away from the camera are dropped while placing, and with them the
/// vertices only they used: software renderers pay for every vertex and triangle they are handed, seen or not.
/// </summary>
sealed unsafe class WorldStream : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Draw hard-codes this layout: offsets 0, 12, 24 and 28 with a stride of 32 bytes. A field
    /// added, moved or resized here must be matched there.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;   // r, g, b, a bytes
        public uint Params;  // emissive byte, then unused
    }

    readonly uint vao;
    uint vbo, ebo;
    int vboBytes, eboBytes;
    // Sized for a busy run's view (about 11,000 vertices), so a run never grows them mid-play; they still grow if needed.
    Vertex[] vertices = new Vertex[InitialVertices];
    ushort[] indices = new ushort[InitialVertices * 2];
    const int InitialVertices = 32_768;
    /// <summary>
    /// The open piece runs from pieceVertex and pieceIndex up to the two counts.
    /// </summary>
    int vertexCount, indexCount, pieceVertex, pieceIndex;
    readonly List<(int FirstVertex, int FirstIndex, int IndexCount)> pieces = new();
    /// <summary>
    /// Scratch for one mesh at a time: world positions, and where each mesh vertex landed among
    /// those kept, or -1. Add writes both through raw pointers, so no mesh may have more vertices
    /// than largestMesh.
    /// </summary>
    readonly Vector3[] placed;
    readonly int[] slot;

    public int Vertices => vertexCount;
    public int Triangles => indexCount / 3;

    public WorldStream(int largestMesh)
    {
        placed = new Vector3[largestMesh];
        slot = new int[largestMesh];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vboBytes = vertices.Length * sizeof(Vertex);
        vbo = Rlgl.LoadVertexBuffer(null, vboBytes, true);
        eboBytes = indices.Length * sizeof(ushort);
        // Loaded while the vertex array is bound, which is how the array comes to remember its
        // index buffer.
        ebo = Rlgl.LoadVertexBufferElement(null, eboBytes, true);
        Rlgl.EnableVertexAttribute(ShapeShader.PositionLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.NormalLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.ColorLocation);
        Rlgl.EnableVertexAttribute(ShapeShader.ParamsLocation);
        Rlgl.DisableVertexArray();
    }

    public void Clear() { vertexCount = indexCount = pieceVertex = pieceIndex = 0; pieces.Clear(); }

    /// <summary>Places a mesh by a model matrix: positions by the matrix, normals by its cofactor.</summary>
    public void Add(UnitMesh mesh, in Matrix4x4 m, uint color, uint extra, Vector3 eye)
    {
        int n = mesh.Positions.Length, ni = mesh.Indices.Length;
        // Tests the full vertex count, before any face is dropped, so an index cannot pass 65,535.
        // With 65,530 vertices in the piece, a mesh of 24 would make 65,554 and opens a new piece.
        if (vertexCount - pieceVertex + n > ushort.MaxValue + 1) ClosePiece();
        // Both arrays must grow before they are pinned below, since a resize moves them and would
        // leave the pointers on the old ones.
        if (vertexCount + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + n));
        if (indexCount + ni > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + ni));

        var a = new Vector3(m.M11, m.M12, m.M13); var b = new Vector3(m.M21, m.M22, m.M23); var c = new Vector3(m.M31, m.M32, m.M33);
        // Cofactor rows keep normals square to their faces under uneven scale: with scale (2, 1,
        // 1), normal (1, 1, 0) becomes (1, 2, 0). The results are not unit length; the shader
        // normalizes them.
        var n0 = Vector3.Cross(b, c); var n1 = Vector3.Cross(c, a); var n2 = Vector3.Cross(a, b);
        // This dot product is the determinant; below zero the matrix mirrors, and the cofactor
        // normals would point inwards.
        bool mirrored = Vector3.Dot(a, n0) < 0;
        if (mirrored) { n0 = -n0; n1 = -n1; n2 = -n2; }
        var t = m.Translation;
        // Turns a slot in this mesh into an index in the piece: if the piece holds 80 vertices
        // already, slot 0 becomes index 80.
        int bias = vertexCount - pieceVertex, used = 0, written = 0;
        fixed (Vector3* p = mesh.Positions)
        fixed (Vector3* q = mesh.Normals)
        fixed (ushort* src = mesh.Indices)
        fixed (Vector3* world = placed)
        fixed (int* at = slot)
        fixed (Vertex* dst = &vertices[vertexCount])
        fixed (ushort* idx = &indices[indexCount])
        {
            for (int i = 0; i < n; i++)
            {
                var v = p[i];
                world[i] = v.X * a + v.Y * b + v.Z * c + t;
                at[i] = -1;
            }
            // A mirrored matrix turns the faces inside out; swapping two corners turns them back.
            int second = mirrored ? 2 : 1, third = mirrored ? 1 : 2;
            for (int i = 0; i < ni; i += 3)
            {
                int ia = src[i], ib = src[i + second], ic = src[i + third];
                var pa = world[ia];
                // The cross product points out of the face, and a negative dot means it looks at
                // the eye. Edge-on faces and those without area give zero and are dropped too.
                if (Vector3.Dot(Vector3.Cross(world[ib] - pa, world[ic] - pa), pa - eye) >= 0) continue;
                for (int corner = 0; corner < 3; corner++)
                {
                    int k = corner == 0 ? ia : corner == 1 ? ib : ic;
                    // The first kept face to use a vertex copies it; later faces reuse its slot.
                    if (at[k] < 0)
                    {
                        at[k] = used;
                        var w = q[k];
                        dst[used++] = new Vertex { Position = world[k], Normal = w.X * n0 + w.Y * n1 + w.Z * n2, Color = color, Params = extra };
                    }
                    idx[written++] = (ushort)(at[k] + bias);
                }
            }
        }
        vertexCount += used;
        indexCount += written;
    }

    void ClosePiece()
    {
        // Pieces whose faces were all dropped are not recorded, so Draw makes no empty calls.
        if (indexCount > pieceIndex) pieces.Add((pieceVertex, pieceIndex, indexCount - pieceIndex));
        pieceVertex = vertexCount;
        pieceIndex = indexCount;
    }

    public void Draw()
    {
        ClosePiece();
        if (indexCount == 0) return;
        Rlgl.EnableVertexArray(vao);
        int vbytes = vertexCount * sizeof(Vertex), ibytes = indexCount * sizeof(ushort);
        // The GPU buffer is remade at the full size of the CPU array, so later frames have the
        // same room before it must grow again.
        if (vbytes > vboBytes)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            vboBytes = vertices.Length * sizeof(Vertex);
            vbo = Rlgl.LoadVertexBuffer(null, vboBytes, true);
        }
        if (ibytes > eboBytes)
        {
            Rlgl.UnloadVertexBuffer(ebo);
            eboBytes = indices.Length * sizeof(ushort);
            ebo = Rlgl.LoadVertexBufferElement(null, eboBytes, true); // bound into this vertex array
        }
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vbytes, 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(ebo, i, ibytes, 0);
        // Each attribute call below records the buffer bound at that moment, so this one must be
        // bound first.
        Rlgl.EnableVertexBuffer(vbo);
        foreach (var (firstVertex, firstIndex, count) in pieces)
        {
            int offset = firstVertex * sizeof(Vertex);
            Rlgl.SetVertexAttribute(ShapeShader.PositionLocation, 3, GlFloat, false, sizeof(Vertex), offset);
            Rlgl.SetVertexAttribute(ShapeShader.NormalLocation, 3, GlFloat, false, sizeof(Vertex), offset + 12);
            // Normalized bytes reach the shader as 0 to 1, so an emissive byte of 255 reads as
            // 1.0.
            Rlgl.SetVertexAttribute(ShapeShader.ColorLocation, 4, GlUnsignedByte, true, sizeof(Vertex), offset + 24);
            Rlgl.SetVertexAttribute(ShapeShader.ParamsLocation, 4, GlUnsignedByte, true, sizeof(Vertex), offset + 28);
            Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
    }
}
