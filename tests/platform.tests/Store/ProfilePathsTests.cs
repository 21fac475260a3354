/*
 * Pins the folders ProfilePaths picks for the profile and for the settings on each platform. The
 * environment goes in as a lookup function and the home folder as an argument, so the Linux, macOS
 * and Windows rules can be checked on whichever system runs the tests.
 */
namespace Tarnwick.Platform.Tests;

public sealed class ProfilePathsTests
{
    const string Home = "/home/ann";

    [Theory]
    [InlineData(ProfileOs.Linux, "XDG_DATA_HOME", "/data", "/data/tarnwick")]
    [InlineData(ProfileOs.Linux, "XDG_DATA_HOME", "relative/ignored", "/home/ann/.local/share/tarnwick")]
    [InlineData(ProfileOs.Linux, "XDG_DATA_HOME", "", "/home/ann/.local/share/tarnwick")]
    [InlineData(ProfileOs.Linux, null, null, "/home/ann/.local/share/tarnwick")]
    [InlineData(ProfileOs.MacOS, null, null, "/home/ann/Library/Application Support/Tarnwick")]
    public void DefaultFolderFollowsThePlatform(ProfileOs os, string? variable, string? value, string expected)
    {
        // The lookup answers only for the row's own variable, so a null row sees an empty
        // environment. A relative or empty XDG_DATA_HOME counts as unset and falls back to the
        // home folder.
        var folder = ProfilePaths.DefaultFolder(os, name => name == variable ? value : null, Home);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(ProfileOs.Linux, "/cfg", null, "/cfg/tarnwick")]
    [InlineData(ProfileOs.Linux, "relative", null, "/home/ann/.config/tarnwick")]
    [InlineData(ProfileOs.Linux, null, null, "/home/ann/.config/tarnwick")]
    [InlineData(ProfileOs.Linux, "/cfg", "/games/tw", "/games/tw")] // --data-dir keeps the settings beside the profile
    [InlineData(ProfileOs.MacOS, null, null, "/home/ann/Library/Application Support/Tarnwick")]
    public void SettingsLiveInTheConfigFolder(ProfileOs os, string? xdgConfig, string? dataDir, string expected)
    {
        // A data folder beats even an absolute XDG_CONFIG_HOME and is used as given, with no
        // "tarnwick" added.
        var folder = ProfilePaths.ConfigFolder(os, dataDir, name => name == "XDG_CONFIG_HOME" ? xdgConfig : null, Home);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void WindowsUsesAppData()
    {
        var folder = ProfilePaths.DefaultFolder(ProfileOs.Windows, name => name == "APPDATA" ? @"C:\Users\ann\AppData\Roaming" : null, @"C:\Users\ann");
        Assert.Equal(Path.Combine(@"C:\Users\ann\AppData\Roaming", "Tarnwick"), folder);
    }

    [Fact]
    public void AnOverrideWins()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), ProfilePaths.ProfileFolder("some/dir"));
        // Without an override the result depends on the real machine, so only the ending is
        // checked, ignoring case because the folder is "tarnwick" on Linux and "Tarnwick"
        // elsewhere.
        Assert.EndsWith(Path.Combine("tarnwick"), ProfilePaths.ProfileFolder(null), StringComparison.OrdinalIgnoreCase);
    }
}
