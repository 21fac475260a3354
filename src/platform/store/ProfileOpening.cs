using System.Globalization;
using System.Text;

namespace Tarnwick.Platform;

/// <summary>How this start found the profile.</summary>
public enum ProfileOrigin
{
    /// <summary>The profile was there and passed its checks.</summary>
    Existing,
    /// <summary>No trace of an earlier profile: a new player.</summary>
    New,
    /// <summary>The profile was damaged or missing, and a last-good copy was put in its place.</summary>
    Restored,
    /// <summary>The profile was damaged or missing and no copy could be read: it starts empty, the old files kept.</summary>
    Unrecoverable,
}

/// <summary>
/// What opening the profile had to do, so the game can tell the player: where it came from, from when a restored
/// copy is, which values were reset. <see cref="Notice"/> is the line the player is shown.
/// </summary>
public sealed class ProfileOpening
{
    public ProfileOrigin Origin { get; init; }
    /// <summary>When the restored copy was taken (UTC); null unless <see cref="Origin"/> is Restored.</summary>
    public DateTime? CopyTakenUtc { get; init; }
    /// <summary>The copy that was restored.</summary>
    public string? RestoredFrom { get; init; }
    /// <summary>Where the damaged file was set aside, when there was one.</summary>
    public string? DamagedFileMovedTo { get; init; }
    /// <summary>Keys whose stored value was unreadable (wrong type, out of range) and now read as their default.</summary>
    public IReadOnlyList<string> ResetKeys { get; init; } = [];

    public bool HasNews => Origin is ProfileOrigin.Restored or ProfileOrigin.Unrecoverable || ResetKeys.Count > 0;

    /// <summary>Longest run of key names a notice lists before it says how many more.</summary>
    public const int NoticeKeyLimit = 4;

    /// <summary>The player's one-time notice, or null when there is nothing to tell. Times are the player's local time.</summary>
    public string? Notice
    {
        get
        {
            if (!HasNews) return null;
            var b = new StringBuilder();
            if (Origin == ProfileOrigin.Restored)
            {
                b.Append("Your profile was damaged and has been restored from the copy saved ");
                b.Append(CopyTakenUtc is { } t ? t.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture) : "earlier");
                b.Append("; progress after that was lost.");
            }
            else if (Origin == ProfileOrigin.Unrecoverable)
                b.Append("Your profile was damaged and no saved copy could be read, so a new profile was started. The old files are kept in the profile folder.");
            if (ResetKeys.Count > 0)
            {
                if (b.Length > 0) b.Append(' ');
                b.Append(ResetKeys.Count == 1 ? "One saved value could not be read and was reset: " : $"{ResetKeys.Count} saved values could not be read and were reset: ");
                for (int i = 0; i < ResetKeys.Count && i < NoticeKeyLimit; i++) b.Append(i == 0 ? "" : ", ").Append(ResetKeys[i]);
                if (ResetKeys.Count > NoticeKeyLimit) b.Append(CultureInfo.InvariantCulture, $" and {ResetKeys.Count - NoticeKeyLimit} more");
                b.Append('.');
            }
            return b.ToString();
        }
    }
}

/// <summary>The profile cannot be opened (full disk, no permission, a folder in its place, ...). The message is one
/// line: what, where and what to do.</summary>
public sealed class ProfileOpenException(string message, Exception? inner = null) : IOException(message, inner);
