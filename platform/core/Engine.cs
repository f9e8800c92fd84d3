using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hoverhawk.Platform;

/// <summary>Options of one engine instance.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the stored settings file; null takes the user's data folder.</summary>
    public string? DataFolder;
    /// <summary>Seed of the shared random generator; null seeds it from the clock.</summary>
    public int? RandomSeed;
    /// <summary>Most physics steps one frame may run, so that a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame = 8;
    /// <summary>Longest frame time the engine accepts; longer frames are clamped.</summary>
    public float MaxFrameTime = 0.25f;
    /// <summary>Whether the engine's log lines go to the console too (tests and benchmarks keep them in memory only).</summary>
    public bool LogToConsole = true;
}

/// <summary>A part of the engine with hooks into the frame (physics, effects, sound).</summary>
public abstract class EngineService
{
    // Set by the engine as it makes the service (its start list or Service<T>), before any hook runs.
    public Engine Engine { get; internal set; } = null!;
    /// <summary>Runs once per physics step, after the behaviours' physics-step callbacks and routines.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>Runs once per frame after the behaviours' frame callbacks, routines and delayed calls.</summary>
    protected internal virtual void Frame(float dt) { }
    /// <summary>Runs after the after-frame callbacks.</summary>
    protected internal virtual void AfterFrame() { }
    /// <summary>Runs when a scene load is carried out, after the old objects are gone.</summary>
    protected internal virtual void SceneLoaded(Scene scene) { }
}

[Flags]
internal enum HookSet { None = 0, Frame = 1, Step = 2, After = 4, Visible = 8, Known = 16, Enabled = 32, Disabled = 64, Collided = 128 }

