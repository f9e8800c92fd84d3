/*
 * Turns the engine's UI components and on-screen controls into raylib draw calls, once per
 * DrawOverlay. Init has to run first, since measuring and drawing text both use the font it picks,
 * and Shutdown gives that font back. DrawOverlay stores the window height, which both Win helpers
 * need to flip the UI's upward y axis, then passes each component to Draw, which picks the drawing
 * method by type. The height, the two lists and the UTF-8 buffer are shared by the whole instance,
 * so two draws must not overlap.
 */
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
    /// <summary>
    /// True only while font was loaded from a file here; raylib's built-in font is not ours to
    /// unload.
    /// </summary>
    bool ownFont;
    /// <summary>
    /// Set at the start of DrawOverlay; the Win helpers give wrong places if called before that.
    /// </summary>
    int height;

    /// <summary>
    /// Tried from the top, and the first file that exists and loads wins, so the order is the order
    /// of preference.
    /// </summary>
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
        // The built-in font comes first, so text can still be drawn when no file exists or loads.
        font = RL.GetFontDefault();
        foreach (var f in FontFiles)
        {
            if (!File.Exists(f)) continue;
            // Glyphs are rasterised once at 64 pixels and scaled to each text size, hence the
            // bilinear filter below. Null and 0 ask raylib for its default character set, which is
            // printable ASCII.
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
        // With the flag cleared, a second Shutdown does not unload the font again.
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
                    // Caught for each element, so one that fails is logged and the rest of the UI
                    // is still drawn.
                    try { Draw(item); }
                    catch (Exception ex) { Log.Error($"Drawing the UI element {item} failed: {ex.Message}"); }
                }
            }
        }
        // Service must supply an instance when FindService has none, because Showing is read
        // without a null check.
        var controls = engine.FindService<OnScreenControls>() ?? engine.Service<OnScreenControls>();
        if (controls.Showing) DrawControls(controls);
    }

    // window rectangle (top-left origin) from a UI rectangle (bottom-left origin)
    Rectangle Win(UiRectangle r) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);
    /// <summary>
    /// In a window 720 high, a UI point at y 100 lands at 620. A rectangle also loses its own
    /// height, since its origin moves from the bottom to the top edge: y 100 and height 40 give
    /// 580.
    /// </summary>
    Vector2 Win(Vector2 p) => new(p.X, height - p.Y);

    static RColor C(HColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// A component of another type matches no case and draws nothing.
    /// </summary>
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
        // Without a canvas, sizes count as window pixels.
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
                // A ring takes its thickness from the outline, at least 2 pixels, measured inward:
                // radius 20 and outline 5 fill from 15 to 20. An outline wider than the radius
                // gives a full disc.
                if (img.Shape == ImageShape.Ring)
                    RL.DrawRing(centre, MathF.Max(0, r - MathF.Max(2, outline)), r, 0, 360, 48, col);
                else
                {
                    RL.DrawCircleV(centre, r, col);
                    // The outline lies inside the circle's edge. Its alpha is multiplied by the
                    // image's, so both fade together: 0.5 of 0.5 gives 0.25.
                    if (outline > 0) RL.DrawRing(centre, MathF.Max(0, r - outline), r, 0, 360, 48, C(img.OutlineColor.WithAlpha(img.OutlineColor.A * color.A)));
                }
                break;
            }
            // Window y grows downward, so this line starts at the bottom left corner and rises to
            // the top right. For both line shapes the outline is the thickness, at least 1 pixel.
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

    // A line of text as zero-ended UTF-8 for the font calls, in one buffer reused for every
    // line: drawing a text (a clock rewritten every frame) makes no string and no array.
    byte[] utf8 = new byte[256];

    /// <summary>
    /// Returns the shared buffer, so the bytes hold only until the next call. Room is made for the
    /// worst case before encoding: 100 characters may need 303 bytes plus the end mark, so a buffer
    /// of 256 grows to 512. The zero is needed because bytes of an earlier, longer line may follow.
    /// </summary>
    byte[] Utf8(ReadOnlySpan<char> line)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (utf8.Length < most) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(line, utf8);
        utf8[n] = 0;
        return utf8;
    }

    unsafe Vector2 MeasureLine(ReadOnlySpan<char> line, float size, float spacing)
    {
        // Pinned, so the garbage collector cannot move the buffer while native code reads it.
        fixed (byte* p = Utf8(line)) return RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>
    /// A line feed at the end counts as one more, empty line, in step with NextLine.
    /// </summary>
    static int LineCount(ReadOnlySpan<char> chars) => chars.Count('\n') + 1;

    /// <summary>The line of <paramref name="chars"/> that starts at <paramref name="start"/>; <paramref name="start"/> moves past it.</summary>
    static ReadOnlySpan<char> NextLine(ReadOnlySpan<char> chars, ref int start)
    {
        var rest = chars[start..];
        int end = rest.IndexOf('\n');
        // Length + 1 is the stop mark for callers, which loop while start <= Length. For "ab\n"
        // the first call returns "ab" and start 3, the second an empty line and start 4.
        if (end < 0) { start = chars.Length + 1; return rest; }
        start += end + 1;
        return rest[..end];
    }

    /// <summary>The size in window pixels that a text takes when drawn: its widest line, and its lines' height.</summary>
    public Vector2 Measure(Text text)
    {
        var chars = text.Characters;
        if (chars.IsEmpty) return Vector2.Zero;
        float scale = text.Canvas?.ScaleFactor ?? 1f;
        // Size, spacing and line height repeat the sums in DrawText; change them together, or the
        // measure no longer fits what is drawn.
        float size = MathF.Max(4, text.Size * scale);
        float spacing = size * 0.04f;
        int lines = LineCount(chars);
        float lineHeight = size * 1.15f;
        float width = 0;
        for (int at = 0; at <= chars.Length;) width = MathF.Max(width, MeasureLine(NextLine(chars, ref at), size, spacing).X);
        // The gap below the last line is left out: 3 lines at size 20 take 23 * 3 - 3 = 66.
        return new Vector2(width, lineHeight * lines - (lineHeight - size));
    }

    unsafe void DrawText(Text text)
    {
        var chars = text.Characters;
        if (chars.IsEmpty) return;
        var color = text.DrawColor;
        if (color.A <= 0.002f) return;
        var rect = Win(text.Rect.ScreenRect);
        float scale = text.Canvas?.ScaleFactor ?? 1f;
        float size = MathF.Max(4, text.Size * scale);
        float spacing = size * 0.04f;
        int lines = LineCount(chars);
        float lineHeight = size * 1.15f;
        float total = lineHeight * lines - (lineHeight - size);
        // The fractions share out the space left over: text 66 high in a rectangle of 200 with ay
        // 0.5 starts 67 below its top. Text larger than the rectangle makes that space negative
        // and runs over the edges.
        var (ax, ay) = text.AlignmentFractions;
        // ay: 1 top .. 0 bottom of the rectangle
        float y = rect.Y + (rect.Height - total) * (1 - ay);
        var col = C(color);
        for (int at = 0; at <= chars.Length;)
        {
            fixed (byte* p = Utf8(NextLine(chars, ref at)))
            {
                var m = RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
                float x = rect.X + (rect.Width - m.X) * ax;
                // Whole pixels keep the glyphs sharp. Only the drawn place is rounded, not y
                // itself, so rounding errors do not add up from line to line.
                RL.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, col);
            }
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
        // A vertical slider fills from the bottom, so its top edge moves: at y 100, height 200 and
        // t 0.25, the fill starts at 250 and is 50 high.
        var fill = s.Vertical ? new Rectangle(r.X, r.Y + r.Height * (1 - t), r.Width, r.Height * t) : new Rectangle(r.X, r.Y, r.Width * t, r.Height);
        if (fill.Width > 0.5f && fill.Height > 0.5f) RL.DrawRectangleRounded(fill, 0.5f, 8, C(s.FillColor * tint.WithAlpha(alpha)));
        if (!s.ShowHandle) return;
        var at = s.Vertical ? new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - t)) : new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        // Wider than the bar on purpose of the sum: a bar 20 thick gets a radius of 17, so the
        // handle stands out on both sides and past the ends at 0 and 1.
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
        // Taken from the shorter side, so the handle keeps a positive size: 20 wide loses 2.4 on
        // each edge and leaves 15.2.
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
            // Only the stick with this name shows its keys, set at 62% of the radius.
            if (s.Name == OnScreenControls.KeyStickName)
            {
                float fs = 18 * scale;
                Label("I", centre + new Vector2(0, -r * 0.62f), fs, rim);
                Label("K", centre + new Vector2(0, r * 0.62f), fs, rim);
                Label("J", centre + new Vector2(-r * 0.62f, 0), fs, rim);
                Label("L", centre + new Vector2(r * 0.62f, 0), fs, rim);
            }
            // Y is negated because a positive stick value means up, while window y grows downward.
            // At a value of length 1 the knob's centre sits on the rim.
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
            // Shrinks long labels to the button: with radius 40 and scale 1, eight letters get 80
            // / 8 * 1.1 = 11. One letter counts as two, and 20 * scale is the upper limit.
            float fs = MathF.Min(20 * scale, r * 2 / MathF.Max(2, b.Label.Length) * 1.1f);
            Label(b.Label, centre, fs, new RColor(240, 245, 255, 210));
        }
    }

    /// <summary>
    /// Centres the text on the point by its measured size, as one piece without splitting lines.
    /// </summary>
    unsafe void Label(string s, Vector2 centre, float size, RColor col)
    {
        fixed (byte* p = Utf8(s))
        {
            var m = RL.MeasureTextEx(font, (sbyte*)p, size, size * 0.04f);
            RL.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, size * 0.04f, col);
        }
    }
}
