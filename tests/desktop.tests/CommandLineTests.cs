/*
 * Tests the command line in two ways. Most tests start the built program through Launch.Run and
 * judge its exit code, error text and output, so they cover what a script would see. The last two
 * call CommandLine.Parse in the test process and read the returned options directly. A refused
 * line has to give exit code 2 and exactly one error line, while help and completion have to give
 * 0.
 */
namespace Tarnwick.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--width 10", "--width")]
    [InlineData("--height 99999", "--height")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--scene nowhere", "nowhere")]
    [InlineData("--scene", "--scene")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--help=yes", "--help")]
    [InlineData("--frames 5 --frames 6", "--frames")]
    [InlineData("--screenshot /", "--screenshot")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    [InlineData("--scen m1", "did you mean --scene?")]
    [InlineData("--frame=5", "did you mean --frames?")]
    [InlineData("--seed --bot", "--seed")]
    public void A_bad_value_prints_one_line_naming_it_and_exits_2(string line, string named)
    {
        // A row is cut at single spaces, so no argument in it can contain one. A row holding just
        // `--frames` therefore tests an option whose value is missing.
        var r = Launch.Run(line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        // Trim drops the final line break first; otherwise Split would yield an extra empty entry
        // and Single would fail on a correct message.
        var lines = r.Err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("tarnwick: ", lines[0]);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void A_long_value_is_echoed_cut_to_one_short_line()
    {
        var r = Launch.Run(["--frames", new string('9', 5000)]);
        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.Err.Trim().Split('\n'));
        // The 5000 digits must not come back in full: the limit allows EchoLength characters of
        // the value plus 80 for the wording around it. The lower bound of 20 rejects a nearly
        // empty message.
        Assert.InRange(r.Err.Length, 20, CommandLine.EchoLength + 80);
    }

    [Fact]
    public async Task A_path_that_is_not_valid_text_is_refused_not_turned_into_another_folder()
    {
        if (OperatingSystem.IsWindows()) return; // arguments there are UTF-16 already
        using var dir = new TempFolder();
        // Bytes that are not UTF-8 reach the program as replacement characters; they must not name a folder.
        var psi = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // In the script `$0` is the dotnet host, `$1` the program and `$2` the temporary folder.
        // The shell's printf makes the byte 0xFF, which cannot occur in UTF-8 and which a .NET
        // string could not pass on unchanged. Because of exec the program replaces the shell, so
        // the exit code and error stream read below are its own.
        psi.ArgumentList.Add("exec \"$0\" \"$1\" --headless --frames 1 --data-dir \"$2/$(printf 'x\\377y')\"");
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tarnwick.dll"));
        psi.ArgumentList.Add(dir.Path);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Reading starts before the wait, so a child that writes a lot cannot block on a full pipe
        // and run into the timeout.
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "tarnwick did not finish");
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--data-dir: the path is not valid text", await err);
        // An empty parent folder shows that the refusal came before a folder with a substituted
        // name was created.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void The_shell_completion_directive_suggests_the_options()
    {
        // The 4 is the length of `--sc`, and both expected options begin with those characters.
        var r = Launch.Run(["[suggest:4]", "--sc"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(["--scene", "--screenshot"], r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = Launch.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--data-dir", "--seed", "--headless", "--bot", "--topdown", "--width", "--height", "--fullscreen", "--help" })
            Assert.Contains(option, r.Out);
        Assert.Contains("Exit codes:", r.Out);
    }

    [Fact]
    public void Good_values_are_read_in_both_spellings()
    {
        var o = CommandLine.Parse(["--scene", "demo", "--frames=120", "--seed", "-7", "--width", "1600", "--height=900",
                                   "--bot", "--fullscreen", "--topdown", "map.png", "--data-dir", "profile", "--screenshot", "shot.png"], out var error);
        Assert.True(o != null, error);
        Assert.Equal("demo", o!.Scene);
        Assert.Equal(120, o.Frames);
        // A leading minus is accepted here as part of the number, although `--seed --bot` is
        // refused in the theory above.
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Bot && o.Fullscreen && !o.Headless && !o.Help);
        Assert.Equal(("map.png", "profile", "shot.png"), (o.TopDown, o.DataDir, o.Screenshot));
    }

    [Fact]
    public void Nothing_given_starts_the_game_as_a_player_would()
    {
        var o = CommandLine.Parse([], out _)!;
        // Scene and Frames stay null when not given, so a caller can tell that from a chosen
        // value; width and height take their defaults at once.
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal((CommandLine.DefaultWidth, CommandLine.DefaultHeight), (o.Width, o.Height));
        Assert.False(o.Headless || o.Bot || o.Fullscreen);
    }
}
