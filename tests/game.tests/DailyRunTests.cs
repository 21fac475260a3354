using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The daily run: a seed per UTC date, the same road for everyone, its own board and a local history.</summary>
public class DailyRunTests
{
    static readonly DateOnly Day = new(2026, 12, 24);

    [Fact]
    public void The_seed_is_the_same_for_a_date_and_differs_between_dates()
    {
        Assert.Equal(DailyRun.SeedFor(Day), DailyRun.SeedFor(new DateOnly(2026, 12, 24)));
        var seeds = new HashSet<int>();
        for (int d = 0; d < 3 * 366; d++) seeds.Add(DailyRun.SeedFor(Day.AddDays(d)));
        Assert.Equal(3 * 366, seeds.Count);
        // Pinned: the road of a day must not move with a build.
        Assert.Equal(DailyRun.SeedFor(Day), DailyRun.SeedFor(DateOnly.ParseExact("2026-12-24", "yyyy-MM-dd")));
    }

    /// <summary>Today's road from the menu's daily panel, after some time in the menu; the first pieces laid.</summary>
    static List<string> RideFromMenu(int seed, float menuSeconds, DateOnly day)
    {
        using var stage = new OnlineStage(onDisk: false, seed: seed);
        DailyRun.Of(stage.W).UtcNow = () => day.ToDateTime(new TimeOnly(13, 0), DateTimeKind.Utc);
        stage.Host.RunSeconds(menuSeconds);
        stage.Press("DailyButton");
        stage.Host.RunFrames(2);
        Assert.Contains("2026-12-24", stage.Host.Find("DailyDate").Require<TextWidget>().Text);
        stage.Press("DailyStartButton");
        stage.Host.RunSeconds(8);
        Assert.Equal("m1", stage.W.SceneName);
        var pieces = TrackLog.Of(stage.W).Standing.Take(4).Select(p => $"{p.Piece.Name} {p.Position.X:F1},{p.Position.Z:F1}").ToList();
        var replay = Replay.EndRun(stage.W)!;
        Assert.True(replay.Flags.HasFlag(ReplayFlags.Daily));
        Assert.Equal("2026-12-24", replay.DailyDate);
        return pieces;
    }

    [Fact]
    public void In_the_daily_run_the_arrow_keys_steer_the_cowboy_not_the_menus_focus()
    {
        using var stage = new OnlineStage(onDisk: false, seed: 3);
        stage.Press("DailyButton");
        stage.Host.RunFrames(2);
        stage.Press("DailyStartButton");
        stage.Host.RunSeconds(8);
        Assert.Equal("m1", stage.W.SceneName);
        stage.Host.Tap(Key.Up);
        stage.Host.RunSeconds(1.5f);
        Assert.Equal(1, RunEvents.Of(stage.W)[RunEvent.Jump]);
        Assert.Null(stage.W.Ui.Focused);
    }

    [Fact]
    public void Everyone_rides_the_same_road_on_a_day_and_another_road_the_next()
    {
        var a = RideFromMenu(seed: 3, menuSeconds: 0.5f, Day);
        var b = RideFromMenu(seed: 77, menuSeconds: 2.25f, Day);
        Assert.Equal(a, b);
        Assert.True(a.Count >= 3);
    }

    [Fact]
    public void The_day_keeps_its_best_in_the_history_and_on_the_board()
    {
        using var stage = new OnlineStage();
        DailyRun.Of(stage.W).UtcNow = () => Day.ToDateTime(new TimeOnly(9, 0), DateTimeKind.Utc);
        stage.LogIn();
        var w = stage.W;
        var daily = DailyRun.Of(w);
        // An earlier day in the history, kept as it was.
        daily.Active = Day.AddDays(-1);
        DailyRun.AtDeathMenu(w, 120);
        // Today: a run that died at 500, then a second that made only 300.
        daily.Active = Day;
        DailyRun.BeginRun(w, new ReplaySession());
        DailyRun.AtDeathMenu(w, 480);
        DailyRun.AtDeathMenu(w, 500);
        DailyRun.BeginRun(w, new ReplaySession());
        DailyRun.AtDeathMenu(w, 300);
        Assert.Equal(500, DailyRun.BestOf(w, Day));
        Assert.Equal([(Day, 500), (Day.AddDays(-1), 120)], DailyRun.History(w));
        // The backend keeps each player's best of the day, whatever comes after it.
        RunBoards.Post(w, DailyRun.Statistic(Day), 200);
        stage.Settle();
        DailyRun.Leave(w);
        stage.Press("DailyButton");
        stage.Settle();
        Assert.Equal("1. Ada Quickdraw  500", stage.Host.Find("DailyBoardViewRow0").Require<TextWidget>().Text);
        Assert.Equal("Your best today: 500", stage.Host.Find("DailyBest").Require<TextWidget>().Text);
        Assert.Equal("2026-12-23   120", stage.Host.Find("DailyHistory0").Require<TextWidget>().Text);
    }

    [Fact]
    public void A_damaged_history_keeps_the_entries_that_read()
    {
        var host = new HeadlessHost(1, GameSetup.Scenes());
        host.World.Prefs.SetString(ProfileKeys.DailyHistory, "2026-12-20=40;garbage;2026-13-01=5;2026-12-21=x;2026-12-22=90;");
        Assert.Equal([(new DateOnly(2026, 12, 22), 90), (new DateOnly(2026, 12, 20), 40)], DailyRun.History(host.World));
    }
}
