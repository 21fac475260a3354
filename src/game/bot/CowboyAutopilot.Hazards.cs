using System.Numerics;

namespace Tarnwick.Game;

/// <summary>
/// The autopilot's look ahead: the hazard sense decides first (dodges, jumps, slides, shots); only when nothing is
/// in the way does the pickup sense steer toward a pickup. Both see the road as the autopilot does: the cowboy's
/// offset from the centre line and the road's half width give the room to either side.
/// </summary>
public sealed partial class CowboyAutopilot
{
    readonly BotHazards hazardSense = new();
    readonly BotPickups pickupSense = new();
    Vector3 plannedAlong = Vector3.UnitZ;

    /// <summary>The hazard sense (the soak reads what it saw).</summary>
    public BotHazards Hazards => hazardSense;

    partial void LookAhead(ref Plan plan)
    {
        var r = runner!;
        // A corner puts the held targets on the old road's line: drop them.
        if (Vector3.Dot(LineDirection, plannedAlong) < 0.9f)
        {
            hazardSense.Reset();
            pickupSense.Reset();
            plannedAlong = LineDirection;
        }
        // The fences' volumes reach inside the road's edge and the cowboy's side probes stop him short of them:
        // the room is how far his sides can really go.
        float half = RoadGeometry.HalfWidth - BotHazards.FenceInset - MathF.Max(0, r.sideWaysRayCastSize - BotHazards.CowboyRadius);
        float roomLeft = half + Offset, roomRight = half - Offset;
        var advice = hazardSense.Advise(r, roomLeft, roomRight);
        plan.Jump = advice.Jump;
        plan.Slide = advice.Slide;
        plan.Fire = advice.Fire;
        float steer = pickupSense.Advise(r, roomLeft, roomRight, advice) ?? advice.Steer;
        plan.SteerOffset = Offset + steer;
    }
}
