/*
 * Drives the supply mission of MainLevel with a scripted driver and checks the delivery, the loss
 * by time and the loss by an overturned truck; a last test opens this mission and the recon flight
 * from the menu. Driver turns a road point into throttle and steering, and its DriveStep advances
 * the game one frame per call. Input belongs to the harness and not to a car, so with two drivers
 * in one test the car in focus is the one that obeys. Results are read from the panels, the cars
 * and the clock.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Menus.MenuClicks;

namespace Hoverhawk.Content.Tests.Cars;

public class MainLevelTests
{
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 50);
        h.Load(MainLevel.SceneName);
        h.Frame();
        return h;
    }

    /// <summary>
    /// A driver at the keyboard: E for the engine, "Vertical" and "Horizontal" as the arrow
    /// keys would give them, steering for the next point of the road.
    /// </summary>
    sealed class Driver
    {
        readonly GameHarness h;
        public CarInputController Car;
        public float Cruise = 9f;
        /// <summary>
        /// Binds the driver to one car by name, but does not give that car the focus; the game's C
        /// key does that.
        /// </summary>
        public Driver(GameHarness h, string car) { this.h = h; Car = h.Find(car)!.GetComponent<CarInputController>()!; }

        public Vector3 Position => Car.Transform.Position;
        public float Speed => Car.rb!.Velocity.Length();

        public void Press(KeyCode key)
        {
            h.Input.SetKey(key, true);
            h.Frame();
            h.Input.SetKey(key, false);
            h.Frame();
        }

        /// <summary>
        /// The third argument carries only the sign, as a key fully pressed would: a steer of 0.3
        /// is passed with 1, and 0 with 0.
        /// </summary>
        void Axes(float v, float hz)
        {
            h.Input.SetAxis("Vertical", v, MathF.Sign(v));
            h.Input.SetAxis("Horizontal", hz, MathF.Sign(hz));
        }

        /// <summary>One frame towards <paramref name="to"/>; true once within <paramref name="stopAt"/>.</summary>
        public bool DriveStep(Vector3 to, float stopAt, bool stopThere)
        {
            var d = to - Position;
            // Height is dropped, so slopes and the car's own height do not count towards the
            // distance.
            d.Y = 0;
            float dist = d.Length();
            float want = MathF.Atan2(d.X, d.Z) * 180 / MathF.PI;
            float err = GameMath.DeltaAngle(Car.Transform.EulerAngles.Y, want);
            // Full lock from 20 degrees off course, in proportion below that: 10 degrees gives
            // 0.5.
            float steer = Math.Clamp(err / 20f, -1f, 1f);
            // When stopping, the speed falls with the distance: 10 away allows 4, and from 22.5
            // outwards the normal 9 applies. The floor of 1.5 keeps the car rolling to the end.
            float cruise = stopThere ? MathF.Min(Cruise, MathF.Max(1.5f, dist * 0.4f)) : Cruise;
            // Slows down for sharp turns, which would otherwise be taken at full cruising speed.
            if (MathF.Abs(err) > 30) cruise = MathF.Min(cruise, 5);
            // Between the wanted speed and 2 above it the car coasts, so throttle and brake do not
            // alternate around one value.
            float v = Speed < cruise ? 1f : Speed > cruise + 2 ? -1f : 0f;
            Axes(v, steer);
            h.Frame();
            return dist <= stopAt;
        }

        /// <summary>
        /// The driving happens inside the condition, since DriveStep runs a frame on each call and
        /// reports the distance measured before it.
        /// </summary>
        public void DriveTo(Vector3 to, float stopAt = 4f, bool stopThere = false, float maxSeconds = 60)
            => Assert.True(h.RunUntil(() => DriveStep(to, stopAt, stopThere), maxSeconds), $"{Car.Name} did not reach {to}: it is at {Position}");

        public void Brake(float seconds)
        {
            // Centres throttle and steering, which keep their last values until set again, and
            // holds both the Space key and the Jump axis. Both are released afterwards, or the car
            // would stay braked.
            h.Seconds(seconds, _ => { Axes(0, 0); h.Input.SetKey(KeyCode.Space, true); h.Input.SetAxis("Jump", 1, 1); });
            h.Input.SetKey(KeyCode.Space, false);
            h.Input.SetAxis("Jump", 0, 0);
        }
    }

    static bool Shown(GameHarness h, string panel) => h.FindAny(panel) is { } p && p.ActiveInHierarchy;

    [Fact]
    public void PlayThroughDeliversTheSuppliesAndWins()
    {
        using var h = Start();
        var driver = new Driver(h, MainLevel.TruckName);
        Assert.True(driver.Car.carInFocus, "the truck is in focus at the start");
        driver.Press(KeyCode.E);
        Assert.True(h.RunUntil(() => driver.Car.engineWorking, 3), "the engine started");
        // Road points are flat pairs, so their Y is the world's Z. The first point is left out.
        foreach (var p in MainLevel.Road.Skip(1))
            driver.DriveTo(new Vector3(p.X, 0, p.Y), 6f);
        // The approach to the depot slows down and has a tighter limit than the road points, 3
        // instead of 6, so that braking ends the run close to the mark.
        driver.DriveTo(MainLevel.DepotAt, 3f, stopThere: true);
        driver.Brake(2);
        Assert.True(h.RunUntil(() => Shown(h, "Complete Panel"), 3), $"delivered: truck at {driver.Position}, trailer at {h.Find(MainLevel.TrailerName)!.Transform.Position}");
        Assert.False(Shown(h, "Game Over Panel"));
        Assert.True(Time.Now < MainLevel.TimeLimit, $"the delivery took {Time.Now:0.0} s");
        var trailer = h.Find(MainLevel.TrailerName)!.Transform;
        Assert.True(Vector3.Distance(trailer.Position, driver.Position) < 9, "the trailer came along on its hitch");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PlayThroughLosesWhenTheClockRunsOutWithTheTruckAtThePool()
    {
        using var h = Start();
        var truck = new Driver(h, MainLevel.TruckName);
        truck.Press(KeyCode.E);
        Assert.True(h.RunUntil(() => truck.Car.engineWorking, 3));
        // The player switches to the jeep and goes joyriding instead: the truck's engine stops with the focus.
        truck.Press(KeyCode.C);
        // From here on the same keys act on the jeep, because C has moved the focus.
        var jeep = new Driver(h, "Scout jeep");
        Assert.True(jeep.Car.carInFocus);
        Assert.False(truck.Car.carInFocus);
        Assert.False(truck.Car.engineWorking);
        jeep.Press(KeyCode.E);
        Assert.True(h.RunUntil(() => jeep.Car.engineWorking, 3));
        var from = jeep.Position;
        jeep.DriveTo(new Vector3(-40, 0, -60), 5f);
        Assert.True(Vector3.Distance(from, jeep.Position) > 30);
        // Nobody steers during this wait, so the jeep is left with the last inputs while the clock
        // runs down.
        Assert.True(h.RunUntil(() => Shown(h, "Time Up Panel"), MainLevel.TimeLimit + 5), "the clock ran out");
        Assert.False(Shown(h, "Complete Panel"));
        Assert.True(Vector3.Distance(truck.Position, MainLevel.TruckStart) < 3, "the truck stayed where it was");
    }

    [Fact]
    public void AnOverturnedTruckLosesTheRun()
    {
        using var h = Start();
        var truck = h.Find(MainLevel.TruckName);
        // Gives the truck a second to come to rest on its wheels before it is turned over.
        h.Seconds(1);
        // Set on the physics body, half a turn about the forward axis, which leaves the truck on
        // its roof.
        truck!.GetComponent<RigidBody>()!.Rotation = GameMath.FromEuler(0, 0, 180);
        Assert.True(h.RunUntil(() => Shown(h, "Game Over Panel"), 6), "the overturned truck ended the run");
        Assert.Equal("The supply truck is lost.", h.FindAny("Game Over Panel")!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData("Supply Run", MainLevel.SceneName)]
    [InlineData("Recon Flight", Level02.SceneName)]
    public void TheLevelPanelOpensTheDrivingAndReconMissions(string button, string scene)
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Load(MenuScenes.MainMenuScene);
        h.Frame();
        Click(h, "Main Panel", "Levels");
        Click(h, "Levels Panel", button);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == scene, 3f));
        // Lets the new scene run its first frames, so that errors raised there are seen by the
        // check below.
        h.Frames(5);
        Assert.Empty(h.Errors);
    }
}
