/*
 * Exercises the desktop program's command line at two levels. Launch.Run takes raw arguments and
 * gives back the exit code and output text, which shows what a user sees for bad input and for
 * help. CommandLine.Parse is called directly where the resulting options object matters. The tests
 * share no state, so their order is free.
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
    public void A_bad_value_prints_one_line_naming_it_and_exits_2(string line, string named)
    {
        // Splitting on spaces turns "--frames -3" into two arguments, so -3 arrives as the
        // option's value; a case here cannot hold an argument that itself contains a space.
        var r = Launch.Run(line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        // Trim removes the final newline, which would otherwise add an empty second element and
        // fail Assert.Single.
        var lines = r.Err.Trim().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("tarnwick: ", lines[0]);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var r = Launch.Run(["--help"]);
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--data-dir", "--seed", "--headless", "--bot", "--topdown", "--width", "--height", "--fullscreen", "--help" })
            Assert.Contains(option, r.Out);
    }

    [Fact]
    public void Good_values_are_read_in_both_spellings()
    {
        var o = CommandLine.Parse(["--scene", "demo", "--frames=120", "--seed", "-7", "--width", "1600", "--height=900",
                                   "--bot", "--fullscreen", "--topdown", "map.png", "--data-dir", "profile", "--screenshot", "shot.png"], out var error);
        // A failed parse puts the parser's own message in the test output, and the o! below relies
        // on this check.
        Assert.True(o != null, error);
        Assert.Equal("demo", o!.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Bot && o.Fullscreen && !o.Headless && !o.Help);
        Assert.Equal(("map.png", "profile", "shot.png"), (o.TopDown, o.DataDir, o.Screenshot));
    }

    [Fact]
    public void Nothing_given_starts_the_game_as_a_player_would()
    {
        var o = CommandLine.Parse([], out _)!;
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal((CommandLine.DefaultWidth, CommandLine.DefaultHeight), (o.Width, o.Height));
        Assert.False(o.Headless || o.Bot || o.Fullscreen);
    }
}
