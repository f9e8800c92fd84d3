using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>The procedural primitives the game builds its levels from.</summary>
public enum PrimitiveKind { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Triangles of a shape in its own local space: positions, normals, texture coordinates
/// and indices. A front face is wound counter-clockwise when seen from its front (so in
/// the world's left-handed frame the cross product (b − a) × (c − a) points into the
/// shape); <see cref="FromData"/> orients triangles from the normals when they are given.
/// Primitives are built once per engine and shared by its renderers; a mesh built in code is drawn after
/// <see cref="Changed"/> is called (or when it is new).
/// </summary>
public sealed class Mesh
{
    public string Name = "mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] UV = Array.Empty<Vector2>();
    public int[] Indices = Array.Empty<int>();
    /// <summary>Box around the vertices in local space.</summary>
    public Bounds Bounds { get; private set; }
    /// <summary>Bumped by <see cref="Changed"/>; the backend uploads the mesh again when it differs.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Recomputes the bounds and marks the mesh for upload after its arrays were changed.</summary>
    public void Changed()
    {
        if (Vertices.Length == 0) Bounds = default;
        else
        {
            var min = Vertices[0]; var max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            Bounds = Bounds.FromMinMax(min, max);
        }
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        if (UV.Length != Vertices.Length) UV = new Vector2[Vertices.Length];
        Version++;
    }

    /// <summary>Smooth normals from the triangles (for counter-clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = -Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>A mesh built in code. With normals, each triangle is turned to face where its normals point.</summary>
    public static Mesh FromData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uv = null, string name = "mesh")
    {
        if (vertices == null || indices == null) throw new ArgumentNullException(vertices == null ? nameof(vertices) : nameof(indices));
        if (indices.Length % 3 != 0) throw new ArgumentException("The index count must be a multiple of 3", nameof(indices));
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices", nameof(indices));
        var m = new Mesh { Name = name, Vertices = vertices, Indices = (int[])indices.Clone(), UV = uv ?? new Vector2[vertices.Length] };
        if (normals != null && normals.Length == vertices.Length) { m.Normals = normals; m.OrientToNormals(); }
        m.Changed();
        return m;
    }

