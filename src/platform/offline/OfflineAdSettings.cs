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
        var s = new OfflineAdSettings();
        SwitchFile.Load(folder, FileName, Service, log, s.Take);
        return s;
    }

    /// <summary>Reads the settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public static OfflineAdSettings Parse(string text, Log log, string source = FileName)
    {
        var s = new OfflineAdSettings();
        SwitchFile.Parse(text, source, Service, log, s.Take);
        return s;
    }

    const string Service = "Offline ads";

    string? Take(string key, string value) => key.ToLowerInvariant() switch
    {
        "fill" => SwitchFile.Flag(value, v => Fill = v),
        "fail-loads" => SwitchFile.Flag(value, v => FailLoads = v),
        "fail-shows" => SwitchFile.Flag(value, v => FailShows = v),
        "load-delay" => SwitchFile.Seconds(value, 0, MaxSeconds, v => LoadDelaySeconds = v),
        "interstitial-close-after" => SwitchFile.Seconds(value, 0, MaxSeconds, v => InterstitialCloseAfterSeconds = v),
        "video-seconds" => SwitchFile.Seconds(value, 0.1f, MaxSeconds, v => RewardedVideoSeconds = v),
        _ => "is not a setting of the offline ad network",
    };
}
