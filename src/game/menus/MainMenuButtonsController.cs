using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "GameControllerMainMenu": switches the main menu's panels (main, upgrades, store, leaderboard, and the panels
/// other subsystems add through <see cref="MenuEntries"/>), starts a run, makes the first-launch grant, and passes
/// the social buttons on. Escape or the pad's B goes back from a sub-panel; focus moves into a panel when it opens
/// and back to the button that opened it.
/// </summary>
public sealed class MainMenuButtonsController : Behaviour
{
    public const string ObjectName = "GameControllerMainMenu", LoginPanelObjectName = "MenuSceneObject";

    public SceneObject? Canvas_Main_Menu, Canvas_Upgrade_Menu, Canvas_Store_Menu, Canvas_Leaderboard;
    public SceneObject? Upgrade_Menu_BackButton, Store_Menu_BackButton, leaderBoardSceneObject;
    public SoundSource? BriefCaseSound;
    /// <summary>Panels added by other subsystems (<see cref="MenuEntries"/>), hidden whenever another panel opens.</summary>
    public readonly List<SceneObject> AddedPanels = new();
    /// <summary>The name of the button that opens each added panel, by the panel's name.</summary>
    public readonly Dictionary<string, string> AddedPanelButtons = new();
    /// <summary>The menu's canvas: a canvas shown above it is a dialog (the checkout, an ad), and Escape and B are its.</summary>
    public Canvas? MenuCanvas;
    /// <summary>Dialogs on the menu's own canvas (the profile notice): while one is shown, Escape and B are its too.</summary>
    public readonly List<SceneObject> Overlays = new();
    /// <summary>Where focus starts on the main panel.</summary>
    public Button? StartButton;

    Selectable? openedFrom;

    public static readonly (string Message, string Id) StartEvent = ("Main Menu Start button clicked", "100");
    public static readonly (string Message, string Id) UpgradeEvent = ("Main Menu Upgrade button clicked", "101");
    public static readonly (string Message, string Id) StoreEvent = ("Main Menu Store button clicked", "102");
    public static readonly (string Message, string Id) LeaderboardLoggedInEvent = ("MainMenu Leaderboard fb true button clicked", "104");
    public static readonly (string Message, string Id) LeaderboardLoggedOutEvent = ("MainMenu Leaderboard fb false button clicked", "105");
    public static readonly (string Message, string Id) LeaderboardEvent = ("MainMenu Leaderboard button clicked", "106");
    public static readonly (string Message, string Id) ShareEvent = ("MainMenu Leaderboard fb share button clicked", "1066");
    public static readonly (string Message, string Id) LoginEvent = ("MainMenu fb login button clicked", "107");
    public static readonly (string Message, string Id) LogoutEvent = ("MainMenu fb log Out button clicked", "108");
    public static readonly (string Message, string Id) QuitEvent = ("MainMenu Quit button clicked", "001");

    /// <summary>A new player's first balances, each drawn over [min, max) in this order.</summary>
    public static readonly (string Key, int Min, int MaxExclusive)[] FirstLaunchGrant =
    [
        (ProfileKeys.GameLifeTimeCoins, 10, 30),
        (ProfileKeys.GreenGems, 3, 10),
        (ProfileKeys.GameLifeTimeShields, 2, 7),
        (ProfileKeys.GameLifeTimeMegaHeadStarts, 2, 7),
        (ProfileKeys.Bullets, 10, 25),
    ];

    protected override void Created()
    {
        Time.TimeScale = 1f;
        leaderBoardSceneObject?.SetActive(false);
        if (Prefs.GetInt(ProfileKeys.FirstTimeInGame) != 0) return;
        // Added to what is there: a run played before the menu ever showed (a start with --scene) keeps its earnings.
        foreach (var (key, min, max) in FirstLaunchGrant) Prefs.AddInt(key, Random.Range(min, max));
        Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
    }

