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

    // The fade as a clock read by the frame callback rather than a routine per blast, so that an
    // explosion handed out costs no allocation. It advances as a routine waiting a frame would:
    // from the frame after the flash, by each frame's time.
    [NotCopied] bool fading;
    [NotCopied] float fadeClock;
    [NotCopied] long flashedFrame;

    public override void WhenEnabled() => Restart();

    public override void FirstFrame() => Restart();

    void Restart()
    {
        fading = true;
        fadeClock = 0;
        flashedFrame = Time.FrameCount;
        Show();
    }

    public override void Frame()
    {
        if (!fading || Time.FrameCount <= flashedFrame) return;
        fadeClock += Time.Delta;
        Show();
    }

    /// <summary>The light at the fade's clock; the fade is over at its end or once the light is gone.</summary>
    void Show()
    {
        if (!flash.Alive()) { fading = false; return; }
        flash.Intensity = GameMath.Lerp(peak, 0, fadeTime > 0 ? fadeClock / fadeTime : 1);
        if (fadeClock >= fadeTime) fading = false;
    }

    public override void WhenDisabled()
    {
        fading = false;
        if (flash.Alive()) flash.Intensity = 0;
    }
}
