using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The intro screen, hung off the main menu: two prototype path scenes to try, and the showcase of every model.</summary>
public static class IntroPanel
{
    public static readonly MenuEntry Entry = new("IntroButton", "Prototypes", "Canvas_Intro", "TRAIL PROTOTYPES", Build);

    static void Build(MenuPanel panel)
    {
        var body = panel.Body.Object;
        var intro = body.Add(new IntroLevel());
        MenuKit.Text(body, "IntroBlurb", "Early trails from the workshop, kept for the curious.", 28, new(900, 44), new Vector2(0, 40), new(0.5f, 0));
        MenuKit.Button(body, "StraightLevelButton", "Straight paths", intro.StraightLevelClick, new(360, 90), new Vector2(-210, 0), fontSize: 32);
        MenuKit.Button(body, "RotatedLevelButton", "Rotated paths", intro.RotatedLevelClick, new(360, 90), new Vector2(210, 0), fontSize: 32);
        MenuKit.Button(body, "ShowcaseButton", "Model showcase", intro.ShowcaseClick, new(360, 70), new Vector2(0, 120), fontSize: 28);
    }
}
