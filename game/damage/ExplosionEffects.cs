using System.Collections;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The physical blast of an explosion template: in its first-frame routine (run again on
/// every hand-out by the object pool manager) it plays one of its <see cref="Sounds"/> at its
/// position and pushes every rigid body whose collider lies within <see cref="Radius"/>, with
/// an explosion force of <see cref="Force"/> that falls off towards the radius and lifts
/// (upward modifier 3). It deals no damage.
/// </summary>
public class Explosion3 : Behaviour
{
    public const float UpwardsModifier = 3.0f;
    /// <summary>Most colliders one blast looks at.</summary>
    public const int MaxColliders = 512;

    public int Force = 0;
    public int Radius = 0;
    public List<AudioClip> Sounds = new();

    [NotCopied] Collider?[]? found;

    public override void FirstFrame()
    {
        var centre = Transform.Position;
        found ??= new Collider?[MaxColliders];
        int n = Physics.OverlapSphereNonAlloc(centre, Radius, found);
        if (Sounds != null && Sounds.Count > 0)
        {
            var clip = Sounds[Rand.Range(0, Sounds.Count)];
            if (clip != null) AudioSource.PlayClipAtPoint(clip, centre);
        }
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            found[i] = null;
            if (c == null) continue;
            var body = c.SceneObject.GetComponent<RigidBody>();
            if (body != null && body.IsLive) body.AddExplosionForce(Force, centre, Radius, UpwardsModifier, ForceMode.Force);
        }
    }
}

/// <summary>
/// What the staged explosions share: particles, a sound, a scorch mark that stays, and a light
/// that fades from <see cref="fadeStart"/> to <see cref="fadeEnd"/> over <see cref="fadeTime"/>
/// seconds; all of them go off on the frame the engine button "Fire1" goes down.
/// </summary>
public abstract class StagedExplosion : Behaviour
{
    public const string FireButton = "Fire1";

    public ParticleSystem? ExplodeVideoParticles;
    public ParticleSystem? SmokeParticles;
    public ParticleSystem? SparkParticles;
    public Light? ExplodeLight;
    public AudioSource? ExplodeAudio;
    public SceneObject? ScorchMark;
    public float fadeStart = 4f;
    public float fadeEnd = 0f;
    public float fadeTime = 1f;

    public override void Frame()
    {
        if (Input.ButtonPressed(FireButton)) GoOff();
    }

    /// <summary>The member's steps when "Fire1" goes down.</summary>
    protected abstract void GoOff();

    protected static void Play(ParticleSystem? p) { if (p.Alive()) p.Play(); }
    protected static void Clear(ParticleSystem? p) { if (p.Alive()) p.Clear(); }

    /// <summary>The particles, the sound, the scorch mark and the light's fade.</summary>
    protected void Blast()
    {
        Play(ExplodeVideoParticles);
        Play(SmokeParticles);
        Play(SparkParticles);
        if (ExplodeAudio.Alive()) ExplodeAudio.Play();
        if (ScorchMark.Alive()) ScorchMark.SetActive(true);
        StartRoutine(nameof(FadeLight));
    }

    /// <summary>One fade step per frame; see the members for where the fade time value lives.</summary>
    public abstract IEnumerator FadeLight();

    protected void SetLight(float elapsed)
    {
        float f = fadeTime > 0 ? Math.Clamp(elapsed / fadeTime, 0f, 1f) : 1f;
        if (ExplodeLight.Alive()) ExplodeLight.Intensity = GameMath.Lerp(fadeStart, fadeEnd, f);
    }
}

/// <summary>
/// A staged explosion whose fade time value is the shared field <see cref="t"/>: every running
/// fade steps and resets the same value.
/// </summary>
public abstract class SharedFadeExplosion : StagedExplosion
{
    public float t = 0f;

    public override IEnumerator FadeLight()
    {
        while (true)
        {
            if (t >= fadeTime) { t = 0; yield break; }
            t += Time.Delta;
            SetLight(t);
            yield return null;
        }
    }
}

/// <summary>A barrel that bursts: its animation "BarrelExplodeAnim", particles, sound, scorch mark and fading light.</summary>
public class Barrel_Explode : SharedFadeExplosion
{
    public const string AnimationName = "BarrelExplodeAnim";

    public SceneObject? BarrelExplode;
    public string BarrelExplodeAnim = AnimationName;

    protected override void GoOff()
    {
        BarrelExplode?.GetComponent<AnimationPlayer>()?.Play(AnimationName);
        Blast();
    }
}

/// <summary>A crate that bursts: its animation "CrateExplodeAnim", particles, sound, scorch mark and fading light.</summary>
public class Crate_Explode : SharedFadeExplosion
{
    public const string AnimationName = "CrateExplodeAnim";

    public SceneObject? CrateExplode;
    public string CrateExplodeAnim = AnimationName;

    protected override void GoOff()
    {
        CrateExplode?.GetComponent<AnimationPlayer>()?.Play(AnimationName);
        Blast();
    }
}

/// <summary>A detailed explosion with a fireball: the particles are cleared, then <see cref="Explosion"/>.</summary>
public class Explode_DetailedExplosion : SharedFadeExplosion
{
    public ParticleSystem? Fireball;

    protected override void GoOff()
    {
        Clear(ExplodeVideoParticles);
        Clear(SmokeParticles);
        Clear(SparkParticles);
        Clear(Fireball);
        Explosion();
    }

    public void Explosion()
    {
        Play(Fireball);
        Blast();
    }
}

/// <summary>A plasma explosion (its light starts at 8); each fade keeps its own time, so overlapping fades run side by side.</summary>
public class Explode_PlasmaExplosion : StagedExplosion
{
    public Explode_PlasmaExplosion() => fadeStart = 8f;

    protected override void GoOff()
    {
        Clear(ExplodeVideoParticles);
        Clear(SmokeParticles);
        Clear(SparkParticles);
        Explosion();
    }

    public void Explosion() => Blast();

    public override IEnumerator FadeLight()
    {
        float t = 0;
        while (true)
        {
            if (t >= fadeTime) yield break;
            t += Time.Delta;
            SetLight(t);
            yield return null;
        }
    }
}

/// <summary>Plays an impact sound at a pitch between 1 and 1.9 whenever particles strike the object.</summary>
public class playColosion : Behaviour
{
    public AudioSource? impa;

    public override void ParticleHit(SceneObject source)
    {
        if (!impa.Alive()) return;
        impa.Pitch = Rand.Range(1.0f, 1.9f);
        impa.Play();
    }
}
