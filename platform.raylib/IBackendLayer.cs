namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// A part of the desktop backend that joins the window's frame loop: the UI, the sound and the
/// screenshot notice each are one. The loop runs the engine frame (whose input phase samples the
/// devices, <see cref="DesktopInput"/>), draws the 3D view and the image pass, calls every layer's
/// <see cref="DrawOverlay"/>, writes screenshots, presents the frame and ends with <see cref="Update"/>.
/// </summary>
public interface IBackendLayer
{
    /// <summary>Called once after the window and the audio device exist.</summary>
    void Init();
    /// <summary>After the 3D view and the image pass: draw 2D overlays (UI, on-screen controls) in window pixels.</summary>
    void DrawOverlay(Hoverhawk.Platform.Engine engine, int width, int height);
    /// <summary>After the frame was drawn: work such as streaming sound.</summary>
    void Update(Hoverhawk.Platform.Engine engine);
    /// <summary>Called once when the window closes.</summary>
    void Shutdown();
}
