using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>How far a computed path gets.</summary>
public enum PathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>The start or the goal is off the walkable surface: there is no path.</summary>
    Invalid,
}

/// <summary>
/// The result of a path query: its status and its corners in walking order, from the start
/// point to the end point (the goal, or the nearest reachable point for a partial path).
/// An invalid path has no corners.
/// </summary>
public sealed class NavigationPath
{
    Vector3[] corners = Array.Empty<Vector3>();

    public PathStatus Status { get; private set; } = PathStatus.Invalid;

    /// <summary>The corners, start first (a copy the caller may keep).</summary>
    public Vector3[] Corners => (Vector3[])corners.Clone();

    public int CornerCount => corners.Length;

    public Vector3 Corner(int index) => corners[index];

    /// <summary>The last corner (the end of the path); the zero vector for an invalid path.</summary>
    public Vector3 End => corners.Length > 0 ? corners[^1] : Vector3.Zero;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < corners.Length; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    public void Clear() { corners = Array.Empty<Vector3>(); Status = PathStatus.Invalid; }

    internal void Set(PathStatus status, List<Vector3> points)
    {
        Status = status;
        corners = status == PathStatus.Invalid ? Array.Empty<Vector3>() : points.ToArray();
    }

    public override string ToString() => $"NavigationPath({Status}, {corners.Length} corners)";
}
