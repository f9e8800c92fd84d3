using System.Reflection;

namespace Hoverhawk.Platform;

/// <summary>
/// What one engine has learnt about the classes it runs, each fact worked out by reflection the first
/// time it is needed: which frame callbacks a behaviour class overrides, the operations of a name a
/// class has (compiled into calls, for named messages and scene events), the fields a template copy
/// carries over, and whether a struct holds references. Each engine keeps its own set and reaches it
/// from one thread, so reading a fact takes no lock and no engine sees another's. The frame itself never
/// looks here: a behaviour's hooks are kept in its record once found.
/// </summary>
internal sealed class TypeFacts
{
    internal readonly Dictionary<Type, HookSet> hooks = new();
    internal readonly Dictionary<(Type, string), Messages.Op[]> publicOps = new();
    internal readonly Dictionary<(Type, string), Messages.Op[]> anyOps = new();
    internal readonly Dictionary<Type, FieldInfo[]> copiedFields = new();
    internal readonly Dictionary<Type, bool> holdsReferences = new();
    // The names of a class's instance methods, public ones and all, as the operation look-up walks them.
    readonly Dictionary<Type, (HashSet<string> open, HashSet<string> all)> methodNames = new();

    /// <summary>
    /// Whether the class has an instance method of that name (public ones only, or any), as the operation
    /// look-up would find it. The names of a behaviour class are read when the engine first meets it (its
    /// object comes alive), so that a message to a behaviour without such a method (a hit reported to every
    /// behaviour of the object struck) is answered without reflection, and without anything made, in play.
    /// </summary>
    internal bool HasMethodNamed(Type t, string name, bool publicOnly)
    {
        var (open, all) = MethodNames(t);
        return (publicOnly ? open : all).Contains(name);
    }

    internal (HashSet<string> open, HashSet<string> all) MethodNames(Type t)
    {
        if (methodNames.TryGetValue(t, out var names)) return names;
        var open = new HashSet<string>(StringComparer.Ordinal);
        var all = new HashSet<string>(StringComparer.Ordinal);
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                all.Add(m.Name);
                if (m.IsPublic) open.Add(m.Name);
            }
        methodNames[t] = names = (open, all);
        return names;
    }

    /// <summary>The facts of <paramref name="engine"/>, else of the engine running on this thread; with no
    /// engine at all, a fresh set that the caller uses once (nothing is kept between engines).</summary>
    internal static TypeFacts Of(Engine? engine) => (engine ?? Engine.Current)?.Facts ?? new TypeFacts();
}
