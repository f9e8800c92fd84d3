using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoverhawk.Platform;

/// <summary>A Jitter2 shape that knows the collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IOwnedShape
{
    public Collider Owner { get; }
    public OwnedBox(Collider owner, JVector size) : base(size) { Owner = owner; }
}

internal sealed class OwnedSphere : SphereShape, IOwnedShape
{
    public Collider Owner { get; }
    public OwnedSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
}

internal sealed class OwnedCapsule : CapsuleShape, IOwnedShape
{
    public Collider Owner { get; }
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
}

internal sealed class OwnedTransformed : TransformedShape, IOwnedShape
{
    public Collider Owner { get; }
    public OwnedTransformed(Collider owner, RigidBodyShape shape, JVector translation, JMatrix m) : base(shape, translation, m) { Owner = owner; }
}

internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public Collider Owner { get; }
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) { Owner = owner; }
}

/// <summary>Where a collider sits in the frame of the body it joins (the body's origin is its centre of mass).</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 ColliderPosition;
    public readonly Quaternion ColliderRotation;
    public readonly Vector3 Scale;
    public readonly Vector3 BodyPosition;
    public readonly Quaternion BodyRotation;
    readonly Quaternion invBody;

    public ShapeFrame(Transform collider, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        ColliderPosition = collider.Position;
        ColliderRotation = collider.Rotation;
        Scale = collider.LossyScale;
        BodyPosition = bodyPosition;
        BodyRotation = bodyRotation;
        invBody = Quaternion.Inverse(bodyRotation);
    }

    /// <summary>A point of the collider's local space (unscaled) in the body's frame.</summary>
    public Vector3 PointToBody(Vector3 local)
        => Vector3.Transform(ColliderPosition + Vector3.Transform(local * Scale, ColliderRotation) - BodyPosition, invBody);

    /// <summary>Places a shape built around its own centre at a scaled local offset of the collider, turned by <paramref name="turn"/>.</summary>
    public RigidBodyShape Place(RigidBodyShape shape, Vector3 scaledOffset, Collider owner, Quaternion? turn = null)
    {
        var rel = Quaternion.Normalize(invBody * ColliderRotation * (turn ?? Quaternion.Identity));
        var pos = Vector3.Transform(ColliderPosition + Vector3.Transform(scaledOffset, ColliderRotation) - BodyPosition, invBody);
        bool noTurn = MathF.Abs(MathF.Abs(rel.W) - 1f) < 1e-6f;
        if (noTurn && pos.LengthSquared() < 1e-12f) return shape;
        var m = noTurn ? JMatrix.Identity : JMatrix.CreateFromQuaternion((rel));
        return new OwnedTransformed(owner, shape, (pos), m);
    }
}
