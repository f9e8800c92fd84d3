using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The enemy base's targets and effects: fuel tanks and barrels that explode (and set each
/// other off through their blasts), crates that burst, machine-gun nests that fire at the
/// drone, and the command post, a compound target of five parts.
/// </summary>
public static class Level3Targets
{
    public const string FuelBlastName = "FuelBlast";
    public const string BarrelBlastName = "BarrelBlast";
    public const string CrateBurstName = "CrateBurst";
    public const string SplintersName = "CrateSplinters";
    public const string PartBurstName = "PartBurst";
    public const string ScoreName = "BaseTargetScore";

    /// <summary>A fuel tank's blast: reach, centre damage and falloff (a neighbour 2 m off takes more than a tank can bear).</summary>
    public const float FuelBlastRadius = 7f, FuelBlastDamage = 80f, FuelBlastFalloff = 0.5f;
    public const float BarrelBlastRadius = 5f, BarrelBlastDamage = 55f, BarrelBlastFalloff = 0.6f;
    public const float TankHealth = 50f, BarrelHealth = 20f, CrateHealth = 25f, NestHealth = 60f;
    /// <summary>The command post's shared health: its fifth lost part brings it down (40 − 50 &lt; 0).</summary>
    public const float CommandPostHealth = 40f;

    static readonly Color TankPaint = Color.FromHex("C9C3AE");
    static readonly Color Rust = Color.FromHex("8A4B2D");
    static readonly Color BarrelRed = Color.FromHex("A8342A");
    static readonly Color CrateWood = Color.FromHex("9A7448");
    static readonly Color Sand = Color.FromHex("C2AE7E");
    static readonly Color Steel = Color.FromHex("5A5E63");
    static readonly Color Dark = Color.FromHex("25272A");

    // ---- effects ----

    static SceneObject Blast(string name, float size, float life, float damage, float radius, float falloff, int force, int pushRadius)
    {
        var t = Level1Targets.Explosion(name, size, life);
        if (damage > 0)
        {
            var d = t.AddComponent<ExplosionDamage>();
            d.Damage = damage; d.Radius = radius; d.Falloff = falloff;
        }
        var push = t.AddComponent<Explosion3>();
        push.Force = force;
        push.Radius = pushRadius;
        return t;
    }

    public static SceneObject FuelBlast() => Blast(FuelBlastName, 2.4f, 3.5f, FuelBlastDamage, FuelBlastRadius, FuelBlastFalloff, 4000, 11);
    public static SceneObject BarrelBlast() => Blast(BarrelBlastName, 1.2f, 2.5f, BarrelBlastDamage, BarrelBlastRadius, BarrelBlastFalloff, 1800, 7);
    /// <summary>A crate's burst: fire and a push, no damage.</summary>
    public static SceneObject CrateBurst() => Blast(CrateBurstName, 0.7f, 2f, 0, 0, 0, 700, 4);

    /// <summary>A part of the command post blowing up (queue pool).</summary>
    public static SceneObject PartBurst() => Level1Targets.Explosion(PartBurstName, size: 1.1f, life: 2.5f, timedRelease: false);

    /// <summary>Splinters and dust where a crate stood (queue pool).</summary>
    public static SceneObject Splinters()
    {
        var t = SceneObject.CreateTemplate(SplintersName);
        t.Layer = Layers.Effects;
        var o = t.AddChild("splinters");
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        Particles.On(o).Once(0.1f).Burst(26)
            .Life(0.8f, 1.6f).Speed(3f, 8f).Size(0.12f, 0.3f).SizeAtEnd(0.8f).Spread(60).Gravity(1.5f)
            .Colours(new Color(0.55f, 0.4f, 0.25f, 1f), new Color(0.45f, 0.35f, 0.25f, 0f));
        var dust = t.AddChild("dust");
        Particles.On(dust).Once(0.1f).Burst(10)
            .Life(1f, 2f).Speed(0.5f, 2f).Size(0.6f, 1f).SizeAtEnd(3f).Spread(180).Drag(1)
            .Colours(new Color(0.7f, 0.62f, 0.48f, 0.7f), new Color(0.7f, 0.62f, 0.48f, 0f));
        return t;
    }

