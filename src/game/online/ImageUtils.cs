using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Pictures from what a service hands over.</summary>
public static class ImageUtils
{
    /// <summary>
    /// The picture covering <paramref name="rect"/> of the texture, as a name widgets draw (pixels are kept by the
    /// world's <see cref="ServicePictures"/>). No texture, or a rectangle outside it, gives the empty picture ("")
    /// instead of failing.
    /// </summary>
    public static string CreateSprite(ServicePicture? texture, UiRect rect, Vector2 pivot)
    {
        _ = pivot; // widgets place pictures by their own pivot
        if (texture == null || World.CurrentOrNull is not { } world) return "";
        if (rect.X < 0 || rect.Y < 0 || rect.W <= 0 || rect.H <= 0 || rect.X + rect.W > texture.Width || rect.Y + rect.H > texture.Height) return "";
        return ServicePictures.Of(world).NameOf(texture);
    }
}
