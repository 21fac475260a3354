namespace Tarnwick.Platform.Tests;

/// <summary>
/// A process that posts rising scores to the offline backend in a profile folder until it is killed, writing
/// "answered N" once the post of N was answered: `dotnet Tarnwick.Platform.Tests.dll leaderboard-child FOLDER`.
/// </summary>
public static class LeaderboardChild
{
    public const string Verb = "leaderboard-child";
    public const string SocialId = "200000000000042";
    public const string Statistic = "Default";

    public static int Run(string folder)
    {
        var queue = new ServiceQueue();
        var settings = new OfflineSocialSettings { BackendDelaySeconds = 0 };
        using var backend = new OfflineGameBackend(queue, settings, folder, new Log(), t => t == "token" ? SocialId : null, Array.Empty<string>);
        backend.TitleId = "T";
        bool loggedIn = false;
        backend.LoginWithSocialToken("T", "token", true, _ => loggedIn = true, e => throw new InvalidOperationException(e.Message));
        Pump(queue, () => loggedIn);
        int start = new Random().Next(1, 1000) * 1000;
        for (int score = start; ; score++)
        {
            bool answered = false;
            int posted = score;
            backend.UpdateStatistics([new StatisticUpdate(Statistic, posted)], () => answered = true, e => throw new InvalidOperationException(e.Message));
            Pump(queue, () => answered);
            Console.Out.WriteLine("answered " + posted);
            Console.Out.Flush();
        }
    }

    static void Pump(ServiceQueue queue, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            queue.Drain(clock.Elapsed.TotalSeconds);
            Thread.Sleep(0);
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("no answer from the backend");
        }
    }
}
