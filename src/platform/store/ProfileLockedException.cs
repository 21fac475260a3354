namespace Tarnwick.Platform;

/// <summary>Another running copy of the game holds this profile folder; only one may write a profile.</summary>
public sealed class ProfileLockedException : IOException
{
    public string Folder { get; }

    public ProfileLockedException(string folder, Exception? inner = null)
        : base($"The profile folder '{folder}' is in use by another copy of Tarnwick. Close it, or start with --data-dir pointing at another folder.", inner)
    {
        Folder = folder;
    }
}
