/*
 * Plays the flight range scene through the on-screen control layer, with real physics and frames
 * of a sixtieth of a second. One test checks how the scene is wired: the player's drone, its sound
 * and rotors, the camera and the rings. The other is a single continuous flight, in which each
 * stage starts from where the last one left the drone, so changing the length of one key press
 * shifts everything after it.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Drone;

public class FlightRangeTests
{
    /// <summary>
    /// Gives back a harness with the scene loaded; the caller disposes it.
    /// </summary>
    static GameHarness Range()
    {
        var h = new GameHarness(GameContent.Catalog, 1f / 60f);
        h.Load(FlightRange.SceneName);
        return h;
    }

    [Fact]
    public void TheRangeHasThePlayersRigAndACourse()
    {
        using var h = Range();
        var drone = h.Find("PlayerDrone");
        Assert.NotNull(drone);
        Assert.Equal("Player", drone.Tag);
        Assert.NotNull(drone.GetComponent<dronemovementtz2>());
        Assert.Equal(10f, drone.GetComponent<RigidBody>()!.Mass);
        Assert.NotNull(drone.Transform.Find("gun"));
        var hum = drone.Transform.Find("drone_sound")!.SceneObject.GetComponent<AudioSource>();
        Assert.True(hum!.Loop && hum.Clip != null);
        Assert.Equal(4, drone.GetComponentsInChildren<RotorSpin>().Count);
        var cam = SceneObject.FindWithTag(Camera.MainCameraTag);
        Assert.NotNull(cam);
        Assert.NotNull(cam.GetComponent<AudioListener>());
        Assert.Same(drone.Transform, cam.GetComponent<cameraFollow>()!.ourDrone);
        Assert.True(h.Engine.Service<OnScreenControls>().Visible);
        Assert.Equal(FlightRange.RingCentres.Length, h.Engine.FindAll<FlightRing>().Count);
        h.Frames(10);
        Assert.Empty(h.Errors);
        Assert.True(hum.IsPlaying);
    }

    [Fact]
    public void TheDroneTakesOffFliesThroughTheFirstRingTurnsAndLandsSoftly()
    {
        using var h = Range();
        var drone = h.Find("PlayerDrone");
        var rb = drone!.GetComponent<RigidBody>();
        Assert.NotNull(rb);
        var ctrl = drone.GetComponent<dronemovementtz2>();
        Assert.NotNull(ctrl);
        var hum = drone.Transform.Find("drone_sound")!.SceneObject.GetComponent<AudioSource>();
        var ring = h.Find("Ring 1")!.GetComponent<FlightRing>();
        Assert.NotNull(ring);
        var t = drone.Transform;
        h.Seconds(1);
        Assert.InRange(t.Position.Y, 0.5f, 0.8f); // on the pad (with the hover thrust it weighs nothing)

        // take off
        h.Touch.SetKey(KeyCode.I, true);
        // The length of the press sets the height. The following second without keys lets the
        // climb die away before the height is checked.
        h.Seconds(0.55f);
        h.Touch.SetKey(KeyCode.I, false);
        h.Seconds(1);
        Assert.InRange(t.Position.Y, 3.5f, 6.5f);

        // forward through the first ring
        h.Touch.SetAxis("Vertical", 1);
        float topPitch = 1;
        // The peak is sampled on each frame, because the engine may be quieter again by the end of
        // the stage.
        h.Seconds(3.5f, _ => topPitch = MathF.Max(topPitch, hum!.Pitch));
        Assert.True(t.Position.Z > 28f, $"at {t.Position}");
        Assert.True(ring.passed, $"ring 1 missed; drone at {t.Position}");
        Assert.True(topPitch > 1.08f, $"engine pitch {topPitch}");

        // turn right while flying on
        h.Touch.SetKey(KeyCode.L, true);
        h.Seconds(0.7f);
        h.Touch.SetKey(KeyCode.L, false);
        // Forward is released only after the turn, and the two seconds that follow are the time
        // allowed for braking.
        h.Touch.SetAxis("Vertical", 0);
        h.Seconds(2);
        Assert.True(ctrl.currentYRotation > 60f, $"heading {ctrl.currentYRotation}");
        Assert.True(rb.Velocity.Length() < 0.5f, $"not braked: {rb.Velocity}");

        // down: sink fast while high, then in short taps of K
        float touchdown = 0;
        int frame = 0;
        // Both conditions are needed: a hovering drone has no vertical speed either, and a low one
        // may still be sinking.
        bool landed = h.RunUntil(() => t.Position.Y < 0.33f && MathF.Abs(rb.Velocity.Y) < 0.01f, 30, _ =>
        {
            float height = t.Position.Y - DroneTemplate.SkidDepth;
            // Above 3 units K is held down. Below that the counter runs and K is down on one frame
            // in six (0, 6, 12 and so on), about ten short taps a second, which keeps the sinking
            // slow.
            h.Touch.SetKey(KeyCode.K, height > 3f || frame++ % 6 == 0);
            // Keeps the fastest sink, the most negative speed, of the last 0.6 units: -1.2 passes
            // the check below and -3 fails it.
            if (height < 0.6f) touchdown = MathF.Min(touchdown, rb.Velocity.Y);
        });
        h.Touch.SetKey(KeyCode.K, false);
        Assert.True(landed, $"still in the air at {t.Position}");
        Assert.True(touchdown > -2.5f, $"hit the ground at {touchdown} units per second");
        h.Seconds(1);
        var e = t.EulerAngles;
        // Euler angles wrap, so a tilt of -0.2° reads as 359.8 and both ends of the circle count
        // as upright.
        Assert.True((e.X < 0.5f || e.X > 359.5f) && (e.Z < 0.5f || e.Z > 359.5f), $"not upright: {e}");
        Assert.InRange(hum!.Pitch, 1f, 1.01f);
        Assert.Empty(h.Errors);
    }
}
