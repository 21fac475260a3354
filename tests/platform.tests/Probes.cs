using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

/// <summary>What probes saw, in order, as "Object.Hook" lines.</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public int Count(string line) { int n = 0; foreach (var l in Lines) if (l == line) n++; return n; }
    public void Clear() => Lines.Clear();
    /// <summary>The lines but those of one hook (physics steps come and go with the frame time).</summary>
    public List<string> Without(string hook) => Lines.FindAll(l => !l.EndsWith("." + hook, StringComparison.Ordinal));
}

/// <summary>Writes every hook it gets to a journal; can be told to throw from one hook.</summary>
public class Probe : Behaviour
{
    public Journal Journal = new();
    public string? ThrowIn;
    public int Value;            // set by builders, read back by Created
    public int ValueSeenInCreated = -1;

    void Note(string hook)
    {
        Journal.Add($"{Object.Name}.{hook}");
        if (ThrowIn == hook) throw new InvalidOperationException($"{hook} blew up");
    }

    protected internal override void Created() { ValueSeenInCreated = Value; Note("Created"); }
    protected internal override void BeforeFirstFrame() => Note("BeforeFirstFrame");
    protected internal override void EveryFrame() => Note("EveryFrame");
    protected internal override void AfterFrame() => Note("AfterFrame");
    protected internal override void PhysicsStep() => Note("PhysicsStep");
    protected internal override void Removed() => Note("Removed");
    protected internal override void VolumeEntered(Volume other) => Note("VolumeEntered");
}

/// <summary>A behaviour with named routines, for starting and stopping by name.</summary>
public sealed class Timer : Behaviour
{
    public int Finished = -1;   // frame the countdown ended
    public int Ticks;

    IEnumerator<Wait> Countdown()
    {
        yield return Wait.Seconds(2f);
        Finished = World.Time.FrameCount;
    }

    IEnumerator<Wait> RealCountdown()
    {
        yield return Wait.RealSeconds(2f);
        Finished = World.Time.FrameCount;
    }

    IEnumerator<Wait> Tick()
    {
        while (true) { Ticks++; yield return Wait.NextFrame; }
    }

    IEnumerator<Wait> Other()
    {
        while (true) yield return Wait.NextFrame;
    }
}

/// <summary>Moves its placement a little every frame, like a pickup spinning or a runner running.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity = new(0, 0, 1);
    protected internal override void EveryFrame()
    {
        Placement.Position += Velocity * Time.FrameTime;
        Placement.Rotate(new Vector3(0, 90f * Time.FrameTime, 0));
    }
}

public static class Hosts
{
    /// <summary>A host whose world holds loose objects made by <paramref name="build"/> (Created after it returns).</summary>
    public static HeadlessHost With(Action<World> build, int seed = 1)
    {
        var host = new HeadlessHost(seed);
        host.World.BuildObjects(() => build(host.World));
        return host;
    }

    public static T AddProbe<T>(this SceneObject o, Journal journal) where T : Probe, new()
    {
        var p = o.AddComponent<T>();
        p.Journal = journal;
        return p;
    }

    public static Probe AddProbe(this SceneObject o, Journal journal) => o.AddProbe<Probe>(journal);
}
