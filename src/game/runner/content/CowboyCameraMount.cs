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

    /// <summary>A landing shakes the camera this far (metres) at first, dying away over this many seconds.</summary>
    public const float ShakeMetres = 0.12f, ShakeSeconds = 0.3f;

    public PlayerMover2? Runner;
    /// <summary>Puffs of dust where he lands, if the scene has them.</summary>
    public LandingDust? Dust;
    bool airborne;
    float shakeUntil = float.NegativeInfinity;

    /// <summary>The shake's offset now (metres, the camera's own frame), zero once it has died away.</summary>
    public Vector3 Shake
    {
        get
        {
            float left = shakeUntil - Time.Now;
            if (left <= 0) return Vector3.Zero;
            float a = ShakeMetres * left / ShakeSeconds, t = Time.Now;
            return new Vector3(a * 0.6f * MathF.Sin(t * 53f), a * MathF.Sin(t * 71f + 1f), 0);
        }
    }

    protected override void AfterFrame()
    {
        if (Runner == null) return;
        var cowboy = Runner.Placement;
        bool inAir = Runner.jumpStartFlag || Runner.jumpEndFlag;
        if (airborne && !inAir && !Runner.playerDieFlag)
        {
            shakeUntil = Time.Now + ShakeSeconds;
            Dust?.Play(new Vector3(cowboy.Position.X, 0, cowboy.Position.Z));
        }
        airborne = inAir;
        float lift = cowboy.Position.Y - Runner.yPositionDefault;
        // Below his running height (a slide, a drop into a gap) the camera stays where it runs and watches him go.
        float keep = lift > 0 ? lift * (1f - RiseFollow) : lift;
        // In the cowboy's own frame: he stays upright, so his local up is the world's.
        Placement.LocalPosition = new Vector3(0, -keep / MathF.Max(cowboy.LossyScale.Y, 1e-4f), 0) + Shake * CalmCamera.ShakeScale(World);
    }
}
