namespace Tarnwick.Platform;

/// <summary>
/// A template: a name plus a builder that fills a fresh root object (already named after the template) with its
/// children and components. Copies are named with the suffix "(Clone)".
/// </summary>
public sealed class Template
{
    public string Name { get; }
    internal readonly Action<SceneObject> Build;
    internal readonly string CloneName; // made once: copies are made during play, many a second

    public Template(string name, Action<SceneObject> build) { Name = name; Build = build; CloneName = name + "(Clone)"; }

    /// <summary>
    /// Copies that went whole are put back as built and handed out again instead of being built afresh: for
    /// templates copied many times a minute (road pieces, pickups), whose copies would otherwise be most of what a
    /// run allocates. A recycled copy runs its Created and BeforeFirstFrame hooks again, as a new one does; code that
    /// keeps a reference to a removed copy must not count on it staying removed for more than a second.
    /// </summary>
    public bool Recycled { get; init; }

    /// <summary>The rotation the template is stored with: content that places a copy "as the template stands" reads it.</summary>
    public System.Numerics.Quaternion Rotation { get; init; } = System.Numerics.Quaternion.Identity;

    public override string ToString() => Name;
}

/// <summary>A scene: a name, a build index and a builder that makes its objects in an empty world.</summary>
public sealed class Scene
{
    public string Name { get; }
    public int BuildIndex { get; }
    internal readonly Action<World> Build;

    public Scene(string name, int buildIndex, Action<World> build) { Name = name; BuildIndex = buildIndex; Build = build; }
}

/// <summary>The scenes a game ships, by name and by build index.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, Scene> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, Scene> byIndex = new();

    public SceneCatalog Add(Scene scene)
    {
        if (!byName.TryAdd(scene.Name, scene)) throw new ArgumentException($"Scene '{scene.Name}' is registered twice.");
        if (!byIndex.TryAdd(scene.BuildIndex, scene)) throw new ArgumentException($"Build index {scene.BuildIndex} is used twice.");
        return this;
    }

    public SceneCatalog Add(string name, int buildIndex, Action<World> build) => Add(new Scene(name, buildIndex, build));

    public Scene? Get(string name) => byName.GetValueOrDefault(name);
    public Scene? Get(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);
    public IEnumerable<Scene> All => byName.Values;
}

/// <summary>
/// One-instance behaviours: the first instance is recorded per world and kept across scene loads; a later copy's
/// object is removed at the end of its frame.
/// </summary>
public static class OneInstance
{
    /// <summary>Call from Created. Answers true for the instance that stays.</summary>
    public static bool Claim<T>(T behaviour) where T : Behaviour
    {
        var world = behaviour.World;
        var slot = world.Statics<Holder<T>>();
        if (slot.Instance == null || slot.Instance.Object.IsRemoved)
        {
            slot.Instance = behaviour;
            world.KeepAcrossLoads(behaviour.Object);
            return true;
        }
        if (slot.Instance == behaviour) return true;
        world.Remove(behaviour.Object);
        return false;
    }

    public static T? Get<T>(World world) where T : Behaviour => world.Statics<Holder<T>>().Instance;

    sealed class Holder<T> where T : Behaviour { public T? Instance; }
}
