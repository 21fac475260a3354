/*
 * Lays out the upgrade rows and wires them to one Upgrades_Actions, which does the buying and the
 * refreshing. Each row's button calls that behaviour's handler, which changes the stored coins and
 * level; its per-frame pass then reads the level back and sets the marks and the price text built
 * here. Rows, handlers and widget fields are tied together only by index, so their order must
 * agree.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The upgrades board's content: the coin balance, four lines of icon, name, level marks and price button, and the notice.</summary>
public static class UpgradesPanel
{
    /// <summary>
    /// The balance line is 48 high, so rows start 8 below it. The fourth starts at 56 + 3 * 104 =
    /// 368 and ends at 462, within the body's 480; a fifth would not fit.
    /// </summary>
    const float RowTop = 56, RowStep = 104, RowHeight = 94;
    static readonly Vector2 MarkSize = new(34, 34), BuyButtonSize = new(220, 70);

    /// <summary>
    /// The order here must match the handlers array and the switch in Build. Name is also the
    /// prefix of the row's object names.
    /// </summary>
    static readonly (string Name, string Title, string Blurb, string Picture)[] Lines =
    [
        ("Magnet", "Coin Magnet", "Pulls coins to you for longer", "magnet"),
        ("MegaHeadStart", "Mega Head Start", "A longer burst of speed", "star"),
        ("Coin", "Coin Value", "Every coin is worth more", "coin"),
        ("Shield", "Shield", "Protection that lasts longer", "shield"),
    ];

    public static Upgrades_Actions Build(Panel body, SoundSource click)
    {
        var b = body.Object;
        var actions = b.Add(new Upgrades_Actions { BriefCaseSound = click });
        // Reads the same key that a purchase spends from, so the two need no direct link.
        MenuKit.BalanceLine(b, "UpgradeCoins", "coin", ProfileKeys.GameLifeTimeCoins, new Vector2(0, 0), new(0.5f, 0));

        Action[] handlers = [actions.MagnetButtonAction, actions.MegaHeadStartButtonAction, actions.CoinButtonAction, actions.ShieldButtonAction];
        for (int i = 0; i < Lines.Length; i++)
        {
            var (name, title, blurb, picture) = Lines[i];
            var row = MenuKit.Sheet(b, name + "UpgradeRow", new(1000, RowHeight), new Vector2(0, RowTop + i * RowStep), new(0.5f, 0));
            var r = row.Object;
            MenuKit.Picture(r, name + "UpgradeIcon", picture, new(64, 64), new Vector2(24, 0), new(0, 0.5f));
            MenuKit.Text(r, name + "UpgradeTitle", title, 32, new(320, 40), new Vector2(104, 12), new(0, 0), MenuKit.Ink, TextAlign.Left);
            MenuKit.Text(r, name + "UpgradeBlurb", blurb, 22, new(320, 30), new Vector2(104, -14), new(0, 1), MenuKit.Ink, TextAlign.Left);

            // Four matches Upgrades_Actions.MaxLevel. Raising that also takes more mark fields,
            // prices and price texts there.
            var fills = new SceneObject[4];
            for (int m = 0; m < 4; m++)
            {
                var slot = MenuKit.Add(r, $"{name}Mark{m + 1}", new Panel
                {
                    Size = MarkSize, Color = MenuKit.Plank.WithAlpha(0.35f), BorderColor = MenuKit.Plank, BorderWidth = 2, CornerRadius = 6,
                    Anchor = new(0, 0.5f), Pivot = new(0, 0.5f),
                }, new Vector2(460 + m * 46, 0));
                // The fill is a child of its slot, so switching it off leaves the empty frame
                // visible to show a level not yet bought.
                fills[m] = MenuKit.Add(slot.Object, $"{name}Fill{m + 1}", new Panel
                {
                    Stretch = true, Inset = 4, Color = MenuKit.Gold, BorderColor = Rgba.Clear, CornerRadius = 4,
                }, Vector2.Zero).Object;
            }

            var buy = MenuKit.Button(r, name + "UpgradeButton", "", handlers[i], BuyButtonSize, new Vector2(-16, 0), new(1, 0.5f), MenuKit.Sage);
            MenuKit.Picture(buy.Object, name + "UpgradeCoin", "coin", new(44, 44), new Vector2(20, 0), new(0, 0.5f));
            // Stays empty until the behaviour's first frame writes the price for the stored level,
            // or "****" at the top level.
            var price = MenuKit.Text(buy.Object, name + "UpgradeButtonText", "", 32, new(130, 50), new Vector2(-20, 0), new(1, 0.5f), align: TextAlign.Right);
            // Hands the row's widgets to the fields of its own line. The default case is row 3, so
            // an added row needs its own case or it would overwrite the shield's fields.
            switch (i)
            {
                case 0: (actions.MagnetFill1, actions.MagnetFill2, actions.MagnetFill3, actions.MagnetFill4, actions.MagnetUpgradeButtonText) = (fills[0], fills[1], fills[2], fills[3], price); break;
                case 1: (actions.MegaHeadStartFill1, actions.MegaHeadStartFill2, actions.MegaHeadStartFill3, actions.MegaHeadStartFill4, actions.MegaHeadStartUpgradeButtonText) = (fills[0], fills[1], fills[2], fills[3], price); break;
                case 2: (actions.CoinFill1, actions.CoinFill2, actions.CoinFill3, actions.CoinFill4, actions.CoinUpgradeButtonText) = (fills[0], fills[1], fills[2], fills[3], price); break;
                default: (actions.ShieldFill1, actions.ShieldFill2, actions.ShieldFill3, actions.ShieldFill4, actions.ShieldUpgradeButtonText) = (fills[0], fills[1], fills[2], fills[3], price); break;
            }
        }

        // The text is fixed, so the label is dropped; the behaviour only switches the board on and
        // off.
        actions.NotEnoughCoinsObject = MenuKit.Notice(b, "NotEnoughCoinsObject", "Not enough coins", out _);
        return actions;
    }
}
