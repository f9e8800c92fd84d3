using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A developer's view of the level's routes: <see cref="toggleKey"/> (F9) shows or hides a
/// cyan line through the points of every <see cref="gismoLines"/> route. It starts hidden,
/// and hidden it only watches its key.
/// </summary>
public class RouteView : Behaviour
{
    public const string LineName = "Route line";

    public KeyCode toggleKey = KeyCode.F9;
    public bool shown;
    public float width = 0.15f;

    [NotCopied] readonly List<LineRenderer> lines = new();

    public override void Frame()
    {
        if (Input.KeyPressed(toggleKey)) Show(!shown);
        if (shown) Refresh();
    }

    /// <summary>Shows or hides every route's line.</summary>
    public void Show(bool on)
    {
        shown = on;
        if (on) Refresh();
        foreach (var l in lines) if (l.Alive()) l.SceneObject.SetActive(on);
    }

    void Refresh()
    {
        foreach (var route in Engine.Running.FindAll<gismoLines>())
        {
            var t = route.Transform;
            var lineObj = t.Find(LineName)?.SceneObject;
            LineRenderer? line;
            if (lineObj == null)
            {
                lineObj = new SceneObject(LineName);
                lineObj.Transform.SetParent(t, false);
                line = lineObj.AddComponent<LineRenderer>();
                line.Color = gismoLines.LineColor;
                line.Width = width;
                lines.Add(line);
            }
            else line = lineObj.GetComponent<LineRenderer>();
            if (line == null) continue;
            int n = 0;
            for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).SceneObject != lineObj) n++;
            line.PositionCount = n;
            int k = 0;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var c = t.GetChild(i);
                if (c.SceneObject == lineObj) continue;
                line.SetPosition(k++, c.Position + new Vector3(0, 0.3f, 0));
            }
        }
    }
}
