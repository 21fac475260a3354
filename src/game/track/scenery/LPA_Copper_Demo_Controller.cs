using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The model viewer: shows one set of models at a time and moves itself (the viewer's camera rig) with the arrow
/// keys: left and right 2 m along x within −6 to 8, up and down to the next or previous set, 5 m lower or higher,
/// where the sets are stacked. Space plays every animation in <see cref="bows"/>, or stops them if they play.
/// </summary>
public sealed class LPA_Copper_Demo_Controller : Behaviour
{
    public SceneObject[] sets = [];
    public ClipPlayer[] bows = [];
    public int currentSet;
    public bool isAnimating;

    /// <summary>Metres a left or right press moves the viewer, and the x it keeps above and below.</summary>
    public const float Step = 2f, MinX = -6f, MaxX = 8f;
    /// <summary>Metres between the sets, one under the other.</summary>
    public const float SetDrop = 5f;

    protected override void EveryFrame()
    {
        for (int i = 0; i < sets.Length; i++) sets[i].SetActive(i == currentSet);
        var p = Placement;
        var at = p.Position;
        if (Input.KeyDown(Key.Left) && at.X > MinX) at.X -= Step;
        else if (Input.KeyDown(Key.Right) && at.X < MaxX) at.X += Step;
        if (Input.KeyDown(Key.Up) && currentSet < sets.Length - 1) { currentSet++; at.Y -= SetDrop; }
        else if (Input.KeyDown(Key.Down) && currentSet > 0) { currentSet--; at.Y += SetDrop; }
        p.Position = at;
        if (!Input.KeyDown(Key.Space)) return;
        isAnimating = !isAnimating;
        foreach (var clip in bows) if (isAnimating) clip.Play(); else clip.Stop();
    }
}
