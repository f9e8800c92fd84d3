using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// What a ray cast struck. A cast that strikes nothing gives back the empty hit, whose
/// collider, body, transform and scene object are all null: read them only after a cast
/// that reported a hit.
/// </summary>
public struct RaycastHit
{
    /// <summary>The point struck, in world space.</summary>
    public Vector3 Point;
    /// <summary>The surface normal there (pointing back toward the ray).</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance;
    /// <summary>The collider struck.</summary>
    public Collider Collider;
    /// <summary>The rigid body of the collider struck, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    // The two below are null only for the empty hit (no collider), which a missed cast leaves.
    /// <summary>The transform of the struck body: its rigid body's if it has one, else the collider's.</summary>
    public readonly Transform Transform => RigidBody != null ? RigidBody.Transform : Collider?.Transform!;
    /// <summary>The scene object of the collider struck.</summary>
    public readonly SceneObject SceneObject => Collider?.SceneObject!;

    public override readonly string ToString() => $"RaycastHit({Collider}, point {Point}, distance {Distance})";
}

/// <summary>
/// Queries of the running engine's physics world, and its gravity. Masks select the layers
/// tested (see <see cref="LayerMask"/>); trigger colliders are skipped unless
/// <c>includeTriggers</c> is set. A ray starting inside a collider does not strike that
/// collider. A ray of length 0 or with no direction strikes nothing.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = LayerMask.EverythingBits;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultBits;

    static PhysicsWorld World
    {
        get => Engine.Running.PhysicsWorld;
    }

    /// <summary>World gravity (default 9.81 down).</summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>The nearest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>Whether any collider lies along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.Raycast(origin, direction, maxDistance, layerMask, includeTriggers, out _);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Every collider along the ray, nearest first, written into <paramref name="results"/> as far as it
    /// holds them, without a new array; returns how many there were in all, so that a caller whose array
    /// was too short can try again with a longer one.
    /// </summary>
    public static int RaycastAllNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers, results);

    /// <summary>The nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        return World.Raycast(start, d, len, layerMask, includeTriggers, out hit);
    }

    /// <summary>Whether any collider lies on the segment.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => Linecast(start, end, out _, layerMask, includeTriggers);

    /// <summary>Every collider touching or inside a sphere (a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
        => World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> with colliders touching a sphere; returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider?[] results, int layerMask = AllLayers, bool includeTriggers = false)
        => World.OverlapSphere(center, radius, layerMask, includeTriggers, results);

    /// <summary>Whether any collider touches a sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.CheckSphere(center, radius, layerMask, includeTriggers);
}
