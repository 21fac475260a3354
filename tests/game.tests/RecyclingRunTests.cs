/*
 * Checks that drawing objects from a pool leaves the game's outcome unchanged, and that the pools
 * are filled on load and drawn on in play. The first test plays the same seed twice through a
 * shared helper, with recycling off and then on, and compares the text traces and death counts.
 * The second loads a run, inspects the pool counts, then plays on and looks for a drop.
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
            // A piece counts as reused when it was placed at this very moment but its object is
            // already in the set: placed at 5 s and again at 12 s, it adds one.
            foreach (var e in log.Standing) if (e.CreatedAt == w.Time.Now && !seenPieces.Add(e.Piece)) reused++;
            if (++frame % 30 != 0) return;
            var cowboy = w.Find("Cowboy");
            // With no cowboy in the world the sample still gets a line, all zeros for position and
            // speed, so a missing cowboy shows up in the comparison too.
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
        // Without enough reuse the equalities below would prove nothing about recycling.
        Assert.True(recycled.reusedPieces > 20, $"{recycled.reusedPieces} pieces reused");
        // The trace holds no death count, so deaths are compared separately.
        Assert.Equal(fresh.deaths, recycled.deaths);
        Assert.Equal(fresh.trace, recycled.trace);
    }

    [Fact]
    public void Loading_the_run_keeps_copies_of_every_listed_template_ready_and_play_takes_them()
    {
        var host = new HeadlessHost(3, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true });
        w.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        host.Load("m1");
        Assert.DoesNotContain(w.Log.Lines, l => l.Level != LogLevel.Info);
        // Some are handed out by the load itself (the first pieces); none is built while its pool holds copies.
        foreach (var (template, count) in ReadyCopies.Counts)
            Assert.True(w.RecycledCount(template) > 0 || template == TrackContent.Path, $"{template.Name}: {w.RecycledCount(template)} of {count} ready");
        // Taken after the load, which may already have used some path copies.
        int pathsReady = w.RecycledCount(TrackContent.Path);
        host.RunSeconds(20);
        // A drop in either pool is enough. If no path copies were left, only the coins can satisfy
        // this.
        Assert.True(w.RecycledCount(PickupTemplates.Coin) < ReadyCopies.Counts.First(c => c.Template == PickupTemplates.Coin).Count
            || w.RecycledCount(TrackContent.Path) < pathsReady, "play took no kept copy");
    }
}
