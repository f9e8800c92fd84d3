using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>A value picked at random between two ends (both included) for each particle.</summary>
[Serializable]
public struct MinMax
{
    public float Min, Max;
    public MinMax(float min, float max) { Min = min; Max = max; }
    public static implicit operator MinMax(float v) => new(v, v);
    public float Pick(Random r) => Min == Max ? Min : Min + (float)r.NextDouble() * (Max - Min);
    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A number of particles emitted at once, a time after the start of each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;
    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>One live particle (world space unless the system simulates in local space).</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, StartSize;
    public float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// Emits and simulates particles: a rate per second and bursts per cycle of
/// <see cref="Duration"/> seconds, a lifetime, start speed and size, a cone of directions
/// around the object's forward axis, gravity, colour and size over the lifetime, looping.
/// Particles are drawn as camera-facing quads. With <see cref="Collision"/> on, each
/// particle's motion is ray-cast every physics step against <see cref="CollisionMask"/>;
/// the struck object's behaviours get <see cref="Behaviour.ParticleHit"/> with this
/// system's scene object, and the particle dies (or bounces).
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- settings ----
    public bool Looping = true;
    public bool PlayOnAwake = true;
    /// <summary>Seconds of one cycle; a system that does not loop stops emitting after one.</summary>
    public float Duration = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public MinMax Lifetime = new(1.5f, 2f);
    public MinMax StartSpeed = 4f;
    public MinMax StartSize = 0.3f;
    /// <summary>Half angle of the cone of start directions around the forward axis, degrees (180: all around).</summary>
    public float SpreadAngle = 20f;
    /// <summary>Radius of the sphere the particles start in.</summary>
    public float ShapeRadius;
    /// <summary>Multiple of the world's gravity (9.81 m/s² down) acting on the particles.</summary>
    public float Gravity;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSize = 1f;
    public int MaxParticles = 1000;
    public BlendKind Blend = BlendKind.Alpha;
    /// <summary>Particles keep their world positions when the object moves (true) or ride along with it.</summary>
    public bool WorldSpace = true;
    public bool Collision;
    /// <summary>Layers a colliding particle can strike.</summary>
    public LayerMask CollisionMask = LayerMask.Everything;
    /// <summary>A colliding particle dies on its first hit (true) or bounces on (false).</summary>
    public bool KillOnCollision = true;
    /// <summary>Speed kept by a bouncing particle.</summary>
    public float Bounce = 0.4f;
    /// <summary>Whether the system is drawn.</summary>
    public bool Visible = true;

    // ---- state ----
    [NotCopied] Particle[] particles = new Particle[16];
    [NotCopied] int count;
    [NotCopied] bool playing, emitting;
    [NotCopied] float cycleTime, emitDebt;
    [NotCopied] int nextBurst;
    [NotCopied] internal int serviceIndex = -1;

