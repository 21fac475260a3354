using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot plays on after a death, through the death menu's own buttons: it revives with gems while it can
/// pay, otherwise with a video while one is offered (once per death: with none loaded the menu only says so),
/// otherwise it runs again. It watches a video to its end, closes full-screen ads once they may be closed, and
/// answers a review dialog "Not now".
/// <see cref="GameOptions.BotStopsAtDeath"/> leaves the menu to the player (tests that want the first death).
/// </summary>
public sealed partial class CowboyAutopilot
{
    /// <summary>Real seconds it looks at the death menu before pressing, so a watcher sees what happened.</summary>
    public const float MenuThinkSeconds = 0.75f;

    float menuSeenAt = -1;
    bool videoTried;

    /// <summary>Deaths it has answered, and how (for tests and the soak).</summary>
    public int GemRevivals { get; private set; }
    public int VideoRevivalsAsked { get; private set; }
    public int RunsAgain { get; private set; }

    /// <summary>True while a menu or an ad holds the run and the autopilot dealt with it this frame.</summary>
    bool PlayMenus()
    {
        if (GameSetup.Options(World).BotStopsAtDeath) return false;
        var ad = OneInstance.Get<GoogleMobileAdsDemoScript>(World)?.AdNetwork is OfflineAdNetwork { Showing: { } panel } ? panel : null;
        if (ad != null)
        {
            // A video is watched to its reward; an interstitial is closed as soon as it allows.
            if (ad.Rewarded ? ad.RewardEarned : ad.CanClose) ad.CloseButton.Click();
            return true;
        }
        // The review dialog a death may bring up: "Not now".
        if (World.Find(OfflineReviewPanel.ObjectName)?.GetComponent<OfflineReviewPanel>() is { } review) { review.Close(); return true; }
        var menuObject = controller!.DeathContainer;
        if (menuObject is not { ActiveInHierarchy: true }) { menuSeenAt = -1; videoTried = false; return false; }
        var menu = menuObject.GetComponent<PlayerDieMenuScript>();
        if (menu == null) return true; // a stand-in panel: nothing to press
        float now = Time.RealTime;
        if (menuSeenAt < 0) menuSeenAt = now;
        if (now - menuSeenAt < MenuThinkSeconds) return true;
        menuSeenAt = now; // the next press, if this one changes nothing, waits as long again

        if (menu.RequiredGemsButton is { ActiveInHierarchy: true }) { GemRevivals++; Press(menu.RequiredGemsButton); }
        else if (!videoTried && menu.RespawnByVideosObject is { ActiveInHierarchy: true })
        {
            videoTried = true;
            VideoRevivalsAsked++;
            Press(menu.RespawnByVideosObject);
        }
        else { RunsAgain++; Press(menu.RunAgainObject); }
        return true;
    }

    /// <summary>Presses a menu button as a player does, so a replay of the run sees the click.</summary>
    static void Press(SceneObject? button) => button?.GetComponent<Button>()?.Click();
}
