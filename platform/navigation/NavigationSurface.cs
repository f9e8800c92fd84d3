using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>What the walkable surface is baked for: the walkers' size and stride, and the grid.</summary>
public sealed class SurfaceSettings
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize = 0.5f;
    /// <summary>Walkers keep this far from walls and drops.</summary>
    public float AgentRadius = 0.4f;
    /// <summary>Room a walker needs above the floor.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Steepest floor in degrees.</summary>
    public float MaxSlope = 45f;
    /// <summary>Highest step between neighbouring cells.</summary>
    public float StepHeight = 0.45f;
    /// <summary>Layers whose static colliders make floors and obstacles.</summary>
    public int LayerMask = Platform.LayerMask.DefaultBits & ~((1 << Layers.Player) | (1 << Layers.Bullet) | (1 << Layers.Agents) | (1 << Layers.Effects) | (1 << Layers.UI) | (1 << Layers.TransparentFX));
    /// <summary>The area baked (x, z of the minimum corner and the size); empty takes the colliders' extent.</summary>
    public Vector2 AreaMin, AreaSize;
    /// <summary>How far off the surface (horizontally) a start or goal is still taken to its nearest cell.</summary>
    public float SnapDistance = 3f;
    /// <summary>Largest number of cells a bake makes (a 1 km square at half a metre; the search keeps 16 bytes a cell).</summary>
    public int MaxCells = 4_000_000;

    public SurfaceSettings Clone() => (SurfaceSettings)MemberwiseClone();
}

/// <summary>
/// The walkable surface of a level: a grid of cells over the ground, each with its floor
/// height, whether it can be walked, and the connected region it belongs to. Cells under
/// obstacles, on slopes that are too steep or without room above are cut out, and cells
/// within a walker's radius of such a cut are cut too. Two neighbouring cells connect when
/// both are walkable and their floors differ by at most a step; a diagonal move also needs
/// both cells beside it.
/// </summary>
public sealed class NavigationSurface
{
    public readonly SurfaceSettings Settings;
    public readonly int Width, Depth;
    public readonly float CellSize;
    /// <summary>World x, z of the minimum corner of cell (0, 0).</summary>
    public readonly Vector2 Origin;
    internal readonly float[] height;
    internal readonly bool[] walkable;
    internal readonly int[] region;
    /// <summary>Bit d is set when a walker can step from the cell to its neighbour in direction d.</summary>
    internal readonly byte[] links;
    /// <summary>Index offset of the neighbour in each direction.</summary>
    internal readonly int[] offset = new int[8];
    internal readonly float step;

    internal NavigationSurface(SurfaceSettings s, Vector2 origin, int width, int depth)
    {
        Settings = s;
        CellSize = s.CellSize;
        Origin = origin;
        Width = width;
        Depth = depth;
        step = s.StepHeight;
        height = new float[width * depth];
        walkable = new bool[width * depth];
        region = new int[width * depth];
        links = new byte[width * depth];
        for (int d = 0; d < 8; d++) offset[d] = Dz[d] * width + Dx[d];
    }

    public int CellCount => Width * Depth;
    public int WalkableCount { get { int n = 0; foreach (var w in walkable) if (w) n++; return n; } }

    /// <summary>Seconds the last bake took.</summary>
    public double BakeSeconds { get; internal set; }

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public int Index(int x, int z) => z * Width + x;

