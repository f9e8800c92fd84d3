using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the view-switching cameras share: the viewpoints, the glide speed, the viewpoint
/// being approached, and the glide itself: a linear step of the position and an angle step
/// of each Euler angle (along the shorter arc) toward the current viewpoint. The cameras
/// differ in how a view is chosen and in when the glide runs.
/// </summary>
public abstract class ViewCamera : Behaviour
{
    public Transform[] views = System.Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform? currentView;

    /// <summary>One glide step toward <see cref="currentView"/> with the current time step.</summary>
    protected void Glide()
    {
        var view = currentView;
        if (!view.Alive()) return;
        float t = Time.Delta * transitionSpeed;
        Transform.Position = GameMath.Lerp(Transform.Position, view.Position, t);
        var from = Transform.EulerAngles;
        var to = view.EulerAngles;
        Transform.EulerAngles = new Vector3(
            GameMath.LerpAngle(from.X, to.X, t),
            GameMath.LerpAngle(from.Y, to.Y, t),
            GameMath.LerpAngle(from.Z, to.Z, t));
    }

    /// <summary>Makes entry <paramref name="index"/> of <see cref="views"/> the current view, if there is one.</summary>
    protected void Pick(int index)
    {
        if (views != null && index < views.Length && views[index] != null) currentView = views[index];
    }
}

/// <summary>
/// A view camera whose view is chosen every frame by keys 1 to 5 pressed this frame (views 0
/// to 4; a later key of the frame wins; a key beyond the end of the views is ignored).
/// </summary>
public abstract class KeyViewCamera : ViewCamera
{
    public override void Frame()
    {
        for (int i = 0; i < 5; i++)
            if (Input.KeyPressed(KeyCode.Alpha1 + i)) Pick(i);
    }
}

/// <summary>A view camera whose view is chosen by interface buttons (<see cref="cam1"/> to <see cref="cam3"/>); it glides every physics step.</summary>
public abstract class ButtonViewCamera : ViewCamera
{
    /// <summary>Whether the buttons may switch the view now.</summary>
    protected virtual bool MaySwitch => true;

    public void cam1() { if (MaySwitch) Pick(0); }
    public void cam2() { if (MaySwitch) Pick(1); }
    public void cam3() { if (MaySwitch) Pick(2); }

    public override void PhysicsStep() => Glide();
}

/// <summary>A camera that glides between viewpoints chosen by keys 1 to 5, after all frame updates, with the frame time.</summary>
public class CameraController : KeyViewCamera
{
    public override void AfterFrame() => Glide();
}

/// <summary>A camera that glides every physics step between viewpoints chosen by keys 1 to 5.</summary>
public class CameraCon : KeyViewCamera
{
    public override void PhysicsStep() => Glide();
}

/// <summary>A camera that glides every physics step between viewpoints chosen by interface buttons.</summary>
public class CameraCon2 : ButtonViewCamera
{
}

/// <summary>Like <see cref="CameraCon2"/>, but the buttons only switch once a view is set.</summary>
public class CameraCon3 : ButtonViewCamera
{
    protected override bool MaySwitch => currentView != null;
}
