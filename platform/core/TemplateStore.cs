namespace Hoverhawk.Platform;

/// <summary>Templates registered under a path, built on first use and kept for the run.</summary>
public static class TemplateStore
{
    static readonly Dictionary<string, Func<SceneObject>> factories = new();
    static readonly Dictionary<string, SceneObject> built = new();
    static readonly object gate = new();

    public static void Register(string path, Func<SceneObject> factory)
    {
        lock (gate) { factories[path] = factory; built.Remove(path); }
    }

    public static void Register(string path, SceneObject template)
    {
        lock (gate) { factories[path] = () => template; built[path] = template; }
    }

    public static bool Exists(string path) { lock (gate) return factories.ContainsKey(path); }

    /// <summary>The template at that path, or null with an error line when there is none.</summary>
    public static SceneObject Load(string path)
    {
        Func<SceneObject> f;
        lock (gate)
        {
            if (built.TryGetValue(path, out var t)) return t;
            if (!factories.TryGetValue(path, out f)) { Log.Error($"No template is registered at '{path}'"); return null; }
        }
        var made = f();
        lock (gate) built[path] = made;
        return made;
    }
}
