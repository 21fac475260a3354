using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The login chain (social login, then the backend login with its token), the profile queries, logout and sharing.</summary>
public sealed partial class FacebookAndPlayFabManager
{
    /// <summary>The read permissions asked for at login.</summary>
    public List<string> _permissions = ["public_profile", "email"];

    // ---- settings, set on the social manager's scene object by the content
    public string _playFabTitleId = "";
    public string _contentUrl = "", _contentTitle = "", _contentDescription = "", _pictureUrl = "";

    /// <summary>True once a social login has gone through (interactive or silent); false after logout.</summary>
    public bool IsLoggedOnFacebook { get; private set; }
    public string FacebookUserId { get; private set; } = "";
    public string FacebookUserName { get; private set; } = "";
    public string FacebookUserEmailId { get; private set; } = "";
    /// <summary>The player's picture (140 by 140), as a picture name widgets show; "" before it arrives and after logout.</summary>
    public string FacebookUserPictureSprite { get; private set; } = "";

    /// <summary>A leaderboard opening waits for the login to finish.</summary>
    public bool leaderboardflag;
    /// <summary>Set by the death menu when a share must follow a login; the backend login's success shares and clears it.</summary>
    public bool duringGameShareFlag;
    /// <summary>False until the first login attempt; that first attempt is silent.</summary>
    public bool fbLoginCheck;

    /// <summary>The backend title id setting; empty when not configured.</summary>
    public string PlayFabTitleId => _playFabTitleId;

    protected override void BeforeFirstFrame()
    {
        GameBackend!.TitleId = _playFabTitleId;
        leaderboardflag = false;
        duringGameShareFlag = false;
    }

    /// <summary>
    /// Starts the login chain. The first attempt since the manager was made is silent: it goes on only when the
    /// social network restored a login. Later attempts open the interactive login.
    /// </summary>
    public void LogOnFacebook(Action<SocialLoginResult?>? success, Action<SocialLoginResult>? error)
    {
        var social = SocialNetwork!;
        Log.Info("Orvelle.LogOnFacebook => FB.IsInitialized: " + social.IsInitialized);
        Log.Info("Orvelle.LogOnFacebook => FB.IsLoggedIn: " + social.IsLoggedIn);
        if (!fbLoginCheck)
        {
            fbLoginCheck = true;
            Log.Info("FB login Check");
            if (!social.IsLoggedIn) return;
            Log.Info("FB.IsLoggedIn " + true);
        }
        else if (!social.IsLoggedIn)
        {
            Log.Info("Login with permissions");
            social.LogInWithReadPermissions(_permissions, result =>
            {
                if (!IsValid(result, "LoginResult")) { error?.Invoke(result); return; }
                FacebookUserId = Entry(result, "user_id");
                Log.Info("Orvelle.LogOnFacebook => FB.IsLoggedIn: " + social.IsLoggedIn);
                SetLoggedInfo();
                success?.Invoke(result);
            });
            return;
        }
        SetLoggedInfo();
        success?.Invoke(null);
    }

    void SetLoggedInfo()
    {
        IsLoggedOnFacebook = true;
        GetFacebookUserName("me", r =>
        {
            FacebookUserName = Entry(r, "name");
            // A restored login reads no user id; the profile's id keeps the display name and the leaderboard's own row right.
            if (FacebookUserId.Length > 0 || Entry(r, "id").Length == 0) return;
            FacebookUserId = Entry(r, "id");
            if (IsLoggedOnPlayFab) UpdatePlayFabDisplayUserName();
        }, null);
        GetFacebookUserEmail("me", r => FacebookUserEmailId = Entry(r, "email"), null);
        LogOnPlayFab();
    }

    void LogOnPlayFab()
    {
        if (IsLoggedOnPlayFab) return;
        GameBackend!.LoginWithSocialToken(_playFabTitleId, SocialNetwork!.AccessToken, createAccount: true, _ =>
        {
            Log.Info("Orvelle.LogOnPlayFab => Success!");
            IsLoggedOnPlayFab = true;
            GetFacebookUserPicture("me", PictureWidth, PictureHeight,
                r => FacebookUserPictureSprite = ImageUtils.CreateSprite(r.Picture, new UiRect(0, 0, PictureWidth, PictureHeight), System.Numerics.Vector2.Zero), null);
            UpdatePlayFabDisplayUserName();
            if (duringGameShareFlag)
            {
                duringGameShareFlag = false;
                ShareOnFacebook(null, null);
            }
        }, PlayFabErrorCallback);
    }

