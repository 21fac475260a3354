using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The pickup parts of scene "m1": the magnet objects and the boost effects on the cowboy, the flight icon and the
/// counters it flies to. Built after the run's own objects, so each part fills only what the run left empty.
/// </summary>
public static class PickupRunParts
{
    // ---- tunables (metres in the cowboy's own frame, +z ahead; reference pixels on the HUD)

    /// <summary>Pull volume: its centre ahead of the cowboy and its radius (reaches both fences from the road centre).</summary>
    public static readonly Vector3 PullCentre = new(0, 1f, 4f);
    public const float PullRadius = 8f;
    /// <summary>Where pulled pickups are drawn to: a little ahead, so a coin coming back meets the running cowboy.</summary>
    public static readonly Vector3 PullPoint = new(0, 1f, 3f);
    /// <summary>Collection volume round the cowboy: generous, a pulled coin crosses it at up to 40 m/s closing speed.</summary>
    public static readonly Vector3 CollectCentre = new(0, 1f, 0.5f);
    public const float CollectRadius = 1.8f;
    /// <summary>The magnet over the cowboy's head.</summary>
    public static readonly Vector3 HeadMagnetAt = new(0, 2.55f, 0);
    public const float HeadMagnetScale = 0.6f;
    /// <summary>Flight icon size and the counters' column at the top left.</summary>
    public const float FlightIconSize = 56f;
    public static readonly Vector2 CounterColumn = new(46, 118);
    public const float CounterStep = 52f, CounterIconSize = 40f;

    static readonly Rgba BubbleBlue = new(0.35f, 0.65f, 1f, 0.3f), RingSilver = Rgba.Hex(0xDCE6F0);
    static readonly Rgba TrailRed = Rgba.Hex(0xE0352B), TrailGold = Rgba.Hex(0xF7C948);

    public static void Build(World w)
    {
        var cowboy = w.Find("Cowboy");
        var controller = w.Find("GameController")?.GetComponent<GameControllerCowBoy>();
        if (cowboy == null) w.Log.Warning("Pickup content: no \"Cowboy\" in the scene; no magnet or boost effects.");
        else
        {
            BuildMagnet(cowboy);
            if (controller != null) BuildBoostEffects(cowboy, controller);
        }
        BuildHud(w, controller);
    }

    static void BuildMagnet(SceneObject cowboy)
    {
        var runner = cowboy.GetComponent<PlayerMover2>();
        if (runner == null) { cowboy.World.Log.Warning("Pickup content: \"Cowboy\" has no PlayerMover2; no magnet."); return; }
        var w = cowboy.World;

        // MagnetBegin shows the four while the magnet runs; hidden, their volumes do not meet anything.
        var positioner = runner.CoinPositioner ??= w.CreateObject("CoinPositioner", cowboy.Placement).At(PullPoint).Hidden();

        if (runner.PlayerMagnetCollider == null)
        {
            var pull = w.CreateObject("PlayerMagnetCollider", cowboy.Placement).At(PullCentre);
            pull.Add(new SphereVolume { Radius = PullRadius, IsTrigger = true });
            pull.Add(new PlayerMagnetColliderScript { PlayerCollisionCollider = positioner });
            runner.PlayerMagnetCollider = pull.Hidden();
        }

        if (runner.CoinsCollectedByMagnet == null)
        {
            var collect = w.CreateObject("CoinsCollectedByMagnet", cowboy.Placement).At(CollectCentre);
            collect.Add(new SphereVolume { Radius = CollectRadius, IsTrigger = true });
            var chime = collect.Add(new SoundSource { Sound = "coin", Volume = 0.7f });
            collect.Add(new CoinsCollectedByMagnetScript { PowerUpSound = chime });
            runner.CoinsCollectedByMagnet = collect.Hidden();
        }

        if (runner.MagnetOnPlayerHead == null)
        {
            var head = w.CreateObject("MagnetOnPlayerHead", cowboy.Placement).At(HeadMagnetAt);
            head.Add(new MagnetRevolver());
            PickupTemplates.AddHorseshoe(head, HeadMagnetScale);
            runner.MagnetOnPlayerHead = head.Hidden();
        }
    }

