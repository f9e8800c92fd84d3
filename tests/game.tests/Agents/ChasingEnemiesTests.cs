/*
 * Checks the followers aiFollow and aiFollow1 and the soldier EnemyAiTutorial on a flat floor from
 * AgentScenes. The follower tests place a tagged target and watch the agent's destination around
 * the one-second mark. The soldier tests go through Range, which builds a soldier and a hovering
 * drone with chosen sight and attack distances, and then read the soldier's flags, agent, muzzle
 * and sound. Which of the two ranges contains the drone decides between idling, chasing, shooting
 * and patrolling.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.AgentScenes;

namespace Hoverhawk.Game.Tests.Agents;

public class ChasingEnemiesTests
{
    /// <summary>
    /// Has no behaviour of its own; only its Enabled flag is watched.
    /// </summary>
    class Gunner : Behaviour { }

    /// <summary>
    /// Between 10 and 15 m, both ends included, the switched behaviour keeps its state: at 15 it
    /// stays on or off as it was. Only beyond 15 does it go off, as at 16, and only below 10 does
    /// it come on, as at 9.9.
    /// </summary>
    [Theory]
    // distance to the chase spot, switched behaviour on before, on after
    [InlineData(16f, true, false)]
    [InlineData(15f, true, true)]
    [InlineData(15f, false, false)]
    [InlineData(10f, false, false)]
    [InlineData(10f, true, true)]
    [InlineData(9.9f, false, true)]
    public void AiFollowSwitchesItsBehaviourByDistanceOneSecondLate(float distance, bool before, bool after)
    {
        using var h = new GameHarness();
        var (f, gunner, truck) = h.Build("chase", s =>
        {
            Floor(100);
            Marker("Spot", new Vector3(distance, 0, 0), "jspot");
            // The follower stands still and steers a truck parked elsewhere.
            var o = Marker("Follower", Vector3.Zero);
            var f = o.AddComponent<aiFollow>();
            var gunner = o.AddComponent<Gunner>();
            gunner.Enabled = before;
            f.myScript = gunner;
            var truck = Walker("Truck", new Vector3(-30, 0, -30), null).GetComponent<NavigationAgent>();
            Assert.NotNull(truck);
            // The agent steered is not on the follower, so the truck's driving leaves the
            // follower's distance to the spot unchanged.
            f.myAgent = truck;
            return (f, gunner, truck);
        });
        h.Frame();
        Assert.InRange(truck.Speed, 8f, 12f);
        h.Seconds(0.9f);
        Assert.False(truck.HasPath); // nothing acts in the first second
        Assert.Equal(before, gunner.Enabled);
        // Brings the total to just over 1.2 s, past the first second in which nothing happens.
        h.Seconds(0.3f);
        Assert.True(truck.HasPath);
        Assert.Equal(new Vector3(distance, 0, 0), truck.Destination);
        Assert.Equal(after, gunner.Enabled);
    }

    [Fact]
    public void FollowersKeepTheirLastDestinationOnceTheTargetIsGone()
    {
        using var h = new GameHarness();
        var (enemy, f) = h.Build("gone", s =>
        {
            Floor(100);
            SceneObject enemy = Marker("Enemy", new Vector3(20, 0, 0), "Enemy");
            var o = Walker("Follower", Vector3.Zero, null);
            var f = o.AddComponent<aiFollow1>();
            f.myAgent = o.GetComponent<NavigationAgent>();
            return (enemy, f);
        });
        h.Seconds(1.2f);
        Assert.Equal(10f, f.myAgent!.Speed);
        Assert.Equal(new Vector3(20, 0, 0), f.myAgent.Destination);
        enemy.Destroy();
        h.Frame();
        // Longer than the one-second delay, so the follower has had time to act without its
        // target; a failure while doing so would be in Errors.
        h.Seconds(1.5f);
        Assert.Equal(new Vector3(20, 0, 0), f.myAgent.Destination);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Handles to one built range. The fields are filled by Range, and the caller disposes H.
    /// </summary>
    sealed class Soldier
    {
        public GameHarness H = null!;
        public EnemyAiTutorial Ai = null!;
        public SceneObject Drone = null!;
    }

    static Soldier Range(float sight, float attack, Vector3 dronePosition, float floor = 100)
    {
        var r = new Soldier { H = new GameHarness() };
        r.H.Build("range", s =>
        {
            Floor(floor);
            r.Drone = Marker("Drone", dronePosition, "Enemy");
            // Must match the whatIsPlayer mask set below; the soldier looks for the drone by
            // layer, whatever its tag says.
            r.Drone.Layer = Layers.Player;
            // Kinematic, so the drone hangs where it is placed instead of falling to the floor.
            r.Drone.AddComponent<RigidBody>().IsKinematic = true;
            r.Drone.AddComponent<SphereCollider>().Radius = 0.5f;
            var o = Walker("Soldier", Vector3.Zero, null);
            var ai = o.AddComponent<EnemyAiTutorial>();
            ai.agent = o.GetComponent<NavigationAgent>();
            ai.agent!.BaseOffset = 0.9f;
            ai.myan = o.GetComponent<Animator>();
            ai.whatIsPlayer = 1 << Layers.Player;
            ai.sightRange = sight;
            ai.attackRange = attack;
            ai.walkPointRange = 10;
            ai.timeBetweenAttacks = 5;
            var muzzle = o.AddChild("Muzzle", new Vector3(0, 1.2f, 0.5f));
            ai.fireMuzzle = muzzle.AddComponent<ParticleSystem>();
            // With autoplay off, IsPlaying can be read as "a shot was fired".
            ai.fireMuzzle.PlayOnAwake = false;
            ai.fireMuzzle.Looping = false;
            ai.shootAudio = Scream(o);
            r.Ai = ai;
        });
        return r;
    }

    [Fact]
    public void InAttackRangeButOutOfSightTheSoldierDoesNothing()
    {
        // The drone is √(12² + 3²) ≈ 12.4 m away: inside the attack range of 20 but outside the
        // sight of 5.
        var r = Range(sight: 5, attack: 20, dronePosition: new Vector3(12, 3, 0));
        using var h = r.H;
        // Set beforehand so that finding it still true shows the animator was left alone.
        r.Ai.myan!.SetBool("run", true);
        h.Seconds(1.5f);
        Assert.True(r.Ai.playerInAttackRange);
        Assert.False(r.Ai.playerInSightRange);
        Assert.False(r.Ai.agent!.HasPath);
        Assert.False(r.Ai.fireMuzzle!.IsPlaying);
        Assert.False(r.Ai.alreadyAttacked);
        Assert.True(r.Ai.myan.GetBool("run"));
    }

    [Fact]
    public void InBothRangesTheSoldierStopsFacesTheDroneAndFiresOncePerCoolDown()
    {
        var r = Range(sight: 30, attack: 20, dronePosition: new Vector3(10, 3, 10));
        using var h = r.H;
        h.Seconds(1.1f);
        Assert.True(r.Ai.alreadyAttacked);
        Assert.True(r.Ai.fireMuzzle!.IsPlaying);
        Assert.True(r.Ai.shootAudio!.IsPlaying);
        Assert.False(r.Ai.myan!.GetBool("run"));
        // A drone at X = 10, Z = 10 bears 45 degrees; moved to X = -10 it bears -45, read as 315.
        Assert.Equal(45f, r.Ai.Transform.EulerAngles.Y, 1);
        // Every step turns it, only one shot per cool-down.
        r.Ai.fireMuzzle.Stop();
        r.Drone.Transform.Position = new Vector3(-10, 3, 10);
        h.Seconds(1.2f);
        Assert.Equal(315f, r.Ai.Transform.EulerAngles.Y, 1);
        Assert.False(r.Ai.fireMuzzle.IsPlaying);
        // The shot fell within the first 1.1 s and the cool-down is 5 s. At 2.3 s no second shot
        // is due; at 6.3 s one must have come, and the muzzle was stopped by hand, so playing
        // means a new shot.
        h.Seconds(4f);
        Assert.True(r.Ai.fireMuzzle.IsPlaying);
    }

    [Fact]
    public void InSightOnlyTheSoldierRunsAfterTheDrone()
    {
        var r = Range(sight: 30, attack: 5, dronePosition: new Vector3(15, 3, 0));
        using var h = r.H;
        h.Seconds(1.1f);
        Assert.True(r.Ai.myan!.GetBool("run"));
        // The drone hovers at Y = 3, yet the destination lies on the ground beneath it.
        Assert.Equal(new Vector3(15, 0, 0), r.Ai.agent!.Destination);
        Assert.InRange(r.Ai.agent.Speed, 5f, 7f);
    }

    [Theory]
    // floor size: a wide field gives walk points, a 2 m platform in the void almost never
    [InlineData(100f, true)]
    [InlineData(2f, false)]
    public void PatrolWalkPointsNeedGroundUnderThem(float floor, bool found)
    {
        var r = Range(sight: 1, attack: 1, dronePosition: new Vector3(0, 40, 0), floor: floor);
        using var h = r.H;
        // Raised from 10 before any time passes, so a picked point seldom lands on the 2 m floor.
        // The drone, 40 m up, is outside both ranges of 1, which leaves patrolling.
        r.Ai.walkPointRange = 40;
        h.Seconds(1.05f);
        Assert.Equal(found, r.Ai.walkPointSet);
        if (found) Assert.Equal(new Vector3(r.Ai.walkPoint.X, 0, r.Ai.walkPoint.Z), r.Ai.agent!.Destination);
        else Assert.False(r.Ai.agent!.HasPath);
    }
}
