using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Render;

/// <summary>The instances of one mesh in one pass this frame: model matrix, colour and emissive each, one draw.</summary>
sealed unsafe class InstanceBatch : IDisposable
{
    const int FloatsPerInstance = 24;
    const int Stride = FloatsPerInstance * sizeof(float);
    const int GlFloat = 0x1406;

    readonly UnitMesh mesh;
    readonly uint vao;
    uint vbo;
    int capacity;
    // Room for a busy run's view of one mesh, so a run never grows it mid-play (it still grows if needed).
    float[] data = new float[FloatsPerInstance * 256];

    public int Count { get; private set; }
    public int Vertices => Count * mesh.Positions.Length;

    public InstanceBatch(UnitMesh mesh)
    {
        this.mesh = mesh;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(mesh.PositionVbo);
        Rlgl.SetVertexAttribute(ShapeShader.PositionLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShapeShader.PositionLocation);
        Rlgl.EnableVertexBuffer(mesh.NormalVbo);
        Rlgl.SetVertexAttribute(ShapeShader.NormalLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(ShapeShader.NormalLocation);
        // The vertex array remembers this index buffer, so Draw only has to bind the vertex array.
        Rlgl.EnableVertexBufferElement(mesh.IndexVbo);
        Grow(64);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Keeps both buffers at their grown size, so later frames of similar size allocate nothing.
    /// </summary>
    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 m, uint color, float emissive)
    {
        int at = Count * FloatsPerInstance;
        // One doubling is enough because Count rises by one: the 65th instance starts at 1536, the
        // full length, which becomes 3072.
        if (at + FloatsPerInstance > data.Length) Array.Resize(ref data, data.Length * 2);
        var d = data;
        // System.Numerics rows are OpenGL columns: the shader's mat4 is the transpose, which is what it needs.
        d[at + 0] = m.M11; d[at + 1] = m.M12; d[at + 2] = m.M13; d[at + 3] = m.M14;
        d[at + 4] = m.M21; d[at + 5] = m.M22; d[at + 6] = m.M23; d[at + 7] = m.M24;
        d[at + 8] = m.M31; d[at + 9] = m.M32; d[at + 10] = m.M33; d[at + 11] = m.M34;
        d[at + 12] = m.M41; d[at + 13] = m.M42; d[at + 14] = m.M43; d[at + 15] = m.M44;
        // Red sits in the lowest byte and alpha in the highest, matching SceneRenderer.Pack.
        d[at + 16] = (color & 0xFF) / 255f; d[at + 17] = ((color >> 8) & 0xFF) / 255f;
        d[at + 18] = ((color >> 16) & 0xFF) / 255f; d[at + 19] = (color >> 24) / 255f;
        d[at + 20] = emissive; d[at + 21] = 0; d[at + 22] = 0; d[at + 23] = 0;
        Count++;
    }

    /// <summary>(Re)makes the instance buffer; the vertex array must be bound.</summary>
    void Grow(int instances)
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = Rlgl.LoadVertexBuffer(null, instances * Stride, true);
        capacity = instances;
        for (int i = 0; i < 6; i++)
        {
            uint loc = (uint)(ShapeShader.ModelLocation + i); // four matrix columns, colour, emissive
            // Each attribute is four floats, 16 bytes, so colour (i = 4) starts at byte 64, float
            // 16 in Add.
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, Stride, i * 16);
            Rlgl.EnableVertexAttribute(loc);
            // Advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    public void Draw()
    {
        if (Count == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (Count > capacity)
        {
            int grown = capacity;
            while (grown < Count) grown *= 2;
            // Replacing the buffer loses its contents, which is harmless as the upload below
            // rewrites every instance.
            Grow(grown);
        }
        fixed (float* d = data) Rlgl.UpdateVertexBuffer(vbo, d, Count * Stride, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.Indices.Length, null, Count);
    }

    /// <summary>
    /// The mesh's own buffers are left alone; SceneRenderer disposes the meshes separately.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
