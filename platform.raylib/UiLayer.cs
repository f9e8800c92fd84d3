using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using HColor = Hoverhawk.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Draws the UI over the 3D view: every live canvas in canvas order with its images, texts,
/// sliders and scrollbars in the order of the scene tree, then the on-screen controls on top
/// (unless hidden). Clicks reach the UI through the engine input (see <see cref="UiSystem"/>).
/// </summary>
public sealed class UiLayer : IBackendLayer
{
    Font font;
    bool ownFont;
    int height;

    static readonly string[] FontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    public void Init()
    {
        font = RL.GetFontDefault();
        foreach (var f in FontFiles)
        {
            if (!File.Exists(f)) continue;
            var loaded = RL.LoadFontEx(f, 64, null, 0);
            if (RL.IsFontValid(loaded))
            {
                RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                ownFont = true;
                break;
            }
        }
    }

    public void Update(Engine engine) { }

    public void Shutdown()
    {
        if (ownFont) RL.UnloadFont(font);
        ownFont = false;
    }

    readonly List<Canvas> canvases = new();
    readonly List<Component> items = new();

    public void DrawOverlay(Engine engine, int width, int height)
    {
        this.height = height;
        var ui = engine.FindService<UiSystem>();
        if (ui != null)
        {
            // Copies into reused lists: drawing must not allocate, and a draw may change the canvases.
            canvases.Clear();
            canvases.AddRange(ui.Canvases);
            foreach (var canvas in canvases)
            {
                UiSystem.DrawOrder(canvas, items);
                foreach (var item in items)
                {
                    try { Draw(item); }
                    catch (Exception ex) { Log.Error($"Drawing the UI element {item} failed: {ex.Message}"); }
                }
            }
        }
        var controls = engine.FindService<OnScreenControls>() ?? engine.Service<OnScreenControls>();
        if (controls.Showing) DrawControls(controls);
    }

