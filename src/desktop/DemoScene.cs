/*
 * Builds a self-contained scene out of code alone, with no asset files read here. Register hands
 * Build to the catalog; Build lays out camera, fog and scenery, then passes control to BuildFigure
 * and BuildWidgets. Put, Limb and Widget do the repeated work of creating an object, placing it
 * and attaching its component. The light and the spinner made in Build are handed on to
 * BuildWidgets, whose callbacks keep hold of them and change them while the scene runs. Motion
 * comes from Spinner, which turns the coin, and RunningPoser, which finds the figure's parts by
 * the names BuildFigure gave them.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// The host's showcase and smoke-test scene "demo": a fogged desert road, one shape of every kind, a spinning coin,
/// a posed running figure, a red marker on the right (+x) and a blue one on the left, and widgets that do something:
/// a button that changes a text, a slider that moves the fog, a toggle that stops the coin, pictures, a scroll list.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const int BuildIndex = 100;

    /// <summary>The marker colours tests look for in a screenshot: red stands at +x, blue at −x.</summary>
    public static readonly Rgba RightMarker = Rgba.Hex(0xE01010), LeftMarker = Rgba.Hex(0x1040E0);

    /// <summary>The texts the button steps through; they use letters beyond ASCII on purpose.</summary>
    public static readonly string[] Greetings =
    [
        "Howdy, partner! ¡Hola, señor! Łódź, Ærøskøbing — 10 €",
        "¡Hola, señor! Ça va? Grüß Gott, Straße.",
        "Şişli, Škoda, Œuvre, Ğ, ő, ž … and plain ASCII.",
        "Ride on, cowboy: the road is long.",
    ];

    /// <summary>
    /// Passes the method itself, so registering creates no objects; they come into being when Build
    /// is called with a world.
    /// </summary>
    public static void Register(SceneCatalog catalog) => catalog.Add(Name, BuildIndex, Build);

    /// <summary>
    /// The position is local to the parent when one is given. The size goes to the shape and not to
    /// the placement, so a child hung on the returned shape's placement is laid out in plain units,
    /// whatever the size of its parent's shape.
    /// </summary>
    static Shape Put(World w, string name, ShapeKind kind, Vector3 at, Vector3 size, uint rgb, Placement? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.Placement.LocalPosition = at;
        return o.Add(new Shape(kind, Rgba.Hex(rgb), size));
    }

    /// <summary>
    /// Order matters: the light and the spinner must exist before BuildWidgets, because the slider
    /// and the toggle act on them.
    /// </summary>
    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Placement.Position = new Vector3(0, 3f, -8f);
        cam.Placement.Rotation = Angles.FromEuler(4f, 0, 0);
        // The far plane at 400 leaves room for the most distant mesas, which stand at z = 230.
        cam.Add(new Camera { FieldOfView = 60, Near = 0.3f, Far = 400 });
        var light = cam.Add(new Lighting { FogStart = 20, FogEnd = 150 });

        Put(w, "Ground", ShapeKind.Plane, Vector3.Zero, new Vector3(600, 1, 600), 0xD9B37A);
        // The box is 0.02 thick and centred at 0.01, so its top lies just above the ground plane
        // at y = 0 and the two surfaces do not coincide. It runs from z = -10 to z = 200.
        Put(w, "Road", ShapeKind.Box, new Vector3(0, 0.01f, 95), new Vector3(6, 0.02f, 210), 0xA0764A);
        for (int i = 0; i < 40; i++)
        {
            // Posts stand 5 apart, from z = -4 to z = 191. Each rail is 5 long and centred 2.5
            // past its post, so it reaches exactly to the next one; changing the spacing means
            // changing both rail numbers too.
            float z = -4 + i * 5;
            Put(w, "Post", ShapeKind.Cylinder, new Vector3(-3.4f, 0.6f, z), new Vector3(0.16f, 1.2f, 0.16f), 0x6B4423);
            Put(w, "Post", ShapeKind.Cylinder, new Vector3(3.4f, 0.6f, z), new Vector3(0.16f, 1.2f, 0.16f), 0x6B4423);
            Put(w, "Rail", ShapeKind.Box, new Vector3(-3.4f, 0.9f, z + 2.5f), new Vector3(0.08f, 0.1f, 5f), 0x8B5A2B);
            Put(w, "Rail", ShapeKind.Box, new Vector3(3.4f, 0.9f, z + 2.5f), new Vector3(0.08f, 0.1f, 5f), 0x8B5A2B);
        }
        // Mesas on the horizon, half lost in the fog.
        for (int i = 0; i < 7; i++)
        {
            // Seven mesas from x = -120 to x = 120, with depths cycling through 170, 200 and 230.
            // All of them lie beyond the starting fog end of 150.
            float x = -120 + i * 40, z = 170 + (i % 3) * 30;
            // Heights alternate between 24 and 34 around a centre at y = 12, so the low ones stand
            // on the ground and the tall ones reach 5 below it, with no gap under either.
            Put(w, "Mesa", ShapeKind.Cylinder, new Vector3(x, 12, z), new Vector3(28 + i * 3, 24 + (i % 2) * 10, 28), 0xB5653A);
        }

        // One of every shape, left to right.
        var row = new (ShapeKind kind, uint color)[]
        {
            (ShapeKind.Box, 0x2F8F83), (ShapeKind.Cylinder, 0xC9962B), (ShapeKind.Sphere, 0x6A8FD0),
            (ShapeKind.Capsule, 0x8E5EA8), (ShapeKind.Cone, 0x3E9E4A), (ShapeKind.Plane, 0xE7D7B5),
        };
        for (int i = 0; i < row.Length; i++)
        {
            // Six shapes 1.5 apart starting at -3.75 end at 3.75, which centres the row on the
            // road. A seventh entry would need a new starting x to stay centred.
            var s = Put(w, row[i].kind.ToString(), row[i].kind, new Vector3(-3.75f + i * 1.5f, 0.6f, 4f), new Vector3(1, 1, 1), row[i].color);
            if (row[i].kind == ShapeKind.Capsule) s.Size = new Vector3(0.6f, 1.1f, 0.6f);
            if (row[i].kind == ShapeKind.Plane) s.Rotation = Angles.FromEuler(-70, 0, 0); // stood up to face the camera
        }
        // The colour 0 given to Put is only a filler, replaced at once by the shared marker
        // colour, so the scene and the tests that look for it use the same value.
        Put(w, "RightMarker", ShapeKind.Box, new Vector3(5.5f, 1, 7), new Vector3(0.7f, 2, 0.7f), 0).Color = RightMarker;
        Put(w, "LeftMarker", ShapeKind.Box, new Vector3(-5.5f, 1, 7), new Vector3(0.7f, 2, 0.7f), 0).Color = LeftMarker;

        var coin = w.CreateObject("Coin");
        coin.Placement.LocalPosition = new Vector3(-1.0f, 2.3f, 1.0f);
        // The quarter turn belongs to the shape, not to the placement: it stands the flat cylinder
        // on its edge, while the object's own y axis stays vertical for Spinner to turn about.
        coin.Add(new Shape(ShapeKind.Cylinder, Rgba.Hex(0xFFC933), new Vector3(0.8f, 0.1f, 0.8f))
        { Rotation = Angles.FromEuler(90, 0, 0), Emissive = 0.45f });
        var spinner = coin.Add(new Spinner());

        BuildFigure(w, new Vector3(2.4f, 0, -2.5f));
        BuildWidgets(w, light, spinner);
    }

    // ---------------------------------------------------------------- the figure

    static void BuildFigure(World w, Vector3 at)
    {
        var root = w.CreateObject("Figure");
        root.Placement.LocalPosition = at;
        // The boots point towards the figure's +z, so a yaw of 180 would face it straight back
        // along the road to the camera's end; the extra 20 degrees show it slightly from the side.
        root.Placement.LocalRotation = Angles.Yaw(200);
        // The rig can be added before any body part exists, because the poser looks the parts up
        // on its first Pose and not here.
        root.Add(new Rig { Poser = new RunningPoser() });
        // Everything else on the body hangs from the hips, so moving or tilting this one object
        // carries the whole figure.
        var hips = w.CreateObject("Hips", root.Placement).At(new Vector3(0, 0.95f, 0));
        Put(w, "Torso", ShapeKind.Box, new Vector3(0, 0.33f, 0), new Vector3(0.44f, 0.6f, 0.26f), 0x4A6FA5, hips.Placement);
        Put(w, "Head", ShapeKind.Sphere, new Vector3(0, 0.82f, 0), new Vector3(0.3f, 0.32f, 0.3f), 0xE0B089, hips.Placement);
        Put(w, "Bandana", ShapeKind.Cylinder, new Vector3(0, 0.66f, 0), new Vector3(0.24f, 0.06f, 0.24f), 0x7A1424, hips.Placement);
        var hat = Put(w, "Hat", ShapeKind.Cylinder, new Vector3(0, 0.98f, 0), new Vector3(0.56f, 0.04f, 0.56f), 0x5A3A1E, hips.Placement);
        // Hangs from the hat's brim rather than from the hips, so its height of 0.12 is measured
        // from the brim.
        Put(w, "Crown", ShapeKind.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(0.32f, 0.22f, 0.32f), 0x5A3A1E, hat.Placement);
        Limb(w, hips, "LeftArm", new Vector3(-0.29f, 0.58f, 0), 0.58f, 0.13f, 0xE0B089);
        Limb(w, hips, "RightArm", new Vector3(0.29f, 0.58f, 0), 0.58f, 0.13f, 0xE0B089);
        // The leg pivots are kept so that the boots can be attached to them and swing with the
        // legs.
        var left = Limb(w, hips, "LeftLeg", new Vector3(-0.12f, 0, 0), 0.9f, 0.17f, 0x3B3B4A);
        var right = Limb(w, hips, "RightLeg", new Vector3(0.12f, 0, 0), 0.9f, 0.17f, 0x3B3B4A);
        Put(w, "Boot", ShapeKind.Box, new Vector3(0, -0.88f, 0.06f), new Vector3(0.16f, 0.12f, 0.3f), 0x2A1A0E, left.Placement);
        Put(w, "Boot", ShapeKind.Box, new Vector3(0, -0.88f, 0.06f), new Vector3(0.16f, 0.12f, 0.3f), 0x2A1A0E, right.Placement);
    }

    /// <summary>A limb hangs from a pivot at its joint, so turning the pivot swings it.</summary>
    static SceneObject Limb(World w, SceneObject parent, string name, Vector3 joint, float length, float width, uint rgb)
    {
        var pivot = w.CreateObject(name, parent.Placement).At(joint);
        // Moving the capsule down by half its length puts its top end at the pivot. A leg of 0.9
        // is shifted by -0.45 and so spans 0 to -0.9 below the hip.
        pivot.Add(new Shape(ShapeKind.Capsule, Rgba.Hex(rgb), new Vector3(width, length, width)) { Offset = new Vector3(0, -length / 2, 0) });
        return pivot;
    }

    /// <summary>A run cycle: arms and legs swing opposite each other and the body bobs, twice a second.</summary>
    sealed class RunningPoser : IPoser
    {
        const float StepsPerSecond = 2.2f, LegSwing = 38f, ArmSwing = 45f, Bob = 0.05f;

        /// <summary>
        /// Per-rig state, stored on the rig and not in the poser, so the poser itself holds nothing
        /// that changes between calls.
        /// </summary>
        sealed class Parts
        {
            public required Placement Hips, LeftArm, RightArm, LeftLeg, RightLeg;
            public float Phase;
        }

        public void Pose(Rig rig, float frameTime)
        {
            // The first call finds the parts and caches them, and later calls reuse them. The
            // paths must match the names and nesting set up in BuildFigure, so rename both
            // together.
            if (rig.PoserState is not Parts p)
            {
                var o = rig.Object;
                rig.PoserState = p = new Parts
                {
                    Hips = o.RequireChild("Hips").Placement,
                    LeftArm = o.RequireChild("Hips/LeftArm").Placement, RightArm = o.RequireChild("Hips/RightArm").Placement,
                    LeftLeg = o.RequireChild("Hips/LeftLeg").Placement, RightLeg = o.RequireChild("Hips/RightLeg").Placement,
                };
            }
            // Keeping the phase below 1 stops it from growing and losing precision; the wrap is
            // seamless because the sine repeats there. A frame time of 0 leaves the pose as it
            // was.
            p.Phase = (p.Phase + frameTime * StepsPerSecond) % 1f;
            float s = MathF.Sin(p.Phase * MathF.Tau);
            // At phase 0.25 the sine is 1: the left leg is at 38 degrees and the right at -38,
            // while the left arm is at -45 and the right at 45, so each arm moves against the leg
            // on its own side.
            p.LeftLeg.LocalRotation = Angles.FromEuler(s * LegSwing, 0, 0);
            p.RightLeg.LocalRotation = Angles.FromEuler(-s * LegSwing, 0, 0);
            p.LeftArm.LocalRotation = Angles.FromEuler(-s * ArmSwing, 0, -6);
            p.RightArm.LocalRotation = Angles.FromEuler(s * ArmSwing, 0, 6);
            // The absolute value gives two rises per cycle, one per step. The hips are highest, at
            // 1.00, as the legs pass each other and lowest, at 0.95, at full stride. This replaces
            // the position from BuildFigure, so the 0.95 must agree in both places.
            p.Hips.LocalPosition = new Vector3(0, 0.95f + Bob * MathF.Abs(MathF.Cos(p.Phase * MathF.Tau)), 0);
            p.Hips.LocalRotation = Angles.FromEuler(8, 0, 0);
        }
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    public sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond = 180;
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the tick length: 180 degrees a
        /// second is 3 degrees in a tick of 1/60 s, and a full turn takes two seconds.
        /// </summary>
        protected override void EveryFrame() => Placement.Rotate(new Vector3(0, DegreesPerSecond * Time.FrameTime, 0));
    }

    // ---------------------------------------------------------------- widgets

    static T Widget<T>(World w, string name, Placement parent, T widget, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
        where T : Widget
    {
        // Returns the widget with its own type, so callers can go on to set its specific members
        // or use its object's placement as the parent for more widgets.
        var o = w.CreateObject(name, parent);
        widget.Anchor = anchor; widget.Pivot = pivot; widget.Size = size;
        o.Add(widget);
        widget.Offset = offset;
        return widget;
    }

    /// <summary>
    /// Fractions of a rectangle, with y growing downwards. The layouts below use the same point for
    /// anchor and pivot, so an offset is the distance between matching corners; a widget held at
    /// the bottom needs a negative y to move up into view.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), BottomLeft = new(0, 1), TopRight = new(1, 0);

    static void BuildWidgets(World w, Lighting light, Spinner spinner)
    {
        w.Ui.ArrowsNavigate = true;
        var canvasObject = w.CreateObject("Canvas");
        canvasObject.Add(new Canvas());
        var canvas = canvasObject.Placement;

        var panel = Widget(w, "Board", canvas, new Panel
        {
            Color = Rgba.Hex(0xF3E2C0, 0.95f), BorderColor = Rgba.Hex(0x6B4423), BorderWidth = 4, CornerRadius = 16,
        }, TopLeft, TopLeft, new Vector2(32, 32), new Vector2(560, 300)).Object.Placement;

        Widget(w, "Title", panel, new TextWidget
        { Text = "Tarnwick renderer demo", FontSize = 34, Color = Rgba.Hex(0x3B2412), ShadowColor = Rgba.Clear, Align = TextAlign.Left },
            TopLeft, TopLeft, new Vector2(24, 16), new Vector2(512, 44));
        var greeting = Widget(w, "Greeting", panel, new TextWidget
        { Text = Greetings[0], FontSize = 24, Color = Rgba.Hex(0x5A3A1E), ShadowColor = Rgba.Clear, Align = TextAlign.Left, Wrap = true },
            TopLeft, TopLeft, new Vector2(24, 62), new Vector2(512, 64));

        var clickSound = panel.Object.Add(new SoundSource { Sound = "click", Volume = 0.8f });
        int greetingIndex = 0;
        var change = Widget(w, "ChangeText", panel, new Button
        {
            Label = "Change the text", FontSize = 24,
            OnClick = () =>
            {
                // The index lives on in this closure between clicks. The remainder wraps it, so
                // after the fourth text (index 3) comes the first again.
                greetingIndex = (greetingIndex + 1) % Greetings.Length;
                greeting.Text = Greetings[greetingIndex];
                clickSound.Play();
            },
        }, TopLeft, TopLeft, new Vector2(24, 136), new Vector2(240, 52));
        w.Ui.Focus(change); // Tab, arrows and Enter work from the start; the ring shows where

        // The toggle is set on at the end so that it agrees with the coin, which this code leaves
        // turning.
        Widget(w, "SpinToggle", panel, new Toggle { Label = "Spin the coin", FontSize = 22, Changed = on => spinner.Enabled = on },
            TopLeft, TopLeft, new Vector2(290, 140), new Vector2(250, 44)).SetSilently(true);

        var fogLabel = Widget(w, "FogLabel", panel, new TextWidget
        { Text = "", FontSize = 22, Color = Rgba.Hex(0x3B2412), ShadowColor = Rgba.Clear, Align = TextAlign.Left },
            TopLeft, TopLeft, new Vector2(24, 206), new Vector2(180, 36));
        var slider = Widget(w, "FogSlider", panel, new Slider { Min = 40, Max = 300 }, TopLeft, TopLeft, new Vector2(200, 210), new Vector2(330, 30));
        // The label starts empty and only this handler writes it, so the handler is attached
        // before the first value is assigned below.
        slider.Changed = v =>
        {
            light.FogEnd = v;
            // The cast drops the fraction, so 149.9 reads as 149.
            fogLabel.Text = "Fog to " + ((int)v).ToString(CultureInfo.InvariantCulture) + " m";
        };
        // Starts from the light's own value, 150, which lies within the slider's 40 to 300. The
        // minimum of 40 also keeps the fog's end beyond its start at 20.
        slider.Value = light.FogEnd;
        Widget(w, "Progress", panel, new ImageWidget { Picture = "", Tint = Rgba.Hex(0xD9A441), Fill = 0.65f },
            TopLeft, TopLeft, new Vector2(24, 258), new Vector2(512, 14));

        // Every picture the host draws, along the bottom.
        string[] pictures = ["coin", "gem", "shield", "magnet", "bullet", "star", "tick", "lock", "avatar:Calamity Jane", "avatar:Billy Kid"];
        // The width follows the number of pictures: ten make 744. Tiles of 64 at steps of 72 start
        // at 16 and end at 728, leaving 16 free at both sides.
        var strip = Widget(w, "Pictures", canvas, new Panel { Color = new Rgba(0.2f, 0.12f, 0.06f, 0.75f), CornerRadius = 14 },
            BottomLeft, BottomLeft, new Vector2(32, -24), new Vector2(pictures.Length * 72 + 24, 88)).Object.Placement;
        for (int i = 0; i < pictures.Length; i++)
            Widget(w, pictures[i], strip, new ImageWidget { Picture = pictures[i] }, TopLeft, TopLeft, new Vector2(16 + i * 72, 12), new Vector2(64, 64));

        // A list taller than its view, scrolled part-way so the clipping shows.
        var view = Widget(w, "Wanted", canvas, new ScrollView { Color = new Rgba(0.2f, 0.12f, 0.06f, 0.7f) },
            TopRight, TopRight, new Vector2(-56, 32), new Vector2(300, 260));
        // Twelve rows of 40 plus 8 make a height of 488 against a view of 260. The row count, this
        // height and the bar's handle size repeat the same numbers and must change together.
        var content = Widget(w, "WantedList", view.Object.Placement, new Panel { Color = Rgba.Clear, CornerRadius = 0 },
            TopCentre, TopCentre, Vector2.Zero, new Vector2(300, 12 * 40 + 8));
        view.Content = content;
        for (int i = 0; i < 12; i++)
            Widget(w, "Row", content.Object.Placement, new TextWidget
            {
                Text = "Wanted: bandit #" + (i + 1).ToString(CultureInfo.InvariantCulture) + " — $" + ((i + 1) * 250).ToString(CultureInfo.InvariantCulture),
                FontSize = 22, Align = TextAlign.Left,
            }, TopLeft, TopLeft, new Vector2(16, 8 + i * 40), new Vector2(268, 36));
        // The handle's size is the visible share of the list, 260 / 488 or about 0.53. The bar
        // sits 8 to the right of the view.
        var bar = Widget(w, "WantedBar", canvas, new Scrollbar { HandleSize = 260f / (12 * 40 + 8), Target = view },
            TopRight, TopRight, new Vector2(-32, 32), new Vector2(16, 260));
        // The link runs both ways: the bar is given its target when it is made, and the view can
        // only be given its bar now that the bar exists.
        view.Bar = bar;
        // The first row ends at 44 and is scrolled out entirely; the second spans 48 to 84, so the
        // view's top edge cuts through it. The largest useful offset is 488 - 260 = 228.
        view.ScrollOffset = 58;

        canvasObject.Add(new SoundSource { Sound = "music", Group = SoundGroup.Music, Loop = true, Volume = 0.35f, PlayWhenCreated = true });
    }
}
