namespace Tarnwick.Platform;

/// <summary>
/// The persistent key-value profile: 32-bit integers and texts, each key used with one type.
/// Reads come from memory and never fail; a read of a missing key answers the reader's default.
/// </summary>
public abstract class PrefStore : IDisposable
{
    public abstract int GetInt(string key, int defaultValue = 0);
    public abstract void SetInt(string key, int value);
    public abstract string GetString(string key, string defaultValue = "");
    public abstract void SetString(string key, string value);

    /// <summary>Every key with its value (an <see cref="int"/> or a <see cref="string"/>), in key order: a copy of the
    /// profile as it stands (a replay carries the profile its run started with).</summary>
    public virtual List<KeyValuePair<string, object>> Entries() => new();

    /// <summary>
    /// Adds <paramref name="amount"/> to an integer key (a missing key counts as <paramref name="defaultValue"/>) and
    /// returns the new value. The sum saturates at the ends of the 32-bit range instead of wrapping: a balance at the
    /// top stays at the top, never turns negative.
    /// </summary>
    public int AddInt(string key, int amount, int defaultValue = 0)
    {
        int value = SaturatingAdd(GetInt(key, defaultValue), amount);
        SetInt(key, value);
        return value;
    }

    /// <summary>a + b clamped to [<see cref="int.MinValue"/>, <see cref="int.MaxValue"/>].</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// Closes the current frame's changes into one batch that is committed as a whole. The engine calls it at the end
    /// of every frame; the game never calls it.
    /// </summary>
    public virtual void EndFrame() { }

    /// <summary>Makes every set so far durable. Called by the engine on quit and on scene load; the game never calls it.</summary>
    public virtual void Flush() { }

    /// <summary>
    /// Asks for every set so far to be made durable without waiting for it, and answers a ticket for
    /// <see cref="IsDurable"/>. For the few writes that must be on disk before the game tells someone else (a paid
    /// purchase is confirmed to the store only once its grant is saved).
    /// </summary>
    public virtual long RequestDurable() => 0;

    /// <summary>Whether every set made before <paramref name="ticket"/> was asked for is committed. A store with no disk answers true.</summary>
    public virtual bool IsDurable(long ticket) => true;

    /// <summary>
    /// Text key holding what the player has yet to be told about the profile (a restored copy and from when, values
    /// reset); empty when there is nothing. The store writes it when it opens; the game shows it once and sets it to "".
    /// </summary>
    public const string NoticeKey = "ProfileNotice";

    /// <summary>What opening the stored profile had to do; null for a store that never opened a file.</summary>
    public virtual ProfileOpening? Opening => null;

    /// <summary>Set when the stored profile was damaged or missing and was restored or started anew.</summary>
    public bool RecoveredFromDamage => Opening?.Origin is ProfileOrigin.Restored or ProfileOrigin.Unrecoverable;

    /// <summary>After <see cref="Dispose"/>: how many changed keys could not be saved (a full disk, a read-only file).</summary>
    public virtual int UnsavedChanges => 0;

    public virtual void Dispose() { Flush(); }
}
