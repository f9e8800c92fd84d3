using Murmur;

namespace Hoverhawk.Game;

/// <summary>
/// Stored pool data kept outside any scene: a further pool library that a manager merges
/// into its own at set-up. Content makes these; managers share them (they are not copied).
/// </summary>
public class ObjectPoolPreset
{
    PoolLibrary m_library = new();

    public PoolLibrary Library { get => m_library; set => m_library = value; }
}
