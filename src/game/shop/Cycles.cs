namespace Tarnwick.Game;

/// <summary>
/// One cycle of the cycles screen: its stored owned flag, its two prices, the "ActiveCycle" value it stores when
/// used, the log lines of its two buy handlers, and its colours (the model's paint and trim, and the cowboy's
/// neckerchief and hat band when he rides out with it).
/// </summary>
public sealed record Cycle(string Name, string OwnedKey, int CoinPrice, int PearlPrice, int Value,
                           string CoinsLog, string PearlsLog, Platform.Rgba Paint, Platform.Rgba Trim);

/// <summary>The five cycles, in the screen's order; values 1 to 5 of "ActiveCycle".</summary>
public static class Cycles
{
    public static readonly Cycle[] All =
    [
        new("Red", ProfileKeys.RedCycleActive, 250000, 25, 1, "Buy Red Cycle by Coins", "Buy Red Cycle by Pearls",
            Platform.Rgba.Hex(0xC62828), Platform.Rgba.Hex(0xF2E6D0)),
        new("Purple", ProfileKeys.PurpleCycleActive, 650000, 65, 2, "Purple Cycle by Coins", "Buy Purple Cycle by Pearls",
            Platform.Rgba.Hex(0x6A3FA0), Platform.Rgba.Hex(0xD9B44A)),
        new("Green", ProfileKeys.GreenCycleActive, 1400000, 140, 3, "Buy Green Cycle by Coins", "Buy Green Cycle by Pearls",
            Platform.Rgba.Hex(0x2E8B3E), Platform.Rgba.Hex(0x1E1E1E)),
        new("X6", ProfileKeys.X6CycleActive, 3000000, 300, 4, "Buy X6 Cycle by Coins", "Buy X6 Cycle by Pearls",
            Platform.Rgba.Hex(0x1F2A44), Platform.Rgba.Hex(0xF2B705)),
        new("X10", ProfileKeys.X10CycleActive, 7500000, 750, 5, "Buy X10 Cycle by Coins", "Buy X10 Cycle by Pearls",
            Platform.Rgba.Hex(0x8A8F98), Platform.Rgba.Hex(0xB5653A)),
    ];

    public const string InsufficientLog = "Insufficient Triggered";
    /// <summary>Seconds the short-funds notice stays up after the latest short click.</summary>
    public const float NoticeSeconds = 1f;

    /// <summary>The cycle an "ActiveCycle" value names, or null (none chosen yet, or a value no cycle has).</summary>
    public static Cycle? ByValue(int value) => value >= 1 && value <= All.Length ? All[value - 1] : null;
}
