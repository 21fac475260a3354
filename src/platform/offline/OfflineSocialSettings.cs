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
        var s = new OfflineSocialSettings();
        SwitchFile.Load(folder, FileName, Service, log, s.Take);
        return s;
    }

    /// <summary>Reads the settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public static OfflineSocialSettings Parse(string text, Log log, string source = FileName)
    {
        var s = new OfflineSocialSettings();
        SwitchFile.Parse(text, source, Service, log, s.Take);
        return s;
    }

    const string Service = "Offline social network";

    string? Take(string key, string value) => key.ToLowerInvariant() switch
    {
        "answer-delay" => SwitchFile.Seconds(value, 0, MaxSeconds, v => AnswerDelaySeconds = v),
        "backend-delay" => SwitchFile.Seconds(value, 0, MaxSeconds, v => BackendDelaySeconds = v),
        "fail-logins" => SwitchFile.Flag(value, v => FailLogins = v),
        "fail-queries" => SwitchFile.Flag(value, v => FailQueries = v),
        "fail-shares" => SwitchFile.Flag(value, v => FailShares = v),
        "fail-backend" => SwitchFile.Flag(value, v => FailBackend = v),
        "auto-sign-in" => SwitchFile.Flag(value, v => AutoSignIn = v),
        "pixel-pictures" => SwitchFile.Flag(value, v => PixelPictures = v),
        _ => "is not a setting of the offline social network",
    };
}
