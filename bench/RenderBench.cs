using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarnwick.Desktop;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// Whole desktop frames at 1280×720 with the frame cap off: an empty window against a view of 1,500 lit, fogged
/// shapes (a road with fences, pickups and hazards, every shape kind), the demo scene, and the run itself. Needs a display; under CI run it with
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --filter '*RenderBench*'</c>.
/// Frames a second are 1 s over the mean. The target: the shapes at 60 frames a second or more with Mesa's
/// software renderer, and no bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    public const int Width = 1280, Height = 720;
    public const int ShapeCount = 1_500;

    World world = null!;
    DesktopHost host = null!;
    string folder = "";

    [GlobalSetup(Target = nameof(EmptyWindow))]
    public void SetUpEmpty() => Open(static _ => { });

    [GlobalSetup(Target = nameof(Demo))]
    public void SetUpDemo() => Open(static w => Tarnwick.Desktop.DemoScene.Build(w));

    [GlobalSetup(Target = nameof(Shapes1500))]
    public void SetUpShapes()
    {
        Open(static w => RenderBenchScene.Build(w, ShapeCount));
        // Every shape must be in view, or the number would flatter the renderer.
        host.Frame();
        if (host.Renderer.LastDrawn != ShapeCount || host.Renderer.LastCulled != 0)
            throw new InvalidOperationException($"Expected {ShapeCount} shapes in view, drew {host.Renderer.LastDrawn} and culled {host.Renderer.LastCulled}.");
    }

    [GlobalSetup(Target = nameof(Run))]
    public void SetUpRun()
    {
        Open(static _ => { });
        world.Scenes = Tarnwick.Game.GameSetup.Scenes();
        Tarnwick.Game.GameSetup.Prepare(world, new Tarnwick.Game.GameOptions { Bot = true });
        world.Prefs.SetInt(Tarnwick.Game.ProfileKeys.HighScore, 100_000); // past the tutorial
        world.LoadSceneNow("m1");
        // A minute in, undrawn, so the road ahead stands dressed with hazards and pickups; then drawn frames warm up.
        for (int i = 0; i < 3600; i++) world.Frame(1f / 60);
        for (int i = 0; i < 30; i++) host.Frame();
    }

    void Open(Action<World> build)
    {
        folder = Path.Combine(Path.GetTempPath(), "tarnwick-renderbench-" + Guid.NewGuid().ToString("N"));
        world = new World(seed: 1);
        host = new DesktopHost(world, folder, new WindowSettings { Width = Width, Height = Height, TargetFps = 0, Sound = false });
        world.BuildObjects(() => build(world));
        for (int i = 0; i < 30; i++) host.Frame(); // fonts, buffers and the driver's shader variants warm up
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EmptyWindow() => host.Frame();

    [Benchmark]
    public void Shapes1500() => host.Frame();

    /// <summary>The showcase: a few hundred shapes, a posed rig, and every kind of widget with text and pictures.</summary>
    [Benchmark]
    public void Demo() => host.Frame();

    /// <summary>What a player sees: the run a minute in, the autopilot playing, the heads-up display over it.</summary>
    [Benchmark]
    public void Run() => host.Frame();
}

/// <summary>The benchmark's view: a road ahead of the camera with fences, pickups and hazards, all in view.</summary>
public static class RenderBenchScene
{
    public static void Build(World w, int count)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Placement.Position = new Vector3(0, 6, -8);
        cam.Placement.Rotation = Angles.FromEuler(14, 0, 0);
        cam.Add(new Camera { FieldOfView = 60, Near = 0.3f, Far = 400 });
        cam.Add(new Lighting { FogStart = 30, FogEnd = 160 });

        var kinds = new[] { ShapeKind.Box, ShapeKind.Cylinder, ShapeKind.Sphere, ShapeKind.Capsule, ShapeKind.Cone, ShapeKind.Plane };
        uint[] colors = [0x8B5A2B, 0x6B4423, 0x2ECC71, 0x3B3B4A, 0x3E9E4A, 0xA0764A];
        var ground = w.CreateObject("Ground");
        ground.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B37A), new Vector3(300, 1, 300))).Offset = new Vector3(0, 0, 100);
        var random = new GameRandom(7);
        const float tan = 0.5773503f, aspect = (float)RenderBench.Width / RenderBench.Height;
        for (int i = 1; i < count; i++)
        {
            var kind = kinds[i % kinds.Length];
            // Rows marching away from the camera, spread across what it sees at that distance.
            float depth = 6 + 140f * i / count;
            float across = (random.Range(0f, 1f) - 0.5f) * 1.6f * (depth + 8) * tan * aspect * 0.8f;
            var o = w.CreateObject(kind.ToString());
            o.Placement.LocalPosition = new Vector3(across, 0.6f, depth);
            o.Placement.LocalRotation = Angles.Yaw(random.Range(0f, 360f));
            var s = o.Add(new Shape(kind, Rgba.Hex(colors[i % colors.Length]), new Vector3(0.8f, 1.2f, 0.8f)));
            if (kind == ShapeKind.Plane) s.Rotation = Angles.FromEuler(-60, 0, 0);
            if (i % 10 == 0) s.Emissive = 0.5f;
        }
    }
}
