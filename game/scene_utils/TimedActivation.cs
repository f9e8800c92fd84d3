using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// The timed switches: each waits its delay of game time and then changes one thing. A wait
// belongs to the behaviour's object: deactivating the object ends every pending wait. A wait
// of 0 seconds ends at the next frame. The waits are timed calls of an action the switch keeps,
// so that a switch thrown again and again (the shutters of the city, a pooled copy's collider)
// makes nothing.

/// <summary>The wait of the timed switches: game-time seconds, and a delay of 0 (or less) lasts until the next frame.</summary>
public static class TimedWait
{
    public static object? For(float seconds) => seconds > 0 ? new WaitSeconds(seconds) : null;

    /// <summary>The same wait as the length of a timed call: one of 0 seconds ends at the next frame, as a wait of one frame does.</summary>
    public static float Seconds(float seconds) => seconds > 0 ? seconds : 0;
}

/// <summary>Deactivates <see cref="disThis"/> <see cref="lifetime"/> seconds after its first frame.</summary>
public class disableObjByTime : Behaviour
{
    public float lifetime = 0;
    public SceneObject? disThis;

    public override void FirstFrame() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifetime), done ??= Done);

    void Done() => disThis?.SetActive(false);
}

/// <summary>Deactivates <see cref="turretT"/> <see cref="lifeTime"/> seconds after each time it is enabled.</summary>
public class disbleOnjTime : Behaviour
{
    public float lifeTime = 3;
    public SceneObject? turretT;

    public override void WhenEnabled() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done() => turretT?.SetActive(false);
}

/// <summary>Activates <see cref="turretT"/> <see cref="lifeTime"/> seconds after each time it is enabled.</summary>
public class enableOnjTime : Behaviour
{
    public float lifeTime = 3;
    public SceneObject? turretT;

    public override void WhenEnabled() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done() => turretT?.SetActive(true);
}

/// <summary>Disables every element of <see cref="componentsToDisable"/>, in order, <see cref="lifeTime"/> seconds after its first frame.</summary>
public class DisableComponents_By : Behaviour
{
    public float lifeTime = 5;
    public Component[] componentsToDisable = Array.Empty<Component>();

    public override void FirstFrame() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done()
    {
        foreach (var c in componentsToDisable) if (c.Alive()) c.Enabled = false;
    }
}

/// <summary>Flips the enabled flag of every element of <see cref="componentsToDisable"/>, in order, <see cref="lifeTime"/> seconds after its first frame.</summary>
public class DisableEnableComponents_ByTime : Behaviour
{
    public float lifeTime = 5;
    public Component[] componentsToDisable = Array.Empty<Component>();

    public override void FirstFrame() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done()
    {
        foreach (var c in componentsToDisable) if (c.Alive()) c.Enabled = !c.Enabled;
    }
}

/// <summary>
/// On each <see cref="runCode"/> (a button or a scene event): enables <see cref="componentsToDisable"/>
/// at once and disables it again <see cref="lifeTime"/> seconds later. Several calls wait side by side.
/// </summary>
public class enableComponents : Behaviour
{
    public float lifeTime = 3;
    public Component? componentsToDisable;

    public void runCode()
    {
        if (componentsToDisable.Alive()) componentsToDisable.Enabled = true;
        Wait();
    }

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done()
    {
        if (componentsToDisable.Alive()) componentsToDisable.Enabled = false;
    }
}

/// <summary>
/// Switches <see cref="cam"/> off <see cref="lifeTime"/> seconds after its first frame, and on
/// again each time the behaviour is enabled. It destroys nothing.
/// </summary>
public class Destroyit : Behaviour
{
    public float lifeTime = 5;
    public Component? cam;

    public override void WhenEnabled() { if (cam.Alive()) cam.Enabled = true; }

    public override void FirstFrame() => Wait();

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done()
    {
        if (cam.Alive()) cam.Enabled = false;
    }
}

/// <summary>Each time it is enabled: enables <see cref="disableColl"/> and disables it <see cref="lifeTime"/> seconds later.</summary>
public class DisableCollider : Behaviour
{
    public float lifeTime = 0;
    public Collider? disableColl;

    public override void WhenEnabled()
    {
        if (disableColl.Alive()) disableColl.Enabled = true;
        Wait();
    }

    [NotCopied] Action? done;

    void Wait() => StartTimedCall(TimedWait.Seconds(lifeTime), done ??= Done);

    void Done()
    {
        if (disableColl.Alive()) disableColl.Enabled = false;
    }
}
