using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries (it does not survive a missing display). The
/// probe's connection is held open until the window is up: an X server resets itself when its last client leaves
/// and refuses connections while it does, so a probe that hung up just before the window library connected made
/// that connection fail on a busy machine.
/// </summary>
sealed class DisplayProbe : IDisposable
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    IntPtr display;

    DisplayProbe(IntPtr display) => this.display = display;

    /// <summary>
    /// Null <paramref name="problem"/> when a window can be opened, and the connection to hold until it is;
    /// otherwise what is missing, as one sentence.
    /// </summary>
    public static DisplayProbe Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(IntPtr.Zero);
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x11))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                problem = "No display to open a window on (DISPLAY is not set).";
            return new DisplayProbe(IntPtr.Zero);
        }
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) problem = $"Cannot connect to the display '{x11}'.";
            return new DisplayProbe(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(IntPtr.Zero); // no Xlib to ask; let the window library try
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
