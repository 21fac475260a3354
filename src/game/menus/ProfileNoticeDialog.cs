using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// On "ProfileNotice" over the main menu: shows once what the profile store had to do at start-up (a damaged profile
/// restored from a copy and from when, values reset), until the player closes it with its OK button, Enter, Escape or
/// the pad's A or B. Closing clears the notice in the profile, so it is never shown again.
/// </summary>
public sealed class ProfileNoticeDialog : Behaviour
{
    public TextWidget? Message;
    public Button? OkButton;
    public MainMenuButtonsController? Menu;

    protected override void Created()
    {
        var notice = Prefs.GetString(PrefStore.NoticeKey);
        // A damaged settings file set aside at start-up is told here too, once (the settings have no profile key).
        var settings = GameSettings.Of(World);
        if (settings.Notice is { } settingsNotice)
        {
            notice = notice.Length == 0 ? settingsNotice : notice + "\n" + settingsNotice;
            settings.Notice = null;
        }
        if (notice.Length == 0) { Object.SetActive(false); return; }
        if (Message != null) Message.Text = notice;
        Menu?.Overlays.Add(Object);
        Log.Info($"Profile notice shown: {notice}");
    }

    protected override void BeforeFirstFrame()
    {
        if (Object.ActiveInHierarchy) World.Ui.Focus(OkButton);
    }

    protected override void EveryFrame()
    {
        // Enter and the pad's A reach the focused OK button through the widgets.
        if (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadB)) Close();
    }

    public void Close()
    {
        if (!Object.ActiveSelf) return;
        Prefs.SetString(PrefStore.NoticeKey, "");
        Object.SetActive(false);
        World.Ui.Focus(Menu?.StartButton);
    }
}
