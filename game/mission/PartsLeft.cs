using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Shows on the HUD how many parts of a compound target still stand: the number of
/// <see cref="parts"/> whose objects are active, written into <see cref="text"/> with
/// <see cref="format"/> ({0} the parts left), only when it changes.
/// </summary>
public class PartsLeft : Behaviour
{
    public List<SceneObject> parts = new();
    public Text? text;
    public string format = "{0} parts left";
    public string oneLeft = "{0} part left";
    [NotCopied] int shown = -1;

    public override void Frame()
    {
        if (!text.Alive() || parts == null) return;
        int left = 0;
        for (int i = 0; i < parts.Count; i++) if (parts[i].Alive() && parts[i].ActiveSelf) left++;
        if (left == shown) return;
        shown = left;
        text.Content = string.Format(System.Globalization.CultureInfo.CurrentCulture, left == 1 ? oneLeft : format, left); // the player's own number format
    }
}
