namespace Tarnwick.Platform;

/// <summary>Turns an object's animation state into a pose of its parts. Only hosts that draw call it.</summary>
/// <remarks>One poser serves every copy of a template: what it keeps per copy goes in <see cref="Rig.PoserState"/>.</remarks>
public interface IPoser : ISharedState
{
    /// <summary>Sets the local placements of the rig's parts for this frame.</summary>
    void Pose(Rig rig, float frameTime);
}

/// <summary>
/// Marks an object whose parts (child objects) are posed from its animation state before drawing. Headless runs
/// skip posing; nothing in the game depends on a pose.
/// </summary>
public sealed class Rig : Component
{
    public IPoser? Poser;
    /// <summary>Free for the poser: its cached part lookups and phase. A recycled copy keeps it (its parts are the
    /// same objects), so a figure handed out again is posed without a new lookup.</summary>
    [EngineState] public object? PoserState;
    /// <summary>The figure carries a shadow of its own (the cowboy's follows the road under him): hosts that put a
    /// blob under every figure leave this one out, so it never has two.</summary>
    public bool HasOwnShadow;
    /// <summary>The host's own bookkeeping for the figure's blob: the ground it last put under him, and on which of
    /// its frames (plain values, so keeping them allocates nothing).</summary>
    public float HostGroundY = float.NaN;
    public long HostGroundFrame;
    public AnimationController? Animator => Object.GetComponent<AnimationController>();
}
