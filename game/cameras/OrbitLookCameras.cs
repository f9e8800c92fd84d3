using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>Pointer buttons by index, for the free cameras: 0 primary, 1 secondary, 2 middle; the pointer has no others.</summary>
static class PointerButtons
{
    public static bool Held(int index) => index >= 0 && index <= 2 && Input.PointerButton(index);
    public static bool Pressed(int index) => index >= 0 && index <= 2 && Input.PointerButtonPressed(index);
}

/// <summary>
/// A free camera for looking around a scene: the right button looks (yaw and pitch), the
/// middle button pans, button 4 dollies with the pointer's sideways movement (a pointer
/// without one never does), and the scroll wheel moves it forwards and back.
/// </summary>
public class CameraMovement : Behaviour
{
    public float lookSpeedH = 2f;
    public float lookSpeedV = 2f;
    public float zoomSpeed = 2f;
    public float dragSpeed = 3f;
    public float yaw;
    public float pitch;

    public override void FirstFrame()
    {
        var e = Transform.EulerAngles;
        yaw = e.Y;
        pitch = e.X;
    }

    public override void Frame()
    {
        if (PointerButtons.Held(1))
        {
            yaw += lookSpeedH * Input.Axis("Mouse X");
            pitch -= lookSpeedV * Input.Axis("Mouse Y");
            Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        }
        if (PointerButtons.Held(2))
            Transform.Translate(new Vector3(-Input.AxisRaw("Mouse X") * Time.Delta * dragSpeed, -Input.AxisRaw("Mouse Y") * Time.Delta * dragSpeed, 0));
        if (PointerButtons.Held(4))
            Transform.Translate(new Vector3(0, 0, Input.AxisRaw("Mouse X") * zoomSpeed * 0.07f));
        Transform.Translate(new Vector3(0, 0, Input.Axis("Mouse ScrollWheel") * zoomSpeed));
    }
}

/// <summary>
/// A camera turned by dragging (primary or secondary button; a finger on a phone) and flown
/// with the arrow keys, or forwards with both buttons held. The press frame only records
/// where the drag starts.
/// </summary>
public class MouseOrbitImproved : Behaviour
{
    public Transform? target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float moveSpeed = 1f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public RigidBody? rigidbody;
    public float x;
    public float y;
    public Vector2 oldMousePosition;
    public int lastTouchCount;

    public override void Created()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        oldMousePosition = Input.PointerPosition;
        rigidbody = GetComponent<RigidBody>();
        if (rigidbody != null) rigidbody.Constraints |= RigidBodyConstraints.FreezeRotation;
    }

    public override void Frame()
    {
        bool phone = Device.IsPhoneOrTablet;
        if (PointerButtons.Pressed(0))
        {
            oldMousePosition = phone && Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;
            return;
        }
        if (PointerButtons.Held(0) || PointerButtons.Held(1))
        {
            Vector2 delta, now;
            if (phone && Input.TouchCount > 0)
            {
                if (Input.TouchCount != lastTouchCount)
                {
                    oldMousePosition = Input.GetTouch(0).Position;
                    lastTouchCount = Input.TouchCount;
                }
                now = Input.GetTouch(0).Position;
                delta = now - oldMousePosition;
            }
            else
            {
                now = Input.PointerPosition;
                delta = oldMousePosition - now;
            }
            oldMousePosition = now;
            x -= delta.X * xSpeed * 0.0008f;
            y += delta.Y * ySpeed * 0.0008f;
            Transform.Rotation = GameMath.FromEuler(y, x, 0);
        }

        var dir = Vector3.Zero;
        if (Input.Key(KeyCode.RightArrow)) dir = Transform.Right;
        if (Input.Key(KeyCode.LeftArrow)) dir = -Transform.Right;
        if (Input.Key(KeyCode.UpArrow) || (PointerButtons.Held(0) && PointerButtons.Held(1))) dir = Transform.Forward;
        if (Input.Key(KeyCode.DownArrow)) dir = -Transform.Forward;
        Transform.Position += dir * Time.Delta * moveSpeed;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}

