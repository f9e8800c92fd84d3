using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l7", the city, the last mission, flown with the quadcopter. Four targets stand
/// between the start plaza and the command tower at the city's north end, each moving the
/// mission on when it falls:
/// <list type="number">
/// <item>the signal jammer on a rooftop (<see cref="DamageEnableTeleport2"/>): the target marker goes on to the checkpoint;</item>
/// <item>the checkpoint's gun truck on the central avenue (<see cref="DamageEnableTeleport"/>): the drone is flown on
/// over the market street, the allied jeep and the ally follow, the marker goes on to the relay and the market gate opens;</item>
/// <item>the relay station of four parts on a market roof (<see cref="DanageParent"/>); its mast
/// (<see cref="DanageChildTeleport"/>) sends the marker on to the tower;</item>
/// <item>the command dish on top of the command tower (<see cref="DamageEnable2"/>).</item>
/// </list>
/// Gun turrets on two roofs and on the tower fire at the drone. A patrol van drives a
/// loop round a block (<see cref="MoveFromToPoint"/>, tagged "j"), moving a spotter, a road
/// barrier and an alarm light through the trigger volumes it crosses; a cargo lift rides up
/// and down the relay building; shutters across the west street open and close on timers;
/// the ally walks where "AiMove" (M) points. V (or the GUN CAM button) switches the gun
/// camera; X shows the city map while held; C takes a photo. The clock gives 300 seconds.
/// </summary>
[ContentModule]
public static class Level7
{
    public const string SceneName = "l7";
    public const int TargetCount = 4;
    public const float TimeLimit = 300f;
    /// <summary>A bump faster than this (m/s) wrecks the quadcopter.</summary>
    public const float CrashSpeed = 10f;
    /// <summary>How far below the quadcopter's heading its steadied gun looks (degrees).</summary>
    public const float GunPitch = 8f;

    public const string Briefing = "The last mission. Fly the QUADCOPTER into the city: tilt with W/S A/D, climb I/K, turn J/L; it drifts, so tilt back to stop.";

    public static readonly Vector3 PadCentre = new(0, 0, -54);
    public static readonly Vector3 DroneStart = PadCentre + new Vector3(0, 0.3f + Quadcopter.FootDepth + 0.02f, 0);

    // The targets and the buildings they stand on.
    public static readonly Vector3 JammerAt = new(-18, 14.3f, -20);
    public static readonly Vector3 CheckpointAt = new(0, 0, -8);
    public static readonly Vector3 RelayAt = new(18, 16.3f, 60);
    public static readonly Vector3 DishAt = new(0, 40.3f, 100);
    /// <summary>Where the checkpoint's fall flies the drone: over the market street, facing north.</summary>
    public static readonly Vector3 MarketSpot = new(0, 9, 40);
    public static readonly Vector3 JeepStart = new(-5, 0, -46), JeepMarket = new(-4, 0, 46);
    public static readonly Vector3 AllyStart = new(4, 0, -44), AllyMarket = new(3, 0, 47), AllyTower = new(4, 0, 86);
    public static readonly Vector3[] TurretRoofs = { new(-18, 20.3f, 60), new(18, 18.3f, 20), new(-5, 40.3f, 95) };

