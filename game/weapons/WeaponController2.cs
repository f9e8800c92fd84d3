using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Drives the weapon launchers of the drone: one of them is the selected weapon (marked
/// active every frame), on-screen buttons fire it, pick one by index and cycle through
/// them. The controller's target tags and crosshair switch are handed to every launcher.
/// </summary>
public class WeaponController2 : Behaviour
{
    public List<string> TargetTag = new() { "Enemy" };
    public List<WeaponLauncher> WeaponLists = new();
    public int CurrentWeapon = 0;
    public bool ShowCrosshair = false;

    /// <summary>Collects the launchers on this object and its active descendants, in hierarchy order.</summary>
    public override void Created()
    {
        var found = GetComponentsInChildren<WeaponLauncher>();
        if (found.Count == 0) return;
        WeaponLists = found;
        foreach (var launcher in found) launcher.TargetTag = TargetTag;
    }

    public override void FirstFrame()
    {
        if (WeaponLists == null) return;
        foreach (var launcher in WeaponLists)
        {
            if (!launcher.Alive()) continue;
            launcher.TargetTag = TargetTag;
            launcher.ShowCrosshair = ShowCrosshair;
        }
    }

    public override void Frame()
    {
        if (WeaponLists == null) return;
        for (int i = 0; i < WeaponLists.Count; i++)
            if (WeaponLists[i].Alive()) WeaponLists[i].Active = false;
        var current = GetCurrentWeapon();
        if (current != null) current.Active = true;
    }

    /// <summary>Selects the launcher at <paramref name="index"/> (any index is kept) and fires it if there is one.</summary>
    public void LaunchWeapon(int index)
    {
        CurrentWeapon = index;
        GetCurrentWeapon()?.Shoot();
    }

    /// <summary>Fires the selected launcher.</summary>
    public void LaunchWeapon() => GetCurrentWeapon()?.Shoot();

    /// <summary>Selects the next launcher, back to the first after the last.</summary>
    public void SwitchWeapon()
    {
        CurrentWeapon++;
        if (CurrentWeapon >= (WeaponLists?.Count ?? 0)) CurrentWeapon = 0;
    }

    /// <summary>The selected launcher, or null when the index is outside the list or the entry is unset.</summary>
    public WeaponLauncher? GetCurrentWeapon()
    {
        if (WeaponLists == null || CurrentWeapon < 0 || CurrentWeapon >= WeaponLists.Count) return null;
        var launcher = WeaponLists[CurrentWeapon];
        return launcher.Alive() ? launcher : null;
    }
}
