using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Path search over a walkable surface: A* with the octile distance as its estimate, over
/// the eight neighbours of each cell, then corner smoothing (the cell path is pulled tight
/// so that only the corners where it has to turn round an obstacle remain). Work arrays are
/// kept between searches and cleared by generation, so a search allocates only its result.
/// </summary>
public sealed class Pathfinder
{
    readonly NavigationSurface surface;
    /// <summary>Search state of one cell, kept together so that a search touches one place per cell.</summary>
    struct Node
    {
        public float G;
        public int Parent;
        public int Seen;   // generation in which G and Parent were set
        public int Closed; // generation in which the cell was finished
    }
    readonly Node[] nodes;
    int generation;
    // binary heap of (key, cell)
    float[] heapKey = new float[1024];
    int[] heapCell = new int[1024];
    int heapCount;
    // Sized for long paths up front, so that a longer path than the ones before makes nothing.
    readonly List<int> cells = new(1024);
    readonly List<Vector3> points = new(256);

    /// <summary>
    /// Weight of the distance estimate. Above 1 the search heads for the goal more eagerly and
    /// finishes far sooner, at the price of paths up to that factor longer before smoothing pulls
    /// them tight; 1 gives the shortest cell path.
    /// </summary>
    public float EstimateWeight = 2f;

    /// <summary>Longest stretch (in turns of the cell path) one line test covers while smoothing.</summary>
    const int MaxStride = 16;

    /// <summary>Cells finished by the last search (its cost, for measurements).</summary>
    public int LastExpanded { get; private set; }

    public Pathfinder(NavigationSurface surface)
    {
        this.surface = surface;
        int n = surface.CellCount;
        nodes = new Node[n];
    }

    public NavigationSurface Surface => surface;

    /// <summary>
    /// Computes the path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// Invalid when the start has no walkable cell within the snap distance, or the goal lies off
    /// the surface by more than it; partial when the goal's cell cannot be reached (walled in, under
    /// an obstacle, on another island): the path then ends at the reachable cell nearest to the goal.
    /// Returns whether the path has corners (complete or partial).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavigationPath path, bool useEstimate = true)
    {
        var s = surface.Settings;
        int start = surface.NearestCell(from, s.SnapDistance);
        if (start < 0 || !float.IsFinite(to.X + to.Z)) { path.Clear(); return false; }
        var (gx, gz) = surface.CellOf(to);
        float offX = gx < 0 ? -gx : gx >= surface.Width ? gx - surface.Width + 1 : 0;
        float offZ = gz < 0 ? -gz : gz >= surface.Depth ? gz - surface.Depth + 1 : 0;
        if (MathF.Max(offX, offZ) * surface.CellSize > s.SnapDistance + surface.CellSize) { path.Clear(); return false; }

        int startRegion = surface.region[start];
        bool goalOnSurface = surface.InGrid(gx, gz) && surface.walkable[surface.Index(gx, gz)] && surface.region[surface.Index(gx, gz)] == startRegion;
        int goal = goalOnSurface ? surface.Index(gx, gz) : surface.NearestCell(to, float.PositiveInfinity, startRegion);
        if (goal < 0) { path.Clear(); return false; }

        if (!Search(start, goal, useEstimate)) { path.Clear(); return false; }

        // Cells from start to goal where the cell path turns (the only places a corner can be),
        // then the corners of the line pulled tight through them.
        cells.Clear();
        int prevDir = int.MinValue;
        int c = goal;
        cells.Add(goal);
        while (c != start)
        {
            int p = nodes[c].Parent;
            int dir = c - p;
            if (dir != prevDir && c != goal) cells.Add(c);
            prevDir = dir;
            c = p;
        }
        cells.Add(start);
        cells.Reverse();
        points.Clear();
        var startPoint = new Vector3(from.X, surface.height[start], from.Z);
        if (surface.CellOf(from) is var (fx, fz) && (!surface.InGrid(fx, fz) || surface.Index(fx, fz) != start)) startPoint = surface.CellCentre(start);
        points.Add(startPoint);
        int anchor = 0;
        while (anchor < cells.Count - 1)
        {
            // Go on along the turns while a straight walkable line from the anchor still reaches them.
            // Strides that double while the line holds, then halving back between the last
            // one that held and the first that did not.
            int next = anchor + 1, stride = 1, lastCell = cells.Count - 1;
            while (next < lastCell)
            {
                int probe = Math.Min(next + stride, lastCell);
                if (!surface.LineWalkable(cells[anchor], cells[probe])) break;
                next = probe;
                stride = Math.Min(stride * 2, MaxStride);
            }
            for (int hi = Math.Min(next + stride, lastCell); hi - next > 1;)
            {
                int mid = (next + hi) / 2;
                if (surface.LineWalkable(cells[anchor], cells[mid])) next = mid; else hi = mid;
            }
            if (next < cells.Count - 1) points.Add(surface.CellCentre(cells[next]));
            anchor = next;
        }
        var end = goalOnSurface ? new Vector3(to.X, surface.height[goal], to.Z) : surface.CellCentre(goal);
        points.Add(end);
        path.Set(goalOnSurface ? PathStatus.Complete : PathStatus.Partial, points);
        return true;
    }

