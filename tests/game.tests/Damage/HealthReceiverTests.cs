/*
 * Checks how damage receivers turn "Damage" messages and particle hits into lost health, smoke,
 * explosions and the end of their object. Build sets up a scene around one receiver type, runs the
 * frame that fills the pools and, for a pooled type, acquires the target; the Range it returns
 * holds the objects and counts the assertions read. Hit then plays a script of hits on it, frame
 * by frame. The last two tests build scenes of their own, for real particles and for receivers
 * with nothing set. Range and Build reach receivers by reflection, so member names matter here.
 */
using System.Globalization;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Damage;

/// <summary>An explosion copy of the queue pool that counts its reuses.</summary>
public class QueuedBoom : PoolObject
{
    /// <summary>
    /// Goes up by one per reuse and is never reset here. QueueExplosions sums it over the scene, so
    /// a copy used twice counts as two explosions.
    /// </summary>
    [NotCopied] public int reused;
    public override void OnObjectReuse() => reused++;
}

/// <summary>A behaviour that a pooled target switches off at the start of each life.</summary>
public class Brain : Behaviour { }

public class HealthReceiverTests
{
    const string PoolBoom = "Pool boom";
    const string TargetPool = "Pooled target";
    static readonly Vector3 TargetPlace = new(0, 0, 10);

    /// <summary>
    /// Build makes a listed type into a template and takes the target from the object pool; a type
    /// not listed is placed straight in the scene. A new pooled receiver has to be added here, or
    /// its rows run without a pool.
    /// </summary>
    static readonly Type[] PooledMembers =
    {
        typeof(DamageEnablefrompool), typeof(DamageEnablefrompool1), typeof(DamageEnablefrompoolParticle),
        typeof(DamageEnablefrompoolParticleAi), typeof(DamageHeli),
    };

    /// <summary>A range: both pools with explosion templates, one target of the member, a muzzle of each tag.</summary>
    sealed class Range
    {
        public GameHarness H = null!;
        public SceneObject Target = null!, Smoke = null!, Smoke2 = null!, Child = null!, CompleteUi = null!, Player = null!, PlayerTo = null!, Score = null!, AiMuzzle = null!, PlainMuzzle = null!;
        public Behaviour Receiver = null!;
        /// <summary>
        /// TargetNode is set only for pooled members, so Released can be read only for those.
        /// </summary>
        public PoolLibraryNode BoomNode = null!, TargetNode = null!;
        public SceneObject QueueBoomTemplate = null!;
        public Brain Brain = null!;

        /// <summary>
        /// Counts the copies that are out of the pool at this moment, not the explosions ever
        /// started. It works as a total only while no explosion has been handed back.
        /// </summary>
        public int PoolExplosions => BoomNode.Instances!.Count(i => i.Acquired);
        public int QueueExplosions => H.Engine.Objects.Select(o => o.GetComponent<QueuedBoom>()).OfType<QueuedBoom>().Sum(q => q.reused);
        /// <summary>
        /// Copies are told from the template by the suffix on their name, so the "Score" template
        /// itself is not counted.
        /// </summary>
        public int Scores => H.Engine.Objects.Count(o => o.Name == "Score" + Templates.CopySuffix && !o.IsDestroyed);

        /// <summary>
        /// The field is looked up by name because the receiver type differs from row to row. The
        /// unboxing cast needs a public field that is exactly a float; an int health would throw
        /// here.
        /// </summary>
        public float Health => (float)Receiver.GetType().GetField("health")!.GetValue(Receiver)!;
        public void SetHealth(float v) => Receiver.GetType().GetField("health")!.SetValue(Receiver, v);
        public bool Exploded => (bool)Receiver.GetType().GetProperty("Exploded")!.GetValue(Receiver)!;
        /// <summary>
        /// Being switched off is not enough: the target must also hang under its pool's node again
        /// and be marked as not acquired. That separates "released" from "inactive", where the
        /// object is merely off.
        /// </summary>
        public bool Released => !Target.ActiveSelf && Target.Transform.Parent == TargetNode.HierarchyNode!.Transform
            && TargetNode.Instances!.Any(i => i.SceneObject == Target && !i.Acquired);

        /// <summary>What the particle system's collision does: every live behaviour of the struck object gets the report.</summary>
        public void ParticleHit(SceneObject source)
        {
            // IsLive is read afresh for each behaviour, so one that stopped being live through an
            // earlier report in the same loop gets none.
            foreach (var c in Target.Components)
                if (c is Behaviour b && b.IsLive) b.ParticleHit(source);
        }

