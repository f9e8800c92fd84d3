using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Keeps a HUD panel off a scope or gun view: while a camera drawn after the main camera has
/// the whole screen (<see cref="Camera.IsDrawnOver"/>), the <see cref="group"/> over the panel
/// is see-through; when the chase view is back, so is the panel. What shows the panel (a
/// tower's zone) still decides whether it is up at all.
/// </summary>
public class HideUnderScope : Behaviour
{
    public CanvasGroup? group;

    public override void WhenEnabled() => Apply();

    public override void AfterFrame() => Apply();

    void Apply()
    {
        if (group == null || group.IsDestroyed) return;
        var cam = Camera.Main;
        float alpha = cam != null && cam.IsDrawnOver ? 0f : 1f;
        if (group.Alpha != alpha) group.Alpha = alpha;
    }
}
