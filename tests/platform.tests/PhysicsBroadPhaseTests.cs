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

    static bool Touch(SceneObject a, Vector3 sa, SceneObject b, Vector3 sb)
    {
        var d = Vector3.Abs(a.Placement.Position - b.Placement.Position);
        var reach = (sa + sb) * 0.5f;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    static float Rand(System.Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);
    static Vector3 Rand3(System.Random r, float lo, float hi) => new(Rand(r, lo, hi), Rand(r, lo, hi), Rand(r, lo, hi));
}
