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
    /// <summary>The labels of the on-screen buttons this scene uses; null shows them all.</summary>
    public string[]? buttons;
    [NotCopied] bool before;
    [NotCopied] bool[]? buttonsBefore;
    [NotCopied] bool applied;

    public override void WhenEnabled()
    {
        var controls = Engine.Running.Service<OnScreenControls>();
        before = controls.Visible;
        controls.Visible = shown;
        if (buttons != null)
        {
            buttonsBefore = new bool[controls.Buttons.Count];
            for (int i = 0; i < controls.Buttons.Count; i++)
            {
                var b = controls.Buttons[i];
                buttonsBefore[i] = b.Shown;
                b.Shown = Array.IndexOf(buttons, b.Label) >= 0;
            }
        }
        applied = true;
    }

    public override void WhenDisabled()
    {
        if (!applied) return;
        applied = false;
        var controls = Engine.Running.Service<OnScreenControls>();
        controls.Visible = before;
        if (buttonsBefore != null)
            for (int i = 0; i < buttonsBefore.Length && i < controls.Buttons.Count; i++) controls.Buttons[i].Shown = buttonsBefore[i];
        buttonsBefore = null;
    }
}
