/*
 * Checks the altitude and speed texts of the flight HUD against a drone with known height and
 * velocity. Each case builds ground, an optional house, a drone pushed along by Mover and a
 * readout without a target, then runs a few frames and compares both texts.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class FlightReadoutTests
{
    /// <summary>Moves its object at a constant velocity every frame.</summary>
    sealed class Mover : Behaviour
    {
        public Vector3 velocity;
        public override void Frame() => Transform.Position += velocity * Time.Delta;
    }

    /// <summary>
    /// Speed is converted from metres per second: 10 times 3.6 gives 36 km/h. Altitude is measured
    /// down to the first surface: 12 less the 4 m roof gives 8.
    /// </summary>
    [Theory]
    // start height, over a roof?, velocity, altitude shown, speed shown
    [InlineData(5f, false, 10f, 0f, "ALT  5 m", "SPD  36 km/h")]
    [InlineData(12f, true, 0f, 0f, "ALT  8 m", "SPD  0 km/h")]   // a 4 m roof under the drone
    [InlineData(5f, false, 0f, 3f, "ALT  5 m", "SPD  0 km/h")]   // climbing is no ground speed
    public void AltitudeIsOverWhatLiesBelowAndSpeedIsGroundSpeed(float height, bool roof, float vx, float vy, string alt, string speed)
    {
        using var h = new GameHarness();
        var (readout, drone) = h.Build("readout", s =>
        {
            var ground = new SceneObject("ground");
            // The box is 1 thick, so a centre at -0.5 puts its top at height 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            if (roof)
            {
                var house = new SceneObject("house");
                // Centred at 2 with a height of 4, the house stands on the ground and its roof is
                // at 4.
                house.Transform.Position = new Vector3(0, 2, 0);
                house.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 10);
            }
            SceneObject drone = new SceneObject("PlayerDrone");
            drone.Transform.Position = new Vector3(0, height, 0);
            drone.AddComponent<SphereCollider>(); // its own collider is not the ground
            drone.AddComponent<Mover>().velocity = new Vector3(vx, vy, 0);
            var hud = new SceneObject("hud");
            FlightReadout readout = hud.AddComponent<FlightReadout>();
            readout.altitudeText = hud.AddChild("alt").AddComponent<Text>();
            readout.speedText = hud.AddChild("spd").AddComponent<Text>();
            return (readout, drone);
        });
        // Speed needs movement across frames, yet three are few enough that the climbing drone
        // still reads 5 m.
        h.Frames(3);
        Assert.Same(drone.Transform, readout.target); // found by name
        Assert.Equal(alt, readout.altitudeText!.Content);
        Assert.Equal(speed, readout.speedText!.Content);
    }
}
