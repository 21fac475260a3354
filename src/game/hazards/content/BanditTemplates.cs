using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.Game.HazardParts;

namespace Tarnwick.Game;

/// <summary>
/// The eight bandits "Bandit1" to "Bandit8": black hats and red bandanas, five gunmen and three close-range
/// fighters ("Bandit4" with a knife, "Bandit5" with a sword, "Bandit8" with a machete).
/// A bandit's root holds its lifetime and four children:
/// "Detection" (turns to the cowboy, watches its volume and fires; the drawn "Model" and the fixed muzzle and blade
/// reach hang under it, so aim and reach follow the cowboy whether or not a host poses the model),
/// "Body" (the hit volume, tagged "CowBoy_Bandit_Body", with the hit handler),
/// "GapProbe" ("Bandit_Body": a falling zone takes the whole bandit) and "ClearProbe" ("CowBoy_Bandit": the
/// clearing volume takes it too).
/// </summary>
public static class BanditTemplates
{
    /// <summary>How far a gunman sees and shoots, world units: about 1.7 s of warning at the starting speed.</summary>
    public const float GunmanRange = 22f;
    /// <summary>How far a close-range bandit starts swinging, world units.</summary>
    public const float CloseRange = 10f;
    /// <summary>A blade's reach from the bandit's centre toward the cowboy, world units.</summary>
    public const float BladeReach = 1.25f;
    /// <summary>Muzzle height and how far it sits ahead of the bandit, world units.</summary>
    public static readonly Vector3 Muzzle = new(0.3f, 1.45f, 0.8f);

    public enum Weapon { Pistol, Rifle, Knife, Sword, Machete }

    readonly record struct Look(uint Coat, uint Trousers, uint Skin, float Height, Weapon Weapon);

    // Coats vary so bandits are told apart; the hat and bandana never do.
    static readonly Look[] Looks =
    [
        new(0x4A2C2A, 0x2B2B3A, 0xC68A5E, 1.00f, Weapon.Pistol),  // Bandit1
        new(0x2F3B2A, 0x3A2E22, 0xB07A52, 1.04f, Weapon.Rifle),   // Bandit2
        new(0x5A3A1E, 0x26262E, 0xD29A6E, 0.97f, Weapon.Pistol),  // Bandit3
        new(0x3A2A3E, 0x2E2A22, 0xA86F48, 0.95f, Weapon.Knife),   // Bandit4
        new(0x5E1E1E, 0x23232B, 0xC68A5E, 1.05f, Weapon.Sword),   // Bandit5
        new(0x2E3440, 0x3B2F25, 0xB9825A, 1.02f, Weapon.Rifle),   // Bandit6
        new(0x4B3B22, 0x2A2A30, 0xCF9468, 0.99f, Weapon.Pistol),  // Bandit7
        new(0x3C2418, 0x202028, 0xA56A44, 1.08f, Weapon.Machete), // Bandit8
    ];

    const uint HatBlack = 0x111111, BandanaRed = 0xB0141C, Steel = 0x9AA3AD, Gunmetal = 0x1E1E22, Grip = 0x3B1D0A;

    // Every bandit answers the same triggers with the same states; copies share one read-only graph.
    static readonly AnimationGraph AnimatorGraph = BuildAnimatorGraph();

    static AnimationGraph BuildAnimatorGraph()
    {
        var a = new AnimationController();
        BanditPoser.AddStates(a);
        return a.Graph.Freeze();
    }

    public static readonly Template Bandit1 = Make(1), Bandit2 = Make(2), Bandit3 = Make(3), Bandit4 = Make(4),
        Bandit5 = Make(5), Bandit6 = Make(6), Bandit7 = Make(7), Bandit8 = Make(8);

    public static readonly Template[] All = [Bandit1, Bandit2, Bandit3, Bandit4, Bandit5, Bandit6, Bandit7, Bandit8];

    /// <summary>The weapon a bandit carries (the poser and tools read it).</summary>
    public static Weapon WeaponOf(int number) => Looks[number - 1].Weapon;

