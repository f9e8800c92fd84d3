using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Builds a particle system from named settings, so that each effect reads as what it
/// looks like:
/// <code>
/// Particles.On(flare).Stream(30).Life(2f, 3.5f).Speed(2f, 3.5f).Size(0.5f, 1f).SizeAtEnd(3f)
///     .Spread(10).Colours(new Color(0.4f, 1f, 0.5f, 0.8f), new Color(0.6f, 1f, 0.7f, 0f));
/// </code>
/// A setting not named keeps the particle system's own default.
/// </summary>
public readonly struct Particles
{
    /// <summary>The system being set up.</summary>
    public ParticleSystem System { get; }

    Particles(ParticleSystem system) => System = system;

    /// <summary>Adds a particle system to <paramref name="o"/>.</summary>
    public static Particles On(SceneObject o) => new(o.AddComponent<ParticleSystem>());

    public static implicit operator ParticleSystem(Particles p) => p.System;

    /// <summary>
    /// Plays one cycle of <paramref name="seconds"/> and stops: only its bursts, no steady
    /// stream unless <see cref="Stream"/> comes after.
    /// </summary>
    public Particles Once(float seconds) { System.Looping = false; System.Duration = seconds; System.EmissionRate = 0; return this; }

    /// <summary>Particles per second while playing.</summary>
    public Particles Stream(float perSecond) { System.EmissionRate = perSecond; return this; }

    /// <summary>Emits <paramref name="count"/> particles at once, <paramref name="at"/> seconds into each cycle.</summary>
    public Particles Burst(int count, float at = 0) { System.Bursts.Add(new ParticleBurst(at, count)); return this; }

    /// <summary>Waits for a call to play (a muzzle flash restarted by each shot) instead of playing when switched on.</summary>
    public Particles StartsStopped() { System.PlayOnAwake = false; return this; }

    /// <summary>Seconds each particle lives, picked between the two.</summary>
    public Particles Life(float min, float max) { System.Lifetime = new MinMax(min, max); return this; }

    /// <summary>The same lifetime for every particle.</summary>
    public Particles Life(float seconds) { System.Lifetime = seconds; return this; }

    /// <summary>Start speed in metres per second, picked between the two.</summary>
    public Particles Speed(float min, float max) { System.StartSpeed = new MinMax(min, max); return this; }

    /// <summary>The same start speed for every particle.</summary>
    public Particles Speed(float metresPerSecond) { System.StartSpeed = metresPerSecond; return this; }

    /// <summary>Start size in metres, picked between the two.</summary>
    public Particles Size(float min, float max) { System.StartSize = new MinMax(min, max); return this; }

    /// <summary>The same start size for every particle.</summary>
    public Particles Size(float metres) { System.StartSize = metres; return this; }

    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public Particles SizeAtEnd(float times) { System.EndSize = times; return this; }

    /// <summary>Half angle of the cone of start directions around the object's forward axis, degrees (180: all around).</summary>
    public Particles Spread(float degrees) { System.SpreadAngle = degrees; return this; }

    /// <summary>Particles start anywhere in a sphere of this radius instead of at the object's position.</summary>
    public Particles StartRadius(float metres) { System.ShapeRadius = metres; return this; }

    /// <summary>Multiple of the world's gravity pulling the particles down (negative: they rise).</summary>
    public Particles Gravity(float times) { System.Gravity = times; return this; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public Particles Drag(float perSecond) { System.Drag = perSecond; return this; }

    /// <summary>Colour at birth and at the end of life (the alpha fades between them).</summary>
    public Particles Colours(Color start, Color end) { System.StartColor = start; System.EndColor = end; return this; }

    /// <summary>Particles add their light to what lies behind them (fire, sparks, flashes).</summary>
    public Particles Additive() { System.Blend = BlendKind.Additive; return this; }

    /// <summary>At most this many particles alive at once.</summary>
    public Particles Max(int count) { System.MaxParticles = count; return this; }

    /// <summary>
    /// Each particle is ray-cast as it moves and dies on the first object of <paramref name="mask"/>
    /// that it strikes, which hears of the hit (tracer rounds).
    /// </summary>
    public Particles Collides(LayerMask mask) { System.Collision = true; System.CollisionMask = mask; return this; }

    /// <summary>Particles ride along with the object instead of staying where they were emitted.</summary>
    public Particles RideAlong() { System.WorldSpace = false; return this; }
}
