using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoverhawk.Platform;

/// <summary>
/// A collision shape on a scene object (box, sphere, capsule, mesh). Its centre and size
/// are in the object's local space and the object's scale applies. With a rigid body on
/// the object or a parent it is part of that body; without one it is static, yet follows
/// its transform when code moves it (doors, platforms, turret parts). A trigger collider
/// does not touch anything: it reports what overlaps it to the behaviours of both objects
/// (entered, staying every physics step, left) and queries skip it unless asked.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.5f;
    float bounciness;

    [NotCopied] internal BodyLink? link;
    [NotCopied] internal readonly List<RigidBodyShape> shapes = new();
    [NotCopied] internal int id;
    /// <summary>True while the collider is in its world; <see cref="world"/> is set from the first time on.</summary>
    [NotCopied] internal bool registered;
    [NotCopied] internal PhysicsWorld? world;
    /// <summary>This collider's own static body, kept while it is disabled to be used again.</summary>
    [NotCopied] internal BodyLink? parkedLink;
    /// <summary>The body the shapes were built for, and where the collider sat in its frame then.</summary>
    [NotCopied] internal BodyLink? shapesLink;
    [NotCopied] internal Vector3 shapesPos, shapesScale;
    [NotCopied] internal Quaternion shapesRot;

    /// <summary>A trigger reports overlaps and is passed through.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (registered) world!.TriggerFlagChanged(this); // registered: the world is set
        }
    }

    /// <summary>Surface friction, 0..1 (default 0.5).</summary>
    public float Friction { get => friction; set { friction = Math.Clamp(value, 0, 1); link?.UpdateMaterial(); } }
    /// <summary>Bounciness of contacts, 0..1 (default 0).</summary>
    public float Bounciness { get => bounciness; set { bounciness = Math.Clamp(value, 0, 1); link?.UpdateMaterial(); } }

    /// <summary>The rigid body this collider belongs to (on its object or a parent), or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => link?.rigidBody;

    /// <summary>The world box around the collider (from its transform when it is not live).</summary>
    public Bounds Bounds
    {
        get
        {
            if (link != null && shapes.Count > 0)
            {
                var bb = shapes[0].WorldBoundingBox;
                for (int i = 1; i < shapes.Count; i++)
                {
                    var o = shapes[i].WorldBoundingBox;
                    bb = Jitter2.LinearMath.JBoundingBox.CreateMerged(bb, o);
                }
                return Bounds.FromMinMax((Vector3)(bb.Min), (Vector3)(bb.Max));
            }
            return LocalBoundsToWorld();
        }
    }

    /// <summary>The nearest point of the collider's bounds to a world point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 p) => Bounds.ClosestPoint(p);

    /// <summary>Casts a ray against this collider alone (triggers included).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return world != null && world.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    /// <summary>The collider's box in its own space (centre and size, before scale).</summary>
    protected abstract (Vector3 center, Vector3 size) LocalBox();

    Bounds LocalBoundsToWorld()
    {
        var (c, s) = LocalBox();
        var t = Transform;
        var b = new Bounds(t.TransformPoint(c), Vector3.Zero);
        var h = s * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            b.Encapsulate(t.TransformPoint(corner));
        }
        return b;
    }

    /// <summary>Creates the Jitter2 shapes of this collider, placed in the frame of the body it joins.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Shape settings changed: rebuild the shapes if live.</summary>
    protected void ShapeChanged() { if (registered) world!.RebuildCollider(this); } // registered: the world is set

    // Counted by the physics world from creation to destruction, so that its lists of live bodies and
    // shapes have room before this one joins them (a pooled copy handed out in play).
    [NotCopied] PhysicsWorld? countedBy;

    public override void Created() => (countedBy = PhysicsWorld.Of(this))?.CountCollider(+1);
    public override void WhenEnabled() => PhysicsWorld.Of(this)?.AddCollider(this);
    public override void WhenDisabled() { if (registered) world!.RemoveCollider(this); } // registered: the world is set
    public override void WhenDestroyed()
    {
        world?.ForgetCollider(this);
        countedBy?.CountCollider(-1);
        countedBy = null;
    }
}

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A box of <see cref="Size"/> centred on <see cref="Center"/> (local space).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); ShapeChanged(); } }

    protected override (Vector3, Vector3) LocalBox() => (center, size);

    internal override void BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        var s = Vector3.Max(size * Vector3.Abs(f.Scale), new Vector3(1e-3f));
        into.Add(f.Place(new OwnedBox(this, (s)), center * f.Scale, this));
    }
}

