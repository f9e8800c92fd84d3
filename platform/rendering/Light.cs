using System.Numerics;

namespace Hoverhawk.Platform;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. A directional light shines along its object's forward axis over the whole
/// scene (the first live one is used); point lights shine from their object's position up
/// to <see cref="Range"/> (the 8 strongest at the camera are used).
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Point;
    public Color Color = Color.White;
    float intensity = 1f;
    public float Range = 10f;

    /// <summary>Brightness; never below 0.</summary>
    public float Intensity { get => intensity; set => intensity = value < 0 || float.IsNaN(value) ? 0 : value; }

    public Vector3 Direction => Transform.Forward;

    public override void WhenEnabled() => SceneObject.engine?.Service<RenderService>().lights.Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<RenderService>()?.lights.Remove(this);
}

/// <summary>The look of a scene's surroundings: ambient light, distance fog and the sky gradient.</summary>
public sealed class RenderSettings
{
    public Color Ambient = new(0.35f, 0.38f, 0.45f);
    public bool Fog = true;
    public Color FogColor = new(0.70f, 0.78f, 0.86f);
    /// <summary>Exponential-squared fog density per metre.</summary>
    public float FogDensity = 0.006f;
    public Color SkyTop = new(0.22f, 0.45f, 0.80f);
    public Color SkyBottom = new(0.72f, 0.80f, 0.88f);

    /// <summary>The settings of the scene being built, else of the active scene (each scene starts with the defaults).</summary>
    public static RenderSettings Current => Engine.Current.Service<RenderService>().SettingsOf(Engine.Current.SceneInBuild ?? Engine.Current.ActiveScene);
}

/// <summary>
/// A full-screen effect applied to the finished 3D image of the frame, before the UI is
/// drawn: a named effect with parameters. Effects: "none", "grayscale", "sepia",
/// "vignette" (Strength), "tint" (Color, Strength), "invert", "blur" (Strength = radius in pixels),
/// "crack" (Strength: cracked glass over the view).
/// </summary>
public sealed class ImagePass : Component
{
    public string Effect = "none";
    public float Strength = 1f;
    public Color Color = Color.White;
    /// <summary>Further named parameters of the effect.</summary>
    public Dictionary<string, float> Parameters = new();

    public void SetFloat(string name, float value) => Parameters[name] = value;
    public float GetFloat(string name, float fallback = 0f) => Parameters.TryGetValue(name, out var v) ? v : fallback;

    public override void WhenEnabled() => SceneObject.engine?.Service<RenderService>().passes.Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<RenderService>()?.passes.Remove(this);
}

/// <summary>A screenshot to write: a PNG file at a multiple of the screen resolution.</summary>
public readonly record struct CaptureRequest(string Path, int Scale);

/// <summary>Screenshots: a request is written to a PNG file by the backend after the frame is drawn.
/// The requests wait on the running engine's screen (<see cref="ScreenState"/>).</summary>
public static class ScreenCapture
{
    /// <summary>Asks for a screenshot of this frame at <paramref name="scale"/> times the screen resolution.</summary>
    public static void Request(string path, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(path)) { Log.Error("A screenshot was requested without a file name"); return; }
        var screen = Engine.Current?.Screen;
        if (screen == null) { Log.Error($"A screenshot to '{path}' was requested with no engine running"); return; }
        screen.RequestCapture(new CaptureRequest(path, Math.Clamp(scale, 1, 8)));
    }

    /// <summary>Screenshot requests not yet written.</summary>
    public static int PendingCount => Engine.Current?.Screen.PendingCaptures ?? 0;

    /// <summary>Takes the pending requests (the backend does, after drawing).</summary>
    public static List<CaptureRequest> TakeRequests() => Engine.Current?.Screen.TakeCaptures() ?? new List<CaptureRequest>();
}
