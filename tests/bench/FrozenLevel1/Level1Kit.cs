/*
 * Assembles the camp's scenery from primitive parts, each method creating its own objects in the
 * scene. Points given as Vector2 lie on the ground, X along world x and Y along world z, and yaw
 * is in degrees. Collision comes in two styles: Block, the hut walls and the fence rails carry a
 * unit box that takes its size from the part, while tents, trees, crates and sandbags have one
 * simple collider on the root, measured in scene units. Parts under a root are placed relative to
 * it, with the front towards local +z.
 */
using Hoverhawk.Content;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench.FrozenLevel1;

/// <summary>Building blocks of the first mission's camp: flat-coloured primitives, huts, fence, trees.</summary>
static class Level1Kit
{
    public static readonly Color Grass = Color.FromHex("6F8A4E");
    public static readonly Color Dirt = Color.FromHex("A08660");
    /// <summary>The camp's trodden earth, a shade darker than the tracks so they read on it.</summary>
    public static readonly Color YardEarth = Color.FromHex("94805E");
    public static readonly Color Asphalt = Color.FromHex("4A4C50");
    public static readonly Color Stripe = Color.FromHex("E8DFA8");
    public static readonly Color Plank = Color.FromHex("8C6A45");
    public static readonly Color Roof = Color.FromHex("6B3B2A");
    /// <summary>
    /// Shared with the tarp of the truck in Level1Targets, so a change here recolours both tents
    /// and trucks.
    /// </summary>
    public static readonly Color Canvas = Color.FromHex("6A6C45");
    public static readonly Color Concrete = Color.FromHex("A9A59B");
    public static readonly Color Trunk = Color.FromHex("5E4630");
    public static readonly Color Leaves = Color.FromHex("3F6B35");
    public static readonly Color DarkLeaves = Color.FromHex("31562C");

