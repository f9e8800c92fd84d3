using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// Level "l5", the defence line: columns of walkers march down a winding road from the
/// north towards the player's base in the south. Four tower turrets beside the road fire
/// seeking shells at the nearest walker in range, and while the drone hovers at a tower the
/// tower fires at the nearest walker however far off. Gun turrets on the flanks shoot at the
/// drone. The player holds the line for the length of the clock (win); every walker that
/// reaches the base gate costs a point of the base's health, and a base at 0 is lost. Z (the
/// pad's left trigger, the ZOOM button) brings up the scope.
/// </summary>
[ContentModule]
public static class Level5
{
    public const string SceneName = "l5";
    public const int LevelNumber = 5;
    /// <summary>Seconds the line must hold.</summary>
    public const float TimeLimit = 100f;
    public const int BaseHealth = 5;

    // The balance of the line: the towers alone let walkers through, the drone makes the difference.
    public const float TowerRange = 16f;
    public const float TowerFireRate = 0.7f;
    public const float ShellDamage = 18f;
    public const float WalkerHealth = 130f;
    public const float WalkerSpeed = 5f;
    public const float GroupWait = 8f;
    public const float ShortestGroupWait = 4.5f;
    public const int GroupSize = 3;

    public const string TowerBulletName = "TowerShell";
    public const string TowerBurstName = "TowerShellBurst";
    public const string WalkerName = "Walker";
    public const string ScopeCanvasName = "Scope";
    public const string AimPivotName = "scope aim";

    public static readonly Vector3 DroneStart = new(0, 1.2f, -46);
    public const float DroneYaw = 0;

    /// <summary>The road, from where the walkers appear to the base gate and into the yard.</summary>
    public static readonly Vector3[] Road =
    {
        new(-22, 0, 150), new(-22, 0, 118), new(14, 0, 92), new(14, 0, 58), new(-10, 0, 30), new(-10, 0, 6), new(0, 0, -22), new(0, 0, -60),
    };

    public static readonly Vector3[] TowerSpots = { new(-9, 0, 108), new(24, 0, 74), new(-20, 0, 42), new(6, 0, 2) };
    public static readonly (Vector3 at, float yaw)[] GunTurretSpots = { (new(-40, 0, 96), 100), (new(34, 0, 40), 260), (new(-30, 0, 12), 80) };

    /// <summary>The base's gate, where a walker that gets through is counted.</summary>
    public static readonly Vector3 Gate = new(0, 0, -30);

