using System.Runtime.InteropServices;

namespace Tarnwick.Platform;

/// <summary>
/// A rename that survives a power cut. Renaming a checked copy over a file is how the profile, the purchase record
/// and the remembered login are replaced safely, but the new name lives in the folder, which the file system may still
/// hold in memory: until the folder itself is synced, a power cut can bring back the old name or none.
/// </summary>
public static class DurableRename
{
    public static void Move(string from, string to, bool overwrite = false)
    {
        File.Move(from, to, overwrite);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc")] static extern int close(int fd);

    /// <summary>Writes out the folder's own entries (its names). Windows journals renames itself.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(folder, 0); // read-only: a folder can be opened so, and synced
            if (fd < 0) return;
            try { fsync(fd); }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
