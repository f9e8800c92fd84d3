/*
 * Explosion effects are checked by numbers worked out in advance: the push on a body, the fade of
 * a light and the reuse of pooled copies. Pooled effects are set up on a template, registered with
 * ObjectPoolManager and set off by Acquire, while the staged ones react to the Fire1 button. The
 * harness steps time in fixed frames, so speeds and intensities can be compared with exact
 * fractions of their start values.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Damage;

public class ExplosionEffectsTests
{
    /// <summary>
    /// The full push is 1000 × 0.02 / 2 = 10 m/s, scaled by 1 - distance / 10, so 2 m leaves 8. At
    /// 10.5 m the 1.2 m box reaches in to 9.9 m, but its centre counts.
    /// </summary>
    [Theory]
    // distance of the body's centre from the blast → speed it gains (force 1000 N for one 0.02 s step on 2 kg, falloff to radius 10)
    [InlineData(2f, 8f)]
    [InlineData(5f, 5f)]
    [InlineData(9.9f, 0.1f)]
    [InlineData(10.5f, 0f)]   // its collider reaches inside the radius, its centre does not: untouched
    public void TheBlastPushesBodiesWithTheFalloffOfTheExplosionForceAndStaysSilentWithoutSounds(float distance, float speed)
    {
        using var h = new GameHarness();
        SceneObject blast = SceneObject.CreateTemplate("blast");
        var e = blast.AddComponent<Explosion3>();
        // Force and radius go onto the template before it is pooled, because the copy that Acquire
        // hands out is made from it.
        e.Force = 1000; e.Radius = 10;
        var body = h.Build("push", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            pool.AddComponent<ObjectPoolManager>().PoolLibrary.Nodes.Add(new PoolLibraryNode(1, "blast", blast));
            var crate = new SceneObject("crate");
            crate.Transform.Position = new Vector3(distance, 0, 0);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f);
            var body = crate.AddComponent<RigidBody>();
            // Without gravity and drag, the blast is the only thing that can change the velocity.
            body.Mass = 2; body.UseGravity = false; body.Drag = 0;
            return body;
        });
        h.Frame();
        ObjectPoolManager.Instance.Acquire("blast", Vector3.Zero, Quaternion.Identity);
        h.Frame();
        // The push points from 3 m below the centre towards the body.
        var dir = Vector3.Normalize(new Vector3(distance, 3, 0));
        Assert.Equal(speed, body.Velocity.Length(), 1);
        // An untouched body has zero velocity, which cannot be normalised to a direction, so this
        // check is left out for it.
        if (speed > 0) Assert.True(Vector3.Distance(dir, Vector3.Normalize(body.Velocity)) < 0.02f, $"pushed along {body.Velocity}");
        Assert.Empty(h.Engine.Service<AudioSystem>().Voices);
    }

    [Fact]
    public void Fire1SetsOffEveryStagedExplosionAtOnceAndTheLightFadesInAboutSixtyFrames()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var (staged, barrelAnim) = h.Build("staged", s =>
        {
            var staged = new List<StagedExplosion>();
            AnimationPlayer? barrelAnim = null;
            // The order matters: the assertions further down pick the barrel as staged[0] and the
            // plasma explosion as staged[3].
            foreach (var kind in new[] { typeof(Barrel_Explode), typeof(Crate_Explode), typeof(Explode_DetailedExplosion), typeof(Explode_PlasmaExplosion) })
            {
                var o = new SceneObject(kind.Name);
                var x = (StagedExplosion)o.AddComponent(kind);
                var fx = o.AddChild("fire").AddComponent<ParticleSystem>();
                // Nothing plays or emits by itself, so IsPlaying can later be put down to the
                // button.
                fx.PlayOnAwake = false; fx.Looping = false; fx.EmissionRate = 0; fx.Bursts.Add(new ParticleBurst(0, 5));
                x.ExplodeVideoParticles = fx;
                x.ExplodeLight = o.AddComponent<Light>();
                x.ExplodeLight.Intensity = 0;
                x.ScorchMark = o.AddChild("scorch");
                x.ScorchMark.SetActive(false);
                if (x is Barrel_Explode b) { b.BarrelExplode = o; barrelAnim = o.AddComponent<AnimationPlayer>(); }
                staged.Add(x);
            }
            return (staged, barrelAnim);
        });
        h.Frames(3);
        Assert.All(staged, x => Assert.False(x.ScorchMark!.ActiveSelf));
        // The button is down for one frame only, and all four must react in that same frame.
        h.Input.SetButton("Fire1", true);
        h.Frame();
        h.Input.SetButton("Fire1", false);
        Assert.All(staged, x => Assert.True(x.ScorchMark!.ActiveSelf));
        Assert.All(staged, x => Assert.True(x.ExplodeVideoParticles!.IsPlaying));
        Assert.NotNull(barrelAnim);
        Assert.Equal("BarrelExplodeAnim", barrelAnim.Playing);
        // One frame has already taken off a sixtieth: 8 becomes about 7.87, and 4 becomes about
        // 3.93 for the barrel.
        Assert.Equal(8f - 8f / 60, staged[3].ExplodeLight!.Intensity, 2);
        Assert.Equal(4f - 4f / 60, staged[0].ExplodeLight!.Intensity, 2);
        // That makes 59 frames of fading, which leaves 4 / 60, or about 0.07. Three more frames
        // pass the end at 60.
        h.Frames(58);
        Assert.True(staged[0].ExplodeLight!.Intensity < 0.15f);
        h.Frames(3);
        Assert.All(staged, x => Assert.Equal(0f, x.ExplodeLight!.Intensity, 3));
        Assert.Equal(0f, ((Barrel_Explode)staged[0]).t);   // the shared fade value is reset when the fade ends
        Assert.Empty(h.Errors);
    }
}

public class BlastFlashTests
{
    [Fact]
    public void EveryHandOutFlashesTheLightWhichFadesOutAndAParkedCopyStaysDark()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var blast = SceneObject.CreateTemplate("flash blast");
        var light = blast.AddComponent<Light>();
        var flash = blast.AddComponent<BlastFlash>();
        flash.flash = light; flash.peak = 6; flash.fadeTime = 0.5f;
        h.Build("flash", s =>
        {
            var pool = new SceneObject("pool");
            pool.AddComponent<ObjectPoolManager>().PoolLibrary.Nodes.Add(new PoolLibraryNode(1, "flash blast", blast));
        });
        h.Frame();
        var node = ObjectPoolManager.Instance.PoolLibrary.Find("flash blast");
        // The pool holds a single copy, so this light is the one watched in both rounds.
        var copy = node!.Instances![0].SceneObject.GetComponent<Light>();
        Assert.NotNull(copy);
        Assert.Equal(0f, copy.Intensity);
        for (int round = 0; round < 2; round++)
        {
            var o = ObjectPoolManager.Instance.Acquire("flash blast", Vector3.Zero, Quaternion.Identity);
            Assert.Equal(6f, copy.Intensity, 3);
            h.Seconds(0.25f);
            // Half of the 0.5 s fade is over, so about 3 of the peak of 6 is left.
            Assert.InRange(copy.Intensity, 2.5f, 3.5f);
            h.Seconds(0.3f);
            Assert.Equal(0f, copy.Intensity);
            // The copy has to go back, or the next round could not light this same one again.
            ObjectPoolManager.Instance.Release(o!);
        }
    }
}
