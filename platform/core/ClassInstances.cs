using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// The one object of a class that the game names "the" instance (the HUD's counter, the
/// results panel, the radar, a scene's pool manager), kept per engine so that two engines
/// never see each other's. The game's class-wide <c>instance</c> properties forward here for
/// the current engine.
/// </summary>
public sealed class ClassInstances
{
    // Every class asked for gets a place number once per run (the same in every engine); each engine
    // keeps its instances in an array by those numbers. The pool manager is asked for on every shot.
    static int classesNumbered;
    static class Place<T> { internal static readonly int index = Interlocked.Increment(ref classesNumbered) - 1; }

    object?[] byClass = new object?[16];

    /// <summary>The instance of <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class
    {
        int i = Place<T>.index;
        var all = byClass;
        // Only Set<T> writes place i, and only a T, so the object there needs no checked cast.
        return (uint)i < (uint)all.Length ? Unsafe.As<T>(all[i]) : null;
    }

    /// <summary>Makes <paramref name="value"/> the instance of <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = Place<T>.index;
        if (i >= byClass.Length)
        {
            if (value == null) return;
            Array.Resize(ref byClass, Math.Max(byClass.Length * 2, i + 1));
        }
        byClass[i] = value;
    }

    /// <summary>The instance of <typeparamref name="T"/> of the current engine; null when no engine runs.</summary>
    public static T? Current<T>() where T : class => Engine.Current?.Instances.Get<T>();

    /// <summary>Sets the instance of <typeparamref name="T"/> of the current engine (needs one running).</summary>
    public static void SetCurrent<T>(T? value) where T : class
        => (Engine.Current ?? throw new InvalidOperationException($"No engine is running to keep the {typeof(T).Name} instance")).Instances.Set(value);
}
