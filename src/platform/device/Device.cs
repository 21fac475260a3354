using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.Platform;

/// <summary>The application and its device: keep awake, quit, open a web address, capture the screen, platform name.</summary>
public abstract class Device
{
    public bool KeepAwake { get; set; }
    public abstract string PlatformName { get; }
    public abstract void Quit();

    /// <summary>The operating system by its everyday name: "Linux", "Windows" or "macOS" (else the runtime's description).</summary>
    public static string OperatingSystemName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : RuntimeInformation.OSDescription;

    /// <summary>Folder where screen captures go.</summary>
    public string ScreenshotFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tarnwick-screenshots");

    /// <summary>Opens an http or https address in the user's browser, without a shell. Anything else is refused.</summary>
    public bool OpenAddress(string address) => OpenAddress(address, null);

    /// <summary>
    /// As above; when the system's opener starts but then reports that it could not open the page (no browser),
    /// <paramref name="failedLater"/> runs on the game thread.
    /// </summary>
    public bool OpenAddress(string address, Action? failedLater)
    {
        if (!IsWebAddress(address)) return false;
        return Open(address, failedLater);
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && address.IndexOfAny(['\n', '\r', '\0']) < 0;

    protected abstract bool Open(string address);

    /// <summary>Devices whose opener can fail after it started override this; the rest open as before.</summary>
    protected virtual bool Open(string address, Action? failedLater) => Open(address);

    /// <summary>
    /// Captures the next drawn frame to a plain file name inside <see cref="ScreenshotFolder"/>.
    /// A name with a folder part or anything unsafe is refused.
    /// </summary>
    public bool CaptureScreen(string fileName)
    {
        if (!IsPlainFileName(fileName)) return false;
        return Capture(Path.Combine(ScreenshotFolder, fileName));
    }

    public static bool IsPlainFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name == Path.GetFileName(name) && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;

    protected abstract bool Capture(string fullPath);

    /// <summary>Starts the system's opener for an address, with the address as one argument (never through a shell).</summary>
    protected static bool StartOpener(string address) => StartOpener(address, null);

    /// <summary>How long the opener is watched for a failure; a browser that opens keeps the opener longer or not at all.</summary>
    public const int OpenerWatchMs = 15_000;

    /// <summary>
    /// As above; <paramref name="failed"/> runs (on a pool thread) if the opener exits with a failure within
    /// <see cref="OpenerWatchMs"/>, as xdg-open does when no browser is installed.
    /// </summary>
    protected static bool StartOpener(string address, Action? failed)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            var p = Process.Start(psi);
            if (p == null) return false;
            if (failed == null) { p.Dispose(); return true; }
            _ = Task.Run(() =>
            {
                using (p)
                {
                    try { if (p.WaitForExit(OpenerWatchMs) && p.ExitCode != 0) failed(); }
                    catch (Exception) { /* the process is gone; nothing more to learn */ }
                }
            });
            return true;
        }
        catch (Exception) { return false; }
    }
}

/// <summary>The device of headless runs: it records what the game asked of it.</summary>
public sealed class HeadlessDevice : Device
{
    readonly World world;
    public HeadlessDevice(World world) { this.world = world; }
    public override string PlatformName => "Headless";
    public readonly List<string> OpenedAddresses = new();
    public readonly List<string> Captures = new();
    /// <summary>Testing: the system has no browser, so every address is refused after it is recorded.</summary>
    public bool NoBrowser;
    public override void Quit() => world.QuitRequested = true;
    protected override bool Open(string address) { OpenedAddresses.Add(address); return !NoBrowser; }
    protected override bool Capture(string fullPath) { Captures.Add(fullPath); return true; }
}
