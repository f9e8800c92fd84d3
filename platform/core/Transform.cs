using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

public enum Space { World, Local }

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World axes:
/// +X right, +Y up, +Z forward. World values are cached and recomputed when the object
/// or one of its parents moves.
/// </summary>
public sealed class Transform
{
    public SceneObject SceneObject { get; }
    Transform? parent;
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    bool dirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    /// <summary>Bumped whenever this transform or a parent changes (physics and drawing watch it).</summary>
    public int Version { get; private set; }

    /// <summary>The physics bodies of this transform left out of the physics step while at rest (static or asleep), told when it moves (chained through the bodies).</summary>
    internal BodyLink? restingBodies;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The direct child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                t = t?.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search of all descendants for one with that name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        parent?.SceneObject.TreeChanged();
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        parent?.SceneObject.TreeChanged();
        if (keepWorldPlacement)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set { localPosition = parent == null ? value : parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy (no shear).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles { get => GameMath.ToEuler(Rotation); set => Rotation = GameMath.FromEuler(value); }
    public Vector3 LocalEulerAngles { get => GameMath.ToEuler(localRotation); set => LocalRotation = GameMath.FromEuler(value); }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = GameMath.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets position and rotation at once (world space).</summary>
    /// <summary>Both world placements at once: the same as setting <see cref="Position"/> then <see cref="Rotation"/>,
    /// with the descendants marked moved once rather than twice (the pools place every copy they hand out).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        var p = parent;
        if (p == null) { localPosition = position; localRotation = q; }
        else
        {
            // What InverseTransformPoint and the parent's rotation give, with the parent brought up to date
            // and its rotation inverted once for both.
            p.Refresh();
            var inverse = Quaternion.Inverse(p.worldRotation);
            var v = Vector3.Transform(position - p.worldPosition, inverse);
            localPosition = new Vector3(Div(v.X, p.worldScale.X), Div(v.Y, p.worldScale.Y), Div(v.Z, p.worldScale.Z));
            localRotation = Quaternion.Normalize(inverse * q);
        }
        MarkDirty();
    }

    /// <summary>
    /// The same as <see cref="SetPositionAndRotation(Vector3, Quaternion)"/>, for whoever places objects at one spot
    /// again and again (a pool handing out copies at a turret's muzzle): <paramref name="last"/> keeps what the last
    /// placement through it gave, the local placement and the world placement that stands for. While the parent, its
    /// placement and the place asked for are those of that one, the very same numbers are set again without the sums;
    /// otherwise the placement is worked out as usual, with its world placement at once, and kept.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation, ref PlacementMemo last)
    {
        var p = parent;
        if (p != null && last.made && ReferenceEquals(p, last.parent) && p.Version == last.parentVersion
            && GameMath.SameBits(position, last.position) && GameMath.SameBits(rotation, last.rotation))
        {
            localPosition = last.localPosition;
            localRotation = last.localRotation;
            MarkDirty();
            // What Recompute works out from these local values under the parent as it was then (and is now: same version).
            p.Refresh();
            worldScale = p.worldScale * localScale;
            worldRotation = last.worldRotation;
            worldPosition = last.worldPosition;
            dirty = false;
            return;
        }
        SetPositionAndRotation(position, rotation);
        if (p == null) { last.made = false; return; }
        Refresh();
        last.parent = p;
        last.parentVersion = p.Version;
        last.position = position;
        last.rotation = rotation;
        last.localPosition = localPosition;
        last.localRotation = localRotation;
        last.worldPosition = worldPosition;
        last.worldRotation = worldRotation;
        last.made = true;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(v.X, worldScale.X), Div(v.Y, worldScale.Y), Div(v.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A vector from local to world space: rotated and scaled, not moved.</summary>
    public Vector3 TransformVector(Vector3 local) { Refresh(); return Vector3.Transform(local * worldScale, worldRotation); }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = GameMath.LookRotation(dir, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Translate(Vector3 offset, Space space = Space.Local)
    {
        Position += space == Space.Local ? TransformDirection(offset) : offset;
    }

    /// <summary>
    /// The same as <see cref="Translate(Vector3, Space)"/> along the local axes, for whoever takes the same step from
    /// the same place again and again (every bullet fired from a turret that stands still takes the same first
    /// step): <paramref name="last"/> keeps what the last step through it gave. While the parent, its placement, this
    /// transform's world placement and the step are those of that one, the very same local position is set again
    /// without the sums; otherwise the step is worked out as usual, and kept.
    /// </summary>
    public void Translate(Vector3 offset, ref StepMemo last)
    {
        Refresh();
        var p = parent;
        if (last.made && ReferenceEquals(p, last.parent) && (p == null || p.Version == last.parentVersion)
            && GameMath.SameBits(worldPosition, last.from) && GameMath.SameBits(worldRotation, last.rotation) && GameMath.SameBits(offset, last.offset))
        {
            localPosition = last.localPosition;
            MarkDirty();
            return;
        }
        var from = worldPosition;
        var rotation = worldRotation;
        Translate(offset, Space.Local);
        last.parent = p;
        last.parentVersion = p?.Version ?? 0;
        last.from = from;
        last.rotation = rotation;
        last.offset = offset;
        last.localPosition = localPosition;
        last.made = true;
    }

    /// <summary>Rotates by Euler angles (degrees) about local axes or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Local)
    {
        var q = GameMath.FromEuler(eulerDegrees);
        if (space == Space.Local) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Local)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * GameMath.Deg2Rad);
        if (space == Space.Local) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * GameMath.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    internal void MarkDirty()
    {
        dirty = true;
        Version++;
        if (restingBodies != null) BodyLink.FrameMoved(this);
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A leaf with no resting bodies is marked here, as its own call would mark it (most children of
            // a moving object are leaves: the parts of a pooled copy moved at every hand-out and parking).
            if (c.children.Count == 0 && c.restingBodies == null) { c.dirty = true; c.Version++; }
            else c.MarkDirty();
        }
    }

    // Small enough to be inlined into every world getter, and asked to be even where the caller has
    // inlined much already (a pool's hand-out); the work itself lies apart.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (dirty) Recompute();
    }

    void Recompute()
    {
        if (parent == null)
        {
            worldPosition = localPosition; worldRotation = localRotation; worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldScale = parent.worldScale * localScale;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        dirty = false;
    }
}

/// <summary>What one placement in world space gave, kept by whoever places objects at the same spot again and again
/// (see <see cref="Transform.SetPositionAndRotation(Vector3, Quaternion, ref PlacementMemo)"/>).</summary>
public struct PlacementMemo
{
    internal Transform? parent;
    internal int parentVersion;
    internal bool made;
    internal Vector3 position, localPosition, worldPosition;
    internal Quaternion rotation, localRotation, worldRotation;
}

/// <summary>What one step along local axes gave, kept by whoever takes the same step from the same place again and
/// again (see <see cref="Transform.Translate(Vector3, ref StepMemo)"/>).</summary>
public struct StepMemo
{
    internal Transform? parent;
    internal int parentVersion;
    internal bool made;
    internal Vector3 from, offset, localPosition;
    internal Quaternion rotation;
}
