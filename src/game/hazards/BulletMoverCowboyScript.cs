using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The cowboy's bullet: flies along its own negative z (the template faces away from its flight) and, on a bandit's
/// body, counts the kill and 50 points and starts the bandit's death.
/// </summary>
public sealed class BulletMoverCowboyScript : Behaviour
{
    /// <summary>Seconds a bullet flies before it removes itself.</summary>
    public const float Lifetime = 7f;

    /// <summary>World units per second of game time (set on the template).</summary>
    public float BulletSpeed;
    public SoundSource? BanditDeathSound;

    protected override void Created()
    {
        Remove(Object, Lifetime);
        BanditDeathSound = Find("DeathSoundBandit2")!.GetComponent<SoundSource>();
    }

    protected override void EveryFrame() => Placement.Translate(new Vector3(0, 0, -BulletSpeed * Time.FrameTime));

    protected override void VolumeEntered(Volume other)
    {
        // Spent already (the body's handler took this hit, or another body did in the same step): one hit, one kill.
        if (other.Object.Tag != "CowBoy_Bandit_Body" || Object.IsRemoved) return;
        BanditDeathSound!.Play();
        Log.Info("Collider: CowBoy_Bandit_Body");
        other.Object.GetComponent<CowBoyBulletHitDetector>()!.BanditHitted = true;
        GameControllerCowBoy.DuringGameNumberOfKills += 1;
        GameControllerCowBoy.DuringGameCurrentScore += CowBoyBulletHitDetector.KillScore;
        Remove(Object);
    }
}
