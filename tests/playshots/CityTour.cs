/*
 * Flies the quadcopter through a level from plaza to completion panel, taking screenshots between
 * the steps. QuadAutopilot.Step turns a wanted position and yaw into stick axes and a fire key;
 * FlyTo and FireAt repeat it through Player.Until until a condition holds or time runs out. The
 * axes and keys stay in the player's script after such a run, so Run clears them before it presses
 * keys of its own. Most failures are recorded as notes and the flight goes on, while a missing
 * object that a later step needs stops the tour.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Platform;

namespace Hoverhawk.Playshots;

/// <summary>
/// A tour of "l7": the quadcopter on the start plaza, the climb over the city, the jammer
/// under its marker and its fall, the gun camera, the checkpoint's fall and the drone flown on
/// over the market street. The quadcopter is flown on its four axes by a small autopilot.
/// </summary>
static class CityTour
{
    sealed class QuadAutopilot
    {
        readonly Player p;
        public QuadAutopilot(Player p) { this.p = p; }
        /// <summary>
        /// Looked up afresh on each use, so if the quadcopter is gone the next step stops the tour
        /// with an exception.
        /// </summary>
        SceneObject Quad => p.NeedActive(PlayerRig.DroneName);
        public Vector3 Position => Quad.Transform.Position;
        Vector3 Velocity => Quad.Built<RigidBody>().Velocity;
        float Yaw { get { var f = Quad.Transform.Forward; return MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg; } }

        /// <summary>
        /// Must run once per frame, because it corrects from the current position and speed and the
        /// axes hold their values until the next call.
        /// </summary>
        public void Step(Vector3 spot, float yaw, bool fire)
        {
            var to = spot - Position;
            // The wanted speed is 0.6 per unit of distance, capped at 7, so braking begins about
            // 11.7 units from the spot.
            var want = new Vector3(to.X, 0, to.Z) * 0.6f;
            if (want.Length() > 7) want = Vector3.Normalize(want) * 7;
            var err = want - new Vector3(Velocity.X, 0, Velocity.Z);
            float r = Yaw * GameMath.Deg2Rad;
            var s = p.Script;
            // The velocity error is projected on the craft's own forward and right directions,
            // since the sticks act relative to its heading. At yaw 90 forward is +X and right is
            // -Z.
            s.Axes["Vertical"] = Math.Clamp(Vector3.Dot(err, new Vector3(MathF.Sin(r), 0, MathF.Cos(r))) * 0.14f, -0.5f, 0.5f);
            s.Axes["Horizontal"] = Math.Clamp(Vector3.Dot(err, new Vector3(MathF.Cos(r), 0, -MathF.Sin(r))) * 0.14f, -0.5f, 0.5f);
            s.Axes["Trigger"] = Math.Clamp(to.Y * 0.08f, -0.4f, 0.4f);
            // Reaches its limit of 0.6 at a yaw error of 30 degrees and eases off below that.
            s.Axes["Horizontal2"] = Math.Clamp(GameMath.DeltaAngle(Yaw, yaw) * 0.02f, -0.6f, 0.6f);
            if (fire) s.Keys.Add(KeyCode.Space); else s.Keys.Remove(KeyCode.Space);
        }

        /// <summary>
        /// Needs low speed as well as closeness, so rushing past the spot doesn't count as
        /// arriving.
        /// </summary>
        public bool At(Vector3 spot) => Vector3.Distance(Position, spot) < 1.5f && Velocity.Length() < 1.2f;

        public bool FlyTo(Vector3 spot, float yaw, float seconds = 30) => p.Until(() => At(spot), seconds, () => Step(spot, yaw, false));

        /// <summary>Shoots at <paramref name="target"/> until it is down; a target already gone counts as down.</summary>
        public bool FireAt(Vector3 spot, SceneObject? target, float seconds = 15) =>
            p.Until(() => !target.Alive() || !target.ActiveInHierarchy, seconds, () =>
            {
                if (!target.Alive()) return;
                var aim = target.Transform.Position;
                float yaw = MathF.Atan2(aim.X - Position.X, aim.Z - Position.Z) * GameMath.Rad2Deg;
                // Fires only while holding the spot; if it drifts off, it flies back with the
                // trigger released. Just the yaw is aimed, so the caller's spot has to supply a
                // fitting height.
                Step(spot, yaw, At(spot));
            });
    }

    public static void Run(Player p)
    {
        p.Load(Level7.SceneName);
        var pilot = new QuadAutopilot(p);
        p.Seconds(0.5f);
        p.Shot("l7-00-overview");
        p.Seconds(3f);
        p.Shot("l7-01-on-the-plaza");
        if (!pilot.FlyTo(new Vector3(0, 32, -54), 0)) p.Note("the quadcopter did not climb");
        p.Shot("l7-02-over-the-city");
        if (!pilot.FlyTo(new Vector3(-18, 32, -38), 0)) p.Note("the quadcopter did not reach the jammer's street");
        p.Shot("l7-03-the-jammer-under-its-marker");
        var jammer = p.FindAny(Level7Targets.JammerName);
        if (!pilot.FireAt(new Vector3(-18, 17.8f, -38), jammer)) p.Note("the jammer still stands");
        p.Seconds(0.3f);
        p.Shot("l7-04-jammer-down");
        // Drops the fire key and stick values left over from the attack, so the V press stands
        // alone and the craft isn't steered during the next shot.
        p.Script.Clear();
        p.Script.Keys.Add(KeyCode.V);
        p.Frame();
        p.Script.Clear();
        p.Seconds(0.5f);
        p.Shot("l7-05-gun-camera");
        p.Script.Keys.Add(KeyCode.V);
        p.Frame();
        p.Script.Clear();
        // Crosses to the avenue at the same height first, then descends along it in the next leg.
        if (!pilot.FlyTo(new Vector3(0, 17.8f, -38), 0)) p.Note("the quadcopter did not reach the avenue");
        var checkpoint = p.FindAny(Level7Targets.CheckpointName);
        if (!pilot.FlyTo(new Vector3(0, 3.5f, -24), 0)) p.Note("the quadcopter did not come down the avenue");
        p.Shot("l7-06-the-checkpoint");
        if (!pilot.FireAt(new Vector3(0, 3.5f, -24), checkpoint)) p.Note("the checkpoint still stands");
        p.Script.Clear();
        p.Seconds(1.5f);
        p.Shot("l7-07-flown-on-over-the-market");
        // X stays held through the screenshot and is released only by the Clear after it.
        p.Script.Keys.Add(KeyCode.X);
        p.Seconds(0.3f);
        p.Shot("l7-08-city-map");
        p.Script.Clear();
        p.Frame();

        // The relay from the east and the north, the tower's turret from beyond its reach, the dish.
        pilot.FlyTo(new Vector3(36, 24, 46), 0);
        // A part is looked up when its turn comes. One already destroyed by earlier fire gives
        // null, which FireAt counts as down.
        foreach (var (spot, part) in new[] { (new Vector3(32, 19.6f, 64), "Relay dish"), (new Vector3(32, 19.6f, 58), "Relay cabin") })
            if (!pilot.FireAt(spot, p.FindAny(part))) p.Note(part + " still stands");
        p.Shot("l7-09-relay-under-fire");
        pilot.FlyTo(new Vector3(32, 22, 75), 180);
        foreach (var (spot, part) in new[] { (new Vector3(15, 19.4f, 75), "Relay generator"), (new Vector3(14, 21, 68), "Relay mast") })
            if (!pilot.FireAt(spot, p.FindAny(part))) p.Note(part + " still stands");
        p.Seconds(0.3f);
        p.Shot("l7-10-relay-down");
        pilot.FlyTo(new Vector3(-5, 45.6f, 65), 0);
        // The name alone may match turrets on lower roofs, so the height picks the one on the
        // tower; First throws if there is none.
        var turret = p.Engine.Objects.First(o => o.Name == "Roof turret" && o.Transform.Position.Y > 40);
        // Waits on the turret's own destroyed flag, where FireAt would wait for the object to
        // vanish or go inactive.
        p.Until(() => turret.Built<Hoverhawk.Game.TurretHealth>().isDestroyed, 15, () =>
        {
            var aim = turret.Transform.Position;
            pilot.Step(new Vector3(-5, 45.6f, 65), MathF.Atan2(aim.X - pilot.Position.X, aim.Z - pilot.Position.Z) * GameMath.Rad2Deg, pilot.At(new Vector3(-5, 45.6f, 65)));
        });
        p.Shot("l7-11-at-the-tower");
        // Need also finds inactive objects, which lets the panel be fetched before it shows.
        var complete = p.Need("Complete Panel");
        var dish = p.Need(Level7Targets.DishName);
        // Ends when the panel appears, not when the dish falls, so the whole completion sequence
        // is covered.
        p.Until(() => complete.ActiveInHierarchy, 15, () =>
        {
            var aim = dish.Transform.Position;
            var spot = new Vector3(0, 44, 86);
            pilot.Step(spot, MathF.Atan2(aim.X - pilot.Position.X, aim.Z - pilot.Position.Z) * GameMath.Rad2Deg, pilot.At(spot));
        });
        p.Script.Clear();
        if (!complete.ActiveInHierarchy) p.Note("the campaign was not completed");
        p.Seconds(1f);
        p.Shot("l7-12-campaign-complete");
    }
}
