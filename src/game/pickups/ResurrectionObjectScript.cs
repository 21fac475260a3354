using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A checkpoint on the road: the cowboy passing it moves "ResurructionPoint", where a revival puts him.</summary>
public sealed class ResurrectionObjectScript : Behaviour
{
    public const string ResurrectionPointName = "ResurructionPoint";

    protected override void VolumeEntered(Volume other)
    {
        if (other.Object.Tag != PickupTags.Player) return;
        var point = Find(ResurrectionPointName);
        if (point == null)
        {
            Log.Warning($"ResurrectionObjectScript: no \"{ResurrectionPointName}\" in the scene; the checkpoint is not kept.");
            return;
        }
        point.Placement.SetPositionAndRotation(Placement.Position, Placement.Rotation);
    }
}
