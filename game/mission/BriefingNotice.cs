using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A notice shown over the start of a level (a mission's briefing where no loading scene
/// shows it): it switches its scene object off after <see cref="seconds"/> of game time, or
/// as soon as the player presses a key once it has been up for <see cref="minimumSeconds"/>.
/// </summary>
public class BriefingNotice : Behaviour
{
    public float seconds = 9f;
    public float minimumSeconds = 0.6f;
    [NotCopied] float shown;

    public override void WhenEnabled() => shown = 0f;

    public override void Frame()
    {
        shown += Time.FrameTime;
        if (shown >= seconds || (shown >= minimumSeconds && Input.AnyKeyPressed)) SceneObject.SetActive(false);
    }
}
