using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A trigger-extended piece: when the cowboy enters its trigger volume it adds a random straight, left-turn or
/// right-turn piece at its attach point, heading on from its own heading. Every entry, whoever makes it, moves the
/// ground and disarms all trigger extension for a second.
/// </summary>
public sealed class TriggerNewRoad : Behaviour
{
    /// <summary>Seconds of game time that trigger extension stays disarmed after an entry.</summary>
    public const float RearmSeconds = 1f;

    public Template? StraightRoadContainer, LeftRoadContainer, RightRoadContainer;
    /// <summary>Attach point: the next piece is created at its world position.</summary>
    public SceneObject? NewRoad;
    /// <summary>Its local yaw tells how this piece turns: about 0 straight, about 90 or 270 a turn.</summary>
    public SceneObject? RoadRotation;

    protected override void VolumeEntered(Volume other)
    {
        if (!GameControllerCowBoy.TrackCreationFlag) return;
        WildWestTerrainMover.TerrainMoverFlag = true;
        StartRoutine("TrackCreationRearm");
        Log.Info("Trigger Detect");
        Log.Info("Detected Collider: " + other.Tag);
        if (other.Tag is not ("Player" or "Player_BulletRange" or "Cowboy_Bandit_Body")) return;

        Log.Info("Hit collider");
        var template = Random.Range(1, 4) switch { 1 => StraightRoadContainer, 2 => LeftRoadContainer, _ => RightRoadContainer };
        int own = YawClass.Of(Placement.EulerAngles.Y);
        int turn = YawClass.Of(RoadRotation!.Placement.LocalEulerAngles.Y);
        if (own == YawClass.None || turn is YawClass.None or 180) return;

        var at = NewRoad!.Placement;
        var rotation = turn == 0 ? at.Rotation : Angles.Yaw(own);
        Create(template!, at.Position, rotation);
    }

    /// <summary>Disarms extension at once and re-arms it a second later; ends with this piece.</summary>
    IEnumerator<Wait> TrackCreationRearm()
    {
        GameControllerCowBoy.TrackCreationFlag = false;
        yield return Wait.Seconds(RearmSeconds);
        GameControllerCowBoy.TrackCreationFlag = true;
    }
}
