using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l4", the target in the crowd: a market town whose square and streets are full of
/// people walking between the stalls, the fountain and the street corners. Somewhere among
/// them walks the marked man under a turning red arrow: bringing him down completes the
/// mission and unlocks "l5". Gunfire scares the crowd (people within 30 m of where the shots
/// land scream and run); a bullet in a civilian, or the drone touching the busker's audience
/// once it has scattered, loses it. Four soldiers patrol the streets, chase the drone and fire
/// at it; the ally at the south gate walks to wherever the screen's centre points on "AiMove"
/// (M, the AI button) and fires on soldiers near him. The clock gives 240 seconds.
/// </summary>
[ContentModule]
public static class Level4
{
    public const string SceneName = "l4";
    public const float TimeLimit = 240f;
    public const float CrashSpeed = 7f;
    public const int Civilians = 26;
    public const int Onlookers = 6;

    public static readonly Vector3 DroneStart = new(0, 1.2f, -58);
    public static readonly Vector3 TargetStart = new(14, 0, 30);
    public static readonly Vector3 AllyStart = new(4, 0, -46);
    public static readonly Vector3 BuskerAt = new(-11, 0, 29);
    public static readonly Vector3[] SoldierSpots = { new(-24, 0, 8), new(24, 0, 32), new(0, 0, 48), new(0, 0, -6) };

    /// <summary>Walking goals: the square's corners and sides, the ring road, the main street and the north alley.</summary>
    public static readonly Vector3[] GoalSpots =
    {
        new(-14, 0, 8), new(14, 0, 8), new(-14, 0, 34), new(14, 0, 34), new(0, 0, 5), new(0, 0, 36),
        new(-24, 0, 0), new(24, 0, 0), new(-24, 0, 20), new(24, 0, 20), new(-24, 0, 40), new(24, 0, 40),
        new(0, 0, -12), new(0, 0, -30), new(0, 0, 50), new(-6, 0, 20), new(6, 0, 20),
    };

    public static void Register()
    {
        Level4People.SetUpLayers();
        Scenes.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("5E8FCB"), Color.FromHex("E9DCC5"), Color.FromHex("DCD2C0"), fogDensity: 0.006f, new Color(0.46f, 0.44f, 0.42f));
        SceneKit.Sun(new Vector3(52, -35, 0), new Color(1f, 0.94f, 0.82f), intensity: 1.05f);

        var civilianDown = Level4People.CivilianDown();
        var targetDown = Level4People.TargetDown();
        var soldierDown = Level1Targets.Explosion(Level4People.SoldierDownName, size: 0.9f, life: 2.5f);

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = Level1Player.AddPools(pool);
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(4, Level4People.SoldierDownName, soldierDown));
        foreach (var (t, n) in new[] { (civilianDown, 4), (targetDown, 1) })
        {
            var creator = pool.AddComponent<Pool2>();
            creator.tank = t;
            creator.count = n;
        }

        Level4Town.Build(DroneStart);
        var goals = GoalSpots.Select((p, i) => { var g = new SceneObject("Goal " + (i + 1)) { Tag = "goal" }; g.Transform.Position = p; return g; }).ToArray();

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 4,
            TimeLimit = TimeLimit,
            CompleteText = "The marked man is down,\nand the market is still standing.",
            OnScreenButtons = new[] { "FIRE", "AI" },
        });
        var lostLine = flow.GameOverPanel.Transform.FindDeep("Line")?.SceneObject.GetComponent<Text>();
        if (lostLine != null) lostLine.Content = "Civilian hit, or drone down.";
        Hud(flow.Hud);

        var drone = Level1Player.Spawn(DroneStart, yaw: 0);
        HudReadouts.Add(flow.Hud, drone.Transform);
        drone.SetLayerRecursively(Layers.Player);
        PlayerDamage.Arm(drone, manager, CrashSpeed);
        var gun = drone.GetComponentInChildren<gun1Tz2>();
        if (gun != null)
        {
            var ears = gun.SceneObject.AddComponent<ShotsScareCrowd>();
            ears.gun = gun;
            ears.muzzle = gun.shotSpawn;
            ears.layerMask = WeaponsContent.BulletMask;
        }

        var rnd = new Random(44);
        for (int i = 0; i < Civilians; i++)
        {
            var near = GoalSpots[i % GoalSpots.Length];
            var at = near + new Vector3((float)rnd.NextDouble() * 4 - 2, 0, (float)rnd.NextDouble() * 4 - 2);
            // Every fourth one stops to look up when the drone comes down close.
            Level4People.Civilian("Civilian " + (i + 1), at, rnd, civilianDown, standsNearDrone: i % 4 == 3, drone: drone);
        }
        var busker = Humanoid.Build("Busker", HumanoidLook.Civilian(rnd));
        busker.Transform.Position = BuskerAt;
        busker.Layer = Layers.Agents;
        busker.Built<Animator>().DefaultState = Humanoid.Crouch;
        var buskerBody = busker.AddComponent<CapsuleCollider>();
        buskerBody.Radius = 0.3f; buskerBody.Height = 1.2f; buskerBody.Center = new Vector3(0, 0.6f, 0);
        busker.AddComponent<DamageCroud>().explosion = civilianDown;
        for (int i = 0; i < Onlookers; i++)
        {
            float a = i / (float)Onlookers * MathF.PI * 2;
            var at = BuskerAt + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 2.6f;
            float yaw = MathF.Atan2(-MathF.Sin(a), -MathF.Cos(a)) * 180 / MathF.PI;
            Level4People.Onlooker("Onlooker " + (i + 1), at, yaw, rnd, civilianDown, goals, flow.GameOverPanel);
        }
        Level4People.Target(TargetStart, flow.CompletePanel, targetDown);
        for (int i = 0; i < SoldierSpots.Length; i++) Level4People.Soldier("Soldier " + (i + 1), SoldierSpots[i], soldierDown);
        Level4People.Ally(AllyStart);
    }

    static void Hud(SceneObject hud)
    {
        var box = UiKit.Panel(hud, "Objective Box", new Vector2(0, 1), new Vector2(18, -18), new Vector2(430, 92));
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        var red = Color.FromHex("FF6A55");
        UiKit.Label(box, "Objective", "TARGET: the man under the red arrow", 20, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(410, 26), red);
        UiKit.Label(box, "Warning", "Do not hit civilians. Shots make the crowd run.", 16, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(410, 22), UiKit.TextColor);
        UiKit.Label(box, "Ally", "M / AI: send your ally where you look", 15, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(410, 20), UiKit.DimText);
    }
}
