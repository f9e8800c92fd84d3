using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Fades a canvas group: in or out in 0.5 s on request, and in over 5.5 s each time the
/// fader becomes enabled. Fades follow the physics steps and end where they stand when the
/// object is deactivated.
/// </summary>
public class UIFader : Behaviour
{
    public CanvasGroup? uiElement;

    public override void WhenEnabled() => Fade(1f, 5.5f);

    public void FadeIn() => Fade(1f, 0.5f);
    public void FadeOut() => Fade(0f, 0.5f);

    void Fade(float end, float seconds)
    {
        if (uiElement == null) { Log.Warning($"'{Name}': UIFader has no group to fade"); return; }
        StartRoutine(FadeCanvasGroup(uiElement, uiElement.Alpha, end, seconds));
    }

    public IEnumerator FadeCanvasGroup(CanvasGroup cg, float start, float end, float lerpTime = 0.5f)
    {
        float startTime = Time.Now;
        while (true)
        {
            float p = lerpTime > 0 ? (Time.Now - startTime) / lerpTime : 1f;
            // Summed frame times fall a hair short of whole fractions; that counts as there.
            if (p >= 1f - 1e-5f) p = 1f;
            cg.Alpha = start + Math.Clamp(p, 0f, 1f) * (end - start);
            if (p >= 1f)
            {
                Log.Info("done");
                yield break;
            }
            yield return WaitPhysicsStep.Instance;
        }
    }
}

/// <summary>Makes the sprite of its object pulse: opacity rises at twice the speed at which it falls, between <see cref="minimum"/> and <see cref="maximum"/>.</summary>
public class blinkPulse : Behaviour
{
    public SpriteRenderer? sr;
    public float minimum = 0.3f;
    public float maximum = 1f;
    public float cyclesPerSecond = 2f;
    public float a;
    public bool increasing = true;
    public Color color;

    public override void FirstFrame()
    {
        sr = GetComponent<SpriteRenderer>();
        a = maximum;
        if (sr != null) color = sr.Color;
    }

    public override void Frame()
    {
        float dt = Time.Delta;
        float step;
        if (a >= maximum) increasing = false;
        if (a <= minimum)
        {
            increasing = true;
            step = 2f * dt * cyclesPerSecond;
        }
        else step = increasing ? 2f * dt * cyclesPerSecond : -dt * cyclesPerSecond;
        a += step;
        color = color.WithAlpha(a);
        if (sr != null) sr.Color = color;
    }
}