/// <summary>
/// Mouse-look of the main camera (pitch held within ±50 degrees); while any key or the
/// primary or secondary button is held, this behaviour's own object flies forwards.
/// </summary>
public class MouseLookSimple : Behaviour
{
    public const float PitchLimit = 50f;

    public float rotationY;
    public float rotationX;
    public float mouseSensitivity = 2f;

    public override void Frame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ct = cam.Transform;
        rotationX = ct.LocalEulerAngles.Y + Input.Axis("Mouse X") * mouseSensitivity;
        rotationY = Math.Clamp(rotationY + Input.Axis("Mouse Y") * mouseSensitivity, -PitchLimit, PitchLimit);
        ct.LocalEulerAngles = new Vector3(-rotationY, rotationX, 0);
        if (PointerButtons.Held(0) || PointerButtons.Held(1) || Input.AnyKey)
            Transform.Translate(new Vector3(0, 0, 100f * Time.Delta));
    }
}

/// <summary>An object that keeps facing the pointer: it looks at the near-plane point of the main camera's ray under it.</summary>
public class FollowMouse_360 : Behaviour
{
    public override void Frame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        Transform.LookAt(ray.Origin);
    }
}

/// <summary>
/// A camera moved by four on-screen buttons: forward and back along its heading, left and
/// right turning its yaw, at <see cref="speed"/> units and <see cref="angularSpeed"/>
/// degrees per second.
/// </summary>
public class CameraScript : Behaviour
{
    public enum Move { None = 0, Forward = 1, Backward = 2, Left = 3, Right = 4 }

    public float speed = 2f;
    public float angularSpeed = 100f;
    public float m_totalXAngleDeg;
    public float m_totalYAngleDeg;
    public Move m_move;

    public override void FirstFrame()
    {
        var e = Transform.EulerAngles;
        m_totalXAngleDeg = e.X;
        m_totalYAngleDeg = e.Y;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0);
    }

    public override void PhysicsStep()
    {
        float dt = Time.Delta;
        switch (m_move)
        {
            case Move.Forward: Transform.Position += Transform.Forward * speed * dt; break;
            case Move.Backward: Transform.Position -= Transform.Forward * speed * dt; break;
            case Move.Left:
                m_totalYAngleDeg -= dt * angularSpeed;
                Transform.EulerAngles = new Vector3(m_totalXAngleDeg, m_totalYAngleDeg, 0);
                break;
            case Move.Right:
                m_totalYAngleDeg += dt * angularSpeed;
                Transform.EulerAngles = new Vector3(m_totalXAngleDeg, m_totalYAngleDeg, 0);
                break;
        }
    }

    public void OnBtnForwDown() => m_move = Move.Forward;
    public void OnBtnBackDown() => m_move = Move.Backward;
    public void OnBtnLeftDown() => m_move = Move.Left;
    public void OnBtnRightDown() => m_move = Move.Right;
    public void BtnStop() => m_move = Move.None;
}

/// <summary>The help text of a <see cref="CameraScript"/> scene, and quitting the game while Escape is held.</summary>
public class GameControl : Behaviour
{
    public const string InfoText = "Hold left mouse button to enable camera control.\nw - forward\ns - back\na - left\nd - right";

    public SceneObject? onMobileOnly;
    public Text? infoUI;
    /// <summary>Real seconds Escape must be held before the game quits: a tap (a player reaching for a pause) quits nothing.</summary>
    public float holdToQuit = 1f;

    [NotCopied] float held;

    public override void Frame()
    {
        held = Input.Key(KeyCode.Escape) ? held + Time.RealDelta : 0f;
        if (held >= holdToQuit) { held = 0f; Scenes.Quit(); }
    }

    public void info()
    {
        if (infoUI != null) infoUI.Content = InfoText;
    }
}
