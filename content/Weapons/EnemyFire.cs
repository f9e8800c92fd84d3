using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The enemies' fire at the player's drone: a turning gun mount whose muzzle emits glowing
/// rounds, particles of a system tagged "ai" that strike what they meet (the drone's
/// receiver counts their hits; cover stops them).
/// </summary>
public static class EnemyFire
{
    /// <summary>Layers enemy rounds strike: the drone's and the solid world's (not the enemies' own).</summary>
    public static readonly int RoundMask = (1 << Layers.Default) | (1 << Layers.Ground) | (1 << Layers.Vehicle);

    /// <summary>Settings of one kind of enemy gun.</summary>
    public readonly record struct Gun(float Range, float Interval, float Spread, float RoundSpeed, int Shots = 1, float TurnSpeed = 120f);

    /// <summary>A rifleman: short range, slow and wild.</summary>
    public static readonly Gun Rifle = new(Range: 15f, Interval: 3.5f, Spread: 7f, RoundSpeed: 38f);
    /// <summary>A heavy machine gun in a nest: longer range, bursts of two that find a drone hovering close within seconds and one far off seldom.</summary>
    public static readonly Gun HeavyGun = new(Range: 38f, Interval: 1.2f, Spread: 3f, RoundSpeed: 48f, Shots: 2, TurnSpeed: 70f);

    /// <summary>
    /// Adds a gun to <paramref name="parent"/>: the mount "gun mount" at <paramref name="at"/>
    /// (local) that turns towards the drone, its muzzle "ai muzzle" (tag "ai") half a metre
    /// ahead, and the <see cref="AiMuzzleBurst"/> that fires it; returns the burst behaviour
    /// and, in <paramref name="mount"/>, the mount (for the level to hang the gun's parts on).
    /// </summary>
    public static AiMuzzleBurst AddGun(SceneObject parent, Vector3 at, Gun gun, out SceneObject mount, bool barrel = false)
    {
        mount = parent.AddChild("gun mount", at);
        if (barrel)
            SceneKit.Part(mount, "barrel", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.5f), new Vector3(0.09f, 0.5f, 0.09f), Color.FromHex("1E2022"), euler: new Vector3(90, 0, 0));
        var muzzle = mount.AddChild("ai muzzle", new Vector3(0, 0, barrel ? 1.05f : 0.5f));
        muzzle.Tag = "ai";
        muzzle.Layer = Layers.Effects;
        // No bursts of its own: each round is emitted by the gun as it fires.
        ParticleSystem ps = Particles.On(muzzle).StartsStopped().Once(5f)
            .Life(gun.Range / gun.RoundSpeed + 0.3f, gun.Range / gun.RoundSpeed + 0.5f).Speed(gun.RoundSpeed)
            .Size(0.28f, 0.34f).SizeAtEnd(0.8f).Spread(gun.Spread)
            .Colours(new Color(1f, 0.55f, 0.25f, 1f), new Color(1f, 0.3f, 0.1f, 0.6f)).Additive()
            .Collides(new LayerMask(RoundMask)).Max(24);

        var sound = mount.AddComponent<AudioSource>();
        sound.Clip = Sounds.Gunshot;
        sound.Spatial = true;
        sound.Volume = 0.5f;
        sound.Pitch = 0.8f;

        var burst = parent.AddComponent<AiMuzzleBurst>();
        burst.muzzle = ps;
        burst.aim = mount.Transform;
        burst.range = gun.Range;
        burst.interval = gun.Interval;
        burst.shots = gun.Shots;
        burst.turnSpeed = gun.TurnSpeed;
        burst.sound = sound;
        return burst;
    }
}
