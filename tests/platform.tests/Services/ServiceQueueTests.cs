/*
 * Checks the queue that carries answers from services, possibly posted on other threads, to the
 * thread that drains it. Post and PostAfter only store an action; Drain receives the current real
 * time in seconds, runs what is due and returns how many actions it ran. The tests supply the time
 * themselves, so no real waiting is involved.
 */
namespace Tarnwick.Platform.Tests;

public sealed class ServiceQueueTests
{
    [Fact]
    public void AnswersRunAtTheNextDrainInOrderAndTheirOwnPostsWaitAFrame()
    {
        var queue = new ServiceQueue(new Log());
        var seen = new List<string>();
        queue.Post(() => seen.Add("a"));
        queue.Post(() => { seen.Add("b"); queue.Post(() => seen.Add("reply")); queue.PostAfter(0, () => seen.Add("reply-timed")); });
        queue.Post(() => seen.Add("c"));
        Assert.Empty(seen);

        Assert.Equal(3, queue.Drain(0));
        Assert.Equal(["a", "b", "c"], seen);
        // "b" posted both replies while the first drain was running, and they ran only now, even
        // the one with delay 0. An action that keeps posting itself therefore cannot trap a drain
        // in an endless loop.
        Assert.Equal(2, queue.Drain(0));
        Assert.Equal(["a", "b", "c", "reply", "reply-timed"], seen);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void DelayedAnswersComeDueByTheRealTimeTheEnginePasses()
    {
        var queue = new ServiceQueue(new Log());
        var seen = new List<string>();
        // Delays count from the time of the last drain, so this call sets the base: the 0.5 s
        // answers come due at 10.5 and the 0.2 s one at 10.2.
        queue.Drain(10.0);
        queue.PostAfter(0.5, () => seen.Add("half"));
        queue.PostAfter(TimeSpan.FromSeconds(0.2), () => seen.Add("fifth"));
        queue.PostAfter(0.5, () => seen.Add("half, posted later"));
        queue.PostAfter(double.NaN, () => seen.Add("bad delay runs at once"));

        queue.Drain(10.1);
        Assert.Equal(["bad delay runs at once"], seen);
        queue.Drain(10.25);
        Assert.Equal(["bad delay runs at once", "fifth"], seen);
        queue.Drain(10.49);
        Assert.Equal(2, seen.Count);
        queue.Drain(30.0); // a long hitch: everything due runs, earliest first
        // Answers with the same due time keep the order in which they were posted.
        Assert.Equal(["bad delay runs at once", "fifth", "half", "half, posted later"], seen);

        queue.PostAfter(1, () => seen.Add("from the last drain"));
        queue.Drain(30.99);
        Assert.Equal(4, seen.Count);
        queue.Drain(31);
        Assert.Equal("from the last drain", seen[^1]);
    }

    [Fact]
    public void AnAnswerThatThrowsIsLoggedAndTheRestStillRun()
    {
        var log = new Log();
        var queue = new ServiceQueue(log);
        int ran = 0;
        queue.Post(() => ran++);
        queue.Post(() => throw new InvalidOperationException("backend went away"));
        queue.Post(() => ran++);
        queue.Drain(0);
        Assert.Equal(2, ran);
        Assert.Equal(1, log.ErrorCount);
        Assert.True(log.Contains("backend went away", LogLevel.Error));
    }

    [Fact]
    public void PostsFromManyThreadsAllArriveOnce()
    {
        const int Threads = 8, PerThread = 2000;
        var queue = new ServiceQueue(new Log());
        var counts = new int[Threads * PerThread];
        var posters = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // Copied before the thread starts, because the lambda would otherwise share the loop
            // variable t, which moves on. The same goes for slot below.
            int first = t * PerThread;
            posters[t] = new Thread(() =>
            {
                for (int i = 0; i < PerThread; i++)
                {
                    int slot = first + i;
                    if (i % 2 == 0) queue.Post(() => counts[slot]++);
                    else queue.PostAfter(0.001 * (i % 7), () => counts[slot]++);
                }
            });
            posters[t].Start();
        }
        // Only this thread drains, so the plain increments in counts do not race.
        double now = 0;
        while (Array.Exists(posters, p => p.IsAlive)) queue.Drain(now += 0.001);
        foreach (var p in posters) p.Join();
        // The longest delay is 0.006 s, so one second more makes all that is left come due. A
        // count of 0 would be a lost post, 2 a repeated one.
        queue.Drain(now + 1);
        Assert.All(counts, c => Assert.Equal(1, c));
    }
}
