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
    OfflineSocialSettings? socialSettings;
    OfflineGameBackend? backend;
    OfflinePurchaseService? purchases;
    OfflineUserDatabase? database;
    OfflineReviewPrompt? review;
    OfflineServiceCore? core;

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

    /// <summary>The switches of the social network and the backend, from "offline-social.ini" in the profile folder.</summary>
    public static OfflineSocialSettings SocialSettings(World world)
    {
        var s = Of(world);
        return s.socialSettings ??= OfflineSocialSettings.Load(FolderOf(world), world.Log);
    }

    /// <summary>The world's social network; its login is remembered in the profile folder.</summary>
    public static OfflineSocialNetwork SocialNetwork(World world)
    {
        var s = Of(world);
        return s.social ??= new OfflineSocialNetwork(world, SocialSettings(world), FolderOf(world));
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

    /// <summary>The world's backend: "leaderboard.db" in the profile folder; logins are checked with the social network.</summary>
    public static OfflineGameBackend GameBackend(World world)
    {
        var s = Of(world);
        if (s.backend != null) return s.backend;
        var social = SocialNetwork(world);
        return s.backend = new OfflineGameBackend(world.Services, SocialSettings(world), FolderOf(world), world.Log,
                                                  social.TokenOwner, social.FriendIds);
    }

    /// <summary>The world's realtime database: "realtime-database.json" in the profile folder.</summary>
    public static OfflineUserDatabase UserDatabase(World world)
    {
        var s = Of(world);
        return s.database ??= new OfflineUserDatabase(FolderOf(world), world.Log);
    }

    public static OfflineReviewPrompt ReviewPrompt(World world)
    {
        var s = Of(world);
        return s.review ??= new OfflineReviewPrompt(world);
    }

    public static OfflineServiceCore ServiceCore(World world)
    {
        var s = Of(world);
        return s.core ??= new OfflineServiceCore(world.Services);
    }

    /// <summary>Waits for the services' files to hold every write so far (hosts call it when the game ends).</summary>
    public static void Flush(World world, TimeSpan limit)
    {
        var s = Of(world);
        s.backend?.WaitIdle(limit);
        s.database?.Flush(limit);
    }
}
