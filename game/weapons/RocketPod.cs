using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The player's rocket fire control. Each press of the touch-control key <see cref="fireKey"/>
/// (G on the keyboard, the gamepad's left shoulder, the on-screen ROCKET button) fires one
/// rocket from the pool named like <see cref="shot"/> at the muzzle <see cref="shotSpawn"/>,
/// at most one every <see cref="fireRate"/> seconds, while the magazine holds any. Fired
/// empty, the pod reloads the whole magazine in <see cref="reloadTime"/> seconds. The
/// magazine shows on the HUD in <see cref="countText"/>; each launch plays
/// <see cref="launchSound"/>.
/// </summary>
public class RocketPod : FireRateGun
{
    public const KeyCode DefaultKey = KeyCode.G;

    public SceneObject? shot;
    public Transform? shotSpawn;
    public KeyCode fireKey = DefaultKey;
    /// <summary>Rockets in a full magazine.</summary>
    public int magazine = 4;
    /// <summary>Rockets left in the magazine.</summary>
    public int rockets = 4;
    /// <summary>Seconds from the last rocket to a full magazine again.</summary>
    public float reloadTime = 4f;
    public Text? countText;
    public AudioSource? launchSound;

    [NotCopied] float reloadLeft;
    [NotCopied] bool reported;
    [NotCopied] int shownRockets = -1;
    [NotCopied] int shownTenths = -1;
    [NotCopied] int launched;

    /// <summary>Rockets this pod has launched since it was made (the mission results count them as shots).</summary>
    public int Launched => launched;

    /// <summary>Whether the magazine is being refilled.</summary>
    public bool Reloading => reloadLeft > 0;
    /// <summary>Seconds until the magazine is full again (0 when not reloading).</summary>
    public float ReloadLeft => reloadLeft;

    public override void FirstFrame() => ShowCount();

    public override void Frame()
    {
        // Nothing is launched while the game stands still (the pause menu).
        if (Time.Delta <= 0) return;
        if (reloadLeft > 0)
        {
            reloadLeft -= Time.Delta;
            if (reloadLeft <= 0) { reloadLeft = 0; rockets = magazine; }
        }
        if (rockets > 0 && Gate(TouchControls.KeyPressed(fireKey))) Fire();
        ShowCount();
    }

    /// <summary>One rocket from the pool at the muzzle; the last one starts the reload.</summary>
    public void Fire()
    {
        if (shot == null || !shotSpawn.Alive())
        {
            if (!reported) { reported = true; Log.Error($"'{Name}': RocketPod has no {(shot == null ? "rocket template" : "muzzle")} and cannot fire"); }
            return;
        }
        if (rockets <= 0) return;
        var rocket = ObjectPoolManager.Instance.Acquire(shot.Name, shotSpawn.Position, shotSpawn.Rotation);
        if (rocket == null) return;
        rockets--;
        launched++;
        if (rockets == 0) reloadLeft = reloadTime > 0 ? reloadTime : 0.0001f;
        if (launchSound.Alive() && launchSound.Clip != null) launchSound.PlayOneShot(launchSound.Clip, launchSound.Volume);
    }

    /// <summary>"ROCKETS 3 / 4", or the seconds left while the magazine reloads; written only when it changes.</summary>
    void ShowCount()
    {
        if (!countText.Alive()) return;
        int tenths = reloadLeft > 0 ? (int)MathF.Ceiling(reloadLeft * 10) : 0;
        if (tenths == shownTenths && rockets == shownRockets) return;
        shownTenths = tenths;
        shownRockets = rockets;
        countText.Content = tenths > 0
            ? $"ROCKETS  reloading {tenths / 10}.{tenths % 10}"
            : $"ROCKETS  {rockets} / {magazine}";
    }
}