/// <summary>A sphere of <see cref="Radius"/> centred on <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Abs(value); ShapeChanged(); } }

    protected override (Vector3, Vector3) LocalBox() => (center, new Vector3(radius * 2));

    internal override void BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(f.Scale);
        float r = MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
        into.Add(f.Place(new OwnedSphere(this, r), center * f.Scale, this));
    }
}

/// <summary>A capsule along <see cref="Direction"/>: total <see cref="Height"/> (caps included) and <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Abs(value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Abs(value); ShapeChanged(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    protected override (Vector3, Vector3) LocalBox()
    {
        float h = MathF.Max(height, radius * 2), d = radius * 2;
        return (center, direction switch { CapsuleDirection.X => new(h, d, d), CapsuleDirection.Z => new(d, d, h), _ => new(d, h, d) });
    }

    internal override void BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        var a = Vector3.Abs(f.Scale);
        float axisScale, radScale;
        Quaternion turn;
        switch (direction)
        {
            case CapsuleDirection.X: axisScale = a.X; radScale = MathF.Max(a.Y, a.Z); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); break;
            case CapsuleDirection.Z: axisScale = a.Z; radScale = MathF.Max(a.X, a.Y); turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: axisScale = a.Y; radScale = MathF.Max(a.X, a.Z); turn = Quaternion.Identity; break;
        }
        float r = MathF.Max(radius * radScale, 1e-3f);
        float total = height * axisScale;
        float length = MathF.Max(total - 2 * r, 0f);
        RigidBodyShape shape = length > 1e-4f ? new OwnedCapsule(this, r, length) : new OwnedSphere(this, r);
        into.Add(f.Place(shape, center * f.Scale, this, turn));
    }
}

/// <summary>
/// A fixed triangle mesh (ground, buildings) from vertex and index arrays in local space.
/// Meant for static geometry; on a dynamic rigid body it takes part in contacts but adds
/// no mass. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();

    public Vector3[] Vertices => vertices;
    public int[] Indices => indices;

    /// <summary>Sets the mesh; indices come in threes. Bad data is logged and leaves the mesh empty; a missing array counts as empty.</summary>
    public void SetMesh(Vector3[]? meshVertices, int[]? meshIndices)
    {
        vertices = meshVertices ?? Array.Empty<Vector3>();
        indices = meshIndices ?? Array.Empty<int>();
        if (indices.Length % 3 != 0 || indices.Any(i => i < 0 || i >= vertices.Length))
        {
            Log.Error($"'{Name}': mesh collider needs index triples within its {vertices.Length} vertices; the mesh is left empty");
            vertices = Array.Empty<Vector3>(); indices = Array.Empty<int>();
        }
        ShapeChanged();
    }

    protected override (Vector3, Vector3) LocalBox()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var mn = vertices[0]; var mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return ((mn + mx) * 0.5f, mx - mn);
    }

    internal override void BuildShapes(in ShapeFrame f, List<RigidBodyShape> into)
    {
        if (indices.Length < 3) return;
        var local = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) local[i] = (f.PointToBody(vertices[i]));
        Jitter2.Collision.Shapes.TriangleMesh mesh;
        try { mesh = new Jitter2.Collision.Shapes.TriangleMesh(local, indices, true); }
        catch (Exception ex) { Log.Error($"'{Name}': mesh collider could not be built: {ex.Message}"); return; }
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}

/// <summary>One point of contact of a collision.</summary>
public readonly struct ContactPoint
{
    /// <summary>The contact point in world space.</summary>
    public readonly Vector3 Point;
    /// <summary>The contact normal, pointing from the other collider toward this one.</summary>
    public readonly Vector3 Normal;
    /// <summary>How deep the two shapes overlapped (0 when only touching).</summary>
    public readonly float Separation;
    public readonly Collider ThisCollider;
    public readonly Collider OtherCollider;

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    { Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider; }
}

/// <summary>What a collision callback is told about the contact: the other collider and its
/// body, the contact points and the velocity of the other body relative to this one
/// (its magnitude is the impact speed).</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider thisCollider) { Collider = collider; ThisCollider = thisCollider; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }
    /// <summary>This side's own collider.</summary>
    public Collider ThisCollider { get; internal set; }
    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    /// <summary>The other body's transform (its rigid body's, else its collider's).</summary>
    public Transform Transform => RigidBody != null ? RigidBody.Transform : Collider.Transform;
    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public ContactPoint[] Contacts { get; internal set; } = Array.Empty<ContactPoint>();
    /// <summary>Velocity of the other body minus this one, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
}
