/*
 * Helpers with which the mission tests put their scenes together: Ui makes canvases, buttons and
 * texts, and CallCounter receives scene events so that a test can read its hits afterwards.
 */
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

/// <summary>A target for scene events: counts the calls it gets.</summary>
public sealed class CallCounter : Behaviour
{
    public int hits;
    /// <summary>
    /// Scene events find this method by the string "Hit", so a rename has to change those strings
    /// too.
    /// </summary>
    public void Hit() => hits++;
}

static class Ui
{
    public static SceneObject Canvas(string name = "Canvas")
    {
        var c = new SceneObject(name);
        c.AddComponent<Canvas>();
        return c;
    }

    public static Button Button(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public static Text Text(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        return o.AddComponent<Text>();
    }
}
