/*
 * Plays one day's run in successive headless worlds that share a temporary profile folder, which
 * is how the first run's replay reaches the second. The first world must end its run before the
 * second is built, since the second looks for that replay. A bot rides each run, so the paths can
 * be compared frame by frame.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The ghost: a daily run races the day's best, a translucent cowboy beside the player; the setting hides it.</summary>
public class GhostTests
{
    static readonly DateOnly Day = new(2026, 12, 24);

    static HeadlessHost DailyHost(string folder, int seed, bool ghostOn = true)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes()) { ErrorsExpected = true };
        var w = host.World;
        OfflineServices.Of(w).ProfileFolder = folder;
        GameSetup.Prepare(w, new GameOptions { Bot = true, BotStopsAtDeath = true });
        GameSettings.Of(w).Set(Setting.Ghost, ghostOn ? 1 : 0);
        w.Prefs.SetInt(ProfileKeys.HighScore, 100_000);
        // Pins the clock to 08:00 UTC on the active day, so the result doesn't depend on the date
        // the tests run.
        DailyRun.Of(w).UtcNow = () => Day.ToDateTime(new TimeOnly(8, 0), DateTimeKind.Utc);
        DailyRun.Of(w).Active = Day;
        host.RunFrames(seed % 7); // the runs start at other moments of their worlds' clocks
        host.Load("m1");
        return host;
    }

    [Fact]
    public async Task A_daily_run_races_the_days_best_beside_the_player_and_the_setting_hides_it()
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-ghost-").FullName;
        try
        {
            var first = DailyHost(folder, 3);
            Assert.Null(first.World.Find("Ghost"));      // nothing to race yet
            first.RunSeconds(20);
            var best = Replay.EndRun(first.World)!;
            Assert.True(File.Exists(Path.Combine(folder, ReplayTunables.FolderName, "daily-2026-12-24.tnrp")));

            var second = DailyHost(folder, 10);
            var runner = second.World.FindBehaviour<GhostRunner>()!;
            // The path arrives through a task; the limit turns a load that never finishes into a
            // failure instead of a hang.
            var path = await runner.Path!.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(path.Length > 15);
            var cowboy = second.Find("Cowboy");
            float far = 0;
            // 720 frames are 12 s at 60 a second, inside the 20 s the first run was given.
            for (int f = 0; f < 60 * 12; f++)
            {
                second.RunFrame();
                if (f < 2) continue;
                var ghost = second.Find("Ghost"); // shown the whole way
                // Keeping the largest gap lets one upper bound hold for all the measured frames.
                far = MathF.Max(far, Vector3.Distance(ghost.Placement.Position, cowboy.Placement.Position));
            }
            // The same road and the same rider: the ghost runs beside him, at its offset.
            Assert.InRange(far, GhostRunner.SideOffset - 0.05f, GhostRunner.SideOffset + 0.5f);
            var shape = second.World.Find("Ghost")!.GetComponentInChildren<Shape>()!;
            Assert.True(shape.Color.A < 0.5f);

            GameSettings.Of(second.World).Set(Setting.Ghost, 0);
            second.RunFrame();
            Assert.Null(second.World.Find("Ghost"));
            // Switched off before loading, the setting leaves no runner at all, whereas above it
            // hid a ghost already racing.
            var off = DailyHost(folder, 11, ghostOn: false);
            Assert.Null(off.World.FindBehaviour<GhostRunner>());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
