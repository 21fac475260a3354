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

    /// <summary>
    /// Captures the screen to the next numbered file and remembers the number after it. A number whose file is
    /// already there (a profile reset, a copied folder) is passed over: a screenshot never replaces another.
    /// </summary>
    public static void OnTakeScreenshot()
    {
        var world = World.Current;
        int n = number;
        while (n < int.MaxValue && File.Exists(Path.Combine(world.Device.ScreenshotFolder, FileName(n)))) n++;
        var file = FileName(n);
        if (!world.Device.CaptureScreen(file)) world.Log.Warning($"Screenshot '{file}' could not be taken.");
        number = n == int.MaxValue ? n : n + 1;
        world.Prefs.SetInt(ProfileKeys.Screenshots, number);
    }

    public static string FileName(int n) => string.Concat("ScreenShots_Cowboy", n.ToString(CultureInfo.InvariantCulture), ".png");
}
