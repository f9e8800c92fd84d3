using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>Marks a field that instantiation must not copy (runtime state of an engine component).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// A part of a scene object. Its fields are its settings and are copied when a template
/// is instantiated. The engine calls the lifecycle operations below where a subclass
/// overrides them:
/// <list type="bullet">
/// <item><see cref="Created"/> once, when the component is created (after scene data is set);</item>
/// <item><see cref="WhenEnabled"/> and <see cref="WhenDisabled"/> each time it becomes live or stops being live
/// (live = enabled and its object active in the hierarchy);</item>
/// <item><see cref="WhenDestroyed"/> when it or its object is destroyed.</item>
/// </list>
/// Behaviours add the per-frame callbacks, routines and delayed calls.
/// </summary>
public abstract class Component
{
    // Set by Attach when SceneObject.AddComponent adds the component, before any of its callbacks run.
    [NotCopied] SceneObject owner = null!;
    [NotCopied] bool enabled = true;
    [NotCopied] internal bool created;
    [NotCopied] internal bool live;
    [NotCopied] internal bool destroyed;
    /// <summary>Set by the behaviour's constructor, so that the engine's lifecycle walks (run on every
    /// activation of a pooled copy) tell behaviours apart without a cast. A flag rather than a reference:
    /// it fits beside the other flags and leaves every component as small as it was.</summary>
    [NotCopied] internal bool isBehaviour;
    /// <summary>Set by the renderer's constructor: the engine then makes a renderer's enable and disable
    /// callbacks (its joining and leaving the render list) directly.</summary>
    [NotCopied] internal bool isRenderer;

    /// <summary>What the live state should be: created, not destroyed, enabled, on an active object.</summary>
    internal bool WantsLive => created && !destroyed && enabled && owner.ActiveInHierarchy;

    /// <summary>This component as a behaviour, or null.</summary>
    internal Behaviour? asBehaviour => isBehaviour ? Unsafe.As<Behaviour>(this) : null;

    public SceneObject SceneObject => owner;
    /// <summary>The engine whose scene this component's object lives in; null on a template. Reach the
    /// engine's state (its clocks, catalog, screen, log, services) through it rather than the thread's current engine.</summary>
    public Engine? Engine => owner?.engine;
    /// <summary>True once the component has been destroyed (alone or with its object).</summary>
    public bool IsDestroyed => destroyed;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public string Tag => owner.Tag;
    public bool CompareTag(string tag) => owner.Tag == tag;

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>The component's own enabled flag. Live callbacks follow it and the object's active state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Only a change of the live state reaches the engine (it would find nothing to do otherwise): a
            // pool switches the behaviours of its parked, inactive copies on and off at every hand-out.
            if (owner?.engine is { } e && WantsLive != live) e.RefreshLive(this);
        }
    }

    internal void SetEnabledQuiet(bool value) => enabled = value;

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsLive => live;

    public virtual void Created() { }
    public virtual void WhenEnabled() { }
    public virtual void WhenDisabled() { }
    public virtual void WhenDestroyed() { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponents<T>() where T : class => owner.GetComponents<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    /// <summary>Removes this component from its object at the end of the frame (or after a delay).</summary>
    public void DestroyComponent(float delay = 0)
    {
        if (destroyed) return;
        var e = owner?.engine;
        if (e == null) { destroyed = true; if (owner != null) { owner.components.Remove(this); owner.componentsVersion++; owner.TreeChanged(); } return; }
        e.QueueDestroy(this, delay);
    }

    /// <summary>Destroys a scene object at the end of the frame or after a delay.</summary>
    public static void Destroy(SceneObject o, float delay = 0) => o?.Destroy(delay);

    /// <summary>Copies a template (or a live object) at its own placement.</summary>
    public static SceneObject Instantiate(SceneObject template) => Templates.Instantiate(template);
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Templates.Instantiate(template, position, rotation, parent);
    public static SceneObject Instantiate(SceneObject template, Transform parent) => Templates.Instantiate(template, parent);

    public override string ToString() => $"{GetType().Name} on '{owner?.Name}'";
}

