using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Bobs its object up and down about the height it started at: 10 m either way, ten radians a second of game time.</summary>
public sealed class ShakingScript : Behaviour
{
    public float x, y;
    public const float Reach = 10f, Rate = 10f;

    protected override void BeforeFirstFrame()
    {
        var at = Placement.Position;
        x = at.X;
        y = at.Y;
    }

    protected override void EveryFrame()
    {
        var at = Placement.Position;
        Placement.Position = new Vector3(at.X, y + Reach * MathF.Sin(Rate * Time.Now), at.Z);
    }
}

/// <summary>Gives its object's shapes one of five colours at random when it is made (see <see cref="SceneryMaterials"/>).</summary>
public sealed class RandomMaterial : Behaviour
{
    protected override void Created()
    {
        var path = SceneryRandom.Of(World).Range(0, 5) switch
        {
            1 => "Materials/greenMaterial",
            2 => "Materials/blueMaterial",
            3 => "Materials/yellowMaterial",
            4 => "Materials/purpleMaterial",
            _ => "Materials/redMaterial",
        };
        if (SceneryMaterials.Load(path) is not { } colour) return;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Shape s) s.Color = colour;
    }
}

/// <summary>The colours the game's content can load by path; a path that holds none gives none.</summary>
public static class SceneryMaterials
{
    static readonly Dictionary<string, Rgba> Colours = new(StringComparer.Ordinal)
    {
        ["Materials/greenMaterial"] = Rgba.Hex(0x6FB04A),
        ["Materials/blueMaterial"] = Rgba.Hex(0x5C8FD6),
        ["Materials/yellowMaterial"] = Rgba.Hex(0xF2C53D),
        ["Materials/purpleMaterial"] = Rgba.Hex(0xA064C8),
        ["Materials/redMaterial"] = Rgba.Hex(0xD8453A),
    };

    public static Rgba? Load(string path) => Colours.TryGetValue(path, out var c) ? c : null;
}

/// <summary>A sweet that spins on the spot and goes the moment any volume touches it, whatever that volume is.</summary>
public sealed class Candy : Behaviour
{
    /// <summary>Kept for the content; nothing scores it.</summary>
    public int ScorePoints = 100;
    /// <summary>Degrees a second about its own vertical axis.</summary>
    public float rotateSpeed = 50f;

    protected override void EveryFrame() => Placement.LocalRotation *= Angles.Yaw(rotateSpeed * Time.FrameTime);

    protected override void VolumeEntered(Volume other) => Remove(Object);
}

/// <summary>Turns its object about its own axes by <see cref="rotateBy"/> degrees a second (60 about y).</summary>
public sealed class LPA_Copper_Demo_Rotator : Behaviour
{
    public Vector3 rotateBy;

    protected override void BeforeFirstFrame() => rotateBy.Y = 60f;

    protected override void EveryFrame() => Placement.LocalRotation *= Angles.FromEuler(rotateBy * Time.FrameTime);
}
