/*
 * Builds the supply-run mission: Register hands Build to the scene registry, and Build puts the
 * whole scene together in code. Scenery comes first, drawn from the shared Road points and depot
 * constants; then cars, camera rigs, mission flow, the car and camera switcher, win and loss
 * checks, HUD and escort drone. The order matters, because later parts are wired to earlier ones:
 * the delivery zone needs the depot, the cars and the flow's panels, while the HUD and the drone
 * need the switcher. NearRoad reads the same Road points to keep trees off the route.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// "MainLevel", the supply run: at a motor pool in the hills stand a scout jeep, a pickup
/// and the supply truck with its trailer. The player drives the truck and its trailer up
/// the winding road to the camp depot before the clock runs out, while the drone escorts
/// overhead; a truck that overturns (or leaves the world) loses the run. C switches car,
/// V switches between the chase and the orbit camera, E starts the engine.
/// </summary>
[ContentModule]
public static class MainLevel
{
    /// <summary>
    /// Serves as the registration key and as the flow's retry scene, so a retry leads back to this
    /// same build.
    /// </summary>
    public const string SceneName = "MainLevel";
    public const float TimeLimit = 120f;
    public const string TruckName = "Supply truck";
    public const string TrailerName = "Supply trailer";
    public const string DepotName = "Depot";

    /// <summary>The road from the motor pool to the depot, on the ground plane (x, z).</summary>
    public static readonly Vector2[] Road =
    {
        new(0, -120), new(0, -40), new(30, 10), new(30, 70), new(-15, 120), new(-15, 175),
    };
    /// <summary>
    /// Lies 15 beyond the last road point (-15, 175), so the yard, 12 in radius, begins at z = 178,
    /// just past the end of the road.
    /// </summary>
    public static readonly Vector3 DepotAt = new(-15, 0, 190);
    /// <summary>
    /// Sets both the delivery zone's radius and the size of the painted yard, so what the player
    /// sees and what the zone is given change together.
    /// </summary>
    public const float DepotRadius = 12f;
    /// <summary>
    /// On the centre line of the first straight, 8 past its start at z = -120, so the truck at yaw
    /// 0 already points along the road.
    /// </summary>
    public static readonly Vector3 TruckStart = new(0, 0, -112);

    /// <summary>The help line on the HUD.</summary>
    public const string HelpText = "W/S drive   A/D steer   Space hand brake   E engine   C next car   V camera   F1 help";

    /// <summary>
    /// Only passes the Build delegate on; nothing is created by this call itself.
    /// </summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("4A86C8"), Color.FromHex("DCE3D2"), Color.FromHex("D2D9CC"), fogDensity: 0.006f, new Color(0.42f, 0.43f, 0.45f));
        SceneKit.Sun(new Vector3(48, -35, 0), new Color(1f, 0.94f, 0.82f), intensity: 1.05f);

        Level1Kit.Ground(700);
        BuildRoad();
        // The only scenery step whose result is kept: the delivery zone is added to this object
        // further down.
        var depot = BuildDepot();
        BuildMotorPool();
        BuildCountry();

        // The cars: the truck and its trailer in the middle, the jeep and the pickup beside.
        var truckSpec = new CarSpec
        {
            Name = TruckName, Mass = 2600, Body = new Vector3(2.3f, 1.1f, 5.6f), Paint = Color.FromHex("5D6A45"),
            WheelRadius = 0.5f, HalfTrack = 1.0f, HalfBase = 1.9f, Spring = 65000, Damper = 6500,
            Power = 6500, Brake = 7000, MaxSpeed = 17, SteerAngle = 28, FrontShare = 0, RearShare = 5, Bed = true, CargoBox = true,
        };
        // The spec stays in a variable because the trailer is built from the same one; the jeep
        // and the pickup need theirs only once.
        var truck = CarKit.Car(truckSpec, TruckStart, 0);
        var trailer = CarKit.Trailer(truck, truckSpec, TrailerName);
        // Seven to the side of the truck and 8 ahead of it. What the spec leaves out, such as the
        // body and the springs, keeps the defaults of CarSpec.
        var jeep = CarKit.Car(new CarSpec
        {
            Name = "Scout jeep", Mass = 1150, Paint = Color.FromHex("7A6E48"), Power = 2600, Brake = 3200, MaxSpeed = 24,
        }, new Vector3(-7, 0, -104), 0);
        var pickup = CarKit.Car(new CarSpec
        {
            Name = "Pickup", Mass = 1400, Body = new Vector3(1.9f, 0.8f, 4.6f), Paint = Color.FromHex("8C3B2F"), HalfBase = 1.55f,
            Spring = 40000, Damper = 4000, Power = 3000, Brake = 3600, MaxSpeed = 22, FrontShare = 0, RearShare = 5, Bed = true,
        }, new Vector3(7, 0, -104), 0);

        // Camera rigs: the chase rig behind the car and the orbit rig turned with the mouse.
        var chase = new SceneObject("Chase Rig") { Tag = Camera.MainCameraTag };
        var chaseCam = chase.AddComponent<Camera>();
        chaseCam.FieldOfView = 60; chaseCam.Near = 0.2f; chaseCam.Far = 1200;
        chase.AddComponent<AudioListener>();
        var target = chase.AddComponent<CameraTarget>();
        target._position = new Vector3(0, 5.2f, -16.5f);
        target.speed = 3f;
        chase.AddComponent<CameraBlastShake>();
        // Works out at (0, 6, -129), close to the offset given to CameraTarget above, so the view
        // opens behind the truck without a long glide.
        chase.Transform.Position = TruckStart + new Vector3(0, 6, -17);

        var orbit = new SceneObject("Orbit Rig");
        orbit.Transform.Position = TruckStart;
        var free = orbit.AddComponent<CameraFreeLook>();
        free.cameraDistance = -11f;
        free.sensitivity = 1.5f;
        // The child sits at the same -11 as cameraDistance; change the two together, or the
        // starting position and the configured distance disagree.
        var orbitCam = orbit.AddChild("Orbit Camera", new Vector3(0, 2.5f, -11f));
        orbitCam.Tag = Camera.MainCameraTag;
        var oc = orbitCam.AddComponent<Camera>();
        oc.FieldOfView = 60; oc.Near = 0.2f; oc.Far = 1200;
        orbitCam.AddComponent<AudioListener>();
        // Tilts the rig, not the camera, so the camera child swings around the rig's origin at the
        // truck's start.
        orbit.Transform.EulerAngles = new Vector3(12, 0, 0);

        // Creates the three ending panels that the zone and the watches are wired to, so it has to
        // come before them. LevelToUnlock is the level already reached, but at least 1: 0 gives 1,
        // and 3 stays 3.
        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 1,
            TimeLimit = TimeLimit,
            NextScene = Level02.SceneName,
            RetryScene = SceneName,
            LevelToUnlock = Math.Max(1, LevelProgress.LevelReached), // the campaign's progress stays as it is
            CompleteText = "The supplies reached the camp.",
            OnScreenButtons = Array.Empty<string>(),
        });
        // The cars read the keyboard, not the on-screen sticks.
        flow.Hud.Built<OnScreenControlsShown>().shown = false;
        // Both overturn watches below are given this panel, so the one line has to serve for the
        // truck and for the trailer.
        flow.GameOverPanel.Transform.BuiltChild("Line").Built<Text>().Content = "The supply truck is lost.";

        // The switcher: cars and rigs, and the help panel on F1.
        var help = Help(flow.Hud);
        var switcher = new SceneObject("Car and Camera Switch").AddComponent<SetCamera>();
        switcher.cameras = new[] { chase, orbit };
        // The trailer is left out because it is towed, not driven. Truck and chase rig come first
        // in their arrays, matching the opening view.
        switcher.cars = new[] { truck.SceneObject, jeep.SceneObject, pickup.SceneObject };
        switcher.ui = help;

        var zone = depot.AddComponent<DeliveryZone>();
        // Both transforms are listed because the objective is to bring the truck together with its
        // trailer.
        zone.cargo = new[] { truck.Transform, trailer.Transform };
        zone.radius = DepotRadius;
        zone.completePanel = flow.CompletePanel;
        // The zone and the watches each get their own ending panel plus the panels of the other
        // two endings as blockers. A new ending would have to be added to each of these lists.
        zone.blockers = new[] { flow.GameOverPanel, flow.TimeUpPanel };
        var watch = truck.SceneObject.AddComponent<OverturnWatch>();
        watch.vehicle = truck.Transform;
        watch.lostPanel = flow.GameOverPanel;
        watch.blockers = new[] { flow.CompletePanel, flow.TimeUpPanel };
        var trailerWatch = trailer.SceneObject.AddComponent<OverturnWatch>();
        trailerWatch.vehicle = trailer.Transform;
        trailerWatch.lostPanel = flow.GameOverPanel;
        trailerWatch.blockers = watch.blockers;

        // Has to follow the switcher and the zone, since the car panel is handed both.
        Hud(flow.Hud, switcher, zone);

        // The drone rides along overhead; while the player drives it flies itself.
        var drone = PlayerRig.Spawn(TruckStart + new Vector3(0, 9, -4), 0, withCamera: false);
        foreach (var c in drone.GetComponents<DroneFlightController>()) c.Enabled = false;
        var drb = drone.GetComponent<RigidBody>();
        // Takes the body out of the physics simulation, so gravity and collisions do not push
        // against the position EscortHover gives it. A drone without a rigid body is accepted.
        if (drb != null) { drb.IsKinematic = true; drb.UseGravity = false; }
        var escort = drone.AddComponent<EscortHover>();
        escort.switcher = switcher;
        escort.height = 6.5f;
        escort.behind = -9f; // a little ahead, where the chase camera sees it
        // The radar and screen markers, as on every mission: here they point the way to the depot.
        FinderHud.AddTo(drone);
        Engine.Running.Service<OnScreenControls>().Visible = false;
    }

    /// <summary>
    /// Both car-panel labels start empty and are handed to CarHud together with the switcher and
    /// the zone, the sources for their text.
    /// </summary>
    static void Hud(SceneObject hud, SetCamera switcher, DeliveryZone zone)
    {
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var box = UiKit.Panel(hud, "Car panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(470, 84), dark);
        // Moves the pivot to the top left corner, so the offset (20, -16) is measured from the
        // screen corner to the panel's own corner.
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        // Lets pointer hits pass through the panel instead of being caught by it.
        box.Built<Image>().RaycastTarget = false;
        var carText = UiKit.Label(box, "Car", "", 24, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(450, 32), Color.FromHex("F2C14E"), TextAlignment.MiddleLeft);
        var distText = UiKit.Label(box, "Distance", "", 20, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(450, 28), Color.White, TextAlignment.MiddleLeft);
        var carHud = hud.AddComponent<CarHud>();
        carHud.switcher = switcher;
        carHud.carText = carText;
        carHud.distanceText = distText;
        carHud.zone = zone;
        UiKit.Label(hud, "Objective", "Drive the supply truck and its trailer to the camp depot", 19, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(700, 26), new Color(1, 1, 1, 0.85f));
        UiKit.Label(hud, "Help", HelpText + "   Esc pause", 16, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(1000, 24), new Color(1, 1, 1, 0.8f));
    }

    /// <summary>
    /// Builds the key table and returns it hidden; Build gives the panel to the switcher. The rows
    /// repeat the keys of HelpText, so a changed key has to be edited in both.
    /// </summary>
    static SceneObject Help(SceneObject hud)
    {
        var panel = UiKit.Panel(hud, "Driving Help", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(330, 300));
        panel.Built<UiRect>().Pivot = new Vector2(1, 0.5f);
        panel.Built<Image>().RaycastTarget = false;
        var rows = new[]
        {
            ("E", "start / stop the engine"), ("W / S", "drive / brake, reverse"), ("A / D", "steer"), ("Space", "hand brake"),
            ("C", "next car"), ("V", "chase / orbit camera"), ("Mouse", "turn the orbit camera"), ("Wheel", "orbit distance"),
            ("Left Ctrl", "free the cursor"), ("F1", "hide this help"),
        };
        UiKit.Label(panel, "Heading", "DRIVING", 22, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 28), UiKit.Accent);
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down by 24: the first is at -52, the tenth at -268, which leaves 32 to the
            // bottom of the 300-high panel. One more row fits; beyond that the panel must grow.
            float y = -52 - i * 24;
            // The pivot at the left middle makes x the left edge of the text. The keys run from 18
            // to 118, where the second column starts and runs to 318 of 330.
            UiKit.Label(panel, "Keys" + i, rows[i].Item1, 16, new Vector2(0, 1), new Vector2(18, y), new Vector2(100, 22), UiKit.Accent, TextAlignment.MiddleLeft).Rect.Pivot = new Vector2(0, 0.5f);
            UiKit.Label(panel, "What" + i, rows[i].Item2, 16, new Vector2(0, 1), new Vector2(118, y), new Vector2(200, 22), UiKit.TextColor, TextAlignment.MiddleLeft).Rect.Pivot = new Vector2(0, 0.5f);
        }
        panel.SetActive(false); // the HUD's help line names F1
        return panel;
    }

    static void BuildRoad()
    {
        // Six points give five pieces. Every second piece lies 0.004 higher (0.03, 0.034, 0.03 and
        // so on), so neighbours overlapping at a bend do not share a plane and flicker.
        for (int i = 0; i + 1 < Road.Length; i++)
            Level1Kit.Road("Road", Road[i], Road[i + 1], width: 9, Level1Kit.Asphalt, dashes: true, top: 0.03f + (i % 2) * 0.004f);
        // Round patches fill the bends.
        for (int i = 1; i + 1 < Road.Length; i++)
            SceneKit.Part(null, "Bend", PrimitiveKind.Cylinder, new Vector3(Road[i].X, 0.02f, Road[i].Y), new Vector3(9.2f, 0.02f, 9.2f), Level1Kit.Asphalt);
        // Speed bumps on the straights, solid, and marked in yellow.
        foreach (var (a, b, t) in new[] { (0, 1, 0.45f), (2, 3, 0.5f), (4, 5, 0.4f) })
        {
            // Each tuple holds two Road indices and a fraction between them: (0, 1, 0.45) gives
            // (0, -84). Inserting a road point shifts the indices, so these tuples must be revised
            // with it.
            var p = Vector2.Lerp(Road[a], Road[b], t);
            var d = Road[b] - Road[a];
            // The heading is measured from +Z towards +X, hence X before Y; the Y of a road point
            // is world z. A stretch along +Z gives 0, one along (30, 50) about 31 degrees.
            float yaw = MathF.Atan2(d.X, d.Y) * 180 / MathF.PI;
            var bump = SceneKit.Part(null, "Speed bump", PrimitiveKind.Box, new Vector3(p.X, 0.06f, p.Y), new Vector3(8.6f, 0.12f, 0.9f), Color.FromHex("D8B43A"), euler: new Vector3(0, yaw, 0));
            bump.Layer = Layers.Ground;
            bump.AddComponent<BoxCollider>();
        }
        // Marker posts along the road.
        for (int i = 0; i + 1 < Road.Length; i++)
        {
            var d = Road[i + 1] - Road[i];
            float len = d.Length();
            // A unit vector square to the road: for the first stretch, (0, 80), it is (1, 0).
            // Multiplied by side, it places one post on each edge.
            var n = Vector2.Normalize(new Vector2(d.Y, -d.X));
            // Keeps posts away from the bends. The first stretch, 80 long, gets pairs at 10, 26,
            // 42 and 58; 74 is no longer below 80 - 6. A stretch of 16 or less gets none.
            for (float s = 10; s < len - 6; s += 16)
                foreach (float side in new[] { -1f, 1f })
                {
                    // The road is 9 wide, so 5.6 from the centre line puts a post 1.1 outside the
                    // asphalt.
                    var p = Road[i] + d * (s / len) + n * side * 5.6f;
                    SceneKit.Part(null, "Road post", PrimitiveKind.Box, new Vector3(p.X, 0.5f, p.Y), new Vector3(0.15f, 1f, 0.15f), Color.White);
                    // Slightly wider than the post (0.17 against 0.15), so its faces stand out
                    // from the white ones instead of coinciding with them.
                    var top = SceneKit.Part(null, "Reflector", PrimitiveKind.Box, new Vector3(p.X, 0.95f, p.Y), new Vector3(0.17f, 0.12f, 0.17f), Color.FromHex("E8632C"));
                    top.Built<MeshRenderer>().Emission = new Color(0.3f, 0.1f, 0.02f);
                }
        }
    }

    /// <summary>
    /// Yard, huts and fences are free-standing parts at world positions; only the beacon and the
    /// flare are children of the returned object. Moving that object later would leave the yard
    /// behind, so move DepotAt instead.
    /// </summary>
    static SceneObject BuildDepot()
    {
        var at = DepotAt;
        var depot = new SceneObject(DepotName);
        depot.Transform.Position = at;
        SceneKit.Part(null, "Depot yard", PrimitiveKind.Cylinder, at + new Vector3(0, 0.015f, 0), new Vector3(DepotRadius * 2, 0.015f, DepotRadius * 2), Level1Kit.YardEarth);
        SceneKit.Part(null, "Depot ring", PrimitiveKind.Cylinder, at + new Vector3(0, 0.02f, 0), new Vector3(DepotRadius * 2 - 0.2f, 0.01f, DepotRadius * 2 - 0.2f), Color.FromHex("E8C640"));
        // Covers the yellow disc except for its rim: diameters 23.8 and 22.6 leave a ring 0.6
        // wide. It must stay the highest of the three discs, or the yellow shows through.
        SceneKit.Part(null, "Depot floor", PrimitiveKind.Cylinder, at + new Vector3(0, 0.025f, 0), new Vector3(DepotRadius * 2 - 1.4f, 0.01f, DepotRadius * 2 - 1.4f), Level1Kit.YardEarth);
        Level1Kit.Hut("Store", at + new Vector3(-17, 0, 6), yaw: 90, new Vector3(6, 3, 5), Color.FromHex("8E7453"));
        Level1Kit.Hut("Barracks", at + new Vector3(16, 0, 8), yaw: 270, new Vector3(7, 3, 4.5f), Color.FromHex("7E6A4F"));
        Level1Kit.Tent("Tent", at + new Vector3(6, 0, 20), yaw: 0);
        Level1Kit.Tent("Tent", at + new Vector3(-8, 0, 21), yaw: 10);
        Level1Kit.Crates(at + new Vector3(-14, 0, -8), yaw: 15);
        // Fences close the north, west and east; the south side stays open because the road comes
        // in there.
        Level1Kit.Fence("Fence north", new Vector2(at.X - 24, at.Z + 28), new Vector2(at.X + 24, at.Z + 28));
        Level1Kit.Fence("Fence west", new Vector2(at.X - 24, at.Z - 16), new Vector2(at.X - 24, at.Z + 28));
        Level1Kit.Fence("Fence east", new Vector2(at.X + 24, at.Z - 16), new Vector2(at.X + 24, at.Z + 28));
        var flag = SceneKit.Part(null, "Flag pole", PrimitiveKind.Cylinder, at + new Vector3(0, 4, 14), new Vector3(0.12f, 4, 0.12f), Color.FromHex("CCCCCC"));
        // Centred 0.8 from the pole and 1.5 wide, the flag starts at 0.05, right at the pole.
        SceneKit.Part(null, "Flag", PrimitiveKind.Box, at + new Vector3(0.8f, 7.4f, 14), new Vector3(1.5f, 0.9f, 0.03f), Color.FromHex("2F6FD0"));
        var beacon = depot.AddChild("Beacon", new Vector3(0, 3, 0));
        SceneKit.Glow(beacon, new Color(1f, 0.85f, 0.3f), intensity: 2f, range: 18);
        var flare = depot.AddChild("Flare");
        flare.Transform.EulerAngles = new Vector3(-90, 0, 0);
        Particles.On(flare).Stream(20).Life(2f, 3f).Speed(2f, 3f).Size(0.5f, 1f).SizeAtEnd(2.5f).Spread(8)
            .Colours(new Color(1f, 0.85f, 0.3f, 0.8f), new Color(1f, 0.9f, 0.5f, 0f));
        return depot;
    }

    static void BuildMotorPool()
    {
        var at = new Vector3(0, 0, -110);
        // Reaches from z = -122 to -98 and 15 to either side, so all three cars start on it. Its
        // top at 0.04 lies above the first road piece at 0.03.
        SceneKit.Part(null, "Motor pool", PrimitiveKind.Box, at + new Vector3(0, 0.02f, 0), new Vector3(30, 0.04f, 24), Level1Kit.Concrete);
        Level1Kit.Hut("Garage", at + new Vector3(-20, 0, -2), yaw: 90, new Vector3(8, 4, 6), Color.FromHex("A7ADB4"));
        Level1Kit.Hut("Guard hut", at + new Vector3(18, 0, 4), yaw: 270, new Vector3(3.2f, 2.5f, 3), Color.FromHex("8E7453"));
        Level1Kit.Crates(at + new Vector3(14, 0, -8), yaw: -20);
        Level1Kit.Fence("Pool fence", new Vector2(at.X - 16, at.Z - 13), new Vector2(at.X + 16, at.Z - 13));
    }

    static void BuildCountry()
    {
        // The fixed seed gives the same countryside on each build. Trees and hills draw from this
        // one sequence, so an added or removed draw also changes everything placed after it.
        var rnd = new Random(31);
        for (int i = 0; i < 160; i++)
        {
            var p = new Vector2((float)(rnd.NextDouble() * 260 - 130), (float)(rnd.NextDouble() * 380 - 150));
            // A rejected point is skipped, not drawn again, so 160 is an upper limit. The margin
            // of 10 leaves 5.5 free beside the asphalt; the wider circles clear the depot and the
            // motor pool.
            if (NearRoad(p, 10) || Vector2.Distance(p, new Vector2(DepotAt.X, DepotAt.Z)) < 32 || Vector2.Distance(p, new Vector2(0, -110)) < 24) continue;
            Level1Kit.Tree(new Vector3(p.X, 0, p.Y), 5 + (float)rnd.NextDouble() * 6, rnd);
        }
        // Boulders by the road: drive round them.
        foreach (var (x, z) in new[] { (27f, 40f), (-8f, 140f), (33f, 20f), (4f, -70f) })
        {
            // Three of the four stand within 4.5 of the centre line and so narrow the lane; the
            // one at (-8, 140) is 7 away, beside the road.
            var rock = SceneKit.Part(null, "Boulder", PrimitiveKind.Sphere, new Vector3(x, 0.4f, z), new Vector3(1.6f, 1.2f, 1.5f), Color.FromHex("7C7A74"));
            var c = rock.AddComponent<SphereCollider>();
            c.Radius = 0.5f;
        }
        for (int i = 0; i < 16; i++)
        {
            // Spaces sixteen hills 22.5 degrees apart around (0, 30), near the middle of the
            // route, at distances from 230 to 270.
            float a = i / 16f * MathF.PI * 2;
            float d = 230 + (float)rnd.NextDouble() * 40;
            float r = 35 + (float)rnd.NextDouble() * 30;
            // The centre is sunk by 0.55 r while the half height is 0.8 r, so only a flat cap of
            // 0.25 r shows: 10 high for r = 40.
            SceneKit.Part(null, "Hill", PrimitiveKind.Sphere, new Vector3(MathF.Sin(a) * d, -r * 0.55f, 30 + MathF.Cos(a) * d), new Vector3(r * 2.2f, r * 1.6f, r * 2.2f),
                Color.Lerp(Color.FromHex("6B8152"), Color.FromHex("7D8C66"), (float)rnd.NextDouble()));
        }
    }

    /// <summary>Whether a ground point lies within <paramref name="margin"/> of the road's centre line.</summary>
    public static bool NearRoad(Vector2 p, float margin)
    {
        for (int i = 0; i + 1 < Road.Length; i++)
        {
            var a = Road[i]; var b = Road[i + 1];
            var ab = b - a;
            // Projects the point onto the piece and clamps to its ends, giving the nearest point
            // on it. For (36, 40) and the piece from (30, 10) to (30, 70), t is 0.5 and the
            // distance 6. Neighbouring Road points must differ, as the squared length is the
            // divisor.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            // One near piece is enough. The comparison is strict: a point exactly at the margin
            // does not count as near.
            if (Vector2.Distance(p, a + ab * t) < margin) return true;
        }
        return false;
    }
}
