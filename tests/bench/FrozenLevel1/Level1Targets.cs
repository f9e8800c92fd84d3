using Hoverhawk.Content;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Bench.FrozenLevel1;

/// <summary>
/// The first mission's targets and effects: terrorists that fall and count, vehicles that
/// smoke and explode, a pooled supply cache that the camp restocks, the explosion effects of
/// the object pools and the score template of a kill.
/// </summary>
public static class Level1Targets
{
    public const string ExplosionName = "Explosion";
    public const string BurstName = "TargetBurst";
    public const string CacheName = "SupplyCache";
    public const string ScoreName = "TargetScore";
    /// <summary>Seconds an explosion shows before it goes back to its pool.</summary>
    public const float ExplosionLife = 3f;
    public const float BurstLife = 2f;

    static readonly Color Olive = Color.FromHex("55603A");
    static readonly Color Khaki = Color.FromHex("8C7E55");
    static readonly Color Skin = Color.FromHex("C89B74");
    static readonly Color Cloth = Color.FromHex("2E2E2E");
    static readonly Color Gunmetal = Color.FromHex("25272A");

    // ---- effects ----

    /// <summary>
    /// An explosion for the object pool: a fireball burst, sparks, flung debris, a rising
    /// smoke cloud that follows the fire and the boom; it gives itself back to the pool after
    /// <paramref name="life"/> seconds. A copy of the queue pool (<paramref name="timedRelease"/>
    /// false) stays where it was last shown until its turn comes again.
    /// </summary>
    public static SceneObject Explosion(string name, float size, float life, bool timedRelease = true)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Effects;
        if (timedRelease) t.AddComponent<DestroyByTime>().lifetime = life;
        t.AddComponent<BlastNotice>().strength = Math.Min(1f, size / 1.6f); // shakes the chase cameras near it
        var fire = t.AddChild("Fireball", new Vector3(0, 0.5f * size, 0));
        fire.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var f = fire.AddComponent<ParticleSystem>();
        f.Looping = false; f.Duration = 0.3f; f.EmissionRate = 0;
        f.Bursts.Add(new ParticleBurst(0, (int)(26 * size)));
        f.Lifetime = new MinMax(0.35f, 0.8f);
        f.StartSpeed = new MinMax(2f * size, 7f * size);
        f.StartSize = new MinMax(0.8f * size, 1.8f * size);
        f.EndSize = 2.2f; f.SpreadAngle = 180; f.Drag = 2.5f; f.Gravity = -0.15f;
        // Orange rather than yellow-white: the additive particles pile up, and too much green
        // and blue in them turns the ball into a white disc.
        f.StartColor = new Color(1f, 0.5f, 0.12f, 0.7f);
        f.EndColor = new Color(0.7f, 0.12f, 0.02f, 0f);
        f.Blend = BlendKind.Additive;
        var sparks = t.AddChild("Sparks", new Vector3(0, 0.4f * size, 0));
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var s = sparks.AddComponent<ParticleSystem>();
        s.Looping = false; s.Duration = 0.2f; s.EmissionRate = 0;
        s.Bursts.Add(new ParticleBurst(0, (int)(30 * size)));
        s.Lifetime = new MinMax(0.5f, 1.2f);
        s.StartSpeed = new MinMax(6f * size, 14f * size);
        s.StartSize = new MinMax(0.08f, 0.16f);
        s.SpreadAngle = 70; s.Gravity = 1f;
        s.StartColor = new Color(1f, 0.9f, 0.5f, 1f);
        s.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        s.Blend = BlendKind.Additive;
        var debris = t.AddChild("Debris", new Vector3(0, 0.5f * size, 0));
        debris.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var d = debris.AddComponent<ParticleSystem>();
        d.Looping = false; d.Duration = 0.1f; d.EmissionRate = 0;
        d.Bursts.Add(new ParticleBurst(0, (int)(14 * size)));
        d.Lifetime = new MinMax(0.9f, 1.6f);
        d.StartSpeed = new MinMax(5f * size, 10f * size);
        d.StartSize = new MinMax(0.14f, 0.3f * size);
        d.EndSize = 0.8f; d.SpreadAngle = 55; d.Gravity = 1.6f; d.Drag = 0.3f;
        d.StartColor = new Color(0.12f, 0.1f, 0.09f, 1f);
        d.EndColor = new Color(0.18f, 0.16f, 0.14f, 0.6f);
        // The smoke comes as the fire dies (not over it) and climbs.
        var smoke = t.AddChild("Smoke", new Vector3(0, 0.9f * size, 0));
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var k = smoke.AddComponent<ParticleSystem>();
        k.Looping = false; k.Duration = 1.2f; k.EmissionRate = 12 * size;
        k.Bursts.Add(new ParticleBurst(0.3f, (int)(16 * size)));
        k.Lifetime = new MinMax(1.4f, 2.4f);
        k.StartSpeed = new MinMax(1.2f, 3.5f * size);
        k.StartSize = new MinMax(0.8f * size, 1.6f * size);
        k.EndSize = 3f; k.SpreadAngle = 35; k.Drag = 0.8f; k.Gravity = -0.12f;
        k.StartColor = new Color(0.22f, 0.2f, 0.19f, 0.7f);
        k.EndColor = new Color(0.5f, 0.48f, 0.46f, 0f);
        // The flash lights up what stands around for a moment.
        var glow = t.AddChild("Flash", new Vector3(0, 1.2f * size, 0));
        var light = SceneKit.Glow(glow, new Color(1f, 0.62f, 0.3f), 0, 7 * size);
        var flash = t.AddComponent<BlastFlash>();
        flash.flash = light;
        flash.peak = 1.6f + 0.9f * size;
        flash.fadeTime = 0.35f + 0.25f * size;
        var boom = t.AddComponent<AudioSource>();
        boom.Clip = Sounds.Explosion;
        boom.PlayOnEnable = true;
        boom.Spatial = true;
        boom.Volume = Math.Min(1f, 0.6f + 0.3f * size);
        return t;
    }

    /// <summary>A column of smoke that keeps rising (a damaged vehicle, a burning wreck); starts switched off.</summary>
    public static SceneObject SmokeColumn(SceneObject parent, string name, Vector3 at, Color color, float size)
    {
        var o = parent.AddChild(name, at);
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = 18 * size;
        p.Lifetime = new MinMax(2f, 3.2f);
        p.StartSpeed = new MinMax(1.4f, 2.6f);
        p.StartSize = new MinMax(0.6f * size, 1.1f * size);
        p.EndSize = 3.6f; p.SpreadAngle = 14; p.Drag = 0.3f;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0);
        p.MaxParticles = 200;
        o.SetActive(false);
        return o;
    }

    /// <summary>A kill's score template: one target counted, and one point on the score line.</summary>
    public static SceneObject Score()
    {
        var t = SceneObject.CreateTemplate(ScoreName);
        t.AddComponent<Instance_UI_Score>();
        t.AddComponent<Instance_UI_Score_Up1>();
        return t;
    }

    /// <summary>The pools of the mission's effects and of the supply cache, added to the pool manager.</summary>
    public static void AddPools(ObjectPoolManager manager, SceneObject explosion, SceneObject burst, SceneObject cache)
    {
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(6, ExplosionName, explosion));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(6, BurstName, burst));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(1, CacheName, cache));
    }

    // ---- targets ----

    /// <summary>
    /// A terrorist of the camp: falls below 0 health, counts a target through the score
    /// template and stays where he fell. The standing figure is his first smoke (switched
    /// off at the fall) and the fallen one with its smoke his second.
    /// </summary>
    public static DamageEnable2 Terrorist(string name, Vector3 position, float yaw, SceneObject burst, SceneObject score)
    {
        var root = new SceneObject(name) { Tag = "HitBox", Layer = Layers.Enemy };
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = 0.45f; col.Height = 1.9f; col.Center = new Vector3(0, 0.95f, 0);

        var up = root.AddChild("Standing");
        SceneKit.Part(up, "Leg L", PrimitiveKind.Box, new Vector3(-0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.24f), Khaki);
        SceneKit.Part(up, "Leg R", PrimitiveKind.Box, new Vector3(0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.24f), Khaki);
        SceneKit.Part(up, "Torso", PrimitiveKind.Box, new Vector3(0, 1.16f, 0), new Vector3(0.52f, 0.66f, 0.3f), Olive);
        SceneKit.Part(up, "Arm L", PrimitiveKind.Box, new Vector3(-0.33f, 1.12f, 0.12f), new Vector3(0.14f, 0.56f, 0.14f), Olive, new Vector3(-50, 0, 0));
        SceneKit.Part(up, "Arm R", PrimitiveKind.Box, new Vector3(0.33f, 1.12f, 0.12f), new Vector3(0.14f, 0.56f, 0.14f), Olive, new Vector3(-50, 0, 0));
        SceneKit.Part(up, "Head", PrimitiveKind.Sphere, new Vector3(0, 1.64f, 0), new Vector3(0.3f), Skin);
        SceneKit.Part(up, "Scarf", PrimitiveKind.Cylinder, new Vector3(0, 1.72f, 0), new Vector3(0.32f, 0.08f, 0.32f), Cloth);
        SceneKit.Part(up, "Rifle", PrimitiveKind.Box, new Vector3(0.05f, 1.18f, 0.42f), new Vector3(0.07f, 0.1f, 0.85f), Gunmetal, new Vector3(-8, 0, 0));

        var down = root.AddChild("Fallen");
        SceneKit.Part(down, "Body", PrimitiveKind.Box, new Vector3(0, 0.16f, -0.5f), new Vector3(0.52f, 0.3f, 1.5f), Olive);
        SceneKit.Part(down, "Head", PrimitiveKind.Sphere, new Vector3(0, 0.16f, 0.4f), new Vector3(0.28f), Skin);
        SceneKit.Part(down, "Rifle", PrimitiveKind.Box, new Vector3(0.6f, 0.05f, -0.2f), new Vector3(0.07f, 0.1f, 0.85f), Gunmetal, new Vector3(0, 35, 0));
        var wisps = SmokeColumn(down, "Smoke", new Vector3(0, 0.2f, -0.3f), new Color(0.3f, 0.3f, 0.3f, 0.6f), 0.6f);
        wisps.SetActive(true);
        down.SetActive(false);

        var r = root.AddComponent<DamageEnable2>();
        r.smoke = up;
        r.smoke2 = down;
        r.explosion = burst;
        r.score = score;
        return r;
    }

    /// <summary>A pick-up truck or jeep of the camp: smokes when hit, explodes and is gone.</summary>
    public static DamageEnable Vehicle(string name, Vector3 position, float yaw, Color paint, bool truck, SceneObject explosion)
    {
        var root = new SceneObject(name) { Layer = Layers.Vehicle };
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        float len = truck ? 5.2f : 3.8f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.1f, truck ? 2.3f : 1.8f, len);
        box.Center = new Vector3(0, box.Size.Y / 2, 0);

        SceneKit.Part(root, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.75f, 0), new Vector3(2f, 0.6f, len), paint);
        SceneKit.Part(root, "Cab", PrimitiveKind.Box, new Vector3(0, 1.45f, len * 0.18f), new Vector3(1.9f, 0.85f, truck ? 1.6f : 1.8f), paint);
        SceneKit.Part(root, "Windscreen", PrimitiveKind.Box, new Vector3(0, 1.5f, len * 0.18f + (truck ? 0.81f : 0.91f)), new Vector3(1.7f, 0.6f, 0.04f), Color.FromHex("2D3A46"));
        if (truck)
        {
            SceneKit.Part(root, "Bed", PrimitiveKind.Box, new Vector3(0, 1.35f, -len * 0.25f), new Vector3(2f, 0.7f, 2.4f), paint * 0.8f);
            SceneKit.Part(root, "Tarp", PrimitiveKind.Box, new Vector3(0, 2.0f, -len * 0.25f), new Vector3(2.02f, 0.6f, 2.4f), Level1Kit.Canvas);
        }
        else
        {
            SceneKit.Part(root, "Roll bar", PrimitiveKind.Box, new Vector3(0, 1.7f, -len * 0.22f), new Vector3(1.9f, 0.1f, 0.1f), Gunmetal);
            SceneKit.Part(root, "Gun post", PrimitiveKind.Cylinder, new Vector3(0, 1.6f, -len * 0.3f), new Vector3(0.12f, 0.45f, 0.12f), Gunmetal);
            SceneKit.Part(root, "Mounted gun", PrimitiveKind.Box, new Vector3(0, 2.05f, -len * 0.22f), new Vector3(0.14f, 0.16f, 1.1f), Gunmetal);
        }
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            SceneKit.Part(root, "Wheel", PrimitiveKind.Cylinder, new Vector3(x * 1.02f, 0.45f, z * len * 0.32f), new Vector3(0.9f, 0.15f, 0.9f), Color.FromHex("1B1B1B"), new Vector3(0, 0, 90));

        var r = root.AddComponent<DamageEnable>();
        r.smoke = SmokeColumn(root, "Smoke", new Vector3(0, 1.3f, len * 0.35f), new Color(0.2f, 0.2f, 0.2f, 0.75f), 1f);
        r.explosion = explosion;
        return r;
    }

    /// <summary>
    /// The camp's supply cache, handed out by the pool: crates around a fuel drum. It smokes
    /// below 45, explodes below 0 and goes back to its pool, to be restocked fresh.
    /// </summary>
    public static SceneObject Cache(SceneObject explosion)
    {
        var t = SceneObject.CreateTemplate(CacheName);
        t.Tag = "Enemy";
        t.Layer = Layers.Enemy;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 1.6f, 1.6f);
        box.Center = new Vector3(0, 0.8f, 0);
        var wood = Color.FromHex("9A7448");
        SceneKit.Part(t, "Crate", PrimitiveKind.Box, new Vector3(-0.7f, 0.4f, 0), new Vector3(0.8f), wood).Built<MeshRenderer>().Texture = TextureKind.Bricks;
        SceneKit.Part(t, "Crate", PrimitiveKind.Box, new Vector3(-0.7f, 1.2f, 0.05f), new Vector3(0.8f), wood, new Vector3(0, 15, 0)).Built<MeshRenderer>().Texture = TextureKind.Bricks;
        SceneKit.Part(t, "Drum", PrimitiveKind.Cylinder, new Vector3(0.5f, 0.6f, 0), new Vector3(0.75f, 0.6f, 0.75f), Color.FromHex("B0322A"));
        SceneKit.Part(t, "Drum band", PrimitiveKind.Cylinder, new Vector3(0.5f, 0.9f, 0), new Vector3(0.77f, 0.04f, 0.77f), Color.FromHex("E0C040"));
        var r = t.AddComponent<DamageEnablefrompool>();
        r.smoke = SmokeColumn(t, "Smoke", new Vector3(0.5f, 1.3f, 0), new Color(0.15f, 0.15f, 0.15f, 0.7f), 0.8f);
        r.explosion = explosion;
        return t;
    }
}
