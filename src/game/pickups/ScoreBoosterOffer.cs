using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The score booster offer at the start of a run, shown beside the head-start and shield offers while the shop's
/// stock "ScoreBoost" holds one: taking it spends one and runs the booster. Its key (3, or the pad's Back, unless
/// rebound) takes it too, while no menu is up over the run. It sits on "RunBoosts", which is always shown (a hidden
/// object's behaviour is not created until it shows).
/// </summary>
public sealed class ScoreBoosterOffer : Behaviour
{
    /// <summary>The button's text, before its key.</summary>
    public const string Text = "SCORE BOOST +5";

    /// <summary>The offer's holder (shown when there is stock) and its button.</summary>
    public SceneObject? ScoreBoosterGameBeggining;
    public Button? ScoreBoosterButton;

    protected override void Created()
    {
        if (Prefs.GetInt(ProfileKeys.ScoreBoost) > 0) ScoreBoosterGameBeggining?.SetActive(true);
    }

    protected override void EveryFrame()
    {
        if (ScoreBoosterGameBeggining is not { ActiveInHierarchy: true } || !RunInput.GameplayAllowed(World)) return;
        if (CowboyControls.Pressed(Input, RunAction.ScoreBoosterOffer)) ScoreBoosterButton?.Click();
    }

    /// <summary>The button's handler.</summary>
    public void GameBegginingScoreBooster()
    {
        if (!RunInput.OffersOpen(World)) return; // as the other offers: not under a menu, nor by a dead or dying cowboy
        // A click that arrives after the stock went (another run spent it) takes nothing.
        int stock = Prefs.GetInt(ProfileKeys.ScoreBoost);
        ScoreBoosterGameBeggining?.SetActive(false);
        if (stock <= 0) return;
        Prefs.SetInt(ProfileKeys.ScoreBoost, stock - 1);
        RunEvents.Raise(RunEvent.ScoreBoosterUsed);
        RunBoosts.In(World)?.ScoreBooster();
    }
}
