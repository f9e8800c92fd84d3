using System.Reflection;
using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// Where an engine's components are made: the objects of one class are set aside in runs, made one after
/// another so that they lie side by side in memory, and each is constructed only when a scene object
/// takes it, exactly as <c>new</c> would construct it then. The frame walks behaviours class by class in
/// the order they were added; with each class's objects packed together that walk reads memory in
/// order instead of jumping over the scene objects, transforms and names made between them.
/// A run starts at one object and doubles, up to <see cref="LongestRun"/>, so a class added once costs
/// one object and a class added thousands of times is packed in long runs. Classes the runs cannot
/// make (no constructor without arguments, a finaliser) are made by the runtime as before.
/// </summary>
internal sealed class ComponentNursery
{
    internal const int LongestRun = 64;

    sealed class Run
    {
        public readonly ConstructorInfo? constructor;
        public object?[] made = new object?[1];
        public int next, count, nextLength = 1;
        public Run(ConstructorInfo? constructor) { this.constructor = constructor; }
    }

    readonly Dictionary<Type, Run> runs = new();

    /// <summary>A new, constructed component of <paramref name="type"/>; null where the runs cannot make
    /// that class, and the caller makes it the usual way. What the constructor throws reaches the caller
    /// as it is.</summary>
    internal Component? Make(Type type)
    {
        if (!runs.TryGetValue(type, out var run)) runs[type] = run = new Run(Constructor(type));
        if (run.constructor == null) return null;
        if (run.next == run.count)
        {
            if (run.made.Length < run.nextLength) run.made = new object?[run.nextLength];
            for (int i = 0; i < run.nextLength; i++) run.made[i] = RuntimeHelpers.GetUninitializedObject(type);
            run.next = 0;
            run.count = run.nextLength;
            run.nextLength = Math.Min(run.nextLength * 2, LongestRun);
        }
        var c = run.made[run.next]!;
        run.made[run.next++] = null;
        // The object is all zeroes, as a new one is: running the constructor on it now makes it what new would.
        run.constructor.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
        return (Component)c;
    }

    /// <summary>The constructor without arguments of a concrete component class, or null where its objects
    /// must be made by the runtime: abstract, generic or finalised classes and those without one.</summary>
    static ConstructorInfo? Constructor(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) return null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null) return null;
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }
}
