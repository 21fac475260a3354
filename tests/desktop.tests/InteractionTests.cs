using System.Diagnostics;
using Raylib_cs;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Real devices, through a real window: xdotool types and clicks into the demo under a private Xvfb server, and the
/// saved picture shows whether the widgets heard it. Skipped where Xvfb or xdotool is missing.
/// </summary>
[Collection("window")]
public class InteractionTests
{
    static readonly string? Xvfb = Find("Xvfb"), XdoTool = Find("xdotool");

    static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return Path.Combine(dir, program);
        return null;
    }

    public sealed class InteractionFactAttribute : FactAttribute
    {
        public InteractionFactAttribute()
        {
            if ((Xvfb == null || XdoTool == null) && !Child.InCi) Skip = Missing;
        }
    }

    public sealed class InteractionTheoryAttribute : TheoryAttribute
    {
        public InteractionTheoryAttribute()
        {
            if ((Xvfb == null || XdoTool == null) && !Child.InCi) Skip = Missing;
        }
    }

    const string Missing = "Needs Xvfb and xdotool (apt-get install xvfb xdotool).";

    // The demo's "Spin the coin" toggle box, in window pixels at 1280×720: inside the box, clear of its tick.
    const int ToggleX = 331, ToggleY = 181;

    [InteractionFact]
    public void Tab_then_Enter_turns_the_focused_toggle_off()
    {
        // Focus starts on the button; Tab moves it to the toggle; Enter presses it. xdotool's taps are shorter than
        // a frame, which is what the key queue is for.
        Assert.False(ToggleOnAfter(xdo => { Xdo(xdo, "key", "Tab"); Thread.Sleep(200); Xdo(xdo, "key", "Return"); }));
    }

    [InteractionFact]
    public void A_click_turns_the_toggle_off()
    {
        Assert.False(ToggleOnAfter(xdo =>
        {
            Xdo(xdo, "mousemove", "344", "194");
            Thread.Sleep(150);
            Xdo(xdo, "mousedown", "1");
            Thread.Sleep(80); // a person's click spans frames
            Xdo(xdo, "mouseup", "1");
        }));
    }

    [InteractionFact]
    public void Untouched_the_toggle_stays_on()
    {
        Assert.True(ToggleOnAfter(_ => { }));
    }

    [InteractionTheory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void The_full_screen_keys_fill_the_monitor(string keys)
    {
        var (w, h) = AfterInput(["--width", "800", "--height", "450"], xdo => Xdo(xdo, "key", keys), static image => (image.Width, image.Height));
        Assert.Equal((1280, 720), (w, h));
    }

    static bool ToggleOnAfter(Action<string> act) =>
        AfterInput([], act, static image => Raylib.GetImageColor(image, ToggleX, ToggleY).B < 150); // gold when on, cream when off

    /// <summary>Runs the demo on a private Xvfb server, acts on it once its window is up, and reads the last frame.</summary>
    static T AfterInput<T>(string[] extra, Action<string> act, Func<Image, T> read)
    {
        if (Xvfb == null || XdoTool == null) throw new InvalidOperationException(Missing);
        using var dir = new TempFolder();
        int display = 200 + Environment.ProcessId % 500;
        while (File.Exists($"/tmp/.X11-unix/X{display}") || File.Exists($"/tmp/.X{display}-lock")) display++;
        var xvfb = new ProcessStartInfo(Xvfb);
        foreach (var a in new[] { $":{display}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(a);
        var (server, _, _) = Child.Start(xvfb);
        try
        {
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{display}"); i++) Thread.Sleep(100);
            Assert.True(File.Exists($"/tmp/.X11-unix/X{display}"), $"Xvfb :{display} did not start in 10 s");
            var shot = dir.File("after.png");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tarnwick.dll"));
            foreach (var a in new[] { "--scene", "demo", "--frames", "240", "--screenshot", shot, "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
            foreach (var a in extra) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = $":{display}";
            using var drawing = new ManualResetEventSlim();
            var (game, _, err) = Child.Start(psi, line => { if (line.Contains(DesktopHost.FirstFrameLine, StringComparison.Ordinal)) drawing.Set(); });
            using (game)
            {
                try
                {
                    var xdo = $":{display}";
                    // Act once the game draws (and so reads input), however long a busy machine takes to get there.
                    if (!drawing.Wait(TimeSpan.FromSeconds(90)) || game.HasExited)
                        Assert.Fail($"the demo drew no frame (exit {(game.HasExited ? game.ExitCode : -1)}): {Finished(err)}");
                    var found = Xdo(xdo, "search", "--sync", "--name", "Tarnwick");
                    if (found.ExitCode != 0) Assert.Fail($"xdotool found no window: {found.Err}");
                    Thread.Sleep(300);
                    act(xdo);
                    Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the demo did not finish in 120 s");
                    game.WaitForExit();
                    if (game.ExitCode != 0) Assert.Fail(Finished(err));
                }
                finally { Child.Stop(game); }
            }
            var image = Raylib.LoadImage(shot);
            try { return read(image); }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            Child.Stop(server);
            server.Dispose();
        }
    }

    static string Finished(Task<string> output) => output.Wait(TimeSpan.FromSeconds(10)) ? output.Result : "(no output)";

    /// <summary>One xdotool command; it may wait for a window, but never longer than 30 s.</summary>
    static Child.Result Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(XdoTool!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        try { return Child.Run(psi, TimeSpan.FromSeconds(30)); }
        catch (TimeoutException e) { return new Child.Result(-1, "", e.Message); }
    }
}
