/*
 * Calls the device through the world, as game code would, and reads the outcome back from the
 * headless host. Each address or screenshot case checks both the returned bool and the host's
 * list, so a refused call must also leave no entry behind. Quitting is checked through a flag on
 * the world.
 */
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class DeviceTests
{
    [Theory]
    [InlineData("https://tarnwick.example/privacy", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf ~", false)]
    [InlineData("--new-window https://example.com", false)]
    [InlineData("", false)]
    public void OpenAddress_passes_on_only_http_and_https(string address, bool opened)
    {
        var host = new HeadlessHost();
        Assert.Equal(opened, host.World.Device.OpenAddress(address));
        // A refused address must leave the list empty, and an accepted one must arrive unchanged,
        // upper case included.
        Assert.Equal(opened ? [address] : [], host.Device.OpenedAddresses);
    }

    [Theory]
    [InlineData("ScreenShots_Cowboy1.png", true)]
    [InlineData("shot 2.png", true)]
    [InlineData("../escape.png", false)]
    [InlineData("/tmp/abs.png", false)]
    [InlineData("sub/dir.png", false)]
    [InlineData("back\\slash.png", false)]
    [InlineData("C:drive.png", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("   ", false)]
    [InlineData("nul\0.png", false)]
    public void CaptureScreen_takes_only_a_plain_name_inside_the_screenshot_folder(string name, bool taken)
    {
        var host = new HeadlessHost();
        host.Device.ScreenshotFolder = "/shots";
        Assert.Equal(taken, host.World.Device.CaptureScreen(name));
        // The recorded capture is the folder joined with the name, so "shot 2.png" becomes an
        // entry under /shots.
        Assert.Equal(taken ? [Path.Combine("/shots", name)] : [], host.Device.Captures);
    }

    [Fact]
    public void Quit_asks_the_host_to_stop_and_the_platform_has_a_name()
    {
        var host = new HeadlessHost();
        Assert.False(host.World.QuitRequested);
        // Quit only raises the request here; no frame has to run before the flag can be read.
        host.World.Device.Quit();
        Assert.True(host.World.QuitRequested);
        Assert.Equal("Headless", host.World.Device.PlatformName);
    }
}
