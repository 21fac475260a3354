/*
 * Serves a review in two steps, each returning a ReviewOperation at once and completing it later.
 * RequestReviewFlow answers through the world's service queue with a numbered token, and
 * LaunchReviewFlow takes a token and builds the panel. The panel then owns the launch operation
 * and completes it from Close or from Removed, whichever comes first. It reports back through the
 * prompt by setting Stars and clearing Showing.
 */
using System.Globalization;
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The review prompt with no store: a request is granted after a short delay; launching shows a small dialog (five
/// stars and "Not now") that the player answers by mouse, keyboard or pad, and the launch ends when it closes. Like a
/// real store, it shows the dialog at most once per launch: a later launch ends at once, showing nothing.
/// </summary>
public sealed class OfflineReviewPrompt : IReviewPrompt
{
    readonly World world;
    int granted;

    public OfflineReviewPrompt(World world) { this.world = world ?? throw new ArgumentNullException(nameof(world)); }

    /// <summary>Real seconds before a request is answered.</summary>
    public float RequestDelaySeconds { get; set; } = 0.3f;
    /// <summary>Testing: every request fails.</summary>
    public bool FailRequests { get; set; }
    /// <summary>
    /// Set by the first accepted launch and never reset, so it stays true after the dialog closes,
    /// when Showing is null again.
    /// </summary>
    public bool Shown { get; private set; }
    /// <summary>The stars the player gave (1 to 5), or 0.</summary>
    public int Stars { get; internal set; }
    public OfflineReviewPanel? Showing { get; internal set; }

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        world.Services.PostAfter(RequestDelaySeconds, () =>
        {
            // FailRequests is read when the delay ends, so a switch flipped while a request waits
            // still decides it. Failed requests use up no number: the first one granted carries
            // "offline-review-1".
            if (FailRequests) op.Complete(ReviewError.RequestFailed);
            else op.Complete(ReviewError.None, new ReviewToken("offline-review-" + (++granted).ToString(CultureInfo.InvariantCulture)));
        });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewToken token)
    {
        var op = new ReviewOperation();
        // A null token is an error even after the dialog has been shown, while a repeated launch
        // ends with None. The answer is posted so that the caller holds the operation before it
        // completes.
        if (token == null || Shown || Showing != null) { world.Services.Post(() => op.Complete(token == null ? ReviewError.InvalidRequest : ReviewError.None)); return op; }
        Shown = true;
        Showing = OfflineReviewPanel.Build(world, this, op);
        return op;
    }
}

/// <summary>The review dialog: "Enjoying Tarnwick?", five stars and "Not now".</summary>
public sealed class OfflineReviewPanel : Behaviour
{
    public const string ObjectName = "OfflineReview", NotNowName = "OfflineReviewNotNow", StarName = "OfflineReviewStar";
    static readonly Rgba Paper = Rgba.Hex(0xF4EAD5), Ink = Rgba.Hex(0x2E2418), Gold = Rgba.Hex(0xB07A1E), Grey = Rgba.Hex(0x6B6258);

    OfflineReviewPrompt? prompt;
    ReviewOperation? operation;
    Button? notNow;
    Selectable? focusBefore;
    readonly List<Button> stars = new();
    /// <summary>
    /// Set by whichever ending comes first, so the panel completes its operation only once.
    /// </summary>
    bool done;

