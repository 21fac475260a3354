namespace Tarnwick.Platform;

/// <summary>
/// Pictures a service hands over as pixels (a real network's profile pictures), under names widgets can show
/// ("picture:1", "picture:2"...); the host makes a texture of one when it is first drawn. A picture that already has
/// a name the host draws (an offline portrait) keeps it. The latest <see cref="Capacity"/> are kept; an older name
/// draws as a placeholder.
/// </summary>
public sealed class ServicePictures
{
    public const string Prefix = "picture:";
    /// <summary>A board's worth of rows several times over, at 100×100 about 10 MB of pixels at most.</summary>
    public const int Capacity = 256;

    readonly Dictionary<string, ServicePicture> byName = new(StringComparer.Ordinal);
    readonly Queue<string> order = new();
    int made;

    public static ServicePictures Of(World world) => world.Statics<ServicePictures>();

    public int Count => byName.Count;

    /// <summary>The name to show the picture by.</summary>
    public string NameOf(ServicePicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Name.Length > 0) return picture.Name;
        var name = Prefix + (++made).ToString(System.Globalization.CultureInfo.InvariantCulture);
        byName[name] = picture;
        order.Enqueue(name);
        while (order.Count > Capacity) byName.Remove(order.Dequeue());
        return name;
    }

    /// <summary>The pixels behind a name, or null (not a service picture, or long gone).</summary>
    public ServicePicture? Get(string name) => byName.GetValueOrDefault(name);
}
