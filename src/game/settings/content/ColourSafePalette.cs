using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The colour-safe look of the hazards (an accessibility setting): every obstacle, bandit and bandit's bullet drawn
/// in two tones of one blue-and-yellow axis, which red-green colour blindness leaves apart, so a hazard reads by its
/// shape and by dark against light rather than by red against the brown road. The parts keep their own darkness:
/// a dark body stays the deep tone, a pale trim the bright one. Pickups keep their colours (they glow and spin).
/// </summary>
public static class ColourSafePalette
{
    public static readonly Rgba Deep = Rgba.Hex(0x0E1530), Bright = Rgba.Hex(0xFFD84A), Bullet = Rgba.Hex(0xFFFFFF);
    /// <summary>Parts lighter than this (relative luminance, 0..1) take the bright tone.</summary>
    public const float BrightAbove = 0.3f;

    /// <summary>The colour a shape on this object is drawn in with the palette on.</summary>
    public static Rgba Recolour(SceneObject o, Rgba c)
    {
        if (o.Tag == "Bandit_Bullet") return Bullet.WithAlpha(c.A);
        if (o.Tag != "obstacle" && !OnBandit(o)) return c;
        float luminance = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return (luminance > BrightAbove ? Bright : Deep).WithAlpha(c.A);
    }

    /// <summary>Part of a bandit copy ("Bandit4(Clone)"), which may hang under its road piece.</summary>
    static bool OnBandit(SceneObject o)
    {
        for (var p = o.Placement; p != null; p = p.Parent)
            if (p.Object.Name.StartsWith("Bandit", StringComparison.Ordinal)) return true;
        return false;
    }
}
