using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Tarnwick.Platform;

/// <summary>
/// Something copies may go on sharing as built when they are recycled: it is the same for every copy and never
/// changed through one of them (a frozen animation graph, a poser that keeps its per-copy state on the rig).
/// </summary>
public interface ISharedState
{
    bool IsShared => true;
}

/// <summary>
/// State a component holds for its life in play that a recycled copy keeps, emptied, instead of putting back as
/// null and making again: a controller's trigger set, its history. It may be made with the component, empty: a copy
/// built with it filled is not recycled (emptying it would not give back the copy as built).
/// </summary>
public interface IKeptState
{
    bool IsEmpty { get; }
    void Clear();
}

/// <summary>Marks engine bookkeeping on a component that a recycled copy leaves as removal left it.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class EngineStateAttribute : Attribute { }

/// <summary>
/// One copy of a recycled template as its builder left it: every object's name, tag, shown flag, parent, children
/// and local placement, and every component's fields. A copy that went whole is put back to this state and handed
/// out again instead of being built afresh; a copy whose tree changed in a way the record cannot undo (a part moved
/// out and living on elsewhere, a component added) is dropped, and the next copy is built.
/// </summary>
internal sealed class CopyRecord
{
    public readonly Template Template;
    public readonly SceneObject[] Objects;     // creation order, the root first
    readonly ObjectState[] states;
    readonly int[] childIndices;                // each object's children, in order, as ranges into this
    readonly Component[] components;            // every object's components, object by object
    readonly Component[] saved;                 // the same components' fields as built
    readonly FieldCopier[] copiers;
    readonly bool[] enabled;
    readonly object?[]?[] collections;          // per component: the contents of its array and list fields as built

    /// <summary>When it went (frame and game time): it waits before it is handed out again.</summary>
    public long RetiredFrame;
    public double RetiredAt;
    readonly Placement?[] parentsAtRetire;

    struct ObjectState
    {
        public string Name, Tag;
        public bool Shown;
        public int Parent;               // index into Objects, -1 for the root
        public int FirstChild, ChildCount;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public int FirstComponent, ComponentCount;
    }

    CopyRecord(Template template, SceneObject[] objects)
    {
        Template = template;
        Objects = objects;
        states = new ObjectState[objects.Length];
        var index = new Dictionary<SceneObject, int>(objects.Length);
        for (int i = 0; i < objects.Length; i++) index[objects[i]] = i;
        var kids = new List<int>();
        var comps = new List<Component>();
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            var p = o.Placement;
            ref var s = ref states[i];
            s.Name = o.Name; s.Tag = o.Tag; s.Shown = o.ActiveSelf;
            s.Parent = i == 0 ? -1 : index[p.Parent!.Object];
            s.Position = p.LocalPosition; s.Rotation = p.LocalRotation; s.Scale = p.LocalScale;
            s.FirstChild = kids.Count; s.ChildCount = p.ChildCount;
            for (int k = 0; k < p.ChildCount; k++) kids.Add(index[p.Child(k).Object]);
            s.FirstComponent = comps.Count; s.ComponentCount = o.components.Count;
            comps.AddRange(o.components);
        }
        childIndices = kids.ToArray();
        parentsAtRetire = new Placement?[objects.Length];
        components = comps.ToArray();
        saved = new Component[components.Length];
        copiers = new FieldCopier[components.Length];
        enabled = new bool[components.Length];
        collections = new object?[]?[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            copiers[i] = FieldCopier.Of(components[i].GetType());
            saved[i] = copiers[i].Save(components[i], out collections[i]);
            enabled[i] = components[i].EnabledField;
        }
    }

    /// <summary>
    /// Records a copy just built under <paramref name="root"/> (before its Created hooks), or answers null with the
    /// reason when it cannot be recycled: the builder made objects outside the copy, or a component holds state
    /// the record cannot put back (a dictionary, a set, a helper object).
    /// </summary>
    public static CopyRecord? TryRecord(Template template, SceneObject root, List<SceneObject> made, out string? why)
    {
        why = null;
        for (int i = 0; i < made.Count; i++)
        {
            var top = made[i];
            while (top.Parent != null && top != root) top = top.Parent;
            if (top != root) { why = $"its builder made '{made[i].Name}' outside the copy"; return null; }
            for (int k = 0; k < made[i].components.Count; k++)
            {
                var c = made[i].components[k];
                if (FieldCopier.Of(c.GetType()).HeldState(c) is { } field)
                { why = $"{c.GetType().Name} holds {field.Name}, a {field.FieldType.Name} whose state a recycled copy could not put back"; return null; }
            }
        }
        var objects = made.ToArray();
        var record = new CopyRecord(template, objects);
        for (int i = 0; i < objects.Length; i++) objects[i].copy = record;
        return record;
    }

    /// <summary>A copy built hidden to be kept ready comes back shown, as one built in play would.</summary>
    public void RecordRootShown() => states[0].Shown = true;

    /// <summary>
    /// Whether the copy can come back whole: every part is gone (with the root, or before it, as a collected coin of
    /// a line is), none lives on elsewhere, and no component came.
    /// </summary>
    public bool CameBackWhole()
    {
        for (int i = 0; i < Objects.Length; i++) parentsAtRetire[i] = Objects[i].Placement.Parent;
        return Unchanged();
    }

    /// <summary>
    /// Whether the copy is still as it went: nothing that kept a reference to it has since moved a part, given one a
    /// component or taken one away. Asked again when it is handed out.
    /// </summary>
    public bool StillAsRetired()
    {
        for (int i = 0; i < Objects.Length; i++) if (Objects[i].Placement.Parent != parentsAtRetire[i]) return false;
        return Unchanged();
    }

    bool Unchanged()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            if (!o.detached || o.components.Count != states[i].ComponentCount) return false;
            for (int k = 0; k < states[i].ComponentCount; k++)
                if (!ReferenceEquals(o.components[k], components[states[i].FirstComponent + k])) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts every object and component back as built, ready to be registered again. The objects stay detached and
    /// unparented at the root; the caller registers them and runs their hooks as for a new copy.
    /// </summary>
    public void Restore()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var o = Objects[i];
            ref var s = ref states[i];
            o.RestoreForReuse(s.Name, s.Tag, s.Shown);
            var p = o.Placement;
            p.RestoreLinks(s.Parent < 0 ? null : Objects[s.Parent].Placement);
            p.LocalPosition = s.Position; p.LocalRotation = s.Rotation; p.LocalScale = s.Scale;
            p.ClearChildren();
        }
        for (int i = 0; i < Objects.Length; i++)
        {
            ref var s = ref states[i];
            var p = Objects[i].Placement;
            for (int k = 0; k < s.ChildCount; k++) p.AddChildLink(Objects[childIndices[s.FirstChild + k]].Placement);
        }
        for (int i = 0; i < components.Length; i++)
        {
            var c = components[i];
            copiers[i].Restore(saved[i], c, collections[i]);
            c.EnabledField = enabled[i];
            if (c is Behaviour b) b.ResetLifeFlags();
        }
    }
}

