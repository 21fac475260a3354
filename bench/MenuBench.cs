using BenchmarkDotNet.Attributes;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Bench;

/// <summary>
/// Frames of the main menu with every panel built (main, upgrades, store, leaderboard and the added boards), in its
/// steady state: the balances are redrawn, the level marks and prices set, the store's numbers kept to the profile.
/// A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MenuBench
{
    World world = null!;

    [Params("Canvas_Main_Menu", "Canvas_Upgrade_Menu", "Canvas_Store_Menu")]
    public string Panel = "";

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 1) { Scenes = GameSetup.Scenes() };
        GameSetup.Prepare(world, new GameOptions());
        world.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        world.LoadSceneNow(MainMenuScene.Name);
        for (int i = 0; i < 10; i++) world.Frame(1f / 60);
        var controller = world.Find(MainMenuButtonsController.ObjectName)!.GetComponent<MainMenuButtonsController>()!;
        if (Panel == "Canvas_Upgrade_Menu") controller.Upgrade_Menu_Click();
        if (Panel == "Canvas_Store_Menu") controller.Store_Menu_Click();
        // Past the purchase service's answer and the prices it brings, and the click sound.
        for (int i = 0; i < 180; i++) world.Frame(1f / 60);
    }

    [Benchmark]
    public void MenuFrame() => world.Frame(1f / 60);
}
