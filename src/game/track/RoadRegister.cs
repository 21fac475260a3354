using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// An exit-choosing path piece. When the cowboy reaches the centre of its road (or of the left road of a dual piece)
/// it draws which exit the road continues from, creates the next piece there, shows or hides its own exit scenery and
/// turn zones, and records the choice in the run controller's <c>updatedRoadPath</c>. It does this once in its life.
/// </summary>
public sealed class RoadRegister : Behaviour
{
    /// <summary>Half the side of the square around a centre that counts as "at the centre", metres (bounds included).</summary>
    public const float CentreReach = 5f;

    public const string Center = "Center", Left = "Left", Right = "Right", DualRoad = "DualRoad";

    public SceneObject? RoadCenter, RoadCenterLeft;
    public Vector3 displayRoadCenter, displayCowboyPosition;
    public bool newRoadGenerated;
    /// <summary>
    /// This piece's road goes straight on whatever the draw: the run's first piece, so that a newcomer meets his
    /// first corner a piece later, seen from the chase camera with time to read it. Set on the copy (a recycled copy
    /// comes back as built, without it).
    /// </summary>
    public bool GoesStraightOn;
    /// <summary>The exits of the next draw: 0 left, 1 straight, 2 right.</summary>
    public Placement[] PathSpawnPoints = [];
    /// <summary>Entry 0 places a following dual-road piece when the choice is made at <see cref="RoadCenter"/>.</summary>
    public Placement[] PathSpawnPointsRight = [];
    /// <summary>The exits of a choice made at <see cref="RoadCenterLeft"/>; entry 0 also places a following dual-road piece.</summary>
    public Placement[] PathSpawnPointsLeft = [];
    public Template? Path, PathDualRoad;
    public SceneObject? SwipeColliderObjectCenter, SwipeColliderLeftObject, SwipeColliderRightObject;
    public SceneObject? LeftPathCircle, RightPathCircle, LefttPathFence, RightPathFence;

    // What the choice was, for the autopilot, the top-down map and the soak (the track itself keeps only the
    // run controller's record).
    /// <summary>The exit drawn ("Center", "Left", "Right", "DualRoad"), or null while waiting or when the draw chose nothing.</summary>
    public string? ChosenExit { get; private set; }
    /// <summary>The choice was made at <see cref="RoadCenterLeft"/>.</summary>
    public bool ChoseOnLeftRoad { get; private set; }
    /// <summary>The piece this one created, if any.</summary>
    public SceneObject? Successor { get; private set; }

    bool Dual => Object.Name.Contains("Dual", StringComparison.Ordinal);

    protected override void Created()
    {
        displayRoadCenter = Vector3.Zero;
        displayCowboyPosition = Vector3.Zero;
        newRoadGenerated = false;
        var controller = Find("GameController")!.Require<GameControllerCowBoy>();
        Path = controller.Path;
        PathDualRoad = controller.PathDualRoad;
    }

    protected override void EveryFrame()
    {
        if (newRoadGenerated) return;
        var centre = RoadCenter!.Placement.Position;
        displayRoadCenter = centre;
        displayCowboyPosition = Find("Cowboy")!.Placement.Position;

        bool onLeftRoad = false;
        if (!AtCentre(centre, displayCowboyPosition))
        {
            if (!AtCentre(RoadCenterLeft!.Placement.Position, displayCowboyPosition)) return;
            onLeftRoad = true;
        }
        Choose(onLeftRoad);
    }

    /// <summary>The square test: inclusive on every side, height ignored.</summary>
    public static bool AtCentre(Vector3 centre, Vector3 cowboy)
    {
        float dx = centre.X - cowboy.X, dz = centre.Z - cowboy.Z;
        return dx >= -CentreReach && dx <= CentreReach && dz >= -CentreReach && dz <= CentreReach;
    }

    void Choose(bool onLeftRoad)
    {
        newRoadGenerated = true;
        ChoseOnLeftRoad = onLeftRoad;
        int r = Random.Range(0, PathSpawnPoints.Length);
        if (GoesStraightOn && !onLeftRoad && r < 3) r = 1;
        if (onLeftRoad) PathSpawnPoints = PathSpawnPointsLeft;

        string exit;
        switch (r)
        {
            case 1: exit = Center; TakeCenter(); break;
            case 2: exit = Right; TakeRight(onLeftRoad); break;
            case 0:
                if (Random.Range(0, 2) == 0) { exit = Left; TakeLeft(onLeftRoad); }
                else { exit = DualRoad; TakeDualRoad(onLeftRoad); }
                break;
            default: return; // a spawn array longer than three: the road ends here
        }

        ChosenExit = exit;
        Find("GameController")!.Require<GameControllerCowBoy>().updatedRoadPath = exit;
        Log.Info(ExitLine(exit));
    }

    // The log line for each exit, made once (a piece a few seconds would otherwise build one each).
    static string ExitLine(string exit) => exit switch
    {
        Center => "updatedRoadPath:" + Center, Right => "updatedRoadPath:" + Right,
        Left => "updatedRoadPath:" + Left, _ => "updatedRoadPath:" + DualRoad,
    };

    void TakeCenter()
    {
        Hide(LeftPathCircle); Hide(RightPathCircle);
        Hide(SwipeColliderObjectCenter);
        if (Dual) { Hide(SwipeColliderLeftObject); Hide(SwipeColliderRightObject); }
        Next(Path, PathSpawnPoints[1]);
    }

    void TakeRight(bool onLeftRoad)
    {
        Hide(LeftPathCircle); Hide(RightPathFence);
        Show(RightPathCircle); Show(LefttPathFence);
        if (!Dual) Show(SwipeColliderObjectCenter);
        else if (!onLeftRoad) { Hide(SwipeColliderLeftObject); Hide(SwipeColliderObjectCenter); Show(SwipeColliderRightObject); }
        else { Show(SwipeColliderLeftObject); Hide(SwipeColliderObjectCenter); Hide(SwipeColliderRightObject); }
        Next(Path, PathSpawnPoints[2]);
    }

    void TakeLeft(bool onLeftRoad)
    {
        Show(LeftPathCircle); Show(RightPathFence);
        Hide(RightPathCircle); Hide(LefttPathFence);
        if (!Dual) Show(SwipeColliderObjectCenter);
        else if (!onLeftRoad) Show(SwipeColliderRightObject);
        else Show(SwipeColliderLeftObject);
        Next(Path, PathSpawnPoints[0]);
    }

    void TakeDualRoad(bool onLeftRoad)
    {
        Show(LeftPathCircle); Show(RightPathCircle);
        PathSpawnPoints = onLeftRoad ? PathSpawnPointsLeft : PathSpawnPointsRight;
        Next(PathDualRoad, PathSpawnPoints[0]);
    }

    void Next(Template? template, Placement at) => Successor = Create(template!, at.Position, at.Rotation);

    static void Show(SceneObject? o) => o?.SetActive(true);
    static void Hide(SceneObject? o) => o?.SetActive(false);
}
