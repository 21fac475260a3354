using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A falling zone where the road is not: the cowboy drops into it (unless a mega head start carries him over), and
/// bandits and obstacles standing over it are removed.
/// </summary>
public sealed class EmptyGround : Behaviour
{
    protected override void VolumeEntered(Volume other)
    {
        switch (other.Tag)
        {
            case "Player":
                // A prototype level's runner simply falls where the ground ends.
                if (GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger || other.Object.GetComponent<PlayerMover2>() is not { } runner) return;
                Find("FootstepsSound")!.Require<SoundSource>().Volume = 0;
                runner.CowboyFall1();
                break;
            case "Bandit_Body":
                var bandit = other.Object.Parent;
                if (bandit != null) Remove(bandit);
                break;
            case "obstacle":
                Remove(other.Object);
                break;
        }
    }
}

/// <summary>
/// The clearing volume over a falling zone: it keeps turning about its own x axis and removes any pickup, obstacle
/// or bandit body that enters or leaves it, together with the object that holds it.
/// </summary>
public sealed class EmptyGroundObjectsRemover : Behaviour
{
    /// <summary>Spin about the own x axis, degrees per second.</summary>
    public float rotator;

    protected override void EveryFrame() => Placement.Rotate(new System.Numerics.Vector3(rotator * Time.FrameTime, 0, 0));

    protected override void VolumeEntered(Volume other) => Clear(other);
    protected override void VolumeLeft(Volume other) => Clear(other);

    void Clear(Volume other)
    {
        var tag = other.Tag;
        if (!TrackSweep.IsPickupOrObstacle(tag) && tag != "CowBoy_Bandit") return;
        var holder = other.Object.Parent;
        if (holder != null) Remove(holder);
        Remove(other.Object);
    }
}
