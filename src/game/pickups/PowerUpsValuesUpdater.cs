/*
 * Polls the stored profile on each frame rather than listening for changes, so a balance changed
 * elsewhere shows up without any call to this class. One read per balance feeds the three widget
 * sets through Show, which keeps the copies equal within a frame. The best score takes its own
 * path, compared with the last number shown before its text is built.
 */
using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The profile value panel: three copies of the five run balances and one best-score line, refreshed every frame.
/// The C key is a developer gift of coins and has no on-screen equivalent.
/// </summary>
public sealed class PowerUpsValuesUpdater : Behaviour
{
    public TextWidget? NumberOfCoins, NumberOfGems, NumberOfShields, NumberOfMegaHeadStarts, NumberOfBullets, HighScore;
    public TextWidget? NumberOfCoins2, NumberOfGems2, NumberOfShields2, NumberOfMegaHeadStarts2, NumberOfBullets2;
    public TextWidget? NumberOfCoins3, NumberOfGems3, NumberOfShields3, NumberOfMegaHeadStarts3, NumberOfBullets3;

    public const string HighScorePrefix = "HighScore: ";
    /// <summary>
    /// Starts below zero so that a stored best of 0 still differs on the first frame and writes
    /// "HighScore: 0".
    /// </summary>
    int shownHighScore = -1;

    protected override void EveryFrame()
    {
        int coins = Prefs.GetInt(ProfileKeys.GameLifeTimeCoins, 0);
        int gems = Prefs.GetInt(ProfileKeys.GreenGems, 0);
        int shields = Prefs.GetInt(ProfileKeys.GameLifeTimeShields, 0);
        int headStarts = Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 0);
        int bullets = Prefs.GetInt(ProfileKeys.Bullets, 0);
        Show(NumberOfCoins, NumberOfGems, NumberOfShields, NumberOfMegaHeadStarts, NumberOfBullets, coins, gems, shields, headStarts, bullets);
        Show(NumberOfCoins2, NumberOfGems2, NumberOfShields2, NumberOfMegaHeadStarts2, NumberOfBullets2, coins, gems, shields, headStarts, bullets);
        Show(NumberOfCoins3, NumberOfGems3, NumberOfShields3, NumberOfMegaHeadStarts3, NumberOfBullets3, coins, gems, shields, headStarts, bullets);

        int best = Prefs.GetInt(ProfileKeys.HighScore, 0);
        // Texts are re-made only when the number changes.
        if (HighScore != null && best != shownHighScore)
        {
            // Set only once a HighScore widget exists, so a widget attached late still gets its
            // text.
            shownHighScore = best;
            HighScore.Text = HighScorePrefix + best.ToString(CultureInfo.InvariantCulture);
        }

        // Runs after the balances were read, so the panel shows the gift on the next frame.
        if (Input.KeyDown(Key.C))
            Prefs.AddInt(ProfileKeys.GameLifeTimeCoins, PickupRules.DeveloperCoinGift);
    }

    /// <summary>
    /// Widgets and numbers pair up by position, and neighbours share a type, so a swapped argument
    /// still compiles. A null widget is skipped.
    /// </summary>
    static void Show(TextWidget? c, TextWidget? g, TextWidget? s, TextWidget? h, TextWidget? b,
        int coins, int gems, int shields, int headStarts, int bullets)
    {
        c?.SetNumber(coins);
        g?.SetNumber(gems);
        s?.SetNumber(shields);
        h?.SetNumber(headStarts);
        b?.SetNumber(bullets);
    }
}
