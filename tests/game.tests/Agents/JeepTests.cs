/*
 * Follows a pooled jeep through its lives: taken from the pool, asleep for half a second, worn
 * down by hits, exploded, parked and taken again. Build sets up two pools, an ObjectPoolManager
 * that lends the jeep and a PoolManager queue that shows the explosions, and steps a frame before
 * Yard.Acquire takes the jeep out. The tests then send hits and read health, smoke, the driver's
 * Enabled flag, Parked and Explosions from the Yard.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Agents;

/// <summary>The jeep's driving, switched off for the start of each life.</summary>
public class JeepDriver : Behaviour { }

/// <summary>A queue-pooled explosion that counts its showings.</summary>
public class JeepBoom : PoolObject
{
    [NotCopied] public int shown;
    public override void OnObjectReuse() => shown++;
}

public class JeepTests
{
    const string JeepPool = "Jeep";

    sealed class Yard
    {
        public GameHarness H = null!;
        public PoolLibraryNode Node = null!;
        public SceneObject Jeep = null!;
        public jeepAi Ai = null!;
        public JeepDriver Driver = null!;
        /// <summary>
        /// Summed over all JeepBoom objects, because the queue holds several and the test does not
        /// know which one was shown.
        /// </summary>
        public int Explosions => H.Engine.Objects.Select(o => o.GetComponent<JeepBoom>()).OfType<JeepBoom>().Sum(b => b.shown);
        /// <summary>
        /// Both halves must hold: the object is inactive and its pool entry is free again. Single
        /// throws if the jeep is not exactly one of the pool's instances.
        /// </summary>
        public bool Parked => !Jeep.ActiveSelf && !Node.Instances!.Single(i => i.SceneObject == Jeep).Acquired;

        /// <summary>
        /// Looks up Ai and Driver afresh on every call, so they belong to whichever object the pool
        /// hands out.
        /// </summary>
        public void Acquire()
        {
            Jeep = ObjectPoolManager.Instance.Acquire(JeepPool, new Vector3(0, 0, 20), Quaternion.Identity)!;
            Ai = Jeep.GetComponent<jeepAi>()!;
            Driver = Jeep.GetComponent<JeepDriver>()!;
        }
    }

    static Yard Build(bool withExplosion = true)
    {
        var y = new Yard { H = new GameHarness() };
        y.H.Build("yard", s =>
        {
            var boom = SceneObject.CreateTemplate("Boom");
            boom.AddComponent<JeepBoom>();
            var jeep = SceneObject.CreateTemplate(JeepPool);
            jeep.Tag = "j";
            var smoke = jeep.AddChild("Smoke");
            smoke.SetActive(false);
            var driver = jeep.AddComponent<JeepDriver>();
            var ai = jeep.AddComponent<jeepAi>();
            ai.smoke = smoke;
            // Without an explosion the field stays null while the queue pool still exists, so only
            // the jeep's own handling of null is tried.
            ai.explosion = withExplosion ? boom : null;
            ai.Components = new List<Behaviour> { driver };

            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            y.Node = new PoolLibraryNode(1, JeepPool, jeep);
            pool.AddComponent<ObjectPoolManager>().PoolLibrary.Nodes.Add(y.Node);
            var queue = new SceneObject("Queue pool");
            queue.AddComponent<PoolManager>();
            var creator = queue.AddChild("explosions").AddComponent<Pool2>();
            creator.tank = boom;
            creator.count = 3;
        });
        y.H.Frame();
        y.Acquire();
        return y;
    }

    [Fact]
    public void AJeepFromThePoolWakesAfterHalfASecondWithFullHealth()
    {
        var y = Build();
        using var _ = y.H;
        Assert.Equal(100f, y.Ai.health);
        Assert.False(y.Ai.smoke!.ActiveSelf);
        y.H.Frame();
        Assert.False(y.Driver.Enabled, "off for the first half second");
        // Off at about 0.42 s and on at about 0.62 s, which brackets the half second from both
        // sides.
        y.H.Seconds(0.4f);
        Assert.False(y.Driver.Enabled);
        y.H.Seconds(0.2f);
        Assert.True(y.Driver.Enabled);
        Assert.Empty(y.H.Errors);
    }

    /// <summary>
    /// Hits written as "p" (a particle) or a number ("Damage"), with "*n" for n of them; then
    /// the health expected, whether the smoke is on, whether the jeep is back in its pool and
    /// how many explosions showed.
    /// </summary>
    [Theory]
    [InlineData("p*2", 70f, false, false, 1)]
    [InlineData("p*3", 55f, true, false, 1)]
    [InlineData("85 p", 0f, true, true, 1)]        // a particle at 15 takes it to 0: destroyed
    [InlineData("100", 0f, false, false, 1)]      // "Damage" of exactly the health leaves it in play
    [InlineData("100 1", -1f, false, true, 1)]    // one more point destroys it
    [InlineData("60 60 60", -20f, false, true, 1)] // a parked jeep takes no more hits
    public void HitsWearTheJeepDownUntilItExplodesAndGoesBackToItsPool(string hits, float health, bool smoke, bool parked, int explosionsIfParked)
    {
        var y = Build();
        using var _ = y.H;
        // Waits until the driver has been switched on, so that finding it off at the end means the
        // parking did it.
        y.H.Seconds(0.6f);
        foreach (var hit in hits.Split(' '))
        {
            var parts = hit.Split('*');
            int times = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++)
            {
                // Only live behaviours receive the particle, so a parked jeep gets none here.
                if (parts[0] == "p") foreach (var c in y.Jeep.Components) { if (c is Behaviour b && b.IsLive) b.ParticleHit(null!); } // a hit from no particle system at all, which the engine never sends
                else y.Jeep.SendMessage("Damage", float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        // A particle costs 15 and destroys at 0, while "Damage" destroys only below 0. For "60 60
        // 60" the health goes 40, then -20 and parked, and the third hit changes nothing.
        Assert.Equal(health, y.Ai.health);
        // Only particle hits light the smoke, here at 55 but not at 70; "Damage" down to 0 leaves
        // it off.
        Assert.Equal(smoke, y.Ai.smoke!.ActiveSelf);
        Assert.Equal(parked, y.Parked);
        // The expected count applies only to rows that park the jeep; the others must show no
        // explosion, whatever number they carry.
        Assert.Equal(parked ? explosionsIfParked : 0, y.Explosions);
        if (parked) Assert.False(y.Driver.Enabled);
        Assert.Empty(y.H.Errors);
    }

    [Fact]
    public void AJeepTakenAgainStartsANewLifeAndOneWithoutExplosionStillGoesBack()
    {
        foreach (bool explosion in new[] { true, false })
        {
            var y = Build(explosion);
            // Disposed at the end of each pass, so the second scene is built only after the first
            // harness is gone.
            using var _ = y.H;
            y.H.Seconds(0.6f);
            // Health goes 70, 40, 10, -20, so the fourth hit is the one that parks it.
            for (int i = 0; i < 4; i++) y.Jeep.SendMessage("Damage", 30f);
            Assert.True(y.Parked);
            Assert.Equal(explosion ? 1 : 0, y.Explosions);
            var first = y.Jeep;
            y.H.Frame();
            y.Acquire();
            // The same object comes back, so the full health and cleared smoke below come from a
            // reset and not from a fresh copy.
            Assert.Same(first, y.Jeep);
            Assert.Equal(100f, y.Ai.health);
            Assert.False(y.Ai.smoke!.ActiveSelf);
            y.H.Frame();
            Assert.False(y.Driver.Enabled);
            y.H.Seconds(0.6f);
            Assert.True(y.Driver.Enabled);
            Assert.Empty(y.H.Errors);
        }
    }
}
