using System.Numerics;
using System.Runtime.CompilerServices;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Shakes a chase camera when an explosion goes off near it. Explosions tell the cameras
/// through <see cref="Blast"/> (where, and how strong: about 1 for a vehicle's explosion);
/// a blast within <see cref="radius"/> adds a jolt that fades with distance, and the jolts
/// die away at <see cref="decay"/> per second. The camera wobbles by up to
/// <see cref="maxOffset"/> units and <see cref="maxAngle"/> degrees, on top of wherever its
/// follow behaviour puts it each step.
/// </summary>
public class CameraBlastShake : Behaviour
{
    public float radius = 35f;
    public float decay = 1.4f;
    public float maxOffset = 0.35f;
    public float maxAngle = 3.5f;
    /// <summary>How strong the shake is now, 0..1.</summary>
    public float trauma;

    [NotCopied] Vector3 appliedOffset, writtenPosition;
    [NotCopied] Quaternion appliedTurn = Quaternion.Identity, writtenRotation;
    [NotCopied] bool applied;
    [NotCopied] float clock;

    static readonly ConditionalWeakTable<Engine, List<CameraBlastShake>> listeners = new();

    /// <summary>
    /// An explosion at <paramref name="position"/> of <paramref name="strength"/> (1 for a
    /// vehicle's explosion, less for a small burst) shakes every chase camera near it.
    /// Any explosion may call this; with no camera listening nothing happens.
    /// </summary>
    public static void Blast(Vector3 position, float strength)
    {
        var e = Engine.Current;
        if (e == null || !float.IsFinite(strength) || strength <= 0) return;
        if (!listeners.TryGetValue(e, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].Hear(position, strength);
    }

    /// <summary>Adds the jolt of a blast heard at this camera.</summary>
    public void Hear(Vector3 position, float strength)
    {
        float d = Vector3.Distance(position, Transform.Position);
        if (!(radius > 0) || d >= radius) return;
        float near = 1f - d / radius;
        trauma = Math.Clamp(trauma + strength * near, 0f, 1f);
    }

    public override void WhenEnabled()
    {
        var e = Engine.Current;
        if (e == null) return;
        var list = listeners.GetOrCreateValue(e);
        if (!list.Contains(this)) list.Add(this);
    }

    public override void WhenDisabled()
    {
        Unshake();
        if (Engine.Current != null && listeners.TryGetValue(Engine.Current, out var list)) list.Remove(this);
    }

    public override void WhenDestroyed()
    {
        if (Engine.Current != null && listeners.TryGetValue(Engine.Current, out var list)) list.Remove(this);
    }

    public override void Frame()
    {
        Unshake();
        if (trauma <= 0) return;
        float dt = Time.Delta;
        clock += dt;
        trauma = MathF.Max(0, trauma - decay * dt);
        float k = trauma * trauma;
        float t = clock * 18f;
        var offset = new Vector3(Perlin.Noise(t, 1.3f) * 2 - 1, Perlin.Noise(t, 7.1f) * 2 - 1, Perlin.Noise(t, 13.7f) * 2 - 1) * (maxOffset * k);
        var turn = GameMath.FromEuler((Perlin.Noise(t, 21.9f) * 2 - 1) * maxAngle * k, (Perlin.Noise(t, 31.3f) * 2 - 1) * maxAngle * k,
            (Perlin.Noise(t, 43.7f) * 2 - 1) * maxAngle * 0.5f * k);
        var tr = Transform;
        tr.Position += offset;
        tr.Rotation *= turn;
        appliedOffset = offset;
        appliedTurn = turn;
        writtenPosition = tr.Position;
        writtenRotation = tr.Rotation;
        applied = true;
    }

    /// <summary>Takes the last wobble off again, unless the camera's follow behaviour has placed it anew since.</summary>
    void Unshake()
    {
        if (!applied) return;
        applied = false;
        var tr = Transform;
        if (tr.Position == writtenPosition) tr.Position -= appliedOffset;
        if (tr.Rotation == writtenRotation) tr.Rotation *= Quaternion.Inverse(appliedTurn);
    }
}

/// <summary>
/// On an explosion: each time it goes off (a pooled copy handed out, or a fresh one), it
/// tells the chase cameras through <see cref="CameraBlastShake.Blast"/>.
/// </summary>
public class BlastNotice : Behaviour
{
    /// <summary>The blast's strength (1 for a vehicle's explosion).</summary>
    public float strength = 1f;

    [NotCopied] bool told;

    public override void Frame()
    {
        if (told) return;
        told = true;
        CameraBlastShake.Blast(Transform.Position, strength);
    }

    public override void WhenDisabled() => told = false;
}
