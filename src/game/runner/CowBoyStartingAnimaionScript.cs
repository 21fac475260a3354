using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The start of a run: the cowboy's start animation, then, 4 s later, the camera jumps into its running position
/// behind and above him, whatever the animation is doing.
/// </summary>
public sealed class CowBoyStartingAnimaionScript : Behaviour
{
    /// <summary>Seconds of game time before the camera takes its running position.</summary>
    const float IntroSeconds = 4f;

    public SceneObject? camera;
    public ClipPlayer? anim;
    /// <summary>Running placement of the camera, local to its parent (the cowboy).</summary>
    public Vector3 RunningPosition = RunTunables.ChaseCameraPosition;
    public float RunningPitch = RunTunables.ChaseCameraPitch;

    protected override void BeforeFirstFrame()
    {
        anim!.SetLayer("CowBoy_StartGame", 1);
        anim.Play("CowBoy_StartGame");
        anim.PlayQueued("Cowboy_Run2");
        StartRoutine("PlaceCameraForRunning");
    }

    IEnumerator<Wait> PlaceCameraForRunning()
    {
        yield return Wait.Seconds(IntroSeconds);
        var p = camera!.Placement;
        p.LocalPosition = RunningPosition;
        p.LocalRotation = Angles.FromEuler(RunningPitch, 0, 0);
    }
}
