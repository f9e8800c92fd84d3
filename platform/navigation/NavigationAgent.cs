using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// A walker on the level's walkable surface. Give it a destination and it follows the
/// corners of its path at <see cref="Speed"/>, turning at <see cref="AngularSpeed"/>,
/// changing pace by at most <see cref="Acceleration"/>, steering round other walkers, and
/// stopping <see cref="StoppingDistance"/> before the end. The surface moves its object
/// once per frame, after the behaviours' frame callbacks; the object's position is the
/// walker's feet.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Top walking speed, m/s.</summary>
    public float Speed = 3.5f;
    /// <summary>Fastest turn, degrees per second.</summary>
    public float AngularSpeed = 120f;
    /// <summary>Largest change of velocity, m/s².</summary>
    public float Acceleration = 8f;
    /// <summary>The walker stops this far (along its path) from the end.</summary>
    public float StoppingDistance;
    /// <summary>Slows down before the end so that it stops there rather than overshooting.</summary>
    public bool AutoBraking = true;
    /// <summary>Radius kept from other walkers.</summary>
    public float Radius = 0.4f;
    public float Height = 1.8f;
    /// <summary>Height of the object's position above the floor it walks on (0: the position is the feet).</summary>
    public float BaseOffset;
    /// <summary>Turns the object to face where it walks.</summary>
    public bool UpdateRotation = true;

    [NotCopied] internal Navigation? nav;
    // Room for a long path from the start: a chaser's next path must not grow the list mid-chase.
    [NotCopied] internal readonly List<Vector3> corners = new(64);
    [NotCopied] internal int cornerIndex;
    [NotCopied] internal Vector3 velocity;
    [NotCopied] internal bool hasPath, placed, onSurface, stopped, warnedOff;
    [NotCopied] internal PathStatus status = PathStatus.Invalid;
    [NotCopied] internal Vector3 destination;
    [NotCopied] internal int slot = -1;
    [NotCopied] internal float yaw;
    [NotCopied] internal bool yawKnown, yawSet;
    [NotCopied] internal int seenVersion = -1;
    [NotCopied] readonly NavigationPath scratch = new();

    /// <summary>The end of the current path (the goal, or the nearest reachable point to it); the agent's position without a path.</summary>
    public Vector3 Destination => hasPath ? destination : Transform.Position;

    /// <summary>Whether the agent holds a path to follow.</summary>
    public bool HasPath => hasPath;

    /// <summary>The status of the current path (invalid without one).</summary>
    public PathStatus PathStatus => hasPath ? status : PathStatus.Invalid;

    /// <summary>The velocity of the last move.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Whether the agent stands on the walkable surface.</summary>
    public bool IsOnSurface { get { Nav?.Place(this); return onSurface; } }

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool IsStopped { get => stopped; set { stopped = value; if (value) velocity = Vector3.Zero; } }

    /// <summary>The corners of the current path still ahead, the next one first.</summary>
    public Vector3[] PathCorners => hasPath ? corners.Skip(cornerIndex).ToArray() : Array.Empty<Vector3>();

    /// <summary>The corner the agent is heading for (its position without a path).</summary>
    public Vector3 SteeringTarget => hasPath && cornerIndex < corners.Count ? corners[cornerIndex] : Transform.Position;

    /// <summary>Distance along the path from the agent to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || corners.Count == 0) return 0f;
            var p = Feet;
            int i = Math.Min(cornerIndex, corners.Count - 1);
            float d = Vector3.Distance(p, corners[i]);
            for (int k = i + 1; k < corners.Count; k++) d += Vector3.Distance(corners[k - 1], corners[k]);
            return d;
        }
    }

    /// <summary>The point on the floor under the object.</summary>
    internal Vector3 Feet => Transform.Position - new Vector3(0, BaseOffset, 0);

    /// <summary>The engine's navigation service; null while the agent is on no engine's object.</summary>
    Navigation? Nav => nav ??= SceneObject?.engine?.Service<Navigation>();

    /// <summary>
    /// Computes a path to <paramref name="target"/> and follows it. A partial path is followed to
    /// its end. An invalid one (start or goal off the surface) leaves the current path as it is
    /// and gives false.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var n = Nav;
        if (n == null) return false;
        n.Place(this);
        if (!n.FindPath(Transform.Position, target, scratch) || scratch.CornerCount == 0) return false;
        corners.Clear();
        for (int i = 0; i < scratch.CornerCount; i++) corners.Add(scratch.Corner(i));
        // The first corner is where the agent stands.
        cornerIndex = corners.Count > 1 ? 1 : 0;
        destination = corners[^1];
        status = scratch.Status;
        hasPath = true;
        return true;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> into <paramref name="path"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavigationPath path)
    {
        var n = Nav;
        if (n == null) { path.Clear(); return false; }
        n.Place(this);
        return n.FindPath(Transform.Position, target, path);
    }

    /// <summary>Drops the current path; the agent stops.</summary>
    public void ResetPath()
    {
        hasPath = false;
        corners.Clear();
        cornerIndex = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once to the surface point nearest to <paramref name="position"/>; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
        placed = false;
        var n = Nav;
        if (n == null) return false;
        n.Place(this);
        return onSurface;
    }

    public override void WhenEnabled()
    {
        placed = false;
        yawKnown = yawSet = false;
        Nav?.Add(this);
    }

    public override void WhenDisabled()
    {
        velocity = Vector3.Zero;
        nav?.Remove(this);
    }

    public override void WhenDestroyed() => nav?.Remove(this);
}
