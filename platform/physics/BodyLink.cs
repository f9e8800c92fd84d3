using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoverhawk.Platform;

/// <summary>
/// One Jitter2 body and the scene object it stands for: a rigid body with its colliders,
/// or a single static collider. The Jitter2 body's origin is the centre of mass.
/// </summary>
internal sealed class BodyLink
{
    readonly PhysicsWorld owner;
    public readonly JBody body;
    /// <summary>The rigid body this link stands for; null for a static collider's own body.</summary>
    public readonly RigidBody? rigidBody;
    /// <summary>The static collider this link stands for; null for a rigid body's.</summary>
    public readonly Collider? staticCollider;
    public readonly Transform frame;
    public readonly List<Collider> colliders = new(1);
    public int index = -1;
    /// <summary>Place in the world's list of links stepped every physics step, or -1 while resting.</summary>
    public int stepIndex = -1;
    /// <summary>The next resting static body on the same transform.</summary>
    BodyLink? nextResting;
    bool resting;
    public bool removed;
    int seenVersion;
    Vector3 seenScale;
    bool hasTarget;
    Vector3 targetPos;
    Quaternion targetRot;
    /// <summary>Linear velocity just before the last step (what an impact is measured with).</summary>
    public Vector3 preVelocity;

    /// <summary>Farther than this in one step, a followed transform is jumped to rather than swept.</summary>
    const float JumpDistance = 5f;

    public BodyLink(PhysicsWorld owner, RigidBody? rb, Collider? staticCollider, Transform frame)
    {
        this.owner = owner;
        rigidBody = rb;
        this.staticCollider = staticCollider;
        this.frame = frame;
        body = owner.world.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.BeginCollide += owner.BeginCollideHandler;
        body.Position = (FramePosition());
        body.Orientation = (frame.Rotation);
        seenVersion = frame.Version;
        seenScale = frame.LossyScale;
        if (rb != null)
        {
            body.AffectedByGravity = rb.UseGravity;
            body.EnableCcd = rb.ContinuousCollision;
            UpdateMotionType();
            UpdateAllowedMotion();
        }
        else body.MotionType = MotionType.Static;
    }

    /// <summary>A body that nothing moves costs nothing per step: a static collider, or a body asleep
    /// with no forces waiting. It waits on its transform, which tells it when code moves it; forces
    /// added wake it, and so does Jitter2 when the body wakes up.</summary>
    public void Rest()
    {
        if (resting) return;
        resting = true;
        nextResting = frame.restingBodies;
        frame.restingBodies = this;
    }

    /// <summary>Stops waiting on the transform (the link leaves the world or is stepped from now on).</summary>
    public void StopResting()
    {
        if (!resting) return;
        resting = false;
        if (frame.restingBodies == this) frame.restingBodies = nextResting;
        else
            for (var l = frame.restingBodies; l != null; l = l.nextResting)
                if (l.nextResting == this) { l.nextResting = nextResting; break; }
        nextResting = null;
    }

    /// <summary>Forces or impulses are waiting: the next step must see this body.</summary>
    public void Wake()
    {
        if (stepIndex < 0 && index >= 0) { StopResting(); owner.AddStepLink(this); }
    }

    /// <summary>Whether the step has nothing to do for this body until something wakes it (what
    /// <see cref="BeforeStep"/> and <see cref="AfterStep"/> would pass over).</summary>
    public bool Idle => !body.Data.IsActive && !hasTarget && frame.Version == seenVersion && (rigidBody == null || !rigidBody.hasPending);

    /// <summary>The transform (or a parent) moved: its resting bodies join the stepped ones.</summary>
    internal static void FrameMoved(Transform t)
    {
        var l = t.restingBodies;
        t.restingBodies = null;
        while (l != null)
        {
            var next = l.nextResting;
            l.nextResting = null;
            l.resting = false;
            l.owner.AddStepLink(l);
            l = next;
        }
    }

    Vector3 CenterOfMass => rigidBody?.CenterOfMass ?? Vector3.Zero;

    Vector3 FramePosition() => frame.Position + Vector3.Transform(CenterOfMass, frame.Rotation);

    bool IsDynamic => body.MotionType == MotionType.Dynamic;

