using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>For checking the runner's animation states: Up fires "Jump", Left "TurnLeft", Right "TurnRight", F "Shoot".</summary>
public sealed class TestMover : Behaviour
{
    public AnimationController? animator;

    static readonly (Key key, string trigger)[] Keys =
        [(Key.Up, "Jump"), (Key.Left, "TurnLeft"), (Key.Right, "TurnRight"), (Key.F, "Shoot")];

    protected override void EveryFrame()
    {
        foreach (var (key, trigger) in Keys)
            if (Input.KeyDown(key)) animator?.SetTrigger(trigger);
    }
}
