using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The magnet's pull volume on the cowboy: draws coins and bullet packs toward its pull point. A pulled bullet pack
/// is then taken by the cowboy's own contact handler, a pulled coin by the collection volume.
/// </summary>
public sealed class PlayerMagnetColliderScript : Behaviour
{
    /// <summary>Point to which the pull draws pickups.</summary>
    public SceneObject? PlayerCollisionCollider;

    protected override void VolumeEntered(Volume other)
    {
        var pulled = other.Object;
        if (PlayerCollisionCollider == null || pulled.IsRemoved) return;
        if (pulled.Tag is not (PickupTags.Coin or PickupTags.Bullets)) return;
        // The target is where the point is now; the cowboy runs on and meets the pickup on its way.
        World.Tweens.Move(pulled.Placement, PlayerCollisionCollider.Placement.Position, PickupRules.MagnetPullSeconds);
    }
}

/// <summary>The magnet's collection volume: takes coins on its own terms (points and run coins, no flight).</summary>
public sealed class CoinsCollectedByMagnetScript : Behaviour
{
    /// <summary>Played per coin collected by the magnet.</summary>
    public SoundSource? PowerUpSound;

    protected override void VolumeEntered(Volume other)
    {
        var coin = other.Object;
        if (coin.IsRemoved || coin.Tag != PickupTags.Coin) return;
        PowerUpSound?.Play();
        Remove(coin);
        RunEvents.Raise(RunEvent.MagnetCoin);
        GameControllerCowBoy.DuringGameCurrentScore += PickupRules.MagnetCoinScore;
        GameControllerCowBoy.DuringGameCollectedCoins += PickupRules.MagnetCoinCoins;
    }
}

/// <summary>Turns the magnet shown over the cowboy's head by a fixed amount every frame.</summary>
public sealed class MagnetRevolver : Behaviour
{
    protected override void EveryFrame() => Placement.Rotate(new Vector3(0, PickupRules.MagnetRevolverDegreesPerFrame, 0));
}
