namespace Tarnwick.Platform;

/// <summary>
/// The offline stand-ins for the outside services, one of each per world, and the folder they keep their files in.
/// The desktop host sets <see cref="ProfileFolder"/> to the profile folder before the first scene loads; headless
/// worlds leave it null, and every offline service then keeps its data in memory only.
/// </summary>
public sealed class OfflineServices
{
    /// <summary>Where the offline services write (the analytics log, the remembered social login, the ad switches).</summary>
    public string? ProfileFolder { get; set; }

    OfflineAdNetwork? ads;
    OfflineAnalytics? analytics;
    OfflineSocialNetwork? social;
    OfflineGameBackend? backend;

    public static OfflineServices Of(World world) => world.Statics<OfflineServices>();

    /// <summary>The world's offline ad network; its test switches come from "offline-ads.ini" in the profile folder.</summary>
    public static OfflineAdNetwork AdNetwork(World world)
    {
        var s = Of(world);
        return s.ads ??= new OfflineAdNetwork(world, OfflineAdSettings.Load(s.ProfileFolder, world.Log));
    }

    /// <summary>The world's analytics sink: one JSON line per event in "analytics.jsonl" of the profile folder.</summary>
    public static OfflineAnalytics Analytics(World world)
    {
        var s = Of(world);
        return s.analytics ??= new OfflineAnalytics(s.ProfileFolder);
    }

    public static OfflineSocialNetwork SocialNetwork(World world)
    {
        var s = Of(world);
        return s.social ??= new OfflineSocialNetwork(world.Services, s.ProfileFolder, world.Log);
    }

    public static OfflineGameBackend GameBackend(World world)
    {
        var s = Of(world);
        return s.backend ??= new OfflineGameBackend(world.Services);
    }
}
