using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What happens in a run that missions and achievements count.</summary>
public enum RunEvent : byte
{
    /// <summary>A coin taken by the cowboy himself (no magnet running).</summary>
    Coin,
    /// <summary>A coin taken by the magnet's collection volume.</summary>
    MagnetCoin,
    Jump,
    /// <summary>A slide.</summary>
    Roll,
    MagnetPickedUp,
    /// <summary>A shield picked up or taken from the stock at the start of a run.</summary>
    ShieldUsed,
    /// <summary>A mega head start picked up or taken from the stock at the start of a run.</summary>
    HeadStartUsed,
    /// <summary>A 2X score multiplier picked up.</summary>
    MultiplierPickedUp,
    JumperPickedUp,
    /// <summary>A score booster taken from the stock at the start of a run.</summary>
    ScoreBoosterUsed,
    /// <summary>The cowboy passed over a wagon in the air.</summary>
    WagonJumped,
    /// <summary>The cowboy passed over a water trough in the air.</summary>
    TroughJumped,
}

/// <summary>
/// The events of the run being played, counted: the run's rules raise them where they happen (one call, nothing
/// else), and the mission tracker reads the counts. A run is one load of scene "m1": a death and revival stay in it,
/// running again starts a new one.
/// </summary>
public sealed class RunEvents
{
    public const int Kinds = (int)RunEvent.TroughJumped + 1;

    readonly int[] counts = new int[Kinds];

    /// <summary>Counts since the run began, by event.</summary>
    public int this[RunEvent e] => counts[(int)e];

    /// <summary>Runs begun in this world (a new number tells the tracker a new run began).</summary>
    public int Run { get; private set; }

    public static RunEvents Of(World w) => w.Statics<RunEvents>();

    /// <summary>Raises an event of the current world's run.</summary>
    public static void Raise(RunEvent e) => Of(World.Current).Add(e);

    public void Add(RunEvent e, int n = 1)
    {
        ref int c = ref counts[(int)e];
        c = n > 0 && c > int.MaxValue - n ? int.MaxValue : c + n;
    }

    /// <summary>Called when a run scene is built: every count starts again from 0.</summary>
    public void BeginRun()
    {
        Array.Clear(counts);
        Run++;
    }
}
