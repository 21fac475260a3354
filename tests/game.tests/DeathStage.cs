using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The real run scene, headless, with helpers to kill the cowboy at a chosen score and to press the death menu's
/// buttons through the pointer, as a player would.
/// </summary>
sealed class DeathStage
{
    public readonly HeadlessHost Host;
    public World W => Host.World;

    /// <param name="ads">Changes to the offline ad network's settings before anything loads.</param>
    public DeathStage(int seed = 7, Action<OfflineAdSettings>? ads = null, string? profileFolder = null, Action<World>? before = null)
    {
        Host = new HeadlessHost(seed, GameSetup.Scenes());
        W.MakeCurrent();
        OfflineServices.Of(W).ProfileFolder = profileFolder;
        // The death menu's share logs in without the sign-in panel: these tests are about the menu, not the dialog.
        OfflineServices.SocialSettings(W).AutoSignIn = true;
        // A quiet road: the tests kill the cowboy themselves, when and how they choose.
        GameSetup.Options(W).NoObstacles = true;
        Ads.Settings.LoadDelaySeconds = 0.25f;
        ads?.Invoke(Ads.Settings);
        before?.Invoke(W);
        Host.Load(PlayerDieMenuScript.RunSceneName);
        // Long enough for the first interstitial and video to load.
        Host.RunSeconds(Ads.Settings.LoadDelaySeconds + 0.5f);
    }

    public OfflineAdNetwork Ads => OfflineServices.AdNetwork(W);
    public OfflineAnalytics Analytics => OfflineServices.Analytics(W);
    public GoogleMobileAdsDemoScript AdManager => Host.Find("AdManager").Require<GoogleMobileAdsDemoScript>();
    public GameControllerCowBoy Controller => Host.Find("GameController").Require<GameControllerCowBoy>();
    public SceneObject Panel => Controller.DeathContainer!;
    public PlayerDieMenuScript Menu => Panel.Require<PlayerDieMenuScript>();
    public PlayerMover2 Runner => Host.Find("Cowboy").Require<PlayerMover2>();
    public bool MenuShown => Panel.ActiveInHierarchy;

    public int Gems
    {
        get => W.Prefs.GetInt(ProfileKeys.GreenGems);
        set => W.Prefs.SetInt(ProfileKeys.GreenGems, value);
    }

    /// <summary>Kills the cowboy, then puts the run's score and the gems where the test wants them while time stands still.</summary>
    public void Die(int score, int gems = 0, DeathKind cause = DeathKind.Obstacle)
    {
        W.MakeCurrent();
        DeathCause.Record(cause);
        GameControllerCowBoy.CowBoyDeathFlag = true;
        Host.RunFrames(2);
        Assert.True(MenuShown);
        Assert.Equal(0f, W.Time.TimeScale);
        GameControllerCowBoy.DuringGameCurrentScore = score;
        Gems = gems;
        Host.RunFrames(2);
    }

    /// <summary>Clicks the shown widget of that name where it is drawn, and runs the frames the click takes.</summary>
    public void Press(string name)
    {
        var button = Host.Find(name).Require<Button>();
        Host.ClickAt(UiSystem.VisibleRect(button).Center);
        Host.RunFrames(2);
    }

    public bool Shown(string name) => W.Find(name) != null;

    public string Text(string name) => Host.Find(name).Require<TextWidget>().Text;

    /// <summary>The analytics events logged so far, as "message/id".</summary>
    public List<string> Events()
    {
        var list = new List<string>();
        foreach (var e in Analytics.Events) list.Add(e[AnalyticsNames.ParameterContentType] + "/" + e[AnalyticsNames.ParameterItemId]);
        return list;
    }

    /// <summary>Waits out an interstitial on screen and closes it.</summary>
    public void CloseInterstitial()
    {
        Host.RunSeconds(Ads.Settings.InterstitialCloseAfterSeconds + 0.1f);
        Press(OfflineAdPanel.CloseButtonName);
        Host.RunFrames(2);
    }
}
