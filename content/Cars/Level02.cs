/*
 * Builds the photo flight's scene in one pass. Build makes the landscape and sites, then the
 * mission flow with its HUD and panels, then the drone and four cameras, and last ReconViews and
 * ShellingZone, which are wired to everything before them. ReconViews gets the cameras, sites and
 * photo texts; ShellingZone gets the same sites as targets, the drone and the hull text. Both are
 * given the flow's end panels, so the flow has to come first. Site, Pad and Valley only place
 * scenery, apart from the PhotoSite that Site returns.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// "Level02", the reconnaissance flight: the drone lifts off from a pad at the south end of
/// a river valley and photographs four marked sites (red beacons) while shells fall around
/// them; red flares warn where the next one lands, and three close hits bring the drone
/// down. Tab cycles the views: the chase camera and the drone's gimbal camera (mouse-look)
/// take photographs with Space; the observation post on the ridge (a fixed camera that
/// shakes) and the survey camera (drag to turn, arrow keys to fly) only watch. The pause
/// menu is on P here; holding Escape quits the game, as the HUD says.
/// </summary>
[ContentModule]
public static class Level02
{
    public const string SceneName = "Level02";
    public const float TimeLimit = 180f;
    /// <summary>
    /// One unit above the top of the pad. Pad and the tree clearing take x and z from here, so they
    /// follow if the start is moved.
    /// </summary>
    public static readonly Vector3 DroneStart = new(0, 1.2f, -70);
    public const float PadTop = 0.2f;

    /// <summary>
    /// The position in this list picks the scenery in Site, so swapping two rows would put, say,
    /// the tanks at the radar station. The HUD's objective and the completion text say "four" in
    /// words and do not follow the list.
    /// </summary>
    public static readonly (string name, Vector3 at)[] Sites =
    {
        ("Radar station", new Vector3(-38, 0, -10)),
        ("Fuel depot", new Vector3(36, 0, 30)),
        ("River bridge", new Vector3(-6, 0, 80)),
        ("Supply camp", new Vector3(42, 0, 128)),
    };

    /// <summary>
    /// The height matches the top of the hill made in Valley: a sphere centred at -6 with a radius
    /// of 28 reaches 22. The hill follows x and z but not y, so change both together.
    /// </summary>
    public static readonly Vector3 PostAt = new(-75, 22, -55);
    /// <summary>
    /// Shown in place of the flow's own pause hint; it has to agree with the pause key set in
    /// Build.
    /// </summary>
    public const string PauseHelp = "P  pause    hold Esc  quit game";
    public const string HelpText = "W/S A/D fly   I/K climb/sink   J/L turn   Space photo   Tab view";

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("5B8FD0"), Color.FromHex("E6E2D0"), Color.FromHex("D8D8CC"), fogDensity: 0.0055f, new Color(0.43f, 0.43f, 0.46f));
        SceneKit.Sun(new Vector3(40, 30, 0), new Color(1f, 0.92f, 0.78f), intensity: 1.05f);

        var explosion = Level1Targets.Explosion(Level1Targets.ExplosionName, size: 1.8f, Level1Targets.ExplosionLife);
        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -50, 0);
        var manager = pool.AddComponent<ObjectPoolManager>();
        // Registered under the name Level1Targets uses for its explosion, so that code asking the
        // pool by that name finds it.
        manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(6, Level1Targets.ExplosionName, explosion));

        Level1Kit.Ground(700);
        Valley();
        var sites = new PhotoSite[Sites.Length];
        // The index goes along as the kind of scenery. The returned marks keep the order of Sites.
        for (int i = 0; i < Sites.Length; i++) sites[i] = Site(Sites[i].name, Sites[i].at, i);
        Pad();

        // The level to unlock is the one already reached, so this flight asks for nothing new: a
        // player at 3 passes 3, and a stored 0 is lifted to 1. LossesToFail has to agree with the
        // shelling's own count further down.
        var flow = MissionFlow.AddTo(scene, new MissionFlowOptions
        {
            Level = 1,
            TimeLimit = TimeLimit,
            NextScene = MenuScenes.LevelSelectScene,
            RetryScene = SceneName,
            LevelToUnlock = Math.Max(1, LevelProgress.LevelReached),
            CompleteText = "All four sites photographed.",
            LossesToFail = 3,
            OnScreenButtons = Array.Empty<string>(),
        });
        flow.Pause.key = KeyCode.P;
        // Looked up by name in the flow's HUD. If the object or its text is missing, the steps
        // below are skipped and the level still builds.
        var hint = flow.Hud.Transform.FindDeep("Pause Hint")?.SceneObject.GetComponent<Text>();
        if (hint != null)
        {
            hint.Content = PauseHelp; hint.Rect.Size = new Vector2(340, 22); hint.Color = new Color(1, 1, 1, 0.92f); hint.Size = 17;
            // the plate grows with the longer hint, so that it stays on the screen
            if (hint.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } plate) plate.Size = new Vector2(348, 26);
        }
        var control = new SceneObject("Game Control").AddComponent<GameControl>();

        var drone = PlayerRig.Spawn(DroneStart, 0);
        // The rig creates its camera while spawning the drone, so the search comes after Spawn. A
        // missing camera stops the build here with a clear message, since the views cannot work
        // without it.
        var chase = SceneObject.Find(PlayerRig.CameraName) ?? throw new InvalidOperationException($"The player rig left no '{PlayerRig.CameraName}'");
        var follow = chase.Built<cameraFollow>();
        // Replaces the rig's own follow settings for this level only.
        follow.behindPosition = new Vector3(0, 2.4f, -4.6f);
        follow.angle = 16;

        // The drone's gimbal camera, under its nose; the mouse aims it.
        var gimbal = drone.AddChild("Gimbal Camera", new Vector3(0, -0.25f, 0.35f));
        // The three cameras made here all carry the main camera tag, so a search by tag is only
        // clear-cut while a single view is active.
        gimbal.Tag = Camera.MainCameraTag;
        var gc = gimbal.AddComponent<Camera>();
        gc.FieldOfView = 55; gc.Near = 0.1f; gc.Far = 1200;
        gimbal.AddComponent<AudioListener>();
        gimbal.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        // The mouse-look sits on a holder of its own: its flight while keys are held moves the holder, not the drone's camera.
        var look = new SceneObject("Gimbal Look");
        var mouseLook = look.AddComponent<MouseLookSimple>();
        mouseLook.mouseSensitivity = 1.2f;
        // Pairs with the gimbal's 10 degree downward tilt, with the sign reversed, so that the
        // view does not jump when the mouse takes over.
        mouseLook.rotationY = -10;

        // The observation post on the western ridge: a fixed camera that stands and shakes.
        var post = new SceneObject("Observation Post Camera") { Tag = Camera.MainCameraTag };
        var lookAt = new Vector3(5, 0, 40);
        // The height is left out so that the step towards the target stays level. The target must
        // not lie directly above or below the post, or there would be no direction to normalise.
        var ahead = Vector3.Normalize(new Vector3(lookAt.X - PostAt.X, 0, lookAt.Z - PostAt.Z));
        // The step of 2.6 just clears the roof, whose corners reach 2.55 from its middle (half of
        // 3.6, times the square root of 2).
        post.Transform.Position = PostAt + ahead * 2.6f + new Vector3(0, 3.4f, 0); // at the post's window, in front of its roof
        post.Transform.LookAt(lookAt);
        var pc = post.AddComponent<Camera>();
        pc.FieldOfView = 38; pc.Far = 1200; // field glasses
        post.AddComponent<AudioListener>();
        var shake = post.AddComponent<CameraShake>();
        shake.bigRadius = 0.12f; shake.bigSpeed = 0.25f; shake.smallRadius = 0.03f; shake.smallSpeed = 2.5f;
        // To judge the radius: the river bridge is about 151 from this camera and the supply camp
        // about 216.
        post.AddComponent<CameraBlastShake>().radius = 160f;

        // The survey camera high over the pad: drag to turn, arrow keys to fly.
        var survey = new SceneObject("Survey Camera") { Tag = Camera.MainCameraTag };
        survey.Transform.Position = new Vector3(0, 55, -110);
        survey.Transform.EulerAngles = new Vector3(28, 0, 0);
        var sc = survey.AddComponent<Camera>();
        sc.FieldOfView = 60; sc.Far = 1400;
        survey.AddComponent<AudioListener>();
        survey.AddComponent<MouseOrbitImproved>().moveSpeed = 18f;

        // HUD: sites, hull, view, photo line, help.
        var hud = flow.Hud;
        var dark = new Color(0.06f, 0.08f, 0.1f, 0.62f);
        var box = UiKit.Panel(hud, "Recon panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(380, 96), dark);
        box.Built<UiRect>().Pivot = new Vector2(0, 1);
        box.Built<Image>().RaycastTarget = false;
        // This label and the view and photo texts start empty and go to ReconViews; the hull text
        // goes to ShellingZone.
        var count = UiKit.Label(box, "Sites", "", 26, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(360, 32), Color.FromHex("F2C14E"), TextAlignment.MiddleLeft);
        var hull = UiKit.Label(box, "Hull", "", 20, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 24), Color.White, TextAlignment.MiddleLeft);
        var viewText = UiKit.Label(box, "View", "", 17, new Vector2(0.5f, 1), new Vector2(0, -68), new Vector2(360, 22), UiKit.DimText, TextAlignment.MiddleLeft);
        var photo = UiKit.Label(hud, "Photo", "", 22, new Vector2(0.5f, 0.5f), new Vector2(0, -185), new Vector2(700, 30), Color.White);
        UiKit.Label(hud, "Objective", "Photograph the four red-marked sites. Red flares warn of shells.", 19, new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(760, 26), new Color(1, 1, 1, 0.85f));
        UiKit.Label(hud, "Help", HelpText, 16, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(900, 24), new Color(1, 1, 1, 0.8f));
        // A frame in the middle of the picture shows what a photograph takes in.
        var frame = hud.AddChild("Photo frame");
        frame.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 300));
        // Four strips 2 thick, centred on the borders of the 420 by 300 frame: 150 is half its
        // height and 210 half its width. They ignore the pointer, and hiding the frame object
        // hides them together.
        foreach (var (x, y, w, hgt) in new[] { (0f, 150f, 420f, 2f), (0f, -150f, 420f, 2f), (-210f, 0f, 2f, 300f), (210f, 0f, 2f, 300f) })
        {
            var edge = UiKit.Panel(frame, "Edge", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, hgt), new Color(1, 1, 1, 0.35f));
            edge.Built<Image>().RaycastTarget = false;
        }

        var shutterObj = new SceneObject("Shutter");
        var shutter = shutterObj.AddComponent<AudioSource>();
        shutter.Clip = Sounds.UiClick;
        shutter.Volume = 0.9f;

        var views = new SceneObject("Recon Views").AddComponent<ReconViews>();
        // The five arrays that follow are read side by side: entry 0 is the chase camera, 1 the
        // gimbal, 2 the post and 3 the survey camera. A new view needs an entry at the same place
        // in each.
        views.views = new[] { chase, gimbal, post, survey };
        // Only the gimbal has a helper, the mouse-look holder.
        views.viewExtras = new[] { null, look, null, null };
        views.viewNames = new[] { "chase", "gimbal (mouse aims)", "observation post", "survey: drag, arrows" };
        views.canPhotograph = new[] { true, true, false, false };
        // Only the gimbal takes the cursor. The survey camera is turned by dragging, which needs
        // it free.
        views.locksCursor = new[] { false, true, false, false };
        views.drone = drone.Transform;
        views.sites = sites;
        views.viewText = viewText;
        views.photoText = photo;
        views.countText = count;
        views.shutter = shutter;
        views.photoFrame = frame;
        // The completion panel is handed over separately from the two failure panels, which block
        // photography's success from the other side.
        views.completePanel = flow.CompletePanel;
        views.blockers = new[] { flow.GameOverPanel, flow.TimeUpPanel };

        // A single flare object, made with no parent and given to the shelling to place.
        var flare = SceneKit.Part(null, "Shell Flare", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(1.2f), new Color(1f, 0.2f, 0.1f));
        flare.Built<MeshRenderer>().Emission = new Color(1f, 0.2f, 0.1f);
        SceneKit.Glow(flare, new Color(1f, 0.25f, 0.1f), intensity: 3f, range: 16);
        var shells = new SceneObject("Shelling").AddComponent<ShellingZone>();
        // The targets are the PhotoSite objects, which float 2 above the ground at the middle of
        // each site, not the scenery roots.
        shells.targets = sites.Select(s => s.Transform).ToArray();
        shells.drone = drone.Transform;
        shells.flare = flare;
        shells.hitsText = hull;
        // The same three as LossesToFail in the mission options; change both or the hull text and
        // the failure will disagree.
        shells.losses = 3;
        shells.stopWhen = new[] { flow.CompletePanel, flow.GameOverPanel, flow.TimeUpPanel };

        // Hides the touch controls at once, and the next line tells the HUD's own component the
        // same, so that it does not ask for them again.
        Engine.Running.Service<OnScreenControls>().Visible = false;
        flow.Hud.Built<OnScreenControlsShown>().shown = false;
    }

    /// <summary>
    /// Puts up one site and returns its mark. Parts under root use offsets from the site, while
    /// huts, tents and crates are placed in world coordinates and need the position added.
    /// </summary>
    static PhotoSite Site(string name, Vector3 at, int kind)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        var stone = Color.FromHex("8D8A80");
        switch (kind)
        {
            case 0: // radar: a hut and a dish on a mast
                Level1Kit.Hut(name + " hut", at + new Vector3(-4, 0, 0), yaw: 90, new Vector3(4, 2.6f, 3.4f), Color.FromHex("9AA3AD"));
                // A cylinder is two units tall before scaling, so a y scale of 4 centred at 4
                // stands from 0 to 8, just under the dish. The poles, tanks and pads use the same
                // rule.
                SceneKit.Part(root, "Mast", PrimitiveKind.Cylinder, new Vector3(3, 4, 0), new Vector3(0.3f, 4, 0.3f), Color.FromHex("B8BCC0"));
                SceneKit.Part(root, "Dish", PrimitiveKind.Cylinder, new Vector3(3, 8.3f, 0.4f), new Vector3(3.2f, 0.15f, 3.2f), Color.FromHex("E8E8E8"), euler: new Vector3(70, 0, 0));
                break;
            case 1: // fuel: three tanks
                for (int i = 0; i < 3; i++)
                    SceneKit.Part(root, "Tank", PrimitiveKind.Cylinder, new Vector3(-5 + i * 5, 1.6f, 0), new Vector3(3.6f, 1.6f, 3.6f), Color.FromHex("C9C2A8"));
                break;
            case 2: // the bridge over the river
                SceneKit.Part(root, "Deck", PrimitiveKind.Box, new Vector3(0, 1.6f, 0), new Vector3(26, 0.5f, 6), stone);
                foreach (float x in new[] { -8f, 0f, 8f })
                    SceneKit.Part(root, "Pier", PrimitiveKind.Box, new Vector3(x, 0.7f, 0), new Vector3(1.4f, 1.4f, 5), stone);
                break;
            // Kind 3 and any higher number end up here, so a fifth site would be a second camp
            // until it gets a case of its own.
            default: // the camp
                Level1Kit.Tent(name + " tent", at + new Vector3(-4, 0, 2), yaw: 20);
                Level1Kit.Tent(name + " tent", at + new Vector3(4, 0, -1), yaw: -30);
                Level1Kit.Crates(at + new Vector3(0, 0, 5), yaw: 10);
                break;
        }
        var red = new Color(0.95f, 0.15f, 0.1f);
        var markers = new List<MeshRenderer>();
        // The sphere's lower edge, at 5.95, rests on the pole, which is 6 tall.
        var beacon = SceneKit.Part(root, "Marker", PrimitiveKind.Sphere, new Vector3(0, 6.5f, -4), new Vector3(1.1f), red);
        var pole = SceneKit.Part(root, "Marker pole", PrimitiveKind.Cylinder, new Vector3(0, 3, -4), new Vector3(0.15f, 3, 0.15f), Color.FromHex("DDDDDD"));
        // A flat disc 22 across. It matches the tree clearing of 22 around each site with room to
        // spare, as its radius is only 11.
        var ring = SceneKit.Part(root, "Marker ring", PrimitiveKind.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(22, 0.02f, 22), red);
        beacon.Built<MeshRenderer>().Emission = red * 0.6f;
        // Only the beacon and the ring are handed to the site as its markers; the pole keeps its
        // colour.
        markers.Add(beacon.Built<MeshRenderer>());
        markers.Add(ring.Built<MeshRenderer>());
        var site = new SceneObject(name + " mark").AddComponent<PhotoSite>();
        site.Transform.Position = at + new Vector3(0, 2, 0);
        site.siteName = name;
        site.markers = markers.ToArray();
        return site;
    }

    static void Pad()
    {
        var at = new Vector3(DroneStart.X, 0, DroneStart.Z);
        // Half of PadTop is both the centre's height and the y scale, so the disc stands on the
        // ground and its top is at PadTop.
        var pad = SceneKit.Part(null, "Launch pad", PrimitiveKind.Cylinder, at + new Vector3(0, PadTop / 2, 0), new Vector3(6, PadTop / 2, 6), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        // The size is local and is multiplied by the pad's scale: 1.4 * 6 = 8.4 across and 2 * 0.1
        // = 0.2 high, level with the visible top.
        pad.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 2, 1.4f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, at + new Vector3(0, PadTop + 0.01f, 0), new Vector3(4.6f, 0.01f, 4.6f), Color.FromHex("E8C640"));
        // Lies 0.01 higher than the yellow disc and is 0.6 narrower, so that a yellow ring 0.3
        // wide is left showing.
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, at + new Vector3(0, PadTop + 0.02f, 0), new Vector3(4f, 0.01f, 4f), Level1Kit.Concrete);
        // The observation post on the ridge.
        SceneKit.Part(null, "Post", PrimitiveKind.Box, PostAt + new Vector3(0, 1.3f, 0), new Vector3(3, 2.6f, 3), Color.FromHex("6E6A4E"));
        SceneKit.Part(null, "Post roof", PrimitiveKind.Box, PostAt + new Vector3(0, 2.75f, 0), new Vector3(3.6f, 0.3f, 3.6f), Color.FromHex("4E4B38"));
    }

    static void Valley()
    {
        // The river down the valley, under the bridge.
        SceneKit.Part(null, "River", PrimitiveKind.Box, new Vector3(-6, 0.02f, 80), new Vector3(400, 0.02f, 12), Color.FromHex("3F6F94"), euler: new Vector3(0, 8, 0));
        Level1Kit.Road("Valley road", new Vector2(0, -80), new Vector2(-6, 180), width: 6, Level1Kit.Dirt, dashes: false, top: 0.03f);
        // The fixed seed gives the same valley each time. The hills and trees draw from one
        // sequence, so adding or removing a draw for the hills moves every tree as well.
        var rnd = new Random(23);
        // Ridges on both sides: long hills.
        for (int i = 0; i < 12; i++)
        {
            // Twelve hills a side, 30 apart, from z = -120 to 210.
            float z = -120 + i * 30;
            foreach (float side in new[] { -1f, 1f })
            {
                float r = 26 + (float)rnd.NextDouble() * 16;
                float x = side * (95 + (float)rnd.NextDouble() * 20);
                // The sphere is 1.4 r tall and sunk by 0.3 r, so 0.4 r shows above the ground:
                // between 10.4 and 16.8 high for r from 26 to 42.
                SceneKit.Part(null, "Ridge", PrimitiveKind.Sphere, new Vector3(x, -r * 0.3f, z), new Vector3(r * 2.4f, r * 1.4f, r * 2.2f),
                    Color.Lerp(Color.FromHex("6B8152"), Color.FromHex("857F62"), (float)rnd.NextDouble()));
            }
        }
        SceneKit.Part(null, "Post hill", PrimitiveKind.Sphere, new Vector3(PostAt.X, -6, PostAt.Z), new Vector3(56, 56, 56), Color.FromHex("6E7F55"));
        for (int i = 0; i < 120; i++)
        {
            // Up to 120 trees, spread over x from -90 to 90 and z from -110 to 190. A rejected
            // spot is not tried again, so fewer are planted.
            var p = new Vector3((float)(rnd.NextDouble() * 180 - 90), 0, (float)(rnd.NextDouble() * 300 - 110));
            bool near = Vector3.Distance(p, new Vector3(DroneStart.X, 0, DroneStart.Z)) < 14;
            // Keeps trees 22 clear of the sites, as the line above keeps them 14 clear of the pad.
            // A rejected tree also skips its height draw, so changing these distances shifts the
            // trees that come after it.
            foreach (var s in Sites) if (Vector3.Distance(p, s.at) < 22) near = true;
            if (near || MathF.Abs(p.Z - 80 - p.X * 0.14f) < 9) continue;
            Level1Kit.Tree(p, 5 + (float)rnd.NextDouble() * 5, rnd);
        }
    }
}
