using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Lays a prototype level's road once its runner starts: shows the road's makers (hidden until then, so nothing is
/// laid, or timed out, while the level waits for its first click) and arms trigger extension.
/// </summary>
public sealed class PrototypeRoadStart : Behaviour
{
    public SceneObject[] Road = [];
    bool started;

    protected override void EveryFrame()
    {
        if (started || GameManager.instance?.GameState != GameState.Playing) return;
        started = true;
        GameControllerCowBoy.TrackCreationFlag = true;
        foreach (var o in Road)
        {
            // A timed road starts now, not as far behind as the wait was long.
            if (o.GetComponent<RoadcreatorScript>() is { } timed) timed.FireRate = Time.Now;
            o.SetActive(true);
        }
    }
}

/// <summary>Keeps its object a fixed distance further along +z than a runner, at its own height and x.</summary>
public sealed class KeepAhead : Behaviour
{
    public Placement? Runner;
    public float Ahead = 28f;

    protected override void EveryFrame()
    {
        if (Runner == null) return;
        var p = Placement.Position;
        Placement.Position = new Vector3(p.X, p.Y, Runner.Position.Z + Ahead);
    }
}

/// <summary>Escape (or the pad's Back) leaves a side scene for the main menu.</summary>
public sealed class BackToMainMenu : Behaviour
{
    protected override void EveryFrame()
    {
        if (!Input.KeyDown(Key.Escape) && !Input.KeyDown(Key.PadBack)) return;
        Time.TimeScale = 1f; // a side scene may have stopped time at its end
        World.LoadScene(MainMenuScene.Name);
    }
}

/// <summary>
/// The end of a side scene's run: when the run's death flag goes up, time stops and the panel shows; its button plays
/// the scene again. The flag and the clock start clear with the scene.
/// </summary>
public sealed class RunOverPanel : Behaviour
{
    public SceneObject? Panel;

    protected override void BeforeFirstFrame()
    {
        GameControllerCowBoy.CowBoyDeathFlag = false;
        Time.TimeScale = 1f;
    }

    protected override void EveryFrame()
    {
        if (!GameControllerCowBoy.CowBoyDeathFlag || Panel == null || Panel.ActiveSelf) return;
        Panel.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void RunAgain()
    {
        Time.TimeScale = 1f;
        World.LoadScene(World.SceneBuildIndex);
    }
}