    public static readonly Color Grass = Color.FromHex("7A8C55");
    static readonly Color WalkerCloth = Color.FromHex("7A2E2A");
    static readonly Color WalkerDark = Color.FromHex("2B2422");
    static readonly Color TowerStone = Color.FromHex("8D96A0");
    static readonly Color TowerTrim = Color.FromHex("2F6FD0");

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("4C7FB8"), Color.FromHex("E3D9C4"), Color.FromHex("D6D2C2"), fogDensity: 0.0075f, new Color(0.42f, 0.42f, 0.44f));
        SceneKit.Sun(new Vector3(48, -35, 0), new Color(1f, 0.92f, 0.78f), intensity: 1.0f);

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = WeaponsContent.AddPools(pool);
        var burst = TowerBurst();
        var shell = TowerShell(burst);
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(60, TowerBulletName, shell));
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(40, TowerBurstName, burst));

        Level1Kit.Ground(420);
        var points = BuildRoad();
        BuildCountry();
        var gate = BuildBase();

        for (int i = 0; i < TowerSpots.Length; i++) TowerTurret("Tower " + (i + 1), TowerSpots[i], shell);
        for (int i = 0; i < GunTurretSpots.Length; i++)
        {
            var (at, yaw) = GunTurretSpots[i];
            GunTurrets.Place("Gun turret " + (i + 1), at, yaw, new GunTurretOptions { PostHeight = 2.5f, Range = 30 });
            SceneKit.Part(null, "Turret bunker", PrimitiveKind.Cylinder, at + new Vector3(0, 0.6f, 0), new Vector3(3.2f, 0.6f, 3.2f), Color.FromHex("77705E"));
        }

        var walker = Walker(points);
        var march = new SceneObject("Walker column");
        var spawn = march.AddChild("Road start");
        spawn.Transform.Position = Road[0];
        spawn.Transform.Rotation = GameMath.LookRotation(Road[1] - Road[0]);
        var column = march.AddComponent<WalkerMarch>();
        column.walker = walker;
        column.spawnPoint = spawn.Transform;
        column.startWait = 4f;
        column.groupWait = GroupWait;
        column.shortestWait = ShortestGroupWait;
        column.hurry = 0.5f;
        column.groupSize = GroupSize;
        column.spacing = 3f;
        column.groups = 0; // they keep coming until the clock runs out

        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = LevelNumber,
            TimeLimit = TimeLimit,
            CompleteText = "The line held. The base is safe.",
            OnScreenButtons = new[] { "FIRE", "ZOOM" },
        });
        // Here the clock running out is the win: the line held for its length. (The flow has its
        // clock: TimeLimit is above 0.)
        flow.Timer!.loose = flow.CompletePanel;

        var hud = flow.Hud;
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var box = UiKit.Panel(hud, "Base panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(230, 56), dark);
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        box.Built<Image>().RaycastTarget = false;
        var healthText = UiKit.Label(box, "Base health", "", 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 44), Color.FromHex("F2C14E"));
        UiKit.Label(hud, "Objective", "Hold the road until the clock runs out   (Space fires, hold Z for the scope)", 18,
            new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(760, 24), new Color(1, 1, 1, 0.8f));

        var defence = gate.AddComponent<DefenceBase>();
        defence.baseHealth = BaseHealth;
        defence.healthText = healthText;
        defence.fallenPanel = flow.GameOverPanel;
        defence.fallenText = flow.GameOverPanel.Transform.FindDeep("Line")?.SceneObject.GetComponent<Text>();
        defence.endPanels = new[] { flow.CompletePanel, flow.GameOverPanel };
        var alarm = gate.AddComponent<AudioSource>();
        alarm.Clip = Sounds.Hit;
        alarm.Volume = 0.9f;

        var drone = Level1Player.Spawn(DroneStart, DroneYaw);
        PlayerDamage.Arm(drone, manager);
        AddScope(drone);
    }

    // ---- the road, the country, the base ----

    static SceneObject[] BuildRoad()
    {
        var route = new SceneObject("Walker route");
        var points = new SceneObject[Road.Length];
        for (int i = 0; i < Road.Length; i++)
        {
            points[i] = route.AddChild("Route point " + (i + 1));
            points[i].Transform.Position = Road[i];
            if (i == 0) continue;
            var a = Road[i - 1]; var b = Road[i];
            Level1Kit.Road("Road " + i, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), width: 6, Level1Kit.Dirt, dashes: false, top: 0.03f + i * 0.002f);
            // Round the bends off with a patch of the same earth.
            SceneKit.Part(null, "Bend", PrimitiveKind.Cylinder, new Vector3(a.X, 0.02f + i * 0.002f, a.Z), new Vector3(6, 0.02f, 6), Level1Kit.Dirt);
        }
        return points;
    }

    static void BuildCountry()
    {
        var rnd = new Random(55);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)(rnd.NextDouble() * 260 - 130);
            float z = (float)(rnd.NextDouble() * 240 - 70);
            if (NearRoad(new Vector3(x, 0, z), 12) || (MathF.Abs(x) < 30 && z < -20 && z > -75)) continue;
            bool near = false;
            foreach (var t in TowerSpots) if (Vector3.Distance(t, new Vector3(x, 0, z)) < 8) near = true;
            foreach (var (g, _) in GunTurretSpots) if (Vector3.Distance(g, new Vector3(x, 0, z)) < 18) near = true; // a clear field of fire
            if (near) continue;
            Level1Kit.Tree(new Vector3(x, 0, z), 5 + (float)rnd.NextDouble() * 6, rnd);
        }
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.PI * 2;
            float d = 190 + (float)rnd.NextDouble() * 25;
            float r = 28 + (float)rnd.NextDouble() * 28;
            SceneKit.Part(null, "Hill", PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -r * 0.55f, MathF.Cos(a) * d), new Vector3(r * 2.2f, r * 1.6f, r * 2.2f),
                Color.Lerp(Color.FromHex("6B8152"), Color.FromHex("8C9466"), (float)rnd.NextDouble()));
        }
    }

    /// <summary>Whether a point lies within <paramref name="margin"/> of the road's centre line.</summary>
    public static bool NearRoad(Vector3 p, float margin)
    {
        for (int i = 1; i < Road.Length; i++)
        {
            var a = new Vector2(Road[i - 1].X, Road[i - 1].Z); var b = new Vector2(Road[i].X, Road[i].Z);
            var q = new Vector2(p.X, p.Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(q, a + ab * t) < margin) return true;
        }
        return false;
    }

    /// <summary>The base: a walled yard with the command post, the landing pad and the gate trigger; returns the gate.</summary>
    static SceneObject BuildBase()
    {
        var wall = Color.FromHex("9C9685");
        void Wall(string name, Vector3 at, Vector3 size)
        {
            var w = SceneKit.Part(null, name, PrimitiveKind.Box, at, size, wall);
            w.Built<MeshRenderer>().Texture = TextureKind.Bricks;
            w.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        Wall("Base wall west", new Vector3(-26, 1.5f, -50), new Vector3(1, 3, 40));
        Wall("Base wall east", new Vector3(26, 1.5f, -50), new Vector3(1, 3, 40));
        Wall("Base wall south", new Vector3(0, 1.5f, -70), new Vector3(53, 3, 1));
        Wall("Base wall north west", new Vector3(-15, 1.5f, -30), new Vector3(22, 3, 1));
        Wall("Base wall north east", new Vector3(15, 1.5f, -30), new Vector3(22, 3, 1));
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(-4.2f, 2.2f, -30), new Vector3(0.8f, 4.4f, 1.2f), Color.FromHex("6E695C"));
        SceneKit.Part(null, "Gate post", PrimitiveKind.Box, new Vector3(4.2f, 2.2f, -30), new Vector3(0.8f, 4.4f, 1.2f), Color.FromHex("6E695C"));
        SceneKit.Part(null, "Gate sign", PrimitiveKind.Box, new Vector3(0, 4.2f, -30), new Vector3(8.4f, 0.8f, 0.3f), Color.FromHex("7A3A30"));

        Level1Kit.Hut("Command post", new Vector3(-12, 0, -55), yaw: 0, new Vector3(9, 4, 7), Color.FromHex("7E8A6A"));
        Level1Kit.Hut("Barracks", new Vector3(14, 0, -58), yaw: 0, new Vector3(8, 3.2f, 5), Color.FromHex("8A8470"));
        var pad = SceneKit.Part(null, "Landing pad", PrimitiveKind.Cylinder, new Vector3(DroneStart.X, 0.1f, DroneStart.Z), new Vector3(6, 0.1f, 6), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2, 1.4f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, new Vector3(DroneStart.X, 0.21f, DroneStart.Z), new Vector3(4.6f, 0.01f, 4.6f), Color.FromHex("E8C640"));
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, new Vector3(DroneStart.X, 0.22f, DroneStart.Z), new Vector3(4.0f, 0.01f, 4.0f), Level1Kit.Concrete);

        var flagPole = SceneKit.Part(null, "Flag pole", PrimitiveKind.Cylinder, new Vector3(-3, 4, -40), new Vector3(0.12f, 4, 0.12f), Color.FromHex("D0D0D0"));
        SceneKit.Part(null, "Flag", PrimitiveKind.Box, new Vector3(-2.1f, 7.3f, -40), new Vector3(1.6f, 1, 0.05f), TowerTrim);
        _ = flagPole;

        // The gate: walkers that reach it are through.
        var gate = new SceneObject("Base gate");
        gate.Transform.Position = Gate + new Vector3(0, 2, 0);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(9, 4, 3);
        trigger.IsTrigger = true;
        var glow = gate.AddChild("Gate light", new Vector3(0, 3, -1));
        SceneKit.Glow(glow, new Color(1f, 0.35f, 0.25f), intensity: 1.2f, range: 10);
        return gate;
    }

    // ---- towers, shells, walkers ----

    /// <summary>A tower turret: a stone tower with a blue gun head, its panel shown while the drone hovers at it.</summary>
    static Turret TowerTurret(string name, Vector3 at, SceneObject shell)
    {
        var tower = new SceneObject(name);
        tower.Transform.Position = at;
        var body = SceneKit.Part(tower, "Tower", PrimitiveKind.Cylinder, new Vector3(0, 3, 0), new Vector3(2.2f, 3, 2.2f), TowerStone);
        body.Built<MeshRenderer>().Texture = TextureKind.Bricks;
        var solid = tower.AddComponent<CapsuleCollider>();
        solid.Radius = 1.1f; solid.Height = 7.6f; solid.Center = new Vector3(0, 3.8f, 0);
        SceneKit.Part(tower, "Deck", PrimitiveKind.Cylinder, new Vector3(0, 6.1f, 0), new Vector3(3f, 0.15f, 3f), Color.FromHex("5B636C"));
        var head = tower.AddChild("Head", new Vector3(0, 6.9f, 0));
        SceneKit.Part(head, "Dome", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(1.5f, 1.2f, 1.5f), TowerTrim);
        SceneKit.Part(head, "Cannon", PrimitiveKind.Box, new Vector3(0, 0.1f, 0.9f), new Vector3(0.3f, 0.3f, 1.3f), Color.FromHex("1F2430"));
        var muzzle = head.AddChild("Fire point", new Vector3(0, 0.1f, 1.7f));
        SceneKit.Glow(tower.AddChild("Beacon", new Vector3(0, 8.2f, 0)), new Color(0.4f, 0.6f, 1f), intensity: 1f, range: 8);

        var turret = tower.AddComponent<Turret>();
        turret.range = TowerRange;
        turret.fireRate = TowerFireRate;
        turret.bulletPrefab = shell;
        turret.firePoint = muzzle.Transform;
        var aim = head.AddComponent<TowerHeadAim>();
        aim.turret = turret;

        // The drone at the tower: the zone round its top.
        var zone = tower.AddComponent<SphereCollider>();
        zone.Center = new Vector3(0, 7, 0);
        zone.Radius = 7f;
        zone.IsTrigger = true;

        turret.myUi = TowerPanel(name);
        return turret;
    }

    static SceneObject TowerPanel(string name)
    {
        var canvas = UiKit.Canvas(name + " panel", 12);
        // Under the objective line, clear of the drone and the on-screen sticks.
        var panel = UiKit.Panel(canvas, "Panel", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(460, 74), new Color(0.08f, 0.16f, 0.32f, 0.8f));
        panel.Built<Image>().RaycastTarget = false;
        UiKit.Label(panel, "Title", name.ToUpperInvariant() + "  UNDER YOUR COMMAND", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(440, 26), UiKit.Accent);
        UiKit.Label(panel, "Line", "It fires at the nearest walker, however far", 16, new Vector2(0.5f, 0.5f), new Vector2(0, -16), new Vector2(440, 22), UiKit.TextColor);
        // The scope view is the player's aim: the banner stays off it while the scope is up.
        var group = canvas.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        canvas.AddComponent<HideUnderScope>().group = group;
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>The tower's seeking shell: a glowing blue ball that bursts on its walker.</summary>
    static SceneObject TowerShell(SceneObject burst)
    {
        var t = SceneObject.CreateTemplate(TowerBulletName);
        t.Layer = Layers.Bullet;
        var b = t.AddComponent<Bullet>();
        b.speed = 38f;
        b.maxLifeTime = 3f;
        b.impactEffect = burst;
        SceneKit.Part(t, "Ball", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.35f), new Color(0.55f, 0.8f, 1f));
        var trail = t.AddChild("Trail");
        Particles.On(trail).Stream(40).Life(0.15f, 0.3f).Speed(0.3f).Size(0.25f, 0.35f).SizeAtEnd(0.2f).Spread(180)
            .Colours(new Color(0.5f, 0.75f, 1f, 0.8f), new Color(0.4f, 0.6f, 1f, 0f)).Additive().Max(24);
        return t;
    }

    /// <summary>The shell's burst: a blue flash that hurts the walkers within its radius, back to its pool after a second.</summary>
    static SceneObject TowerBurst()
    {
        var t = SceneObject.CreateTemplate(TowerBurstName);
        t.Layer = Layers.Effects;
        var blast = t.AddComponent<ShellBlast>();
        blast.radius = 2f;
        blast.damage = ShellDamage;
        blast.releaseAfter = 1f;
        var flash = t.AddChild("Flash", new Vector3(0, 0.5f, 0));
        Particles.On(flash).Once(0.2f).Burst(16)
            .Life(0.2f, 0.45f).Speed(2f, 6f).Size(0.4f, 0.8f).SizeAtEnd(2f).Spread(180).Drag(3f).Max(32)
            .Colours(new Color(0.6f, 0.85f, 1f, 0.9f), new Color(0.3f, 0.5f, 1f, 0f)).Additive();
        var sound = t.AddComponent<AudioSource>();
        sound.Clip = Sounds.Hit; sound.Spatial = true; sound.PlayOnEnable = true; sound.Volume = 0.5f; sound.MinDistance = 5; sound.MaxDistance = 70;
        return t;
    }

    /// <summary>The walker: a soldier in red with a pack, a health bar over his head; he follows the road.</summary>
    static SceneObject Walker(SceneObject[] route)
    {
        var t = SceneObject.CreateTemplate(WalkerName);
        t.Tag = "Enemy";
        t.Layer = Layers.Agents;
        var enemy = t.AddComponent<Enemy>();
        enemy.startSpeed = WalkerSpeed;
        enemy.startHealth = WalkerHealth;
        var follow = t.AddComponent<way_point>();
        follow.waypoints = route;
        follow.minDsit = 0.6f;
        follow.speed = enemy.startSpeed;
        t.AddComponent<WalkerPace>();
        var body = t.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var c = t.AddComponent<CapsuleCollider>();
        c.Radius = 0.45f; c.Height = 1.9f; c.Center = new Vector3(0, 0.95f, 0);
        var relay = t.AddComponent<PassDamageOn>();
        relay.messageName = nameof(Enemy.TakeDamage);

        SceneKit.Part(t, "Legs", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.9f, 0.3f), WalkerDark);
        SceneKit.Part(t, "Body", PrimitiveKind.Box, new Vector3(0, 1.2f, 0), new Vector3(0.6f, 0.7f, 0.36f), WalkerCloth);
        SceneKit.Part(t, "Pack", PrimitiveKind.Box, new Vector3(0, 1.25f, -0.28f), new Vector3(0.45f, 0.5f, 0.22f), WalkerDark);
        SceneKit.Part(t, "Head", PrimitiveKind.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.32f), Color.FromHex("C89B74"));
        SceneKit.Part(t, "Helmet", PrimitiveKind.Sphere, new Vector3(0, 1.85f, 0), new Vector3(0.38f, 0.22f, 0.38f), WalkerDark);
        SceneKit.Part(t, "Rifle", PrimitiveKind.Box, new Vector3(0.36f, 1.15f, 0.2f), new Vector3(0.08f, 0.08f, 0.8f), Color.FromHex("1E2022"));

        // The health bar: the enemy's fill image, shown by a bar over his head.
        var barRoot = t.AddChild("Health bar", new Vector3(0, 2.35f, 0));
        enemy.healthBar = barRoot.AddComponent<Image>();
        enemy.healthBar.Fill = ImageFill.LeftToRight;
        SceneKit.Part(barRoot, "Back", PrimitiveKind.Box, new Vector3(0, 0, 0.01f), new Vector3(1.0f, 0.14f, 0.02f), new Color(0.1f, 0.1f, 0.1f));
        var fill = SceneKit.Part(barRoot, "Fill", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.96f, 0.1f, 0.03f), new Color(0.3f, 0.9f, 0.3f));
        var shown = barRoot.AddComponent<FillBar>();
        shown.source = enemy.healthBar;
        shown.bar = fill.Transform;

        enemy.deathEffect = WalkerDeath();
        return t;
    }

    static SceneObject WalkerDeath()
    {
        var t = SceneObject.CreateTemplate("Walker death");
        t.Layer = Layers.Effects;
        var puff = t.AddChild("Puff", new Vector3(0, 0.8f, 0));
        puff.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(puff).Once(0.3f).Burst(22)
            .Life(0.6f, 1.4f).Speed(1f, 3.5f).Size(0.4f, 0.8f).SizeAtEnd(2.2f).Spread(70).Drag(1.5f)
            .Colours(new Color(0.45f, 0.4f, 0.36f, 0.85f), new Color(0.6f, 0.58f, 0.55f, 0f));
        SceneKit.Part(t, "Fallen", PrimitiveKind.Box, new Vector3(0, 0.15f, 0), new Vector3(0.6f, 0.3f, 1.6f), WalkerCloth);
        var sound = t.AddComponent<AudioSource>();
        sound.Clip = Sounds.Scream; sound.Spatial = true; sound.PlayOnEnable = true; sound.Volume = 0.5f; sound.MinDistance = 4; sound.MaxDistance = 60;
        return t;
    }

    // ---- the scope ----

    /// <summary>
    /// The scope on the player's drone: the gun moves under an aiming pivot that the gyro
    /// (<see cref="Gyr_E4"/>, which the mouse turns on the desktop) swings while Z is held;
    /// a sight camera on the gun takes over the view meanwhile, and <see cref="zoomSmooth"/>
    /// narrows it and fades in the scope overlay.
    /// </summary>
    static void AddScope(SceneObject drone)
    {
        var gun = drone.Transform.Find(PlayerRig.GunMountName);
        var pivot = drone.AddChild(AimPivotName, gun != null ? gun.LocalPosition : Vector3.Zero);
        if (gun != null)
        {
            var pitch = gun.LocalRotation;
            gun.SetParent(pivot.Transform, keepWorldPlacement: false);
            gun.LocalPosition = Vector3.Zero;
            gun.LocalRotation = pitch;
        }
        var gyro = pivot.AddComponent<Gyr_E4>();
        gyro.gSpeed = 30f;
        gyro.Enabled = false;

        // The sight looks along the gun from just above the barrel, drawn over the chase view while the scope is up.
        var sightObject = (gun != null ? gun.SceneObject : pivot).AddChild("Scope sight", new Vector3(0, 0.32f, 0.5f));
        var sight = sightObject.AddComponent<Camera>();
        sight.FieldOfView = PlayerRig.CameraFieldOfView;
        sight.Near = 0.05f;
        sight.Far = 1200f;
        sight.Depth = 5;
        sight.Enabled = false;
        var sightSwitch = pivot.AddComponent<ScopeSight>();
        sightSwitch.gyro = gyro;
        sightSwitch.sight = sight;
        sightSwitch.hideWhileOn = drone.Transform.FindDeep(WeaponsContent.AimLineName)?.SceneObject.GetComponent<LineRenderer>();

        var canvas = UiKit.Canvas(ScopeCanvasName, 8);
        var group = canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var ring = canvas.AddChild("Vignette");
        ring.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2200, 2200));
        var ri = ring.AddComponent<Image>();
        ri.Shape = ImageShape.Ring;
        ri.Outline = 1100 - 330;
        ri.Color = new Color(0.02f, 0.03f, 0.04f, 0.92f);
        ri.RaycastTarget = false;
        var rim = canvas.AddChild("Rim");
        rim.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(664, 664));
        var rimImage = rim.AddComponent<Image>();
        rimImage.Shape = ImageShape.Ring;
        rimImage.Outline = 4;
        rimImage.Color = new Color(0.1f, 0.12f, 0.12f, 1f);
        rimImage.RaycastTarget = false;
        foreach (var (name, at, size) in new[]
        {
            ("Tick left", new Vector2(-250, 0), new Vector2(120, 2)), ("Tick right", new Vector2(250, 0), new Vector2(120, 2)),
            ("Tick top", new Vector2(0, 250), new Vector2(2, 120)), ("Tick bottom", new Vector2(0, -250), new Vector2(2, 120)),
        })
        {
            var tick = canvas.AddChild(name);
            tick.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), at, size);
            var ti = tick.AddComponent<Image>();
            ti.Color = new Color(0.05f, 0.05f, 0.05f, 0.85f);
            ti.RaycastTarget = false;
        }
        UiKit.Label(canvas, "Scope hint", "SCOPE  -  move the mouse to aim, let go of Z to fly on", 17,
            new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(620, 24), new Color(0.85f, 0.95f, 0.85f, 0.95f));
        var fireHint = UiKit.Label(canvas, "Scope fire", "SPACE  FIRE", 20, new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(300, 26), UiKit.Accent).SceneObject;
        fireHint.SetActive(false);

        var zoom = canvas.AddComponent<zoomSmooth>();
        zoom.gunCam = sight;
        zoom.normalzoom = (int)PlayerRig.CameraFieldOfView;
        zoom.zoom = 24;
        zoom.smooth = 8f;
        zoom.myGyro = gyro;
        zoom.resetRotation = pivot.Transform;
        zoom.uiElement = group;
        zoom.shootBotton = fireHint;
    }
}
