using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// raylib's messages, routed into our log. It also stands guard over the window's start: when its window layer cannot
/// open the display or make an OpenGL 3.3 context, raylib says so and then sets up its renderer anyway, calling GL
/// functions that were never loaded, and the process dies. At that message we report the reason in one line and exit
/// with <see cref="Program.ExitCannotStart"/> instead.
/// </summary>
static unsafe class RaylibLog
{
    /// <summary>The messages raylib writes just before it would set up a renderer with no GL behind it.</summary>
    static readonly string[] FatalPrefixes = ["GLFW: Failed to initialize", "GLAD: Cannot load"];

    static Log? log;
    static Action<string>? fatal;
    static string? lastWindowError;
    static bool opening;

    /// <summary>Brackets raylib's window opening: errors of the window layer inside it end the start.</summary>
    public static void Opening(bool on) => opening = on;

    /// <summary>
    /// Routes raylib's warnings and errors to <paramref name="target"/> and calls <paramref name="onFatal"/> (which
    /// must not return) with one line when the window cannot be had.
    /// </summary>
    public static void Install(Log target, Action<string> onFatal)
    {
        log = target;
        fatal = onFatal;
        lastWindowError = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The one line for a window that cannot be had, from raylib's fatal message and the window layer's last error.</summary>
    public static string WindowFailure(string fatalMessage, string? windowError)
    {
        var why = windowError ?? fatalMessage;
        return $"cannot open the game window: {why}. The game needs OpenGL 3.3 (a desktop GPU driver, or Mesa's "
            + "software renderer: the libgl1-mesa-dri package); use --headless to run without a window.";
    }

    /// <summary>
    /// Whether a window-layer error while the window is being opened means there will be no window. raylib does not
    /// look: after a failed window it goes on to ask that window for its monitor. Feature errors (a window position
    /// a compositor will not give) are harmless.
    /// </summary>
    internal static bool FatalWhileOpening(int code, string description) => code switch
    {
        OutOfMemory or ApiUnavailable or VersionUnavailable or FormatUnavailable or NoWindowContext or PlatformUnavailable => true,
        PlatformError => description.Contains("Failed to", StringComparison.Ordinal),
        _ => false,
    };

    // The window layer's error codes.
    const int OutOfMemory = 0x10005, ApiUnavailable = 0x10006, VersionUnavailable = 0x10007, PlatformError = 0x10008,
        FormatUnavailable = 0x10009, NoWindowContext = 0x1000A, PlatformUnavailable = 0x1000E;

    /// <summary>"GLFW: Error: 65550 Description: X11: Failed to open display :99" → (65550, "X11: Failed to open display :99").</summary>
    internal static (int Code, string Description)? WindowError(string text)
    {
        const string head = "GLFW: Error: ", mid = " Description: ";
        if (!text.StartsWith(head, StringComparison.Ordinal)) return null;
        int at = text.IndexOf(mid, StringComparison.Ordinal);
        if (at < 0 || !int.TryParse(text.AsSpan(head.Length, at - head.Length), out int code)) return null;
        return (code, text[(at + mid.Length)..]);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            if (WindowError(text) is var (code, description))
            {
                lastWindowError = description;
                if (opening && FatalWhileOpening(code, description)) { fatal?.Invoke(WindowFailure(text, description)); return; }
            }
            foreach (var prefix in FatalPrefixes)
                if (text.StartsWith(prefix, StringComparison.Ordinal)) { fatal?.Invoke(WindowFailure(text, lastWindowError)); return; }
            // raylib's own warnings (no sound device, a glyph taller than its font size) are noise to a player: the
            // log keeps them for us.
            if (level >= (int)TraceLogLevel.Warning) log?.Info($"raylib: {text}");
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            log?.Warning($"raylib message lost: {e.Message}");
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")] static extern int VsnprintfUnix(byte* buffer, nuint size, sbyte* format, sbyte* args);
    [DllImport("msvcrt", EntryPoint = "vsnprintf")] static extern int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        try
        {
            int n = OperatingSystem.IsWindows() ? VsnprintfWindows(buffer, size, format, args) : VsnprintfUnix(buffer, size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
    }
}
