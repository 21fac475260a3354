/*
 * Builds one dialog at a time from widgets under a single root object and turns the player's
 * choice into one callback. SignIn and Share both start with Open, which makes the root, backdrop
 * and card and registers the panel as the network's Showing; they then fill the card, store the
 * callbacks and set the focus. From there EveryFrame guards focus and keys until Submit, Cancel or
 * Removed ends the panel. The done flag is shared by these paths, so whichever comes first gives
 * the answer and the others do nothing.
 */
using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The offline social network's dialogs: the sign-in panel (name and e-mail address, Sign in or Cancel) and the
/// share panel (the link, Post or Cancel). They sit above every game canvas and outlive scene loads, as a system
/// dialog would, and are answered by mouse, keyboard (Tab between fields, Enter, Escape) or pad (A, B): the fields
/// are filled from the last sign-in, so a pad player signs in again with one press.
/// </summary>
public sealed class OfflineSocialPanel : Behaviour
{
    public const string ObjectName = "OfflineSocialPanel";
    public const string NameFieldName = "OfflineSignInName", EmailFieldName = "OfflineSignInEmail";
    public const string ConfirmButtonName = "OfflineSocialConfirm", CancelButtonName = "OfflineSocialCancel";
    public const string MessageName = "OfflineSocialMessage";
    /// <summary>Above the game's canvases, below a full-screen ad.</summary>
    public const int SortOrder = 999_000;
    /// <summary>
    /// Enforced through the fields' MaxLength; Submit tests for an empty name and the shape of the
    /// address, not for length.
    /// </summary>
    public const int MaxNameLength = 40, MaxEmailLength = 80;

    public const string NeedsName = "Enter the name other riders will see.";
    public const string NeedsEmail = "Enter an e-mail address such as rider@example.com.";

    static readonly Rgba Dim = new(0.05f, 0.03f, 0.02f, 0.65f), Paper = Rgba.Hex(0xF4EAD5), Ink = Rgba.Hex(0x2E2418);
    static readonly Rgba Blue = Rgba.Hex(0x2F5D8A), Grey = Rgba.Hex(0x6B6258), Red = Rgba.Hex(0x9E2A1C);

    OfflineSocialNetwork? network;
    TextField? nameField, emailField;
    TextWidget? message;
    Button? confirm, cancel;
    /// <summary>
    /// Set for a sign-in and null for a share, so it also tells Submit and IsSignIn which dialog
    /// this is; nameField and emailField are likewise null in a share.
    /// </summary>
    Action<string, string>? onSignIn;
    Action? onShare, onCancel;
    /// <summary>
    /// What had the focus when Open ran, recorded before SignIn or Share moves the focus onto the
    /// panel.
    /// </summary>
    Selectable? focusBefore;
    /// <summary>
    /// Goes from false to true once, before the callback runs, and is not reset: a panel is used
    /// for one request.
    /// </summary>
    bool done;

    public bool IsSignIn => onSignIn != null;
    public TextField? NameField => nameField;
    public TextField? EmailField => emailField;
    /// <summary>
    /// Buttons has run by the time SignIn or Share returns, so a caller holding the panel can rely
    /// on both buttons being there.
    /// </summary>
    public Button Confirm => confirm!;
    public Button CancelButton => cancel!;
    public string Message => message!.Text;

