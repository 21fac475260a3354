using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The main menu on a headless host, with a profile set up by the test and helpers to reach its panels.</summary>
sealed class MenuStage
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public PrefStore Prefs => Host.World.Prefs;

    public MenuStage(int seed = 7, PrefStore? prefs = null, Action<World>? before = null)
    {
        Host = new HeadlessHost(seed, GameSetup.Scenes(), prefs);
        // A profile past its first launch: the grant would blur the balances the tests set.
        Host.World.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        before?.Invoke(Host.World);
        Host.Load(MainMenuScene.Name);
        Host.RunFrames(2);
    }

    public void Click(string button)
    {
        Host.Find(button).Require<Button>().Click();
        Host.RunFrame();
    }

    public MenuStage OpenUpgrades() { Click("UpgradeButton"); return this; }
    public MenuStage OpenStore() { Click("StoreButton"); return this; }

    public int this[string key] { get => Prefs.GetInt(key); set => Prefs.SetInt(key, value); }

    public Upgrades_Actions Upgrades => World.Find("Canvas_Upgrade_MenuBody")!.Require<Upgrades_Actions>();
    public Store_Actions Store => World.Find(Store_Actions.ObjectName)!.Require<Store_Actions>();

    /// <summary>The messages of the analytics events logged so far.</summary>
    public List<string> Events()
    {
        var list = new List<string>();
        foreach (var e in OfflineServices.Analytics(World).Events) list.Add(e.Parameters[0].Value);
        return list;
    }

    public bool Shown(string name) => World.Find(name) != null;
    public string Text(string name) => Host.Find(name).Require<TextWidget>().Text;
}
