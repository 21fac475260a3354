using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The profile value panel: a parchment board with the five run balances and the best score, refreshed by
/// <see cref="PowerUpsValuesUpdater"/>. A menu screen places it; further copies of the five numbers (sets 2 and 3)
/// come from <see cref="AddCounters"/> on other screens and are handed to <see cref="Assign"/>.
/// </summary>
public static class PickupValuePanel
{
    /// <summary>The five balances in the order they are shown, with their pictures.</summary>
    public static readonly string[] Pictures = ["coin", "gem", "shield", "star", "bullet"];

    public const float RowHeight = 46f, IconSize = 34f, Width = 260f;
    static readonly Rgba Parchment = Rgba.Hex(0xEAD7B0, 0.95f), Ink = Rgba.Hex(0x3B2412), Border = Rgba.Hex(0x8B5A2B);

    /// <summary>Five number widgets, one per balance, in the order of <see cref="Pictures"/>.</summary>
    public readonly record struct Counters(TextWidget Coins, TextWidget Gems, TextWidget Shields, TextWidget MegaHeadStarts, TextWidget Bullets);

    /// <summary>Builds the panel under a widget parent; the behaviour sits on the panel itself.</summary>
    public static PowerUpsValuesUpdater Build(SceneObject parent, Vector2 at, string name = "PowerUpsValues")
    {
        var w = parent.World;
        var panel = w.CreateObject(name, parent.Placement);
        var board = panel.Add(new Panel
        {
            Color = Parchment, BorderColor = Border, BorderWidth = 3, Anchor = Vector2.Zero, Pivot = Vector2.Zero,
            Size = new(Width, RowHeight * (Pictures.Length + 1) + 20),
        });
        board.Offset = at;

        var updater = panel.Add(new PowerUpsValuesUpdater());
        Assign(updater, 1, AddCounters(panel, new Vector2(20, 16)));
        var best = w.CreateObject("HighScore", panel.Placement);
        updater.HighScore = best.Add(new TextWidget
        {
            Text = PowerUpsValuesUpdater.HighScorePrefix + "0", FontSize = 26, Color = Ink, Align = TextAlign.Left,
            Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new(Width - 40, RowHeight),
        });
        best.Placement.LocalPosition = new Vector3(20, 16 + RowHeight * Pictures.Length, 0);
        return updater;
    }

    /// <summary>An icon and a number per balance, one row each, from <paramref name="at"/> inside a widget parent.</summary>
    public static Counters AddCounters(SceneObject parent, Vector2 at)
    {
        var t = new TextWidget[Pictures.Length];
        for (int i = 0; i < Pictures.Length; i++)
        {
            var row = at + new Vector2(0, i * RowHeight);
            var icon = parent.World.CreateObject(Pictures[i] + "Icon", parent.Placement);
            icon.Add(new ImageWidget { Picture = Pictures[i], Size = new(IconSize, IconSize), Anchor = Vector2.Zero, Pivot = Vector2.Zero });
            icon.Placement.LocalPosition = new Vector3(row.X, row.Y, 0);
            var number = parent.World.CreateObject(Pictures[i] + "Number", parent.Placement);
            t[i] = number.Add(new TextWidget
            {
                Text = "0", FontSize = 28, Color = Ink, Align = TextAlign.Left, Anchor = Vector2.Zero, Pivot = Vector2.Zero,
                Size = new(Width - IconSize - 50, IconSize),
            });
            number.Placement.LocalPosition = new Vector3(row.X + IconSize + 12, row.Y, 0);
        }
        return new Counters(t[0], t[1], t[2], t[3], t[4]);
    }

    /// <summary>Gives the updater one of its three sets (1, 2 or 3).</summary>
    public static void Assign(PowerUpsValuesUpdater u, int set, Counters c)
    {
        switch (set)
        {
            case 1: (u.NumberOfCoins, u.NumberOfGems, u.NumberOfShields, u.NumberOfMegaHeadStarts, u.NumberOfBullets) = (c.Coins, c.Gems, c.Shields, c.MegaHeadStarts, c.Bullets); break;
            case 2: (u.NumberOfCoins2, u.NumberOfGems2, u.NumberOfShields2, u.NumberOfMegaHeadStarts2, u.NumberOfBullets2) = (c.Coins, c.Gems, c.Shields, c.MegaHeadStarts, c.Bullets); break;
            case 3: (u.NumberOfCoins3, u.NumberOfGems3, u.NumberOfShields3, u.NumberOfMegaHeadStarts3, u.NumberOfBullets3) = (c.Coins, c.Gems, c.Shields, c.MegaHeadStarts, c.Bullets); break;
            default: throw new ArgumentOutOfRangeException(nameof(set), set, "The value panel has sets 1, 2 and 3.");
        }
    }
}