    /// <summary>The backend display name carries the social user id, which the leaderboard screen reads back.</summary>
    void UpdatePlayFabDisplayUserName()
    {
        if (!IsLoggedOnPlayFab) { Log.Error("Orvelle.UpdatePlayFabDisplayUserName => Not logged on PlayFab!"); return; }
        // A restored login learns its user id from the profile query; it names the player then.
        if (FacebookUserId.Length == 0) { Log.Info("Orvelle.UpdatePlayFabDisplayUserName => No social user id yet; the display name is set when it arrives."); return; }
        GameBackend!.SetDisplayName(FacebookUserId, static _ => { }, PlayFabErrorCallback);
    }

    public void GetFacebookUserName(string id, Action<SocialGraphResult>? success, Action<SocialGraphResult>? error) =>
        SocialNetwork!.GraphGet("/" + id, r =>
        {
            if (!IsValid(r, "GraphResult")) { error?.Invoke(r); return; }
            Log.Info($"FacebookAndPlayFabManager.GetFacebookUserName => Success! (name: {Entry(r, "name")})");
            success?.Invoke(r);
        });

    public void GetFacebookUserEmail(string id, Action<SocialGraphResult>? success, Action<SocialGraphResult>? error) =>
        SocialNetwork!.GraphGet("/" + id + "?fields=email", r =>
        {
            if (!IsValid(r, "GraphResult")) { error?.Invoke(r); return; }
            Log.Info("FacebookAndPlayFabManager.GetFacebookUserEmail => Success!");
            success?.Invoke(r);
        });

    /// <summary>
    /// The user's square picture. Every picture that arrives (the leaderboard rows' too) also ends a leaderboard
    /// opening that waited for the login: with the flag set, the leaderboard reloads once and the flag clears.
    /// </summary>
    public void GetFacebookUserPicture(string id, int width, int height, Action<SocialGraphResult>? success, Action<SocialGraphResult>? error) =>
        SocialNetwork!.GraphGet(string.Format(System.Globalization.CultureInfo.InvariantCulture, "/{0}/picture?type=square&height={1}&width={2}", id, height, width), r =>
        {
            if (!IsValid(r, "GraphResult") || r.Picture == null) { error?.Invoke(r); return; }
            success?.Invoke(r);
            Log.Info("Orvelle.GetFacebookUserPicture => Success!");
            if (!leaderboardflag) return;
            Log.Info("--- FacebookAndPlayFabManager.Instance.leaderboardflag: " + true);
            leaderboardflag = false;
            var board = FindBehaviour<LeaderboardMenu>(LeaderboardMenu.ObjectName);
            if (board != null) board.ResetStartFunction();
            else Log.Warning("No \"LeaderboardSceneObject\" is shown; the leaderboard is not reloaded.");
        });

    /// <summary>Logs out of the social network. The user id and e-mail address keep their values.</summary>
    public void LogOutFacebook()
    {
        SocialNetwork!.LogOut();
        IsLoggedOnPlayFab = false;
        IsLoggedOnFacebook = false;
        FacebookUserPictureSprite = "";
        FacebookUserName = "";
    }

    /// <summary>Shares the configured link; only after a social login has gone through in this launch.</summary>
    public void ShareOnFacebook(Action<SocialShareResult>? success, Action<SocialShareResult>? error)
    {
        if (!IsLoggedOnFacebook) { Log.Warning("Orvelle.ShareOnFacebook => Not logged on Facebook!"); return; }
        SocialNetwork!.ShareLink(new SocialShareContent(_contentUrl, _contentTitle, _contentDescription, _pictureUrl), r =>
        {
            if (IsValid(r, "ShareResult")) success?.Invoke(r);
            else error?.Invoke(r);
        });
    }

    /// <summary>Valid: no error text and not cancelled. Anything else is written as an error line.</summary>
    bool IsValid(SocialResult result, string kind)
    {
        if (string.IsNullOrEmpty(result.Error) && !result.Cancelled) return true;
        Log.Error($"{kind} is invalid (Cancelled={result.Cancelled}, Error={result.Error}, JSON={JsonSerializer.Serialize(result.Data)})");
        return false;
    }

    void PlayFabErrorCallback(BackendError? error)
    {
        if (error == null || string.IsNullOrEmpty(error.Message))
        {
            Log.Error("Orvelle.PlayFabErrorCallback => [No error message from PlayFab]");
            return;
        }
        var text = new StringBuilder("Orvelle.PlayFabErrorCallback => ").Append(error.Message).Append("\r\n");
        foreach (var (name, details) in error.Details) text.Append(name).Append(" => ").AppendJoin(" | ", details).Append("\r\n");
        Log.Error(text.ToString());
    }

    static string Entry(SocialResult r, string key) => r.Data.TryGetValue(key, out var v) ? v : "";
}
