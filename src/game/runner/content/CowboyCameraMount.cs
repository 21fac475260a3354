using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The camera's seat on the cowboy. The camera rides with him but takes only part of a jump and none of a slide or a
/// drop into a gap, so those show on screen instead of moving the whole view with him.
/// </summary>
public sealed class CowboyCameraMount : Behaviour
{
    /// <summary>Share of the cowboy's rise above his running height that the camera follows.</summary>
    public const float RiseFollow = 0.35f;

    public PlayerMover2? Runner;

    protected override void AfterFrame()
    {
        if (Runner == null) return;
        var cowboy = Runner.Placement;
        float lift = cowboy.Position.Y - Runner.yPositionDefault;
        // Below his running height (a slide, a drop into a gap) the camera stays where it runs and watches him go.
        float keep = lift > 0 ? lift * (1f - RiseFollow) : lift;
        // In the cowboy's own frame: he stays upright, so his local up is the world's.
        Placement.LocalPosition = new Vector3(0, -keep / MathF.Max(cowboy.LossyScale.Y, 1e-4f), 0);
    }
}
