using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>Runs the built executable (copied next to the tests) as a player or a script would.</summary>
static class Launch
{
    public sealed record Result(int ExitCode, string Out, string Err);

    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    static string Executable => Path.Combine(AppContext.BaseDirectory, "tarnwick.dll");

    public static readonly string? XvfbRun = OnPath("xvfb-run");
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool CanOpenWindow => XvfbRun != null || HasDisplay;

    static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs tarnwick with the arguments; with <paramref name="window"/> under xvfb-run when it exists.</summary>
    public static Result Run(IEnumerable<string> args, bool window = false, int timeoutSeconds = 180, (string Name, string Value)? environment = null)
    {
        var list = args.ToList();
        var r = RunOnce(list, window, timeoutSeconds, environment);
        // Under a loaded Xvfb, Mesa's software GL now and then fails to make a context and raylib crashes inside
        // window creation (SIGSEGV, before the first frame). That is the test machine, not the game: try again.
        for (int attempt = 1; window && r.ExitCode == 139 && attempt < 3; attempt++)
        {
            Thread.Sleep(1000);
            r = RunOnce(list, window, timeoutSeconds, environment);
        }
        return r;
    }

    static Result RunOnce(List<string> args, bool window, int timeoutSeconds, (string Name, string Value)? environment)
    {
        ProcessStartInfo psi;
        if (window && XvfbRun != null)
        {
            psi = new ProcessStartInfo(XvfbRun);
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(Dotnet);
        }
        else psi = new ProcessStartInfo(Dotnet);
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (!window) psi.Environment.Remove("DISPLAY");
        if (environment is { } e) psi.Environment[e.Name] = e.Value;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start tarnwick.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"tarnwick {string.Join(' ', args)} did not finish in {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A fact that needs a window: skipped, saying why, where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Launch.CanOpenWindow) Skip = "Needs a display or xvfb-run (apt-get install xvfb xauth); .ci/run installs them.";
    }
}

/// <summary>A folder of its own for one test, deleted afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tarnwick-desktop-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
