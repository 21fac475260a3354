using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The shop's side of scene "m1": the offers of shop goods, stacked up from the bottom right corner (the run's own
/// offers are at the bottom left: below the cowboy's feet the view shows road already behind him), the Tonic's badge
/// in the left column, and the chosen cycle's looks.
/// </summary>
public static class ShopRunContent
{
    const float OfferWidth = 250f, OfferHeight = 56f, OfferStep = 62f;
    /// <summary>The bottom offer's lower edge, up from the window's bottom edge.</summary>
    const float FirstOfferY = -HudBuilder.Margin;

    public static void Build(World w, RunSceneParts run)
    {
        var offers = w.CreateObject("ShopRunOffers").Add(new ShopRunOffers
        {
            FirstOfferAt = new Vector2(-HudBuilder.Margin, FirstOfferY), OfferStep = -OfferStep,
        });
        for (int i = 0; i < ShopRunOffers.Offers.Length; i++)
        {
            var offer = ShopRunOffers.Offers[i];
            var holder = HudBuilder.AddWidget(run.Canvas, offer.Name, new Panel
            {
                Size = new Vector2(OfferWidth, OfferHeight + 4), Anchor = new Vector2(1, 1), Pivot = new Vector2(1, 1), Color = Rgba.Clear,
            }, new Vector2(-HudBuilder.Margin, FirstOfferY - i * OfferStep)).Object;
            holder.AddComponent<OfferTimeout>();
            var button = HudBuilder.AddWidget(holder, offer.Name + "Button", new Button
            {
                Label = offer.Label, Picture = offer.Picture, FontSize = 22, Size = new Vector2(OfferWidth, OfferHeight),
                Color = HudBuilder.Wood, BorderColor = HudBuilder.Gold,
            }, Vector2.Zero);
            button.OnClick = i switch
            {
                ShopRunOffers.HeadStart => offers.TakeShopHeadStart,
                ShopRunOffers.Shield => offers.TakeShopShield,
                _ => offers.TakeTonic,
            };
            int n = i;
            button.Object.Add(new KeyLabel { Text = () => offers.LabelOf(n), AlsoFollows = offers.ShownMask });
            offers.Holders[i] = holder.Hidden();
            offers.Buttons[i] = button;
        }

        var badge = HudBuilder.AddWidget(run.Canvas, "TonicBadge", new Panel
        {
            Size = new Vector2(HudBuilder.LeftColumn, 44), Anchor = Vector2.Zero, Pivot = Vector2.Zero,
            Color = HudBuilder.Wood, BorderColor = Rgba.Hex(0x7FD3E8), BorderWidth = 2,
        }, new Vector2(HudBuilder.Margin, HudBuilder.LeftColumnFreeY)).Object;
        HudBuilder.AddWidget(badge, "TonicBadgeIcon", new ImageWidget
        {
            Picture = ShopPictures.Tonic, Size = new Vector2(32, 32), Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f),
        }, new Vector2(8, 0));
        HudBuilder.AddWidget(badge, "TonicBadgeText", new TextWidget
        {
            Text = "SLOW TIME", FontSize = 24, Color = HudBuilder.Cream, Size = new Vector2(150, 36), Anchor = new Vector2(1, 0.5f), Pivot = new Vector2(1, 0.5f),
        }, new Vector2(-8, 0));
        offers.TonicBadge = badge.Hidden();

        // The offers' keys rest with the rest of the run's input while it is paused.
        run.Pause.GameplayInput = [.. run.Pause.GameplayInput, offers];

        w.CreateObject("ActiveCycleLook").Add(new ActiveCycleLook { Cowboy = run.Cowboy });
    }
}
