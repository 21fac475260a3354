using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Keeps the boost countdowns and badges that are showing in one gapless column down the right edge, in a fixed
/// order (head start, shield, magnet, then what other content adds), whichever of them run.
/// </summary>
public sealed class CountdownColumn : Behaviour
{
    public SceneObject[] Countdowns = [];
    /// <summary>Offset from the top of the first slot, and from one slot to the next, reference pixels.</summary>
    public float Top, Step;

    /// <summary>Adds a board at the end of the column (content building the scene; not while it runs).</summary>
    public void Add(SceneObject board) => Countdowns = [.. Countdowns, board];

    protected override void AfterFrame()
    {
        float y = Top;
        foreach (var c in Countdowns)
        {
            if (!c.ActiveSelf || c.GetComponent<Widget>() is not { } w) continue;
            if (w.Offset.Y != y) w.Offset = new System.Numerics.Vector2(w.Offset.X, y);
            y += Step;
        }
    }
}
