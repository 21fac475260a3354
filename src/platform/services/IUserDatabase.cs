namespace Tarnwick.Platform;

/// <summary>The realtime database the game writes user records to. Writes are started, never awaited.</summary>
public interface IUserDatabase
{
    DatabaseReference Root { get; }
    /// <summary>A new child key: unique and ordered by creation time.</summary>
    string NewPushKey();
    /// <summary>Starts writing <paramref name="json"/> at <paramref name="path"/> ("users/{key}"); the result is not reported.</summary>
    void SetRawJsonValue(string path, string json);
}

/// <summary>A place in the database, as a path of keys joined by '/'; the root has the empty path.</summary>
public readonly struct DatabaseReference
{
    readonly IUserDatabase database;
    public string Path { get; }

    public DatabaseReference(IUserDatabase database, string path = "")
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        Path = path;
    }

    /// <summary>The last key of the path; empty at the root.</summary>
    public string Key => Path.Length == 0 ? "" : Path[(Path.LastIndexOf('/') + 1)..];

    public DatabaseReference Child(string key)
    {
        // The database's own rule for keys; checking here keeps a stray name from reaching another record.
        if (!IsValidKey(key)) throw new ArgumentException($"'{key}' is not a database key.", nameof(key));
        return new DatabaseReference(database, Path.Length == 0 ? key : Path + "/" + key);
    }

    /// <summary>A new child with a fresh push key.</summary>
    public DatabaseReference Push() => Child(database.NewPushKey());

    public void SetRawJsonValue(string json) => database.SetRawJsonValue(Path, json);

    public override string ToString() => Path;

    static bool IsValidKey(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var c in key)
            if (c is '.' or '/' or '#' or '$' or '[' or ']' || char.IsControl(c)) return false;
        return true;
    }
}
