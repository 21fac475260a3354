using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Settings of the build: the ad units, the backend title, the share link and the store page. These are the
/// values of the offline build; a store build puts its own here. None of them is a secret (ad unit ids, title ids
/// and store addresses are public by nature); keys and passwords never belong in this class. Per world, so a test
/// can change one without touching another test's world.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>The game's id on the app stores (the in-app products carry it as their prefix).</summary>
    public const string ApplicationId = "com.brindlecraft.tarnwick";

    public string InterstitialAdUnitId = "tarnwick-offline-interstitial";
    public string RewardedAdUnitId = "tarnwick-offline-rewarded";

    /// <summary>The backend title; the offline backend accepts any title that is not empty.</summary>
    public string PlayFabTitleId = "TARNWICK";

    /// <summary>The game's own page (a desktop game: the link a share carries and where "Rate us" sends the player).</summary>
    public const string GamePageAddress = "https://brindlecraft.com/tarnwick";

    public string ShareContentUrl = GamePageAddress;
    public string ShareContentTitle = "Tarnwick";
    public string ShareContentDescription = "Ride the endless road west: dodge bandits, grab gold, beat my score!";
    public string SharePictureUrl = "";

    /// <summary>Where "Rate us" sends the player.</summary>
    public string StorePageAddress = GamePageAddress;

    /// <summary>The price texts of the coin, head-start, shield and gem bundles in the offline store (a real store gives its own).</summary>
    public string[] BundlePrices = ["$0.99", "$1.99", "$1.99", "$2.99"];

    /// <summary>The privacy policy the main menu opens in the browser (http or https only).</summary>
    public string PrivacyPolicyAddress = "https://brindlecraft.com/tarnwick/privacy";

    public static BuildSettings Of(World world) => world.Statics<BuildSettings>();
}
