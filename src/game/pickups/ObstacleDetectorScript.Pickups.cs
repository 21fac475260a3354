/*
 * Resolves the cowboy's contact with a pickup: the object's tag picks the case, the pickup is
 * removed with a sound, and then its effect starts. Coins, gems and bullet packs hand over to the
 * flight display on the canvas, while power-ups go through the run controller, the boosts object
 * or a flag on PlayerMover2. These helpers are looked up by object name at each contact, so a
 * failed lookup logs a warning and the pickup is still used up.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The pickup half of the cowboy's contact handler: take the pickup, then start its effect.</summary>
public sealed partial class ObstacleDetectorScript
{
    partial void PickupContact(Volume other)
    {
        var pickup = other.Object;
        // Already taken this frame (by the magnet, or by the hazard half): nothing is paid twice.
        if (pickup.IsRemoved) return;
        // A tag without a case, such as "obstacle", falls through untouched: no sound, no removal.
        switch (pickup.Tag)
        {
            case PickupTags.Coin:
                // The magnet's own collection volume takes coins while it runs.
                if (PlayerMover2.MagnetActivate) return;
                TakePickup(pickup);
                RunEvents.Raise(RunEvent.Coin);
                PickupFlights()?.CoinCaptured();
                break;
            case PickupTags.Shield:
                TakePickup(pickup);
                RunEvents.Raise(RunEvent.ShieldUsed);
                if (PickupRunController() is { } shieldController) PowerUpStarts.Shield(shieldController);
                break;
            case PickupTags.GreenGem:
                TakePickup(pickup);
                PickupFlights()?.GreenGemCaptured();
                break;
            case PickupTags.MegaHeadStart:
                TakePickup(pickup);
                // Inside a turn zone the pickup is used up with no effect.
                if (PlayerMover2.TakeTurn) return;
                RunEvents.Raise(RunEvent.HeadStartUsed);
                // The lookups run in order, so a missing controller logs one warning and the
                // runner is not looked up.
                if (PickupRunController() is { } controller && PickupRunner() is { } runner) PowerUpStarts.MegaHeadStart(controller, runner);
                break;
            case PickupTags.BlueMagnet:
                TakePickup(pickup);
                RunEvents.Raise(RunEvent.MagnetPickedUp);
                // From here on the Coin case above returns early, leaving coins to the magnet's
                // collection volume.
                PlayerMover2.MagnetActivate = true;
                // Adds the 100 points directly, with no flight to carry them.
                GameControllerCowBoy.DuringGameCurrentScore += PickupRules.MagnetBonus;
                break;
            case PickupTags.ScoreMultiplier:
                TakePickup(pickup);
                RunEvents.Raise(RunEvent.MultiplierPickedUp);
                PickupNamed<RunBoosts>(RunBoosts.ObjectName)?.Multiplier();
                break;
            case PickupTags.Jumper:
                TakePickup(pickup);
                RunEvents.Raise(RunEvent.JumperPickedUp);
                PickupNamed<RunBoosts>(RunBoosts.ObjectName)?.Jumper();
                break;
            case PickupTags.Bullets:
                TakePickup(pickup);
                PickupFlights()?.BulletsCaptured();
                break;
        }
    }

    /// <summary>
    /// Removal comes before any effect, so a second contact in the same frame stops at the
    /// IsRemoved check.
    /// </summary>
    void TakePickup(SceneObject pickup)
    {
        PowerUpSound?.Play();
        Remove(pickup);
    }

    GameControllerCowBoy? PickupRunController() => PickupNamed<GameControllerCowBoy>("GameController");
    PlayerMover2? PickupRunner() => PickupNamed<PlayerMover2>("Cowboy");
    UIEffect? PickupFlights() => PickupNamed<UIEffect>("Canvas");

    /// <summary>
    /// Null is a normal answer here, so callers must skip the effect with "?." or a pattern test.
    /// </summary>
    T? PickupNamed<T>(string objectName) where T : class
    {
        var found = FindBehaviour<T>(objectName);
        if (found == null) Log.Warning($"ObstacleDetectorScript: no {typeof(T).Name} on a shown \"{objectName}\"; the pickup pays nothing.");
        return found;
    }
}
