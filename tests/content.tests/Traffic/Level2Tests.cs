/*
 * Plays the convoy mission in a simulated game at 60 frames a second and checks how it can end,
 * along with its radar marks, ferry and village traffic. Each test takes its own harness from
 * Start and disposes it at the end, so it begins from a freshly loaded scene. The play-through
 * tests steer with a TrafficPilot, whose flying calls each advance the game one frame. They run
 * until a panel shows or the time is up, then read the panels, labels and trucks the mission left
 * behind.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Xunit.Abstractions;

namespace Hoverhawk.Content.Tests.Traffic;

public class Level2Tests
{
    readonly ITestOutputHelper output;
    public Level2Tests(ITestOutputHelper output) => this.output = output;

    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level2.SceneName);
        h.Frame();
        return h;
    }

    static SceneObject?[] Trucks(GameHarness h) => Level2.TruckNames.Select(n => h.Find(n)).ToArray();

    /// <summary>
    /// Picks the truck furthest along: the waypoint number times 1000 outweighs Z while Z values
    /// differ by less than 1000, and Z decides between trucks on the same number. A truck at num 2
    /// and Z 50 scores 2050, ahead of one at num 1 and Z 300 with 1300. Destroyed trucks are
    /// dropped first, and the result is null once none is left.
    /// </summary>
    static SceneObject? Lead(GameHarness h) => Trucks(h).Where(t => t.Alive() && !t.IsDestroyed)
        .OrderByDescending(t => t!.GetComponent<way_point>()!.num * 1000 + t.Transform.Position.Z).FirstOrDefault();

    [Fact]
    public void ARaiderOutOfItsPoolShowsOnTheRadarAsAnEnemy()
    {
        using var h = Start();
        jeepAi? raider = null;
        // The condition stores the jeep it finds in raider, so the object that ended the wait is
        // the one looked up among the marks below.
        Assert.True(h.RunUntil(() => (raider = h.Engine.FindAll<jeepAi>().FirstOrDefault(j => j.IsLive)) != null, 60f), "no raider came out");
        Assert.NotNull(raider);
        var marks = new List<Mark>();
        MarkFinder.Collect(marks);
        Assert.Contains(marks, m => m.target == raider.SceneObject && m.kind == MarkKind.Enemy);
    }

    [Fact]
    public void APilotWhoShootsTheRaidersAndBombsEscortsTheConvoyHomePlayThrough()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h);
        var complete = h.FindAny("Complete Panel");
        Assert.NotNull(complete);
        var over = h.FindAny("Game Over Panel");
        SceneObject? target = null;
        float retarget = 0;
        // At 1/60 s a frame, 60 * TimeLimit frames span the time limit. Each pass has to advance
        // one frame through a pilot call, which is why the branch without a lead truck calls Hold
        // before it continues.
        for (int frame = 0; frame < 60 * (int)Level2.TimeLimit && !complete.ActiveSelf && !over!.ActiveSelf; frame++)
        {
            var lead = Lead(h);
            if (lead == null) { pilot.Hold(); continue; }
            // A target is kept for half a second, about 30 frames, unless it vanishes or goes
            // inactive first, so the pilot can turn and line up instead of switching whenever
            // another comes nearer.
            if (Time.Now >= retarget || target == null || !target.ActiveInHierarchy)
            {
                retarget = Time.Now + 0.5f;
                // Raiders first, then bombs in the convoy's way.
                target = h.Engine.FindAllWithTag("j").OrderBy(j => pilot.FlatDistance(j.Transform.Position)).FirstOrDefault()
                    ?? h.Engine.FindAllWithTag("hazard").Where(b => Vector3.Distance(b.Transform.Position, lead.Transform.Position) < 60)
                        .OrderBy(b => Vector3.Distance(b.Transform.Position, lead.Transform.Position)).FirstOrDefault();
            }
            // The aim point is lifted above the object's position, by 1 for a raider and 0.5 for a
            // bomb. With nothing to shoot, the pilot makes for a point 12 ahead of the lead truck.
            if (target != null) pilot.Engage(target.Transform.Position + new Vector3(0, target.CompareTag("j") ? 1f : 0.5f, 0));
            else pilot.Approach(lead.Transform.Position + lead.Transform.Forward * 12, 3);
            if (frame % 300 == 0 || !pilot.Drone.Alive()) output.WriteLine($"{Time.Now:0.0} drone {pilot.Position} hp {pilot.Drone.GetComponent<OnPCol>()?.health2} target {target?.Name} trucks {string.Join(", ", Trucks(h).Where(t => t.Alive()).Select(t => $"{t!.Transform.Position.Z:0}/{t.GetComponent<DamageEnable>()!.health:0}"))}");
        }
        output.WriteLine($"end {Time.Now:0} complete {complete.ActiveSelf} over {over!.ActiveSelf} score {Instance_UI_Canvas_Count_Up_Down1.instance!.pagesFound}");
        // The loop also ends when the frames run out with neither panel up, so completion has to
        // be asserted in its own right.
        Assert.True(complete.ActiveSelf, "the convoy reached the depot");
        Assert.False(over.ActiveSelf);
        Assert.True(Instance_UI_Canvas_Count_Up_Down1.instance.pagesFound >= 2, "the kills are counted");
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APilotWhoOnlyWatchesLosesTheConvoyPlayThrough()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h);
        var over = h.FindAny("Game Over Panel");
        Assert.True(h.RunUntil(() => over!.ActiveSelf, Level2.TimeLimit, _ => pilot.Hold()), "the raiders destroyed the convoy");
        Assert.All(Trucks(h), t => Assert.True(t == null || t.IsDestroyed));
        Assert.Equal("Convoy : 0 / 3", h.FindAny(Level2.ConvoyCountName)!.GetComponent<Text>()!.Content);
        Assert.False(h.FindAny("Complete Panel")!.ActiveSelf);
        Assert.False(h.FindAny(Level2.DepotGateName)!.ActiveSelf, "a lost convoy cannot win afterwards");
        Assert.Equal("The convoy did not make it.", over!.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void APilotWhoHoversOverTheRaidersIsShotDownPlayThrough()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h);
        var over = h.FindAny("Game Over Panel");
        var drone = pilot.Drone;
        // Fetched while the drone exists, because its health is read after the drone has been
        // destroyed.
        var receiver = drone.GetComponent<OnPCol>();
        Assert.NotNull(receiver);
        for (int frame = 0; frame < 60 * (int)Level2.TimeLimit && !over!.ActiveSelf; frame++)
        {
            if (!drone.Alive()) { h.Frame(); continue; }
            var jeep = h.Engine.FindAllWithTag("j").OrderBy(j => pilot.FlatDistance(j.Transform.Position)).FirstOrDefault();
            // High over the road until a jeep is out, then low beside it.
            if (jeep == null) pilot.HoverOver(Lead(h)?.Transform.Position ?? pilot.Position, 12);
            else pilot.HoverOver(jeep.Transform.Position + new Vector3(3, 0, 0), 4);
        }
        Assert.True(over!.ActiveSelf, "the drone was shot down");
        Assert.True(drone.IsDestroyed);
        Assert.True(receiver.health2 < 0, $"shot down, not crashed (health {receiver.health2})");
        // A surviving truck shows that the mission was lost through the drone and not through the
        // convoy.
        Assert.Contains(Trucks(h), t => t.Alive() && !t.IsDestroyed);
        Assert.Equal("Your drone went down.", over.Transform.FindDeep("Line")!.SceneObject.GetComponent<Text>()!.Content);
        Assert.False(h.FindAny("Complete Panel")!.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void TheDroneRidesTheFerryWhileItSitsOnTheDeckAndIsLetGoWhenItLeaves()
    {
        using var h = Start();
        var pilot = new TrafficPilot(h);
        var ferry = h.Find("Ferry barge");
        Assert.NotNull(ferry);
        var drone = pilot.Drone;
        // Set down on the deck, engines idle.
        drone.Transform.Position = ferry.Transform.Position + new Vector3(1, 1.2f, 0);
        h.Seconds(0.5f);
        Assert.Same(ferry.Transform, drone.Transform.Parent);
        var offset = drone.Transform.Position - ferry.Transform.Position;
        float before = ferry.Transform.Position.X;
        h.Seconds(3);
        output.WriteLine($"ferry moved {ferry.Transform.Position.X - before:0.00}; drone offset {offset} -> {drone.Transform.Position - ferry.Transform.Position}");
        Assert.True(MathF.Abs(ferry.Transform.Position.X - before) > 2, "the ferry moved");
        // Only X and Z are compared, so settling in height does not count. The drone may slide up
        // to 0.6 across the deck while the ferry moves more than 2.
        Assert.InRange(Vector2.Distance(new Vector2(offset.X, offset.Z), new Vector2(drone.Transform.Position.X - ferry.Transform.Position.X, drone.Transform.Position.Z - ferry.Transform.Position.Z)), 0, 0.6f);
        // Climbing away lets it go.
        h.RunUntil(() => drone.Transform.Parent == null, 6, _ => h.Touch.SetKey(KeyCode.I, true));
        h.Touch.SetKey(KeyCode.I, false);
        Assert.Null(drone.Transform.Parent);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void VillageCarsDriveTheirLoopStoppingAtEveryCornerAndThePatrolCirclesTheDepot()
    {
        using var h = Start();
        var cars = Enumerable.Range(1, 4).Select(i => h.Find("Village car " + i)!.GetComponent<Waypoint_r>()).ToArray();
        var patrol = h.Find("Militia patrol")!.GetComponent<WpPatrol>();
        Assert.NotNull(patrol);
        var corners = cars.Select(_ => new HashSet<int>()).ToArray();
        var stops = new int[cars.Length];
        var patrolPoints = new HashSet<int>();
        var wasStill = new bool[cars.Length];
        h.Seconds(60, _ =>
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var p = cars[i]!.Transform.Position;
                Assert.InRange(p.X, -64, -16);
                Assert.InRange(p.Z, 52, 132);
                corners[i].Add(cars[i]!.WPindexPointer);
                bool still = cars[i]!.currentSpeed == 0;
                // Counts the change from moving to still, so a long wait is one stop: speeds 3, 0,
                // 0, 2, 0 give 2. A car at rest in the first sample counts too, as wasStill starts
                // false.
                if (still && !wasStill[i]) stops[i]++;
                wasStill[i] = still;
            }
            patrolPoints.Add(patrol.CurrentWpNumber);
        });
        output.WriteLine("stops " + string.Join(",", stops));
        Assert.All(corners, c => Assert.Equal(4, c.Count));
        Assert.All(stops, n => Assert.True(n >= 4, "a stop at every corner"));
        Assert.Equal(4, patrolPoints.Count);
        Assert.Empty(h.Errors);
    }
}
