using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Plays a replay's events into the world that runs it, each at the tick and the place in the frame where it was
/// recorded: clicks of the widget pass in the widget pass, the runner's entry points and clicks made by code where
/// the controls run, the tilt where the runner reads it, the pause's inputs where the pause reads them. Checks the
/// state hash every second and keeps the first second that does not match.
/// </summary>
public sealed class ReplayPlayback
{
    readonly ReplayFile file;
    int at, streamTick;
    ReplayEvents.Event pending;
    bool hasPending;
    int currentTick = -1;
    float tilt;
    ulong gates;
    readonly List<ReplayEvents.Event> thisTick = new(16);

    public ReplayFile File => file;
    public int StartFrame { get; }
    /// <summary>The first second whose state hash did not match, or null while all have.</summary>
    public int? MismatchSecond { get; private set; }
    /// <summary>Hashes compared so far.</summary>
    public int HashesChecked { get; private set; }

    public ReplayPlayback(ReplayFile file, int startFrame)
    {
        this.file = file;
        StartFrame = startFrame;
        hasPending = ReplayEvents.Next(file.Events, ref at, ref streamTick, out pending);
    }

    /// <summary>Every recorded tick has been played.</summary>
    public bool Finished(int tick) => tick >= file.Ticks;

    /// <summary>Takes the events of <paramref name="tick"/> (once a tick; events of ticks never reached are passed over).</summary>
    public void Sync(int tick)
    {
        if (tick == currentTick) return;
        currentTick = tick;
        thisTick.Clear();
        gates = 0;
        while (hasPending && pending.Tick <= tick)
        {
            if (pending.Code == ReplayEvents.Tilt) tilt = pending.Tilt;
            else if (pending.Code == ReplayEvents.Clock) { if (pending.Tick == tick) clock = pending.Tilt; }
            else if (pending.Tick == tick)
            {
                if (pending.Code < ReplayEvents.Tilt) gates |= 1UL << pending.Code;
                thisTick.Add(pending);
            }
            hasPending = ReplayEvents.Next(file.Events, ref at, ref streamTick, out pending);
        }
    }

    public float Tilt(int tick) { Sync(tick); return tilt; }

    float? clock;

    /// <summary>The time scale this tick started with in the recording, when it was noted as changed; else null.</summary>
    public float? Clock(int tick)
    {
        Sync(tick);
        var c = clock;
        clock = null;
        return c;
    }

    public bool Gate(int tick, ReplayAction action) { Sync(tick); return (gates & (1UL << (int)action)) != 0; }

    /// <summary>The clicks the player made on widgets this tick, in order.</summary>
    public void ClickInPass(World w, int tick) => Dispatch(w, tick, null, inPass: true, bot: false);

    /// <summary>The runner's entry points and the clicks made by code this tick, by the player's controls or by the
    /// autopilot, in the order they were made.</summary>
    public void DispatchControls(World w, int tick, PlayerMover2? runner, bool bot) => Dispatch(w, tick, runner, inPass: false, bot);

    void Dispatch(World w, int tick, PlayerMover2? runner, bool inPass, bool bot)
    {
        Sync(tick);
        for (int i = 0; i < thisTick.Count; i++)
        {
            var e = thisTick[i];
            if (e.Bot != bot) continue;
            if (e.Code == (inPass ? ReplayEvents.ClickInPass : ReplayEvents.ClickByCode)) Click(w, file.Names[e.Name]);
            else if (!inPass && runner != null && e.Code < ReplayEvents.Tilt && ReplayEntryPoints.ByAction[e.Code] is { } entry) entry(runner);
        }
    }

    static void Click(World w, string path)
    {
        if (Replay.FindPath(w, path)?.GetComponent<Button>() is { } b) b.Click();
        else w.Log.Warning($"Replay: the button '{path}' it clicked is not shown here.");
    }

    /// <summary>Compares the hash of a second; the first that differs is kept.</summary>
    public void Check(int tick, uint hash)
    {
        int second = tick / ReplayTunables.HashEveryTicks;
        if (second < 1 || second > file.Hashes.Length) return;
        HashesChecked++;
        if (MismatchSecond == null && file.Hashes[second - 1] != hash) MismatchSecond = second;
    }
}
