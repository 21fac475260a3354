using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Numbered screenshots on a developer key: "ScreenShots_Cowboy1.png", 2, 3...</summary>
public sealed class TakeScreenshot : Behaviour
{
    sealed class Shared { public int number = ProfileKeys.ScreenshotsDefault; }

    /// <summary>The number of the next screenshot file.</summary>
    public static int number { get => World.Current.Statics<Shared>().number; set => World.Current.Statics<Shared>().number = value; }

    protected override void BeforeFirstFrame() => number = Prefs.GetInt(ProfileKeys.Screenshots, ProfileKeys.ScreenshotsDefault);

    /// <summary>Captures the screen to the next numbered file and remembers the number after it.</summary>
    public static void OnTakeScreenshot()
    {
        var world = World.Current;
        int n = number;
        var file = string.Concat("ScreenShots_Cowboy", n.ToString(CultureInfo.InvariantCulture), ".png");
        if (!world.Device.CaptureScreen(file)) world.Log.Warning($"Screenshot '{file}' could not be taken.");
        number = n + 1;
        world.Prefs.SetInt(ProfileKeys.Screenshots, number);
    }
}
