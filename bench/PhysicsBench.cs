using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// One physics step over a 2 km road dressed with trigger boxes (pickups, fence lines, turn zones) on solid road
/// pieces, crossed by the runner at 26 m/s and by a tenth of the volumes as bullets at 40–80 m/s. Target: under
/// 0.5 ms a step at 2,000 volumes, growing about linearly, and nothing allocated per step.
/// On one 2 km road more volumes also means more volumes near each other (overlapping pairs grow with the square of
/// the count); <see cref="RoadGrows"/> lengthens the road with the count instead (2 km at 2,000), which keeps the
/// density and shows the cost of the count alone.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const float BaseRoadLength = 2000f; // m
    const float RoadHalfWidth = 4f;   // m
    const float BulletRange = 60f;    // m each bullet flies back and forth over
    const float Step = 0.02f;         // s

    [Params(500, 1000, 2000, 4000)]
    public int Volumes;

    [Params(false, true)]
    public bool RoadGrows;

    float RoadLength => RoadGrows ? BaseRoadLength * Volumes / 2000f : BaseRoadLength;

    World world = null!;
    SceneObject[] bullets = [];
    float[] speeds = [];
    float[] starts = [];
    SceneObject runner = null!;
    float roadEnd;

    sealed class Counter : Behaviour
    {
        public int Entries, Exits;
        protected internal override void VolumeEntered(Volume other) => Entries++;
        protected internal override void VolumeLeft(Volume other) => Exits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 1);
        var rnd = new Random(42);
        int roadPieces = (int)(RoadLength / 30f);
        float roadLength = roadEnd = RoadLength;
        int bulletCount = Volumes / 10;
        int dressing = Volumes - bulletCount - roadPieces - 1;

        for (int i = 0; i < roadPieces; i++)
            Make("Road", new Vector3(0, -0.5f, i * 30f + 15f), new BoxVolume { Size = new Vector3(2 * RoadHalfWidth, 1, 30) }, false);

        for (int i = 0; i < dressing; i++)
        {
            float z = (float)rnd.NextDouble() * roadLength;
            switch (i % 4)
            {
                case 0:
                case 1: // pickups and obstacles
                    Make("Coin", new Vector3(Lane(rnd), 1f, z), new BoxVolume { Size = new Vector3(0.6f) }, true);
                    break;
                case 2: // fence lines along both edges
                    Make("Fence", new Vector3(i % 8 == 2 ? -RoadHalfWidth : RoadHalfWidth, 1f, z), new BoxVolume { Size = new Vector3(0.2f, 2, 10) }, true);
                    break;
                default: // turn zones, falling zones
                    Make("Zone", new Vector3(0, 1f, z), new BoxVolume { Size = new Vector3(2 * RoadHalfWidth, 2, 3) }, true);
                    break;
            }
        }

        bullets = new SceneObject[bulletCount];
        speeds = new float[bulletCount];
        starts = new float[bulletCount];
        for (int i = 0; i < bulletCount; i++)
        {
            starts[i] = (float)rnd.NextDouble() * (roadLength - BulletRange);
            speeds[i] = (40f + 40f * (float)rnd.NextDouble()) * (i % 2 == 0 ? 1 : -1);
            var at = new Vector3(Lane(rnd), 1f, starts[i] + (float)rnd.NextDouble() * BulletRange);
            bullets[i] = Make("Bullet", at, new SphereVolume { Radius = 0.1f }, true);
            bullets[i].AddComponent<Counter>();
        }

        runner = Make("Cowboy", new Vector3(0, 0, 0), new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) }, false);
        runner.AddComponent<CharacterMover>();
        runner.AddComponent<Counter>();

        // Warm up: every bullet turns round a few times, so pair and event storage has reached its size.
        for (int i = 0; i < 500; i++) PhysicsStep();
    }

    SceneObject Make(string name, Vector3 at, Volume v, bool trigger)
    {
        var o = world.CreateObject(name);
        o.Placement.Position = at;
        v.IsTrigger = trigger;
        o.Add(v);
        return o;
    }

    static float Lane(Random rnd) => ((float)rnd.NextDouble() * 2 - 1) * (RoadHalfWidth - 0.5f);

    [Benchmark]
    public void PhysicsStep()
    {
        for (int i = 0; i < bullets.Length; i++)
        {
            var p = bullets[i].Placement;
            var at = p.Position;
            at.Z += speeds[i] * Step;
            if (at.Z > starts[i] + BulletRange || at.Z < starts[i]) { speeds[i] = -speeds[i]; at.Z += 2 * speeds[i] * Step; }
            p.Position = at;
        }
        var r = runner.Placement.Position;
        r.Z = r.Z + 26f * Step > roadEnd ? 0 : r.Z + 26f * Step;
        runner.Placement.Position = r;
        world.Physics.Step(Step);
    }

    /// <summary>The runner's two sideways fence probes, as each frame makes them.</summary>
    [Benchmark]
    public bool FenceProbes()
    {
        var p = runner.Placement;
        bool left = world.Physics.RayCast(p.Position + new Vector3(0, 1, 0), -p.Right, 5f, out _);
        bool right = world.Physics.RayCast(p.Position + new Vector3(0, 1, 0), p.Right, 5f, out _);
        return left | right;
    }
}
