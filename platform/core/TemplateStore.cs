namespace Hoverhawk.Platform;

/// <summary>
/// Templates registered under a path, built on first use and kept for the engine's run. The
/// paths and factories live in the running engine's <see cref="Catalog"/> (or the one content
/// is filling); these are its shortcuts.
/// </summary>
public static class TemplateStore
{
    static Catalog Catalog => Platform.Catalog.Current ?? throw new InvalidOperationException("No engine is running and no catalog is being filled");

    public static void Register(string path, Func<SceneObject> factory) => Catalog.AddTemplate(path, factory);

    public static void Register(string path, SceneObject template) => Catalog.AddTemplate(path, template);

    public static bool Exists(string? path) => Platform.Catalog.Current?.HasTemplate(path) ?? false;

    /// <summary>The template at that path, or null with an error line when there is none.</summary>
    public static SceneObject? Load(string? path)
    {
        var catalog = Platform.Catalog.Current;
        if (catalog == null) { Log.Error($"No template is registered at '{path}' (no engine is running)"); return null; }
        return catalog.LoadTemplate(path);
    }
}
