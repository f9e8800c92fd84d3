/*
 * Photographs the convoy and armour levels, first from fixed viewpoints and then close to their
 * fights. Look borrows the chase camera for one picture, and both tours use it throughout. Nobody
 * flies here: the tours wait for the game to bring out raiders, tanks and gunships, then send
 * Damage messages to force the smoke, explosions and wave changes they want to show. When
 * something a later step depends on does not appear in time, a note is written and the tour
 * returns early.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Playshots;

/// <summary>Tours of the convoy ("l2") and the armour ("l6"): the levels from above and their fights up close.</summary>
static class TrafficTours
{
    /// <summary>
    /// Turns the follow script off while the camera stands at the given point, then restores the
    /// saved pose before turning it on, so the following pictures start from the normal view.
    /// </summary>
    static void Look(Player p, Vector3 from, Vector3 at, string name)
    {
        var cam = p.NeedActive(PlayerRig.CameraName);
        var follow = cam.Built<cameraFollow>();
        var (pos, rot) = (cam.Transform.Position, cam.Transform.Rotation);
        follow.Enabled = false;
        cam.Transform.Position = from;
        cam.Transform.LookAt(at);
        p.Shot(name);
        cam.Transform.Position = pos;
        cam.Transform.Rotation = rot;
        follow.Enabled = true;
    }

    public static void Convoy(Player p)
    {
        p.Load(Level2.SceneName);
        p.Seconds(0.5f);
        p.Shot("l2-01-start");
        Look(p, new Vector3(60, 90, -40), new Vector3(0, 0, 90), "l2-00-valley-from-above");
        Look(p, new Vector3(-10, 25, 50), new Vector3(-40, 0, 92), "l2-02-village-traffic");
        Look(p, new Vector3(-8, 35, 215), new Vector3(-8, 0, 262), "l2-03-depot-and-patrol");
        Look(p, new Vector3(-30, 14, -50), new Vector3(-30, 0, -72), "l2-04-ferry");
        // The first raid: a jeep firing at the trucks.
        var fired = p.Until(() => p.Engine.FindAll<ConvoyRaider>().Any(r => r.tracer != null && r.tracer.Enabled), 30);
        // The steps below need a raider, and First would throw if none were firing.
        if (!fired) { p.Note("no raider fired within 30 s"); return; }
        var raider = p.Engine.FindAll<ConvoyRaider>().First(r => r.tracer != null && r.tracer.Enabled);
        // A copied vector, so the later pictures keep looking at this place even after the jeep
        // has moved or been destroyed.
        var at = raider.Transform.Position;
        Look(p, at + new Vector3(-10, 8, -12), at, "l2-05-raider-firing");
        // The same jeep shot up: smoke, then the explosion that counts the kill.
        raider.SceneObject.SendMessage("Damage", 50f);
        // The drone is passed as the source of the hit, before the second message takes the total
        // damage to 110.
        raider.SceneObject.Built<jeepAi>().ParticleHit(p.NeedActive(PlayerRig.DroneName));
        p.Seconds(0.8f);
        Look(p, at + new Vector3(-10, 8, -12), at, "l2-06-raider-smoking");
        raider.SceneObject.SendMessage("Damage", 60f);
        p.Frames(8);
        Look(p, at + new Vector3(-12, 9, -14), at, "l2-07-raider-explodes");
        p.Seconds(0.3f);
        p.Shot("l2-08-score");

        // An escort that clears the raiders and the bombs as they come, up to the depot gate.
        var complete = p.Need("Complete Panel");
        // The callback repeats while waiting, so raiders and bombs that appear later are cleared
        // as well, for up to 150 s.
        bool home = p.Until(() => complete.ActiveInHierarchy, 150, () =>
        {
            foreach (var tag in new[] { "j", "hazard" })
                foreach (var o in SceneObject.FindAllWithTag(tag)) o.SendMessage("Damage", 500f);
        });
        if (!home) { p.Note("the convoy did not reach the depot"); return; }
        Look(p, new Vector3(10, 18, 225), new Vector3(-8, 0, 250), "l2-09-convoy-at-the-depot");
        p.Seconds(1);
        p.Shot("l2-10-mission-complete");
    }

    public static void Armour(Player p)
    {
        p.Load(Level6.SceneName);
        p.Seconds(0.5f);
        p.Shot("l6-01-on-the-pad");
        Look(p, new Vector3(0, 110, -60), new Vector3(0, 0, 90), "l6-00-plain-from-above");
        p.Seconds(25);
        // Picks the tank with the lowest Z, or null when none is out yet.
        var tank = p.Engine.FindAll<DamageEnableTank>().OrderBy(t => t.Transform.Position.Z).FirstOrDefault();
        if (tank == null) { p.Note("no tank out after 25 s"); return; }
        var at = tank.Transform.Position;
        Look(p, at + new Vector3(12, 7, -14), at, "l6-02-tank-column");
        // One more than full health, so a single message is enough.
        tank.SceneObject.SendMessage("Damage", ArmourKit.TankHealth + 1);
        p.Frames(10);
        Look(p, at + new Vector3(12, 7, -14), at, "l6-03-tank-explodes");
        p.Seconds(2);
        Look(p, at + new Vector3(12, 7, -14), at, "l6-04-wreck-smoking");
        // The banner between the waves.
        foreach (var t in p.Engine.FindAll<DamageEnableTank>()) t.SceneObject.SendMessage("Damage", ArmourKit.TankHealth + 1);
        // The banner comes between waves, which is why the remaining tanks were destroyed first.
        if (p.Until(() => p.FindAny(Level6.BannerName)?.ActiveSelf == true, 5)) p.Shot("l6-05-wave-banner");
        else p.Note("the wave banner did not show");
        if (p.Until(() => p.Engine.FindAll<DamageHeli>().Any(), 30))
        {
            // Gives the gunship 4 s to fly in before its position is read for the camera.
            p.Seconds(4);
            var heli = p.Engine.FindAll<DamageHeli>().First();
            var h = heli.Transform.Position;
            Look(p, h + new Vector3(10, 3, -12), h, "l6-06-gunship");
        }
        else p.Note("no gunship in the second wave");
    }
}
