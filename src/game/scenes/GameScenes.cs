/*
 * Fills the catalog that GameSetup.Scenes creates afresh on each call, handing over build methods
 * uncalled and letting PrototypeScenes and SideScenes add to the same catalog.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Every scene the game ships, by name and build index.</summary>
public static class GameScenes
{
    public static void Register(SceneCatalog c)
    {
        // This name must equal GameSettings.SlowedScene, or SpeedIn returns 1 for the run and the
        // slower game has no effect.
        c.Add("m1", 1, RunScene.Build);
        c.Add(MainMenuScene.Name, MainMenuScene.BuildIndex, MainMenuScene.Build);
        c.Add(SplashScene.Name, SplashScene.BuildIndex, SplashScene.Build);
        c.Add(ReplayTheatreScene.Name, ReplayTheatreScene.BuildIndex, ReplayTheatreScene.Build);
        c.Add(ShowcaseScene.Name, ShowcaseScene.BuildIndex, ShowcaseScene.Build);
        PrototypeScenes.Register(c);
        SideScenes.Register(c);
    }
}
