/*
 * Destroys an enemy base target by target and photographs the stages. Run fetches the nests and
 * tanks first, then calls Engage for each attack: it picks a stand-off point, sets the pilot's
 * height, flies there, settles, and corrects heading and fires until the given condition holds or
 * 20 seconds pass. The attacks usually start from wherever the last one left the drone, so their
 * order shapes the flight path.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Playshots;

/// <summary>The enemy base: the guns taken out with rockets from afar, the fuel depots going up in chains, the command post part by part.</summary>
static class Level3Tour
{
    /// <summary>
    /// Weapons fire downward at a fixed pitch, so the drone must sit higher the farther it stands.
    /// For a target at y 1, 40 units away with rockets, this is 1.28 + 39.2 × tan(pitch).
    /// </summary>
    static float StrikeHeight(Vector3 at, float distance, float below) => at.Y + below + (distance - 0.8f) * MathF.Tan(WeaponsContent.GroundAttackPitch * MathF.PI / 180);

    /// <summary>Flies to a stand-off point on the line from <paramref name="from"/>, turns to the target and fires until it is down.</summary>
    static bool Engage(Player p, Pilot pilot, Vector3 at, Vector3 from, float distance, bool rockets, Func<bool> done, Action? each = null)
    {
        // Flattened, so height doesn't affect the direction. The target and the starting point
        // must differ in X or Z, or there is no direction to normalize.
        var dir = Vector3.Normalize(new Vector3(at.X - from.X, 0, at.Z - from.Z));
        var stand = at - dir * distance;
        // Set before FlyTo, because the pilot climbs or sinks towards Height during the flight.
        pilot.Height = StrikeHeight(at, distance, rockets ? 0.28f : 0.12f);
        pilot.FlyTo(new Vector3(stand.X, 0, stand.Z), 1.2f);
        pilot.Hover(1.2f);
        int frame = 0;
        return p.Until(done, 20, () =>
        {
            float err = pilot.HeadingError(at);
            bool onIt = MathF.Abs(err) < 1.5f;
            pilot.Keys(err < -1.1f, err > 1.1f, 0, !rockets && onIt);
            // Added after Keys, which empties the key set. The counter advances only on aimed
            // frames, holding G for eight and releasing it for eight, so it is pressed repeatedly.
            if (rockets && onIt && (frame++ / 8) % 2 == 0) p.Script.Keys.Add(KeyCode.G);
            each?.Invoke();
        });
    }

    public static void Run(Player p)
    {
        p.Load(Level3.SceneName);
        var pilot = new Pilot(p);
        p.Seconds(0.5f);
        p.Shot("l3-01-on-the-pad");
        var nests = Level3.NestNames.Select(n => p.NeedActive(n).Built<ExplosiveTank2>()).ToArray();
        // Names count from 1 and the array from 0, so "Fuel tank 1" is tanks[0].
        var tanks = Enumerable.Range(1, 4).Select(i => p.NeedActive("Fuel tank " + i).Built<ExplosiveTank1>()).ToArray();
        var aimNest = new Vector3(0, 1, 0);

        bool rocketShot = false;
        Engage(p, pilot, Level3.NestSpots[1] + aimNest, Level3.DroneStart, 40, true, () => nests[1].Exploded, () =>
        {
            // Taken once, when a rocket is more than 12 units ahead in Z. Request is used because
            // Until draws the next frame itself.
            if (!rocketShot && p.FindAny(RocketsContent.RocketName) is { ActiveSelf: true } r && r.Transform.Position.Y > 0 && r.Transform.Position.Z > pilot.Position.Z + 12)
            { rocketShot = true; p.Request("l3-02-rocket-in-flight"); }
        });
        p.Frames(8);
        p.Shot("l3-03-gun-nest-hit");
        Engage(p, pilot, Level3.NestSpots[0] + aimNest, pilot.Position, 40, true, () => nests[0].Exploded);

        Engage(p, pilot, Level3.TankSpots[1] + new Vector3(0, 2, 0), pilot.Position, 30, true, () => tanks[1].Exploded || tanks[0].Exploded);
        p.Frames(4);
        p.Shot("l3-04-fuel-tank-goes-up");
        p.Seconds(0.4f);
        p.Shot("l3-05-its-neighbour-follows");
        p.Seconds(1.2f);
        p.Shot("l3-06-the-depot-burning");
        // Aims at one tank but waits for both, so the second has to go up from the first.
        Engage(p, pilot, Level3.TankSpots[2] + new Vector3(0, 2, 0), pilot.Position, 30, true, () => tanks[2].Exploded && tanks[3].Exploded);
        p.Frames(10);
        p.Shot("l3-07-east-depot");

        // Matched by index with PartNames, so a part added there needs an approach point here.
        var from = new[] { new Vector3(0, 0, 30), new Vector3(-20, 0, 36), new Vector3(20, 0, 36), new Vector3(-30, 0, 58), new Vector3(2.5f, 0, 30) };
        for (int i = 0; i < Level3CommandPost.PartNames.Length; i++)
        {
            var part = p.FindAny(Level3CommandPost.PartNames[i]);
            // Parts that fell with an earlier one are skipped.
            if (part == null || !part.ActiveSelf) continue;
            var box = part.Built<BoxCollider>();
            // Aims at half the box's height but no more than 1.4 up: a box 2 high gives 1, one 4
            // high gives 1.4.
            var aim = part.Transform.Position + new Vector3(0, MathF.Min(box.Size.Y / 2, 1.4f), 0);
            if (!Engage(p, pilot, aim, from[i], 12, false, () => !part.ActiveSelf)) p.Note($"the {part.Name} still stands");
            p.Frames(6);
            if (i == 0) p.Shot("l3-08-command-post-loses-a-part");
        }
        pilot.Hover(1f);
        p.Shot("l3-09-base-down");
        var panel = p.FindAny("Complete Panel");
        if (panel == null || !panel.ActiveInHierarchy) p.Note("the completion panel is not showing");
        p.Note($"the base fell after {Time.Now:0} s");
    }
}
