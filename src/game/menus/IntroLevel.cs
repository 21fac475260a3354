using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The intro screen's buttons: each loads one of the prototype path scenes, or the model showcase.</summary>
public sealed class IntroLevel : Behaviour
{
    public const string StraightScene = "straightPathsLevel", RotatedScene = "rotatedPathsLevel";

    public void StraightLevelClick() => Load(StraightScene);
    public void RotatedLevelClick() => Load(RotatedScene);
    public void ShowcaseClick() => Load(ShowcaseScene.Name);

    // A scene the build does not have yet is said in the log, and the screen stays.
    void Load(string scene)
    {
        if (World.Scenes.Get(scene) == null) { Log.Warning($"Scene '{scene}' is not in the build yet; the intro screen stays."); return; }
        // Escape from the level comes back to this screen, not to the bare main menu.
        MenuReturn.To(World, IntroPanel.Entry.PanelName);
        World.LoadScene(scene);
    }
}
