using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A headless run of scene "m1" with a profile prepared before the scene loads. Unless asked for the real track,
/// "m1" is the run on a straight fenced road, so the run's own behaviour is tested without corners, gaps and bandits.
/// </summary>
internal sealed class RunStage
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public RunStage(Action<PrefStore>? profile = null, int seed = 7, bool load = true, bool realTrack = false)
    {
        Host = new HeadlessHost(seed, Catalog(realTrack));
        profile?.Invoke(Host.World.Prefs);
        if (load) Host.Load("m1");
    }

    static SceneCatalog Catalog(bool realTrack)
    {
        var game = GameSetup.Scenes();
        if (realTrack) return game;
        var c = new SceneCatalog();
        c.Add("m1", 1, RunScene.BuildOnStraightRoad);
        foreach (var scene in game.All) if (scene.Name != "m1") c.Add(scene);
        return c;
    }

    public GameControllerCowBoy Controller => Host.Find("GameController").Require<GameControllerCowBoy>();
    public PlayerMover2 Runner => Host.Find("Cowboy").Require<PlayerMover2>();
    public SceneObject Cowboy => Host.Find("Cowboy");
    public AnimationController Animator => Cowboy.Require<AnimationController>();
    public PrefStore Prefs => World.Prefs;
    public float Now => World.Time.Now;

    /// <summary>Makes sure the stage's world is the thread's current one (class-wide state reads through it).</summary>
    public RunStage Current() { World.MakeCurrent(); return this; }

    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public int Count(string trigger)
    {
        int n = 0;
        foreach (var t in Animator.TriggerHistory) if (t == trigger) n++;
        return n;
    }
}
