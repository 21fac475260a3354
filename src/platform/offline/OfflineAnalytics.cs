using System.Text;
using System.Text.Json;

namespace Tarnwick.Platform;

/// <summary>
/// Analytics with no network: each event becomes one JSON line in "analytics.jsonl" of the profile folder
/// (<c>{"time":"…Z","session":"…","event":"select_content","parameters":{"content_type":"…","item_id":"…"}}</c>),
/// and the last events are kept in memory. The session is one launch of the game. With no folder (headless runs)
/// only the memory holds them.
/// </summary>
public sealed class OfflineAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Events kept in memory; older ones are dropped (the file keeps them all).</summary>
    public const int MemoryLimit = 1000;

    readonly string? path;
    readonly Func<DateTime> clock;
    readonly List<AnalyticsEvent> events = new();

    /// <param name="folder">The profile folder, or null for memory only.</param>
    /// <param name="clock">UTC time for the lines' time stamps; the system clock unless a test passes one.</param>
    public OfflineAnalytics(string? folder, Func<DateTime>? clock = null)
    {
        path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        this.clock = clock ?? (static () => DateTime.UtcNow);
        Session = Guid.NewGuid().ToString("N");
    }

    /// <summary>This launch's id, written on every line so one visit's events can be told from the next.</summary>
    public string Session { get; }

    /// <summary>The file the events go to, or null.</summary>
    public string? FilePath => path;
    public bool CollectionEnabled { get; private set; } = true;
    public string UserId { get; private set; } = "";
    public TimeSpan MinimumSessionDuration { get; private set; } = TimeSpan.FromSeconds(10);
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    public IReadOnlyDictionary<string, string> UserProperties => userProperties;
    readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);

    /// <summary>The events logged so far (the last <see cref="MemoryLimit"/>).</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetUserProperty(string name, string value) => userProperties[name ?? ""] = value ?? "";
    public void SetUserId(string userId) => UserId = userId ?? "";
    public void SetMinimumSessionDuration(TimeSpan duration) => MinimumSessionDuration = duration;
    public void SetSessionTimeout(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (string.IsNullOrEmpty(name)) throw new ServiceException("An analytics event needs a name.");
        ArgumentNullException.ThrowIfNull(parameters);
        if (!CollectionEnabled) return;

        var copy = new AnalyticsParameter[parameters.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = parameters[i];
        var e = new AnalyticsEvent(clock(), name, copy, Session);
        if (events.Count >= MemoryLimit) events.RemoveRange(0, MemoryLimit / 10);
        events.Add(e);
        if (path == null) return;

        try { File.AppendAllText(path, Line(e) + "\n", Utf8); }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            throw new ServiceException($"Analytics event '{name}' could not be written to {path}: {x.Message}", x);
        }
    }

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>One event as its JSON line (no line break).</summary>
    public static string Line(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", e.Session);
            json.WriteString("event", e.Name);
            json.WriteStartObject("parameters");
            foreach (var p in e.Parameters) json.WriteString(p.Name, p.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>One logged analytics event.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string Session = "")
{
    /// <summary>The value of a parameter, or null.</summary>
    public string? this[string parameter]
    {
        get
        {
            foreach (var p in Parameters) if (p.Name == parameter) return p.Value;
            return null;
        }
    }
}
