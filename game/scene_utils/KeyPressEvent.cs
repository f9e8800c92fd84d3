using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Invokes <see cref="onKey"/> when <see cref="key"/> is pressed in this frame (touch-control
/// layer): a key that does what an on-screen button of the scene does, such as the gun camera.
/// </summary>
public class KeyPressEvent : Behaviour
{
    public KeyCode key = KeyCode.V;
    public SceneEvent onKey = new();

    public override void Frame()
    {
        if (TouchControls.KeyPressed(key)) onKey?.Invoke();
    }
}
