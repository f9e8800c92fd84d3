using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>How a force given to a rigid body acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in mass units: changes velocity by F / mass × step time.</summary>
    Force,
    /// <summary>A continuous acceleration: changes velocity by F × step time, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse: changes velocity by F / mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity by F, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its scene object a simulated body: gravity, forces, contacts. The colliders on the
/// object and on its children (down to another rigid body) form its shape. After every
/// physics step a dynamic body writes its pose to its transform; code that moves the
/// transform moves the body. A kinematic body is not moved by the simulation: it follows
/// its transform and pushes dynamic bodies out of its way.
/// Velocities are in world space, angular velocity in radians per second.
/// Forces added during a physics step act when the step is integrated, after every
/// behaviour's physics-step callback.
/// </summary>
public sealed class RigidBody : Component
{
    // settings (copied on instantiation)
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    RigidBodyConstraints constraints;
    Vector3 centerOfMass;
    bool continuousCollision;

    // runtime
    [NotCopied] internal BodyLink? link;
    /// <summary>The body kept while this rigid body is disabled, to be used again.</summary>
    [NotCopied] internal BodyLink? parkedLink;
    [NotCopied] internal Vector3 pendingForce, pendingImpulse, pendingTorque, pendingAngularImpulse;
    [NotCopied] internal bool hasPending;
    [NotCopied] Vector3 velocityBeforeLive, angularVelocityBeforeLive;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) { Log.Warning($"'{Name}': rigid body mass {value} is not positive; kept {mass}"); return; }
            mass = value;
            link?.UpdateMass();
        }
    }

    /// <summary>Linear drag: velocity loses drag × step time of itself every step.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0, value); }
    /// <summary>Angular drag: angular velocity loses angularDrag × step time of itself every step.</summary>
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0, value); }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (link != null) link.body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body ignores forces and gravity and follows its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            link?.UpdateMotionType();
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; link?.UpdateAllowedMotion(); }
    }

    /// <summary>The centre of mass in the object's local frame (rotation, no scale). Default the object's origin.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { centerOfMass = value; link?.CenterOfMassChanged(); }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>Continuous collision detection for fast bodies (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (link != null) link.body.EnableCcd = value; }
    }

    /// <summary>Velocity in world space (units per second).</summary>
    public Vector3 Velocity
    {
        get => link != null ? (Vector3)(link.body.Velocity) : velocityBeforeLive;
        set
        {
            if (!Finite(value)) { Log.Warning($"'{Name}': ignored a velocity that is not finite"); return; }
            if (link != null) { if (link.body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) link.body.Velocity = (ApplyLinearFreeze(value)); }
            else velocityBeforeLive = value;
        }
    }

    /// <summary>Angular velocity in world space (radians per second).</summary>
    public Vector3 AngularVelocity
    {
        get => link != null ? (Vector3)(link.body.AngularVelocity) : angularVelocityBeforeLive;
        set
        {
            if (!Finite(value)) { Log.Warning($"'{Name}': ignored an angular velocity that is not finite"); return; }
            if (link != null) { if (link.body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) link.body.AngularVelocity = (ApplyAngularFreeze(value)); }
            else angularVelocityBeforeLive = value;
        }
    }

    /// <summary>The position of the object (its transform's origin). Writing moves the body and the transform at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; link?.SyncFromTransform(teleport: true); }
    }

    /// <summary>The rotation of the object. Writing turns the body and the transform at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; link?.SyncFromTransform(teleport: true); }
    }

    /// <summary>Moves a kinematic body to a position over the next step (pushing what is in the way); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position) { Transform.Position = position; link?.SyncFromTransform(teleport: !isKinematic); }
    /// <summary>Turns a kinematic body to a rotation over the next step; a dynamic body is set to it.</summary>
    public void MoveRotation(Quaternion rotation) { Transform.Rotation = rotation; link?.SyncFromTransform(teleport: !isKinematic); }

    /// <summary>True while the body rests and is not simulated.</summary>
    public bool IsSleeping => link != null && !link.body.IsActive;
    /// <summary>Lets the body rest until something touches it or a force wakes it.</summary>
    public void Sleep() { if (link != null) link.body.SetActivationState(false); }
    public void WakeUp() { if (link != null) link.body.SetActivationState(true); }

    // ---- forces ----

    /// <summary>Adds a force in world space through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) { Log.Warning($"'{Name}': ignored a force that is not finite"); return; }
        hasPending = true;
        link?.Wake();
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * mass; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force in world space at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) { Log.Warning($"'{Name}': ignored a force that is not finite"); return; }
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddTorque(torque, mode);
    }

    /// <summary>Adds a torque in world space (axis × strength).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) { Log.Warning($"'{Name}': ignored a torque that is not finite"); return; }
        hasPending = true;
        link?.Wake();
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += link != null ? link.InertiaTimes(torque) : torque * mass; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularImpulse += link != null ? link.InertiaTimes(torque) : torque * mass; break;
        }
    }

    /// <summary>Adds a torque given in the object's local frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>
    /// Pushes the body away from an explosion. The push points from the explosion centre,
    /// lowered by <paramref name="upwardsModifier"/>, toward the body's centre of mass; its
    /// strength falls linearly from <paramref name="explosionForce"/> at the centre to nothing
    /// at <paramref name="explosionRadius"/> (measured from the true centre to the centre of
    /// mass). A body beyond the radius is untouched. A radius of 0 or less pushes with the
    /// full strength at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        float dist = Vector3.Distance(com, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0)
        {
            if (dist > explosionRadius) return;
            scale = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>The velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal Vector3 ApplyLinearFreeze(Vector3 v)
    {
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 ApplyAngularFreeze(Vector3 v)
    {
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal void TakeStartVelocities(out Vector3 v, out Vector3 w)
    {
        v = velocityBeforeLive; w = angularVelocityBeforeLive;
        velocityBeforeLive = angularVelocityBeforeLive = Vector3.Zero;
    }

    internal void ClearPending() { hasPending = false; pendingForce = pendingImpulse = pendingTorque = pendingAngularImpulse = Vector3.Zero; }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override void WhenEnabled() => PhysicsWorld.Of(this)?.AddBody(this);
    public override void WhenDisabled() => PhysicsWorld.Of(this)?.RemoveBody(this);
    public override void WhenDestroyed() => PhysicsWorld.Of(this)?.ForgetBody(this);
}