/// <summary>
/// The engine: scene objects, behaviours, time and the frame. One frame, as
/// <see cref="RunFrame"/> runs it, is in this order:
/// <list type="number">
/// <item>Input: the sources of <see cref="Inputs"/>, in their order (the window's keyboard, mouse and gamepad
/// first, then a chained script), write this frame's wanted input, and the input states latch it into held,
/// pressed this frame and released this frame. A source that fails is logged and the next one still runs.</item>
/// <item>A scene load (or the swap-in of a staged scene) requested earlier is carried out.</item>
/// <item>Physics: while the accumulated game time allows, and at most <see cref="EngineOptions.MaxStepsPerFrame"/>
/// times, one step of 0.02 s: every behaviour's physics-step callback, routines waiting for the
/// physics step, then the services' step (the rigid-body step, then trigger, collision and
/// particle-hit callbacks).</item>
/// <item>First-frame callbacks of live behaviours that have not had theirs.</item>
/// <item>Every behaviour's frame callback; routines waiting for seconds, a frame or a condition;
/// delayed calls; then the services' frame work (particles, visibility).</item>
/// <item>After-frame callbacks (the pools' timed releases run here), then the services' after-frame work.</item>
/// <item>Destructions requested this frame (or due now) take effect.</item>
/// <item>The backend draws (outside this method) and writes requested screenshots.</item>
/// </list>
/// The services are created when the engine starts, in this fixed order, and every phase
/// calls them in it: <see cref="MotionSensors"/>, <see cref="OnScreenControls"/>,
/// <see cref="PhysicsWorld"/>, <see cref="Navigation"/>, <see cref="AnimationService"/>, <see cref="ParticleService"/>,
/// <see cref="AudioSystem"/>, <see cref="UiSystem"/>, <see cref="SceneLoader"/>, <see cref="RenderService"/>,
/// <see cref="AdService"/>, <see cref="Screenshots"/>.
/// No list the frame walks changes under it: a service of another kind asked for during a
/// phase, and behaviours, routines and delayed calls added during a phase, join at its end
/// (they are first called in the next phase that walks their list).
/// An exception thrown by a callback is caught, logged with the object's and the
/// behaviour's names, and the frame goes on with the next callback; whatever else fails
/// inside a phase is logged and the frame goes on with the next phase, so that nothing
/// escapes <see cref="RunFrame"/>.
/// <para>
/// The engine owns all the state it runs on. It starts with its own copy of a <see cref="Catalog"/>
/// (the scenes, templates, layer names and collision matrix, and rebindable actions content
/// registered); what is registered while it runs goes into that copy. It owns its screen and
/// screenshot requests (<see cref="Screen"/>), its log (kept lines, folds, <see cref="LogSinks"/>),
/// its simulated network, its services, its settings stores, its primitive meshes (<see cref="Primitives"/>),
/// what it has learnt about the classes it runs (their hooks, operations and copied fields) and the game's
/// class-wide instances (<see cref="Instances"/>). A component reaches its engine through
/// <see cref="Component.Engine"/>; the static shortcuts the game uses (<see cref="Time"/>,
/// <see cref="Scenes"/>, <see cref="TemplateStore"/>, <see cref="Layers"/>, <see cref="Platform.Screen"/>,
/// <see cref="Log"/>, finding objects, stored settings) forward to <see cref="Current"/>, the engine
/// that last ran or was made current on this thread. Engines on different threads therefore
/// never see each other's state. What they share never changes once made (a frozen catalog), or is
/// a fact of the process itself: the run's screenshot folder on disk, and the log of code that runs
/// with no engine on its thread.
/// </para>
/// </summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? current;
    /// <summary>The engine running on this thread.</summary>
    public static Engine? Current => current;
    /// <summary>The engine running on this thread, for what cannot go on without one (the static shortcuts).</summary>
    public static Engine Running => current ?? NoEngine();

    // Thrown from a helper of its own, so that Running itself stays small enough to be inlined where
    // the game reads the clocks or queries the physics world (every bullet's travel step does).
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static Engine NoEngine() => throw new InvalidOperationException("No engine is running on this thread");

    public readonly EngineOptions Options;
    /// <summary>This engine's own copy of the catalog it was started with: scenes, templates, layers, bindings.</summary>
    public readonly Catalog Catalog;
    public readonly AppSettings App = new();
    public readonly SettingsStore Settings;
    /// <summary>The engine's own input (named axes, buttons, keys, pointer).</summary>
    public readonly InputState Input = new();
    /// <summary>The touch-control layer's input (axes, keys, buttons by name).</summary>
    public readonly InputState Touch = new();
    /// <summary>The sources that fill the input states at the start of each frame, in order: the desktop
    /// backend's devices, then scripts chained after them (tests, the play-test tool).</summary>
    public readonly InputChain Inputs = new();
    public readonly Random Random;
    /// <summary>The class-wide instances the game names (see <see cref="ClassInstances"/>).</summary>
    public readonly ClassInstances Instances = new();
    /// <summary>When set, the device reports this network instead of the machine's own (see <see cref="Device.NetworkReachability"/>).</summary>
    public NetworkReachability? SimulatedReachability;
    /// <summary>The window this engine draws into (size, screen mode, pointer), kept up to date by the backend.</summary>
    public readonly ScreenState Screen = new();
    /// <summary>Where this engine's log lines go besides its memory (console, listeners).</summary>
    public readonly LogSinks LogSinks = new();
    internal readonly List<LogLine> logLines = new();
    internal readonly Dictionary<(LogLevel, string), Log.Folded> logFold = new();

    // clocks
    internal float time, deltaTime, realTime, realDelta, timeScale = 1f, accumulator;
    internal readonly float stepTime = Time.FixedStep;
    internal long frameCount, stepCount;
    internal bool inPhysicsStep;

    // registry
    internal readonly List<SceneObject> objects = new();
    readonly Dictionary<string, List<SceneObject>> tagged = new();
    readonly List<EngineService> services = new();

    // one call array per callback (see CallArray)
    readonly CallArray frameList = new(), stepList = new(), afterList = new();
    /// <summary>The behaviours' bookkeeping, side by side (see <see cref="BehaviourRecord"/>).</summary>
    internal readonly BehaviourRecords records = new();
    readonly List<Behaviour> firstFrameQueue = new();
    internal readonly List<Routine> routines = new();
    /// <summary>Finished records of timed calls, kept to be used again: the last one given back, the others
    /// chained behind it through <see cref="Routine.nextSpare"/> (so that giving back many at once, as a
    /// destroyed chaser does, never has a list to grow).</summary>
    internal Routine? spareRoutines;
    internal readonly List<DelayedCall> calls = new();

    // Snapshots of the child lists being walked (activation changes, messages to descendants),
    // nested walks stacked above: see SceneObject.PushChildren.
    internal Transform[] walkStack = new Transform[32];
    internal int walkTop;

    // destruction
    readonly List<object> destroyNow = new();
    readonly List<(object target, float due)> destroyLater = new();
    // The components of the objects being destroyed, copied here instead of into a new array per object
    // (their callbacks may add or remove components). Each destruction works past the entries of those
    // around it and takes its own off again, so nested ones share the list; their children go on the
    // walk stack in the same way.
    readonly List<Component> dyingComponents = new(64);

    // scenes and building
    Scene activeScene;
    Scene? buildingScene;
    string? pendingLoad;
    StagedScene? pendingActivation;
    readonly List<StagedScene> staged = new();
    int deferDepth;
    List<Component> deferred = new();

    /// <summary>What this engine has learnt about the classes it runs (hooks, operations, copied fields).</summary>
    internal readonly TypeFacts Facts = new();
    /// <summary>Where this engine's components are made, each class's packed together (see <see cref="ComponentNursery"/>).</summary>
    internal readonly ComponentNursery Nursery = new();

    /// <summary>This engine's own primitive meshes (see <see cref="Mesh.Primitive"/>).</summary>
    public readonly PrimitiveMeshes Primitives = new();

    /// <summary>Starts an engine with its own copy of <paramref name="catalog"/> (null: an empty one).</summary>
    public Engine(EngineOptions? options = null, Catalog? catalog = null)
    {
        Options = options ?? new EngineOptions();
        Catalog = catalog?.Copy() ?? new Catalog();
        LogSinks.ToConsole = Options.LogToConsole;
        Random = Options.RandomSeed is int seed ? new Random(seed) : new Random();
        MakeCurrent(); // so that what the settings store logs is kept with this engine
        Settings = new SettingsStore(Options.DataFolder ?? SettingsStore.DefaultFolder());
        activeScene = new Scene("Untitled");
        foreach (var make in StartServices)
        {
            var s = make();
            s.Engine = this;
            services.Add(s);
        }
    }

    /// <summary>The services every engine starts with, in the order they are created and called (see the class comment).</summary>
    static readonly Func<EngineService>[] StartServices =
    {
        () => new MotionSensors(),
        () => new OnScreenControls(),
        () => new PhysicsWorld(),
        () => new Navigation(),
        () => new AnimationService(),
        () => new ParticleService(),
        () => new AudioSystem(),
        () => new UiSystem(),
        () => new SceneLoader(),
        () => new RenderService(),
        () => new AdService(),
        () => new Screenshots(),
    };

    /// <summary>Makes this the engine that static accessors (time, finding, scenes) use on this thread.</summary>
    public void MakeCurrent() => current = this;

    // ---- clocks and physics, for code that holds the engine (a component reaches its own) ----

    /// <summary>Seconds of game time since this engine started: what <see cref="Time.Now"/> reads on its thread.</summary>
    public float Now => time;
    /// <summary>What <see cref="Time.Delta"/> reads on this engine's thread: the frame time, or the step time during a physics step.</summary>
    public float Delta => inPhysicsStep ? stepTime : deltaTime;
    /// <summary>Frames this engine has run: what <see cref="Time.FrameCount"/> reads on its thread.</summary>
    public long FrameCount => frameCount;
    /// <summary>This engine's physics world, which <see cref="Physics"/> queries on its thread.</summary>
    public PhysicsWorld PhysicsWorld => physicsWorld ?? FirstPhysicsWorld();

    // Apart from the getter, which then stays small enough to inline into every ray query.
    PhysicsWorld FirstPhysicsWorld() => physicsWorld = Service<PhysicsWorld>();

    public Scene ActiveScene => activeScene;
    public IReadOnlyList<SceneObject> Objects => objects;

    // ---- services ----

    /// <summary>The physics world, once asked for: ray casts and bodies reach it without a search.</summary>
    internal PhysicsWorld? physicsWorld;

    // Where the service of each type was last found in an engine's list. Every engine starts its
    // services in the same order, so the place found once holds for all of them; a look-up then
    // costs one check instead of a walk (renderers and effects ask at every activation).
    static class ServiceSlot<T> where T : EngineService { internal static int index = -1; }

    /// <summary>The service of that type. Those of <see cref="StartServices"/> exist from the start; any other is
    /// created on first use and joins the frame after the services already there (at the end of a phase under way).</summary>
    public T Service<T>() where T : EngineService, new()
    {
        var found = FindService<T>();
        if (found != null) return found;
        var n = new T { Engine = this };
        ServiceSlot<T>.index = services.Count;
        services.Add(n);
        return n;
    }

    public T? FindService<T>() where T : EngineService
    {
        int slot = ServiceSlot<T>.index;
        if ((uint)slot < (uint)services.Count && services[slot].GetType() == typeof(T)) return (T)services[slot];
        for (int i = 0; i < services.Count; i++)
            if (services[i] is T t)
            {
                // Only a service of exactly that type is remembered: no service derives from another,
                // so it is the one the walk finds first.
                if (t.GetType() == typeof(T)) ServiceSlot<T>.index = i;
                return t;
            }
        return null;
    }

    /// <summary>The engine's services in the order the frame calls them.</summary>
    public IReadOnlyList<EngineService> Services => services;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds. See the class comment for the order.
    /// Nothing thrown inside it leaves it: a failing phase is logged and the frame goes on.</summary>
    public void RunFrame(float frameSeconds)
    {
        MakeCurrent();
        if (!(frameSeconds >= 0)) frameSeconds = 0; // also a NaN frame time
        if (frameSeconds > Options.MaxFrameTime) frameSeconds = Options.MaxFrameTime;
        frameCount++;
        realDelta = frameSeconds;
        realTime += frameSeconds;
        deltaTime = frameSeconds * timeScale;
        time += deltaTime;

        // 1. input
        var inputs = Inputs.Snapshot;
        for (int i = 0; i < inputs.Length; i++)
        {
            try { inputs[i].Sample(this); }
            catch (Exception ex) { PhaseFailed("input", ex); }
        }
        try { Input.Latch(); Touch.Latch(); }
        catch (Exception ex) { PhaseFailed("input", ex); }

        // 2. scene load
        try
        {
            if (pendingActivation != null)
            {
                var st = pendingActivation;
                pendingActivation = null;
                CarryOutActivation(st);
            }
            else if (pendingLoad != null)
            {
                var name = pendingLoad;
                pendingLoad = null;
                CarryOutLoad(name);
            }
        }
        catch (Exception ex) { PhaseFailed("scene load", ex); }

        // 3. physics
        accumulator += deltaTime;
        int steps = 0;
        while (accumulator >= stepTime - 1e-6f && steps < Options.MaxStepsPerFrame)
        {
            accumulator -= stepTime;
            steps++;
            stepCount++;
            inPhysicsStep = true;
            try
            {
                CallList(stepList, HookSet.Step);
                Routines.ResumePhysics(this);
                for (int i = 0, n = services.Count; i < n; i++)
                {
                    var s = services[i];
                    try { s.PhysicsStep(stepTime); }
                    catch (Exception ex) { Log.Error($"{s.GetType().Name} failed in the physics step: {ex}"); Notify(ex); }
                }
            }
            catch (Exception ex) { PhaseFailed("physics step", ex); }
            inPhysicsStep = false;
        }
        if (steps == Options.MaxStepsPerFrame && accumulator > stepTime) accumulator = 0; // drop what cannot be caught up

        // 4. first frame
        try { RunFirstFrames(); }
        catch (Exception ex) { PhaseFailed("first frame", ex); }

        // 5. frame
        try
        {
            CallList(frameList, HookSet.Frame);
            Routines.ResumeFrame(this);
            DelayedCalls.Run(this);
            for (int i = 0, n = services.Count; i < n; i++)
            {
                var s = services[i];
                try { s.Frame(deltaTime); }
                catch (Exception ex) { Log.Error($"{s.GetType().Name} failed in the frame: {ex}"); Notify(ex); }
            }
        }
        catch (Exception ex) { PhaseFailed("frame", ex); }

        // 6. after frame
        try
        {
            CallList(afterList, HookSet.After);
            for (int i = 0, n = services.Count; i < n; i++)
            {
                var s = services[i];
                try { s.AfterFrame(); }
                catch (Exception ex) { Log.Error($"{s.GetType().Name} failed after the frame: {ex}"); Notify(ex); }
            }
        }
        catch (Exception ex) { PhaseFailed("after frame", ex); }

        // 7. destruction
        try
        {
            CarryOutDestructions();
            Compact();
        }
        catch (Exception ex) { PhaseFailed("destruction", ex); }

        try { Log.FoldTick(realTime); }
        catch (Exception ex) { PhaseFailed("log", ex); }
    }

    void PhaseFailed(string phase, Exception ex)
    {
        if (ex is TargetInvocationException tie && tie.InnerException != null) ex = tie.InnerException;
        PhaseFailures++;
        Log.Error($"The frame's {phase} phase failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        Notify(ex);
    }

    void RunFirstFrames()
    {
        for (int i = 0; i < firstFrameQueue.Count; i++)
        {
            var b = firstFrameQueue[i];
            if (b.record == 0) continue; // destroyed since it was queued
            ref var rec = ref records.items[b.record];
            rec.firstFrameQueued = false;
            if (!b.live || rec.firstFrameDone) continue;
            FirstFrameDone(b);
            try { b.FirstFrame(); }
            catch (Exception ex) { ReportException(b, nameof(Behaviour.FirstFrame), ex); }
        }
        firstFrameQueue.Clear();
    }

    /// <summary>Counts a live behaviour's first frame as done: from now on its callbacks are called, in the
    /// places it took in the call arrays when it came alive.</summary>
    internal void FirstFrameDone(Behaviour b)
    {
        // Most often done already (a pool runs its copies' first-frame routines at every hand-out).
        if (b.record != 0 && records.items[b.record].firstFrameDone) return;
        MarkFirstFrameDone(b);
    }

    void MarkFirstFrameDone(Behaviour b)
    {
        ref var rec = ref records.Of(b);
        if (rec.firstFrameDone) return;
        rec.firstFrameDone = true;
        if (rec.frameIndex >= 0) frameList.Join(b, rec.frameIndex);
        if (rec.stepIndex >= 0) stepList.Join(b, rec.stepIndex);
        if (rec.afterIndex >= 0) afterList.Join(b, rec.afterIndex);
    }

    void CallList(CallArray list, HookSet which)
    {
        // Compacted before the walk, never during it; what joins during the walk lies beyond n.
        if (list.holes > 0) list.Compact(which, records);
        int n = list.count;
        list.at = 0;
        while (list.at < n)
        {
            // The walk itself holds no exception handler, so that its loop stays in registers; one
            // that throws is reported here and the walk goes on after it.
            try
            {
                switch (which)
                {
                    case HookSet.Frame: list.WalkFrame(n); break;
                    case HookSet.Step: list.WalkStep(n); break;
                    default: list.WalkAfter(n); break;
                }
            }
            catch (Exception ex)
            {
                var thrower = list.calls[list.at];
                ReportException(list.owners[list.at] == 0 ? null : thrower, which switch { HookSet.Frame => "Frame", HookSet.Step => "PhysicsStep", _ => "AfterFrame" }, ex);
                list.at++;
            }
        }
    }

    void Compact()
    {
        frameList.Compact(HookSet.Frame, records);
        stepList.Compact(HookSet.Step, records);
        afterList.Compact(HookSet.After, records);
    }

    /// <summary>Logs an exception thrown by a callback with the object's and the behaviour's names.</summary>
    public void ReportException(Component? c, string callback, Exception ex)
    {
        if (ex is TargetInvocationException tie && tie.InnerException != null) ex = tie.InnerException;
        Log.Error($"Exception in '{c?.SceneObject?.Name}' {c?.GetType().Name}.{callback}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        Notify(ex);
    }

    void Notify(Exception ex)
    {
        var handlers = ExceptionLogged;
        if (handlers == null) return;
        try { handlers(ex); }
        catch (Exception inner) { Log.Error($"A handler of caught exceptions failed: {inner.Message}"); }
    }

    /// <summary>How often a phase of the frame failed outside any callback (what would otherwise have escaped <see cref="RunFrame"/>).</summary>
    public long PhaseFailures { get; private set; }

    /// <summary>Raised for every exception the engine caught (tests use it to fail fast).</summary>
    public event Action<Exception>? ExceptionLogged;

    // ---- registry ----

    internal void Register(SceneObject o, Scene? scene)
    {
        o.Scene = scene ?? buildingScene ?? activeScene;
        o.registryIndex = objects.Count;
        objects.Add(o);
    }

    void Unregister(SceneObject o)
    {
        int i = o.registryIndex;
        if (i < 0) return;
        int last = objects.Count - 1;
        if (i != last) { objects[i] = objects[last]; objects[i].registryIndex = i; }
        objects.RemoveAt(last);
        o.registryIndex = -1;
        if (o.Tag != SceneObject.Untagged && tagged.TryGetValue(o.Tag, out var l)) l.Remove(o);
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (oldTag != SceneObject.Untagged && tagged.TryGetValue(oldTag, out var l)) l.Remove(o);
        if (newTag != SceneObject.Untagged)
        {
            if (!tagged.TryGetValue(newTag, out var n)) tagged[newTag] = n = new List<SceneObject>();
            n.Add(o);
        }
    }

    public SceneObject? FindByName(string? name)
    {
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string? tag)
    {
        if (!tagged.TryGetValue(tag ?? "", out var l)) return null;
        foreach (var o in l) if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The number of active scene objects with that tag (counts without making an array).</summary>
    public int CountWithTag(string? tag)
    {
        if (!tagged.TryGetValue(tag ?? "", out var l)) return 0;
        int n = 0;
        foreach (var o in l) if (o.ActiveInHierarchy) n++;
        return n;
    }

    public SceneObject[] FindAllWithTag(string? tag)
    {
        if (!tagged.TryGetValue(tag ?? "", out var l)) return Array.Empty<SceneObject>();
        return l.Where(o => o.ActiveInHierarchy).ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active scene objects with that tag; no array is made.</summary>
    public void FindAllWithTag(string? tag, List<SceneObject> results)
    {
        results.Clear();
        if (!tagged.TryGetValue(tag ?? "", out var l)) return;
        foreach (var o in l) if (o.ActiveInHierarchy) results.Add(o);
    }

    /// <summary>The first live behaviour (or component) of a type in the loaded scenes.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && c.live) return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live components of a type in the loaded scenes; no list is made.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && c.live) results.Add(t);
        }
    }

    /// <summary>All live components of a type in the loaded scenes.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && c.live) list.Add(t);
        }
        return list;
    }

    // ---- lifecycle ----

    internal void ComponentAdded(Component c)
    {
        // A scene built out of sight holds every lifecycle callback until it is swapped in.
        var scene = c.SceneObject.Scene;
        if (scene != null && scene.IsStaged) { (scene.held ??= new()).Add(c); return; }
        if (deferDepth > 0) { deferred.Add(c); return; }
        Create(c);
        RefreshLive(c);
    }

    void Create(Component c)
    {
        if (c.created || c.destroyed) return;
        c.created = true;
        if (c.asBehaviour is { } b) CountCalls(b, +1);
        try { c.Created(); }
        catch (Exception ex) { ReportException(c, nameof(Component.Created), ex); }
    }

    // The behaviours that exist with each callback, live or not: the call arrays keep room for them all,
    // so that switching one on in play (a pooled copy handed out) never grows an array; only making
    // objects does. A walk's leavers and joiners of the same frame may still need more, and get it.
    LiveRoom frameRoom, stepRoom, afterRoom;

    void CountCalls(Behaviour b, int change)
    {
        var h = Hooks(Facts, b.GetType());
        if ((h & HookSet.Frame) != 0) frameList.Reserve(frameRoom.Count(change));
        if ((h & HookSet.Step) != 0) stepList.Reserve(stepRoom.Count(change));
        if ((h & HookSet.After) != 0) afterList.Reserve(afterRoom.Count(change));
    }

    /// <summary>Holds back lifecycle callbacks of components added until the matching <see cref="EndBuild"/>,
    /// so that code building objects can set their fields first (scene builders and instantiation do).</summary>
    public void BeginBuild() => deferDepth++;

    public void EndBuild()
    {
        if (deferDepth == 0) return;
        if (--deferDepth > 0) return;
        while (deferred.Count > 0)
        {
            var batch = deferred;
            deferred = new List<Component>();
            foreach (var c in batch) Create(c);
            foreach (var c in batch) RefreshLive(c);
        }
    }

    internal void RefreshLive(Component c)
    {
        bool want = c.WantsLive;
        if (want == c.live) return;
        c.live = want;
        var b = c.asBehaviour;
        if (want)
        {
            // A behaviour whose class leaves the when-enabled (or when-disabled) callback as it is has it
            // skipped: the call would do nothing (pooled copies wake and sleep all the time).
            if (b != null)
            {
                if ((AddToLists(b) & HookSet.Enabled) != 0) CallWhenEnabled(c);
            }
            // A renderer's when-enabled callback is the engine's own and cannot fail: it is made directly.
            else if (c.isRenderer) Unsafe.As<Renderer>(c).Join();
            else CallWhenEnabled(c);
            if (b != null && b.live)
            {
                ref var rec = ref records.Of(b);
                if (!rec.firstFrameDone && !rec.firstFrameQueued)
                {
                    rec.firstFrameQueued = true;
                    firstFrameQueue.Add(b);
                }
            }
        }
        else
        {
            if (b != null)
            {
                if ((RemoveFromLists(b) & HookSet.Disabled) != 0) CallWhenDisabled(c);
            }
            else if (c.isRenderer) Unsafe.As<Renderer>(c).Leave();
            else CallWhenDisabled(c);
        }
    }

    // The callbacks' handlers lie in methods of their own, so that the live-state switch above holds none.
    void CallWhenEnabled(Component c)
    {
        try { c.WhenEnabled(); }
        catch (Exception ex) { ReportException(c, nameof(Component.WhenEnabled), ex); }
    }

    void CallWhenDisabled(Component c)
    {
        try { c.WhenDisabled(); }
        catch (Exception ex) { ReportException(c, nameof(Component.WhenDisabled), ex); }
    }

    /// <summary>Gives the behaviour its places in the call arrays of the callbacks its class overrides; returns those callbacks.</summary>
    HookSet AddToLists(Behaviour b)
    {
        ref var rec = ref records.Of(b);
        var h = rec.hooks;
        if (h == HookSet.None) rec.hooks = h = Hooks(Facts, b.GetType()) | HookSet.Known;
        if ((h & HookSet.Frame) != 0 && rec.frameIndex < 0) rec.frameIndex = frameList.Add(b, rec.firstFrameDone);
        if ((h & HookSet.Step) != 0 && rec.stepIndex < 0) rec.stepIndex = stepList.Add(b, rec.firstFrameDone);
        if ((h & HookSet.After) != 0 && rec.afterIndex < 0) rec.afterIndex = afterList.Add(b, rec.firstFrameDone);
        return h;
    }

    /// <summary>Takes the behaviour out of the call arrays; returns the callbacks its class overrides (all of
    /// them when it has no record, so that nothing is skipped for want of knowing).</summary>
    HookSet RemoveFromLists(Behaviour b)
    {
        if (b.record == 0) return HookSet.Enabled | HookSet.Disabled;
        ref var rec = ref records.items[b.record];
        if (rec.frameIndex >= 0) { frameList.Leave(rec.frameIndex); rec.frameIndex = -1; }
        if (rec.stepIndex >= 0) { stepList.Leave(rec.stepIndex); rec.stepIndex = -1; }
        if (rec.afterIndex >= 0) { afterList.Leave(rec.afterIndex); rec.afterIndex = -1; }
        return rec.hooks == HookSet.None ? HookSet.Enabled | HookSet.Disabled : rec.hooks;
    }

    /// <summary>The callbacks a behaviour's class overrides, worked out once per class (once per behaviour
    /// that has a record).</summary>
    internal static HookSet HooksOf(Behaviour b)
    {
        var e = b.SceneObject?.engine;
        if (e == null || b.record == 0) return Hooks(TypeFacts.Of(e), b.GetType()) | HookSet.Known;
        ref var rec = ref e.records.items[b.record];
        if (rec.hooks == HookSet.None) rec.hooks = Hooks(e.Facts, b.GetType()) | HookSet.Known;
        return rec.hooks;
    }

    static HookSet Hooks(TypeFacts facts, Type t)
    {
        if (facts.hooks.TryGetValue(t, out var h)) return h;
        h = HookSet.None;
        if (Overrides(t, nameof(Behaviour.Frame))) h |= HookSet.Frame;
        if (Overrides(t, nameof(Behaviour.PhysicsStep))) h |= HookSet.Step;
        if (Overrides(t, nameof(Behaviour.AfterFrame))) h |= HookSet.After;
        if (Overrides(t, nameof(Behaviour.BecameVisible))) h |= HookSet.Visible;
        if (Overrides(t, nameof(Component.WhenEnabled))) h |= HookSet.Enabled;
        if (Overrides(t, nameof(Component.WhenDisabled))) h |= HookSet.Disabled;
        if (Overrides(t, nameof(Behaviour.Collided), CollisionParameter)) h |= HookSet.Collided;
        facts.hooks[t] = h;
        facts.MethodNames(t); // read now, while objects are being made, for the messages it may get in play
        return h;
    }

    static readonly Type[] CollisionParameter = { typeof(Collision) };

    static bool Overrides(Type t, string name) => Overrides(t, name, Type.EmptyTypes);

    static bool Overrides(Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, parameters);
        return m != null && m.DeclaringType != typeof(Behaviour) && m.DeclaringType != typeof(Component);
    }

    internal void ActiveChanged(SceneObject o, bool nowActive) => ActiveChanged(o, nowActive, 0);

    /// <summary>The components' part of an object's change of active state, from the component at <paramref name="from"/> on.</summary>
    internal void ActiveChanged(SceneObject o, bool nowActive, int from)
    {
        // Index loop: callbacks may add components.
        for (int i = from; i < o.components.Count; i++) ComponentActiveChanged(o.components[i], nowActive);
    }

    /// <summary>One component's part of its object's change of active state: its live state follows, and a
    /// behaviour of an object gone inactive has its routines stopped.</summary>
    internal void ComponentActiveChanged(Component c, bool nowActive)
    {
        RefreshLive(c);
        // Only a behaviour that has started routines has any to stop.
        if (!nowActive && c.asBehaviour is { } b && b.record != 0 && records.items[b.record].routines != null) Routines.StopAll(b);
    }

    // ---- destruction ----

    internal void QueueDestroy(object target, float delay)
    {
        if (delay > 0) { destroyLater.Add((target, time + delay)); return; }
        if (target is SceneObject o) { if (o.destroyQueued) return; o.destroyQueued = true; }
        destroyNow.Add(target);
    }

    void CarryOutDestructions()
    {
        for (int i = destroyLater.Count - 1; i >= 0; i--)
        {
            if (destroyLater[i].due <= time + Time.Slack)
            {
                var t = destroyLater[i].target;
                destroyLater.RemoveAt(i);
                QueueDestroy(t, 0);
            }
        }
        // Destroying may queue more (a behaviour's destroyed callback); take them this frame too.
        for (int i = 0; i < destroyNow.Count; i++)
        {
            switch (destroyNow[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyNow.Clear();
    }

    /// <summary>Destroys a scene object and its descendants at once (used by scene loads and shut-down).</summary>
    public void DestroyObjectNow(SceneObject o)
    {
        if (o.destroyed) return;
        // Deactivate first so every live component gets its disabled callback and routines end.
        o.destroyed = true;
        o.RecomputeActive();
        DestroyTree(o);
        o.Transform.Parent?.SceneObject.TreeChanged();
        o.Transform.Parent?.children.Remove(o.Transform);
    }

    void DestroyTree(SceneObject o)
    {
        o.destroyed = true;
        var children = o.Transform.children;
        int n = children.Count;
        if (n > 0)
        {
            int start = SceneObject.PushChildren(this, children);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var ch = walkStack[start + i].SceneObject;
                    ch.destroyed = true;
                    ch.RecomputeActive();
                    DestroyTree(ch);
                }
            }
            finally { SceneObject.PopChildren(this, start, n); }
        }
        int from = dyingComponents.Count;
        dyingComponents.AddRange(o.components);
        try
        {
            for (int i = from, end = dyingComponents.Count; i < end; i++) FinishComponent(dyingComponents[i]);
        }
        finally { dyingComponents.RemoveRange(from, dyingComponents.Count - from); }
        Unregister(o);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        RefreshLive(c);
        FinishComponent(c);
        c.SceneObject.components.Remove(c);
        c.SceneObject.componentsVersion++;
        c.SceneObject.TreeChanged();
    }

    void FinishComponent(Component c)
    {
        c.destroyed = true;
        if (c.live) RefreshLive(c);
        if (c is Behaviour b) { Routines.StopAll(b); DelayedCalls.Cancel(b, null); }
        if (c.created)
        {
            try { c.WhenDestroyed(); }
            catch (Exception ex) { ReportException(c, nameof(Component.WhenDestroyed), ex); }
        }
        if (c is Behaviour gone)
        {
            if (c.created) CountCalls(gone, -1);
            records.GiveBack(gone);
        }
    }

    // ---- scenes ----

    /// <summary>Asks for a scene to be loaded at the start of the next frame. Unknown names are logged and ignored.</summary>
    public bool RequestLoad(string? sceneName)
    {
        if (!Catalog.HasScene(sceneName))
        {
            Log.Error($"Scene '{sceneName}' does not exist; the current scene '{activeScene?.Name}' keeps running");
            return false;
        }
        pendingLoad = sceneName;
        pendingActivation = null;
        return true;
    }

    /// <summary>Destroys every object that does not survive scene loads and builds the named scene now.</summary>
    public void LoadNow(string sceneName)
    {
        if (!Catalog.HasScene(sceneName)) { RequestLoad(sceneName); return; }
        CarryOutLoad(sceneName);
    }

    void CarryOutLoad(string name)
    {
        MakeCurrent();
        ClearLoadedScenes();
        var scene = new Scene(name);
        activeScene = scene;
        Build(scene, Catalog.SceneBuilder(name));
        AnnounceLoaded(scene);
    }

    /// <summary>Destroys every root object that neither survives scene loads nor belongs to a staged scene.</summary>
    void ClearLoadedScenes()
    {
        foreach (var o in objects.ToArray())
            if (!o.destroyed && o.Transform.Parent == null && !o.SurvivesSceneLoads && !(o.Scene?.IsStaged ?? false)) DestroyObjectNow(o);
        destroyNow.Clear();
        destroyLater.RemoveAll(d => d.target is SceneObject so ? so.destroyed : d.target is Component c && c.destroyed);
    }

    void AnnounceLoaded(Scene scene)
    {
        foreach (var s in services)
        {
            try { s.SceneLoaded(scene); }
            catch (Exception ex) { Log.Error($"{s.GetType().Name} failed on scene load: {ex}"); }
        }
        Log.Info($"Scene '{scene.Name}' loaded");
    }

    /// <summary>Runs every stage of a scene builder into a scene with lifecycle callbacks held until it is done.</summary>
    internal void Build(Scene scene, Func<Scene, IEnumerable<float>> builder)
    {
        var previous = buildingScene;
        buildingScene = scene;
        BeginBuild();
        try { foreach (var _ in builder(scene)) { } }
        catch (Exception ex) { Log.Error($"Building scene '{scene.Name}' failed: {ex}"); }
        finally
        {
            buildingScene = previous;
            EndBuild();
        }
    }

    /// <summary>The scene a builder is filling right now (a load or a stage of a staged scene), or null.</summary>
    public Scene? SceneInBuild => buildingScene;

    // ---- staged scenes ----

    /// <summary>
    /// Starts building the named scene out of sight while the active scene goes on: each
    /// <see cref="StagedScene.Step"/> runs one stage of its builder. Its objects stay inactive and
    /// their callbacks are held until <see cref="RequestActivation"/> swaps it in. Unknown names are
    /// logged and give null.
    /// </summary>
    public StagedScene? StageScene(string sceneName)
    {
        if (!Catalog.HasScene(sceneName))
        {
            Log.Error($"Scene '{sceneName}' does not exist and cannot be built; the current scene '{activeScene?.Name}' keeps running");
            return null;
        }
        var scene = new Scene(sceneName) { IsStaged = true, held = new List<Component>() };
        var st = new StagedScene(this, scene, Catalog.SceneBuilder(sceneName));
        staged.Add(st);
        return st;
    }

    internal void RunStage(StagedScene st)
    {
        MakeCurrent();
        var previous = buildingScene;
        buildingScene = st.Scene;
        try { st.Advance(); }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{st.Scene.Name}' failed: {ex}");
            st.MarkBuilt();
        }
        finally { buildingScene = previous; }
    }

    /// <summary>
    /// Swaps a staged scene in at the start of the next frame: the rest of its stages are built,
    /// the loaded scenes are cleared as by a load, and its objects come alive.
    /// </summary>
    public void RequestActivation(StagedScene? st)
    {
        if (st == null || st.IsDiscarded || st.IsActivated) return;
        pendingActivation = st;
        pendingLoad = null;
    }

    void CarryOutActivation(StagedScene st)
    {
        MakeCurrent();
        if (st.IsDiscarded || st.IsActivated) return;
        while (!st.IsBuilt) RunStage(st);
        ClearLoadedScenes();
        var scene = st.Scene;
        staged.Remove(st);
        st.IsActivated = true;
        scene.IsStaged = false;
        activeScene = scene;
        // The objects become active first (nothing is created yet, so no callbacks), then every
        // held component is created and comes alive as at the end of a plain build.
        foreach (var o in objects.ToArray())
            if (o.Scene == scene && o.Transform.Parent == null && !o.destroyed) o.RecomputeActive();
        deferDepth++;
        if (scene.held != null) deferred.AddRange(scene.held);
        scene.held = null;
        EndBuild();
        AnnounceLoaded(scene);
    }

    internal void Discard(StagedScene st)
    {
        MakeCurrent();
        staged.Remove(st);
        if (pendingActivation == st) pendingActivation = null;
        foreach (var o in objects.ToArray())
            if (o.Scene == st.Scene && o.Transform.Parent == null && !o.destroyed) DestroyObjectNow(o);
        st.Scene.held?.Clear();
    }

    /// <summary>Destroys every object, as when the application ends.</summary>
    public void Shutdown()
    {
        pendingActivation = null;
        staged.Clear();
        foreach (var o in objects.ToArray()) if (!o.destroyed && o.Transform.Parent == null) DestroyObjectNow(o);
        // Services holding native resources (the physics world) free them last.
        for (int i = 0; i < services.Count; i++)
            if (services[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Log.Error($"Service {services[i].GetType().Name} failed to shut down: {ex.Message}"); }
            }
    }
}

