namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// A part of the desktop backend that joins the window's frame loop: the UI, the input
/// devices and the sound each are one. The loop calls, every frame, every layer's
/// <see cref="Sample"/>, then runs the engine frame, draws the 3D view and the image pass,
/// calls <see cref="DrawOverlay"/>, writes screenshots, presents the frame and ends with
/// <see cref="Update"/>.
/// </summary>
public interface IBackendLayer
{
    /// <summary>Called once after the window and the audio device exist.</summary>
    void Init();
    /// <summary>Before the engine frame runs: feed this frame's input states.</summary>
    void Sample(Hoverhawk.Platform.Engine engine);
    /// <summary>After the 3D view and the image pass: draw 2D overlays (UI, on-screen controls) in window pixels.</summary>
    void DrawOverlay(Hoverhawk.Platform.Engine engine, int width, int height);
    /// <summary>After the frame was drawn: work such as streaming sound.</summary>
    void Update(Hoverhawk.Platform.Engine engine);
    /// <summary>Called once when the window closes.</summary>
    void Shutdown();
}
