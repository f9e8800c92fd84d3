namespace Hoverhawk.Platform;

/// <summary>
/// Room in a service's list of the live components of one kind for every such component that exists,
/// live or not. The components count themselves in when they are created and out when they are
/// destroyed; the list then never has to grow when one is switched on in play (a pooled explosion's
/// light and particles at every hand-out), only while objects are being made.
/// </summary>
internal struct LiveRoom
{
    int existing;

    public void Count<T>(List<T> live, int change)
    {
        existing = Math.Max(0, existing + change);
        if (live.Capacity < existing) live.EnsureCapacity(existing);
    }

    public void Count(RendererList live, int change)
    {
        existing = Math.Max(0, existing + change);
        live.EnsureCapacity(existing);
    }
}
