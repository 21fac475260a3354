using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The autopilot's pickup sense: it goes for what lies near its line only when that costs no safety.</summary>
public class PickupBotTests
{
    sealed class Field
    {
        public readonly PickupStage Stage = new();
        public readonly PlayerMover2 Runner;
        public readonly BotPickups Bot = new();
        public Field(float yaw = 0)
        {
            Runner = Stage.Build(w =>
            {
                var o = w.CreateObject("Cowboy").At(new Vector3(10, 0, 10)).Turned(yaw).Tagged(PickupTags.Player);
                o.Add(new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
                var r = o.AddComponent<PlayerMover2>();
                r.Enabled = false;
                r.ChracterSpeed = 14f;
                return o;
            }).Require<PlayerMover2>();
        }
        /// <summary>Places a template at (sideways, ahead) in the runner's frame.</summary>
        public SceneObject Put(Template t, float x, float z)
        {
            var me = Runner.Placement;
            return Stage.Place(t, me.Position + me.Right * x + me.Forward * z, me.Yaw);
        }
        public SceneObject Obstacle(float x, float z)
        {
            var me = Runner.Placement;
            return Stage.Obstacle(me.Position + me.Right * x + me.Forward * z);
        }
        public float? Advise(BotHazards.Advice hazards = default) => Bot.Advise(Runner, 5f, 5f, hazards);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]   // the same in any heading
    [InlineData(215f)]
    public void It_steers_to_a_coin_near_its_line(float yaw)
    {
        var f = new Field(yaw);
        f.Put(PickupTemplates.Coin, 1.5f, 12f);
        Assert.Equal(1.5f, f.Advise()!.Value, 2);
        Assert.Equal(1, f.Bot.Aimed);
    }

    [Theory]
    [InlineData(1.5f, 6f, false)]    // a barrel in the sweep toward the coin
    [InlineData(0.2f, 3f, false)]    // one right on its own line on the way
    [InlineData(-3f, 8f, true)]      // one on the far side does not matter
    [InlineData(1.5f, 30f, true)]    // nor one well past the coin
    [InlineData(1.5f, 19f, false)]   // but one close behind it is: no time to get back to the line
    public void It_leaves_a_coin_whose_way_is_not_clear(float barrelX, float barrelZ, bool goes)
    {
        var f = new Field();
        f.Put(PickupTemplates.Coin, 1.5f, 12f);
        f.Obstacle(barrelX, barrelZ);
        Assert.Equal(goes, f.Advise().HasValue);
    }

    [Fact]
    public void It_never_overrides_the_hazard_sense()
    {
        var f = new Field();
        f.Put(PickupTemplates.Shield, 0.5f, 10f);
        Assert.NotNull(f.Advise());
        Assert.Null(f.Advise(new BotHazards.Advice { Busy = true, Steer = -2f }));
        Assert.Null(f.Advise(new BotHazards.Advice { Jump = true }));
        Assert.Null(f.Advise(new BotHazards.Advice { Slide = true }));
    }

    [Fact]
    public void While_the_hazard_sense_steers_round_something_it_takes_only_what_lies_on_that_line()
    {
        var dodge = new BotHazards.Advice { Busy = true, Steer = -2.5f };
        var f = new Field();
        f.Put(PickupTemplates.Coin, -3f, 14f);
        Assert.Equal(-3f, f.Advise(dodge)!.Value, 2);

        var g = new Field();
        g.Put(PickupTemplates.Shield, 0.5f, 14f); // near where he is, but off the line the dodge runs
        Assert.Null(g.Advise(dodge));
    }

    [Fact]
    public void It_prefers_a_power_up_to_a_nearer_coin_and_leaves_what_is_out_of_reach()
    {
        var f = new Field();
        f.Put(PickupTemplates.Coin, -1f, 8f);
        f.Put(PickupTemplates.Magnet, 2.5f, 12f);
        Assert.Equal(2.5f, f.Advise()!.Value, 2);

        var g = new Field();
        g.Put(PickupTemplates.Coin, 4f, 12f);            // too far sideways for a coin
        g.Put(PickupTemplates.GreenGem, -2f, 0.8f);      // too close to reach
        g.Put(PickupTemplates.Coin, 0f, -3f);            // behind
        Assert.Null(g.Advise());
    }

    [Fact]
    public void While_the_magnet_runs_it_leaves_the_coins_to_the_magnet()
    {
        var f = new Field();
        f.Put(PickupTemplates.Coin, 1f, 10f);
        PlayerMover2.MagnetActivate = true;
        Assert.Null(f.Advise());
    }
}
