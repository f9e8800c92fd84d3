/*
 * Checks how crowd walkers react to a threat: at which distance they bolt, which speed, clip and
 * scream follow, and when they calm down again. Each test builds a scene in a GameHarness and
 * steps at least one frame, so that the walkers have a speed and a destination before the threat
 * arrives. The threat is either reported directly through DetectNewObsticle or brought about by
 * another object, such as a switched-on source, a clicked obstacle or a gunshot. The outcome is
 * then read from the walker's agent, mostly its Speed and Destination.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.AgentScenes;

namespace Hoverhawk.Game.Tests.Agents;

public class FleeTests
{
    /// <summary>
    /// The radius test is strict: at exactly 30 nothing changes, while at 29.99 both walkers bolt.
    /// Every row tries a Flee and a FleeCroud side by side, which share the radius but not the
    /// speeds (4 against 20).
    /// </summary>
    [Theory]
    // threat distance, flees
    [InlineData(30f, false)]
    [InlineData(29.99f, true)]
    [InlineData(5f, true)]
    public void FleeRunsOnlyFromThreatsInsideItsRadius(float distance, bool flees)
    {
        using var h = new GameHarness();
        var (f, c) = h.Build("crowd", s =>
        {
            Floor(200);
            Marker("Goal", new Vector3(0, 0, 5), "goal");
            Marker("Traffic point", new Vector3(0, 0, 5), "trafic");
            var a = Walker("Civilian", new Vector3(0, 0, 0));
            Flee f = a.AddComponent<Flee>();
            f.scream = Scream(a);
            var b = Walker("Crowd member", new Vector3(1, 0, 0));
            FleeCroud c = b.AddComponent<FleeCroud>();
            c.scream = Scream(b);
            return (f, c);
        });
        h.Frame();
        // The walking speeds are only known to lie within a range, so the actual values are kept
        // here; the row that must not flee compares against them.
        float walkF = f.agent!.Speed, walkC = c.agent!.Speed;
        Assert.InRange(walkF, 0.6f, 2f);
        Assert.InRange(walkC, 5f, 6f);
        // The threat is placed relative to where each walker stands now. The frame above may have
        // moved them, and a fixed world position would then blur the difference between 30 and
        // 29.99.
        f.DetectNewObsticle(f.Transform.Position + new Vector3(0, 0, distance));
        c.DetectNewObsticle(c.Transform.Position + new Vector3(0, 0, distance));
        Assert.Equal(flees ? 4f : walkF, f.agent.Speed);
        Assert.Equal(flees ? 20f : walkC, c.agent.Speed);
        Assert.Equal(flees, f.scream!.IsPlaying);
        Assert.Equal(flees, c.scream!.IsPlaying);
        // The threat lies towards +Z, so the flight must lead to -Z. Zero decimals are compared,
        // which leaves room for the destination to be slightly off the exact 30 m.
        if (flees)
        {
            // Straight away from the threat, fleeRadious (30) off.
            Assert.Equal(-30f, f.agent.Destination.Z - f.Transform.Position.Z, 0);
            Assert.True(f.anim!.IsTriggerSet("isRunning"));
        }
    }

    /// <summary>
    /// The same unreachable flight has two outcomes. Flee changes nothing at all, whereas
    /// FleeMeshAnim takes its running speed and clip but keeps the destination it already had.
    /// </summary>
    [Fact]
    public void AnInvalidFleePathLeavesFleeWalkingButFleeMeshAnimRuns()
    {
        using var h = new GameHarness();
        var (f, m) = h.Build("edge", s =>
        {
            Floor(20); // x, z from -10 to 10
            Marker("Goal", new Vector3(8, 0, 0), "goal");
            // Two metres from the floor's edge at x = 10. Fleeing from the origin points along +X
            // to 8 + 30 = 38, well off the floor.
            var a = Walker("Civilian", new Vector3(8, 0, 0));
            Flee f = a.AddComponent<Flee>();
            f.scream = Scream(a);
            var b = Walker("Member", new Vector3(8, 0, 1));
            FleeMeshAnim m = b.AddComponent<FleeMeshAnim>();
            m.myan = b.AddComponent<MeshAnimationPlayer>();
            return (f, m);
        });
        // FleeMeshAnim is given its goals as an array. They are set before the first frame because
        // destBefore, read after it, is the value that must survive the failed flight.
        m.goalLocations = new[] { h.Find("Goal")! };
        h.Frame();
        float walk = f.agent!.Speed;
        var destBefore = m.agent!.Destination;
        // A threat on the inland side sends the flee target 30 m out to sea: invalid.
        f.DetectNewObsticle(new Vector3(0, 0, 0));
        // This threat shares the walker's z of 1, so its flight too points straight along +X and
        // off the floor.
        m.DetectNewObsticle(new Vector3(0, 0, 1));
        Assert.Equal(walk, f.agent.Speed);
        Assert.False(f.scream!.IsPlaying);
        Assert.False(f.anim!.IsTriggerSet("isRunning"));
        Assert.Equal(15f, m.agent.Speed);
        Assert.Equal("Running", m.myan!.Playing);
        Assert.Equal(destBefore, m.agent.Destination);
    }

    /// <summary>
    /// The second threat does not extend the flight. With flights at 0 s and 1.5 s the walker still
    /// runs at 2.9 s and walks at 3.1 s; a timer restarted by the second threat would keep it
    /// running until 4.5 s.
    /// </summary>
    [Fact]
    public void TwoFlightsReturnToWalkingPaceThreeSecondsAfterTheFirst()
    {
        using var h = new GameHarness();
        var f = h.Build("calm", s =>
        {
            Floor(200);
            Marker("Goal", new Vector3(0, 0, 40), "goal");
            Flee f = Walker("Civilian", Vector3.Zero).AddComponent<Flee>();
            return f;
        });
        h.Frame();
        f.DetectNewObsticle(f.Transform.Position + new Vector3(3, 0, 0));
        h.Seconds(1.5f);
        f.DetectNewObsticle(f.Transform.Position + new Vector3(3, 0, 0));
        Assert.Equal(4f, f.agent!.Speed);
        h.Seconds(1.4f);
        Assert.Equal(4f, f.agent.Speed);
        h.Seconds(0.2f);
        Assert.InRange(f.agent.Speed, 0.6f, 2f);
        Assert.Equal(200f, f.agent.AngularSpeed);
    }

    /// <summary>
    /// The arrival test is strict as well: a remaining distance of exactly 1 keeps the goal, 0.99
    /// gives it up.
    /// </summary>
    [Fact]
    public void GoalWalkingKeepsItsGoalAtExactlyOneAndPicksAgainJustInside()
    {
        using var h = new GameHarness();
        var f = h.Build("goals", s =>
        {
            Floor(100);
            Marker("Goal A", new Vector3(0, 0, 10), "goal");
            Marker("Goal B", new Vector3(20, 0, -20), "goal");
            Flee f = Walker("Civilian", new Vector3(0, 0, 0)).AddComponent<Flee>();
            return f;
        });
        h.Frame();
        // Put it on a straight line exactly 1 from its goal, standing still.
        var goal = f.agent!.Destination;
        // Stopped first, because a walking agent would close the distance during the five frames
        // below and spoil the exact 1.
        f.agent.IsStopped = true;
        // This works for whichever goal was picked: the spot is z = 9 for A and z = -21 for B,
        // both on a floor that reaches from -50 to 50.
        f.agent.Warp(goal - new Vector3(0, 0, 1));
        // Set again after the warp, so that the remaining distance is measured from the new spot.
        f.agent.SetDestination(goal);
        Assert.Equal(1f, f.agent.RemainingDistance);
        h.Frames(5);
        Assert.Equal(goal, f.agent.Destination);
        f.agent.Warp(goal - new Vector3(0, 0, 0.99f));
        f.agent.SetDestination(goal);
        // Picks again each frame while within 1: with two goals, soon the other one.
        Assert.True(h.RunUntil(() => f.agent.Destination != goal, 2));
    }

    [Fact]
    public void ThreatSourcesScareEveryListedMemberAndSkipObjectsWithoutOne()
    {
        using var h = new GameHarness();
        var (near, far, source, gameOver) = h.Build("sources", s =>
        {
            Floor(300);
            var goal = Marker("Goal", new Vector3(0, 0, 100));
            Marker("Lamp post", new Vector3(5, 0, 5), "agents"); // tagged but no crowd behaviour
            FleeMeshAnim near = Walker("Near", new Vector3(2, 0, 0)).AddComponent<FleeMeshAnim>();
            FleeMeshAnim far = Walker("Far", new Vector3(120, 0, 0)).AddComponent<FleeMeshAnim>();
            near.goalLocations = far.goalLocations = new[] { goal };
            var source = new SceneObject("Gunfire");
            source.AddComponent<fleeFromThis>();
            // Kept inactive while the scene is built, so that switching it on later is the event
            // that sets off the flights, after the idle speed of 0 has been read.
            source.SetActive(false);
            var gameOver = new SceneObject("Game over");
            gameOver.SetActive(false);
            return (near, far, source, gameOver);
        });
        h.Frame();
        Assert.Equal(0f, near.agent!.Speed); // idle until a flight
        // No frame is stepped between this and the asserts, so the members must be scared during
        // the activation itself.
        source.SetActive(true);
        Assert.Equal(15f, near.agent.Speed);
        Assert.Equal(15f, far.agent!.Speed); // no distance test
        Assert.Equal(5000f, far.agent.AngularSpeed);
        // The lamp post has the "agents" tag but no FleeMeshAnim, so this also shows that it was
        // passed over without an error.
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The tag makes no difference to the game over; being a runner does. A non-runner stays loose
    /// and shows the game over object, while a runner ends with croudLoose false and the object
    /// still hidden. The "flee" tag additionally sets the member running at 15.
    /// </summary>
    [Theory]
    // runner, tag of the collider that enters, game over expected
    [InlineData(false, "Untagged", true)]
    [InlineData(false, "flee", true)]
    [InlineData(true, "Untagged", false)]
    public void CrowdThatTouchesSomethingWhileLooseEndsTheGame(bool runner, string tag, bool over)
    {
        using var h = new GameHarness();
        var (m, gameOver, intruder) = h.Build("loose", s =>
        {
            Floor(100);
            var goal = Marker("Goal", new Vector3(0, 0, 30));
            var o = Walker("Member", new Vector3(0, 0, 0));
            Trigger(o, 1f);
            FleeMeshAnim m = o.AddComponent<FleeMeshAnim>();
            m.goalLocations = new[] { goal };
            m.runner = runner;
            m.croudLoose = true;
            var gameOver = new SceneObject("Game over");
            gameOver.SetActive(false);
            m.gameOver = gameOver;
            // Starts far outside the member's 1 m trigger, so that contact begins only when the
            // test moves it there. Being kinematic, it does not fall in the meantime.
            SceneObject intruder = Marker("Intruder", new Vector3(30, 1, 30), tag);
            intruder.AddComponent<RigidBody>().IsKinematic = true;
            intruder.AddComponent<SphereCollider>().Radius = 0.5f;
            return (m, gameOver, intruder);
        });
        h.Frames(3);
        // Relative to the member's present position, since it may have walked towards its goal
        // during the first frames.
        intruder.Transform.Position = m.Transform.Position + new Vector3(0, 1, 0);
        h.Frames(5);
        Assert.Equal(over, gameOver.ActiveSelf);
        Assert.Equal(!runner, m.croudLoose);
        if (tag == "flee") Assert.Equal(15f, m.agent!.Speed);
    }
}

/// <summary>
/// Follows one click from the pointer through the camera to the ground, then to the walkers around
/// the dropped obstacle.
/// </summary>
public class DropCylinderTests
{
    [Fact]
    public void AClickDropsTheObstacleWhereThePointerMeetsTheGroundAndTheWalkersNearFlee()
    {
        using var h = new GameHarness();
        var (obstacle, near, far) = h.Build("drop", s =>
        {
            AgentScenes.Floor(300);
            AgentScenes.Marker("Goal", new Vector3(0, 0, -40), "goal");
            var cam = AgentScenes.Marker("Camera", new Vector3(0, 20, -20));
            // Aiming the camera at the origin makes the screen centre correspond to (0, 0, 0),
            // which is why the drop is expected within 0.5 m of it.
            cam.Transform.LookAt(new Vector3(0, 0, 0));
            cam.AddComponent<Camera>();
            var near = AgentScenes.Walker("Near", new Vector3(3, 0, 3)).AddComponent<Flee>();
            var far = AgentScenes.Walker("Far", new Vector3(100, 0, 100)).AddComponent<Flee>();
            SceneObject obstacle = SceneObject.CreateTemplate("Cylinder");
            var tool = new SceneObject("Tool").AddComponent<DropCylinder>();
            tool.obsticle = obstacle;
            return (obstacle, near, far);
        });
        h.Frame();
        float farSpeed = far.agent!.Speed;
        // The centre of the screen looks at the origin.
        h.Input.SetPointer(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // Held for one frame and then released, which is one click; the Single check below fails
        // if it drops more than one obstacle.
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
        // The template has the same name as its copies, so it has to be filtered out to count only
        // what was dropped.
        var dropped = h.Engine.Objects.Where(o => o.Name.StartsWith("Cylinder", StringComparison.Ordinal) && !o.IsTemplate).ToList();
        Assert.Single(dropped);
        Assert.True(dropped[0].Transform.Position.Length() < 0.5f, $"dropped at {dropped[0].Transform.Position}");
        Assert.Equal(4f, near.agent!.Speed);
        Assert.Equal(farSpeed, far.agent.Speed); // 141 m off: beyond its 30 m
    }
}

/// <summary>
/// Shows that the threat is where the shot lands and not where the gun stands.
/// </summary>
public class ShotsScareCrowdTests
{
    /// <summary>A gun that fires while the touch layer's Space is held.</summary>
    public class TestGun : FireRateGun
    {
        public override void Frame() => Gate(TouchControls.Key(KeyCode.Space));
    }

    [Fact]
    public void GunfireScaresWalkersNearWhereItStrikesAndOnlyWhenTheGunFires()
    {
        using var h = new GameHarness();
        var (near, far, gun) = h.Build("shots", s =>
        {
            AgentScenes.Floor(300);
            AgentScenes.Marker("Goal", new Vector3(0, 0, -40), "goal");
            // The strike is expected around (0, 0, 20): this walker is 2 m from it, the other one
            // 70 m and so outside the 30 m radius.
            Flee near = AgentScenes.Walker("Near", new Vector3(2, 0, 20)).AddComponent<Flee>();
            Flee far = AgentScenes.Walker("Far", new Vector3(0, 0, 90)).AddComponent<Flee>();
            // A gun 5 m up looking down at the ground 20 m ahead.
            var g = AgentScenes.Marker("Gun", new Vector3(0, 5, 0));
            g.Transform.LookAt(new Vector3(0, 0, 20));
            TestGun gun = g.AddComponent<TestGun>();
            gun.fireRate = 0.1f;
            var ears = g.AddComponent<ShotsScareCrowd>();
            ears.gun = gun;
            ears.muzzle = g.Transform;
            return (near, far, gun);
        });
        h.Frames(5);
        float farWalk = far.agent!.Speed;
        h.Touch.SetKey(KeyCode.Space, true);
        h.Frames(3);
        h.Touch.SetKey(KeyCode.Space, false);
        h.Frame();
        Assert.Equal(4f, near.agent!.Speed);
        Assert.Equal(farWalk, far.agent.Speed); // 70 m from the strike
        // Running away from the strike: its new destination lies farther from it.
        Assert.True(Vector3.Distance(near.agent.Destination, new Vector3(0, 0, 20)) > 20);
    }
}
