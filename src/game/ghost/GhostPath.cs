using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Where a recorded run's cowboy was: his place and heading at every tick that game time moved, by game seconds from
/// the run's start. Made by playing the replay headless (on a worker thread: a long best takes a moment).
/// </summary>
public sealed class GhostPath
{
    public readonly float[] Seconds;
    public readonly Vector3[] Positions;
    public readonly float[] Yaws;
    public readonly int Score;

    GhostPath(List<float> t, List<Vector3> p, List<float> y, int score) { Seconds = [.. t]; Positions = [.. p]; Yaws = [.. y]; Score = score; }

    public float Length => Seconds.Length == 0 ? 0 : Seconds[^1];

    /// <summary>Plays the replay to its end, or to its first mismatch (the path stops where the run stopped matching).</summary>
    public static GhostPath From(ReplayFile file)
    {
        var host = ReplayCheck.Start(file);
        var w = host.World;
        var p = Replay.Of(w).Playback!;
        var cowboy = RunSceneParts.Of(w).Cowboy;
        double start = w.Time.SaveClocks().Now;
        var t = new List<float>(file.Ticks); var pos = new List<Vector3>(file.Ticks); var yaw = new List<float>(file.Ticks);
        float last = -1;
        for (int i = 0; i < file.Ticks && p.MismatchSecond == null; i++)
        {
            host.RunFrame();
            float at = (float)(w.Time.SaveClocks().Now - start);
            if (at <= last) continue;
            last = at;
            t.Add(at);
            pos.Add(cowboy.Placement.Position);
            yaw.Add(cowboy.Placement.Yaw);
        }
        return new GhostPath(t, pos, yaw, file.Score);
    }

    /// <summary>The sample at or before <paramref name="seconds"/>, searched on from <paramref name="hint"/> (the last
    /// answer: a ghost only goes forward). -1 before the first.</summary>
    public int IndexAt(float seconds, int hint)
    {
        int i = Math.Clamp(hint, -1, Seconds.Length - 1);
        if (i >= 0 && Seconds[i] > seconds) i = -1;
        while (i + 1 < Seconds.Length && Seconds[i + 1] <= seconds) i++;
        return i;
    }
}
