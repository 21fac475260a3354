using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The cowboy's contact handler. Both halves run on every contact, hazards first: the hazard half lives in
/// hazards/, the pickup half in pickups/.
/// </summary>
public sealed partial class ObstacleDetectorScript : Behaviour
{
    public SoundSource? PowerUpSound;
    public SoundSource? CowBoyDeathSound;
    public AnimationController? animator;

    protected override void VolumeEntered(Volume other)
    {
        HazardContact(other);
        PickupContact(other);
    }

    partial void HazardContact(Volume other);
    partial void PickupContact(Volume other);
}