    public void Attach(Collider c)
    {
        c.link = this;
        if (!colliders.Contains(c)) colliders.Add(c);
        var t = c.Transform;
        var bodyPos = (Vector3)(body.Position);
        var bodyRot = (Quaternion)(body.Orientation);
        var inv = Quaternion.Inverse(bodyRot);
        var relPos = Vector3.Transform(t.Position - bodyPos, inv);
        var relRot = inv * t.Rotation;
        var scale = t.LossyScale;
        // Shapes kept from the last time on this body fit again when the collider sits where
        // it sat then (in the body's frame) at the same scale: no new shapes are made.
        bool reuse = c.shapesLink == this && c.shapes.Count > 0 && scale == c.shapesScale
            && Vector3.DistanceSquared(relPos, c.shapesPos) < 1e-10f
            && MathF.Abs(Quaternion.Dot(relRot, c.shapesRot)) > 0.9999999f;
        if (!reuse)
        {
            c.shapes.Clear();
            var f = new ShapeFrame(t, bodyPos, bodyRot);
            c.BuildShapes(f, c.shapes);
            c.shapesLink = this;
            c.shapesPos = relPos;
            c.shapesRot = relRot;
            c.shapesScale = scale;
        }
        foreach (var s in c.shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            owner.RegisterShape(s);
        }
        UpdateMaterial();
        if (rigidBody != null) UpdateMass();
    }

