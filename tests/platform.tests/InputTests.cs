/*
 * Feeds keys, button, wheel, text and touches into a headless host and checks what a frame sees of
 * them. Input set between frames is taken up by the next RunFrame, so the order of the set calls
 * and RunFrame decides which frame an edge belongs to. Down and up edges last one frame, while
 * held follows the state at the time of the frame. The double-tap test builds on the same calls
 * and depends on the number of frames between clicks.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Platform.Tests;

public class InputTests
{
    /// <summary>What a behaviour saw of one key, frame by frame: D down edge, H held, U up edge.</summary>
    sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void EveryFrame()
        {
            var i = Input;
            Seen.Add($"{(i.KeyDown(Key.Space) ? "D" : "")}{(i.KeyHeld(Key.Space) ? "H" : "")}{(i.KeyUp(Key.Space) ? "U" : "")}");
        }
    }

    [Theory]
    // what the device did before each frame ("+" press, "-" release, "+-" press and release, "" nothing) -> seen
    [InlineData("+,,,-,", "DH,H,H,U,")]
    [InlineData("+-,,", "DU,,")]
    [InlineData("+,-+,", "DH,DHU,H")]
    [InlineData(",+-+,", ",DHU,H")]
    public void Key_edges_last_one_frame_and_a_press_between_frames_still_counts(string script, string expected)
    {
        KeyWatcher? watcher = null;
        var host = Hosts.With(w => watcher = w.CreateObject("w").AddComponent<KeyWatcher>());
        // Split keeps empty entries, so "+,,,-," is five steps and runs five frames, the last with
        // no change.
        foreach (var step in script.Split(','))
        {
            // All changes of a step come before its frame. With "-+" on a held key, that frame
            // sees both edges and the key held, giving "DHU".
            foreach (var c in step) host.Input.SetKey(Key.Space, c == '+');
            host.RunFrame();
        }
        Assert.Equal(expected, string.Join(",", watcher!.Seen));
    }

    [Fact]
    public void Tap_presses_for_one_frame_and_the_primary_button_has_the_same_edges()
    {
        var host = new HeadlessHost();
        host.Tap(Key.Escape);
        host.RunFrame();
        Assert.True(host.Input.KeyDown(Key.Escape));
        Assert.True(host.Input.AnyKeyDown);
        // Nothing releases the key here: Tap has arranged the release itself, so the up edge shows
        // in the second frame.
        host.RunFrame();
        Assert.False(host.Input.KeyDown(Key.Escape));
        Assert.True(host.Input.KeyUp(Key.Escape));
        Assert.False(host.Input.KeyHeld(Key.Escape));

        host.Input.SetPrimary(true);
        host.Input.SetPrimary(false);
        // Press and release both came before this frame, so it reports both edges but no hold.
        host.RunFrame();
        Assert.True(host.Input.PrimaryDown);
        Assert.True(host.Input.PrimaryUp);
        Assert.False(host.Input.PrimaryHeld);
        host.RunFrame();
        Assert.False(host.Input.PrimaryDown);
    }

    [Fact]
    public void Wheel_and_typed_text_count_for_the_frame_they_came_in()
    {
        var host = new HeadlessHost();
        host.Input.Scroll = 2;
        host.Input.TypedText = "a";
        host.RunFrame();
        // The second frame gets no new input, so the wheel and text of the first must be gone.
        host.RunFrame();
        Assert.Equal(0, host.Input.Scroll);
        Assert.Equal("", host.Input.TypedText);
    }

    [Fact]
    public void A_double_tap_is_recognised_from_a_touch_tap_count_or_two_quick_clicks()
    {
        int taps = 0;
        var host = Hosts.With(w => w.CreateObject("gestures").AddComponent<DoubleTapRecognizer>().Recognized = () => taps++);

        host.Input.SetTouches([new Touch { Phase = TouchPhase.Began, TapCount = 2, Position = new Vector2(10, 10) }]);
        host.RunFrame();
        // A single touch is enough when the device already reports a tap count of 2.
        Assert.Equal(1, taps);
        host.Input.ClearTouches();

        host.Input.SetPrimary(true); host.RunFrame(); host.Input.SetPrimary(false); host.RunFrame();
        host.RunFrames(5);                                       // 0.1 s later
        host.Input.SetPrimary(true); host.RunFrame(); host.Input.SetPrimary(false); host.RunFrame();
        Assert.Equal(2, taps);

        // This click directly follows a finished pair. The count staying at 2 also shows that the
        // second click of a double is not reused as the first of another.
        host.Input.SetPrimary(true); host.RunFrame(); host.Input.SetPrimary(false);
        // Thirty frames at the default 60 a second make half a second.
        host.RunFrames(30);                                      // too slow for a double
        host.Input.SetPrimary(true); host.RunFrame(); host.Input.SetPrimary(false); host.RunFrame();
        Assert.Equal(2, taps);
    }
}
