using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the camera rigs of the driving levels share: the target they follow (set by
/// <see cref="SetCamera"/>), an offset from it in its own space, and <see cref="SetPosition"/>,
/// which the switcher calls right after it gives the rig a new target.
/// </summary>
public class CameraClass : Behaviour
{
    /// <summary>The rig's offset from the target, in the target's local space.</summary>
    public Vector3 _position;
    public Transform? target;
    public Transform? cameraRotate;

    public virtual void SetPosition() { }
}

/// <summary>
/// An orbiting rig: its pivot sits on the target, the mouse turns it, the scroll wheel moves
/// the camera (its first camera child) nearer or farther, and a line cast against the
/// "Ground" layer pulls the camera in so that it never looks from under the terrain. The
/// cursor is locked while the rig turns; holding Left Control frees it (and holds the rig
/// still), as do the pause menu and leaving the rig.
/// </summary>
public class CameraFreeLook : CameraClass
{
    public float sensitivity = 1f;
    /// <summary>Local z of the camera inside the rig (negative: behind the pivot).</summary>
    public float cameraDistance = -5f;
    public SceneObject? cameraGO;
    public RaycastHit rayHit;

    public override void FirstFrame()
    {
        var cam = SceneObject.GetComponentInChildren<Camera>(true);
        cameraGO = cam?.SceneObject;
        UpdateScroll();
    }

    public void UpdateScroll()
    {
        if (cameraGO == null) return;
        var lp = cameraGO.Transform.LocalPosition;
        cameraGO.Transform.LocalPosition = new Vector3(lp.X, lp.Y, cameraDistance);
    }

    public override void PhysicsStep()
    {
        if (target.Alive()) Transform.Position = target.Position;
        if (Input.Key(KeyCode.LeftControl))
        {
            FreeCursor();
            return;
        }
        bool justLocked = !Input.CursorLocked;
        Input.CursorLocked = true;
        Input.CursorVisible = false;
        // The step that locks the cursor does not turn: locking it makes the pointer jump.
        float mx = justLocked ? 0 : Input.Axis("Mouse X"), my = justLocked ? 0 : Input.Axis("Mouse Y");

        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, mx * sensitivity * GameMath.Deg2Rad);
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(new Vector3(-1, 0, 0), my * sensitivity * GameMath.Deg2Rad);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, 0);

        float scroll = Input.Axis("Mouse ScrollWheel");
        if (scroll != 0)
        {
            cameraDistance += scroll;
            UpdateScroll();
        }

        if (cameraGO == null) return;
        var cam = cameraGO.Transform;
        if (Physics.Linecast(Transform.Position, cam.Position, out rayHit, LayerMask.GetMask("Ground")) && rayHit.Distance > cameraDistance)
        {
            cam.Position = rayHit.Point;
            var lp = cam.LocalPosition;
            cam.LocalPosition = new Vector3(0, 0, lp.Z + 0.1f);
        }
    }

    /// <summary>While the game stands still (the pause menu) the cursor is the player's.</summary>
    public override void Frame()
    {
        if (Time.Scale == 0 || Input.KeyPressed(KeyCode.Escape)) FreeCursor();
    }

    public override void WhenDisabled() => FreeCursor();

    static void FreeCursor()
    {
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }
}

/// <summary>
/// A chase rig: it looks at its target at once and eases its position towards
/// <see cref="CameraClass._position"/> in the target's space, at <see cref="speed"/> per second.
/// </summary>
public class CameraTarget : CameraClass
{
    public float speed;

    public override void SetPosition()
    {
        Transform.LocalPosition = _position;
        if (target.Alive()) Transform.LookAt(target.Position);
    }

    public override void PhysicsStep()
    {
        if (!target.Alive()) return;
        var goal = target.TransformPoint(_position);
        cameraRotate = Transform;
        Transform.LookAt(target.Position);
        Transform.Position = GameMath.Lerp(Transform.Position, goal, Time.Delta * speed);
    }
}

/// <summary>
/// The car-and-camera switcher: V cycles the camera rigs (one active at a time), C moves the
/// focus to the next car (stopping the engine of the one that loses it) and gives every rig
/// the new car to follow, F1 shows or hides the on-screen panel <see cref="ui"/>.
/// </summary>
public class SetCamera : Behaviour
{
    public SceneObject[]? cameras;
    public int currentCamera;
    public SceneObject[]? cars;
    public int currentCar;
    public SceneObject? ui;
    public CarInputController? carController;

    public override void Created()
    {
        SetCurrentCamera(0);
        SetCurrentCar(0);
    }

    public void SetCurrentCamera(int _currentCamera)
    {
        if (cameras == null) return;
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i] != null) cameras[i].SetActive(i == _currentCamera);
    }

    public void SetCurrentCar(int _currentCar)
    {
        if (carController != null)
        {
            carController.StopEngine();
            carController.carInFocus = false;
        }
        if (cars == null || _currentCar < 0 || _currentCar >= cars.Length || cars[_currentCar] == null) return;
        var car = cars[_currentCar];
        var controller = car.GetComponent<CarInputController>();
        if (controller == null) return;
        if (cameras != null)
            foreach (var rig in cameras)
            {
                var cc = rig?.GetComponent<CameraClass>();
                if (cc == null) continue;
                cc.target = car.Transform;
                cc.SetPosition();
            }
        carController = controller;
        Transform.Position = car.Transform.Position;
        controller.carInFocus = true;
    }

    public override void Frame()
    {
        if (Input.KeyPressed(KeyCode.F1) && ui != null) ui.SetActive(!ui.ActiveInHierarchy);
        if (Input.KeyPressed(KeyCode.V) && cameras != null && cameras.Length > 0)
        {
            currentCamera = currentCamera + 1 >= cameras.Length ? 0 : currentCamera + 1;
            SetCurrentCamera(currentCamera);
        }
        if (Input.KeyPressed(KeyCode.C) && cars != null && cars.Length > 0)
        {
            currentCar = currentCar + 1 >= cars.Length ? 0 : currentCar + 1;
            SetCurrentCar(currentCar);
        }
    }
}
