using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Makes F12 take a picture in every scene (the engine's <see cref="Screenshots"/> service
/// watches the key) and tells the player where each picture went, in a line at the foot of
/// the screen for a few seconds. The line first shows the frame after the picture, so it is
/// never in the picture itself.
/// </summary>
public sealed class ScreenshotLayer : IBackendLayer
{
    public void Init() { }

    public void DrawOverlay(Engine engine, int width, int height)
    {
        var shots = engine.FindService<Screenshots>();
        if (shots == null || !shots.NoticeShowing || shots.NoticeTime >= Time.Real) return;
        const int size = 20;
        string text = shots.Notice;
        int w = RL.MeasureText(text, size);
        while (w > width - 40 && text.Length > 12) { text = "..." + text[^(text.Length - 8)..]; w = RL.MeasureText(text, size); }
        int x = (width - w) / 2, y = height - 64;
        RL.DrawRectangle(x - 14, y - 8, w + 28, size + 16, new RColor(0, 0, 0, 170));
        RL.DrawText(text, x, y, size, new RColor(255, 255, 255, 240));
    }

    public void Update(Engine engine) { }
    public void Shutdown() { }
}
