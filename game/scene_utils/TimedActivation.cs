using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// The timed switches: each waits its delay of game time and then changes one thing. A wait
// belongs to the behaviour's object: deactivating the object ends every pending wait. A wait
// of 0 seconds ends at the next frame. The waits are timed calls of an action the switch keeps,
// so that a switch thrown again and again (the shutters of the city, a pooled copy's collider)
// makes nothing.

/// <summary>What the timed switches share: the wait, and the change it ends with.</summary>
public abstract class TimedSwitch : Behaviour
{
    [NotCopied] Action? done;

    /// <summary>Makes the switch's change <paramref name="seconds"/> of game time from now; a delay of 0 (or less)
    /// lasts until the next frame.</summary>
    protected void Wait(float seconds) => StartTimedCall(seconds > 0 ? seconds : 0, done ??= Done);

    /// <summary>The change the switch makes once its wait is over.</summary>
    protected abstract void Done();
}

/// <summary>Deactivates <see cref="disThis"/> <see cref="lifetime"/> seconds after its first frame.</summary>
public class disableObjByTime : TimedSwitch
{
    public float lifetime = 0;
    public SceneObject? disThis;

    public override void FirstFrame() => Wait(lifetime);

    protected override void Done() => disThis?.SetActive(false);
}

/// <summary>Deactivates <see cref="turretT"/> <see cref="lifeTime"/> seconds after each time it is enabled.</summary>
public class disbleOnjTime : TimedSwitch
{
    public float lifeTime = 3;
    public SceneObject? turretT;

    public override void WhenEnabled() => Wait(lifeTime);

    protected override void Done() => turretT?.SetActive(false);
}

/// <summary>Activates <see cref="turretT"/> <see cref="lifeTime"/> seconds after each time it is enabled.</summary>
public class enableOnjTime : TimedSwitch
{
    public float lifeTime = 3;
    public SceneObject? turretT;

    public override void WhenEnabled() => Wait(lifeTime);

    protected override void Done() => turretT?.SetActive(true);
}

/// <summary>Disables every element of <see cref="componentsToDisable"/>, in order, <see cref="lifeTime"/> seconds after its first frame.</summary>
public class DisableComponents_By : TimedSwitch
{
    public float lifeTime = 5;
    public Component[] componentsToDisable = Array.Empty<Component>();

    public override void FirstFrame() => Wait(lifeTime);

    protected override void Done()
    {
        foreach (var c in componentsToDisable) if (c.Alive()) c.Enabled = false;
    }
}

/// <summary>Flips the enabled flag of every element of <see cref="componentsToDisable"/>, in order, <see cref="lifeTime"/> seconds after its first frame.</summary>
public class DisableEnableComponents_ByTime : TimedSwitch
{
    public float lifeTime = 5;
    public Component[] componentsToDisable = Array.Empty<Component>();

    public override void FirstFrame() => Wait(lifeTime);

    protected override void Done()
    {
        foreach (var c in componentsToDisable) if (c.Alive()) c.Enabled = !c.Enabled;
    }
}

/// <summary>
/// On each <see cref="runCode"/> (a button or a scene event): enables <see cref="componentsToDisable"/>
/// at once and disables it again <see cref="lifeTime"/> seconds later. Several calls wait side by side.
/// </summary>
public class enableComponents : TimedSwitch
{
    public float lifeTime = 3;
    public Component? componentsToDisable;

    public void runCode()
    {
        if (componentsToDisable.Alive()) componentsToDisable.Enabled = true;
        Wait(lifeTime);
    }

    protected override void Done()
    {
        if (componentsToDisable.Alive()) componentsToDisable.Enabled = false;
    }
}

/// <summary>
/// Switches <see cref="cam"/> off <see cref="lifeTime"/> seconds after its first frame, and on
/// again each time the behaviour is enabled. It destroys nothing.
/// </summary>
public class Destroyit : TimedSwitch
{
    public float lifeTime = 5;
    public Component? cam;

    public override void WhenEnabled() { if (cam.Alive()) cam.Enabled = true; }

    public override void FirstFrame() => Wait(lifeTime);

    protected override void Done()
    {
        if (cam.Alive()) cam.Enabled = false;
    }
}

/// <summary>Each time it is enabled: enables <see cref="disableColl"/> and disables it <see cref="lifeTime"/> seconds later.</summary>
public class DisableCollider : TimedSwitch
{
    public float lifeTime = 0;
    public Collider? disableColl;

    public override void WhenEnabled()
    {
        if (disableColl.Alive()) disableColl.Enabled = true;
        Wait(lifeTime);
    }

    protected override void Done()
    {
        if (disableColl.Alive()) disableColl.Enabled = false;
    }
}
