namespace Hoverhawk.Platform;

/// <summary>
/// The count of the components of one kind that exist, live or not, for a list of the live ones to keep
/// room for them all. The components count themselves in when they are created and out when they are
/// destroyed, and the owner of the list makes room for the count it is given back: the list then never
/// has to grow when one is switched on in play (a pooled explosion's light and particles at every
/// hand-out), only while objects are being made.
/// </summary>
internal struct LiveRoom
{
    int existing;

    /// <summary>Counts a component in (+1) or out (-1); returns how many exist now.</summary>
    public int Count(int change) => existing = Math.Max(0, existing + change);
}
