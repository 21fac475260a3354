/*
 * Checks the paths DataFolders.Resolve builds from a data folder, a variable lookup and a home
 * folder, all passed as arguments so no test alters the process environment.
 */
namespace Tarnwick.Desktop.Tests;

public class DataFolderTests
{
    [Fact]
    public void A_data_dir_holds_profile_logs_and_screenshots()
    {
        // The lookup answers "/ignored" for every variable, so the explicit folder has to win.
        var f = DataFolders.Resolve("/tmp/somewhere", _ => "/ignored", "/home/x");
        Assert.Equal("/tmp/somewhere", f.Data);
        Assert.Equal("/tmp/somewhere/logs", f.Logs);
        Assert.Equal("/tmp/somewhere/screenshots", f.Screenshots);
    }

    [Fact]
    public void On_linux_logs_follow_xdg_state_home_and_ignore_a_relative_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal("/state/tarnwick", DataFolders.Resolve(null, v => v == "XDG_STATE_HOME" ? "/state" : null, "/home/x").Logs);
        Assert.Equal("/home/x/.local/state/tarnwick", DataFolders.Resolve(null, v => v == "XDG_STATE_HOME" ? "rel" : null, "/home/x").Logs);
    }
}
