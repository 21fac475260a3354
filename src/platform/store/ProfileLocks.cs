namespace Tarnwick.Platform;

/// <summary>
/// One copy of the game per profile. The folder's lock file is held with an OS lock for as long as the store is open,
/// and on Unix the profile file itself too: a lock file deleted while the game runs lets a second copy take a new one,
/// but never the profile. (On Windows an open file cannot be deleted, and the profile must stay open to SQLite, so the
/// lock file alone does.) Both locks are the kind that dies with the process.
/// </summary>
internal sealed class ProfileLocks : IDisposable
{
    readonly string folder;
    readonly FileStream folderLock;
    FileStream? databaseLock;

    ProfileLocks(string folder, FileStream folderLock)
    {
        this.folder = folder;
        this.folderLock = folderLock;
    }

    /// <summary>Makes the folder if needed and locks it; refuses a folder another copy holds.</summary>
    public static ProfileLocks Take(string folder)
    {
        if (File.Exists(folder))
            throw new ProfileOpenException($"Cannot use the profile folder '{folder}': it is a file, not a folder. Start with --data-dir pointing at a folder.");
        var path = Path.Combine(folder, SqlitePrefStore.LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an OS lock (flock on Unix, a share mode on Windows) that dies with the process.
            return new ProfileLocks(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new ProfileLockedException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var what = e is UnauthorizedAccessException ? "permission denied (is it read-only?). Make it writable"
                     : e.HResult == 28 ? "the disk is full. Free some space"
                     : e.HResult == 30 ? "the folder is read-only. Make it writable"
                     : $"{e.Message.TrimEnd('.')}. Check the folder";
            throw new ProfileOpenException($"Cannot use the profile folder '{folder}': {what}, or start with --data-dir pointing at another folder.", e);
        }
    }

    /// <summary>Locks the live profile file (Unix); a conflict means another copy runs on it.</summary>
    public void LockDatabase(string dbPath)
    {
        if (OperatingSystem.IsWindows()) return;
        UnlockDatabase();
        try { databaseLock = new FileStream(dbPath, FileMode.Open, FileAccess.Read, FileShare.None); }
        catch (IOException e) when (IsLockConflict(e)) { throw new ProfileLockedException(folder, e); }
    }

    /// <summary>Lets go of the profile file's lock. Closing our handle also drops every lock this process holds on the
    /// file, so only with no connection open on it.</summary>
    public void UnlockDatabase()
    {
        databaseLock?.Dispose();
        databaseLock = null;
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); sharing or lock violation on Windows.
    static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        UnlockDatabase();
        folderLock.Dispose();
    }
}
