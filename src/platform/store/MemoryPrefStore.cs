namespace Tarnwick.Platform;

/// <summary>A profile that lives only in memory: headless runs, tests, and the fallback when no profile can be opened.</summary>
public sealed class MemoryPrefStore : PrefStore
{
    readonly PrefTable table;

    public MemoryPrefStore(Log log) { table = new PrefTable(log); }

    public override int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public override void SetInt(string key, int value) => table.SetInt(key, value);
    public override string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public override void SetString(string key, string value) => table.SetString(key, value);
    public override List<KeyValuePair<string, object>> Entries() => table.Entries();

    /// <summary>For tests: whether the key was ever written (the game itself never asks).</summary>
    public bool HasKey(string key) => table.HasKey(key);
}
