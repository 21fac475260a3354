/*
 * Tests the reward flights on their own, with no cowboy and no contact: a test calls a capture
 * method on UIEffect and steps the clock around the landing. Hud builds the pickups' canvas and
 * offers counts of the copies in the air and of the landing sounds. Coins and gems land after one
 * second and bullet packs after two, and score and stock must not change before that. Landed
 * copies stay under the canvas, hidden, and are flown again, so counting flights means looking at
 * active copies only.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The heads-up flights: a copy of the icon flies from the centre to its counter and pays when it lands.</summary>
public class PickupFlightTests
{
    sealed class Hud
    {
        public readonly PickupStage Stage = new();
        public readonly UIEffect Effect;
        public Hud(int coinValue = 10)
        {
            Stage.W.MakeCurrent();
            // Set by hand because no run controller is built here to work it out from the upgrade.
            GameControllerCowBoy.CoinValue = coinValue;
            Stage.W.BuildObjects(() => PickupRunParts.Build(Stage.W)); // no run here: the pickups make their own canvas
            Effect = Stage.W.Find("Canvas")!.Require<UIEffect>();
        }
        public HeadlessHost Host => Stage.Host;
        public PrefStore Prefs => Stage.W.Prefs;
        public int Flying()
        {
            int n = 0;
            // Matches the copies by their full name, which leaves out the hidden original and the
            // canvas's other children.
            foreach (var c in Effect.canvasParent!.Placement.Children)
                if (c.Object.Name == "FlightIcon(Clone)" && c.Object.ActiveSelf && !c.Object.IsRemoved) n++; // landed ones wait hidden
            return n;
        }
        /// <summary>
        /// Gives the first active copy and throws when none flies, so it must be called before the
        /// landing. With two in the air, the order of the children decides which one is returned.
        /// </summary>
        public SceneObject Copy()
        {
            foreach (var c in Effect.canvasParent!.Placement.Children)
                if (c.Object.Name == "FlightIcon(Clone)" && c.Object.ActiveSelf && !c.Object.IsRemoved) return c.Object;
            throw new InvalidOperationException("no flight");
        }
        /// <summary>
        /// Landings are counted by the sound played on arrival, under the name the effect itself
        /// holds.
        /// </summary>
        public int Landings => Host.Sounds.Count(Effect.BriefCaseSound2!.Sound);
    }

    [Theory]
    [InlineData(10, 10, 1)]
    [InlineData(50, 50, 5)]
    [InlineData(15, 15, 1)] // a tenth, rounded down
    public void A_coin_pays_its_value_in_points_and_a_tenth_in_coins_when_the_flight_lands(int coinValue, int points, int coins)
    {
        var hud = new Hud(coinValue);
        // The balances start at 7, 100 and 2, so that a reward that overwrote them instead of
        // adding would be caught.
        hud.Prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 7);
        GameControllerCowBoy.DuringGameCurrentScore = 100;
        GameControllerCowBoy.DuringGameCollectedCoins = 2;

        hud.Effect.CoinCaptured();
        // 0.95 s is just short of the landing; the 0.1 s further down brings it to 1.05 s, just
        // past it.
        hud.Host.RunSeconds(0.95f);
        Assert.Equal(100, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(1, hud.Flying());
        // Taken while it still flies, as Copy does not see hidden ones; the last line needs it to
        // prove the reuse.
        var copy = hud.Copy();
        hud.Host.RunSeconds(0.1f);
        Assert.Equal(100 + points, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(2 + coins, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(7 + coins, hud.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal(1, hud.Landings);
        // The reward is checked first and the hiding one frame later, so the copy may still show
        // on the frame that pays.
        hud.Host.RunFrame();
        Assert.Equal(0, hud.Flying());
        hud.Effect.CoinCaptured();   // the next flight takes the landed copy
        Assert.Same(copy, hud.Copy());
    }

    [Theory]
    [InlineData("gem", 1f, "GreenGems", 1)]
    [InlineData("bullets", 2f, "Bullets", 5)]
    public void Gems_and_bullet_packs_pay_their_stock_and_a_hundred_points_on_landing(string kind, float seconds, string key, int amount)
    {
        var hud = new Hud();
        hud.Prefs.SetInt(key, 3);
        GameControllerCowBoy.DuringGameCurrentScore = 0;
        if (kind == "gem") hud.Effect.GreenGemCaptured(); else hud.Effect.BulletsCaptured();

        // Stops 0.05 s before the landing, and the next wait ends 0.05 s after it. The stock goes
        // from 3 to 4 for a gem, or to 8 for bullets.
        hud.Host.RunSeconds(seconds - 0.05f);
        Assert.Equal(3, hud.Prefs.GetInt(key));
        Assert.Equal(0, GameControllerCowBoy.DuringGameCurrentScore);
        hud.Host.RunSeconds(0.1f);
        Assert.Equal(3 + amount, hud.Prefs.GetInt(key));
        Assert.Equal(100, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(0, GameControllerCowBoy.DuringGameCollectedCoins);
    }

    [Fact]
    public void The_copy_starts_at_the_centre_of_the_screen_and_lands_on_its_counter()
    {
        var hud = new Hud();
        hud.Effect.GreenGemCaptured();
        var copy = hud.Copy();
        var image = copy.Require<ImageWidget>();
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(hud.Effect.particleEffect!.ActiveSelf); // the original stays hidden
        // The centre of a 1280 by 720 screen.
        Assert.Equal(new Vector2(640, 360), image.Rect.Center);
        Assert.Equal("gem", image.Picture); // it shows what it pays, as its counter does

        var counter = hud.Effect.gameGreenGemsObject!.Require<Widget>().Rect.Center;
        hud.Host.RunSeconds(0.5f);
        var halfway = image.Rect.Center;
        // Half-way through the time the copy must be at least 50 units nearer its counter, which
        // rules out one that waits and then jumps.
        Assert.True(Vector2.Distance(halfway, counter) < Vector2.Distance(new Vector2(640, 360), counter) - 50);
        // 0.98 s in all: nearly there, but not yet landed and hidden.
        hud.Host.RunSeconds(0.48f);
        Assert.True(Vector2.Distance(image.Rect.Center, counter) < 2f, $"at {image.Rect.Center}, counter at {counter}");
    }

    [Fact]
    public void Two_flights_overlap_and_each_pays_a_second_after_it_started()
    {
        var hud = new Hud(20);
        GameControllerCowBoy.DuringGameCurrentScore = 0;
        hud.Effect.CoinCaptured();
        hud.Host.RunSeconds(0.2f);
        hud.Effect.CoinCaptured();
        Assert.Equal(2, hud.Flying());

        // 0.98 s after the first start and 0.78 s after the second, so neither has paid.
        hud.Host.RunSeconds(0.78f);
        Assert.Equal(0, GameControllerCowBoy.DuringGameCurrentScore);
        hud.Host.RunSeconds(0.05f); // 1.03 s after the first
        Assert.Equal(20, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(1, hud.Landings);
        // The second flight is now 0.93 s old, so the score must still show one reward only.
        hud.Host.RunSeconds(0.1f);
        Assert.Equal(20, GameControllerCowBoy.DuringGameCurrentScore);
        hud.Host.RunSeconds(0.1f); // 1.03 s after the second
        Assert.Equal(40, GameControllerCowBoy.DuringGameCurrentScore);
        // A coin value of 20 gives 2 coins a flight, so two flights give 4.
        Assert.Equal(4, GameControllerCowBoy.DuringGameCollectedCoins);
        Assert.Equal(2, hud.Landings);
    }

    [Fact]
    public void A_paused_game_holds_the_flight_where_it_is()
    {
        var hud = new Hud();
        GameControllerCowBoy.DuringGameCurrentScore = 0;
        hud.Effect.CoinCaptured();
        hud.Host.RunSeconds(0.5f);
        var image = hud.Copy().Require<ImageWidget>();
        var held = image.Rect.Center;
        // A time scale of 0 stops game time while the host goes on running frames.
        hud.Stage.W.Time.TimeScale = 0;
        // Five seconds is far more than the flight needs, so one timed by the frames run would
        // have landed.
        hud.Host.RunSeconds(5f);
        Assert.Equal(held, image.Rect.Center);
        Assert.Equal(0, GameControllerCowBoy.DuringGameCurrentScore);
        hud.Stage.W.Time.TimeScale = 1;
        // Together with the 0.5 s before the pause this makes 1.05 s of game time, enough to land.
        hud.Host.RunSeconds(0.55f);
        Assert.Equal(10, GameControllerCowBoy.DuringGameCurrentScore);
    }

    [Fact]
    public void Without_an_icon_the_reward_is_still_paid()
    {
        var hud = new Hud();
        // With no icon there is nothing to copy, so the payment must not depend on a copy reaching
        // its counter.
        hud.Effect.particleEffect = null;
        hud.Prefs.SetInt(ProfileKeys.GreenGems, 0);
        hud.Effect.GreenGemCaptured();
        hud.Host.RunSeconds(1.05f);
        Assert.Equal(1, hud.Prefs.GetInt(ProfileKeys.GreenGems));
    }

    [Fact]
    public void The_copies_for_as_many_flights_as_fly_at_once_are_made_with_the_display_and_flown_again()
    {
        var hud = new Hud();
        // Counts hidden copies as well as flying ones, unlike Flying, so it shows whether new ones
        // were made.
        int Copies() { int n = 0; foreach (var c in hud.Effect.canvasParent!.Placement.Children) if (c.Object.Name == "FlightIcon(Clone)") n++; return n; }
        // Checked before the first flight: the copies are there from the start and not made on
        // demand.
        Assert.Equal(PickupRules.FlightsAtOnce, Copies());
        // The second round finds only landed copies to use, so the total at the end must not have
        // grown.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < PickupRules.FlightsAtOnce; i++) hud.Effect.CoinCaptured();
            Assert.Equal(PickupRules.FlightsAtOnce, hud.Flying());
            hud.Host.RunSeconds(1.05f);
            Assert.Equal(0, hud.Flying());
        }
        Assert.Equal(PickupRules.FlightsAtOnce, Copies());
        Assert.Equal(2 * PickupRules.FlightsAtOnce, hud.Landings);
    }
}
