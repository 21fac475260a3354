/*
 * Checks what a cowboy gains when pickups overlap him, using real physics contacts and game time.
 * A test builds a RunStage, which wires the controller, runner, detector and run scene together,
 * then calls Touch to set a pickup on him. It then runs the host on and reads the score, run
 * coins, saved balances, sounds and power-up flags. Coins, gems and bullet packs taken by the body
 * pay only when their heads-up flight lands, while magnets, shields and head starts pay on
 * contact, so the waits differ. The score is static, and RunStage zeroes it so that tests can
 * state exact totals.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The pickup half of the cowboy's contact handler, through real overlaps: a still cowboy with the run's shared
/// state, the run controller's timers and the pickup parts of the run scene (magnet objects, effects, flights).
/// </summary>
public class PickupContactTests
{
    sealed class RunStage
    {
        public readonly PickupStage Stage;
        public readonly GameControllerCowBoy Controller;
        public readonly PlayerMover2 Runner;
        public readonly SceneObject Cowboy;
        public readonly UIEffect Flights;
        public HeadlessHost Host => Stage.Host;
        public World W => Stage.W;

        public RunStage(int coinUpgrade = 0)
        {
            Stage = new PickupStage();
            // Saved before the objects are built, so that whatever reads the upgrade while
            // starting up already finds it.
            W.Prefs.SetInt(ProfileKeys.CoinUpgrade, coinUpgrade);
            GameControllerCowBoy? gc = null;
            PlayerMover2? runner = null;
            SceneObject? cowboy = null;
            W.BuildObjects(() =>
            {
                // One animation controller serves the run controller, the runner and the detector.
                var anim = W.CreateObject("Animations").AddComponent<AnimationController>();
                anim.AddState("Run");
                var gco = W.CreateObject("GameController");
                gc = gco.AddComponent<GameControllerCowBoy>();
                // Its timers and fields only: the run's own frame work is not under test here.
                gc.Enabled = false;
                gc.anim = anim;
                W.CreateObject(ResurrectionObjectScript.ResurrectionPointName);

                cowboy = W.CreateObject("Cowboy").Tagged(PickupTags.Player);
                // The capsule is 1.8 high and centred at 0.9, so it reaches from his feet at
                // ground level to 1.8.
                cowboy.Add(new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
                runner = cowboy.AddComponent<PlayerMover2>();
                runner.Enabled = false; // stands still; the tests move him
                runner.animator = anim;
                var detector = cowboy.AddComponent<ObstacleDetectorScript>();
                detector.PowerUpSound = cowboy.Add(new SoundSource { Sound = "powerup" });
                detector.animator = anim;
                gc.Player = cowboy;
                PickupContent.BuildRunScene(W);
            });
            // The locals are filled inside the build callback, so they may be read only once
            // BuildObjects has run it.
            Controller = gc!;
            Runner = runner!;
            Cowboy = cowboy!;
            Flights = W.Find("Canvas")!.Require<UIEffect>();
            // Zeroed before the first frames, because the tests compare whole scores and not
            // differences.
            GameControllerCowBoy.DuringGameCurrentScore = 0;
            // Two frames let the new components start before a test touches anything.
            Host.RunFrames(2);
        }

        /// <summary>Puts a pickup where the cowboy stands; the next physics step brings the contact.</summary>
        public SceneObject Touch(Template t)
        {
            // 0.3 ahead is less than the capsule's 0.4 radius, so the pickup overlaps him though
            // he never moves. The body is what gets returned, since its removal shows that the
            // pickup was taken.
            var body = PickupStage.BodyOf(Stage.Place(t, Cowboy.Placement.Position + new Vector3(0, 0, 0.3f)));
            // The contact falls within these two frames, so a clock read after Touch is slightly
            // later than the contact itself.
            Host.RunFrames(2);
            return body;
        }

        /// <summary>
        /// Counts by the sound name given to the detector's PowerUpSound above; the two must match.
        /// </summary>
        public int PowerUpSounds => Host.Sounds.Count("powerup");
        public int Score => GameControllerCowBoy.DuringGameCurrentScore;
        public int Flying()
        {
            int n = 0;
            // Copies are told from the canvas's other children by the "(Clone)" ending of their
            // names.
            foreach (var c in Flights.canvasParent!.Placement.Children)
                if (c.Object.Name.EndsWith("(Clone)", StringComparison.Ordinal) && c.Object.ActiveSelf && !c.Object.IsRemoved) n++; // spare ones wait hidden
            return n;
        }
    }

    /// <summary>
    /// In both rows the points are ten times the upgrade plus ten: upgrade 4 gives 50 points, and a
    /// tenth of that is 5 coins.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1)]
    [InlineData(4, 50, 5)]
    public void A_coin_pays_its_value_and_a_tenth_in_coins_a_second_after_the_contact(int upgrade, int points, int coins)
    {
        var run = new RunStage(upgrade);
        var coin = run.Touch(PickupTemplates.Coin);
        // The coin goes and the sound plays at once, but the score must still be 0 because the
        // flight has only begun.
        Assert.True(coin.IsRemoved);
        Assert.Equal(1, run.PowerUpSounds);
        Assert.Equal(1, run.Flying());
        Assert.Equal(0, run.Score);

        run.Host.RunSeconds(1.0f);
        Assert.Equal(points, run.Score);
        Assert.Equal(coins, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(coins, run.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
    }

    [Fact]
    public void A_coin_or_gem_paid_into_a_full_balance_leaves_it_at_the_top_not_negative()
    {
        // Upgrade 4 makes the coin worth 5 coins. 2,147,483,644 + 5 is two more than an int can
        // hold, so a plain addition would wrap to a negative balance; the gem balance starts at
        // the top, where even 1 is too much.
        var run = new RunStage(4);
        run.W.Prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 2_147_483_644);
        run.W.Prefs.SetInt(ProfileKeys.GreenGems, int.MaxValue);
        run.Touch(PickupTemplates.Coin);
        run.Touch(PickupTemplates.GreenGem);
        // Long enough for both one-second flights, the gem's having started two frames after the
        // coin's.
        run.Host.RunSeconds(1.2f);
        Assert.Equal(int.MaxValue, run.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal(int.MaxValue, run.W.Prefs.GetInt(ProfileKeys.GreenGems));
    }

    [Fact]
    public void Two_coins_a_fifth_of_a_second_apart_give_two_flights_and_two_rewards_each_a_second_after_its_contact()
    {
        var run = new RunStage();
        run.Touch(PickupTemplates.Coin);
        // Read after Touch's two frames, so the payment may seem to come a little under a second
        // later. That is why the range below allows 0.04 early but only 0.02 late.
        float first = run.W.Time.Now;
        // The small slack keeps float rounding from costing an extra frame.
        run.Host.RunUntil(() => run.W.Time.Now >= first + 0.2f - 1e-4f, 1);
        run.Touch(PickupTemplates.Coin);
        float second = run.W.Time.Now;
        Assert.Equal(2, run.Flying());
        Assert.Equal(2, run.PowerUpSounds);

        // Stops on the first frame that pays. A score of exactly 10 there shows that the second
        // flight has not paid along with the first.
        run.Host.RunUntil(() => run.Score > 0, 2);
        Assert.InRange(run.W.Time.Now - first, 1f - 0.04f, 1f + 0.02f);
        Assert.Equal(10, run.Score);
        run.Host.RunUntil(() => run.Score > 10, 2);
        Assert.InRange(run.W.Time.Now - second, 1f - 0.04f, 1f + 0.02f);
        Assert.Equal(20, run.Score);
        Assert.Equal(2, GameControllerCowBoy.DuringGameCollectedCoins);
    }

    [Fact]
    public void While_the_magnet_runs_the_body_ignores_coins_and_the_collection_volume_pays_five_and_one()
    {
        var run = new RunStage();
        PlayerMover2.MagnetActivate = true;
        // The flag is on but the collection volume is still hidden, so nothing may take the coin:
        // it stays where it is, without a sound.
        var coin = run.Touch(PickupTemplates.Coin);
        Assert.False(coin.IsRemoved);
        Assert.Equal(0, run.PowerUpSounds);

        // As the runner's magnet routine does: the magnet objects show.
        run.Runner.CoinsCollectedByMagnet!.SetActive(true);
        run.Runner.PlayerMagnetCollider!.SetActive(true);
        run.Runner.MagnetOnPlayerHead!.SetActive(true);
        // The coin still lies on the cowboy, so showing the volume is enough to bring the contact.
        run.Host.RunFrames(2);
        Assert.True(coin.IsRemoved);
        Assert.Equal(PickupRules.MagnetCoinScore, run.Score);
        Assert.Equal(PickupRules.MagnetCoinCoins, GameControllerCowBoy.DuringGameCollectedCoins);
        // Longer than a coin's one-second flight, so a late second payment would show up here.
        run.Host.RunSeconds(1.5f);
        Assert.Equal(PickupRules.MagnetCoinScore, run.Score); // no flight pays later
        // Magnet coins raise the run's count only; the saved lifetime balance stays at 0.
        Assert.Equal(0, run.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal(0, run.Flying());
    }

    [Fact]
    public void A_magnet_sets_the_flag_and_pays_a_hundred()
    {
        var run = new RunStage();
        var magnet = run.Touch(PickupTemplates.Magnet);
        Assert.True(magnet.IsRemoved);
        Assert.True(PlayerMover2.MagnetActivate);
        Assert.Equal(100, run.Score);
        Assert.Equal(1, run.PowerUpSounds);
    }

    [Theory]
    [InlineData("gem", "GreenGems", 1, 1f)]
    [InlineData("bullets", "Bullets", 5, 2f)]
    public void Gems_and_bullet_packs_fly_and_pay_on_landing(string kind, string key, int amount, float seconds)
    {
        var run = new RunStage();
        // The stock is compared with its own starting value, so it need not begin at zero.
        int before = run.W.Prefs.GetInt(key);
        run.Touch(kind == "gem" ? PickupTemplates.GreenGem : PickupTemplates.BulletPack);
        Assert.Equal(1, run.Flying());
        // Stops about 0.1 s short of landing; the 0.15 s that follow carry the flight about 0.05 s
        // past it.
        run.Host.RunSeconds(seconds - 0.1f);
        Assert.Equal(before, run.W.Prefs.GetInt(key));
        run.Host.RunSeconds(0.15f);
        Assert.Equal(before + amount, run.W.Prefs.GetInt(key));
        Assert.Equal(100, run.Score);
    }

    [Fact]
    public void A_first_shield_pays_two_hundred_a_second_one_a_hundred_and_starts_its_time_over()
    {
        var run = new RunStage();
        float shieldTime = GameControllerCowBoy.ShieldTime;
        // Pinned because the five-second wait below must end while the first shield still runs.
        Assert.Equal(8f, shieldTime);

        run.Touch(PickupTemplates.Shield);
        Assert.Equal(200, run.Score);
        Assert.True(GameControllerCowBoy.ShieldDuringGamePlayTrigger);
        Assert.False(GameControllerCowBoy.ShieldBeginFlag);
        Assert.True(run.Controller.ShieldStartsEffects!.ActiveSelf);

        // With 5 of the 8 seconds gone, a shield that kept its first timer would end about 3 s
        // after the second pickup. The range below asks for about 8, which only a restarted timer
        // gives.
        run.Host.RunSeconds(5f);
        float second = run.W.Time.Now;
        run.Touch(PickupTemplates.Shield);
        // 200 for the first shield plus 100 for the second.
        Assert.Equal(300, run.Score);

        run.Host.RunUntil(() => !GameControllerCowBoy.ShieldDuringGamePlayTrigger, shieldTime + 1);
        Assert.InRange(run.W.Time.Now - second, shieldTime - 0.05f, shieldTime + 0.05f);
        Assert.False(run.Controller.ShieldStartsEffects.ActiveSelf);
        Assert.Equal(2, run.PowerUpSounds);
    }

    [Fact]
    public void A_head_start_speeds_the_runner_up_a_second_keeps_the_saved_speed_and_the_end_restores_it()
    {
        var run = new RunStage();
        run.Runner.ChracterSpeed = 15f;
        run.Touch(PickupTemplates.MegaHeadStart);
        Assert.Equal(200, run.Score);
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        // The saved speed is the one from before the boost, since the end of the head start puts
        // it back.
        Assert.Equal(15f, run.Controller.PlayerNormalSpeed);
        Assert.Equal(15f + run.Runner.headStartIncrement, run.Runner.ChracterSpeed);
        Assert.True(run.Controller.MegaHeadStartEffects!.ActiveSelf);

        run.Host.RunSeconds(3f);
        float second = run.W.Time.Now;
        run.Touch(PickupTemplates.MegaHeadStart);
        Assert.Equal(300, run.Score);
        // A second head start must not save the boosted speed, or the runner would keep the boost
        // after it ends. Nor may the increment be added twice.
        Assert.Equal(15f, run.Controller.PlayerNormalSpeed);
        Assert.Equal(15f + run.Runner.headStartIncrement, run.Runner.ChracterSpeed);

        float duration = run.Controller.MegaHeadStartTime;
        run.Host.RunUntil(() => !GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger, duration + 1);
        // Measured from the second pickup, so the first timer must not end the boost three seconds
        // early.
        Assert.InRange(run.W.Time.Now - second, duration - 0.05f, duration + 0.05f);
        Assert.Equal(15f, run.Runner.ChracterSpeed);
        Assert.False(run.Controller.MegaHeadStartEffects.ActiveSelf);
    }

    [Fact]
    public void A_head_start_taken_in_a_turns_slow_down_boosts_from_the_speed_the_slow_down_puts_back()
    {
        var run = new RunStage();
        run.Runner.ChracterSpeed = 16f;
        run.Runner.SlowDown(0.5f);
        // Gives the slow-down time to take hold, so that the pickup is met at the slow speed.
        run.Host.RunFrames(3);
        Assert.Equal(run.Runner.ChracterSlowSpeed, run.Runner.ChracterSpeed);
        run.Touch(PickupTemplates.MegaHeadStart);
        // The saved speed is 16, from before the slow-down. Had the slow speed been saved, the
        // runner would stay slow once the boost ended.
        Assert.Equal(16f, run.Controller.PlayerNormalSpeed);
        run.Host.RunSeconds(0.6f); // the slow-down ends inside the boost and leaves its speed alone
        Assert.Equal(16f + run.Runner.headStartIncrement, run.Runner.ChracterSpeed);
        run.Host.RunUntil(() => !GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger, run.Controller.MegaHeadStartTime + 1);
        Assert.Equal(16f, run.Runner.ChracterSpeed);
    }

    [Fact]
    public void A_head_start_in_a_turn_zone_is_used_up_with_no_effect()
    {
        var run = new RunStage();
        // With this flag set the contact still uses up the pickup and plays its sound, but pays
        // nothing and starts nothing.
        PlayerMover2.TakeTurn = true;
        float speed = run.Runner.ChracterSpeed;
        var star = run.Touch(PickupTemplates.MegaHeadStart);

        Assert.True(star.IsRemoved);
        Assert.Equal(1, run.PowerUpSounds);
        Assert.Equal(0, run.Score);
        Assert.False(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.Equal(speed, run.Runner.ChracterSpeed);
        Assert.False(run.Controller.MegaHeadStartEffects!.ActiveSelf);
        // No timer may be left running, as its end would later change the runner's speed.
        Assert.False(run.Controller.IsRoutineRunning(PowerUpStarts.MegaHeadStartTimer));
    }

    [Fact]
    public void A_coin_met_by_the_body_and_the_collection_volume_in_one_step_is_paid_once()
    {
        var run = new RunStage();
        // The magnet has just ended but its collection volume still shows: both volumes meet the coin together.
        run.Runner.CoinsCollectedByMagnet!.SetActive(true);
        var coin = run.Touch(PickupTemplates.Coin);
        Assert.True(coin.IsRemoved);
        // Long enough for a flight to land, in case it was the body that took the coin.
        run.Host.RunSeconds(1.1f);
        // Either volume may win the contact, so both scores are accepted; their sum would mean the
        // coin was paid twice.
        Assert.Contains(run.Score, new[] { 10, PickupRules.MagnetCoinScore });
        // Both ways pay one coin, so a 2 here would reveal a double payment whichever came first.
        Assert.Equal(1, GameControllerCowBoy.DuringGameCollectedCoins);
    }
}
