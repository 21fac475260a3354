using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A bandit's bullet: aimed once at where the cowboy is, then straight along its own forward axis.</summary>
public sealed class BulletMoverScript : Behaviour
{
    /// <summary>Seconds a bullet flies before it removes itself.</summary>
    public const float Lifetime = 7f;

    /// <summary>World units per second of game time (set on the template).</summary>
    public float BulletSpeed;

    protected override void Created()
    {
        Remove(Object, Lifetime);
        Placement.LookAt(GameControllerCowBoy.CowboyPosition);
    }

    protected override void EveryFrame() => Placement.Translate(new System.Numerics.Vector3(0, 0, BulletSpeed * Time.FrameTime));
}
