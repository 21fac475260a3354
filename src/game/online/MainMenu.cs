using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "MenuSceneObject": the main menu's login panel. Tries a silent login when the menu opens, shows the player's
/// name and picture, swaps the login and name buttons, reopens the leaderboard once a login its button started has
/// finished, and hands a new user's e-mail address and name once to the user database. The social manager does the
/// login; the panel starts it and reads its state.
/// </summary>
public sealed class MainMenu : Behaviour, IMainMenuLogin
{
    /// <summary>The name button's text until the player's name has arrived (also after a logout, with it hidden).</summary>
    public const string LoggedOutName = "Signing in…";
    public const string SeeLeaderboardScene = "02_LeaderboardMenu";
    /// <summary>A blank portrait, shown while nobody is logged in.</summary>
    public const string NoProfilePicture = "avatar:";

    public TextWidget? _nameText;
    public ImageWidget? _profileImage;
    /// <summary>The picture shown after logout.</summary>
    public string _noProfileSprite = NoProfilePicture;
    /// <summary>Shown while logged in.</summary>
    public SceneObject? _postLoginActions;
    public SceneObject? _NameButton, _LogInButton;

    static FacebookAndPlayFabManager Social => FacebookAndPlayFabManager.Instance;

    protected override void BeforeFirstFrame()
    {
        var social = Social;
        if (social.IsLoggedOnFacebook)
        {
            _nameText!.Text = social.FacebookUserName;
            _profileImage!.Picture = social.FacebookUserPictureSprite;
            // The menu made anew after a run: the login answered long ago, so the buttons are swapped here.
            ShowLoggedIn(true);
        }
        Log.Info("Start function login with facebook");
        social.fbLoginCheck = false;
        StartRoutine("InitialLogin");
    }

    IEnumerator<Wait> InitialLogin()
    {
        yield return Wait.EndOfFrame;
        LoginWithFacebook();
    }

    public void LoginWithFacebook()
    {
        var social = Social;
        if (social.PlayFabTitleId.Length == 0) { Log.Error("PlayFabTitleId is null."); return; }
        if (social.IsLoggedOnFacebook)
        {
            Log.Info("Already Logged In");
            if (social.leaderboardflag) FindBehaviour<LeaderboardMenu>(LeaderboardMenu.ObjectName)?.ResetStartFunction();
            return;
        }
        social.LogOnFacebook(_ => LoggedIn(), null);
    }

    public void LeaderboardLoginWithFacebook()
    {
        Social.leaderboardflag = true;
        LoginWithFacebook();
    }

    public void Logout()
    {
        Social.LogOutFacebook();
        _profileImage!.Picture = _noProfileSprite;
        _nameText!.Text = LoggedOutName;
        ShowLoggedIn(false);
    }

    /// <summary>
    /// Swaps "Log in" for "Log out" and the name, or back. The keyboard's focus, on a button that goes, moves to the
    /// one that comes in its place, so it never vanishes with it.
    /// </summary>
    void ShowLoggedIn(bool loggedIn)
    {
        var focused = World.Ui.Focused?.Object;
        bool hadFocus = focused != null && (loggedIn ? focused == _LogInButton : focused == _postLoginActions || focused == _NameButton);
        _LogInButton?.SetActive(!loggedIn);
        _NameButton?.SetActive(loggedIn);
        _postLoginActions?.SetActive(loggedIn);
        var next = (loggedIn ? _postLoginActions : _LogInButton)?.GetComponent<Selectable>();
        if (hadFocus && next != null) World.Ui.Focus(next);
    }

    /// <summary>Posts a score typed as text; an empty or unreadable text posts nothing.</summary>
    public void PostScoreOnPlayFab(string score)
    {
        if (string.IsNullOrEmpty(score)) return;
        if (!int.TryParse(score, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
        {
            Log.Warning($"'{score}' is not a score; nothing was posted.");
            return;
        }
        Social.UpdateStat(LeaderboardMenu.Statistic, value, null);
    }

    public void SeeLeaderboard() => World.LoadScene(SeeLeaderboardScene);

    void LoggedIn()
    {
        StartRoutine(NameRoutine());
        StartRoutine(PictureRoutine());
        StartRoutine(BackendRoutine());
    }

    IEnumerator<Wait> NameRoutine()
    {
        var social = Social;
        yield return Wait.Until(() => social.FacebookUserName.Length > 0);
        if (social.leaderboardflag)
        {
            social.leaderboardflag = false;
            FindBehaviour<MainMenuButtonsController>(MainMenuButtonsController.ObjectName)?.LeaderBoardButtonClicked();
        }
        _nameText!.Text = social.FacebookUserName;
    }

    IEnumerator<Wait> PictureRoutine()
    {
        var social = Social;
        yield return Wait.Until(() => social.FacebookUserPictureSprite.Length > 0);
        _profileImage!.Picture = social.FacebookUserPictureSprite;
    }

    IEnumerator<Wait> BackendRoutine()
    {
        var social = Social;
        ShowLoggedIn(true);
        // Signed in through the dialog its "Log in" opened: the dialog gave the focus back to a button now hidden,
        // so it goes to "Log out" in its place.
        yield return Wait.Until(() => World.Ui.TopModal == null);
        if (World.Ui.Focused == null && _postLoginActions is { ActiveInHierarchy: true } && _postLoginActions.GetComponent<Selectable>() is { } logout)
            World.Ui.Focus(logout);
        Log.Info("Before WaitForPlayFabLogin");
        yield return Wait.Until(() => social.IsLoggedOnPlayFab);
        Log.Info("After WaitForPlayFabLogin");
        if (Prefs.GetString(ProfileKeys.DataSentFirebase, ProfileKeys.DataSentFirebaseDefault) != "false") yield break;
        // The name and address answer side by side with the backend login: a record written before they arrive would
        // be empty, and the profile would never send the real one.
        yield return Wait.Until(() => social.FacebookUserName.Length > 0 && social.FacebookUserEmailId.Length > 0);
        FindBehaviour<FirebaseDatabaseScript>(FirebaseDatabaseScript.ObjectName)!.writeNewUser(social.FacebookUserEmailId, social.FacebookUserName);
        Prefs.SetString(ProfileKeys.DataSentFirebase, "true");
    }
}
