using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// The damaging part of an explosion, carried by an explosion template (usually a pooled
/// one). In its first-frame routine, which a pool runs again on every hand-out, it sends
/// <see cref="DamageMessage"/> once to every scene object with a collider within
/// <see cref="Radius"/> of its position. The amount falls linearly with the distance from the
/// centre to the nearest point of the object's collider bounds: <see cref="Damage"/> at the
/// centre, <see cref="Damage"/> × (1 − <see cref="Falloff"/>) at the edge of the radius, and
/// nothing beyond it. An object with several colliders is struck once, by the nearest.
/// Pushing bodies is left to the blast behaviour of the same template.
/// </summary>
public class ExplosionDamage : Behaviour
{
    /// <summary>Damage sent to an object at the centre.</summary>
    public float Damage = 60f;
    /// <summary>Reach of the blast (metres); objects farther than this take nothing.</summary>
    public float Radius = 6f;
    /// <summary>Share of <see cref="Damage"/> lost by the edge of the radius (0: full damage everywhere inside, 1: nothing left at the edge).</summary>
    public float Falloff = 0.75f;
    /// <summary>Layers the blast reaches.</summary>
    public int LayerMask = Physics.DefaultRaycastLayers;
    /// <summary>The named message sent with the float amount.</summary>
    public string DamageMessage = "Damage";
    /// <summary>Objects with this tag are spared (the shooter's own side); none when empty.</summary>
    public string SparedTag = "";

    /// <summary>Most colliders one blast looks at.</summary>
    public const int MaxColliders = 256;

    [NotCopied] Collider?[]? found;
    [NotCopied] SceneObject?[]? struck;
    [NotCopied] float[]? nearest;
    // The amount travels boxed; one box per blast is rewritten for every receiver, so a
    // blast that goes off again and again allocates nothing.
    [NotCopied] object? boxedAmount;
    [NotCopied] bool exploding;

    /// <summary>The damage an object whose collider is <paramref name="distance"/> metres from the centre takes.</summary>
    public float DamageAt(float distance)
    {
        if (distance < 0) distance = 0;
        if (Radius <= 0 || distance > Radius) return 0f;
        float falloff = Math.Clamp(Falloff, 0f, 1f);
        return Damage * (1f - falloff * distance / Radius);
    }

    /// <summary>The blast: runs at the first frame and on every hand-out by a pool.</summary>
    public override void FirstFrame() => Explode();

    /// <summary>Sends the damage to everything in reach, once per object.</summary>
    public void Explode()
    {
        if (Radius <= 0 || Damage == 0) return;
        // A receiver that explodes in turn may hand this very copy out again while it is
        // still sending: that inner blast works on buffers of its own.
        if (exploding) { new ExplosionDamage { Damage = Damage, Radius = Radius, Falloff = Falloff, LayerMask = LayerMask, DamageMessage = DamageMessage, SparedTag = SparedTag }.ExplodeAt(Transform.Position, SceneObject); return; }
        exploding = true;
        try { ExplodeAt(Transform.Position, SceneObject); }
        finally { exploding = false; }
    }

    void ExplodeAt(Vector3 centre, SceneObject own)
    {
        found ??= new Collider[MaxColliders];
        struck ??= new SceneObject[MaxColliders];
        nearest ??= new float[MaxColliders];
        boxedAmount ??= 0f;

        int n = Physics.OverlapSphereNonAlloc(centre, Radius, found, LayerMask);
        int objects = 0;
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            found[i] = null;
            if (c == null || c.SceneObject == own) continue;
            var target = c.SceneObject;
            if (!string.IsNullOrEmpty(SparedTag) && target.Tag == SparedTag) continue;
            float d = Vector3.Distance(centre, c.ClosestPointOnBounds(centre));
            int k = 0;
            while (k < objects && !ReferenceEquals(struck[k], target)) k++;
            if (k == objects) { struck[objects] = target; nearest[objects] = d; objects++; }
            else if (d < nearest[k]) nearest[k] = d;
        }
        for (int k = 0; k < objects; k++)
        {
            var target = struck[k];
            struck[k] = null;
            float amount = DamageAt(nearest[k]);
            if (amount == 0 || !target.Alive()) continue;
            Unsafe.Unbox<float>(boxedAmount) = amount;
            target.SendMessage(DamageMessage, boxedAmount);
        }
    }
}
