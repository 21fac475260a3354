using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>Runs recorded and played back: a match at every second, a changed input caught at its second, damaged and
/// foreign files refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// The autopilot plays from the main menu as a player would, for that many seconds of game time, reviving with
    /// gems at its deaths; every run that ended is returned, then the one still going.
    /// </summary>
    internal static List<ReplayFile> PlayFromMenu(int seed, float seconds, int gems = 30)
    {
        var runs = new List<ReplayFile>();
        var host = new HeadlessHost(seed, GameSetup.Scenes()) { ErrorsExpected = true };
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions());
        w.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        w.Prefs.SetInt(ProfileKeys.GreenGems, gems);
        w.Prefs.SetInt(ProfileKeys.Bullets, 5);
        void Ended(World x, ReplayFile f) { if (x == w) runs.Add(f); }
        Replay.RunEnded += Ended;
        try
        {
            host.Load(MainMenuScene.Name);
            host.RunSeconds(1.3f); // some time in the menu first: the run must not start from a fresh clock
            GameSetup.Options(w).Bot = true; // from here: in the menu the autopilot would start at once
            host.Find("StartButton").Require<Button>().Click();
            host.RunSeconds(seconds);
            Replay.EndRun(w);
        }
        finally { Replay.RunEnded -= Ended; }
        return runs;
    }

    static readonly Lazy<ReplayFile> LongRun = new(() =>
    {
        // A seed on which the autopilot dies, and so revives, within the four minutes.
        var runs = PlayFromMenu(seed: 15, seconds: 240);
        return runs.OrderByDescending(r => r.Ticks).First();
    });

    [Fact]
    public void A_run_of_minutes_with_deaths_and_revivals_plays_back_matching_every_second()
    {
        var file = LongRun.Value;
        Assert.True(file.Seconds > 60, $"the longest run lasted {file.Seconds} s");
        Assert.True(file.Revivals >= 1, "the run was never revived");
        // Through the file, as a saved replay is.
        var read = ReplayFile.FromBytes(file.ToBytes());
        var result = ReplayCheck.Run(read);
        Assert.True(result.MismatchSecond == null, $"mismatch at second {result.MismatchSecond} of {file.Seconds}; revivals {file.Revivals}, events {file.Events.Length} B, names {string.Join(",", file.Names)}");
        Assert.Equal(file.Ticks, result.TicksPlayed);
        Assert.Equal(file.Ticks / ReplayTunables.HashEveryTicks, result.HashesChecked);
        // A few KiB a minute.
        Assert.True(file.ToBytes().Length < 8 * 1024 * file.Seconds / 60 + 4096, $"{file.ToBytes().Length} bytes for {file.Seconds} s");
    }

    [Fact]
    public void One_changed_input_byte_is_caught_at_the_second_it_happened()
    {
        var file = LongRun.Value;
        // The first steering that is not straight ahead, past the first two seconds: flip its sign byte.
        int at = 0, tick = 0, changed = -1, changedTick = 0;
        while (ReplayEvents.Next(file.Events, ref at, ref tick, out var e))
            if (e.Code == ReplayEvents.Tilt && e.Tilt != 0 && e.Tick > 150 && e.Tick % 60 is > 5 and < 50) { changed = at - 1; changedTick = e.Tick; break; }
        Assert.True(changed > 0, "no steering to change");
        var events = (byte[])file.Events.Clone();
        events[changed] ^= 0x80;
        var bent = ReplayFile.FromBytes(file.ToBytes());
        bent.Events = events;
        var result = ReplayCheck.Run(ReplayFile.FromBytes(bent.ToBytes()));
        Assert.Equal((changedTick + ReplayTunables.HashEveryTicks - 1) / ReplayTunables.HashEveryTicks, result.MismatchSecond);
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_with_a_message()
    {
        var other = ReplayFile.FromBytes(LongRun.Value.ToBytes());
        other.Version = "0.9 rules 000000000000";
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(other.ToBytes()));
        Assert.Equal(ReplayFault.OtherVersion, e.Fault);
        Assert.Contains("another version", e.Message);
    }

    public static TheoryData<string> Damage => new() { "flipped", "cut", "empty", "foreign", "trailing" };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_not_played(string damage)
    {
        var good = LongRun.Value.ToBytes();
        byte[] bad = damage switch
        {
            "flipped" => Flip(good, good.Length / 2),
            "cut" => good[..(good.Length - 100)],
            "empty" => [],
            "foreign" => "PK\x03\x04 not a replay at all, but long enough to have a trailer......"u8.ToArray(),
            _ => [.. good, 0],
        };
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(bad));
        Assert.Equal(ReplayFault.Damaged, e.Fault);
    }

    static byte[] Flip(byte[] b, int i) { var c = (byte[])b.Clone(); c[i] ^= 0x10; return c; }

    [Fact]
    public void A_malformed_body_with_a_good_checksum_is_refused()
    {
        // Events that say more than the stream holds: the checksum is right, the content is not.
        var f = ReplayFile.FromBytes(LongRun.Value.ToBytes());
        f.Events = [0x05, ReplayEvents.Tilt, 0x01];
        Assert.Equal(ReplayFault.Damaged, Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(f.ToBytes())).Fault);
        f.Events = [0x05, 0x33];
        Assert.Equal(ReplayFault.Damaged, Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(f.ToBytes())).Fault);
    }

    /// <summary>
    /// Plays from the main menu's Start as <paramref name="play"/> says, on a fresh profile with
    /// <paramref name="gems"/>, and answers the replays of the runs that ended, each checked to match.
    /// </summary>
    static List<ReplayFile> RunsFromTheMenu(int seed, int gems, Action<HeadlessHost> play)
    {
        var runs = new List<ReplayFile>();
        var host = new HeadlessHost(seed, GameSetup.Scenes()) { ErrorsExpected = true };
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions());
        w.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        if (gems > 0) w.Prefs.SetInt(ProfileKeys.GreenGems, gems);
        void Ended(World x, ReplayFile f) { if (x == w) runs.Add(f); }
        Replay.RunEnded += Ended;
        try
        {
            host.Load(MainMenuScene.Name);
            host.RunSeconds(0.7f);
            host.Find("StartButton").Require<Button>().Click();
            play(host);
            Replay.EndRun(w);
        }
        finally { Replay.RunEnded -= Ended; }
        foreach (var run in runs)
        {
            var result = ReplayCheck.Run(run);
            Assert.True(result.Matched, $"mismatch at second {result.MismatchSecond} of a {run.Seconds} s run");
        }
        return runs;
    }

    [Fact]
    public void A_run_played_by_keys_and_clicks_plays_back_matching()
    {
        var runs = RunsFromTheMenu(9, gems: 30, host =>
        {
            var w = host.World;
            var keys = new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Space };
            var pick = new GameRandom(3);
            for (int f = 0; f < 60 * 50; f++)
            {
                if (f % 23 == 0) host.Tap(keys[pick.Range(0, keys.Length)]);
                if (f % 41 == 0) w.Input.Acceleration = new System.Numerics.Vector3(pick.Range(-0.5f, 0.5f), 0, 0);
                if (f == 900) host.Tap(Key.Escape);  // pause, and on again
                if (f == 960) host.Tap(Key.Escape);
                // At a death: revive with gems, by the mouse on the button.
                if (f % 30 == 0 && w.Find("RequiredGemsButton") is { } gems) host.ClickAt(Centre(gems.Require<Button>().Rect));
                host.RunFrame();
            }
        });
        Assert.Contains(runs, r => r.Names.Any(n => n.EndsWith("RequiredGemsButton")) || r.Revivals > 0 || r.Seconds > 40);
    }

    [Fact]
    public void A_run_started_again_behind_an_ad_plays_back_matching()
    {
        var runs = RunsFromTheMenu(5, gems: 0, host =>
        {
            var w = host.World;
            // Nobody steers: the first run ends soon; run again, and the interstitial covers the new run's start.
            host.RunUntil(() => w.Find("DeathRunAgainButton") is { ActiveInHierarchy: true }, 120);
            host.RunSeconds(0.5f);
            host.ClickAt(Centre(host.Find("DeathRunAgainButton").Require<Button>().Rect));
            host.RunSeconds(0.2f);
            Assert.NotNull(w.Find(OfflineAdPanel.ObjectName));
            host.RunSeconds(OfflineServices.AdNetwork(w).Settings.InterstitialCloseAfterSeconds + 1.3f);
            host.ClickAt(Centre(host.Find(OfflineAdPanel.CloseButtonName).Require<Button>().Rect));
            host.RunSeconds(12);
        });
        Assert.True(runs.Count >= 2, $"{runs.Count} runs");
    }

    static System.Numerics.Vector2 Centre(UiRect r) => new(r.X + r.W / 2, r.Y + r.H / 2);
}
