using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The pieces every scene builds the same way: its sky and fog, its sun, its flat-coloured primitives.</summary>
public static class SceneKit
{
    /// <summary>Sets the sky gradient, the distance fog and the ambient light of the scene being built.</summary>
    public static RenderSettings Look(Color skyTop, Color skyBottom, Color fog, float fogDensity, Color ambient)
    {
        var look = RenderSettings.Current;
        look.SkyTop = skyTop;
        look.SkyBottom = skyBottom;
        look.FogColor = fog;
        look.Fog = true;
        look.FogDensity = fogDensity;
        look.Ambient = ambient;
        return look;
    }

    /// <summary>A directional light turned to <paramref name="euler"/> (degrees), named "Sun" unless told otherwise.</summary>
    public static Light Sun(Vector3 euler, Color color, float intensity, string name = "Sun")
    {
        var sun = new SceneObject(name);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = color;
        light.Intensity = intensity;
        sun.Transform.EulerAngles = euler;
        return light;
    }

    /// <summary>A point light on <paramref name="on"/> (a lamp, a beacon, a campfire's glow).</summary>
    public static Light Glow(SceneObject on, Color color, float intensity, float range)
    {
        var light = on.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    /// <summary>
    /// A primitive with a renderer of one colour: a child of <paramref name="parent"/> when
    /// given (placed locally), else a scene object of its own (placed in the world).
    /// </summary>
    public static SceneObject Part(SceneObject? parent, string name, PrimitiveKind kind, Vector3 localPosition, Vector3 scale, Color color, Vector3 euler = default)
    {
        var o = parent == null ? new SceneObject(name) : parent.AddChild(name);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        if (euler != default) o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshRenderer>().Use(kind).Color = color;
        return o;
    }
}
