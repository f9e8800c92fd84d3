using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A roadside bomb: a vehicle tagged <see cref="victimTag"/> that drives into its trigger
/// takes <see cref="damage"/> ("Damage"), and the bomb goes off: an explosion from the
/// object pool manager and back to its own pool. Shot first, its health receiver blows it
/// up harmlessly.
/// </summary>
public class RoadMine : Behaviour
{
    public string victimTag = "trafic";
    public float damage = 45f;
    public SceneObject? explosion;

    public override void TriggerEntered(Collider other)
    {
        if (other == null || !SceneObject.ActiveInHierarchy) return;
        var victim = other.AttachedRigidBody != null ? other.AttachedRigidBody.SceneObject : other.SceneObject;
        if (!victim.CompareTag(victimTag) && !other.CompareTag(victimTag)) return;
        if (!victim.CompareTag(victimTag)) victim = other.SceneObject;
        victim.SendMessage("Damage", damage);
        Detonation.PoolAcquire(explosion, Transform);
        Detonation.Release(SceneObject);
    }
}
