using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>The player entering its trigger shows <see cref="completeUi"/> and hides <see cref="myUi2"/>.</summary>
public class ontrigerenter : Behaviour
{
    public SceneObject? completeUi, myUi2;

    public override void TriggerEntered(Collider other) { if (other.SceneObject.CompareTag("Player")) onUion(); }

    public void onUion() { completeUi?.SetActive(true); myUi2?.SetActive(false); }
    public void onUiof() => completeUi?.SetActive(false);
}

/// <summary>Shows <see cref="myUi"/> while the player stays in its trigger, hides it when the player leaves.</summary>
public class ontrigerstay : Behaviour
{
    public SceneObject? myUi;

    public override void TriggerStaying(Collider other) { if (other.SceneObject.CompareTag("Player")) onUion(); }
    public override void TriggerLeft(Collider other) { if (other.SceneObject.CompareTag("Player")) onUiof(); }

    public void onUion() => myUi?.SetActive(true);
    public void onUiof() => myUi?.SetActive(false);
}

/// <summary>Shows <see cref="onn"/> while a chase spot ("jspot") stays in its trigger; hidden when enabled and when it leaves.</summary>
public class ontrigerstayAi : Behaviour
{
    public SceneObject? onn;

    public override void WhenEnabled() => onUiof();
    public override void TriggerStaying(Collider other) { if (other.SceneObject.CompareTag("jspot")) onUion(); }
    public override void TriggerLeft(Collider other) { if (other.SceneObject.CompareTag("jspot")) onUiof(); }

    public void onUion() => onn?.SetActive(true);
    public void onUiof() => onn?.SetActive(false);
}

/// <summary>Something tagged "j" entering its trigger sends <see cref="Obj1"/> to one of <see cref="Obj1To"/>, picked at random.</summary>
public class ontrigerenterTeleport : Behaviour
{
    public SceneObject? Obj1;
    public Transform[] Obj1To = System.Array.Empty<Transform>();

    public override void TriggerEntered(Collider other) { if (other.SceneObject.CompareTag("j")) telep(); }

    public void telep()
    {
        if (Obj1 == null || Obj1To == null || Obj1To.Length == 0) return;
        var to = Obj1To[Rand.Range(0, Obj1To.Length)];
        if (to.Alive()) Obj1.Transform.Position = to.Position;
    }
}
