using System.Numerics;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// The still geometry of a scene merged into shared draws. A mesh renderer that has not moved
/// or changed for <see cref="SettleFrames"/> frames (huts, fences, rocks, the ground: anything
/// the level placed and left) is merged, in world space, with the other still renderers of the
/// same look (colour, texture, emission, lighting) in the same patch of the level; the patch is
/// then one draw, culled by its box. Whatever moves, fades or changes keeps a draw of its own:
/// a merged renderer that moves, changes, hides or goes away ends its batch at once (the other
/// members are drawn alone that frame and merged again after), and waits longer before it is
/// merged again. Only opaque renderers are merged; transparent ones keep their order.
/// </summary>
sealed class StaticBatches
{
    /// <summary>Frames a renderer must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;
    /// <summary>
    /// Side of the square patches of the level (XZ, metres) merged into one draw. On a software
    /// renderer a draw costs more than the vertices culling would skip, so patches are large
    /// (fewer draws of one look) yet still small enough that culling drops what lies behind the camera.
    /// </summary>
    public const float CellSize = 128f;
    /// <summary>Meshes with more vertices are drawn alone: merging them saves no draw worth the copy.</summary>
    public const int MaxMemberVertices = 8192;
    const int MaxBatchVertices = ushort.MaxValue;
    const int SweepEvery = 600;

    /// <summary>What a merged draw shares: everything a mesh renderer sends with its draw besides the mesh and its place.</summary>
    public readonly record struct Look(Color Color, TextureKind Texture, Vector2 TextureScale, Color Emission, bool Unlit)
    {
        public static Look Of(MeshRenderer r) => new(r.Color, r.Texture, r.Texture == TextureKind.None ? Vector2.One : r.TextureScale, r.Emission, r.Unlit);
    }

    internal sealed class Member
    {
        public required MeshRenderer renderer;
        public int transformVersion, meshVersion, still, wait = SettleFrames, seenFrame = -1;
        public required Mesh mesh;
        public Look look;
        public Batch? batch;
    }

    /// <summary>One merged draw: a mesh in world space and the renderers it stands for.</summary>
    public sealed class Batch
    {
        public Look Look;
        /// <summary>Given by the merge that makes the batch, before the batch is listed.</summary>
        public Mesh Mesh = null!;
        internal readonly List<Member> members = new();
        internal int present;
        public int Count => members.Count;
    }

    readonly Resources res;
    readonly Dictionary<MeshRenderer, Member> states = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> batches = new();
    readonly List<MeshRenderer> singles = new();
    readonly List<Member> pending = new();
    readonly List<MeshRenderer> gone = new();
    int frame;

    public StaticBatches(Resources res) { this.res = res; }

    /// <summary>The merged draws of this frame (after <see cref="Prepare"/>).</summary>
    public IReadOnlyList<Batch> Batches => batches;
    /// <summary>The mesh renderers drawn alone this frame, in the order of the render service.</summary>
    public IReadOnlyList<MeshRenderer> Singles => singles;
    /// <summary>Renderers standing in merged draws now.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Forgets every batch and renderer (a new scene); the caller unloads the uploaded meshes.</summary>
    public void Clear()
    {
        batches.Clear();
        states.Clear();
        singles.Clear();
        pending.Clear();
        MergedRenderers = 0;
    }

