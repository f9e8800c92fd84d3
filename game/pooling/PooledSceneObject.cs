using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hoverhawk.Platform;

namespace Murmur;

/// <summary>One copy of a pool and whether it is handed out.</summary>
[Serializable]
public class PooledSceneObject
{
    bool m_acquired;
    SceneObject m_sceneObject;

    // The behaviours that the pool's release switched off, switched back on just before the
    // copy is activated again, so that a re-acquired copy wakes up (when-enabled routines at
    // its parked place) exactly as a fresh one does. Grows once, then reused; an array of objects
    // and a count, so that recording one is a plain store (no type check, nothing to clear after).
    [NotCopied, NonSerialized] object[]? m_switchedOff;
    [NotCopied, NonSerialized] int m_switchedOffCount;

    void RecordSwitchedOff(Behaviour b)
    {
        var a = m_switchedOff;
        if (a == null || m_switchedOffCount == a.Length)
        {
            Array.Resize(ref m_switchedOff, Math.Max(4, m_switchedOffCount * 2));
            a = m_switchedOff;
        }
        int i = m_switchedOffCount;
        if ((uint)i >= (uint)a.Length) throw new IndexOutOfRangeException();
        // A store without the array-store check: the array is exactly an object[].
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(a), i) = b;
        m_switchedOffCount = i + 1;
    }

    // The pool this entry belongs to and its place in it, so that the pool's record of free
    // copies follows the flag whoever sets it.
    [NotCopied, NonSerialized] PoolLibraryNode? m_owner;
    [NotCopied, NonSerialized] int m_index = -1;

    public PooledSceneObject(SceneObject obj)
    {
        m_sceneObject = obj;
        m_acquired = false;
    }

    internal PooledSceneObject(SceneObject obj, PoolLibraryNode owner, int index) : this(obj)
    {
        m_owner = owner;
        m_index = index;
    }

    /// <summary>The entry's place among its pool's copies (-1 outside a pool).</summary>
    public int Index => m_index;

    /// <summary>The pool this entry belongs to (null outside a pool).</summary>
    internal PoolLibraryNode? Owner => m_owner;

    /// <summary>True while the copy is handed out, false while it is parked in its pool.</summary>
    public bool Acquired
    {
        get => m_acquired;
        set
        {
            m_acquired = value;
            m_owner?.MarkFree(m_index, !value);
        }
    }

    /// <summary>The pooled copy.</summary>
    public SceneObject SceneObject { get => m_sceneObject; set => m_sceneObject = value; }

    // Every behaviour of the copy's tree in the order the walk below visits them, and the copy's
    // tree version it was made at (and the copy it was made of): while the tree keeps that version the list is walked instead
    // of the tree. Made again (into the same list) when a component or child joins or leaves.
    [NotCopied, NonSerialized] List<Behaviour>? m_behaviours;
    [NotCopied, NonSerialized] int m_behavioursVersion;
    [NotCopied, NonSerialized] SceneObject? m_behavioursOf;

    /// <summary>Enables (or disables) every behaviour of the copy and of all its descendants, active or not.</summary>
    internal void SetBehavioursEnabled(bool on)
    {
        var root = m_sceneObject;
        // Only a copy that counts the changes to its tree (one that keeps a wake plan) can keep the list.
        if (!root.KeepsWakePlan) { SetBehavioursEnabled(root, on); return; }
        var list = m_behaviours;
        if (list == null || m_behavioursVersion != root.TreeVersion || !ReferenceEquals(m_behavioursOf, root))
        {
            (list = m_behaviours ??= new List<Behaviour>()).Clear();
            CollectBehaviours(root, list);
            m_behavioursVersion = root.TreeVersion;
            m_behavioursOf = root;
        }
        int version = m_behavioursVersion;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // Already as wanted (at a hand-out, every behaviour the release switched off is back on): nothing
            // happens to it, so nothing can have changed the tree either.
            if (b.Enabled == on) continue;
            if (!on) RecordSwitchedOff(b);
            b.Enabled = on;
            // A callback added a component or a child: the walk over the tree as it is now finishes
            // the work (behaviours already switched are left as they are, so none is switched twice).
            if (root.TreeVersion != version) { SetBehavioursEnabled(root, on); return; }
        }
    }

    static void CollectBehaviours(SceneObject o, List<Behaviour> list)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Behaviour b) list.Add(b);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectBehaviours(t.GetChild(i).SceneObject, list);
    }

    void SetBehavioursEnabled(SceneObject o, bool on)
    {
        // Index loops: no enumerators, and callbacks may add components or children.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            if (!on && b.Enabled) RecordSwitchedOff(b);
            b.Enabled = on;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetBehavioursEnabled(t.GetChild(i).SceneObject, on);
    }

    /// <summary>Makes the record of switched-off behaviours as large as the copy needs, when the pool fills:
    /// the copy's first release then makes nothing, as every later one.</summary>
    internal void Prepare()
    {
        int n = CountBehaviours(m_sceneObject);
        if (n > 0) m_switchedOff ??= new object[n];
        m_behaviours ??= new List<Behaviour>(n);
    }

    static int CountBehaviours(SceneObject o)
    {
        int n = 0;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) if (components[i] is Behaviour) n++;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) n += CountBehaviours(t.GetChild(i).SceneObject);
        return n;
    }

    /// <summary>Switches back on, while the copy is still inactive (so without callbacks), what the last release switched off.</summary>
    internal void RestoreSwitchedOff()
    {
        if (m_switchedOffCount == 0) return;
        // Read afresh at each step: what a callback records meanwhile is switched on too, then all is forgotten.
        for (int i = 0; i < m_switchedOffCount; i++)
        {
            // Only RecordSwitchedOff writes the record, and only behaviours.
            var b = Unsafe.As<Behaviour>(m_switchedOff![i]);
            if (b.Alive()) b.Enabled = true;
        }
        m_switchedOffCount = 0;
    }
}
