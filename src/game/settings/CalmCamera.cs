using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The "less shake, no flashes" setting, read in one place: a camera shake is applied times <see cref="ShakeScale"/>,
/// and whatever would blink or flash on screen shows steadily instead while <see cref="On"/>.
/// </summary>
public static class CalmCamera
{
    /// <summary>Share of a camera shake kept with the setting on: none, the landing dust still shows the landing.</summary>
    public const float ShakeKept = 0f;

    public static bool On(World w) => GameSettings.Of(w).On(Setting.CalmCamera);

    public static float ShakeScale(World w) => On(w) ? ShakeKept : 1f;
}
