using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A smooth chase camera behind and above one of several targets: it swings round to the target's heading and rises
/// or sinks to its height at its own pace, then looks at it. Space moves on to the next target.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>The placement followed.</summary>
    public Placement? target;
    /// <summary>What Space cycles through, in order.</summary>
    public SceneObject?[] targets = [];
    public float distance = 10f, height = 5f, heightDamping = 2f, rotationDamping = 3f;
    /// <summary>Index into <see cref="targets"/>.</summary>
    public int targetId;

    protected override void BeforeFirstFrame() => target = PlacementOf(targetId);

    protected override void EveryFrame()
    {
        if (!Input.KeyDown(Key.Space) || targets.Length == 0) return;
        targetId = (targetId + 1) % targets.Length;
        target = PlacementOf(targetId);
    }

    protected override void AfterFrame()
    {
        // A removed target leaves the camera where it is.
        if (target == null || target.Object.IsRemoved) return;
        float dt = Time.FrameTime;
        var p = Placement;
        var at = target.Position;
        float yaw = LerpAngle(p.Yaw, target.Yaw, rotationDamping * dt);
        float y = Lerp(p.Position.Y, at.Y + height, heightDamping * dt);
        var back = at - Vector3.Transform(Vector3.UnitZ, Angles.Yaw(yaw)) * distance;
        p.Position = new Vector3(back.X, y, back.Z);
        p.LookAt(at);
    }

    Placement? PlacementOf(int i) => i >= 0 && i < targets.Length ? targets[i]?.Placement : null;

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>From <paramref name="a"/> toward <paramref name="b"/> degrees along the shorter arc.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        return a + d * Math.Clamp(t, 0f, 1f);
    }
}
