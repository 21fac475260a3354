using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A bandit's body as the cowboy's bullets see it: a hit counts a kill and 50 points, stops the bandit's fire,
/// sheathes its blade and plays its death once, however many bullets land. A falling bandit kills nobody; a bullet
/// it fired before the hit flies on.
/// </summary>
public sealed class CowBoyBulletHitDetector : Behaviour
{
    /// <summary>Score points for each hit on a bandit.</summary>
    public const int KillScore = 50;
    /// <summary>Seconds the fall plays before the bandit is removed.</summary>
    public const float DeathSeconds = 1f;

    public SoundSource? BanditDeathSound;
    public SceneObject? WholeBandit;
    public AnimationController? animator;
    public Bandit_FireBullet? BanditFireObject;
    /// <summary>A close-range bandit's reach (tagged "Bandit_Sword"), hidden from the hit on.</summary>
    public SceneObject? BladeReach;
    public bool BanditHitted;
    public bool FirstCoroutineFlag;

    protected override void Created()
    {
        BanditDeathSound = Find("DeathSoundBandit2")!.GetComponent<SoundSource>();
        BanditHitted = false;
        FirstCoroutineFlag = false;
    }

    protected override void VolumeEntered(Volume other)
    {
        // A bullet spends itself on its first hit: when the bullet's own handler took this hit first, it is not
        // counted a second time here.
        if (other.Object.Tag != "Cowboy_Bullet" || other.Object.IsRemoved) return;
        BanditDeathSound!.Play();
        GameControllerCowBoy.DuringGameNumberOfKills += 1;
        GameControllerCowBoy.DuringGameCurrentScore += KillScore;
        Remove(other.Object);
        BanditFireObject!.BulletFireFlag = false;
        BanditHitted = true;
        BladeReach?.SetActive(false);
    }

    protected override void EveryFrame()
    {
        if (!BanditHitted || FirstCoroutineFlag) return;
        // The fall plays, then a pooled call takes the bandit away: a kill makes no iterator.
        animator!.SetTrigger("DieByBullet");
        CallAfter(DeathSeconds, static b => ((CowBoyBulletHitDetector)b).Remove(((CowBoyBulletHitDetector)b).WholeBandit!), "DeathBandit");
        BanditFireObject!.BulletFireFlag = false;
        BladeReach?.SetActive(false);
        FirstCoroutineFlag = true;
    }
}
