using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// How the offline ad network behaves, and the switches that make it misbehave for testing. A player's build runs
/// with the defaults; a tester writes "offline-ads.ini" in the profile folder, one <c>key = value</c> per line:
/// <code>
/// fill = off                  # every load answers "No fill."
/// fail-loads = on             # every load fails with a network error
/// fail-shows = on             # a loaded ad refuses to show
/// load-delay = 1.5            # seconds from a load request to its answer
/// interstitial-close-after = 3
/// video-seconds = 6
/// </code>
/// </summary>
public sealed class OfflineAdSettings
{
    public const string FileName = "offline-ads.ini";

    public const string NoFillMessage = "No fill.";
    public const string LoadFailureMessage = "Network error: the offline ad network is set to fail loads.";
    public const string ShowFailureMessage = "The offline ad network is set to fail shows.";
    public const string NotLoadedMessage = "The ad is not loaded.";
    public const string BusyMessage = "Another ad is on screen.";
    public const string BadUnitMessage = "Invalid ad unit id.";

    /// <summary>Off: the network has no ad to give, and every load answers <see cref="NoFillMessage"/>.</summary>
    public bool Fill { get; set; } = true;
    /// <summary>On: every load fails with <see cref="LoadFailureMessage"/>.</summary>
    public bool FailLoads { get; set; }
    /// <summary>
    /// On: a loaded ad refuses to show. A rewarded video reports it as failed to show and stays loaded; an
    /// interstitial, whose handle has no such event, is spent and reports closed without having opened.
    /// </summary>
    public bool FailShows { get; set; }
    /// <summary>Real seconds from a load request to its answer, like a phone on a fair connection.</summary>
    public float LoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 3f;
    /// <summary>Real seconds of a rewarded video; its end earns the reward.</summary>
    public float RewardedVideoSeconds { get; set; } = 6f;
    /// <summary>What the network says a finished video earned (the game logs it and grants by its own scenario).</summary>
    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";

    const float MaxSeconds = 120f;

    /// <summary>The defaults, changed by "offline-ads.ini" in <paramref name="folder"/> when that file exists.</summary>
    public static OfflineAdSettings Load(string? folder, Log log)
    {
        if (string.IsNullOrEmpty(folder)) return new OfflineAdSettings();
        var path = Path.Combine(folder, FileName);
        string text;
        try
        {
            if (!File.Exists(path)) return new OfflineAdSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Offline ads: '{path}' could not be read ({e.Message}); using the defaults.");
            return new OfflineAdSettings();
        }
        return Parse(text, log, path);
    }

    /// <summary>Reads the settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public static OfflineAdSettings Parse(string text, Log log, string source = FileName)
    {
        var s = new OfflineAdSettings();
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
            switch (key)
            {
                case "fill": if (Flag(value, out var fill)) s.Fill = fill; else Bad("needs on or off"); break;
                case "fail-loads": if (Flag(value, out var fl)) s.FailLoads = fl; else Bad("needs on or off"); break;
                case "fail-shows": if (Flag(value, out var fs)) s.FailShows = fs; else Bad("needs on or off"); break;
                case "load-delay": if (Seconds(value, 0, out var d)) s.LoadDelaySeconds = d; else Bad($"needs seconds from 0 to {MaxSeconds}"); break;
                case "interstitial-close-after": if (Seconds(value, 0, out var c)) s.InterstitialCloseAfterSeconds = c; else Bad($"needs seconds from 0 to {MaxSeconds}"); break;
                case "video-seconds": if (Seconds(value, 0.1f, out var v)) s.RewardedVideoSeconds = v; else Bad($"needs seconds from 0.1 to {MaxSeconds}"); break;
                default: Bad("is not a setting of the offline ad network"); break;
            }
        }
        return s;

        void Bad(string why) => log.Warning($"Offline ads: {source} line {lineNumber} {why}; the line is ignored.");
    }

    static bool Flag(string value, out bool on)
    {
        switch (value.ToLowerInvariant())
        {
            case "on": case "true": case "yes": case "1": on = true; return true;
            case "off": case "false": case "no": case "0": on = false; return true;
            default: on = false; return false;
        }
    }

    static bool Seconds(string value, float min, out float seconds) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && float.IsFinite(seconds) && seconds >= min && seconds <= MaxSeconds;
}
