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
    /// <summary>Free for the poser: its cached part lookups and phase.</summary>
    public object? PoserState;
    public AnimationController? Animator => Object.GetComponent<AnimationController>();
}
