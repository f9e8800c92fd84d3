using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// The navigation service of one engine: the level's walkable surface, path queries over it,
/// and the walkers that follow their paths. The surface is baked from the level's static
/// colliders when the level first needs it (the first path query or walker placement after
/// the level is built) and not again until another scene is loaded. Once a frame, after the
/// behaviours' frame callbacks, every walker with a path moves: it heads for its next corner,
/// picks among a fan of headings the one that keeps clear of the walkers around it, turns,
/// speeds up or brakes, and stays on walkable cells. F3 shows or hides the debug view (the
/// walkable cells and the walkers' paths).
/// </summary>
public sealed class Navigation : EngineService
{
    /// <summary>What the next bake uses; content may change it before the level first needs the surface.</summary>
    public SurfaceSettings Settings = new();
    /// <summary>The key that shows and hides the debug view.</summary>
    public KeyCode DebugKey = KeyCode.F3;

    // Baked together and dropped together (the next scene bakes its own): both or neither.
    NavigationSurface? surface;
    Pathfinder? finder;
    readonly List<NavigationAgent> agents = new();

    /// <summary>The surface, baked now if it is not yet.</summary>
    public NavigationSurface Surface => EnsureSurface();

    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>The navigation service of the running engine.</summary>
    public static Navigation Current => (Engine.Current ?? throw new InvalidOperationException("No engine is running")).Service<Navigation>();

    /// <summary>Computes a path on the running engine's surface (see <see cref="FindPath"/>).</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavigationPath path) => Current.FindPath(from, to, path);

    /// <summary>Bakes the surface again now (after content changed the colliders or the settings).</summary>
    [MemberNotNull(nameof(surface), nameof(finder))]
    public NavigationSurface Bake()
    {
        var e = Engine;
        surface = SurfaceBaker.Bake(e, Settings);
        finder = new Pathfinder(surface);
        foreach (var a in agents) a.placed = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Walkable surface baked: {surface.Width} x {surface.Depth} cells of {surface.CellSize} m, {surface.WalkableCount} walkable, {surface.RegionCount} regions, in {surface.BakeSeconds * 1000:0} ms"));
        return surface;
    }

    [MemberNotNull(nameof(surface), nameof(finder))]
    NavigationSurface EnsureSurface() => surface != null && finder != null ? surface : Bake();

    /// <summary>The pathfinder over the current surface (for measurements).</summary>
    public Pathfinder Pathfinder { get { EnsureSurface(); return finder; } }

    /// <summary>
    /// Computes the path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>:
    /// complete, partial (ending at the reachable point nearest to the goal) or invalid (start or goal off the
    /// surface, no corners). Returns whether the path has corners.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavigationPath path)
    {
        if (path == null) return false;
        EnsureSurface();
        return finder.FindPath(from, to, path);
    }

