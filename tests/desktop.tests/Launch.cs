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
        ProcessStartInfo psi;
        if (window && XvfbRun != null)
        {
            psi = new ProcessStartInfo(XvfbRun);
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add(Dotnet);
        }
        else if (window && !HasDisplay) throw new InvalidOperationException(WindowSkip);
        else psi = new ProcessStartInfo(Dotnet);
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.UseShellExecute = false;
        if (!window) psi.Environment.Remove("DISPLAY");
        if (environment is { } e) psi.Environment[e.Name] = e.Value;
        var r = Child.Run(psi, TimeSpan.FromSeconds(timeoutSeconds));
        return new Result(r.ExitCode, r.Out, r.Err);
    }

    public const string WindowSkip = "Needs a display or xvfb-run (apt-get install xvfb xauth); .ci/run installs them.";
}

/// <summary>A fact that needs a window: skipped, saying why, where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // In CI the test runs anyway and fails, saying what is missing: a window test must never pass by skipping there.
        if (!Launch.CanOpenWindow && !Child.InCi) Skip = Launch.WindowSkip;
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
