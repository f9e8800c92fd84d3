using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;

namespace Hoverhawk.Platform;

/// <summary>
/// Named messages and calls of an operation by name. Look-ups are cached per type and
/// name; each operation is compiled once into a delegate, so delivery costs a dictionary
/// look-up and a call.
/// </summary>
public static class Messages
{
    internal sealed class Op
    {
        public Type? Param;                      // null: no argument
        public required Func<object, object?, object?> Call;
    }

    // The operations found are kept in the engine's type facts (of the receiver's engine, else the current one).
    static Op[] Lookup(Engine? engine, Type t, string name, bool publicOnly)
    {
        var facts = TypeFacts.Of(engine);
        var cache = publicOnly ? facts.publicOps : facts.anyOps;
        if (cache.TryGetValue((t, name), out var ops)) return ops;
        if (!facts.HasMethodNamed(t, name, publicOnly)) return Array.Empty<Op>(); // nothing to build or keep
        ops = Build(t, name, publicOnly);
        cache[(t, name)] = ops;
        return ops;
    }

    static Op[] Build(Type t, string name, bool publicOnly)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (publicOnly ? 0 : BindingFlags.NonPublic);
        var list = new List<Op>();
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                // The most derived declaration wins (overrides share the base's name).
                if (list.Any(o => (o.Param == null) == (ps.Length == 0) && (ps.Length == 0 || o.Param == ps[0].ParameterType))) continue;
                list.Add(new Op { Param = ps.Length == 0 ? null : ps[0].ParameterType, Call = Compile(m) });
            }
        }
        return list.ToArray();
    }

    static Func<object, object?, object?> Compile(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var ps = m.GetParameters();
        var inst = Expression.Convert(target, m.DeclaringType!);
        Expression call = ps.Length == 0
            ? Expression.Call(inst, m)
            : Expression.Call(inst, m, Expression.Convert(arg, ps[0].ParameterType));
        Expression body = m.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, target, arg).Compile();
    }

    /// <summary>Picks the overload for the argument and converts it (int and float both ways).</summary>
    static bool TryPick(Op[] ops, object? argument, [NotNullWhen(true)] out Op? op, out object? converted)
    {
        converted = argument;
        op = null;
        if (ops.Length == 0) return false;
        // Exact match first.
        foreach (var o in ops)
        {
            if (argument == null && o.Param == null) { op = o; return true; }
            if (argument != null && o.Param != null && o.Param.IsInstanceOfType(argument)) { op = o; return true; }
        }
        foreach (var o in ops)
        {
            if (o.Param == null) { op = o; converted = null; return true; }
            if (argument == null && !o.Param.IsValueType) { op = o; return true; }
            if (argument != null && TryConvert(argument, o.Param, out converted)) { op = o; return true; }
        }
        return false;
    }

    static bool TryConvert(object value, Type to, out object? result)
    {
        result = null;
        if (to == typeof(float) && value is int i) { result = (float)i; return true; }
        if (to == typeof(float) && value is double d) { result = (float)d; return true; }
        if (to == typeof(int) && value is float f) { result = (int)f; return true; }
        if (to == typeof(int) && value is double d2) { result = (int)d2; return true; }
        if (to == typeof(double) && value is float f2) { result = (double)f2; return true; }
        if (to == typeof(double) && value is int i2) { result = (double)i2; return true; }
        return false;
    }

    /// <summary>
    /// The same as sending <see cref="Behaviour.FirstFrameName"/> to <paramref name="o"/> without an
    /// argument, called directly: every behaviour of the object runs its first-frame routine, which
    /// then counts as its first frame. For callers that own the call (the pools at every hand-out).
    /// </summary>
    public static void RunFirstFrame(SceneObject o)
    {
        if (o.destroyed || (!o.ActiveInHierarchy && !o.IsTemplate)) return;
        var e = o.engine;
        // Index loop: a receiver may add components to its own object.
        for (int i = 0; i < o.components.Count; i++)
        {
            if (o.components[i].asBehaviour is not { } b || b.destroyed) continue;
            if (b.live) e?.FirstFrameDone(b);
            RunFirstFrame(e, b);
        }
    }

    // The handler lies in a method of its own, so that the walk over the components holds none.
    static void RunFirstFrame(Engine? e, Behaviour b)
    {
        try { b.FirstFrame(); }
        catch (Exception ex)
        {
            if (e == null) throw;
            e.ReportException(b, Behaviour.FirstFrameName, ex);
        }
    }

    internal static void Send(SceneObject o, string operation, object? argument, bool descendants)
    {
        if (o.destroyed || (!o.ActiveInHierarchy && !o.IsTemplate)) return;
        var e = o.engine;
        // Index loop: a receiver may add components to its own object.
        for (int i = 0; i < o.components.Count; i++)
        {
            if (o.components[i] is not Behaviour b || b.destroyed) continue;
            var ops = Lookup(e, b.GetType(), operation, true);
            if (!TryPick(ops, argument, out var op, out var arg)) continue;
            // A first-frame routine delivered by message to a live behaviour counts as its
            // first frame, so the engine does not run it a second time at the next frame.
            if (b.live && operation == Behaviour.FirstFrameName) e?.FirstFrameDone(b);
            try { op.Call(b, arg); }
            catch (Exception ex)
            {
                if (e == null) throw;
                e.ReportException(b, operation, ex);
            }
        }
        if (descendants) SendToChildren(o, operation, argument);
    }

    // Receivers may reparent children, so the walk goes over a snapshot, kept on the engine's walk
    // stack rather than in a new array per message.
    static void SendToChildren(SceneObject o, string operation, object? argument)
    {
        var children = o.Transform.children;
        int n = children.Count;
        if (n == 0) return;
        var e = o.engine;
        if (e == null)
        {
            foreach (var c in children.ToArray()) Send(c.SceneObject, operation, argument, true);
            return;
        }
        int start = SceneObject.PushChildren(e, children);
        try
        {
            for (int i = 0; i < n; i++) Send(e.walkStack[start + i].SceneObject, operation, argument, true);
        }
        finally { SceneObject.PopChildren(e, start, n); }
    }

    /// <summary>True when the type has an operation of that name with no argument (any visibility).</summary>
    public static bool HasOperation(Type t, string operation) => Lookup(null, t, operation, false).Any(o => o.Param == null);

    /// <summary>Calls an operation of that name with no argument (any visibility).</summary>
    internal static void InvokeByName(Behaviour b, string operation)
    {
        foreach (var o in Lookup(b.Engine, b.GetType(), operation, false))
            if (o.Param == null) { o.Call(b, null); return; }
    }

    /// <summary>
    /// Calls a public operation of the target with an optional argument (scene events).
    /// Returns false when the target has no such operation taking that argument.
    /// </summary>
    public static bool TryInvoke(object target, string operation, object? argument)
    {
        var ops = Lookup((target as Component)?.Engine, target.GetType(), operation, true);
        if (!TryPick(ops, argument, out var op, out var arg)) return false;
        op.Call(target, arg);
        return true;
    }

    internal static IEnumerator? InvokeRoutine(Behaviour b, string operation, object? argument)
    {
        var ops = Lookup(b.Engine, b.GetType(), operation, false);
        if (!TryPick(ops, argument, out var op, out var arg)) return null;
        return op.Call(b, arg) as IEnumerator;
    }
}
