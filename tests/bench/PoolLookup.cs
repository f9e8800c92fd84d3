using Murmur;

namespace Hoverhawk.Bench;

/// <summary>The pooled objects of a pool the benchmark's scene made, or a clear stop when the scene lacks it.</summary>
static class PoolLookup
{
    public static IReadOnlyList<PooledSceneObject> Instances(PoolLibrary library, string name)
    {
        var node = library.Find(name) ?? throw new InvalidOperationException($"the scene has no pool named \"{name}\"");
        return node.Instances ?? throw new InvalidOperationException($"the pool \"{name}\" was never filled");
    }
}
