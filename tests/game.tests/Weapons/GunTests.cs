/*
 * Fires each kind of gun in a small scene and counts the shots that come out. Build makes a pool
 * of shots and a gun object with a muzzle, and lets the test attach the gun it wants. Each test
 * that counts shots runs one frame to fill the pool, then holds an input or calls the gun
 * directly. Pooled shots are counted by their acquired flag, plain copies by name.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Weapons;

public class GunTests
{
    /// <summary>A pool of shots that stay out once handed out, so the shots fired can be counted.</summary>
    sealed class Range
    {
        // All made by Build.
        public SceneObject Shot = null!;
        public Transform Muzzle = null!;
        public SceneObject GunObject = null!;
        /// <summary>
        /// Works only once a frame has filled the pool, since Instances is read without a null
        /// check.
        /// </summary>
        public int PooledShots => ObjectPoolManager.Instance.PoolLibrary.Find("shot")!.Instances!.Count(i => i.Acquired);
    }

    static Range Build(GameHarness h, Action<Range> addGun)
    {
        var r = new Range { Shot = SceneObject.CreateTemplate("shot") };
        h.Build("guns", s =>
        {
            var pool = new SceneObject("pool").AddComponent<ObjectPoolManager>();
            // A hundred copies is far above the largest count expected here, so the pool can't run
            // dry and hide extra shots.
            pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(100, "shot", r.Shot));
            r.GunObject = new SceneObject("gun");
            // The muzzle is one unit ahead of the gun, so a shot placed at the gun's own origin
            // would be noticed.
            r.Muzzle = r.GunObject.AddChild("muzzle", new Vector3(0, 0, 1)).Transform;
            addGun(r);
        });
        return r;
    }

    /// <summary>
    /// Fire1 is set on the engine's own input, Space on the touch layer.
    /// </summary>
    public enum Held { Fire1, Space }

    /// <summary>
    /// The gate can open only on a frame, so a rate of 0.05 s is stretched to three frames of 0.02
    /// s. Ten frames then fire on frames 1, 4, 7 and 10, which gives 4 shots.
    /// </summary>
    [Theory]
    // gun, input held, fire rate, frames held → shots
    [InlineData("gun1", Held.Fire1, 0f, 6, 6)]       // rate 0: once per frame, never twice
    [InlineData("gun1Tz2", Held.Space, 0f, 6, 6)]
    [InlineData("gun1Tz2", Held.Fire1, 0f, 6, 0)]    // listens to the touch controls only
    [InlineData("gun2", Held.Fire1, 0f, 6, 1)]       // once per press, however long it is held
    [InlineData("gun1", Held.Fire1, 0.1f, 10, 2)]    // at 0.02 and 0.14 s of 0.02..0.2
    [InlineData("gun1Tz2", Held.Space, 0.05f, 10, 4)]
    public void TheFireRateGateFiresFromThePool(string gunName, Held held, float rate, int frames, int shots)
    {
        using var h = new GameHarness();
        var r = Build(h, r =>
        {
            // The name must match a case, or the scene has no gun at all.
            switch (gunName)
            {
                case "gun1": var a = r.GunObject.AddComponent<gun1>(); a.shot = r.Shot; a.shotSpawn = r.Muzzle; a.fireRate = rate; break;
                case "gun1Tz2": var b = r.GunObject.AddComponent<gun1Tz2>(); b.shot = r.Shot; b.shotSpawn = r.Muzzle; b.fireRate = rate; break;
                case "gun2": var c = r.GunObject.AddComponent<gun2>(); c.shot = r.Shot; c.shotSpawn = r.Muzzle; c.fireRate = rate; break;
            }
        });
        h.Frame(); // pools fill
        if (held == Held.Fire1) h.Input.SetButton("Fire1", true); else h.Touch.SetKey(KeyCode.Space, true);
        h.Frames(frames);
        Assert.Equal(shots, r.PooledShots);
        // First throws when nothing is acquired, so the row expecting no shots skips the position
        // check.
        if (shots > 0)
        {
            var first = ObjectPoolManager.Instance.PoolLibrary.Find("shot")!.Instances!.First(i => i.Acquired).SceneObject;
            Assert.Equal(new Vector3(0, 0, 1), first.Transform.Position); // at the muzzle
        }
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void GunButtonFiresOnEveryCallFasterThanItsRate()
    {
        using var h = new GameHarness();
        gunButton? gun = null;
        var r = Build(h, r => { gun = r.GunObject.AddComponent<gunButton>(); gun.shot = r.Shot; gun.shotSpawn = r.Muzzle; gun.fireRate = 5f; });
        Assert.NotNull(gun);
        h.Frame();
        // Four calls in one frame and a fifth a frame later all count, although the rate is set to
        // 5 s.
        for (int i = 0; i < 4; i++) gun.shootGun1();
        h.Frame();
        gun.shootGun1();
        Assert.Equal(5, r.PooledShots);
    }

    [Fact]
    public void Shoot2MakesPlainCopiesWithItsSound()
    {
        using var h = new GameHarness();
        AudioSource? sound = null;
        var r = Build(h, r =>
        {
            var g = r.GunObject.AddComponent<Shoot2>(); g.shot = r.Shot; g.shotSpawn = r.Muzzle;
            sound = r.GunObject.AddComponent<AudioSource>();
            // 4410 samples at 44100 a second last 0.1 s in one channel, longer than the three
            // frames (0.06 s) before the sound is checked.
            sound.Clip = new AudioClip("bang", new float[4410], 44100);
        });
        Assert.NotNull(sound);
        h.Frame();
        h.Input.SetButton("Fire1", true);
        h.Frames(3);
        // ActiveSelf keeps copies parked in the pool out of the count; the next check shows none
        // was taken from it.
        Assert.Equal(3, h.Engine.Objects.Count(o => o.Name == "shot" + Templates.CopySuffix && o.ActiveSelf));
        Assert.Equal(0, r.PooledShots);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void AGunWithoutItsShotSaysSoOnceAndTheGameGoesOn()
    {
        using var h = new GameHarness();
        // Only the muzzle is set and shot stays null. Five frames with the key held must still log
        // the message exactly once.
        Build(h, r => r.GunObject.AddComponent<gun1Tz2>().shotSpawn = r.Muzzle);
        h.Touch.SetKey(KeyCode.Space, true);
        h.Frames(5);
        Assert.Single(h.Errors, e => e.Contains("no shot template", StringComparison.Ordinal));
    }
}
