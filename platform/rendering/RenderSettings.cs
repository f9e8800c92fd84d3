namespace Hoverhawk.Platform;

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
    public static RenderSettings Current
    {
        get
        {
            var engine = Engine.Running;
            return engine.Service<RenderService>().SettingsOf(engine.SceneInBuild ?? engine.ActiveScene);
        }
    }
}
