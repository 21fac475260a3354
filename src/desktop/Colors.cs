/*
 * Converts engine colours to rounded bytes, or to unscaled floats without alpha.
 */
using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>Engine colours to raylib's bytes.</summary>
static class Colors
{
    public static Color ToRaylib(Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    public static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Clamped before the cast, so 1.2 (306) gives 255 rather than wrapping to 50.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
