using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The hazard half of the cowboy's contact handler: which contacts kill, what the shield, the mega head start and a
/// revival in progress protect against, and the two death routines that end in the run's death flag.
/// </summary>
public sealed partial class ObstacleDetectorScript
{
    /// <summary>Seconds of dying (the death animation, the run going on) before the death flag is raised.</summary>
    public const float DyingSeconds = 2f;

    partial void HazardContact(Volume other)
    {
        if (Cowboy().playerResurectFlag || GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger) return;

        var hit = other.Object;
        if (!GameControllerCowBoy.ShieldDuringGamePlayTrigger)
        {
            switch (hit.Tag)
            {
                case "obstacle":
                    DeathCause.Record(DeathKind.Obstacle);
                    SilenceFootsteps();
                    StartRoutine("CowBoyDeathByObstacle");
                    break;
                case "Bandit_Bullet":
                    DeathCause.Record(DeathKind.BanditBullet);
                    SilenceFootsteps();
                    StartRoutine("CowBoyDeathByBullet");
                    // The tagged volume sits on a child; the whole bullet is its parent.
                    Remove(hit.Parent ?? hit);
                    break;
                case "Bandit_Sword":
                    DeathCause.Record(DeathKind.BanditSword);
                    SilenceFootsteps();
                    StartRoutine("CowBoyDeathByBullet");
                    break;
            }
            return;
        }

        // The shield takes obstacles and bullets out of the way; a sword is beyond it.
        if (hit.Tag == "obstacle" || hit.Tag == "Bandit_Bullet") Remove(hit);
    }

    PlayerMover2 Cowboy() => Find("Cowboy")!.GetComponent<PlayerMover2>()!;

    void SilenceFootsteps() => Find("FootstepsSound")!.GetComponent<SoundSource>()!.Volume = 0;

    IEnumerator<Wait> CowBoyDeathByObstacle() => Dying("DieByObstacle");

    IEnumerator<Wait> CowBoyDeathByBullet() => Dying("DieByBullet");

    // Every killing contact runs its own: two contacts play the sound twice and raise the flag twice.
    IEnumerator<Wait> Dying(string deathTrigger)
    {
        if (Cowboy().playerResurectFlag) Cowboy().animator!.SetTrigger("Run");
        else
        {
            CowBoyDeathSound!.Play();
            animator!.SetTrigger(deathTrigger);
            Object.GetComponent<PlayerMover2>()!.playerDieFlag = true;
        }
        yield return Wait.Seconds(DyingSeconds);
        if (Cowboy().playerResurectFlag) Cowboy().animator!.SetTrigger("Run");
        else GameControllerCowBoy.CowBoyDeathFlag = true;
    }
}
