#nullable enable

namespace Hoverhawk.Platform;

/// <summary>
/// The one object of a class that the game names "the" instance (the HUD's counter, the
/// results panel, the radar, a scene's pool manager), kept per engine so that two engines
/// never see each other's. The game's class-wide <c>instance</c> properties forward here for
/// the current engine.
/// </summary>
public sealed class ClassInstances
{
    readonly Dictionary<Type, object> byClass = new();

    /// <summary>The instance of <typeparamref name="T"/>, or null when none was set.</summary>
    public T? Get<T>() where T : class => byClass.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>Makes <paramref name="value"/> the instance of <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) byClass.Remove(typeof(T));
        else byClass[typeof(T)] = value;
    }

    /// <summary>The instance of <typeparamref name="T"/> of the current engine; null when no engine runs.</summary>
    public static T? Current<T>() where T : class => Engine.Current?.Instances.Get<T>();

    /// <summary>Sets the instance of <typeparamref name="T"/> of the current engine (needs one running).</summary>
    public static void SetCurrent<T>(T? value) where T : class
        => (Engine.Current ?? throw new InvalidOperationException($"No engine is running to keep the {typeof(T).Name} instance")).Instances.Set(value);
}
