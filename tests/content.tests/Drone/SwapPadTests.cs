/*
 * Flies the drone onto the swap pad and the quadcopter back onto it, checking at each swap which
 * craft is active, what the camera follows and which help text is shown. The steps depend on each
 * other: a swap happens only on arriving over the pad, so the quadcopter has to leave before it
 * can return.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Drone;

public class SwapPadTests
{
    [Fact]
    public void Hovering_over_the_pad_swaps_to_the_quadcopter_and_back()
    {
        using var h = new GameHarness(GameContent.Catalog, 1f / 60f);
        h.Load(FlightRange.SceneName);
        var drone = h.Find(PlayerRig.DroneName);
        Assert.NotNull(drone);
        var swap = h.FindFirst<DroneSwapPad>();
        Assert.NotNull(swap);
        var cam = h.Find(PlayerRig.CameraName)!.GetComponent<cameraFollow>();
        Assert.NotNull(cam);
        var help = h.Find("HUD")!.Transform.FindDeep("Help")!.SceneObject.GetComponent<Text>();
        Assert.NotNull(help);
        h.Frames(5);
        Assert.Same(drone, swap.ActiveDrone);
        Assert.Equal(QuadcopterPad.DroneHelp, help.Content);

        // Climb a little, then slide right over the pad and let go.
        h.Touch.SetKey(KeyCode.I, true);
        h.Seconds(0.6f);
        h.Touch.SetKey(KeyCode.I, false);
        h.Touch.SetAxis("Horizontal", 1);
        // Lets go 1.5 units short of the pad's centre, so the drone's remaining speed carries it
        // over.
        Assert.True(h.RunUntil(() => drone.Transform.Position.X > QuadcopterPad.Centre.X - 1.5f, 10f));
        h.Touch.SetAxis("Horizontal", 0);
        Assert.True(h.RunUntil(() => swap.Active == 1, 8f), $"no swap; the drone is at {drone.Transform.Position}");

        var quad = h.FindAny(QuadcopterPad.QuadName);
        Assert.NotNull(quad);
        Assert.True(quad.ActiveInHierarchy);
        Assert.False(drone.ActiveInHierarchy);
        // For the quadcopter the camera follows a HeadingMarker that targets it, not the craft
        // itself; for the drone it follows the craft's own transform, as checked after the swap
        // back.
        Assert.Same(quad.Transform, cam.ourDrone!.SceneObject.GetComponent<HeadingMarker>()!.target);
        Assert.Equal(QuadcopterPad.QuadHelp, help.Content);
        // The quadcopter has to take over about where the drone was, not at a place of its own.
        Assert.True(Vector3.Distance(quad.Transform.Position, drone.Transform.Position) < 1f);

        // It does not swap straight back: it must leave first. Climb out, then come down onto the pad.
        h.Seconds(2f);
        Assert.Equal(1, swap.Active);
        h.Touch.SetAxis("Trigger", 1);
        // Climbing alone is enough to leave, so Over depends on height as well as on the place on
        // the ground.
        Assert.True(h.RunUntil(() => !swap.Over(quad.Transform.Position), 4f));
        h.Touch.SetAxis("Trigger", -0.05f); // sink at 1 m/s
        Assert.True(h.RunUntil(() => swap.Active == 0, 20f), $"no swap back; the quadcopter is at {quad.Transform.Position}");
        h.Touch.SetAxis("Trigger", 0);
        Assert.True(drone.ActiveInHierarchy);
        Assert.Same(drone.Transform, cam.ourDrone);
        Assert.Equal(QuadcopterPad.DroneHelp, help.Content);
        Assert.Empty(h.Errors);
    }
}
