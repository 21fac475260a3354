/*
 * Fills the world with the run's fixed starting objects: a raised, tilted camera, the lighting,
 * and a sand-coloured ground plane scaled 400 times along x and z with y left at 1.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Scene "m1": the run.</summary>
public static class RunScene
{
    public static void Build(World w)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Placement.LocalPosition = new Vector3(0, 8, -7.3f);
        cam.Placement.LocalRotation = Angles.FromEuler(32.2f, 0, 0);
        cam.AddComponent<Camera>();
        w.CreateObject("Lighting").AddComponent<Lighting>();
        var ground = w.CreateObject("Ground");
        ground.Placement.LocalScale = new Vector3(400, 1, 400);
        ground.Add(new Shape(ShapeKind.Plane, Rgba.Hex(0xD9B77E), Vector3.One));
    }
}
