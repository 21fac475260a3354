using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The heads-up display leaves the road ahead clear: every board, countdown, offer and hint, all shown at once, is
/// checked against the road projected through the run's own chase camera, from a metre ahead of the cowboy to the
/// fog's end, with the cowboy in the left, middle or right lane, in windows from 4:3 to 21:9.
/// </summary>
public class HudLayoutTests
{
    const float LaneStep = 3f, RoadHalfWidth = 5f, Ahead = 1f;

    [Theory]
    [InlineData(800, 600, 1f)]    // 4:3
    [InlineData(1024, 768, 1f)]
    [InlineData(1280, 720, 1f)]   // 16:9
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]  // 21:9
    [InlineData(3440, 1440, 1f)]
    // A larger UI scale leaves the display as it is: its boards already fill the edges of the 1280×720 area, so at
    // 200 % they ran out of the window and over each other and the road.
    [InlineData(800, 600, 2f)]
    [InlineData(1280, 720, 1.25f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(1280, 720, 0.75f)]
    public void TheHudLeavesTheRoadAheadClear(int width, int height, float uiScale)
    {
        var run = new RunStage(p =>
        {
            p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 1);
            p.SetInt(ProfileKeys.GameLifeTimeShields, 1);
        }).Current();
        run.Seconds(4.5f); // the chase camera is in place, the offers still up
        var gc = run.Controller;
        foreach (var o in new[] { gc.ShowMegaHeadStartTimmer, gc.ShowShieldTimmer, gc.ShowMagnetTimmer, gc.NewHighScore, gc.TutorialTapIcon })
            o!.SetActive(true);
        gc.MegaHeadStartGameBeggining!.RequireChild("HeadStartRefused").SetActive(true);
        // The shop's offers and badge, as a player who owns its goods sees them.
        var shop = run.Host.Find("ShopRunOffers").Require<ShopRunOffers>();
        foreach (var h in shop.Holders) h!.SetActive(true);
        shop.TonicBadge!.SetActive(true);
        // The missions' score booster offer and the two badges of their boosts.
        var boosts = run.Host.Find(RunBoosts.ObjectName);
        foreach (var o in new[] { boosts.Require<RunBoosts>().MultiplierBadge, boosts.Require<RunBoosts>().BoosterBadge, boosts.Require<ScoreBoosterOffer>().ScoreBoosterGameBeggining })
            o!.SetActive(true);
        Assert.True(gc.MegaHeadStartGameBeggining.ActiveSelf && gc.ShieldGameBeggining!.ActiveSelf && gc.TutorialNorthFlag!.ActiveSelf);

        var window = new Vector2(width, height);
        run.World.Input.ScreenSize = window;
        run.World.Ui.Scale = uiScale;
        _ = run.World.Ui.DrawOrder; // the menu scale follows the new one
        var (scale, offset) = run.World.Ui.Fit(window);
        var canvas = run.Host.Find("Canvas");
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>();
        foreach (var w in run.World.Ui.DrawOrder)
        {
            if (!Under(w.Object, canvas) || w is Canvas || w is TextWidget { Text.Length: 0 } || w.Object.Name.StartsWith("Flight", StringComparison.Ordinal)) continue;
            var r = w.Rect;
            boxes.Add((w.Object.Name, offset + new Vector2(r.X, r.Y) * scale, offset + new Vector2(r.X + r.W, r.Y + r.H) * scale));
        }
        Assert.True(boxes.Count >= 20, $"{boxes.Count} widgets");
        // Every box is inside the window.
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"{name} leaves the {width}x{height} window");

        var camera = run.Host.Find("Main Camera");
        var eye = camera.Placement.Position;
        var (forward, right, up) = (camera.Placement.Forward, camera.Placement.Right, camera.Placement.Up);
        float tan = MathF.Tan(camera.Require<Camera>().FieldOfView * MathF.PI / 360f), aspect = window.X / window.Y;
        var cowboy = run.Cowboy.Placement;
        float fogEnd = run.Host.Find("Lighting").Require<Lighting>().FogEnd;

        int seen = 0;
        for (float lane = -LaneStep; lane <= LaneStep; lane += LaneStep)
            for (float z = Ahead; z <= fogEnd; z += 0.5f)
                for (float x = -RoadHalfWidth; x <= RoadHalfWidth; x += 0.25f)
                {
                    // The camera rides with the cowboy: a cowboy in a side lane sees the road shifted the other way.
                    var v = cowboy.Position + cowboy.Forward * z + cowboy.Right * (x - lane) - eye;
                    float depth = Vector3.Dot(v, forward);
                    if (depth <= 0.3f) continue;
                    var screen = new Vector2(
                        width / 2f * (1 + Vector3.Dot(v, right) / depth / (tan * aspect)),
                        height / 2f * (1 - Vector3.Dot(v, up) / depth / tan));
                    if (screen.X < 0 || screen.Y < 0 || screen.X > width || screen.Y > height) continue;
                    seen++;
                    foreach (var (name, min, max) in boxes)
                        Assert.False(screen.X >= min.X && screen.X <= max.X && screen.Y >= min.Y && screen.Y <= max.Y,
                            $"{name} covers the road {z} m ahead (x {x}, cowboy in lane {lane}) at {width}x{height}");
                }
        Assert.True(seen > 10_000, $"{seen} road points on screen");
    }

    /// <summary>A coin in flight to its counter, and the whole display, draw below the pause panel.</summary>
    [Fact]
    public void FlightsAndTheHudDrawBelowThePausePanel()
    {
        var run = new RunStage().Current();
        run.Seconds(1);
        run.Host.Find("Canvas").Require<UIEffect>().CoinCaptured();
        run.Frames(20);
        RunSceneParts.Of(run.World).Pause.Pause();
        run.Frames(2);

        var order = run.World.Ui.DrawOrder;
        int Last(Func<Widget, bool> which) { int at = -1; for (int i = 0; i < order.Count; i++) if (which(order[i])) at = i; return at; }
        int First(Func<Widget, bool> which) { for (int i = 0; i < order.Count; i++) if (which(order[i])) return i; return -1; }
        var canvas = run.Host.Find("Canvas");
        int flight = Last(w => w.Object.Name == "FlightIcon(Clone)");
        int hud = Last(w => Under(w.Object, canvas));
        int panel = First(w => w.Object.Name == "PausePanel");
        Assert.True(flight >= 0 && panel >= 0, $"flight {flight}, panel {panel}");
        Assert.True(hud < panel, "a heads-up widget draws over the pause panel");
        Assert.True(order[First(w => w.Object.Name == "ResumeButton")].Object.ActiveInHierarchy);
    }

    static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o.Placement; p != null; p = p.Parent) if (p.Object == root) return true;
        return false;
    }
}
