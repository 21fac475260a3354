using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Where a launch keeps its files: the profile in the per-user data folder, logs in the per-user state folder
/// (XDG on Linux), screenshots under the data folder. <c>--data-dir</c> puts everything in one folder.
/// </summary>
public sealed record DataFolders(string Data, string Logs, string Screenshots)
{
    public const string LogFileName = "tarnwick.log";
    public const string ScreenshotFolderName = "screenshots";
    /// <summary>A log file above this many bytes is moved aside at start-up, so it cannot grow without bound.</summary>
    public const long LogRotateBytes = 4L << 20;

    public string LogFile => Path.Combine(Logs, LogFileName);

    public static DataFolders Resolve(string? dataDir) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static DataFolders Resolve(string? dataDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return new DataFolders(root, Path.Combine(root, "logs"), Path.Combine(root, ScreenshotFolderName));
        }
        var data = ProfilePaths.ProfileFolder();
        string logs;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) logs = Path.Combine(data, "logs");
        else
        {
            // The XDG rules: a relative XDG_STATE_HOME is invalid and ignored.
            var xdg = environment("XDG_STATE_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "state");
            logs = Path.Combine(root, ProfilePaths.FolderName);
        }
        return new DataFolders(data, logs, Path.Combine(data, ScreenshotFolderName));
    }

    /// <summary>Opens the log file (rotating a large one); a folder that cannot be written leaves only standard error.</summary>
    public void OpenLog(Log log)
    {
        try
        {
            Directory.CreateDirectory(Logs);
            var file = LogFile;
            if (File.Exists(file) && new FileInfo(file).Length > LogRotateBytes) File.Move(file, file + ".1", overwrite: true);
            log.OpenFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file: {e.Message}");
        }
    }
}
