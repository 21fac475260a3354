using System.Diagnostics;

namespace Tarnwick.Platform;

/// <summary>The application and its device: keep awake, quit, open a web address, capture the screen, platform name.</summary>
public abstract class Device
{
    public bool KeepAwake { get; set; }
    public abstract string PlatformName { get; }
    public abstract void Quit();

    /// <summary>Folder where screen captures go.</summary>
    public string ScreenshotFolder { get; set; } = Path.Combine(Path.GetTempPath(), "tarnwick-screenshots");

    /// <summary>Opens an http or https address in the user's browser, without a shell. Anything else is refused.</summary>
    public bool OpenAddress(string address)
    {
        if (!IsWebAddress(address)) return false;
        return Open(address);
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && address.IndexOfAny(['\n', '\r', '\0']) < 0;

    protected abstract bool Open(string address);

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
    protected static bool StartOpener(string address)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open") { UseShellExecute = false };
            else psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            return p != null;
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
    public override void Quit() => world.QuitRequested = true;
    protected override bool Open(string address) { OpenedAddresses.Add(address); return true; }
    protected override bool Capture(string fullPath) { Captures.Add(fullPath); return true; }
}
