/*
 * Tests the arithmetic that turns raw input into steering, clicks and screen density, without a
 * window or a device. TiltEaser.Target picks the tilt that keys or stick ask for, and Step moves a
 * stored tilt towards it by the time passed. TiltEaser and ClickCounter keep state between calls,
 * so the order of steps and presses in a test matters. DeviceInput.DpiOf works from its two
 * arguments alone.
 */
using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests;

public class InputTests
{
    const float Frame = 1f / 60;

    [Fact]
    public void A_held_key_eases_the_tilt_to_full_and_release_eases_it_back()
    {
        var tilt = new TiltEaser();
        float last = 0;
        // Sixty steps of 1/60 s make one second, the time allowed for reaching full tilt and,
        // further down, for coming back to zero.
        for (int i = 0; i < 60; i++)
        {
            float v = tilt.Step(TiltEaser.Target(left: false, right: true, 0), Frame);
            // The tilt may neither fall back nor overshoot on the way up.
            Assert.True(v >= last && v <= TiltEaser.FullTilt, $"frame {i}: {v}");
            if (i == 0) Assert.True(v < TiltEaser.FullTilt / 2, "it must ease, not jump");
            last = v;
        }
        Assert.Equal(TiltEaser.FullTilt, last, 3);
        for (int i = 0; i < 60; i++) last = tilt.Step(TiltEaser.Target(false, false, 0), Frame);
        Assert.Equal(0, last, 3);
    }

    [Theory]
    [InlineData(true, false, 0f, -TiltEaser.FullTilt)]
    [InlineData(false, true, -1f, TiltEaser.FullTilt)]   // keys win over the stick
    [InlineData(true, true, 0f, 0f)]                     // both keys cancel
    [InlineData(false, false, 1f, TiltEaser.FullTilt)]
    [InlineData(false, false, -1f, -TiltEaser.FullTilt)]
    [InlineData(false, false, 0.1f, 0f)]                 // inside the dead zone
    [InlineData(false, false, float.NaN, 0f)]
    public void The_wanted_tilt_comes_from_keys_or_the_stick(bool left, bool right, float stick, float expected) =>
        Assert.Equal(expected, TiltEaser.Target(left, right, stick), 4);

    /// <summary>
    /// FullTilt works out at 0.6 in these rows: a left key at sensitivity 1.5 gives -0.9, and at 2
    /// the product 1.2 is held to 1. A stick at 0.59 with dead zone 0.18 is (0.59 - 0.18) / (1 -
    /// 0.18) = 0.5 of its travel. Gentle squares that, 0.25 × 0.6 = 0.15; Sharp takes the root,
    /// 0.7071 × 0.6 = 0.4243.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 1.5f, 0.18f, StickCurve.Linear, -0.9f)]   // sensitivity scales the keys
    [InlineData(false, true, 0f, 2f, 0.18f, StickCurve.Linear, 1f)]        // held to the phone's full range
    [InlineData(false, false, 0.3f, 1f, 0.4f, StickCurve.Linear, 0f)]      // a wider dead zone
    [InlineData(false, false, 0.59f, 1f, 0.18f, StickCurve.Gentle, 0.15f)] // half way past the dead zone: a quarter
    [InlineData(false, false, 0.59f, 1f, 0.18f, StickCurve.Sharp, 0.4243f)]
    [InlineData(false, false, 1f, 0f, 0.18f, StickCurve.Linear, TiltEaser.FullTilt)] // no sensitivity: as made
    public void Steering_follows_the_players_sensitivity_dead_zone_and_curve(bool left, bool right, float stick, float sensitivity,
                                                                             float deadZone, StickCurve curve, float expected) =>
        Assert.Equal(expected, TiltEaser.Target(left, right, stick, sensitivity, deadZone, curve), 3);

    [Fact]
    public void A_half_pushed_stick_asks_for_part_of_the_tilt()
    {
        float t = TiltEaser.Target(false, false, 0.6f);
        Assert.InRange(t, 0.1f, TiltEaser.FullTilt - 0.1f);
    }

    [Fact]
    public void Two_quick_presses_in_one_place_are_a_double_click_and_a_third_starts_again()
    {
        var clicks = new ClickCounter();
        var p = new Vector2(100, 100);
        Assert.Equal(1, clicks.Press(1.0, p));
        Assert.Equal(2, clicks.Press(1.2, p + new Vector2(3, 0)));
        // This press is only 0.1 s after the last and close to it, so the count can restart only
        // because the pair was already complete.
        Assert.Equal(1, clicks.Press(1.3, p));
        Assert.Equal(1, clicks.Press(2.0, p));                        // too slow
        Assert.Equal(1, clicks.Press(2.1, p + new Vector2(50, 0)));   // too far
    }

    /// <summary>
    /// The expected value is pixels / millimetres × 25.4: 1280 / 338 × 25.4 is about 96.2. For 5 mm
    /// the same sum gives about 9754 and for 16000 mm about 3, both of which must fall back to
    /// UnknownDpi.
    /// </summary>
    [Theory]
    [InlineData(1280, 338, 96.2f)]
    [InlineData(2560, 600, 108.4f)]
    [InlineData(1920, 0, DeviceInput.UnknownDpi)]
    [InlineData(0, 300, DeviceInput.UnknownDpi)]
    [InlineData(1920, 5, DeviceInput.UnknownDpi)]      // a monitor that does not know its size
    [InlineData(1920, 16000, DeviceInput.UnknownDpi)]  // a projector's nonsense
    public void Dots_per_inch_come_from_the_monitor_or_default_to_72(int pixels, int millimetres, float expected) =>
        Assert.Equal(expected, DeviceInput.DpiOf(pixels, millimetres), 1);
}
