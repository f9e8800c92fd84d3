using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The player's rockets: the pooled rocket with its smoke trail, the blast it puts into the
/// world at its impact (damage with falloff and a push on bodies around), the flash and
/// burn-out effects of the queue pool, and the rocket pod on the drone with its count on the
/// HUD. Levels call <see cref="AddPools"/> on their "pool" object and <see cref="AddRocketPod"/>
/// on the drone.
/// </summary>
public static class RocketsContent
{
    public const string RocketName = "PlayerRocket";
    public const string BlastName = "RocketBlast";
    public const string FlashName = "RocketFlash";
    public const string FizzleName = "RocketFizzle";
    public const string PodName = "rocket pod";
    public const string CountName = "Rocket Count";

    /// <summary>Metres a second: slow enough to follow the smoke trail, fast enough to hit what the gun hits.</summary>
    public const float RocketSpeed = 55f;
    public const int RocketCopies = 8;
    public const int BlastCopies = 8;
    /// <summary>Damage of a rocket's blast at its centre, and its reach.</summary>
    public const float BlastDamage = 75f, BlastRadius = 5f, BlastFalloff = 0.7f;
    /// <summary>The push of a rocket's blast on bodies around (explosion force, radius).</summary>
    public const int BlastForce = 1600, BlastPushRadius = 7;
    public const float BlastLife = 2.5f;
    public const int Magazine = 4;
    public const float ReloadTime = 4f;
    public const float FireRate = 0.35f;
    /// <summary>Where rockets wait in their pool: levels put their "pool" object here.</summary>
    public static readonly Vector3 ParkedAt = new(0, -50, 0);

    static readonly Lazy<SceneObject> flash = new(BuildFlash);
    static readonly Lazy<SceneObject> fizzle = new(BuildFizzle);
    static readonly Lazy<SceneObject> blast = new(BuildBlast);
    static readonly Lazy<SceneObject> rocket = new(BuildRocket);

    public static SceneObject Rocket => rocket.Value;
    public static SceneObject Blast => blast.Value;
    public static SceneObject Flash => flash.Value;
    public static SceneObject Fizzle => fizzle.Value;

