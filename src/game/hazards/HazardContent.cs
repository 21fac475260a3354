using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.HazardParts;

namespace Tarnwick.Game;

/// <summary>Obstacle, bandit and bullet content: dresses road piece templates and the run scene.</summary>
public static partial class HazardContent
{
    /// <summary>Height of the tutorial arrows above the road, metres: above the cowboy's hat, below the camera.</summary>
    public const float ArrowHeight = 3.2f;
    /// <summary>How far the arrows sit to either side of their anchor, metres.</summary>
    public const float ArrowSpread = 2.2f;

    /// <summary>
    /// Seconds from a run's start during which new pieces carry no obstacles or bandits: the intro camera (4 s) looks
    /// back at the cowboy, and the pieces made in these 3 s are the ones he runs through before the road is in view.
    /// </summary>
    public const float IntroGraceSeconds = 3f;

    sealed class RunClock { public float GraceUntil = float.NegativeInfinity; }

    /// <summary>Game time until which new pieces are laid bare (minus infinity outside a run scene).</summary>
    public static float GraceUntil(World w) => w.Statics<RunClock>().GraceUntil;

    /// <summary>Lets a test or tool dress pieces from the first frame on (no intro to wait for).</summary>
    public static void EndGrace(World w) => w.Statics<RunClock>().GraceUntil = float.NegativeInfinity;

    // Worn road is only a shade off the road's own dirt: a flat look, never mistaken for a thing to dodge.
    const uint WornDirt = 0xA68052, Rut = 0x98724A, Stone = 0xB8AE9E, ArrowGold = 0xFFC21A, ArrowRim = 0xA0170F;

    /// <summary>Called by the track's piece template builder: adds segment forms, arrows and the obstacle generator.</summary>
    public static void DressPieceTemplate(RoadPieceParts parts)
    {
        var piece = parts.Piece;
        var g = piece.AddComponent<ObstaclesGeneratorScript>();
        g.leftFence = parts.LeftFence;
        g.rightFence = parts.RightFence;
        g.emptyGroundBack = parts.EmptyGroundBack;
        g.emptyGroundLeft = parts.EmptyGroundLeft;
        g.emptyGroundRight = parts.EmptyGroundRight;
        g.obstacles = HazardTemplates.DrawTable();
        g.obstaclePoints = parts.ObstaclePoints;
        g.obstacleLanes = parts.ObstacleLanes;
        g.roadGarbageCollector = HazardTemplates.ObstacleHolder;

        var segments = parts.Segments;
        if (segments.Length > 0) (g.patch2, g.patch2Left, g.patch2Right, g.patch2Center) = Forms(segments[0], 2);
        if (segments.Length > 1) (g.patch3, g.patch3Left, g.patch3Right, g.patch3Center) = Forms(segments[1], 3);
        if (segments.Length > 2) (g.patch4, g.patch4Left, g.patch4Right, g.patch4Center) = Forms(segments[2], 4);

        piece.AddComponent<HazardIntroGrace>();

        var anchor = parts.ArrowAnchor ?? piece;
        g.leftArrow = Arrow(anchor, "LeftArrow", -1);
        g.rightArrow = Arrow(anchor, "RightArrow", +1);
    }

    /// <summary>Called once while building scene "m1": the bandits' death sound and the cowboy's bullet.</summary>
    public static void BuildRunScene(World w)
    {
        w.Statics<RunClock>().GraceUntil = w.Time.Now + IntroGraceSeconds;
        var deathSound = w.CreateObject("DeathSoundBandit2");
        deathSound.Add(new SoundSource { Sound = "banditdeath", Volume = 0.8f });

        var cowboy = w.Find("Cowboy");
        var mover = cowboy?.GetComponent<PlayerMover2>();
        if (mover == null)
        {
            w.Log.Warning("Hazard content: no \"Cowboy\" with a runner yet; his bullet template is not set.");
            return;
        }
        mover.Bullet = HazardTemplates.CowboyBullet;
        // The bullet flies along its own negative z (its template faces away from its flight), so the muzzle it
        // leaves from faces back over the cowboy's shoulder for the shot to go ahead of him.
        if (mover.BulletOrigin != null) mover.BulletOrigin.Placement.LocalRotation = Angles.Yaw(180);
    }

    /// <summary>
    /// The three alternative forms of one road segment, siblings of the plain one and hidden until the generator
    /// picks one: the same slab worn on its left, right or middle third (ruts and loose stones). Forms are looks
    /// only; they carry the plain segment's own volumes, so the road stands the same whichever is shown. They carry
    /// no planks: wood on the road is always a hazard.
    /// </summary>
    static (SceneObject plain, SceneObject left, SceneObject right, SceneObject center) Forms(SceneObject plain, int n)
    {
        var left = Form(plain, $"patch{n}Left", -1);
        var right = Form(plain, $"patch{n}Right", +1);
        var center = Form(plain, $"patch{n}Center", 0);
        return (plain, left, right, center);
    }

