using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>Base of queue-pooled objects that want to know when they are shown again.</summary>
public class PoolObject : Behaviour
{
    /// <summary>Called after the queue pool has restarted and placed this object.</summary>
    public virtual void OnObjectReuse() { }

    /// <summary>Takes the object out of view until its next reuse.</summary>
    protected void Destroy() => SceneObject.SetActive(false);
}
