using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The red bull and the pearl of the timed generator: nothing collects them in a run, so they only turn and go
/// after the same 20 seconds as any pickup (otherwise every drop would stay for the rest of the run).
/// </summary>
public sealed class ShopItemSpinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotator = 90f;
    /// <summary>What the lifetime removes: the item's root (its own object when unset).</summary>
    public SceneObject? Pickup;

    protected override void Created() => Remove(Pickup ?? Object, PickupRules.Lifetime);

    protected override void EveryFrame() => Placement.Rotate(new Vector3(0, rotator * Time.FrameTime, 0));
}
