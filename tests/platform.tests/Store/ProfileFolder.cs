/*
 * Gives each test its own directory under the temp path, named by a new GUID so that tests running
 * side by side do not meet.
 */
namespace Tarnwick.Platform.Tests;

/// <summary>A fresh profile folder per test, removed afterwards.</summary>
sealed class ProfileFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-tests", Guid.NewGuid().ToString("N"));
    public string Database => System.IO.Path.Combine(Path, SqlitePrefStore.FileName);
    public string Backup(int n) => System.IO.Path.Combine(Path, SqlitePrefStore.BackupFolderName, $"profile-{n}.db");

    public ProfileFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
