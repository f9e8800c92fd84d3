/*
 * Collects the frame's 3D view in one of two window-sized render textures and filters it on its
 * way to the window. The backend calls Begin, draws the cameras and then calls End, only in a
 * frame where Active found a live pass. End runs the shader once per live pass, and the last pass
 * writes straight to the window. The window must stay open from construction to Dispose, since the
 * shader and textures belong to its graphics context.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// The full-screen image pass: the cameras draw into an offscreen image, which is then
/// copied to the window through the effect of each live <see cref="ImagePass"/> in turn.
/// </summary>
sealed class ImagePassRenderer : IDisposable
{
    /// <summary>
    /// These numbers are sent to the shader's effect uniform, so they must agree with
    /// Shaders.PassFragment.
    /// </summary>
    static readonly Dictionary<string, int> effects = new(StringComparer.OrdinalIgnoreCase)
    {
        ["none"] = 0, ["grayscale"] = 1, ["greyscale"] = 1, ["sepia"] = 2, ["vignette"] = 3, ["tint"] = 4, ["invert"] = 5, ["blur"] = 6, ["crack"] = 7,
    };
    readonly Raylib_cs.Shader shader;
    readonly int locEffect, locStrength, locTint, locTexel;
    Raylib_cs.RenderTexture2D a, b;
    int w, h;
    /// <summary>
    /// Effect names already warned about, so a bad name is logged once and not every frame.
    /// </summary>
    readonly HashSet<string> unknown = new();
    readonly List<ImagePass> live = new();

    public ImagePassRenderer()
    {
        shader = RL.LoadShaderFromMemory(null, Shaders.PassFragment);
        locEffect = RL.GetShaderLocation(shader, "effect");
        locStrength = RL.GetShaderLocation(shader, "strength");
        locTint = RL.GetShaderLocation(shader, "tint");
        locTexel = RL.GetShaderLocation(shader, "texel");
    }

    public bool Active(RenderService rs)
    {
        foreach (var p in rs.passes) if (p.IsLive) return true;
        return false;
    }

    void Ensure(int width, int height)
    {
        // Id 0 means nothing is loaded yet; both textures are replaced together, so w and h hold
        // for each.
        if (width == w && height == h && a.Id != 0) return;
        if (a.Id != 0) { RL.UnloadRenderTexture(a); RL.UnloadRenderTexture(b); }
        a = RL.LoadRenderTexture(width, height);
        b = RL.LoadRenderTexture(width, height);
        w = width; h = height;
    }

    public void Begin(int width, int height)
    {
        Ensure(width, height);
        RL.BeginTextureMode(a);
        RL.ClearBackground(RColor.Black);
    }

    public void End(RenderService rs, int width, int height)
    {
        RL.EndTextureMode();
        live.Clear();
        foreach (var p in rs.passes) if (p.IsLive) live.Add(p);
        var src = a; var dst = b;
        // With three live passes the image goes from a to b, b to a, then a to the window; a
        // single pass goes from a to the window at once.
        for (int i = 0; i < live.Count; i++)
        {
            var p = live[i];
            if (!effects.TryGetValue(p.Effect ?? "", out int fx))
            {
                if (unknown.Add(p.Effect ?? "")) Log.Warning($"Image pass effect '{p.Effect}' is unknown; the image is shown as it is");
                fx = 0;
            }
            bool last = i == live.Count - 1;
            if (!last) RL.BeginTextureMode(dst);
            RL.BeginShaderMode(shader);
            RL.SetShaderValue(shader, locEffect, fx, UniformType.Int);
            RL.SetShaderValue(shader, locStrength, p.Strength, UniformType.Float);
            RL.SetShaderValue(shader, locTint, p.Color.ToVector4(), UniformType.Vec4);
            RL.SetShaderValue(shader, locTexel, new Vector2(1f / width, 1f / height), UniformType.Vec2);
            // Render textures are stored upside down.
            RL.DrawTextureRec(src.Texture, new Raylib_cs.Rectangle(0, 0, width, -height), Vector2.Zero, RColor.White);
            RL.EndShaderMode();
            if (!last) { RL.EndTextureMode(); (src, dst) = (dst, src); }
        }
    }

    public void Dispose()
    {
        if (a.Id != 0) { RL.UnloadRenderTexture(a); RL.UnloadRenderTexture(b); }
        RL.UnloadShader(shader);
    }
}
