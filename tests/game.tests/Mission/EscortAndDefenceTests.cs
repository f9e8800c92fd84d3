/*
 * Plays out the mission rules for base defence, waves, convoy, roadside bombs and raiders in small
 * scenes. Each test builds its objects inside h.Build, returns the ones it needs, then moves,
 * releases or destroys them and steps frames so that triggers and behaviours can react. Results
 * are read from health, panels, texts, pool flags and the damage summed by DamageTaker. Tags
 * decide who counts as what: Enemy, Player or trafic, and the tests depend on that exact spelling.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Mission;

/// <summary>Takes "Damage" and remembers how much.</summary>
public class DamageTaker : Behaviour
{
    /// <summary>
    /// A running sum, so a test can tell a single hit from a repeated one.
    /// </summary>
    [NotCopied] public float taken;
    public void Damage(float d) => taken += d;
}

public class EscortAndDefenceTests
{
    /// <summary>
    /// The box reaches one unit from its centre on each side, which matters for the trigger
    /// distances in the tests. A null tag leaves the object untagged, as for the civilian car.
    /// </summary>
    static SceneObject Solid(string name, string? tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag ?? SceneObject.Untagged };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        return o;
    }

    static SceneObject Panel(string name)
    {
        var p = new SceneObject(name);
        p.SetActive(false);
        return p;
    }

    /// <summary>
    /// Returns the node because tests need its Template as a prefab and its Instances to see which
    /// copies are out. The pool object sits 100 units below the play area, away from the colliders
    /// there.
    /// </summary>
    static PoolLibraryNode Pools(string name, int copies)
    {
        var pool = new SceneObject("pool");
        pool.Transform.Position = new Vector3(0, -100, 0);
        var node = new PoolLibraryNode(copies, name, SceneObject.CreateTemplate(name));
        pool.AddComponent<ObjectPoolManager>().PoolLibrary.Nodes.Add(node);
        return node;
    }

    [Fact]
    public void EveryAttackerThatBreaksIntoTheBaseCostsAQuarterAndTheFourthLosesIt()
    {
        using var h = new GameHarness();
        var attackers = new List<SceneObject>();
        var (drone, b, loss, booms) = h.Build("base", s =>
        {
            PoolLibraryNode booms = Pools("Boom", 6);
            SceneObject loss = Panel("Lost");
            var o = new SceneObject("Base");
            var c = o.AddComponent<BoxCollider>();
            // Centred on the origin, the trigger spans z from -2 to 2. The tanks wait at z 50 and
            // the drone at z 30, so nothing touches it until a test moves an object to zero.
            c.Size = new Vector3(10, 10, 4); c.IsTrigger = true;
            var b = o.AddComponent<BaseHealth>();
            b.lossPanel = loss;
            b.breachEffect = booms.Template;
            b.healthText = new SceneObject("Text").AddComponent<Text>();
            for (int i = 0; i < 5; i++) attackers.Add(Solid("Tank " + i, "Enemy", new Vector3(i * 10, 0, 50)));
            SceneObject drone = Solid("Drone", "Player", new Vector3(0, 0, 30));
            return (drone, b, loss, booms);
        });
        h.Frame();
        Assert.Equal("Base : 100 %", b.healthText!.Content);

        // The player's drone passes through harmlessly.
        drone.Transform.Position = Vector3.Zero;
        h.Frames(2);
        // The drone has a solid collider like the tanks, so its Player tag is what spares the
        // base.
        Assert.Equal(100f, b.health);

        // Health goes 75, 50, 25, 0, and the loss panel must stay hidden until the fourth tank, i
        // = 3. Each tank is deactivated on breaking in, so it cannot cost a second quarter.
        for (int i = 0; i < 4; i++)
        {
            attackers[i].Transform.Position = Vector3.Zero;
            h.Frames(2);
            Assert.False(attackers[i].ActiveSelf, "spent where it broke in");
            Assert.Equal(100 - 25 * (i + 1), b.health);
            // Effects from earlier breaches are still out, so the number grows by one per tank.
            // The pool of 6 has room for all four.
            Assert.Equal(i + 1, booms.Instances!.Count(x => x.Acquired));
            Assert.Equal(i == 3, loss.ActiveSelf);
        }
        Assert.Equal("Base : 0 %", b.healthText.Content);
        // A lost base takes no more.
        attackers[4].Transform.Position = Vector3.Zero;
        h.Frames(2);
        // A breach deactivates the tank, so one that stays active inside the trigger shows that
        // the lost base ignored it.
        Assert.True(attackers[4].ActiveSelf);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheBannerHandsOverBetweenWavesAndTheLastClearedWaveWins()
    {
        using var h = new GameHarness();
        var (sp, banner, complete) = h.Build("banner", s =>
        {
            var node = Pools("Tank", 4);
            // Copies take the tag from the template, which lets the test find spawned tanks by
            // tag.
            node.Template.Tag = "Enemy";
            SceneObject complete = Panel("Complete");
            var o = new SceneObject("Waves");
            WaveSpawnner sp = o.AddComponent<WaveSpawnner>();
            var point = new SceneObject("Entry");
            sp.spawnPoints = new[] { point.Transform };
            // One tank, then two. The different sizes let the test tell which wave is on the
            // field, and the pool of 4 covers both.
            sp.waves = new[]
            {
                new WaveSpawnner.Wave { waveName = "One", noOfEnemies = 1, typeOfEnemies = new[] { node.Template }, spawnInterval = 1 },
                new WaveSpawnner.Wave { waveName = "Two", noOfEnemies = 2, typeOfEnemies = new[] { node.Template }, spawnInterval = 1 },
            };
            sp.animator = o.AddComponent<Animator>();
            var shown = new SceneObject("Banner");
            sp.waveName = shown.AddComponent<Text>();
            WaveBanner banner = o.AddComponent<WaveBanner>();
            banner.spawner = sp;
            banner.animator = sp.animator;
            banner.banner = shown;
            banner.showTime = 2;
            banner.completeUi = complete;
            return (sp, banner, complete);
        });
        IEnumerable<SceneObject> Tanks() => h.Engine.FindAllWithTag("Enemy");
        // The list is copied first because releasing a tank changes what the tag search finds
        // while it is being walked.
        void KillAll() { foreach (var t in Tanks().ToList()) ObjectPoolManager.Instance.Release(t); }

        h.Frames(2);
        Assert.Single(Tanks());
        Assert.False(banner.banner!.ActiveSelf);
        KillAll();
        h.Frames(2);
        // Clearing the wave brings up the banner with the next wave's name, while the wave number
        // still is 0. The number only moves on after the banner has gone.
        Assert.True(banner.banner.ActiveSelf);
        Assert.Equal("Two", sp.waveName!.Content);
        Assert.Equal(0, sp.CurrentWaveNumber);
        // Just over the showTime of 2 seconds set above.
        h.Seconds(2.1f);
        Assert.False(banner.banner.ActiveSelf);
        Assert.Equal(1, sp.CurrentWaveNumber);
        // The two tanks come one second apart, so the second wave needs time to fill; 2 seconds is
        // the upper limit.
        Assert.True(h.RunUntil(() => Tanks().Count() == 2, 2));
        Assert.False(complete.ActiveSelf);
        KillAll();
        h.Frames(2);
        // No banner wait follows the last wave: two frames after its tanks are gone the complete
        // panel is up.
        Assert.True(complete.ActiveSelf);
        Assert.True(banner.Finished);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheEscortIsLostWhenEveryVehicleIsGoneButNotOnceItHasArrived()
    {
        // Each round gets its own harness, disposed at the end of the loop body, so no trucks or
        // panels carry over into the second case.
        foreach (bool arrivedFirst in new[] { false, true })
        {
            using var h = new GameHarness();
            var (w, trucks, loss, complete) = h.Build("escort", s =>
            {
                SceneObject loss = Panel("Lost");
                SceneObject complete = Panel("Complete");
                SceneObject[] trucks = Enumerable.Range(0, 3).Select(i => Solid("Truck " + i, "trafic", new Vector3(i * 8, 0, 0))).ToArray();
                var w = new SceneObject("Watch").AddComponent<EscortWatch>();
                w.escorted = trucks;
                w.lossPanel = loss;
                w.completePanel = complete;
                w.countText = new SceneObject("Text").AddComponent<Text>();
                return (w, trucks, loss, complete);
            });
            h.Frame();
            Assert.Equal("Convoy : 3 / 3", w.countText!.Content);
            // One truck is destroyed and one only deactivated, since both must count as gone: 3
            // becomes 1.
            trucks[0].Destroy();
            trucks[1].SetActive(false);
            h.Frames(2);
            Assert.Equal("Convoy : 1 / 3", w.countText.Content);
            Assert.False(loss.ActiveSelf);
            // The open complete panel is what tells the watch that the convoy has arrived. It has
            // to be open before the last truck goes, or the loss would be declared first.
            if (arrivedFirst) complete.SetActive(true);
            trucks[2].Destroy();
            h.Frames(2);
            Assert.Equal(!arrivedFirst, loss.ActiveSelf);
            Assert.Equal(!arrivedFirst, w.Lost);
        }
    }

    [Fact]
    public void ARoadsideBombHurtsOnlyTheConvoyAndGoesOffBackToItsPool()
    {
        using var h = new GameHarness();
        var (bombs, booms, truck, car) = h.Build("bomb", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            var m = pool.AddComponent<ObjectPoolManager>();
            var boom = SceneObject.CreateTemplate("Boom");
            var bomb = SceneObject.CreateTemplate("Bomb");
            var trig = bomb.AddComponent<SphereCollider>();
            // Laid at z 10, the trigger reaches from z 8 to 12, so the car at 10.5 and the truck
            // at 11 both end up inside it.
            trig.Radius = 2; trig.IsTrigger = true;
            bomb.AddComponent<RoadMine>().explosion = boom;
            var booms = new PoolLibraryNode(2, "Boom", boom);
            var bombs = new PoolLibraryNode(1, "Bomb", bomb);
            m.PoolLibrary.Nodes.Add(booms);
            m.PoolLibrary.Nodes.Add(bombs);
            SceneObject truck = Solid("Truck", "trafic", new Vector3(0, 0, 40));
            truck.AddComponent<DamageTaker>();
            SceneObject car = Solid("Car", null, new Vector3(0, 0, 20));
            car.AddComponent<DamageTaker>();
            return (bombs, booms, truck, car);
        });
        // The pool manager gets a frame to start before the test asks it for a bomb.
        h.Frame();
        var mine = ObjectPoolManager.Instance.Acquire("Bomb", new Vector3(0, 0, 10), Quaternion.Identity);
        car.Transform.Position = new Vector3(0, 0, 10.5f);
        h.Frames(2);
        Assert.True(mine!.ActiveSelf, "a civilian car does not set it off");
        Assert.Equal(0f, car.GetComponent<DamageTaker>()!.taken);
        // The car leaves before the truck arrives, so the truck is the only object that can set
        // the bomb off.
        car.Transform.Position = new Vector3(0, 0, 20);
        truck.Transform.Position = new Vector3(0, 0, 11);
        h.Frames(2);
        Assert.False(mine.ActiveSelf);
        // Inactive alone could mean just hidden; the cleared flag proves that the bomb went back
        // to its pool. With one copy, index 0 is that bomb.
        Assert.False(bombs.Instances![0].Acquired);
        // DamageTaker adds up hits, so exactly 45 also shows that the bomb struck only once over
        // the two frames.
        Assert.Equal(45f, truck.GetComponent<DamageTaker>()!.taken);
        Assert.Single(booms.Instances!, x => x.Acquired);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The jeep starts at the origin with one truck 40 units ahead, another 90 behind, and the
    /// drone 200 to the side, far outside its playerRange of 10. The near truck is therefore the
    /// first target.
    /// </summary>
    [Fact]
    public void ARaiderClosesOnTheNearestTruckAndFiresAtItsIntervalUnlessTheDroneIsCloser()
    {
        using var h = new GameHarness();
        var (r, near, far, drone) = h.Build("raid", s =>
        {
            SceneObject near = Solid("Near truck", "trafic", new Vector3(0, 0, 40));
            near.AddComponent<DamageTaker>();
            SceneObject far = Solid("Far truck", "trafic", new Vector3(0, 0, -90));
            far.AddComponent<DamageTaker>();
            var drone = new SceneObject("Drone") { Tag = "Player" };
            drone.Transform.Position = new Vector3(200, 5, 0);
            drone.AddComponent<DamageTaker>();
            var r = new SceneObject("Jeep").AddComponent<ConvoyRaider>();
            r.playerRange = 10;
            return (r, near, far, drone);
        });
        h.Seconds(1);
        Assert.Same(near, r.Target);
        Assert.True(r.Transform.Position.Z > 5, "drives towards it");
        Assert.True(h.RunUntil(() => near.GetComponent<DamageTaker>()!.taken > 0, 6));
        // Taken when the first hit has landed, so the time until the total reaches two hits is one
        // fire interval. The 0.05 margin allows for whole frames.
        float at = Time.Now;
        h.RunUntil(() => near.GetComponent<DamageTaker>()!.taken >= 2 * r.damage, 2);
        Assert.InRange(Time.Now - at, r.fireInterval - 0.05f, r.fireInterval + 0.05f);
        Assert.InRange(Vector3.Distance(r.Transform.Position, near.Transform.Position), 0, r.attackRange);
        Assert.Equal(0f, far.GetComponent<DamageTaker>()!.taken);

        // An offset of 4 and 3 puts the drone 5 units from the jeep, inside the playerRange of 10,
        // so it replaces the truck as target.
        drone.Transform.Position = r.Transform.Position + new Vector3(4, 3, 0);
        h.Seconds(2);
        Assert.Same(drone, r.Target);
        Assert.True(drone.GetComponent<DamageTaker>()!.taken > 0);

        // Switched off it does nothing.
        r.Enabled = false;
        // Damage and position are noted after switching off, so any later shot or movement would
        // show as a difference.
        float taken = drone.GetComponent<DamageTaker>()!.taken;
        var p = r.Transform.Position;
        h.Seconds(2);
        Assert.Equal(taken, drone.GetComponent<DamageTaker>()!.taken);
        Assert.Equal(p, r.Transform.Position);
    }
}
