/*
 * Checks what becomes of a running delay when its behaviour or its whole object is switched off.
 * One theory takes three event components through both cases: wait a second, switch off, wait
 * three more, then count what happened.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

/// <summary>The delayed events wait on when only the behaviour is switched off; deactivating the object ends the wait.</summary>
public class EventWaitTests
{
    [Theory]
    [InlineData("eventTime", "behaviour", 1)]
    [InlineData("eventTime", "object", 0)]
    [InlineData("eventTimeUi", "behaviour", 1)]
    [InlineData("eventTimeUi", "object", 0)]
    [InlineData("eventTime2", "behaviour", 1)]
    [InlineData("eventTime2", "object", 0)]
    public void SwitchingOffTheBehaviourKeepsTheWaitDeactivatingTheObjectEndsIt(string kind, string switchedOff, int expected)
    {
        using var h = new GameHarness();
        var (target, losses, timed) = h.Build("event", s =>
        {
            CallCounter target = new SceneObject("target").AddComponent<CallCounter>();
            DeadPlayerUi losses = new SceneObject("losses").AddComponent<DeadPlayerUi>();
            // Keeps the goal far away, so the single expected count cannot reach it.
            losses.pagesTotal = 99;
            var o = new SceneObject("timed");
            switch (kind)
            {
                case "eventTime": o.AddComponent<eventTime>().myEvent.Add(target, "Hit"); break;
                case "eventTimeUi": o.AddComponent<eventTimeUi>().myEvent.Add(target, "Hit"); break;
                // Gets no target of its own; its effect shows in the DeadPlayerUi of the scene,
                // which is why the result is read from pagesFound for this kind.
                default: o.AddComponent<eventTime2>(); break;
            }
            var timed = (Behaviour)o.Components[0];
            return (target, losses, timed);
        });
        h.Seconds(1f);
        if (switchedOff == "behaviour") timed.Enabled = false;
        else timed.SceneObject.SetActive(false);
        // The switch falls inside the delay, and these three seconds run past its end.
        h.Seconds(3f);
        int happened = kind == "eventTime2" ? losses.pagesFound : target.hits;
        Assert.Equal(expected, happened);
    }
}
