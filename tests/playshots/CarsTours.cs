/*
 * Plays two levels from a script, writing screenshots along the way. The truck tour steers with
 * Drive, which sets the engine axes whenever Player.Until evaluates it as a condition; the flight
 * tour leaves steering to Pilot. A truck that misses a road point or the depot adds a note and the
 * tour goes on.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Playshots;

/// <summary>Tours of the supply run (driving the truck and its trailer to the depot) and the recon flight.</summary>
static class CarsTours
{
    /// <summary>
    /// The second frame, with the key gone from the script, separates this press from a following
    /// tap of the same key.
    /// </summary>
    static void Tap(Player p, KeyCode key)
    {
        p.Script.Keys.Add(key);
        p.Frame();
        p.Script.Keys.Remove(key);
        p.Frame();
    }

    /// <summary>Steers the car in focus for a point of the road; true once within <paramref name="stopAt"/>.</summary>
    static bool Drive(Player p, CarInputController car, Vector3 to, float stopAt, float cruise)
    {
        var d = to - car.Transform.Position;
        d.Y = 0;
        float err = GameMath.DeltaAngle(car.Transform.EulerAngles.Y, MathF.Atan2(d.X, d.Z) * 180 / MathF.PI);
        float speed = car.rb?.Velocity.Length() ?? 0;
        // Far off course the target speed drops to 5 at most, so the car turns before it gathers
        // way.
        if (MathF.Abs(err) > 30) cruise = MathF.Min(cruise, 5);
        // Speed falls with distance, from 25 units out at a cruise of 10, and the floor of 1.5
        // keeps the car moving to the end.
        cruise = MathF.Min(cruise, MathF.Max(1.5f, d.Length() * 0.4f));
        // Between cruise and cruise + 2 the car coasts, which avoids flicking between throttle and
        // reverse.
        p.Script.EngineAxes["Vertical"] = speed < cruise ? 1 : speed > cruise + 2 ? -1 : 0;
        p.Script.EngineAxes["Horizontal"] = Math.Clamp(err / 20f, -1, 1);
        return d.Length() <= stopAt;
    }

    public static void MainLevelTour(Player p)
    {
        p.Load(MainLevel.SceneName);
        p.Seconds(1);
        p.Shot("ml-01-motor-pool");
        var truck = p.NeedActive(MainLevel.TruckName).Built<CarInputController>();
        Tap(p, KeyCode.E);
        p.Seconds(1.5f);
        int shot = 2;
        for (int i = 1; i < MainLevel.Road.Length; i++)
        {
            var to = new Vector3(MainLevel.Road[i].X, 0, MainLevel.Road[i].Y);
            if (!p.Until(() => Drive(p, truck, to, 6, 10), 40)) p.Note($"the truck did not reach {to} (it is at {truck.Transform.Position})");
            p.Shot($"ml-0{shot++}-road-{i}");
            // Drive isn't called during these camera shots, so the truck keeps the last axis
            // values it was given.
            if (i == 2)
            {
                Tap(p, KeyCode.V);
                p.Seconds(0.5f);
                p.Shot("ml-orbit-camera");
                Tap(p, KeyCode.V);
            }
        }
        if (!p.Until(() => Drive(p, truck, MainLevel.DepotAt, 3, 6), 30)) p.Note("the truck did not reach the depot");
        // Drive leaves its last values in the axes on arrival. They are set to zero here, since
        // the script passes on only the axes it still holds.
        p.Script.EngineAxes["Vertical"] = 0;
        p.Script.EngineAxes["Horizontal"] = 0;
        p.Script.EngineAxes["Jump"] = 1;
        if (!p.Until(() => p.FindAny("Complete Panel") is { ActiveInHierarchy: true }, 5)) p.Note("no completion at the depot");
        p.Seconds(0.5f);
        p.Shot("ml-09-delivered");
        p.Script.Clear();
    }

    public static void Level02Tour(Player p)
    {
        p.Load(Level02.SceneName);
        var pilot = new Pilot(p) { Height = 12 };
        p.Seconds(1);
        p.Shot("l2-01-pad");
        var site = Level02.Sites[0].at;
        // Stops 34 units short of the site, so that Face can then turn the drone to look at it.
        pilot.FlyTo(site, 34f, 40);
        pilot.Face(site);
        pilot.Hover(1);
        p.Shot("l2-02-radar-in-the-frame");
        Tap(p, KeyCode.Space);
        p.Seconds(0.3f);
        p.Shot("l2-03-photographed");
        Tap(p, KeyCode.Tab);
        p.Seconds(0.5f);
        p.Shot("l2-04-gimbal");
        Tap(p, KeyCode.Tab);
        p.Seconds(3f);
        p.Shot("l2-05-observation-post");
        Tap(p, KeyCode.Tab);
        p.Seconds(0.5f);
        p.Shot("l2-06-survey");
        Tap(p, KeyCode.Tab);
        pilot.Hover(4);
        p.Shot("l2-07-shelling");
        p.Script.Clear();
    }
}
