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
    // The corners are the first `count` entries; the array is kept and grown, so that an agent
    // asking for paths over and over (a chaser, every few frames) makes nothing per path.
    Vector3[] corners = new Vector3[64];
    int count;

    public PathStatus Status { get; private set; } = PathStatus.Invalid;

    /// <summary>The corners, start first (a copy the caller may keep).</summary>
    public Vector3[] Corners => count == 0 ? Array.Empty<Vector3>() : corners.AsSpan(0, count).ToArray();

    public int CornerCount => count;

    public Vector3 Corner(int index) => (uint)index < (uint)count ? corners[index] : throw new IndexOutOfRangeException($"Corner {index} of a path with {count}");

    /// <summary>The last corner (the end of the path); the zero vector for an invalid path.</summary>
    public Vector3 End => count > 0 ? corners[count - 1] : Vector3.Zero;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    public void Clear() { count = 0; Status = PathStatus.Invalid; }

    internal void Set(PathStatus status, List<Vector3> points)
    {
        Status = status;
        count = status == PathStatus.Invalid ? 0 : points.Count;
        if (count > corners.Length) corners = new Vector3[Math.Max(count, corners.Length * 2)];
        points.CopyTo(0, corners, 0, count);
    }

    public override string ToString() => $"NavigationPath({Status}, {count} corners)";
}
