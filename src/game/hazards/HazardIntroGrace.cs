using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Keeps the pieces laid during a run's opening bare. For its first seconds the camera looks back at the cowboy from
/// in front of him, so nobody could see what stands ahead; the pieces made then (the first and the one after) get
/// a draw table with nothing in it. Their generator still dresses segments and sides and draws as usual.
/// </summary>
public sealed class HazardIntroGrace : Behaviour
{
    protected override void Created()
    {
        if (World.Time.Now >= HazardContent.GraceUntil(World)) return;
        var generator = Object.GetComponent<ObstaclesGeneratorScript>();
        if (generator != null) generator.obstacles = [HazardTemplates.Nothing];
    }
}
