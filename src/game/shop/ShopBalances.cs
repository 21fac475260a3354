using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The shop's balances on its screens, refreshed every frame while the screen shows (numbers make no strings).</summary>
public sealed class ShopBalances : Behaviour
{
    /// <summary>The balances shown, in order, with their pictures.</summary>
    public static readonly (string Key, string Picture)[] Shown =
    [
        (ProfileKeys.TotalCoins, ShopPictures.Coin), (ProfileKeys.TotalPearls, ShopPictures.Pearl),
        (ProfileKeys.TotalRedbulls, ShopPictures.Tonic), (ProfileKeys.TotalShields, ShopPictures.Shield),
        (ProfileKeys.HeadStart, ShopPictures.HeadStart), (ProfileKeys.ScoreBoost, ShopPictures.ScoreBooster),
    ];

    public TextWidget?[] Numbers = new TextWidget?[Shown.Length];

    protected override void EveryFrame()
    {
        for (int i = 0; i < Shown.Length; i++) Numbers[i]?.SetNumber(Prefs.GetInt(Shown[i].Key));
    }
}

/// <summary>
/// The cycle models in the world behind the cycles screen: shown only while the screen shows, turning slowly so the
/// player sees the chosen one from every side.
/// </summary>
public sealed class CycleShowcase : Behaviour
{
    /// <summary>Degrees a second the stand turns.</summary>
    public const float TurnRate = 30f;

    public SceneObject? Stand;

    protected override void OnLiveChanged(bool live) => Stand?.SetActive(live);

    protected override void EveryFrame()
    {
        if (Stand == null) return;
        var p = Stand.Placement;
        p.LocalRotation = p.LocalRotation * Angles.FromEuler(0, TurnRate * Time.FrameTime, 0);
    }
}
