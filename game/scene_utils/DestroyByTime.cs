using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Gives its own pooled object back to the object pool manager <see cref="lifetime"/> seconds
/// after each hand-out: at its first frame (which the pool manager runs again at every
/// hand-out) it asks for a timed release; the manager counts the delay.
/// </summary>
public class DestroyByTime : Behaviour
{
    public float lifetime = 0;

    public override void FirstFrame() => ObjectPoolManager.Instance.Release(SceneObject, lifetime);
}