/// <summary>
/// A component with the game's per-frame callbacks. Overridden callbacks are called by the
/// engine in the order the frame gives (see <see cref="Engine"/>): <see cref="FirstFrame"/>
/// once before the first <see cref="Frame"/>; <see cref="PhysicsStep"/> every physics step;
/// <see cref="Frame"/> every frame; <see cref="AfterFrame"/> after every behaviour's frame.
/// The trigger, collision, particle-hit and became-visible handlers are called on every
/// live behaviour of the object concerned.
/// Routines and delayed calls belong to the behaviour that started them.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>The name of the first-frame routine, as sent by named message (the pools do).</summary>
    public const string FirstFrameName = nameof(FirstFrame);

    /// <summary>The number of this behaviour's record among its engine's (0: none yet). The engine's bookkeeping
    /// lives there, beside the behaviour, so that a behaviour holds little more than its own fields.</summary>
    [NotCopied] internal int record;

    protected Behaviour() => isBehaviour = true;

    /// <summary>The first-frame routine: runs once before the first frame callback.</summary>
    public virtual void FirstFrame() { }
    public virtual void Frame() { }
    public virtual void PhysicsStep() { }
    public virtual void AfterFrame() { }

    public virtual void TriggerEntered(Collider other) { }
    public virtual void TriggerStaying(Collider other) { }
    public virtual void TriggerLeft(Collider other) { }
    public virtual void Collided(Collision collision) { }
    /// <summary>Particles of the particle system on <paramref name="source"/> struck this object's collider.</summary>
    public virtual void ParticleHit(SceneObject source) { }
    public virtual void BecameVisible() { }

    // ---- routines ----

    /// <summary>Starts a resumable routine; it runs at once up to its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>
    /// Starts a resumable routine as <see cref="StartRoutine(IEnumerator)"/> does, in the record of <paramref name="ended"/>
    /// when that is a routine of this behaviour that has ended and that the engine has let go of (it does when it next
    /// resumes the frame's routines), else in a new record. The behaviour must be the only holder of that record: whoever else kept it would see
    /// it running again. A routine started over and over (each leg of a patrol) then makes nothing once its iterator is
    /// an object the behaviour keeps too.
    /// </summary>
    public Routine? RestartRoutine(Routine? ended, IEnumerator routine) => Routines.Start(this, routine, null, ended);

    /// <summary>Starts the routine returned by the operation of that name (public or not).</summary>
    public Routine? StartRoutine(string operation, object? argument = null)
    {
        var it = Messages.InvokeRoutine(this, operation, argument);
        if (it == null) { Log.Error($"'{Name}': {GetType().Name} has no routine named '{operation}'"); return null; }
        return Routines.Start(this, it, operation);
    }

    /// <summary>
    /// Starts a resumable routine that nobody is handed (it runs at once up to its first wait, and stops with the
    /// behaviour's other routines): its record comes from the engine's store and goes back there once it ends.
    /// A behaviour that keeps its routine in an iterator object of its own and starts it again each time (a wave
    /// spawner's waves) makes nothing per start.
    /// </summary>
    public void StartRecycledRoutine(IEnumerator routine) { if (routine != null) Routines.StartRecycled(this, routine); }

    /// <summary>Runs an action once after a delay of game time, exactly where and when a routine started now
    /// that waits <see cref="WaitSeconds"/> of <paramref name="seconds"/> and then calls it would run it; it stops
    /// with the behaviour's routines. Nothing is made per call (keep the action in a field).</summary>
    public void StartTimedCall(float seconds, Action action) { if (action != null) Routines.StartTimed(this, seconds, action); }

    public void StopRoutine(Routine routine) { if (routine != null) Routines.Stop(this, routine); }
    public void StopRoutine(string operation) => Routines.StopByName(this, operation);
    public void StopAllRoutines() => Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the operation of that name (public or not, no argument) after a delay of game time.</summary>
    public void CallLater(string operation, float delay) => DelayedCalls.Add(this, operation, delay, -1);
    /// <summary>Calls the operation after a delay and then at every interval, until cancelled.</summary>
    public void CallRepeating(string operation, float delay, float interval) => DelayedCalls.Add(this, operation, delay, interval);
    public void CancelCalls() => DelayedCalls.Cancel(this, null);
    public void CancelCalls(string operation) => DelayedCalls.Cancel(this, operation);
    public bool IsCallPending(string? operation = null) => DelayedCalls.IsPending(this, operation);
}
