/*
 * Builds the widgets of two menu pages, the shop and the cycles, and connects them to the scripts
 * that act on them. Each builder first adds its controller script to the panel, because the
 * buttons take their click handlers from that instance, and later stores in the script's fields
 * the widgets it works with. Goods and cycles come from tables and are matched to handlers purely
 * by position, so tables and handler lists must keep the same order. Both pages share the balance
 * strip. The cycles page ends in BuildShowcase, which makes the models and picks the one active at
 * first.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The shop and cycles panels of the main menu. The shop: the balances, three sheets of goods (pearls for coins,
/// pearls for Tonics, coins for goods) and the message line with the gift box's result frame. The cycles: a sheet of
/// the five cycles with their buy and use buttons on the left, and on the right, through the board, the chosen
/// cycle's model turning in the desert behind the menu.
/// </summary>
public static class ShopPanels
{
    static readonly Vector2 GoodSize = new(320, 48);
    /// <summary>
    /// The step leaves 6 between buttons 48 high. The sheets begin at 62 to clear the balance
    /// strip, which is 50 high, by 12.
    /// </summary>
    const float GoodStep = 54f, SheetTop = 62f;
    /// <summary>
    /// Six rows take 5 × 54 + 48 = 318; with the 48 kept for the title that is 366, so a seventh
    /// row would not fit in 378.
    /// </summary>
    static readonly Vector2 SheetSize = new(340, 378);

    /// <summary>
    /// The builders are handed over as delegates and not run here; each needs a MenuPanel whose
    /// body already exists.
    /// </summary>
    public static readonly MenuEntry ShopEntry = new("ShopButton", "Shop", "Canvas_Shop", "SHOP", BuildShop, ShopPictures.Pearl);
    public static readonly MenuEntry CyclesEntry = new("CyclesButton", "Cycles", "Canvas_Cycles", "CYCLES", BuildCycles, ShopPictures.Cycle);

    // ---------------------------------------------------------------- the shop

    public static void BuildShop(MenuPanel panel)
    {
        var body = panel.Body.Object;
        var shop = panel.Object.Add(new CoinsPurchaseScript());
        BuildBalances(panel.Object, body, new Vector2(0, 0));

        string[] titles = ["PEARLS FOR COINS", "PEARLS FOR TONICS", "COINS FOR GOODS"];
        var sheets = new SceneObject[3];
        for (int c = 0; c < 3; c++)
        {
            // Sheets 340 wide at -350, 0 and 350 from the centre leave gaps of 10.
            sheets[c] = MenuKit.Sheet(body, "ShopSheet" + (c + 1), SheetSize, new Vector2((c - 1) * 350, SheetTop), new Vector2(0.5f, 0)).Object;
            MenuKit.Text(sheets[c], "ShopSheetTitle" + (c + 1), titles[c], 24, new Vector2(320, 34), new Vector2(0, 8), anchor: new(0.5f, 0), color: MenuKit.Ink);
        }

        // Entry i must be the purchase for ShopGoods.Goods[i]. If the orders differ, a button
        // sells something other than its label says; if there are more goods than entries, the
        // loop below fails with an index out of range.
        var handlers = new Action[]
        {
            shop.Buy100000Coins, shop.Buy250000Coins, shop.Buy500000Coins, shop.Buy1300000Coins, shop.Buy3000000Coins,
            shop.Buy7000000Coins, shop.Buy5RedBulls, shop.Buy12RedBulls, shop.Buy25RedBulls, shop.Buy65RedBulls,
            shop.Buy140RedBulls, shop.Buy300RedBulls, shop.Buy1Shield, shop.Buy1MegaStart, shop.Buy1ScoreBoster,
        };
        for (int i = 0; i < ShopGoods.Goods.Length; i++)
        {
            var good = ShopGoods.Goods[i];
            // Goods 0 to 5 fill the first sheet, 6 to 11 the second and the rest the third. For
            // example, i = 7 gives column 1, row 1, and i = 13 gives column 2, row 1, at y = 48 +
            // 54 = 102.
            int column = i < 6 ? 0 : i < 12 ? 1 : 2, row = i < 12 ? i % 6 : i - 12;
            // Any price key other than the pearls' key is labelled as coins.
            string currency = good.PriceKey == ProfileKeys.TotalPearls ? "pearls" : "coins";
            MenuKit.Button(sheets[column], good.Handler, $"{good.Label}: {Price(good.Price)} {currency}", handlers[i], GoodSize,
                           new Vector2(0, 48 + row * GoodStep), anchor: new(0.5f, 0), fontSize: 20, picture: PictureOf(good.GoodsKey));
        }
        // The gift box is not in the goods table, so it is placed by hand in row 3, under goods 12
        // to 14. A sixteenth good would land on the same spot.
        MenuKit.Button(sheets[2], "Buy1GiftBox", $"Gift box: {Price(ShopGoods.GiftBoxPrice)} coins", shop.Buy1GiftBox, GoodSize,
                       new Vector2(0, 48 + 3 * GoodStep), anchor: new(0.5f, 0), fontSize: 20, picture: ShopPictures.Gift, color: MenuKit.Sage);
        MenuKit.Text(sheets[2], "GiftBoxHint", "A random reward: coins, Tonics, pearls, score boosters, shields or head starts.",
                     18, new Vector2(300, 80), new Vector2(0, 48 + 4 * GoodStep), anchor: new(0.5f, 0), color: MenuKit.Ink).Wrap = true;

        // The gift box's result: a gold frame with the reward's picture, over the sheets.
        var frame = MenuKit.Add(body, "giftframe", new Panel
        {
            Size = new Vector2(300, 220), Color = Rgba.Hex(0x3A2414), BorderColor = MenuKit.Gold, BorderWidth = 6, CornerRadius = 14,
        }, new Vector2(0, 10)).Object;
        shop.resultimage = MenuKit.Picture(frame, "resultimage", ShopPictures.Coin, new Vector2(140, 140), new Vector2(0, -20));
        // The frame starts hidden, but the script holds both it and the picture inside it, so a
        // result can be shown without building anything again.
        shop.giftframe = frame.Hidden();

        var message = MenuKit.Text(body, "Message", ShopGoods.Insufficient, 30, new Vector2(900, 40), new Vector2(0, 0),
                                   anchor: new(0.5f, 1), color: CoinsPurchaseScript.Red);
        message.ShadowColor = new Rgba(0, 0, 0, 0.7f);
        shop.Message = message;
        message.Object.SetActive(false);
    }

    // ---------------------------------------------------------------- the cycles

    public static void BuildCycles(MenuPanel panel)
    {
        // The board stands back so the model behind it shows: only its title plank and the sheet stay solid.
        var board = panel.Object.Require<Panel>();
        board.Color = Rgba.Clear;
        board.BorderColor = Rgba.Clear;
        var body = panel.Body.Object;
        // Must come before the handler arrays below, which bind to methods of this instance.
        var cycles = panel.Object.Add(new CycleSelectionControllerScript());
        BuildBalances(panel.Object, body, new Vector2(0, 0));

        var sheet = MenuKit.Sheet(body, "CyclesSheet", new Vector2(600, 410), new Vector2(0, SheetTop), new Vector2(0, 0)).Object;
        // These three arrays, and the unpacking of buttons after the loop, follow the order Red,
        // Purple, Green, X6, X10. Cycles.All must match it with exactly five entries: a sixth
        // overruns the arrays, and with four, buttons[4] does not exist.
        Action[] coins = [cycles.BuyRedCycleByCoins, cycles.BuyPurpleCycleByCoins, cycles.BuyGreenCycleByCoins, cycles.BuyX6CycleByCoins, cycles.BuyX10CycleByCoins];
        Action[] pearls = [cycles.BuyRedCycleByPearls, cycles.BuyPurpleCycleByPearls, cycles.BuyGreenCycleByPearls, cycles.BuyX6CycleByPearls, cycles.BuyX10CycleByPearls];
        Action[] uses = [cycles.RedCycleUseButtonClick, cycles.PurpleCycleUseButtonClick, cycles.GreenCycleUseButtonClick, cycles.X6CycleUseButtonClick, cycles.X10CycleUseButtonClick];
        var buttons = new (Button Use, Button Coins, Button Pearls)[Cycles.All.Length];
        for (int i = 0; i < Cycles.All.Length; i++)
        {
            var c = Cycles.All[i];
            // The fifth row starts at 18 + 4 × 78 = 330 and is 56 high, ending at 386 inside the
            // sheet's 410.
            float y = 18 + i * 78;
            // A corner radius of half the size turns the square into a disc, and the extra 8 in y
            // centres its 40 in the row's 56.
            var swatch = MenuKit.Add(sheet, "Swatch" + c.Name, new Panel
            {
                Size = new Vector2(40, 40), Color = c.Paint, BorderColor = c.Trim, BorderWidth = 4, CornerRadius = 20,
                Anchor = Vector2.Zero, Pivot = Vector2.Zero,
            }, new Vector2(16, y + 8));
            _ = swatch;
            MenuKit.Text(sheet, "CycleName" + c.Name, c.Name, 30, new Vector2(130, 56), new Vector2(66, y), anchor: Vector2.Zero,
                         color: MenuKit.Ink, align: TextAlign.Left);
            var byCoins = MenuKit.Button(sheet, $"Buy{c.Name}CycleWithCoins", Price(c.CoinPrice), coins[i], new Vector2(190, 56),
                                         new Vector2(196, y), anchor: Vector2.Zero, fontSize: 22, picture: ShopPictures.Coin);
            var byPearls = MenuKit.Button(sheet, $"Buy{c.Name}CycleWithPearls", Price(c.PearlPrice), pearls[i], new Vector2(190, 56),
                                          new Vector2(396, y), anchor: Vector2.Zero, fontSize: 22, picture: ShopPictures.Pearl);
            // Covers exactly the span of the two buy buttons: 190 + 10 + 190 = 390 from x = 196.
            // The row thus has room for either the pair or this one, and all three go to the
            // controller.
            var use = MenuKit.Button(sheet, $"UseButton{c.Name}Cycle", "Ride it", uses[i], new Vector2(390, 56),
                                     new Vector2(196, y), anchor: Vector2.Zero, fontSize: 24, color: MenuKit.Sage, picture: ShopPictures.Cycle);
            buttons[i] = (use, byCoins, byPearls);
        }
        (cycles.UseButtonRedCycle, cycles.BuyRedCycleWithCoins, cycles.BuyRedCycleWithPearls) = buttons[0];
        (cycles.UseButtonPurpleCycle, cycles.BuyPurpleCycleWithCoins, cycles.BuyPurpleCycleWithPearls) = buttons[1];
        (cycles.UseButtonGreenCycle, cycles.BuyGreenCycleWithCoins, cycles.BuyGreenCycleWithPearls) = buttons[2];
        (cycles.UseButtonX6Cycle, cycles.BuyX6CycleWithCoins, cycles.BuyX6CycleWithPearls) = buttons[3];
        (cycles.UseButtonX10Cycle, cycles.BuyX10CycleWithCoins, cycles.BuyX10CycleWithPearls) = buttons[4];

        var notice = MenuKit.Text(body, "Insufficient", "Insufficient", 34, new Vector2(420, 46), new Vector2(-40, -60),
                                  anchor: new(1, 1), color: CoinsPurchaseScript.Red);
        notice.ShadowColor = new Rgba(0, 0, 0, 0.7f);
        cycles.Insufficient = notice;
        notice.Object.SetActive(false);

        // The showcase frame on the right, empty: the model shows through it.
        var frame = MenuKit.Add(body, "CycleShowcaseFrame", new Panel
        {
            Size = new Vector2(420, 410), Color = Rgba.Clear, BorderColor = MenuKit.Gold, BorderWidth = 4, CornerRadius = 12,
            Anchor = new(1, 0), Pivot = new(1, 0),
        }, new Vector2(0, SheetTop));

        BuildShowcase(panel, cycles, frame);
    }

    static void BuildShowcase(MenuPanel panel, CycleSelectionControllerScript cycles, Panel frame)
    {
        var w = panel.World;
        var camera = w.Find("Main Camera");
        // The stand is created in the world and not under the panel, so the panel's own visibility
        // does not carry over to the models. CycleShowcase receives it below, together with the
        // frame and the camera.
        var stand = w.CreateObject("CycleShowcase");
        cycles.CycleDefaultObject = CycleModels.Build(stand, "CycleDefaultObject", null);
        var models = new SceneObject[Cycles.All.Length];
        for (int i = 0; i < models.Length; i++) models[i] = CycleModels.Build(stand, $"Cycle{Cycles.All[i].Name}Object", Cycles.All[i]);
        (cycles.CycleRedObject, cycles.CyclePurpleObject, cycles.CycleGreenObject, cycles.CycleX6Object, cycles.CycleX10Object) =
            (models[0], models[1], models[2], models[3], models[4]);

        // The screen opens on the cycle last ridden out with, if it is still owned; otherwise on the old high-wheeler.
        var chosen = Cycles.ByValue(w.Prefs.GetInt(ProfileKeys.ActiveCycle));
        // A saved choice counts only if it names a known cycle whose owned flag is 1. With a known
        // cycle but a flag of 0, this is false, so the high-wheeler is switched on and the five
        // others off.
        bool showChosen = chosen != null && w.Prefs.GetInt(chosen.OwnedKey) == 1;
        cycles.CycleDefaultObject.SetActive(!showChosen);
        for (int i = 0; i < models.Length; i++) models[i].SetActive(showChosen && Cycles.All[i] == chosen);

        panel.Object.Add(new CycleShowcase { Stand = stand, Frame = frame, Camera = camera });
        // Switched off last, so no model stands behind the menu just because the page was built.
        // The active flags set above stay on the models and decide which one appears once the
        // stand is on.
        stand.SetActive(false);
    }

    // ---------------------------------------------------------------- pieces

    static void BuildBalances(SceneObject panel, SceneObject body, Vector2 at)
    {
        var strip = MenuKit.Sheet(body, "ShopBalances", new Vector2(1040, 50), at, new Vector2(0.5f, 0)).Object;
        // Each page gets its own ShopBalances, since the labels it holds belong to that page's
        // strip.
        var balances = panel.Add(new ShopBalances());
        for (int i = 0; i < ShopBalances.Shown.Length; i++)
        {
            // An entry uses 42 + 120 = 162 of its 170. The sixth starts at 870 and ends at 1032,
            // so the strip's 1040 has room for six.
            float x = 20 + i * 170;
            MenuKit.Picture(strip, "BalanceIcon" + i, ShopBalances.Shown[i].Picture, new Vector2(36, 36), new Vector2(x, 0), anchor: new(0, 0.5f));
            balances.Numbers[i] = MenuKit.Text(strip, "Balance" + i, "0", 26, new Vector2(120, 40), new Vector2(x + 42, 0),
                                               anchor: new(0, 0.5f), color: MenuKit.Ink, align: TextAlign.Left);
        }
    }

    /// <summary>
    /// Unlisted keys get the score booster's picture without any error, so a new kind of good needs
    /// its own case to look different.
    /// </summary>
    static string PictureOf(string goodsKey) => goodsKey switch
    {
        ProfileKeys.TotalCoins => ShopPictures.Coin,
        ProfileKeys.TotalRedbulls => ShopPictures.Tonic,
        ProfileKeys.TotalShields => ShopPictures.Shield,
        ProfileKeys.HeadStart => ShopPictures.HeadStart,
        _ => ShopPictures.ScoreBooster,
    };

    /// <summary>
    /// Groups digits with commas whatever the player's system language: 1300000 becomes
    /// "1,300,000".
    /// </summary>
    static string Price(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
