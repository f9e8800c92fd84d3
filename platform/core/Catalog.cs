namespace Hoverhawk.Platform;

/// <summary>
/// What content hands an engine when it starts: the scenes by name (each with its builder,
/// built in one go or in stages), the templates by path (each with its factory), the layer
/// names and which layers collide, and the actions the player can bind with their default
/// keys. The game's content fills one catalog and freezes it; every engine started with it
/// takes its own copy, so what is registered into an engine while it runs (a test's scene, a
/// layer rule) and the templates it builds stay with that engine.
/// </summary>
public sealed class Catalog
{
    readonly Dictionary<string, Func<Scene, IEnumerable<float>>> scenes;
    readonly Dictionary<string, Func<SceneObject>> templates;
    /// <summary>Templates built from their factories, kept for the engine's run (a copy starts with none: a
    /// template handed in ready-made comes back from its factory as it is).</summary>
    readonly Dictionary<string, SceneObject> built = new();
    readonly string[] layerNames;
    /// <summary>Bit b of entry a is set when layers a and b collide (kept symmetric).</summary>
    readonly uint[] collisions;
    List<BindingDefault> bindings;
    readonly HashSet<string> breakScenes;
    readonly List<HouseAdCard> houseAds;

    /// <summary>True once frozen: a frozen catalog is only read (by engines copying it, on any thread).</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>An empty catalog: no scenes, no templates, the built-in layer names, every layer colliding and no rebindable actions (content sets the game's own).</summary>
    public Catalog()
    {
        scenes = new Dictionary<string, Func<Scene, IEnumerable<float>>>(StringComparer.Ordinal);
        templates = new Dictionary<string, Func<SceneObject>>(StringComparer.Ordinal);
        layerNames = Layers.BuiltInNames();
        collisions = new uint[Layers.Count];
        Array.Fill(collisions, uint.MaxValue);
        bindings = new List<BindingDefault>();
        breakScenes = new HashSet<string>(StringComparer.Ordinal);
        houseAds = new List<HouseAdCard>();
    }

    Catalog(Catalog from)
    {
        scenes = new Dictionary<string, Func<Scene, IEnumerable<float>>>(from.scenes, StringComparer.Ordinal);
        templates = new Dictionary<string, Func<SceneObject>>(from.templates, StringComparer.Ordinal);
        layerNames = (string[])from.layerNames.Clone();
        collisions = (uint[])from.collisions.Clone();
        bindings = from.bindings;
        breakScenes = new HashSet<string>(from.breakScenes, StringComparer.Ordinal);
        houseAds = new List<HouseAdCard>(from.houseAds);
    }

    /// <summary>A copy that can be changed without touching this one (what an engine starts with).</summary>
    public Catalog Copy() => new(this);

    /// <summary>Fixes the catalog: from now on it is only read, and registering into it throws.</summary>
    public Catalog Freeze() { IsFrozen = true; return this; }

    void Writable()
    {
        if (IsFrozen) throw new InvalidOperationException("This catalog is frozen; register into an engine's own catalog (Engine.Catalog) instead");
    }

    // ---- scenes ----

    /// <summary>Registers a scene whose builder creates all its objects in one go.</summary>
    public void AddScene(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        Writable();
        scenes[name] = scene => OneStage(builder, scene);
    }

    /// <summary>
    /// Registers a scene built in stages: the builder yields after each part with the
    /// fraction done (0..1). A plain load runs every stage at once; a staged load (the
    /// loading-screen loader) runs a few stages per frame while another scene is shown.
    /// </summary>
    public void AddStagedScene(string name, Func<Scene, IEnumerable<float>> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        Writable();
        scenes[name] = builder;
    }

    static IEnumerable<float> OneStage(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    public bool HasScene(string? name) => name != null && scenes.ContainsKey(name);

    public IReadOnlyCollection<string> SceneNames => scenes.Keys.ToArray();

    internal Func<Scene, IEnumerable<float>> SceneBuilder(string name) => scenes[name];

    // ---- templates ----

    /// <summary>Registers a template built by <paramref name="factory"/> on first use.</summary>
    public void AddTemplate(string path, Func<SceneObject> factory)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(factory);
        Writable();
        templates[path] = factory;
        built.Remove(path);
    }

