using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Stored balances grow up to the largest integer and stop there, rather than wrapping to a debt.</summary>
public static class Balances
{
    public static void Add(PrefStore prefs, string key, int amount)
    {
        long sum = (long)prefs.GetInt(key) + amount;
        prefs.SetInt(key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
