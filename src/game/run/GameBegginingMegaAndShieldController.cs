using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The two start-of-run offer buttons: spend a stored mega head start or shield on this run.</summary>
public sealed class GameBegginingMegaAndShieldController : Behaviour
{
    public SceneObject? GameBegginingShieldButton, GameBegginingMegaHeadStartButton;
    /// <summary>Shown for a moment when the head start is refused, saying why.</summary>
    public SceneObject? HeadStartRefusedNote;

    public const string NotInACorner = "not in a corner";
    /// <summary>Seconds the refusal stays up.</summary>
    public const float RefusalSeconds = 1.5f;

    /// <summary>
    /// The head-start offer. Refused inside a turn zone (the boost would take the corner by itself). A fresh head
    /// start pays 100 and then, being in force, another 100 and a full timer; one taken while another runs pays 100
    /// and restarts the timer, keeping the normal speed saved by the first.
    /// </summary>
    public void GameBegginingMegaHeadStart()
    {
        if (!OffersOpen()) return;
        if (PlayerMover2.TakeTurn)
        {
            if (HeadStartRefusedNote != null) { StopRoutine(nameof(ShowRefusal)); StartRoutine(nameof(ShowRefusal)); }
            return;
        }
        HeadStartRefusedNote?.SetActive(false);
        GameBegginingMegaHeadStartButton!.SetActive(false);
        RunEvents.Raise(RunEvent.HeadStartUsed);
        Prefs.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts) - 1);
        GrantMegaHeadStart();
    }

    /// <summary>The head start of an offer, whichever stock paid for it (the caller refuses it inside a turn zone).</summary>
    public void GrantMegaHeadStart()
    {
        var gc = Controller();
        var runner = gc.Player!.Require<PlayerMover2>();
        if (!GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger)
        {
            GameControllerCowBoy.DuringGameCurrentScore += GameControllerCowBoy.OfferBonus;
            GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
            gc.MegaHeadStartEffects?.SetActive(true);
            gc.PlayerNormalSpeed = runner.UnslowedSpeed;
            gc.headStartSpeed = runner.UnslowedSpeed + runner.headStartIncrement;
            runner.ChracterSpeed = gc.headStartSpeed;
            gc.StartRoutine("MegaHeadStartDuringGamePlayTimmer");
        }
        gc.StopRoutine("MegaHeadStartDuringGamePlayTimmer");
        GameControllerCowBoy.DuringGameCurrentScore += GameControllerCowBoy.OfferBonus;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        gc.MegaHeadStartEffects?.SetActive(true);
        runner.ChracterSpeed = gc.headStartSpeed;
        gc.StartRoutine("MegaHeadStartDuringGamePlayTimmer");
    }

    /// <summary>The shield offer, usable inside a turn zone too; a fresh shield pays 200 in all.</summary>
    public void GameBegginingShield()
    {
        if (!OffersOpen()) return;
        GameBegginingShieldButton!.SetActive(false);
        RunEvents.Raise(RunEvent.ShieldUsed);
        Prefs.SetInt(ProfileKeys.GameLifeTimeShields, Prefs.GetInt(ProfileKeys.GameLifeTimeShields) - 1);
        GrantShield();
    }

    /// <summary>The shield of an offer, whichever stock paid for it.</summary>
    public void GrantShield()
    {
        var gc = Controller();
        if (!GameControllerCowBoy.ShieldDuringGamePlayTrigger)
        {
            GameControllerCowBoy.DuringGameCurrentScore += GameControllerCowBoy.OfferBonus;
            GameControllerCowBoy.ShieldDuringGamePlayTrigger = true;
            gc.ShieldStartsEffects?.SetActive(true);
            gc.StartRoutine("ShieldDuringGamePlayTimer");
        }
        gc.StopRoutine("ShieldDuringGamePlayTimer");
        GameControllerCowBoy.DuringGameCurrentScore += GameControllerCowBoy.OfferBonus;
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = true;
        gc.ShieldStartsEffects?.SetActive(true);
        gc.StartRoutine("ShieldDuringGamePlayTimer");
    }

    IEnumerator<Wait> ShowRefusal()
    {
        HeadStartRefusedNote!.SetActive(true);
        yield return Wait.Seconds(RefusalSeconds);
        HeadStartRefusedNote.SetActive(false);
    }

    bool OffersOpen() => RunInput.OffersOpen(World);

    GameControllerCowBoy Controller() => Find("GameController")!.Require<GameControllerCowBoy>();
}
