using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The city of "l7": a grid of tower blocks between three avenues (x = −36, 0, 36) and four
/// cross streets (z = −40, 0, 40, 80), 12 m wide each, with the start plaza south of it and
/// the square of the command tower at its north end. Blocks are 24 m across; each holds four
/// towers of 10 to 30 m, but for the few buildings the mission's targets stand on, which
/// <see cref="Level7"/> gives their own heights. Every building is solid.
/// </summary>
static class Level7City
{
    public static readonly float[] Avenues = { -36, 0, 36 };
    public static readonly float[] Streets = { -40, 0, 40, 80 };
    public const float StreetWidth = 12f;

    static readonly Color Asphalt = Color.FromHex("3C3F44");
    static readonly Color Pavement = Color.FromHex("8D8A84");
    static readonly string[] Facades = { "9AA3AD", "B7AE9F", "7D8794", "C9C3B6", "8B7D6E", "A4B0B8", "6F7780", "D0C7B4" };
    static readonly string[] Roofs = { "4B4F55", "5A5A58", "3F444A" };

    /// <summary>A building the level sets itself: its centre on the ground, its footprint and height.</summary>
    public readonly record struct Special(Vector2 Centre, Vector2 Footprint, float Height, string Name, string Facade);

    /// <summary>Builds the ground, the streets and the blocks; the specials stand where their block's towers would.</summary>
    public static void Build(Special[] specials)
    {
        Level1Kit.Ground(360);
        Flat("City floor", new Vector3(0, 0.01f, 25), new Vector3(124, 0.02f, 190), Pavement, TextureKind.Checker, new Vector2(30, 46));
        foreach (float x in Avenues) Flat("Avenue", new Vector3(x, 0.02f, 25), new Vector3(StreetWidth, 0.02f, 190), Asphalt);
        foreach (float z in Streets) Flat("Street", new Vector3(0, 0.025f, z), new Vector3(124, 0.02f, StreetWidth), Asphalt);
        // Lane marks down the middle of the central avenue.
        for (float z = -56; z < 84; z += 8)
            SceneKit.Part(null, "Lane mark", PrimitiveKind.Box, new Vector3(0, 0.04f, z), new Vector3(0.25f, 0.01f, 3), Level1Kit.Stripe);

        var rnd = new Random(707);
        // Block centres: between the avenues and outside them, between the streets.
        float[] bx = { -48, -18, 18, 48 };
        float[] bz = { -20, 20, 60 };
        foreach (float x in bx)
            foreach (float z in bz)
            {
                var special = specials.Where(s => MathF.Abs(s.Centre.X - x) < 12 && MathF.Abs(s.Centre.Y - z) < 12).ToArray();
                if (special.Length > 0)
                {
                    foreach (var s in special) Tower(s.Name, s.Centre, s.Footprint, s.Height, Color.FromHex(s.Facade), rnd, clearRoof: true);
                    continue;
                }
                float w = MathF.Abs(x) > 40 ? 8 : 10;
                foreach (var (dx, dz) in new[] { (-6f, -6f), (6f, -6f), (-6f, 6f), (6f, 6f) })
                {
                    if (MathF.Abs(x) > 40 && MathF.Sign(dx) == MathF.Sign(x)) continue; // the outer row is one tower deep
                    float h = 10 + (float)rnd.NextDouble() * 20;
                    Tower("Tower block", new Vector2(x + dx, z + dz), new Vector2(w, w), h, Color.FromHex(Facades[rnd.Next(Facades.Length)]), rnd);
                }
            }
        // The north square: low buildings round its edge.
        foreach (var s in specials.Where(s => s.Centre.Y > 84)) Tower(s.Name, s.Centre, s.Footprint, s.Height, Color.FromHex(s.Facade), rnd, clearRoof: true);
        foreach (var (x, z) in new[] { (-46f, 96f), (46f, 96f), (-26f, 108f), (26f, 108f) })
            Tower("Square house", new Vector2(x, z), new Vector2(12, 10), 8 + (float)rnd.NextDouble() * 4, Color.FromHex(Facades[rnd.Next(Facades.Length)]), rnd);

        // Street lamps along the central avenue.
        for (float z = -30; z < 80; z += 20)
            foreach (float x in new[] { -6.5f, 6.5f })
            {
                SceneKit.Part(null, "Lamp post", PrimitiveKind.Cylinder, new Vector3(x, 2.5f, z), new Vector3(0.14f, 2.5f, 0.14f), Color.FromHex("2E3136"));
                SceneKit.Part(null, "Lamp", PrimitiveKind.Sphere, new Vector3(x, 5.1f, z), new Vector3(0.45f), Color.FromHex("FFF1C0"))
                    .Built<MeshRenderer>().Emission = new Color(0.5f, 0.45f, 0.3f);
            }
    }

    /// <summary>A tower block: a solid brick box with window bands and a roof slab, and now and then a water tank on top (never on a target's roof).</summary>
    public static SceneObject Tower(string name, Vector2 centre, Vector2 footprint, float height, Color facade, Random rnd, bool clearRoof = false)
    {
        var size = new Vector3(footprint.X, height, footprint.Y);
        var at = new Vector3(centre.X, height / 2, centre.Y);
        var b = Level1Kit.Block(null, name, at, size, facade, yaw: 0, TextureKind.Bricks);
        b.Built<MeshRenderer>().TextureScale = new Vector2(footprint.X / 2.5f, height / 2.5f);
        // Window bands: dark stripes across each face every 3.2 m.
        for (float y = 2.2f; y < height - 1; y += 3.2f)
            SceneKit.Part(null, "Windows", PrimitiveKind.Box, new Vector3(centre.X, y, centre.Y), new Vector3(footprint.X + 0.06f, 1.1f, footprint.Y + 0.06f), Color.FromHex("2B3440"));
        SceneKit.Part(null, "Roof", PrimitiveKind.Box, new Vector3(centre.X, height + 0.15f, centre.Y), new Vector3(footprint.X + 0.3f, 0.3f, footprint.Y + 0.3f), Color.FromHex(Roofs[rnd.Next(Roofs.Length)]));
        if (!clearRoof && rnd.NextDouble() < 0.35)
            SceneKit.Part(null, "Water tank", PrimitiveKind.Cylinder, new Vector3(centre.X + footprint.X * 0.2f, height + 1.3f, centre.Y - footprint.Y * 0.2f), new Vector3(1.8f, 1.1f, 1.8f), Color.FromHex("6E5B48"));
        return b;
    }

    public static SceneObject Flat(string name, Vector3 at, Vector3 size, Color color, TextureKind texture = TextureKind.Noise, Vector2? scale = null)
    {
        var o = SceneKit.Part(null, name, PrimitiveKind.Box, at, size, color);
        var r = o.Built<MeshRenderer>();
        r.Texture = texture;
        r.TextureScale = scale ?? new Vector2(size.X / 4, size.Z / 4);
        return o;
    }
}
