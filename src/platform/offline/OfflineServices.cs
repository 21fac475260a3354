namespace Tarnwick.Platform;

/// <summary>
/// The offline stand-ins for the outside services, one of each per world, and the folder they keep their files in:
/// <see cref="ProfileFolder"/> when a host sets it, else the folder of the world's profile store when that lives on
/// disk. Headless worlds (an in-memory profile) have none, and every offline service keeps its data in memory only.
/// </summary>
public sealed class OfflineServices
{
    /// <summary>Where the offline services write (the analytics log, the remembered social login, the ad switches).</summary>
    public string? ProfileFolder { get; set; }

    /// <summary>The folder the world's offline services use, or null for memory only.</summary>
    public static string? FolderOf(World world) => Of(world).ProfileFolder ?? (world.Prefs as SqlitePrefStore)?.Folder;

    OfflineAdNetwork? ads;
    OfflineAnalytics? analytics;
    OfflineSocialNetwork? social;
    OfflineGameBackend? backend;
    OfflinePurchaseService? purchases;

    public static OfflineServices Of(World world) => world.Statics<OfflineServices>();

    /// <summary>The world's offline ad network; its test switches come from "offline-ads.ini" in the profile folder.</summary>
    public static OfflineAdNetwork AdNetwork(World world)
    {
        var s = Of(world);
        return s.ads ??= new OfflineAdNetwork(world, OfflineAdSettings.Load(FolderOf(world), world.Log));
    }

    /// <summary>The world's analytics sink: one JSON line per event in "analytics.jsonl" of the profile folder.</summary>
    public static OfflineAnalytics Analytics(World world)
    {
        var s = Of(world);
        return s.analytics ??= new OfflineAnalytics(FolderOf(world));
    }

    public static OfflineSocialNetwork SocialNetwork(World world)
    {
        var s = Of(world);
        return s.social ??= new OfflineSocialNetwork(world.Services, FolderOf(world), world.Log);
    }

    /// <summary>
    /// The world's offline purchase service, with the game's catalogue (id, title, price text) the first time it is
    /// asked for; its test switches come from "offline-purchases.ini" and its record of paid purchases is
    /// "purchases.jsonl", both in the profile folder.
    /// </summary>
    public static OfflinePurchaseService Purchases(World world, IEnumerable<(string Id, string Title, string Price)>? catalogue = null)
    {
        var s = Of(world);
        if (s.purchases != null) return s.purchases;
        var folder = FolderOf(world);
        return s.purchases = new OfflinePurchaseService(world, OfflinePurchaseSettings.Load(folder, world.Log, catalogue),
                                                        new PurchaseLedger(folder, world.Log));
    }

    public static OfflineGameBackend GameBackend(World world)
    {
        var s = Of(world);
        return s.backend ??= new OfflineGameBackend(world.Services);
    }
}
