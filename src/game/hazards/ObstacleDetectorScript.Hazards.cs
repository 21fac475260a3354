using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The hazard half of the cowboy's contact handler: which contacts kill, what the shield, the mega head start and a
/// revival in progress protect against, and the two death routines that end in the run's death flag. An obstacle a
/// protected runner meets is knocked away (<see cref="KnockedFlight"/>) rather than passed through or blinked out.
/// </summary>
public sealed partial class ObstacleDetectorScript
{
    /// <summary>Seconds of dying (the death animation, the run going on) before the death flag is raised.</summary>
    public const float DyingSeconds = 2f;
    partial void HazardContact(Volume other)
    {
        if (Cowboy().playerResurectFlag || GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger)
        {
            if (other.Object.Tag == "obstacle") KnockAside(other);
            return;
        }

        var hit = other.Object;
        if (!GameControllerCowBoy.ShieldDuringGamePlayTrigger)
        {
            switch (hit.Tag)
            {
                case "obstacle":
                    DeathCause.Record(DeathKind.Obstacle);
                    SilenceFootsteps();
                    Dying("DieByObstacle", "CowBoyDeathByObstacle");
                    break;
                case "Bandit_Bullet":
                    DeathCause.Record(DeathKind.BanditBullet);
                    SilenceFootsteps();
                    Dying("DieByBullet", "CowBoyDeathByBullet");
                    // The tagged volume sits on a child; the whole bullet is its parent.
                    Remove(hit.Parent ?? hit);
                    break;
                case "Bandit_Sword":
                    DeathCause.Record(DeathKind.BanditSword);
                    SilenceFootsteps();
                    Dying("DieByBullet", "CowBoyDeathByBullet");
                    break;
            }
            return;
        }

        // The shield knocks obstacles away and takes bullets out of the way; a sword is beyond it.
        if (hit.Tag == "obstacle") KnockAside(other);
        else if (hit.Tag == "Bandit_Bullet") Remove(hit);
    }

    /// <summary>Knocks a met obstacle away to the side of the runner it stood on; one with no flight of its own just goes.</summary>
    void KnockAside(Volume volume)
    {
        var hit = volume.Object;
        if (hit.IsRemoved || !volume.Enabled) return;
        var me = Placement;
        float side = Vector3.Dot(hit.Placement.Position - me.Position, me.Right) >= 0 ? 1 : -1;
        if (hit.GetComponent<KnockedFlight>() is { } flight) flight.Knock(me.Right * side, me.Forward);
        else
        {
            volume.Enabled = false;
            Remove(hit);
        }
    }

    PlayerMover2 Cowboy() => Find("Cowboy")!.GetComponent<PlayerMover2>()!;

    void SilenceFootsteps() => Find("FootstepsSound")!.GetComponent<SoundSource>()!.Volume = 0;

    // Every killing contact runs its own: two contacts play the sound twice and raise the flag twice. The end is a
    // pooled call under the routine's name ("CowBoyDeathByObstacle", "CowBoyDeathByBullet"): a death makes no iterator.
    void Dying(string deathTrigger, string routine)
    {
        if (Cowboy().playerResurectFlag) Cowboy().animator!.SetTrigger("Run");
        else
        {
            CowBoyDeathSound!.Play();
            animator!.SetTrigger(deathTrigger);
            Object.GetComponent<PlayerMover2>()!.playerDieFlag = true;
            Object.GetComponent<RagdollToggle>()?.Throw();
        }
        CallAfter(DyingSeconds, static b => ((ObstacleDetectorScript)b).DyingEnds(), routine);
    }

    void DyingEnds()
    {
        if (Cowboy().playerResurectFlag) Cowboy().animator!.SetTrigger("Run");
        else GameControllerCowBoy.CowBoyDeathFlag = true;
    }
}
