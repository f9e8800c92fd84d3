using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The burst of a tower bullet, put into the world as its impact effect: at every hand-out it
/// calls <see cref="Enemy.TakeDamage"/> with <see cref="damage"/> on every enemy within
/// <see cref="radius"/> of it (enemies are found by <see cref="enemyTag"/>).
/// </summary>
public class ShellBlast : Behaviour
{
    public float radius = 2.5f;
    public float damage = 25f;
    public string enemyTag = "Enemy";

    static readonly ThreadLocal<List<SceneObject>> found = new(() => new List<SceneObject>());

    public override void FirstFrame() => Blast();

    public void Blast()
    {
        var list = found.Value;
        SceneObject.FindAllWithTag(enemyTag, list);
        var here = Transform.Position;
        float r2 = radius * radius;
        // Copied out first: a walker that dies leaves the tag list while we walk it.
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (Vector3.DistanceSquared(o.Transform.Position, here) > r2) continue;
            o.GetComponent<Enemy>()?.TakeDamage(damage);
        }
        list.Clear();
    }
}
