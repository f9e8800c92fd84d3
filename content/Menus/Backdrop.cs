/*
 * Builds scenery for the menu and loading scenes from coloured primitives: a drone model and a
 * dusk landscape. Both go through Primitive, which LoadingScenes also uses for its hangar floor
 * and pad. Drone returns its root, so a caller can scale it, hang it on another object or add
 * movement to it. Landscape returns nothing; it sets sky, fog and sun, then scatters hills,
 * buildings and trees from a single seeded random sequence, so the order of its draws decides the
 * layout.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The menus' 3D backdrop: rolling hills at dusk, a few buildings and trees, and a drone hovering in front of them.</summary>
public static class Backdrop
{
    /// <summary>
    /// With a parent, as in Drone, positions are offsets from that object; Landscape leaves it out
    /// and places its parts around the world's origin.
    /// </summary>
    public static SceneObject Primitive(string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color, SceneObject? parent = null)
        => SceneKit.Part(parent, name, kind, position, scale, color);

    /// <summary>A quad-rotor drone model (body, arms, spinning rotors, navigation lights), unit scale about 1.6 m across.</summary>
    public static SceneObject Drone(string name, Vector3 position, float rotorSpeed = 1440f)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        var dark = Color.FromHex("2A2F36");
        var accent = Color.FromHex("F2B33D");
        Primitive("Body", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.55f, 0.18f, 0.75f), dark, root);
        Primitive("Canopy", PrimitiveKind.Sphere, new Vector3(0, 0.1f, 0.12f), new Vector3(0.36f, 0.2f, 0.42f), Color.FromHex("3C6E9E"), root);
        Primitive("Stripe", PrimitiveKind.Box, new Vector3(0, 0.095f, -0.2f), new Vector3(0.56f, 0.02f, 0.12f), accent, root);
        // The quarter turn about X lays the upright cylinder along Z, the drone's long axis.
        Primitive("Gun", PrimitiveKind.Cylinder, new Vector3(0, -0.14f, 0.35f), new Vector3(0.06f, 0.2f, 0.06f), dark, root).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        for (int i = 0; i < 4; i++)
        {
            // Sine goes to X and cosine to Z, so a yaw of the same angle turns the arm's long Z
            // side along dir. For i = 0 that is 45 degrees and dir is about (0.71, 0, 0.71).
            float a = (45 + 90 * i) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var arm = Primitive("Arm" + i, PrimitiveKind.Box, dir * 0.42f, new Vector3(0.08f, 0.06f, 0.7f), dark, root);
            arm.Transform.LocalEulerAngles = new Vector3(0, 45 + 90 * i, 0);
            var hub = Primitive("Motor" + i, PrimitiveKind.Cylinder, dir * 0.78f + new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.08f, 0.12f), Color.FromHex("1B1E22"), root);
            // The blades hang on an object of their own, so Spin turns the pair and leaves the
            // motor still.
            var rotor = root.AddChild("Rotor" + i, dir * 0.78f + new Vector3(0, 0.13f, 0));
            Primitive("BladeA", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.62f, 0.015f, 0.07f), Color.FromHex("C9CDD2"), rotor);
            Primitive("BladeB", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.07f, 0.015f, 0.62f), Color.FromHex("C9CDD2"), rotor);
            // The index runs round the ring, so neighbouring rotors turn opposite ways and
            // diagonal ones alike. The default 1440 is four turns a second.
            rotor.AddComponent<Spin>().degreesPerSecond = (i % 2 == 0 ? 1 : -1) * rotorSpeed;
            var lamp = Primitive("Lamp" + i, PrimitiveKind.Sphere, dir * 0.78f - new Vector3(0, 0.02f, 0), new Vector3(0.07f), i < 2 ? Color.FromHex("FF5040") : Color.FromHex("40FF80"), root);
            var r = lamp.Built<MeshRenderer>();
            r.Emission = r.Color;
            r.Unlit = true;
        }
        return root;
    }

    /// <summary>Hills, buildings, trees and sky of the menu, around the origin.</summary>
    public static void Landscape(int seed = 11)
    {
        SceneKit.Look(Color.FromHex("1D3A6B"), Color.FromHex("F0A56A"), Color.FromHex("D99A72"), fogDensity: 0.012f, new Color(0.38f, 0.36f, 0.42f));
        SceneKit.Sun(new Vector3(22, 160, 0), new Color(1f, 0.82f, 0.62f), intensity: 1.0f);

        var ground = Primitive("Ground", PrimitiveKind.Plane, Vector3.Zero, new Vector3(400, 1, 400), Color.FromHex("5E7D4A"));
        var gr = ground.Built<MeshRenderer>();
        gr.Texture = TextureKind.Noise;
        gr.TextureScale = new Vector2(80, 80);

        // The same seed repeats the same layout. Adding, removing or reordering a call of R shifts
        // the later draws, and with them the hills, buildings and trees that follow.
        var rnd = new Random(seed);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        for (int i = 0; i < 26; i++)
        {
            float a = R(0, MathF.PI * 2), d = R(45, 120);
            // The centre lies 2 to 6 below the ground, so just a flat cap of the sphere shows as a
            // hill.
            var hill = Primitive("Hill", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * d, -R(2, 6), MathF.Sin(a) * d),
                new Vector3(R(30, 60), R(14, 30), R(30, 60)), Color.Lerp(Color.FromHex("4F6E3E"), Color.FromHex("7A8F55"), R(0, 1)));
            hill.Transform.EulerAngles = new Vector3(0, R(0, 360), 0);
        }
        for (int i = 0; i < 14; i++)
        {
            float a = R(0, MathF.PI * 2), d = R(30, 60), h = R(4, 14);
            // Half the height as Y stands the box on the ground: h = 10 puts the centre at 5.
            var b = Primitive("Building", PrimitiveKind.Box, new Vector3(MathF.Cos(a) * d, h / 2, MathF.Sin(a) * d), new Vector3(R(4, 8), h, R(4, 8)),
                Color.Lerp(Color.FromHex("8E8A84"), Color.FromHex("C8B8A0"), R(0, 1)));
            b.Built<MeshRenderer>().Texture = TextureKind.Bricks;
            b.Transform.EulerAngles = new Vector3(0, R(0, 90), 0);
        }
        for (int i = 0; i < 40; i++)
        {
            // Trees keep at least 12 from the origin, which leaves the middle free for the drone
            // and for the menu camera, starting about 8.7 out.
            float a = R(0, MathF.PI * 2), d = R(12, 50), h = R(2.5f, 5f);
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            // Trunk and crown heights scale with h: for h = 4 their centres lie at 0.8 and 2.6.
            Primitive("Trunk", PrimitiveKind.Cylinder, p + new Vector3(0, h * 0.2f, 0), new Vector3(0.3f, h * 0.2f, 0.3f), Color.FromHex("5A4030"));
            Primitive("Crown", PrimitiveKind.Cone, p + new Vector3(0, h * 0.65f, 0), new Vector3(h * 0.45f, h * 0.6f, h * 0.45f), Color.Lerp(Color.FromHex("2F5A34"), Color.FromHex("4C7A3A"), R(0, 1)));
        }
    }
}
