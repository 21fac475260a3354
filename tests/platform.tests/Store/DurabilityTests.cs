using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests;

/// <summary>What makes a commit last: the settings the profile is opened with, and a failed commit kept and retried.</summary>
public class DurabilityTests
{
    [Fact]
    public void The_profile_is_opened_with_a_write_ahead_log_and_full_sync()
    {
        // A kill cannot tell FULL from OFF (the operating system still writes the file out); a power cut can.
        using var folder = new ProfileFolder();
        using var store = SqlitePrefStore.Open(folder.Path, new Log());
        Assert.Equal(("wal", 2L), store.Durability);
    }

    [SmallDiskFact]
    public void A_commit_that_fails_on_a_full_disk_is_kept_retried_and_lands_once_there_is_room()
    {
        using var disk = SmallDisk.Mount();
        var log = new Log();
        var store = SqlitePrefStore.Open(disk.Path, log);
        try
        {
            store.SetInt("Before", 1);
            store.EndFrame();
            store.Flush();
            disk.Fill();

            // A frame's worth of changes bigger than anything the log file already holds room for.
            var text = new string('x', 2000);
            for (int i = 0; i < 300; i++) store.SetString($"Key{i}", $"{i} {text}");
            store.EndFrame();
            for (int attempt = 0; attempt < 4; attempt++) { store.Flush(); Thread.Sleep(SqlitePrefStore.CommitIntervalMs); }
            Assert.Equal(1, log.Count("could not be saved"));
            Assert.Equal(0, log.Count("being saved again"));

            disk.Empty();
            store.Flush();
            Assert.Equal(1, log.Count("being saved again"));
        }
        finally { store.Dispose(); }

        Assert.Equal(1, log.Count("could not be saved")); // one bad spell, said once
        using var reopened = SqlitePrefStore.Open(disk.Path, new Log());
        Assert.Equal(1, reopened.GetInt("Before"));
        for (int i = 0; i < 300; i++) Assert.StartsWith($"{i} x", reopened.GetString($"Key{i}"));
        using var c = new SqliteConnection($"Data Source={Path.Combine(disk.Path, SqlitePrefStore.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var count = c.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM prefs WHERE key LIKE 'Key%'";
        Assert.Equal(300L, (long)count.ExecuteScalar()!);
    }

    /// <summary>Needs root to mount a small file system; CI runs as root, where it must run.</summary>
    public sealed class SmallDiskFactAttribute : FactAttribute
    {
        public SmallDiskFactAttribute()
        {
            bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
            if (!ci && (!OperatingSystem.IsLinux() || Environment.UserName != "root"))
                Skip = "Needs root on Linux to mount a small tmpfs as a full disk (CI runs it).";
        }
    }

    /// <summary>A 2 MiB tmpfs of its own, which a test can fill to the last byte and empty again.</summary>
    sealed class SmallDisk : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-tests", "disk-" + Guid.NewGuid().ToString("N"));
        string Filler => System.IO.Path.Combine(Path, "filler");

        public static SmallDisk Mount()
        {
            var d = new SmallDisk();
            Directory.CreateDirectory(d.Path);
            var r = Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", d.Path);
            if (r != 0) { Directory.Delete(d.Path); Assert.Fail($"Could not mount a tmpfs at {d.Path} (exit {r})."); }
            return d;
        }

        public void Fill()
        {
            // Unbuffered, so that a failed write is not tried again when the file closes; smaller and smaller writes
            // take the last bytes too.
            using var f = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var chunk = new byte[64 * 1024];
            for (int n = chunk.Length; n >= 1; n /= 2)
            {
                try { while (true) f.Write(chunk, 0, n); }
                catch (IOException) { }
            }
        }

        public void Empty() => File.Delete(Filler);

        public void Dispose()
        {
            if (Run("umount", Path) != 0) Run("umount", "-l", Path);
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }

        static int Run(string program, params string[] args)
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            if (!p.WaitForExit(TimeSpan.FromSeconds(20))) { p.Kill(); return -1; }
            return p.ExitCode;
        }
    }
}