    /// <summary>A solid block: a box that bullets and the drone strike.</summary>
    public static SceneObject Block(SceneObject parent, string name, Vector3 position, Vector3 size, Color color, float yaw = 0, TextureKind texture = TextureKind.None)
    {
        var o = SceneKit.Part(parent, name, PrimitiveKind.Box, position, size, color, new Vector3(0, yaw, 0));
        o.Built<MeshRenderer>().Texture = texture;
        // The size is in the part's own space, which the part's scale stretches; giving the real
        // size here would apply it twice.
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    public static void Ground(float size)
    {
        var ground = SceneKit.Part(null, "Ground", PrimitiveKind.Plane, Vector3.Zero, new Vector3(size, 1, size), Grass);
        var r = ground.Built<MeshRenderer>();
        r.Texture = TextureKind.Noise;
        // Dividing by 6 keeps the grain equally dense on any ground: a size of 120 gives 20, a
        // size of 60 gives 10.
        r.TextureScale = new Vector2(size / 6, size / 6);
        ground.Layer = Layers.Ground;
        var c = ground.AddComponent<BoxCollider>();
        // The collider is 0.02 thick and centred 0.01 down, so its upper face lies exactly at
        // height 0, level with the visible plane.
        c.Size = new Vector3(1, 0.02f, 1);
        c.Center = new Vector3(0, -0.01f, 0);
    }

    /// <summary>
    /// A straight stretch of road from <paramref name="a"/> to <paramref name="b"/> on the
    /// ground, with a dashed centre line. Where two roads cross give them different
    /// <paramref name="top"/> heights, or their surfaces flicker through each other.
    /// </summary>
    public static void Road(string name, Vector2 a, Vector2 b, float width, Color surface, bool dashes, float top = 0.03f)
    {
        var d = b - a;
        float length = d.Length();
        // X comes first because yaw is measured from +z, the axis the road's length runs along: a
        // road towards +z gets 0, one towards +x gets 90.
        float yaw = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
        var mid = (a + b) / 2;
        // Centred at half its thickness, the slab has its underside at 0 and its surface at top.
        var road = SceneKit.Part(null, name, PrimitiveKind.Box, new Vector3(mid.X, top / 2, mid.Y), new Vector3(width, top, length), surface, new Vector3(0, yaw, 0));
        road.Layer = Layers.Ground;
        if (!dashes) return;
        // Dashes keep 2 clear of both ends: a road of length 20 gets them at 2, 8 and 14, and one
        // of 4 or less gets none.
        for (float s = 2; s < length - 2; s += 6)
        {
            var t = s / length;
            var p = Vector2.Lerp(a, b, t);
            // At 0.01 thick and centred 0.005 above the surface, a dash rests on the road and its
            // upper face stands clear of it.
            SceneKit.Part(null, name + " line", PrimitiveKind.Box, new Vector3(p.X, top + 0.005f, p.Y), new Vector3(0.18f, 0.01f, 2.4f), Stripe, new Vector3(0, yaw, 0));
        }
    }

    /// <summary>A wooden hut with a pitched roof, a door and a window, facing <paramref name="yaw"/>.</summary>
    public static SceneObject Hut(string name, Vector3 position, float yaw, Vector3 size, Color walls)
    {
        var hut = new SceneObject(name);
        hut.Transform.Position = position;
        hut.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Raised by half its height so that the hut's origin is at floor level.
        var body = SceneKit.Part(hut, "Walls", PrimitiveKind.Box, new Vector3(0, size.Y / 2, 0), size, walls);
        body.Built<MeshRenderer>().Texture = TextureKind.Stripes;
        body.Built<MeshRenderer>().TextureScale = new Vector2(1, 4);
        body.AddComponent<BoxCollider>().Size = Vector3.One;
        // Two roof slopes meeting over the ridge.
        float half = size.X / 2 + 0.4f;
        // Each slope is the hypotenuse over half the width plus a 0.4 overhang, with a rise of
        // 1.2. For a width of 4, half is 2.4, the slope about 2.68 and the angle about 26.6
        // degrees.
        float slope = MathF.Sqrt(half * half + 1.2f * 1.2f);
        float angle = MathF.Atan2(1.2f, half) * 180 / MathF.PI;
        // Centred halfway along the run and halfway up the rise, the slope climbs from wall-top
        // height at the eaves to 1.2 above it at the ridge. The right side mirrors it with the
        // opposite angle.
        SceneKit.Part(hut, "Roof left", PrimitiveKind.Box, new Vector3(-half / 2, size.Y + 0.6f, 0), new Vector3(slope, 0.15f, size.Z + 0.8f), Roof, new Vector3(0, 0, angle));
        SceneKit.Part(hut, "Roof right", PrimitiveKind.Box, new Vector3(half / 2, size.Y + 0.6f, 0), new Vector3(slope, 0.15f, size.Z + 0.8f), Roof, new Vector3(0, 0, -angle));
        // Door and window are sunk 0.005 into the wall and stand 0.045 proud of it, so the faces
        // do not coincide.
        SceneKit.Part(hut, "Door", PrimitiveKind.Box, new Vector3(0, 0.95f, size.Z / 2 + 0.02f), new Vector3(1.0f, 1.9f, 0.05f), Color.FromHex("3E2B1C"));
        SceneKit.Part(hut, "Window", PrimitiveKind.Box, new Vector3(size.X / 4 + 0.3f, size.Y * 0.6f, size.Z / 2 + 0.02f), new Vector3(0.9f, 0.7f, 0.05f), Color.FromHex("2A3440"));
        return hut;
    }

    /// <summary>
    /// A canvas ridge tent: a prism (a box turned 45° about its long axis, its lower half in
    /// the ground) with a dark door flap at the front and guy ropes, solid.
    /// </summary>
    public static SceneObject Tent(string name, Vector3 position, float yaw)
    {
        var tent = new SceneObject(name);
        tent.Transform.Position = position;
        tent.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Turned by 45 degrees, the 2.3 square has a half-diagonal of about 1.63, which is the
        // ridge height above the ground and the height given to the ridge pole below.
        SceneKit.Part(tent, "Canvas", PrimitiveKind.Box, Vector3.Zero, new Vector3(2.3f, 2.3f, 3.6f), Canvas, new Vector3(0, 0, 45))
            .Built<MeshRenderer>().Texture = TextureKind.Noise;
        SceneKit.Part(tent, "Door", PrimitiveKind.Box, new Vector3(0, 0, 1.81f), new Vector3(1.0f, 1.0f, 0.02f), Color.FromHex("2F3020"), new Vector3(0, 0, 45));
        SceneKit.Part(tent, "Ridge", PrimitiveKind.Box, new Vector3(0, 1.63f, 0), new Vector3(0.06f, 0.06f, 3.8f), Plank);
        foreach (float z in new[] { -1.9f, 1.9f })
            SceneKit.Part(tent, "Pole", PrimitiveKind.Box, new Vector3(0, 0.85f, z), new Vector3(0.06f, 1.7f, 0.06f), Plank);
        // An upright box stands in for the prism, so the space beside the sloping canvas is solid
        // too.
        var c = tent.AddComponent<BoxCollider>();
        c.Size = new Vector3(3, 1.6f, 3.6f);
        c.Center = new Vector3(0, 0.8f, 0);
        return tent;
    }

    /// <summary>A fence of posts and two rails along a line.</summary>
    public static void Fence(string name, Vector2 a, Vector2 b, float gapFrom = -1, float gapTo = -1)
    {
        // The gap is measured as distances from a along the line; a negative gapFrom means no
        // gate. The ends should be at least 3 apart, so that posts is 1 or more when it divides
        // below.
        var d = b - a;
        float length = d.Length();
        var dir = d / length;
        float yaw = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
        // This counts the intervals, and the loop sets one post more. Rounding down keeps the
        // spacing at 3 or above: a length of 20 gives 6 intervals and 7 posts, about 3.33 apart.
        int posts = (int)(length / 3);
        var fence = new SceneObject(name);
        for (int i = 0; i <= posts; i++)
        {
            float s = length * i / posts;
            // Strict comparisons keep a post standing exactly on the gate's edge. With length 30
            // and a gap from 12 to 18, only the post at 15 is left out.
            if (s > gapFrom && s < gapTo) continue;
            var p = a + dir * s;
            SceneKit.Part(fence, "Post", PrimitiveKind.Box, new Vector3(p.X, 0.75f, p.Y), new Vector3(0.18f, 1.5f, 0.18f), Plank);
        }
        // Rails run between the posts, broken by the gate.
        void Rails(float from, float to)
        {
            // Also drops an empty or negative run, as when the gate reaches an end of the fence.
            if (to - from < 0.5f) return;
            var p = a + dir * ((from + to) / 2);
            foreach (var h in new[] { 0.55f, 1.2f })
            {
                // One box spans the whole run, so its length and its collider follow from the two
                // distances.
                var rail = SceneKit.Part(fence, "Rail", PrimitiveKind.Box, new Vector3(p.X, h, p.Y), new Vector3(0.08f, 0.14f, to - from), Plank, new Vector3(0, yaw, 0));
                rail.AddComponent<BoxCollider>().Size = Vector3.One;
            }
        }
        if (gapFrom < 0) Rails(0, length);
        else { Rails(0, gapFrom); Rails(gapTo, length); }
    }

    /// <summary>A tree: a trunk and two or three stacked crowns.</summary>
    public static void Tree(Vector3 position, float height, Random rnd)
    {
        var tree = new SceneObject("Tree");
        tree.Transform.Position = position;
        SceneKit.Part(tree, "Trunk", PrimitiveKind.Cylinder, new Vector3(0, height * 0.25f, 0), new Vector3(0.35f, height * 0.25f, 0.35f), Trunk);
        // Takes one draw from the caller's generator per tree; another draw here would change the
        // kinds of the trees that follow for the same seed.
        bool pine = rnd.NextDouble() < 0.5;
        if (pine)
        {
            SceneKit.Part(tree, "Crown", PrimitiveKind.Cone, new Vector3(0, height * 0.55f, 0), new Vector3(height * 0.45f, height * 0.55f, height * 0.45f), DarkLeaves);
            SceneKit.Part(tree, "Top", PrimitiveKind.Cone, new Vector3(0, height * 0.85f, 0), new Vector3(height * 0.3f, height * 0.35f, height * 0.3f), DarkLeaves);
        }
        else
        {
            SceneKit.Part(tree, "Crown", PrimitiveKind.Sphere, new Vector3(0, height * 0.65f, 0), new Vector3(height * 0.55f), Leaves);
            SceneKit.Part(tree, "Crown 2", PrimitiveKind.Sphere, new Vector3(height * 0.15f, height * 0.85f, 0.1f), new Vector3(height * 0.38f), Leaves);
        }
        // The capsule reaches from the ground to the full height and is as wide as a crown rather
        // than the trunk: a tree of 6 blocks a radius of 1.5 even low down.
        var c = tree.AddComponent<CapsuleCollider>();
        c.Radius = height * 0.25f;
        c.Height = height;
        c.Center = new Vector3(0, height / 2, 0);
    }

    /// <summary>A stack of wooden crates, solid.</summary>
    public static void Crates(Vector3 position, float yaw)
    {
        var crates = new SceneObject("Crates");
        crates.Transform.Position = position;
        crates.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var brown = Color.FromHex("9A7448");
        SceneKit.Part(crates, "Crate", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.9f), brown).Built<MeshRenderer>().Texture = TextureKind.Bricks;
        SceneKit.Part(crates, "Crate", PrimitiveKind.Box, new Vector3(1.0f, 0.45f, 0.1f), new Vector3(0.9f), brown).Built<MeshRenderer>().Texture = TextureKind.Bricks;
        // Bridges the two lower crates: their tops are at 0.9, and half a crate more gives 1.35.
        SceneKit.Part(crates, "Crate", PrimitiveKind.Box, new Vector3(0.5f, 1.35f, 0.05f), new Vector3(0.9f), brown, new Vector3(0, 20, 0)).Built<MeshRenderer>().Texture = TextureKind.Bricks;
        var c = crates.AddComponent<BoxCollider>();
        // One box around all three crates, so the corners beside the upper one are solid as well.
        c.Size = new Vector3(2, 1.8f, 1);
        c.Center = new Vector3(0.5f, 0.9f, 0);
    }

