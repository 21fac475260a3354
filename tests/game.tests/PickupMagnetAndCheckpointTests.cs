/*
 * Checks the magnet's two trigger volumes, the magnet turning on the runner's head, and the
 * checkpoint that moves the revival point. The magnet tests assemble a volume and its script by
 * hand, put pickups within reach and step frames until the overlaps have taken effect. The piece
 * tests share DressedPiece, which has the game's own dressing code add the generator and
 * checkpoint to a bare road piece. Walker stands in for the runner, and the test moves it by hand.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The magnet's volumes and spinning head magnet, and the road's checkpoints.</summary>
public class PickupMagnetAndCheckpointTests
{
    /// <summary>A runner-shaped volume tagged "Player" that code moves, as the runner controller does.</summary>
    static SceneObject Walker(PickupStage stage, Vector3 at) => stage.Build(w =>
    {
        var o = w.CreateObject("Walker").At(at).Tagged(PickupTags.Player);
        // The centre lies at half the height, so the capsule stands on the object's own position,
        // like a figure on its feet.
        o.Add(new CapsuleVolume { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
        return o;
    });

    [Fact]
    public void The_collection_volume_takes_coins_for_five_points_and_one_run_coin_and_nothing_else()
    {
        var stage = new PickupStage();
        stage.W.Prefs.SetInt(ProfileKeys.GameLifeTimeCoins, 40);
        GameControllerCowBoy.DuringGameCurrentScore = 0;
        CoinsCollectedByMagnetScript? script = null;
        stage.Build(w =>
        {
            var o = w.CreateObject("CoinsCollectedByMagnet").At(new Vector3(0, 1, 0));
            // Both pickups below are put within this radius, so a gem that survives was ignored
            // and not merely out of reach.
            o.Add(new SphereVolume { Radius = 1.8f, IsTrigger = true });
            script = o.Add(new CoinsCollectedByMagnetScript { PowerUpSound = o.Add(new SoundSource { Sound = "chime" }) });
            return o;
        });
        var coin = PickupStage.BodyOf(stage.Place(PickupTemplates.Coin, new Vector3(0.5f, 0, 0.5f)));
        var gem = PickupStage.BodyOf(stage.Place(PickupTemplates.GreenGem, new Vector3(-0.5f, 0, -1f)));
        stage.Host.RunFrames(3);

        Assert.True(coin.IsRemoved);
        Assert.False(gem.IsRemoved);
        Assert.Equal(PickupRules.MagnetCoinScore, GameControllerCowBoy.DuringGameCurrentScore);
        Assert.Equal(PickupRules.MagnetCoinCoins, GameControllerCowBoy.DuringGameCollectedCoins);
        // Unlike a coin that lands on the heads-up counter, one taken by the magnet leaves the
        // stored lifetime total alone.
        Assert.Equal(40, stage.W.Prefs.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Equal(1, stage.Host.Sounds.Count("chime"));
    }

    /// <summary>
    /// All four kinds start inside the volume, so only their kind decides. Pulled ones must end at
    /// the point, the others exactly where they began.
    /// </summary>
    [Theory]
    [InlineData("coin", true)]
    [InlineData("bullets", true)]
    [InlineData("gem", false)]
    [InlineData("shield", false)]
    public void The_pull_draws_coins_and_bullet_packs_to_its_point_over_a_second(string kind, bool pulled)
    {
        var stage = new PickupStage();
        SceneObject? point = null;
        stage.Build(w =>
        {
            point = w.CreateObject("CoinPositioner").At(new Vector3(0, 1, 3));
            var pull = w.CreateObject("PlayerMagnetCollider").At(new Vector3(0, 1, 4));
            pull.Add(new SphereVolume { Radius = 8, IsTrigger = true });
            // Despite its name, this property receives the plain object towards which the pickups
            // are drawn.
            pull.Add(new PlayerMagnetColliderScript { PlayerCollisionCollider = point });
            return pull;
        });
        var template = kind switch
        {
            "coin" => PickupTemplates.Coin, "bullets" => PickupTemplates.BulletPack,
            "gem" => PickupTemplates.GreenGem, _ => PickupTemplates.Shield,
        };
        var body = PickupStage.BodyOf(stage.Place(template, new Vector3(3, 0, 9)));
        // Read from the body itself, since it need not sit at the position given to the template's
        // root.
        var start = body.Placement.Position;

        stage.Host.RunSeconds(0.5f);
        // The body travels from z = 9 to z = 3. The bounds stay 0.2 inside both ends, so one that
        // has not moved, or has already arrived, fails.
        if (pulled) Assert.InRange(body.Placement.Position.Z, 3.2f, 8.8f); // on its way
        stage.Host.RunSeconds(0.55f);
        var end = pulled ? point!.Placement.Position : start;
        Assert.True(Vector3.Distance(body.Placement.Position, end) < 0.01f, $"at {body.Placement.Position}");
        // The pull only moves a pickup; taking it is the job of the collection volume.
        Assert.False(body.IsRemoved);
    }

    /// <summary>
    /// Ten frames at 3 degrees make 30, and ten more at another frame time must add the same 30.
    /// The turn is counted in frames, not in seconds.
    /// </summary>
    [Fact]
    public void The_head_magnet_turns_three_degrees_every_frame_whatever_the_frame_time()
    {
        var stage = new PickupStage();
        var head = stage.Build(w => { var o = w.CreateObject("MagnetOnPlayerHead"); o.Add(new MagnetRevolver()); return o; });
        stage.Host.RunFrames(10);
        Assert.Equal(30f, head.Placement.LocalEulerAngles.Y, 2);
        stage.Host.FrameTime = 0.05f;
        stage.Host.RunFrames(10);
        Assert.Equal(60f, head.Placement.LocalEulerAngles.Y, 2);
    }

    static (PickupStage stage, SceneObject piece, SceneObject point) DressedPiece()
    {
        var stage = new PickupStage();
        SceneObject? point = null;
        var piece = stage.Build(w =>
        {
            // Stays at the origin until a checkpoint moves it, which is how the checkpoint test
            // recognises a point not yet moved.
            point = w.CreateObject(ResurrectionObjectScript.ResurrectionPointName);
            var p = w.CreateObject("PathPiece").At(new Vector3(20, 0, 60)).Turned(90);
            var pickupPoint = w.CreateObject("PickupPoint", p.Placement).At(new Vector3(0, 0, 25));
            // This call gives the piece the generator script and the "ResurrectionCheckpoint"
            // child that the tests below look up.
            PickupContent.DressPieceTemplate(new RoadPieceParts { Piece = p, PickupPoints = [pickupPoint] });
            return p;
        });
        return (stage, piece, point!);
    }

    [Fact]
    public void A_dressed_piece_generates_pickups_from_its_own_points()
    {
        var (stage, piece, _) = DressedPiece();
        var gen = piece.Require<PowerUpsGenerationScript>();
        // The generator must refer to the shared table itself; a copy with equal contents would
        // fail.
        Assert.Same(PickupTemplates.RoadTable, gen.obstacles);
        stage.Host.RunSeconds(3.5f);
        Assert.Equal(gen.random, gen.collector!.Placement.ChildCount);
    }

    [Fact]
    public void The_runner_passing_a_checkpoint_moves_the_revival_point_onto_it()
    {
        var (stage, piece, point) = DressedPiece();
        var checkpoint = piece.RequireChild("ResurrectionCheckpoint");
        // The piece is turned to face +x; its start is at x = 20.
        var stranger = stage.Build(w =>
        {
            var o = w.CreateObject("Tumbleweed").At(new Vector3(18, 0, 60));
            o.Add(new SphereVolume { Radius = 0.5f, IsTrigger = true });
            return o;
        });
        var walker = Walker(stage, new Vector3(18, 0, 61));
        stage.Host.RunFrame();
        // Thirty steps of 0.2 take both from x = 18 to x = 24, past the start of the piece. A step
        // is shorter than the capsule's radius, so the walker does not leap over the checkpoint
        // between two frames.
        for (int i = 0; i < 30; i++)
        {
            walker.Placement.Position += new Vector3(0.2f, 0, 0);
            stranger.Placement.Position += new Vector3(0.2f, 0, 0);
            stage.Host.RunFrame();
            // The capsule reaches 0.4 ahead of its centre, so contact comes before the centre
            // arrives. The check therefore stops one unit short.
            if (walker.Placement.Position.X < checkpoint.Placement.Position.X - 1f) Assert.Equal(Vector3.Zero, point.Placement.Position);
        }
        Assert.Equal(checkpoint.Placement.Position, point.Placement.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(checkpoint.Placement.Rotation, point.Placement.Rotation)) > 0.9999f);
        // The revival point takes on the piece's quarter turn as well as the position, so it faces
        // along the road.
        Assert.Equal(90f, point.Placement.Yaw, 2);
    }
}
