using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// While live, shows or hides the on-screen sticks and buttons: a menu hides them, a
/// level's HUD shows them, and a panel that covers the game (paused, mission over) hides
/// them while it is up. When it stops being live it gives back what was there before.
/// </summary>
public sealed class OnScreenControlsShown : Behaviour
{
    public bool shown;
    [NotCopied] bool before;
    [NotCopied] bool applied;

    public override void WhenEnabled()
    {
        var controls = Engine.Current.Service<OnScreenControls>();
        before = controls.Visible;
        controls.Visible = shown;
        applied = true;
    }

    public override void WhenDisabled()
    {
        if (!applied) return;
        applied = false;
        Engine.Current.Service<OnScreenControls>().Visible = before;
    }
}
