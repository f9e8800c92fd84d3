/*
 * Covers the camera rigs for cars: SetCamera, which switches rigs with V, cars with C and a help
 * panel with F1, and the free-look and chase rigs themselves. The switching tests press keys
 * through Tap and compare the chosen indexes with the rigs' active state, the cars' focus and the
 * rigs' targets. The rig tests place a target, run frames and measure where the camera ends up.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Game.Tests.Agents;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.CarTestScene;

namespace Hoverhawk.Game.Tests.Cameras;

public class CarCameraTests
{
    /// <summary>
    /// Builds a rig object with its camera on a child 5 units behind, so that a rig component can
    /// turn the parent and slide the camera along its arm.
    /// </summary>
    static SceneObject Rig<T>(string name) where T : CameraClass, new()
    {
        var rig = new SceneObject(name);
        rig.AddComponent<T>();
        rig.AddChild("camera", new Vector3(0, 0, -5)).AddComponent<Camera>();
        return rig;
    }

    /// <summary>
    /// Indexes wrap by count: four V presses over three rigs end on rig 1, and two C presses over
    /// two cars return to car 0.
    /// </summary>
    [Theory]
    // rigs, cars, V presses, C presses, expected rig, expected car
    [InlineData(3, 2, 1, 0, 1, 0)]
    [InlineData(3, 2, 3, 0, 0, 0)]
    [InlineData(3, 2, 4, 1, 1, 1)]
    [InlineData(3, 2, 0, 2, 0, 0)]
    [InlineData(1, 1, 2, 1, 0, 0)]
    public void SetCameraWrapsRoundItsRigsAndCars(int rigCount, int carCount, int vPresses, int cPresses, int rig, int car)
    {
        using var h = new GameHarness();
        var (sw, cars, rigs) = h.Build("switch", s =>
        {
            Ground();
            SceneObject[] rigs = Enumerable.Range(0, rigCount).Select(i => Rig<CameraTarget>("rig" + i)).ToArray();
            CarInputController[] cars = Enumerable.Range(0, carCount).Select(i => Car("car" + i, new Vector3(i * 6, 0, 0), sound: false)).ToArray();
            SetCamera sw = new SceneObject("switch").AddComponent<SetCamera>();
            sw.cameras = rigs;
            sw.cars = cars.Select(c => c.SceneObject).ToArray();
            return (sw, cars, rigs);
        });
        h.Frames(2);
        // No key has been pressed yet, so the first car and the first rig must be chosen by the
        // start-up itself.
        Assert.True(cars[0].carInFocus);
        Assert.True(rigs[0].ActiveSelf);
        // Starts the engine of the focused car, so that the last check can see whether a change of
        // car stopped it.
        Tap(h, KeyCode.E);
        Assert.True(cars[0].engineWorking);
        for (int i = 0; i < vPresses; i++) Tap(h, KeyCode.V);
        for (int i = 0; i < cPresses; i++) Tap(h, KeyCode.C);
        Assert.Equal(rig, sw.currentCamera);
        Assert.Equal(car, sw.currentCar);
        for (int i = 0; i < rigs.Length; i++) Assert.Equal(i == rig, rigs[i].ActiveSelf);
        for (int i = 0; i < cars.Length; i++) Assert.Equal(i == car, cars[i].carInFocus);
        Assert.Same(cars[car], sw.carController);
        // Every rig, active or not, follows the car in focus.
        foreach (var r in rigs) Assert.Same(cars[car].Transform, r.GetComponent<CameraClass>()!.target);
        // A change of car stops the engine of the one that lost the focus (even when it is focused again).
        Assert.Equal(cPresses == 0, cars[0].engineWorking);
    }

    [Fact]
    public void F1ShowsAndHidesThePanel()
    {
        using var h = new GameHarness();
        var panel = h.Build("help", s =>
        {
            // A new object starts active, so the first press hides the panel and the second brings
            // it back.
            SceneObject panel = new SceneObject("help");
            var sw = new SceneObject("switch").AddComponent<SetCamera>();
            sw.ui = panel;
            return panel;
        });
        Tap(h, KeyCode.F1);
        Assert.False(panel.ActiveSelf);
        Tap(h, KeyCode.F1);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(h.Errors); // no rigs and no cars: nothing to switch
    }

    [Fact]
    public void SetCameraSkipsACarWithoutAController()
    {
        using var h = new GameHarness();
        var (sw, car) = h.Build("skip", s =>
        {
            Ground();
            CarInputController car = Car("car", Vector3.Zero, sound: false);
            SetCamera sw = new SceneObject("switch").AddComponent<SetCamera>();
            // The second rig has no camera component and the second car no controller, so both
            // lists hold an entry that must be passed over without an error.
            sw.cameras = new[] { Rig<CameraTarget>("rig"), new SceneObject("bare rig") };
            sw.cars = new[] { car.SceneObject, new SceneObject("crate") };
            return (sw, car);
        });
        // Moves on to the crate: the car loses its focus though nothing else gains it. The next
        // press wraps round to the car again.
        Tap(h, KeyCode.C);
        Assert.False(car.carInFocus);
        Assert.Same(car.Transform, h.Find("rig")!.GetComponent<CameraClass>()!.target); // the crate is no car: the rigs keep theirs
        Tap(h, KeyCode.C);
        Assert.True(car.carInFocus);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheFreeLookCameraIsPulledInAboveTheGroundAndStaysCloseUntilAScroll()
    {
        using var h = new GameHarness();
        var (free, target) = h.Build("free", s =>
        {
            Ground();
            SceneObject target = new SceneObject("target");
            target.Transform.Position = new Vector3(0, 1, 0);
            var rig = Rig<CameraFreeLook>("rig");
            CameraFreeLook free = rig.GetComponent<CameraFreeLook>()!;
            free.cameraDistance = -8;
            free.target = target.Transform;
            rig.Transform.EulerAngles = new Vector3(-30, 0, 0); // looking up: the camera behind dips under the ground
            return (free, target);
        });
        h.Frames(2);
        var cam = free.cameraGO!.Transform;
        Assert.True(cam.Position.Y > -0.01f, $"above the ground, at {cam.Position}");
        float shortZ = cam.LocalPosition.Z;
        // The target is 1 above the ground and the arm tilts by 30 degrees, so the ground cuts it
        // at 2 and the camera stands near -1.9 instead of the -8 asked for.
        Assert.InRange(shortZ, -2.2f, -1.7f); // 1 / sin 30° = 2 along the arm, 0.1 nearer
        Assert.True(Input.CursorLocked);

        // Level again: no ground in the way, yet the camera keeps its shorter arm.
        h.Input.SetAxis("Mouse Y", -30);
        h.Frame();
        // Zeroed after one frame, because an axis left at its value would go on tilting the rig.
        h.Input.SetAxis("Mouse Y", 0);
        h.Frames(3);
        Assert.InRange(free.Transform.EulerAngles.X, -0.5f, 0.5f + 360f);
        Assert.Equal(shortZ, cam.LocalPosition.Z, 3);
        h.Input.SetAxis("Mouse ScrollWheel", 0.5f);
        h.Frame();
        h.Input.SetAxis("Mouse ScrollWheel", 0);
        // The scroll is added to the stored distance, -8 + 0.5, and not to the shortened arm,
        // which would have given about -1.4.
        Assert.Equal(-7.5f, cam.LocalPosition.Z, 3);

        // Left Control frees the cursor and holds the rig still while it follows the target.
        h.Input.SetKey(KeyCode.LeftControl, true);
        h.Input.SetAxis("Mouse X", 20);
        target.Transform.Position = new Vector3(3, 1, 0);
        // Taken while Mouse X is already set, so any turn made during the next two frames would
        // show as a difference.
        var before = free.Transform.Rotation;
        h.Frames(2);
        Assert.False(Input.CursorLocked);
        Assert.True(Input.CursorVisible);
        Assert.Equal(before, free.Transform.Rotation);
        Assert.Equal(new Vector3(3, 1, 0), free.Transform.Position);
    }

    [Fact]
    public void TheTargetCameraLooksAtOnceAndEasesBehind()
    {
        using var h = new GameHarness();
        var (rig, target) = h.Build("chase", s =>
        {
            SceneObject target = new SceneObject("target");
            target.Transform.Position = new Vector3(10, 0, 10);
            CameraTarget rig = new SceneObject("rig").AddComponent<CameraTarget>();
            rig._position = new Vector3(0, 3, -8);
            rig.speed = 4;
            rig.target = target.Transform;
            return (rig, target);
        });
        rig.SetPosition();
        // SetPosition applies the offset as the rig's local position at once and takes no account
        // of the target, which is at (10, 0, 10).
        Assert.Equal(new Vector3(0, 3, -8), rig.Transform.LocalPosition);
        h.Frame();
        // One frame is enough to face the target, while the position is still on its way; the
        // three seconds below are for the easing.
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(target.Transform.Position - rig.Transform.Position)) > 0.99f);
        h.Seconds(3);
        // The target's position plus the offset: (10 + 0, 0 + 3, 10 - 8).
        Assert.True(Vector3.Distance(rig.Transform.Position, new Vector3(10, 3, 2)) < 0.05f);
        // The test sets no cameraRotate, so the rig must have fallen back on its own transform.
        Assert.Same(rig.Transform, rig.cameraRotate);
    }
}
