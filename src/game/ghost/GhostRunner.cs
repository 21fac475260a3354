using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The ghost: a translucent cowboy running the path of the best run on this road, beside the player, by the game time
/// since the run began (so it waits while the death menu or the pause holds the run). Its path is worked out on a
/// worker thread as the run starts; it shows once the path is ready and goes when the path ends.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    /// <summary>Metres to the right of the best run's line the ghost runs, so it does not hide inside the player.</summary>
    public const float SideOffset = 0.9f;

    public Task<GhostPath>? Path;
    public SceneObject? Figure;
    /// <summary>The game clock when the run's scene was built: where the path's time starts.</summary>
    public double StartedAt;
    int index = -1;
    bool failed;

    protected override void EveryFrame()
    {
        if (Figure == null || Path == null || failed) return;
        bool on = GameSettings.Of(World).On(Setting.Ghost);
        if (!Path.IsCompleted || !on) { Figure.SetActive(false); return; }
        if (Path.IsFaulted)
        {
            failed = true;
            Log.Warning($"Ghost: its path could not be made: {Path.Exception?.GetBaseException().Message}");
            Figure.SetActive(false);
            return;
        }
        var path = Path.Result;
        index = path.IndexAt((float)(World.Time.SaveClocks().Now - StartedAt) + 1e-4f, index);
        bool shown = index >= 0 && index < path.Seconds.Length - 1;
        Figure.SetActive(shown);
        if (!shown) return;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, path.Yaws[index] * MathF.PI / 180f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        Figure.Placement.SetPositionAndRotation(path.Positions[index] + right * SideOffset, rotation);
    }
}