    static readonly Level7City.Special[] Specials =
    {
        new(new Vector2(-18, -20), new Vector2(18, 18), 14, "Jammer block", "8F9AA6"),
        new(new Vector2(18, 60), new Vector2(18, 18), 16, "Relay block", "B6A58C"),
        new(new Vector2(-18, 60), new Vector2(16, 16), 20, "West market tower", "7D8794"),
        new(new Vector2(18, 20), new Vector2(16, 16), 18, "East tower", "A4B0B8"),
        new(new Vector2(0, 100), new Vector2(14, 14), 40, "Command tower", "5C6673"),
    };

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("6E98C8"), Color.FromHex("D9DEE3"), Color.FromHex("C9CED4"), fogDensity: 0.006f, new Color(0.46f, 0.47f, 0.5f));
        SceneKit.Sun(new Vector3(50, -30, 0), new Color(1f, 0.95f, 0.86f), intensity: 1.05f);

        var blast = Level7Targets.Blast();
        var dishBlast = Level1Targets.Explosion(Level7Targets.DishBlastName, size: 1.6f, life: 3f);
        var score = Level7Targets.Score();

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = Level1Player.AddPools(pool);
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(1, Level7Targets.DishBlastName, dishBlast));
        var creator = pool.AddComponent<Pool2>();
        creator.tank = blast;
        creator.count = 4;

        Level7City.Build(Specials);
        var pad = Level7Targets.StartPad(PadCentre);

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 7,
            TimeLimit = TimeLimit,
            LevelToUnlock = 7, // the last mission: every mission stays open
            CompleteText = "Congratulations: the city is free\nand the campaign is won!",
            OnScreenButtons = new[] { "FIRE", "AI", "X" },
        });
        var heading = flow.CompletePanel.Transform.FindDeep("Heading")?.SceneObject.GetComponent<Text>();
        if (heading != null) { heading.Content = "CAMPAIGN COMPLETE"; heading.Size = Math.Min(heading.Size, 36); }
        var lostLine = flow.GameOverPanel.Transform.FindDeep("Line")?.SceneObject.GetComponent<Text>();
        if (lostLine != null) lostLine.Content = "Your quadcopter went down in the city.";

        var quad = Level7Player.Spawn(DroneStart, manager, flow);
        var hud = Level7Hud.Build(flow, TargetCount);

        var marker = Level7Targets.Marker(JammerAt + new Vector3(0, 6, 0));
        var jeep = Level7Targets.Jeep(JeepStart);
        var ally = Level4People.Ally(AllyStart);
        ally.attackRange = 20;
        Level7Targets.AllyTag(ally.SceneObject);

        var markerAtCheckpoint = Spot("Marker spot: checkpoint", CheckpointAt + new Vector3(0, 7, 0));
        var markerAtRelay = Spot("Marker spot: relay", RelayAt + new Vector3(0, 9, 0));
        var markerAtTower = Spot("Marker spot: tower", DishAt + new Vector3(0, 7, 0));

        Level7Targets.Jammer(JammerAt, blast, marker, markerAtCheckpoint, hud.StageLine);
        var marketGate = Level7Targets.MarketGate(hud.StageLine);
        var checkpoint = Level7Targets.Checkpoint(CheckpointAt, blast, quad, Spot("Drone spot: market", MarketSpot), jeep, Spot("Jeep spot: market", JeepMarket),
            marker, markerAtRelay, ally.SceneObject, Spot("Ally spot: market", AllyMarket), marketGate, hud.StageLine);
        var relay = Level7Targets.Relay(RelayAt, blast, hud.RelayPanel, checkpoint.smoke, marker, markerAtTower, hud.StageLine);
        Level7Targets.AfterRelay(relay, ally.SceneObject, Spot("Ally spot: tower", AllyTower));
        Level7Targets.Dish(DishAt, dishBlast, score);

        foreach (var roof in TurretRoofs)
        {
            float yaw = MathF.Atan2(-roof.X, PadCentre.Z - roof.Z) * GameMath.Rad2Deg;
            GunTurrets.Place("Roof turret", roof, yaw, new GunTurretOptions { Range = 26f, FireDelay = 0.35f, RotationSpeed = 1.6f, Health = 80f });
        }

        Level7Targets.PatrolVan(marker);
        Level7Targets.CargoLift();
        Level7Targets.Shutters();
        Level7Targets.Searchlight(new Vector3(18, 18.6f, 24), quad);
        Level7Targets.Pedestrians();
        _ = pad;
    }

    static SceneObject Spot(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }
}