    protected override void BeforeFirstFrame()
    {
        World.Ui.ArrowsNavigate = true;
        if (World.Ui.Focused == null) World.Ui.Focus(StartButton);
        // Back from a screen of its own (the replay theatre): the panel it was opened from shows again.
        if (MenuReturn.Take(World) is { } back)
            foreach (var p in AddedPanels)
                if (p.Name == back)
                {
                    // As if opened by its button (found while the main panel shows): Back returns the focus there.
                    var opener = AddedPanelButtons.TryGetValue(back, out var name) ? World.Find(name)?.GetComponent<Button>() : null;
                    OpenAddedPanel(p);
                    if (opener != null) openedFrom = opener;
                }
        // The autopilot plays runs, not menus: with it on, the menu starts the run at once.
        if (GameSetup.Options(World).Bot) StartButtonClick();
    }

    protected override void EveryFrame()
    {
        if (Input.KeyDown(Key.P)) TakeScreenshot.OnTakeScreenshot();
        if ((Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadB)) && !OverlayShown()) Back();
        // Focus lost (a hidden button, a click on nothing): the keyboard player gets it back on the next arrow.
        if (World.Ui.Focused == null && StartButton != null && Canvas_Main_Menu is { ActiveInHierarchy: true }
            && (Input.KeyDown(Key.Enter) || Input.KeyDown(Key.PadA))) World.Ui.Focus(StartButton);
    }

    bool OverlayShown()
    {
        if (World.Ui.TopModal != null) return true;
        foreach (var o in Overlays) if (o.ActiveInHierarchy) return true;
        int mine = MenuCanvas?.SortOrder ?? 0;
        foreach (var c in World.Ui.Canvases) if (c.SortOrder > mine && c.Object.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Whichever sub-panel shows goes back to the main panel, as its own back button would.</summary>
    public void Back()
    {
        if (Canvas_Upgrade_Menu is { ActiveSelf: true }) Upgrade_Menu_BackButton_Click();
        else if (Canvas_Store_Menu is { ActiveSelf: true }) Store_Menu_BackButton_Click();
        else if (Canvas_Leaderboard is { ActiveSelf: true }) LeaderBoardBackButton();
        else foreach (var p in AddedPanels) if (p.ActiveSelf) { AddedPanelBack(p); return; }
    }

    // ---- panels

    public void Upgrade_Menu_Click()
    {
        Click();
        Show(Canvas_Upgrade_Menu, Upgrade_Menu_BackButton);
        Hide(Canvas_Main_Menu, Canvas_Store_Menu, Canvas_Leaderboard, leaderBoardSceneObject);
        HideAdded();
        Opened(Canvas_Upgrade_Menu, Upgrade_Menu_BackButton);
        LogEvent(UpgradeEvent);
    }

    public void Upgrade_Menu_BackButton_Click()
    {
        Click();
        Hide(Canvas_Upgrade_Menu, Upgrade_Menu_BackButton, Canvas_Leaderboard);
        Show(Canvas_Main_Menu);
        Hide(leaderBoardSceneObject);
        Returned();
    }

    public void Store_Menu_Click()
    {
        Click();
        Show(Canvas_Store_Menu, Store_Menu_BackButton);
        Hide(Canvas_Main_Menu, Canvas_Upgrade_Menu, Canvas_Leaderboard, leaderBoardSceneObject);
        HideAdded();
        Opened(Canvas_Store_Menu, Store_Menu_BackButton);
        LogEvent(StoreEvent);
    }

    public void Store_Menu_BackButton_Click()
    {
        Click();
        Hide(Canvas_Store_Menu, Store_Menu_BackButton, Canvas_Leaderboard);
        Show(Canvas_Main_Menu);
        Hide(leaderBoardSceneObject);
        Returned();
    }

    public void LeaderBoardButtonClicked()
    {
        var social = FacebookAndPlayFabManager.Instance;
        bool loggedIn = social != null && social.CheckLogIn();
        Log.Info(loggedIn
            ? "If part -> FacebookAndPlayFabManager.Instance.CheckLogIn: True"
            : "else part -> FacebookAndPlayFabManager.Instance.CheckLogIn: False");
        Show(Canvas_Leaderboard);
        Hide(Canvas_Main_Menu, Canvas_Upgrade_Menu, Canvas_Store_Menu);
        HideAdded();
        Show(leaderBoardSceneObject);
        Opened(Canvas_Leaderboard);
        // The board opens on its Friends / Everyone switch, its first control: Left and Right flip it at once.
        if (FindBehaviour<LeaderboardMenu>(LeaderboardMenu.ObjectName)?._filterSlider is { Interactable: true } filter
            && filter.Object.ActiveInHierarchy) World.Ui.Focus(filter);
        LoginPanel()?.LeaderboardLoginWithFacebook();
        if (!loggedIn) Log.Info("else part of LeaderBoardButtonClicked");
        LogEvent(loggedIn ? LeaderboardLoggedInEvent : LeaderboardLoggedOutEvent);
        LogEvent(LeaderboardEvent);
    }

    public void LeaderBoardBackButton()
    {
        Hide(Canvas_Leaderboard, Canvas_Upgrade_Menu, Canvas_Store_Menu);
        Show(Canvas_Main_Menu);
        Returned();
    }

    /// <summary>Opens a panel added through <see cref="MenuEntries"/>.</summary>
    public void OpenAddedPanel(SceneObject panel)
    {
        Click();
        Hide(Canvas_Main_Menu, Canvas_Upgrade_Menu, Canvas_Store_Menu, Canvas_Leaderboard);
        Hide(leaderBoardSceneObject, Upgrade_Menu_BackButton, Store_Menu_BackButton);
        HideAdded();
        panel.SetActive(true);
        Opened(panel);
    }

    public void AddedPanelBack(SceneObject panel)
    {
        Click();
        panel.SetActive(false);
        Show(Canvas_Main_Menu);
        Returned();
    }

    // ---- run, social, quit

    public void StartButtonClick()
    {
        Click();
        var social = FacebookAndPlayFabManager.Instance;
        if (social != null && social.CheckLogIn())
            social.UpdateStat(GameControllerCowBoy.LeaderboardStatistic, Prefs.GetInt(ProfileKeys.HighScore), null);
        LogEvent(StartEvent);
        World.LoadScene(PlayerDieMenuScript.RunSceneName);
    }

    public void LeaderBoardShareButton()
    {
        FacebookAndPlayFabManager.Instance?.ShareOnFacebook(null, null);
        LogEvent(ShareEvent);
    }

    public void FBLoginButtonClicked()
    {
        LoginPanel()?.LoginWithFacebook();
        LogEvent(LoginEvent);
    }

    public void FBLogOutButtonClicked()
    {
        LoginPanel()?.Logout();
        LogEvent(LogoutEvent);
    }

    public void PrivacyPolicyClick()
    {
        var address = BuildSettings.Of(World).PrivacyPolicyAddress;
        PageOpener.Open(World, address);
    }

    public void QuitButtonClick()
    {
        LogEvent(QuitEvent);
        Click();
        World.Prefs.Flush();
        Device.Quit();
    }

    // ---- helpers

    IMainMenuLogin? LoginPanel()
    {
        var panel = FindBehaviour<IMainMenuLogin>(LoginPanelObjectName);
        if (panel == null) Log.Warning("No login panel on \"MenuSceneObject\"; the social button does nothing yet.");
        return panel;
    }

    void LogEvent((string Message, string Id) e) =>
        FindBehaviour<CentralFunctions>(DeathContent.CentralObjectName)?.FirebaseLogEvent(e.Message, e.Id);

    void Click() => BriefCaseSound?.Play();

    static void Show(SceneObject? a, SceneObject? b = null) { a?.SetActive(true); b?.SetActive(true); }

    static void Hide(SceneObject? a, SceneObject? b = null, SceneObject? c = null, SceneObject? d = null)
    {
        a?.SetActive(false); b?.SetActive(false); c?.SetActive(false); d?.SetActive(false);
    }

    void HideAdded() { foreach (var p in AddedPanels) p.SetActive(false); }

    // Focus goes to the panel's first button; going back returns it to the button that opened the panel.
    void Opened(SceneObject? panel, SceneObject? backButton = null)
    {
        var from = World.Ui.Focused;
        if (from != null && Canvas_Main_Menu != null && IsUnder(from.Object, Canvas_Main_Menu)) openedFrom = from;
        else if (from == null) openedFrom = World.Ui.LastClicked;
        World.Ui.Focus(MenuKit.FirstUsableButton(panel) ?? backButton?.GetComponent<Button>());
    }

    void Returned()
    {
        World.Ui.Focus(openedFrom is { Enabled: true, Object.ActiveInHierarchy: true } ? openedFrom : StartButton);
        openedFrom = null;
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
