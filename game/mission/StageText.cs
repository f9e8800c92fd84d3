using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Writes <see cref="line"/> into <see cref="text"/> each time it is enabled: a target's fall
/// (the object it activates) tells the player what comes next.
/// </summary>
public class StageText : Behaviour
{
    public Text? text;
    public string line = "";

    public override void WhenEnabled()
    {
        if (text.Alive()) text.Content = line;
    }
}
