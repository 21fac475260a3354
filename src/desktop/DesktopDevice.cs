using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// The application and its device on a desktop. Web addresses open in the user's browser (never through a shell);
/// screen captures are taken by the window at the end of the frame being drawn. Without a window (headless runs)
/// addresses are only logged and captures refused, so soaks and CI never start a browser.
/// </summary>
public sealed class DesktopDevice : Device
{
    readonly Log log;
    readonly Action<string>? capture;
    readonly ServiceQueue? answers;

    /// <param name="answers">Where a browser's late failure is handed to the game thread.</param>
    public DesktopDevice(Log log, string screenshotFolder, Action<string>? capture, ServiceQueue? answers = null)
    {
        this.log = log;
        this.answers = answers;
        this.capture = capture;
        ScreenshotFolder = screenshotFolder;
    }

    /// <summary>The platform names the game reports (and its analytics record) for these systems.</summary>
    public override string PlatformName =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public bool QuitRequested { get; private set; }
    public override void Quit() => QuitRequested = true;

    protected override bool Open(string address) => Open(address, null);

    protected override bool Open(string address, Action? failedLater)
    {
        if (capture == null) { log.Info($"Headless: not opening {address}"); return true; }
        Action? failed = failedLater == null || answers == null ? null : () => answers.Post(() =>
        {
            log.Warning($"The browser could not open {address}.");
            failedLater();
        });
        bool ok = StartOpener(address, failed);
        if (!ok) log.Warning($"Could not open {address} in a browser.");
        return ok;
    }

    protected override bool Capture(string fullPath)
    {
        if (capture == null) { log.Warning($"No window to capture, so '{fullPath}' was not saved."); return false; }
        capture(fullPath);
        return true;
    }
}