    /// <summary>A counted target's score template: one target on the counter and one point on the score line.</summary>
    public static SceneObject Score()
    {
        var t = SceneObject.CreateTemplate(ScoreName);
        t.AddComponent<Instance_UI_Score>();
        t.AddComponent<Instance_UI_Score_Up1>();
        return t;
    }

    public static void AddPools(ObjectPoolManager manager, SceneObject poolObject, SceneObject fuelBlast, SceneObject barrelBlast, SceneObject crateBurst,
        SceneObject partBurst, SceneObject splinters)
    {
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(6, FuelBlastName, fuelBlast));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(12, BarrelBlastName, barrelBlast));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(6, CrateBurstName, crateBurst));
        var a = poolObject.AddComponent<Pool2>(); a.tank = partBurst; a.count = 3;
        var b = poolObject.AddComponent<Pool2>(); b.tank = splinters; b.count = 4;
    }

    /// <summary>A fire left burning where something blew up: flames and a smoke column, switched off until then.</summary>
    static SceneObject Fire(string name, Vector3 at, float size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var flames = o.AddChild("flames");
        flames.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(flames).Stream(26 * size)
            .Life(0.5f, 1f).Speed(1f, 2.5f * size).Size(0.4f * size, 0.8f * size).SizeAtEnd(0.3f).Spread(20).StartRadius(0.6f * size)
            .Colours(new Color(1f, 0.7f, 0.25f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f)).Additive();
        Level1Targets.SmokeColumn(o, "smoke", new Vector3(0, 1.2f * size, 0), new Color(0.12f, 0.12f, 0.12f, 0.7f), size).SetActive(true);
        SceneKit.Part(o, "scorch", PrimitiveKind.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(3 * size, 0.01f, 3 * size), Color.FromHex("2B2622"));
        o.SetActive(false);
        return o;
    }

    static void Relay(SceneObject o) => o.AddComponent<TankDamageRelay>();

    // ---- targets ----

    /// <summary>A standing fuel tank: counts a target when it blows up, leaves a fire, and sets off what stands near.</summary>
    public static ExplosiveTank1 FuelTank(string name, Vector3 at, SceneObject blast, SceneObject score)
    {
        var root = new SceneObject(name) { Layer = Layers.Enemy, Tag = "Enemy" };
        root.Transform.Position = at;
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(3.8f, 4.6f, 3.8f); c.Center = new Vector3(0, 2.3f, 0);
        SceneKit.Part(root, "Shell", PrimitiveKind.Cylinder, new Vector3(0, 2.2f, 0), new Vector3(4f, 2.2f, 4f), TankPaint);
        SceneKit.Part(root, "Roof", PrimitiveKind.Cylinder, new Vector3(0, 4.45f, 0), new Vector3(3.6f, 0.08f, 3.6f), Rust);
        SceneKit.Part(root, "Band", PrimitiveKind.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(4.04f, 0.1f, 4.04f), Rust);
        SceneKit.Part(root, "Warning", PrimitiveKind.Box, new Vector3(0, 2.4f, -2.0f), new Vector3(1.2f, 0.9f, 0.04f), Color.FromHex("E8B828"));
        SceneKit.Part(root, "Ladder", PrimitiveKind.Box, new Vector3(1.9f, 2.3f, 0.6f), new Vector3(0.1f, 4.6f, 0.4f), Steel);
        var t = root.AddComponent<ExplosiveTank1>();
        t.health = TankHealth;
        t.explosion = blast;
        t.smoke = Fire(name + " fire", at, 1.6f);
        t.score = score;
        Relay(root);
        return t;
    }

    /// <summary>An oil drum on a rigid body: blasts push it about; hit hard enough it explodes (no target counted).</summary>
    public static ExplosiveTanknoScore Barrel(Vector3 at, SceneObject blast)
    {
        var root = new SceneObject("Barrel") { Layer = Layers.Enemy };
        root.Transform.Position = at + new Vector3(0, 0.6f, 0);
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f; c.Height = 1.2f;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 25;
        SceneKit.Part(root, "Drum", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.6f, 0.8f), BarrelRed);
        SceneKit.Part(root, "Rim", PrimitiveKind.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.82f, 0.04f, 0.82f), Color.FromHex("D8C040"));
        var t = root.AddComponent<ExplosiveTanknoScore>();
        t.health = BarrelHealth;
        t.explosion = blast;
        t.smoke = Fire("Barrel fire", new Vector3(at.X, 0, at.Z), 0.6f);
        Relay(root);
        return t;
    }

    /// <summary>An ammunition crate on a rigid body: pushed by blasts, it bursts into splinters when hit.</summary>
    public static ExplosiveTank5 Crate(Vector3 at, float yaw, SceneObject burst, SceneObject splinters)
    {
        var root = new SceneObject("Ammo crate") { Layer = Layers.Enemy };
        root.Transform.Position = at + new Vector3(0, 0.5f, 0);
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        root.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 1f, 1f);
        root.AddComponent<RigidBody>().Mass = 30;
        var box = SceneKit.Part(root, "Box", PrimitiveKind.Box, Vector3.Zero, new Vector3(1.4f, 1f, 1f), CrateWood);
        box.Built<MeshRenderer>().Texture = TextureKind.Bricks;
        SceneKit.Part(root, "Stencil", PrimitiveKind.Box, new Vector3(0, 0.1f, -0.51f), new Vector3(0.6f, 0.25f, 0.02f), Color.FromHex("2E3A22"));
        var t = root.AddComponent<ExplosiveTank5>();
        t.health = CrateHealth;
        t.explosion = burst;
        t.smokeOtherPool = splinters;
        Relay(root);
        return t;
    }

    /// <summary>A loose sandbag or jerrycan the blasts throw about (a body, nothing more).</summary>
    public static RigidBody Loose(string name, Vector3 at, Vector3 size, Color color, float mass)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
        o.AddComponent<BoxCollider>().Size = size;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        SceneKit.Part(o, "Shape", PrimitiveKind.Box, Vector3.Zero, size, color);
        return b;
    }

    /// <summary>
    /// A machine-gun nest: a ring of sandbags round a gun that fires at a drone within its
    /// range. Hit hard enough it explodes, counts a target and stays as a smoking wreck with
    /// its gun gone silent.
    /// </summary>
    public static ExplosiveTank2 GunNest(string name, Vector3 at, float yaw, SceneObject blast, SceneObject score)
    {
        var root = new SceneObject(name) { Layer = Layers.Enemy, Tag = "Enemy" };
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var c = root.AddComponent<BoxCollider>();
        c.Size = new Vector3(3.4f, 1.9f, 3.4f); c.Center = new Vector3(0, 0.95f, 0);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 12; i++)
            {
                float a = (i + row * 0.5f) / 12f * MathF.PI * 2;
                SceneKit.Part(root, "Bag", PrimitiveKind.Capsule, new Vector3(MathF.Sin(a) * 1.5f, 0.2f + row * 0.36f, MathF.Cos(a) * 1.5f),
                    new Vector3(0.34f, 0.22f, 0.34f), Sand, euler: new Vector3(0, a * 180 / MathF.PI + 90, 90));
            }
        var gun = root.AddChild("Gun");
        SceneKit.Part(gun, "Tripod", PrimitiveKind.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.14f, 0.6f, 0.14f), Dark);
        EnemyFire.AddGun(gun, new Vector3(0, 1.35f, 0), EnemyFire.HeavyGun, out var mount, barrel: true);
        SceneKit.Part(mount, "Receiver", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.26f, 0.24f, 0.6f), Dark);
        SceneKit.Part(mount, "Shield", PrimitiveKind.Box, new Vector3(0, 0.1f, 0.42f), new Vector3(0.9f, 0.55f, 0.05f), Steel);
        var wreck = Level1Targets.SmokeColumn(root, "Wreck smoke", new Vector3(0, 0.5f, 0), new Color(0.15f, 0.15f, 0.15f, 0.75f), size: 1f);
        var t = root.AddComponent<ExplosiveTank2>();
        t.health = NestHealth;
        t.explosion = blast;
        t.smoke = gun;
        t.smoke2 = wreck;
        t.score = score;
        Relay(root);
        return t;
    }
}
