using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The pause menu of a level: Escape (or <see cref="Toggle"/>) shows <see cref="panel"/> and
/// stops game time; <see cref="Resume"/> hides it and lets time run again. Leaving the level
/// while paused gives the next scene its time back.
/// </summary>
public class PauseMenu : Behaviour
{
    public SceneObject? panel;
    public KeyCode key = KeyCode.Escape;
    /// <summary>Panels that end the mission; while one is shown the pause key does nothing.</summary>
    public SceneObject[]? blockers;

    [NotCopied] bool paused;
    [NotCopied] float scaleBefore = 1f;

    public bool IsPaused => paused;

    /// <summary>Sub-panels of the pause menu (settings): while one is open Escape backs out of it instead.</summary>
    public EscapeBack? back;

    public override void Frame()
    {
        // the pause key, or the gamepad's start button
        if (!Input.KeyPressed(key) && (InputBindings.Of(Engine.Running).PadPressed & GamepadButtons.Start) == 0) return;
        if (back != null && back.Handles) return;
        if (key == KeyCode.Escape && InputBindings.Of(Engine.Running).EscapeTakenByListening(Time.FrameCount)) return;
        Toggle();
    }

    public void Toggle()
    {
        if (paused) Resume(); else Pause();
    }

    public void Pause()
    {
        if (paused) return;
        if (blockers != null)
            foreach (var b in blockers) if (b.Alive() && b.ActiveInHierarchy) return;
        paused = true;
        scaleBefore = Time.Scale > 0 ? Time.Scale : 1f;
        Time.Scale = 0;
        if (panel != null) panel.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.Scale = scaleBefore;
        if (panel.Alive()) panel.SetActive(false);
    }

    public override void WhenDestroyed()
    {
        if (paused) { paused = false; Time.Scale = scaleBefore; }
    }
}

/// <summary>Invokes <see cref="onKey"/> when any key or pointer button is pressed (a loading scene's "press any key").</summary>
public class AnyKeyEvent : Behaviour
{
    public SceneEvent onKey = new();
    public override void Frame()
    {
        if (Input.AnyKeyPressed) onKey?.Invoke();
    }
}
