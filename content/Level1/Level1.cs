using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l1", the first mission: the drone starts on a landing pad south of a fenced camp
/// in open country. Inside the fence stand four armed terrorists among huts, tents, crates
/// and sandbags, with a truck and two gun jeeps; a supply cache in the yard is restocked
/// from its pool a few seconds after it blows up. The HUD counts "Target : n / 4"; the
/// fourth fallen terrorist brings up the completion panel and lights the landing pad. Two
/// guards patrol the yard, chase a drone they see and fire at it; shot down, the mission is lost.
/// </summary>
[ContentModule]
public static class Level1
{
    public const string SceneName = "l1";
    public const int TargetCount = 4;
    /// <summary>Seconds on the mission clock.</summary>
    public const float TimeLimit = 90f;
    /// <summary>A landing or bump faster than this (m/s) wrecks the drone.</summary>
    public const float CrashSpeed = 7f;

    public static readonly Vector3 DroneStart = new(0, 1.2f, -38);

    /// <summary>Where the four terrorists stand (ground level), for players and tests alike.</summary>
    public static readonly Vector3[] TerroristSpots =
    {
        new(-11, 0, 33), new(9, 0, 30), new(-7, 0, 52), new(13, 0, 49),
    };

    /// <summary>Where the two guards start their patrols of the yard.</summary>
    public static readonly Vector3[] GuardSpots = { new(-3, 0, 50), new(8, 0, 42) };

