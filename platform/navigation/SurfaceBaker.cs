/*
 * Turns the colliders in the scene into the height and walkable arrays that path searches run on.
 * Bake gathers the colliders, fixes the grid, casts rays to collect Span entries, sorts them by
 * cell, picks one floor per cell, cuts cells near obstacles and ledges, and last has the surface
 * label its links and regions. Each stage reads what the one before finished: the floor choice
 * relies on the sorted order, and the cutting needs the floors of neighbouring cells. The class
 * keeps no state between bakes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Bakes the walkable surface from the static colliders of a physics world. Each collider
/// fills the cells under its box with a span (its underside to its top, found by a ray
/// down and a ray up through the cell's centre). A cell's floor is the lowest span top with
/// room for a walker above it and a gentle enough slope; a cell without one is an obstacle
/// at the height of its highest top. Colliders of rigid bodies, triggers and colliders on a
/// walker (or under one) are left out: they move.
/// </summary>
internal static class SurfaceBaker
{
    /// <summary>
    /// Up is the vertical part of the top's unit normal, which is the cosine of its slope: 1 on
    /// flat ground, about 0.707 at 45 degrees.
    /// </summary>
    struct Span { public int Cell; public float Bottom, Top, Up; }

    public static NavigationSurface Bake(Engine engine, SurfaceSettings settings)
    {
        var clock = Stopwatch.StartNew();
        // The surface keeps this copy, so raising the cell size below leaves the caller's settings
        // alone.
        var s = settings.Clone();
        // Written as a negation so that NaN is caught too.
        if (!(s.CellSize > 0.05f)) s.CellSize = 0.05f;
        var colliders = new List<(Collider c, Bounds b)>();
        foreach (var o in engine.Objects)
        {
            if (!o.ActiveInHierarchy || (s.LayerMask & (1 << o.Layer)) == 0) continue;
            foreach (var comp in o.Components)
            {
                if (comp is not Collider c || !c.registered || c.IsTrigger || c.AttachedRigidBody != null) continue;
                if (c.GetComponentInParent<NavigationAgent>() != null) continue;
                var b = c.Bounds;
                // One sum tests all six values, as an infinite or NaN term leaves it non-finite.
                if (!float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z)) continue;
                colliders.Add((c, b));
            }
        }

        Vector2 min, size;
        if (s.AreaSize.X > 0 && s.AreaSize.Y > 0) { min = s.AreaMin; size = s.AreaSize; }
        else if (colliders.Count == 0) { min = Vector2.Zero; size = Vector2.Zero; }
        else
        {
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var (_, b) in colliders)
            {
                x0 = MathF.Min(x0, b.Min.X); z0 = MathF.Min(z0, b.Min.Z);
                x1 = MathF.Max(x1, b.Max.X); z1 = MathF.Max(z1, b.Max.Z);
            }
            min = new Vector2(x0, z0); size = new Vector2(x1 - x0, z1 - z0);
        }
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / s.CellSize));
        int d = Math.Max(1, (int)MathF.Ceiling(size.Y / s.CellSize));
        if ((long)w * d > s.MaxCells)
        {
            // Scaling both sides by the square root scales the cell count by the ratio: 4000 x
            // 4000 cells with a limit of 4,000,000 gives k = 0.5, so 2000 x 2000.
            float k = MathF.Sqrt((float)s.MaxCells / ((long)w * d));
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The walkable surface of {size.X:0} x {size.Y:0} m is too large for cells of {s.CellSize} m; it is baked around the centre only"));
            var centre = min + size * 0.5f;
            size *= k;
            min = centre - size * 0.5f;
            w = Math.Max(1, (int)(size.X / s.CellSize));
            d = Math.Max(1, (int)(size.Y / s.CellSize));
        }
        var surface = new NavigationSurface(s, min, w, d);
        // With no colliders every cell stays unwalkable and in region 0.
        if (colliders.Count == 0) { surface.BakeSeconds = clock.Elapsed.TotalSeconds; return surface; }

        // Spans of every collider over the cells under its box.
        var spans = new List<Span>(w * d + 1024);
        float cs = s.CellSize;
        foreach (var (c, b) in colliders)
        {
            // Clamped to the grid; a box wholly outside it gives an empty range.
            int xa = Math.Max(0, (int)MathF.Floor((b.Min.X - min.X) / cs)), xb = Math.Min(w - 1, (int)MathF.Floor((b.Max.X - min.X) / cs));
            int za = Math.Max(0, (int)MathF.Floor((b.Min.Z - min.Y) / cs)), zb = Math.Min(d - 1, (int)MathF.Floor((b.Max.Z - min.Y) / cs));
            float above = b.Max.Y + 1f, below = b.Min.Y - 1f, reach = above - below;
            for (int z = za; z <= zb; z++)
            {
                float pz = min.Y + (z + 0.5f) * cs;
                for (int x = xa; x <= xb; x++)
                {
                    float px = min.X + (x + 0.5f) * cs;
                    // Only the cell's centre is sampled: a collider the ray misses adds no span
                    // here, even if its box covers the cell.
                    if (!c.Raycast(new Vector3(px, above, pz), -Vector3.UnitY, out var top, reach)) continue;
                    float bottom = c.Raycast(new Vector3(px, below, pz), Vector3.UnitY, out var under, reach) ? under.Point.Y : b.Min.Y;
                    spans.Add(new Span { Cell = z * w + x, Bottom = MathF.Min(bottom, top.Point.Y), Top = top.Point.Y, Up = top.Normal.Y });
                }
            }
        }
        // Puts each cell's spans in one run, lowest top first, which the loop below depends on.
        spans.Sort((p, q) => p.Cell != q.Cell ? p.Cell.CompareTo(q.Cell) : p.Top.CompareTo(q.Top));

        // Floors: the lowest top with room above and a walkable slope.
        float minUp = MathF.Cos(Math.Clamp(s.MaxSlope, 0, 90) * MathF.PI / 180f) - 1e-4f;
        var solid = new bool[w * d];
        var hasAny = new bool[w * d];
        int k0 = 0;
        while (k0 < spans.Count)
        {
            int cell = spans[k0].Cell, k1 = k0;
            while (k1 < spans.Count && spans[k1].Cell == cell) k1++;
            hasAny[cell] = true;
            bool found = false;
            // The first clear top settles the cell, even when it proves too steep; higher levels
            // are then not tried.
            for (int i = k0; i < k1 && !found; i++)
            {
                var f = spans[i];
                bool clear = true;
                for (int j = k0; j < k1; j++)
                {
                    if (j == i) continue;
                    var o = spans[j];
                    // With a floor at 0 and a height of 1.8, a slab from 3 to 3.2 leaves room,
                    // while one from 1 to 1.2 blocks it and its own top is tried next.
                    if (o.Top <= f.Top + 0.01f || o.Bottom >= f.Top + s.AgentHeight) continue;
                    clear = false; break;
                }
                if (!clear) continue;
                found = true;
                surface.height[cell] = f.Top;
                surface.walkable[cell] = f.Up >= minUp;
                solid[cell] = !surface.walkable[cell];
            }
            if (!found) { surface.height[cell] = spans[k1 - 1].Top; solid[cell] = true; }
            k0 = k1;
        }

        // Keep walkers a radius away from obstacles and ledges.
        float reachR = s.AgentRadius + cs * 0.5f;
        // With the defaults reachR is 0.65, so rr is 1 and only the four straight neighbours (0.5
        // m) count; diagonals lie 0.71 m away.
        int rr = (int)MathF.Floor(reachR / cs);
        var offsets = new List<int2>();
        for (int dz = -rr; dz <= rr; dz++)
            for (int dx = -rr; dx <= rr; dx++)
                if ((dx != 0 || dz != 0) && (dx * dx + dz * dz) * cs * cs <= reachR * reachR) offsets.Add(new int2(dx, dz));
        if (offsets.Count > 0)
        {
            var keep = (bool[])surface.walkable.Clone();
            for (int z = 0; z < d; z++)
                for (int x = 0; x < w; x++)
                {
                    int i = z * w + x;
                    if (!keep[i]) continue;
                    float h = surface.height[i];
                    foreach (var off in offsets)
                    {
                        int nx = x + off.X, nz = z + off.Z;
                        // The grid's edge does not count as a ledge.
                        if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                        int n = nz * w + nx;
                        // The height allowance grows with distance, 0.45 m one cell away and 0.9 m
                        // for two, so a walkable ramp is not taken for a ledge. None of the arrays
                        // tested here change in this pass, so one cut does not spread to the next
                        // cell.
                        if (!hasAny[n] || solid[n] || MathF.Abs(surface.height[n] - h) > s.StepHeight * Math.Max(1, Math.Abs(off.X) + Math.Abs(off.Z)))
                        { surface.walkable[i] = false; break; }
                    }
                }
        }
        // Must follow the last change to height and walkable, since links and regions are worked
        // out from them.
        surface.LabelRegions();
        surface.BakeSeconds = clock.Elapsed.TotalSeconds;
        return surface;
    }

    readonly record struct int2(int X, int Z);
}