    void OrientToNormals()
    {
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var geo = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            var wanted = Normals[a] + Normals[b] + Normals[c];
            if (Vector3.Dot(geo, wanted) > 0) { Indices[i + 1] = c; Indices[i + 2] = b; }
        }
    }

    // ---- primitives ----

    /// <summary>The running engine's mesh of a primitive (see <see cref="PrimitiveMeshes"/>): box 1×1×1, sphere of
    /// diameter 1, cylinder and capsule of diameter 1 and height 2, plane 1×1 on XZ facing +Y, cone of diameter 1
    /// and height 1; all centred. With no engine on this thread it is a new mesh, the caller's own.</summary>
    public static Mesh Primitive(PrimitiveKind kind) => Primitive(kind, null);

    /// <summary>The primitive of <paramref name="engine"/>, else of the running engine, else a new one.</summary>
    internal static Mesh Primitive(PrimitiveKind kind, Engine? engine)
        => (engine ?? Engine.Current) is { } e ? e.Primitives.Get(kind) : PrimitiveMeshes.Make(kind);

    sealed class Builder
    {
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> idx = new();
        public int Add(Vector3 p, Vector3 normal, Vector2 t) { v.Add(p); n.Add(normal); uv.Add(t); return v.Count - 1; }
        public void Quad(int a, int b, int c, int d) { idx.Add(a); idx.Add(b); idx.Add(c); idx.Add(a); idx.Add(c); idx.Add(d); }
        public void Tri(int a, int b, int c) { idx.Add(a); idx.Add(b); idx.Add(c); }
        public Mesh Build(string name)
        {
            var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Indices = idx.ToArray() };
            m.OrientToNormals();
            m.Changed();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * h;
            Vector3 U = u * h, W = w * h;
            int a0 = b.Add(c - U - W, n, new(0, 0)), a1 = b.Add(c + U - W, n, new(1, 0)), a2 = b.Add(c + U + W, n, new(1, 1)), a3 = b.Add(c - U + W, n, new(0, 1));
            b.Quad(a0, a1, a2, a3);
        }
        return b.Build("Box");
    }

    public static Mesh Plane(float width, float depth, int divisions)
    {
        var b = new Builder();
        divisions = Math.Max(1, divisions);
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float fx = x / (float)divisions, fz = z / (float)divisions;
                b.Add(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx, fz));
            }
        int row = divisions + 1;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
                b.Quad(z * row + x, z * row + x + 1, (z + 1) * row + x + 1, (z + 1) * row + x);
        return b.Build("Plane");
    }

    public static Mesh Sphere(float radius, int slices, int stacks)
    {
        var b = new Builder();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // from the top
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new Vector2(j / (float)slices, 1 - i / (float)stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, c = (i + 1) * row + j;
                if (i != 0) b.Tri(a, a + 1, c);
                if (i != stacks - 1) b.Tri(a + 1, c + 1, c);
            }
        return b.Build("Sphere");
    }

    public static Mesh Cylinder(float radius, float height, int slices) => Frustum(radius, radius, height, slices, "Cylinder");

    public static Mesh Cone(float radius, float height, int slices) => Frustum(radius, 0f, height, slices, "Cone");

    static Mesh Frustum(float r0, float r1, float height, int slices, string name)
    {
        var b = new Builder();
        float y0 = -height / 2, y1 = height / 2;
        float slope = (r0 - r1) / height;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add(dir * r0 + new Vector3(0, y0, 0), n, new Vector2(j / (float)slices, 0));
            b.Add(dir * r1 + new Vector3(0, y1, 0), n, new Vector2(j / (float)slices, 1));
        }
        for (int j = 0; j < slices; j++) b.Quad(2 * j, 2 * j + 2, 2 * j + 3, 2 * j + 1);
        Cap(b, r0, y0, -Vector3.UnitY, slices);
        if (r1 > 0) Cap(b, r1, y1, Vector3.UnitY, slices);
        return b.Build(name);
    }

    static void Cap(Builder b, float r, float y, Vector3 n, int slices)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.v.Count;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            b.Add(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int j = 0; j < slices; j++) b.Tri(centre, first + j, first + j + 1);
    }

    public static Mesh Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new Builder();
        float half = MathF.Max(0, height / 2 - radius);
        int rings = capStacks * 2 + 1;
        // Rings from the top pole to the bottom pole; the middle pair is the straight part.
        var ringY = new List<(float y, float r, float ny)>();
        for (int i = 0; i <= capStacks; i++)
        {
            float phi = MathF.PI / 2 * i / capStacks;
            ringY.Add((half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }
        for (int i = 0; i <= capStacks; i++)
        {
            float phi = MathF.PI / 2 + MathF.PI / 2 * i / capStacks;
            ringY.Add((-half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }
        _ = rings;
        for (int i = 0; i < ringY.Count; i++)
        {
            var (y, r, ny) = ringY[i];
            float nr = MathF.Sqrt(MathF.Max(0, 1 - ny * ny));
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Cos(th) * nr, ny, MathF.Sin(th) * nr);
                b.Add(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), n, new Vector2(j / (float)slices, (y + height / 2) / height));
            }
        }
        int row = slices + 1;
        for (int i = 0; i + 1 < ringY.Count; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, c = (i + 1) * row + j;
                if (ringY[i].r > 1e-5f) b.Tri(a, a + 1, c);
                if (ringY[i + 1].r > 1e-5f) b.Tri(a + 1, c + 1, c);
            }
        return b.Build("Capsule");
    }
}

/// <summary>
/// One engine's primitive meshes, each made the first time it is asked for and then shared by every renderer
/// of that engine. A mesh is a mutable object (its vertices can be edited and it counts its changes), so each
/// engine has its own: what one engine does to its box never shows in another's.
/// </summary>
public sealed class PrimitiveMeshes
{
    readonly Mesh?[] made = new Mesh?[(int)PrimitiveKind.Cone + 1];

    /// <summary>This engine's mesh of <paramref name="kind"/> (a kind it does not know is the cone, as in <see cref="Make"/>).</summary>
    public Mesh Get(PrimitiveKind kind)
    {
        if ((uint)kind >= (uint)made.Length) kind = PrimitiveKind.Cone;
        return made[(int)kind] ??= Make(kind);
    }

    internal static Mesh Make(PrimitiveKind kind)
    {
        var m = kind switch
        {
            PrimitiveKind.Box => Mesh.Box(Vector3.One),
            PrimitiveKind.Sphere => Mesh.Sphere(0.5f, 32, 18),
            PrimitiveKind.Cylinder => Mesh.Cylinder(0.5f, 2f, 32),
            PrimitiveKind.Capsule => Mesh.Capsule(0.5f, 2f, 24, 8),
            PrimitiveKind.Plane => Mesh.Plane(1f, 1f, 1),
            _ => Mesh.Cone(0.5f, 1f, 32),
        };
        m.Name = kind.ToString();
        return m;
    }
}
