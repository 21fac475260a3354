using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The run-scene parts of the items missions ask for: "RunBoosts" (the 2X, jumper and booster effects), their two
/// badges under the score, and the score booster offer under the other two start-of-run offers.
/// </summary>
public static class MissionItemParts
{
    /// <summary>Where the offer sits (left middle, under the shield offer) and the badges (under the score, below the countdowns).</summary>
    public static readonly Vector2 OfferAt = new(HudBuilder.Margin, 112), MultiplierBadgeAt = new(-66, 150), BoosterBadgeAt = new(66, 150);

    public static void Build(World w)
    {
        var boosts = w.CreateObject(RunBoosts.ObjectName).Add(new RunBoosts());
        if (!GameSetup.Options(w).NoPickups) boosts.Object.AddComponent<MissionItemDrops>();
        var canvas = w.Find("Canvas");
        if (canvas == null) { w.Log.Warning("Mission items: no \"Canvas\"; no badges and no score booster offer."); return; }
        boosts.MultiplierBadge = Badge(canvas, "ScoreMultiplierBadge", "2X", MultiplierBadgeAt);
        boosts.BoosterBadge = Badge(canvas, "ScoreBoosterBadge", "+5", BoosterBadgeAt);

        var holder = HudBuilder.AddWidget(canvas, "ScoreBoosterGameBeggining", new Panel
        {
            Size = new Vector2(250, 66), Anchor = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f), Color = Rgba.Clear,
        }, OfferAt).Object;
        var offer = boosts.Object.AddComponent<ScoreBoosterOffer>();
        var button = HudBuilder.AddWidget(holder, "GameBegginingScoreBoosterButton", new Button
        {
            Label = "SCORE BOOST +5  [3]", FontSize = 22, Size = new Vector2(250, 62), Stretch = false,
            Color = HudBuilder.Wood, BorderColor = HudBuilder.Gold, OnClick = offer.GameBegginingScoreBooster,
        }, Vector2.Zero);
        offer.ScoreBoosterGameBeggining = holder;
        offer.ScoreBoosterButton = button;
        holder.AddComponent<OfferTimeout>();
        holder.SetActive(false);
    }

    static SceneObject Badge(SceneObject canvas, string name, string text, Vector2 at)
    {
        var o = HudBuilder.AddWidget(canvas, name, new Panel
        {
            Size = new Vector2(118, 44), Anchor = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0),
            Color = HudBuilder.Wood, BorderColor = HudBuilder.Gold, BorderWidth = 2,
        }, at).Object;
        HudBuilder.AddWidget(o, name + "Text", new TextWidget
        {
            Text = text, FontSize = 30, Color = HudBuilder.Gold, Size = new Vector2(110, 40), Anchor = new Vector2(0.5f, 0.5f),
        }, Vector2.Zero);
        o.SetActive(false);
        return o;
    }
}
