using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game;

/// <summary>
/// The pool manager of a level, on the scene object named "pool". At its first frame it
/// fills named pools of inactive copies (its own library plus the presets'); users acquire
/// a copy by the template's name at a position and rotation and release it at once or
/// after a delay. Timed releases are counted after every frame. Disabling the manager
/// destroys every copy.
/// </summary>
public class ObjectPoolManager : Behaviour
{
    /// <summary>The name of the scene object that carries the manager.</summary>
    public const string PoolObjectName = "pool";

    const string NoPoolText = "No Object Pool object found in scene, but another behaviour still attempted to access it!";
    const string NoLibraryText = "Pool Library is null, something failed to initialize!";
    const string NotAcquiredText = "Object could not be acquired or instantiated!";
    const string OverdrawText = "Failed to release object. Object not destroyed as pooling is enforced. A pool overdraw has occured. Ensure that no new objects were instantiated by the pool if \"Enforce Pooling\" was at one point disabled during runtime.";

    bool m_persistent;
    bool m_debug;
    bool m_usePreset;
    bool m_enforcePooling;
    bool m_allowInstantiation;
    bool m_detach;
    List<ObjectPoolPreset> m_presets = new();
    PoolLibrary m_poolLibrary = new();
    [NotCopied] List<DelayedReleaseObject>? m_timedReleaseObjects;
    // Records of timed releases that are over, kept for the next ones: a timed release then makes nothing.
    [NotCopied] Stack<DelayedReleaseObject>? m_spareReleaseRecords;

    /// <summary>At set-up, keep the manager's object when another scene is loaded.</summary>
    public bool Persistent { get => m_persistent; set => m_persistent = value; }
    /// <summary>A switch that no pool operation reads.</summary>
    public bool UseDebug { get => m_debug; set => m_debug = value; }
    /// <summary>Merge the presets' pools at set-up.</summary>
    public bool UsePreset { get => m_usePreset; set => m_usePreset = value; }
    /// <summary>Never make extra copies; releasing a pool-named object that is not one of its copies is an error.</summary>
    public bool EnforcePooling { get => m_enforcePooling; set => m_enforcePooling = value; }
    /// <summary>Fall back on a stored template of the requested name; destroy released objects of no pool.</summary>
    public bool AllowInstantiation { get => m_allowInstantiation; set => m_allowInstantiation = value; }
    /// <summary>Move every acquired object to the top level of the scene.</summary>
    public bool Detatch { get => m_detach; set => m_detach = value; }
    public List<ObjectPoolPreset> Presets { get => m_presets; set => m_presets = value; }
    /// <summary>The scene's pool library (its nodes are the scene's pools).</summary>
    public PoolLibrary PoolLibrary => m_poolLibrary;

    /// <summary>
    /// The scene's manager: the engine's cached one while it exists, otherwise the manager on the
    /// active scene object named "pool". Logs and raises <see cref="MurmurPoolException"/> when there is none.
    /// </summary>
    public static ObjectPoolManager Instance
    {
        get
        {
            var cached = ClassInstances.Current<ObjectPoolManager>();
            if (cached.Alive()) return cached;
            var manager = SceneObject.Find(PoolObjectName)?.GetComponent<ObjectPoolManager>();
            if (manager == null) Fail(NoPoolText);
            ClassInstances.SetCurrent(manager);
            return manager;
        }
    }

    [DoesNotReturn]
    static void Fail(string text)
    {
        Log.Error(text);
        throw new MurmurPoolException(text);
    }

    // ---- set-up and shut-down ----

    public override void FirstFrame()
    {
        if (m_persistent) SceneObject.SurviveSceneLoads();
        if (m_poolLibrary == null) Fail(NoLibraryText);
        // Timed releases asked for before set-up are kept rather than dropped.
        m_timedReleaseObjects ??= new List<DelayedReleaseObject>();
        if (m_usePreset && m_presets != null)
        {
            foreach (var preset in m_presets)
            {
                var library = preset?.Library;
                if (library == null || library == m_poolLibrary) continue;
                // The nodes are shared with the preset, not copied.
                m_poolLibrary.Nodes.AddRange(library.Nodes);
            }
        }
        m_poolLibrary.Pool = SceneObject;
        m_poolLibrary.Sort();
        m_poolLibrary.Initialize();
        ReserveTimedReleases();
    }

    // A spare record for every copy in the library, and room for as many in both lists, made at set-up:
    // copies that go back on a clock (explosions) then make nothing during play, however many overlap,
    // instead of a record and a longer list each time more of them are pending than ever before.
    void ReserveTimedReleases()
    {
        int copies = 0;
        foreach (var node in m_poolLibrary.Nodes) copies += node?.Instances?.Count ?? 0;
        m_timedReleaseObjects?.EnsureCapacity(copies);
        var spares = m_spareReleaseRecords ??= new Stack<DelayedReleaseObject>(copies);
        spares.EnsureCapacity(copies);
        while (spares.Count < copies) spares.Push(new DelayedReleaseObject(SceneObject, 0));
    }

