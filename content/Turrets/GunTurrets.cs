using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>How one gun turret is set up where a level places it.</summary>
public sealed class GunTurretOptions
{
    /// <summary>Aiming and laser range (units).</summary>
    public float Range = 28f;
    /// <summary>Seconds between two shots.</summary>
    public float FireDelay = 0.35f;
    /// <summary>How fast the gun swings round (the part of the way it turns per second).</summary>
    public float RotationSpeed = 2.2f;
    public int MagazineSize = 8;
    public int TotalAmmo = 500;
    public float ReloadTime = 3f;
    public float Health = 100f;
    /// <summary>The stand under the gun: a tall post (on a roof or a wall) or a low sandbag ring.</summary>
    public float PostHeight = 0f;
}

/// <summary>
/// The gun turret with its red laser: a base, a swinging head with twin barrels, a laser from
/// the muzzle, and tracer rounds (muzzle particles from a system tagged "ai", which the
/// player's drone counts as hits) fired while the laser lies on the drone. It counts its
/// rounds and reloads. The player's bullets hurt it through a small relay that passes their
/// "Damage" on as "ApplyDamage"; at the end it falls apart into its parts, smoking.
/// </summary>
public static class GunTurrets
{
    /// <summary>The tag of the turret's muzzle particles, which the player's drone counts as enemy hits.</summary>
    public const string AiTag = "ai";
    public const string HitSparksName = "TurretShotSparks";

    static readonly Color BaseColor = Color.FromHex("4A4F45");
    static readonly Color HeadColor = Color.FromHex("5E6652");
    static readonly Color BarrelColor = Color.FromHex("1E2022");
    static readonly Color LaserColor = new(1f, 0.12f, 0.08f, 0.85f);

    static readonly Lazy<SceneObject> sparks = new(BuildSparks);

    /// <summary>The layers the tracer rounds meet: all but the turrets' own, effects and the UI.</summary>
    public static readonly int TracerMask = ~((1 << Layers.Enemy) | (1 << Layers.Effects) | (1 << Layers.UI) | (1 << Layers.IgnoreRaycast));

    /// <summary>Places a gun turret standing at <paramref name="position"/> (ground level) facing <paramref name="yaw"/> degrees.</summary>
    public static TurretController Place(string name, Vector3 position, float yaw, GunTurretOptions? o = null)
    {
        o ??= new GunTurretOptions();
        // Untagged: the tower turrets hunt what is tagged "Enemy", and these are not theirs.
        var root = new SceneObject(name) { Layer = Layers.Enemy };
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var controller = root.AddComponent<TurretController>();
        var health = root.AddComponent<TurretHealth>();
        health.health = health.totalHealth = o.Health;
        var audio = root.AddComponent<AudioHandler>();
        var source = root.AddComponent<AudioSource>();
        source.Spatial = true; source.MinDistance = 6; source.MaxDistance = 90; source.Volume = 0.8f;
        audio.fire = Sounds.Gunshot;
        audio.getHit = Sounds.Hit;
        audio.reload = Sounds.ReloadClick;
        audio.outOfAmmo = Sounds.ReloadClick;

        var shooting = root.AddComponent<ShootingSystem_Find_Player>();
        shooting.range = o.Range;
        shooting.fireDelay = o.FireDelay;
        shooting.magzineSize = o.MagazineSize;
        shooting.totalAmmo = o.TotalAmmo;
        shooting.reloadTime = o.ReloadTime;
        shooting.bulletHitEffect = sparks.Value;

        var laser = root.AddComponent<RaycastHandler_Tag>();
        var rotation = root.AddComponent<TurretRotation>();
        rotation.rotationSpeed = o.RotationSpeed;

        // What the player's bullets strike while the turret stands: the relay passes their
        // "Damage" on; a wrecked turret's box goes, so the falling parts do not meet it.
        float post = o.PostHeight;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, post + 0.9f, 0);
        box.Size = new Vector3(1.5f, 1.8f, 1.5f);
        var relay = root.AddComponent<PassDamageOn>();
        relay.turret = health;

        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        SceneObject Piece(SceneObject parent, string pieceName, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color, float mass, Vector3 euler = default)
        {
            var p = SceneKit.Part(parent, pieceName, kind, at, scale, color, euler);
            p.Layer = Layers.Enemy;
            var body = p.AddComponent<RigidBody>();
            body.Mass = mass;
            body.IsKinematic = true;
            var c = p.AddComponent<BoxCollider>();
            c.Size = Vector3.One;
            c.Enabled = false;
            bodies.Add(body);
            colliders.Add(c);
            return p;
        }