    /// <summary>The surface point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (horizontally).</summary>
    public bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance)
    {
        var s = EnsureSurface();
        int c = s.NearestCell(position, maxDistance);
        if (c < 0) { hit = position; return false; }
        hit = s.IsWalkable(position) && s.CellOf(position) is var (x, z) && s.Index(x, z) == c
            ? new Vector3(position.X, s.height[c], position.Z) : s.CellCentre(c);
        return true;
    }

    internal void Add(NavigationAgent a)
    {
        if (a.slot >= 0) return;
        a.slot = agents.Count;
        agents.Add(a);
    }

    internal void Remove(NavigationAgent a)
    {
        int i = a.slot;
        if (i < 0) return;
        int last = agents.Count - 1;
        if (i != last) { agents[i] = agents[last]; agents[i].slot = i; }
        agents.RemoveAt(last);
        a.slot = -1;
    }

    /// <summary>Puts an agent on the surface (once per bake): it keeps its spot over a walkable cell, else goes to the nearest one.</summary>
    internal void Place(NavigationAgent a)
    {
        if (a.placed) return;
        var s = EnsureSurface();
        a.placed = true;
        var p = a.Transform.Position;
        int c = s.NearestCell(p, s.Settings.SnapDistance);
        if (c < 0)
        {
            a.onSurface = false;
            if (!a.warnedOff) { a.warnedOff = true; Log.Warning($"'{a.Name}' stands off the walkable surface and cannot walk"); }
            return;
        }
        a.onSurface = true;
        var (x, z) = s.CellOf(p);
        var feet = s.InGrid(x, z) && s.Index(x, z) == c ? new Vector3(p.X, s.height[c], p.Z) : s.CellCentre(c);
        a.Transform.Position = feet + new Vector3(0, a.BaseOffset, 0);
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        surface = null;
        finder = null;
        debug?.Clear();
    }

    // ---- moving the walkers ----

    // Neighbour grid (rebuilt every frame): buckets of 4 m, agents chained through next[].
    const float BucketSize = 4f;
    int[] bucketHead = Array.Empty<int>();
    int[] nextInBucket = Array.Empty<int>();
    Vector3[] pos = Array.Empty<Vector3>();
    int bucketsX, bucketsZ;
    Vector2 bucketOrigin;

    static readonly float[] Angles = { 0, 15, -15, 30, -30, 45, -45, 70, -70, 100, -100, 140, -140 };
    static readonly (float cos, float sin)[] Turns = Angles.Select(a => (MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180))).ToArray();
    const float Horizon = 2f;
    const float AvoidWeight = 2.5f;

    protected internal override void Frame(float dt)
    {
        if (Engine.Input.KeyPressed(DebugKey)) ShowDebug = !ShowDebug;
        if (agents.Count > 0 && dt > 0) Step(dt);
        if (ShowDebug) (debug ??= new NavigationDebugView(this)).Update();
        else debug?.Hide();
    }

    /// <summary>Shows the walkable cells and the walkers' paths.</summary>
    public bool ShowDebug;
    NavigationDebugView? debug;

    /// <summary>Moves every walker by one frame of <paramref name="dt"/> seconds (the frame does this; benchmarks may call it).</summary>
    public void Step(float dt)
    {
        var s = EnsureSurface();
        int n = agents.Count;
        if (pos.Length < n) { pos = new Vector3[n * 2]; nextInBucket = new int[n * 2]; }
        bucketsX = Math.Max(1, (int)MathF.Ceiling(s.Width * s.CellSize / BucketSize) + 2);
        bucketsZ = Math.Max(1, (int)MathF.Ceiling(s.Depth * s.CellSize / BucketSize) + 2);
        bucketOrigin = s.Origin - new Vector2(BucketSize, BucketSize);
        if (bucketHead.Length < bucketsX * bucketsZ) bucketHead = new int[bucketsX * bucketsZ];
        Array.Fill(bucketHead, -1, 0, bucketsX * bucketsZ);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            Place(a);
            pos[i] = a.Transform.Position;
            int b = Bucket(pos[i]);
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
        }
        for (int i = 0; i < n; i++) Move(agents[i], i, s, dt);
        Separate(s, n);
    }

    int Bucket(Vector3 p)
    {
        int bx = Math.Clamp((int)((p.X - bucketOrigin.X) / BucketSize), 0, bucketsX - 1);
        int bz = Math.Clamp((int)((p.Z - bucketOrigin.Y) / BucketSize), 0, bucketsZ - 1);
        return bz * bucketsX + bx;
    }

    void Move(NavigationAgent a, int self, NavigationSurface s, float dt)
    {
        if (!a.onSurface) return;
        var p = pos[self];
        Vector3 desired = Vector3.Zero;
        bool landing = false;
        float toStop = 0;
        Vector3 endDir = Vector3.Zero;
        if (a.hasPath && !a.stopped && a.corners.Count > 0)
        {
            int last = a.corners.Count - 1;
            // Corners reached are passed.
            float reach = MathF.Max(0.1f, a.Speed * dt);
            while (a.cornerIndex < last && Flat(a.corners[a.cornerIndex] - p).Length() <= reach) a.cornerIndex++;
            var target = a.corners[a.cornerIndex];
            var to = Flat(target - p);
            float dist = to.Length();
            float remaining = a.RemainingDistance;
            toStop = remaining - a.StoppingDistance;
            if (toStop > 1e-5f && dist > 1e-6f)
            {
                float speed = a.Speed;
                if (a.AutoBraking && a.cornerIndex == last) speed = MathF.Min(speed, MathF.Sqrt(2 * MathF.Max(a.Acceleration, 0.01f) * toStop));
                endDir = to / dist;
                desired = endDir * speed;
                landing = a.cornerIndex == last;
            }
        }

        var chosen = desired;
        bool dodged = false;
        if (desired.LengthSquared() > 1e-8f) chosen = Avoid(a, self, desired, out dodged);
        else chosen = Vector3.Zero;

        // Change velocity by at most the acceleration (stopping is always allowed at once when there is nothing to do).
        float maxDv = MathF.Max(a.Acceleration, 0.01f) * dt;
        var v = desired == Vector3.Zero ? Vector3.Zero : GameMath.MoveTowards(a.velocity, chosen, maxDv);
        var stepMove = v * dt;
        Vector3 np;
        if (landing && !dodged && stepMove.Length() >= toStop)
        {
            // The last stretch: land exactly the stopping distance short of the end.
            var end = a.corners[^1];
            np = new Vector3(end.X, p.Y, end.Z) - endDir * a.StoppingDistance;
            v = Vector3.Zero;
        }
        else np = p + stepMove;

        np = KeepOnSurface(s, p, np);
        var cell = s.CellOf(np);
        if (s.InGrid(cell.x, cell.z)) np.Y = s.height[s.Index(cell.x, cell.z)] + a.BaseOffset;
        a.velocity = dt > 0 ? Flat(np - p) / dt : Vector3.Zero;
        if (landing && v == Vector3.Zero) a.velocity = Vector3.Zero;
        pos[self] = np;
        bool mine = a.Transform.Version == a.seenVersion;
        a.Transform.Position = np;
        if (mine) a.seenVersion = a.Transform.Version;

        if (a.UpdateRotation && v.LengthSquared() > 0.0025f)
        {
            float want = MathF.Atan2(v.X, v.Z) * 180 / MathF.PI;
            // Read the heading again when something else has moved or turned the walker since its last step.
            if (!a.yawKnown || a.Transform.Version != a.seenVersion) { a.yaw = a.Transform.EulerAngles.Y; a.yawKnown = true; }
            float yaw = GameMath.MoveTowardsAngle(a.yaw, want, a.AngularSpeed * dt);
            if (yaw != a.yaw || !a.yawSet)
            {
                a.yaw = yaw;
                a.yawSet = true;
                a.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
            }
            a.seenVersion = a.Transform.Version;
        }
    }

    /// <summary>The heading among the fan round <paramref name="desired"/> with the least cost: its difference from it plus the nearness of a collision.</summary>
    Vector3 Avoid(NavigationAgent a, int self, Vector3 desired, out bool dodged)
    {
        dodged = false;
        var p = pos[self];
        float range = MathF.Min(a.Radius * 2 + (desired.Length() + 1) * Horizon, 8f);
        int bx0 = Math.Max(0, (int)((p.X - range - bucketOrigin.X) / BucketSize)), bx1 = Math.Min(bucketsX - 1, (int)((p.X + range - bucketOrigin.X) / BucketSize));
        int bz0 = Math.Max(0, (int)((p.Z - range - bucketOrigin.Y) / BucketSize)), bz1 = Math.Min(bucketsZ - 1, (int)((p.Z + range - bucketOrigin.Y) / BucketSize));
        Span<int> near = stackalloc int[10];
        int count = 0;
        for (int bz = bz0; bz <= bz1 && count < near.Length; bz++)
            for (int bx = bx0; bx <= bx1 && count < near.Length; bx++)
                for (int j = bucketHead[bz * bucketsX + bx]; j >= 0 && count < near.Length; j = nextInBucket[j])
                {
                    if (j == self) continue;
                    if (Flat(pos[j] - p).LengthSquared() <= range * range) near[count++] = j;
                }
        if (count == 0) return desired;
        // Most of the time the way ahead is clear: keep the wanted heading without trying others.
        float clear = float.PositiveInfinity;
        for (int m = 0; m < count; m++)
        {
            var o = agents[near[m]];
            float t = TimeToCollision(Flat(pos[near[m]] - p), desired * 2 - a.velocity - o.velocity, a.Radius + o.Radius);
            if (t < clear) clear = t;
        }
        if (clear >= Horizon) return desired;

        float best = float.MaxValue;
        Vector3 bestV = desired;
        float speed = desired.Length();
        for (int k = 0; k < Turns.Length * 2 + 1; k++)
        {
            Vector3 cand;
            float bias = 0;
            if (k == Turns.Length * 2) cand = Vector3.Zero;
            else
            {
                var (c, sn) = Turns[k % Turns.Length];
                float scale = k < Turns.Length ? 1f : 0.5f;
                cand = new Vector3(desired.X * c + desired.Z * sn, 0, -desired.X * sn + desired.Z * c) * scale;
                // A slight preference for turning to the right, so that two walkers face to face both give way the same side.
                if (Angles[k % Turns.Length] < 0) bias = 0.05f * speed;
            }
            float tc = float.PositiveInfinity;
            for (int m = 0; m < count; m++)
            {
                int j = near[m];
                var o = agents[j];
                float r = a.Radius + o.Radius;
                var rel = Flat(pos[j] - p);
                // Each walker takes half the dodge: the other's velocity is counted as its share of the change.
                var rv = cand * 2 - a.velocity - o.velocity;
                float t = TimeToCollision(rel, rv, r);
                if (t < tc) tc = t;
            }
            float cost = (cand - desired).Length() + bias + (tc < Horizon ? AvoidWeight / MathF.Max(tc, 0.05f) : 0);
            if (cost < best) { best = cost; bestV = cand; }
        }
        dodged = bestV != desired;
        return bestV;
    }

    static float TimeToCollision(Vector3 rel, Vector3 v, float r)
    {
        float c = rel.X * rel.X + rel.Z * rel.Z - r * r;
        float b = rel.X * v.X + rel.Z * v.Z;
        if (c < 0) return b > 0 ? 0 : float.PositiveInfinity; // overlapping: only closing in counts
        float aa = v.X * v.X + v.Z * v.Z;
        if (b <= 0 || aa < 1e-9f) return float.PositiveInfinity;
        float disc = b * b - aa * c;
        if (disc < 0) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / aa;
    }

    /// <summary>A move that would leave walkable cells slides along the edge instead, or stays put.</summary>
    static Vector3 KeepOnSurface(NavigationSurface s, Vector3 from, Vector3 to)
    {
        var (fx, fz) = s.CellOf(from);
        if (!s.InGrid(fx, fz)) return from;
        int fc = s.Index(fx, fz);
        bool fromOk = s.walkable[fc];
        bool Ok(Vector3 q)
        {
            var (x, z) = s.CellOf(q);
            if (!s.InGrid(x, z)) return false;
            int c = s.Index(x, z);
            if (c == fc) return true;
            // A walker pushed off the walkable cells may walk back onto them.
            return fromOk ? s.Connects(fc, c) && (Math.Abs(x - fx) + Math.Abs(z - fz) < 2 || (s.Connects(fc, s.Index(x, fz)) && s.Connects(fc, s.Index(fx, z)))) : s.walkable[c] || s.region[c] == 0;
        }
        if (Ok(to)) return to;
        var sx = new Vector3(to.X, from.Y, from.Z);
        if (Ok(sx)) return sx;
        var sz = new Vector3(from.X, from.Y, to.Z);
        if (Ok(sz)) return sz;
        return from;
    }

    /// <summary>Walkers that still overlap after moving are pushed apart along the line between them.</summary>
    void Separate(NavigationSurface s, int n)
    {
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.onSurface) continue;
            var p = pos[i];
            int b = Bucket(p);
            int bx = b % bucketsX, bz = b / bucketsX;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = bx + dx, z = bz + dz;
                    if (x < 0 || z < 0 || x >= bucketsX || z >= bucketsZ) continue;
                    for (int j = bucketHead[z * bucketsX + x]; j >= 0; j = nextInBucket[j])
                    {
                        if (j <= i || !agents[j].onSurface) continue;
                        var o = agents[j];
                        var d = Flat(pos[j] - pos[i]);
                        float r = a.Radius + o.Radius;
                        float len = d.Length();
                        if (len >= r) continue;
                        var dir = len > 1e-5f ? d / len : new Vector3(MathF.Cos(i * 2.4f), 0, MathF.Sin(i * 2.4f));
                        var push = dir * ((r - len) * 0.5f + 1e-4f);
                        var pi = KeepOnSurface(s, pos[i], pos[i] - push);
                        var pj = KeepOnSurface(s, pos[j], pos[j] + push);
                        pos[i] = new Vector3(pi.X, pos[i].Y, pi.Z);
                        pos[j] = new Vector3(pj.X, pos[j].Y, pj.Z);
                        a.Transform.Position = pos[i];
                        o.Transform.Position = pos[j];
                    }
                }
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