    public static readonly Vector3[] CacheSpots = { new(0, 0, 42), new(-3, 0, 46) };

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("3F78C2"), Color.FromHex("D8DCCB"), Color.FromHex("CDD3C4"), fogDensity: 0.009f, new Color(0.42f, 0.42f, 0.44f));
        SceneKit.Sun(new Vector3(50, -30, 0), new Color(1f, 0.93f, 0.8f), intensity: 1.0f);

        // Effects, score and the pooled cache.
        var explosion = Level1Targets.Explosion(Level1Targets.ExplosionName, size: 1.6f, Level1Targets.ExplosionLife);
        var burst = Level1Targets.Explosion(Level1Targets.BurstName, size: 0.6f, Level1Targets.BurstLife);
        var score = Level1Targets.Score();
        var cache = Level1Targets.Cache(explosion);

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = Level1Player.AddPools(pool);
        Level1Targets.AddPools(manager, explosion, burst, cache);

        BuildCountry();
        var homeBase = BuildLandingPad();
        BuildCamp();

        for (int i = 0; i < TerroristSpots.Length; i++)
        {
            var spot = TerroristSpots[i];
            // Each faces the gate, where the drone comes from.
            float yaw = MathF.Atan2(0 - spot.X, 20 - spot.Z) * 180 / MathF.PI;
            Level1Targets.Terrorist("Terrorist " + (i + 1), spot, yaw, burst, score);
        }
        Level1Targets.Vehicle("Truck", new Vector3(-14, 0, 44), yaw: 80, Color.FromHex("6E6A4E"), truck: true, explosion);
        Level1Targets.Vehicle("Gun jeep", new Vector3(15, 0, 38), yaw: -20, Color.FromHex("8B7A52"), truck: false, explosion);
        // A gun turret behind sandbags covers the yard from its west side.
        GunTurrets.Place("Camp gun turret", new Vector3(-20, 0, 41), yaw: 150);
        Level1Kit.Sandbags(new Vector3(-20, 0, 39.4f), facingYaw: 180);
        Level1Targets.Vehicle("Jeep at the gate", new Vector3(6, 0, 17), yaw: 15, Color.FromHex("57613F"), truck: false, explosion);

        var restock = new SceneObject("Cache restock");
        var spawner = restock.AddComponent<Spawner2pool>();
        spawner.Objectman = cache;
        spawner.enemyCount = 1;
        spawner.timeSpawn = 4;
        spawner.spawnPoints = CacheSpots.Select((p, i) => { var o = restock.AddChild("Cache spot " + (i + 1)); o.Transform.Position = p; return o.Transform; }).ToArray();

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 1,
            TimeLimit = TimeLimit,
            CompleteText = "All four terrorists are down.\nThe camp is finished.",
        });
        Level1Hud.Build(flow.Hud, flow.CompletePanel, flow.GameOverPanel, homeBase, TargetCount);
        var drone = Level1Player.Spawn(DroneStart, yaw: 0);
        HudReadouts.Add(flow.Hud, drone.Transform);
        drone.SetLayerRecursively(Layers.Player); // where the camp's guards look for it
        PlayerDamage.Arm(drone, manager, CrashSpeed);
        for (int i = 0; i < GuardSpots.Length; i++) Soldiers.Patrol("Guard " + (i + 1), GuardSpots[i], explosion, Soldiers.CampGuard);
    }

    static void BuildCountry()
    {
        Level1Kit.Ground(400);
        // The highway past the pad, the track up to the camp gate and a lane along the fence.
        Level1Kit.Road("Highway", new Vector2(-200, -55), new Vector2(200, -55), width: 8, Level1Kit.Asphalt, dashes: true);
        Level1Kit.Road("Pad road", new Vector2(0, -51), new Vector2(0, -43), width: 5, Level1Kit.Asphalt, dashes: false);
        // The track runs on a touch higher than the lane it crosses and the yard it enters.
        Level1Kit.Road("Camp track", new Vector2(0, -32), new Vector2(0, 21), width: 5, Level1Kit.Dirt, dashes: false, top: 0.036f);
        Level1Kit.Road("Fence lane", new Vector2(-30, 18), new Vector2(30, 18), width: 4, Level1Kit.Dirt, dashes: false, top: 0.03f);
        // Trodden earth over the whole fenced camp, from fence to fence.
        Level1Kit.Road("Yard", new Vector2(0, 20.2f), new Vector2(0, 63.8f), width: 47.6f, Level1Kit.YardEarth, dashes: false, top: 0.024f);

        var rnd = new Random(17);
        // A wood behind the camp and scattered trees elsewhere, kept off the roads and the camp.
        for (int i = 0; i < 70; i++)
        {
            float x = (float)(rnd.NextDouble() * 220 - 110);
            float z = (float)(rnd.NextDouble() * 200 - 40);
            bool inCamp = x > -28 && x < 28 && z > 14 && z < 68;
            bool onTrack = MathF.Abs(x) < 6 && z < 22;
            bool nearPad = MathF.Abs(x) < 14 && z > -50 && z < -26;
            bool onHighway = MathF.Abs(z + 55) < 7;
            if (inCamp || onTrack || nearPad || onHighway) continue;
            float density = z > 70 ? 1f : 0.45f;
            if (rnd.NextDouble() > density) continue;
            Level1Kit.Tree(new Vector3(x, 0, z), 5 + (float)rnd.NextDouble() * 5, rnd);
        }
        // Hills on the horizon.
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2;
            float d = 160 + (float)rnd.NextDouble() * 25;
            float r = 25 + (float)rnd.NextDouble() * 25;
            SceneKit.Part(null, "Hill", PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -r * 0.55f, MathF.Cos(a) * d), new Vector3(r * 2.2f, r * 1.6f, r * 2.2f),
                Color.Lerp(Color.FromHex("6B8152"), Color.FromHex("7D8C66"), (float)rnd.NextDouble()));
        }
    }

    /// <summary>The concrete landing pad the drone starts from; its beacon is the mission's home base, lit at the end.</summary>
    static SceneObject BuildLandingPad()
    {
        var pad = SceneKit.Part(null, "Landing pad", PrimitiveKind.Cylinder, new Vector3(0, 0.1f, -38), new Vector3(7, 0.1f, 7), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        var c = pad.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.4f, 2, 1.4f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, new Vector3(0, 0.21f, -38), new Vector3(5.2f, 0.01f, 5.2f), Color.FromHex("E8C640"));
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, new Vector3(0, 0.22f, -38), new Vector3(4.6f, 0.01f, 4.6f), Level1Kit.Concrete);
        SceneKit.Part(null, "Pad H bar", PrimitiveKind.Box, new Vector3(0, 0.23f, -38), new Vector3(1.6f, 0.01f, 0.35f), Color.White);
        SceneKit.Part(null, "Pad H left", PrimitiveKind.Box, new Vector3(-0.8f, 0.23f, -38), new Vector3(0.35f, 0.01f, 2.2f), Color.White);
        SceneKit.Part(null, "Pad H right", PrimitiveKind.Box, new Vector3(0.8f, 0.23f, -38), new Vector3(0.35f, 0.01f, 2.2f), Color.White);
        Level1Kit.Hut("Control hut", new Vector3(-9, 0, -40), yaw: 90, new Vector3(4, 2.6f, 3), Color.FromHex("B8B2A0"));
        SceneKit.Part(null, "Windsock pole", PrimitiveKind.Cylinder, new Vector3(13, 2, -44), new Vector3(0.12f, 2, 0.12f), Color.FromHex("CCCCCC"));
        SceneKit.Part(null, "Windsock", PrimitiveKind.Cone, new Vector3(13.7f, 3.8f, -44), new Vector3(0.5f, 0.8f, 0.5f), Color.FromHex("E8632C"), euler: new Vector3(0, 0, 90));

        return Level1Kit.HomeBeacon(new Vector3(0, 0, -38));
    }

    static void BuildCamp()
    {
        // Fence round the yard with a gate on the south side where the track comes in.
        Level1Kit.Fence("Fence south", new Vector2(-24, 20), new Vector2(24, 20), gapFrom: 20.5f, gapTo: 27.5f);
        Level1Kit.Fence("Fence north", new Vector2(-24, 64), new Vector2(24, 64));
        Level1Kit.Fence("Fence west", new Vector2(-24, 20), new Vector2(-24, 64));
        Level1Kit.Fence("Fence east", new Vector2(24, 20), new Vector2(24, 64));
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(-3.6f, 1.4f, 20), new Vector3(0.4f, 2.8f, 0.4f), Level1Kit.Plank);
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(3.6f, 1.4f, 20), new Vector3(0.4f, 2.8f, 0.4f), Level1Kit.Plank);
        SceneKit.Part(null, "Gate beam", PrimitiveKind.Box, new Vector3(0, 2.9f, 20), new Vector3(7.6f, 0.3f, 0.3f), Level1Kit.Plank);

        Level1Kit.Hut("Barracks", new Vector3(-15, 0, 57), yaw: 180, new Vector3(7, 3, 4.5f), Color.FromHex("8E7453"));
        Level1Kit.Hut("Store hut", new Vector3(2, 0, 58), yaw: 180, new Vector3(5, 2.8f, 4), Color.FromHex("9B8562"));
        Level1Kit.Hut("Command hut", new Vector3(16, 0, 57), yaw: 200, new Vector3(5, 3.2f, 4.5f), Color.FromHex("7E6A4F"));
        Level1Kit.Hut("Guard hut", new Vector3(-18, 0, 27), yaw: 90, new Vector3(3.2f, 2.5f, 3), Color.FromHex("8E7453"));
        Level1Kit.Tent("Tent", new Vector3(-6, 0, 38), yaw: 75);
        Level1Kit.Tent("Tent", new Vector3(18, 0, 28), yaw: 10);
        Level1Kit.Crates(new Vector3(5, 0, 44), yaw: 20);
        Level1Kit.Crates(new Vector3(-16, 0, 36), yaw: -30);
        Level1Kit.Sandbags(new Vector3(9, 0, 30) + new Vector3(0, 0, -1.2f), facingYaw: 180);
        Level1Kit.Sandbags(new Vector3(-11, 0, 33) + new Vector3(0.5f, 0, -1.4f), facingYaw: 200);

        // A watchtower in the north-west corner and a campfire in the yard.
        var tower = new SceneObject("Watchtower");
        tower.Transform.Position = new Vector3(-21, 0, 61);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            SceneKit.Part(tower, "Leg", PrimitiveKind.Box, new Vector3(x, 3, z), new Vector3(0.2f, 6, 0.2f), Level1Kit.Plank);
        SceneKit.Part(tower, "Deck", PrimitiveKind.Box, new Vector3(0, 6, 0), new Vector3(2.8f, 0.2f, 2.8f), Level1Kit.Plank);
        SceneKit.Part(tower, "Roof", PrimitiveKind.Cone, new Vector3(0, 7.8f, 0), new Vector3(2.2f, 1, 2.2f), Level1Kit.Roof);
        var tc = tower.AddComponent<BoxCollider>();
        tc.Size = new Vector3(2.8f, 8, 2.8f); tc.Center = new Vector3(0, 4, 0);

        var fire = new SceneObject("Campfire");
        fire.Transform.Position = new Vector3(4, 0, 36);
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.PI * 2;
            SceneKit.Part(fire, "Stone", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * 0.6f, 0.1f, MathF.Sin(a) * 0.6f), new Vector3(0.3f, 0.22f, 0.3f), Color.FromHex("7A7670"));
        }
        var flames = fire.AddChild("Flames", new Vector3(0, 0.1f, 0));
        flames.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(flames).Stream(24).Life(0.5f, 0.9f).Speed(0.8f, 1.6f).Size(0.25f, 0.45f).SizeAtEnd(0.2f).Spread(15)
            .Colours(new Color(1f, 0.75f, 0.3f, 1f), new Color(0.9f, 0.2f, 0.05f, 0f)).Additive();
        SceneKit.Glow(fire.AddChild("Glow", new Vector3(0, 0.8f, 0)), new Color(1f, 0.6f, 0.3f), intensity: 1.2f, range: 6);
    }
}