    static Template Make(int number) => new("Bandit" + number, root => Build(root, number)) { Recycled = true };

    static void Build(SceneObject root, int number)
    {
        var look = Looks[number - 1];
        var w = root.World;
        bool blade = look.Weapon is Weapon.Knife or Weapon.Sword or Weapon.Machete;
        root.AddComponent<Bandit_Death_Timer>();

        var detection = w.CreateObject("Detection", root.Placement);
        var fire = detection.AddComponent<Bandit_FireBullet>();
        detection.Add(new SphereVolume { Radius = blade ? CloseRange : GunmanRange, IsTrigger = true });

        var model = w.CreateObject("Model", detection.Placement);
        model.Placement.LocalScale = new Vector3(look.Height);
        var animator = model.Add(new AnimationController(AnimatorGraph));
        var rig = model.Add(new Rig { Poser = BanditPoser.Instance });
        BuildFigure(model, look, number);
        rig.PoserState = BanditPoser.Bind(model);

        var origin = Pivot(detection, "BulletOrigin", Muzzle * look.Height);
        fire.Bullet = HazardTemplates.BanditBullet;
        fire.BulletOrigin = origin;
        fire.WholeBandit = root;
        fire.animator = animator;

        SceneObject? reach = null;
        if (blade)
        {
            reach = Pivot(detection, "BladeReach", Vector3.Zero);
            reach.Tag = "Bandit_Sword";
            TriggerBox(reach, new Vector3(0.5f, 1.4f, BladeReach - 0.15f), new Vector3(0.3f, 1.0f, (BladeReach + 0.15f) / 2));
        }

        var body = Pivot(root, "Body", Vector3.Zero);
        body.Tag = "CowBoy_Bandit_Body";
        TriggerBox(body, new Vector3(0.8f, 1.9f, 0.8f) * look.Height, new Vector3(0, 0.95f * look.Height, 0));
        var hits = body.AddComponent<CowBoyBulletHitDetector>();
        hits.WholeBandit = root;
        hits.animator = animator;
        hits.BanditFireObject = fire;
        hits.BladeReach = reach;

        var gapProbe = Pivot(root, "GapProbe", Vector3.Zero);
        gapProbe.Tag = "Bandit_Body";
        TriggerBox(gapProbe, new Vector3(0.5f, 0.4f, 0.5f), new Vector3(0, 0.2f, 0));
        var clearProbe = Pivot(root, "ClearProbe", Vector3.Zero);
        clearProbe.Tag = "CowBoy_Bandit";
        TriggerBox(clearProbe, new Vector3(0.5f, 1.0f, 0.5f), new Vector3(0, 0.9f, 0));
    }

