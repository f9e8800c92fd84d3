using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l2", the convoy: a valley road from the river crossing in the south to a supply
/// depot in the north. Three blue-roofed supply trucks (tag "trafic") drive it while gun
/// jeeps come out of the side valleys in counted waves to shoot them up, and roadside bombs
/// keep appearing on the road ahead. Civilian cars drive a loop through the village and
/// brake at every corner, a militia patrol circles the depot by its named route points, and
/// a ferry barge wanders on the river and carries the drone while it sits on the deck.
/// A truck reaching the depot gate wins; losing all three trucks, or the drone, loses.
/// </summary>
[ContentModule]
public static class Level2
{
    public const string SceneName = "l2";
    public const int Level = 2;
    /// <summary>Seconds on the mission clock.</summary>
    public const float TimeLimit = 170f;
    public const float ConvoySpeed = 3.2f;
    public const string ObjectiveName = "Objective";
    public const string DepotGateName = "Depot gate";
    public const string ConvoyCountName = "Convoy";

    public static readonly Vector3 DroneStart = new(6, 1.2f, -52);

    /// <summary>The convoy's road, from the river to the depot.</summary>
    public static readonly Vector3[] ConvoyRoute =
    {
        new(0, 0, -30), new(0, 0, 30), new(24, 0, 80), new(24, 0, 140), new(-8, 0, 190), new(-8, 0, 250),
    };

    /// <summary>Where the raiding jeeps come out of the side valleys.</summary>
    public static readonly Vector3[] RaiderSpawns =
    {
        new(-70, 0, 40), new(75, 0, 60), new(-70, 0, 130), new(80, 0, 170),
    };

    /// <summary>Where roadside bombs are laid, on the road ahead of the convoy.</summary>
    public static readonly Vector3[] BombSpots =
    {
        new(3, 0, 12), new(14, 0, 62), new(24, 0, 108), new(6, 0, 165), new(-8, 0, 218),
    };

