using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Hoverhawk.Platform.Raylib;

/// <summary>GPU copies of meshes and the procedural textures, made on first use.</summary>
sealed unsafe class Resources : IDisposable
{
    // The backend's own GPU cache: each mesh's uploaded buffers and the mesh version they hold.
    readonly Dictionary<Mesh, (RMesh gpu, int version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Raylib_cs.Texture2D> textures = new();
    readonly HashSet<Mesh> failed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes uploaded since the window opened (a changed mesh counts again).</summary>
    public int Uploads { get; private set; }
    /// <summary>Meshes that have an uploaded copy now.</summary>
    public int Uploaded => meshes.Count;

    /// <summary>The uploaded copy of a mesh, uploaded again when the mesh changed; false when it cannot be drawn (or there is none).</summary>
    public bool TryGet(Mesh? mesh, out RMesh gpu)
    {
        if (mesh == null) { gpu = default; return false; }
        if (meshes.TryGetValue(mesh, out var held))
        {
            if (held.version == mesh.Version) { gpu = held.gpu; return true; }
            RL.UnloadMesh(held.gpu);
            meshes.Remove(mesh);
        }
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0) { gpu = default; return false; }
        if (mesh.Vertices.Length > ushort.MaxValue)
        {
            if (failed.Add(mesh)) Log.Error($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; at most {ushort.MaxValue} can be drawn");
            gpu = default; return false;
        }
        gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        Uploads++;
        return true;
    }

    /// <summary>Unloads the uploaded copy of one mesh (a merged mesh no longer drawn).</summary>
    public void Forget(Mesh? mesh)
    {
        if (mesh != null && meshes.Remove(mesh, out var held)) RL.UnloadMesh(held.gpu);
    }

    /// <summary>
    /// Unloads every uploaded mesh (a new scene: the meshes of the last one are done with);
    /// whatever is still drawn is uploaded again on first use. Textures stay.
    /// </summary>
    public void ForgetMeshes()
    {
        foreach (var m in meshes.Values) RL.UnloadMesh(m.gpu);
        meshes.Clear();
        failed.Clear();
    }

    static RMesh Upload(Mesh m)
    {
        int n = m.Vertices.Length;
        var g = new RMesh { VertexCount = n, TriangleCount = m.Indices.Length / 3 };
        g.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        g.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        g.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        g.Indices = (ushort*)NativeMemory.Alloc((nuint)(m.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = m.Vertices[i]; var nn = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY; var t = i < m.UV.Length ? m.UV[i] : default;
            g.Vertices[i * 3] = v.X; g.Vertices[i * 3 + 1] = v.Y; g.Vertices[i * 3 + 2] = v.Z;
            g.Normals[i * 3] = nn.X; g.Normals[i * 3 + 1] = nn.Y; g.Normals[i * 3 + 2] = nn.Z;
            g.TexCoords[i * 2] = t.X; g.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < m.Indices.Length; i++) g.Indices[i] = (ushort)m.Indices[i];
        RL.UploadMesh(ref g, false);
        return g;
    }

    /// <summary>A procedural surface texture (white where untextured), or a particle/sprite shape.</summary>
    // The look-ups run for every drawn mesh: a found texture is returned before anything is
    // built, and the pixel functions are static (the kind passed in), so a look-up allocates nothing.
    // An untextured surface samples one white texel without filtering: any filtering of a
    // white texture gives white, and a software renderer spends far less on a single point sample.
    public Raylib_cs.Texture2D Texture(TextureKind kind)
        => textures.TryGetValue((int)kind, out var t) ? t
        : kind == TextureKind.None ? Make(0, 1, static (_, _, _, _) => new RColor((byte)255, (byte)255, (byte)255, (byte)255), 0, Filter.Point)
        : Make((int)kind, 128, static (k, x, y, s) => Surface((TextureKind)k, x, y, s), (int)kind, Filter.Mipmapped);

    public Raylib_cs.Texture2D Shape(SpriteShape shape)
        => textures.TryGetValue(100 + (int)shape, out var t) ? t : Make(100 + (int)shape, 64, static (k, x, y, s) => ShapePixel((SpriteShape)k, x, y, s), (int)shape, Filter.Smooth);

    /// <summary>A soft round spot for particles.</summary>
    public Raylib_cs.Texture2D Particle => textures.TryGetValue(200, out var t) ? t : Make(200, 64, static (_, x, y, s) =>
    {
        float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = Math.Clamp(1 - d, 0, 1);
        return new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * a * a * (3 - 2 * a)));
    }, 0, Filter.Smooth);

