using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The flight range's airfield: a runway running north–south east of the launch pad with
/// its centre line, edge lines, threshold bars and edge lights, a taxiway from the pad, a
/// wider apron with parked light aircraft by the hangars, a control tower and a windsock.
/// Everything low is flat paint on the grass; what stands up has a collider.
/// </summary>
public static class Airfield
{
    /// <summary>The runway's centre line (x) and its ends (z).</summary>
    public const float RunwayX = 20f, RunwayStart = -70f, RunwayEnd = 150f, RunwayWidth = 22f;

    static readonly Color Tarmac = Color.FromHex("3F4347");
    static readonly Color Paint = Color.FromHex("ECEBE4");
    static readonly Color TaxiYellow = Color.FromHex("E8B830");

    public static void Dress()
    {
        Runway();
        Taxiway();
        Apron();
        Tower(TowerAt);
        Windsock(WindsockAt);
    }

    /// <summary>Whether a ground point lies on the airfield (runway, taxiway, apron, tower, windsock) or within <paramref name="margin"/> of it: nothing else is built there.</summary>
    public static bool Keeps(Vector3 p, float margin)
    {
        bool Rect(float x0, float x1, float z0, float z1) => p.X > x0 - margin && p.X < x1 + margin && p.Z > z0 - margin && p.Z < z1 + margin;
        return Rect(RunwayX - RunwayWidth / 2 - 2, RunwayX + RunwayWidth / 2 + 2, RunwayStart - 4, RunwayEnd + 4)
            || Rect(-19, RunwayX, -14, 21) // taxiway and apron
            || Vector2.Distance(new(p.X, p.Z), new(TowerAt.X, TowerAt.Z)) < 6 + margin
            || Vector2.Distance(new(p.X, p.Z), new(WindsockAt.X, WindsockAt.Z)) < 4 + margin;
    }

    static readonly Vector3 TowerAt = new(-32, 0, -30), WindsockAt = new(44, 0, -64);

    static SceneObject Flat(string name, Vector3 centre, Vector2 size, Color color, float lift)
    {
        var o = SceneKit.Part(null, name, PrimitiveKind.Box, new Vector3(centre.X, lift, centre.Z), new Vector3(size.X, 0.02f, size.Y), color);
        return o;
    }

    static SceneObject Solid(string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color, Vector3 euler = default)
    {
        var o = SceneKit.Part(null, name, kind, at, scale, color, euler);
        var box = o.AddComponent<BoxCollider>();
        if (kind == PrimitiveKind.Cylinder) box.Size = new Vector3(0.85f, 2f, 0.85f);
        return o;
    }

    static void Runway()
    {
        float length = RunwayEnd - RunwayStart, mid = (RunwayStart + RunwayEnd) / 2;
        var strip = Flat("Runway", new Vector3(RunwayX, 0, mid), new Vector2(RunwayWidth, length), Tarmac, 0.015f);
        strip.Built<MeshRenderer>().Texture = TextureKind.Noise;
        strip.Built<MeshRenderer>().TextureScale = new Vector2(4, 40);
        // edge lines and the dashed centre line
        Flat("Runway Edge W", new Vector3(RunwayX - RunwayWidth / 2 + 0.6f, 0, mid), new Vector2(0.4f, length - 2), Paint, 0.03f);
        Flat("Runway Edge E", new Vector3(RunwayX + RunwayWidth / 2 - 0.6f, 0, mid), new Vector2(0.4f, length - 2), Paint, 0.03f);
        for (float z = RunwayStart + 24; z < RunwayEnd - 24; z += 14)
            Flat("Centre Line", new Vector3(RunwayX, 0, z), new Vector2(0.5f, 7), Paint, 0.03f);
        // threshold bars at both ends, and touchdown marks beyond them
        foreach (var (end, dir) in new[] { (RunwayStart, 1f), (RunwayEnd, -1f) })
        {
            for (int i = 0; i < 8; i++)
            {
                float x = RunwayX - 8.4f + i * 2.4f + (i >= 4 ? 0.0f : 0f);
                if (i == 4) continue; // the gap on the centre line
                Flat("Threshold Bar", new Vector3(x, 0, end + dir * 7), new Vector2(1.2f, 10), Paint, 0.03f);
            }
            foreach (float side in new[] { -1f, 1f })
                Flat("Touchdown Mark", new Vector3(RunwayX + side * 4.5f, 0, end + dir * 40), new Vector2(2.2f, 14), Paint, 0.03f);
        }
        // edge lights every twenty metres, green at the ends
        for (float z = RunwayStart; z <= RunwayEnd; z += 20)
        {
            bool end = z == RunwayStart || z + 20 > RunwayEnd;
            var c = end ? new Color(0.3f, 1f, 0.4f) : new Color(1f, 0.92f, 0.65f);
            foreach (float side in new[] { -1f, 1f })
            {
                var lamp = SceneKit.Part(null, "Runway Light", PrimitiveKind.Sphere, new Vector3(RunwayX + side * (RunwayWidth / 2 + 0.8f), 0.18f, z), new Vector3(0.3f), c);
                lamp.Built<MeshRenderer>().Emission = c;
            }
        }
    }

