using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// How the offline social network and backend behave, and the switches that make them misbehave for testing. A
/// player's build runs with the defaults; a tester writes "offline-social.ini" in the profile folder, one
/// <c>key = value</c> per line:
/// <code>
/// answer-delay = 0.6          # seconds before the network answers a request
/// backend-delay = 0.4         # seconds before the backend answers
/// fail-logins = on            # the sign-in panel's answer comes back as a network error
/// fail-queries = on           # name, e-mail and picture queries fail
/// fail-shares = on            # a confirmed share fails to post
/// fail-backend = on           # every backend request fails
/// auto-sign-in = on           # no panel: a login is answered as if the player signed in (bots, scripted runs)
/// pixel-pictures = on         # pictures come as pixels only, as from a real network (the host makes textures)
/// </code>
/// </summary>
public sealed class OfflineSocialSettings
{
    public const string FileName = "offline-social.ini";

    public const string LoginFailureMessage = "Network error: the offline social network is set to fail logins.";
    public const string QueryFailureMessage = "Network error: the offline social network is set to fail queries.";
    public const string ShareFailureMessage = "Network error: the offline social network is set to fail shares.";
    public const string BackendFailureMessage = "Network error: the offline backend is set to fail requests.";

    /// <summary>Real seconds before the social network answers, like a phone on a fair connection.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.6f;
    /// <summary>Real seconds before the backend answers (after its database work is done).</summary>
    public float BackendDelaySeconds { get; set; } = 0.4f;
    public bool FailLogins { get; set; }
    public bool FailQueries { get; set; }
    public bool FailShares { get; set; }
    public bool FailBackend { get; set; }
    /// <summary>On: logins and shares are answered without a panel, as if the player confirmed them.</summary>
    public bool AutoSignIn { get; set; }
    /// <summary>On: pictures carry pixels only, no name the host draws by itself, as a real network's do.</summary>
    public bool PixelPictures { get; set; }

    const float MaxSeconds = 60f;

    /// <summary>The defaults, changed by "offline-social.ini" in <paramref name="folder"/> when that file exists.</summary>
    public static OfflineSocialSettings Load(string? folder, Log log)
    {
        if (string.IsNullOrEmpty(folder)) return new OfflineSocialSettings();
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return new OfflineSocialSettings();
            return Parse(File.ReadAllText(path), log, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Offline social network: '{path}' could not be read ({e.Message}); using the defaults.");
            return new OfflineSocialSettings();
        }
    }

    /// <summary>Reads the settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public static OfflineSocialSettings Parse(string text, Log log, string source = FileName)
    {
        var s = new OfflineSocialSettings();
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
            if (eq <= 0) { Bad("is not 'key = value'"); continue; }
            var key = line[..eq].Trim().ToLowerInvariant();
            var value = line[(eq + 1)..].Trim();
            bool ok = key switch
            {
                "answer-delay" => Seconds(value, v => s.AnswerDelaySeconds = v),
                "backend-delay" => Seconds(value, v => s.BackendDelaySeconds = v),
                "fail-logins" => Flag(value, v => s.FailLogins = v),
                "fail-queries" => Flag(value, v => s.FailQueries = v),
                "fail-shares" => Flag(value, v => s.FailShares = v),
                "fail-backend" => Flag(value, v => s.FailBackend = v),
                "auto-sign-in" => Flag(value, v => s.AutoSignIn = v),
                "pixel-pictures" => Flag(value, v => s.PixelPictures = v),
                _ => Unknown(),
            };
            if (!ok) Bad(key.EndsWith("delay", StringComparison.Ordinal) ? $"needs seconds from 0 to {MaxSeconds}" : "needs on or off");
        }
        return s;

        bool Unknown() { Bad("is not a setting of the offline social network"); return true; }
        void Bad(string why) => log.Warning($"Offline social network: {source} line {lineNumber} {why}; the line is ignored.");
    }

    static bool Flag(string value, Action<bool> set)
    {
        switch (value.ToLowerInvariant())
        {
            case "on": case "true": case "yes": case "1": set(true); return true;
            case "off": case "false": case "no": case "0": set(false); return true;
            default: return false;
        }
    }

    static bool Seconds(string value, Action<float> set)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0 || v > MaxSeconds) return false;
        set(v);
        return true;
    }
}
