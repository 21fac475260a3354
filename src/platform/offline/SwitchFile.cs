using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// The test-switch files of the offline services ("offline-ads.ini" and its kin in the profile folder): one
/// <c>key = value</c> per line, <c>#</c> starts a comment, keys in any case. A bad line is reported with its number
/// and skipped; the rest still counts. A file that cannot be read leaves the defaults, said once.
/// </summary>
static class SwitchFile
{
    /// <summary>
    /// Reads <paramref name="fileName"/> in <paramref name="folder"/> and hands each line to <paramref name="apply"/>.
    /// False when there is no such file (or no folder) or it could not be read.
    /// </summary>
    public static bool Load(string? folder, string fileName, string service, Log log, Func<string, string, string?> apply)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        var path = Path.Combine(folder, fileName);
        string text;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{service}: '{path}' could not be read ({e.Message}); using the defaults.");
            return false;
        }
        Parse(text, path, service, log, apply);
        return true;
    }

    /// <summary>
    /// Hands each line's key and value (trimmed; keys are matched in any case by the caller) to <paramref name="apply"/>, which answers null when it took the
    /// line, or why not (a bad value, a key that is not a setting).
    /// </summary>
    public static void Parse(string text, string source, string service, Log log, Func<string, string, string?> apply)
    {
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            var why = eq <= 0 ? "is not 'key = value'" : apply(line[..eq].Trim(), line[(eq + 1)..].Trim());
            if (why != null) log.Warning($"{service}: {source} line {lineNumber} {why}; the line is ignored.");
        }
    }

    /// <summary>on/off (or true/false, yes/no, 1/0); null when taken, else why not.</summary>
    public static string? Flag(string value, Action<bool> set)
    {
        switch (value.ToLowerInvariant())
        {
            case "on": case "true": case "yes": case "1": set(true); return null;
            case "off": case "false": case "no": case "0": set(false); return null;
            default: return "needs on or off";
        }
    }

    /// <summary>Seconds from <paramref name="min"/> to <paramref name="max"/>; null when taken, else why not.</summary>
    public static string? Seconds(string value, float min, float max, Action<float> set)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            return string.Create(CultureInfo.InvariantCulture, $"needs seconds from {min} to {max}");
        set(v);
        return null;
    }
}
