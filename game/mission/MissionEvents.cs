using System.Collections;
using System.Globalization;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>Invokes <see cref="myEvent"/> <see cref="lifeTime"/> seconds of game time after each activation; deactivating cancels the wait.</summary>
public class eventTime : Behaviour
{
    public float lifeTime = 3f;
    public SceneEvent myEvent = new();

    public override void WhenEnabled() => StartRoutine(Wait());
    IEnumerator Wait()
    {
        yield return new WaitSeconds(lifeTime);
        myEvent?.Invoke();
    }
}

/// <summary>Counts one loss on the live <see cref="DeadPlayerUi"/> <see cref="lifeTime"/> seconds after each activation.</summary>
public class eventTime2 : Behaviour
{
    public float lifeTime = 3f;

    public override void WhenEnabled() => StartRoutine(Wait());
    IEnumerator Wait()
    {
        yield return new WaitSeconds(lifeTime);
        if (DeadPlayerUi.instance.Alive()) DeadPlayerUi.instance.findPayer();
        else Log.Warning($"'{Name}': eventTime2 found no loss counter to count on");
    }
}

/// <summary>
/// A delayed event with a countdown on screen: each activation starts the count from
/// <see cref="lifeTime"/> and invokes <see cref="myEvent"/> when the wait ends; the display
/// shows the whole seconds left and stays at "0".
/// </summary>
public class eventTimeUi : Behaviour
{
    public float lifeTime = 3f;
    public SceneEvent myEvent = new();
    public Text? countDown;
    public float currentTime;

    public override void WhenEnabled()
    {
        currentTime = lifeTime;
        StartRoutine(Wait());
    }

    IEnumerator Wait()
    {
        yield return new WaitSeconds(lifeTime);
        myEvent?.Invoke();
    }

    public override void Frame() => count();

    public void count()
    {
        currentTime -= Time.Delta;
        // The last step may take the time below zero: show "0" then, never "-0".
        if (countDown != null) countDown.Content = MathF.Max(currentTime, 0f).ToString("0", CultureInfo.InvariantCulture);
        if (currentTime <= 0) currentTime = 0;
    }
}

/// <summary>Invokes <see cref="myEvent"/> each time any collider enters its trigger volume.</summary>
public class eventTrigger : Behaviour
{
    public SceneEvent myEvent = new();
    public override void TriggerEntered(Collider other) => myEvent?.Invoke();
}

/// <summary>Invokes <see cref="myEvent"/> each time its object becomes active.</summary>
public class WinOnStart : Behaviour
{
    public SceneEvent myEvent = new();
    public override void WhenEnabled() => myEvent?.Invoke();
}

/// <summary>
/// The mission's countdown: it takes the frame time off <see cref="timeValue"/> and shows
/// the time left as minutes, seconds and thousandths; once the time is out it activates the
/// loss panel <see cref="loose"/> (in the frame after the one in which it ran out).
/// </summary>
public class Timer : Behaviour
{
    public float timeValue = 90f;
    public Text? timerText;
    public SceneObject? loose;

    public override void Frame()
    {
        if (timeValue > 0) timeValue -= Time.Delta;
        else
        {
            timeValue = 0;
            if (loose != null) loose.SetActive(true);
        }
        DisplayTime(timeValue);
    }

    /// <summary>
    /// Writes minutes, seconds and thousandths ("{0:00}:{1:00}:{2:000}"). The time is first
    /// rounded to whole thousandths, so that a time a hair under a whole second (summed frame
    /// times) reads "01:01:000" rather than "01:00:1000".
    /// </summary>
    public void DisplayTime(float timeToDisplay)
    {
        double t = Math.Max(timeToDisplay, 0f);
        long ms = (long)Math.Round(t * 1000.0, MidpointRounding.AwayFromZero);
        long minutes = ms / 60000;
        long seconds = ms / 1000 % 60;
        long thousandths = ms % 1000;
        if (timerText == null) return;
        // Written into a buffer on the stack and copied into the text's own: the thousandths
        // change every frame, and no string is made for them until code reads the text. Each
        // number is formatted on its own: an interpolated write with a format provider makes a
        // small object on every call, which here would be every frame of a mission.
        Span<char> chars = stackalloc char[32];
        var invariant = CultureInfo.InvariantCulture;
        minutes.TryFormat(chars, out int n, "00", invariant);
        chars[n++] = ':';
        seconds.TryFormat(chars[n..], out int m, "00", invariant);
        n += m;
        chars[n++] = ':';
        thousandths.TryFormat(chars[n..], out m, "000", invariant);
        n += m;
        var shown = chars[..n];
        if (!timerText.Shows(shown)) timerText.SetCharacters(shown);
    }
}

/// <summary>The loss counter: after <see cref="pagesTotal"/> losses it shows <see cref="playerUi_"/>.</summary>
public class DeadPlayerUi : Behaviour
{
    /// <summary>The loss counter created last.</summary>
    public static DeadPlayerUi? instance { get => ClassInstances.Current<DeadPlayerUi>(); set => ClassInstances.SetCurrent(value); }

    public SceneObject? playerUi_;
    public int pagesFound;
    public int pagesTotal = 1;

    public override void Created() => instance = this;

    public void findPayer()
    {
        pagesFound += 1;
        if (pagesFound >= pagesTotal && playerUi_.Alive()) playerUi_.SetActive(true);
    }
}

/// <summary>
/// The scene objects a mission switches off once it is won or lost (the drone's guns), so
/// that only the end panel's buttons and the pause menu act from then on. An object destroyed
/// meanwhile (a drone shot down) is simply gone: there is nothing left to switch off.
/// </summary>
public class MissionEndSwitch : Behaviour
{
    public List<SceneObject> targets = new();
    /// <summary>The player's drone, found by name when the mission ends (it may have been replaced or destroyed).</summary>
    public string playerName = "PlayerDrone";
    /// <summary>Children of the player's drone that fire (gun mounts, rocket pods): switched off too.</summary>
    public List<string> playerWeapons = new();

    public void SwitchOff()
    {
        foreach (var t in targets)
            if (t != null && !t.IsDestroyed) t.SetActive(false);
        var drone = string.IsNullOrEmpty(playerName) ? null : SceneObject.Find(playerName);
        if (drone == null) return;
        foreach (var name in playerWeapons)
            drone.Transform.FindDeep(name)?.SceneObject.SetActive(false);
    }
}
