using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What a pickup does when another tagged volume enters its own.</summary>
public enum OverlapAction : byte
{
    /// <summary>No effect.</summary>
    Ignored,
    /// <summary>Removes the touching object.</summary>
    Other,
    /// <summary>Removes this pickup.</summary>
    Own,
}

/// <summary>
/// The shared half of the pickup family: a 20-second lifetime and the overlap table that keeps pickups from
/// sharing a spot. Each member is one row of the table; the member sits on the pickup's tagged volume object.
/// </summary>
public abstract class PickupDuplicateRemover : Behaviour
{
    /// <summary>The table's columns, in the order a touching object's tag is compared with them.</summary>
    public static readonly string[] OverlapColumns =
    [
        PickupTags.Coin, PickupTags.Obstacle, PickupTags.Shield, PickupTags.GreenGem, PickupTags.MegaHeadStart, PickupTags.BlueMagnet,
    ];

    const OverlapAction I = OverlapAction.Ignored, O = OverlapAction.Other, S = OverlapAction.Own;
    // Rows of the overlap table, one per member, columns as above.
    protected static readonly OverlapAction[] ShieldRow = [O, O, S, S, S, S];
    protected static readonly OverlapAction[] CoinRow = [O, S, S, S, S, S];
    protected static readonly OverlapAction[] GemRow = [O, O, S, S, S, S];
    protected static readonly OverlapAction[] MagnetRow = [O, O, S, S, S, S];
    protected static readonly OverlapAction[] HeadStartRow = [O, O, S, S, S, I];
    protected static readonly OverlapAction[] BulletsRow = [O, O, S, S, S, I];

    /// <summary>What the lifetime removes: the pickup's root (its own object when unset).</summary>
    public SceneObject? Pickup;

    protected abstract OverlapAction[] Row { get; }

    /// <summary>The member's answer to a touching object of that tag.</summary>
    public OverlapAction ActionFor(string tag)
    {
        var row = Row;
        for (int i = 0; i < OverlapColumns.Length; i++)
            if (string.Equals(OverlapColumns[i], tag, StringComparison.Ordinal)) return row[i];
        return OverlapAction.Ignored;
    }

    protected override void Created() => Remove(Pickup ?? Object, PickupRules.Lifetime);

    protected override void VolumeEntered(Volume other)
    {
        switch (ActionFor(other.Object.Tag))
        {
            case OverlapAction.Other: Remove(other.Object); break;
            case OverlapAction.Own: Remove(Object); break;
        }
    }
}

/// <summary>A family member that also spins its pickup about its own vertical axis.</summary>
public abstract class SpinningDuplicateRemover : PickupDuplicateRemover
{
    /// <summary>Degrees per second.</summary>
    public float rotator;

    protected override void EveryFrame() => Placement.Rotate(new Vector3(0, rotator * Time.FrameTime, 0));
}

public sealed class ShieldDuplicatorRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => ShieldRow;
}

public sealed class CoinDuplicatorRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => CoinRow;
}

public sealed class Green_Gem_DuplicatorRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => GemRow;
}

public sealed class MagnetDuplicateRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => MagnetRow;
}

public sealed class MegaHeadStartDuringGamePlayDuplicateRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => HeadStartRow;
}

/// <summary>The 2X and the jumper keep clear of every other power-up, as the magnet does.</summary>
public sealed class ScoreMultiplierDuplicateRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => MagnetRow;
}

public sealed class JumperDuplicateRemover : SpinningDuplicateRemover
{
    protected override OverlapAction[] Row => MagnetRow;
}

/// <summary>The bullet pack does not spin.</summary>
public sealed class BulletsDuringGamePlayDuplicateRemover : PickupDuplicateRemover
{
    protected override OverlapAction[] Row => BulletsRow;
}
