using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>A bare headless world for pickup tests: no run, just what a test puts in it.</summary>
sealed class PickupStage
{
    public readonly HeadlessHost Host;
    public World W => Host.World;

    public PickupStage(int seed = 1) { Host = new HeadlessHost(seed); }

    public SceneObject Place(Template t, Vector3 at, float yaw = 0)
    {
        W.MakeCurrent();
        return W.Create(t, at, Angles.Yaw(yaw));
    }

    public SceneObject Build(Func<World, SceneObject> build)
    {
        W.MakeCurrent();
        return W.BuildObjects(build);
    }

    /// <summary>A still box tagged "obstacle", as the hazard content tags what kills.</summary>
    public SceneObject Obstacle(Vector3 at) => Build(w =>
    {
        var o = w.CreateObject("Barrel").At(at).Tagged(PickupTags.Obstacle);
        o.Add(new BoxVolume { Size = new Vector3(1, 1.5f, 1), Center = new Vector3(0, 0.75f, 0) });
        return o;
    });

    /// <summary>The tagged body of a pickup root (the first child carrying a tag).</summary>
    public static SceneObject BodyOf(SceneObject root)
    {
        foreach (var c in root.Placement.Children)
            if (c.Object.Tag != "Untagged") return c.Object;
        return root;
    }

    public static bool Gone(SceneObject o) => o.IsRemoved;
}

/// <summary>Remembers the game time at which its object was made.</summary>
sealed class MadeAt : Behaviour
{
    public float At;
    protected override void Created() => At = World.Time.Now;
}
