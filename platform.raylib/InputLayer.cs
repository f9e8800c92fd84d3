/*
 * Has only empty methods, so joining it to the frame loop adds no behaviour.
 */
namespace Hoverhawk.Platform.Raylib;

public sealed class InputLayer : IBackendLayer
{
    public void Init() { }
    public void Sample(Engine engine) { }
    public void DrawOverlay(Engine engine, int width, int height) { }
    public void Update(Engine engine) { }
    public void Shutdown() { }
}
