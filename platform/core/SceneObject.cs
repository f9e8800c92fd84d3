using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// An entity of a scene: a transform, a name, a tag, a layer, an active flag and
/// components. A scene object built under a template root belongs to no scene and runs
/// no callbacks; instantiating the template makes live copies.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    string name;
    string tag = Untagged;
    int layer;
    bool activeSelf = true;
    bool activeInHierarchy;
    internal readonly List<Component> components = new();
    /// <summary>Bumped whenever a component joins or leaves (what watches the component list compares it).</summary>
    internal int componentsVersion;
    internal Engine? engine;          // null for template objects
    internal int registryIndex = -1;
    internal bool destroyed;
    internal bool destroyQueued;
    static int lastInstanceId;

    public Transform Transform { get; }
    /// <summary>The engine this object lives in (set when it is made in one of the engine's scenes); null for templates.</summary>
    public Engine? Engine => engine;
    /// <summary>A number unique to this object among all objects made in this run (templates included).</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref lastInstanceId);
    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>True for objects of a template tree, kept out of every scene.</summary>
    public bool IsTemplate { get; private set; }
    /// <summary>Objects marked so are kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; private set; }
    /// <summary>The entry of the pool that made this object, set by that pool so that giving the object back
    /// finds its entry without a search; null for every other object. Instantiation does not copy it.</summary>
    public object? PoolEntry
    {
        get => extras?.poolEntry;
        set { if (value != null || extras != null) (extras ??= new Extras()).poolEntry = value; }
    }

    /// <summary>What few objects have (a pool's entry, a wake plan, the count of changes to their tree), kept
    /// apart so that every other object stays as small as it was: objects lie between the behaviours the frame walks.
    /// The wake plan lies here itself rather than in an object of its own: one object fewer to reach at every
    /// activation of a pooled copy.</summary>
    sealed class Extras
    {
        public object? poolEntry;
        public int treeVersion;

        // ---- the wake plan (see KeepWakePlan) ----

        /// <summary>This object's tree flattened in the order activation visits it (each object, then its
        /// children's trees in order): per object, where its own tree ends, its parent's place and its components.</summary>
        public WakeStep[] steps = [];
        /// <summary>Every object's components, object after object (each step says where its own lie).</summary>
        public Component[] components = [];
        public int count, componentCount;
        /// <summary>The tree version the plan was made at.</summary>
        public int version;
        public bool keepsPlan, made, walking;
    }

    /// <summary>One object of a wake plan, all that the walk reads about its place in the tree side by side.</summary>
    struct WakeStep
    {
        public SceneObject obj;
        /// <summary>Where the object's own tree ends in the plan.</summary>
        public int end;
        /// <summary>Where the object's parent stands in the plan (-1 for the root).</summary>
        public int parent;
        /// <summary>Where the object's components begin and end in the plan's components.</summary>
        public int componentStart, componentEnd;
    }

    Extras? extras;

    /// <summary>Creates a live scene object in the scene being built or the active scene.</summary>
    public SceneObject(string name, SceneObject? parent = null) : this(name, parent, parent?.IsTemplate ?? false) { }

    SceneObject(string name, SceneObject? parent, bool template)
    {
        this.name = name ?? "";
        Transform = new Transform(this);
        IsTemplate = template;
        if (!template)
        {
            engine = parent?.engine ?? Engine.Current ?? throw new InvalidOperationException("No engine is running");
            engine.Register(this, parent?.Scene);
        }
        if (parent != null) Transform.SetParent(parent.Transform, false);
        else RecomputeActive();
    }

    /// <summary>Creates the root of a template: kept out of the scene, copied by instantiation.</summary>
    public static SceneObject CreateTemplate(string name) => new SceneObject(name, null, true);

    /// <summary>A child object at a local position (handy for building scenes and templates).</summary>
    public SceneObject AddChild(string childName, Vector3 localPosition = default)
    {
        var c = new SceneObject(childName, this, IsTemplate);
        c.Transform.LocalPosition = localPosition;
        return c;
    }

    public string Name { get => name; set => name = value ?? ""; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= Untagged;
            if (value == tag) return;
            engine?.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>The layer index, 0..31 (names are in <see cref="Layers"/>).</summary>
    public int Layer { get => layer; set => layer = Math.Clamp(value, 0, 31); }

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var c in Transform.children) c.SceneObject.SetLayerRecursively(value);
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;
    /// <summary>Active and all parents active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True once the object has been destroyed (see also the Alive() extension).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>For an object that keeps a wake plan (see <see cref="KeepWakePlan"/>): a number that changes
    /// whenever a component joins or leaves this object or one of its descendants, or a child joins or leaves
    /// anywhere in its tree; what keeps a list made from the tree (a pooled copy's behaviours) compares it to
    /// know the list still holds. Other objects do not count (it stays 0).</summary>
    public int TreeVersion => extras?.treeVersion ?? 0;

    /// <summary>True once <see cref="KeepWakePlan"/> was called on this (live) object.</summary>
    public bool KeepsWakePlan => extras?.keepsPlan ?? false;

    /// <summary>Bumps the tree version of this object and of every parent up to its root (of those that count).</summary>
    internal void TreeChanged()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var x = t.SceneObject.extras;
            if (x != null) x.treeVersion++;
        }
    }

    /// <summary>Activates or deactivates this object; descendants follow.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        var plan = extras;
        if (plan != null && plan.keepsPlan && engine != null && !plan.walking) WalkWakePlan(plan);
        else RecomputeActive();
    }

    // ---- the wake plan ----

    /// <summary>
    /// For an object switched on and off all the time (a pooled copy): its activation and deactivation
    /// then walk a flat plan of its tree, kept until a component or child joins or leaves under it,
    /// instead of walking the tree itself. The same callbacks run in the same order either way.
    /// </summary>
    public void KeepWakePlan()
    {
        if (IsTemplate) return;
        (extras ??= new Extras()).keepsPlan = true;
    }

    void MakeWakePlan(Extras plan)
    {
        plan.count = 0;
        plan.componentCount = 0;
        AddToWakePlan(plan, this, -1);
        plan.version = TreeVersion;
        plan.made = true;
    }

    static void AddToWakePlan(Extras plan, SceneObject o, int parent)
    {
        int at = plan.count++;
        if (plan.count > plan.steps.Length) Array.Resize(ref plan.steps, Math.Max(4, plan.steps.Length * 2));
        ref var step = ref plan.steps[at];
        step.obj = o;
        step.parent = parent;
        var components = o.components;
        if (plan.componentCount + components.Count > plan.components.Length)
            Array.Resize(ref plan.components, Math.Max(Math.Max(4, plan.components.Length * 2), plan.componentCount + components.Count));
        step.componentStart = plan.componentCount;
        for (int i = 0; i < components.Count; i++) plan.components[plan.componentCount++] = components[i];
        step.componentEnd = plan.componentCount;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) AddToWakePlan(plan, children[i].SceneObject, at);
        // Read afresh: the children's steps may have grown the array.
        plan.steps[at].end = plan.count;
    }

    void WalkWakePlan(Extras plan)
    {
        if (!plan.made || plan.version != TreeVersion) MakeWakePlan(plan);
        // The handler lies here, around the walk, not in it: a method holding one keeps its locals in
        // memory, and the walk's loop then stays in registers.
        plan.walking = true;
        try { WalkPlanned(plan); }
        finally { plan.walking = false; }
    }

    void WalkPlanned(Extras x)
    {
        int version = x.version;
        var steps = x.steps;
        var components = x.components;
        int n = x.count;
        bool changed = false;
        for (int i = 0; i < n;)
        {
            ref var step = ref steps[i];
            var o = step.obj;
            if (changed)
            {
                // The tree changed under a callback: what is left of the plan is the objects the
                // tree walk had already taken in its snapshots; each walks its tree as it is now.
                o.RecomputeActive();
                i = step.end;
                continue;
            }
            // What ChangeActive works out, with the parent and the components read from the plan
            // (the tree is the plan's while its version holds).
            int p = step.parent;
            bool parentActive = p < 0 ? o.Transform.Parent == null || o.Transform.Parent.SceneObject.activeInHierarchy : steps[p].obj.activeInHierarchy;
            bool now = parentActive && o.activeSelf && !o.destroyed && !o.IsTemplate && !(o.Scene?.IsStaged ?? false);
            if (now == o.activeInHierarchy) { i = step.end; continue; }
            o.activeInHierarchy = now;
            var e = o.engine;
            if (e != null)
            {
                for (int k = step.componentStart, end = step.componentEnd, first = k; k < end; k++)
                {
                    e.ComponentActiveChanged(components[k], now);
                    if (x.treeVersion != version)
                    {
                        // A callback changed the tree: this object's components are finished from its own
                        // list (which the plan's copy begins), then its children walk their trees as they are.
                        e.ActiveChanged(o, now, k - first + 1);
                        changed = true;
                        break;
                    }
                }
            }
            if (changed || x.treeVersion != version)
            {
                changed = true;
                o.RecomputeChildren();
                i = step.end;
                continue;
            }
            i++;
        }
    }

    internal void OnParentChanged()
    {
        var newScene = Transform.Parent?.SceneObject.Scene;
        if (newScene != null && Scene != newScene && !IsTemplate) MoveToScene(newScene);
        RecomputeActive();
    }

    void MoveToScene(Scene s)
    {
        Scene = s;
        foreach (var c in Transform.children) c.SceneObject.MoveToScene(s);
    }

    internal void RecomputeActive()
    {
        if (ChangeActive()) RecomputeChildren();
    }

    /// <summary>Works out this object's active state alone; when it changed, runs its components' callbacks
    /// and returns true (its children are then out of date).</summary>
    bool ChangeActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;
        bool now = !IsTemplate && !destroyed && activeSelf && parentActive && !(Scene?.IsStaged ?? false);
        if (now == activeInHierarchy)
        {
            // The parent chain may have changed without changing our state; children follow theirs.
            return false;
        }
        activeInHierarchy = now;
        engine?.ActiveChanged(this, now);
        return true;
    }

    /// <summary>Brings each child's active state up to date, and theirs below.</summary>
    void RecomputeChildren()
    {
        // Callbacks may reparent children, so walk a snapshot (on the engine's walk stack, so
        // activation and deactivation allocate nothing: pooled objects do both all the time).
        var children = Transform.children;
        int n = children.Count;
        if (n == 0) return;
        var e = engine;
        if (e == null)
        {
            foreach (var c in children.ToArray()) c.SceneObject.RecomputeActive();
            return;
        }
        int start = PushChildren(e, children);
        try
        {
            for (int i = 0; i < n; i++) e.walkStack[start + i].SceneObject.RecomputeActive();
        }
        finally { PopChildren(e, start, n); }
    }

    /// <summary>
    /// Copies <paramref name="children"/> onto the engine's walk stack and returns where they start:
    /// a snapshot to walk while callbacks reparent or add children, with nothing allocated. Read
    /// the stack afresh at each step (a nested walk may grow it) and pair with <see cref="PopChildren"/>.
    /// </summary>
    internal static int PushChildren(Engine e, List<Transform> children)
    {
        int start = e.walkTop, n = children.Count;
        if (start + n > e.walkStack.Length) Array.Resize(ref e.walkStack, Math.Max(e.walkStack.Length * 2, start + n));
        children.CopyTo(e.walkStack, start);
        e.walkTop = start + n;
        return start;
    }

    /// <summary>Drops the snapshot that <see cref="PushChildren"/> made (and the references it held).</summary>
    internal static void PopChildren(Engine e, int start, int n)
    {
        Array.Clear(e.walkStack, start, n);
        e.walkTop = start;
    }

    /// <summary>Keeps this object (it must be a root) when another scene is loaded.</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null) { Log.Warning($"'{name}' is not a root object and cannot survive scene loads"); return; }
        SetSurvives(true);
    }

    void SetSurvives(bool v)
    {
        SurvivesSceneLoads = v;
        foreach (var c in Transform.children) c.SceneObject.SetSurvives(v);
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    // A live object's components come from its engine's nursery, which packs each class's objects
    // together; a template's are made as usual, since the frame never walks them.
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(engine?.Nursery.Make(typeof(T)) ?? new T());

    public Component AddComponent(Type type) => AddComponent(engine?.Nursery.Make(type) ?? (Component)Activator.CreateInstance(type)!); // a component is a class: CreateInstance never makes null

    internal Component AddComponentInstance(Component c) => AddComponent(c);

    Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' has been destroyed");
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        TreeChanged();
        if (engine != null) engine.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? result) where T : class => (result = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of that type on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform.children)
        {
            var r = ch.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in Transform.children) ch.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of that type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the public operation of that name on every behaviour of this object that has
    /// one, converting an int or float argument as the receiver needs. No receiver is fine.
    /// </summary>
    public void SendMessage(string operation, object? argument = null) => Messages.Send(this, operation, argument, false);

    /// <summary>Like <see cref="SendMessage"/>, then the same on every descendant.</summary>
    public void BroadcastMessage(string operation, object? argument = null) => Messages.Send(this, operation, argument, true);

    // ---- finding ----

    /// <summary>The first active scene object with that name, or null.</summary>
    public static SceneObject? Find(string? name) => Engine.Running.FindByName(name);
    /// <summary>One active scene object with that tag, or null.</summary>
    public static SceneObject? FindWithTag(string? tag) => Engine.Running.FindWithTag(tag);
    /// <summary>All active scene objects with that tag (a new array).</summary>
    public static SceneObject[] FindAllWithTag(string? tag) => Engine.Running.FindAllWithTag(tag);
    /// <summary>The same into a list that is cleared first (for searches made every few frames).</summary>
    public static void FindAllWithTag(string? tag, List<SceneObject> results) => Engine.Running.FindAllWithTag(tag, results);

    // ---- destruction ----

    /// <summary>Destroys this object and its descendants at the end of the frame, or after a delay in game time.</summary>
    public void Destroy(float delay = 0)
    {
        if (destroyed) return;
        if (engine == null) { destroyed = true; return; }
        engine.QueueDestroy(this, delay);
    }

    public override string ToString() => $"SceneObject({name})";
}

public static class AliveExtensions
{
    /// <summary>True for a scene object that exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this SceneObject? o) => o != null && !o.destroyed;
    /// <summary>True for a component that exists, has not been removed and whose object is not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this Component? c) => c != null && !c.destroyed && !c.SceneObject.destroyed;
    public static bool Alive([NotNullWhen(true)] this Transform? t) => t != null && !t.SceneObject.destroyed;
}
