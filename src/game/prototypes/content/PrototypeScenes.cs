using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The two prototype levels of the intro screen. "straightPathsLevel": a runner that changes lanes on a timed road,
/// whose pieces are laid ahead of him 3 s apart, so at his speed a short gap opens between two to be jumped.
/// "rotatedPathsLevel": a runner that jumps, on a trigger-extended road whose corners he cannot take. Both wait for a
/// click, score while he runs, end when he falls off, start again on a click, and go back to the main menu on Escape.
/// </summary>
public static class PrototypeScenes
{
    public const int StraightBuildIndex = 2, RotatedBuildIndex = 3;
    /// <summary>The lane runner's speed: pieces 30 m long laid 3 s apart at 11 m/s leave 3 m gaps (his jump carries 8.8 m).</summary>
    public const float StraightLevelSpeed = 11f;
    /// <summary>Where the runner waits on the first piece, and how far ahead of him the timed road is laid.</summary>
    public const float StartZ = 3f, RoadAhead = TrackPrototypeContent.PieceLength - StartZ;
    /// <summary>"RunSpeed" of the runner's model: the run cycle's pace.</summary>
    public const float RunCycle = 0.4f;
    /// <summary>The desert floor, far below the road, that a fall drops toward.</summary>
    public const float CanyonFloor = -14f, CanyonFloorSize = 160f;

    public static void Register(SceneCatalog c)
    {
        c.Add(IntroLevel.StraightScene, StraightBuildIndex, BuildStraight);
        c.Add(IntroLevel.RotatedScene, RotatedBuildIndex, BuildRotated);
    }

    static void BuildStraight(World w)
    {
        var (character, model, start) = Common(w, "Up jumps, Left and Right change lanes (or drag the mouse). Escape: back.");
        character.Add(new CharacterSidewaysMovement { CharacterGO = model, Speed = StraightLevelSpeed });
        var point = w.CreateObject("RoadGenerationLocation").At(new Vector3(0, 0, StartZ + RoadAhead));
        point.Add(new KeepAhead { Runner = character.Placement, Ahead = RoadAhead });
        var timed = TrackPrototypeContent.BuildTimedRoad(w, point).Object.Hidden();
        start.Road = [timed];
    }

    static void BuildRotated(World w)
    {
        var (character, model, start) = Common(w, "Up jumps (or drag the mouse up). Escape: back.");
        character.Add(new CharacterRotateMovement { CharacterGO = model });
        var starter = TrackPrototypeContent.BuildTriggerRoadStart(w, new Vector3(0, 0, TrackPrototypeContent.PieceLength)).Hidden();
        start.Road = [starter];
    }

    /// <summary>The level's state and score, light, camera, display, the first piece and the runner (without his mover).</summary>
    static (SceneObject character, SceneObject model, PrototypeRoadStart start) Common(World w, string hint)
    {
        var manager = w.CreateObject("GameManager");
        manager.Add(new GameManager());
        manager.Add(new BackToMainMenu());
        var start = manager.Add(new PrototypeRoadStart());
        var ui = BuildDisplay(w, hint);

        w.CreateObject("Lighting").AddComponent<Lighting>();
        TrackPrototypeContent.BuildStartPiece(w, Vector3.Zero);

        var (character, model) = Runner(w);
        // Darker than the desert's haze, so a fall is seen going down toward it; kept round the runner, and no larger
        // than the view needs (the haze is worked out at the corners of what is drawn).
        var floor = w.CreateObject("CanyonFloor").At(new Vector3(0, CanyonFloor, StartZ));
        floor.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0x8E5A36), new Vector3(CanyonFloorSize, 1, CanyonFloorSize)) { CastsShadow = false });
        floor.Add(new KeepAhead { Runner = character.Placement, Ahead = CanyonFloorSize / 3 });
        var cam = w.CreateObject("Main Camera").At(new Vector3(0, 5, StartZ - 10));
        cam.Add(new Camera { FieldOfView = RunTunables.CameraFieldOfView });
        cam.Add(new CameraFollow { targets = [character] });
        _ = ui;
        return (character, model, start);
    }

    /// <summary>"Character": the tagged runner on a character mover, with the cowboy's model ("CharacterGO") posed from his flags.</summary>
    static (SceneObject character, SceneObject model) Runner(World w)
    {
        var character = w.CreateObject("Character").Tagged(Constants2.PlayerTag).At(new Vector3(0, 0, StartZ));
        var mover = character.Add(new CharacterMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var arrows = character.World.CreateObject("Detectors", character.Placement);
        character.Add(new InputDetectorSet { Detectors = [arrows.Add(new ArrowKeysDetector()), arrows.Add(new SwipeDetector())] });

        // The feet on the road's surface, which is a little above the ground the mover stands on.
        var model = w.CreateObject("CharacterGO", character.Placement).At(new Vector3(0, RunTunables.RunnerHeight + TrackPrototypeContent.FloorBelow, 0));
        var anim = model.Add(new AnimationController());
        anim.SetFloat("RunSpeed", RunCycle);
        CowboyModel.BuildParts(model);
        model.Add(new Rig
        {
            Poser = new CowboyPoser(_ => Pose(anim, mover)),
        });
        return (character, model);
    }

    /// <summary>Standing before the first click, flailing once he has fallen off, else running or in the air.</summary>
    static string Pose(AnimationController anim, CharacterMover mover) =>
        GameManager.instance?.GameState == GameState.Dead ? "Fall" :
        !anim.GetBool(Constants2.AnimationStarted) ? "Idle" : mover.IsGrounded ? "Run" : "Jump";

    static UIManager BuildDisplay(World w, string hint)
    {
        var canvas = w.CreateObject("Canvas");
        canvas.Add(new Canvas { FillsWindow = true });
        var ui = canvas.Add(new UIManager());
        ui.ScoreText = MenuKit.Text(canvas, "ScoreText", "", 36, new Vector2(400, 50), new Vector2(24, 20), new Vector2(0, 0), align: TextAlign.Left);
        ui.StatusText = MenuKit.Text(canvas, "StatusText", "", 52, new Vector2(900, 80), new Vector2(0, -190));
        MenuKit.Text(canvas, "Hint", hint, 24, new Vector2(1200, 36), new Vector2(0, -18), new Vector2(0.5f, 1));
        return ui;
    }
}
