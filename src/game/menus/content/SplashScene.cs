using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Scene "Splash", the first the game shows: the studio's logo fading in on a dark board, then the main menu.</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    public const int BuildIndex = 5;

    public static void Build(World w)
    {
        var canvas = w.CreateObject("SplashCanvas");
        canvas.Add(new Canvas());
        w.CreateObject("SplashBackground", canvas.Placement)
            .Add(new Panel { Stretch = true, FullWindow = true, Color = Rgba.Hex(0x1B120A), CornerRadius = 0 });
        var logo = MenuKit.Text(canvas, "SplashLogo", "BRINDLECRAFT", 84, new(900, 110), new Vector2(0, -30), color: MenuKit.Gold.WithAlpha(0));
        MenuKit.Text(canvas, "SplashPresents", "presents  TARNWICK", 30, new(700, 44), new Vector2(0, 60), color: MenuKit.Cream.WithAlpha(0.75f));
        var splash = w.CreateObject("SplashScreen");
        splash.Add(new SpalshScreen { logo = logo.Object });
        splash.Add(new SplashHandover());
    }
}
