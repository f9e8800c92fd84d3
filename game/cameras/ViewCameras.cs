using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The glide of the view-switching cameras: a linear step of the position and an angle step
/// of each Euler angle (along the shorter arc) toward the current viewpoint.
/// </summary>
internal static class ViewGlide
{
    public static void Toward(Transform camera, Transform view, float transitionSpeed, float dt)
    {
        if (!view.Alive()) return;
        float t = dt * transitionSpeed;
        camera.Position = GameMath.Lerp(camera.Position, view.Position, t);
        var from = camera.EulerAngles;
        var to = view.EulerAngles;
        camera.EulerAngles = new Vector3(
            GameMath.LerpAngle(from.X, to.X, t),
            GameMath.LerpAngle(from.Y, to.Y, t),
            GameMath.LerpAngle(from.Z, to.Z, t));
    }

    /// <summary>Keys 1 to 5 pressed this frame choose views 0 to 4; a later key of the frame wins.
    /// A key beyond the end of the views is ignored.</summary>
    public static Transform ChooseByKeys(Transform[] views, Transform current)
    {
        for (int i = 0; i < 5; i++)
            if (Input.KeyPressed(KeyCode.Alpha1 + i) && views != null && i < views.Length && views[i] != null)
                current = views[i];
        return current;
    }

    public static Transform Pick(Transform[] views, int index, Transform current)
        => views != null && index < views.Length && views[index] != null ? views[index] : current;
}

/// <summary>A camera that glides between viewpoints chosen by keys 1 to 5, after all frame updates, with the frame time.</summary>
public class CameraController : Behaviour
{
    public Transform[] views = System.Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform currentView;

    public override void Frame() => currentView = ViewGlide.ChooseByKeys(views, currentView);
    public override void AfterFrame() => ViewGlide.Toward(Transform, currentView, transitionSpeed, Time.Delta);
}

/// <summary>A camera that glides every physics step between viewpoints chosen by keys 1 to 5.</summary>
public class CameraCon : Behaviour
{
    public Transform[] views = System.Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform currentView;

    public override void Frame() => currentView = ViewGlide.ChooseByKeys(views, currentView);
    public override void PhysicsStep() => ViewGlide.Toward(Transform, currentView, transitionSpeed, Time.Delta);
}

/// <summary>A camera that glides every physics step between viewpoints chosen by interface buttons.</summary>
public class CameraCon2 : Behaviour
{
    public Transform[] views = System.Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform currentView;

    public void cam1() => currentView = ViewGlide.Pick(views, 0, currentView);
    public void cam2() => currentView = ViewGlide.Pick(views, 1, currentView);
    public void cam3() => currentView = ViewGlide.Pick(views, 2, currentView);
    public override void PhysicsStep() => ViewGlide.Toward(Transform, currentView, transitionSpeed, Time.Delta);
}

/// <summary>Like <see cref="CameraCon2"/>, but the buttons only switch once a view is set.</summary>
public class CameraCon3 : Behaviour
{
    public Transform[] views = System.Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform currentView;

    public void cam1() { if (currentView != null) currentView = ViewGlide.Pick(views, 0, currentView); }
    public void cam2() { if (currentView != null) currentView = ViewGlide.Pick(views, 1, currentView); }
    public void cam3() { if (currentView != null) currentView = ViewGlide.Pick(views, 2, currentView); }
    public override void PhysicsStep() => ViewGlide.Toward(Transform, currentView, transitionSpeed, Time.Delta);
}
