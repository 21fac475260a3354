using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A uniform grid over the ground plane (x and z; the road is wide and flat, so height is not split), hashed so that
/// only cells that have held something exist. An emptied cell keeps its place for a while, so volumes going to and
/// fro find their cells (and the lists those grew) as they left them; but the road moves on for ever, so beyond a
/// bound the longest-empty cells are let go into a pool that new cells are taken from. Memory stays bounded, and a
/// world in steady state allocates nothing here.
/// </summary>
internal sealed class Grid
{
    /// <summary>Cell edge in metres: a few road widths, so a cell holds tens of volumes, not hundreds.</summary>
    public const float CellSize = 8f;
    /// <summary>A volume spanning more cells than this (the ground, a long road box) is kept in a list of its own.</summary>
    public const int MaxCellsPerVolume = 64;
    /// <summary>
    /// Empty cells kept under their place: about 16,000 m² of ground, well more than a scene's volumes wander over,
    /// so only ground left behind for good is let go.
    /// </summary>
    public const int MaxEmptyCells = 256;
    /// <summary>
    /// Let-go cells kept for new ones (or as many as <see cref="Reserve"/> made room for); a burst beyond this (a whole
    /// scene cleared) goes to the collector.
    /// </summary>
    public const int MaxPooledCells = 256;

    const float InvCell = 1f / CellSize;
    const int Limit = 1 << 28; // keeps far-off or broken coordinates from overflowing the cell key

    const int FirstItems = 8;

    internal sealed class Cell(int items = FirstItems)
    {
        public int[] Items = new int[items];
        public int Count;
        public bool Emptied; // its key is in the queue of emptied cells

        public void Remove(int slot)
        {
            for (int i = 0; i < Count; i++)
                if (Items[i] == slot) { Items[i] = Items[--Count]; return; }
        }
    }

    readonly Dictionary<long, Cell> cells = new();
    // Cells (and their keys) in the order they emptied; one may have filled again since (it stays when its turn comes).
    readonly long[] emptied = new long[MaxEmptyCells];
    readonly Cell[] emptiedCells = new Cell[MaxEmptyCells];
    int emptiedFirst, emptiedCount;
    Cell[] pool = new Cell[MaxPooledCells];
    int pooled;

    /// <summary>
    /// Makes cells ahead into the pool until the grid holds <paramref name="count"/>, each with room for
    /// <paramref name="items"/> slots, and room for as many keys: a road of that many cells takes none in play.
    /// </summary>
    public void Reserve(int count, int items)
    {
        if (count <= 0) return;
        cells.EnsureCapacity(count);
        if (pool.Length < count) Array.Resize(ref pool, count);
        for (int i = 0; i < pooled; i++)
            if (pool[i].Items.Length < items) pool[i].Items = new int[items];
        while (cells.Count + pooled < count) pool[pooled++] = new Cell(Math.Max(items, FirstItems));
    }

    /// <summary>Cells kept now, empty ones included (for tools and tests).</summary>
    internal int CellCount => cells.Count;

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
                if (!cells.TryGetValue(k, out var c)) cells[k] = c = pooled > 0 ? pool[--pooled] : new Cell();
                if (c.Count == c.Items.Length) Grow(c);
                c.Items[c.Count++] = slot;
            }
    }

    /// <summary>
    /// Makes room in a full cell. Cells are reused wherever the road goes next, so a crowded place may get one with a
    /// short list: it swaps lists with an empty cell (pooled, or waiting to be let go) whose list is longer, and a list
    /// is made only when every longer one is in use.
    /// </summary>
    void Grow(Cell c)
    {
        for (int i = 0; i < pooled; i++)
            if (TakeList(c, pool[i])) return;
        for (int i = 0; i < emptiedCount; i++)
            if (TakeList(c, emptiedCells[(emptiedFirst + i) % emptiedCells.Length])) return;
        Array.Resize(ref c.Items, c.Count * 2);
    }

    static bool TakeList(Cell c, Cell spare)
    {
        if (spare.Count > 0 || spare.Items.Length <= c.Count) return false;
        Array.Copy(c.Items, spare.Items, c.Count);
        (spare.Items, c.Items) = (c.Items, spare.Items);
        return true;
    }

    public void Remove(int slot, int x0, int z0, int x1, int z1)
    {
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var c)) continue;
                c.Remove(slot);
                if (c.Count > 0 || c.Emptied) continue;
                if (emptiedCount == emptied.Length) LetGoOldest();
                int at = (emptiedFirst + emptiedCount++) % emptied.Length;
                emptied[at] = k;
                emptiedCells[at] = c;
                c.Emptied = true;
            }
    }

    /// <summary>Takes the first key off the queue of emptied cells and, if that cell is still empty, lets it go.</summary>
    void LetGoOldest()
    {
        long k = emptied[emptiedFirst];
        var c = emptiedCells[emptiedFirst];
        emptiedFirst = (emptiedFirst + 1) % emptied.Length;
        emptiedCount--;
        c.Emptied = false;
        if (c.Count > 0) return; // filled again: stays, and queues anew when it next empties
        cells.Remove(k);
        if (pooled < pool.Length) pool[pooled++] = c;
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
