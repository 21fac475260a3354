using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A seed lays the same road in every build: the pieces and every obstacle and bandit on them, in order and in place.
/// Replays and a shared daily road rely on it, and a change to the order of the generators' draws shows here first.
/// </summary>
public class RoadRecordTests
{
    const int Seed = 31, Pieces = 24;
    const float GameSecondsLimit = 120f;
    /// <summary>Set to 1 to write the record afresh, after a change to the road that is meant.</summary>
    const string RecordVariable = "TARNWICK_RECORD_ROAD";

    [Fact]
    public void A_seed_lays_the_recorded_road_piece_by_piece_and_obstacle_by_obstacle()
    {
        var lines = Lay(Seed, Pieces);
        var path = RecordPath();
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
        {
            File.WriteAllLines(path, lines);
            return;
        }
        Assert.True(File.Exists(path), $"No record at {path}; write one with {RecordVariable}=1.");
        var recorded = File.ReadAllLines(path);
        for (int i = 0; i < Math.Max(recorded.Length, lines.Count); i++)
        {
            var want = i < recorded.Length ? recorded[i] : "(end)";
            var got = i < lines.Count ? lines[i] : "(end)";
            if (want != got)
                Assert.Fail($"Seed {Seed} lays another road from line {i + 1} of {Path.GetFileName(path)}: recorded '{want}', laid '{got}'. "
                    + $"If the change to the road (or to the autopilot that drives it) is meant, run this test with {RecordVariable}=1 and commit the record.");
        }
    }

    [Fact]
    public void Two_worlds_of_one_seed_lay_the_same_road_and_another_seed_another()
    {
        Assert.Equal(Lay(Seed, 8), Lay(Seed, 8));
        Assert.NotEqual(Lay(Seed, 8), Lay(Seed + 1, 8));
    }

    /// <summary>The autopilot runs the real road until <paramref name="pieces"/> are laid; one line per piece and per hazard, as they appear.</summary>
    static List<string> Lay(int seed, int pieces)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true, KeepTrackHistory = true });
        w.Prefs.SetInt("HighScore", 6000); // no tutorial
        host.Load("m1");
        var log = TrackLog.Of(w);
        var lines = new List<string>();
        var seen = new HashSet<SceneObject>();
        var scan = new List<SceneObject>();
        int written = 0;
        while (log.Laid < pieces && w.Time.Now < GameSecondsLimit)
        {
            host.RunFrame();
            for (; written < log.Pieces.Count && written < pieces; written++)
            {
                var e = log.Pieces[written];
                lines.Add($"piece {e.Index} {e.Piece.Name} at {At(e.Position.X, e.Position.Z)} yaw {Angles.ToEuler(e.Rotation).Y.ToString("0", CultureInfo.InvariantCulture)}");
            }
            // A removed hazard's copy may be handed out again (recycled): it counts anew when it comes back.
            seen.RemoveWhere(static r => r.IsRemoved);
            foreach (var tag in new[] { "obstacle", "CowBoy_Bandit_Body" })
            {
                scan.Clear();
                w.FindAllWithTag(tag, scan);
                foreach (var o in scan)
                {
                    var root = o.Parent ?? o;
                    if (!seen.Add(root)) continue;
                    var p = root.Placement.Position;
                    lines.Add($"  {tag} {root.Name} at {At(p.X, p.Z)}");
                }
            }
        }
        Assert.True(log.Laid >= pieces, $"only {log.Laid} pieces in {GameSecondsLimit} s of game time");
        return lines;
    }

    static string At(float x, float z) => string.Create(CultureInfo.InvariantCulture, $"{x:0.00},{z:0.00}");

    static string RecordPath([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "records", $"road-seed-{Seed}.txt");
}
