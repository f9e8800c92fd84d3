using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin, Direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world from its object's position along its forward axis. Live cameras
/// draw in ascending <see cref="Depth"/>, each over the previous one. Screen points are in
/// pixels with the origin at the bottom left; viewport points run 0..1 over the screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public float Depth;
    public CameraClear Clear = CameraClear.Sky;
    public Color ClearColor = new(0.19f, 0.30f, 0.47f);
    /// <summary>Part of the screen the camera draws into, as x, y, width, height in 0..1 from the bottom left.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    public const string MainCameraTag = "MainCamera";

    /// <summary>The live camera on an object tagged "MainCamera", or else the first live camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var e = Engine.Current;
            var cams = e?.FindService<RenderService>()?.cameras;
            if (cams == null) return null;
            Camera? first = null;
            foreach (var c in cams)
            {
                if (!c.IsLive) continue;
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Whether a live camera drawn after this one fills the whole screen (a scope or gun
    /// camera over the chase camera), so that what this one sees is not what the player sees.</summary>
    public bool IsDrawnOver
    {
        get
        {
            var cams = SceneObject?.engine?.FindService<RenderService>()?.cameras;
            if (cams == null) return false;
            foreach (var c in cams)
                if (c != this && c.IsLive && c.Depth > Depth && c.Viewport == new Vector4(0, 0, 1, 1)) return true;
            return false;
        }
    }

    /// <summary>All live cameras in drawing order.</summary>
    public static List<Camera> AllCameras
    {
        get
        {
            var cams = Engine.Current?.FindService<RenderService>()?.cameras;
            var list = cams == null ? new List<Camera>() : cams.Where(c => c.IsLive).ToList();
            list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            return list;
        }
    }

    public override void WhenEnabled() => SceneObject.engine?.Service<RenderService>().cameras.Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<RenderService>()?.cameras.Remove(this);

    /// <summary>Width over height of the camera's part of the screen.</summary>
    public float Aspect
    {
        get
        {
            float w = Screen.Width * Viewport.Z, h = Screen.Height * Viewport.W;
            return h > 0 && w > 0 ? w / h : 16f / 9f;
        }
    }

    float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * GameMath.Deg2Rad * 0.5f);

    /// <summary>The ray from the camera through a viewport point (0..1, origin bottom left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float x = (viewport.X * 2 - 1) * TanHalf * Aspect, y = (viewport.Y * 2 - 1) * TanHalf;
        var dirLocal = new Vector3(x, y, 1);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rot));
        // From the near plane, as seen through the lens.
        var origin = Transform.Position + Vector3.Transform(dirLocal * Near, rot);
        return new Ray(origin, dir);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0));

    /// <summary>The ray from the camera through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        float px = Screen.Width * Viewport.X, py = Screen.Height * Viewport.Y;
        float w = MathF.Max(1, Screen.Width * Viewport.Z), h = MathF.Max(1, Screen.Height * Viewport.W);
        return new Vector3((screen.X - px) / w, (screen.Y - py) / h, screen.Z);
    }

    /// <summary>A world point in viewport coordinates; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = local.X / (d * TanHalf * Aspect), y = local.Y / (d * TanHalf);
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, z);
    }

    /// <summary>A world point in screen pixels (origin bottom left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(Screen.Width * (Viewport.X + v.X * Viewport.Z), Screen.Height * (Viewport.Y + v.Y * Viewport.W), v.Z);
    }

    /// <summary>World to view (camera at the origin looking along +Z, left-handed; row-vector convention).</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inv);
            return inv;
        }
    }

    /// <summary>Whether a world box lies at least partly inside the camera's view volume.</summary>
    public bool Sees(in Bounds b) => new Frustum(this).Sees(b);

    internal float TanHalfFov => TanHalf;
}

/// <summary>A camera's view volume, made once and tested against many boxes.</summary>
public readonly struct Frustum
{
    readonly Matrix4x4 view;
    readonly float near, far, tx, ty;

    public Frustum(Camera camera)
    {
        view = camera.WorldToView;
        near = camera.Near; far = camera.Far;
        ty = camera.TanHalfFov; tx = ty * camera.Aspect;
    }

    /// <summary>True when the box lies at least partly inside (boxes near a corner may pass).</summary>
    public bool Sees(in Bounds b)
    {
        var v = b.Transformed(view);
        var c = v.Center; var ex = v.Extents;
        if (c.Z + ex.Z < near || c.Z - ex.Z > far) return false;
        // Side planes |x| = tx·z and |y| = ty·z: the box is outside when even its nearest point is beyond one.
        if (MathF.Abs(c.X) - ex.X - tx * (c.Z + ex.Z) > 0) return false;
        if (MathF.Abs(c.Y) - ex.Y - ty * (c.Z + ex.Z) > 0) return false;
        return true;
    }
}
