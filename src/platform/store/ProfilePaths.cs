namespace Tarnwick.Platform;

public enum ProfileOs { Linux, Windows, MacOS }

/// <summary>Where the player's profile folder lives when the command line does not say.</summary>
public static class ProfilePaths
{
    public const string FolderName = "tarnwick";

    /// <summary>The per-user data folder of this platform, or <paramref name="overrideFolder"/> (--data-dir) when given.</summary>
    public static string ProfileFolder(string? overrideFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var os = OperatingSystem.IsWindows() ? ProfileOs.Windows : OperatingSystem.IsMacOS() ? ProfileOs.MacOS : ProfileOs.Linux;
        return DefaultFolder(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The rule itself, with the environment passed in so every platform can be tested anywhere.</summary>
    public static string DefaultFolder(ProfileOs os, Func<string, string?> environment, string home)
    {
        switch (os)
        {
            case ProfileOs.Windows:
            {
                var appData = environment("APPDATA");
                var root = IsAbsolute(appData) ? appData! : Path.Combine(home, "AppData", "Roaming");
                return Path.Combine(root, "Tarnwick");
            }
            case ProfileOs.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Tarnwick");
            default:
            {
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                var root = IsAbsolute(xdg) ? xdg! : Path.Combine(home, ".local", "share");
                return Path.Combine(root, FolderName);
            }
        }
    }

    /// <summary>
    /// The per-user settings folder: $XDG_CONFIG_HOME/tarnwick (else ~/.config/tarnwick) on Linux, and the profile's
    /// own folder on Windows and macOS, where settings and data share a place. --data-dir keeps settings beside the
    /// profile.
    /// </summary>
    public static string ConfigFolder(ProfileOs os, string? overrideFolder, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        if (os != ProfileOs.Linux) return DefaultFolder(os, environment, home);
        var xdg = environment("XDG_CONFIG_HOME");
        var root = IsAbsolute(xdg) ? xdg! : Path.Combine(home, ".config");
        return Path.Combine(root, FolderName);
    }

    public static string ConfigFolder(string? overrideFolder = null) =>
        ConfigFolder(OperatingSystem.IsWindows() ? ProfileOs.Windows : OperatingSystem.IsMacOS() ? ProfileOs.MacOS : ProfileOs.Linux,
                     overrideFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    // Windows absolute paths ("C:\...") are not rooted for Path.IsPathRooted on Linux, so accept them by shape too.
    static bool IsAbsolute(string? path) =>
        !string.IsNullOrEmpty(path) &&
        (Path.IsPathRooted(path) || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/')));
}
