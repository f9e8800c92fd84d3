using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Weapons;

/// <summary>Records the damage messages its object receives and where a watched bullet was then.</summary>
public class DamageProbe : Behaviour
{
    [NotCopied] public readonly List<float> damage = new();
    [NotCopied] public readonly List<int> applied = new();
    [NotCopied] public readonly List<Vector3> bulletAt = new();
    [NotCopied] public SceneObject? watched;

    public void Damage(float amount)
    {
        damage.Add(amount);
        if (watched != null) bulletAt.Add(watched.Transform.Position);
    }

    public void ApplyDamage(int amount) => applied.Add(amount);
}

/// <summary>A queue-pooled effect that records where it was shown.</summary>
public class EffectProbe : PoolObject
{
    [NotCopied] public readonly List<Vector3> shownAt = new();
    public override void OnObjectReuse() => shownAt.Add(Transform.Position);
}

/// <summary>
/// A small range: the pool manager on "pool" with a pool of bullets, the queue pool with a
/// hit and a miss effect, and optionally a wall whose front face is at z = 5.
/// </summary>
public sealed class BulletRange
{
    public const string BulletName = "bullet";
    public SceneObject Template = null!, HitTemplate = null!, MissTemplate = null!; // made by Build
    public ObjectPoolManager Pool = null!;
    // Only when Build is given a wall tag.
    public SceneObject? Wall;
    public DamageProbe? WallProbe;

    public static BulletRange Build(GameHarness h, Action<Bulletfrompool>? setup = null, string? wallTag = null,
        bool hitEffect = true, bool missEffect = true, int copies = 2, Action<BulletRange>? extra = null)
    {
        var r = new BulletRange();
        r.HitTemplate = SceneObject.CreateTemplate("hit");
        r.HitTemplate.AddComponent<EffectProbe>();
        r.MissTemplate = SceneObject.CreateTemplate("miss");
        r.MissTemplate.AddComponent<EffectProbe>();
        r.Template = SceneObject.CreateTemplate(BulletName);
        var b = r.Template.AddComponent<Bulletfrompool>();
        b.speed = 100f;
        b.layerMask = LayerMask.Everything;
        b.hitEffect = hitEffect ? r.HitTemplate : null;
        b.missEffect = missEffect ? r.MissTemplate : null;
        setup?.Invoke(b);

        h.Build("bullets", s =>
        {
            var pool = new SceneObject("pool");
            r.Pool = pool.AddComponent<ObjectPoolManager>();
            r.Pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(copies, BulletName, r.Template));
            pool.AddComponent<PoolManager>();
            pool.AddComponent<oneObj>().tank = r.HitTemplate;
            pool.AddComponent<oneObj>().tank = r.MissTemplate;
            if (wallTag != null)
            {
                r.Wall = new SceneObject("wall") { Tag = wallTag };
                r.Wall.Transform.Position = new Vector3(0, 0, 5.5f);
                r.Wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
                r.WallProbe = r.Wall.AddComponent<DamageProbe>();
            }
            extra?.Invoke(r);
        });
        h.Frame(); // the pools fill at their first frame
        return r;
    }

    /// <summary>Hands out a bullet at the origin facing +Z.</summary>
    public SceneObject Fire(Vector3? at = null)
    {
        var bullet = ObjectPoolManager.Instance.Acquire(BulletName, at ?? Vector3.Zero, Quaternion.Identity)
            ?? throw new InvalidOperationException("the range's pool handed out no bullet");
        if (WallProbe != null) WallProbe.watched = bullet;
        return bullet;
    }

    public List<Vector3> HitsShown => PoolCopy(HitTemplate).shownAt;
    public List<Vector3> MissesShown => PoolCopy(MissTemplate).shownAt;

    static EffectProbe PoolCopy(SceneObject template)
        => Engine.Current!.Objects.Where(o => o.Name == template.Name + Templates.CopySuffix)
            .Select(o => o.GetComponent<EffectProbe>()).Single()!;

    public bool InPool(SceneObject bullet) => !bullet.ActiveSelf && bullet.Transform.Parent?.Name == BulletName
        && !Pool.PoolLibrary.Find(BulletName)!.Instances!.Single(i => i.SceneObject == bullet).Acquired;
}
