using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A world's replay state: the run being recorded, or the replay being played, and the last run recorded.</summary>
public sealed class ReplaySession
{
    public ReplayRecorder? Recorder;
    public ReplayPlayback? Playback;
    /// <summary>The last run recorded in this world, once it ended.</summary>
    public ReplayFile? LastRecorded;
    /// <summary>Runs are not recorded (a benchmark that measures the run without it).</summary>
    public bool RecordingOff;
    /// <summary>Set for the next run: its flags and daily date (the daily run sets them before it loads the run).</summary>
    public ReplayFlags NextFlags;
    public string NextDailyDate = "";
    /// <summary>The autopilot is acting: what it does is played back where it runs.</summary>
    public bool BotActing;
}

/// <summary>
/// Where the game meets its replays. The runner's entry points, the tilt it reads, the pause's inputs and every
/// button click pass through here: while a run is recorded they are noted at the tick they happen; while a replay
/// plays, the recorded ones take the place of the live ones, at the same tick and the same place in the frame.
/// </summary>
public static class Replay
{
    public static ReplaySession Of(World w) => w.Statics<ReplaySession>();

    public static bool Playing(World w) => Of(w).Playback != null;

    static int Tick(World w, int startFrame) => w.Time.FrameCount - startFrame;

    /// <summary>A runner's entry point was called.</summary>
    public static void Note(World w, ReplayAction action)
    {
        var s = Of(w);
        if (s.Recorder is { } r) r.Note(Tick(w, r.StartFrame), action, s.BotActing);
    }

    /// <summary>The tilt the runner reads: the live reading (noted when it changes), or the recorded one.</summary>
    public static float Tilt(World w, float live)
    {
        var s = Of(w);
        if (s.Playback is { } p) return p.Tilt(Tick(w, p.StartFrame));
        if (s.Recorder is { } r) r.NoteTilt(Tick(w, r.StartFrame), live);
        return live;
    }

    /// <summary>An input read at its own place in the frame: the live value (noted when true), or the recorded one.</summary>
    public static bool Gate(World w, ReplayAction action, bool live)
    {
        var s = Of(w);
        if (s.Playback is { } p) return p.Gate(Tick(w, p.StartFrame), action);
        if (live && s.Recorder is { } r) r.Note(Tick(w, r.StartFrame), action, s.BotActing);
        return live;
    }

    /// <summary>Called where the controls run: in playback plays the tick's entry points and clicks made by code.
    /// True when a replay plays (the live controls then stay out).</summary>
    public static bool PlayControls(World w, PlayerMover2? runner)
    {
        if (Of(w).Playback is not { } p) return false;
        p.DispatchControls(w, Tick(w, p.StartFrame), runner, bot: false);
        return true;
    }

    /// <summary>Called where the autopilot would run: in playback plays what the autopilot did.</summary>
    public static void PlayBot(World w, PlayerMover2? runner)
    {
        if (Of(w).Playback is { } p) p.DispatchControls(w, Tick(w, p.StartFrame), runner, bot: true);
    }

    /// <summary>Starts recording the run whose scene is being built (first thing in its builder, before any draw).</summary>
    public static void BeginRun(World w)
    {
        var s = Of(w);
        EndRun(w);
        if (s.Playback != null)
        {
            w.Ui.BeforeInput = () => { if (Of(w).Playback is { } p) p.ClickInPass(w, Tick(w, p.StartFrame)); };
            w.FrameStarting = () => { if (Of(w).Playback is { } p && p.Clock(Tick(w, p.StartFrame)) is { } c) w.Time.TimeScale = c; };
            return;
        }
        DailyRun.BeginRun(w, s);
        Ghost.SeedRun(w);
        var flags = s.NextFlags;
        var options = GameSetup.Options(w);
        if (options.NoObstacles) flags |= ReplayFlags.NoObstacles;
        if (options.NoPickups) flags |= ReplayFlags.NoPickups;
        if (options.Bot) flags |= ReplayFlags.Autopilot;
        string daily = s.NextDailyDate;
        s.NextFlags = ReplayFlags.None;
        s.NextDailyDate = "";
        if (s.RecordingOff) return;
        var recorder = new ReplayRecorder(w, flags, daily);
        s.Recorder = recorder;
        w.FrameStarting = () => { if (Of(w).Recorder is { } r) r.NoteClock(Tick(w, r.StartFrame), w.Time.TimeScale); };
        w.Ui.ClickObserver = b =>
        {
            var now = Of(w);
            if (now.Recorder is { } r) r.NoteClick(Tick(w, r.StartFrame), b, w.Ui.InInputPass, now.BotActing);
        };
    }

