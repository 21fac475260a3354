using System.Globalization;

namespace Tarnwick.Platform;

/// <summary>
/// How the offline purchase service behaves, and the switches that make it misbehave for testing. The game gives
/// the price texts of its products; a tester writes "offline-purchases.ini" in the profile folder, one
/// <c>key = value</c> per line:
/// <code>
/// init = fail                 # initialisation fails (the game retries)
/// purchase = fail             # Buy in the checkout is declined; = cancel: every checkout is cancelled at once
/// init-delay = 1              # seconds from initialising to the answer
/// answer-delay = 0.5          # seconds from Buy (or Cancel) to the answer
/// price.com.example.coins = $4.99
/// </code>
/// </summary>
public sealed class OfflinePurchaseSettings
{
    public const string FileName = "offline-purchases.ini";
    public const string DefaultPrice = "$0.99";

    public enum PurchaseOutcome { Checkout, Fail, Cancel }

    public bool FailInitialization { get; set; }
    public PurchaseOutcome Purchases { get; set; } = PurchaseOutcome.Checkout;
    /// <summary>Real seconds from Initialize to its answer, as a store that is asked over the network.</summary>
    public float InitializeDelaySeconds { get; set; } = 1f;
    /// <summary>Real seconds from the player's answer in the checkout to the game's callback.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.5f;
    /// <summary>Price texts by product id; a product not listed costs <see cref="DefaultPrice"/>.</summary>
    public Dictionary<string, string> Prices { get; } = new(StringComparer.Ordinal);
    /// <summary>The names the checkout shows, by product id; a product not listed shows its id.</summary>
    public Dictionary<string, string> Titles { get; } = new(StringComparer.Ordinal);

    const float MaxSeconds = 120f;

    public string PriceOf(string productId) => Prices.TryGetValue(productId, out var p) ? p : DefaultPrice;
    public string TitleOf(string productId) => Titles.TryGetValue(productId, out var t) ? t : productId;

    /// <summary>
    /// The defaults with the game's <paramref name="catalogue"/> (id, title, price text), changed by the settings file
    /// in <paramref name="folder"/> when it exists.
    /// </summary>
    public static OfflinePurchaseSettings Load(string? folder, Log log, IEnumerable<(string Id, string Title, string Price)>? catalogue = null)
    {
        var s = new OfflinePurchaseSettings();
        if (catalogue != null)
            foreach (var (id, title, price) in catalogue) { s.Titles[id] = title; s.Prices[id] = price; }
        if (string.IsNullOrEmpty(folder)) return s;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return s;
            s.Apply(File.ReadAllText(path), log, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Offline purchases: '{path}' could not be read ({e.Message}); using the defaults.");
        }
        return s;
    }

    /// <summary>Applies settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public void Apply(string text, Log log, string source = FileName)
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
            if (eq <= 0) { Bad("is not 'key = value'"); continue; }
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            switch (key.ToLowerInvariant())
            {
                case "init":
                    if (value is "ok" or "fail") FailInitialization = value == "fail"; else Bad("needs ok or fail");
                    break;
                case "purchase":
                    if (value == "ok") Purchases = PurchaseOutcome.Checkout;
                    else if (value == "fail") Purchases = PurchaseOutcome.Fail;
                    else if (value == "cancel") Purchases = PurchaseOutcome.Cancel;
                    else Bad("needs ok, fail or cancel");
                    break;
                case "init-delay": if (Seconds(value, out var i)) InitializeDelaySeconds = i; else Bad($"needs seconds from 0 to {MaxSeconds}"); break;
                case "answer-delay": if (Seconds(value, out var a)) AnswerDelaySeconds = a; else Bad($"needs seconds from 0 to {MaxSeconds}"); break;
                default:
                    if (key.StartsWith("price.", StringComparison.Ordinal) && key.Length > 6 && value.Length is > 0 and <= 24) Prices[key[6..]] = value;
                    else Bad("is not a setting of the offline purchase service");
                    break;
            }
        }

        void Bad(string why) => log.Warning($"Offline purchases: {source} line {lineNumber} {why}; the line is ignored.");
    }

    static bool Seconds(string value, out float seconds) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && float.IsFinite(seconds) && seconds >= 0 && seconds <= MaxSeconds;
}