    internal static OfflineReviewPanel Build(World w, OfflineReviewPrompt prompt, ReviewOperation operation)
    {
        var root = w.CreateObject(ObjectName);
        w.KeepAcrossLoads(root);
        root.Add(new Canvas { SortOrder = OfflineSocialPanel.SortOrder });
        var card = w.CreateObject("OfflineReviewCard", root.Placement);
        card.Add(new Panel { Size = new(520, 260), Color = Paper, BorderColor = Gold, BorderWidth = 4, CornerRadius = 12, BlocksPointer = true, Modal = true });
        Text(card, "OfflineReviewTitle", "Enjoying Tarnwick?", 36, Ink, new(0, 22));
        Text(card, "OfflineReviewLine", "Click a star (or pick one with the arrows and Enter) to rate it.", 20, Grey, new(0, 72));
        // The focus must be noted here, before the fifth star takes it below, or Close would have
        // nothing useful to give back.
        var panel = root.Add(new OfflineReviewPanel { prompt = prompt, operation = operation, focusBefore = w.Ui.Focused });
        for (int i = 1; i <= 5; i++)
        {
            // Each handler needs its own copy. They would all share i, which is 6 after the loop,
            // and every star would rate 5 after the clamp.
            int n = i;
            var o = w.CreateObject(StarName + i.ToString(CultureInfo.InvariantCulture), card.Placement);
            var star = o.Add(new Button { Picture = "star", Size = new(70, 70), Color = Gold, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), OnClick = () => panel.Rate(n) });
            // Centres the row on the third star: offsets run -168, -84, 0, 84, 168, leaving 14
            // between stars 70 wide.
            star.Offset = new Vector2((i - 3) * 84, 110);
            panel.stars.Add(star);
        }
        var later = w.CreateObject(NotNowName, card.Placement);
        panel.notNow = later.Add(new Button { Label = "Not now", FontSize = 24, Size = new(180, 48), Color = Grey, Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), OnClick = panel.Close });
        panel.notNow.Offset = new Vector2(0, -16);
        w.Ui.Focus(panel.stars[4]);
        return panel;
    }

    static void Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 offset)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var t = o.Add(new TextWidget { Text = text, FontSize = size, Color = color, Size = new(480, size + 12), ShadowColor = Rgba.Clear, Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) });
        t.Offset = offset;
    }

    public void Rate(int stars)
    {
        if (done) return;
        // Stored before Close completes the operation, so whoever is told of the end can already
        // read the rating.
        prompt!.Stars = Math.Clamp(stars, 1, 5);
        Close();
    }

    /// <summary>
    /// Ends with None whether the player rated or declined; only Stars tells the two apart. done is
    /// set before anything else, so a nested call or the removal of the object finds the work
    /// finished.
    /// </summary>
    public void Close()
    {
        if (done) return;
        done = true;
        if (prompt!.Showing == this) prompt.Showing = null;
        operation!.Complete(ReviewError.None);
        World.Ui.FocusBack(focusBefore);
        Remove(Object);
    }

    protected internal override void EveryFrame()
    {
        if (done) return;
        var focused = World.Ui.Focused;
        // Focus that has strayed from the dialog returns to the fifth star. The local keeps the
        // old widget, so the arrows do nothing until the next frame.
        if (focused != notNow && (focused is not Button b || !stars.Contains(b))) World.Ui.Focus(stars[4]);
        // Left and right walk the stars, as the arrows walk a list.
        var input = Input;
        int at = focused is Button fb ? stars.IndexOf(fb) : -1;
        // Stops at the ends instead of wrapping. On "Not now" the index is -1, so left and right
        // do nothing there.
        if (at >= 0 && (input.KeyDown(Key.Left) || input.KeyDown(Key.PadLeft))) World.Ui.Focus(stars[Math.Max(0, at - 1)]);
        if (at >= 0 && (input.KeyDown(Key.Right) || input.KeyDown(Key.PadRight))) World.Ui.Focus(stars[Math.Min(4, at + 1)]);
        bool back = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB);
        // Comes after the arrows and back have been read, since it consumes every key from 1 up.
        for (int k = 1; k < (int)Key.Count; k++) input.Consume((Key)k);
        if (back) Close();
    }

    /// <summary>
    /// Covers an object removed without Close: the launch still ends, but focus is not handed back.
    /// </summary>
    protected internal override void Removed()
    {
        if (done) return;
        done = true;
        if (prompt!.Showing == this) prompt.Showing = null;
        operation!.Complete(ReviewError.None);
    }
}
