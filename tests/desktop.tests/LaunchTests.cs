/*
 * Starts the built program through Launch.Run and judges it from outside, by exit code, error
 * text, log and saved picture. WindowTests ask for a window, and some of them load the screenshot
 * and count coloured pixels to prove that the scene was drawn. HeadlessTests run with DISPLAY
 * removed and look at the data folder and at refused starts. Each test has its own TempFolder,
 * which keeps profiles apart, since a profile can be open in only one copy at a time.
 */
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

/// <summary>The executable as CI and players run it. Window tests share one collection so Xvfb servers are not raced.</summary>
[Collection("window")]
public class WindowTests
{
    [WindowFact]
    public void The_demo_draws_a_picture_with_the_world_the_right_way_round()
    {
        using var dir = new TempFolder();
        var shot = dir.File("demo.png");
        // The picture is written by the child process, so it can be read only after Run has
        // returned and the exit code has been checked; the error text goes into the failure
        // message.
        var r = Launch.Run(["--scene", "demo", "--frames", "120", "--screenshot", shot, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
        Assert.DoesNotContain("error:", r.Err);
        Assert.True(File.Exists(shot), "no screenshot");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var colours = new HashSet<uint>();
            int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
            // Every second pixel in both directions is enough, so the counts below stand for
            // roughly a quarter of the real pixels.
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs red, green and blue into one number so that the set counts distinct
                    // colours; alpha is left out.
                    colours.Add((uint)(c.R | c.G << 8 | c.B << 16));
                    // Only the 3D band between the panels: the markers stand there, and no widget is that red or blue.
                    if (y < 340 || y > 600) continue;
                    bool left = x < image.Width / 2;
                    if (c.R > 170 && c.G < 60 && c.B < 60) { if (left) redLeft++; else redRight++; }
                    if (c.B > 150 && c.R < 60 && c.G < 100) { if (left) blueLeft++; else blueRight++; }
                }
            Assert.True(colours.Count > 500, $"only {colours.Count} colours: the picture is (nearly) flat");
            // The red marker stands at +x, the blue one at −x: world right must be screen right.
            Assert.True(redRight > 200 && redLeft < redRight / 10, $"red pixels left {redLeft}, right {redRight}");
            // The wrong side may hold less than a tenth of the right side's count: with 210 blue
            // samples on the left, at most 20 may lie on the right. A mirrored picture would swap
            // the two and fail.
            Assert.True(blueLeft > 200 && blueRight < blueLeft / 10, $"blue pixels left {blueLeft}, right {blueRight}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void The_showcase_draws_its_first_set_in_a_window()
    {
        using var dir = new TempFolder();
        var shot = dir.File("showcase.png");
        var r = Launch.Run(["--scene", "Showcase", "--frames", "90", "--screenshot", shot, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
        Assert.DoesNotContain("error:", r.Err);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The bandits' red bandanas stand in the middle band of the picture.
            int red = 0;
            // The band is sampled at every second pixel, so more than 50 hits means about 200 red
            // pixels in the picture.
            for (int y = 200; y < 460; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 150 && c.G < 50 && c.B < 60) red++;
                }
            Assert.True(red > 50, $"only {red} bandana-red pixels: the figures are not drawn");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowFact]
    public void A_replay_plays_in_the_window_and_a_damaged_one_stops_the_start()
    {
        using var dir = new TempFolder();
        string good = dir.File("good.tnrp"), damaged = dir.File("damaged.tnrp"), shot = dir.File("replay.png");
        var file = ReplayCommandTests.Record();
        file.Save(good);
        var bytes = file.ToBytes();
        // Flipping one bit leaves the length as it was, so the damage can be noticed only by
        // checking the content.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(damaged, bytes);

        var r = Launch.Run(["--replay", good, "--frames", "180", "--screenshot", shot, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
        Assert.DoesNotContain("error:", r.Err);
        // The scene name in the error stream shows that the replay chose its own scene, as no
        // `--scene` was passed.
        Assert.Contains("scene 'ReplayTheatre'", r.Err);
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is missing or empty");

        r = Launch.Run(["--replay", damaged, "--frames", "60", "--data-dir", dir.File("data")], window: true);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("damaged", r.Err);
    }

    [WindowFact]
    public void With_a_sound_device_the_demo_and_a_run_play_their_sounds()
    {
        if (!Directory.Exists("/usr/share/alsa")) return; // ALSA's null device stands in for a sound card
        using var dir = new TempFolder();
        var config = dir.File("asound.conf");
        // The null type takes the sound and discards it, so the device opens on a machine without
        // a sound card. The exclamation mark makes the entry replace an earlier default instead of
        // merging with it.
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        foreach (var scene in new[] { "demo", "m1" })
        {
            // Both scenes use the same data folder, which works because Run returns only after the
            // child has ended and let go of the profile. ALSA_CONFIG_PATH is set for the child
            // alone.
            var r = Launch.Run(["--scene", scene, "--bot", "--frames", "300", "--data-dir", dir.File("data")], window: true,
                               environment: ("ALSA_CONFIG_PATH", config));
            Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}\n{r.Err}");
            Assert.Contains("Sound device open", r.Err);
        }
    }

    [WindowFact]
    public void The_game_starts_full_screen_and_saves_its_last_frame()
    {
        using var dir = new TempFolder();
        // The subfolder does not exist yet and its name has a space, so the program must create it
        // and the path must arrive as one argument.
        var shot = dir.File("sub folder/run.png");
        var r = Launch.Run(["--frames", "90", "--fullscreen", "--screenshot", shot, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is missing or empty");
    }
}

/// <summary>
/// Stands outside the window collection because no run here opens a window, so there is no Xvfb
/// server to compete for.
/// </summary>
public class HeadlessTests
{
    [Fact]
    public void Headless_runs_need_no_display_and_keep_profile_and_log_in_the_data_folder()
    {
        using var dir = new TempFolder();
        var r = Launch.Run(["--headless", "--scene", "demo", "--frames", "60", "--seed", "3", "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
        Assert.True(File.Exists(Path.Combine(dir.Path, SqlitePrefStore.FileName)));
        var log = File.ReadAllText(Path.Combine(dir.Path, "logs", DataFolders.LogFileName));
        // The log must name the seed given on the command line, which shows that the option
        // reached the run.
        Assert.Contains("scene 'demo', seed 3", log);
    }

    [Fact]
    public void The_run_scene_plays_headless_with_the_autopilot()
    {
        using var dir = new TempFolder();
        var r = Launch.Run(["--headless", "--bot", "--frames", "300", "--topdown", dir.File("road.png"), "--data-dir", dir.Path]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Err}");
    }

    [Fact]
    public void A_second_copy_on_the_same_profile_is_refused_with_exit_1()
    {
        using var dir = new TempFolder();
        // The test process itself holds the profile open, and the child has to start inside this
        // block; once the store is disposed, the start would no longer be refused.
        using (SqlitePrefStore.Open(dir.Path, new Log()))
        {
            var r = Launch.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("in use", r.Err);
        }
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_cleanly()
    {
        using var dir = new TempFolder();
        // Neither `--headless` nor `window: true` is given, so the program tries to open a window
        // while Launch.Run has removed DISPLAY. The test therefore also holds on a desktop
        // machine.
        var r = Launch.Run(["--scene", "demo", "--frames", "5", "--data-dir", dir.Path]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("display", r.Err);
    }
}
