using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The real main menu, headless, with the offline social network and backend behind it, and helpers to sign in
/// through the sign-in panel and press buttons where they are drawn, as a player would.
/// </summary>
sealed class OnlineStage : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string? Folder;
    readonly bool ownsFolder;
    public World W => Host.World;

    /// <param name="folder">A profile folder to share with an earlier stage (a second launch), or null for a new one.</param>
    /// <param name="prefs">The profile to share with an earlier stage, or null for a new one in memory.</param>
    public OnlineStage(string? folder = null, bool onDisk = true, Action<OfflineSocialSettings>? social = null, PrefStore? prefs = null, int seed = 5)
    {
        if (onDisk && folder == null) { folder = Directory.CreateTempSubdirectory("tarnwick-online-").FullName; ownsFolder = true; }
        Folder = folder;
        Host = new HeadlessHost(seed, GameSetup.Scenes(), prefs);
        W.MakeCurrent();
        OfflineServices.Of(W).ProfileFolder = folder;
        var s = OfflineServices.SocialSettings(W);
        s.AnswerDelaySeconds = 0.2f;
        s.BackendDelaySeconds = 0.1f;
        social?.Invoke(s);
        Host.Load(MainMenuScene.Name);
        Host.RunFrames(3);
    }

    public OfflineSocialNetwork Social => OfflineServices.SocialNetwork(W);
    public OfflineGameBackend Backend => OfflineServices.GameBackend(W);
    public FacebookAndPlayFabManager Manager => FacebookAndPlayFabManager.Instance;
    public MainMenu Panel => Host.Find(MainMenuButtonsController.LoginPanelObjectName).Require<MainMenu>();
    public LeaderboardMenu Board => Host.Find(LeaderboardMenu.ObjectName).Require<LeaderboardMenu>();

    public bool Shown(string name) => W.Find(name) != null;

    /// <summary>Clicks the shown button of that name where it is drawn, and runs the frames the click takes.</summary>
    public void Press(string name)
    {
        W.MakeCurrent();
        var button = Host.Find(name).Require<Selectable>();
        Host.ClickAt(UiSystem.VisibleRect(button).Center);
        Host.RunFrames(2);
    }

    /// <summary>Lets every answer on its way arrive (the backend's work is done on its own thread).</summary>
    public void Settle(float seconds = 1.5f)
    {
        for (float t = 0; t < seconds; t += 0.25f)
        {
            Backend.WaitIdle(TimeSpan.FromSeconds(10));
            Host.RunSeconds(0.25f);
        }
        Backend.WaitIdle(TimeSpan.FromSeconds(10));
        Host.RunSeconds(0.25f);
    }

    /// <summary>Types into the sign-in panel's fields and signs in.</summary>
    public void SignIn(string name = "Ada Quickdraw", string email = "ada@example.com")
    {
        Assert.NotNull(Social.Showing);
        var panel = Social.Showing!;
        panel.NameField!.Text = "";
        panel.EmailField!.Text = "";
        Type(OfflineSocialPanel.NameFieldName, name);
        Type(OfflineSocialPanel.EmailFieldName, email);
        Press(OfflineSocialPanel.ConfirmButtonName);
    }

    /// <summary>Clicks a text field and types into it through the input, as the keyboard does.</summary>
    public void Type(string field, string text)
    {
        Press(field);
        W.Input.TypedText = text;
        Host.RunFrame();
    }

    /// <summary>Logs in from the menu's button and waits for the whole chain (social, backend, name, picture).</summary>
    public void LogIn(string name = "Ada Quickdraw", string email = "ada@example.com")
    {
        Press("FBLoginButton");
        Host.RunFrames(2);
        SignIn(name, email);
        Settle();
        Assert.True(Manager.IsLoggedOnPlayFab);
    }

    public List<string> Rows()
    {
        var list = new List<string>();
        var parent = Board._leaderboardEntryParent!;
        foreach (var c in parent.Children)
        {
            var e = c.Object.Require<LeaderboardEntry>();
            list.Add($"{e.userPositionText!.Chars.ToString()} {e.userNameText!.Text} {e.userScoreText!.Text}");
        }
        return list;
    }

    public void Dispose()
    {
        OfflineServices.Flush(W, TimeSpan.FromSeconds(10));
        Backend.Dispose();
        W.Prefs.Flush();
        if (ownsFolder && Folder != null)
            try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
