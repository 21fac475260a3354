using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>What the command line asked for. Defaults are the game as a player starts it.</summary>
public sealed class LaunchOptions
{
    public string? Scene;
    public int? Frames;
    public string? Screenshot;
    public string? DataDir;
    public int? Seed;
    public bool Headless;
    public bool Bot;
    public bool Developer;
    public string? TopDown;
    public int Width = CommandLine.DefaultWidth;
    public int Height = CommandLine.DefaultHeight;
    public bool Fullscreen;
    public bool Help;
}

/// <summary>
/// The stable command line scripts and CI use. Every bad value is answered with one line naming the option and what
/// is wrong; the caller prints it and exits with <see cref="BadUsageExitCode"/>.
/// </summary>
public static class CommandLine
{
    public const int BadUsageExitCode = 2;
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    // A window smaller than this cannot show the 1280×720 layout legibly; larger than this is no real monitor.
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    public const string Usage =
        """
        Usage: tarnwick [options]

          --scene NAME        start in that scene (default: the main menu, "MainMenu"; "m1" is the run, "demo" the renderer showcase)
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG image at PATH
          --data-dir DIR      keep the profile, settings, logs and screenshots in DIR
          --seed N            seed the game's random numbers (default: a new seed each launch)
          --headless          run without a window, in fixed 1/60 s frames, as fast as possible
          --bot               the autopilot plays
          --developer         the developer keys that reset or fake missions and achievements work
          --topdown PATH      write a top-down map of the road to PATH at the end
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        start full screen (F11 or Alt+Enter toggles)
          --help              show this help and exit

        Exit codes: 0 done, 1 could not start (the profile is in use, no display, ...), 2 bad command line.
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a one-line <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (!Known(name, out bool takesValue))
            {
                error = arg.StartsWith('-') ? $"unknown option '{Printable(arg)}' (see --help)" : $"unexpected argument '{Printable(arg)}' (see --help)";
                return null;
            }
            if (!seen.Add(name)) { error = $"{name} is given more than once"; return null; }

            string value = "";
            if (takesValue)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else { error = $"{name} needs a value"; return null; }
            }
            else if (inline != null) { error = $"{name} takes no value"; return null; }

            switch (name)
            {
                case "--help": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--bot": o.Bot = true; break;
                case "--developer": o.Developer = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene":
                    if (string.IsNullOrWhiteSpace(value) || HasControl(value)) { error = "--scene needs a scene name"; return null; }
                    o.Scene = value; break;
                case "--frames":
                    if (!PositiveInt(value, 1, int.MaxValue, out var frames)) { error = $"--frames needs a whole number of 1 or more, not '{Printable(value)}'"; return null; }
                    o.Frames = frames; break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{Printable(value)}'"; return null; }
                    o.Seed = seed; break;
                case "--width":
                    if (!PositiveInt(value, MinWidth, MaxSide, out var w)) { error = $"--width needs a whole number of pixels from {MinWidth} to {MaxSide}, not '{Printable(value)}'"; return null; }
                    o.Width = w; break;
                case "--height":
                    if (!PositiveInt(value, MinHeight, MaxSide, out var h)) { error = $"--height needs a whole number of pixels from {MinHeight} to {MaxSide}, not '{Printable(value)}'"; return null; }
                    o.Height = h; break;
                case "--screenshot":
                    if (!FilePath(value, out error, name)) return null;
                    o.Screenshot = value; break;
                case "--topdown":
                    if (!FilePath(value, out error, name)) return null;
                    o.TopDown = value; break;
                case "--data-dir":
                    if (!FolderPath(value, out error)) return null;
                    o.DataDir = value; break;
            }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        if (o.Headless && o.Fullscreen) { error = "--fullscreen needs a window; it cannot be used with --headless"; return null; }
        return o;
    }

    static bool Known(string name, out bool takesValue)
    {
        switch (name)
        {
            case "--help": case "--headless": case "--bot": case "--developer": case "--fullscreen": takesValue = false; return true;
            case "--scene": case "--frames": case "--screenshot": case "--data-dir": case "--seed":
            case "--topdown": case "--width": case "--height": takesValue = true; return true;
            default: takesValue = false; return false;
        }
    }

    static bool PositiveInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static bool FilePath(string value, out string error, string option)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(value) || HasControl(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        { error = $"{option} needs a file path, not '{Printable(value)}'"; return false; }
        string full;
        try { full = Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { error = $"{option} needs a file path, not '{Printable(value)}'"; return false; }
        if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
        { error = $"{option} needs a file path, but '{Printable(value)}' is a folder"; return false; }
        return true;
    }

    static bool FolderPath(string value, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(value) || HasControl(value) || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        { error = $"--data-dir needs a folder path, not '{Printable(value)}'"; return false; }
        try
        {
            var full = Path.GetFullPath(value);
            if (File.Exists(full)) { error = $"--data-dir needs a folder, but '{Printable(value)}' is a file"; return false; }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { error = $"--data-dir needs a folder path, not '{Printable(value)}'"; return false; }
        return true;
    }

    static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>The value as it can be shown on one line: control characters escaped, long values cut.</summary>
    static string Printable(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s)
        {
            if (b.Length >= 80) { b.Append('…'); break; }
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
