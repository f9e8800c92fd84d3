using Hoverhawk.Platform;

namespace Murmur;

/// <summary>The pools of one manager, looked up by name.</summary>
[Serializable]
public class PoolLibrary
{
    [NotCopied, NonSerialized] SceneObject? m_pool;
    List<PoolLibraryNode> m_nodes;

    public PoolLibrary()
    {
        m_nodes = new List<PoolLibraryNode>();
    }

    /// <summary>The manager's own scene object, parent of every pool's container.</summary>
    public SceneObject? Pool { get => m_pool; set => m_pool = value; }
    public List<PoolLibraryNode> Nodes { get => m_nodes; set => m_nodes = value ?? new List<PoolLibraryNode>(); }

    /// <summary>The same as <see cref="Find"/>.</summary>
    public PoolLibraryNode? this[string name] => Find(name);

    /// <summary>Makes every pool's container and fills the pool, in list order.</summary>
    public void Initialize()
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            var node = m_nodes[i];
            if (node == null) continue;
            MakeContainer(node);
            node.Initialize();
        }
    }

    /// <summary>Destroys every pool's copies, then its container; the nodes stay in the list.</summary>
    public void Shutdown()
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            var node = m_nodes[i];
            if (node == null) continue;
            node.Shutdown();
            node.HierarchyNode?.Destroy();
        }
    }

    /// <summary>Adds a pool at run time, fills it and sorts the library.</summary>
    public PoolLibraryNode Add(SceneObject template, string name, int amount)
    {
        var node = new PoolLibraryNode(amount, name, template);
        m_nodes.Add(node);
        MakeContainer(node);
        node.Initialize();
        Sort();
        return node;
    }

    /// <summary>Destroys the copies of a pool and drops it; its container stays in the scene.</summary>
    public void Remove(PoolLibraryNode node)
    {
        if (node == null) return;
        node.Shutdown();
        m_nodes.Remove(node);
    }

    /// <summary>Sorts the pools by name with the culture-aware comparison (not stable).</summary>
    // The game's pools are ordered with the culture-aware collation on purpose: the order decides which of
    // two same-named pools serves requests, and that choice is part of how the game behaves.
#pragma warning disable CA1309
    public void Sort() => m_nodes.Sort(static (a, b) => string.Compare(a?.Name, b?.Name, StringComparison.CurrentCulture));
#pragma warning restore CA1309

    /// <summary>The first pool in list order whose name is exactly <paramref name="name"/> (ordinal, case-sensitive), or null.</summary>
    public PoolLibraryNode? Find(string name)
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            var node = m_nodes[i];
            if (node != null && string.Equals(node.Name, name, StringComparison.Ordinal)) return node;
        }
        return null;
    }

    void MakeContainer(PoolLibraryNode node) => node.HierarchyNode = new SceneObject(node.Name, m_pool);
}
