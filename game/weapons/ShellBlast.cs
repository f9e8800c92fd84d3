using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The burst of a tower bullet, put into the world as its impact effect: at every hand-out it
/// calls <see cref="Enemy.TakeDamage"/> with <see cref="damage"/> on every enemy within
/// <see cref="radius"/> of it (enemies are found by <see cref="enemyTag"/>), and it goes back
/// to its pool <see cref="releaseAfter"/> seconds later (counted here, so that the many
/// bursts of a defence line need no timed-release entry each; 0 leaves it out).
/// </summary>
public class ShellBlast : Behaviour
{
    public float radius = 2.5f;
    public float damage = 25f;
    public string enemyTag = "Enemy";
    public float releaseAfter = 0f;

    [NotCopied] float releaseAt = -1;

    static readonly System.Threading.ThreadLocal<List<SceneObject>> found = new(() => new List<SceneObject>());

    public override void FirstFrame()
    {
        Blast();
        releaseAt = releaseAfter > 0 ? Time.Now + releaseAfter : -1;
    }

    public override void Frame()
    {
        if (releaseAt < 0 || Time.Now + Time.Slack < releaseAt) return;
        releaseAt = -1;
        ObjectPoolManager.Instance.Release(SceneObject);
    }

    public void Blast()
    {
        // The thread-local list is made by its factory on first use, never null.
        var list = found.Value!;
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
