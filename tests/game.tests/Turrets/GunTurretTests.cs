/*
 * Builds a complete gun turret in a test scene and checks its health, its break-up and its
 * ammunition. GunTurretRig.Build wires the components together, lets the caller adjust them, then
 * runs one frame, so tests start with a turret that is already running. Damage arrives as
 * "ApplyDamage" messages, while the ammunition tests call Fire directly and read the results from
 * an ApplyDamageProbe. Sounds are counted from the voices the audio system holds at that moment,
 * which works only while the clips are still playing.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Turrets;

/// <summary>Counts the sounds a turret's audio handler was asked for.</summary>
public sealed class GunTurretRig
{
    // Made by Build; the player only when it is given a place.
    public SceneObject Root = null!, Head = null!, Muzzle = null!;
    public SceneObject? Player;
    public TurretController Controller = null!;
    public TurretHealth Health = null!;
    public ShootingSystem Shooting = null!;
    public RaycastHandler Laser = null!;
    public LineRenderer Line = null!;
    public AudioHandler Audio = null!;
    public ParticleSystem MuzzleParticles = null!;
    public List<RigidBody> Parts = new();
    public List<Collider> PartColliders = new();
    public AudioClip Fire = null!, GetHit = null!, Reload = null!, OutOfAmmo = null!;

    /// <summary>
    /// A gun turret at the origin looking along +Z, its laser from a muzzle at (0, 1, 1), and
    /// (unless <paramref name="playerAt"/> is null) a player box at that point.
    /// </summary>
    public static GunTurretRig Build(GameHarness h, bool findPlayer = true, bool tagVariant = false, Vector3? playerAt = null,
        string playerTag = "Player", Action<GunTurretRig>? extra = null)
    {
        var r = new GunTurretRig();
        // Long silent clips: every one-shot is still playing when a test counts them.
        AudioClip Clip(string name) => new(name, new float[8000 * 30], 8000);
        r.Fire = Clip("fire");
        r.GetHit = Clip("hit");
        r.Reload = Clip("reload");
        r.OutOfAmmo = Clip("empty");
        h.Build("gun turret", s =>
        {
            if (playerAt is Vector3 p)
            {
                r.Player = new SceneObject("player") { Tag = playerTag };
                r.Player.Transform.Position = p;
                r.Player.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            }
            r.Root = new SceneObject("turret");
            r.Controller = r.Root.AddComponent<TurretController>();
            r.Health = r.Root.AddComponent<TurretHealth>();
            r.Audio = r.Root.AddComponent<AudioHandler>();
            r.Root.AddComponent<AudioSource>();
            r.Audio.fire = r.Fire; r.Audio.getHit = r.GetHit; r.Audio.reload = r.Reload; r.Audio.outOfAmmo = r.OutOfAmmo;
            r.Shooting = findPlayer ? r.Root.AddComponent<ShootingSystem_Find_Player>() : r.Root.AddComponent<ShootingSystem>();
            r.Laser = tagVariant ? r.Root.AddComponent<RaycastHandler_Tag>() : r.Root.AddComponent<RaycastHandler>();
            var rotation = r.Root.AddComponent<TurretRotation>();
            r.Head = r.Root.AddChild("head", new Vector3(0, 1, 0));
            r.Muzzle = r.Head.AddChild("muzzle", new Vector3(0, 0, 1));
            r.Line = r.Muzzle.AddComponent<LineRenderer>();
            // Laser points are in the muzzle's own space, so the z of the end point is the
            // distance from the muzzle.
            r.Line.UseWorldSpace = false;
            r.MuzzleParticles = r.Muzzle.AddComponent<ParticleSystem>();
            // Nothing but a shot should start these particles, because tests read IsPlaying as
            // proof that the gun fired.
            r.MuzzleParticles.PlayOnAwake = false;
            r.Laser.startPoint = r.Muzzle.Transform;
            rotation.gunAimPoint = r.Head.Transform;
            r.Shooting.fireMuzzle = r.MuzzleParticles;
            // Two loose parts at x = -1 and x = 1 start kinematic with their colliders off.
            // Destruction flips both settings, so this starting state is what makes the change
            // visible.
            for (int i = 0; i < 2; i++)
            {
                var part = r.Root.AddChild("part " + i, new Vector3(i * 2 - 1, 0.5f, 0));
                var body = part.AddComponent<RigidBody>();
                body.IsKinematic = true;
                var c = part.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.5f, 0.5f, 0.5f);
                c.Enabled = false;
                r.Parts.Add(body);
                r.PartColliders.Add(c);
            }
            r.Controller._Rotation = rotation;
            r.Controller._Raycast = r.Laser;
            r.Controller._Shooting = r.Shooting;
            r.Controller._Health = r.Health;
            r.Controller._Audio = r.Audio;
            r.Controller._Rigidbodies = r.Parts;
            r.Controller._MeshColliders = r.PartColliders;
            // The caller's changes go in last, so they can override anything above, and still
            // before the first frame below.
            extra?.Invoke(r);
        });
        h.Frame();
        return r;
    }

    /// <summary>
    /// Counts voices, not calls: a clip that had finished could drop out of the total, hence the
    /// 30-second clips.
    /// </summary>
    public int Played(AudioClip clip) => Engine.Current!.Service<AudioSystem>()!.Voices.Count(v => v.Clip == clip);
}

public class GunTurretTests
{
    /// <summary>
    /// The amount is taken from a starting health of 100 and the result stops at 0: 99.9 leaves 0.1
    /// and a standing turret, while 250 gives 0 and not -150. Destruction frees the parts and turns
    /// on their colliders in the same call, before any frame runs.
    /// </summary>
    [Theory]
    // damage → destroyed
    [InlineData(99.9f, false)]
    [InlineData(100f, true)]   // 100 − 100 is not greater than 0
    [InlineData(250f, true)]
    public void TurretHealthFallsApartAtExactlyItsHealth(float damage, bool destroyed)
    {
        using var h = new GameHarness();
        var r = GunTurretRig.Build(h);
        r.Root.SendMessage("ApplyDamage", damage);
        Assert.Equal(destroyed, r.Health.isDestroyed);
        Assert.Equal(destroyed ? 0f : 100f - damage, r.Health.health, 3);
        Assert.All(r.Parts, b => Assert.Equal(!destroyed, b.IsKinematic));
        Assert.All(r.PartColliders, c => Assert.Equal(destroyed, c.Enabled));
        h.Frame();
        Assert.Equal(1, r.Played(r.GetHit));
        // A destroyed turret is removed about 3 s after the hit. This wait ends just short of that
        // and the next 0.2 s passes it; an undamaged enough turret must outlast both.
        h.Seconds(2.9f);
        Assert.True(r.Root.Alive());
        h.Seconds(0.2f);
        Assert.Equal(!destroyed, r.Root.Alive());
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Two hits of 60 exceed the health of 100, so the third lands on a turret that is already
    /// destroyed. It must leave health at 0 and still play the hit sound, which makes three.
    /// </summary>
    [Fact]
    public void ADestroyedTurretStillTakesApplyDamageAndItsPartsFall()
    {
        using var h = new GameHarness();
        var r = GunTurretRig.Build(h);
        r.Root.SendMessage("ApplyDamage", 60);
        r.Root.SendMessage("ApplyDamage", 60);
        r.Root.SendMessage("ApplyDamage", 5);   // an integer amount, as the shooter package sends it
        Assert.True(r.Health.isDestroyed);
        Assert.Equal(0f, r.Health.health);
        h.Frame();
        Assert.Equal(3, r.Played(r.GetHit));
        float y = r.Parts[0].Transform.Position.Y;
        h.Seconds(0.5f);
        Assert.True(r.Parts[0].Transform.Position.Y < y - 0.5f, "a freed part falls under gravity");
    }

    /// <summary>
    /// Follows 5 rounds through a magazine of 3. The gun starts empty, so the first call only
    /// begins a reload of about 2 s; that moves 3 rounds in and leaves 2, and the next reload moves
    /// those 2. Five hits in all must reach the probe, however often the empty gun is fired
    /// afterwards.
    /// </summary>
    [Fact]
    public void TheCountingGunReloadsOnItsFirstShotThenSpendsItsMagazineAndReserve()
    {
        using var h = new GameHarness();
        ApplyDamageProbe? probe = null;
        var r = GunTurretRig.Build(h, extra: rig =>
        {
            rig.Shooting.magzineSize = 3; rig.Shooting.totalAmmo = 5; rig.Shooting.fireDelay = 0.05f;
            probe = new SceneObject("struck").AddComponent<ApplyDamageProbe>();
        });
        Assert.NotNull(probe);
        var s = (ShootingSystem_Find_Player)r.Shooting;
        // Passes the hit point and the struck object by hand, so neither the laser nor the aim
        // plays a part.
        void Shoot() => s.Fire(new Vector3(0, 1, 5), probe.SceneObject);
        // Waiting 0.1 s outlasts the 0.05 s fire delay, so each call is a real shot. The limit of
        // 20 ends the loop even if the ammunition never runs down.
        void Spend() { for (int i = 0; i < 20 && s.ammo > 0; i++) { Shoot(); h.Seconds(0.1f); } }

        Shoot(); // empty at the start: out of ammo, and a reload starts
        Assert.True(s.Reloading);
        Shoot(); // while reloading nothing happens
        h.Frame();
        Assert.Equal((1, 1), (r.Played(r.OutOfAmmo), r.Played(r.Reload)));
        // Together with the frame before it this stays under the 2 s reload, so the magazine must
        // still be empty; the next 0.2 s completes it.
        h.Seconds(1.9f);
        Assert.Equal(0, s.ammo);
        h.Seconds(0.2f);
        Assert.False(s.Reloading);
        Assert.Equal((3, 2), (s.ammo, s.totalAmmo));

        Spend();
        // One message of 1 damage for each round: the two calls made while empty or reloading sent
        // nothing.
        Assert.Equal(new[] { 1f, 1f, 1f }, probe.received);
        Assert.Equal(3, r.Played(r.Fire));

        Shoot(); // empty again: the last 2 of the reserve come in
        h.Seconds(2.1f);
        Assert.Equal((2, 0), (s.ammo, s.totalAmmo));
        Spend();
        Assert.Equal(5, probe.received.Count);

        Shoot(); // the reserve is spent: it "reloads" to nothing, with both sounds again
        h.Seconds(2.1f);
        Assert.Equal((0, 0), (s.ammo, s.totalAmmo));
        // Three calls met an empty magazine: at the start, after 3 rounds and after the last 2.
        // The call made during the first reload adds no sound.
        Assert.Equal((3, 3), (r.Played(r.OutOfAmmo), r.Played(r.Reload)));
        Assert.Equal(5, probe.received.Count);
    }

    [Fact]
    public void TheCountingGunWaitsOutItsDelayBetweenShots()
    {
        // The step is fixed because the count depends on it. At 60 frames a second 0.1 s is six
        // frames, so a shot every sixth frame gives 10 and every seventh gives 9.
        using var h = new GameHarness(1f / 60f);
        ApplyDamageProbe? probe = null;
        var r = GunTurretRig.Build(h, extra: _ => probe = new SceneObject("struck").AddComponent<ApplyDamageProbe>());
        Assert.NotNull(probe);
        var s = (ShootingSystem_Find_Player)r.Shooting;
        // Loads the magazine directly so that no reload interrupts the second; 50 is far more than
        // can be fired.
        s.ammo = 50;
        // Fired at every frame for a second with the default delay of 0.1 s: at most ten shots (each waits for more than 0.1 s).
        h.Seconds(1f, _ => s.Fire(Vector3.Zero, probe.SceneObject));
        Assert.InRange(probe.received.Count, 8, 10);
    }
}

/// <summary>Records the float "ApplyDamage" messages its object receives.</summary>
public class ApplyDamageProbe : Behaviour
{
    [NotCopied] public readonly List<float> received = new();
    /// <summary>
    /// Found by its name through the message, so renaming it would leave the list empty.
    /// </summary>
    public void ApplyDamage(float amount) => received.Add(amount);
}