    /// <summary>Registers a template made already.</summary>
    public void AddTemplate(string path, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(path);
        Writable();
        templates[path] = () => template;
        built[path] = template;
    }

    public bool HasTemplate(string? path) => path != null && templates.ContainsKey(path);

    /// <summary>The template at that path, built on first use; null with an error line when there is none.</summary>
    public SceneObject? LoadTemplate(string? path)
    {
        if (path != null && built.TryGetValue(path, out var t)) return t;
        if (path == null || !templates.TryGetValue(path, out var factory)) { Log.Error($"No template is registered at '{path}'"); return null; }
        var made = factory();
        // A frozen catalog is shared and only read: what it builds is not kept.
        if (!IsFrozen) built[path] = made;
        return made;
    }

    // ---- layers ----

    /// <summary>The index of the layer with that name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++) if (layerNames[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < Layers.Count ? layerNames[layer] : "";

    /// <summary>Names a layer (content may add its own). Returns false for a bad index.</summary>
    public bool SetLayerName(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) { Log.Error($"Layer {layer} does not exist (0..31)"); return false; }
        Writable();
        layerNames[layer] = name ?? "";
        return true;
    }

    /// <summary>Whether two layers collide when an engine starts with this catalog.</summary>
    public bool LayersCollide(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (collisions[a] & (1u << b)) != 0;

    /// <summary>Makes two layers pass through each other (ignore = true) or collide (false).</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) { Log.Error($"IgnoreCollision: layers {a} and {b} must be 0..31"); return; }
        Writable();
        Layers.SetBit(collisions, a, b, !ignore);
    }

    internal void CopyCollisions(uint[] into) => Array.Copy(collisions, into, Layers.Count);

    // ---- input bindings ----

    /// <summary>Every rebindable action with its default key and buttons: the mapping, the settings panel and the controls help read it.</summary>
    public IReadOnlyList<BindingDefault> Bindings => bindings;

    /// <summary>Sets the rebindable actions (content hands the game's own).</summary>
    public void SetBindings(IEnumerable<BindingDefault> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        Writable();
        bindings = actions.ToList();
    }

    // ---- advertising ----

    /// <summary>Marks a scene as a break between play, where full-screen advertisements and the banner may show.</summary>
    public void AddBreakScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return;
        Writable();
        breakScenes.Add(sceneName);
    }

    public bool IsBreakScene(string? sceneName) => sceneName != null && breakScenes.Contains(sceneName);

    /// <summary>Adds one of the game's own advertisements (a card already there is not added twice).</summary>
    public void AddHouseAd(HouseAdCard card)
    {
        if (card == null) return;
        Writable();
        if (!houseAds.Contains(card)) houseAds.Add(card);
    }

    /// <summary>The game's own advertisements, in the order they were added.</summary>
    public IReadOnlyList<HouseAdCard> HouseAds => houseAds;

    // ---- filling ----

    [ThreadStatic] static Catalog? filling;

    /// <summary>
    /// The catalog that registration by the static shortcuts (<see cref="Scenes.Register"/>,
    /// <see cref="TemplateStore.Register(string, Func{SceneObject})"/>, <see cref="Layers.IgnoreCollision(int, int, bool)"/>)
    /// goes to: the one being filled on this thread by <see cref="Fill"/>, else the current engine's.
    /// </summary>
    public static Catalog? Current => filling ?? Engine.Current?.Catalog;

    /// <summary>Runs <paramref name="register"/> with this catalog as <see cref="Current"/> on this thread (content fills it so).</summary>
    public Catalog Fill(Action register)
    {
        ArgumentNullException.ThrowIfNull(register);
        var previous = filling;
        filling = this;
        try { register(); }
        finally { filling = previous; }
        return this;
    }
}
