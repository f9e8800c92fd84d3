/*
 * Builds the fixed scenery of the enemy base straight into the scene in world coordinates. Country
 * lays the ground, roads, rocks and hills, Pad sets the landing pad under the drone's start, and
 * Walls raises the compound. The three share only the colours and do not call each other, but
 * their numbers must agree: the track leads to the gate gap, the yard fits inside the walls, and
 * the rocks keep clear of both.
 */
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Building blocks of the enemy base: dry country, the drone's pad, the compound's walls and towers.</summary>
static class Level3Kit
{
    public static readonly Color Earth = Color.FromHex("B9A47A");
    public static readonly Color Concrete = Color.FromHex("A39E90");
    public static readonly Color Rock = Color.FromHex("8F7E63");
    public static readonly Color Scrub = Color.FromHex("7B8550");

    public static void Country()
    {
        var ground = SceneKit.Part(null, "Ground", PrimitiveKind.Plane, Vector3.Zero, new Vector3(400, 1, 400), Earth);
        var r = ground.Built<MeshRenderer>();
        r.Texture = TextureKind.Noise;
        r.TextureScale = new Vector2(60, 60);
        ground.Layer = Layers.Ground;
        var c = ground.AddComponent<BoxCollider>();
        // The collider is sized in the part's own units and grows with its scale of 400. Its
        // centre lies half its thickness down, so the surface that things rest on is exactly at
        // height 0.
        c.Size = new Vector3(1, 0.02f, 1);
        c.Center = new Vector3(0, -0.01f, 0);

        Level1Kit.Road("Track", new Vector2(0, -36), new Vector2(0, 1), width: 5, Color.FromHex("A48F68"), dashes: false, top: 0.03f);
        // The walls are 0.8 thick and centred on x -30 and 30, so their inner faces are at 29.6; a
        // width of 59 reaches 29.5 and stops just short. The small top heights lift both strips
        // off the ground plane, which would otherwise flicker through them.
        Level1Kit.Road("Yard", new Vector2(0, 1), new Vector2(0, 69), width: 59, Color.FromHex("AE9A73"), dashes: false, top: 0.02f);

        // The fixed seed gives the same landscape each run. Every draw shifts the ones after it,
        // so an extra call in the rock loop also changes the hills.
        var rnd = new Random(23);
        for (int i = 0; i < 40; i++)
        {
            float x = (float)(rnd.NextDouble() * 240 - 120);
            float z = (float)(rnd.NextDouble() * 220 - 70);
            // Keeps the compound and the approach free of rocks. A rejected spot is not drawn
            // again, so 40 is an upper limit: (0, 20) is dropped, (50, 20) stays.
            if (x > -36 && x < 36 && z > -50 && z < 76) continue;
            float s = 1 + (float)rnd.NextDouble() * 3;
            // The centre sits at a quarter of the height, which sinks the rock into the ground:
            // with s = 2 it reaches from -0.5 to 1.5.
            SceneKit.Part(null, "Rock", PrimitiveKind.Sphere, new Vector3(x, s * 0.25f, z), new Vector3(s * 1.6f, s, s * 1.3f), Rock);
            if (rnd.NextDouble() < 0.5)
                SceneKit.Part(null, "Scrub", PrimitiveKind.Sphere, new Vector3(x + s, 0.3f, z + 1), new Vector3(1.4f, 0.8f, 1.4f), Scrub);
        }
        for (int i = 0; i < 12; i++)
        {
            // Twelve hills, one every 30 degrees, form a ring 170 to 200 m out.
            float a = i / 12f * MathF.PI * 2;
            float d = 170 + (float)rnd.NextDouble() * 30;
            float rr = 30 + (float)rnd.NextDouble() * 30;
            // The centre is rr / 2 below ground and the half height is 0.75 rr, so a quarter of rr
            // shows: peaks of 7.5 to 15 m.
            SceneKit.Part(null, "Hill", PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -rr * 0.5f, MathF.Cos(a) * d), new Vector3(rr * 2.4f, rr * 1.5f, rr * 2.4f),
                Color.Lerp(Color.FromHex("A08A62"), Color.FromHex("8C7A58"), (float)rnd.NextDouble()));
        }
    }

    /// <summary>The drone's pad south of the base; its beacon, returned, lights up when the base is done.</summary>
    public static SceneObject Pad(Vector3 droneStart)
    {
        // The start height is dropped so that the pad lies on the ground beneath the drone.
        var at = new Vector3(droneStart.X, 0, droneStart.Z);
        var pad = SceneKit.Part(null, "Landing pad", PrimitiveKind.Cylinder, at + new Vector3(0, 0.1f, 0), new Vector3(7, 0.1f, 7), Concrete);
        pad.Layer = Layers.Ground;
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2, 1.4f);
        // Ring, centre and H are stacked 0.01 apart above the pad's top at 0.2, so that each
        // covers the one below. The smaller centre disc leaves a yellow band 0.3 wide.
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, at + new Vector3(0, 0.21f, 0), new Vector3(5.2f, 0.01f, 5.2f), Color.FromHex("E8C640"));
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, at + new Vector3(0, 0.22f, 0), new Vector3(4.6f, 0.01f, 4.6f), Concrete);
        SceneKit.Part(null, "Pad H bar", PrimitiveKind.Box, at + new Vector3(0, 0.23f, 0), new Vector3(1.6f, 0.01f, 0.35f), Color.White);
        SceneKit.Part(null, "Pad H left", PrimitiveKind.Box, at + new Vector3(-0.8f, 0.23f, 0), new Vector3(0.35f, 0.01f, 2.2f), Color.White);
        SceneKit.Part(null, "Pad H right", PrimitiveKind.Box, at + new Vector3(0.8f, 0.23f, 0), new Vector3(0.35f, 0.01f, 2.2f), Color.White);
        Level1Kit.Block(null, "Ammo shed", at + new Vector3(-9, 1.2f, -2), new Vector3(4, 2.4f, 3), Color.FromHex("7C7560"));

        return Level1Kit.HomeBeacon(at);
    }

    /// <summary>The compound's wall with its gate on the south side, and two corner towers on the north side.</summary>
    public static void Walls()
    {
        void Wall(string name, Vector2 a, Vector2 b)
        {
            var d = b - a;
            // Points are (x, z) pairs and the block's length runs along Z, so the angle is
            // measured from Z: a west-to-east wall gives 90 degrees, a south-to-north one 0.
            float yaw = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
            var mid = (a + b) / 2;
            var w = Level1Kit.Block(null, name, new Vector3(mid.X, 1.3f, mid.Y), new Vector3(0.8f, 2.6f, d.Length()), Concrete, yaw, TextureKind.Noise);
            // One texture repeat per 4 m keeps the grain equal on walls of different length; 25 m
            // gives 6.25 repeats.
            w.Built<MeshRenderer>().TextureScale = new Vector2(d.Length() / 4, 1);
        }
        // The two southern walls stop at x -5 and 5, leaving a 10 m gate in line with the track.
        Wall("Wall south west", new Vector2(-30, 0), new Vector2(-5, 0));
        Wall("Wall south east", new Vector2(5, 0), new Vector2(30, 0));
        Wall("Wall west", new Vector2(-30, 0), new Vector2(-30, 70));
        Wall("Wall east", new Vector2(30, 0), new Vector2(30, 70));
        Wall("Wall north", new Vector2(-30, 70), new Vector2(30, 70));
        // Each post covers 4.8 to 6.0 from the middle and so hides the wall's end. The barrier's
        // six pieces of 1.5 m span -4.5 to 4.5, between the posts.
        foreach (var x in new[] { -5.4f, 5.4f })
            Level1Kit.Block(null, "Gate post", new Vector3(x, 1.8f, 0), new Vector3(1.2f, 3.6f, 1.2f), Concrete * 0.9f);
        // The gate's barrier arm in red and white, thick enough to read as a pole and not a beam.
        for (int i = 0; i < 6; i++)
            SceneKit.Part(null, "Barrier", PrimitiveKind.Box, new Vector3(-3.75f + i * 1.5f, 1.1f, -0.8f), new Vector3(1.5f, 0.3f, 0.3f),
                i % 2 == 0 ? Color.FromHex("D8342A") : Color.FromHex("EDEDE6"));
        // Tower positions come from Level3, so anything else placed by TowerSpots stays on the
        // towers; the deck's top is 5.3 above each spot.
        foreach (var t in Level3.TowerSpots)
        {
            var tower = new SceneObject("Corner tower");
            tower.Transform.Position = t;
            Level1Kit.Block(tower, "Base", new Vector3(0, 2.5f, 0), new Vector3(4, 5, 4), Concrete * 0.92f);
            Level1Kit.Block(tower, "Deck", new Vector3(0, 5.15f, 0), new Vector3(4.6f, 0.3f, 4.6f), Concrete * 0.8f);
        }
    }
}
