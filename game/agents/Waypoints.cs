using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A moving platform that wanders between its waypoints: once it is within
/// <see cref="WPradius"/> of the current one it picks another at random, and it moves
/// towards it by at most <see cref="speed"/> × frame time. While <see cref="player"/> is in
/// its trigger the player rides along (parented to the platform); leaving lets it go.
/// </summary>
public class Waypoints : Behaviour
{
    public SceneObject[] waypoints = Array.Empty<SceneObject>();
    public SceneObject? player;
    public int current;
    public float speed;
    public float WPradius = 1;

    public override void Frame()
    {
        var route = waypoints;
        if (route == null || route.Length == 0) return; // no route, no target
        if ((uint)current >= (uint)route.Length) current = 0;
        var target = route[current];
        if (!target.Alive() || Vector3.Distance(target.Transform.Position, Transform.Position) < WPradius)
        {
            current = Rand.Range(0, route.Length);
            target = route[current];
            if (!target.Alive()) return;
        }
        Transform.Position = GameMath.MoveTowards(Transform.Position, target.Transform.Position, speed * Time.FrameTime);
    }

    public override void TriggerEntered(Collider other)
    {
        if (other != null && player != null && other.SceneObject == player)
            player.Transform.SetParent(Transform, true);
    }

    public override void TriggerLeft(Collider other)
    {
        if (other != null && player != null && other.SceneObject == player)
            player.Transform.SetParent(null, true);
    }

    /// <summary>
    /// A platform switched off or removed with the player aboard lets it go first, so the
    /// player is not deactivated or destroyed along with the platform.
    /// </summary>
    public override void WhenDisabled() => LetGo();

    public override void WhenDestroyed() => LetGo();

    void LetGo()
    {
        if (player.Alive() && player.Transform.Parent == Transform) player.Transform.SetParent(null, true);
    }
}
