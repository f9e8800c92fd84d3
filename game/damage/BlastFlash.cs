using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The flash of a pooled explosion: each time it is switched on (a queue pool's reuse) and at
/// its first frame (which the object pool manager runs again at every hand-out) the
/// <see cref="flash"/> light jumps to <see cref="peak"/> and fades to nothing over
/// <see cref="fadeTime"/> seconds.
/// </summary>
public class BlastFlash : Behaviour
{
    public Light? flash;
    public float peak = 6f;
    public float fadeTime = 0.6f;

    public override void WhenEnabled() => Restart();

    public override void FirstFrame() => Restart();

    void Restart()
    {
        StopAllRoutines();
        StartRoutine(Fade());
    }

    public override void WhenDisabled()
    {
        if (flash.Alive()) flash.Intensity = 0;
    }

    IEnumerator Fade()
    {
        float t = 0;
        while (flash.Alive())
        {
            flash.Intensity = GameMath.Lerp(peak, 0, fadeTime > 0 ? t / fadeTime : 1);
            if (t >= fadeTime) yield break;
            yield return null;
            t += Time.Delta;
        }
    }
}
