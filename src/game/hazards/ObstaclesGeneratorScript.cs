using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Dresses one road piece once, before its first frame: a form for each of its three segments, its sides opened or
/// closed by the exit last chosen on the track, then two to seven obstacles or bandits dropped on its points, one
/// every 0.4 s. A placement that would appear too close ahead of the cowboy to react to, or behind him, is left out.
/// </summary>
public sealed class ObstaclesGeneratorScript : Behaviour
{
    /// <summary>Seconds between two placements of one piece.</summary>
    public const float PlacementInterval = 0.4f;
    /// <summary>Fewest and most placements per piece (both included).</summary>
    public const int MinPlacements = 2, MaxPlacements = 7;
    /// <summary>Largest sideways and forward jitter of a placement, world units.</summary>
    public const float Jitter = 2.8f;
    /// <summary>Points from this index to <see cref="LastBanditOnlyPoint"/> take only bandits while the road is dual.</summary>
    public const int FirstBanditOnlyPoint = 7, LastBanditOnlyPoint = 11;
    /// <summary>
    /// Seconds the cowboy must have between a placement appearing and an obstacle reaching him: time to see it and
    /// jump, slide or steer. The last placement comes 2.4 s after the piece is made, when a fast runner may be nearly
    /// on it; a placement that would appear closer than this is left out.
    /// </summary>
    public const float ReactionSeconds = 0.75f;
    /// <summary>
    /// The same for a bandit's blade or first shot: half a second more, since he is seen first and then shot or
    /// dodged.
    /// </summary>
    public const float BanditReactionSeconds = 1.25f;

    public SceneObject? leftFence, rightFence;
    public SceneObject? emptyGroundBack, emptyGroundLeft, emptyGroundRight;
    /// <summary>Placements drawn for this piece, 2 to 7.</summary>
    public int random;
    public Template[] obstacles = [];
    public SceneObject[] obstaclePoints = [];
    /// <summary>Each point's offset to the right of its road's centre line, metres (missing ones count as 0).</summary>
    public float[] obstacleLanes = [];
    public Template? roadGarbageCollector;
    /// <summary>This piece's copy of <see cref="roadGarbageCollector"/>, a child of the piece; every placed obstacle becomes its child.</summary>
    public SceneObject? collector;
    public SceneObject? patch2, patch3, patch4;
    public SceneObject? patch2Left, patch2Right, patch2Center;
    public SceneObject? patch3Left, patch3Right, patch3Center;
    public SceneObject? patch4Left, patch4Right, patch4Center;
    public SceneObject? leftArrow, rightArrow;

    /// <summary>The draws of the three segments, 1 to 6 (kept for tests and the top-down map).</summary>
    public int s2, s3, s4;

    public enum Form { Plain, Left, Right, Center }

    protected override void BeforeFirstFrame()
    {
        // Under the piece, so that everything laid on it goes with it (a revival removes the standing pieces).
        collector = Create(roadGarbageCollector!);
        collector.Placement.SetParent(Placement, keepWorld: true);

        s2 = Random.Range(1, 7);
        Apply(FormOf(s2), patch2, patch2Left, patch2Right, patch2Center);
        s3 = Random.Range(1, 7);
        Apply(FollowingForm(s3, s2), patch3, patch3Left, patch3Right, patch3Center);
        s4 = Random.Range(1, 7);
        Apply(FollowingForm(s4, s3), patch4, patch4Left, patch4Right, patch4Center);

        var controller = Controller();
        SetSides(controller.updatedRoadPath, controller.TutorialFlag);

        random = Random.Range(MinPlacements, MaxPlacements + 1);
        for (int i = 0; i < random; i++) CallAfter(i * PlacementInterval, static g => ((ObstaclesGeneratorScript)g).Place(), "Place");
    }

    static GameControllerCowBoy Controller() =>
        World.Current.Find("GameController")!.GetComponent<GameControllerCowBoy>()!;

    /// <summary>The second segment's form: 1 Left, 2 Right, 3 Center, 4 to 6 plain.</summary>
    public static Form FormOf(int draw) => draw switch { 1 => Form.Left, 2 => Form.Right, 3 => Form.Center, _ => Form.Plain };

