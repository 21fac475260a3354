using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scatters pickups over a road piece's placement points when the piece is made: four to eleven of them, one every
/// 0.3 seconds, each a random template at a random point, jittered unless the template sits exactly on its point.
/// </summary>
public sealed class PowerUpsGenerationScript : Behaviour
{
    /// <summary>The pickup templates to draw from.</summary>
    public Template[] obstacles = [];
    /// <summary>Placement points on the piece.</summary>
    public SceneObject[] obstaclePoints = [];
    /// <summary>Empty holder copied once per piece.</summary>
    public Template? roadGarbageCollector;
    /// <summary>This piece's holder; every pickup placed becomes its child.</summary>
    public SceneObject? collector;
    /// <summary>Placements drawn for this piece.</summary>
    public int random;

    protected override void BeforeFirstFrame()
    {
        collector = roadGarbageCollector != null ? Create(roadGarbageCollector) : World.CreateObject("PickupHolder");
        // The holder goes with its piece, so a long run does not pile up empty holders.
        collector.Placement.SetParent(Placement, keepWorld: true);

        random = Random.Range(PickupRules.MinPlacements, PickupRules.MaxPlacements + 1);
        for (int i = 0; i < random; i++)
            CallAfter(i * PickupRules.PlacementInterval, static g => ((PowerUpsGenerationScript)g).Place(), "PlaceAfter");
    }

    /// <summary>One placement, "PlaceAfter"'s delay after the piece's first frame.</summary>
    void Place()
    {
        if (obstacles.Length == 0 || obstaclePoints.Length == 0 || collector == null || collector.IsRemoved) return;

        // Draw order matters for replays: template, point, then the two jitters.
        int a = Random.Range(0, obstacles.Length);
        int b = Random.Range(0, obstaclePoints.Length);
        float dx = Random.Range(-PickupRules.PlacementJitter, PickupRules.PlacementJitter);
        float dz = Random.Range(-PickupRules.PlacementJitter, PickupRules.PlacementJitter);

        var template = obstacles[a];
        var point = obstaclePoints[b].Placement;
        var p = point.Position;
        var at = template.Name.Contains(PickupRules.NoJitterMark, StringComparison.OrdinalIgnoreCase)
            ? new Vector3(p.X, 0, p.Z)
            : new Vector3(p.X + dx, 0, p.Z + dz);
        Create(template, at, point.Rotation, collector.Placement);
    }
}
