using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hoverhawk.Platform;

/// <summary>What a wheel stands on.</summary>
public struct WheelHit
{
    /// <summary>The point of the ground under the wheel, in world space.</summary>
    public Vector3 Point;
    /// <summary>The ground's normal there.</summary>
    public Vector3 Normal;
    /// <summary>The collider the wheel stands on (null only in the empty hit of a wheel that has not touched the ground).</summary>
    public Collider Collider;
    /// <summary>The wheel's heading along the ground (after steering).</summary>
    public Vector3 ForwardDir;
    /// <summary>The wheel's sideways direction along the ground (to its right).</summary>
    public Vector3 SidewaysDir;
    /// <summary>The suspension's push on the body, in newtons (mass units × units per second²).</summary>
    public float Force;
    /// <summary>Speed of the ground contact along <see cref="ForwardDir"/> and <see cref="SidewaysDir"/>.</summary>
    public float ForwardSpeed, SidewaysSpeed;
}

/// <summary>
/// A wheel of a car, on its own scene object under the car's rigid body. Every physics step,
/// before the rigid bodies are stepped, it casts a ray from the top of its suspension
/// (its object's origin plus <see cref="Center"/>) down its object's −up axis over
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>, ignoring the car's own colliders.
/// On the ground it pushes the car up with a spring (<see cref="Spring"/> × compression) and a
/// damper (<see cref="Damper"/> × compression speed), and the tyre pushes it along the ground:
/// forward with <see cref="MotorTorque"/> / radius, against the rolling with the brake
/// (<see cref="BrakeTorque"/> / radius) and a little rolling resistance (neither of which
/// ever reverses the wheel), and sideways against sliding; the tyre's push is limited by
/// the grip (<see cref="ForwardFriction"/>, <see cref="SidewaysFriction"/>) times the
/// suspension's push. The brake and the sideways grip also hold the car against the slope
/// it stands on, so a braked car stays put on a hill.
/// A rolling wheel turns at the ground's speed (<see cref="Rpm"/>); in the air the motor
/// spins it and the brake stops it. <see cref="GetWorldPose"/> gives where the visible wheel
/// goes. A resting car that nothing drives is left asleep.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Wheel radius in units.</summary>
    public float Radius = 0.4f;
    /// <summary>Suspension travel: how far below its top the wheel's centre may hang.</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Spring strength, force per unit of compression.</summary>
    public float Spring = 35000f;
    /// <summary>Damper strength, force per unit per second of compression speed.</summary>
    public float Damper = 4500f;
    /// <summary>Mass of the wheel itself (how fast the motor spins it in the air).</summary>
    public float WheelMass = 20f;
    /// <summary>The top of the suspension in the wheel object's local space.</summary>
    public Vector3 Center;
    /// <summary>Grip along the wheel's heading, as a share of the suspension's push.</summary>
    public float ForwardFriction = 1f;
    /// <summary>Grip across the wheel, as a share of the suspension's push.</summary>
    public float SidewaysFriction = 1.2f;
    /// <summary>Resistance of a rolling wheel, as a share of the suspension's push.</summary>
    public float RollingResistance = 0.02f;
    /// <summary>How far above the ground contact the tyre pushes (nearer the centre of mass tips the car less).</summary>
    public float ForceAppPointDistance = 0.3f;
    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask = Physics.DefaultRaycastLayers;

    /// <summary>Below this ground speed (units per second) a wheel counts as standing still and reads 0 rpm.</summary>
    public const float StandstillSpeed = 0.02f;

    [NotCopied] float motorTorque, brakeTorque, steerAngle;
    [NotCopied] float omega, spinDegrees, compression, lastCompression;
    [NotCopied] bool grounded, hadCompression;
    [NotCopied] WheelHit hit;
    [NotCopied] RigidBody? body;
    [NotCopied] internal WheelSet? set;

    /// <summary>Torque of the motor on the wheel (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set { if (float.IsFinite(value)) motorTorque = value; else Log.Warning($"'{Name}': ignored a motor torque that is not finite"); }
    }

    /// <summary>Torque of the brake on the wheel (0 or more).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set { if (float.IsFinite(value)) brakeTorque = MathF.Max(0, value); else Log.Warning($"'{Name}': ignored a brake torque that is not finite"); }
    }

    /// <summary>Steering angle in degrees about the wheel object's up axis (positive turns right).</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set { if (float.IsFinite(value)) steerAngle = value; else Log.Warning($"'{Name}': ignored a steer angle that is not finite"); }
    }

    /// <summary>The wheel's rotation rate in revolutions per minute (positive rolls forwards).</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>How far the suspension is pushed in, in units (0 fully hanging).</summary>
    public float Compression => compression;

    /// <summary>The rigid body the wheel pushes on (on its object or a parent), or null.</summary>
    public RigidBody? AttachedRigidBody => Body();

    /// <summary>The ground under the wheel in the last physics step; false when it is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Where the visible wheel goes: its centre on the suspension, turned by the steering and the rolling.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float hang = grounded ? Math.Clamp(SuspensionDistance - compression, 0, SuspensionDistance) : SuspensionDistance;
        position = t.TransformPoint(Center) - up * hang;
        rotation = t.Rotation * GameMath.FromEuler(spinDegrees, steerAngle, 0);
    }

    RigidBody? Body()
    {
        if (body == null || body.SceneObject == null || !body.IsLive) body = SceneObject?.GetComponentInParent<RigidBody>();
        return body;
    }

    public override void WhenEnabled()
    {
        var w = PhysicsWorld.Of(this);
        if (w == null) return;
        set = w.wheels;
        set.Add(this);
    }

    public override void WhenDisabled() { set?.Remove(this); set = null; grounded = false; }
    public override void WhenDestroyed() { set?.Remove(this); set = null; }

    // ---- the step ----

    internal RigidBody? ResolveBody() => Body();

    /// <summary>One physics step of the wheel; <paramref name="share"/> is the part of the car's mass it carries.</summary>
    internal void Simulate(float dt, RigidBody? rb, float share, Vector3 gravity, WheelSet ws)
    {
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(Center);
        float reach = SuspensionDistance + Radius;
        bool asleep = rb == null || rb.IsSleeping;
        if (rb != null && rb.IsKinematic) asleep = true;
        if (rb != null && asleep && !rb.IsKinematic && motorTorque != 0) { rb.WakeUp(); asleep = false; }

        if (!ws.Cast(top, -up, reach, LayerMask, rb, out var ground))
        {
            grounded = false;
            compression = 0;
            hadCompression = false;
            SpinFree(dt);
            return;
        }

        grounded = true;
        float raw = reach - ground.Distance;
        compression = Math.Clamp(raw, 0, SuspensionDistance);
        if (asleep || rb == null) // (no body counts as asleep)
        {
            // The car rests: keep the wheel where it stands.
            hadCompression = true;
            lastCompression = compression;
            omega = 0;
            hit = new WheelHit { Point = ground.Point, Normal = ground.Normal, Collider = ground.Collider, ForwardDir = t.Forward, SidewaysDir = t.Right };
            return;
        }

        float speed = hadCompression ? (compression - lastCompression) / dt : 0f;
        lastCompression = compression;
        hadCompression = true;
        float force = Spring * compression + Damper * speed;
        if (raw > SuspensionDistance) force += Spring * 8f * (raw - SuspensionDistance); // the bump stop
        if (force < 0) force = 0;

        var n = ground.Normal;
        if (n.LengthSquared() < 1e-8f) n = up;
        var heading = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, steerAngle * GameMath.Deg2Rad));
        var fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = heading;
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Normalize(Vector3.Cross(n, fwd));

        var contact = ground.Point;
        var pv = rb.GetPointVelocity(contact);
        float vf = Vector3.Dot(pv, fwd), vs = Vector3.Dot(pv, side);

        // Along the heading: the motor, then brake and rolling resistance up to what stops the wheel here.
        float fx = motorTorque / Radius;
        float stop = -share * (vf / dt + Vector3.Dot(gravity, fwd));
        float resist = brakeTorque / Radius + RollingResistance * force;
        fx += Math.Clamp(stop - fx, -resist, resist);
        // Across: cancel the slide (and the pull of the slope).
        float fy = -share * (vs / dt + Vector3.Dot(gravity, side));
        // The grip limits the tyre's push.
        float gx = ForwardFriction * force, gy = SidewaysFriction * force;
        if (gx <= 0 || gy <= 0) { fx = 0; fy = 0; }
        else
        {
            float e = (fx * fx) / (gx * gx) + (fy * fy) / (gy * gy);
            if (e > 1f) { float k = 1f / MathF.Sqrt(e); fx *= k; fy *= k; }
        }

        rb.AddForceAtPosition(up * force, contact);
        rb.AddForceAtPosition(fwd * fx + side * fy, contact + n * ForceAppPointDistance);

        // The wheel rolls with the ground; a wheel at a standstill reads 0.
        omega = MathF.Abs(vf) < StandstillSpeed ? 0f : vf / Radius;
        spinDegrees = Wrap(spinDegrees + omega * dt * GameMath.Rad2Deg);
        hit = new WheelHit
        {
            Point = contact, Normal = n, Collider = ground.Collider, ForwardDir = fwd, SidewaysDir = side,
            Force = force, ForwardSpeed = vf, SidewaysSpeed = vs,
        };
    }

    void SpinFree(float dt)
    {
        float inertia = MathF.Max(1e-3f, 0.5f * WheelMass * Radius * Radius);
        omega += motorTorque / inertia * dt;
        float brake = brakeTorque / inertia * dt;
        omega = MathF.Abs(omega) <= brake ? 0 : omega - MathF.Sign(omega) * brake;
        omega *= 1f - MathF.Min(1f, 0.5f * dt); // bearings
        spinDegrees = Wrap(spinDegrees + omega * dt * GameMath.Rad2Deg);
    }

    static float Wrap(float degrees) => degrees - MathF.Floor(degrees / 360f) * 360f;
}

