using System.Globalization;
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The full-screen panel of an offline ad. It lives outside the scenes (an interstitial opens just before the run
/// scene reloads), counts real time, and while the network pauses the game it holds the clock: whatever the game
/// sets the time scale to while the ad covers it is given back when the ad closes, as a phone pauses the game
/// behind a full-screen ad and resumes it after.
/// </summary>
public sealed class OfflineAdPanel : Behaviour
{
    public const string ObjectName = "OfflineAd", CloseButtonName = "OfflineAdClose", CountdownName = "OfflineAdCountdown";
    /// <summary>Above every canvas the game makes.</summary>
    public const int SortOrder = 1_000_000;

    OfflineAd? ad;
    OfflineAdNetwork? network;
    TextWidget? countdown;
    Button? closeButton;
    float openedAt, length;
    int shownSeconds = -1;
    bool holdsClock, closed;
    Selectable? focusBefore;
    float heldScale;

    public bool Rewarded { get; private set; }
    /// <summary>A rewarded video that played to its end.</summary>
    public bool RewardEarned { get; private set; }
    /// <summary>Real seconds until the video ends or the interstitial can be closed.</summary>
    public float SecondsLeft => MathF.Max(0, length - (World.Time.RealTime - openedAt));
    public bool CanClose => Rewarded || SecondsLeft <= 0;
    public Button CloseButton => closeButton!;

    internal static OfflineAdPanel Build(OfflineAdNetwork network, OfflineAd ad, bool rewarded)
    {
        var w = network.World;
        var root = w.CreateObject(ObjectName);
        w.KeepAcrossLoads(root);
        root.Add(new Canvas { SortOrder = SortOrder });

        var creative = network.NextCreative(rewarded);
        var screen = w.CreateObject("OfflineAdScreen", root.Placement);
        screen.Add(new Panel { Stretch = true, FullWindow = true, Color = creative.Background, CornerRadius = 0, BlocksPointer = true, Modal = true });

        Text(screen, "OfflineAdLabel", rewarded ? "Rewarded video" : "Advertisement", 22, creative.Text.WithAlpha(0.6f), new(40, 28), new(400, 30), TextAlign.Left, Vector2.Zero);
        if (creative.Picture.Length > 0)
        {
            var pic = w.CreateObject("OfflineAdPicture", screen.Placement);
            var image = pic.Add(new ImageWidget { Picture = creative.Picture, Size = new(150, 150) });
            image.Offset = new Vector2(0, -190);
        }
        Text(screen, "OfflineAdTitle", creative.Title, 64, creative.Accent, new(0, -60), new(1100, 90));
        var line = Text(screen, "OfflineAdLine", creative.Line, 30, creative.Text, new(0, 40), new(1000, 90));
        line.Wrap = true;
        var countdown = Text(screen, CountdownName, "", 34, creative.Text, new(0, 160), new(900, 50));

        var closeObj = w.CreateObject(CloseButtonName, screen.Placement);
        var close = closeObj.Add(new Button
        {
            Label = rewarded ? "Skip (no reward)" : "Close", FontSize = 24, Size = new(rewarded ? 240 : 140, 48),
            Anchor = new(1, 0), Pivot = new(1, 0), Color = Rgba.Lerp(creative.Background, Rgba.Black, 0.35f), BorderColor = creative.Text.WithAlpha(0.5f),
            LabelColor = creative.Text,
        });
        close.Offset = new Vector2(-32, 24);

        var panel = root.Add(new OfflineAdPanel());
        panel.network = network;
        panel.ad = ad;
        panel.Rewarded = rewarded;
        panel.countdown = countdown;
        panel.closeButton = close;
        close.OnClick = panel.Close;
        panel.length = rewarded ? network.Settings.RewardedVideoSeconds : network.Settings.InterstitialCloseAfterSeconds;
        panel.openedAt = w.Time.RealTime;
        if (network.PausesGame)
        {
            panel.holdsClock = true;
            panel.heldScale = w.Time.TimeScale;
            w.Time.TimeScale = 0;
        }
        panel.focusBefore = w.Ui.Focused;
        w.Ui.Focus(null);
        panel.Refresh();
        return panel;
    }

    static TextWidget Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 offset, Vector2 box,
                           TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var t = o.Add(new TextWidget { Text = text, FontSize = size, Color = color, Align = align, Size = box });
        if (anchor is { } a) { t.Anchor = a; t.Pivot = a; }
        t.Offset = offset;
        return t;
    }

    protected internal override void EveryFrame()
    {
        if (closed) return;
        // The game may start its clock again behind the ad (a revival, a scene that loads); it runs once the ad closes.
        if (holdsClock && Time.TimeScale != 0) { heldScale = Time.TimeScale; Time.TimeScale = 0; }
        // The game's own buttons lie under the panel: keyboard focus stays on the ad.
        var focused = World.Ui.Focused;
        if (focused != null && focused != closeButton) World.Ui.Focus(closeButton!.Object.ActiveInHierarchy ? closeButton : null);
        Refresh();
        // Escape or the pad's back closes the ad as a phone's back button does; no key reaches the game behind it
        // (a pause taken now would remember the held clock as the run's own). Once the video has paid or the
        // interstitial's wait is over, the close button takes the focus and Enter or the pad's A closes too; before
        // that they do nothing, so a key hammered at a death never skips a video's reward.
        var input = Input;
        bool done = Rewarded ? RewardEarned : CanClose;
        if (done && focused == null) World.Ui.Focus(closeButton);
        bool back = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB) || input.KeyDown(Key.PadStart)
                    || done && (input.KeyDown(Key.Enter) || input.KeyDown(Key.PadA));
        for (int k = 1; k < (int)Key.Count; k++) input.Consume((Key)k);
        if (back) closeButton!.Click(); // as the button, so whoever watches clicks sees it
    }

    void Refresh()
    {
        float left = SecondsLeft;
        if (Rewarded && !RewardEarned && left <= 0)
        {
            RewardEarned = true;
            ((OfflineRewardedAd)ad!).VideoFinished();
            closeButton!.Label = "Close";
            closeButton.Size = new Vector2(140, 48);
        }
        closeButton!.Object.SetActive(CanClose);

        // Re-worded once a second, not every frame.
        int whole = (int)MathF.Ceiling(left);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        var n = whole.ToString(CultureInfo.InvariantCulture);
        countdown!.Text = Rewarded
            ? RewardEarned ? "Reward earned. Close the video to collect it." : "Reward in " + n
            : whole > 0 ? "You can close this in " + n : "";
    }

    /// <summary>The player closes the ad: an interstitial once it may be closed, a video at any time.</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        End();
        ad!.PanelClosed();
    }

    /// <summary>Takes the panel away without a word to the game (its ad was destroyed).</summary>
    internal void Dismiss()
    {
        if (!closed) End();
    }

    void End()
    {
        closed = true;
        // A scale the game set since the panel last held the clock (a revival paid by this video, earlier in this
        // frame) is the game's latest wish.
        if (holdsClock) Time.TimeScale = Time.TimeScale != 0 ? Time.TimeScale : heldScale;
        if (network!.Showing == this) network.Showing = null;
        Remove(Object);
        // A keyboard player goes on from the button that asked for the ad (when it is still there).
        World.Ui.FocusBack(focusBefore);
    }

    protected internal override void Removed()
    {
        // Taken away by something else (the world shutting down): the clock must not stay held.
        if (closed) return;
        End();
        ad!.PanelClosed();
    }
}
