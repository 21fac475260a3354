using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Render;

/// <summary>
/// One unit mesh at one level of detail: its vertices for the CPU path and, for meshes drawn instanced, its buffers
/// on the GPU, made once.
/// </summary>
sealed unsafe class UnitMesh : IDisposable
{
    /// <summary>
    /// Meshes with more vertices than this are drawn instanced; smaller ones are placed by the CPU into one stream.
    /// Measured with Mesa's software renderer: each instance carries a fixed cost there, so a box or a plane is
    /// 20–100 % faster placed by the CPU, while spheres and capsules are 15–30 % faster instanced.
    /// </summary>
    public const int InstancedAboveVertices = 32;

    public readonly Vector3[] Positions, Normals;
    public readonly ushort[] Indices;
    public readonly bool Instanced;
    public readonly uint PositionVbo, NormalVbo, IndexVbo;

    public UnitMesh(MeshData data)
    {
        Positions = data.Positions.ToArray();
        Normals = data.Normals.ToArray();
        Indices = data.Indices.ToArray();
        Instanced = Positions.Length > InstancedAboveVertices;
        if (!Instanced) return;
        // Index buffers belong to a vertex array in core OpenGL, so load them with a scratch one bound.
        uint scratch = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(scratch);
        fixed (Vector3* p = Positions) PositionVbo = Rlgl.LoadVertexBuffer(p, Positions.Length * sizeof(Vector3), false);
        fixed (Vector3* n = Normals) NormalVbo = Rlgl.LoadVertexBuffer(n, Normals.Length * sizeof(Vector3), false);
        fixed (ushort* i = Indices) IndexVbo = Rlgl.LoadVertexBufferElement(i, Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexArray(scratch);
    }

    public void Dispose()
    {
        if (!Instanced) return;
        Rlgl.UnloadVertexBuffer(PositionVbo);
        Rlgl.UnloadVertexBuffer(NormalVbo);
        Rlgl.UnloadVertexBuffer(IndexVbo);
    }
}
