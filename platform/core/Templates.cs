using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// Instantiation: a deep copy of a scene-object tree (a template, or a live object) with
/// every component's fields. References that point inside the copied tree (scene objects,
/// transforms, components, in fields, arrays, lists and [Serializable] data) are remapped
/// to the copy's own; references outside stay as they are. Fields marked
/// <see cref="NotCopiedAttribute"/> keep the new component's defaults.
/// </summary>
public static class Templates
{
    /// <summary>Appended to the name of a copy's root.</summary>
    public const string CopySuffix = " (copy)";

    public static SceneObject Instantiate(SceneObject template)
        => Instantiate(template, template.Transform.Position, template.Transform.Rotation, null, false);

    /// <summary>
    /// The template's local placement is reused under the new parent: local (1,0,0) under an
    /// unrotated, unscaled parent at (10,0,0) ends at world (11,0,0).
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform parent)
        => Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, true);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template, position, rotation, parent, false);

    static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, bool local)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "Instantiate was given no template");
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it has been destroyed");
        // The checks come before BeginBuild, so a refused call opens no build; once one is open,
        // the finally closes it even when a constructor or field copy throws.
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running");
        engine.BeginBuild();
        try
        {
            // Keys compare by identity, so two distinct objects whose Equals says they match still
            // get separate copies.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            // The copy is built without a parent and attached later, so a parent inside the
            // template's own tree does not change a child list while it is being walked.
            var copy = CopyTree(template, null, map);
            copy.Name = template.Name + CopySuffix;
            var pairs = new List<(Component from, Component to)>();
            CollectPairs(template, map, pairs);
            // Fields wait until the whole tree is mapped; otherwise a root component pointing at a
            // child would keep the template's child.
            foreach (var (from, to) in pairs) CopyFields(engine.Facts, from, to, map);
            // Parenting precedes placement because the world setters convert through the current
            // parent.
            if (parent != null) copy.Transform.SetParent(parent, false);
            if (local) { copy.Transform.LocalPosition = position; copy.Transform.LocalRotation = rotation; }
            else { copy.Transform.Position = position; copy.Transform.Rotation = rotation; }
            copy.Transform.LocalScale = template.Transform.LocalScale;
            return copy;
        }
        finally { engine.EndBuild(); }
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var o = new SceneObject(src.Name, parent);
        map[src] = o;
        map[src.Transform] = o.Transform;
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        if (!src.ActiveSelf) o.SetActive(false);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            // Made by the copy's engine, beside the other components of its class; CreateInstance (for the
            // classes the engine does not make) makes null only for Nullable<T>, and a component is a class.
            var n = o.engine?.Nursery.Make(c.GetType()) ?? (Component)Activator.CreateInstance(c.GetType(), true)!;
            map[c] = n;
        }
        // Components are added after their objects exist so that add order matches the template.
        foreach (var c in src.components)
            if (map.TryGetValue(c, out var n)) o.AddComponentInstance((Component)n);
        foreach (var ch in src.Transform.children) CopyTree(ch.SceneObject, o, map);
        return o;
    }

    static void CollectPairs(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // Pairs come from the source tree rather than the map, because the map also holds objects
        // and transforms and gains data entries while fields are copied.
        foreach (var c in src.components) if (map.TryGetValue(c, out var n)) pairs.Add((c, (Component)n));
        foreach (var ch in src.Transform.children) CollectPairs(ch.SceneObject, map, pairs);
    }

    static void CopyFields(TypeFacts facts, Component from, Component to, Dictionary<object, object> map)
    {
        // Enabled is carried over by hand, since the field walk stops before Component and
        // Behaviour.
        if (from.Enabled != to.Enabled) to.SetEnabledQuiet(from.Enabled);
        foreach (var f in Fields(facts, from.GetType()))
            f.SetValue(to, CloneValue(facts, f.GetValue(from), map));
    }

    // The fields a copy carries over, kept in the engine's type facts.
    internal static FieldInfo[] Fields(TypeFacts facts, Type t)
    {
        if (facts.copiedFields.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is asked for its own declared fields.
        for (var type = t; type != null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NotCopiedAttribute))) list.Add(f);
        fs = list.ToArray();
        facts.copiedFields[t] = fs;
        return fs;
    }

    static object? CloneValue(TypeFacts facts, object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Transform or Component:
                // A hit means the target lies inside the copied tree; a miss keeps the original
                // reference.
                return map.TryGetValue(v, out var m) ? m : v;
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return v;
        if (t.IsValueType)
        {
            // Structs holding no references are copied as they are; others have their fields cloned.
            if (!HasReferences(facts, t)) return v;
            return CloneData(facts, v, t, map);
        }
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            if (et.IsPrimitive || et.IsEnum) { Array.Copy(arr, copy, arr.Length); return copy; }
            // Arrays and lists are not entered in the map, so two fields sharing one list end up
            // with a list each.
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(facts, arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!; // a List<> is a class: never null
            foreach (var item in src) copy.Add(CloneValue(facts, item, map));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t))
        {
            // Data already cloned in this call is reused, so two fields sharing an instance still
            // share one in the copy.
            if (map.TryGetValue(v, out var done)) return done;
            return CloneData(facts, v, t, map);
        }
        // A shared delegate keeps its original target, so a handler bound to a template's
        // component still calls that component.
        return v; // shared: resources (meshes, clips, templates), delegates and other engine objects
    }

    static bool HasReferences(TypeFacts facts, Type t)
    {
        if (facts.holdsReferences.TryGetValue(t, out var r)) return r;
        // The check against t ends the recursion at primitives, whose runtime struct holds a field
        // of its own type. Vector3 holds only floats and gives false; a struct with a string gives
        // true.
        r = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
             .Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(facts, f.FieldType)));
        facts.holdsReferences[t] = r;
        return r;
    }

    static object CloneData(TypeFacts facts, object v, Type t, Dictionary<object, object> map)
    {
        // No constructor or initializer runs, so a field skipped below stays zero or null.
        var copy = RuntimeHelpers.GetUninitializedObject(t);
        // Mapped before its fields are cloned, so data that refers back to itself finds this copy
        // instead of recursing forever. Structs have no identity to preserve.
        if (!t.IsValueType) map[v] = copy;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
            f.SetValue(copy, CloneValue(facts, f.GetValue(v), map));
        }
        return copy;
    }
}
