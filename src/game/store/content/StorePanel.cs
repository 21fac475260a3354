/*
 * Builds the store board's widgets in code and wires them to one Store_Actions, which holds the
 * buying, the balances and the flights. Build makes that object first so that button clicks can
 * bind to its methods, then fills its fields with the widgets as they are made, and adds it to the
 * holder last. Three columns share the same row grid: Column lays the sheet, Item lays a goods
 * button, and Good and Bundle add a price tag to it. Coin prices are written here once, while
 * bundle prices start empty and are filled by Store_Actions from the purchase manager.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The store board's content: the five run balances (the targets of every flight), coin goods, the two videos,
/// the four bundles with their prices, the notice, the restore button and the one flying sparkle.
/// </summary>
public static class StorePanel
{
    /// <summary>
    /// Columns 330 wide centred 346 apart leave a gap of 16 between them. Buttons 66 high at a step
    /// of 78 leave 12 between rows.
    /// </summary>
    static readonly Vector2 GoodSize = new(300, 66), ColumnSize = new(330, 392);
    const float ColumnTop = 68, ColumnX = 346, FirstButtonY = 64, ButtonStep = 78;

    /// <summary>
    /// The board must carry a Widget, since flights are measured from its corner. Most of the
    /// content hangs under a holder in the body, but the restore button and the sparkle hang on the
    /// board itself.
    /// </summary>
    public static Store_Actions Build(SceneObject board, Panel body, SoundSource click)
    {
        var w = board.World;
        var holder = MenuKit.Add(body.Object, Store_Actions.ObjectName, new Panel { Stretch = true, Color = Rgba.Clear, CornerRadius = 0 }, Vector2.Zero).Object;
        var grant = w.CreateObject("BriefCaseSound2", holder.Placement).Add(new SoundSource { Sound = "coin", Volume = 0.8f });
        var store = new Store_Actions { BriefCaseSound = click, BriefCaseSound2 = grant };

        (string Name, string Picture, string Key)[] balances =
        [
            ("TotalCoinsText", "coin", ProfileKeys.GameLifeTimeCoins), ("updateHeadStartButton", "star", ProfileKeys.GameLifeTimeMegaHeadStarts),
            ("updateShieldsButton", "shield", ProfileKeys.GameLifeTimeShields), ("updateGreenGemsButton", "gem", ProfileKeys.GreenGems),
            ("updateBulletsButton", "bullet", ProfileKeys.Bullets),
        ];
        var displays = new SceneObject[balances.Length];
        for (int i = 0; i < balances.Length; i++)
        {
            // Centres the five displays on the middle one: x runs -412, -206, 0, 206, 412. The
            // table's order must match Store_Actions.Balances, because EveryFrame writes balance i
            // into BalanceTexts[i].
            var number = MenuKit.BalanceLine(holder, balances[i].Name, balances[i].Picture, balances[i].Key, new Vector2((i - 2) * 206, 0), new(0.5f, 0));
            // The store shows its own numbers (what has landed); the plain display would run ahead of the flights.
            var box = number.Object.Parent!;
            box.GetComponent<BalanceDisplay>()!.Enabled = false;
            store.BalanceTexts[i] = number;
            // The box, not the number inside it, is kept as the flight target, so a flight ends at
            // the middle of the whole display.
            displays[i] = box;
        }
        (store.TotalCoinsText, store.updateHeadStartButton, store.updateShieldsButton, store.updateGreenGemsButton, store.updateBulletsButton) =
            (displays[0], displays[1], displays[2], displays[3], displays[4]);

        var coins = Column(holder, "CoinGoods", "Spend coins", -ColumnX);
        // The price shown is the constant BuyWithCoins charges, so the two cannot drift apart. The
        // labels are plain text: "5 bullets" must be changed by hand if the good's amount changes.
        Good(coins, "MegaHeadStartPurchase", "Head start", "star", Store_Actions.HeadStartGood.Price, store.MegaHeadStartPurchase, 0);
        Good(coins, "BulletsPurchase", "5 bullets", "bullet", Store_Actions.BulletsGood.Price, store.BulletsPurchase, 1);
        Good(coins, "ShieldPurchase", "Shield", "shield", Store_Actions.ShieldGood.Price, store.ShieldPurchase, 2);
        Good(coins, "GreenGemsPurchase", "Green gem", "gem", Store_Actions.GemGood.Price, store.GreenGemsPurchase, 3);

        var videos = Column(holder, "VideoGoods", "Watch a video", 0);
        store.coinsVideoButton = MenuKit.Button(videos, "CoinsVideoButton", "Coins", store.CoinsVideoClick, GoodSize,
            new Vector2(0, FirstButtonY), new(0.5f, 0), MenuKit.Sky, picture: "coin").Object;
        // Written by hand from the payout range: the upper bound of 40 is exclusive, so 39 is the
        // most a video pays. Change both together.
        MenuKit.Text(videos, "CoinsVideoBlurb", "5 to 39 coins", 22, new(300, 30), new Vector2(0, FirstButtonY + 70), new(0.5f, 0), MenuKit.Ink);
        // Sits on row 2, at y 220, because the coins blurb at y 134 takes the space of row 1.
        store.bulletsVideoButton = MenuKit.Button(videos, "BulletsVideoButton", "Bullets", store.BulletsVideoClick, GoodSize,
            new Vector2(0, FirstButtonY + 2 * ButtonStep), new(0.5f, 0), MenuKit.Sky, picture: "bullet").Object;
        MenuKit.Text(videos, "BulletsVideoBlurb", "5 to 19 bullets", 22, new(300, 30), new Vector2(0, FirstButtonY + 2 * ButtonStep + 70), new(0.5f, 0), MenuKit.Ink);

        var bundles = Column(holder, "Bundles", "Bundles", ColumnX);
        (store.coinsInAppPurchaseButton, store.coinsBundleInnAppPurchasePrice) = Bundle(bundles, "CoinsBundleButton", "1000 coins", "coin", store.CoinsBundleInnAppPurchase, 0);
        (store.headStartInAppPurchaseButton, store.headStartBundleInnAppPurchasePrice) = Bundle(bundles, "HeadStartBundleButton", "50 head starts", "star", store.HeadStartBundleInnAppPurchase, 1);
        (store.shieldsInAppPurchaseButton, store.shieldsBundleInnAppPurchasePrice) = Bundle(bundles, "ShieldsBundleButton", "50 shields", "shield", store.ShieldsBundleInnAppPurchase, 2);
        (store.greenGemsInAppPurchaseButton, store.gemsBundleInnAppPurchasePrice) = Bundle(bundles, "GemsBundleButton", "50 gems", "gem", store.GemsBundleInnAppPurchase, 3);

        var restore = MenuKit.Button(board, "RestorePurchasesButton", "Restore purchases", () => { }, new(250, 50), new Vector2(-24, -28),
                                     new(1, 1), MenuKit.Plank, fontSize: 22);
        // The component is added to the button it serves, so the button is built with an empty
        // click and gets the real one afterwards.
        var restorer = restore.Object.Add(new RestorePurchases());
        restore.OnClick = restorer.Click;

        store.NotEnoughCoinsObject = MenuKit.Notice(holder, "NotEnoughCoinsObject", Store_Actions.NeedMoreCoins, out var noticeText);
        store.NotEnoghCoinsText = noticeText;

        // The sparkle flies over the whole board, in the board's own coordinates (top left origin).
        store.particleEffect = MenuKit.Picture(board, "StoreParticleEffect", "star", new(58, 58), Vector2.Zero, new(0, 0)).Object;
        var sparkle = store.particleEffect.GetComponent<ImageWidget>()!;
        // Flights set the sparkle's local position to the centre of a widget, so its pivot must be
        // its own centre. A button centred at (400, 300) on a board whose corner is at (100, 50)
        // gives (300, 250).
        sparkle.Pivot = new(0.5f, 0.5f);
        store.FlightLayer = board.GetComponent<Widget>();

        // Added only once its fields are filled, so its first frame finds the price texts to fill
        // and the sparkle to hide.
        holder.Add(store);
        return store;
    }

    static SceneObject Column(SceneObject parent, string name, string title, float x)
    {
        var sheet = MenuKit.Sheet(parent, name, ColumnSize, new Vector2(x, ColumnTop), new(0.5f, 0)).Object;
        MenuKit.Text(sheet, name + "Title", title, 28, new(300, 40), new Vector2(0, 14), new(0.5f, 0), MenuKit.Ink);
        return sheet;
    }

    static void Good(SceneObject column, string name, string label, string picture, int price, Action onClick, int row) =>
        PriceTag(Item(column, name, label, picture, onClick, row, MenuKit.Leather), name + "Price",
                 price.ToString(System.Globalization.CultureInfo.InvariantCulture), coin: true);

    /// <summary>
    /// Returns the button, where the bundle's flight starts, and its price text. The text starts
    /// empty on purpose: Store_Actions keeps asking for prices while the coins bundle's text has no
    /// length.
    /// </summary>
    static (SceneObject, TextWidget) Bundle(SceneObject column, string name, string label, string picture, Action onClick, int row)
    {
        var b = Item(column, name, label, picture, onClick, row, MenuKit.Sage);
        return (b, PriceTag(b, name + "Price", "", coin: false));
    }

    /// <summary>A goods button: the item's picture and name from the left, the price at the right end.</summary>
    static SceneObject Item(SceneObject column, string name, string label, string picture, Action onClick, int row, Rgba color)
    {
        // Row 3 starts at 64 + 3 × 78 = 298 and ends at 364, inside the 392 high sheet; a fifth
        // row would not fit.
        var b = MenuKit.Button(column, name, "", onClick, GoodSize, new Vector2(0, FirstButtonY + row * ButtonStep), new(0.5f, 0), color).Object;
        MenuKit.Picture(b, name + "Picture", picture, new(44, 44), new Vector2(12, 0), new(0, 0.5f));
        MenuKit.Text(b, name + "Label", label, 24, new(170, 44), new Vector2(64, 0), new(0, 0.5f), align: TextAlign.Left);
        return b;
    }

    /// <summary>The price on the right end of a button.</summary>
    static TextWidget PriceTag(SceneObject button, string name, string text, bool coin)
    {
        // With a coin, the text moves in to 44: the coin's inset of 12 and width of 28 take 40,
        // leaving 4 between them.
        var t = MenuKit.Text(button, name, text, 26, new(80, 44), new Vector2(coin ? -44 : -14, 0), new(1, 0.5f), MenuKit.Gold, TextAlign.Right);
        if (coin) MenuKit.Picture(button, name + "Coin", "coin", new(28, 28), new Vector2(-12, 0), new(1, 0.5f));
        return t;
    }
}
