using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the two smooth scope zooms share: the field-of-view approach and the overlay fade.
/// Both act every frame on the key Z of the touch-control layer.
/// </summary>
public abstract class SmoothZoom : Behaviour
{
    public Camera? gunCam;
    public SceneObject? shootBotton;
    public Behaviour? myGyro;
    public Transform? resetRotation;
    public int zoom = 30;
    public int normalzoom = 60;
    [NotCopied] protected bool isZoomed;
    public CanvasGroup? uiElement;

    /// <summary>Seconds every fade of the overlay lasts.</summary>
    public const float FadeTime = 0.5f;

    protected abstract float Smooth { get; }

    /// <summary>Whether the last frame with Z held was a zoomed one (it flips every such frame).</summary>
    public bool IsZoomed => isZoomed;

    /// <summary>Moves the field of view towards <paramref name="target"/> by frame time × smooth of the gap.</summary>
    protected void Approach(float target)
    {
        if (gunCam == null) return;
        float t = GameMath.Clamp01(Time.FrameTime * Smooth);
        gunCam.FieldOfView += (target - gunCam.FieldOfView) * t;
    }

    protected void Fade(float to)
    {
        if (uiElement == null) return;
        StartRoutine(FadeCanvasGroup(uiElement, uiElement.Alpha, to, FadeTime));
    }

    protected void SetGyro(bool on)
    {
        if (myGyro != null) myGyro.Enabled = on;
    }

    protected void SetButton(bool on)
    {
        if (shootBotton != null) shootBotton.SetActive(on);
    }

    protected void Level()
    {
        if (resetRotation != null) resetRotation.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 0);
    }

    /// <summary>Fades the group's alpha from start to end over lerpTime seconds, written on every physics step.</summary>
    public IEnumerator FadeCanvasGroup(CanvasGroup cg, float start, float end, float lerpTime = FadeTime)
    {
        float startedAt = Time.Now;
        while (true)
        {
            float ratio = GameMath.Clamp01((Time.Now - startedAt) / lerpTime);
            cg.Alpha = GameMath.Lerp(start, end, ratio);
            if (ratio >= 1)
            {
                FadeDone();
                yield break;
            }
            yield return WaitPhysicsStep.Instance;
        }
    }

    protected virtual void FadeDone() { }
}

/// <summary>
/// The smooth scope zoom: pressing Z fades the scope overlay in, shows the shoot button and
/// switches the gyro aiming on; releasing Z switches it off, levels the aiming transform,
/// fades the overlay out and hides the button. While Z is held the view narrows to
/// <see cref="SmoothZoom.zoom"/> on every second frame; without it, it widens back to
/// <see cref="SmoothZoom.normalzoom"/> on every frame.
/// </summary>
public class zoomSmooth : SmoothZoom
{
    public float smooth = 5f;

    protected override float Smooth => smooth;

    public override void Frame()
    {
        if (TouchControls.KeyPressed(KeyCode.Z))
        {
            Fade(1);
            SetButton(true);
            SetGyro(true);
        }
        if (TouchControls.KeyReleased(KeyCode.Z))
        {
            SetGyro(false);
            Level();
            Fade(0);
            SetButton(false);
        }
        if (TouchControls.Key(KeyCode.Z))
        {
            bool was = isZoomed;
            isZoomed = !isZoomed;
            if (was) return;
            Approach(zoom);
        }
        else Approach(normalzoom);
    }
}

/// <summary>
/// The other smooth zoom: every second frame with Z held it narrows the view, switches the
/// gyro on, starts a fade of the overlay in and shows the shoot button; every frame without
/// Z it widens the view, levels the aiming transform, switches the gyro off, starts a fade
/// out and hides the button.
/// </summary>
public class zoom_ : SmoothZoom
{
    [NotCopied] float smooth = 5f;

    protected override float Smooth => smooth;

    public override void Frame()
    {
        if (TouchControls.Key(KeyCode.Z))
        {
            bool was = isZoomed;
            isZoomed = !isZoomed;
            if (was) return;
            Approach(zoom);
            SetGyro(true);
            Fade(1);
            SetButton(true);
        }
        else
        {
            Approach(normalzoom);
            Level();
            SetGyro(false);
            Fade(0);
            SetButton(false);
        }
    }

    protected override void FadeDone() => Log.Info("done");
}

/// <summary>The zoom that switches at once: Z down narrows the gun camera to 30 degrees and swaps gyro behaviours; Z up swaps them back at 60.</summary>
public class zoom_1 : Behaviour
{
    public Camera? gunCam;
    public Behaviour? gyr;
    public Behaviour? gyr2;

    public override void Frame()
    {
        if (TouchControls.KeyPressed(KeyCode.Z))
        {
            if (gunCam != null) gunCam.FieldOfView = 30;
            if (gyr != null) gyr.Enabled = true;
            if (gyr2 != null) gyr2.Enabled = false;
        }
        if (TouchControls.KeyReleased(KeyCode.Z))
        {
            if (gyr != null) gyr.Enabled = false;
            if (gyr2 != null) gyr2.Enabled = true;
            if (gunCam != null) gunCam.FieldOfView = 60;
        }
    }
}

/// <summary>The zoom that swaps cameras: Z down shows the scope camera, the scope and the shoot button in place of the main camera; Z up swaps back.</summary>
public class zoom_2 : Behaviour
{
    public SceneObject? shootCam;
    public SceneObject? mainCam;
    public SceneObject? scope;
    public SceneObject? shootBotton;

    public override void Frame()
    {
        if (TouchControls.KeyPressed(KeyCode.Z)) Switch(true);
        if (TouchControls.KeyReleased(KeyCode.Z)) Switch(false);
    }

    protected virtual void Switch(bool zoomed)
    {
        Set(shootCam, zoomed);
        Set(mainCam, !zoomed);
        Set(scope, zoomed);
        Set(shootBotton, zoomed);
    }

    protected static void Set(SceneObject? o, bool active)
    {
        if (o != null) o.SetActive(active);
    }
}

/// <summary><see cref="zoom_2"/> that also hides the waypoint marker while Z is down.</summary>
public class zoom_3 : zoom_2
{
    public SceneObject? wayPoint;

    protected override void Switch(bool zoomed)
    {
        base.Switch(zoomed);
        Set(wayPoint, !zoomed);
    }
}

/// <summary>
/// A sight camera that is on while the gyro aiming behaviour it watches is enabled: a scope
/// that looks along the gun for as long as the zoom holds the gyro on. What would fill the
/// sight's view from up close (the gun's aim line) is hidden meanwhile.
/// </summary>
public class ScopeSight : Behaviour
{
    public Behaviour? gyro;
    public Camera? sight;
    public Renderer? hideWhileOn;

    public override void AfterFrame()
    {
        if (sight == null) return;
        bool on = gyro != null && gyro.Enabled;
        if (sight.Enabled == on) return;
        sight.Enabled = on;
        if (hideWhileOn != null) hideWhileOn.Enabled = !on;
    }
}
