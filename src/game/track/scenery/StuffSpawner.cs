using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Scatters things over its points once, before its first frame: half the time one obstacle at a point other than
/// the first, then a bonus item at each other point with odds of one in three. What it makes hangs under it, so it
/// goes when the spawner does (a road piece's dressing goes with the piece).
/// </summary>
public sealed class StuffSpawner : Behaviour
{
    public SceneObject[] StuffSpawnPoints = [];
    public Template[] Bonus = [], Obstacles = [];
    public bool RandomX;
    public float minX = -2f, maxX = 2f;

    protected override void BeforeFirstFrame()
    {
        var random = SceneryRandom.Of(World);
        int a = -1;
        if (random.Range(0, 2) == 0 && StuffSpawnPoints.Length > 1 && Obstacles.Length > 0)
        {
            a = random.Range(1, StuffSpawnPoints.Length);
            Spawn(Obstacles[random.Range(0, Obstacles.Length)], a, random);
        }
        if (Bonus.Length == 0) return;
        for (int i = 0; i < StuffSpawnPoints.Length; i++)
            if (i != a && random.Range(0, 3) == 0) Spawn(Bonus[random.Range(0, Bonus.Length)], i, random);
    }

    void Spawn(Template template, int point, GameRandom random)
    {
        var at = StuffSpawnPoints[point].Placement.Position;
        if (RandomX) at.X += random.Range(minX, maxX);
        Create(template, at, Quaternion.Identity, Placement);
    }
}
