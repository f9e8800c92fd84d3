using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Draws the walkable surface (rows of walkable cells as thin green lines a little above the
/// floor) and each walker's path ahead (a yellow line through its corners) with line renderers
/// of a scene object of its own, made when first shown and hidden again when switched off.
/// </summary>
internal sealed class NavigationDebugView
{
    readonly Navigation nav;
    // Made together by Build and dropped together by Clear: both or neither.
    SceneObject? root, paths;
    NavigationSurface? drawnFor;
    readonly List<LineRenderer> pathLines = new();
    const int MaxRows = 160, MaxRuns = 4000;

    public NavigationDebugView(Navigation nav) => this.nav = nav;

    public void Update()
    {
        // Drawing needs the renderers' service; a headless engine without one has nothing to show.
        if (nav.Engine.FindService<RenderService>() == null) return;
        var s = nav.Surface;
        if (root == null || paths == null || root.IsDestroyed || drawnFor != s) Build(s);
        if (!root.ActiveSelf) root.SetActive(true);
        var agents = nav.Agents;
        while (pathLines.Count < agents.Count)
        {
            var o = paths.AddChild("Path " + pathLines.Count);
            var lr = o.AddComponent<LineRenderer>();
            lr.Width = 0.08f;
            lr.Color = new Color(1f, 0.85f, 0.1f, 0.9f);
            pathLines.Add(lr);
        }
        for (int i = 0; i < pathLines.Count; i++)
        {
            var lr = pathLines[i];
            if (i >= agents.Count || !agents[i].HasPath) { lr.Visible = false; continue; }
            var a = agents[i];
            var ahead = a.PathCorners;
            var pts = new Vector3[ahead.Length + 1];
            pts[0] = a.Transform.Position + new Vector3(0, 0.15f, 0);
            for (int k = 0; k < ahead.Length; k++) pts[k + 1] = ahead[k] + new Vector3(0, 0.15f, 0);
            lr.SetPositions(pts);
            lr.Visible = pts.Length >= 2;
        }
    }

    public void Hide()
    {
        if (root != null && !root.IsDestroyed && root.ActiveSelf) root.SetActive(false);
    }

    public void Clear()
    {
        root = null;
        paths = null;
        pathLines.Clear();
        drawnFor = null;
    }

    [MemberNotNull(nameof(root), nameof(paths))]
    void Build(NavigationSurface s)
    {
        if (root != null && !root.IsDestroyed) root.Destroy();
        pathLines.Clear();
        drawnFor = s;
        root = new SceneObject("Navigation debug view") { Layer = Layers.IgnoreRaycast };
        var cells = root.AddChild("Walkable cells");
        paths = root.AddChild("Paths");
        int every = Math.Max(1, (s.Depth + MaxRows - 1) / MaxRows);
        int runs = 0;
        var green = new Color(0.2f, 1f, 0.35f, 0.55f);
        for (int z = 0; z < s.Depth && runs < MaxRuns; z += every)
        {
            int x = 0;
            while (x < s.Width && runs < MaxRuns)
            {
                if (!s.walkable[s.Index(x, z)]) { x++; continue; }
                int x0 = x;
                float h = s.height[s.Index(x, z)];
                while (x < s.Width && s.walkable[s.Index(x, z)] && MathF.Abs(s.height[s.Index(x, z)] - h) < 0.05f) x++;
                var a = s.CellCentre(s.Index(x0, z)) + new Vector3(-s.CellSize * 0.5f, 0.06f, 0);
                var b = s.CellCentre(s.Index(x - 1, z)) + new Vector3(s.CellSize * 0.5f, 0.06f, 0);
                var lr = cells.AddChild("Run").AddComponent<LineRenderer>();
                lr.Positions = new[] { a, b };
                lr.Width = MathF.Min(0.12f, s.CellSize * every * 0.4f);
                lr.Color = green;
                runs++;
            }
        }
    }
}
