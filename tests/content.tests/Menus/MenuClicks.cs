using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Menus;

/// <summary>Finding and pressing the menus' buttons as a player would.</summary>
static class MenuClicks
{
    /// <summary>The button named <paramref name="name"/> somewhere under the panel named <paramref name="panel"/>.</summary>
    public static Button ButtonIn(GameHarness h, string panel, string name)
    {
        var p = h.FindAny(panel);
        Assert.NotNull(p);
        var b = p.Transform.FindDeep(name)?.SceneObject.GetComponent<Button>();
        Assert.NotNull(b);
        return b;
    }

    /// <summary>Clicks the button with the pointer, fed as a device into the frame (it must be reachable and take
    /// the press), and runs the frame that acts on it.</summary>
    public static void Click(GameHarness h, string panel, string name) => h.ClickButton(ButtonIn(h, panel, name));
}
