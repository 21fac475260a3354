using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A wanderer: walks to a random spot within <see cref="Radius"/> of where it started, turning toward it as it goes,
/// stops a moment there and picks the next. Its draws come from a stream of its own, so a walker changes nothing else.
/// </summary>
public sealed class Agent : Behaviour
{
    public float Radius = 6f, Speed = 1.4f, TurnDegreesPerSecond = 200f, PauseSeconds = 0.8f;
    /// <summary>"RunSpeed" while walking (the animator's run cycle, slowed to a walk) and while standing.</summary>
    public float WalkCycle = 0.25f;
    public AnimationController? animator;
    Vector3 home, goal;
    float restUntil;
    GameRandom? draws;

    protected override void BeforeFirstFrame()
    {
        home = Placement.Position;
        draws = new GameRandom(World.Seed * 31 + 7);
        PickGoal();
    }

    protected override void EveryFrame()
    {
        float dt = Time.FrameTime;
        var p = Placement;
        var to = goal - p.Position;
        to.Y = 0;
        bool walking = Time.Now >= restUntil && to.Length() > 0.2f;
        animator?.SetFloat("RunSpeed", walking ? WalkCycle : 0f);
        if (!walking)
        {
            if (Time.Now >= restUntil) { restUntil = Time.Now + PauseSeconds; PickGoal(); }
            return;
        }
        float wanted = MathF.Atan2(to.X, to.Z) * Angles.RadToDeg;
        float turn = Math.Clamp(CameraFollow.LerpAngle(0, wanted - p.Yaw, 1f), -TurnDegreesPerSecond * dt, TurnDegreesPerSecond * dt);
        p.Rotation = Angles.Yaw(p.Yaw + turn);
        p.Position += p.Forward * MathF.Min(Speed * dt, to.Length());
    }

    void PickGoal()
    {
        var d = draws!;
        float angle = d.Range(0f, MathF.Tau), r = Radius * MathF.Sqrt(d.Value);
        goal = home + new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);
    }
}
