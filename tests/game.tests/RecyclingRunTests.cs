/*
 * Plays the same seed twice, once with World.Recycling off and once with it on, and compares the
 * two runs. Play samples the run from a callback that HazardSoak.Run calls as the game goes on,
 * and returns the trace, the count of reused pieces and the deaths. Equal traces show that a
 * recycled piece brings nothing of its earlier use into the game.
 */
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>Recycled road pieces, obstacles and pickups play exactly as copies built afresh.</summary>
public class RecyclingRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Every half second: where the cowboy is, his speed, score, coins and kills, and the deaths so far.</summary>
    static (string trace, int reusedPieces, int deaths) Play(int seed, bool recycling)
    {
        var trace = new StringBuilder();
        var seenPieces = new HashSet<SceneObject>();
        int reused = 0, frame = 0;
        var result = HazardSoak.Run(seed, gameSeconds: 240, w =>
        {
            w.Recycling = recycling;
            var log = TrackLog.Of(w);
            // A piece placed at this very game time is new on the road. Add returns false when the
            // same object was already placed earlier, and that is what counts as a reuse.
            foreach (var e in log.Standing) if (e.CreatedAt == w.Time.Now && !seenPieces.Add(e.Piece)) reused++;
            // Pieces are looked at in every callback, but a trace line is written only for frames
            // 30, 60, 90 and so on.
            if (++frame % 30 != 0) return;
            var cowboy = w.Find("Cowboy");
            var p = cowboy?.Placement.Position ?? default;
            float speed = cowboy?.GetComponent<PlayerMover2>()?.ChracterSpeed ?? 0;
            trace.Append($"{frame}: {p.X:F2} {p.Y:F2} {p.Z:F2} {speed:F2} {GameControllerCowBoy.DuringGameCurrentScore} "
                + $"{GameControllerCowBoy.DuringGameCollectedCoins} {GameControllerCowBoy.DuringGameNumberOfKills}\n");
        });
        return (trace.ToString(), reused, result.Deaths.Count);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void A_run_with_recycled_copies_is_the_same_run_as_one_built_afresh(int seed)
    {
        var fresh = Play(seed, recycling: false);
        var recycled = Play(seed, recycling: true);
        output.WriteLine($"seed {seed}: {recycled.reusedPieces} pieces reused, {recycled.deaths} deaths");
        Assert.Equal(0, fresh.reusedPieces);
        // Without this lower bound the comparison could pass with recycling on but hardly used.
        Assert.True(recycled.reusedPieces > 20, $"{recycled.reusedPieces} pieces reused");
        Assert.Equal(fresh.deaths, recycled.deaths);
        Assert.Equal(fresh.trace, recycled.trace);
    }
}