    internal static OfflineSocialPanel SignIn(World w, OfflineSocialNetwork network, IReadOnlyList<string> permissions,
                                              string name, string email, Action<string, string> onSignIn, Action onCancel)
    {
        var (panel, card) = Open(w, network, new Vector2(600, 470));
        panel.onSignIn = onSignIn;
        panel.onCancel = onCancel;
        Text(card, "OfflineSignInTitle", "Sign in", 40, Ink, new(0, 26), new(540, 50));
        Text(card, "OfflineSignInAsks", "Tarnwick asks for: " + Describe(permissions), 20, Grey, new(0, 80), new(540, 28));
        // Left-anchored at 40 to line up with the field below: a 520-wide field centred on the
        // 600-wide card starts at (600 - 520) / 2 = 40.
        Text(card, "OfflineSignInNameLabel", "Name", 22, Ink, new(40, 122), new(200, 28), TextAlign.Left, leftAnchor: true);
        panel.nameField = Field(card, NameFieldName, name, "Your rider name", MaxNameLength, new(0, 152));
        Text(card, "OfflineSignInEmailLabel", "E-mail", 22, Ink, new(40, 218), new(200, 28), TextAlign.Left, leftAnchor: true);
        panel.emailField = Field(card, EmailFieldName, email, "rider@example.com", MaxEmailLength, new(0, 248));
        panel.message = Text(card, MessageName, "", 20, Red, new(0, 314), new(540, 28));
        Text(card, "OfflineSignInNote", "An offline network: nothing leaves this computer.", 18, Grey, new(0, 342), new(540, 26));
        panel.Buttons(card, "Sign in");
        // Submitting the name only moves on to the address; submitting the address acts like the
        // confirm button.
        panel.nameField.Submitted = () => w.Ui.Focus(panel.emailField);
        panel.emailField.Submitted = panel.Submit;
        // A name already there (a sign-in before) needs only the button; otherwise typing starts in the name.
        w.Ui.Focus(name.Length > 0 ? panel.confirm : panel.nameField);
        return panel;
    }

    internal static OfflineSocialPanel Share(World w, OfflineSocialNetwork network, SocialShareContent content, Action onShare, Action onCancel)
    {
        var (panel, card) = Open(w, network, new Vector2(640, 400));
        panel.onShare = onShare;
        panel.onCancel = onCancel;
        Text(card, "OfflineShareTitle", "Share a link", 40, Ink, new(0, 26), new(580, 50));
        Text(card, "OfflineShareLinkTitle", content.Title, 28, Ink, new(0, 96), new(580, 36));
        var description = Text(card, "OfflineShareDescription", content.Description, 22, Grey, new(0, 140), new(580, 60));
        description.Wrap = true;
        var link = Text(card, "OfflineShareLink", content.ContentUrl, 20, Blue, new(0, 214), new(580, 56));
        link.Wrap = true;
        // Submit writes no message for a share, so this stays blank, but the Message property
        // needs the widget to exist.
        panel.message = Text(card, MessageName, "", 20, Red, new(0, 276), new(580, 26));
        panel.Buttons(card, "Post");
        w.Ui.Focus(panel.confirm);
        return panel;
    }

    static (OfflineSocialPanel, SceneObject) Open(World w, OfflineSocialNetwork network, Vector2 size)
    {
        var root = w.CreateObject(ObjectName);
        w.KeepAcrossLoads(root);
        root.Add(new Canvas { SortOrder = SortOrder });
        var backdrop = w.CreateObject("OfflineSocialBackdrop", root.Placement);
        backdrop.Add(new Panel { Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true });
        var card = w.CreateObject("OfflineSocialCard", backdrop.Placement);
        card.Add(new Panel { Size = size, Color = Paper, BorderColor = Blue, BorderWidth = 4, CornerRadius = 12, BlocksPointer = true });
        var panel = root.Add(new OfflineSocialPanel());
        panel.network = network;
        panel.focusBefore = w.Ui.Focused;
        // From here the network answers further login or share requests with its busy messages,
        // until Close or Removed clears this.
        network.Showing = panel;
        return (panel, card);
    }

    /// <summary>
    /// Offsets are from the bottom centre of the card. Two 200-wide buttons at -120 and 120 leave a
    /// gap of 40. Their tops lie 28 + 64 = 92 above the card's bottom edge: at 378 on the 470-high
    /// sign-in card, just under the note that ends at 368, so added rows need a taller card.
    /// </summary>
    void Buttons(SceneObject card, string confirmLabel)
    {
        confirm = ButtonAt(card, ConfirmButtonName, confirmLabel, Blue, new(-120, -28), Submit);
        cancel = ButtonAt(card, CancelButtonName, "Cancel", Grey, new(120, -28), Cancel);
    }

    static Button ButtonAt(SceneObject card, string name, string label, Rgba color, Vector2 offset, Action click)
    {
        var o = card.World.CreateObject(name, card.Placement);
        var b = o.Add(new Button
        {
            Label = label, FontSize = 28, Size = new(200, 64), Color = color, BorderColor = Ink, Anchor = new(0.5f, 1), Pivot = new(0.5f, 1), OnClick = click,
        });
        b.Offset = offset;
        return b;
    }

