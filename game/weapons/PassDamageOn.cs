using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Passes the player's "Damage" on to a receiver that listens for another message: to a gun
/// turret's "ApplyDamage" (its <see cref="TurretHealth"/>), or to a walker's
/// <see cref="Enemy.TakeDamage"/>. Placed on the collider the player's bullets strike. Once
/// the turret it guards is destroyed its colliders go off, so that the falling parts do not
/// meet them, its gun stops swinging and <see cref="showWhenDestroyed"/> (smoke) comes on.
/// </summary>
public class PassDamageOn : Behaviour
{
    public SceneObject? receiver;
    public string messageName = "ApplyDamage";
    public TurretHealth? turret;
    public SceneObject? showWhenDestroyed;

    [NotCopied] bool collidersOff;

    public void Damage(float damage)
    {
        var to = receiver != null ? receiver : SceneObject;
        if (messageName == nameof(Enemy.TakeDamage)) to.GetComponent<Enemy>()?.TakeDamage(damage);
        else to.SendMessage(messageName, damage);
    }

    public override void Frame()
    {
        if (collidersOff || turret == null || !turret.isDestroyed) return;
        collidersOff = true;
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        var rotation = turret.GetComponent<TurretController>()?._Rotation;
        if (rotation != null) rotation.autoRotate = false;
        if (showWhenDestroyed != null) showWhenDestroyed.SetActive(true);
    }
}