    /// <summary>A low wall of sandbags in an arc.</summary>
    public static void Sandbags(Vector3 centre, float facingYaw)
    {
        var bags = new SceneObject("Sandbags");
        bags.Transform.Position = centre;
        bags.Transform.EulerAngles = new Vector3(0, facingYaw, 0);
        var tan = Color.FromHex("B7A57A");
        for (int row = 0; row < 2; row++)
            for (int i = -3; i <= 3; i++)
            {
                float a = i * 14f * MathF.PI / 180;
                // Seven bags stand 14 degrees apart on a circle of radius 2.4. Subtracting 2.4
                // puts the middle bag at the origin, and the end bags, at 42 degrees, fall about
                // 1.6 to the side and 0.6 back.
                var p = new Vector3(MathF.Sin(a) * 2.4f, 0.2f + row * 0.34f, MathF.Cos(a) * 2.4f - 2.4f);
                // The 90 degree roll lays the capsule on its side; the upper row is turned a
                // further 7 degrees, half a step, so it does not line up with the lower.
                SceneKit.Part(bags, "Bag", PrimitiveKind.Capsule, p, new Vector3(0.3f, 0.2f, 0.3f), tan, new Vector3(0, i * 14f + row * 7, 90));
            }
        var c = bags.AddComponent<BoxCollider>();
        // The solid shape is a straight box around the middle bag, not the arc itself.
        c.Size = new Vector3(4, 0.7f, 0.6f);
        c.Center = new Vector3(0, 0.35f, 0);
    }
}