    public static readonly string[] TruckNames = { "Supply truck 1", "Supply truck 2", "Supply truck 3" };

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("6E9BD0"), Color.FromHex("E2D8C0"), Color.FromHex("D5CDB8"), fogDensity: 0.006f, new Color(0.44f, 0.43f, 0.42f));
        SceneKit.Sun(new Vector3(42, -40, 0), new Color(1f, 0.9f, 0.76f), intensity: 1.05f);

        // Effects and the pools.
        var explosion = Level1Targets.Explosion(Level1Targets.ExplosionName, size: 1.6f, Level1Targets.ExplosionLife);
        var kill = TrafficKit.KillScore();
        var jeepBoom = TrafficKit.JeepBoom(kill);
        var jeep = TrafficKit.RaiderJeep(jeepBoom);
        var hazards = new[]
        {
            TrafficKit.Hazard("RoadMine", 0, explosion), TrafficKit.Hazard("OilDrumBomb", 1, explosion), TrafficKit.Hazard("CrateBomb", 2, explosion),
        };

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = Level1Player.AddPools(pool);
        RocketsContent.AddPools(pool);
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(8, Level1Targets.ExplosionName, explosion));
        // A wave waits for its jeeps to be gone, so the pool needs as many as the biggest wave.
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(4, TrafficKit.JeepName, jeep));
        foreach (var h in hazards) manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(3, h.Name, h));
        var queue = new SceneObject("Queue pool");
        queue.AddComponent<PoolManager>();
        var booms = queue.AddChild("Jeep explosions").AddComponent<Pool2>();
        booms.tank = jeepBoom;
        booms.count = 4;

        BuildValley();
        BuildVillage();
        var ferry = BuildRiver();
        var depotGate = BuildDepot();

        // The convoy.
        var route = new SceneObject("Convoy route");
        route.AddComponent<gismoLines>();
        var points = ConvoyRoute.Select((p, i) => TrafficKit.Marker(route, "Convoy point " + i, p)).ToArray();
        var trucks = new SceneObject[TruckNames.Length];
        for (int i = 0; i < trucks.Length; i++)
        {
            var truck = TrafficKit.ConvoyTruck(TruckNames[i], new Vector3(0, 0, -34 - i * 10), 0, explosion);
            var f = truck.SceneObject.AddComponent<way_point>();
            f.waypoints = points;
            f.minDsit = 1.5f;
            f.speed = ConvoySpeed;
            trucks[i] = truck.SceneObject;
        }

        // The raids: counted waves of jeeps from the side valleys.
        var raids = new SceneObject("Raids");
        var spawnPoints = RaiderSpawns.Select((p, i) =>
        {
            var o = raids.AddChild("Raider spawn " + (i + 1));
            o.Transform.Position = p;
            o.Transform.EulerAngles = new Vector3(0, p.X < 0 ? 90 : -90, 0);
            return o.Transform;
        }).ToArray();
        var waves = raids.AddComponent<WaveSpawnerpool_j>();
        waves.spawnPoints = spawnPoints;
        waves.timeBetweenWaves = 9;
        waves.waves = new[]
        {
            new WaveSpawnerpool.Wave { name = "Scouts", enemy = jeep.Transform, count = 2, rate = 0.5f },
            new WaveSpawnerpool.Wave { name = "Raiders", enemy = jeep.Transform, count = 3, rate = 0.4f },
            new WaveSpawnerpool.Wave { name = "War band", enemy = jeep.Transform, count = 4, rate = 0.5f },
        };

        // Roadside bombs kept topped up on the road ahead.
        var bombs = new SceneObject("Roadside bombs");
        var bomber = bombs.AddComponent<SpawnerAray1>();
        bomber.Objectman = hazards;
        bomber.enemyCount = 2;
        bomber.timeSpawn = 7;
        bomber.spawnPoints = BombSpots.Select((p, i) => { var o = bombs.AddChild("Bomb spot " + (i + 1)); o.Transform.Position = p; return o.Transform; }).ToArray();

        // The mission.
        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = Level,
            TimeLimit = TimeLimit,
            OnScreenButtons = new[] { "FIRE", "ROCKET" },
            CompleteText = "The supplies reached the depot.",
        });
        var hud = BuildHud(flow, trucks);

        var finish = depotGate.AddComponent<ontrigerenterTraffic>();
        finish.completeUi = flow.CompletePanel;
        finish.myUi2 = hud;
        // Once the mission is lost a truck rolling in no longer wins it; once won, the trucks park.
        foreach (var end in new[] { flow.GameOverPanel, flow.TimeUpPanel })
            end.AddComponent<WinOnStart>().myEvent.Add(depotGate, nameof(SceneObject.SetActive), false);
        flow.CompletePanel.AddComponent<WinOnStart>().myEvent.AddListener(() =>
        {
            foreach (var t in trucks) if (t.Alive()) { var f = t.GetComponent<way_point>(); if (f != null) f.go = false; }
        });

        var drone = Level1Player.Spawn(DroneStart, yaw: 0);
        HudReadouts.Add(flow.Hud, drone.Transform);
        RocketsContent.AddRocketPod(drone, flow.Hud);
        PlayerDamage.Arm(drone, manager);
        ferry.player = drone;
        new SceneObject("Route view").AddComponent<RouteView>();
    }

    static SceneObject BuildHud(MissionFlowParts flow, SceneObject[] trucks)
    {
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var hud = flow.Hud;
        var box = UiKit.Panel(hud, "Convoy panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), dark);
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        box.Built<Image>().RaycastTarget = false;
        var convoyText = UiKit.Label(box, ConvoyCountName, "Convoy : 3 / 3", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), Color.FromHex("7FD0F5"));

        var scoreBox = UiKit.Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-18, -40), new Vector2(240, 76), dark);
        scoreBox.Built<UiRect>().Pivot = new Vector2(1, 1);
        scoreBox.Built<Image>().RaycastTarget = false;
        var scoreText = UiKit.Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), Color.White, TextAlignment.MiddleLeft);
        var recordText = UiKit.Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), new Color(0.75f, 0.8f, 0.85f), TextAlignment.MiddleLeft);
        var score = scoreBox.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
        score.txtPages = scoreText;
        score.hiScoreText = recordText;

        var objective = UiKit.Label(hud, ObjectiveName, "Escort the blue-roofed trucks to the depot: shoot the jeeps and the roadside bombs", 17,
            new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(760, 24), new Color(1, 1, 1, 0.85f)).SceneObject;

        var watch = hud.AddComponent<EscortWatch>();
        watch.escorted = trucks;
        watch.countText = convoyText;
        watch.lossPanel = flow.GameOverPanel;
        watch.completePanel = flow.CompletePanel;
        watch.lossLine = flow.GameOverPanel.Transform.FindDeep("Line")?.SceneObject.GetComponent<Text>();
        return objective;
    }

    static void BuildValley()
    {
        Level1Kit.Ground(520);
        TrafficKit.RoadAlong("Valley road", ConvoyRoute.Prepend(new Vector3(0, 0, -62)).ToArray(), 7, Level1Kit.Asphalt);
        // Dirt tracks down the side valleys where the raiders come from.
        foreach (var s in RaiderSpawns)
            Level1Kit.Road("Side track", new Vector2(s.X, s.Z), new Vector2(s.X * 0.3f, s.Z + 6), width: 4, Level1Kit.Dirt, dashes: false, top: 0.02f);

        var rnd = new Random(23);
        // Valley walls: long ridges of hills on both sides, broken where the side valleys come in.
        for (int i = 0; i < 30; i++)
        {
            float z = -80 + i * 12 + (float)rnd.NextDouble() * 6;
            foreach (float side in new[] { -1f, 1f })
            {
                if (RaiderSpawns.Any(s => MathF.Sign(s.X) == side && MathF.Abs(s.Z - z) < 14)) continue;
                float r = 18 + (float)rnd.NextDouble() * 14;
                float x = side * (100 + (float)rnd.NextDouble() * 25);
                SceneKit.Part(null, "Ridge", PrimitiveKind.Sphere, new Vector3(x, -r * 0.45f, z), new Vector3(r * 2.4f, r * 1.5f, r * 2.2f),
                    Color.Lerp(Color.FromHex("7D8A58"), Color.FromHex("8F9266"), (float)rnd.NextDouble()));
            }
        }
        // Trees, kept off the roads, the village and the depot.
        for (int i = 0; i < 110; i++)
        {
            float x = (float)(rnd.NextDouble() * 180 - 90);
            float z = (float)(rnd.NextDouble() * 330 - 70);
            if (NearRoad(x, z, 9) || (x < -18 && x > -62 && z > 50 && z < 130) || (z > 225 && MathF.Abs(x + 8) < 36) || z < -45) continue;
            if (RaiderSpawns.Any(s => MathF.Abs(s.Z - z) < 8 && MathF.Sign(s.X) == MathF.Sign(x) && MathF.Abs(x) > 20)) continue;
            Level1Kit.Tree(new Vector3(x, 0, z), 5 + (float)rnd.NextDouble() * 5, rnd);
        }
    }

    static bool NearRoad(float x, float z, float margin)
    {
        var p = new Vector2(x, z);
        for (int i = 0; i < ConvoyRoute.Length - 1; i++)
        {
            var a = new Vector2(ConvoyRoute[i].X, ConvoyRoute[i].Z);
            var b = new Vector2(ConvoyRoute[i + 1].X, ConvoyRoute[i + 1].Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + ab * t) < margin) return true;
        }
        return MathF.Abs(x) < margin && z < -25;
    }

    /// <summary>The village west of the road: a loop road with houses, and the cars driving it.</summary>
    static void BuildVillage()
    {
        var loop = new[] { new Vector3(-24, 0, 60), new Vector3(-24, 0, 124), new Vector3(-56, 0, 124), new Vector3(-56, 0, 60) };
        TrafficKit.RoadAlong("Village loop", loop, 6, Color.FromHex("55575B"), closed: true, top: 0.026f);
        Level1Kit.Road("Village lane", new Vector2(-21, 92), new Vector2(10, 92), width: 5, Color.FromHex("55575B"), dashes: false, top: 0.024f);
        var houses = new (Vector3 at, float yaw, Color c)[]
        {
            (new(-40, 0, 74), 0, Color.FromHex("D8CDB2")), (new(-40, 0, 92), 90, Color.FromHex("C7B08A")), (new(-40, 0, 110), 180, Color.FromHex("E0D6C4")),
            (new(-66, 0, 80), 90, Color.FromHex("B9A27C")), (new(-66, 0, 104), 90, Color.FromHex("D2C3A2")), (new(-14, 0, 112), -90, Color.FromHex("CDB995")),
        };
        foreach (var (at, yaw, c) in houses) Level1Kit.Hut("House", at, yaw, new Vector3(7, 3.6f, 6), c);

        // The corners are the route points; every car brakes at each, stands a moment and drives on.
        var route = new SceneObject("Village route");
        route.AddComponent<gismoLines>();
        var corners = loop.Select((p, i) => TrafficKit.RoutePoint(route, "Corner " + i, p, new Vector3(5, 2, 5)).Transform).ToArray();
        var colours = new[] { Color.FromHex("C23B22"), Color.FromHex("E8E2D0"), Color.FromHex("2F6DB5"), Color.FromHex("D9A21B") };
        for (int i = 0; i < colours.Length; i++)
        {
            // Spread round the loop, each heading for the corner at the end of its side.
            int side = i;
            var a = loop[side]; var b = loop[(side + 1) % loop.Length];
            var at = Vector3.Lerp(a, b, 0.45f);
            float yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * 180 / MathF.PI;
            var car = TrafficKit.CivilianCar("Village car " + (i + 1), at, yaw, colours[i], i == 1);
            var drive = car.AddComponent<Waypoint_r>();
            drive.speedLimit = 7 + i;
            drive.stopTime = 1.2f + 0.3f * i;
            drive.waypoints = Enumerable.Range(0, corners.Length).Select(k => corners[(side + 1 + k) % corners.Length]).ToArray();
        }
    }

    /// <summary>The river across the south of the valley, its bridge, and the ferry barge that wanders on it.</summary>
    static Waypoints BuildRiver()
    {
        var water = SceneKit.Part(null, "River", PrimitiveKind.Box, new Vector3(0, 0.02f, -72), new Vector3(520, 0.04f, 26), Color.FromHex("3D6E8C"));
        water.Layer = Layers.Water;
        SceneKit.Part(null, "Bridge", PrimitiveKind.Box, new Vector3(0, 0.5f, -72), new Vector3(9, 0.4f, 28), Level1Kit.Concrete);
        SceneKit.Part(null, "Rail", PrimitiveKind.Box, new Vector3(-4.4f, 1f, -72), new Vector3(0.2f, 0.7f, 28), Color.FromHex("8A8A86"));
        SceneKit.Part(null, "Rail", PrimitiveKind.Box, new Vector3(4.4f, 1f, -72), new Vector3(0.2f, 0.7f, 28), Color.FromHex("8A8A86"));
        // The start pad on the north bank, beside the road.
        var pad = SceneKit.Part(null, "Start pad", PrimitiveKind.Cylinder, new Vector3(6, 0.1f, -52), new Vector3(5, 0.1f, 5), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2, 1.4f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, new Vector3(6, 0.21f, -52), new Vector3(4, 0.01f, 4), Color.FromHex("E8C640"));

        var ferry = new SceneObject("Ferry barge");
        ferry.Transform.Position = new Vector3(-30, 0.3f, -72);
        SceneKit.Part(ferry, "Hull", PrimitiveKind.Box, new Vector3(0, 0.2f, 0), new Vector3(8, 0.6f, 5), Color.FromHex("6B4E32"));
        SceneKit.Part(ferry, "Deck stripe", PrimitiveKind.Box, new Vector3(0, 0.52f, 0), new Vector3(7, 0.02f, 0.4f), Color.FromHex("E8C640"));
        SceneKit.Part(ferry, "Cabin", PrimitiveKind.Box, new Vector3(-3, 1.1f, 0), new Vector3(1.5f, 1.4f, 2.4f), Color.FromHex("D0C9B4"));
        var deck = ferry.AddComponent<BoxCollider>();
        deck.Size = new Vector3(8, 3, 5);
        deck.Center = new Vector3(0, 2f, 0);
        deck.IsTrigger = true;
        var wander = ferry.AddComponent<Waypoints>();
        wander.speed = 2.5f;
        wander.WPradius = 1f;
        var stops = new SceneObject("Ferry stops");
        wander.waypoints = new[] { new Vector3(-30, 0.3f, -72), new Vector3(-70, 0.3f, -74), new Vector3(-110, 0.3f, -70), new Vector3(-50, 0.3f, -70) }
            .Select((p, i) => TrafficKit.Marker(stops, "Ferry stop " + i, p)).ToArray();
        return wander;
    }

    /// <summary>The depot at the end of the road: a fenced yard with sheds, the gate trigger and its patrol.</summary>
    static SceneObject BuildDepot()
    {
        var centre = new Vector3(-8, 0, 262);
        Level1Kit.Road("Depot yard", new Vector2(centre.X, centre.Z - 14), new Vector2(centre.X, centre.Z + 14), width: 30, Color.FromHex("8F8A7C"), dashes: false, top: 0.02f);
        Level1Kit.Fence("Depot fence west", new Vector2(centre.X - 15, centre.Z - 14), new Vector2(centre.X - 15, centre.Z + 14));
        Level1Kit.Fence("Depot fence east", new Vector2(centre.X + 15, centre.Z - 14), new Vector2(centre.X + 15, centre.Z + 14));
        Level1Kit.Fence("Depot fence north", new Vector2(centre.X - 15, centre.Z + 14), new Vector2(centre.X + 15, centre.Z + 14));
        Level1Kit.Fence("Depot fence south", new Vector2(centre.X - 15, centre.Z - 14), new Vector2(centre.X + 15, centre.Z - 14), gapFrom: 10, gapTo: 20);
        Level1Kit.Hut("Depot shed", centre + new Vector3(-8, 0, 7), yaw: 180, new Vector3(9, 4, 6), Color.FromHex("6F7F8C"));
        Level1Kit.Hut("Depot shed", centre + new Vector3(8, 0, 7), yaw: 180, new Vector3(9, 4, 6), Color.FromHex("6F7F8C"));
        Level1Kit.Crates(centre + new Vector3(9, 0, -6), yaw: 10);
        SceneKit.Part(null, "Gate sign", PrimitiveKind.Box, new Vector3(centre.X, 4.2f, centre.Z - 14), new Vector3(10, 1, 0.2f), Color.FromHex("2FA8E0"));
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(centre.X - 5, 2, centre.Z - 14), new Vector3(0.4f, 4.2f, 0.4f), Color.FromHex("8A8A86"));
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(centre.X + 5, 2, centre.Z - 14), new Vector3(0.4f, 4.2f, 0.4f), Color.FromHex("8A8A86"));

        var gate = new SceneObject(DepotGateName);
        gate.Transform.Position = new Vector3(centre.X, 0, centre.Z - 12);
        var c = gate.AddComponent<BoxCollider>();
        c.Size = new Vector3(10, 4, 4);
        c.Center = new Vector3(0, 2, 0);
        c.IsTrigger = true;
        SceneKit.Glow(gate.AddChild("Glow", new Vector3(0, 3, 0)), new Color(0.4f, 0.8f, 1f), intensity: 1.5f, range: 12);

        // The depot's militia patrol drives round the yard by its named points.
        var route = new SceneObject("Patrol route");
        route.AddComponent<WayPointsRenamer>().WpName = "depot";
        route.AddComponent<gismoLines>();
        foreach (var p in new[] { new Vector3(-30, 0, 285), new Vector3(14, 0, 285), new Vector3(14, 0, 240), new Vector3(-30, 0, 240) })
            TrafficKit.RoutePoint(route, "Patrol point", p, new Vector3(4, 2, 4), "depot");
        Level1Kit.Road("Patrol track", new Vector2(-30, 238), new Vector2(-30, 287), width: 4, Level1Kit.Dirt, dashes: false, top: 0.018f);
        Level1Kit.Road("Patrol track", new Vector2(-32, 285), new Vector2(16, 285), width: 4, Level1Kit.Dirt, dashes: false, top: 0.019f);
        Level1Kit.Road("Patrol track", new Vector2(14, 287), new Vector2(14, 238), width: 4, Level1Kit.Dirt, dashes: false, top: 0.018f);
        var patrol = TrafficKit.CivilianCar("Militia patrol", new Vector3(-30, 0, 250), 0, Color.FromHex("4E5B3A"), false);
        var p2 = patrol.AddComponent<WpPatrol>();
        p2.WaypointTag = "depot";
        p2.MovementSpeed = 6;
        p2.TurningSpeed = 2.5f;
        return gate;
    }
}