    static SceneObject Form(SceneObject plain, string name, int third)
    {
        var parent = plain.Parent!;
        var form = parent.World.CreateObject(name, parent.Placement);
        form.Tag = plain.Tag;
        form.Placement.LocalPosition = plain.Placement.LocalPosition;
        form.Placement.LocalRotation = plain.Placement.LocalRotation;
        form.Placement.LocalScale = plain.Placement.LocalScale;

        // The slab itself, as the plain segment draws and holds it.
        Vector3 extent = Vector3.Zero, offset = Vector3.Zero;
        foreach (var c in plain.Components)
        {
            switch (c)
            {
                case Shape s:
                    form.Add(new Shape(s.Kind, s.Color, s.Size) { Offset = s.Offset, Rotation = s.Rotation, Emissive = s.Emissive, CastsShadow = s.CastsShadow });
                    if (s.Size.X * s.Size.Z > extent.X * extent.Z) { extent = s.Size; offset = s.Offset; }
                    break;
                case BoxVolume b:
                    form.Add(new BoxVolume { Size = b.Size, Center = b.Center, IsTrigger = b.IsTrigger });
                    break;
            }
        }
        if (extent == Vector3.Zero) extent = new Vector3(10, 0.1f, 13);

        // The wear, laid on the slab's top over one third of its width. Sizes and offsets are divided by the slab's
        // scale so the detail keeps its size.
        // Made with the piece (pieces are recycled, so each copy is built only a few times a run).
        var scale = plain.Placement.LocalScale;
        float width = extent.X * scale.X, length = extent.Z * scale.Z;
        AddWear(form, new Vector3(1 / Safe(scale.X), 1 / Safe(scale.Y), 1 / Safe(scale.Z)), new Vector3(offset.X, 0, offset.Z),
            width, length, offset.Y * scale.Y + extent.Y * scale.Y / 2 + 0.01f, third * width / 3);
        form.SetActive(false);
        return form;

        static float Safe(float v) => v == 0 ? 1 : v;
    }

    /// <summary>The worn third of a segment form (ruts, loose stones), drawn as shapes of the form itself.</summary>
    static void AddWear(SceneObject form, Vector3 unscale, Vector3 origin, float width, float length, float top, float x)
    {
        Wear(ShapeKind.Box, WornDirt, new Vector3(width / 3 - 0.4f, 0.02f, length * 0.8f), new(x, top, 0));
        Wear(ShapeKind.Box, Rut, new Vector3(0.18f, 0.025f, length * 0.78f), new(x - 0.7f, top + 0.005f, 0));
        Wear(ShapeKind.Box, Rut, new Vector3(0.18f, 0.025f, length * 0.78f), new(x + 0.7f, top + 0.005f, 0));
        for (int i = 0; i < 4; i++)
            Wear(ShapeKind.Sphere, Stone, new Vector3(0.22f, 0.08f, 0.18f),
                new(x + (i % 2 == 0 ? -1 : 1) * width / 9, top + 0.03f, length * (0.1f + 0.08f * i)));

        void Wear(ShapeKind kind, uint color, Vector3 size, Vector3 at) => Dress(form, kind, color, size * unscale, origin + at * unscale);
    }

    /// <summary>A tutorial arrow pointing to one side (hidden until the tutorial shows it): a gold shaft and head.</summary>
    static SceneObject Arrow(SceneObject anchor, string name, int side)
    {
        var arrow = anchor.World.CreateObject(name, anchor.Placement);
        arrow.Placement.LocalPosition = new Vector3(side * ArrowSpread, ArrowHeight, 0);
        Dress(arrow, ShapeKind.Box, ArrowGold, new Vector3(1.6f, 0.35f, 0.12f), new(-side * 0.25f, 0, 0), emissive: 0.8f);
        Dress(arrow, ShapeKind.Box, ArrowRim, new Vector3(1.7f, 0.47f, 0.08f), new(-side * 0.25f, 0, -0.04f), emissive: 0.3f);
        // The cone's tip is its +y; lay it along the side it points to.
        var head = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.PI / 2);
        Dress(arrow, ShapeKind.Cone, ArrowGold, new Vector3(0.9f, 0.8f, 0.2f), new(side * 0.9f, 0, 0), head, emissive: 0.8f);
        arrow.SetActive(false);
        return arrow;
    }
}
