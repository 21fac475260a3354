namespace Tarnwick.Platform;

/// <summary>
/// Room the engine's own lists and pools get when a scene loads (<see cref="World.MakeRoom"/>): a little above the
/// most the scene ever has at once, so its play grows none of them. Every list keeps what it grew to, so a figure
/// too low only means growth in play until the high-water mark. Zero leaves a list as it is.
/// </summary>
public readonly record struct WorldRoom
{
    /// <summary>Live physics volumes.</summary>
    public int Volumes { get; init; }
    /// <summary>Overlaps in progress (triggers inside something, solid contacts), and the reports of one step.</summary>
    public int Pairs { get; init; }
    /// <summary>Ground cells of the physics grid (those holding volumes and the emptied ones kept in place).</summary>
    public int GridCells { get; init; }
    /// <summary>Volumes one grid cell holds at the most.</summary>
    public int VolumesPerCell { get; init; }
    /// <summary>Tweens running at once.</summary>
    public int Tweens { get; init; }
    /// <summary>Objects removed in one frame, and timed removals waiting.</summary>
    public int Removals { get; init; }
    public int TimedRemovals { get; init; }
    /// <summary>Widgets shown at once.</summary>
    public int Widgets { get; init; }
}

public sealed partial class World
{
    /// <summary>Makes the room for a scene's play ahead (its builder calls it, after building what it keeps ready).</summary>
    public void MakeRoom(in WorldRoom room)
    {
        Physics.Reserve(room.Volumes, room.Pairs, room.GridCells, room.VolumesPerCell);
        Tweens.Reserve(room.Tweens);
        Ui.Reserve(room.Widgets);
        if (removals.Capacity < room.Removals) removals.Capacity = room.Removals;
        if (timedRemovals.Capacity < room.TimedRemovals) timedRemovals.Capacity = room.TimedRemovals;
    }
}
