using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Gunfire frightens crowds: whenever <see cref="gun"/> fires, the point its muzzle aims at
/// (the first thing within <see cref="reach"/> along the muzzle's forward) becomes a threat
/// point for every crowd walker tagged "agents", at most once per <see cref="interval"/>.
/// Walkers with a distance test (<see cref="Flee"/>, <see cref="FleeCroud"/>) only run from
/// shots near them.
/// </summary>
public class ShotsScareCrowd : Behaviour
{
    public FireRateGun? gun;
    public Transform? muzzle;
    public float reach = 300f;
    public float interval = 0.4f;
    public LayerMask layerMask = Physics.DefaultRaycastLayers;

    [NotCopied] float seenNextFire = float.NaN;
    [NotCopied] float quietUntil;

    public override void AfterFrame()
    {
        if (!gun.Alive()) return;
        float next = gun.NextFire;
        bool fired = !float.IsNaN(seenNextFire) && next != seenNextFire;
        seenNextFire = next;
        if (!fired || Time.Now < quietUntil) return;
        var from = muzzle.Alive() ? muzzle : Transform;
        if (!Physics.Raycast(from.Position, from.Forward, out var hit, reach, layerMask)) return;
        quietUntil = Time.Now + interval;
        ThreatSource.ScareAll(SceneObject.FindAllWithTag("agents"), hit.Point);
    }
}
