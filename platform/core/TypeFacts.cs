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

    /// <summary>The facts of <paramref name="engine"/>, else of the engine running on this thread; with no
    /// engine at all, a fresh set that the caller uses once (nothing is kept between engines).</summary>
    internal static TypeFacts Of(Engine? engine) => (engine ?? Engine.Current)?.Facts ?? new TypeFacts();
}
