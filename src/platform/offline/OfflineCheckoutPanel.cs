using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// The offline store's checkout: the product, its price, Buy and Cancel, over everything the game shows. It lives
/// outside the scenes like an ad panel, takes the keyboard while it shows (Enter or A presses, Escape or B cancels),
/// and tells the service the player's answer.
/// </summary>
public sealed class OfflineCheckoutPanel : Behaviour
{
    public const string ObjectName = "OfflineCheckout", BuyButtonName = "OfflineCheckoutBuy", CancelButtonName = "OfflineCheckoutCancel";
    /// <summary>Above the game's canvases, below a full-screen ad.</summary>
    public const int SortOrder = OfflineAdPanel.SortOrder - 1;

    static readonly Rgba Dim = new(0, 0, 0, 0.55f), Card = Rgba.Hex(0x1E2328), Paper = Rgba.Hex(0xF4F1EA), Blue = Rgba.Hex(0x2D6CDF);

    OfflinePurchaseService? service;
    Product? product;
    Button? buy, cancel;
    Selectable? focusBefore;
    bool answered;

    public Product Product => product!;
    public Button BuyButton => buy!;
    public Button CancelButton => cancel!;

    internal static OfflineCheckoutPanel Build(OfflinePurchaseService service, Product product)
    {
        var w = service.World;
        var root = w.CreateObject(ObjectName);
        w.KeepAcrossLoads(root);
        root.Add(new Canvas { SortOrder = SortOrder });
        var dim = w.CreateObject("OfflineCheckoutDim", root.Placement);
        dim.Add(new Panel { Stretch = true, FullWindow = true, Color = Dim, CornerRadius = 0, BlocksPointer = true, Modal = true });
        var card = w.CreateObject("OfflineCheckoutCard", dim.Placement);
        card.Add(new Panel { Size = new(560, 330), Color = Card, BorderColor = Paper.WithAlpha(0.3f), BorderWidth = 2, CornerRadius = 16, BlocksPointer = true });

        Text(card, "OfflineCheckoutLabel", "Offline store · Checkout", 22, Paper.WithAlpha(0.65f), new(0, 26));
        Text(card, "OfflineCheckoutProduct", product.Metadata.LocalizedTitle, 34, Paper, new(0, 82));
        Text(card, "OfflineCheckoutPrice", product.Metadata.LocalizedPriceString, 46, Paper, new(0, 140));
        Text(card, "OfflineCheckoutNote", "No money changes hands in the offline store.", 20, Paper.WithAlpha(0.55f), new(0, 200));

        var panel = root.Add(new OfflineCheckoutPanel { service = service, product = product, focusBefore = w.Ui.Focused });
        panel.buy = MakeButton(card, BuyButtonName, "Buy", Blue, new(110, -28), panel.Buy);
        panel.cancel = MakeButton(card, CancelButtonName, "Cancel", Rgba.Hex(0x3A4048), new(-110, -28), panel.Cancel);
        w.Ui.Focus(panel.buy);
        return panel;
    }

    static void Text(SceneObject parent, string name, string text, float size, Rgba color, Vector2 offset)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var t = o.Add(new TextWidget { Text = text, FontSize = size, Color = color, Size = new(520, size + 16), Anchor = new(0.5f, 0), Pivot = new(0.5f, 0) });
        t.Offset = offset;
    }

    static Button MakeButton(SceneObject parent, string name, string label, Rgba color, Vector2 offset, Action onClick)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        var b = o.Add(new Button
        {
            Label = label, FontSize = 28, Size = new(190, 60), Anchor = new(0.5f, 1), Pivot = new(0.5f, 1),
            Color = color, BorderColor = Rgba.Hex(0x0E1114), LabelColor = Paper, OnClick = onClick,
        });
        b.Offset = offset;
        return b;
    }

    protected internal override void EveryFrame()
    {
        if (answered) return;
        // The game's own buttons lie under the card: the focus stays on Buy or Cancel.
        var focused = World.Ui.Focused;
        if (focused != buy && focused != cancel) World.Ui.Focus(buy);
        var input = Input;
        bool back = input.KeyDown(Key.Escape) || input.KeyDown(Key.PadB);
        for (int k = 1; k < (int)Key.Count; k++) if ((Key)k is not (Key.Enter or Key.PadA)) input.Consume((Key)k);
        if (back) Cancel();
    }

    public void Buy() => Answer(true);
    public void Cancel() => Answer(false);

    void Answer(bool bought)
    {
        if (answered) return;
        answered = true;
        Remove(Object);
        // The keyboard player goes on from the button that opened the checkout.
        World.Ui.FocusBack(focusBefore);
        service!.Answered(product!, bought);
    }

    protected internal override void Removed()
    {
        // Taken away by something else (the world shutting down): the purchase is cancelled, never left hanging.
        if (answered) return;
        answered = true;
        service!.Answered(product!, false);
    }
}
