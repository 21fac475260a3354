/*
 * Records a bot run in the test process, saves it intact and in altered forms, and lets the built
 * program judge each file. Record plays the scene on a HeadlessHost and takes the replay from
 * Replay.EndRun; the window tests use it too. Results of a played replay are read from standard
 * output, refusals from the error stream.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary><c>--replay FILE --headless</c>: 0 when the run matched, 1 with the second of the first mismatch, 2 when
/// the file is damaged, missing or of another version.</summary>
public class ReplayCommandTests
{
    /// <summary>
    /// Steering comes from the bot and the seed is fixed at 4, so no player input is needed. The
    /// bot option and the high score are set before the scene loads.
    /// </summary>
    internal static ReplayFile Record()
    {
        var host = new HeadlessHost(4, GameSetup.Scenes()) { ErrorsExpected = true };
        GameSetup.Prepare(host.World, new GameOptions { Bot = true });
        host.World.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        host.Load("m1");
        host.RunSeconds(25);
        return Replay.EndRun(host.World)!;
    }

    [Fact]
    public void The_exit_code_says_whether_the_replay_matched()
    {
        using var dir = new TempFolder();
        var file = Record();
        string good = dir.File("good.tnrp"), bent = dir.File("bent.tnrp"), damaged = dir.File("damaged.tnrp"), other = dir.File("other.tnrp");
        file.Save(good);
        // Going through bytes gives a separate object, so the changes below leave the recorded
        // file as it was for the later copies.
        var changed = ReplayFile.FromBytes(file.ToBytes());
        // One steering reversed: the run goes another way from that second.
        var events = (byte[])changed.Events.Clone();
        // After Next, `at` points just past the event, so `at - 1` is its last byte. Seconds are
        // rounded up: tick 190 gives (190 + 59) / 60 = 4. Ticks near a full second are passed
        // over, so a mismatch noticed a few ticks late still falls in the same second. Zero tilts
        // are skipped too, as they have no direction to reverse.
        int at = 0, tick = 0, from = -1, second = 0;
        while (ReplayEvents.Next(events, ref at, ref tick, out var e))
            if (e.Code == ReplayEvents.Tilt && e.Tilt != 0 && e.Tick > 3 * 60 && e.Tick % 60 is > 5 and < 50) { from = at - 1; second = (e.Tick + 59) / 60; break; }
        Assert.True(from > 0, "the run never steered");
        events[from] ^= 0x80;
        changed.Events = events;
        changed.Save(bent);
        var bytes = file.ToBytes();
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(damaged, bytes);
        var foreign = ReplayFile.FromBytes(file.ToBytes());
        // Only the version differs, and ToBytes writes the file anew, so the program must report
        // another version and not damage.
        foreign.Version = "0.1 rules 000000000000";
        File.WriteAllBytes(other, foreign.ToBytes());

        var r = Launch.Run(["--replay", good, "--headless"]);
        Assert.True(r.ExitCode == 0, r.Out + r.Err);
        Assert.Contains("replay matched", r.Out);
        r = Launch.Run(["--replay", bent, "--headless"]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"replay mismatch at second {second}", r.Out);
        // All three give exit code 2, so the message is what tells them apart; `none.tnrp` is
        // deliberately not written.
        foreach (var (path, says) in new[] { (damaged, "damaged"), (other, "another version"), (dir.File("none.tnrp"), "no replay") })
        {
            r = Launch.Run(["--replay", path, "--headless"]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(says, r.Err);
        }
    }
}
