using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The armour of the defence mission: pooled tanks that leave their wrecks and pooled helicopters, each on its route.</summary>
public static class ArmourKit
{
    public const string TankName = "EnemyTank";
    public const string HeliName = "EnemyHeli";
    public const string TankBoomName = "TankBoom";
    public const string HeliBoomName = "HeliBoom";
    /// <summary>The armour's health: the gun wears a tank down slowly, rockets quickly.</summary>
    public const float TankHealth = 400f;

    static readonly Color Armour = Color.FromHex("5B6445");
    static readonly Color Track = Color.FromHex("2A2A28");
    static readonly Color Burnt = Color.FromHex("2E2B28");

    /// <summary>
    /// A tank (tag "Enemy") that drives its route with a slow turn; a <see cref="DamageEnableTank"/>
    /// explodes it (queue pool), leaving its burnt chassis smoking where it stood.
    /// </summary>
    public static SceneObject Tank(SceneObject[] route, SceneObject boom)
    {
        var t = SceneObject.CreateTemplate(TankName);
        t.Tag = "Enemy";
        t.Layer = Layers.Enemy;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(3.6f, 2.6f, 6.4f);
        box.Center = new Vector3(0, 1.3f, 0);

        // The chassis stays as the wreck: tracks, lower hull, and the smoke that starts when it burns.
        var wreck = t.AddChild("Wreck");
        foreach (float x in new[] { -1.5f, 1.5f })
            SceneKit.Part(wreck, "Track", PrimitiveKind.Box, new Vector3(x, 0.55f, 0), new Vector3(0.8f, 1.1f, 6.4f), Track);
        SceneKit.Part(wreck, "Lower hull", PrimitiveKind.Box, new Vector3(0, 0.9f, 0), new Vector3(2.4f, 0.9f, 6f), Burnt);
        var smoke = Level1Targets.SmokeColumn(wreck, "Smoke", new Vector3(0, 1.6f, 0), new Color(0.12f, 0.12f, 0.12f, 0.8f), size: 1.3f);

        SceneKit.Part(t, "Upper hull", PrimitiveKind.Box, new Vector3(0, 1.55f, 0.2f), new Vector3(3f, 0.5f, 5.6f), Armour);
        var turret = t.AddChild("Turret", new Vector3(0, 2.1f, -0.3f));
        SceneKit.Part(turret, "Turret body", PrimitiveKind.Box, Vector3.Zero, new Vector3(2.2f, 0.8f, 2.6f), Armour * 0.92f);
        SceneKit.Part(turret, "Barrel", PrimitiveKind.Cylinder, new Vector3(0, 0.05f, 2.8f), new Vector3(0.22f, 1.6f, 0.22f), Armour * 0.8f, euler: new Vector3(90, 0, 0));
        SceneKit.Part(turret, "Hatch", PrimitiveKind.Cylinder, new Vector3(0.4f, 0.45f, -0.4f), new Vector3(0.7f, 0.1f, 0.7f), Armour * 0.7f);
        SceneKit.Part(turret, "Star", PrimitiveKind.Box, new Vector3(1.11f, 0, 0), new Vector3(0.02f, 0.5f, 0.5f), Color.FromHex("B8302A"));
        var engine = t.AddComponent<AudioSource>();
        engine.Clip = Sounds.EngineHum;
        engine.Loop = true;
        engine.Pitch = 0.45f;
        engine.Volume = 0.35f;
        engine.Spatial = true;
        engine.PlayOnEnable = true;

        var drive = t.AddComponent<way_pointTurn>();
        drive.waypoints = route;
        drive.minDsit = 2f;
        drive.speed = 3.6f;
        drive.Rotspeed = 1.2f;
        var r = t.AddComponent<DamageEnableTank>();
        r.health = TankHealth;
        r.explosion = boom;
        r.smoke = smoke;
        r.detachChildObj = wreck.Transform;
        return t;
    }

    /// <summary>A helicopter gunship (tag "Enemy") that flies its route; <see cref="DamageHeli"/> explodes it (object pools) and switches it off.</summary>
    public static SceneObject Heli(SceneObject[] route, SceneObject boom)
    {
        var t = SceneObject.CreateTemplate(HeliName);
        t.Tag = "Enemy";
        t.Layer = Layers.Enemy;
        var col = t.AddComponent<SphereCollider>();
        col.Radius = 2.4f;
        var body = Color.FromHex("4A5240");
        SceneKit.Part(t, "Cabin", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(2.2f, 2f, 3.6f), body);
        SceneKit.Part(t, "Canopy", PrimitiveKind.Sphere, new Vector3(0, 0.25f, 1.3f), new Vector3(1.5f, 1.1f, 1.4f), Color.FromHex("2D3A46"));
        SceneKit.Part(t, "Tail", PrimitiveKind.Box, new Vector3(0, 0.3f, -3.2f), new Vector3(0.4f, 0.4f, 3.6f), body);
        SceneKit.Part(t, "Fin", PrimitiveKind.Box, new Vector3(0, 0.9f, -4.8f), new Vector3(0.1f, 1.2f, 0.7f), body);
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            SceneKit.Part(t, "Stub wing", PrimitiveKind.Box, new Vector3(x, -0.2f, 0), new Vector3(1f, 0.12f, 0.6f), body * 0.85f);
            SceneKit.Part(t, "Rocket pod", PrimitiveKind.Cylinder, new Vector3(x * 1.35f, -0.45f, 0.1f), new Vector3(0.3f, 0.5f, 0.3f), Color.FromHex("25272A"), euler: new Vector3(90, 0, 0));
        }
        var rotor = t.AddChild("Rotor", new Vector3(0, 1.25f, 0));
        SceneKit.Part(rotor, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(9f, 0.05f, 0.35f), Color.FromHex("1E1E1E"));
        SceneKit.Part(rotor, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.35f, 0.05f, 9f), Color.FromHex("1E1E1E"));
        rotor.AddComponent<RotorSpin>().degreesPerSecond = 900;
        var tailRotor = t.AddChild("Tail rotor", new Vector3(0.25f, 0.9f, -4.8f));
        tailRotor.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        SceneKit.Part(tailRotor, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(1.6f, 0.04f, 0.15f), Color.FromHex("1E1E1E"));
        tailRotor.AddComponent<RotorSpin>().degreesPerSecond = 1800;
        var engine = t.AddComponent<AudioSource>();
        engine.Clip = Sounds.EngineHum;
        engine.Loop = true;
        engine.Pitch = 0.8f;
        engine.Volume = 0.4f;
        engine.Spatial = true;
        engine.PlayOnEnable = true;

        // The entries are on the ground, where the tanks come in: a gunship comes in over them.
        t.AddComponent<StartAltitude>().altitude = 14f;
        var fly = t.AddComponent<way_pointTurn>();
        fly.waypoints = route;
        fly.minDsit = 3f;
        fly.speed = 8f;
        fly.Rotspeed = 1.4f;
        var r = t.AddComponent<DamageHeli>();
        r.explosion = boom;
        return t;
    }
}
