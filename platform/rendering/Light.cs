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

    // Counted by the service from its creation to its destruction (see LiveRoom).
    public override void Created() => SceneObject.engine?.Service<RenderService>().CountLight(+1);
    public override void WhenDestroyed() => SceneObject.engine?.FindService<RenderService>()?.CountLight(-1);
    public override void WhenEnabled() => SceneObject.engine?.Service<RenderService>().lights.Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<RenderService>()?.lights.Remove(this);
}
