using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A tree that grows when it appears: its scale eases every frame towards a height drawn for it, and its four stages
/// (crown, arms, foot) come one a frame in its first four frames, under it, at fixed drops below its reference point.
/// Its local z is its height (the content stands it up), so the target stretches z far more than x and y.
/// </summary>
public sealed class GenerateTree : Behaviour
{
    public Template? Stage1, Stage2, Stage3, Stage4;
    /// <summary>The reference point the stages hang from (near the top).</summary>
    public SceneObject? orig1;
    public float number, number2;
    public Vector3 targetScale1;
    /// <summary>Frames since it appeared; only the first four matter, so it stops there.</summary>
    public int counter;

    /// <summary>The drop below the reference point of stages 1 to 4, metres.</summary>
    public static readonly float[] StageDrops = [1, 4, 8, 10];
    /// <summary>Share of the remaining way to the target scale covered a second (clamped to the whole way).</summary>
    public const float GrowthRate = 10f;

    protected override void BeforeFirstFrame()
    {
        var random = SceneryRandom.Of(World);
        number = random.Range(16f, 25f);
        number2 = 100 * random.Range(0f, 1f) + 6;
    }

    protected override void EveryFrame()
    {
        targetScale1 = new Vector3(number / 20, number / 20, number);
        var p = Placement;
        p.LocalScale += (targetScale1 - p.LocalScale) * Math.Clamp(GrowthRate * Time.FrameTime, 0f, 1f);
        if (counter > 3) return;
        counter++;
        var o = orig1 != null ? orig1.Placement.Position : p.Position;
        var (stage, x) = counter switch
        {
            1 => (Stage1, o.X),
            2 => (Stage2, p.Position.X),
            3 => (Stage3, o.X),
            _ => (Stage4, o.X),
        };
        // Stages 1 and 2 both stand as stage 2 is stored.
        var turn = counter <= 2 ? Stage2?.Rotation : stage?.Rotation;
        if (stage != null) Create(stage, new Vector3(x, o.Y - StageDrops[counter - 1], o.Z), turn ?? Quaternion.Identity, p);
    }
}

/// <summary>A cluster of leaves that swings from where it grew into a pose of its own, tipped up, turned at random.</summary>
public sealed class LeaveGen : Behaviour
{
    public float number;
    /// <summary>The pitch the leaves settle at, degrees, and the share of the way they swing a second.</summary>
    public const float Pitch = 325f, SwingRate = 4f;

    protected override void BeforeFirstFrame() => number = SceneryRandom.Of(World).Range(0f, 359f);

    protected override void EveryFrame() =>
        Placement.Rotation = Quaternion.Slerp(Placement.Rotation, Angles.FromEuler(Pitch, number, 0), Math.Clamp(SwingRate * Time.FrameTime, 0f, 1f));
}

/// <summary>A branch that sizes itself once and swings into a random upward pose (pitch 210° to 290°, any yaw).</summary>
public sealed class Branch : Behaviour
{
    public float number, number2, branchangle;
    public Vector3 targetScale1;

    protected override void BeforeFirstFrame()
    {
        var random = SceneryRandom.Of(World);
        number = random.Range(0f, 359f);
        number2 = random.Range(10f, 12f);
        branchangle = random.Range(210f, 290f);
        targetScale1 = new Vector3(number2 / 5);
        var p = Placement;
        p.LocalScale += (targetScale1 - p.LocalScale) * Math.Clamp(GenerateTree.GrowthRate * Time.FrameTime, 0f, 1f);
    }

    protected override void EveryFrame() =>
        Placement.Rotation = Quaternion.Slerp(Placement.Rotation, Angles.FromEuler(branchangle, number, 0), Math.Clamp(LeaveGen.SwingRate * Time.FrameTime, 0f, 1f));
}
