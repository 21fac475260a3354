using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Runs a world with no window: a fixed frame time, scripted input, seeded random, an in-memory profile and
/// recorded sound. Any error logged by a hook fails the run unless the test said errors are expected.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = FixedStep.TickSeconds;

    public World World { get; }
    public float FrameTime { get; set; } = DefaultFrameTime;
    /// <summary>When false (the default) a frame that logs an error throws, so tests cannot miss it.</summary>
    public bool ErrorsExpected { get; set; }
    /// <summary>Called before every frame, after scripted input, so a bot or script can act on the input state.</summary>
    public Action<World>? BeforeFrame { get; set; }

    int seenErrors;
    readonly List<(int frame, Action<InputState> act)> script = new();

    public HeadlessHost(int seed = 1, SceneCatalog? scenes = null, PrefStore? prefs = null, Log? log = null)
    {
        World = new World(seed, log, prefs);
        World.Services.Log = World.Log;
        if (scenes != null) World.Scenes = scenes;
    }

    public InputState Input => World.Input;
    public GameTime Time => World.Time;
    public RecordingAudio Sounds => (RecordingAudio)World.Audio;
    public HeadlessDevice Device => (HeadlessDevice)World.Device;
    public Log Log => World.Log;

    public HeadlessHost Load(string scene) { World.MakeCurrent(); World.LoadSceneNow(scene); CheckErrors(); return this; }

    public void RunFrame()
    {
        World.MakeCurrent();
        int frame = World.Time.FrameCount + 1;
        for (int i = 0; i < script.Count; i++)
            if (script[i].frame == frame) { script[i].act(World.Input); script.RemoveAt(i--); }
        BeforeFrame?.Invoke(World);
        World.Update(FrameTime);
        World.EndFrame();
        CheckErrors();
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) RunFrame(); }

    /// <summary>
    /// Runs as a window with a display of that many frames a second would for that long: each display frame runs the
    /// ticks <paramref name="step"/> gives it (<see cref="FixedStep"/>), after <paramref name="beforeDisplayFrame"/>.
    /// </summary>
    public void RunDisplay(float framesPerSecond, float seconds, FixedStep? step = null, Action<World>? beforeDisplayFrame = null)
    {
        step ??= new FixedStep();
        float frame = 1f / framesPerSecond;
        int frames = (int)MathF.Round(seconds * framesPerSecond);
        float saved = FrameTime;
        FrameTime = FixedStep.TickSeconds;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                beforeDisplayFrame?.Invoke(World);
                int ticks = step.Advance(frame);
                for (int t = 0; t < ticks; t++) RunFrame();
            }
        }
        finally { FrameTime = saved; }
    }

    /// <summary>Runs frames until that many seconds of real (unscaled) frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int n = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(n);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int max = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++) { if (condition()) return; RunFrame(); }
        if (!condition()) throw new TimeoutException($"Condition not met within {maxSeconds} s.");
    }

    /// <summary>Presses a key for the next frame and releases it in the one after.</summary>
    public void Tap(Key key)
    {
        World.Input.SetKey(key, true);
        int release = World.Time.FrameCount + 2;
        script.Add((release, i => i.SetKey(key, false)));
    }

    public void Hold(Key key, bool down = true) => World.Input.SetKey(key, down);

    /// <summary>Schedules input for a frame from now (1 = the next frame).</summary>
    public void At(int framesFromNow, Action<InputState> act) => script.Add((World.Time.FrameCount + framesFromNow, act));

    /// <summary>Clicks at a point of the reference space (presses now, releases next frame).</summary>
    public void ClickAt(Vector2 reference)
    {
        var size = World.Input.ScreenSize;
        var (s, off) = World.Ui.Fit(size);
        var top = reference * s + off;
        World.Input.PointerPosition = new Vector2(top.X, size.Y - top.Y);
        World.Input.SetPrimary(true);
        script.Add((World.Time.FrameCount + 2, i => i.SetPrimary(false)));
    }

    public SceneObject Find(string name) => World.Find(name) ?? throw new InvalidOperationException($"No shown object '{name}'.");

    void CheckErrors()
    {
        int errors = World.Log.ErrorCount;
        if (errors == seenErrors) return;
        int from = seenErrors;
        seenErrors = errors;
        if (ErrorsExpected) return;
        var lines = World.Log.Lines;
        string last = "";
        foreach (var l in lines) if (l.Level == LogLevel.Error) last = l.Text;
        throw new InvalidOperationException($"Frame {World.Time.FrameCount} logged {errors - from} error(s); last: {last}");
    }
}
