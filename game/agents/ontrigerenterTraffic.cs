using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The end of a traffic mission: when a vehicle tagged "trafic" drives into its trigger it
/// shows the completion panel <see cref="completeUi"/> in place of <see cref="myUi2"/>.
/// </summary>
public class ontrigerenterTraffic : Behaviour
{
    public const string TrafficTag = "trafic";

    public SceneObject? completeUi;
    public SceneObject? myUi2;

    public override void TriggerEntered(Collider other)
    {
        if (other != null && other.CompareTag(TrafficTag)) onUion();
    }

    /// <summary>Shows the completion panel and hides the one it replaces.</summary>
    public void onUion()
    {
        if (completeUi.Alive()) completeUi.SetActive(true);
        if (myUi2.Alive()) myUi2.SetActive(false);
    }

    /// <summary>Hides the completion panel.</summary>
    public void onUiof()
    {
        if (completeUi.Alive()) completeUi.SetActive(false);
    }
}