    static void BuildBoostEffects(SceneObject cowboy, GameControllerCowBoy controller)
    {
        var w = cowboy.World;
        if (controller.ShieldStartsEffects == null)
        {
            var bubble = w.CreateObject("ShieldStartsEffects", cowboy.Placement);
            // A see-through bubble round him, and a silver glint on the ground at its foot.
            Part(bubble, "Bubble", ShapeKind.Sphere, BubbleBlue, new Vector3(1.9f, 2.4f, 1.9f), new Vector3(0, 1f, 0), Quaternion.Identity, 0.9f);
            Part(bubble, "Glint", ShapeKind.Cylinder, RingSilver.WithAlpha(0.5f), new Vector3(1.7f, 0.02f, 1.7f), new Vector3(0, 0.03f, 0), Quaternion.Identity, 0.9f);
            controller.ShieldStartsEffects = bubble.Hidden();
        }
        if (controller.MegaHeadStartEffects == null)
        {
            var aura = w.CreateObject("MegaHeadStartEffects", cowboy.Placement);
            // Low flames streaming back from his boots and a gold ring round him: seen from the chase camera without
            // hiding him.
            var back = Angles.FromEuler(-90, 0, 0);
            Part(aura, "FlameLeft", ShapeKind.Cone, TrailRed, new Vector3(0.3f, 1.3f, 0.3f), new Vector3(-0.55f, 0.3f, -0.7f), back, 1f);
            Part(aura, "FlameRight", ShapeKind.Cone, TrailRed, new Vector3(0.3f, 1.3f, 0.3f), new Vector3(0.55f, 0.3f, -0.7f), back, 1f);
            Part(aura, "FlameCoreLeft", ShapeKind.Cone, TrailGold, new Vector3(0.16f, 0.8f, 0.16f), new Vector3(-0.55f, 0.3f, -0.5f), back, 1f);
            Part(aura, "FlameCoreRight", ShapeKind.Cone, TrailGold, new Vector3(0.16f, 0.8f, 0.16f), new Vector3(0.55f, 0.3f, -0.5f), back, 1f);
            Part(aura, "Ring", ShapeKind.Cylinder, TrailGold.WithAlpha(0.8f), new Vector3(1.6f, 0.04f, 1.6f), new Vector3(0, 0.08f, 0), Quaternion.Identity, 1f);
            controller.MegaHeadStartEffects = aura.Hidden();
        }
    }

    static void BuildHud(World w, GameControllerCowBoy? controller)
    {
        var canvas = w.Find("Canvas");
        if (canvas == null)
        {
            // A run built without its heads-up display still pays flights; they fly over a canvas of their own.
            canvas = w.CreateObject("Canvas");
            canvas.Add(new Canvas());
        }
        var effect = canvas.GetComponent<UIEffect>() ?? canvas.Add(new UIEffect());
        effect.canvasParent ??= canvas;

        effect.centerObject ??= AddWidget(canvas, "FlightStart", new TextWidget { Text = "", Anchor = new(0.5f, 0.5f) }, Vector2.Zero);
        effect.particleEffect ??= AddWidget(canvas, "FlightIcon",
            new ImageWidget { Picture = "coin", Size = new(FlightIconSize, FlightIconSize) }, Vector2.Zero).Hidden();

        effect.gameCoinsObject ??= CounterOf(controller?.CollectedCoins) ?? Counter(canvas, controller, 0, "coin");
        effect.gameGreenGemsObject ??= CounterOf(controller?.GreenGemsText) ?? Counter(canvas, controller, 1, "gem");
        effect.gameBulletsObject ??= CounterOf(controller?.BulletsText) ?? Counter(canvas, controller, 2, "bullet");

        if (effect.BriefCaseSound2 == null)
            effect.BriefCaseSound2 = canvas.Add(new SoundSource { Sound = "coin", Volume = 0.5f, Pitch = 1.25f });
    }

    /// <summary>Where a flight lands on a counter the run made: its icon (named after the number) if it has one.</summary>
    static SceneObject? CounterOf(TextWidget? number)
    {
        if (number == null) return null;
        var o = number.Object;
        return o.Parent?.Child(o.Name + "Icon") ?? o;
    }

    /// <summary>A counter the run did not make: an icon and its number, filled by the run controller's texts.</summary>
    static SceneObject Counter(SceneObject canvas, GameControllerCowBoy? controller, int row, string picture)
    {
        var at = CounterColumn + new Vector2(0, row * CounterStep);
        var icon = AddWidget(canvas, picture + "Counter", new ImageWidget { Picture = picture, Size = new(CounterIconSize, CounterIconSize), Anchor = Vector2.Zero }, at);
        var number = AddWidget(canvas, picture + "CounterText",
            new TextWidget { Text = "0", FontSize = 30, Align = TextAlign.Left, Anchor = Vector2.Zero, Pivot = new(0, 0.5f), Size = new(160, 40) },
            at + new Vector2(CounterIconSize * 0.5f + 10, 0));
        if (controller != null)
        {
            var text = number.GetComponent<TextWidget>();
            switch (row)
            {
                case 0: controller.CollectedCoins ??= text; break;
                case 1: controller.GreenGemsText ??= text; break;
                case 2: controller.BulletsText ??= text; break;
            }
        }
        return icon;
    }

    static SceneObject AddWidget(SceneObject parent, string name, Widget widget, Vector2 at)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        o.Add(widget);
        widget.Offset = at;
        return o;
    }

    static void Part(SceneObject parent, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 offset, Quaternion rotation, float glow)
    {
        var part = parent.World.CreateObject(name, parent.Placement).At(offset);
        part.Placement.LocalRotation = rotation;
        part.Add(new Shape(kind, color, size) { Emissive = glow, CastsShadow = false });
    }
}
