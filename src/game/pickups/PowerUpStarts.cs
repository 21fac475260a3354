namespace Tarnwick.Game;

/// <summary>
/// Switching the shield and the mega head start on at once (a pickup, or anything else that grants one now rather
/// than on the run controller's next frame). A fresh start pays two bonuses; one taken while the boost is in force
/// pays one and restarts the boost's full duration. The run controller's timers end the boosts.
/// </summary>
public static class PowerUpStarts
{
    /// <summary>The run controller's timed routines, started and stopped by name.</summary>
    public const string ShieldTimer = "ShieldDuringGamePlayTimer";
    public const string MegaHeadStartTimer = "MegaHeadStartDuringGamePlayTimmer";

    public static void Shield(GameControllerCowBoy controller)
    {
        // Starting and at once restarting the timer, as a fresh start does, is the same as starting it once.
        if (!GameControllerCowBoy.ShieldDuringGamePlayTrigger) ArmShield(controller);
        controller.StopRoutine(ShieldTimer);
        ArmShield(controller);
        controller.StartRoutine(ShieldTimer);
    }

    public static void MegaHeadStart(GameControllerCowBoy controller, PlayerMover2 runner)
    {
        if (!GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger)
        {
            // Only a fresh start remembers the speed to return to, so a second one cannot make the boost permanent.
            // Taken in a turn's slow-down, that is the speed the slow-down would put back (read before the boost is
            // in force, which changes what the slow-down will do).
            float normal = runner.UnslowedSpeed;
            ArmMegaHeadStart(controller);
            controller.PlayerNormalSpeed = normal;
            controller.headStartSpeed = normal + runner.headStartIncrement;
            runner.ChracterSpeed = controller.headStartSpeed;
        }
        controller.StopRoutine(MegaHeadStartTimer);
        ArmMegaHeadStart(controller);
        runner.ChracterSpeed = controller.headStartSpeed;
        controller.StartRoutine(MegaHeadStartTimer);
    }

    static void ArmShield(GameControllerCowBoy controller)
    {
        GameControllerCowBoy.DuringGameCurrentScore += PickupRules.PowerUpStartBonus;
        GameControllerCowBoy.ShieldDuringGamePlayTrigger = true;
        // Started here, not by the controller's next frame.
        GameControllerCowBoy.ShieldBeginFlag = false;
        controller.ShieldStartsEffects?.SetActive(true);
    }

    static void ArmMegaHeadStart(GameControllerCowBoy controller)
    {
        GameControllerCowBoy.DuringGameCurrentScore += PickupRules.PowerUpStartBonus;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        GameControllerCowBoy.HeadStartBeginFlag = false;
        controller.MegaHeadStartEffects?.SetActive(true);
    }
}
