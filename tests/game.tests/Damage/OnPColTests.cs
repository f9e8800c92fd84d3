/*
 * Checks how OnPCol wears down the player's drone: particle hits tagged "ai", "Damage" messages
 * and hard collisions each end in an explosion and the loss of the drone. Build sets up the drone,
 * its glass, an explosion pool and the game-over panel, then runs one frame so that the pool is
 * ready. The tests strike through Rig.Hit, SendMessage or Collided and read health, glass alpha
 * and explosion count at once, but run a frame before they expect the drone to be destroyed.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Damage;

public class OnPColTests
{
    const string Boom = "drone boom";

    sealed class Rig
    {
        public GameHarness H = null!;
        public OnPCol Receiver = null!;
        public CanvasGroup Glass = null!;
        public SceneObject Drone = null!, Ai = null!, Other = null!, GameOver = null!;
        public PoolLibraryNode BoomNode = null!;
        /// <summary>
        /// Counts copies now out of the pool, so it is a total only as long as none has been
        /// returned.
        /// </summary>
        public int Explosions => BoomNode.Instances!.Count(i => i.Acquired);

        public void Hit(SceneObject? source)
        {
            foreach (var c in Drone.Components)
                if (c is Behaviour b && b.IsLive) b.ParticleHit(source!); // null stands for a hit from no particle system at all
        }
    }

    /// <summary>A drone with its receiver, glass and explosion pool; the explosion counts a loss 0.5 s after it goes off.</summary>
    static Rig Build(GameHarness h, bool withExplosion = true)
    {
        var r = new Rig { H = h };
        var boom = SceneObject.CreateTemplate(Boom);
        boom.AddComponent<eventTime2>().lifeTime = 0.5f;
        h.Build("drone", s =>
        {
            var pool = new SceneObject("pool");
            var m = pool.AddComponent<ObjectPoolManager>();
            // Two copies leave room for an unwanted second explosion to show up in the count.
            m.PoolLibrary.Nodes.Add(new PoolLibraryNode(2, Boom, boom));
            r.Drone = new SceneObject("PlayerDrone") { Tag = "Player" };
            r.Drone.AddComponent<BoxCollider>();
            var glass = new SceneObject("glass");
            glass.AddComponent<Canvas>();
            r.Glass = glass.AddComponent<CanvasGroup>();
            r.Glass.Alpha = 0;
            r.Receiver = r.Drone.AddComponent<OnPCol>();
            r.Receiver.brokenGlass = r.Glass;
            if (withExplosion) r.Receiver.explosion = boom;
            r.Ai = new SceneObject("enemy gun") { Tag = "ai" };
            r.Other = new SceneObject("friendly gun") { Tag = "Untagged" };
            r.GameOver = new SceneObject("Game Over Panel");
            // The counter sits on an object of its own, so switching the panel off below does not
            // switch off the component that has to open it.
            var losses = new SceneObject("losses").AddComponent<DeadPlayerUi>();
            losses.playerUi_ = r.GameOver;
            r.GameOver.SetActive(false);
        });
        h.Frame();
        r.BoomNode = ObjectPoolManager.Instance.PoolLibrary.Find(Boom)!;
        return r;
    }

    [Fact]
    public void AiParticleHitsCrackTheGlassAndTheSixthDestroysTheDroneThenTheGameOverPanelComes()
    {
        using var h = new GameHarness();
        var r = Build(h);
        // hit → health, glass alpha
        var steps = new (int health, float alpha)[] { (80, 0.3f), (60, 0.3f), (40, 0.8f), (20, 0.8f), (0, 0.8f) };
        // Each hit takes 20 from 100. The glass steps to 0.3 at 80, to 0.8 at 40, and reaches 1
        // only with the hit that destroys the drone.
        foreach (var (health, alpha) in steps)
        {
            r.Hit(r.Ai);
            Assert.Equal(health, r.Receiver.health);
            Assert.Equal(alpha, r.Glass.Alpha);
        }
        h.Frame();
        Assert.False(r.Drone.IsDestroyed);   // at 0 it still flies
        Assert.Equal(0, r.Explosions);

        r.Hit(r.Ai);
        r.Hit(r.Ai);                         // a second hit in the same frame adds no second explosion
        Assert.Equal(1f, r.Glass.Alpha);
        Assert.Equal(1, r.Explosions);
        h.Frame();
        Assert.True(r.Drone.IsDestroyed);
        Assert.False(r.GameOver.ActiveSelf);
        // 0.6 s outlasts the explosion's lifeTime of 0.5 s, after which the loss is counted and
        // the panel opens.
        h.Seconds(0.6f);
        Assert.True(r.GameOver.ActiveSelf);
        Assert.Equal(1, DeadPlayerUi.instance!.pagesFound);
    }

    [Fact]
    public void ParticlesOfOtherSystemsAreIgnoredAndDamageCountsOnTheSecondHealth()
    {
        using var h = new GameHarness();
        var r = Build(h);
        // Ten hits would take 200 if they counted, so an untouched 100 shows that they are
        // ignored.
        for (int i = 0; i < 10; i++) r.Hit(r.Other);
        r.Hit(null);
        Assert.Equal(100, r.Receiver.health);
        Assert.Equal(0f, r.Glass.Alpha);

        // 60 and 40 use up health2 exactly, and the drone holds at 0; the further 0.5 takes it
        // below and sets off the explosion.
        r.Drone.SendMessage("Damage", 60f);
        r.Drone.SendMessage("Damage", 40f);
        Assert.Equal(0f, r.Receiver.health2);
        Assert.Equal(0, r.Explosions);       // exactly 0 holds
        r.Drone.SendMessage("Damage", 0.5f);
        Assert.Equal(1, r.Explosions);
        Assert.Equal(100, r.Receiver.health); // the glass health is its own
        Assert.Equal(1f, r.Glass.Alpha);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    [InlineData(12f, true)]
    public void ACollisionFasterThanTheStrengthExplodesTheDrone(float speed, bool explodes)
    {
        using var h = new GameHarness();
        var r = Build(h);
        var wall = new SceneObject("wall").AddComponent<BoxCollider>();
        // The factors 0.6 and 0.8 make the vector's length equal to speed. At 0.51 the parts are
        // about 0.31 and 0.41, both under the limit of 0.5, so the test passes only if the whole
        // length is compared.
        var report = GameHarness.CollisionWith(wall, r.Drone.GetComponent<BoxCollider>()!, new Vector3(0, -speed * 0.6f, speed * 0.8f));
        r.Receiver.Collided(report);
        h.Frame();
        Assert.Equal(explodes, r.Drone.IsDestroyed);
        Assert.Equal(explodes ? 1 : 0, r.Explosions);
    }

    [Fact]
    public void WithoutAnExplosionTemplateTheHealthStillCountsAndTheDroneGoes()
    {
        using var h = new GameHarness();
        var r = Build(h, withExplosion: false);
        // Six hits of 20 bring 100 to -20: health is not held at zero.
        for (int i = 0; i < 6; i++) r.Hit(r.Ai);
        Assert.Equal(-20, r.Receiver.health);
        h.Frame();
        Assert.True(r.Drone.IsDestroyed);
        Assert.Empty(h.Errors);
    }
}
