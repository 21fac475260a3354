using System.Numerics;

namespace Tarnwick.Platform;

public enum TweenKind : byte { Move, Rotate, PunchScale, MoveLocal }

/// <summary>
/// Moves, rotates or punches the scale of a placement over scaled time with a smooth ease; lands exactly on its
/// target at its time and ends with its object.
/// </summary>
public sealed class TweenSystem
{
    struct Tween
    {
        public Placement Target;
        public TweenKind Kind;
        public Vector3 From, To;
        public Quaternion FromRot, ToRot;
        public float Duration, Elapsed;
        public int Vibrato;
        public float Elasticity;
        public int Id;
        public Action? Done;
    }

    readonly World world;
    /// <summary>Tweens at once before the lists grow (a run has a handful; its pickups' flights are routines).</summary>
    const int Room = 32;
    readonly List<Tween> tweens = new(Room);
    readonly List<Tween> finished = new(Room);
    int nextId;

    internal TweenSystem(World world) { this.world = world; }

    public int Count => tweens.Count;

    /// <summary>Room for that many tweens at once before the lists grow (a scene asks when it loads).</summary>
    public void Reserve(int count)
    {
        if (tweens.Capacity < count) tweens.Capacity = count;
        if (finished.Capacity < count) finished.Capacity = count;
    }

    public int Move(Placement p, Vector3 worldTarget, float seconds, Action? done = null) =>
        Add(new Tween { Target = p, Kind = TweenKind.Move, From = p.Position, To = worldTarget, Duration = seconds, Done = done });

    public int MoveLocal(Placement p, Vector3 localTarget, float seconds, Action? done = null) =>
        Add(new Tween { Target = p, Kind = TweenKind.MoveLocal, From = p.LocalPosition, To = localTarget, Duration = seconds, Done = done });

    public int Rotate(Placement p, Quaternion worldTarget, float seconds, Action? done = null) =>
        Add(new Tween { Target = p, Kind = TweenKind.Rotate, FromRot = p.Rotation, ToRot = worldTarget, Duration = seconds, Done = done });

    public int Rotate(Placement p, Vector3 eulerTarget, float seconds, Action? done = null) => Rotate(p, Angles.FromEuler(eulerTarget), seconds, done);

    /// <summary>Punches the scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public int PunchScale(Placement p, Vector3 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        Add(new Tween { Target = p, Kind = TweenKind.PunchScale, From = p.LocalScale, To = punch, Duration = seconds, Vibrato = vibrato, Elasticity = elasticity });

    int Add(Tween t)
    {
        t.Id = ++nextId;
        // A new tween of the same kind replaces the old one on that placement, as tween libraries do when asked to.
        for (int i = tweens.Count - 1; i >= 0; i--)
            if (tweens[i].Target == t.Target && SameChannel(tweens[i].Kind, t.Kind)) tweens.RemoveAt(i);
        if (t.Duration <= 0) { t.Elapsed = t.Duration = 0; Apply(ref t, 1f); t.Done?.Invoke(); return t.Id; }
        tweens.Add(t);
        return t.Id;
    }

    static bool SameChannel(TweenKind a, TweenKind b) =>
        a == b || (a is TweenKind.Move or TweenKind.MoveLocal && b is TweenKind.Move or TweenKind.MoveLocal);

    public void Stop(int id)
    {
        for (int i = 0; i < tweens.Count; i++) if (tweens[i].Id == id) { tweens.RemoveAt(i); return; }
    }

    public bool IsRunning(int id)
    {
        foreach (var t in tweens) if (t.Id == id) return true;
        return false;
    }

    internal void StopAllOn(SceneObject o)
    {
        for (int i = tweens.Count - 1; i >= 0; i--) if (tweens[i].Target.Object == o) tweens.RemoveAt(i);
    }

    internal void Advance(float dt)
    {
        // Completions run after the walk, so one that starts or stops a tween never shifts the list under it, and a
        // tween started by a completion gets its whole time from the next frame on.
        int j = 0, n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Target.Object.IsRemoved) continue;
            t.Elapsed += dt;
            float u = t.Elapsed >= t.Duration - (float)GameTime.Tolerance ? 1f : t.Elapsed / t.Duration;
            Apply(ref t, u);
            if (u >= 1f) { if (t.Done != null) finished.Add(t); }
            else tweens[j++] = t;
        }
        tweens.RemoveRange(j, n - j);
        for (int i = 0; i < finished.Count; i++)
        {
            var t = finished[i];
            try { t.Done!.Invoke(); }
            catch (Exception e) { world.Log.Error($"Tween on '{t.Target.Object.Name}' completion failed: {e.GetType().Name}: {e.Message}"); }
        }
        finished.Clear();
    }

    static float Smooth(float u) => u * u * (3f - 2f * u);

    static void Apply(ref Tween t, float u)
    {
        switch (t.Kind)
        {
            case TweenKind.Move: t.Target.Position = u >= 1f ? t.To : Vector3.Lerp(t.From, t.To, Smooth(u)); break;
            case TweenKind.MoveLocal: t.Target.LocalPosition = u >= 1f ? t.To : Vector3.Lerp(t.From, t.To, Smooth(u)); break;
            case TweenKind.Rotate: t.Target.Rotation = u >= 1f ? t.ToRot : Quaternion.Slerp(t.FromRot, t.ToRot, Smooth(u)); break;
            case TweenKind.PunchScale:
                if (u >= 1f) { t.Target.LocalScale = t.From; break; }
                // A damped sine: out to the punch and back, 'vibrato' times, shrinking to rest.
                float decay = 1f - u;
                float wave = MathF.Sin(u * MathF.PI * Math.Max(1, t.Vibrato)) * decay * Math.Clamp(t.Elasticity, 0f, 1f) +
                             (1f - Math.Clamp(t.Elasticity, 0f, 1f)) * MathF.Sin(u * MathF.PI);
                t.Target.LocalScale = t.From + t.To * wave;
                break;
        }
    }
}
