namespace Tarnwick.Game.Tests;

public class RunProfileKeysTests
{
    [Fact]
    public void TheProfileHas149KeysEachNamedOnce()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in ProfileKeys.Named) Assert.True(names.Add(k.Name), $"{k.Name} twice");
        Assert.Equal(62, names.Count);
        for (int m = 1; m <= ProfileKeys.MissionCount; m++)
            for (int t = 1; t <= ProfileKeys.TasksPerMission; t++)
                Assert.True(names.Add(ProfileKeys.MissionTask(m, t)));
        Assert.Equal(149, names.Count);
        Assert.Contains("Mission12Task2", names);
        Assert.Contains("ScoringInOneRunPearlCollector5", names);
        Assert.Throws<ArgumentOutOfRangeException>(() => ProfileKeys.MissionTask(30, 1));
    }
}
