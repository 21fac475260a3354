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
        SwitchFile.Load(folder, FileName, Service, log, s.Take);
        return s;
    }

    /// <summary>Applies settings text; a bad line is reported and skipped, and the rest still counts.</summary>
    public void Apply(string text, Log log, string source = FileName) => SwitchFile.Parse(text, source, Service, log, Take);

    const string Service = "Offline purchases";

    string? Take(string key, string value)
    {
        switch (key.ToLowerInvariant())
        {
            case "init":
                if (value is not ("ok" or "fail")) return "needs ok or fail";
                FailInitialization = value == "fail";
                return null;
            case "purchase":
                switch (value)
                {
                    case "ok": Purchases = PurchaseOutcome.Checkout; return null;
                    case "fail": Purchases = PurchaseOutcome.Fail; return null;
                    case "cancel": Purchases = PurchaseOutcome.Cancel; return null;
                    default: return "needs ok, fail or cancel";
                }
            case "init-delay": return SwitchFile.Seconds(value, 0, MaxSeconds, v => InitializeDelaySeconds = v);
            case "answer-delay": return SwitchFile.Seconds(value, 0, MaxSeconds, v => AnswerDelaySeconds = v);
            default:
                if (!key.StartsWith("price.", StringComparison.Ordinal) || key.Length <= 6 || value.Length is 0 or > 24)
                    return "is not a setting of the offline purchase service";
                Prices[key[6..]] = value;
                return null;
        }
    }
}
