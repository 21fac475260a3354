using System.Numerics;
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
    /// <summary>
    /// How an obstacle a protected runner (a head start, a revival) runs into is knocked out of his way: metres to
    /// the side it already stood on, up, and on ahead, over this many seconds, after which it is gone. Passing
    /// through it untouched looked broken.
    /// </summary>
    public const float KnockSide = 3.5f, KnockUp = 1.6f, KnockAhead = 2.5f, KnockSeconds = 0.45f;
    /// <summary>Radians it rolls over as it goes.</summary>
    public const float KnockRoll = 1.2f;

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

        // The shield takes obstacles and bullets out of the way; a sword is beyond it.
        if (hit.Tag == "obstacle" || hit.Tag == "Bandit_Bullet") Remove(hit);
    }

    void KnockAside(Volume volume)
    {
        var hit = volume.Object;
        if (hit.IsRemoved || !volume.Enabled) return;
        volume.Enabled = false; // it has been met: it touches nothing more on its way out
        var me = Placement;
        var p = hit.Placement;
        float side = Vector3.Dot(p.Position - me.Position, me.Right) >= 0 ? 1 : -1;
        var to = p.Position + me.Right * (side * KnockSide) + Vector3.UnitY * KnockUp + me.Forward * KnockAhead;
        World.Tweens.Move(p, to, KnockSeconds);
        World.Tweens.Rotate(p, Quaternion.CreateFromAxisAngle(me.Forward, -side * KnockRoll) * p.Rotation, KnockSeconds);
        Remove(hit, KnockSeconds);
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