    // window rectangle (top-left origin) from a UI rectangle (bottom-left origin)
    Rectangle Win(UiRectangle r) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);
    Vector2 Win(Vector2 p) => new(p.X, height - p.Y);

    static RColor C(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    void Draw(Component item)
    {
        switch (item)
        {
            case Image img: DrawImage(img); break;
            case Text text: DrawText(text); break;
            case Slider s: DrawSlider(s); break;
            case Scrollbar s: DrawScrollbar(s); break;
        }
    }

    void DrawImage(Image img)
    {
        var color = img.DrawColor;
        if (color.A <= 0.002f) return;
        var full = img.Rect.ScreenRect;
        float scale = img.Canvas?.ScaleFactor ?? 1f;
        var rect = Win(img.Filled(full));
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var col = C(color);
        float outline = img.Outline * scale;
        switch (img.Shape)
        {
            case ImageShape.Circle:
            case ImageShape.Ring:
            {
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                float r = MathF.Min(rect.Width, rect.Height) / 2;
                if (img.Shape == ImageShape.Ring)
                    RL.DrawRing(centre, MathF.Max(0, r - MathF.Max(2, outline)), r, 0, 360, 48, col);
                else
                {
                    RL.DrawCircleV(centre, r, col);
                    if (outline > 0) RL.DrawRing(centre, MathF.Max(0, r - outline), r, 0, 360, 48, C(img.OutlineColor.WithAlpha(img.OutlineColor.A * color.A)));
                }
                break;
            }
            case ImageShape.LineUp:
                RL.DrawLineEx(new Vector2(rect.X, rect.Y + rect.Height), new Vector2(rect.X + rect.Width, rect.Y), MathF.Max(1, outline), col);
                break;
            case ImageShape.LineDown:
                RL.DrawLineEx(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), MathF.Max(1, outline), col);
                break;
            case ImageShape.RoundedRectangle:
                RL.DrawRectangleRounded(rect, Math.Clamp(img.Roundness, 0, 1), 8, col);
                if (outline > 0) RL.DrawRectangleRoundedLinesEx(rect, Math.Clamp(img.Roundness, 0, 1), 8, outline, C(img.OutlineColor.WithAlpha(img.OutlineColor.A * color.A)));
                break;
            default:
                RL.DrawRectangleRec(rect, col);
                if (outline > 0) RL.DrawRectangleLinesEx(rect, outline, C(img.OutlineColor.WithAlpha(img.OutlineColor.A * color.A)));
                break;
        }
    }

    // Each text's lines, split again only when its content changes.
    sealed class SplitText { public string? content; public string[] lines = Array.Empty<string>(); }
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, SplitText> splits = new();

    string[] LinesOf(Text text)
    {
        var content = text.Content;
        if (!splits.TryGetValue(text, out var s)) { s = new SplitText(); splits.Add(text, s); }
        if (!ReferenceEquals(s.content, content))
        {
            // A text of one line (a clock rewritten every frame) keeps its one-line array.
            if (content.Contains('\n', StringComparison.Ordinal)) s.lines = content.Split('\n');
            else { if (s.lines is not { Length: 1 }) s.lines = new string[1]; s.lines[0] = content; }
            s.content = content;
        }
        return s.lines;
    }

    /// <summary>The size in window pixels that a text takes when drawn: its widest line, and its lines' height.</summary>
    public Vector2 Measure(Text text)
    {
        if (string.IsNullOrEmpty(text.Content)) return Vector2.Zero;
        float scale = text.Canvas?.ScaleFactor ?? 1f;
        float size = MathF.Max(4, text.Size * scale);
        float spacing = size * 0.04f;
        var lines = LinesOf(text);
        float lineHeight = size * 1.15f;
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, RL.MeasureTextEx(font, line, size, spacing).X);
        return new Vector2(width, lineHeight * lines.Length - (lineHeight - size));
    }

    void DrawText(Text text)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var color = text.DrawColor;
        if (color.A <= 0.002f) return;
        var rect = Win(text.Rect.ScreenRect);
        float scale = text.Canvas?.ScaleFactor ?? 1f;
        float size = MathF.Max(4, text.Size * scale);
        float spacing = size * 0.04f;
        var lines = LinesOf(text);
        float lineHeight = size * 1.15f;
        float total = lineHeight * lines.Length - (lineHeight - size);
        var (ax, ay) = text.AlignmentFractions;
        // ay: 1 top .. 0 bottom of the rectangle
        float y = rect.Y + (rect.Height - total) * (1 - ay);
        var col = C(color);
        foreach (var line in lines)
        {
            var m = RL.MeasureTextEx(font, line, size, spacing);
            float x = rect.X + (rect.Width - m.X) * ax;
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, col);
            y += lineHeight;
        }
    }

    void DrawSlider(Slider s)
    {
        float alpha = CanvasGroup.AlphaOf(s.SceneObject);
        if (alpha <= 0.002f) return;
        var r = Win(s.Rect.ScreenRect);
        var tint = s.CurrentTint;
        float t = s.NormalizedValue;
        RL.DrawRectangleRounded(r, 0.5f, 8, C(s.BackgroundColor * tint.WithAlpha(alpha)));
        var fill = s.Vertical ? new Rectangle(r.X, r.Y + r.Height * (1 - t), r.Width, r.Height * t) : new Rectangle(r.X, r.Y, r.Width * t, r.Height);
        if (fill.Width > 0.5f && fill.Height > 0.5f) RL.DrawRectangleRounded(fill, 0.5f, 8, C(s.FillColor * tint.WithAlpha(alpha)));
        if (!s.ShowHandle) return;
        var at = s.Vertical ? new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - t)) : new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) * 0.85f;
        RL.DrawCircleV(at, radius, C(s.HandleColor * tint.WithAlpha(alpha)));
        RL.DrawCircleLinesV(at, radius, C(new HColor(0, 0, 0, 0.35f * alpha)));
    }

    void DrawScrollbar(Scrollbar s)
    {
        float alpha = CanvasGroup.AlphaOf(s.SceneObject);
        if (alpha <= 0.002f) return;
        var tint = s.CurrentTint;
        RL.DrawRectangleRounded(Win(s.Rect.ScreenRect), 0.4f, 8, C(s.BackgroundColor * tint.WithAlpha(alpha)));
        var h = Win(s.HandleRect);
        float inset = MathF.Min(h.Width, h.Height) * 0.12f;
        RL.DrawRectangleRounded(new Rectangle(h.X + inset, h.Y + inset, h.Width - 2 * inset, h.Height - 2 * inset), 0.4f, 8, C(s.HandleColor * tint.WithAlpha(alpha)));
    }

    void DrawControls(OnScreenControls c)
    {
        float scale = OnScreenControls.Scale;
        var baseCol = new RColor(20, 24, 30, 90);
        var rim = new RColor(230, 240, 255, 120);
        foreach (var s in c.Sticks)
        {
            var centre = Win(c.ScreenCenter(s));
            float r = s.Radius * scale;
            RL.DrawCircleV(centre, r, baseCol);
            RL.DrawRing(centre, r - 2.5f * scale, r, 0, 360, 48, rim);
            if (s.Name == OnScreenControls.KeyStickName)
            {
                float fs = 18 * scale;
                Label("I", centre + new Vector2(0, -r * 0.62f), fs, rim);
                Label("K", centre + new Vector2(0, r * 0.62f), fs, rim);
                Label("J", centre + new Vector2(-r * 0.62f, 0), fs, rim);
                Label("L", centre + new Vector2(r * 0.62f, 0), fs, rim);
            }
            var knob = centre + new Vector2(s.Value.X, -s.Value.Y) * r;
            bool held = s.Pointer.HasValue;
            RL.DrawCircleV(knob, r * 0.42f, held ? new RColor(235, 245, 255, 200) : new RColor(220, 230, 245, 140));
        }
        foreach (var b in c.Buttons)
        {
            if (!b.Shown) continue;
            var centre = Win(c.ScreenCenter(b));
            float r = b.Radius * scale;
            RL.DrawCircleV(centre, r, b.Held ? new RColor(90, 170, 255, 170) : baseCol);
            RL.DrawRing(centre, r - 2.5f * scale, r, 0, 360, 48, rim);
            float fs = MathF.Min(20 * scale, r * 2 / MathF.Max(2, b.Label.Length) * 1.1f);
            Label(b.Label, centre, fs, new RColor(240, 245, 255, 210));
        }
    }

    void Label(string s, Vector2 centre, float size, RColor col)
    {
        var m = RL.MeasureTextEx(font, s, size, size * 0.04f);
        RL.DrawTextEx(font, s, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, size * 0.04f, col);
    }
}