    /// <summary>A plain shortest-path search between two cells (Dijkstra when <paramref name="useEstimate"/> is false).</summary>
    internal bool Search(int start, int goal, bool useEstimate)
    {
        if (++generation == int.MaxValue) { Array.Clear(this.nodes); generation = 1; }
        heapCount = 0;
        int w = surface.Width;
        float cs = surface.CellSize, diag = cs * MathF.Sqrt(2);
        int gxc = goal % w, gzc = goal / w;
        var nodes = this.nodes;
        nodes[start].G = 0; nodes[start].Parent = start; nodes[start].Seen = generation;
        float weight = useEstimate ? MathF.Max(1f, EstimateWeight) * 1.001f : 0f;
        var links = surface.links;
        var offset = surface.offset;
        Push(weight * Estimate(start % w, start / w, gxc, gzc, cs), start);
        int expanded = 0;
        while (heapCount > 0)
        {
            int c = Pop();
            ref var nc = ref nodes[c];
            if (nc.Closed == generation) continue;
            nc.Closed = generation;
            expanded++;
            if (c == goal) { LastExpanded = expanded; return true; }
            int x = c % w, z = c / w;
            float gc = nc.G;
            int m = links[c];
            for (int d = 0; d < 8; d++)
            {
                if ((m & (1 << d)) == 0) continue;
                int n = c + offset[d];
                ref var nn = ref nodes[n];
                if (nn.Closed == generation) continue;
                float ng = gc + (d < 4 ? cs : diag);
                if (nn.Seen == generation && ng >= nn.G) continue;
                nn.Seen = generation; nn.G = ng; nn.Parent = c;
                // A touch more weight on the estimate also breaks ties towards the goal.
                float key = useEstimate ? ng + weight * Estimate(x + NavigationSurface.Dx[d], z + NavigationSurface.Dz[d], gxc, gzc, cs) : ng;
                Push(key, n);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    static float Estimate(int x, int z, int gx, int gz, float cs)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return cs * (hi - lo + lo * 1.41421356f);
    }

    void Push(float key, int cell)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapCount * 2);
            Array.Resize(ref heapCell, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapKey[i] = heapKey[p]; heapCell[i] = heapCell[p];
            i = p;
        }
        heapKey[i] = key; heapCell[i] = cell;
    }

    int Pop()
    {
        int top = heapCell[0];
        heapCount--;
        if (heapCount == 0) return top;
        float key = heapKey[heapCount];
        int cell = heapCell[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapKey[i] = heapKey[m]; heapCell[i] = heapCell[m];
            i = m;
        }
        heapKey[i] = key; heapCell[i] = cell;
        return top;
    }
}