    public (int x, int z) CellOf(Vector3 p)
        => ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Y) / CellSize));

    public Vector3 CellCentre(int index)
    {
        int x = index % Width, z = index / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, height[index], Origin.Y + (z + 0.5f) * CellSize);
    }

    public bool IsWalkable(int x, int z) => InGrid(x, z) && walkable[Index(x, z)];

    /// <summary>Whether a point stands over a walkable cell.</summary>
    public bool IsWalkable(Vector3 p) { var (x, z) = CellOf(p); return IsWalkable(x, z); }

    /// <summary>The floor height under a point (its cell's), or the point's own height off the grid.</summary>
    public float HeightAt(Vector3 p) { var (x, z) = CellOf(p); return InGrid(x, z) ? height[Index(x, z)] : p.Y; }

    internal int RegionAt(Vector3 p) { var (x, z) = CellOf(p); return InGrid(x, z) && walkable[Index(x, z)] ? region[Index(x, z)] : 0; }

    /// <summary>Whether a walker can step from cell a to its neighbour b.</summary>
    internal bool Connects(int a, int b) => walkable[b] && MathF.Abs(height[a] - height[b]) <= step;

    /// <summary>
    /// The walkable cell nearest to a point (horizontally), within <paramref name="maxDistance"/>;
    /// with <paramref name="inRegion"/> above 0 only cells of that region count. −1 when none.
    /// </summary>
    public int NearestCell(Vector3 p, float maxDistance, int inRegion = 0)
    {
        var (cx, cz) = CellOf(p);
        if (InGrid(cx, cz) && walkable[Index(cx, cz)] && (inRegion <= 0 || region[Index(cx, cz)] == inRegion)) return Index(cx, cz);
        int maxRing = float.IsFinite(maxDistance) ? (int)MathF.Min(MathF.Ceiling(maxDistance / CellSize) + 1, Width + Depth + 2) : Width + Depth + 2;
        // The point may lie off the grid: start the rings where the grid begins.
        int offX = cx < 0 ? -cx : cx >= Width ? cx - Width + 1 : 0;
        int offZ = cz < 0 ? -cz : cz >= Depth ? cz - Depth + 1 : 0;
        int first = Math.Max(offX, offZ);
        int best = -1;
        float bestD = maxDistance * maxDistance;
        int limit = Math.Max(Width, Depth) + first;
        for (int r = first; r <= Math.Min(maxRing + first, limit); r++)
        {
            // Once a cell is found, a ring farther than its distance cannot hold a nearer one.
            if (best >= 0 && (r - 1) * CellSize > MathF.Sqrt(bestD)) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= Depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : 2 * r)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < Width)
                    {
                        int i = Index(x, z);
                        if (walkable[i] && (inRegion <= 0 || region[i] == inRegion))
                        {
                            var c = CellCentre(i);
                            float dd = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                            if (dd <= bestD) { bestD = dd; best = i; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return best;
    }

    /// <summary>Works out which neighbours every cell connects to, then labels the connected regions (1, 2, …).</summary>
    internal void LabelRegions()
    {
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                int m = 0;
                if (walkable[c])
                    for (int d = 0; d < 8; d++) if (Neighbour(c, x, z, d) >= 0) m |= 1 << d;
                links[c] = (byte)m;
            }
        Array.Clear(region);
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < walkable.Length; i++)
        {
            if (!walkable[i] || region[i] != 0) continue;
            next++;
            region[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int m = links[c];
                for (int d = 0; d < 8; d++)
                {
                    if ((m & (1 << d)) == 0) continue;
                    int n = c + offset[d];
                    if (region[n] == 0) { region[n] = next; stack.Push(n); }
                }
            }
        }
        RegionCount = next;
    }

    public int RegionCount { get; private set; }

    internal static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The neighbour of cell c (at x, z) in direction d (0–3 straight, 4–7 diagonal) a walker can step to, or −1.</summary>
    internal int Neighbour(int c, int x, int z, int d)
    {
        int nx = x + Dx[d], nz = z + Dz[d];
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) return -1;
        int n = nz * Width + nx;
        if (!Connects(c, n)) return -1;
        if (d >= 4)
        {
            int a = z * Width + nx, b = nz * Width + x;
            if (!Connects(c, a) || !Connects(c, b)) return -1;
        }
        return n;
    }

    /// <summary>
    /// Whether a walker can go in a straight line from cell a to cell b: every cell the line
    /// crosses is walkable and connects to the one before it (corners touched count too).
    /// </summary>
    internal bool LineWalkable(int a, int b)
    {
        int x0 = a % Width, z0 = a / Width, x1 = b % Width, z1 = b / Width;
        // Walk the cells of the segment between the two cell centres (a supercover line).
        float fx = x0 + 0.5f, fz = z0 + 0.5f, tx = x1 + 0.5f, tz = z1 + 0.5f;
        float dx = tx - fx, dz = tz - fz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx != 0 ? 0.5f * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? 0.5f * tDeltaZ : float.PositiveInfinity;
        int x = x0, z = z0, prev = a;
        int guard = Math.Abs(x1 - x0) + Math.Abs(z1 - z0) + 2;
        while ((x != x1 || z != z1) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells must be passable as well.
                int sideA = z * Width + (x + sx), sideB = (z + sz) * Width + x;
                if (!InGrid(x + sx, z) || !InGrid(x, z + sz) || !Connects(prev, sideA) || !Connects(prev, sideB)) return false;
                x += sx; z += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += sx; tMaxX += tDeltaX; }
            else { z += sz; tMaxZ += tDeltaZ; }
            if (!InGrid(x, z)) return false;
            int c = z * Width + x;
            if (!Connects(prev, c)) return false;
            prev = c;
        }
        return true;
    }
}
