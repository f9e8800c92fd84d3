using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l3", the enemy base: a walled compound in dry hills north of the drone's pad. Two
/// fuel depots (two tanks each, with oil drums between them that carry a fire from tank to
/// tank), ammunition crates that burst, two machine-gun nests that fire at a drone in their
/// range, and the command post of five parts. The HUD counts "Target : n / 7" (four tanks,
/// two nests, the command post); the clock gives 150 seconds. Rockets (G) set the fuel off
/// from outside the guns' reach.
/// </summary>
[ContentModule]
public static class Level3
{
    public const string SceneName = "l3";
    public const int TargetCount = 7;
    public const float TimeLimit = 150f;
    /// <summary>A landing or bump faster than this (m/s) wrecks the drone.</summary>
    public const float CrashSpeed = 7f;

    public static readonly Vector3 DroneStart = new(0, 1.2f, -42);

    /// <summary>The fuel tanks: the west depot's pair and the east depot's pair, 2 m apart shell to shell.</summary>
    public static readonly Vector3[] TankSpots = { new(-20, 0, 14), new(-14, 0, 14), new(16, 0, 30), new(22, 0, 30) };
    public static readonly Vector3[] NestSpots = { new(-8, 0, 24), new(9, 0, 14) };
    public static readonly string[] NestNames = { "Gun nest west", "Gun nest east" };
    /// <summary>Where the gun turrets stand: on the decks of the wall's corner towers.</summary>
    public static readonly Vector3[] TowerSpots = { new(-28, 0, 66), new(28, 0, 66) };

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("6F9BC9"), Color.FromHex("E6D8B8"), Color.FromHex("D9CBA8"), fogDensity: 0.007f, new Color(0.45f, 0.43f, 0.4f));
        SceneKit.Sun(new Vector3(48, -40, 0), new Color(1f, 0.92f, 0.78f), intensity: 1.05f);

        var fuelBlast = Level3Targets.FuelBlast();
        var barrelBlast = Level3Targets.BarrelBlast();
        var crateBurst = Level3Targets.CrateBurst();
        var partBurst = Level3Targets.PartBurst();
        var splinters = Level3Targets.Splinters();
        var score = Level3Targets.Score();

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = RocketsContent.ParkedAt;
        var manager = RocketsContent.AddPools(pool);
        Level3Targets.AddPools(manager, pool, fuelBlast, barrelBlast, crateBurst, partBurst, splinters);

        Level3Kit.Country();
        var homeBase = Level3Kit.Pad(DroneStart);
        Level3Kit.Walls();

        for (int i = 0; i < TankSpots.Length; i++)
            Level3Targets.FuelTank("Fuel tank " + (i + 1), TankSpots[i], fuelBlast, score);
        // Drums between and around the tanks.
        foreach (var p in new Vector3[] { new(-17, 0, 11), new(-17, 0, 17.5f), new(-22.5f, 0, 10.5f), new(-11, 0, 11.5f), new(19, 0, 27), new(19, 0, 33), new(24.5f, 0, 26.5f), new(13, 0, 33.5f) })
            Level3Targets.Barrel(p, barrelBlast);
        for (int i = 0; i < NestSpots.Length; i++)
        {
            var n = NestSpots[i];
            float yaw = MathF.Atan2(DroneStart.X - n.X, DroneStart.Z - n.Z) * 180 / MathF.PI;
            Level3Targets.GunNest(NestNames[i], n, yaw, barrelBlast, score);
        }
        // Crates stacked by the nests and the bunker, loose sandbags and jerrycans about the yard.
        var crateSpots = new (Vector3 at, float yaw)[]
        {
            (new(-5, 0, 22), 10), (new(-5, 1f, 22), 35), (new(12, 0, 12), -15), (new(12, 0, 13.3f), 5),
            (new(6, 0, 40), 20), (new(7.4f, 0, 40.2f), -10), (new(6.6f, 1f, 40.1f), 40), (new(-12, 0, 38), 0),
        };
        foreach (var (at, yaw) in crateSpots) Level3Targets.Crate(at, yaw, crateBurst, splinters);
        var rnd = new Random(33);
        for (int i = 0; i < 14; i++)
        {
            var near = TankSpots[i % TankSpots.Length] + new Vector3((float)rnd.NextDouble() * 10 - 5, 0, -4 - (float)rnd.NextDouble() * 3);
            bool bag = i % 2 == 0;
            Level3Targets.Loose(bag ? "Sandbag" : "Jerrycan", near, bag ? new Vector3(0.7f, 0.3f, 0.45f) : new Vector3(0.35f, 0.5f, 0.2f),
                bag ? Color.FromHex("B7A57A") : Color.FromHex("4E5A2E"), bag ? 20 : 8);
        }

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 3,
            TimeLimit = TimeLimit,
            CompleteText = "The base is burning.\nFuel, guns and command post are gone.",
            OnScreenButtons = new[] { "FIRE", "ROCKET" },
        });
        var postPanel = Level3Hud.Build(flow.Hud, flow.CompletePanel, flow.GameOverPanel, homeBase, TargetCount);
        Level3CommandPost.Build(postPanel, partBurst);

        var drone = Level1Player.Spawn(DroneStart, yaw: 0);
        HudReadouts.Add(flow.Hud, drone.Transform);
        RocketsContent.AddRocketPod(drone, flow.Hud);
        PlayerDamage.Arm(drone, manager, CrashSpeed);
        // A gun turret with its laser on each corner tower's deck, watching the yard.
        for (int i = 0; i < TowerSpots.Length; i++)
            GunTurrets.Place("Tower gun " + (i + 1), TowerSpots[i] + new Vector3(0, 5.3f, 0), yaw: 180, new GunTurretOptions { Range = 30 });
    }
}
