namespace Hoverhawk.Platform;

/// <summary>The ears of the scene, usually on the main camera: spatial sounds are heard from its position and turn.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Overall volume of everything heard, 0..1.</summary>
    public float Volume = 1f;
    public override void WhenEnabled() => Engine.Current?.Service<AudioSystem>().AddListener(this);
    public override void WhenDisabled() => Engine.Current?.FindService<AudioSystem>()?.RemoveListener(this);
}
