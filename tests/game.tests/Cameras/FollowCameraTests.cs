/*
 * Checks the cameras and followers that glide towards a place: a child that lags behind its
 * parent, view cameras chosen by method or by key, a chase camera behind a drone, and a follower
 * that keeps its distance. Each test moves or selects the goal, runs frames of 0.02 seconds, and
 * compares the pose with a step worked out by hand or with the final resting place. Most need a
 * first frame before the change, so that the components have started from the old pose.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Cameras;

public class FollowCameraTests
{
    [Fact]
    public void SmoothFoolowParentCatchesUpWithItsParentThenStopsUpdating()
    {
        using var h = new GameHarness();
        var (lag, parent, child) = h.Build("lag", s =>
        {
            var parent = new SceneObject("parent");
            SceneObject child = parent.AddChild("child", new Vector3(1, 2, -3));
            SmoothFoolowParent lag = child.AddComponent<SmoothFoolowParent>();
            return (lag, parent, child);
        });
        h.Frame(); // first frame: the resting pose is taken
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = GameMath.FromEuler(0, 90, 0);
        h.Frame();
        // the child left its old world place by one step (0.5 %) of the way
        var desired = parent.Transform.TransformPoint(new Vector3(1, 2, -3));
        var startWorld = new Vector3(1, 2, -3);
        // The goal is (7, 2, -1) after the parent's move and quarter turn, so half a percent of
        // the way from (1, 2, -3) is (1.03, 2, -2.99).
        var expected = Vector3.Lerp(startWorld, desired, 0.005f);
        // The parent has already moved, so the expected world point is brought into its space
        // before x is compared.
        var local = parent.Transform.InverseTransformPoint(expected);
        Assert.Equal(local.X, child.Transform.LocalPosition.X, 3);
        Assert.Equal(-3f, child.Transform.LocalPosition.Z, 4); // local z is held

        // At half a percent a frame the whole way takes 200 frames; with the one above, 206 frames
        // bring Percent to about 1.03.
        h.Frames(205);
        Assert.True(lag.Percent > 1f);
        Assert.True(Vector3.Distance(child.Transform.LocalPosition, new Vector3(1, 2, -3)) < 1e-3f);
        Assert.True(GameMath.Angle(child.Transform.Rotation, parent.Transform.Rotation) < 0.1f);
        // An unchanged version over twenty frames shows that the transform is no longer written
        // to, which comparing positions alone could not tell.
        int version = child.Transform.Version;
        h.Frames(20);
        Assert.Equal(version, child.Transform.Version);
    }

    [Fact]
    public void AViewGlideFrom350To10TurnsThroughZero()
    {
        using var h = new GameHarness();
        var (view, cam, idle) = h.Build("views", s =>
        {
            var v = new SceneObject("view");
            v.Transform.Position = new Vector3(0, 5, 0);
            v.Transform.EulerAngles = new Vector3(0, 10, 0);
            Transform view = v.Transform;
            var c = new SceneObject("camera");
            c.Transform.EulerAngles = new Vector3(0, 350, 0);
            var cam = c.AddComponent<CameraCon2>();
            cam.views = new[] { view };
            cam.transitionSpeed = 5;
            var c3 = new SceneObject("camera3");
            var idle = c3.AddComponent<CameraCon3>();
            idle.views = new[] { view };
            idle.transitionSpeed = 5;
            return (view, cam, idle);
        });
        h.Frame();
        cam.cam1();
        idle.cam1(); // no current view yet: ignored
        cam.cam3();  // beyond the views: ignored
        h.Frame();
        // t = 0.02 · 5 = 0.1 of the 20 degrees along the shorter arc
        Assert.Equal(352f, cam.Transform.EulerAngles.Y, 2);
        // The position takes the same tenth of its way: 0.1 of the 5 units up.
        Assert.Equal(0.5f, cam.Transform.Position.Y, 3);
        Assert.Null(idle.currentView);
        Assert.Same(view, cam.currentView);
        float last = 350;
        for (int i = 0; i < 100; i++)
        {
            h.Frame();
            float y = cam.Transform.EulerAngles.Y;
            // The short way runs from 350 up through 360 and on from 0 to 10, so any angle between
            // 11 and 340 means the turn went the other way round.
            Assert.True(y > 340f || y < 11f, $"went the long way: {y}");
            last = y;
        }
        // Each frame leaves nine tenths of the remaining angle, so after about a hundred frames
        // less than a thousandth of a degree is left.
        Assert.Equal(10f, last, 1);
    }

    [Fact]
    public void KeysChooseTheViewOfTheViewControllers()
    {
        using var h = new GameHarness();
        var views = new Transform[2];
        var cc = h.Build("keys", s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var v = new SceneObject("view" + i);
                v.Transform.Position = new Vector3(i * 10, 0, 0);
                views[i] = v.Transform;
            }
            var cc = new SceneObject("camera").AddComponent<CameraController>();
            cc.views = views;
            cc.transitionSpeed = 1;
            return cc;
        });
        h.Frame();
        h.Input.SetKey(KeyCode.Alpha2, true);
        h.Frame();
        // The key for 2 selects index 1, the second view.
        Assert.Same(views[1], cc.currentView);
        h.Input.SetKey(KeyCode.Alpha2, false);
        h.Input.SetKey(KeyCode.Alpha5, true); // no fifth view: kept
        h.Frame();
        Assert.Same(views[1], cc.currentView);
        // The glide heads for the second view at x = 10; any progress from 0 is enough here.
        Assert.True(cc.Transform.Position.X > 0f);
    }

    [Fact]
    public void TheChaseCameraTakesTheDronesSmoothedHeadingAndGlidesBehindIt()
    {
        using var h = new GameHarness();
        var (drone, follow, empty) = h.Build("chase", s =>
        {
            var drone = new SceneObject("PlayerDrone");
            drone.Transform.Position = new Vector3(0, 20, 0);
            drone.AddComponent<BoxCollider>();
            drone.AddComponent<RigidBody>().Mass = 10;
            drone.AddChild("drone_sound").AddComponent<AudioSource>();
            drone.AddComponent<dronemovementtz2>();
            var follow = new SceneObject("camera").AddComponent<cameraFollow>();
            follow.ourDrone = drone.Transform;
            follow.angle = 12;
            // This camera has no drone to follow. It must stay at the origin through the whole
            // run.
            var empty = new SceneObject("lonely camera").AddComponent<cameraFollow>();
            return (drone, follow, empty);
        });
        h.Frame();
        h.Touch.SetKey(KeyCode.L, true);
        h.Seconds(1);
        h.Touch.SetKey(KeyCode.L, false);
        // Lets the drone's smoothed heading and the camera's glide settle after the key is
        // released, since both lag behind.
        h.Seconds(2);
        float heading = drone.GetComponent<dronemovementtz2>()!.currentYRotation;
        // Makes sure the drone has really turned; with a heading near 0 the checks below would say
        // little about following it.
        Assert.True(heading > 100f, $"heading {heading}");
        var e = follow.Transform.EulerAngles;
        Assert.Equal(12f, e.X, 2);
        // The drone's heading is a running total that may pass 360, while the Euler angle is
        // compared within one turn.
        Assert.Equal(GameMath.Repeat(heading, 360), e.Y, 1);
        // The offset is in the drone's own space, so the goal swings round with its heading.
        var goal = drone.Transform.TransformPoint(follow.behindPosition);
        Assert.True(Vector3.Distance(goal, follow.Transform.Position) < 0.05f);
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
    }

    [Theory]
    [InlineData(30f, 30f)]   // exactly 30 away: stays put
    [InlineData(40f, 39f)]   // farther: one unit per step
    public void FillowClosesInUntilThirtyUnitsAway(float distance, float after)
    {
        using var h = new GameHarness();
        var f = h.Build("fillow", s =>
        {
            var spot = new SceneObject("spot");
            spot.Transform.Position = new Vector3(0, 0, distance);
            var f = new SceneObject("follower").AddComponent<fillow>();
            f.goto_spot = spot.Transform;
            return f;
        });
        h.Frame();
        h.Frame();
        // The second argument is the distance left, not the position: from the origin towards a
        // spot at 40, 39 left means the follower stands at z = 1.
        Assert.Equal(distance - after, f.Transform.Position.Z, 4);
    }
}
