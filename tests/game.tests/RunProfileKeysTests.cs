/*
 * Pins down the table of profile keys: how many there are, that no name occurs twice, and what a
 * reader gets from a store nothing was written to. The tests walk ProfileKeys.Named, and the
 * default tests look an entry up with Key and hand its own default to an empty in-memory store.
 */
namespace Tarnwick.Game.Tests;

public class RunProfileKeysTests
{
    [Fact]
    public void TheProfileHas156KeysEachNamedOnce()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in ProfileKeys.Named) Assert.True(names.Add(k.Name), $"{k.Name} twice");
        Assert.Equal(69, names.Count); // the game's 62, the newcomer's hint bar's 2, the profile notice, the purchase manager's granted list, the slower game's best, the no-revive best and the daily history
        // The 69 named keys and 29 missions of 3 tasks, 87 names, make 156. Adding to the same set
        // also catches a task name that collides with a named key.
        for (int m = 1; m <= ProfileKeys.MissionCount; m++)
            for (int t = 1; t <= ProfileKeys.TasksPerMission; t++)
                Assert.True(names.Add(ProfileKeys.MissionTask(m, t)));
        Assert.Equal(156, names.Count);
        Assert.Contains("Mission12Task2", names);
        Assert.Contains("ScoringInOneRunPearlCollector5", names);
        // With 29 missions, 30 is the first number past the end; it must throw rather than yield a
        // new key.
        Assert.Throws<ArgumentOutOfRangeException>(() => ProfileKeys.MissionTask(30, 1));
    }

    [Theory]
    [InlineData("HighScore", 0)]
    [InlineData("Bullets", 0)]
    [InlineData("TotalPearls", 0)]
    [InlineData("SoundFlag", 1)]
    [InlineData("Screenshots", 1)]
    [InlineData("MissionNumber", 1)]
    public void OnAnEmptyProfileEachIntegerKeyReadsItsReadersDefault(string key, int expected)
    {
        var prefs = new Tarnwick.Platform.MemoryPrefStore(new Tarnwick.Platform.Log());
        var k = Key(key);
        Assert.Equal(ProfileValueType.Integer, k.Type);
        Assert.Equal(expected, prefs.GetInt(k.Name, k.Default));
    }

    [Fact]
    public void TheOddDefaultsOfAnEmptyProfile()
    {
        var prefs = new Tarnwick.Platform.MemoryPrefStore(new Tarnwick.Platform.Log());
        // MissionNumber carries two defaults: 1 for its main reader, as the theory above checks,
        // and 0 here.
        Assert.Equal(0, Key(ProfileKeys.MissionNumber).OtherReaderDefault); // the achievements screen's reading
        Assert.Equal("", prefs.GetString(ProfileKeys.SoundKey, Key(ProfileKeys.SoundKey).TextDefault));
        Assert.Equal("false", prefs.GetString(ProfileKeys.DataSentFirebase, Key(ProfileKeys.DataSentFirebase).TextDefault));
        int others = 0;
        foreach (var k in ProfileKeys.Named)
            if (k.Type == ProfileValueType.Integer && k.Default != 0) others++;
        Assert.Equal(3, others); // SoundFlag, Screenshots and MissionNumber; every other integer reads 0
    }

    /// <summary>
    /// Throws on an unknown name, so a misspelt key fails its test instead of passing on some
    /// default.
    /// </summary>
    static ProfileKey Key(string name)
    {
        foreach (var k in ProfileKeys.Named) if (k.Name == name) return k;
        throw new KeyNotFoundException(name);
    }
}
