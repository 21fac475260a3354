using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The pickup flights on the heads-up display: a copy of the icon flies from the middle of the screen to the
/// pickup's counter, and the reward is paid when it lands. Each flight is its own routine, so flights overlap;
/// they stand still while the game is paused and are lost if the scene is left.
/// </summary>
public sealed class UIEffect : Behaviour
{
    /// <summary>Start point of the flight.</summary>
    public SceneObject? centerObject;
    /// <summary>The icon copied for each flight.</summary>
    public SceneObject? particleEffect;
    /// <summary>Flight targets: the coin, gem and bullet counters.</summary>
    public SceneObject? gameCoinsObject, gameGreenGemsObject, gameBulletsObject;
    /// <summary>Played when a flight lands.</summary>
    public SoundSource? BriefCaseSound2;
    /// <summary>Parent of the flight copies (this object when unset).</summary>
    public SceneObject? canvasParent;

    enum Kind : byte { Coin, GreenGem, Bullets }

    // Landed copies, hidden, for the next flights: a run collects a coin or more a second. Those a run needs are
    // made with the display.
    readonly Stack<SceneObject> spare = new(PickupRules.FlightsAtOnce);
    string? copyName;

    protected override void Created()
    {
        if (particleEffect == null) return;
        var parent = (canvasParent ?? Object).Placement;
        while (spare.Count < PickupRules.FlightsAtOnce) spare.Push(MakeCopy(particleEffect, parent));
    }

    public void CoinCaptured() => Fly(gameCoinsObject, PickupRules.CoinFlightSeconds, static (u, copy) => ((UIEffect)u).Land(Kind.Coin, copy), nameof(CoinCaptured));
    public void GreenGemCaptured() => Fly(gameGreenGemsObject, PickupRules.GemFlightSeconds, static (u, copy) => ((UIEffect)u).Land(Kind.GreenGem, copy), nameof(GreenGemCaptured));
    public void BulletsCaptured() => Fly(gameBulletsObject, PickupRules.BulletFlightSeconds, static (u, copy) => ((UIEffect)u).Land(Kind.Bullets, copy), nameof(BulletsCaptured));

    // A flight is a pooled call after its time that carries its copy: a coin a second makes no iterator. A hidden
    // display starts no routine, so it launches no copy either.
    void Fly(SceneObject? counter, float seconds, Action<Behaviour, object?> land, string name) =>
        CallAfter(seconds, land, Object.ActiveInHierarchy ? LaunchCopy(counter, seconds) : null, name);

    void Land(Kind kind, object? flying)
    {
        // The reward does not depend on the icon: content without one still pays.
        Pay(kind);
        BriefCaseSound2?.Play();
        if (flying is SceneObject copy && !copy.IsRemoved) { copy.SetActive(false); spare.Push(copy); }
    }

    SceneObject? LaunchCopy(SceneObject? counter, float seconds)
    {
        if (particleEffect == null) return null;
        var parent = (canvasParent ?? Object).Placement;
        var copy = NextCopy(particleEffect, parent);
        // The copy shows what it pays: a counter drawn as a picture lends the copy that picture.
        if (copy.GetComponent<ImageWidget>() is { } image && counter?.GetComponent<ImageWidget>() is { Picture.Length: > 0 } target)
            image.Picture = target.Picture;
        copy.Placement.Rotation = particleEffect.Placement.Rotation;
        copy.SetActive(true);
        if (centerObject != null)
        {
            // Widgets sit in their parents' frames by anchor, so places are matched on screen, not by raw position.
            copy.Placement.Position += Flat(ScreenPoint(centerObject) - ScreenPoint(copy));
        }
        if (counter != null)
            World.Tweens.Move(copy.Placement, copy.Placement.Position + Flat(ScreenPoint(counter) - ScreenPoint(copy)), seconds);
        return copy;
    }

    void Pay(Kind kind)
    {
        switch (kind)
        {
            case Kind.Coin:
                int value = GameControllerCowBoy.CoinValue;
                int coins = value / PickupRules.CoinsPerPoint;
                GameControllerCowBoy.DuringGameCurrentScore += value;
                GameControllerCowBoy.DuringGameCollectedCoins += coins;
                AddToProfile(ProfileKeys.GameLifeTimeCoins, coins);
                break;
            case Kind.GreenGem:
                AddToProfile(ProfileKeys.GreenGems, PickupRules.GemReward);
                GameControllerCowBoy.DuringGameCurrentScore += PickupRules.GemBonus;
                break;
            case Kind.Bullets:
                AddToProfile(ProfileKeys.Bullets, PickupRules.BulletPackReward);
                GameControllerCowBoy.DuringGameCurrentScore += PickupRules.BulletPackBonus;
                break;
        }
    }

    void AddToProfile(string key, int amount) => Prefs.AddInt(key, amount);

    /// <summary>Where an object shows on the screen: a widget's centre in reference pixels, else its x and y.</summary>
    static Vector2 ScreenPoint(SceneObject o)
    {
        var w = o.GetComponent<Widget>();
        if (w != null) return w.Rect.Center;
        var p = o.Placement.Position;
        return new Vector2(p.X, p.Y);
    }

    static Vector3 Flat(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>A copy of the icon: its picture, tint, size and layout, hidden like the original until shown.</summary>
    SceneObject NextCopy(SceneObject source, Placement parent)
    {
        SceneObject? copy = null;
        while (spare.Count > 0 && copy == null) { var c = spare.Pop(); if (!c.IsRemoved && c.Placement.Parent == parent) copy = c; }
        copy ??= MakeCopy(source, parent);
        copy.Placement.LocalPosition = Vector3.Zero;
        copy.Placement.LocalScale = source.Placement.LocalScale;
        var image = source.GetComponent<ImageWidget>();
        if (image != null)
        {
            var i = copy.GetComponent<ImageWidget>() ?? copy.AddComponent<ImageWidget>();
            i.Picture = image.Picture;
            i.Tint = image.Tint;
            i.Fill = image.Fill;
            i.Size = image.Size;
            i.Anchor = image.Anchor;
            i.Pivot = image.Pivot;
        }
        return copy;
    }

    SceneObject MakeCopy(SceneObject source, Placement parent)
    {
        var copy = source.World.CreateObject(copyName ??= source.Name + "(Clone)", parent);
        copy.SetActive(false);
        if (source.GetComponent<ImageWidget>() != null) copy.AddComponent<ImageWidget>();
        return copy;
    }
}
