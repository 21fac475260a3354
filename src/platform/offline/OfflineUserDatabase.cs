using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnwick.Platform;

/// <summary>
/// The realtime database with no network: one JSON document, "realtime-database.json" in the profile folder (in
/// memory when there is none). A write sets the JSON value at a path of keys and is started, never awaited: the
/// document is written on a pool thread, whole, to a temporary file that then replaces the old one, so a crash
/// leaves either the old document or the new. A value that is not valid JSON is refused, as the real service does.
/// Push keys are 20 characters, unique and ordered by creation time.
/// </summary>
public sealed class OfflineUserDatabase : IUserDatabase
{
    public const string FileName = "realtime-database.json";
    const string PushChars = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    readonly string? path;
    readonly Log log;
    readonly Func<DateTimeOffset> clock;
    readonly JsonObject root;
    readonly object gate = new();
    string? pending;
    Task writing = Task.CompletedTask;
    long lastPushTime = -1;
    readonly int[] lastRandom = new int[12];

    /// <param name="folder">The profile folder, or null for memory only.</param>
    /// <param name="clock">The time push keys are made from; the system clock unless a test passes one.</param>
    public OfflineUserDatabase(string? folder, Log log, Func<DateTimeOffset>? clock = null)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
        var file = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
        // A document that cannot be read is never overwritten: the writes of this launch stay in memory.
        root = (file == null ? null : Load(file, log)) ?? new JsonObject();
        path = readable ? file : null;
        Root = new DatabaseReference(this);
    }

    public DatabaseReference Root { get; }
    public string? FilePath => path;

    /// <summary>A copy of the value at a path ("users/KEY"), or null (tests and tools read it back).</summary>
    public JsonNode? Read(string keyPath)
    {
        lock (gate)
        {
            JsonNode? node = root;
            foreach (var key in Keys(keyPath))
                node = node is JsonObject o && o.TryGetPropertyValue(key, out var child) ? child : null;
            return node?.DeepClone();
        }
    }

    /// <summary>
    /// Eight characters of milliseconds since 1970 and twelve random ones, from a 64-character alphabet in ASCII
    /// order, so keys sort as they were made. Two keys in one millisecond count the random part up by one.
    /// </summary>
    public string NewPushKey()
    {
        lock (gate)
        {
            long now = clock().ToUnixTimeMilliseconds();
            if (now <= lastPushTime)
            {
                now = lastPushTime;
                int i = 11;
                for (; i >= 0 && lastRandom[i] == 63; i--) lastRandom[i] = 0;
                if (i >= 0) lastRandom[i]++;
            }
            else
                for (int i = 0; i < 12; i++) lastRandom[i] = RandomNumberGenerator.GetInt32(64);
            lastPushTime = now;
            var key = new char[20];
            for (int i = 7; i >= 0; i--) { key[i] = PushChars[(int)(now % 64)]; now /= 64; }
            for (int i = 0; i < 12; i++) key[8 + i] = PushChars[lastRandom[i]];
            return new string(key);
        }
    }

    public void SetRawJsonValue(string keyPath, string json)
    {
        JsonNode? value;
        try { value = JsonNode.Parse(json ?? ""); }
        catch (JsonException e)
        {
            log.Warning($"Offline database: the value for '{keyPath}' is not valid JSON ({e.Message}); nothing was written.");
            return;
        }
        var keys = Keys(keyPath);
        if (keys.Length == 0) { log.Warning("Offline database: the game may not replace the whole database; nothing was written."); return; }
        lock (gate)
        {
            var node = root;
            for (int i = 0; i < keys.Length - 1; i++)
            {
                if (node[keys[i]] is not JsonObject next) { next = new JsonObject(); node[keys[i]] = next; }
                node = next;
            }
            if (value == null) node.Remove(keys[^1]);
            else node[keys[^1]] = value;
            if (path == null) return;
            pending = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            if (writing.IsCompleted) writing = Task.Run(WriteLoop);
        }
    }

    /// <summary>Waits until the document on disk holds every write so far (tests, quitting).</summary>
    public bool Flush(TimeSpan limit)
    {
        Task w;
        lock (gate) w = writing;
        return w.Wait(limit);
    }

    void WriteLoop()
    {
        while (true)
        {
            string text;
            lock (gate)
            {
                if (pending == null) return;
                text = pending;
                pending = null;
            }
            try
            {
                var temp = path + ".tmp";
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    file.Write(Encoding.UTF8.GetBytes(text));
                    file.Flush(flushToDisk: true);
                }
                DurableRename.Move(temp, path!, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fire and forget, as the game's writes are; the next write tries again with everything.
                log.Warning($"Offline database: '{path}' could not be written ({e.Message}).");
            }
        }
    }

    static string[] Keys(string keyPath) => (keyPath ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);

    bool readable = true;

    JsonObject? Load(string file, Log log)
    {
        try
        {
            if (!File.Exists(file)) return new JsonObject();
            if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject o) return o;
            throw new JsonException("the document is not a JSON object");
        }
        catch (JsonException e)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = Path.ChangeExtension(file, null) + $".damaged-{stamp}.json";
            try { File.Move(file, aside); } catch (IOException) { aside = "(could not be moved)"; }
            log.Warning($"Offline database: '{file}' was damaged ({e.Message}); it was moved to '{aside}' and a new one started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Offline database: '{file}' could not be read ({e.Message}); this launch's writes are kept in memory only.");
            readable = false;
        }
        return null;
    }
}
