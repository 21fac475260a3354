using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The chosen cycle in a run: the cowboy rides out with it, so it stands parked at the start of the road, where he
/// runs past it, and he wears its colours (vest and hat band in its paint, neckerchief in its trim). It changes only looks:
/// the parked cycle has no volume and nothing in the run reads the choice.
/// </summary>
public sealed class ActiveCycleLook : Behaviour
{
    /// <summary>Where the cycle stands, from the cowboy's start: ahead on his right, in view of the opening camera.</summary>
    public static readonly Vector3 ParkedAt = new(3.2f, 0f, 9f);
    /// <summary>The vest wears the cycle's paint a little darker, as dyed leather.</summary>
    public const float VestShade = 0.8f;
    /// <summary>Turned a little toward the road, degrees.</summary>
    public const float ParkedYaw = -25f;

    public SceneObject? Cowboy;
    /// <summary>The parked model, once placed.</summary>
    public SceneObject? Parked;
    public Cycle? Chosen { get; private set; }

    protected override void Created()
    {
        var cycle = Cycles.ByValue(Prefs.GetInt(ProfileKeys.ActiveCycle));
        // Only a cycle the profile owns: "ActiveCycle" of a damaged profile could name one never bought.
        if (cycle == null || Prefs.GetInt(cycle.OwnedKey) != 1 || Cowboy == null) return;
        Chosen = cycle;
        // The vest is what the chase camera sees of him; the neckerchief and hat band finish the set.
        Tint("Model/Hips/Torso/VestLeft", cycle.Paint.Scaled(VestShade));
        Tint("Model/Hips/Torso/VestRight", cycle.Paint.Scaled(VestShade));
        Tint("Model/Hips/Torso/Neckerchief", cycle.Trim);
        Tint("Model/Hips/Torso/Head/Hat/Band", cycle.Paint);

        var start = Cowboy.Placement;
        var stand = World.CreateObject("ParkedCycle");
        Parked = CycleModels.Build(stand, "Cycle" + cycle.Name, cycle);
        stand.Placement.Position = start.TransformPoint(ParkedAt) - new Vector3(0, RunTunables.RunnerHeight, 0);
        stand.Placement.Rotation = start.Rotation * Angles.FromEuler(0, ParkedYaw, 0);
    }

    void Tint(string path, Rgba color)
    {
        var shape = Cowboy!.Child(path)?.GetComponent<Shape>();
        if (shape != null) shape.Color = color;
        else Log.Warning($"The cowboy has no part '{path}' to wear the cycle's colours.");
    }
}
