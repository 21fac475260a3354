using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Drops a random shop item into one of three lanes every few seconds: each draw of 1 to 19 gives the red bull,
/// the pearl or the shield on 1, 2 or 3 and nothing otherwise.
/// </summary>
public sealed class PowerUpsGeneratorScripts : Behaviour
{
    public Template? Redbull, Pearl, Shield;
    /// <summary>Game time in seconds of the next draw.</summary>
    public float FireRate;

    protected override void BeforeFirstFrame() => FireRate = Time.Now + NextDelay();

    protected override void EveryFrame()
    {
        if (Time.Now <= FireRate) return;
        int k = Random.Range(1, PickupRules.ShopDrawSides + 1);
        if (k <= 3)
        {
            var template = k == 1 ? Redbull : k == 2 ? Pearl : Shield;
            int lane = Random.Range(1, 4);
            float x = lane == 1 ? PickupRules.ShopLaneLeft : lane == 2 ? PickupRules.ShopLaneMiddle : PickupRules.ShopLaneRight;
            if (template != null) Create(template, new Vector3(x, 0, Placement.Position.Z), Placement.Rotation);
        }
        FireRate = Time.Now + NextDelay();
    }

    int NextDelay() => Random.Range(PickupRules.ShopDrawMinSeconds, PickupRules.ShopDrawMaxSeconds + 1);
}
