using System.Diagnostics;
using System.Runtime.InteropServices;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>Start-up and quitting as scripts see them: one line and exit 1 for every profile that cannot be used,
/// signals that quit as the window's close does, and a failure to save that is not reported as success.</summary>
public class StartupErrorTests
{
    static void AssertOneLineExit1(Launch.Result r, string fragment)
    {
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Err}");
        var lines = r.Err.Trim().Split('\n');
        Assert.True(lines.Length == 1, r.Err);
        Assert.StartsWith("tarnwick: ", lines[0]);
        Assert.Contains(fragment, lines[0]);
    }

    [Theory]
    [InlineData("data-dir-is-a-file", "it is a file, not a folder")]
    [InlineData("profile-is-a-folder", "a folder stands in its place")]
    [InlineData("in-use", "in use by another copy")]
    public void A_profile_that_cannot_be_used_is_one_line_and_exit_1(string how, string fragment)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        IDisposable? holder = null;
        switch (how)
        {
            case "data-dir-is-a-file": File.WriteAllText(data, "not a folder"); break;
            case "profile-is-a-folder": Directory.CreateDirectory(Path.Combine(data, SqlitePrefStore.FileName)); break;
            case "in-use": holder = SqlitePrefStore.Open(data, new Log()); break;
        }
        using (holder) AssertOneLineExit1(Launch.Run(["--headless", "--frames", "5", "--data-dir", data]), fragment);
    }

    [SmallDiskTheory]
    [InlineData("full", "the disk is full")]
    [InlineData("read-only", "read-only")]
    public void A_full_disk_or_a_read_only_folder_at_start_is_one_line_and_exit_1_and_loses_nothing(string how, string fragment)
    {
        using var disk = new SmallDisk(1024);
        var data = Path.Combine(disk.Path, "data");
        using (var store = SqlitePrefStore.Open(data, new Log())) store.SetInt(ProfileKeys.GameLifeTimeCoins, 1042);
        if (how == "full") disk.Fill(); else disk.ReadOnly();

        AssertOneLineExit1(Launch.Run(["--headless", "--frames", "5", "--data-dir", data]), fragment);
        if (how == "full") File.Delete(Path.Combine(disk.Path, "filler"));
        if (how == "full")
        {
            using var after = SqlitePrefStore.Open(data, new Log());
            Assert.Equal(ProfileOrigin.Existing, after.Opening.Origin);
            Assert.Equal(1042, after.GetInt(ProfileKeys.GameLifeTimeCoins));
        }
    }

    [AsAnotherUserTheory]
    [InlineData("600", "permission denied")] // the file cannot be read at all
    [InlineData("644", "read-only")]         // it can be read but not saved: SQLite would quietly open it read-only
    public void A_profile_file_without_permissions_is_one_line_and_exit_1_and_is_left_alone(string mode, string fragment)
    {
        if (OperatingSystem.IsWindows()) return; // the attribute skips it there
        using var dir = new TempFolder();
        var data = dir.File("data");
        using (var store = SqlitePrefStore.Open(data, new Log())) store.SetInt(ProfileKeys.GameLifeTimeCoins, 1042);
        var profile = Path.Combine(data, SqlitePrefStore.FileName);
        var before = File.ReadAllBytes(profile);
        File.SetUnixFileMode(profile, (UnixFileMode)Convert.ToInt32(mode, 8));
        // The folder and the lock are the player's to write; only the profile file is not.
        foreach (var folder in new[] { dir.Path, data })
            File.SetUnixFileMode(folder, (UnixFileMode)Convert.ToInt32("777", 8));
        File.SetUnixFileMode(Path.Combine(data, SqlitePrefStore.LockFileName), (UnixFileMode)Convert.ToInt32("666", 8));

        AssertOneLineExit1(AsAnotherUserAttribute.Run(["--headless", "--scene", MainMenuScene.Name, "--frames", "5", "--data-dir", data]), fragment);
        Assert.Equal(before, File.ReadAllBytes(profile));
        Assert.Empty(Directory.GetFiles(data, "profile.damaged-*"));
    }

    [Fact]
    public void A_top_down_map_that_cannot_be_written_fails_the_run_with_exit_1()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("a-file"), "");
        var r = Launch.Run(["--headless", "--bot", "--frames", "30", "--topdown", dir.File("a-file/road.png"), "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Err}");
        Assert.Contains("top-down map could not be written", r.Err);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr signal(int signum, IntPtr handler);

    /// <summary>
    /// A shell without job control starts a command put in the background with SIGINT and SIGQUIT ignored, and a
    /// child keeps an ignored signal (the game then rightly keeps ignoring Ctrl+C, as background jobs should). Run so,
    /// these tests would see that and not the game's own handling: this process and so its children take the
    /// default back.
    /// </summary>
    static void DefaultInterrupt()
    {
        const int SIGINT = 2;
        var before = signal(SIGINT, IntPtr.Zero); // SIG_DFL
        if (before != (IntPtr)1) signal(SIGINT, before); // it was not ignored: leave it as it was
    }

    /// <summary>Starts tarnwick and returns once it says it runs, with its standard error still being read.</summary>
    static (Process, Task<string>) StartRunning(params string[] args)
    {
        DefaultInterrupt();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tarnwick.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        var started = new TaskCompletionSource();
        var err = Task.Run(async () =>
        {
            var all = new System.Text.StringBuilder();
            while (await p.StandardError.ReadLineAsync() is { } line)
            {
                all.AppendLine(line);
                if (line.Contains("Tarnwick: scene", StringComparison.Ordinal)) started.TrySetResult();
            }
            started.TrySetResult();
            return all.ToString();
        });
        if (!started.Task.Wait(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException("tarnwick did not start"); }
        return (p, err);
    }

    static async Task<(int, string)> Stop(Process p, Task<string> err, int signal)
    {
        Assert.Equal(0, kill(p.Id, signal));
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(deadline.Token); }
        catch (OperationCanceledException) { p.Kill(); throw new TimeoutException("tarnwick did not quit on the signal"); }
        return (p.ExitCode, await err);
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_flushes_the_profile_and_quits_as_closing_the_window_does(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // The first-launch grant is set as the main menu loads (the splash comes first in a plain start); nothing else
        // would make it durable before the quit.
        var (p, err) = StartRunning("--headless", "--scene", MainMenuScene.Name, "--data-dir", dir.Path);
        var (code, stderr) = await Stop(p, err, signal);
        p.Dispose();
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Contains($"Quitting on {name}", stderr);
        using var store = SqlitePrefStore.Open(dir.Path, new Log());
        Assert.Equal(1, store.GetInt(ProfileKeys.FirstTimeInGame));
        Assert.InRange(store.GetInt(ProfileKeys.GameLifeTimeCoins), 10, 29);
    }

    [SmallDiskFact]
    public async Task Quitting_with_changes_that_could_not_be_saved_says_so_and_exits_1()
    {
        using var disk = new SmallDisk(2048);
        var data = Path.Combine(disk.Path, "data");
        var (p, err) = StartRunning("--headless", "--bot", "--scene", "m1", "--data-dir", data);
        disk.Fill();
        await Task.Delay(1500); // the autopilot collects coins; their commits fail
        var (code, stderr) = await Stop(p, err, 15);
        p.Dispose();
        Assert.True(code == 1, $"exit {code}\n{stderr}");
        Assert.Contains("could not be saved", stderr);
    }
}