/// <summary>
/// The behaviours one callback (frame, physics step or after frame) is called on, in the order
/// they came alive: a dense array and a count, walked without checks. A behaviour takes its place
/// when it comes alive, but until its first frame is done the place calls the idle behaviour, which
/// does nothing; it is put in its place then. One that leaves has its place taken by the idle
/// behaviour until the array is compacted, before the next walk, keeping the order.
/// </summary>
internal sealed class CallArray
{
    /// <summary>Does nothing on every callback; it stands in the places not called.</summary>
    sealed class Idle : Behaviour { }
    static readonly Behaviour idle = new Idle();

    /// <summary>What each place calls: its behaviour once its first frame is done, else the idle one. Its
    /// stores go through <see cref="Set"/>.</summary>
    internal Behaviour[] calls = new Behaviour[16];
    /// <summary>The number of the record of the behaviour holding each place (see <see cref="BehaviourRecords"/>);
    /// 0 once it has left. A number rather than a reference: storing one (every time a pooled copy wakes or
    /// sleeps) is a plain write. Every behaviour holding a place has a record, its number its own while it lives.</summary>
    internal int[] owners = new int[16];
    internal int count, holes;

    /// <summary>Makes room for <paramref name="places"/> places in all (at least doubling, as a full array does).</summary>
    internal void Reserve(int places)
    {
        if (places <= calls.Length) return;
        int size = Math.Max(places, calls.Length * 2);
        Array.Resize(ref calls, size);
        Array.Resize(ref owners, size);
    }

