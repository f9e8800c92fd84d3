using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The player's gun and what it fires: the pooled tracer bullet, its hit and miss effects,
/// the muzzle flash and the shot sound. Levels call <see cref="AddPools"/> on their "pool"
/// object and <see cref="AddPlayerGun"/> on the drone while they build.
/// </summary>
[ContentModule]
public static class WeaponsContent
{
    /// <summary>Name of the player's bullet template, which is also the name of its pool.</summary>
    public const string BulletName = "PlayerBullet";
    public const string HitEffectName = "BulletHit";
    public const string MissEffectName = "BulletMiss";
    /// <summary>Bullets in the pool: enough for the gun's rate over a bullet's lifetime, with room to spare.</summary>
    public const int BulletPoolSize = 60;
    public const int HitEffectCopies = 12;
    public const int MissEffectCopies = 16;
    /// <summary>Seconds between two shots of the player's gun.</summary>
    public const float PlayerFireRate = 0.09f;
    /// <summary>
    /// Speed of the tracer, far slower than a real round so the eye can follow it: at 60
    /// frames a second a tracer shows on four or five frames on its way to a man 12 units off.
    /// </summary>
    public const float BulletSpeed = 160f;
    /// <summary>Impulse given to a struck rigid body (N·s).</summary>
    public const float BulletForce = 14f;
    /// <summary>
    /// Degrees the gun of a drone that hunts ground targets looks down: from 4 to 5 units up
    /// it strikes a man's chest 11 to 15 units ahead, so the drone need not land to hit him.
    /// </summary>
    public const float GroundAttackPitch = 15f;
    /// <summary>How far ahead of the muzzle the aim line reaches.</summary>
    public const float AimLineLength = 32f;
    public const string AimLineName = "aim line";

