using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scene "Showcase": every model of the game on sand floors, one set at a time: the cowboy and the bandits, the
/// obstacles, the pickups, the desert's scenery, the ledges' things, the cycles. Each model turns on the spot, sized
/// to stand about as tall as the cowboy. Left and Right move the viewer along a set, Up and Down go to the next or
/// the previous set, Space makes the cowboy wave his hat (or stops him), Escape goes back to the main menu.
/// The models' own behaviours stay off (they belong to a run); only the scenery's own ones play.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 8;

    /// <summary>Metres along a set between the first and the last model (the viewer's range), and the size a model is fitted to.</summary>
    const float Span = LPA_Copper_Demo_Controller.MaxX - LPA_Copper_Demo_Controller.MinX, FitSize = 1.7f;
    /// <summary>Where the viewer stands from the set's floor: height and distance back, metres.</summary>
    const float EyeHeight = 1.5f, EyeBack = 5.5f;

    static readonly Rgba Sand = Rgba.Hex(0xD9B77E), Backdrop = Rgba.Hex(0xB9653A), BackdropTop = Rgba.Hex(0xA9583A);

    /// <summary>The behaviours that belong to the scenery and play here; every other behaviour of a model stays off.</summary>
    static readonly Type[] Playing =
    [
        typeof(GenerateTree), typeof(LeaveGen), typeof(Branch), typeof(ShakingScript), typeof(RandomMaterial),
        typeof(Candy), typeof(LPA_Copper_Demo_Rotator), typeof(Tumbleweed), typeof(StuffSpawner),
    ];

    /// <summary>A set of models; a set not <paramref name="Fitted"/> stands at full size, <paramref name="Back"/> metres further off.</summary>
    public readonly record struct ModelSet(string Title, Action<SceneObject>[] Models, bool Fitted = true, float Back = 0);

    /// <summary>The sets, in the order Up steps through them.</summary>
    public static ModelSet[] Sets()
    {
        var figures = new List<Action<SceneObject>> { s => Figure(CowboyModel.Build(s.World, Vector3.Zero), s) };
        foreach (var t in BanditTemplates.All) figures.Add(s => Copy(t, s));
        var obstacles = HazardTemplates.ObstacleKinds.Select(t => (Action<SceneObject>)(s => Copy(t, s))).ToArray();
        Template[] pickups =
        [
            PickupTemplates.Coin, PickupTemplates.GreenGem, PickupTemplates.BulletPack, PickupTemplates.Magnet, PickupTemplates.Shield,
            PickupTemplates.MegaHeadStart, PickupTemplates.ScoreMultiplier, PickupTemplates.Jumper, GrowingScenery.CandyPiece,
        ];
        // A growing tree hangs its stages metres below its top: it is shown at full size, in a set of its own.
        var floor = SceneryContent.RoadsideKinds.Where(k => k.Size == SceneryContent.SlotKind.Floor && k.Name != GrowingKind).ToArray();
        var growing = SceneryContent.RoadsideKinds.Single(k => k.Name == GrowingKind);
        var ledge = SceneryContent.RoadsideKinds.Where(k => k.Size == SceneryContent.SlotKind.Ledge).ToArray();
        Action<SceneObject> Kind(SceneryContent.RoadsideKind k) => s => { var v = s.World.CreateObject(k.Name, s.Placement); k.Build(v); };
        var cycles = new List<Action<SceneObject>> { s => CycleModels.Build(s, "HighWheeler", null) };
        foreach (var c in Cycles.All) cycles.Add(s => CycleModels.Build(s, c.Name, c));
        int half = (floor.Length + 1) / 2;
        return
        [
            new("The cowboy and the bandits", [.. figures]),
            new("Obstacles", obstacles),
            new("Pickups", [.. pickups.Select(t => (Action<SceneObject>)(s => Copy(t, s)))]),
            new("The desert", [.. floor.Take(half).Select(Kind)]),
            new("More of the desert", [.. floor.Skip(half).Select(Kind)]),
            new("A saguaro grows (as each piece of road is laid)", [Kind(growing)], Fitted: false, Back: 22),
            new("On the ledges", [.. ledge.Select(Kind)]),
            new("Cycles", [.. cycles]),
        ];
    }

    const string GrowingKind = "GrowingSaguaro";

    public static void Build(World w)
    {
        var sets = Sets();
        var viewer = w.CreateObject("ShowcaseViewer").At(new Vector3(0, EyeHeight, -EyeBack));
        viewer.Placement.LocalRotation = Angles.FromEuler(8, 0, 0);
        viewer.Add(new Camera { FieldOfView = 55, Near = 0.2f, Far = 300 });
        viewer.Add(new Lighting { FogStart = 40, FogEnd = 160 });
        var controller = viewer.Add(new LPA_Copper_Demo_Controller());

        var setObjects = new SceneObject[sets.Length];
        var bows = new List<ClipPlayer>();
        for (int i = 0; i < sets.Length; i++)
        {
            var set = setObjects[i] = w.CreateObject("Set" + i).At(new Vector3(0, -i * LPA_Copper_Demo_Controller.SetDrop, 0));
            set.Add(new Shape(ShapeKind.Plane, Sand, new Vector3(60, 1, 40)) { Offset = new Vector3(1, 0, 12), CastsShadow = false });
            set.Add(new Shape(ShapeKind.Box, Backdrop, new Vector3(70, 7, 3)) { Offset = new Vector3(1, 3.5f, 36) });
            set.Add(new Shape(ShapeKind.Box, BackdropTop, new Vector3(72, 0.8f, 3.6f)) { Offset = new Vector3(1, 7.2f, 36) });
            var models = sets[i].Models;
            for (int m = 0; m < models.Length; m++)
            {
                float x = models.Length == 1 ? 0 : LPA_Copper_Demo_Controller.MinX + Span * m / (models.Length - 1);
                var stand = w.CreateObject("Stand", set.Placement).At(new Vector3(x, 0, sets[i].Back));
                var holder = w.CreateObject("Model", stand.Placement);
                models[m](holder);
                if (!sets[i].Fitted) { QuietModel(holder, bows); continue; }
                Fit(holder);
                stand.Add(new LPA_Copper_Demo_Rotator());
                QuietModel(holder, bows);
            }
        }
        controller.sets = setObjects;
        controller.bows = [.. bows];

        var canvas = w.CreateObject("ShowcaseCanvas");
        canvas.Add(new Canvas { FillsWindow = true });
        var title = MenuKit.Text(canvas, "ShowcaseTitle", sets[0].Title, 40, new(900, 56), new Vector2(40, 30), anchor: new Vector2(0, 0), align: TextAlign.Left);
        title.Pivot = new Vector2(0, 0);
        var help = MenuKit.Text(canvas, "ShowcaseHelp", Help, 24, new(1200, 40), new Vector2(40, -30), anchor: new Vector2(0, 1), align: TextAlign.Left);
        help.Pivot = new Vector2(0, 1);
        viewer.Add(new ShowcaseScreen { Viewer = controller, Title = title, Titles = [.. sets.Select(s => s.Title)] });
    }

    public const string Help = "Left / Right: look along   Up / Down: next / previous set   Space: the cowboy waves   Escape: back";

    static void Copy(Template t, SceneObject holder) => holder.World.Create(t, holder.Placement.Position, Quaternion.Identity, holder.Placement);

    /// <summary>The cowboy stands in his run pose, moved under the holder.</summary>
    static void Figure(SceneObject cowboy, SceneObject holder) => cowboy.Placement.SetParent(holder.Placement, keepWorld: false);

    /// <summary>A run's behaviours, volumes and bodies come off before they run; the scenery's own behaviours play
    /// (a candy keeps its volume). Clip players are the viewer's animations.</summary>
    static void QuietModel(SceneObject holder, List<ClipPlayer> bows)
    {
        holder.World.TakeOff(holder, c =>
            c is Behaviour b ? Array.IndexOf(Playing, b.GetType()) < 0 :
            c is Volume ? c.Object.GetComponent<Candy>() == null :
            c is Body or CharacterMover);
        foreach (var o in Subtree(holder))
            foreach (var c in o.Components)
            {
                if (c is ClipPlayer clips) bows.Add(clips);
                else if (c is AnimationController a) a.SetFloat("RunSpeed", 0.6f);
            }
    }

    /// <summary>Scales a model to stand about <see cref="FitSize"/> at its largest, its feet on the floor, centred on its stand.</summary>
    static void Fit(SceneObject holder)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var o in Subtree(holder))
            foreach (var c in o.Components)
            {
                if (c is not Shape s || o.Name == SceneryContent.BlobShadowName) continue;
                var m = s.WorldMatrix;
                var half = 0.5f * new Vector3(
                    MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                    MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                    MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
                min = Vector3.Min(min, m.Translation - half);
                max = Vector3.Max(max, m.Translation + half);
            }
        if (min.X > max.X) return;
        var size = max - min;
        float k = FitSize / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var origin = holder.Placement.Position;
        var centre = (min + max) / 2;
        holder.Placement.LocalScale = new Vector3(k);
        holder.Placement.LocalPosition = new Vector3(-(centre.X - origin.X) * k, -(min.Y - origin.Y) * k, -(centre.Z - origin.Z) * k);
    }

    static IEnumerable<SceneObject> Subtree(SceneObject root)
    {
        yield return root;
        var p = root.Placement;
        for (int i = 0; i < p.ChildCount; i++)
            foreach (var o in Subtree(p.Child(i).Object)) yield return o;
    }
}

/// <summary>The showcase's title follows the set shown; Escape goes back to the main menu.</summary>
public sealed class ShowcaseScreen : Behaviour
{
    public LPA_Copper_Demo_Controller? Viewer;
    public TextWidget? Title;
    public string[] Titles = [];
    int shown = -1;

    protected override void EveryFrame()
    {
        if (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.PadBack)) { World.LoadScene(MainMenuScene.Name); return; }
        if (Viewer == null || Title == null || Viewer.currentSet == shown || Viewer.currentSet >= Titles.Length) return;
        shown = Viewer.currentSet;
        Title.Text = $"{Titles[shown]}   ({shown + 1} of {Titles.Length})";
    }
}
