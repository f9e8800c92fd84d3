using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// One-purpose behaviours that levels attach where needed: trigger volumes that move or switch
// objects, switches bound to buttons or keys, followers, small audio and light effects.

/// <summary>When an object tagged "j" enters the trigger, <see cref="telepTo"/> is moved to <see cref="teleObj"/>.</summary>
public class teleport : Behaviour
{
    public Transform? teleObj;
    public SceneObject? telepTo;

    public override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != "j" || telepTo == null || teleObj == null) return;
        telepTo.Transform.Position = teleObj.Position;
    }
}

/// <summary>When an object tagged "j" enters the trigger, <see cref="apSpawn"/> is activated.</summary>
public class tEnter : Behaviour
{
    public SceneObject? apSpawn;

    public override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == "j") apSpawn?.SetActive(true);
    }
}

/// <summary><see cref="Telep"/> (a button) moves <see cref="target"/> to <see cref="teleportPos"/>; despite the name, always there.</summary>
public class teleportRandom : Behaviour
{
    public SceneObject? target;
    public SceneObject? teleportPos;

    public void Telep()
    {
        if (target == null || teleportPos == null) return;
        target.Transform.Position = teleportPos.Transform.Position;
    }
}

/// <summary>The gun-camera switch: <see cref="tougleD"/> switches the drone's gun view, <see cref="tougleC"/> the main camera.</summary>
public class Tougle_B2 : Behaviour
{
    public SceneObject? droneShoot, droneCam, mainCam, scopeImage;

    /// <summary>All three off when the gun and its camera are both on; all three on otherwise.</summary>
    public void tougleD()
    {
        if (droneShoot == null || droneCam == null) return;
        bool state = !(droneShoot.ActiveSelf && droneCam.ActiveSelf);
        droneShoot.SetActive(state);
        droneCam.SetActive(state);
        scopeImage?.SetActive(state);
    }

    public void tougleC() => mainCam?.SetActive(!mainCam.ActiveSelf);
}

/// <summary>Shows <see cref="TogleObject"/> while X (touch-control layer) is held: on when pressed, off when released.</summary>
public class TogleObject_ : Behaviour
{
    public SceneObject? TogleObject;

    public override void Frame()
    {
        if (TogleObject == null) return;
        if (TouchControls.KeyPressed(KeyCode.X)) TogleObject.SetActive(true);
        if (TouchControls.KeyReleased(KeyCode.X)) TogleObject.SetActive(false);
    }
}

/// <summary><see cref="disableo"/> (a button) deactivates <see cref="enableThis"/>, then <see cref="enableThis2"/>.</summary>
public class Disable_Object : Behaviour
{
    public SceneObject? enableThis, enableThis2;

    public void disableo()
    {
        enableThis?.SetActive(false);
        enableThis2?.SetActive(false);
    }
}

/// <summary>
/// Every frame puts <see cref="anyobject"/> at this object's position + <see cref="offset"/> (when
/// <see cref="followPosition"/>) and sets its world angles to this object's on the followed axes, 0 on the others.
/// </summary>
public class StickWithIt : Behaviour
{
    public SceneObject? anyobject;
    public Vector3 offset = Vector3.Zero;
    public bool followPosition = true, followXRot = true, followYRot = true, followZRot = true;

    public override void Frame()
    {
        if (anyobject == null) return;
        if (followPosition) anyobject.Transform.Position = Transform.Position + offset;
        var own = Transform.EulerAngles;
        anyobject.Transform.EulerAngles = new Vector3(followXRot ? own.X : 0, followYRot ? own.Y : 0, followZRot ? own.Z : 0);
    }
}

/// <summary>After every frame: this object takes <see cref="originalObject"/>'s place and rotation, shifted by <see cref="offset"/> in its parent's space.</summary>
public class DoubleTransformObject : Behaviour
{
    public Transform? originalObject;
    public Vector3 offset = Vector3.Zero;

    public override void AfterFrame()
    {
        if (originalObject == null) return;
        Transform.Position = originalObject.Position;
        Transform.LocalPosition += offset;
        Transform.Rotation = originalObject.Rotation;
    }
}

/// <summary>Every frame faces the main camera, with world down as its up (a sprite seen from the camera).</summary>
public class Billboard : Behaviour
{
    public override void Frame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.LookAt(cam.Transform.Position, new Vector3(0, -1, 0));
    }
}

/// <summary>Every frame turns towards <see cref="targetObj"/>, a share of <see cref="speed"/> × frame time of the way.</summary>
public class rotatetoface : Behaviour
{
    public SceneObject? targetObj;
    public float speed = 5;

    public override void Frame()
    {
        if (targetObj == null) return;
        var d = targetObj.Transform.Position - Transform.Position;
        if (d.LengthSquared() < 1e-12f) return;
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, GameMath.LookRotation(d), speed * Time.Delta);
    }
}

/// <summary>Each time enabled, tips its object to 20° of pitch (and no other turn).</summary>
public class resetrotation : Behaviour
{
    public override void WhenEnabled() => Transform.LocalRotation = GameMath.FromEuler(20, 0, 0);
}

/// <summary>Each time enabled, tips its object to 3° of pitch (and no other turn).</summary>
public class resetrotation2 : Behaviour
{
    public override void WhenEnabled() => Transform.LocalRotation = GameMath.FromEuler(3, 0, 0);
}

/// <summary>Each time enabled, has <see cref="animator"/> play the state named like one of <see cref="anim"/>'s clips, picked at random.</summary>
public class RandomAnim : Behaviour
{
    public Animator? animator;
    public List<AnimationClip> anim = new();

    public override void WhenEnabled()
    {
        if (anim == null || anim.Count == 0 || animator == null) return;
        var clip = anim[Rand.Range(0, anim.Count)];
        if (clip != null) animator.Play(clip.Name);
    }
}

/// <summary>At its first frame gives <see cref="audioSource"/> a random pitch from 1 to 1.9.</summary>
public class audio_pitch : Behaviour
{
    public AudioSource? audioSource;

    public override void FirstFrame()
    {
        if (audioSource != null) audioSource.Pitch = Rand.Range(1f, 1.9f);
    }
}

/// <summary>Activates <see cref="hud"/> when the object's renderer comes into a camera's view (never deactivates it).</summary>
public class EnableOnCamera : Behaviour
{
    public SceneObject? hud;

    public override void BecameVisible() => hud?.SetActive(true);
}

/// <summary>Every frame dims the object's light by <see cref="LightMult"/> per second, down to 0.</summary>
public class FlashLight2 : Behaviour
{
    public float LightMult = 2;

    public override void Frame()
    {
        var light = GetComponent<Light>();
        if (light != null) light.Intensity -= LightMult * Time.Delta;
    }
}