    /// <summary>Ends the run being recorded (its scene goes, or the game quits) and keeps it; null when none was.</summary>
    public static ReplayFile? EndRun(World w)
    {
        var s = Of(w);
        var r = s.Recorder;
        if (r == null) return null;
        s.Recorder = null;
        w.Ui.ClickObserver = null;
        w.FrameStarting = null;
        int ticks = Tick(w, r.StartFrame);
        if (ticks <= 0) return null;
        if (GameControllerCowBoy.SlowerRun) r.File.Flags |= ReplayFlags.SlowerGame;
        var file = r.Finish(ticks, GameControllerCowBoy.DuringGameCurrentScore, GameControllerCowBoy.DuringGameCollectedCoins,
            RunRecord.Of(w).Revivals - r.RevivalsBefore);
        s.LastRecorded = file;
        ReplayLibrary.Keep(w, file);
        RunEnded?.Invoke(w, file);
        return file;
    }

    /// <summary>Told of every run recorded, as it ends (the boards and histories hang off it).</summary>
    public static event Action<World, ReplayFile>? RunEnded;

    /// <summary>Sets a fresh world up to play a replay: its profile, options, random state and clocks, then builds the run.</summary>
    public static ReplayPlayback StartPlayback(World w, ReplayFile file)
    {
        foreach (var (key, value) in file.Profile)
        {
            if (value is int i) w.Prefs.SetInt(key, i);
            else w.Prefs.SetString(key, (string)value);
        }
        var o = GameSetup.Options(w);
        o.Bot = false;
        o.NoObstacles = file.Flags.HasFlag(ReplayFlags.NoObstacles);
        o.NoPickups = file.Flags.HasFlag(ReplayFlags.NoPickups);
        w.Random.State = file.Random;
        w.Time.RestoreClocks(file.Clocks);
        w.Time.TimeScale = file.TimeScale;
        var p = new ReplayPlayback(file, file.Clocks.FrameCount);
        Of(w).Playback = p;
        w.MakeCurrent();
        w.LoadSceneNow(PlayerDieMenuScript.RunSceneName);
        return p;
    }

    /// <summary>Where a replay stands: ticks played.</summary>
    public static int PlayedTicks(World w) => Of(w).Playback is { } p ? Tick(w, p.StartFrame) : 0;

    /// <summary>An object's names from its root, joined by '/'.</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var x = o; x != null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public static SceneObject? FindPath(World w, string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return w.Find(path);
        return w.Find(path[..slash])?.Child(path[(slash + 1)..]);
    }
}

/// <summary>The run scene's replay object: takes the state hash every second, for the recording or against the replay.</summary>
public sealed class RunReplay : Behaviour
{
    protected override void AfterFrame()
    {
        var s = Replay.Of(World);
        if (s.Recorder is { } r)
        {
            int tick = Time.FrameCount - r.StartFrame;
            if (tick > 0 && tick % ReplayTunables.HashEveryTicks == 0) r.NoteHash(StateHash.Of(World));
        }
        else if (s.Playback is { } p)
        {
            int tick = Time.FrameCount - p.StartFrame;
            if (tick > 0 && tick % ReplayTunables.HashEveryTicks == 0) p.Check(tick, StateHash.Of(World));
        }
    }

    protected override void Removed()
    {
        if (Replay.Of(World).Recorder != null) Replay.EndRun(World);
    }
}

/// <summary>In a replay, stands where the autopilot stood in the run and does what it did, at the same place in the frame.</summary>
public sealed class ReplayHand : Behaviour
{
    PlayerMover2? runner;

    /// <summary>The autopilot seeds its own generator from the world's here: the same draw keeps the road the same.</summary>
    protected override void Created() => Random.Range(int.MinValue, int.MaxValue);

    protected override void EveryFrame()
    {
        runner ??= Find("Cowboy")?.GetComponent<PlayerMover2>();
        Replay.PlayBot(World, runner);
    }
}
