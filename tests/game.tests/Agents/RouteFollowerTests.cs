/*
 * Exercises the scripted movers that follow waypoints: the RouteFollower family, the Waypoint_r
 * car that brakes at triggers, the WpPatrol car and the Waypoints platform. Point and TriggerBox
 * make the markers and triggers, each test wires them to one mover, and the harness steps frames
 * or seconds while position, speed and current waypoint index are compared. Many expectations are
 * worked out from the fixed frame of 0.02 s, so start positions, speeds and collider sizes belong
 * together and cannot be changed one at a time.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Agents;

public class RouteFollowerTests
{
    const float Dt = Time.FixedStep;

    /// <summary>
    /// Without a tag the object keeps its default one, so searches by route tag pass it over.
    /// </summary>
    static SceneObject Point(string name, Vector3 at, string? tag = null)
    {
        var p = new SceneObject(name);
        if (tag != null) p.Tag = tag;
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// Being a trigger, the box reports contact without blocking the mover that drives through it.
    /// </summary>
    static SceneObject TriggerBox(string name, Vector3 at, Vector3 size, string? tag = null)
    {
        var o = Point(name, at, tag);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// The four types share the RouteFollower base and must behave alike in this basic drive, so
    /// one body serves them all.
    /// </summary>
    [Theory]
    [InlineData(typeof(way_point))]
    [InlineData(typeof(way_point1))]
    [InlineData(typeof(way_pointSpeed))]
    [InlineData(typeof(way_pointTurn))]
    public void AFollowerDrivesItsRouteAndAdvancesWithoutMovingOnArrival(Type member)
    {
        using var h = new GameHarness();
        var f = h.Build("route", s =>
        {
            var a = Point("A", new Vector3(0, 0, 10), "tpoint");
            var b = Point("B", new Vector3(10, 0, 10), "tpoint");
            var car = new SceneObject("Car");
            RouteFollower f = (RouteFollower)car.AddComponent(member);
            // The points carry the "tpoint" tag as well, because way_point1 collects its route by
            // that tag when enabled. Either way the route has to end up with two points, which is
            // checked after the build.
            f.waypoints = new[] { a, b };
            f.minDsit = 1;
            f.speed = 5;
            if (f is way_pointTurn t) t.Rotspeed = 1000; // turns fully within a frame
            return f;
        });
        Assert.Equal(2, f.waypoints.Length);
        h.Frame();
        // One frame: facing A and 5 × 0.02 along the way.
        Assert.Equal(0, f.num);
        Assert.Equal(0.1f, f.Transform.Position.Z, 3);
        Assert.Equal(0f, f.Transform.Position.X, 3);

        // Exactly minDsit from the waypoint: arrived, the next one is taken and the car stands still.
        f.Transform.Position = new Vector3(0, 0, 9);
        h.Frame();
        Assert.Equal(1, f.num);
        Assert.Equal(new Vector3(0, 0, 9), f.Transform.Position);
        // The arrival frame only advanced the index; this next one is the first that moves towards
        // B.
        h.Frame();
        Assert.True(f.Transform.Position.X > 0, "it heads for B");

        // After the last waypoint the route starts again.
        f.Transform.Position = new Vector3(10, 0, 10);
        // Standing on B, the last of two, takes the index from 1 back to 0.
        h.Frame();
        Assert.Equal(0, f.num);

        // Not going: it neither moves nor advances.
        f.go = false;
        // The car stands right on waypoint 0, which would count as an arrival if it were going.
        // The unchanged index therefore shows that the arrival test is skipped too, not just the
        // movement.
        f.Transform.Position = new Vector3(0, 0, 10);
        h.Frames(3);
        Assert.Equal(0, f.num);
        Assert.Equal(new Vector3(0, 0, 10), f.Transform.Position);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ARandomRouteMayPickTheSameWaypointAndAdvancesAgainNextFrame()
    {
        using var h = new GameHarness();
        var f = h.Build("random", s =>
        {
            // Placed where the car starts, so the very first frame is already an arrival.
            var a = Point("A", new Vector3(0, 0, 0));
            var car = new SceneObject("Car");
            var f = car.AddComponent<way_point>();
            f.waypoints = new[] { a, Point("B", new Vector3(50, 0, 0)) };
            f.rand = true;
            f.minDsit = 1;
            f.speed = 1;
            return f;
        });
        // Standing on A: every frame it draws again until it draws B, and only then moves.
        var drawn = new List<int>();
        // The limit of 40 keeps the loop from running on for ever. If both points are equally
        // likely, drawing A 40 times in a row has a chance of about one in a million million.
        for (int i = 0; i < 40 && f.num == 0; i++) { h.Frame(); drawn.Add(f.num); }
        Assert.Equal(1, f.num);
        // Every frame so far was an arrival, and an arrival frame does not move the car, so it is
        // still exactly at the start.
        Assert.Equal(Vector3.Zero, f.Transform.Position);
        h.Frame();
        Assert.True(f.Transform.Position.X > 0);
    }

    [Fact]
    public void TheTaggedRouteIsFoundAgainEachTimeTheFollowerIsEnabled()
    {
        using var h = new GameHarness();
        SceneObject? c = null;
        var f = h.Build("tpoints", s =>
        {
            Point("A", new Vector3(0, 0, 10), "tpoint");
            Point("B", new Vector3(10, 0, 10), "tpoint");
            // Untagged, so it must not be counted among the two.
            Point("Elsewhere", new Vector3(5, 0, 5));
            var f = new SceneObject("Car").AddComponent<way_point1>();
            f.minDsit = 1; f.speed = 1;
            return f;
        });
        Assert.Equal(2, f.waypoints.Length);
        // Moved off 0 on purpose, so that the reset on enabling can be seen.
        f.num = 1;
        // Added after the route was collected; it joins only once the follower is switched off and
        // on.
        c = new SceneObject("C") { Tag = "tpoint" };
        f.Enabled = false;
        f.Enabled = true;
        Assert.Equal(3, f.waypoints.Length);
        Assert.Equal(0, f.num);
    }

    [Fact]
    public void AFleeingFigureInItsTriggerSpeedsTheCarUpForGood()
    {
        using var h = new GameHarness();
        var (walker, f) = h.Build("flee", s =>
        {
            var car = new SceneObject("Car");
            var trig = car.AddComponent<SphereCollider>();
            trig.Radius = 2; trig.IsTrigger = true;
            var f = car.AddComponent<way_pointSpeed>();
            // So far away that no arrival interferes during the test.
            f.waypoints = new[] { Point("Far", new Vector3(0, 0, 500)) };
            f.minDsit = 1; f.speed = 2;
            SceneObject walker = Point("Walker", new Vector3(0, 0, 6), "flee");
            walker.AddComponent<BoxCollider>().Size = Vector3.One;
            return (walker, f);
        });
        // At 2 m/s the car is at z = 1 by now and its 2 m trigger reaches z = 3, short of the
        // figure's near face at 5.5. Contact is due at about z = 3.5, after some 1.75 s.
        h.Seconds(0.5f);
        Assert.Equal(2f, f.speed);
        // The result is not checked here; if the time runs out, the assert below fails instead.
        h.RunUntil(() => f.speed == 20f, 5);
        Assert.Equal(20f, f.speed);
        // It drives on past the figure and keeps the speed.
        walker.SetActive(false);
        h.Seconds(1);
        Assert.Equal(20f, f.speed);
        Assert.Empty(h.Errors);
    }

    /// <summary>A car on a straight road towards B with a trigger at 10 m (a route point's or any other).</summary>
    static (GameHarness h, Waypoint_r car) Road()
    {
        var h = new GameHarness();
        var car = h.Build("road", s =>
        {
            var a = TriggerBox("Stop line", new Vector3(0, 0, 10), new Vector3(6, 2, 0.5f));
            var b = Point("B", new Vector3(0, 0, 400));
            var c = Point("C", new Vector3(0, 0, 800));
            var o = new SceneObject("Car");
            // The car is 4 m long, so its front meets the stop line's near face (z = 9.75) when
            // its centre is at about 7.75.
            o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4);
            Waypoint_r car = o.AddComponent<Waypoint_r>();
            car.waypoints = new[] { b.Transform, c.Transform };
            return car;
        });
        // The harness is handed over undisposed; the calling test has to dispose it.
        return (h, car);
    }

    [Fact]
    public void ACarAcceleratesToItsLimitBrakesAtATriggerWaitsAndDrivesOn()
    {
        var (h, car) = Road();
        using var _ = h;
        h.Frame();
        // A fixed gain of accel² per frame, the move using the speed before the clamp.
        Assert.Equal(0.64f, car.currentSpeed, 4);
        Assert.Equal(0.64f * Dt, car.Transform.Position.Z, 4);
        Assert.Same(car.waypoints[0], car.waypoint);
        // Even with no limit, 21 frames would cover only 0.0128 × 231, about 2.96 m, so the car is
        // still short of the stop line and not yet braking.
        h.Frames(20);
        Assert.Equal(car.speedLimit, car.currentSpeed);

        // The trigger: braking at once, towards the next route point.
        Assert.True(h.RunUntil(() => car.functionState == 1, 5));
        // The index moves on when the trigger is entered, before the car has come to rest.
        Assert.Equal(1, car.WPindexPointer);
        var speeds = new List<float>();
        // The speed is recorded on every frame until standstill, so the loop below can compare
        // neighbouring frames; its small allowance covers rounding.
        Assert.True(h.RunUntil(() => car.currentSpeed == 0, 3, _ => speeds.Add(car.currentSpeed)));
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1] * car.inertia + 1e-3f, "decays by inertia each frame");

        // Standing still for stopTime, then driving from 0 again.
        var stoppedAt = car.Transform.Position;
        // The clock starts at standstill and not at the trigger, so the braking time is not part
        // of stopTime.
        float t0 = Time.Now;
        h.Seconds(car.stopTime - 0.1f);
        Assert.Equal(1f, car.functionState);
        Assert.Equal(stoppedAt, car.Transform.Position);
        Assert.True(h.RunUntil(() => car.functionState == 0, 0.5f));
        Assert.InRange(Time.Now - t0, car.stopTime - 0.05f, car.stopTime + 0.1f);
        h.Seconds(0.5f);
        Assert.True(car.Transform.Position.Z > stoppedAt.Z + 0.5f);
        Assert.Same(car.waypoints[1], car.waypoint);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APassingTriggerThatIsNotARoutePointStillBrakesAndSkipsAhead()
    {
        var (h, car) = Road();
        using var _ = h;
        // With three entries, index 2 is the last one, so wrapping to 0 can be told apart from
        // stepping 0 to 1.
        car.waypoints = new[] { car.waypoints[0], car.waypoints[1], car.waypoints[0] };
        h.Frames(5);
        // A road sign beside the road: any trigger counts.
        var sign = TriggerBox("Sign", car.Transform.Position + new Vector3(0, 0, 1), new Vector3(4, 2, 1));
        // The sign was put 1 m ahead of the car's centre, inside its 4 m length, so they overlap
        // at once and a few frames are enough.
        h.Frames(3);
        Assert.Equal(1f, car.functionState);
        Assert.Equal(1, car.WPindexPointer);
        // The last route point wraps round to the first.
        car.WPindexPointer = 2;
        // Calls the handler directly, so the wrap is tested without driving to another trigger.
        car.TriggerEntered(sign.GetComponent<Collider>()!);
        Assert.Equal(0, car.WPindexPointer);
    }

    [Fact]
    public void APatrolFollowsItsNamedPointsAndLoopsBackToPointZero()
    {
        using var h = new GameHarness();
        var (p, route) = h.Build("patrol", s =>
        {
            SceneObject route = new SceneObject("Route");
            // The same word serves as name prefix and as tag: the renamer numbers the children
            // north-0, north-1 and so on in child order, and the patrol is given "north" as its
            // WaypointTag.
            route.AddComponent<WayPointsRenamer>().WpName = "north";
            foreach (var at in new[] { new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 0) })
            {
                var pt = TriggerBox("point", at, new Vector3(3, 3, 3), "north");
                // Keeps the world position, so the points stay where the list above puts them.
                pt.Transform.SetParent(route.Transform, true);
            }
            var o = new SceneObject("Patrol car");
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 3);
            WpPatrol p = o.AddComponent<WpPatrol>();
            p.WaypointTag = "north";
            p.MovementSpeed = 8;
            p.TurningSpeed = 4;
            return (p, route);
        });
        h.Frame();
        Assert.Equal(new[] { "north-0", "north-1", "north-2" }, route.Transform.Children.Select(c => c.Name));
        Assert.True(p.IsMoving);
        var seen = new List<int> { p.CurrentWpNumber };
        // A number is added only when it differs from the last one. Five entries are needed
        // because three points would not yet show the step from 2 back to 0.
        h.RunUntil(() => seen.Count >= 5, 40, _ => { if (seen[^1] != p.CurrentWpNumber) seen.Add(p.CurrentWpNumber); });
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, seen.Take(5));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APatrolStopsAtTheBusAndIsRemovedLeavingTheBusSensor()
    {
        using var h = new GameHarness();
        var p = h.Build("bus", s =>
        {
            // Named by hand in the form the renamer would give, and far enough away that the
            // patrol is still heading for it when it leaves the sensor.
            TriggerBox("lane-0", new Vector3(0, 0, 100), Vector3.One, "lane");
            var o = new SceneObject("Patrol car");
            o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 3);
            WpPatrol p = o.AddComponent<WpPatrol>();
            p.WaypointTag = "lane";
            // The patrol starts inside this 6 m box. With a car 3 m long, contact ends when its
            // centre passes about z = 3 + 1.5 = 4.5.
            TriggerBox("Sensor", Vector3.Zero, new Vector3(6, 6, 6), WpPatrol.BusSensorTag);
            return p;
        });
        h.RunUntil(() => p.SceneObject.IsDestroyed, 5);
        Assert.True(p.SceneObject.IsDestroyed, "leaving the bus sensor removes the patrol");
    }

    [Fact]
    public void ThePlatformCarriesTheBodyInItsTriggerAndLetsItGo()
    {
        using var h = new GameHarness();
        var (platform, rider) = h.Build("platform", s =>
        {
            var o = new SceneObject("Lift");
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 1, 4); c.IsTrigger = true;
            Waypoints platform = o.AddComponent<Waypoints>();
            platform.waypoints = new[] { Point("A", new Vector3(0, 0, 30)), Point("B", new Vector3(0, 0, 60)) };
            platform.current = 0;
            platform.speed = 3;
            SceneObject rider = new SceneObject("Rider");
            rider.Transform.Position = new Vector3(0, 0.2f, 0);
            var rb = rider.AddComponent<RigidBody>();
            // The lift's only collider is a trigger and holds nothing up, so with gravity on the
            // rider would fall out of it.
            rb.UseGravity = false;
            rider.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
            platform.player = rider;
            return (platform, rider);
        });
        h.Seconds(1);
        // The rider is carried by being made a child of the platform, so its parent tells whether
        // it is aboard.
        Assert.Same(platform.Transform, rider.Transform.Parent);
        // Move towards, never past: 3 m/s.
        Assert.InRange(platform.Transform.Position.Z, 2.8f, 3.1f);
        Assert.InRange(rider.Transform.Position.Z - platform.Transform.Position.Z, -0.2f, 0.2f);

        // Lifted off the platform: it is let go and stays behind.
        rider.Transform.Position += new Vector3(0, 8, 0);
        // Raised by 8 m, it is clear of the 1 m high trigger; the short wait gives the physics
        // time to report the exit.
        h.Seconds(0.3f);
        Assert.Null(rider.Transform.Parent);
        float z = rider.Transform.Position.Z;
        h.Seconds(1);
        Assert.Equal(z, rider.Transform.Position.Z, 1);

        // Reaching a waypoint picks another at random, and the platform never overshoots it.
        platform.Transform.Position = new Vector3(0, 0, 29.5f);
        // Either random choice passes: the platform may stay near A or set off for B, but it must
        // not turn back below 29.4 or go beyond 60.
        h.Frame();
        Assert.InRange(platform.Transform.Position.Z, 29.4f, 60f);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APlatformSwitchedOffWithThePlayerAboardLetsItGoFirst()
    {
        using var h = new GameHarness();
        var (platform, rider) = h.Build("lift off", s =>
        {
            var o = new SceneObject("Lift");
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 1, 4); c.IsTrigger = true;
            Waypoints platform = o.AddComponent<Waypoints>();
            platform.waypoints = new[] { Point("A", new Vector3(0, 0, 30)) };
            SceneObject rider = new SceneObject("Rider");
            rider.AddComponent<RigidBody>().UseGravity = false;
            rider.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
            platform.player = rider;
            return (platform, rider);
        });
        h.Seconds(0.2f);
        Assert.Same(platform.Transform, rider.Transform.Parent);
        // Destroying an object takes its children along, so the rider survives only if it is
        // unparented first.
        platform.SceneObject.Destroy();
        h.Frame();
        Assert.Null(rider.Transform.Parent);
        Assert.False(rider.IsDestroyed);
        Assert.True(rider.ActiveInHierarchy);
    }
}