    /// <summary>Takes a collider's shapes off the body. With <paramref name="keep"/> the shapes
    /// stay with the collider, to be put back when it joins this body again in the same place.</summary>
    public void Detach(Collider c, bool keep = false)
    {
        foreach (var s in c.shapes)
        {
            owner.UnregisterShape(s);
            if (!removed && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        if (!keep || removed) { c.shapes.Clear(); c.shapesLink = null; }
        colliders.Remove(c);
        if (c.link == this) c.link = null;
        if (rigidBody != null && !removed) UpdateMass();
    }

    /// <summary>True while the body waits, shapeless and static, for its object to be enabled again.</summary>
    public bool parked;

    /// <summary>Takes the body out of the simulation without freeing it: no shapes (so nothing
    /// finds it or touches it), static (so it neither moves nor sleeps with others).</summary>
    public void Park()
    {
        parked = true;
        hasTarget = false;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        preVelocity = Vector3.Zero;
        rigidBody?.ClearPending();
    }

    /// <summary>Brings a parked body back at its transform's current pose, at rest.</summary>
    public void Revive()
    {
        parked = false;
        hasTarget = false;
        body.Position = (FramePosition());
        body.Orientation = (frame.Rotation);
        seenVersion = frame.Version;
        seenScale = frame.LossyScale;
        preVelocity = Vector3.Zero;
        if (rigidBody != null)
        {
            body.AffectedByGravity = rigidBody.UseGravity;
            body.EnableCcd = rigidBody.ContinuousCollision;
            UpdateMotionType();
            UpdateAllowedMotion();
        }
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // Awake, as a body new to the world is.
            body.SetActivationState(true);
        }
    }

    public void UpdateMaterial()
    {
        if (colliders.Count == 0) return;
        float f = 0, b = 0;
        foreach (var c in colliders) { f += c.Friction; b = MathF.Max(b, c.Bounciness); }
        body.Friction = f / colliders.Count;
        body.Restitution = b;
    }

    /// <summary>Mass from the rigid body, inertia from its convex shapes (meshes add none).</summary>
    public void UpdateMass()
    {
        if (rigidBody == null || removed) return;
        float m = rigidBody.Mass;
        JSymmetricMatrix sum = default;
        float total = 0;
        foreach (var c in colliders)
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var inertia, out _, out var sm);
                if (!(sm > 0)) continue;
                sum = JSymmetricMatrix.Add(sum, inertia);
                total += sm;
            }
        JSymmetricMatrix result;
        if (total > 0) result = JSymmetricMatrix.Multiply(sum, m / total);
        else result = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m * 0.1f);
        try { body.SetMassInertia(result, m, false); }
        catch (Exception) { body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, m * 0.1f), m, false); }
    }

    public void UpdateMotionType()
    {
        if (rigidBody == null) return;
        var want = rigidBody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == want) return;
        body.MotionType = want;
        if (want == MotionType.Kinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        else { body.AffectedByGravity = rigidBody.UseGravity; UpdateMass(); }
        UpdateAllowedMotion();
    }

    public void UpdateAllowedMotion()
    {
        if (rigidBody == null) return;
        var k = rigidBody.Constraints;
        var axes = MotionAxes.All;
        if ((k & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((k & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((k & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((k & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((k & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((k & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
    }

    public void CenterOfMassChanged()
    {
        // The body's origin is the centre of mass: move it and rebuild the shapes around it.
        body.Position = (FramePosition());
        for (int i = colliders.Count - 1; i >= 0; i--) { var c = colliders[i]; Detach(c); Attach(c); }
        UpdateMass();
        seenVersion = frame.Version;
    }

    /// <summary>Inertia (world) times a vector: the torque that gives that angular acceleration.</summary>
    public Vector3 InertiaTimes(Vector3 v)
    {
        ref var d = ref body.Data;
        var inv = d.InverseInertiaWorld;
        if (!JSymmetricMatrix.Inverse(inv, out var inertia)) return v * rigidBody!.Mass; // asked by its rigid body alone
        return (Vector3)(JVector.Transform((v), inertia));
    }

    /// <summary>Code moved the transform: place the body there now (dynamic, or asked to jump),
    /// or let a kinematic or static body sweep there during the next step.</summary>
    public void SyncFromTransform(bool teleport)
    {
        if (removed) return;
        var scale = frame.LossyScale;
        if (scale != seenScale)
        {
            seenScale = scale;
            for (int i = colliders.Count - 1; i >= 0; i--) { var c = colliders[i]; Detach(c); Attach(c); }
        }
        var pos = FramePosition();
        var rot = frame.Rotation;
        if (IsDynamic || teleport)
        {
            body.Position = (pos);
            body.Orientation = (rot);
            hasTarget = false;
            if (!IsDynamic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        }
        else
        {
            targetPos = pos;
            targetRot = rot;
            hasTarget = true;
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            var cur = (Vector3)(body.Position);
            if (Vector3.Distance(cur, pos) > JumpDistance)
            {
                body.Position = (pos);
                body.Orientation = (rot);
                body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero;
                hasTarget = false;
            }
            else
            {
                float dt = owner.stepTime;
                body.Velocity = ((pos - cur) / dt);
                var curRot = (Quaternion)(body.Orientation);
                var delta = Quaternion.Normalize(rot * Quaternion.Inverse(curRot));
                if (delta.W < 0) delta = -delta;
                float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                    var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
                    body.AngularVelocity = (axis * (angle / dt));
                }
                else body.AngularVelocity = JVector.Zero;
            }
        }
        seenVersion = frame.Version;
    }

    public void BeforeStep(float dt)
    {
        var rb = rigidBody;
        ref var data = ref body.Data;
        // Resting and untouched: nothing to do (most bodies of a settled level).
        if (!data.IsActive && !hasTarget && frame.Version == seenVersion && (rb == null || !rb.hasPending))
        {
            preVelocity = Vector3.Zero;
            return;
        }
        if (frame.Version != seenVersion) SyncFromTransform(teleport: false);
        else if (hasTarget)
        {
            // The followed transform stood still this step: stop.
            hasTarget = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (rb == null || !IsDynamic)
        {
            preVelocity = body.MotionType == MotionType.Static ? Vector3.Zero : (Vector3)(body.Data.Velocity);
            rb?.ClearPending();
            return;
        }
        bool forces = rb.hasPending;
        ref var d = ref body.Data;
        if (!forces && !d.IsActive) { preVelocity = Vector3.Zero; return; }
        var v = (Vector3)(d.Velocity);
        var w = (Vector3)(d.AngularVelocity);
        if (forces)
        {
            float invMass = 1f / rb.Mass;
            v += (rb.pendingForce * dt + rb.pendingImpulse) * invMass;
            JVector ang = (rb.pendingTorque * dt + rb.pendingAngularImpulse);
            w += (Vector3)(JVector.Transform(ang, d.InverseInertiaWorld));
            rb.ClearPending();
        }
        if (rb.Drag > 0)
        {
            // Drag acts on the whole velocity of the step, gravity included (Jitter2 adds the
            // gravity in its step): a body whose forces balance its weight then holds still,
            // instead of sinking because only the forces' share was damped.
            var g = body.AffectedByGravity ? (Vector3)(owner.world.Gravity) * dt : Vector3.Zero;
            v = (v + g) * Math.Clamp(1f - rb.Drag * dt, 0f, 1f) - g;
        }
        if (rb.AngularDrag > 0) w *= Math.Clamp(1f - rb.AngularDrag * dt, 0f, 1f);
        if (forces || rb.Drag > 0) body.Velocity = (v);
        if (forces || rb.AngularDrag > 0) body.AngularVelocity = (w);
        preVelocity = (Vector3)(body.Data.Velocity);
    }

    public void AfterStep()
    {
        if (!hasTarget && !body.Data.IsActive) return;
        if (hasTarget)
        {
            // Land exactly where the transform is.
            var p = (Vector3)(body.Position);
            if (Vector3.DistanceSquared(p, targetPos) > 1e-8f) body.Position = (targetPos);
            var q = (Quaternion)(body.Orientation);
            if (MathF.Abs(Quaternion.Dot(q, targetRot)) < 0.9999999f) body.Orientation = (targetRot);
            return;
        }
        if (rigidBody == null || !IsDynamic) return;
        ref var d = ref body.Data;
        if (!d.IsActive) return;
        var rot = (Quaternion)(d.Orientation);
        var pos = (Vector3)(d.Position) - Vector3.Transform(CenterOfMass, rot);
        frame.SetPositionAndRotation(pos, rot);
        seenVersion = frame.Version;
    }
}
