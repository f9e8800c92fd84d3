/*
 * Lays out the fixed scenery of level l4, from the ground slabs and market stalls to the houses,
 * trees and landing pad. Build is the entry point and places everything in world coordinates
 * through private helpers that create scene objects and return nothing. One seeded Random passes
 * through the stalls, the house rows and the trees in that order, so the town comes out the same
 * on each build, and one extra draw early on changes what follows it. The walking goals and spawn
 * points in Level4 are hard-coded to match this layout, so moving a street or block means checking
 * them too.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The market town of "l4": a paved square (x −20..20, z 2..38) with stalls round its edge
/// and a fountain in the middle, a ring road 8 m wide round it, blocks of houses beyond, a
/// main street south to the town gate and the drone's pad outside it, and fields around.
/// Every building, stall counter and the fountain are solid: the walkable surface is cut
/// round them.
/// </summary>
static class Level4Town
{
    static readonly Color Paving = Color.FromHex("B9AE98");
    static readonly Color Street = Color.FromHex("8E877B");
    /// <summary>
    /// Walls, Roofs and Awnings are indexed by a random number below their length, so entries can
    /// come and go as long as one remains.
    /// </summary>
    static readonly string[] Walls = { "E4D6B8", "D9C29A", "EFE6D2", "C9A27E", "DCCFB9", "B7A58A", "E8D1A8" };
    static readonly string[] Roofs = { "9C4A35", "7E3B2C", "6D6A66", "8B5A3A" };
    static readonly string[] Awnings = { "C0392B", "2E86C1", "E2B13C", "27AE60", "8E44AD", "E67E22", "16A085", "D35478" };

    /// <summary>
    /// Only the pad follows droneStart; the street, the gate and the strip kept free of trees stay
    /// where they are.
    /// </summary>
    public static void Build(Vector3 droneStart)
    {
        Level1Kit.Ground(220);
        // The slabs overlap, so their centres differ by millimetres to keep coplanar faces from
        // flickering: tops lie at 0.025 for the square, 0.022 for the streets and 0.02 for the
        // ring road. The ring road is one full slab that shows only where it sticks out from under
        // the square, (56 - 40) / 2 = 8 m on each side.
        Flat("Square", new Vector3(0, 0.015f, 20), new Vector3(40, 0.02f, 36), Paving, TextureKind.Checker, new Vector2(10, 9));
        Flat("Ring road", new Vector3(0, 0.01f, 20), new Vector3(56, 0.02f, 52), Street);
        Flat("Main street", new Vector3(0, 0.012f, -25), new Vector3(9, 0.02f, 44), Street);
        Flat("North alley", new Vector3(0, 0.012f, 50), new Vector3(4, 0.02f, 12), Street);

        Fountain(new Vector3(0, 0, 20));
        var rnd = new Random(404);
        // Stalls along the square's west and east sides and its north edge, facing in.
        for (int i = 0; i < 4; i++)
        {
            // A stall's front is its local +Z, so yaw 90 turns the west stalls towards +X, -90 the
            // east ones towards -X, and 180 the north ones towards -Z.
            Stall(new Vector3(-17, 0, 8 + i * 8), 90, rnd);
            Stall(new Vector3(17, 0, 8 + i * 8), -90, rnd);
        }
        Stall(new Vector3(-7, 0, 36), 180, rnd);
        Stall(new Vector3(7, 0, 36), 180, rnd);

        // Blocks of houses: west and east of the ring road, north of it split by the alley, and
        // south of it either side of the main street.
        Row(new Vector2(-44, -8), new Vector2(-28, 50), true, rnd);
        Row(new Vector2(28, -8), new Vector2(44, 50), true, rnd);
        // The two north rows stop at x = -2.5 and 2.5, leaving a 5 m gap for the 4 m alley.
        Row(new Vector2(-26, 48), new Vector2(-2.5f, 60), false, rnd);
        Row(new Vector2(2.5f, 48), new Vector2(26, 60), false, rnd);
        Row(new Vector2(-26, -14), new Vector2(-5, -6), false, rnd);
        Row(new Vector2(5, -14), new Vector2(26, -6), false, rnd);
        // The town gate on the main street.
        Level1Kit.Block(null, "Gate pillar", new Vector3(-5.5f, 3, -42), new Vector3(1.6f, 6, 1.6f), Color.FromHex("A89A80"));
        Level1Kit.Block(null, "Gate pillar", new Vector3(5.5f, 3, -42), new Vector3(1.6f, 6, 1.6f), Color.FromHex("A89A80"));
        // The arch spans the pillars' outer faces, 2 * (5.5 + 0.8) = 12.6 m, and its underside at
        // 5.95 sinks slightly into their tops at 6.
        SceneKit.Part(null, "Gate arch", PrimitiveKind.Box, new Vector3(0, 6.4f, -42), new Vector3(12.6f, 0.9f, 1.6f), Color.FromHex("9C8E74"));

        // Lamp posts round the square and a few trees in the fields.
        foreach (var (x, z) in new[] { (-20f, 2f), (20f, 2f), (-20f, 38f), (20f, 38f), (-4.5f, -30f), (4.5f, -18f) })
        {
            SceneKit.Part(null, "Lamp post", PrimitiveKind.Cylinder, new Vector3(x, 2, z), new Vector3(0.14f, 2, 0.14f), Color.FromHex("30343A"));
            SceneKit.Part(null, "Lamp", PrimitiveKind.Sphere, new Vector3(x, 4.1f, z), new Vector3(0.4f, 0.4f, 0.4f), Color.FromHex("FFF3C4"));
        }
        // These are 40 attempts, not 40 trees: a spot inside the town or on the southern approach
        // is dropped without a retry. For example (30, -40) gets a tree, while (30, 0) and (5,
        // -40) do not.
        for (int i = 0; i < 40; i++)
        {
            float x = (float)(rnd.NextDouble() * 200 - 100), z = (float)(rnd.NextDouble() * 200 - 100);
            if (MathF.Abs(x) < 52 && z > -20 && z < 66) continue;
            if (MathF.Abs(x) < 10 && z < -20) continue;
            Level1Kit.Tree(new Vector3(x, 0, z), 5 + (float)rnd.NextDouble() * 4, rnd);
        }
        Pad(droneStart);
    }

    static void Flat(string name, Vector3 at, Vector3 size, Color color, TextureKind texture = TextureKind.Noise, Vector2? scale = null)
    {
        var o = SceneKit.Part(null, name, PrimitiveKind.Box, at, size, color);
        var r = o.Built<MeshRenderer>();
        r.Texture = texture;
        // By default the texture scale follows the slab's size, one unit per 4 m, so slabs of
        // different sizes share the same grain.
        r.TextureScale = scale ?? new Vector2(size.X / 4, size.Z / 4);
    }

    static void Fountain(Vector3 at)
    {
        var f = new SceneObject("Fountain");
        f.Transform.Position = at;
        SceneKit.Part(f, "Basin", PrimitiveKind.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(6, 0.4f, 6), Color.FromHex("A7A29A"));
        SceneKit.Part(f, "Water", PrimitiveKind.Cylinder, new Vector3(0, 0.78f, 0), new Vector3(5.4f, 0.02f, 5.4f), Color.FromHex("4F8FB8"));
        SceneKit.Part(f, "Column", PrimitiveKind.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.6f, 1.4f, 0.6f), Color.FromHex("B8B2A8"));
        SceneKit.Part(f, "Bowl", PrimitiveKind.Cylinder, new Vector3(0, 2.7f, 0), new Vector3(2f, 0.15f, 2f), Color.FromHex("B0AAA0"));
        // A height of twice the radius makes this capsule a sphere, reaching 3.5 m up and still
        // wider than the bowl at the bowl's height.
        var c = f.AddComponent<CapsuleCollider>();
        c.Radius = 3f; c.Height = 6f; c.Center = new Vector3(0, 0.5f, 0);
        var spray = f.AddChild("Spray", new Vector3(0, 2.9f, 0));
        spray.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(spray).Stream(40).Life(0.8f, 1.2f).Speed(2.5f, 3.5f).Size(0.08f, 0.16f).SizeAtEnd(0.05f).Spread(25).Gravity(1f)
            .Colours(new Color(0.8f, 0.9f, 1f, 0.8f), new Color(0.7f, 0.85f, 1f, 0f));
    }

    static void Stall(Vector3 at, float yaw, Random rnd)
    {
        var s = new SceneObject("Stall");
        s.Transform.Position = at;
        s.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var awning = Color.FromHex(Awnings[rnd.Next(Awnings.Length)]);
        SceneKit.Part(s, "Counter", PrimitiveKind.Box, new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1.2f), Color.FromHex("8A6A48"));
        foreach (var (x, z) in new[] { (-1.45f, -0.55f), (1.45f, -0.55f), (-1.45f, 0.55f), (1.45f, 0.55f) })
            SceneKit.Part(s, "Pole", PrimitiveKind.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.07f, 1.2f, 0.07f), Color.FromHex("5A4632"));
        SceneKit.Part(s, "Awning", PrimitiveKind.Box, new Vector3(0, 2.45f, 0.1f), new Vector3(3.3f, 0.08f, 1.9f), awning, euler: new Vector3(-8, 0, 0));
        // Slightly higher, thicker and deeper than the awning, so the stripe is not buried in it.
        SceneKit.Part(s, "Awning stripe", PrimitiveKind.Box, new Vector3(0, 2.5f, 0.1f), new Vector3(1.1f, 0.085f, 1.92f), Color.White, euler: new Vector3(-8, 0, 0));
        for (int i = 0; i < 5; i++)
            SceneKit.Part(s, "Goods", PrimitiveKind.Sphere, new Vector3(-1.1f + i * 0.55f, 1.1f, 0), new Vector3(0.35f, 0.25f, 0.35f),
                Color.FromHex(new[] { "E74C3C", "F39C12", "F1C40F", "27AE60", "D35400" }[rnd.Next(5)]));
        // Only the counter blocks movement; the poles stand within its footprint and the awning
        // has no collider here.
        var c = s.AddComponent<BoxCollider>();
        c.Size = new Vector3(3, 1, 1.2f);
        c.Center = new Vector3(0, 0.5f, 0);
    }

    /// <summary>Houses filling a block from corner a to corner b, in a row along its long side.</summary>
    static void Row(Vector2 a, Vector2 b, bool alongZ, Random rnd)
    {
        // Corner a must hold the smaller coordinates: a swapped pair gives a negative length and
        // no houses.
        float len = alongZ ? b.Y - a.Y : b.X - a.X;
        float depth = alongZ ? b.X - a.X : b.Y - a.Y;
        float pos = 0;
        // A remainder of 3 m or less stays empty, so no sliver of a house is built.
        while (pos < len - 3)
        {
            // Plots are 6 to 11 m wide, but the last one is cut to what is left: with 8 m
            // remaining, a draw of 10 becomes 8 and ends the row exactly at corner b.
            float w = MathF.Min(6 + (float)rnd.NextDouble() * 5, len - pos);
            float h = 4 + (float)rnd.NextDouble() * 6;
            float d = depth - (float)rnd.NextDouble() * 2;
            Vector3 centre = alongZ
                ? new Vector3((a.X + b.X) / 2, h / 2, a.Y + pos + w / 2)
                : new Vector3(a.X + pos + w / 2, h / 2, (a.Y + b.Y) / 2);
            // The 0.4 m taken off the width leaves a gap between neighbouring walls, which the
            // roofs' 0.2 m overhangs close again.
            Vector3 size = alongZ ? new Vector3(d, h, w - 0.4f) : new Vector3(w - 0.4f, h, d);
            House(centre, size, rnd);
            pos += w;
        }
    }

    static void House(Vector3 centre, Vector3 size, Random rnd)
    {
        var wall = Color.FromHex(Walls[rnd.Next(Walls.Length)]);
        var roof = Color.FromHex(Roofs[rnd.Next(Roofs.Length)]);
        var house = Level1Kit.Block(null, "House", centre, size, wall);
        house.Built<MeshRenderer>().Texture = TextureKind.Bricks;
        house.Built<MeshRenderer>().TextureScale = new Vector2(size.X / 2, size.Y / 2);
        SceneKit.Part(null, "Roof", PrimitiveKind.Box, centre + new Vector3(0, size.Y / 2 + 0.2f, 0), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), roof);
    }

    static void Pad(Vector3 at)
    {
        var pad = SceneKit.Part(null, "Landing pad", PrimitiveKind.Cylinder, new Vector3(at.X, 0.1f, at.Z), new Vector3(7, 0.1f, 7), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        var c = pad.AddComponent<BoxCollider>();
        // The size is in the pad's scaled local space: 2 * 0.1 gives a 0.2 m high box, level with
        // the top of the concrete.
        c.Size = new Vector3(1.4f, 2, 1.4f);
        // A yellow disc with a narrower concrete one 1 cm higher leaves a visible ring (5.2 - 4.6)
        // / 2 = 0.3 m wide.
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, new Vector3(at.X, 0.21f, at.Z), new Vector3(5.2f, 0.01f, 5.2f), Color.FromHex("E8C640"));
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, new Vector3(at.X, 0.22f, at.Z), new Vector3(4.6f, 0.01f, 4.6f), Level1Kit.Concrete);
    }
}
