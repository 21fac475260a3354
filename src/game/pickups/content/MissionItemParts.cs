using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The run-scene parts of the items missions ask for: "RunBoosts" (the 2X, jumper and booster effects), their two
/// badges in the right column under the boost countdowns, and the score booster offer above the other two
/// start-of-run offers at the bottom left (the middle of the view is the road's).
/// </summary>
public static class MissionItemParts
{
    /// <summary>Where the offer sits: its lower left corner, above the head start's offer and its note.</summary>
    public static readonly Vector2 OfferAt = new(HudBuilder.Margin, -HudBuilder.Margin - 2 * (HudBuilder.OfferSize.Y + HudBuilder.Gap) - 30);

    public static void Build(World w)
    {
        var boosts = w.CreateObject(RunBoosts.ObjectName).Add(new RunBoosts());
        if (!GameSetup.Options(w).NoPickups) boosts.Object.AddComponent<MissionItemDrops>();
        var canvas = w.Find("Canvas");
        if (canvas == null) { w.Log.Warning("Mission items: no \"Canvas\"; no badges and no score booster offer."); return; }
        boosts.MultiplierBadge = Badge(canvas, "ScoreMultiplierBadge", "2X");
        boosts.BoosterBadge = Badge(canvas, "ScoreBoosterBadge", "+5");

        var holder = HudBuilder.AddWidget(canvas, "ScoreBoosterGameBeggining", new Panel
        {
            Size = HudBuilder.OfferSize, Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Color = Rgba.Clear,
        }, OfferAt).Object;
        var offer = boosts.Object.AddComponent<ScoreBoosterOffer>();
        var button = HudBuilder.AddWidget(holder, "GameBegginingScoreBoosterButton", new Button
        {
            Label = CowboyControls.OfferLabel(ScoreBoosterOffer.Text, RunAction.ScoreBoosterOffer), FontSize = 20, Size = HudBuilder.OfferSize, Stretch = false,
            Color = HudBuilder.Wood, BorderColor = HudBuilder.Gold, OnClick = offer.GameBegginingScoreBooster,
        }, Vector2.Zero);
        button.Object.Add(new KeyLabel { Text = () => CowboyControls.OfferLabel(ScoreBoosterOffer.Text, RunAction.ScoreBoosterOffer) });
        offer.ScoreBoosterGameBeggining = holder;
        offer.ScoreBoosterButton = button;
        holder.AddComponent<OfferTimeout>();
        holder.SetActive(false);
    }

    /// <summary>A badge at the end of the right column, which stacks it under the countdowns that are showing.</summary>
    static SceneObject Badge(SceneObject canvas, string name, string text)
    {
        var o = HudBuilder.AddWidget(canvas, name, new Panel
        {
            Size = HudBuilder.CountdownSize, Anchor = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            Color = HudBuilder.Wood, BorderColor = HudBuilder.Gold, BorderWidth = 2,
        }, new Vector2(-HudBuilder.Margin, 0)).Object;
        canvas.GetComponent<CountdownColumn>()?.Add(o);
        HudBuilder.AddWidget(o, name + "Text", new TextWidget
        {
            Text = text, FontSize = 30, Color = HudBuilder.Gold, Size = new Vector2(110, 40), Anchor = new Vector2(0.5f, 0.5f),
        }, Vector2.Zero);
        o.SetActive(false);
        return o;
    }
}
