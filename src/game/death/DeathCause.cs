using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What ended the run, for the death menu's cause line.</summary>
public enum DeathKind { None, Obstacle, BanditBullet, BanditSword, Gap, Rocks }

/// <summary>
/// The cause of the death in progress, class-wide over the running world's state. Each killing path records its
/// kind with one line where the dying starts; the first record since the last revival or run start wins, so a
/// bullet that reaches a runner already dying of an obstacle does not rename his death.
/// </summary>
public static class DeathCause
{
    sealed class Shared { public DeathKind Kind; }

    /// <summary>The line each cause shows on the death menu.</summary>
    static readonly string[] Texts = ["", "Hit an obstacle", "Shot by a bandit", "Cut down by a bandit", "Fell into a gap", "Ran into the rocks"];

    public static DeathKind Current => World.Current.Statics<Shared>().Kind;

    /// <summary>Called where a death begins; keeps the first cause of this death.</summary>
    public static void Record(DeathKind kind)
    {
        var s = World.Current.Statics<Shared>();
        if (s.Kind == DeathKind.None) s.Kind = kind;
    }

    /// <summary>A revival or a new run: the next death records afresh.</summary>
    public static void Clear() => Clear(World.Current);
    public static void Clear(World world) => world.Statics<Shared>().Kind = DeathKind.None;

    public static string Text(DeathKind kind) => (uint)kind < (uint)Texts.Length ? Texts[(int)kind] : "";
}
