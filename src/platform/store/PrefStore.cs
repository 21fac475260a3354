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

    /// <summary>
    /// Closes the current frame's changes into one batch that is committed as a whole. The engine calls it at the end
    /// of every frame; the game never calls it.
    /// </summary>
    public virtual void EndFrame() { }

    /// <summary>Makes every set so far durable. Called by the engine on quit and on scene load; the game never calls it.</summary>
    public virtual void Flush() { }

    /// <summary>Set when the stored profile was damaged and a last-good copy was restored; the game may tell the player.</summary>
    public virtual bool RecoveredFromDamage => false;

    public virtual void Dispose() { Flush(); }
}
