using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// A weapon that fires by its own settings when <see cref="Shoot"/> is called: one copy of
/// <see cref="Projectile"/> at the <see cref="Muzzle"/> (taken from the scene's projectile
/// pool, see <see cref="IProjectilePool"/>, or else made by plain instantiation), at most
/// once every <see cref="FireRate"/> seconds, while there is ammunition. Running dry starts
/// a reload of <see cref="ReloadTime"/> seconds. Each shot restarts the muzzle flash and plays
/// the sound, and hands the launcher's <see cref="TargetTag"/> list to a projectile built on
/// <see cref="DamageBase"/>.
/// While it is <see cref="Active"/> (its controller's selected weapon) and
/// <see cref="ShowCrosshair"/> is set, a crosshair is drawn on screen where the muzzle's
/// line of fire meets the world; it turns to <see cref="CrosshairOnTargetColor"/> over an
/// object whose tag is one of the targets.
/// </summary>
public class WeaponLauncher : Behaviour
{
    // ---- what and how it fires ----
    /// <summary>The projectile template; its name selects the pool.</summary>
    public SceneObject? Projectile;
    /// <summary>Take projectiles from the scene's projectile pool (true) or always make new copies (false).</summary>
    public bool FromPool = true;
    /// <summary>Position and direction of each shot; the launcher's own transform when unset.</summary>
    public Transform? Muzzle;
    /// <summary>Seconds between two shots.</summary>
    public float FireRate = 0.15f;
    /// <summary>Fires on its own whenever it can, without being asked (a sentry gun, a test stand).</summary>
    public bool AutoFire;

    // ---- ammunition ----
    public bool InfiniteAmmo;
    /// <summary>Shots left before a reload.</summary>
    public int Ammo = 30;
    /// <summary>Shots after a reload.</summary>
    public int MaxAmmo = 30;
    /// <summary>Seconds from running dry (or <see cref="Reload"/>) to a full load; 0 or less: only <see cref="Reload"/> refills, at once.</summary>
    public float ReloadTime = 1.5f;

    // ---- feedback ----
    /// <summary>Restarted on every shot.</summary>
    public ParticleSystem? MuzzleFlash;
    /// <summary>Plays its clip once over whatever it plays on every shot.</summary>
    public AudioSource? Sound;

    // ---- targets and crosshair (written by the weapon's controller) ----
    /// <summary>Tags of the objects this weapon is aimed at; passed to every projectile.</summary>
    public List<string> TargetTag = new() { "Enemy" };
    public bool ShowCrosshair;
    /// <summary>Set while this is the selected weapon of its controller; only an active launcher draws its crosshair.</summary>
    public bool Active;
    /// <summary>How far the line of fire is followed to place the crosshair.</summary>
    public float AimRange = 300f;
    /// <summary>Layers the line of fire meets.</summary>
    public int AimMask = Physics.DefaultRaycastLayers;
    /// <summary>Size of the crosshair in canvas units.</summary>
    public float CrosshairSize = 34f;
    public Color CrosshairColor = new(1f, 1f, 1f, 0.85f);
    public Color CrosshairOnTargetColor = new(1f, 0.25f, 0.2f, 0.95f);

    [NotCopied] float nextShotAt;
    [NotCopied] float reloadDoneAt = -1f;
    [NotCopied] IProjectilePool? pool;
    [NotCopied] long poolLookedUpAt = -1;
    [NotCopied] bool warnedNoProjectile, warnedNoPool;
    [NotCopied] SceneObject? crosshair;
    // made with the crosshair by MakeCrosshair and read only after it
    [NotCopied] Image crosshairRing = null!, crosshairDot = null!;
    [NotCopied] Vector3 aimPoint;
    [NotCopied] bool aimOnTarget;
    [NotCopied] int shotsFired;
    [NotCopied] SceneObject? lastProjectile;

    /// <summary>True while a reload is under way.</summary>
    public bool Reloading => reloadDoneAt >= 0;
    /// <summary>Where the line of fire met the world at the last crosshair update (or its far end).</summary>
    public Vector3 AimPoint => aimPoint;
    /// <summary>Whether the line of fire met a target at the last crosshair update.</summary>
    public bool AimOnTarget => aimOnTarget;
    /// <summary>Shots fired since the launcher was made.</summary>
    public int ShotsFired => shotsFired;
    /// <summary>The projectile of the latest shot (null before the first).</summary>
    public SceneObject? LastProjectile => lastProjectile;
    /// <summary>The crosshair's screen object while one exists (made on first use).</summary>
    public SceneObject? Crosshair => crosshair;

    /// <summary>Whether a shot would leave now.</summary>
    public bool CanShoot => Projectile != null && Time.Now + Time.Slack >= nextShotAt && !Reloading && (InfiniteAmmo || Ammo > 0);

