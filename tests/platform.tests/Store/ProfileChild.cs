namespace Tarnwick.Platform.Tests;

/// <summary>
/// The test assembly doubles as a small program, so a test can run a real second process that owns a profile and is
/// then killed: `dotnet Tarnwick.Platform.Tests.dll profile-child FOLDER`.
/// </summary>
public static class ProfileChild
{
    public const string Verb = "profile-child";
    public const string FlushedLine = "flushed";
    public const int FlushedKeys = 200;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == LeaderboardChild.Verb) return LeaderboardChild.Run(args[1]);
        if (args.Length == 3 && args[0] == ImportKillTests.ChildVerb) return ImportKillTests.Child(args[1], args[2]);
        if (args.Length == 2 && args[0] == ProfileKillLoop.ChildVerb) return ProfileKillLoop.Child(args[1]);
        if (args.Length != 2 || args[0] != Verb) return 0;
        var store = SqlitePrefStore.Open(args[1], new Log());
        for (int i = 0; i < FlushedKeys; i++) store.SetInt($"Flushed{i}", i * 7 - 300);
        store.SetString("FlushedText", "Škoda ✓");
        store.Flush();
        Console.Out.WriteLine(FlushedLine);
        Console.Out.Flush();
        // Keep committing frames until killed; A and B always change in the same frame.
        for (int frame = 1; ; frame++)
        {
            store.SetInt("A", frame);
            store.SetString("Note", $"frame {frame}");
            store.SetInt("B", frame);
            store.EndFrame();
            Thread.Sleep(1);
        }
    }
}