    public int ParticleCount => count;
    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);
    /// <summary>Playing: emitting, or a finished cycle's particles are still alive.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Playing or holding live particles.</summary>
    public bool IsAlive => playing || count > 0;

    // Counted by the service from its creation to its destruction (see LiveRoom), and given its room for
    // particles as soon as it is made (its settings are set by then): a system first started in play
    // (a wreck's smoke at the first hit) then allocates nothing either.
    public override void Created()
    {
        var e = SceneObject.engine;
        if (e != null) (service ??= e.Service<ParticleService>()).Count(+1);
        Reserve();
    }

    public override void WhenDestroyed() => service?.Count(-1);

    public override void WhenEnabled()
    {
        var e = SceneObject.engine;
        if (e != null) (service ??= e.Service<ParticleService>()).Add(this);
        // Every wake-up starts a fresh cycle, not only the first: a pooled effect that is
        // switched off and on again to be shown elsewhere must play again, from nothing.
        if (PlayOnAwake) { count = 0; playing = emitting = false; Play(); }
    }

    public override void WhenDisabled() => service?.Remove(this);

    // The service that runs this system while it is live, looked up at the first wake-up (an object never
    // changes engine; a pooled effect wakes and sleeps with every hand-out).
    [NotCopied] ParticleService? service;

    /// <summary>Starts a new cycle; a system already playing goes on as it is.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        playing = emitting = true;
        cycleTime = 0; emitDebt = 0; nextBurst = 0;
        SortBursts();
        Reserve();
    }

    // Room for as many particles as the settings keep alive at once, made when the system starts
    // rather than by doubling while it plays: a pooled effect shown again and again (a hit spark)
    // then allocates nothing while it runs. Past the estimate the store still grows as needed.
    void Reserve()
    {
        float life = MathF.Max(Lifetime.Min, Lifetime.Max);
        if (!float.IsFinite(life) || life < 0) return;
        double bursts = 0;
        for (int i = 0; i < Bursts.Count; i++) bursts += Math.Max(0, Bursts[i].Count);
        // A looping cycle's bursts overlap those of the cycles before it still alive.
        if (Looping && Duration > 0) bursts *= 1 + Math.Ceiling(life / Duration);
        double rate = float.IsFinite(EmissionRate) ? Math.Max(0, EmissionRate) : 0;
        double alive = bursts + rate * (Looping ? life : Math.Min(life, Math.Max(0, Duration)));
        int want = (int)Math.Min(Math.Max(MaxParticles, 16), Math.Ceiling(alive * 1.25) + 4);
        if (want > particles.Length) Array.Resize(ref particles, want);
    }

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop()
    {
        playing = emitting = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits n particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var rnd = SceneObject.engine?.Random ?? Random.Shared;
        for (int i = 0; i < n; i++) Spawn(rnd);
    }

    void Spawn(Random rnd)
    {
        if (count >= MaxParticles) return;
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(MaxParticles, 16)));
        var dir = ConeDirection(rnd, SpreadAngle);
        var offset = ShapeRadius > 0 ? RandomInSphere(rnd) * ShapeRadius : Vector3.Zero;
        ref var p = ref particles[count++];
        float speed = StartSpeed.Pick(rnd);
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            p.Position = Transform.Position + Vector3.Transform(offset, rot);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else { p.Position = offset; p.Velocity = dir * speed; }
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, Lifetime.Pick(rnd));
        p.StartSize = StartSize.Pick(rnd);
    }

    static Vector3 ConeDirection(Random rnd, float halfAngleDeg)
    {
        float maxA = Math.Clamp(halfAngleDeg, 0, 180) * GameMath.Deg2Rad;
        // Uniform over the spherical cap around +Z.
        float cosMax = MathF.Cos(maxA);
        float z = 1 - (float)rnd.NextDouble() * (1 - cosMax);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        float phi = (float)rnd.NextDouble() * MathF.PI * 2;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    static Vector3 RandomInSphere(Random rnd)
    {
        while (true)
        {
            var v = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (EndSize - 1) * p.Life01);
    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Emission, ageing and (without collision) motion for one frame.</summary>
    internal void Simulate(float dt, Random rnd)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            cycleTime += dt;
            // Bursts of this cycle whose time has come.
            while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime)
            {
                for (int i = 0; i < Bursts[nextBurst].Count; i++) Spawn(rnd);
                nextBurst++;
            }
            emitDebt += EmissionRate * dt;
            while (emitDebt >= 1) { emitDebt -= 1; Spawn(rnd); }
            if (cycleTime >= Duration)
            {
                if (Looping) { cycleTime -= Duration; nextBurst = 0; SortBursts(); }
                else emitting = false;
            }
        }
        var g = new Vector3(0, -9.81f * Gravity, 0);
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles[i] = particles[--count]; i--; continue; }
            if (!Collision)
            {
                p.Velocity = (p.Velocity + g * dt) * keep;
                p.Position += p.Velocity * dt;
            }
        }
        if (!emitting && playing && count == 0) playing = false;
    }

    void SortBursts() { if (Bursts.Count > 1) Bursts.Sort((a, b) => a.Time.CompareTo(b.Time)); }

    /// <summary>Motion of colliding particles for one physics step, ray-cast against the mask.</summary>
    internal void StepCollisions(float dt, List<SceneObject> hits)
    {
        var g = new Vector3(0, -9.81f * Gravity, 0);
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Velocity = (p.Velocity + g * dt) * keep;
            var from = WorldPosition(p);
            var move = (WorldSpace ? p.Velocity : Transform.TransformDirection(p.Velocity)) * dt;
            float len = move.Length();
            if (len > 1e-6f && Physics.Raycast(from, move / len, out var hit, len, CollisionMask) && hit.SceneObject != null)
            {
                hits.Add(hit.SceneObject);
                var point = hit.Point; var normal = hit.Normal;
                if (KillOnCollision) { particles[i] = particles[--count]; i--; continue; }
                var v = Vector3.Reflect(p.Velocity, WorldSpace ? normal : Transform.InverseTransformDirection(normal)) * Bounce;
                p.Velocity = v;
                p.Position = WorldSpace ? point + normal * 0.01f : Transform.InverseTransformPoint(point + normal * 0.01f);
                continue;
            }
            p.Position += p.Velocity * dt;
        }
    }
}

/// <summary>Runs every live particle system: emission and motion each frame, collisions each physics step.</summary>
public sealed class ParticleService : EngineService
{
    readonly List<ParticleSystem> systems = new();
    readonly List<SceneObject> hits = new();

    public IReadOnlyList<ParticleSystem> Systems => systems;

    LiveRoom room;

    internal void Count(int change) => systems.EnsureCapacity(room.Count(change));

    internal void Add(ParticleSystem s)
    {
        if (s.serviceIndex >= 0) return;
        s.serviceIndex = systems.Count;
        systems.Add(s);
    }

    internal void Remove(ParticleSystem s)
    {
        int i = s.serviceIndex;
        if (i < 0) return;
        int last = systems.Count - 1;
        if (i != last) { systems[i] = systems[last]; systems[i].serviceIndex = i; }
        systems.RemoveAt(last);
        s.serviceIndex = -1;
    }

    protected internal override void Frame(float dt)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt, Engine.Random);
    }

    protected internal override void PhysicsStep(float dt)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (!s.Collision || s.ParticleCount == 0) continue;
            hits.Clear();
            s.StepCollisions(dt, hits);
            foreach (var struck in hits) Report(struck, s.SceneObject);
        }
    }

    void Report(SceneObject struck, SceneObject source)
    {
        if (!struck.Alive()) return;
        var comps = struck.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsLive) continue;
            try { b.ParticleHit(source); }
            catch (Exception ex) { Engine.ReportException(b, nameof(Behaviour.ParticleHit), ex); }
        }
    }
}
