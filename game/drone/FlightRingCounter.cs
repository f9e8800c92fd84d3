using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>Shows how many of a course's rings the player has flown through, e.g. "RINGS 3 / 8".</summary>
public class FlightRingCounter : Behaviour
{
    public FlightRing[] rings = System.Array.Empty<FlightRing>();
    public Text? label;
    /// <summary>The text, with {0} the rings passed and {1} the rings of the course.</summary>
    public string format = "RINGS {0} / {1}";
    /// <summary>Shown once every ring is passed; empty keeps the count.</summary>
    public string completeText = "ALL RINGS!";

    [NotCopied] int shown = -1;

    public int Passed
    {
        get
        {
            int n = 0;
            foreach (var r in rings) if (r != null && r.passed) n++;
            return n;
        }
    }

    public override void Frame()
    {
        int n = Passed;
        if (n == shown || label == null) return;
        shown = n;
        label.Content = n == rings.Length && n > 0 && !string.IsNullOrEmpty(completeText)
            ? completeText
            : string.Format(System.Globalization.CultureInfo.CurrentCulture, format, n, rings.Length); // the player's own number format
    }
}
