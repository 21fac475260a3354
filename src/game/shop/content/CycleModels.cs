/*
 * Puts together six cycle models out of simple shapes, choosing one by the cycle's number. Build
 * makes an empty root and passes it to one model method, which lays the cycle out in literal
 * positions: x across, y up from the ground, z forward. Those methods draw through Wheel and Tube,
 * or straight through Part, where every shape is finally created. Nothing is kept between calls
 * beyond fixed colours and one fixed rotation, so each call to Build yields its own set of
 * objects.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The cycles, low-poly from the host's shapes like the rest of the world: the old wooden high-wheeler shown before a
/// cycle is chosen, the Red roadster, the Purple chopper, the Green dirt bike, the X6 sport bike and the X10 steam
/// iron horse. Each model stands on its wheels at its origin, facing +z, about 1.9 m long. No volumes: a cycle is
/// only ever looked at.
/// </summary>
public static class CycleModels
{
    static readonly Rgba Tyre = Rgba.Hex(0x1C1A18), Steel = Rgba.Hex(0x9AA0A8), Leather = Rgba.Hex(0x4A2E1A);
    static readonly Rgba Wood = Rgba.Hex(0x8B5A2B), Brass = Rgba.Hex(0xD9A441), Lamp = Rgba.Hex(0xFFF1B0);

    /// <summary>Builds the model of a cycle (null: the default high-wheeler) under a parent, named as given.</summary>
    public static SceneObject Build(SceneObject parent, string name, Cycle? cycle)
    {
        // The root carries no shape itself. It only groups the parts, so a caller can show or hide
        // a whole cycle through the one object returned.
        var root = parent.World.CreateObject(name, parent.Placement);
        // A null cycle gives a null switch value, which matches no number and lands in default, as
        // does any number outside 1 to 5. Inside the numbered cases cycle is therefore not null
        // and its colours can be read. A new cycle needs a case here, or it is shown as the
        // high-wheeler.
        switch (cycle?.Value)
        {
            case 1: Roadster(root, cycle.Paint, cycle.Trim); break;
            case 2: Chopper(root, cycle.Paint, cycle.Trim); break;
            case 3: DirtBike(root, cycle.Paint, cycle.Trim); break;
            case 4: SportBike(root, cycle.Paint, cycle.Trim); break;
            case 5: IronHorse(root, cycle.Paint, cycle.Trim); break;
            default: HighWheeler(root); break;
        }
        return root;
    }

    static void HighWheeler(SceneObject m)
    {
        // Wheel lifts each wheel by half its diameter, so 1.3 and 0.42 put the axles at heights
        // 0.65 and 0.21. The fork below, 0.75 long about height 1.0, starts at 0.625, just under
        // the front axle.
        Wheel(m, "FrontWheel", 0.45f, 1.3f, 0.07f, Wood, Brass);
        Wheel(m, "RearWheel", -0.6f, 0.42f, 0.06f, Wood, Brass);
        // A tube that is not vertical has its length along z, and a negative pitch raises its
        // front end. Here half the length is 0.575, and 0.575 × sin 38 is about 0.35, so it climbs
        // from 0.55 above the rear wheel to 1.25 just under the seat.
        Tube(m, "Backbone", new Vector3(0, 0.9f, -0.1f), new Vector3(0.07f, 0.07f, 1.15f), -38, Wood);
        Part(m, "Fork", ShapeKind.Box, Steel, new Vector3(0.05f, 0.75f, 0.05f), new Vector3(0, 1.0f, 0.45f));
        Part(m, "Seat", ShapeKind.Box, Leather, new Vector3(0.16f, 0.06f, 0.26f), new Vector3(0, 1.36f, 0.28f));
        Part(m, "Handlebar", ShapeKind.Cylinder, Steel, new Vector3(0.04f, 0.6f, 0.04f), new Vector3(0, 1.42f, 0.5f), Roll90);
    }

    static void Roadster(SceneObject m, Rgba paint, Rgba trim)
    {
        Wheel(m, "FrontWheel", 0.6f, 0.72f, 0.06f, paint, trim);
        Wheel(m, "RearWheel", -0.55f, 0.72f, 0.06f, paint, trim);
        Tube(m, "TopTube", new Vector3(0, 0.8f, 0.02f), new Vector3(0.06f, 0.06f, 0.95f), 0, paint);
        // A positive pitch lowers the front end: 0.425 × sin 32 is about 0.23, so the tube drops
        // to 0.37, beside the front axle at 0.36, while its rear end rises to 0.83 near the top of
        // the seat tube.
        Tube(m, "DownTube", new Vector3(0, 0.6f, 0.2f), new Vector3(0.06f, 0.06f, 0.85f), 32, paint);
        Tube(m, "SeatTube", new Vector3(0, 0.6f, -0.22f), new Vector3(0.06f, 0.62f, 0.06f), 0, paint, vertical: true);
        Part(m, "Seat", ShapeKind.Box, Leather, new Vector3(0.14f, 0.06f, 0.26f), new Vector3(0, 0.95f, -0.25f));
        Part(m, "Fork", ShapeKind.Box, trim, new Vector3(0.05f, 0.55f, 0.05f), new Vector3(0, 0.62f, 0.56f));
        Part(m, "Handlebar", ShapeKind.Cylinder, trim, new Vector3(0.04f, 0.56f, 0.04f), new Vector3(0, 1.0f, 0.5f), Roll90);
        Part(m, "Basket", ShapeKind.Box, Wood, new Vector3(0.3f, 0.2f, 0.22f), new Vector3(0, 0.92f, 0.72f));
    }

    static void Chopper(SceneObject m, Rgba paint, Rgba trim)
    {
        Wheel(m, "FrontWheel", 0.95f, 0.58f, 0.1f, Steel, trim);
        Wheel(m, "RearWheel", -0.62f, 0.74f, 0.2f, Steel, trim);
        // The long fork runs from the steering head down to the front axle; the backbone from the head to the seat.
        Tube(m, "Rake", new Vector3(0, 0.645f, 0.75f), new Vector3(0.06f, 0.06f, 0.82f), 60.6f, trim);
        // Half the length, 0.485, at 19.4 degrees gives 0.46 along z and 0.16 in height. The front
        // end thus lies at height 1.0, z 0.55, where the fork's upper end also is, and the rear
        // end at 0.68, z -0.36, the seat's centre. Moving the seat or front wheel means working
        // out these tubes again.
        Tube(m, "Backbone", new Vector3(0, 0.84f, 0.095f), new Vector3(0.07f, 0.07f, 0.97f), -19.4f, paint);
        Part(m, "Tank", ShapeKind.Sphere, paint, new Vector3(0.3f, 0.24f, 0.55f), new Vector3(0, 0.78f, 0.22f));
        Part(m, "Engine", ShapeKind.Box, Steel, new Vector3(0.28f, 0.3f, 0.36f), new Vector3(0, 0.46f, 0.02f));
        Part(m, "Seat", ShapeKind.Box, Leather, new Vector3(0.3f, 0.08f, 0.44f), new Vector3(0, 0.68f, -0.36f));
        Part(m, "Sissybar", ShapeKind.Box, trim, new Vector3(0.04f, 0.5f, 0.04f), new Vector3(0, 0.92f, -0.62f));
        Part(m, "ApeHangers", ShapeKind.Box, trim, new Vector3(0.7f, 0.04f, 0.04f), new Vector3(0, 1.3f, 0.55f));
        // Spans heights 1.0 to 1.3, joining the steering head to the bars.
        Part(m, "Riser", ShapeKind.Box, trim, new Vector3(0.04f, 0.3f, 0.04f), new Vector3(0, 1.15f, 0.55f));
        Part(m, "Fender", ShapeKind.Box, paint, new Vector3(0.24f, 0.05f, 0.5f), new Vector3(0, 0.8f, -0.62f));
    }

    static void DirtBike(SceneObject m, Rgba paint, Rgba trim)
    {
        Wheel(m, "FrontWheel", 0.7f, 0.8f, 0.12f, trim, Steel, knobbly: true);
        Wheel(m, "RearWheel", -0.6f, 0.78f, 0.14f, trim, Steel, knobbly: true);
        Part(m, "Body", ShapeKind.Box, paint, new Vector3(0.3f, 0.26f, 0.7f), new Vector3(0, 0.86f, 0.05f));
        Part(m, "Seat", ShapeKind.Box, trim, new Vector3(0.22f, 0.08f, 0.62f), new Vector3(0, 1.02f, -0.22f));
        Part(m, "FrontFender", ShapeKind.Box, paint, new Vector3(0.16f, 0.04f, 0.5f), new Vector3(0, 1.05f, 0.72f), Angles.FromEuler(-8, 0, 0));
        Part(m, "NumberPlate", ShapeKind.Box, Rgba.Hex(0xF4F1E8), new Vector3(0.3f, 0.26f, 0.03f), new Vector3(0, 1.12f, 0.6f));
        // One box stands for both fork legs: at 0.22 it is wider than the tyre (0.12) and the hub
        // (0.12 × 1.6 = 0.192), so it shows on either side of the wheel.
        Tube(m, "Forks", new Vector3(0, 0.72f, 0.66f), new Vector3(0.22f, 0.7f, 0.06f), 0, Steel, vertical: true);
        Part(m, "Handlebar", ShapeKind.Cylinder, Steel, new Vector3(0.04f, 0.72f, 0.04f), new Vector3(0, 1.24f, 0.56f), Roll90);
        Part(m, "Engine", ShapeKind.Box, Steel, new Vector3(0.22f, 0.24f, 0.3f), new Vector3(0, 0.56f, 0.02f));
    }

    static void SportBike(SceneObject m, Rgba paint, Rgba trim)
    {
        Wheel(m, "FrontWheel", 0.72f, 0.62f, 0.14f, Tyre, trim);
        Wheel(m, "RearWheel", -0.62f, 0.64f, 0.2f, Tyre, trim);
        Part(m, "Fairing", ShapeKind.Box, paint, new Vector3(0.36f, 0.42f, 0.9f), new Vector3(0, 0.7f, 0.12f));
        Part(m, "Nose", ShapeKind.Cone, paint, new Vector3(0.36f, 0.42f, 0.36f), new Vector3(0, 0.78f, 0.72f), Angles.FromEuler(90, 0, 0));
        Part(m, "Windscreen", ShapeKind.Box, Rgba.Hex(0x9CC7E0, 0.8f), new Vector3(0.3f, 0.18f, 0.03f), new Vector3(0, 1.02f, 0.5f), Angles.FromEuler(-35, 0, 0));
        Part(m, "Headlamp", ShapeKind.Sphere, Lamp, new Vector3(0.14f, 0.1f, 0.06f), new Vector3(0, 0.84f, 0.92f), emissive: 0.8f);
        // Slightly wider than the fairing, 0.37 against 0.36, so the stripe stands 0.005 proud of
        // each side instead of being buried in it.
        Part(m, "Stripe", ShapeKind.Box, trim, new Vector3(0.37f, 0.06f, 0.9f), new Vector3(0, 0.78f, 0.12f));
        Part(m, "Tail", ShapeKind.Box, paint, new Vector3(0.26f, 0.16f, 0.5f), new Vector3(0, 0.98f, -0.48f), Angles.FromEuler(-12, 0, 0));
        Part(m, "Seat", ShapeKind.Box, Tyre, new Vector3(0.24f, 0.06f, 0.32f), new Vector3(0, 0.96f, -0.2f));
        Part(m, "Exhaust", ShapeKind.Cylinder, Steel, new Vector3(0.1f, 0.44f, 0.1f), new Vector3(0.18f, 0.5f, -0.55f), Angles.FromEuler(80, 0, 0));
    }

    static void IronHorse(SceneObject m, Rgba paint, Rgba trim)
    {
        Wheel(m, "FrontWheel", 0.72f, 0.86f, 0.1f, Tyre, Brass);
        Wheel(m, "RearWheel", -0.62f, 0.86f, 0.12f, Tyre, Brass);
        Part(m, "Boiler", ShapeKind.Cylinder, paint, new Vector3(0.36f, 0.9f, 0.36f), new Vector3(0, 0.8f, 0.12f), Angles.FromEuler(90, 0, 0));
        Part(m, "BoilerBand", ShapeKind.Cylinder, Brass, new Vector3(0.38f, 0.06f, 0.38f), new Vector3(0, 0.8f, 0.3f), Angles.FromEuler(90, 0, 0));
        Part(m, "Firebox", ShapeKind.Box, trim, new Vector3(0.34f, 0.34f, 0.26f), new Vector3(0, 0.68f, -0.34f));
        Part(m, "Smokestack", ShapeKind.Cylinder, Tyre, new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0, 1.18f, 0.44f));
        Part(m, "StackCap", ShapeKind.Cone, Tyre, new Vector3(0.26f, 0.14f, 0.26f), new Vector3(0, 1.44f, 0.44f), Angles.FromEuler(180, 0, 0));
        Part(m, "Seat", ShapeKind.Box, Leather, new Vector3(0.26f, 0.08f, 0.3f), new Vector3(0, 1.02f, -0.2f));
        Part(m, "SteeringPost", ShapeKind.Box, Brass, new Vector3(0.05f, 0.3f, 0.05f), new Vector3(0, 1.05f, 0.62f));
        Part(m, "Handlebar", ShapeKind.Cylinder, Brass, new Vector3(0.04f, 0.64f, 0.04f), new Vector3(0, 1.2f, 0.62f), Roll90);
        Part(m, "Headlamp", ShapeKind.Sphere, Lamp, new Vector3(0.14f, 0.14f, 0.1f), new Vector3(0, 0.9f, 0.62f), emissive: 0.8f);
        // Sizes apply before the rotation. After the quarter turn about x the 0.26 runs along z
        // and the 0.2 becomes the height, so the cone fills heights 0.2 to 0.4.
        Part(m, "Cowcatcher", ShapeKind.Cone, Brass, new Vector3(0.34f, 0.26f, 0.2f), new Vector3(0, 0.3f, 1.08f), Angles.FromEuler(90, 0, 0));
    }

    /// <summary>
    /// A cylinder's length is its y size; this quarter turn about z lays it along x, as wheels and
    /// handlebars need.
    /// </summary>
    static readonly Quaternion Roll90 = Angles.FromEuler(0, 0, 90);

    /// <summary>A wheel across the x axis: tyre, rim in the paint, hub, and a tread ring when it is knobbly.</summary>
    static void Wheel(SceneObject m, string name, float z, float diameter, float width, Rgba rim, Rgba hub, bool knobbly = false)
    {
        // The wheel's object sits at the axle and its discs have no offset from it. Half the
        // diameter as height makes the tyre touch y = 0 whatever its size.
        var w = m.World.CreateObject(name, m.Placement).At(new Vector3(0, diameter / 2, z));
        Part(w, "Tyre", ShapeKind.Cylinder, Tyre, new Vector3(diameter, width, diameter), Vector3.Zero, Roll90);
        // The discs are solid and share one centre, so each smaller one must be wider than the one
        // around it to be seen: width × 1 for the tyre, 1.1 for the rim, 1.6 for the hub.
        Part(w, "Rim", ShapeKind.Cylinder, rim, new Vector3(diameter * 0.72f, width * 1.1f, diameter * 0.72f), Vector3.Zero, Roll90);
        Part(w, "Hub", ShapeKind.Cylinder, hub, new Vector3(diameter * 0.2f, width * 1.6f, diameter * 0.2f), Vector3.Zero, Roll90);
        if (knobbly)
            for (int k = 0; k < 8; k++)
            {
                // Eight steps of 45 degrees round the tread: k = 0 is the foremost point, k = 2
                // the top. Each knob is centred on the tyre's edge, so part of it sticks out.
                float a = k * MathF.Tau / 8;
                var at = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * (diameter / 2);
                Part(w, "Knob", ShapeKind.Box, Tyre, new Vector3(width * 1.2f, 0.06f, 0.06f), at);
            }
    }

    /// <summary>A straight tube through a point, tipped about x by a pitch in degrees (vertical tubes stand up).</summary>
    static void Tube(SceneObject m, string name, Vector3 at, Vector3 size, float pitch, Rgba color, bool vertical = false) =>
        Part(m, name, ShapeKind.Box, color, size, at, vertical ? Quaternion.Identity : Angles.FromEuler(pitch, 0, 0));

    /// <summary>
    /// The rotation is nullable because Quaternion.Identity cannot be a default argument, and
    /// default(Quaternion) is all zeros, which is no rotation at all.
    /// </summary>
    static void Part(SceneObject parent, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 at,
                     Quaternion? rotation = null, float emissive = 0f)
    {
        var o = parent.World.CreateObject(name, parent.Placement);
        // The offset goes on the shape, while the new object itself is given no position. To find
        // where a part is seen, read Shape.Offset.
        o.Add(new Shape(kind, color, size) { Offset = at, Rotation = rotation ?? Quaternion.Identity, Emissive = emissive });
    }
}
