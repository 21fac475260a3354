using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What the fences and clearing volumes sweep out of their way: the pickups and obstacles.</summary>
internal static class TrackSweep
{
    public static bool IsPickupOrObstacle(string tag) => tag is
        "Coin" or "DuringGamePlayBullets" or "DuringGameplayMegaHeadStart" or "GreenGem" or "BlueMagnet" or "Shield" or "obstacle"
        or PickupTags.ScoreMultiplier or PickupTags.Jumper;

    /// <summary>Sets a fence limit flag of the runner on "Cowboy". A level with no such runner (a prototype) has no limits.</summary>
    public static void SetLimit(Behaviour fence, bool left, bool value)
    {
        if (fence.Find("Cowboy")?.GetComponent<PlayerMover2>() is not { } runner) return;
        if (left) runner.leftLimit = value; else runner.rightLimit = value;
    }
}

/// <summary>
/// A fence on the left of the road: the runner touching it does not steer further left, and anything placed across
/// its line is cleared away.
/// </summary>
public sealed class LeftFenceCollider : Behaviour
{
    protected override void VolumeEntered(Volume other)
    {
        if (other.Tag == "Player") TrackSweep.SetLimit(this, left: true, true);
        else if (TrackSweep.IsPickupOrObstacle(other.Tag)) Remove(other.Object);
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Tag == "Player") TrackSweep.SetLimit(this, left: true, false);
    }
}

/// <summary>The right-hand fence: as <see cref="LeftFenceCollider"/>, for the right limit.</summary>
public sealed class RightFenceCollider : Behaviour
{
    protected override void VolumeEntered(Volume other)
    {
        if (other.Tag == "Player") TrackSweep.SetLimit(this, left: false, true);
        else if (TrackSweep.IsPickupOrObstacle(other.Tag)) Remove(other.Object);
    }

    protected override void VolumeLeft(Volume other)
    {
        if (other.Tag == "Player") TrackSweep.SetLimit(this, left: false, false);
    }
}