    /// <summary>
    /// Gives the level's pool object (with the player's bullets already, see
    /// <see cref="WeaponsContent.AddPools"/>) the rockets, their blasts and the queue pools of
    /// their flash and burn-out. Called twice, it adds nothing more.
    /// </summary>
    [return: NotNullIfNotNull(nameof(poolObject))]
    public static ObjectPoolManager? AddPools(SceneObject? poolObject)
    {
        var manager = WeaponsContent.AddPools(poolObject);
        if (poolObject == null || manager == null) return null;
        void Node(string name, SceneObject template, int copies)
        {
            if (manager.PoolLibrary.Find(name) != null) return;
            if (manager.PoolLibrary.Pool == null) manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(copies, name, template));
            else manager.Add(template, name, copies);
        }
        Node(RocketName, Rocket, RocketCopies);
        Node(BlastName, Blast, BlastCopies);
        foreach (var (t, n) in new[] { (Flash, 6), (Fizzle, 4) })
        {
            if (poolObject.GetComponents<Pool2>().Any(c => c.tank == t)) continue;
            var creator = poolObject.AddComponent<Pool2>();
            creator.tank = t;
            creator.count = n;
        }
        return manager;
    }

    /// <summary>
    /// Hangs the rocket pod under the drone (looking down like its gun) with its launch sound,
    /// and puts the rocket count on the HUD, under the target panel.
    /// </summary>
    [return: NotNullIfNotNull(nameof(drone))]
    public static RocketPod? AddRocketPod(SceneObject? drone, SceneObject? hud, float pitchDown = WeaponsContent.GroundAttackPitch)
    {
        if (drone == null) { Log.Error("RocketsContent.AddRocketPod was given no drone"); return null; }
        var pod = drone.AddChild(PodName, new Vector3(0, -0.28f, 0.15f));
        pod.Transform.LocalEulerAngles = new Vector3(pitchDown, 0, 0);
        var tube = new Color(0.28f, 0.3f, 0.26f);
        foreach (float x in new[] { -0.32f, 0.32f })
        {
            SceneKit.Part(pod, "tube", PrimitiveKind.Cylinder, new Vector3(x, 0, 0), new Vector3(0.12f, 0.22f, 0.12f), tube, euler: new Vector3(90, 0, 0));
            SceneKit.Part(pod, "tip", PrimitiveKind.Cone, new Vector3(x, 0, 0.26f), new Vector3(0.1f, 0.08f, 0.1f), new Color(0.75f, 0.2f, 0.15f), euler: new Vector3(90, 0, 0));
        }
        var muzzle = pod.AddChild("muzzle", new Vector3(0, 0, 0.75f));
        var sound = pod.AddComponent<AudioSource>();
        sound.Clip = Sounds.Rocket;
        sound.Volume = 0.7f;

        var launcher = pod.AddComponent<RocketPod>();
        launcher.shot = Rocket;
        launcher.shotSpawn = muzzle.Transform;
        launcher.fireRate = FireRate;
        launcher.magazine = launcher.rockets = Magazine;
        launcher.reloadTime = ReloadTime;
        launcher.launchSound = sound;
        if (hud != null)
        {
            var box = UiKit.Panel(hud, CountName, new Vector2(0, 1), new Vector2(20, -80), new Vector2(270, 36), new Color(0.06f, 0.08f, 0.1f, 0.62f));
            box.Built<UiRect>().Pivot = new Vector2(0, 1);
            var img = box.Built<Image>();
            img.Roundness = 0.3f; img.RaycastTarget = false;
            launcher.countText = UiKit.Label(box, "Count", "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 30), Color.FromHex("F28C4E"), TextAlignment.MiddleCenter);
        }
        return launcher;
    }

    // ---- templates ----

    static SceneObject BuildRocket()
    {
        var t = SceneObject.CreateTemplate(RocketName);
        // A pool makes its copies where the template stands, and each takes one travel step
        // there (and another where it is parked at every hand-out): the levels' "pool" object
        // stands at the same place, under the ground, where a step meets nothing.
        t.Transform.Position = ParkedAt;
        t.Layer = Layers.Bullet;
        t.Tag = "Bullet";
        var r = t.AddComponent<BulletfrompoolRocket>();
        r.speed = RocketSpeed;
        r.layerMask = WeaponsContent.BulletMask;
        r.maxLifeTime = 3f;
        r.damageEffect = Blast;
        r.fx = Flash;
        r.bornoutfx = Fizzle;

        var body = t.AddChild("body", new Vector3(0, 0, -0.35f));
        body.Layer = Layers.Bullet;
        SceneKit.Part(body, "casing", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.13f, 0.3f, 0.13f), new Color(0.85f, 0.86f, 0.82f), euler: new Vector3(90, 0, 0));
        SceneKit.Part(body, "nose", PrimitiveKind.Cone, new Vector3(0, 0, 0.36f), new Vector3(0.13f, 0.12f, 0.13f), new Color(0.8f, 0.2f, 0.12f), euler: new Vector3(90, 0, 0));
        SceneKit.Part(body, "fin", PrimitiveKind.Box, new Vector3(0, 0, -0.25f), new Vector3(0.32f, 0.02f, 0.12f), new Color(0.3f, 0.32f, 0.3f));
        SceneKit.Part(body, "fin", PrimitiveKind.Box, new Vector3(0, 0, -0.25f), new Vector3(0.02f, 0.32f, 0.12f), new Color(0.3f, 0.32f, 0.3f));
        var flame = SceneKit.Part(body, "flame", PrimitiveKind.Sphere, new Vector3(0, 0, -0.38f), new Vector3(0.16f, 0.16f, 0.3f), new Color(1f, 0.75f, 0.35f));
        var fr = flame.Built<MeshRenderer>();
        fr.Emission = new Color(1f, 0.6f, 0.2f);
        fr.Unlit = true;

        // The smoke trail: a world-space stream of grey puffs left behind where the rocket was.
        var trail = t.AddChild("smoke trail", new Vector3(0, 0, -0.8f));
        trail.Layer = Layers.Effects;
        trail.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Particles.On(trail).Stream(90)
            .Life(0.7f, 1.2f).Speed(0.2f, 1.2f).Size(0.18f, 0.3f).SizeAtEnd(5f).Spread(12).Drag(1.5f).Gravity(-0.05f)
            .Colours(new Color(0.85f, 0.84f, 0.8f, 0.75f), new Color(0.6f, 0.6f, 0.6f, 0f)).Max(150);
        return t;
    }

    /// <summary>The blast a rocket leaves where it strikes: fire and smoke, damage with falloff and a push.</summary>
    static SceneObject BuildBlast()
    {
        var t = Level1Targets.Explosion(BlastName, size: 1.3f, BlastLife);
        var damage = t.AddComponent<ExplosionDamage>();
        damage.Damage = BlastDamage;
        damage.Radius = BlastRadius;
        damage.Falloff = BlastFalloff;
        damage.SparedTag = "Player";
        var push = t.AddComponent<Explosion3>();
        push.Force = BlastForce;
        push.Radius = BlastPushRadius;
        return t;
    }

    static SceneObject BuildFlash()
    {
        var t = SceneObject.CreateTemplate(FlashName);
        t.Layer = Layers.Effects;
        var o = t.AddChild("flash");
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        Particles.On(o).Once(0.1f).Burst(6)
            .Life(0.08f, 0.16f).Speed(0, 2).Size(1.4f, 2.2f).SizeAtEnd(2f).Spread(180)
            .Colours(new Color(1f, 0.95f, 0.75f, 1f), new Color(1f, 0.5f, 0.1f, 0f)).Additive();
        return t;
    }

    static SceneObject BuildFizzle()
    {
        var t = SceneObject.CreateTemplate(FizzleName);
        t.Layer = Layers.Effects;
        var o = t.AddChild("puff");
        Particles.On(o).Once(0.1f).Burst(12)
            .Life(0.6f, 1.2f).Speed(0.5f, 2f).Size(0.3f, 0.6f).SizeAtEnd(4f).Spread(180).Drag(1.2f)
            .Colours(new Color(0.7f, 0.7f, 0.68f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0f));
        return t;
    }
}