    static void Taxiway()
    {
        // from the apron past the pad to the runway, with its yellow centre line
        float from = -4f, to = RunwayX - RunwayWidth / 2;
        Flat("Taxiway", new Vector3((from + to) / 2, 0, -10), new Vector2(to - from, 8), Tarmac, 0.012f);
        Flat("Taxi Line", new Vector3((from + to) / 2, 0, -10), new Vector2(to - from, 0.3f), TaxiYellow, 0.028f);
        Flat("Taxiway Link", new Vector3(-4, 0, -3), new Vector2(8, 22), Tarmac, 0.011f);
        // the hold line where the taxiway meets the runway
        for (int i = 0; i < 4; i++) Flat("Hold Line", new Vector3(to - 1.5f - i * 0.45f, 0, -10), new Vector2(0.2f, 8), TaxiYellow, 0.029f);
    }

    static void Apron()
    {
        Flat("Apron Extension", new Vector3(-11, 0, 6), new Vector2(16, 30), Color.FromHex("555A60"), 0.019f);
        foreach (float z in new[] { -2f, 12f })
        {
            Flat("Parking Line", new Vector3(-11, 0, z), new Vector2(12, 0.25f), TaxiYellow, 0.045f);
            Plane(new Vector3(-11, 0, z), z < 0 ? Color.FromHex("E9ECEF") : Color.FromHex("D9503F"));
        }
    }

    /// <summary>A parked high-wing light aircraft, nose east.</summary>
    static void Plane(Vector3 at, Color colour)
    {
        var trim = Color.FromHex("2A4E8C");
        Solid("Plane Fuselage", PrimitiveKind.Cylinder, at + new Vector3(0, 1.3f, 0), new Vector3(1.3f, 3.4f, 1.3f), colour, new Vector3(0, 0, 90));
        SceneKit.Part(null, "Plane Wing", PrimitiveKind.Box, at + new Vector3(0.6f, 2.2f, 0), new Vector3(1.6f, 0.12f, 9.5f), colour);
        SceneKit.Part(null, "Plane Tail", PrimitiveKind.Box, at + new Vector3(-3.1f, 2.0f, 0), new Vector3(1.0f, 1.4f, 0.12f), trim);
        SceneKit.Part(null, "Plane Tailplane", PrimitiveKind.Box, at + new Vector3(-3.1f, 1.45f, 0), new Vector3(0.8f, 0.1f, 3.2f), colour);
        SceneKit.Part(null, "Plane Cowling", PrimitiveKind.Box, at + new Vector3(3.45f, 1.3f, 0), new Vector3(0.3f, 0.9f, 0.9f), trim);
        SceneKit.Part(null, "Plane Propeller", PrimitiveKind.Box, at + new Vector3(3.65f, 1.3f, 0), new Vector3(0.06f, 2.0f, 0.18f), Color.FromHex("222222"));
        SceneKit.Part(null, "Plane Window", PrimitiveKind.Box, at + new Vector3(1.2f, 1.75f, 0), new Vector3(1.2f, 0.5f, 1.36f), Color.FromHex("5C7FA8"));
        foreach (float side in new[] { -1f, 1f })
            SceneKit.Part(null, "Plane Wheel", PrimitiveKind.Cylinder, at + new Vector3(0.8f, 0.3f, side * 1.2f), new Vector3(0.6f, 0.1f, 0.6f), Color.FromHex("1E1E1E"), euler: new Vector3(90, 0, 0));
    }

    static void Tower(Vector3 at)
    {
        var concrete = Color.FromHex("C9C4B8");
        var shaft = Solid("Control Tower", PrimitiveKind.Box, at + new Vector3(0, 7, 0), new Vector3(4.5f, 14, 4.5f), concrete);
        shaft.Built<MeshRenderer>().Texture = TextureKind.Grid;
        shaft.Built<MeshRenderer>().TextureScale = new Vector2(2, 6);
        Solid("Tower Floor", PrimitiveKind.Box, at + new Vector3(0, 14.3f, 0), new Vector3(7.5f, 0.6f, 7.5f), concrete);
        var cab = SceneKit.Part(null, "Tower Cab", PrimitiveKind.Box, at + new Vector3(0, 16.1f, 0), new Vector3(7, 3, 7), Color.FromHex("3E6E8E"));
        cab.AddComponent<BoxCollider>();
        Solid("Tower Roof", PrimitiveKind.Box, at + new Vector3(0, 17.8f, 0), new Vector3(8, 0.5f, 8), Color.FromHex("6E7680"));
        Solid("Tower Mast", PrimitiveKind.Box, at + new Vector3(1.5f, 20.2f, 1.5f), new Vector3(0.2f, 4.3f, 0.2f), Color.FromHex("D84032"));
        var beacon = SceneKit.Part(null, "Tower Beacon", PrimitiveKind.Sphere, at + new Vector3(1.5f, 22.5f, 1.5f), new Vector3(0.5f), new Color(1f, 0.25f, 0.2f));
        beacon.Built<MeshRenderer>().Emission = new Color(1f, 0.25f, 0.2f);
    }

    static void Windsock(Vector3 at)
    {
        Solid("Windsock Pole", PrimitiveKind.Cylinder, at + new Vector3(0, 3, 0), new Vector3(0.2f, 3, 0.2f), Color.FromHex("D8D8D8"));
        // the sock, blown east, in orange and white bands
        for (int i = 0; i < 4; i++)
        {
            float r = 0.9f - i * 0.12f;
            var band = SceneKit.Part(null, "Windsock Band", PrimitiveKind.Cylinder, at + new Vector3(0.55f + i * 0.9f, 5.7f - i * 0.1f, 0), new Vector3(r, 0.45f, r),
                i % 2 == 0 ? Color.FromHex("F06A1D") : Color.FromHex("F4F1EA"), euler: new Vector3(0, 0, 95));
        }
    }
}