    internal int Add(Behaviour b, bool firstFrameDone)
    {
        Reserve(count + 1);
        owners[count] = b.record;
        Set(calls, count, firstFrameDone ? b : idle);
        return count++;
    }

    /// <summary>The place being called in the walk under way (where a walk that threw goes on from).</summary>
    internal int at;

    // The walks read the array afresh at every call: one growing during the walk is replaced, and a
    // behaviour leaving during the walk has its place filled with the idle one.
    internal void WalkFrame(int n) { for (int i = at; i < n; i = ++at) calls[i].Frame(); }
    internal void WalkStep(int n) { for (int i = at; i < n; i = ++at) calls[i].PhysicsStep(); }
    internal void WalkAfter(int n) { for (int i = at; i < n; i = ++at) calls[i].AfterFrame(); }

    internal void Join(Behaviour b, int index) { if (b.record != 0 && owners[index] == b.record) Set(calls, index, b); }

    /// <summary>Stores a behaviour in the walked array without the array-store type check: every array
    /// here is exactly a <c>Behaviour[]</c>, so any behaviour fits. The index is checked as usual.</summary>
    static void Set(Behaviour[] array, int index, Behaviour b)
    {
        if ((uint)index >= (uint)array.Length) throw new IndexOutOfRangeException();
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index) = b;
    }

    internal void Leave(int index)
    {
        owners[index] = 0;
        Set(calls, index, idle);
        holes++;
    }

    internal void Compact(HookSet which, BehaviourRecords records)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            int n = owners[r];
            if (n == 0) continue;
            owners[w] = n; Set(calls, w, calls[r]);
            ref var rec = ref records.items[n];
            switch (which)
            {
                case HookSet.Frame: rec.frameIndex = w; break;
                case HookSet.Step: rec.stepIndex = w; break;
                default: rec.afterIndex = w; break;
            }
            w++;
        }
        Array.Clear(owners, w, count - w);
        Array.Clear(calls, w, count - w);
        count = w;
        holes = 0;
    }
}

/// <summary>Something that fills the engine's input states at the start of a frame (one link of <see cref="Engine.Inputs"/>).</summary>
public interface IInputSource
{
    void Sample(Engine engine);
}
