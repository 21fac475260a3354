using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A behaviour with one live instance per game. <see cref="Instance"/> finds it (or, with none in the scenes, makes
/// an object named after the class and puts one there, without the settings the content would give it); a later
/// copy's object removes itself at the end of its frame. The instance survives scene loads.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    /// <summary>The recorded instance, or null before one was created (read without making one).</summary>
    public static T? _instance => World.CurrentOrNull is { } w ? OneInstance.Get<T>(w) : null;

    /// <summary>The one instance: the recorded one, else any live one in the scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (OneInstance.Get<T>(world) is { Object.IsRemoved: false } recorded) return recorded;
            if (world.FindBehaviour<T>() is { } live && OneInstance.Claim(live)) return live;
            var made = world.CreateObject(typeof(T).Name).Add(new T());
            OneInstance.Claim(made);
            return made;
        }
    }

    /// <summary>True for the instance that stays; a later copy is on its way out.</summary>
    protected bool ClaimInstance() => OneInstance.Claim((T)this);
}