    /// <summary>
    /// A later segment's form. A 3 gives Center only when the previous segment's draw (not its form) was not 3;
    /// otherwise a second draw from {1, 2} picks Left or Right, so two Center segments never follow each other.
    /// </summary>
    Form FollowingForm(int draw, int previousDraw)
    {
        if (draw != 3) return FormOf(draw);
        if (previousDraw != 3) return Form.Center;
        return Random.Range(1, 3) == 1 ? Form.Left : Form.Right;
    }

    static void Apply(Form form, SceneObject? plain, SceneObject? left, SceneObject? right, SceneObject? center)
    {
        var chosen = form switch { Form.Left => left, Form.Right => right, Form.Center => center, _ => null };
        if (chosen == null)
        {
            plain?.SetActive(true);
            left?.SetActive(false); right?.SetActive(false); center?.SetActive(false);
            return;
        }
        chosen.Placement.Position = plain!.Placement.Position;
        chosen.SetActive(true);
        plain.SetActive(false);
        if (left != chosen) left?.SetActive(false);
        if (right != chosen) right?.SetActive(false);
        if (center != chosen) center?.SetActive(false);
    }

    /// <summary>
    /// Opens the side the road left by and drops a gap where the untaken ways lead. The arrows follow only during the
    /// tutorial; a dual road keeps its fences as the template has them.
    /// </summary>
    void SetSides(string path, bool tutorial)
    {
        switch (path)
        {
            case "Left":
                leftFence!.SetActive(false); rightFence!.SetActive(true);
                emptyGroundBack!.SetActive(true); emptyGroundLeft!.SetActive(false); emptyGroundRight!.SetActive(true);
                if (tutorial) { leftArrow!.SetActive(true); rightArrow!.SetActive(false); }
                break;
            case "Center":
                leftFence!.SetActive(true); rightFence!.SetActive(true);
                emptyGroundBack!.SetActive(false); emptyGroundLeft!.SetActive(false); emptyGroundRight!.SetActive(false);
                if (tutorial) { leftArrow!.SetActive(false); rightArrow!.SetActive(false); }
                break;
            case "Right":
                leftFence!.SetActive(true); rightFence!.SetActive(false);
                emptyGroundBack!.SetActive(true); emptyGroundLeft!.SetActive(true); emptyGroundRight!.SetActive(false);
                if (tutorial) { leftArrow!.SetActive(false); rightArrow!.SetActive(true); }
                break;
            case "DualRoad":
                emptyGroundBack!.SetActive(false); emptyGroundLeft!.SetActive(false); emptyGroundRight!.SetActive(true);
                if (tutorial) { leftArrow!.SetActive(true); rightArrow!.SetActive(true); }
                break;
        }
    }

    /// <summary>One placement, "Place"'s delay after the piece's first frame.</summary>
    void Place()
    {
        // The draws keep their order whatever is placed: a seed replays the same road.
        int a = Random.Range(0, obstacles.Length);
        int b = Random.Range(0, obstaclePoints.Length);
        float dx = Random.Range(-Jitter, Jitter);
        float dz = Random.Range(-Jitter, Jitter);

        var template = obstacles[a];
        var point = obstaclePoints[b].Placement;
        var p = point.Position;
        // A gate spans the road: it goes across it at its point's row, centred between the fences, unjittered.
        if (Contains(template.Name, "Gate1")) p -= point.Right * (b < obstacleLanes.Length ? obstacleLanes[b] : 0);
        var at = Contains(template.Name, "Gate1") ? new Vector3(p.X, 0, p.Z) : new Vector3(p.X + dx, 0, p.Z + dz);

        // Read now, not when the piece was made: the track may have chosen its next exit meanwhile.
        if (Controller().updatedRoadPath == "DualRoad" && b >= FirstBanditOnlyPoint && b <= LastBanditOnlyPoint
            && !IsBandit(template.Name))
            return;

        // Only after the draws, so the seeded sequence is the same whether it is placed or not.
        if (World.Find("Cowboy") is { } cowboy)
        {
            float speed = cowboy.GetComponent<PlayerMover2>()?.ChracterSpeed ?? 0f;
            if (TooLate(template.Name, speed, cowboy.Placement.Position, cowboy.Placement.Forward, at, point.Forward))
            {
                Counts(World).DroppedLate++;
                return;
            }
        }

        var made = Create(template, at, point.Rotation, collector!.Placement);
        // A wall no action passes is no test of skill: leave out the obstacle that would close the road.
        if (!IsBandit(template.Name) && World.Statics<RoadPassage>().Closes(World, made, point.Forward))
        {
            RemoveNow(made);
            Counts(World).DroppedClosed++;
            return;
        }
        Counts(World).Placed++;
    }

