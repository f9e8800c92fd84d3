/*
 * Checks components that switch objects, colliders, cameras or other components on and off after a
 * wait. The Scene helper builds a harness with one holder object carrying the timer under test,
 * and each test's setup callback creates the targets and wires them to it. Tests then step time to
 * just before and just after the moment of the switch, which pins the delay to a narrow window.
 * Deactivating and reactivating the holder shows whether a wait is dropped, restarted or spent.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.SceneUtils;

/// <summary>A behaviour whose only use is its enabled flag.</summary>
public class Switchable : Behaviour { }

public class TimedActivationTests
{
    /// <summary>
    /// Builds the scene and hands the harness over undisposed, so each caller takes ownership with
    /// a using declaration. The setup callback runs inside the build, before the test steps its
    /// first frame, so the timer sees its targets and delay from the start.
    /// </summary>
    static (GameHarness h, SceneObject holder, T timer) Scene<T>(Action<T> setup, bool holderActive = true) where T : Behaviour, new()
    {
        var h = new GameHarness();
        var (holder, timer) = h.Build("timers", s =>
        {
            var holder = new SceneObject("timer");
            // Done before the component is added, so that the timer is never active while its
            // fields are still unset.
            if (!holderActive) holder.SetActive(false);
            var timer = holder.AddComponent<T>();
            setup(timer);
            return (holder, timer);
        });
        return (h, holder, timer);
    }

    [Fact]
    public void DisableEnableComponents_ByTime_swaps_two_components_after_five_seconds()
    {
        // Assigned inside the setup callback, which has run by the time Scene returns. The
        // compiler cannot see that, which is why the test asserts they are not null before use.
        Switchable? on = null, off = null;
        var (h, _, _) = Scene<DisableEnableComponents_ByTime>(t =>
        {
            var o = new SceneObject("parts");
            on = o.AddComponent<Switchable>();
            off = o.AddComponent<Switchable>();
            // One part starts on and the other off, so the test shows that each flag is inverted
            // and not merely cleared.
            off.Enabled = false;
            t.componentsToDisable = new Component[] { on, off };
        });
        using var _h = h;
        // Together with the 0.2 s below this brackets the delay: nothing has changed at 4.9 s, and
        // both are swapped at 5.1 s.
        h.Seconds(4.9f);
        Assert.NotNull(on);
        Assert.True(on.Enabled);
        Assert.NotNull(off);
        Assert.False(off.Enabled);
        h.Seconds(0.2f);
        Assert.False(on.Enabled);
        Assert.True(off.Enabled);
        h.Seconds(6f); // once only
        Assert.True(off.Enabled);
    }

    [Fact]
    public void disbleOnjTime_starts_a_fresh_wait_at_every_activation()
    {
        SceneObject? turret = null;
        var (h, holder, _) = Scene<disbleOnjTime>(t => t.turretT = turret = new SceneObject("turret"));
        using var _h = h;
        h.Seconds(1f);
        holder.SetActive(false); // the first wait ends with the deactivation
        // Lets a frame pass while the holder is inactive, so that the second activation is a
        // separate one.
        h.Frame();
        holder.SetActive(true);
        h.Seconds(2.9f); // 3.9 s after the first activation, 2.9 s after the second
        Assert.NotNull(turret);
        Assert.True(turret.ActiveSelf);
        // The second wait ends between 2.9 s and 3.1 s after the reactivation. Had the first wait
        // lived on, the turret would already have been off at the check above.
        h.Seconds(0.2f);
        Assert.False(turret.ActiveSelf);
    }

    [Fact]
    public void enableOnjTime_activates_its_target_after_its_delay()
    {
        SceneObject? turret = null;
        // The target must start inactive, or its activation could not be seen. With lifeTime at 1
        // the switch falls between the checks at 0.9 s and 1.1 s.
        var (h, _, _) = Scene<enableOnjTime>(t => { t.turretT = turret = new SceneObject("turret"); turret.SetActive(false); t.lifeTime = 1; });
        using var _h = h;
        h.Seconds(0.9f);
        Assert.NotNull(turret);
        Assert.False(turret.ActiveSelf);
        h.Seconds(0.2f);
        Assert.True(turret.ActiveSelf);
    }

    [Fact]
    public void DisableComponents_By_deactivated_during_its_wait_never_disables()
    {
        Switchable? part = null;
        var (h, holder, _) = Scene<DisableComponents_By>(t =>
        {
            part = new SceneObject("part").AddComponent<Switchable>();
            t.componentsToDisable = new Component[] { part };
        });
        using var _h = h;
        h.Seconds(2f);
        holder.SetActive(false);
        h.Frame();
        holder.SetActive(true);
        // Unlike disbleOnjTime, this component does not begin a new wait when its holder comes
        // back: 8 s after the reactivation the part is still on.
        h.Seconds(8f);
        Assert.NotNull(part);
        Assert.True(part.Enabled);
    }

    /// <summary>
    /// framesOn is the number of the frame, counted from the activation, at which the collider goes
    /// off. 0.5 s in 25 frames means 0.02 s a frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]   // the default: off again at the next frame
    [InlineData(0.5f, 25)]
    public void DisableCollider_enables_its_collider_and_disables_it_after_the_delay(float delay, int framesOn)
    {
        BoxCollider? box = null;
        var (h, holder, _) = Scene<DisableCollider>(t =>
        {
            box = new SceneObject("wall").AddComponent<BoxCollider>();
            box.Enabled = false;
            t.disableColl = box;
            t.lifeTime = delay;
        }, holderActive: false);
        using var _h = h;
        h.Frame();
        // The collider is switched on within this call, so the check below needs no frame in
        // between.
        holder.SetActive(true);
        Assert.NotNull(box);
        Assert.True(box.Enabled);
        // Steps to the frame before the switch. With framesOn = 1 that is no frame at all, so the
        // middle check would only repeat the one above and is skipped.
        h.Frames(framesOn - 1);
        if (framesOn > 1) Assert.True(box.Enabled);
        h.Frame();
        Assert.False(box.Enabled);
    }

    [Fact]
    public void enableComponents_calls_wait_side_by_side()
    {
        Switchable? part = null;
        var (h, _, t) = Scene<enableComponents>(t =>
        {
            part = new SceneObject("part").AddComponent<Switchable>();
            part.Enabled = false;
            t.componentsToDisable = part;
        });
        // Each runCode call switches the part on at once and starts its own wait of about 3 s.
        // Calls at 0 s and 1 s therefore switch it off near 3 s and near 4 s, and the second call
        // does not extend the first wait.
        using var _h = h;
        h.Frame();
        t.runCode();
        Assert.NotNull(part);
        Assert.True(part.Enabled);
        h.Seconds(1f);
        t.runCode();
        h.Seconds(1.9f); // 2.9 s after the first call
        Assert.True(part.Enabled);
        h.Seconds(0.2f);
        Assert.False(part.Enabled); // the first wait is over
        // Switched on by hand, so that the end of the second wait can be seen as another change.
        part.Enabled = true;
        h.Seconds(1f); // the second wait ends too, and switches it off again
        Assert.False(part.Enabled);
    }

    [Fact]
    public void Destroyit_only_switches_its_camera_off_and_on_again_when_enabled()
    {
        Camera? cam = null;
        var (h, holder, _) = Scene<Destroyit>(t => t.cam = cam = new SceneObject("cam").AddComponent<Camera>());
        using var _h = h;
        h.Seconds(5.1f);
        Assert.NotNull(cam);
        Assert.False(cam.Enabled);
        Assert.False(cam.SceneObject.IsDestroyed);
        // The camera comes back on as part of the reactivation itself, with no frame between this
        // and the check.
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(cam.Enabled);
        h.Seconds(6f); // its one wait is spent: it stays on
        Assert.True(cam.Enabled);
    }

    [Fact]
    public void disableObjByTime_with_no_delay_deactivates_at_the_next_frame()
    {
        SceneObject? target = null;
        var (h, _, _) = Scene<disableObjByTime>(t => t.disThis = target = new SceneObject("sign"));
        using var _h = h;
        h.Frame(); // the first frame starts the wait
        Assert.NotNull(target);
        Assert.True(target.ActiveSelf);
        h.Frame();
        Assert.False(target.ActiveSelf);
    }
}