/// <summary>
/// Copies a component type's fields, compiled once per type: plain values and references as they are, arrays and
/// lists by content (the same array or list keeps its identity and gets its built contents back). Engine
/// bookkeeping is left alone. A field of any other kind (a dictionary, a helper object) can only be put back empty:
/// a copy whose builder left one filled is not recycled.
/// </summary>
internal sealed class FieldCopier
{
    static readonly Dictionary<Type, FieldCopier> cache = new();

    readonly Type type;
    readonly Action<Component, Component> copyPlain;
    readonly Func<Component, object?>[] getters;
    readonly Action<Component, object?>[] setters;
    readonly Func<object, object>[] snapshot;        // a collection's contents as an array
    readonly Action<object, object>[] putBack;       // contents back into the same collection

    readonly FieldInfo[] heldFields;                 // put back only as null
    readonly Func<Component, object?>[] heldGetters;
    readonly Func<Component, object?>[] keptGetters; // fields of an IKeptState type: kept and emptied
    readonly Action<Component, object?>[] keptSetters;

    FieldCopier(Type type, List<FieldInfo> plain, List<FieldInfo> collectionFields, List<FieldInfo> held)
    {
        this.type = type;
        heldFields = held.ToArray();
        heldGetters = new Func<Component, object?>[held.Count];
        for (int i = 0; i < held.Count; i++) heldGetters[i] = CompileGet(held[i]);
        var kept = held.FindAll(f => typeof(IKeptState).IsAssignableFrom(f.FieldType));
        keptGetters = kept.ConvertAll(CompileGet).ToArray();
        keptSetters = kept.ConvertAll(CompileSet).ToArray();
        copyPlain = CompileCopy(type, plain);
        int n = collectionFields.Count;
        getters = new Func<Component, object?>[n];
        setters = new Action<Component, object?>[n];
        snapshot = new Func<object, object>[n];
        putBack = new Action<object, object>[n];
        for (int i = 0; i < n; i++)
        {
            var f = collectionFields[i];
            getters[i] = CompileGet(f);
            setters[i] = CompileSet(f);
            var ft = f.FieldType;
            var element = ft.IsArray ? ft.GetElementType()! : ft.GetGenericArguments()[0];
            var helper = typeof(FieldCopier).GetMethod(ft.IsArray ? nameof(ArraySnapshot) : nameof(ListSnapshot), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
            snapshot[i] = helper.CreateDelegate<Func<object, object>>();
            var back = typeof(FieldCopier).GetMethod(ft.IsArray ? nameof(ArrayPutBack) : nameof(ListPutBack), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element);
            putBack[i] = back.CreateDelegate<Action<object, object>>();
        }
    }

    /// <summary>The copier for a component type.</summary>
    public static FieldCopier Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var c)) return c;
            var plain = new List<FieldInfo>();
            var collectionFields = new List<FieldInfo>();
            var held = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(EngineStateAttribute)) || t == typeof(Behaviour)) continue;
                    if (IsCollection(f.FieldType)) collectionFields.Add(f);
                    else
                    {
                        plain.Add(f);
                        if (!IsPlain(f.FieldType)) held.Add(f);
                    }
                }
            return cache[type] = new FieldCopier(type, plain, collectionFields, held);
        }
    }

    /// <summary>The first field the builder filled with state a copy could not put back, if any.</summary>
    public FieldInfo? HeldState(Component c)
    {
        for (int i = 0; i < heldGetters.Length; i++)
            if (heldGetters[i](c) is { } value && value is not (ISharedState { IsShared: true } or IKeptState { IsEmpty: true })) return heldFields[i];
        return null;
    }

    /// <summary>A copy of the component's fields (an object of its type no world sees) and its collections' contents.</summary>
    public Component Save(Component live, out object?[]? contents)
    {
        var saved = (Component)RuntimeHelpers.GetUninitializedObject(type);
        copyPlain(live, saved);
        contents = null;
        if (getters.Length > 0)
        {
            contents = new object?[getters.Length * 2];
            for (int i = 0; i < getters.Length; i++)
            {
                var c = getters[i](live);
                contents[2 * i] = c;                                       // the collection itself
                contents[2 * i + 1] = c == null ? null : snapshot[i](c);   // and what it held
            }
        }
        return saved;
    }

    public void Restore(Component saved, Component live, object?[]? contents)
    {
        // Kept state rides through the copy in the saved record's (empty) field, then is emptied and the field
        // put back: nothing is allocated, and the record stays as built.
        for (int i = 0; i < keptGetters.Length; i++)
            if (keptGetters[i](saved) == null && keptGetters[i](live) is { } k) keptSetters[i](saved, k);
        copyPlain(saved, live);
        for (int i = 0; i < keptGetters.Length; i++)
            if (keptGetters[i](saved) is IKeptState k) { keptSetters[i](saved, null); k.Clear(); }
        if (contents == null) return;
        for (int i = 0; i < getters.Length; i++)
        {
            var c = contents[2 * i];
            setters[i](live, c);
            if (c != null) putBack[i](c, contents[2 * i + 1]!);
        }
    }

    // Values and references whose referent a copy does not own: objects and components (of the copy or the scene),
    // templates, text, delegates, types.
    static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return true;
        if (t.IsValueType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return IsPlain(t.GetGenericArguments()[0]);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!IsPlain(f.FieldType)) return false;
            return true;
        }
        return t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Template)
            || t == typeof(SceneObject) || t == typeof(Placement) || typeof(Component).IsAssignableFrom(t) || t == typeof(World);
    }

    static bool IsCollection(Type t) =>
        (t.IsArray && t.GetArrayRank() == 1 && IsPlain(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsPlain(t.GetGenericArguments()[0]));

    static object ArraySnapshot<T>(object a) => ((T[])a).Clone();
    static void ArrayPutBack<T>(object a, object saved) => Array.Copy((T[])saved, (T[])a, ((T[])a).Length);
    static object ListSnapshot<T>(object l) => ((List<T>)l).ToArray();
    static void ListPutBack<T>(object l, object saved) { var list = (List<T>)l; list.Clear(); list.AddRange((T[])saved); }

    static Action<Component, Component> CompileCopy(Type type, List<FieldInfo> fields)
    {
        var m = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Stloc, to);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<Component, Component>>();
    }

    static Func<Component, object?> CompileGet(FieldInfo f)
    {
        var m = new DynamicMethod("Get" + f.Name, typeof(object), [typeof(Component)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, f.DeclaringType!); il.Emit(OpCodes.Ldfld, f);
        // A struct holding state of its own (a dictionary inside) is never empty: boxed, it counts as filled.
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<Component, object?>>();
    }

    static Action<Component, object?> CompileSet(FieldInfo f)
    {
        var m = new DynamicMethod("Set" + f.Name, null, [typeof(Component), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<Component, object?>>();
    }
}
