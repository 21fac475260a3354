using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class PhysicsBroadPhaseTests
{
    [Fact]
    public void The_grid_reports_exactly_the_pairs_that_testing_every_pair_finds()
    {
        // Axis-aligned trigger boxes, at least 0.5 m across, moving along x by less than 0.45 m a step: no pair can meet
        // and part within one step, so "overlapping now" is the whole truth. Some span many cells (kept aside),
        // some move fast enough to change cells, some come and go.
        var rig = new PhysicsRig();
        var rnd = new System.Random(7);
        const int n = 300;
        var objects = new SceneObject[n];
        var sizes = new Vector3[n];
        var speeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            float roll = (float)rnd.NextDouble();
            var size = roll < 0.8f ? Rand3(rnd, 0.5f, 3f) : roll < 0.95f ? Rand3(rnd, 3f, 20f) : new Vector3(Rand(rnd, 100, 400), 2, Rand(rnd, 4, 30));
            var at = new Vector3(Rand(rnd, -150, 150), Rand(rnd, -2, 2), Rand(rnd, -40, 40));
            objects[i] = rig.Make($"V{i}", at, PhysicsRig.Box(size.X, size.Y, size.Z), trigger: true);
            sizes[i] = size;
            speeds[i] = rnd.NextDouble() < 0.4 ? Rand(rnd, -0.45f, 0.45f) : 0f;
        }

        var reported = new HashSet<(string self, string other)>();
        for (int stepNo = 0; stepNo < 200; stepNo++)
        {
            for (int i = 0; i < n; i++)
            {
                if (speeds[i] != 0) objects[i].Placement.Position += new Vector3(speeds[i], 0, 0);
                if (rnd.NextDouble() < 0.02)
                {
                    bool show = !objects[i].ActiveSelf;
                    objects[i].SetActive(show);
                    if (!show) reported.RemoveWhere(p => p.self == objects[i].Name || p.other == objects[i].Name); // gone silently
                }
            }
            rig.Frames(1);
            foreach (var line in rig.Log)
            {
                var parts = line.Split(' ');
                var pair = (parts[0], parts[2]);
                if (parts[1] == "entered") Assert.True(reported.Add(pair), $"step {stepNo}: {line} twice");
                else Assert.True(reported.Remove(pair), $"step {stepNo}: {line} without an entry");
            }
            rig.Log.Clear();

            var expected = new HashSet<(string, string)>();
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                    if (i != j && objects[i].ActiveSelf && objects[j].ActiveSelf && Touch(objects[i], sizes[i], objects[j], sizes[j]))
                        expected.Add((objects[i].Name, objects[j].Name));
            Assert.True(expected.SetEquals(reported),
                $"step {stepNo}: missing [{string.Join(", ", expected.Except(reported))}], extra [{string.Join(", ", reported.Except(expected))}]");
        }
    }

    sealed class Tally : Behaviour
    {
        public int Entries, Exits;
        protected internal override void VolumeEntered(Volume other) => Entries++;
        protected internal override void VolumeLeft(Volume other) => Exits++;
    }

    [Fact]
    public void A_volume_travelling_10_km_leaves_no_cells_behind_and_its_steps_allocate_nothing()
    {
        // A runner's trigger goes 10 km along +z, 1 m a step, over one long ground (too big for the grid, kept aside)
        // and past four still boxes at the start; five rows of coins in its lane jump 100 m ahead once 20 m behind, as
        // a road recycles its dressing. A row (a stack of 12, apart) crowds its cells past their first list, so cells
        // taken back must bring room with them. Cells left behind must be let go, and taken back without allocating.
        const int steps = 10_010;   // ends past the last row, so every entry has had its exit
        const int warmUpSteps = 2_000; // empty cells start being let go after about 1 km
        const int rows = 5, perRow = 12;
        const float rowSpacing = 20f; // m
        var host = new HeadlessHost { FrameTime = 0.02f };
        var w = host.World;
        w.CreateObject("Ground").At(new Vector3(0, -0.5f, 5000)).AddComponent<BoxVolume>().Size = new Vector3(16, 1, 10_100);
        for (int i = 0; i < 4; i++)
            w.CreateObject("Rock").At(new Vector3(i % 2 == 0 ? -3 : 3, 1.5f, 4 + 8 * (i / 2))).AddComponent<BoxVolume>().Size = Vector3.One;
        var row = new SceneObject[rows];
        for (int i = 0; i < rows; i++)
        {
            row[i] = w.CreateObject("Row").At(new Vector3(0, 0, rowSpacing * (i + 1)));
            for (int k = 0; k < perRow; k++)
            {
                var v = w.CreateObject("Coin", row[i].Placement).At(new Vector3(0, 0.7f + 0.15f * k, 0)).AddComponent<BoxVolume>();
                v.Size = new Vector3(0.1f);
                v.IsTrigger = true;
            }
        }
        var runner = w.CreateObject("Runner").At(new Vector3(0, 1.5f, 0));
        var box = runner.AddComponent<BoxVolume>();
        box.Size = new Vector3(1, 2, 1);
        box.IsTrigger = true;
        var tally = runner.AddComponent<Tally>();

        int maxCells = 0;
        long before = 0;
        for (int step = 1; step <= steps; step++)
        {
            if (step == warmUpSteps) before = GC.GetAllocatedBytesForCurrentThread();
            runner.Placement.Position += Vector3.UnitZ;
            float z = runner.Placement.Position.Z;
            for (int i = 0; i < rows; i++)
                if (row[i].Placement.Position.Z < z - rowSpacing)
                    row[i].Placement.Position += new Vector3(0, 0, rowSpacing * rows);
            host.RunFrames(1);
            maxCells = Math.Max(maxCells, w.Physics.GridCellCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Every coin on the way was met and left: a row every 20 m up to 10 km.
        Assert.Equal((int)(10_000 / rowSpacing) * perRow, tally.Entries);
        Assert.Equal(tally.Entries, tally.Exits);
        // The runner, the rows and the rocks fill at most 2 x 2 cells each (the runner's swept box too): 40, besides
        // the empty ones kept for a while. (Keeping every cell would make about 2,500.)
        Assert.True(maxCells <= 40 + Grid.MaxEmptyCells, $"{maxCells} cells kept");
        Assert.Equal(0, allocated);
    }

    static bool Touch(SceneObject a, Vector3 sa, SceneObject b, Vector3 sb)
    {
        var d = Vector3.Abs(a.Placement.Position - b.Placement.Position);
        var reach = (sa + sb) * 0.5f;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    static float Rand(System.Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
    static Vector3 Rand3(System.Random r, float lo, float hi) => new(Rand(r, lo, hi), Rand(r, lo, hi), Rand(r, lo, hi));
}