    /// <summary>
    /// Fires one shot if the rate, the ammunition and a reload allow it; returns whether a
    /// projectile left. A pool with nothing left to give fires nothing and costs no ammunition.
    /// </summary>
    public bool Shoot()
    {
        if (!IsLive) return false;
        if (Projectile == null)
        {
            if (!warnedNoProjectile) { warnedNoProjectile = true; Log.Error($"'{Name}': weapon launcher has no projectile to fire"); }
            return false;
        }
        if (Time.Now + Time.Slack < nextShotAt || Reloading) return false;
        if (!InfiniteAmmo && Ammo <= 0) { Reload(); return false; }

        var muzzle = Muzzle.Alive() ? Muzzle : Transform;
        var position = muzzle.Position;
        var rotation = muzzle.Rotation;
        SceneObject? shot = null;
        var source = FromPool ? FindPool() : null;
        if (source != null)
        {
            shot = source.Take(Projectile, position, rotation);
            if (shot == null) return false;
        }
        else
        {
            if (FromPool && !warnedNoPool)
            {
                warnedNoPool = true;
                Log.Warning($"'{Name}': no projectile pool in the scene; the launcher makes a new '{Projectile.Name}' for every shot");
            }
            shot = Templates.Instantiate(Projectile, position, rotation);
        }

        nextShotAt = Time.Now + MathF.Max(0, FireRate);
        shotsFired++;
        lastProjectile = shot;
        var parts = shot.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is DamageBase d) d.SetTargets(TargetTag);

        if (!InfiniteAmmo && --Ammo <= 0) { Ammo = 0; Reload(); }
        if (MuzzleFlash.Alive()) { MuzzleFlash.Stop(); MuzzleFlash.Clear(); MuzzleFlash.Play(); }
        if (Sound.Alive() && Sound.Clip != null) Sound.PlayOneShot(Sound.Clip, Sound.Volume);
        return true;
    }

    /// <summary>Starts a reload (or refills at once when <see cref="ReloadTime"/> is 0 or less); nothing when full or already reloading.</summary>
    public void Reload()
    {
        if (InfiniteAmmo || Reloading || Ammo >= MaxAmmo) return;
        if (ReloadTime <= 0) { Ammo = MaxAmmo; return; }
        reloadDoneAt = Time.Now + ReloadTime;
    }

    IProjectilePool? FindPool()
    {
        if (pool is Component c && c.IsLive) return pool;
        pool = null;
        // Look again at most once a frame, so a scene without a pool costs one search per frame.
        if (poolLookedUpAt == Time.FrameCount) return null;
        poolLookedUpAt = Time.FrameCount;
        pool = Engine.Current?.FindFirst<IProjectilePool>();
        return pool;
    }

    public override void Frame()
    {
        if (Reloading && Time.Now + Time.Slack >= reloadDoneAt)
        {
            reloadDoneAt = -1f;
            Ammo = MaxAmmo;
        }
        if (AutoFire && CanShoot) Shoot();
        bool draw = ShowCrosshair && Active;
        if (draw) UpdateCrosshair();
        else if (crosshair.Alive() && crosshair.ActiveSelf) crosshair.SetActive(false);
    }

    void UpdateCrosshair()
    {
        var muzzle = Muzzle.Alive() ? Muzzle : Transform;
        var from = muzzle.Position;
        var dir = muzzle.Forward;
        aimOnTarget = false;
        if (Physics.Raycast(from, dir, out var hit, AimRange, AimMask))
        {
            aimPoint = hit.Point;
            var struck = hit.RigidBody != null ? hit.RigidBody.SceneObject : hit.SceneObject;
            aimOnTarget = IsTarget(struck.Tag) || IsTarget(hit.SceneObject.Tag);
        }
        else aimPoint = from + dir * AimRange;

        var cam = Camera.Main;
        if (cam == null) { if (crosshair.Alive()) crosshair.SetActive(false); return; }
        var screen = cam.WorldToScreenPoint(aimPoint);
        if (screen.Z <= cam.Near) { if (crosshair.Alive()) crosshair.SetActive(false); return; }
        if (!crosshair.Alive()) MakeCrosshair();
        if (!crosshair.ActiveSelf) crosshair.SetActive(true);
        // MakeCrosshair gives the crosshair its canvas; without one it is drawn unscaled.
        var scale = crosshair.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var at = new Vector2(screen.X, screen.Y) / scale;
        var color = aimOnTarget ? CrosshairOnTargetColor : CrosshairColor;
        var ringRect = crosshairRing.Rect;
        ringRect.Position = at;
        ringRect.Size = new Vector2(CrosshairSize, CrosshairSize);
        crosshairRing.Color = color;
        var dotRect = crosshairDot.Rect;
        dotRect.Position = at;
        crosshairDot.Color = color;
    }

    bool IsTarget(string tag)
    {
        var tags = TargetTag;
        if (tags == null) return false;
        for (int i = 0; i < tags.Count; i++) if (tags[i] == tag) return true;
        return false;
    }

    [MemberNotNull(nameof(crosshair))]
    void MakeCrosshair()
    {
        crosshair = new SceneObject(Name + " crosshair");
        crosshair.AddComponent<Canvas>().SortOrder = 40;
        crosshairRing = MakeMark(crosshair, "ring", ImageShape.Ring, CrosshairSize, 3f);
        crosshairDot = MakeMark(crosshair, "dot", ImageShape.Circle, 5f, 0f);
    }

    static Image MakeMark(SceneObject crosshair, string name, ImageShape shape, float size, float outline)
    {
        var o = crosshair.AddChild(name);
        var img = o.AddComponent<Image>();
        img.Shape = shape;
        img.Outline = outline;
        img.RaycastTarget = false;
        img.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return img;
    }

    public override void WhenDisabled()
    {
        if (crosshair.Alive()) crosshair.SetActive(false);
    }

    public override void WhenDestroyed()
    {
        if (crosshair.Alive()) crosshair.Destroy();
        crosshair = null;
    }
}
