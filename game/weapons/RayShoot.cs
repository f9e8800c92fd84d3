using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// An instant shot fired by a weapon launcher: at its first frame it follows a ray from
/// itself straight ahead for <see cref="Range"/> units, shows <see cref="Explosion"/> where
/// the ray ends, sends "ApplyDamage" with its damage to what it struck, draws its trail and
/// removes itself after <see cref="LifeTime"/> seconds.
/// </summary>
public class RayShoot : DamageBase
{
    public int Range = 10000;
    public Vector3 AimPoint;
    public SceneObject? Explosion;
    public float LifeTime = 1f;
    public LineRenderer? Trail;

    public override void FirstFrame()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var rotation = Transform.Rotation;
        SceneObject? made = null;
        if (Physics.Raycast(origin, forward, out var hit, Range, Physics.AllLayers))
        {
            AimPoint = hit.Point;
            if (Explosion != null) made = Templates.Instantiate(Explosion, AimPoint, rotation);
            hit.SceneObject.SendMessage("ApplyDamage", Damage);
        }
        else
        {
            AimPoint = origin + forward * Range;
            if (Explosion != null) made = Templates.Instantiate(Explosion, AimPoint, rotation);
        }

        var damager = made?.GetComponent<DamageBase>();
        if (damager != null) damager.TargetTag = TargetTag;

        if (Trail.Alive())
        {
            if (Trail.PositionCount < 2) Trail.PositionCount = 2;
            var t = Trail.Transform;
            Trail.SetPosition(0, Trail.UseWorldSpace ? origin : t.InverseTransformPoint(origin));
            Trail.SetPosition(1, Trail.UseWorldSpace ? AimPoint : t.InverseTransformPoint(AimPoint));
        }
        SceneObject.Destroy(LifeTime);
    }
}