    /// <summary>
    /// Metres ahead of a cowboy running at <paramref name="speed"/> inside which a placement of the template named
    /// <paramref name="name"/> comes too late: what an obstacle or a blade needs is his running for the reaction
    /// time; a gunman shoots the moment the cowboy is in range, and his shot closes at both their speeds.
    /// </summary>
    public static float ReactionDistance(string name, float speed)
    {
        speed = MathF.Max(0, speed);
        if (!IsBandit(name)) return ReactionSeconds * speed;
        if (Bandit_FireBullet.IsCloseRange(name)) return BanditReactionSeconds * speed;
        float closing = speed + HazardTemplates.BanditBulletSpeed, range = BanditTemplates.GunmanRange;
        float shotAtOnce = BanditReactionSeconds * closing;
        if (shotAtOnce <= range) return shotAtOnce;
        // Placed out of range: the cowboy runs into range first, and the shot fired then takes range / closing.
        return range + (BanditReactionSeconds - range / closing) * speed;
    }

    /// <summary>
    /// Whether a placement of the template named <paramref name="name"/> at <paramref name="at"/>, on road running
    /// <paramref name="road"/> there, comes too late for a cowboy at <paramref name="cowboy"/> facing
    /// <paramref name="heading"/> and running at <paramref name="speed"/>: closer than its reaction distance along
    /// the road he has to run, or behind him. A gunman also fires the moment the cowboy is in range, which is a
    /// straight line: one laid within range is too late if his first shot would meet the cowboy within the
    /// bandits' reaction time.
    /// </summary>
    public static bool TooLate(string name, float speed, Vector3 cowboy, Vector3 heading, Vector3 at, Vector3 road)
    {
        if (RoadDistance(cowboy, heading, at, road) < ReactionDistance(name, speed)) return true;
        if (!IsBandit(name) || Bandit_FireBullet.IsCloseRange(name)) return false;
        var d = at - cowboy;
        float straight = new Vector2(d.X, d.Z).Length();
        return straight <= BanditTemplates.GunmanRange
            && straight < BanditReactionSeconds * (MathF.Max(0, speed) + HazardTemplates.BanditBulletSpeed);
    }

    /// <summary>
    /// Metres the cowboy runs from <paramref name="cowboy"/> to <paramref name="at"/>, on the ground: along the road
    /// when it runs his way (within 45 degrees), else along his heading to the corner where the road's line crosses
    /// his and on from there (a piece past a corner he has not taken yet). Negative when it lies behind him.
    /// </summary>
    public static float RoadDistance(Vector3 cowboy, Vector3 heading, Vector3 at, Vector3 road)
    {
        var f = Flat(heading);
        var r = Flat(road);
        var d = new Vector3(at.X - cowboy.X, 0, at.Z - cowboy.Z);
        if (f == Vector3.Zero) return float.PositiveInfinity;
        if (r == Vector3.Zero) return Vector3.Dot(d, f);
        float along = Vector3.Dot(f, r);
        // His way, or a road he would have to come back along (only a head start's lap brings one round).
        if (MathF.Abs(along) >= MathF.Sqrt(0.5f)) return along > 0 ? Vector3.Dot(d, r) : Vector3.Dot(d, f);
        float toCorner = Vector3.Dot(d, f);
        return toCorner + MathF.Abs(Vector3.Dot(d, r));
    }

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        float length = f.Length();
        return length < 1e-4f ? Vector3.Zero : f / length;
    }

    /// <summary>Placements made, left out as too late and left out as closing the road, over the world's life (the soak and the run summary report them).</summary>
    public sealed class PlacementCounts
    {
        public int Placed, DroppedLate, DroppedClosed;
    }

    public static PlacementCounts Counts(World w) => w.Statics<PlacementCounts>();

    public static bool IsBandit(string name) => Contains(name, "Bandit");

    static bool Contains(string name, string part) => name.Contains(part, StringComparison.OrdinalIgnoreCase);
}