    /// <summary>Layers the player's bullets strike: everything solid but the player, bullets and effects.</summary>
    public static readonly int BulletMask =
        Physics.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Bullet) & ~(1 << Layers.Effects) & ~(1 << Layers.UI);

    static readonly Lazy<SceneObject> hitEffect = new(BuildHitEffect);
    static readonly Lazy<SceneObject> missEffect = new(BuildMissEffect);
    static readonly Lazy<SceneObject> bullet = new(BuildBullet);

    /// <summary>The pooled tracer bullet (a <see cref="Bulletfrompool"/>, friendly to "Player").</summary>
    public static SceneObject Bullet => bullet.Value;
    /// <summary>Sparks and a red puff, shown where a bullet strikes something tagged "HitBox".</summary>
    public static SceneObject HitEffect => hitEffect.Value;
    /// <summary>A dust puff with a few sparks, shown where a bullet strikes anything else.</summary>
    public static SceneObject MissEffect => missEffect.Value;

    public static void Register()
    {
        TemplateStore.Register("Weapons/" + BulletName, () => Bullet);
        TemplateStore.Register("Weapons/" + HitEffectName, () => HitEffect);
        TemplateStore.Register("Weapons/" + MissEffectName, () => MissEffect);
        Scenes.Register(GunRange.SceneName, GunRange.Build);
    }

    /// <summary>
    /// Gives a level's pool object (it must be named "pool") the player's bullets: an
    /// <see cref="ObjectPoolManager"/> with a pool of <paramref name="bullets"/> tracers
    /// (added when missing), the link that lets weapon launchers take from it, and the queue
    /// pool with its creators for the hit and miss effects. Call it while the level is built;
    /// called twice, it adds nothing more.
    /// </summary>
    [return: NotNullIfNotNull(nameof(poolObject))]
    public static ObjectPoolManager? AddPools(SceneObject? poolObject, int bullets = BulletPoolSize)
    {
        if (poolObject == null) { Log.Error("WeaponsContent.AddPools was given no pool object"); return null; }
        if (poolObject.Name != ObjectPoolManager.PoolObjectName)
            Log.Warning($"The pool object is named '{poolObject.Name}'; bullets find their pool manager on an object named '{ObjectPoolManager.PoolObjectName}'");

        var manager = poolObject.GetComponent<ObjectPoolManager>() ?? poolObject.AddComponent<ObjectPoolManager>();
        if (manager.PoolLibrary.Find(BulletName) == null)
        {
            // Before the manager's first frame the node joins its library; after it, the pool is filled at once.
            if (manager.PoolLibrary.Pool == null) manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(bullets, BulletName, Bullet));
            else manager.Add(Bullet, BulletName, bullets);
        }
        if (poolObject.GetComponent<LauncherPool>() == null) poolObject.AddComponent<LauncherPool>();

        if (poolObject.GetComponent<PoolManager>() == null) poolObject.AddComponent<PoolManager>();
        AddQueuePool(poolObject, HitEffect, HitEffectCopies);
        AddQueuePool(poolObject, MissEffect, MissEffectCopies);
        return manager;
    }

    static void AddQueuePool(SceneObject poolObject, SceneObject template, int copies)
    {
        foreach (var c in poolObject.GetComponents<Pool2>()) if (c.tank == template) return;
        var creator = poolObject.AddComponent<Pool2>();
        creator.tank = template;
        creator.count = copies;
    }

    /// <summary>
    /// Arms a drone (a live object or a template): its child "gun" (made when missing) gets a
    /// small barrel, a <see cref="gun1Tz2"/> that fires tracers from the pool while Space is
    /// held, a muzzle with its flash and the shot sound. The gun looks
    /// <paramref name="pitchDown"/> degrees below the drone's forward (see
    /// <see cref="GroundAttackPitch"/>); with <paramref name="aimLine"/> a faint line runs from
    /// the muzzle along the line of fire, ending where it meets the ground or a target.
    /// </summary>
    [return: NotNullIfNotNull(nameof(drone))]
    public static gun1Tz2? AddPlayerGun(SceneObject? drone, float pitchDown = 0, bool aimLine = false)
    {
        if (drone == null) { Log.Error("WeaponsContent.AddPlayerGun was given no drone"); return null; }
        var gun = drone.Transform.Find("gun")?.SceneObject ?? drone.AddChild("gun", new Vector3(0, -0.18f, 0.35f));
        if (gun.Transform.Find("barrel") == null) AddBarrel(gun);
        if (pitchDown != 0) gun.Transform.LocalEulerAngles = new Vector3(pitchDown, 0, 0);
        var muzzle = gun.Transform.Find("muzzle")?.SceneObject ?? gun.AddChild("muzzle", new Vector3(0, 0, 0.55f));
        if (aimLine) AddAimLine(muzzle);

        var shooter = gun.AddComponent<gun1Tz2>();
        shooter.shot = Bullet;
        shooter.shotSpawn = muzzle.Transform;
        shooter.fireRate = PlayerFireRate;

        var flash = AddMuzzleFlash(muzzle);
        var sound = gun.AddComponent<AudioSource>();
        sound.Clip = Sounds.Gunshot;
        sound.Volume = 0.55f;

        var feedback = gun.AddComponent<GunFeedback>();
        feedback.gun = shooter;
        feedback.muzzleFlash = flash;
        feedback.shotSound = sound;
        return shooter;
    }

    /// <summary>A short bright burst that rides with the muzzle, restarted by each shot.</summary>
    public static ParticleSystem AddMuzzleFlash(SceneObject muzzle)
    {
        // Big enough to show past the drone's nose from the chase camera.
        return Particles.On(muzzle).StartsStopped().Once(0.05f).Burst(7)
            .Life(0.05f, 0.09f).Speed(2f, 5f).Size(0.3f, 0.55f).SizeAtEnd(0.25f).Spread(18)
            .Colours(new Color(1f, 0.95f, 0.7f, 1f), new Color(1f, 0.55f, 0.15f, 0f)).Additive()
            .RideAlong().Max(32);
    }

    /// <summary>A thin red sight line along the line of fire that fades out ahead.</summary>
    static void AddAimLine(SceneObject muzzle)
    {
        var o = muzzle.AddChild(AimLineName);
        o.Layer = Layers.Effects;
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions = new[] { new Vector3(0, 0, 0.6f), new Vector3(0, 0, AimLineLength * 0.5f), new Vector3(0, 0, AimLineLength) };
        line.Width = 0.035f;
        line.EndWidth = 0.07f;
        line.Color = new Color(1f, 0.2f, 0.15f, 0.75f);
        line.EndColor = new Color(1f, 0.25f, 0.2f, 0.15f);
        line.Blend = BlendKind.Alpha;
    }

    static void AddBarrel(SceneObject gun)
    {
        SceneKit.Part(gun, "gun body", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.14f, 0.12f, 0.34f), new Color(0.16f, 0.17f, 0.19f));
        SceneKit.Part(gun, "barrel", PrimitiveKind.Cylinder, new Vector3(0, 0.01f, 0.32f), new Vector3(0.05f, 0.13f, 0.05f), new Color(0.1f, 0.1f, 0.11f), euler: new Vector3(90, 0, 0));
    }

    // ---- templates ----

    static SceneObject BuildBullet()
    {
        var t = SceneObject.CreateTemplate(BulletName);
        t.Layer = Layers.Bullet;
        t.Tag = "Bullet";
        var b = t.AddComponent<Bulletfrompool>();
        b.speed = BulletSpeed;
        // A push a crate feels without being flung across the level.
        b.bulletForce = BulletForce;
        b.layerMask = BulletMask;
        b.friendlyTag = "Player";
        b.hitEffect = HitEffect;
        b.missEffect = MissEffect;

        // A glowing slug with a fading streak behind it.
        var slug = t.AddChild("tracer", new Vector3(0, 0, -0.6f));
        slug.Layer = Layers.Bullet;
        slug.Transform.LocalScale = new Vector3(0.11f, 0.11f, 1.1f);
        var r = slug.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
        r.Color = new Color(1f, 0.93f, 0.6f);
        r.Emission = new Color(1f, 0.8f, 0.4f);
        r.Unlit = true;

        // A glowing head: seen from the chase camera the tracer flies almost straight away
        // from the eye, and a round head still shows where a thin slug shrinks to a dot.
        var head = t.AddChild("head", new Vector3(0, 0, -0.1f));
        head.Layer = Layers.Bullet;
        head.Transform.LocalScale = new Vector3(0.24f);
        var hr = head.AddComponent<MeshRenderer>().Use(PrimitiveKind.Sphere);
        hr.Color = new Color(1f, 0.97f, 0.82f);
        hr.Emission = new Color(1f, 0.85f, 0.5f);
        hr.Unlit = true;

        var streak = t.AddChild("streak");
        streak.Layer = Layers.Bullet;
        var line = streak.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions = new[] { new Vector3(0, 0, -1.1f), new Vector3(0, 0, -4.5f) };
        line.Width = 0.1f;
        line.EndWidth = 0.01f;
        line.Color = new Color(1f, 0.7f, 0.25f, 0.85f);
        line.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        line.Blend = BlendKind.Additive;
        return t;
    }

    static SceneObject BuildHitEffect()
    {
        var t = SceneObject.CreateTemplate(HitEffectName);
        t.Layer = Layers.Effects;
        // The effect takes the bullet's rotation, so its forward points into the target:
        // the bursts are turned to fly back out towards the shooter.
        // A white-hot pop that reads on any colour, sparks, and a dark red puff (darker than
        // a red target board, so it shows there too).
        BackOut(t, "flash", count: 3).Life(0.06f, 0.1f).Speed(0f, 0.6f).Size(0.45f, 0.7f).SizeAtEnd(1.4f).Spread(30)
            .Colours(new Color(1f, 0.97f, 0.85f, 1f), new Color(1f, 0.6f, 0.2f, 0f)).Additive();
        BackOut(t, "sparks", count: 18).Life(0.2f, 0.45f).Speed(5f, 11f).Size(0.07f, 0.13f).SizeAtEnd(0.5f).Spread(65).Gravity(1.4f)
            .Colours(new Color(1f, 0.85f, 0.35f, 1f), new Color(1f, 0.3f, 0.05f, 0f)).Additive();
        BackOut(t, "puff", count: 10).Life(0.35f, 0.6f).Speed(0.6f, 2.2f).Size(0.3f, 0.5f).SizeAtEnd(2.2f).Spread(50).Gravity(0.3f)
            .Colours(new Color(0.42f, 0.03f, 0.03f, 0.95f), new Color(0.22f, 0.03f, 0.02f, 0f));
        ImpactSound(t, 0.8f);
        return t;
    }

    static SceneObject BuildMissEffect()
    {
        var t = SceneObject.CreateTemplate(MissEffectName);
        t.Layer = Layers.Effects;
        BackOut(t, "dust", count: 10).Life(0.5f, 0.9f).Speed(0.8f, 2.6f).Size(0.25f, 0.45f).SizeAtEnd(2.6f).Spread(55).Gravity(0.15f).Drag(1.5f)
            .Colours(new Color(0.62f, 0.56f, 0.46f, 0.85f), new Color(0.55f, 0.5f, 0.42f, 0f));
        BackOut(t, "sparks", count: 6).Life(0.12f, 0.3f).Speed(3f, 7f).Size(0.04f, 0.08f).SizeAtEnd(0.4f).Spread(70).Gravity(1.2f)
            .Colours(new Color(1f, 0.85f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f)).Additive();
        ImpactSound(t, 0.35f, 0.8f);
        return t;
    }

    /// <summary>The impact heard where the effect shows, played each time it is handed out.</summary>
    static void ImpactSound(SceneObject effect, float volume, float pitch = 1f)
    {
        var s = effect.AddComponent<AudioSource>();
        s.Clip = Sounds.Hit;
        s.PlayOnEnable = true;
        s.Spatial = true;
        s.Volume = volume;
        s.Pitch = pitch;
    }

    /// <summary>
    /// A one-shot burst of <paramref name="count"/> particles on a child of <paramref name="effect"/>,
    /// turned to fly back out towards the shooter; the caller names how it looks.
    /// </summary>
    static Particles BackOut(SceneObject effect, string name, int count)
    {
        var o = effect.AddChild(name);
        o.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        o.Layer = Layers.Effects;
        return Particles.On(o).Once(0.1f).Burst(count).Max(count * 2);
    }
}