    /// <summary>
    /// Once per drawn frame: sorts the drawn mesh renderers into merged draws and single ones,
    /// ends the batches a member of which moved, changed or went, and merges what has settled.
    /// </summary>
    public void Prepare(RenderService rs)
    {
        frame++;
        singles.Clear();
        pending.Clear();
        for (int i = 0; i < batches.Count; i++) batches[i].present = 0;
        var list = rs.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.Visible || mr.Mesh == null || !mr.IsLive) continue;
            if (!states.TryGetValue(mr, out var m)) { m = new Member { renderer = mr, mesh = mr.Mesh, transformVersion = -1 }; states.Add(mr, m); }
            m.seenFrame = frame;
            var look = Look.Of(mr);
            bool same = m.transformVersion == mr.Transform.Version && ReferenceEquals(m.mesh, mr.Mesh) && m.meshVersion == mr.Mesh.Version && m.look == look;
            if (m.batch != null)
            {
                if (same) { m.batch.present++; continue; }
                // Merged, and now it moves: the batch ends, and this one waits longer next time.
                Dissolve(m.batch, m);
                m.wait = Math.Min(m.wait * 4, 1 << 24);
            }
            if (same) m.still++;
            else
            {
                m.transformVersion = mr.Transform.Version; m.mesh = mr.Mesh; m.meshVersion = mr.Mesh.Version; m.look = look;
                m.still = 0;
            }
            singles.Add(mr);
            if (m.still >= m.wait && Mergeable(mr)) pending.Add(m);
        }
        // A batch a member of which was not drawn this frame (hidden, disabled, destroyed) ends;
        // its other members are drawn alone this frame.
        for (int i = batches.Count - 1; i >= 0; i--)
            if (batches[i].present != batches[i].members.Count) Dissolve(batches[i], null);
        if (pending.Count > 0) Merge();
        if (frame % SweepEvery == 0) Sweep();
    }

    static bool Mergeable(MeshRenderer r)
        => r.Color.A >= 0.999f && r.Mesh is { } mesh && mesh.Vertices.Length > 0 && mesh.Vertices.Length <= MaxMemberVertices && mesh.Indices.Length > 0;

    void Dissolve(Batch b, Member? moving)
    {
        int at = batches.IndexOf(b);
        if (at < 0) return;
        batches.RemoveAt(at);
        foreach (var m in b.members)
        {
            m.batch = null;
            // Members met earlier this frame were skipped as merged: they are drawn alone now.
            if (m != moving && m.seenFrame == frame) singles.Add(m.renderer);
        }
        MergedRenderers -= b.members.Count;
        res.Forget(b.Mesh);
    }

    // The groups of a merge, kept between merges: a merge that builds nothing allocates nothing.
    readonly Dictionary<(Look, int, int), List<Member>> groups = new();
    readonly List<List<Member>> spareLists = new();

    void Merge()
    {
        // Settled renderers grouped by look and patch; each group of two or more becomes one or more batches.
        foreach (var m in pending)
        {
            var c = m.renderer.WorldBounds.Center;
            var key = (m.look, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!groups.TryGetValue(key, out var g))
            {
                if (spareLists.Count > 0) { g = spareLists[^1]; spareLists.RemoveAt(spareLists.Count - 1); }
                else g = new List<Member>();
                groups.Add(key, g);
            }
            g.Add(m);
        }
        bool built = false;
        foreach (var (key, group) in groups)
        {
            if (group.Count < 2)
            {
                // Alone in its look and patch, a merge would save no draw: it asks again much later.
                foreach (var m in group) m.wait = Math.Min(Math.Max(m.wait, m.still) * 2, 1 << 24);
            }
            else
            {
                int start = 0;
                while (start < group.Count)
                {
                    int end = start, vertices = 0;
                    while (end < group.Count && vertices + group[end].mesh.Vertices.Length <= MaxBatchVertices) vertices += group[end++].mesh.Vertices.Length;
                    Build(key.Item1, group, start, end, vertices);
                    start = end;
                }
                built = true;
            }
            group.Clear();
            spareLists.Add(group);
        }
        groups.Clear();
        if (!built) return;
        // Merged renderers are no longer drawn alone.
        int w = 0;
        for (int i = 0; i < singles.Count; i++)
            if (!states.TryGetValue(singles[i], out var m) || m.batch == null) singles[w++] = singles[i];
        singles.RemoveRange(w, singles.Count - w);
    }

    void Build(Look look, List<Member> group, int start, int end, int vertexCount)
    {
        int indexCount = 0;
        for (int i = start; i < end; i++) indexCount += group[i].mesh.Indices.Length;
        var v = new Vector3[vertexCount]; var n = new Vector3[vertexCount]; var uv = new Vector2[vertexCount];
        var idx = new int[indexCount];
        int vo = 0, io = 0;
        var b = new Batch { Look = look };
        for (int i = start; i < end; i++)
        {
            var m = group[i];
            var mesh = m.mesh;
            var world = m.renderer.Transform.LocalToWorld;
            // Normals go through the inverse transpose, as the shader's normal matrix does for a single draw.
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                v[vo + k] = Vector3.Transform(mesh.Vertices[k], world);
                var nn = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], normalMatrix) : Vector3.UnitY;
                n[vo + k] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uv[vo + k] = k < mesh.UV.Length ? mesh.UV[k] : default;
            }
            // The winding stays: the screen sees the same transformed corners in the same order.
            for (int k = 0; k < mesh.Indices.Length; k++) idx[io + k] = mesh.Indices[k] + vo;
            vo += mesh.Vertices.Length; io += mesh.Indices.Length;
            m.batch = b;
            b.members.Add(m);
        }
        b.Mesh = new Mesh { Name = "still geometry", Vertices = v, Normals = n, UV = uv, Indices = idx };
        b.Mesh.Changed();
        b.present = b.members.Count;
        batches.Add(b);
        MergedRenderers += b.members.Count;
    }

    void Sweep()
    {
        gone.Clear();
        foreach (var (r, m) in states) if (m.seenFrame != frame && m.batch == null) gone.Add(r);
        foreach (var r in gone) states.Remove(r);
        gone.Clear();
    }
}
