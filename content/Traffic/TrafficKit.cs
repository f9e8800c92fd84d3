using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The vehicles and roadside pieces of the traffic missions: convoy trucks, civilian cars,
/// the raiding jeeps of the pools with their kill-counting explosion, roadside bombs, route
/// points and the lines of a route.
/// </summary>
public static class TrafficKit
{
    public const string JeepName = "RaiderJeep";
    public const string JeepBoomName = "JeepBoom";
    public const string KillScoreName = "KillScore";
    public const string RaiderTag = "j";
    public const string HazardTag = "hazard";

    static readonly Color Tyre = Color.FromHex("1B1B1B");
    static readonly Color Glass = Color.FromHex("2D3A46");
    static readonly Color Gunmetal = Color.FromHex("25272A");

    static void Wheels(SceneObject root, float len, float halfWidth, float radius = 0.9f)
    {
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            SceneKit.Part(root, "Wheel", PrimitiveKind.Cylinder, new Vector3(x * halfWidth, radius / 2, z * len * 0.32f), new Vector3(radius, 0.15f, radius), Tyre, euler: new Vector3(0, 0, 90));
    }

    static BoxCollider Body(SceneObject root, Vector3 size)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        return box;
    }

    /// <summary>
    /// A supply truck of the convoy (tag "trafic"): cab, canvas-covered bed, a bright roof
    /// marker so the player can tell friend from foe. It smokes when hit and explodes below 0.
    /// </summary>
    public static DamageEnable ConvoyTruck(string name, Vector3 at, float yaw, SceneObject explosion)
    {
        var root = new SceneObject(name) { Tag = ontrigerenterTraffic.TrafficTag, Layer = Layers.Vehicle };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        const float len = 6f;
        Body(root, new Vector3(2.3f, 2.8f, len));
        var paint = Color.FromHex("3F5E78");
        SceneKit.Part(root, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 0.6f, len), Color.FromHex("2B2D30"));
        SceneKit.Part(root, "Cab", PrimitiveKind.Box, new Vector3(0, 1.7f, len * 0.36f), new Vector3(2.2f, 1.3f, 1.5f), paint);
        SceneKit.Part(root, "Windscreen", PrimitiveKind.Box, new Vector3(0, 1.95f, len * 0.36f + 0.76f), new Vector3(1.9f, 0.6f, 0.04f), Glass);
        SceneKit.Part(root, "Bed", PrimitiveKind.Box, new Vector3(0, 2.0f, -len * 0.12f), new Vector3(2.3f, 1.9f, 4f), Color.FromHex("C9C2A8"));
        SceneKit.Part(root, "Roof marker", PrimitiveKind.Box, new Vector3(0, 2.97f, -len * 0.12f), new Vector3(1.4f, 0.04f, 1.4f), Color.FromHex("2FA8E0"));
        Wheels(root, len, 1.1f, 1f);
        var r = root.AddComponent<DamageEnable>();
        r.smoke = Level1Targets.SmokeColumn(root, "Smoke", new Vector3(0, 2.3f, len * 0.3f), new Color(0.2f, 0.2f, 0.2f, 0.75f), size: 1f);
        r.explosion = explosion;
        return r;
    }

    /// <summary>A civilian car (saloon or van) in a colour of its own; solid so that its trigger meets the route points.</summary>
    public static SceneObject CivilianCar(string name, Vector3 at, float yaw, Color paint, bool van)
    {
        var root = new SceneObject(name) { Layer = Layers.Vehicle };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        float len = van ? 4.6f : 4.2f;
        Body(root, new Vector3(1.8f, van ? 2f : 1.5f, len));
        SceneKit.Part(root, "Body", PrimitiveKind.Box, new Vector3(0, 0.65f, 0), new Vector3(1.8f, 0.6f, len), paint);
        SceneKit.Part(root, "Cabin", PrimitiveKind.Box, new Vector3(0, van ? 1.4f : 1.15f, van ? -0.2f : -0.1f), new Vector3(1.6f, van ? 1f : 0.55f, van ? len * 0.85f : len * 0.5f), van ? paint : Glass);
        SceneKit.Part(root, "Lights", PrimitiveKind.Box, new Vector3(0, 0.7f, len / 2), new Vector3(1.5f, 0.14f, 0.04f), Color.FromHex("F4E7B0"));
        Wheels(root, len, 0.9f, 0.65f);
        return root;
    }

    /// <summary>A route point: a marker that the cars' triggers meet (a trigger box across the road).</summary>
    public static SceneObject RoutePoint(SceneObject parent, string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var p = new SceneObject(name, parent);
        if (tag != null) p.Tag = tag;
        p.Transform.Position = at;
        var c = p.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        c.IsTrigger = true;
        return p;
    }

    /// <summary>A plain route point (no collider) for the simple followers.</summary>
    public static SceneObject Marker(SceneObject parent, string name, Vector3 at, string? tag = null)
    {
        var p = new SceneObject(name, parent);
        if (tag != null) p.Tag = tag;
        p.Transform.Position = at;
        return p;
    }

    /// <summary>The score template of a kill: one point on the score line (with its record).</summary>
    public static SceneObject KillScore()
    {
        var t = SceneObject.CreateTemplate(KillScoreName);
        t.AddComponent<Instance_UI_Score_Up1>();
        return t;
    }

    /// <summary>The jeep's explosion for the queue pool: the explosion effect that also counts the kill.</summary>
    public static SceneObject JeepBoom(SceneObject score) => KillBoom(JeepBoomName, 1.4f, score);

    /// <summary>An explosion for the queue pool that counts a kill each time it is shown.</summary>
    public static SceneObject KillBoom(string name, float size, SceneObject score)
    {
        var t = Level1Targets.Explosion(name, size, Level1Targets.ExplosionLife);
        // Queue-pooled: the pool shows and hides it, so it does not give itself back to the object pools.
        foreach (var d in t.GetComponents<DestroyByTime>()) d.DestroyComponent();
        t.AddComponent<KillScore>().score = score;
        return t;
    }

    /// <summary>
    /// The raiding gun jeep of the pools (tag "j"): its <see cref="jeepAi"/> health, smoke and
    /// explosion, and a <see cref="ConvoyRaider"/> that drives at the convoy and fires,
    /// switched off for the first half second of each life.
    /// </summary>
    public static SceneObject RaiderJeep(SceneObject boom)
    {
        var t = SceneObject.CreateTemplate(JeepName);
        t.Tag = RaiderTag;
        t.Layer = Layers.Enemy;
        const float len = 3.9f;
        Body(t, new Vector3(2.1f, 2.2f, len));
        var paint = Color.FromHex("7A6A3A");
        SceneKit.Part(t, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.75f, 0), new Vector3(2f, 0.6f, len), paint);
        SceneKit.Part(t, "Bonnet", PrimitiveKind.Box, new Vector3(0, 1.15f, len * 0.3f), new Vector3(1.9f, 0.3f, 1.3f), paint * 0.9f);
        SceneKit.Part(t, "Windscreen", PrimitiveKind.Box, new Vector3(0, 1.5f, len * 0.08f), new Vector3(1.8f, 0.55f, 0.06f), Glass, euler: new Vector3(-15, 0, 0));
        SceneKit.Part(t, "Roll bar", PrimitiveKind.Box, new Vector3(0, 1.75f, -len * 0.2f), new Vector3(1.9f, 0.1f, 0.1f), Gunmetal);
        SceneKit.Part(t, "Gun post", PrimitiveKind.Cylinder, new Vector3(0, 1.55f, -len * 0.3f), new Vector3(0.14f, 0.45f, 0.14f), Gunmetal);
        SceneKit.Part(t, "Mounted gun", PrimitiveKind.Box, new Vector3(0, 2.05f, -len * 0.15f), new Vector3(0.16f, 0.18f, 1.3f), Gunmetal);
        SceneKit.Part(t, "Flag", PrimitiveKind.Box, new Vector3(0.8f, 2.5f, -len * 0.45f), new Vector3(0.02f, 0.5f, 0.7f), Color.FromHex("B8302A"));
        Wheels(t, len, 1.02f);
        var muzzle = t.AddChild("Muzzle", new Vector3(0, 2.05f, len * 0.1f + 0.5f));
        var tracerObj = t.AddChild("Tracer");
        var tracer = tracerObj.AddComponent<LineRenderer>();
        tracer.Width = 0.08f;
        tracer.Color = new Color(1f, 0.8f, 0.35f, 0.9f);
        tracer.EndColor = new Color(1f, 0.5f, 0.2f, 0.5f);
        tracer.Blend = BlendKind.Additive;
        tracer.Enabled = false;
        var gun = t.AddComponent<AudioSource>();
        gun.Clip = Sounds.Gunshot;
        gun.Spatial = true;
        gun.Volume = 0.55f;

        var raider = t.AddComponent<ConvoyRaider>();
        raider.muzzle = muzzle.Transform;
        raider.tracer = tracer;
        raider.gunSound = gun;
        // A drone that comes close draws the gunner's fire.
        raider.playerRange = 12f;
        var ai = t.AddComponent<jeepAi>();
        ai.smoke = Level1Targets.SmokeColumn(t, "Smoke", new Vector3(0, 1.4f, len * 0.3f), new Color(0.18f, 0.18f, 0.18f, 0.75f), size: 0.9f);
        ai.explosion = boom;
        ai.Components = new List<Behaviour> { raider };
        t.AddComponent<RadarMark>().kind = MarkKind.Enemy; // a raider on the radar while it is out of its pool
        return t;
    }

    /// <summary>
    /// A roadside bomb for the pools (tag "hazard"): a convoy truck that drives onto it is
    /// hurt and it goes off; shot first, it blows up harmlessly. Three looks: a buried mine
    /// with its marker, an oil drum and a crate.
    /// </summary>
    public static SceneObject Hazard(string name, int look, SceneObject explosion)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Tag = HazardTag;
        t.Layer = Layers.Enemy;
        var solid = t.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1.2f, 1f, 1.2f);
        solid.Center = new Vector3(0, 0.5f, 0);
        var trigger = t.AddComponent<SphereCollider>();
        trigger.Radius = 2.6f;
        trigger.IsTrigger = true;
        switch (look)
        {
            case 0:
                SceneKit.Part(t, "Mound", PrimitiveKind.Sphere, new Vector3(0, 0.05f, 0), new Vector3(1.3f, 0.35f, 1.3f), Color.FromHex("6E5A3E"));
                SceneKit.Part(t, "Charge", PrimitiveKind.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(0.6f, 0.1f, 0.6f), Color.FromHex("3A3F2A"));
                SceneKit.Part(t, "Wire", PrimitiveKind.Cylinder, new Vector3(0.4f, 0.5f, 0), new Vector3(0.04f, 0.5f, 0.04f), Color.FromHex("C03020"));
                break;
            case 1:
                SceneKit.Part(t, "Drum", PrimitiveKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 0.55f, 0.8f), Color.FromHex("B0322A"));
                SceneKit.Part(t, "Band", PrimitiveKind.Cylinder, new Vector3(0, 0.85f, 0), new Vector3(0.82f, 0.05f, 0.82f), Color.FromHex("E0C040"));
                break;
            default:
                SceneKit.Part(t, "Crate", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.9f), Color.FromHex("9A7448")).Built<MeshRenderer>().Texture = TextureKind.Bricks;
                SceneKit.Part(t, "Wire", PrimitiveKind.Cylinder, new Vector3(0.3f, 1.0f, 0), new Vector3(0.04f, 0.25f, 0.04f), Color.FromHex("C03020"));
                break;
        }
        // A blinking red light so it can be spotted from the air.
        var light = t.AddChild("Warning light", new Vector3(0, 1.15f, 0));
        var sr = light.AddComponent<SpriteRenderer>();
        sr.Shape = SpriteShape.Circle;
        sr.Size = new Vector2(0.35f, 0.35f);
        sr.Color = new Color(1f, 0.2f, 0.1f, 1f);
        sr.Blend = BlendKind.Additive;
        sr.FaceCamera = true;
        light.AddComponent<blinkPulse>();
        var r = t.AddComponent<DamageEnablefrompool>();
        r.explosion = explosion;
        r.smoke = Level1Targets.SmokeColumn(t, "Smoke", new Vector3(0, 0.6f, 0), new Color(0.15f, 0.15f, 0.15f, 0.7f), size: 0.5f);
        var mine = t.AddComponent<RoadMine>();
        mine.explosion = explosion;
        return t;
    }

    /// <summary>A road along a list of points (joined straight stretches).</summary>
    public static void RoadAlong(string name, Vector3[] points, float width, Color surface, bool closed = false, float top = 0.03f)
    {
        int n = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var a = points[i]; var b = points[(i + 1) % points.Length];
            var d = new Vector2(b.X - a.X, b.Z - a.Z);
            var dir = Vector2.Normalize(d);
            // Each stretch runs on by half a width so that the corners close.
            Level1Kit.Road(name, new Vector2(a.X, a.Z) - dir * width * 0.5f, new Vector2(b.X, b.Z) + dir * width * 0.5f, width, surface, dashes: false, top: top + i % 2 * 0.002f);
        }
    }
}