        if (post > 0)
            SceneKit.Part(root, "Post", PrimitiveKind.Box, new Vector3(0, post / 2, 0), new Vector3(0.6f, post, 0.6f), BaseColor);
        Piece(root, "Base", PrimitiveKind.Cylinder, new Vector3(0, post + 0.35f, 0), new Vector3(1.3f, 0.35f, 1.3f), BaseColor, 40);
        var pivot = root.AddChild("Gun pivot", new Vector3(0, post + 1.15f, 0));
        Piece(pivot, "Head", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.95f, 0.6f, 1.0f), HeadColor, 25);
        Piece(pivot, "Barrel L", PrimitiveKind.Box, new Vector3(-0.2f, 0.02f, 0.9f), new Vector3(0.12f, 0.12f, 1.1f), BarrelColor, 6);
        Piece(pivot, "Barrel R", PrimitiveKind.Box, new Vector3(0.2f, 0.02f, 0.9f), new Vector3(0.12f, 0.12f, 1.1f), BarrelColor, 6);
        SceneKit.Part(pivot, "Sensor", PrimitiveKind.Sphere, new Vector3(0, 0.36f, 0.25f), new Vector3(0.22f, 0.22f, 0.22f), new Color(0.9f, 0.15f, 0.1f));

        // The laser and the rounds leave from the muzzle, clear of the turret's own box.
        var muzzle = pivot.AddChild("Muzzle", new Vector3(0, 0.02f, 1.55f));
        muzzle.Tag = AiTag;
        muzzle.Layer = Layers.Effects;
        var line = muzzle.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions = new[] { Vector3.Zero, new Vector3(0, 0, o.Range) };
        line.Width = 0.035f;
        line.Color = LaserColor;
        line.EndColor = new Color(1f, 0.1f, 0.05f, 0.35f);
        line.Blend = BlendKind.Additive;
        laser.startPoint = muzzle.Transform;

        shooting.fireMuzzle = Particles.On(muzzle).StartsStopped().Once(0.1f).Burst(1)
            .Life(0.7f).Speed(55f).Size(0.16f, 0.2f).SizeAtEnd(0.8f)
            .Spread(2.5f) // not every round finds a drone that sits still, fewer one that moves
            .Colours(new Color(1f, 0.85f, 0.35f, 1f), new Color(1f, 0.4f, 0.1f, 0.6f)).Additive()
            .Collides(new LayerMask(TracerMask));

        // Smoke from the wreck while its parts fall.
        var smoke = root.AddChild("Wreck smoke", new Vector3(0, post + 1f, 0));
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(smoke).Stream(28).Life(1.2f, 2f).Speed(1.5f, 3f).Size(0.6f, 1f).SizeAtEnd(3f).Spread(25)
            .Colours(new Color(0.25f, 0.24f, 0.22f, 0.8f), new Color(0.4f, 0.4f, 0.4f, 0f));
        var fire = smoke.AddChild("Flash");
        Particles.On(fire).Once(0.2f).Burst(30)
            .Life(0.3f, 0.6f).Speed(3f, 8f).Size(0.5f, 1f).SizeAtEnd(2f).Spread(180).Drag(2f)
            .Colours(new Color(1f, 0.55f, 0.15f, 0.8f), new Color(0.7f, 0.1f, 0.02f, 0f)).Additive();
        smoke.SetActive(false);
        relay.showWhenDestroyed = smoke;

        rotation.gunAimPoint = pivot.Transform;
        controller._Rotation = rotation;
        controller._Raycast = laser;
        controller._Shooting = shooting;
        controller._Health = health;
        controller._Audio = audio;
        controller._Rigidbodies = bodies;
        controller._MeshColliders = colliders;
        return controller;
    }

    /// <summary>Sparks where a turret round strikes (a plain copy that the turret removes after a while).</summary>
    static SceneObject BuildSparks()
    {
        var t = SceneObject.CreateTemplate(HitSparksName);
        t.Layer = Layers.Effects;
        Particles.On(t).Once(0.15f).Burst(10)
            .Life(0.15f, 0.4f).Speed(2f, 6f).Size(0.05f, 0.12f).SizeAtEnd(0.3f).Spread(180).Gravity(1f)
            .Colours(new Color(1f, 0.8f, 0.4f, 1f), new Color(1f, 0.3f, 0.05f, 0f)).Additive();
        return t;
    }
}
