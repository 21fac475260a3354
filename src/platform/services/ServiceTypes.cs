namespace Tarnwick.Platform;

// Every outside service promises the same: callbacks, events and operation completions happen on the game thread,
// posted through the world's ServiceQueue, never on a network or timer thread.

/// <summary>A picture that a service hands over (a social profile picture): straight RGBA, 8 bits a channel, rows top first.</summary>
public sealed class ServicePicture
{
    public int Width { get; }
    public int Height { get; }
    public ReadOnlyMemory<byte> Rgba { get; }
    /// <summary>
    /// A picture the host can draw by name ("avatar:NAME" draws a generated portrait), so a widget shows it with no
    /// texture upload; "" when the picture is given only as pixels.
    /// </summary>
    public string Name { get; init; } = "";

    public ServicePicture(int width, int height, ReadOnlyMemory<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}x{height} has no pixels.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }
}

/// <summary>A failure that a service raises at once, inside the call (the analytics event log does).</summary>
public sealed class ServiceException(string message, Exception? inner = null) : Exception(message, inner);
