using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Other processes the tests start (the game, xvfb-run, Xvfb, xdotool): every wait has a limit, and a process is
/// stopped with SIGTERM first, so that an X server removes its socket and lock as it goes.
/// </summary>
static class Child
{
    public sealed record Result(int ExitCode, string Out, string Err);

    /// <summary>Whether window tests must run: in CI a test that cannot open a window fails instead of skipping.</summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);
    const int SigTerm = 15, SigKill = 9;

    /// <summary>Starts <paramref name="psi"/> with its output read as it comes; <paramref name="errorLine"/> sees each line of its error output.</summary>
    public static (Process Process, Task<string> Out, Task<string> Err) Start(ProcessStartInfo psi, Action<string>? errorLine = null)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {psi.FileName}.");
        return (p, Drain(p.StandardOutput), Drain(p.StandardError, errorLine));
    }

    /// <summary>
    /// Reads a pipe to its end on a thread of its own. A pipe read blocks its thread for the child's whole life, and
    /// on the shared thread pool a few of them starve the tests running beside it for seconds.
    /// </summary>
    static Task<string> Drain(StreamReader reader, Action<string>? eachLine = null)
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                var all = new System.Text.StringBuilder();
                while (reader.ReadLine() is { } line) { all.AppendLine(line); eachLine?.Invoke(line); }
                done.SetResult(all.ToString());
            }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "child output" }.Start();
        return done.Task;
    }

    /// <summary>Runs <paramref name="psi"/> to its end; past <paramref name="limit"/> it is stopped and the test fails, naming it.</summary>
    public static Result Run(ProcessStartInfo psi, TimeSpan limit)
    {
        var (p, stdout, stderr) = Start(psi);
        using (p)
        {
            if (!p.WaitForExit(limit))
            {
                Stop(p);
                throw new TimeoutException($"{Describe(psi)} did not finish in {limit.TotalSeconds:0} s. Its error output: {Tail(stderr)}");
            }
            p.WaitForExit(); // the output readers finish
            return new Result(p.ExitCode, Wait(stdout), Wait(stderr));
        }
    }

    /// <summary>
    /// SIGTERM to the process and everything it started (xvfb-run's Xvfb and game), then SIGKILL to what is still
    /// there after <paramref name="graceSeconds"/>.
    /// </summary>
    public static void Stop(Process p, double graceSeconds = 5)
    {
        if (p.HasExited) return;
        if (!OperatingSystem.IsLinux()) { p.Kill(entireProcessTree: true); p.WaitForExit(TimeSpan.FromSeconds(graceSeconds)); return; }
        var tree = Tree(p.Id);
        foreach (var pid in tree) kill(pid, SigTerm);
        var deadline = DateTime.UtcNow.AddSeconds(graceSeconds);
        while (DateTime.UtcNow < deadline && tree.Exists(Alive)) Thread.Sleep(50);
        foreach (var pid in tree) if (Alive(pid)) kill(pid, SigKill);
        p.WaitForExit(TimeSpan.FromSeconds(graceSeconds));
    }

    static bool Alive(int pid) => Directory.Exists($"/proc/{pid}");

    /// <summary>The process and its descendants, from each process's parent in /proc.</summary>
    static List<int> Tree(int root)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces, so read after its closing parenthesis.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(fields[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { }
        }
        var tree = new List<int> { root };
        for (int i = 0; i < tree.Count; i++)
            foreach (var (pid, parent) in parents) if (parent == tree[i] && !tree.Contains(pid)) tree.Add(pid);
        return tree;
    }

    public static string Describe(ProcessStartInfo psi) => $"{Path.GetFileName(psi.FileName)} {string.Join(' ', psi.ArgumentList)}";

    static string Wait(Task<string> output) => output.Wait(TimeSpan.FromSeconds(10)) ? output.Result : "(output still open)";

    static string Tail(Task<string> output)
    {
        if (!output.Wait(TimeSpan.FromSeconds(2))) return "(none yet)";
        var s = output.Result;
        return s.Length <= 2000 ? s : s[^2000..];
    }
}