    public override void WhenDisabled() => m_poolLibrary?.Shutdown();

    // ---- acquisition ----

    /// <summary>A copy from the pool of that name at a world position and rotation (see the class comment).</summary>
    public SceneObject? Acquire(string name, Vector3 position, Quaternion rotation) => Acquire(name, position, rotation, true);

    /// <summary>The same at the manager's own place; an extra copy keeps the name instantiation gives it.</summary>
    public SceneObject? Acquire(string name) => Acquire(name, Transform.Position, Transform.Rotation, false);

    SceneObject? Acquire(string name, Vector3 position, Quaternion rotation, bool nameExtraCopy)
    {
        var node = m_poolLibrary?.Find(name);
        var obj = node?.Acquire(position, rotation);
        if (obj == null && !m_enforcePooling && node != null && node.Template.Alive())
        {
            // An extra copy that belongs to no pool's list.
            obj = Templates.Instantiate(node.Template, position, rotation);
            if (nameExtraCopy) obj.Name = name;
        }
        if (obj == null && m_allowInstantiation && name != null && TemplateStore.Exists(name))
        {
            var stored = TemplateStore.Load(name);
            if (stored.Alive()) obj = Templates.Instantiate(stored, position, rotation);
        }
        if (obj != null && m_detach) obj.Transform.SetParent(null, true);
        if (obj != null) return obj;
        if (m_enforcePooling) return null;
        Fail(NotAcquiredText);
        return null;
    }

    // ---- release ----

    /// <summary>Gives an object back at once: parked at the manager's place if it is a pool's copy.</summary>
    public void Release(SceneObject obj)
    {
        if (!obj.Alive())
        {
            Log.Warning(obj == null ? "Release of no object is ignored" : $"Release of '{obj.Name}', which no longer exists, is ignored");
            return;
        }
        var node = m_poolLibrary?.Find(obj.Name);
        if (node != null)
        {
            if (node.Release(obj, Transform.Position, Transform.Rotation)) return;
            if (m_enforcePooling) Fail(OverdrawText);
            obj.Destroy();
            return;
        }
        if (m_allowInstantiation) obj.Destroy();
    }

    /// <summary>Gives an object back after <paramref name="time"/> seconds of game time; returns at once.</summary>
    public void Release(SceneObject obj, float time)
    {
        if (m_spareReleaseRecords != null && m_spareReleaseRecords.TryPop(out var record))
        {
            record.SceneObject = obj;
            record.Delay = time;
            record.CurrentTime = 0;
        }
        else record = new DelayedReleaseObject(obj, time);
        (m_timedReleaseObjects ??= new List<DelayedReleaseObject>()).Add(record);
    }

    /// <summary>Counts the pending timed releases, last to first, and releases those that are due.</summary>
    public override void AfterFrame()
    {
        var list = m_timedReleaseObjects;
        if (list == null) return;
        float dt = Time.FrameTime;
        // Entries added during the walk sit past the start index and are first seen next frame.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            entry.CurrentTime += dt;
            if (entry.Delay <= entry.CurrentTime)
            {
                // Dropped before the release, so a release that raises is not retried every frame.
                list.RemoveAt(i);
                var obj = entry.SceneObject;
                (m_spareReleaseRecords ??= new Stack<DelayedReleaseObject>()).Push(entry);
                Release(obj);
            }
        }
    }

    // ---- run-time pools ----

    /// <summary>Adds a pool at run time, fills it and sorts the library.</summary>
    public void Add(SceneObject template, string name, int amount) => m_poolLibrary?.Add(template, name, amount);

    /// <summary>Destroys the copies of the pool of that name and drops the pool (its container stays).</summary>
    public void Remove(string name)
    {
        if (m_poolLibrary?.Find(name) is { } node) m_poolLibrary.Remove(node);
    }

    // ---- plain instantiation and destruction, bypassing the pools ----

    public new SceneObject Instantiate(SceneObject obj) => Templates.Instantiate(obj);
    public SceneObject Instantiate(SceneObject obj, Vector3 position, Quaternion rotation) => Templates.Instantiate(obj, position, rotation);

    public SceneObject? Instantiate(string path)
    {
        var t = TemplateStore.Load(path);
        return t.Alive() ? Templates.Instantiate(t) : null;
    }

    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        var t = TemplateStore.Load(path);
        return t.Alive() ? Templates.Instantiate(t, position, rotation) : null;
    }

    public void Destroy(SceneObject obj) => obj?.Destroy();
    public new void Destroy(SceneObject obj, float time) => obj?.Destroy(time);
}