    enum Filter { Point, Smooth, Mipmapped }

    Raylib_cs.Texture2D Make(int key, int size, Func<int, int, int, int, RColor> pixel, int arg, Filter filter)
    {
        if (textures.TryGetValue(key, out var t)) return t;
        var data = (RColor*)NativeMemory.Alloc((nuint)(size * size * 4));
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) data[y * size + x] = pixel(arg, x, y, size);
        var img = new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        t = RL.LoadTextureFromImage(img);
        NativeMemory.Free(data);
        if (filter == Filter.Mipmapped) { RL.GenTextureMipmaps(ref t); RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear); }
        else RL.SetTextureFilter(t, filter == Filter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        textures[key] = t;
        return t;
    }

    static RColor Grey(float v) { byte b = (byte)Math.Clamp(v * 255, 0, 255); return new RColor(b, b, b, (byte)255); }

    static float Hash(int x, int y) { uint h = (uint)(x * 374761393 + y * 668265263); h = (h ^ (h >> 13)) * 1274126177; return (h & 0xffff) / 65535f; }

    static RColor Surface(TextureKind kind, int x, int y, int s)
    {
        switch (kind)
        {
            case TextureKind.Checker: return Grey(((x / (s / 2)) + (y / (s / 2))) % 2 == 0 ? 1f : 0.78f);
            case TextureKind.Grid:
            {
                int c = s / 4;
                bool line = x % c < 2 || y % c < 2;
                bool major = x < 3 || y < 3;
                return Grey(major ? 0.66f : line ? 0.82f : 1f - Hash(x, y) * 0.03f);
            }
            case TextureKind.Stripes: return Grey((x / (s / 8)) % 2 == 0 ? 1f : 0.75f);
            case TextureKind.Noise:
            {
                // Two octaves of smoothed value noise, wrapping at the edge.
                float v = 0;
                foreach (var (cell, w) in new[] { (16, 0.6f), (4, 0.4f) })
                {
                    int n = s / cell;
                    float fx = x / (float)cell, fy = y / (float)cell;
                    int x0 = (int)fx, y0 = (int)fy; float tx = fx - x0, ty = fy - y0;
                    tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                    float a = Hash(x0 % n, y0 % n), b = Hash((x0 + 1) % n, y0 % n), c = Hash(x0 % n, (y0 + 1) % n), d = Hash((x0 + 1) % n, (y0 + 1) % n);
                    v += w * (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty);
                }
                return Grey(0.72f + v * 0.28f);
            }
            case TextureKind.Bricks:
            {
                int bh = s / 8, bw = s / 4;
                int row = y / bh;
                int xx = (x + (row % 2) * bw / 2) % s;
                bool mortar = y % bh < 2 || xx % bw < 2;
                return Grey(mortar ? 0.55f : 0.92f + Hash(xx / bw, row) * 0.08f);
            }
            default: return Grey(1f);
        }
    }

    static RColor ShapePixel(SpriteShape shape, int x, int y, int s)
    {
        if (shape == SpriteShape.Square) return new RColor((byte)255, (byte)255, (byte)255, (byte)255);
        float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float edge = 2f / s;
        float a = Math.Clamp((1 - d) / edge, 0, 1);
        if (shape == SpriteShape.Ring) a *= Math.Clamp((d - 0.7f) / edge, 0, 1);
        return new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * a));
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) RL.UnloadMesh(m.gpu);
        foreach (var t in textures.Values) RL.UnloadTexture(t);
        meshes.Clear(); textures.Clear();
    }
}
