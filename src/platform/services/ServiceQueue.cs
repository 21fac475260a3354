namespace Tarnwick.Platform;

/// <summary>
/// Carries outside services' answers onto the game thread. Any thread may post; the engine drains at the start of
/// each frame, passing its real-time clock, so delayed answers (offline services simulate latency) come due at the
/// same frame in every headless run.
/// Answers posted while a drain runs wait for the next drain: an answer that starts another request never gets its
/// reply in the same frame, as with a real network.
/// </summary>
public sealed class ServiceQueue
{
    readonly object gate = new();
    List<Action> ready = new();
    List<Action> running = new();
    readonly PriorityQueue<Action, (double due, long order)> delayed = new();
    readonly List<Action> due = new();
    long order;
    double lastDrainTime;
    bool draining;

    public ServiceQueue(Log? log = null) { Log = log; }

    /// <summary>Where answers that throw are reported (the world's log); without one they go to standard error.</summary>
    public Log? Log { get; set; }

    /// <summary>The real time, in seconds, passed to the last <see cref="Drain"/>; delays are counted from it.</summary>
    public double Now { get { lock (gate) return lastDrainTime; } }

    /// <summary>Answers waiting, due or not.</summary>
    public int Count { get { lock (gate) return ready.Count + delayed.Count; } }

    /// <summary>Runs <paramref name="action"/> on the game thread at the next drain.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) ready.Add(action);
    }

    /// <summary>Runs <paramref name="action"/> at the first drain whose real time is at least
    /// <paramref name="delaySeconds"/> past the last drain's.</summary>
    public void PostAfter(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (gate) delayed.Enqueue(action, (lastDrainTime + delaySeconds, order++));
    }

    public void PostAfter(TimeSpan delay, Action action) => PostAfter(delay.TotalSeconds, action);

    /// <summary>
    /// Runs every answer posted before this call, then every delayed answer due by <paramref name="realTimeNow"/>
    /// (earliest first, ties in posting order). An answer that throws is logged and the rest still run.
    /// Returns how many ran.
    /// </summary>
    public int Drain(double realTimeNow)
    {
        lock (gate)
        {
            // An answer that drains again would run later answers inside an earlier one; it waits for the frame.
            if (draining) return 0;
            draining = true;
            if (realTimeNow > lastDrainTime) lastDrainTime = realTimeNow;
            (ready, running) = (running, ready);
            while (delayed.TryPeek(out var action, out var key) && key.due <= realTimeNow)
            {
                delayed.Dequeue();
                due.Add(action);
            }
        }
        int ran = running.Count + due.Count;
        // Run outside the lock: an answer may post again, from this thread or another.
        try
        {
            for (int i = 0; i < running.Count; i++) Run(running[i]);
            for (int i = 0; i < due.Count; i++) Run(due[i]);
        }
        finally
        {
            running.Clear();
            due.Clear();
            lock (gate) draining = false;
        }
        return ran;
    }

    void Run(Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            var text = $"A service answer failed: {e}";
            if (Log != null) Log.Error(text);
            else Console.Error.WriteLine(text);
        }
    }
}
