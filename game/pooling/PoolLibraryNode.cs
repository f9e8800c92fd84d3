using System.Numerics;
using Hoverhawk.Platform;

namespace Murmur;

/// <summary>
/// One pool: a fixed number of copies of a template, all named like the pool, parked
/// inactive under the pool's container while they are not handed out.
/// </summary>
[Serializable]
public class PoolLibraryNode
{
    int m_maximum;
    string m_name;
    SceneObject m_template;
    [NotCopied, NonSerialized] SceneObject? m_hierarchyNode;
    [NotCopied, NonSerialized] List<PooledSceneObject>? m_instances;
    // The same copies in an array of their own, the first m_entryCount of it filled: what a hand-out and a
    // release read, one step nearer than the list's.
    [NotCopied, NonSerialized] PooledSceneObject[]? m_entries;
    [NotCopied, NonSerialized] int m_entryCount;
    // One bit per copy, set while it is parked: the lowest set bit is the copy handed out next.
    [NotCopied, NonSerialized] ulong[]? m_free;

    public PoolLibraryNode(int maximum, string name, SceneObject template)
    {
        m_maximum = maximum;
        m_name = name;
        m_template = template;
    }

    /// <summary>Number of copies made at set-up; the pool never holds more.</summary>
    public int Maximum { get => m_maximum; set => m_maximum = value; }
    /// <summary>The pool's key, also the name of its container and of every copy.</summary>
    public string Name { get => m_name; set => m_name = value; }
    public SceneObject Template { get => m_template; set => m_template = value; }
    /// <summary>The pool's container: parent of the parked copies.</summary>
    public SceneObject? HierarchyNode { get => m_hierarchyNode; set => m_hierarchyNode = value; }
    /// <summary>The copies in the order they were made; null before set-up and after shut-down.</summary>
    public IReadOnlyList<PooledSceneObject>? Instances => m_instances;

    /// <summary>Makes the copies: inactive, named like the pool, children of the container.</summary>
    public void Initialize()
    {
        m_instances = new List<PooledSceneObject>(Math.Max(0, m_maximum));
        m_entries = new PooledSceneObject[Math.Max(0, m_maximum)];
        m_entryCount = 0;
        m_free = new ulong[(Math.Max(0, m_maximum) + 63) / 64];
        if (!m_template.Alive())
        {
            if (m_maximum > 0) Log.Error($"Pool '{m_name}' has no template; it stays empty");
            return;
        }
        for (int i = 0; i < m_maximum; i++)
        {
            // The copy is active for a moment here: its creation and when-enabled routines run once.
            var copy = Templates.Instantiate(m_template);
            copy.Name = m_name;
            // Handed out and parked all the time: its activation walks a flat plan of its tree.
            copy.KeepWakePlan();
            copy.SetActive(false);
            copy.Transform.SetParent(m_hierarchyNode?.Transform, true);
            int index = m_instances.Count;
            var entry = new PooledSceneObject(copy, this, index);
            entry.Prepare();
            m_instances.Add(entry);
            m_entries[index] = entry;
            m_entryCount = index + 1;
            // Kept on the copy, so that a release finds the entry without a search.
            copy.PoolEntry = entry;
            MarkFree(index, true);
        }
    }

    /// <summary>Destroys every copy, handed out or parked, wherever it is, and forgets them.</summary>
    public void Shutdown()
    {
        if (m_instances == null) return;
        for (int i = 0; i < m_instances.Count; i++) m_instances[i].SceneObject?.Destroy();
        m_instances = null;
        m_entries = null;
        m_entryCount = 0;
        m_free = null;
    }

    /// <summary>Records whether the copy at <paramref name="index"/> is parked (free to hand out).</summary>
    internal void MarkFree(int index, bool free)
    {
        var bits = m_free;
        if (bits == null || index < 0 || (index >> 6) >= bits.Length) return;
        if (free) bits[index >> 6] |= 1UL << (index & 63);
        else bits[index >> 6] &= ~(1UL << (index & 63));
    }