    /// <summary>The drawn figure: parts under the joints the poser turns, standing about 1.85 tall at scale 1.</summary>
    static void BuildFigure(SceneObject model, Look look, int number)
    {
        var hips = Pivot(model, "Hips", new Vector3(0, 0.95f, 0));
        for (int i = 0; i < 2; i++)
        {
            var leg = Pivot(hips, i == 0 ? "LegL" : "LegR", new Vector3(i == 0 ? -0.13f : 0.13f, 0, 0));
            Part(leg, "Thigh", ShapeKind.Box, look.Trousers, new Vector3(0.2f, 0.84f, 0.22f), new(0, -0.42f, 0));
            Part(leg, "Boot", ShapeKind.Box, 0x24160C, new Vector3(0.22f, 0.16f, 0.34f), new(0, -0.87f, 0.05f));
        }
        var torso = Pivot(hips, "Torso", Vector3.Zero);
        Part(torso, "Coat", ShapeKind.Box, look.Coat, new Vector3(0.5f, 0.64f, 0.3f), new(0, 0.32f, 0));
        Part(torso, "Belt", ShapeKind.Box, 0x1A120A, new Vector3(0.52f, 0.08f, 0.32f), new(0, 0.05f, 0));
        Part(torso, "Buckle", ShapeKind.Box, 0xC9A23A, new Vector3(0.09f, 0.07f, 0.04f), new(0, 0.05f, 0.17f));

        var head = Pivot(torso, "Head", new Vector3(0, 0.7f, 0));
        Part(head, "Face", ShapeKind.Sphere, look.Skin, new Vector3(0.3f, 0.32f, 0.3f), new(0, 0.14f, 0));
        Part(head, "Bandana", ShapeKind.Box, BandanaRed, new Vector3(0.32f, 0.15f, 0.32f), new(0, 0.07f, 0.01f));
        Part(head, "BandanaTip", ShapeKind.Cone, BandanaRed, new Vector3(0.2f, 0.16f, 0.06f), new(0, -0.03f, 0.15f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        Part(head, "Brim", ShapeKind.Cylinder, HatBlack, new Vector3(0.62f, 0.04f, 0.62f), new(0, 0.28f, 0));
        // Every other bandit wears a taller crown, so a line of them does not read as clones.
        float crown = number % 2 == 0 ? 0.24f : 0.18f;
        Part(head, "Crown", ShapeKind.Cylinder, HatBlack, new Vector3(0.32f, crown, 0.32f), new(0, 0.3f + crown / 2, 0));

        var armL = Pivot(torso, "ArmL", new Vector3(-0.32f, 0.58f, 0));
        Part(armL, "Sleeve", ShapeKind.Box, look.Coat, new Vector3(0.14f, 0.6f, 0.14f), new(0, -0.3f, 0));
        Part(armL, "Hand", ShapeKind.Sphere, look.Skin, new Vector3(0.12f, 0.12f, 0.12f), new(0, -0.62f, 0));
        var armR = Pivot(torso, "ArmR", new Vector3(0.32f, 0.58f, 0));
        Part(armR, "Sleeve", ShapeKind.Box, look.Coat, new Vector3(0.14f, 0.6f, 0.14f), new(0, -0.3f, 0));
        Part(armR, "Hand", ShapeKind.Sphere, look.Skin, new Vector3(0.12f, 0.12f, 0.12f), new(0, -0.62f, 0));

        // Weapons lie along the arm's own -y, the way the arm points when raised.
        var hand = Pivot(armR, "Weapon", new Vector3(0, -0.62f, 0));
        switch (look.Weapon)
        {
            case Weapon.Pistol:
                Part(hand, "Barrel", ShapeKind.Box, Gunmetal, new Vector3(0.06f, 0.3f, 0.08f), new(0, -0.14f, 0.02f));
                Part(hand, "Grip", ShapeKind.Box, Grip, new Vector3(0.06f, 0.08f, 0.16f), new(0, 0.0f, -0.06f));
                break;
            case Weapon.Rifle:
                Part(hand, "Barrel", ShapeKind.Box, Gunmetal, new Vector3(0.06f, 0.95f, 0.07f), new(0, -0.3f, 0.02f));
                Part(hand, "Stock", ShapeKind.Box, Grip, new Vector3(0.08f, 0.4f, 0.14f), new(0, 0.3f, -0.02f));
                break;
            case Weapon.Knife:
                Part(hand, "Blade", ShapeKind.Box, Steel, new Vector3(0.04f, 0.32f, 0.07f), new(0, -0.2f, 0), emissive: 0.15f);
                Part(hand, "Hilt", ShapeKind.Box, Grip, new Vector3(0.05f, 0.12f, 0.06f), Vector3.Zero);
                break;
            case Weapon.Sword:
                Part(hand, "Blade", ShapeKind.Box, Steel, new Vector3(0.04f, 0.85f, 0.08f), new(0, -0.48f, 0), emissive: 0.15f);
                Part(hand, "Guard", ShapeKind.Box, 0xC9A23A, new Vector3(0.06f, 0.04f, 0.22f), new(0, -0.05f, 0));
                break;
            case Weapon.Machete:
                Part(hand, "Blade", ShapeKind.Box, Steel, new Vector3(0.05f, 0.6f, 0.14f), new(0, -0.36f, 0.03f), emissive: 0.15f);
                Part(hand, "Hilt", ShapeKind.Box, Grip, new Vector3(0.06f, 0.14f, 0.07f), Vector3.Zero);
                break;
        }
    }
}
