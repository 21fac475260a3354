using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Watching a replay in the window: a world of its own plays it (the player's profile is never touched), at ×0.5,
/// ×1, ×2 or ×4, paused, or skipped ahead. Nothing the player presses reaches that world: its input stays empty and
/// the replay's own takes its place, so it plays exactly as it was recorded. The theatre scene of the game's world
/// holds the controls and drives it (<see cref="ReplayTheatre"/>); the window draws the viewer's world under them.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    /// <summary>Seconds a skip jumps ahead.</summary>
    public const float SkipSeconds = 10f;

    public readonly HeadlessHost Host;
    public readonly ReplayFile File;
    /// <summary>Real time into the viewer's ticks, at its speed; the window draws between ticks by its blend.</summary>
    public readonly FixedStep Step = new();
    int speedIndex = 1;

    public World World => Host.World;
    public bool Paused { get; private set; }
    public int SpeedIndex => speedIndex;
    public float Speed => Speeds[speedIndex];
    /// <summary>Ticks played; also the number of the last tick run (what the window blends from).</summary>
    public int Played { get; private set; }
    public bool Finished => Played >= File.Ticks;
    /// <summary>The first second whose state did not match the recording (a replay of a run that drifted), or null.</summary>
    public int? MismatchSecond => Replay.Of(World).Playback?.MismatchSecond;

    public ReplayViewer(ReplayFile file, Log? log = null)
    {
        File = file;
        var caller = World.CurrentOrNull;
        Host = ReplayCheck.Start(file, log);
        // The player's look carries into the replay's world (it moves nothing the run hashes): a calm camera stays calm.
        if (caller != null) GameSettings.Of(Host.World).Set(Setting.CalmCamera, GameSettings.Of(caller)[Setting.CalmCamera]);
        caller?.MakeCurrent();
    }

    /// <summary>Runs the ticks one display frame of that much real time holds at the viewer's speed; answers how many ran.</summary>
    public int Advance(float realSeconds)
    {
        if (Paused || Finished) return 0;
        Step.Speed = Speed;
        int n = Math.Min(Step.Advance(realSeconds), File.Ticks - Played);
        RunTicks(n);
        return n;
    }

    public void TogglePause() => Paused = !Paused;
    public void SetSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    /// <summary>Jumps <see cref="SkipSeconds"/> ahead (or to the end): the ticks run at once, undrawn.</summary>
    public void Skip() => RunTicks(Math.Min(File.Ticks - Played, (int)(SkipSeconds * ReplayTunables.TicksPerSecond)));

    void RunTicks(int n)
    {
        if (n <= 0) return;
        var caller = World.CurrentOrNull;
        var w = World;
        w.MakeCurrent();
        for (int i = 0; i < n; i++)
        {
            DrawBlend.Record(w, Played + 1);
            w.Update(FixedStep.TickSeconds);
            w.EndFrame();
            Played++;
        }
        caller?.MakeCurrent();
    }

    /// <summary>m:ss of a number of ticks.</summary>
    public static string Clock(int ticks)
    {
        int s = ticks / ReplayTunables.TicksPerSecond;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>The line over the replay: where it stands and how it plays.</summary>
    public string Status()
    {
        string state = MismatchSecond is { } m ? $"stopped matching at second {m}"
                     : Finished ? "the end" : Paused ? "paused" : "×" + Speed.ToString("0.#", CultureInfo.InvariantCulture);
        return $"{Clock(Played)} / {Clock(File.Ticks)}   {state}";
    }
}

/// <summary>
/// The replay being watched in the game's world: asked for by the replays screen (or <c>--replay FILE</c> in a
/// window) before the theatre scene loads, played by that scene, drawn by the window while it shows.
/// </summary>
public sealed class ReplayTheatre
{
    /// <summary>The replay the theatre scene plays when it is built next.</summary>
    public ReplayFile? Requested;
    /// <summary>What the replay is ("Best run"), shown over it.</summary>
    public string RequestedTitle = "Replay";
    /// <summary>The replay playing, while the theatre scene shows; null otherwise.</summary>
    public ReplayViewer? Viewer;

    public static ReplayTheatre Of(World w) => w.Statics<ReplayTheatre>();

    /// <summary>Opens the theatre on this replay.</summary>
    public static void Watch(World w, ReplayFile file, string title = "Replay")
    {
        Of(w).Requested = file;
        Of(w).RequestedTitle = title;
        w.LoadScene(ReplayTheatreScene.Name);
    }
}