/// <summary>
/// The live wheels of one physics world. Each physics step, before the rigid bodies take
/// their forces, every wheel pushes on its car; a car's weight is shared among its wheels.
/// </summary>
internal sealed class WheelSet
{
    readonly PhysicsWorld owner;
    readonly List<WheelCollider> wheels = new();
    readonly Dictionary<RigidBody, int> perBody = new();
    RigidBody?[] bodies = new RigidBody?[8];
    readonly DynamicTree.RayCastFilterPre pre;
    readonly DynamicTree.RayCastFilterPost post;
    int castMask;
    RigidBody? castIgnore;

    public WheelSet(PhysicsWorld owner)
    {
        this.owner = owner;
        pre = Pre;
        post = static r => r.Normal.X != 0 || r.Normal.Y != 0 || r.Normal.Z != 0;
    }

    public int Count => wheels.Count;
    public void Add(WheelCollider w) { if (!wheels.Contains(w)) wheels.Add(w); }
    public void Remove(WheelCollider w) => wheels.Remove(w);

    public void Step(float dt)
    {
        if (wheels.Count == 0 || !(dt > 0)) return;
        if (bodies.Length < wheels.Count) bodies = new RigidBody?[wheels.Count * 2];
        perBody.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            var rb = wheels[i].ResolveBody();
            bodies[i] = rb;
            if (rb != null) perBody[rb] = perBody.TryGetValue(rb, out int c) ? c + 1 : 1;
        }
        var g = owner.Gravity;
        // A wheel may go away during its own step (a behaviour it calls cannot, but be safe): walk a fixed count.
        int n = wheels.Count;
        for (int i = 0; i < n && i < wheels.Count; i++)
        {
            var rb = bodies[i];
            float share = rb != null ? rb.Mass / perBody[rb] : 0f;
            wheels[i].Simulate(dt, rb, share, g, this);
            bodies[i] = null;
        }
    }

    bool Pre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape s) return false;
        var c = s.Owner;
        return c.registered && !c.IsTrigger && (castMask & (1 << c.SceneObject.Layer)) != 0
               && (castIgnore == null || c.AttachedRigidBody != castIgnore);
    }

    /// <summary>The nearest solid collider on the ray that is not part of <paramref name="ignore"/>.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float length, int mask, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!(length > 0)) return false;
        castMask = mask;
        castIgnore = ignore;
        bool ok = owner.world.DynamicTree.RayCast((origin), (direction), length, pre, post, out var proxy, out JVector normal, out float lambda);
        castIgnore = null;
        if (!ok || proxy is not IOwnedShape s) return false;
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = (Vector3)(normal), Distance = lambda, Collider = s.Owner };
        return true;
    }
}
