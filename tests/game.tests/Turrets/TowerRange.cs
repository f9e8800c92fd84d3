/*
 * Provides the scene that tower and bullet tests share. Build makes the templates, fills in the
 * pool's library, runs the caller's extra setup and then one frame, after which Fire can take
 * bullets from the pool. Walker and Tower add objects to the scene being built, and bursts are
 * observed through the HandOutProbe on the burst template.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Turrets;

/// <summary>Counts the hand-outs of the pooled object it sits on, and where they were.</summary>
public class HandOutProbe : Behaviour
{
    [NotCopied] public readonly List<Vector3> at = new();
    /// <summary>
    /// The list is not cleared here, so a copy that is used again adds to its earlier entries.
    /// </summary>
    public override void FirstFrame() => at.Add(Transform.Position);
}

/// <summary>
/// A small tower range: "pool" with the seeking bullets and their bursts (a <see cref="ShellBlast"/>
/// that the pool takes back after a second), and builders that place walkers and towers.
/// </summary>
public sealed class TowerRange
{
    public const string BulletName = "tower bullet";
    public const string BurstName = "tower burst";
    public SceneObject BulletTemplate = null!, BurstTemplate = null!, DeathTemplate = null!; // made by Build
    public ObjectPoolManager Pool = null!;

    public static TowerRange Build(GameHarness h, Action<TowerRange>? extra = null, float blastDamage = 25f, int bullets = 8)
    {
        var r = new TowerRange();
        r.BurstTemplate = SceneObject.CreateTemplate(BurstName);
        r.BurstTemplate.AddComponent<HandOutProbe>();
        var blast = r.BurstTemplate.AddComponent<ShellBlast>();
        blast.damage = blastDamage;
        blast.releaseAfter = 1f;
        r.BulletTemplate = SceneObject.CreateTemplate(BulletName);
        r.BulletTemplate.AddComponent<Bullet>().impactEffect = r.BurstTemplate;
        r.DeathTemplate = SceneObject.CreateTemplate("walker death");

        h.Build("towers", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -50, 0);
            r.Pool = pool.AddComponent<ObjectPoolManager>();
            r.Pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(bullets, BulletName, r.BulletTemplate));
            r.Pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(bullets, BurstName, r.BurstTemplate));
            // Runs before the first frame, so walkers and towers placed here are present when the
            // scene starts.
            extra?.Invoke(r);
        });
        h.Frame(); // the pools fill at their first frame
        return r;
    }

    public Enemy Walker(Vector3 at, string name = "walker")
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.Transform.Position = at;
        var e = o.AddComponent<Enemy>();
        e.deathEffect = DeathTemplate;
        return e;
    }

    /// <summary>
    /// The tower's own transform serves as its fire point, so bullets start at its position. The
    /// setup callback runs last and can replace any of these values.
    /// </summary>
    public Turret Tower(Vector3 at, Action<Turret>? setup = null)
    {
        var o = new SceneObject("tower");
        o.Transform.Position = at;
        var t = o.AddComponent<Turret>();
        t.bulletPrefab = BulletTemplate;
        t.firePoint = o.Transform;
        setup?.Invoke(t);
        return t;
    }

    /// <summary>
    /// Launches a bullet without a tower, so a test chooses the start and the target, which may be
    /// null. An empty pool throws here, at the cause, and not later as a missing component.
    /// </summary>
    public Bullet Fire(Vector3 from, Transform? target)
    {
        var shot = ObjectPoolManager.Instance.Acquire(BulletName, from, Quaternion.Identity)
            ?? throw new InvalidOperationException("the range's pool handed out no bullet");
        var b = shot.GetComponent<Bullet>()!;
        b.Seek(target);
        return b;
    }

    public int BurstsShown => BurstsAt.Count;

    /// <summary>
    /// Searches the scene by object name and reads each copy's list, so bursts already taken back
    /// count as long as their objects are still in the scene. Objects of that name without a probe
    /// are dropped by OfType.
    /// </summary>
    public List<Vector3> BurstsAt => Engine.Current!.Objects.Where(o => o.Name == BurstName)
        .Select(o => o.GetComponent<HandOutProbe>()).OfType<HandOutProbe>().SelectMany(p => p.at).ToList();

    /// <summary>
    /// Judged by the active flag alone; the pool itself is not asked.
    /// </summary>
    public static bool Parked(Bullet b) => !b.SceneObject.ActiveSelf;
}
