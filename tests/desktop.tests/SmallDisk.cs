using System.Diagnostics;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// A small file system of its own (tmpfs), for a full disk and a read-only folder that hold even for root, which
/// ignores permission bits. Needs root and mount; <see cref="SmallDiskFactAttribute"/> skips, saying so, elsewhere.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public string Path { get; }

    public SmallDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("tarnwick-small-disk-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path)) throw new InvalidOperationException($"cannot mount a tmpfs on {Path}");
    }

    public static readonly Lazy<string?> Unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "Needs Linux's tmpfs.";
        if (Environment.UserName != "root") return "Needs root to mount a small file system.";
        try { using var probe = new SmallDisk(64); return null; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { return $"Cannot mount a small file system here: {e.Message}."; }
    });

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        var buffer = new byte[4096];
        try
        {
            using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Append);
            while (true) { f.Write(buffer); f.Flush(); }
        }
        catch (IOException) { } // full
    }

    public void ReadOnly() { if (!Run("mount", "-o", "remount,ro", Path)) throw new InvalidOperationException("cannot remount read-only"); }

    static bool Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) { p.Kill(); return false; }
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() { if (SmallDisk.Unavailable.Value is { } why) Skip = why; }
}

public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute() { if (SmallDisk.Unavailable.Value is { } why) Skip = why; }
}

/// <summary>
/// A theory run as the unprivileged user "nobody" (setpriv), for permission errors that root never meets. Skipped,
/// saying why, where the tests are not root, setpriv is missing, or nobody cannot run the game from here.
/// </summary>
public sealed class AsAnotherUserTheoryAttribute : TheoryAttribute
{
    public AsAnotherUserTheoryAttribute() { if (AsAnotherUserAttribute.Unavailable.Value is { } why) Skip = why; }
}

static class AsAnotherUserAttribute
{
    const string Setpriv = "/usr/bin/setpriv";

    public static readonly Lazy<string?> Unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "Needs root, to run the game as another user.";
        if (!File.Exists(Setpriv)) return "Needs setpriv (util-linux).";
        var r = Run(["--help"]);
        return r.ExitCode == 0 ? null : $"The user nobody cannot run the game from {AppContext.BaseDirectory} (exit {r.ExitCode}).";
    });

    /// <summary>Runs tarnwick as nobody, no display.</summary>
    public static Launch.Result Run(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(Setpriv) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "/usr/bin/dotnet");
        psi.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "tarnwick.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["HOME"] = System.IO.Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = System.IO.Path.GetTempPath();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(); throw new TimeoutException("tarnwick as nobody did not finish"); }
        p.WaitForExit();
        return new Launch.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
