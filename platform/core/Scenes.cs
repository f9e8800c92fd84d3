namespace Hoverhawk.Platform;

/// <summary>A loaded scene: a name and the objects created into it.</summary>
public sealed class Scene
{
    public string Name { get; }
    public Scene(string name) { Name = name; }

    /// <summary>
    /// True while the scene is being built out of sight (see <see cref="StagedScene"/>): its
    /// objects are inactive in the hierarchy and their components are held back until the
    /// scene is swapped in.
    /// </summary>
    public bool IsStaged { get; internal set; }
    internal List<Component>? held;

    /// <summary>The root objects of this scene that are not destroyed.</summary>
    public List<SceneObject> Roots()
    {
        var list = new List<SceneObject>();
        foreach (var o in Engine.Running.objects)
            if (o.Scene == this && o.Transform.Parent == null && !o.IsDestroyed) list.Add(o);
        return list;
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>
/// The scenes of the game, registered by name with a builder that creates their objects.
/// Loading happens at the start of the next frame and destroys every object that is not
/// marked to survive scene loads. The names and builders live in the running engine's
/// <see cref="Catalog"/> (or the one content is filling); these are its shortcuts.
/// </summary>
public static class Scenes
{
    static Catalog Catalog => Platform.Catalog.Current ?? throw new InvalidOperationException("No engine is running and no catalog is being filled");

    /// <summary>Registers a scene whose builder creates all its objects in one go.</summary>
    public static void Register(string name, Action<Scene> builder) => Catalog.AddScene(name, builder);

    /// <summary>
    /// Registers a scene built in stages: the builder yields after each part with the
    /// fraction done (0..1). A plain load runs every stage at once; a staged load (the
    /// loading-screen loader) runs a few stages per frame while another scene is shown.
    /// </summary>
    public static void RegisterStaged(string name, Func<Scene, IEnumerable<float>> builder) => Catalog.AddStagedScene(name, builder);

    /// <summary>Whether the running engine's catalog has a scene of that name (false when no engine runs).</summary>
    public static bool Exists(string? name) => Platform.Catalog.Current?.HasScene(name) ?? false;

    public static IReadOnlyCollection<string> Names => Platform.Catalog.Current?.SceneNames ?? Array.Empty<string>();

    /// <summary>Loads the named scene at the start of the next frame. An unknown name is logged; the current scene goes on.</summary>
    public static bool Load(string? name) => Engine.Running.RequestLoad(name);

    /// <summary>The name of the active scene.</summary>
    public static string ActiveName => Engine.Running.ActiveScene.Name;

    /// <summary>Quits the application (headless: sets the flag the runner watches).</summary>
    public static void Quit() => Engine.Running.App.Quit();
}
