/*
 * Builds the base-defence scene: a plain with three entries, a base with a gate trigger, pooled
 * tanks and gunships, and the HUD that shows how the fight goes. Register hands Build to the scene
 * registry, and Build then does the wiring in one pass. It makes the enemy templates first,
 * because the pools and the wave spawner both refer to them, then the ground and base, then the
 * mission flow, whose HUD and end panels the banner and the base's health share. The player's
 * drone comes last, since arming it needs the pool manager. The static tables of entries, routes
 * and waves feed both the spawning and the roads, so an edit there changes both.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l6", the armour: the player's fire base sits at the south end of a wide plain.
/// Tank columns come down from the northern hills, converge at the ford and drive at the
/// base gate; gunships fly in over the river. They arrive in three waves from the pools,
/// each announced by a banner. Every one that reaches the base breaks in and takes a
/// quarter of its health. Surviving the last wave wins; losing the base loses.
/// </summary>
[ContentModule]
public static class Level6
{
    public const string SceneName = "l6";
    public const int Level = 6;
    public const string BaseName = "Fire base";
    public const string BaseHealthName = "Base Health";
    public const string BannerName = "Wave Banner";

    /// <summary>
    /// Directly above the landing pad, which BuildBase places with its own literal x 0 and z -6;
    /// move the two together.
    /// </summary>
    public static readonly Vector3 DroneStart = new(0, 1.2f, -6);
    /// <summary>
    /// BuildBase measures the yard, bunkers, tent and flag from here. The pad, the gate trigger,
    /// DroneStart and the last route points have coordinates of their own, so shifting the base
    /// means changing those too.
    /// </summary>
    public static readonly Vector3 BaseCentre = new(0, 0, -14);

    /// <summary>Where the armour enters the plain, in the northern hills.</summary>
    public static readonly Vector3[] Entries = { new(-70, 0, 170), new(0, 0, 185), new(70, 0, 170) };

    /// <summary>The tanks' road: the ford, the approach and the base gate.</summary>
    public static readonly Vector3[] TankRoute = { new(0, 0, 80), new(0, 0, 30), new(0, 0, -8) };

    /// <summary>The gunships' line: in over the river from the west, across, and down onto the base.</summary>
    public static readonly Vector3[] HeliRoute = { new(-45, 16, 95), new(35, 14, 55), new(0, 9, -8) };

    /// <summary>The waves: their names, sizes and seconds between two arrivals.</summary>
    public static readonly (string name, int count, bool helis, float interval)[] WavePlan =
    {
        ("WAVE 1 - TANK COLUMN", 3, false, 5f),
        ("WAVE 2 - GUNSHIPS", 4, true, 4.5f),
        ("WAVE 3 - THE ARMOUR", 6, true, 4f),
    };

    /// <summary>
    /// Passes Build as a delegate without calling it, so registering creates no scene objects.
    /// </summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// Order matters here: templates before the pools and waves that refer to them, BuildBase
    /// before the health component that goes on its object, and the mission flow before anything
    /// that uses its HUD or panels.
    /// </summary>
    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("8FA6BF"), Color.FromHex("D9CDB4"), Color.FromHex("C9BFA8"), fogDensity: 0.007f, new Color(0.42f, 0.41f, 0.4f));
        SceneKit.Sun(new Vector3(35, 60, 0), new Color(1f, 0.86f, 0.7f), intensity: 1.0f);

        var explosion = Level1Targets.Explosion(Level1Targets.ExplosionName, size: 1.6f, Level1Targets.ExplosionLife);
        var kill = TrafficKit.KillScore();
        // Tank explosions live in the queue pool further down, so KillBoom strips the timer that
        // would hand them back to the object pools and gives them a reference to the shared score
        // template. The helicopter explosion goes into the object pools instead, keeps its timer
        // and carries the score component itself.
        var tankBoom = TrafficKit.KillBoom(ArmourKit.TankBoomName, 2f, kill);
        var heliBoom = Level1Targets.Explosion(ArmourKit.HeliBoomName, size: 1.8f, Level1Targets.ExplosionLife);
        heliBoom.AddComponent<Instance_UI_Score_Up1>(); // counts at each hand-out from its pool

        var routes = new SceneObject("Routes");
        var tankRoute = new SceneObject("Tank route", routes);
        tankRoute.AddComponent<gismoLines>();
        // ToArray is needed: Select is lazy and its lambda creates objects, so enumerating it
        // again would make a second set of markers. The array keeps the order of TankRoute, from
        // the ford to the base.
        var tankPoints = TankRoute.Select((p, i) => TrafficKit.Marker(tankRoute, "Tank point " + i, p)).ToArray();
        var heliRoute = new SceneObject("Heli route", routes);
        heliRoute.AddComponent<gismoLines>();
        var heliPoints = HeliRoute.Select((p, i) => TrafficKit.Marker(heliRoute, "Heli point " + i, p)).ToArray();
        var tank = ArmourKit.Tank(tankPoints, tankBoom);
        var heli = ArmourKit.Heli(heliPoints, heliBoom);

        // A destroyed tank is gone from its pool and a downed helicopter stays in use, so
        // the pools hold one copy for every arrival of every wave.
        int arrivals = WavePlan.Sum(w => w.count);
        // The sum in arrivals is 3 + 4 + 6 = 13 copies for the plan as it stands.
        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = RocketsContent.ParkedAt;
        var manager = Level1Player.AddPools(pool);
        RocketsContent.AddPools(pool);
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(8, Level1Targets.ExplosionName, explosion));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(4, ArmourKit.HeliBoomName, heliBoom));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(arrivals, ArmourKit.TankName, tank));
        // Only waves flagged for helicopters count, so 4 + 6 = 10 copies. Tanks are counted over
        // all 13 arrivals because each wave lists the tank among its types, so the pools cover
        // whichever mix the spawner sends.
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(WavePlan.Where(w => w.helis).Sum(w => w.count), ArmourKit.HeliName, heli));
        var queue = new SceneObject("Queue pool");
        queue.AddComponent<PoolManager>();
        // Takes the tank explosion by direct reference, apart from the named nodes of the object
        // pools above.
        var booms = queue.AddChild("Tank explosions").AddComponent<Pool2>();
        booms.tank = tankBoom;
        booms.count = 4;

        BuildPlain();
        var fireBase = BuildBase();

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = Level,
            TimeLimit = 0,
            OnScreenButtons = new[] { "FIRE", "ROCKET" },
            CompleteText = "The armour is broken. The base holds.",
        });

        // The waves.
        var waves = new SceneObject("Armour waves");
        var spawner = waves.AddComponent<WaveSpawnner>();
        // One child per entry, turned 180 degrees so that its forward axis points south along -Z,
        // towards the base. ToArray again makes the objects exactly once.
        spawner.spawnPoints = Entries.Select((p, i) =>
        {
            var o = waves.AddChild("Entry " + (i + 1));
            o.Transform.Position = p;
            o.Transform.EulerAngles = new Vector3(0, 180, 0);
            return o.Transform;
        }).ToArray();
        // Types are the same template objects that were put into the pool nodes. Wave 2, for
        // example, becomes 4 enemies of types tank and heli, 4.5 seconds apart.
        spawner.waves = WavePlan.Select(w => new WaveSpawnner.Wave
        {
            waveName = w.name,
            noOfEnemies = w.count,
            typeOfEnemies = w.helis ? new[] { tank, heli } : new[] { tank },
            spawnInterval = w.interval,
        }).ToArray();
        var animator = waves.AddComponent<Animator>();
        spawner.animator = animator;

        var hud = flow.Hud;
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var banner = UiKit.Panel(hud, BannerName, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620, 90), new Color(0.08f, 0.05f, 0.04f, 0.72f));
        banner.Built<Image>().RaycastTarget = false;
        UiKit.Label(banner, "Incoming", "INCOMING", 18, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(600, 22), Color.FromHex("F2C14E"));
        spawner.waveName = UiKit.Label(banner, "Wave Name", "", 36, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(600, 44), Color.White);
        // Shares the spawner's animator and label, and holds the same two end panels as BaseHealth
        // below.
        var handover = waves.AddComponent<WaveBanner>();
        handover.spawner = spawner;
        handover.animator = animator;
        handover.banner = banner;
        handover.completeUi = flow.CompletePanel;
        handover.lossPanel = flow.GameOverPanel;

        var box = UiKit.Panel(hud, "Base panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), dark);
        // The pivot matches the top-left anchor, so the offset (20, -16) is measured to the
        // panel's own corner and not to its middle. The score panel does the same at the top
        // right.
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        box.Built<Image>().RaycastTarget = false;
        var baseText = UiKit.Label(box, BaseHealthName, "Base : 100 %", 24, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(250, 30), Color.FromHex("9BE07A"));
        var barBack = UiKit.Panel(box, "Bar back", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(230, 10), new Color(1, 1, 1, 0.15f));
        barBack.Built<Image>().RaycastTarget = false;
        var bar = UiKit.Panel(barBack, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 10), Color.FromHex("9BE07A")).Built<Image>();
        bar.RaycastTarget = false;
        // The bar is as wide as its back, 230, so a partial fill shows the remaining share against
        // the full length.
        bar.Fill = ImageFill.LeftToRight;

        var scoreBox = UiKit.Panel(hud, "Score panel", new Vector2(1, 1), new Vector2(-18, -40), new Vector2(240, 76), dark);
        scoreBox.Built<UiRect>().Pivot = new Vector2(1, 1);
        scoreBox.Built<Image>().RaycastTarget = false;
        var score = scoreBox.AddComponent<Instance_UI_Canvas_Count_Up_Down1>();
        score.txtPages = UiKit.Label(scoreBox, "Score", " SCORE : 0", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(220, 30), Color.White, TextAlignment.MiddleLeft);
        score.hiScoreText = UiKit.Label(scoreBox, "Record", " Record : 0", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 26), new Color(0.75f, 0.8f, 0.85f), TextAlignment.MiddleLeft);
        UiKit.Label(hud, "Objective", "Stop the tanks and gunships before they reach the base   (G fires rockets)", 17,
            new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(760, 24), new Color(1, 1, 1, 0.85f));

        // Sits on the object that carries the gate trigger, which is why BuildBase returns it.
        var health = fireBase.AddComponent<BaseHealth>();
        health.healthText = baseText;
        health.healthBar = bar;
        health.lossPanel = flow.GameOverPanel;
        health.completePanel = flow.CompletePanel;
        // If the panel has no "Line" child, the null check leaves lossLine null and the build
        // carries on.
        health.lossLine = flow.GameOverPanel.Transform.FindDeep("Line")?.SceneObject.GetComponent<Text>();
        health.breachEffect = explosion;
        var alarm = fireBase.AddComponent<AudioSource>();
        alarm.Clip = Sounds.Hit;
        alarm.Volume = 0.9f;
        health.alarm = alarm;

        var drone = Level1Player.Spawn(DroneStart, yaw: 0);
        HudReadouts.Add(flow.Hud, drone.Transform);
        RocketsContent.AddRocketPod(drone, hud);
        PlayerDamage.Arm(drone, manager);
        new SceneObject("Route view").AddComponent<RouteView>();
    }

    static void BuildPlain()
    {
        Level1Kit.Ground(560);
        // A fixed seed gives the same plain on each build. Hills, trees and ruins draw from this
        // one sequence in turn, so adding or removing a draw changes everything placed after it.
        var rnd = new Random(61);
        // The river across the plain, with the ford where the tank road crosses it.
        var river = SceneKit.Part(null, "River", PrimitiveKind.Box, new Vector3(0, 0.02f, 95), new Vector3(560, 0.04f, 18), Color.FromHex("4A7590"));
        river.Layer = Layers.Water;
        // Road points are ground coordinates, with world Z in the second place. The ford spans z
        // 86 to 104, the river's full width, and its top of 0.05 lies above the water, while the
        // tank road at 0.03 runs beneath.
        Level1Kit.Road("Ford", new Vector2(0, 86), new Vector2(0, 104), width: 10, Color.FromHex("9C8F74"), dashes: false, top: 0.05f);
        TrafficKit.RoadAlong("Tank road", TankRoute.Prepend(Entries[1]).ToArray(), 8, Level1Kit.Dirt, top: 0.03f);
        // The tops of 0.028 and 0.029 differ from each other and from the tank road's, so the
        // surfaces do not flicker where the three meet at z 80.
        Level1Kit.Road("West track", new Vector2(Entries[0].X, Entries[0].Z), new Vector2(0, 80), width: 6, Level1Kit.Dirt, dashes: false, top: 0.028f);
        Level1Kit.Road("East track", new Vector2(Entries[2].X, Entries[2].Z), new Vector2(0, 80), width: 6, Level1Kit.Dirt, dashes: false, top: 0.029f);

        // The northern hills and the ridges round the plain.
        for (int i = 0; i < 22; i++)
        {
            // Angles are evenly spaced and start due north: i = 0 puts a hill at x 0 and z between
            // 250 and 280, as the ring is centred on z 40.
            float a = (i / 22f) * MathF.PI * 2;
            float d = 210 + (float)rnd.NextDouble() * 30;
            float r = 30 + (float)rnd.NextDouble() * 25;
            SceneKit.Part(null, "Hill", PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -r * 0.5f, MathF.Cos(a) * d + 40), new Vector3(r * 2.3f, r * 1.5f, r * 2.3f),
                Color.Lerp(Color.FromHex("7F8B5C"), Color.FromHex("9A9468"), (float)rnd.NextDouble()));
        }
        // Scattered trees and a few ruins on the plain, clear of the roads and the base.
        for (int i = 0; i < 80; i++)
        {
            float x = (float)(rnd.NextDouble() * 240 - 120);
            float z = (float)(rnd.NextDouble() * 200 - 10);
            // Rejects the tank road, the river with a margin of 3 on each bank, and the base area.
            // A rejected spot is not drawn again, so 80 is the upper limit of trees, not their
            // number.
            if (MathF.Abs(x) < 14 || MathF.Abs(z - 95) < 12 || (MathF.Abs(x) < 40 && z < 20)) continue;
            // Keeps the two side tracks free. They run from x ±70 at z 170 to x 0 at z 80, a slope
            // of 70 / 90, or about 0.78; at z 125 that bars x within 10 of ±35.
            if (MathF.Abs(x - (z - 80) * 0.78f) < 10 || MathF.Abs(x + (z - 80) * 0.78f) < 10) continue;
            Level1Kit.Tree(new Vector3(x, 0, z), 5 + (float)rnd.NextDouble() * 5, rnd);
        }
        foreach (var at in new[] { new Vector3(-26, 0, 50), new Vector3(30, 0, 120), new Vector3(-40, 0, 135) })
            Level1Kit.Hut("Ruin", at, yaw: (float)(rnd.NextDouble() * 90), new Vector3(6, 2.2f, 5), Color.FromHex("9E968A"));
    }

    /// <summary>The fire base: sandbag walls, bunkers, a flag, the landing pad and the trigger the armour breaks in by.</summary>
    static SceneObject BuildBase()
    {
        var c = BaseCentre;
        Level1Kit.Road("Base yard", new Vector2(c.X, c.Z - 16), new Vector2(c.X, c.Z + 16), width: 40, Color.FromHex("A59C86"), dashes: false, top: 0.02f);
        // No sandbags are placed between x -10 and 10, which leaves the gate open for the tank
        // road along x 0.
        foreach (float x in new[] { -18f, -10f, 10f, 18f })
            Level1Kit.Sandbags(new Vector3(x, 0, c.Z + 16), facingYaw: 0);
        Level1Kit.Sandbags(new Vector3(-20, 0, c.Z), facingYaw: 90);
        Level1Kit.Sandbags(new Vector3(20, 0, c.Z), facingYaw: 90);
        Level1Kit.Hut("Bunker", c + new Vector3(-11, 0, -6), yaw: 0, new Vector3(7, 2.4f, 5), Color.FromHex("7C7B6A"));
        Level1Kit.Hut("Bunker", c + new Vector3(11, 0, -6), yaw: 0, new Vector3(7, 2.4f, 5), Color.FromHex("7C7B6A"));
        Level1Kit.Tent("Command tent", c + new Vector3(0, 0, -11), yaw: 0);
        SceneKit.Part(null, "Flag pole", PrimitiveKind.Cylinder, c + new Vector3(6, 3, -10), new Vector3(0.12f, 3, 0.12f), Color.FromHex("CCCCCC"));
        SceneKit.Part(null, "Flag", PrimitiveKind.Box, c + new Vector3(6.7f, 5.4f, -10), new Vector3(1.4f, 0.9f, 0.03f), Color.FromHex("2FA8E0"));
        var pad = SceneKit.Part(null, "Landing pad", PrimitiveKind.Cylinder, new Vector3(0, 0.1f, -6), new Vector3(6, 0.1f, 6), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2, 1.4f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, new Vector3(0, 0.21f, -6), new Vector3(4.6f, 0.01f, 4.6f), Color.FromHex("E8C640"));

        var fireBase = new SceneObject(BaseName);
        // The trigger lies across the gap in the sandbag line: the armour breaks in at the gate.
        fireBase.Transform.Position = new Vector3(0, 0, 4);
        var trigger = fireBase.AddComponent<BoxCollider>();
        // With the centre 15 up, the box covers x -9 to 9, y 0 to 30 and z 1 to 7. Both routes end
        // behind it at z -8, and the height is for the gunships: a straight last leg enters at
        // about x 8.3, y 10.2. Narrowing or lowering it could let them pass without a breach.
        trigger.Size = new Vector3(18, 30, 6);
        trigger.Center = new Vector3(0, 15, 0);
        trigger.IsTrigger = true;
        SceneKit.Glow(fireBase.AddChild("Gate light", new Vector3(0, 3, 2)), new Color(1f, 0.45f, 0.3f), intensity: 1.2f, range: 10);
        return fireBase;
    }
}