        /// <summary>Takes the target from its pool and points the range at that copy.</summary>
        public SceneObject Acquire()
        {
            // The pool hands out a copy of the template, so the receiver, smokes, wreck and brain
            // are looked up again on that copy. The objects made in Build belong to the template,
            // and asserting on them would say nothing about the target in play.
            Target = ObjectPoolManager.Instance.Acquire(TargetPool, TargetPlace, Quaternion.Identity)!;
            // The receiver is recognised by its type name. A pooled receiver whose name does not
            // start with "Damage" would make First throw, and another component with that prefix
            // ahead of it would be taken instead.
            Receiver = (Behaviour)Target.Components.First(c => c.GetType().Name.StartsWith("Damage", StringComparison.Ordinal));
            Smoke = Target.Transform.Find("Smoke")!.SceneObject;
            Smoke2 = Target.Transform.Find("Smoke2")!.SceneObject;
            Child = Target.Transform.Find("Wreck")!.SceneObject;
            Brain = Target.GetComponent<Brain>()!;
            return Target;
        }
    }

    static Range Build(Type member)
    {
        var r = new Range { H = new GameHarness() };
        bool pooled = PooledMembers.Contains(member);
        r.H.Build("range", s =>
        {
            var poolBoom = SceneObject.CreateTemplate(PoolBoom);
            var queueBoom = SceneObject.CreateTemplate("Queue boom");
            queueBoom.AddComponent<QueuedBoom>();
            r.QueueBoomTemplate = queueBoom;
            r.Score = SceneObject.CreateTemplate("Score");

            r.CompleteUi = new SceneObject("Complete panel");
            // The panel starts off, so finding it on later proves that a receiver opened it.
            r.CompleteUi.SetActive(false);
            r.Player = new SceneObject("Player");
            r.PlayerTo = new SceneObject("Player spot");
            r.PlayerTo.Transform.Position = new Vector3(50, 2, 50);
            r.AiMuzzle = new SceneObject("turret muzzle") { Tag = "ai" };
            r.PlainMuzzle = new SceneObject("gun muzzle");

            // The target, built as a template for the pooled members and in the scene for the others.
            var target = pooled ? SceneObject.CreateTemplate(TargetPool) : new SceneObject("Target");
            target.Transform.Position = TargetPlace;
            var smoke = target.AddChild("Smoke");
            smoke.SetActive(false);
            var smoke2 = target.AddChild("Smoke2");
            smoke2.SetActive(false);
            var child = target.AddChild("Wreck", new Vector3(0, 0.5f, 0));
            var brain = target.AddComponent<Brain>();
            var receiver = (Behaviour)target.AddComponent(member);
            // A field the member lacks is skipped, which lets one list of settings serve receivers
            // with different fields. The price is that a field renamed in a receiver is silently
            // left unset and shows up only as a failing row.
            void Set(string field, object value) => member.GetField(field)?.SetValue(receiver, value);
            Set("smoke", smoke);
            Set("smoke2", smoke2);
            // These four types are expected to take their explosion from the object pool manager,
            // the others from the queue pool. The choice has to agree with the two explosion
            // columns of the test rows, since each pool is counted separately.
            Set("explosion", member == typeof(DamageEnable) || member == typeof(DamageEnable2) || member == typeof(DamageEnablefrompool) || member == typeof(DamageHeli) ? poolBoom : queueBoom);
            Set("score", r.Score);
            Set("detachChildObj", child.Transform);
            Set("CompleteUi", r.CompleteUi);
            Set("playerObj", r.Player);
            Set("telePTo", r.PlayerTo);
            // Obj1 and Obj1To get the same player and spot as playerObj and telePTo, so the
            // "teleported" check works whichever pair of names a receiver uses.
            Set("Obj1", r.Player);
            Set("Obj1To", r.PlayerTo);
            member.GetProperty("Components")?.SetValue(receiver, new List<Behaviour> { brain });

            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -100, 0);
            var manager = pool.AddComponent<ObjectPoolManager>();
            r.BoomNode = new PoolLibraryNode(20, PoolBoom, poolBoom);
            manager.PoolLibrary.Nodes.Add(r.BoomNode);
            if (pooled)
            {
                // The pool is set up for one target, which is why the tests can expect each later
                // Acquire to return the very same object.
                r.TargetNode = new PoolLibraryNode(1, TargetPool, target);
                manager.PoolLibrary.Nodes.Add(r.TargetNode);
            }
            else
            {
                // A scene target is its own instance, so its parts can be stored at once. For a
                // pooled member they stay null until Acquire fills them in.
                r.Target = target;
                r.Receiver = receiver;
                r.Smoke = smoke; r.Smoke2 = smoke2; r.Child = child; r.Brain = brain;
            }

            var queue = new SceneObject("Queue pool");
            queue.AddComponent<PoolManager>();
            var creator = queue.AddChild("explosions").AddComponent<Pool2>();
            creator.tank = queueBoom;
            creator.count = 20;
        });
        r.H.Frame(); // pools are filled at the first frame
        // This has to follow the frame above, because before it there is no copy to hand out.
        if (pooled) r.Acquire();
        return r;
    }

    /// <summary>
    /// Runs a hit script: items separated by blanks go in separate frames; "16*7" is seven
    /// "Damage" messages of 16 in one frame, "p*3" three particle hits from an untagged
    /// system, "ai*3" three from a system tagged "ai".
    /// </summary>
    static void Hit(Range r, string script)
    {
        foreach (var item in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('*');
            // An item without "*" is a single hit, so "16" means the same as "16*1".
            int n = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < n; i++)
            {
                if (parts[0] == "p") r.ParticleHit(r.PlainMuzzle);
                else if (parts[0] == "ai") r.ParticleHit(r.AiMuzzle);
                else r.Target.SendMessage("Damage", float.Parse(parts[0], CultureInfo.InvariantCulture));
            }
            // The frame ends the item and lets a pending destruction take effect. For
            // DamageEnableBullet "16*8" therefore gives two explosions, as the eighth hit still
            // finds the object, while "16*7 16" gives one.
            r.H.Frame();
        }
    }

    /// <summary>
    /// The rows also fix the starting health and the limit. DamageEnable has 84 left after one hit
    /// of 16, so it starts at 100; DamageEnable2 has 2 left after three, so it starts at 50. Rows
    /// that end at exactly 0 are still "standing": by hits that lower health, a target goes only
    /// below zero. A particle can also finish one outright, as DamageCroud shows by going inactive
    /// with its 50 intact.
    /// </summary>
    [Theory]
    // member, hits, explosions (pool, queue), smoke on, fate, health left (NaN: not checked)
    // DamageEnable: smoke at the second bullet (68 < 80), detonation at the seventh (-12), once.
    [InlineData(typeof(DamageEnable), "16", 0, 0, false, "standing", 84f)]
    [InlineData(typeof(DamageEnable), "16*2", 0, 0, true, "standing", 68f)]
    [InlineData(typeof(DamageEnable), "16*6", 0, 0, true, "standing", 4f)]
    [InlineData(typeof(DamageEnable), "16*7", 1, 0, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnable), "16*12", 1, 0, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnable), "25*4", 0, 0, true, "standing", 0f)]
    [InlineData(typeof(DamageEnable), "25*4 1", 1, 0, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnable), "p*30 ai*30", 0, 0, false, "standing", 100f)]
    // DamageEnable2: a wreck with its second smoke and one score, however often it is hit.
    [InlineData(typeof(DamageEnable2), "16*3", 0, 0, false, "standing", 2f)]
    [InlineData(typeof(DamageEnable2), "16*4", 1, 0, false, "wreck", float.NaN)]
    [InlineData(typeof(DamageEnable2), "16*4 16*4 16", 1, 0, false, "wreck", float.NaN)]
    // Unguarded: a second explosion for each further hit in the frame the object still exists.
    [InlineData(typeof(DamageEnableBullet), "16*6", 0, 0, false, "standing", 4f)]
    [InlineData(typeof(DamageEnableBullet), "16*7", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnableBullet), "16*8", 0, 2, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnableBullet), "16*7 16", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnableTank), "16*4", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnableTank), "16*8", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnableTank), "p*10", 0, 0, false, "standing", 50f)]
    // The particle rule never looks at the guard.
    [InlineData(typeof(DamageEnablefrompoolParticle2), "p*5", 0, 0, false, "standing", 0f)]
    [InlineData(typeof(DamageEnablefrompoolParticle2), "p*6", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticle2), "p*7", 0, 2, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticle2), "16*5", 0, 1, true, "destroyed", float.NaN)]
    [InlineData(typeof(DamageAsination), "p*5", 0, 0, false, "standing", 0f)]
    [InlineData(typeof(DamageAsination), "p*6", 0, 1, false, "completed", float.NaN)]
    [InlineData(typeof(DamageAsination), "16*4", 0, 1, false, "completed", float.NaN)]
    [InlineData(typeof(DamageAsination), "16*8", 0, 1, false, "completed", float.NaN)]
    [InlineData(typeof(DamageCroud), "16*3", 0, 0, false, "standing", 2f)]
    [InlineData(typeof(DamageCroud), "16*4", 0, 1, false, "inactive", float.NaN)]
    [InlineData(typeof(DamageCroud), "p", 0, 1, false, "inactive", 50f)]
    // Teleport members: only "ai" particles count, 5 each.
    [InlineData(typeof(DamageEnableTeleport), "p*40", 0, 0, false, "standing", 100f)]
    [InlineData(typeof(DamageEnableTeleport), "ai*20", 0, 0, false, "standing", 0f)]
    [InlineData(typeof(DamageEnableTeleport), "ai*21", 0, 1, true, "teleported", float.NaN)]
    [InlineData(typeof(DamageEnableTeleport), "16*8", 0, 2, true, "teleported", float.NaN)]
    [InlineData(typeof(DamageEnableTeleport2), "p*40", 0, 0, false, "standing", 100f)]
    [InlineData(typeof(DamageEnableTeleport2), "ai*21", 0, 1, true, "teleported", float.NaN)]
    [InlineData(typeof(DamageEnableTeleport2), "16*7 16", 0, 1, true, "teleported", float.NaN)]
    // Pooled members, handed out by the object pool manager.
    [InlineData(typeof(DamageEnablefrompool), "16", 0, 0, true, "standing", 44f)]
    [InlineData(typeof(DamageEnablefrompool), "16*4", 1, 0, true, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompool), "16*4 16*4", 1, 0, true, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompool1), "16*3", 0, 0, false, "standing", 12f)]
    [InlineData(typeof(DamageEnablefrompool1), "16*4", 0, 1, false, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticle), "16*7", 0, 1, false, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticle), "p*6", 0, 0, true, "standing", 40f)]
    [InlineData(typeof(DamageEnablefrompoolParticle), "p*11", 0, 1, true, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticleAi), "5 5", 0, 0, false, "standing", 0f)]
    [InlineData(typeof(DamageEnablefrompoolParticleAi), "16", 0, 1, false, "released", float.NaN)]
    [InlineData(typeof(DamageEnablefrompoolParticleAi), "p", 0, 1, false, "released", float.NaN)]
    [InlineData(typeof(DamageHeli), "p*10", 0, 0, false, "standing", 0f)]
    [InlineData(typeof(DamageHeli), "p*11", 1, 0, false, "inactive", float.NaN)]
    [InlineData(typeof(DamageHeli), "16*7 16*7", 1, 0, false, "inactive", float.NaN)]
    public void HitsLeadToSmokeDetonationAndTheTargetsFate(Type member, string hits, int poolExplosions, int queueExplosions, bool smokeOn, string fate, float health)
    {
        var r = Build(member);
        using var h = r.H;
        Hit(r, hits);

        Assert.Equal(poolExplosions, r.PoolExplosions);
        Assert.Equal(queueExplosions, r.QueueExplosions);
        // The smoke can be gone together with its target. In that case the smokeOn column of the
        // row is not checked.
        if (r.Smoke.Alive()) Assert.Equal(smokeOn, r.Smoke.ActiveSelf);
        switch (fate)
        {
            case "standing":
                Assert.True(r.Target.ActiveInHierarchy);
                Assert.False(r.Target.IsDestroyed);
                break;
            case "destroyed":
                Assert.True(r.Target.IsDestroyed);
                break;
            // The second smoke replaces the first, and a single score must exist even after nine
            // hits spread over three frames.
            case "wreck":
                Assert.True(r.Target.ActiveInHierarchy);
                Assert.False(r.Smoke.ActiveSelf);
                Assert.True(r.Smoke2.ActiveSelf);
                Assert.Equal(1, r.Scores);
                break;
            case "completed":
                Assert.True(r.Target.IsDestroyed);
                Assert.True(r.CompleteUi.ActiveSelf);
                break;
            // Only the switched-off state is checked here; whether a pooled target went back to
            // its pool is left open.
            case "inactive":
                Assert.False(r.Target.ActiveSelf);
                Assert.False(r.Target.IsDestroyed);
                break;
            case "released":
                Assert.True(r.Released);
                break;
            case "teleported":
                Assert.True(r.Target.IsDestroyed);
                Assert.Equal(r.PlayerTo.Transform.Position, r.Player.Transform.Position);
                break;
            // A misspelt fate in a row fails the test instead of passing with nothing checked.
            default: throw new ArgumentException(fate);
        }
        if (fate != "wreck") Assert.Equal(0, r.Scores);
        // DamageAsination is left out because it may open the panel; its "completed" rows check
        // that above.
        if (member != typeof(DamageAsination)) Assert.False(r.CompleteUi.ActiveSelf);
        // NaN marks rows without a health check. It is unequal even to itself, so it has to be
        // tested with IsNaN.
        if (!float.IsNaN(health)) Assert.Equal(health, r.Health);
        // A child to leave standing is left standing, in the world, where it was.
        if (r.Target.IsDestroyed && member.GetField("detachChildObj") != null)
        {
            // The wreck survives only if it was detached before its parent was destroyed. Its
            // world position must stay at (0, 0.5, 10), the target's place plus the child's own
            // offset.
            Assert.False(r.Child.IsDestroyed);
            Assert.Null(r.Child.Transform.Parent);
            Assert.Equal(TargetPlace + new Vector3(0, 0.5f, 0), r.Child.Transform.Position);
        }
        Assert.Empty(h.Errors);
    }

    [Theory]
    // member, hits that detonate it, health of each new life, explosion from the object pool manager (else queue pool)
    [InlineData(typeof(DamageEnablefrompool), "16*4", 60f, true)]
    [InlineData(typeof(DamageEnablefrompool1), "16*4", 60f, false)]
    [InlineData(typeof(DamageEnablefrompoolParticle), "p*11", 100f, false)]
    [InlineData(typeof(DamageEnablefrompoolParticleAi), "16", 10f, false)]
    [InlineData(typeof(DamageHeli), "16*7", 100f, true)]
    public void PooledTargetsStartANewLifeAtEveryHandOut(Type member, string detonate, float lifeHealth, bool fromObjectPool)
    {
        var r = Build(member);
        using var h = r.H;
        Assert.Equal(lifeHealth, r.Health);
        var first = r.Target;
        // A damaged life that is handed back and out again starts over.
        r.Target.SendMessage("Damage", 1f);
        // Switching the smoke on by hand gives the next life something to undo, since one point of
        // damage need not light it.
        if (r.Smoke.Alive()) r.Smoke.SetActive(true);
        ObjectPoolManager.Instance.Release(r.Target);
        h.Frame();
        Assert.Same(first, r.Acquire());
        Assert.Equal(lifeHealth, r.Health);
        Assert.False(r.Exploded);
        // The smoke is really checked for two types only, DamageEnablefrompool and
        // DamageEnablefrompoolParticle. For the three named here the condition is false whatever
        // the smoke does, so the assertion passes.
        Assert.False(r.Smoke.ActiveSelf && member != typeof(DamageEnablefrompool1) && member != typeof(DamageEnablefrompoolParticleAi) && member != typeof(DamageHeli));

        // Two lives, two detonations.
        for (int life = 1; life <= 2; life++)
        {
            // At 0.02 s a frame this is 0.6 s, longer than the half second for which some
            // receivers keep their listed behaviours off.
            h.Frames(30);
            Hit(r, detonate);
            // Both counts keep growing across lives, as the explosions are not handed back in
            // between: 1 after the first life, 2 after the second.
            Assert.Equal(life, fromObjectPool ? r.PoolExplosions : r.QueueExplosions);
            Assert.False(r.Target.ActiveSelf);
            // Some receivers return their target themselves, while DamageHeli only switches it
            // off. The check hands back the second kind without releasing the first kind twice.
            if (!r.Released) ObjectPoolManager.Instance.Release(r.Target);
            h.Frame();
            Assert.Same(first, r.Acquire());
            Assert.Equal(lifeHealth, r.Health);
            Assert.False(r.Exploded);
        }
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(typeof(DamageEnablefrompool1))]
    [InlineData(typeof(DamageEnablefrompoolParticleAi))]
    public void ListedBehavioursStayOffForTheFirstHalfSecondOfEachLife(Type member)
    {
        var r = Build(member);
        using var h = r.H;
        // The second pass starts right after Acquire with no frame between, so the brain must
        // already be off when the copy is handed out.
        for (int life = 0; life < 2; life++)
        {
            // The pool manager enables every behaviour of a copy it hands out; the list goes off again.
            Assert.False(r.Brain.Enabled);
            // The two waits bracket the half second: still off at 0.4 s, on again at 0.6 s.
            h.Seconds(0.4f);
            Assert.False(r.Brain.Enabled);
            h.Seconds(0.2f);
            Assert.True(r.Brain.Enabled);
            ObjectPoolManager.Instance.Release(r.Target);
            h.Frame();
            r.Acquire();
        }
    }

    [Fact]
    public void ParticlesOfARealSystemHitTheReceiversCollider()
    {
        using var h = new GameHarness();
        var (ai, plain, teleport, target) = h.Build("particles", s =>
        {
            ParticleSystem Gun(string name, string tag, float x)
            {
                var o = new SceneObject(name) { Tag = tag };
                o.Transform.Position = new Vector3(x, 0, 0);
                var ps = o.AddComponent<ParticleSystem>();
                // Nothing leaves the gun except through Emit, and without spread the particles fly
                // straight, so the number of hits is known exactly. At speed 60 they cover the 12
                // units to the box in about 0.2 s, well within the half second waited.
                ps.PlayOnAwake = false; ps.EmissionRate = 0; ps.SpreadAngle = 0;
                ps.StartSpeed = 60f; ps.Lifetime = 2f; ps.Collision = true;
                return ps;
            }
            ParticleSystem ai = Gun("turret muzzle", "ai", 0);
            ParticleSystem plain = Gun("player muzzle", SceneObject.Untagged, 10);
            var a = new SceneObject("escort");
            a.Transform.Position = new Vector3(0, 0, 12);
            a.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 1);
            var teleport = a.AddComponent<DamageEnableTeleport2>();
            var b = new SceneObject("hut");
            // The lanes are 10 apart and the boxes 3 wide, so neither gun can hit the other's
            // target by accident.
            b.Transform.Position = new Vector3(10, 0, 12);
            b.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 1);
            var target = b.AddComponent<DamageEnablefrompoolParticle2>();
            return (ai, plain, teleport, target);
        });
        h.Frame();
        ai.Emit(4);
        plain.Emit(3);
        h.Seconds(0.5f);
        Assert.Equal(80f, teleport.health);   // 4 "ai" reports of 5
        Assert.Equal(20f, target.health);     // 3 reports of 10
        // The untagged gun now stands in the escort's lane. A health that stays at 80 shows that
        // the tag decides, not the aim.
        plain.SceneObject.Transform.Position = new Vector3(0, 0, 0);
        plain.Emit(5);
        h.Seconds(0.5f);
        Assert.Equal(80f, teleport.health);   // untagged particles leave it alone
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void UnsetReferencesSkipOnlyTheirOwnSteps()
    {
        using var h = new GameHarness();
        var members = new[] { typeof(DamageAsination), typeof(DamageEnable), typeof(DamageEnable2), typeof(DamageEnableBullet), typeof(DamageEnableTank),
            typeof(DamageEnableTeleport), typeof(DamageEnableTeleport2), typeof(DamageEnablefrompoolParticle2), typeof(DamageCroud) };
        var targets = new List<SceneObject>();
        // No pools, no explosions, no smoke, no score: the receivers still take their objects out of play.
        h.Build("bare", s =>
        {
            foreach (var m in members)
            {
                var o = new SceneObject(m.Name);
                o.AddComponent(m);
                targets.Add(o);
            }
        });
        h.Frame();
        // A hit of 1000 is far above the starting health of 100 or less that the rows above show,
        // so one message finishes each target.
        foreach (var o in targets) o.SendMessage("Damage", 1000f);
        h.Frame();
        for (int i = 0; i < members.Length; i++)
        {
            // Targets were added in the order of members, so the same index gives the type and its
            // object.
            if (members[i] == typeof(DamageEnable2)) Assert.True(targets[i].ActiveSelf, "a wreck stays");
            else if (members[i] == typeof(DamageCroud)) Assert.False(targets[i].ActiveSelf);
            else Assert.True(targets[i].IsDestroyed, members[i].Name);
        }
        Assert.Empty(h.Errors);
    }
}