    /// <summary>The lowest-numbered parked copy, or -1: found in the first word when a copy there is parked.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    int FirstFree()
    {
        var bits = m_free;
        if (bits != null && bits.Length > 0 && bits[0] != 0) return BitOperations.TrailingZeroCount(bits[0]);
        return NextFree(0);
    }

    /// <summary>The lowest-numbered parked copy, or -1; copies at or after <paramref name="from"/> only.</summary>
    int NextFree(int from)
    {
        var bits = m_free;
        if (bits == null) return -1;
        for (int w = from >> 6; w < bits.Length; w++)
        {
            ulong word = bits[w];
            if (w == from >> 6) word &= ~0UL << (from & 63);
            if (word != 0) return (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
        }
        return -1;
    }

    /// <summary>
    /// Hands out the first parked copy (in creation order, found through the record of free copies) at a world position and rotation:
    /// marked in use, activated, placed, rotated, every behaviour enabled, its first-frame
    /// routine run again. The copy is marked in use before the first of these steps, so that a
    /// copy which gives itself back during them (a bullet whose first travel step hits) is parked
    /// for good: the steps left are skipped and that copy is returned all the same.
    /// Null when every copy is in use (or the pool is not set up).
    /// </summary>
    public SceneObject? Acquire(Vector3 position, Quaternion rotation)
    {
        var entries = m_entries;
        if (entries == null) return null;
        for (int i = FirstFree(); i >= 0 && i < m_entryCount && i < entries.Length; i = NextFree(i + 1))
        {
            var entry = entries[i];
            if (entry.Acquired) continue;
            var go = entry.SceneObject;
            // A copy destroyed by other code stays in the list but is never handed out.
            if (!go.Alive()) continue;

            entry.Acquired = true;
            entry.RestoreSwitchedOff();
            go.SetActive(true);                     // when-enabled routines run here, still at the parked place
            if (!entry.Acquired) return go;         // it gave itself back: parked already
            go.Transform.SetPositionAndRotation(position, rotation, ref m_handOut);
            entry.SetBehavioursEnabled(true);       // also those that the template disabled
            if (!entry.Acquired) return go;
            Messages.RunFirstFrame(go);
            return go;
        }
        return null;
    }

    // What the last hand-out's placement gave (a turret that stands still fires every copy from the same muzzle),
    // and what the last parking's gave (copies are parked at the manager's place, release after release).
    [NotCopied, NonSerialized] PlacementMemo m_handOut, m_parking;

    /// <summary>
    /// Parks <paramref name="go"/> if it is one of this pool's copies (whatever its flag says):
    /// deactivated, placed, rotated, back under the container, every behaviour disabled.
    /// False when it is not one of them.
    /// </summary>
    public bool Release(SceneObject go, Vector3 position, Quaternion rotation)
    {
        var entries = m_entries;
        if (entries == null || go == null) return false;
        int count = Math.Min(m_entryCount, entries.Length);
        // The entry kept on the copy, or a search when an entry's object was swapped by hand.
        var kept = go.PoolEntry as PooledSceneObject;
        int i = kept != null && kept.Owner == this ? kept.Index : -1;
        if ((uint)i >= (uint)count || !ReferenceEquals(entries[i], kept) || !ReferenceEquals(kept!.SceneObject, go))
        {
            i = -1;
            for (int k = 0; k < count; k++) if (ReferenceEquals(entries[k].SceneObject, go)) { i = k; break; }
        }
        if (i >= 0)
        {
            var entry = entries[i];
            go.SetActive(false);
            go.Transform.SetPositionAndRotation(position, rotation, ref m_parking);
            // Only a copy taken out of the container (a manager with Detatch on) is moved back.
            if (m_hierarchyNode.Alive() && go.Transform.Parent != m_hierarchyNode.Transform) go.Transform.SetParent(m_hierarchyNode.Transform, true);
            entry.SetBehavioursEnabled(false);
            entry.Acquired = false;
            return true;
        }
        return false;
    }
}
