using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Who has the player's keys, pad and pointer during a run. While the death menu, the pause panel or a full-screen
/// ad is up (each a modal panel: the widget system keeps focus, arrows and pad inside the topmost one, and consumes
/// the keys it acts on), the menus own them: no gesture, key or pad button reaches the runner, and the start-of-run
/// offers cannot be taken. Every reader of gameplay input asks here at the moment of use, so a menu shown earlier
/// in the same frame already counts. The pause also rests the gesture behaviours through its resume countdown.
/// </summary>
public static class RunInput
{
    /// <summary>Gameplay input may act: no menu is up over the run.</summary>
    public static bool GameplayAllowed(World w) => !w.Ui.MenuOwnsInput;

    /// <summary>
    /// A start-of-run offer may be taken: no menu is up and the cowboy is in play, neither dead (time stands still,
    /// and the bonus would raise the score that prices the revival) nor already dying (a boost taken then saves
    /// nothing and spends the stock).
    /// </summary>
    public static bool OffersOpen(World w) =>
        GameplayAllowed(w) && !GameControllerCowBoy.CowBoyDeathFlag && w.Find("Cowboy")?.GetComponent<PlayerMover2>() is not { Dying: true };
}
