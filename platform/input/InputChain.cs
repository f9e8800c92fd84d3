namespace Hoverhawk.Platform;

/// <summary>
/// The sources that fill the engine's input states, sampled one after the other at the input
/// phase of every frame: the window's devices first, then whatever is chained after them (a
/// test's script, the play-test tool's), so that a later source writes over an earlier one.
/// A source added or removed while the chain is being sampled takes part from the next frame.
/// </summary>
public sealed class InputChain
{
    IInputSource[] sources = Array.Empty<IInputSource>();

    /// <summary>The sources in the order they are sampled.</summary>
    public IReadOnlyList<IInputSource> Sources => sources;
    public int Count => sources.Length;

    /// <summary>Chains a source after the others; one already in the chain stays where it is.</summary>
    public void Add(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (Array.IndexOf(sources, source) < 0) sources = [.. sources, source];
    }

    /// <summary>Puts a source before the others (the devices, which scripts chained later write over).</summary>
    public void AddFirst(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (Array.IndexOf(sources, source) < 0) sources = [source, .. sources];
    }

    /// <summary>Takes a source out of the chain; false if it was not in it.</summary>
    public bool Remove(IInputSource source)
    {
        int i = Array.IndexOf(sources, source);
        if (i < 0) return false;
        sources = [.. sources[..i], .. sources[(i + 1)..]];
        return true;
    }

    /// <summary>Takes every source out: the input states then keep what was last written to them.</summary>
    public void Clear() => sources = Array.Empty<IInputSource>();

    /// <summary>The first source of that type in the chain, or null.</summary>
    public T? Find<T>() where T : class, IInputSource
    {
        foreach (var s in sources) if (s is T t) return t;
        return null;
    }

    /// <summary>The sources as the frame samples them: the array is replaced, never changed, when the chain changes.</summary>
    internal IInputSource[] Snapshot => sources;
}
