using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A uniform grid over the ground plane (x and z; the road is wide and flat, so height is not split), hashed so that
/// only occupied cells exist. Cells are kept once made, so a world in steady state allocates nothing here.
/// </summary>
internal sealed class Grid
{
    /// <summary>Cell edge in metres: a few road widths, so a cell holds tens of volumes, not hundreds.</summary>
    public const float CellSize = 8f;
    /// <summary>A volume spanning more cells than this (the ground, a long road box) is kept in a list of its own.</summary>
    public const int MaxCellsPerVolume = 64;

    const float InvCell = 1f / CellSize;
    const int Limit = 1 << 28; // keeps far-off or broken coordinates from overflowing the cell key

    internal sealed class Cell
    {
        public int[] Items = new int[8];
        public int Count;

        public void Add(int slot)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = slot;
        }

        public void Remove(int slot)
        {
            for (int i = 0; i < Count; i++)
                if (Items[i] == slot) { Items[i] = Items[--Count]; return; }
        }
    }

    readonly Dictionary<long, Cell> cells = new();

    public static int CellOf(float v)
    {
        float c = MathF.Floor(v * InvCell);
        if (!(c > -Limit)) return -Limit; // also catches NaN
        return c < Limit ? (int)c : Limit;
    }

    public static void Range(in Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(box.Min.X); z0 = CellOf(box.Min.Z);
        x1 = CellOf(box.Max.X); z1 = CellOf(box.Max.Z);
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public Cell? Get(int x, int z) => cells.TryGetValue(Key(x, z), out var c) ? c : null;

    public void Insert(int slot, int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var c)) cells[k] = c = new Cell();
                c.Add(slot);
            }
    }

    public void Remove(int slot, int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var c)) c.Remove(slot);
    }

    /// <summary>
    /// Walks the cells a ray crosses on the ground plane, nearest first (Amanatides and Woo), calling
    /// <paramref name="visit"/> with each cell's distance of entry; stops when it answers false or past the range.
    /// </summary>
    public void WalkRay<T>(Vector3 o, Vector3 dir, float maxDistance, ref T visit) where T : struct, ICellVisitor
    {
        int x = CellOf(o.X), z = CellOf(o.Z);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0, stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? ((x + 1) * CellSize - o.X) / dir.X : stepX < 0 ? (x * CellSize - o.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((z + 1) * CellSize - o.Z) / dir.Z : stepZ < 0 ? (z * CellSize - o.Z) / dir.Z : float.PositiveInfinity;
        float entered = 0;
        while (true)
        {
            if (cells.TryGetValue(Key(x, z), out var c) && c.Count > 0 && !visit.Visit(c, entered)) return;
            if (tMaxX < tMaxZ) { entered = tMaxX; x += stepX; tMaxX += tDeltaX; }
            else { entered = tMaxZ; z += stepZ; tMaxZ += tDeltaZ; }
            if (entered > maxDistance || float.IsInfinity(entered)) return;
        }
    }
}

internal interface ICellVisitor
{
    /// <summary>Visits a cell entered at that ray distance; false stops the walk.</summary>
    bool Visit(Grid.Cell cell, float enteredAt);
}
