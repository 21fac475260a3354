/*
 * Checks the value panel on a bare PickupStage: the profile is filled first, the panel is built
 * under a canvas inside stage.Build, and a frame is run so that the panel copies the stored
 * balances into its texts. One test follows two sets of counters through a change of the profile.
 * The other drives the developer key through press and release and reads both the stored coins and
 * the shown text.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The profile value panel and its developer key.</summary>
public class PickupValuePanelTests
{
    [Fact]
    public void Every_set_shows_the_five_balances_and_the_best_score_line_follows_the_profile()
    {
        var stage = new PickupStage();
        var prefs = stage.W.Prefs;
        prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 1200);
        prefs.SetInt(ProfileKeys.GreenGems, 7);
        prefs.SetInt(ProfileKeys.GameLifeTimeShields, 2);
        prefs.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 3);
        prefs.SetInt(ProfileKeys.Bullets, 15);
        prefs.SetInt(ProfileKeys.HighScore, 98765);

        // Both are assigned inside the build callback and read after it, so they are declared out
        // here and captured.
        PowerUpsValuesUpdater? u = null;
        PickupValuePanel.Counters second = default;
        stage.Build(w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.Add(new Canvas());
            u = PickupValuePanel.Build(canvas, new Vector2(40, 40));
            second = PickupValuePanel.AddCounters(canvas, new Vector2(900, 40));
            // Hands the second counters to the updater as set 2. Set 3 is never assigned, which is
            // the case the null check below covers.
            PickupValuePanel.Assign(u, 2, second);
            return canvas;
        });
        stage.Host.RunFrame();

        string[] expected = ["1200", "7", "2", "3", "15"];
        TextWidget?[][] sets =
        [
            [u!.NumberOfCoins, u.NumberOfGems, u.NumberOfShields, u.NumberOfMegaHeadStarts, u.NumberOfBullets],
            [u.NumberOfCoins2, u.NumberOfGems2, u.NumberOfShields2, u.NumberOfMegaHeadStarts2, u.NumberOfBullets2],
        ];
        foreach (var set in sets)
            for (int i = 0; i < 5; i++) Assert.Equal(expected[i], set[i]!.Text);
        Assert.Null(u.NumberOfCoins3); // a set left out is skipped
        Assert.Equal("HighScore: 98765", u.HighScore!.Text);

        // The texts change with the next frame, not with the write, so a frame is run before they
        // are read again.
        prefs.SetInt(ProfileKeys.GreenGems, 6);
        prefs.SetInt(ProfileKeys.HighScore, 100000);
        stage.Host.RunFrame();
        Assert.Equal("6", u.NumberOfGems!.Text);
        Assert.Equal("6", second.Gems.Text);
        Assert.Equal("HighScore: 100000", u.HighScore!.Text);
    }

    [Fact]
    public void The_C_key_adds_five_thousand_coins_once_per_press()
    {
        var stage = new PickupStage();
        stage.W.Prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 10);
        PowerUpsValuesUpdater? u = null;
        stage.Build(w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.Add(new Canvas());
            u = PickupValuePanel.Build(canvas, Vector2.Zero);
            return canvas;
        });
        stage.Host.RunFrame();
        stage.Host.Hold(Key.C);
        stage.Host.RunFrames(5); // held down: one press
        // The release needs a frame of its own so that the tap below counts as a new press: 10 +
        // 5000 = 5010, then 5010 + 5000 = 10010.
        stage.Host.Hold(Key.C, false);
        stage.Host.RunFrame();
        Assert.Equal(5010, stage.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        stage.Host.Tap(Key.C);
        stage.Host.RunFrames(3);
        Assert.Equal(10010, stage.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal("10010", u!.NumberOfCoins!.Text);
    }
}