    static TextField Field(SceneObject card, string name, string text, string placeholder, int max, Vector2 offset)
    {
        var o = card.World.CreateObject(name, card.Placement);
        var f = o.Add(new TextField { MaxLength = max, Placeholder = placeholder, Size = new(520, 54), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) });
        f.Text = text;
        f.Offset = offset;
        return f;
    }

    /// <summary>
    /// Offsets count from the card's top edge, and from its centre line or, with leftAnchor, its
    /// left edge. The align argument only places the text inside its box, so a left-hand label
    /// needs both.
    /// </summary>
    static TextWidget Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 offset, Vector2 box,
                           TextAlign align = TextAlign.Center, bool leftAnchor = false)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var t = o.Add(new TextWidget
        {
            Text = text, FontSize = size, Color = color, Align = align, Size = box, ShadowColor = Rgba.Clear,
            Anchor = leftAnchor ? Vector2.Zero : new(0.5f, 0), Pivot = leftAnchor ? Vector2.Zero : new(0.5f, 0),
        });
        t.Offset = offset;
        return t;
    }

    /// <summary>
    /// A permission without a wording here is shown under its own name; an empty list reads
    /// "nothing".
    /// </summary>
    static string Describe(IReadOnlyList<string> permissions)
    {
        var words = new List<string>();
        foreach (var p in permissions)
            words.Add(p switch { "public_profile" => "your name and picture", "email" => "your e-mail address", _ => p });
        return words.Count == 0 ? "nothing" : string.Join(", ", words);
    }

    /// <summary>A plausible address: one @, text before it, a dot inside the part after, no spaces.</summary>
    public static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || email.Contains(' ')) return false;
        int dot = email.IndexOf('.', at);
        return dot > at + 1 && dot < email.Length - 1;
    }

    /// <summary>Sign in (with a name and a plausible address) or post the share.</summary>
    public void Submit()
    {
        if (done) return;
        if (onSignIn != null)
        {
            // Trimmed before the checks, so a name of spaces counts as empty, and the callback
            // gets the trimmed text. A failed check leaves done false and the panel open for
            // another try.
            var name = nameField!.Text.Trim();
            var email = emailField!.Text.Trim();
            if (name.Length == 0) { message!.Text = NeedsName; World.Ui.Focus(nameField); return; }
            if (!LooksLikeEmail(email)) { message!.Text = NeedsEmail; World.Ui.Focus(emailField); return; }
            // Closed before the callback, so the network no longer counts a panel as showing when
            // the answer goes out.
            Close();
            onSignIn(name, email);
            return;
        }
        Close();
        onShare!();
    }

    public void Cancel()
    {
        if (done) return;
        Close();
        onCancel!();
    }

    protected internal override void EveryFrame()
    {
        if (done) return;
        // The game's own buttons lie under the panel: keyboard focus stays on it.
        var focused = World.Ui.Focused;
        // In a share nameField is null, the pattern does not match, and the focus goes to the
        // confirm button.
        if (focused != confirm && focused != cancel && focused != nameField && focused != emailField)
            World.Ui.Focus(nameField is { Text.Length: 0 } ? nameField : confirm);
        var input = Input;
        // Read before the loop below, which consumes Escape and PadB along with the other keys so
        // that code reading input later in the frame does not act on them too.
        bool back = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB);
        for (int k = 1; k < (int)Key.Count; k++) input.Consume((Key)k);
        if (back) Cancel();
    }

    void Close()
    {
        // Must come before Remove: Removed would otherwise take the panel for an unanswered one
        // and send a cancel after a sign-in or a post.
        done = true;
        if (network!.Showing == this) network.Showing = null;
        // The keyboard player goes on from the button that asked for the dialog (Log in, say), when it is still there.
        World.Ui.FocusBack(focusBefore);
        Remove(Object);
    }

    protected internal override void Removed()
    {
        // Taken away by something else (the world shutting down): the request still gets its answer.
        if (done) return;
        done = true;
        if (network!.Showing == this) network.Showing = null;
        // Counts as a cancel for the caller. The null check covers a panel removed before its
        // callbacks were set.
        onCancel?.Invoke();
    }
}
