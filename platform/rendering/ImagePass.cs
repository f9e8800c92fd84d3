namespace Hoverhawk.Platform;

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
