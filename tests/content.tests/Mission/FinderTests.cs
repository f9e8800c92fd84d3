/*
 * Follows a mark from being found to being drawn: MarkFinder collects the objects worth showing,
 * Radar turns them into dots, and TargetMarkers puts distance labels on the screen. Some tests
 * load real levels and check what is marked there. Others build a small scene with Field and
 * Thing, where the drone stands at (0, 2, 0) facing +Z, so the expected distances and sides can be
 * worked out by hand. Frames are run after loading or building, before anything is read. The last
 * test covers the chase camera, by projecting the drone and a target onto the screen.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Mission;

/// <summary>Finding what to shoot: the marks found in a level, the radar's dots, the screen markers and the chase camera's view.</summary>
public class FinderTests
{
    /// <summary>
    /// The fixed frame time makes durations exact frame counts: 1.5 seconds are 45 frames.
    /// </summary>
    static GameHarness Start()
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 30);
        h.Engine.MakeCurrent();
        return h;
    }

    /// <summary>
    /// MarkFinder.Collect is static and is handed no engine, so the harness's own is made current
    /// first. The list is new on each call and shows the level as it is at that moment, which lets
    /// a test compare before and after a change.
    /// </summary>
    static List<Mark> Marks(GameHarness h)
    {
        h.Engine.MakeCurrent();
        var list = new List<Mark>();
        MarkFinder.Collect(list);
        return list;
    }

    [Fact]
    public void The_first_mission_marks_its_four_terrorists_as_targets_and_its_guns_as_enemies()
    {
        using var h = Start();
        h.Load(Level1.SceneName);
        h.Frames(2);
        var marks = Marks(h);
        // Sorted by name, so the test does not depend on the order in which marks are collected.
        var targets = marks.Where(m => m.kind == MarkKind.Target).Select(m => m.target.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Terrorist 1", "Terrorist 2", "Terrorist 3", "Terrorist 4" }, targets);
        Assert.Contains(marks, m => m.kind == MarkKind.Enemy && m.target.GetComponentInChildren<TurretHealth>() != null);
        var drone = h.Find(PlayerRig.DroneName);
        // Neither the drone nor anything mounted on it may be marked, or the player would be shown
        // his own craft.
        Assert.DoesNotContain(marks, m => m.target == drone || m.target.Transform.IsChildOf(drone!.Transform));
        // An object that qualifies in more than one way must still be listed once; a duplicate
        // would make the distinct count smaller.
        Assert.Equal(marks.Count, marks.Select(m => m.target).Distinct().Count());

        // A terrorist gone, or fallen where he stood, drops off; the lit home base is the objective once the counter is full.
        h.Find("Terrorist 1")!.SetActive(false);
        h.Find("Terrorist 2")!.GetComponent<DamageEnable2>()!.health = -1;
        Assert.Equal(2, Marks(h).Count(m => m.kind == MarkKind.Target));
        // Fills the counter directly instead of shooting the men. The frame after it lets the
        // level react before the marks are collected again.
        for (int i = 0; i < Level1.TargetCount; i++) Instance_UI_Canvas.instance!.addScore();
        h.Frame();
        Assert.Contains(Marks(h), m => m.kind == MarkKind.Objective && m.target.Name == "Home base");
    }

    /// <summary>A drone facing +Z with its camera, and what the case puts around it.</summary>
    static void Field(Scene s, Action extra)
    {
        PlayerRig.Spawn(new Vector3(0, 2, 0), 0);
        extra();
    }

    /// <summary>
    /// Without a tag the object is plain scenery to the finder, and only a RadarMark added by the
    /// caller gets it marked. The "Enemy" tag is enough by itself.
    /// </summary>
    static SceneObject Thing(string name, Vector3 at, string? tag = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (tag != null) o.Tag = tag;
        return o;
    }

    [Fact]
    public void A_level_adds_marks_of_its_own_and_hides_what_would_be_found()
    {
        using var h = Start();
        h.Build("marks", s => Field(s, () =>
        {
            Thing("Shown enemy", new Vector3(0, 0, 20), "Enemy");
            var hiddenParent = Thing("Decoy yard", new Vector3(5, 0, 5));
            // The hidden mark sits on the parent, while the child carries the "Enemy" tag that
            // would get it marked. The expected list lacks both, so hiding has to reach down to
            // children.
            hiddenParent.AddComponent<RadarMark>().hidden = true;
            Thing("Decoy", new Vector3(5, 0, 5), "Enemy").Transform.SetParent(hiddenParent.Transform, true);
            var goal = Thing("Landing zone", new Vector3(-30, 0, 0));
            goal.AddComponent<RadarMark>().kind = MarkKind.Objective;
        }));
        h.Frames(2);
        var marks = Marks(h).Select(m => (m.target.Name, m.kind)).OrderBy(m => m.Name).ToArray();
        Assert.Equal(new[] { ("Landing zone", MarkKind.Objective), ("Shown enemy", MarkKind.Enemy) }, marks);
    }

    [Theory]
    // yaw of the heading, a point relative to the drone -> metres right and ahead on the radar
    [InlineData(0f, 10f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 25f, 0f, 25f)]
    [InlineData(90f, 0f, -10f, 10f, 0f)]   // facing +X, -Z lies to the right
    [InlineData(90f, 20f, 0f, 0f, 20f)]
    [InlineData(180f, 10f, 0f, -10f, 0f)]
    public void The_radar_turns_with_the_heading(float yaw, float x, float z, float right, float ahead)
    {
        // The heading as a flat unit vector: yaw 0 gives +Z and yaw 90 gives +X.
        var f = new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
        // The drone is away from the origin and 7 units up, so the result is right only if its
        // position is subtracted and height is ignored. At yaw 90 the right-hand direction is -Z,
        // so an offset of (0, -10) comes out as 10 right and 0 ahead.
        var r = Radar.Relative(new Vector3(3, 7, 3), f, new Vector3(3 + x, 0, 3 + z));
        Assert.Equal(right, r.X, 3);
        Assert.Equal(ahead, r.Y, 3);
    }

    [Fact]
    public void Radar_dots_lie_where_the_marks_are_and_far_ones_sit_on_the_rim()
    {
        using var h = Start();
        h.Build("radar", s => Field(s, () =>
        {
            Thing("Near right", new Vector3(35, 0, 0), "Enemy");
            Thing("Far ahead", new Vector3(0, 0, 600), "Enemy");
        }));
        h.Frames(3);
        var radar = h.FindFirst<Radar>();
        Assert.Equal(2, radar!.marks.Count);
        // A dot is placed by its centre, so half its size is taken off the disc's radius to keep a
        // dot on the rim wholly inside.
        float radius = FinderHud.DiscSize * 0.5f - radar.dotSize * 0.5f;
        // The disc can have other children and blips that are switched off; only active blips
        // stand for marks.
        var dots = radar.disc!.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Blip", StringComparison.Ordinal) && o.ActiveSelf)
            .Select(o => o.GetComponent<UiRect>()).ToList();
        Assert.Equal(2, dots.Count);
        // Dots are taken to be in the same order as radar.marks. With two of them, the other one's
        // index is 1 - near.
        int near = radar.marks.FindIndex(m => m.target.Name == "Near right");
        var nearDot = dots[near]!.Position;
        var farDot = dots[1 - near]!.Position;
        // Inside the range the scale is linear: 35 units out of the range become the same share of
        // the radius. The mark at 600 is beyond the range and is held at the full radius, straight
        // ahead.
        Assert.Equal(35f / radar.range * radius, nearDot.X, 1);
        Assert.Equal(0f, nearDot.Y, 1);
        Assert.Equal(0f, farDot.X, 1);
        Assert.Equal(radius, farDot.Y, 1);
        Assert.Equal("", radar.status!.Content);
    }

    [Fact]
    public void Far_targets_get_a_distance_marker_and_one_behind_sits_on_the_screens_edge()
    {
        using var h = Start();
        h.Build("markers", s => Field(s, () =>
        {
            var ahead = Thing("Ahead", new Vector3(0, 0, 80));
            ahead.AddComponent<RadarMark>();
            var behind = Thing("Behind", new Vector3(0, 0, -60));
            behind.AddComponent<RadarMark>();
            var close = Thing("Close", new Vector3(0, 0, 12));
            close.AddComponent<RadarMark>();
            // one the drone sits on, behind the camera: no edge marker over the clock
            var under = Thing("Under", new Vector3(0, 0, -3));
            under.AddComponent<RadarMark>();
        }));
        h.Frames(3);
        var shown = h.FindAny("Markers")!.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        // The drone is 2 units above the marks, which adds only about 0.02 to a distance of 80 and
        // vanishes in rounding.
        var labels = shown.Select(o => o.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Content).OrderBy(t => t).ToArray();
        // The close one is in plain sight and the drone is at the one under it: no markers.
        Assert.Equal(new[] { "60 m", "80 m" }, labels);
        var canvas = h.FindAny(FinderHud.CanvasName)!.GetComponent<Canvas>();
        Assert.NotNull(canvas);
        // Marker positions are compared with the canvas rectangle, not with the screen's pixels.
        float w = canvas.CanvasRect.Width, hgt = canvas.CanvasRect.Height;
        var edge = shown.Single(o => o.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Content == "60 m").GetComponent<UiRect>()!.Position;
        var tm = h.FindFirst<TargetMarkers>();
        Assert.NotNull(tm);
        Assert.Equal(tm.edgeMargin, edge.Y, 1); // behind the drone: at the bottom edge
        Assert.InRange(edge.X, 0, w);
        var front = shown.Single(o => o.Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Content == "80 m").GetComponent<UiRect>()!.Position;
        // The target is dead ahead, so its marker must fall within 5% of the width from the
        // middle.
        Assert.InRange(front.X, w * 0.45f, w * 0.55f);
        Assert.InRange(front.Y, hgt * 0.5f, hgt);
    }

    [Fact]
    public void Markers_step_aside_while_the_scope_camera_has_the_screen()
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(Level5.SceneName);
        h.Frames(3);
        int Shown() => h.FindAny("Markers")!.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        Assert.True(Shown() > 0);
        // The callback sets the key on each frame, holding it for 90 frames at this test's 60 per
        // second, which leaves the scope time to take over the screen.
        h.Seconds(1.5f, _ => h.Touch.SetKey(KeyCode.Z, true)); // the scope held up
        Assert.Equal(0, Shown());
        h.Seconds(1.5f, _ => h.Touch.SetKey(KeyCode.Z, false));
        Assert.True(Shown() > 0);
    }

    [Fact]
    public void Markers_side_by_side_keep_the_nearest_ones_distance_readable()
    {
        using var h = Start();
        h.Build("crowded markers", s => Field(s, () =>
        {
            // three tanks in a row far ahead, and one well apart
            Thing("Tank 1", new Vector3(-3, 0, 180), "Enemy");
            Thing("Tank 2", new Vector3(0, 0, 184), "Enemy");
            Thing("Tank 3", new Vector3(3, 0, 188), "Enemy");
            Thing("Gunship", new Vector3(-90, 0, 90), "Enemy");
        }));
        h.Frames(3);
        var shown = h.FindAny("Markers")!.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        var texts = shown.Select(o => o.Transform.Find("Distance")!.SceneObject).Where(t => t.ActiveSelf)
            .Select(t => t.GetComponent<Text>()!.Content).OrderBy(t => t).ToArray();
        // The tanks stand within a few degrees of each other and share one label, that of the
        // nearest at 180. The gunship is 90 to the left and 90 ahead, and the root of 90² + 90² is
        // about 127. All four markers stay, but only two show a distance.
        Assert.Equal(new[] { "127 m", "180 m" }, texts);
    }

    /// <summary>
    /// Both cases expect one marker, so the count alone cannot tell them apart. The walker stands
    /// 10 to the right and the target 10 to the left, and the side of the screen shows which one
    /// was chosen.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void Enemies_get_markers_only_where_there_is_no_counted_target(bool withTarget, int markers)
    {
        using var h = Start();
        h.Build("enemy markers", s => Field(s, () =>
        {
            Thing("Walker", new Vector3(10, 0, 90), "Enemy");
            if (withTarget) Thing("Target", new Vector3(-10, 0, 90)).AddComponent<RadarMark>();
        }));
        h.Frames(3);
        var shown = h.FindAny("Markers")!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(markers, shown.Count);
        // The one marker is the target's (left) when there is one, else the walker's (right).
        float x = shown[0].SceneObject.GetComponent<UiRect>()!.Position.X;
        float middle = h.FindAny(FinderHud.CanvasName)!.GetComponent<Canvas>()!.CanvasRect.Width / 2;
        Assert.True(withTarget ? x < middle : x > middle);
    }

    [Fact]
    public void The_supply_run_has_the_radar_with_the_depot_as_its_objective_and_a_marker_pointing_there()
    {
        using var h = Start();
        h.Load(MainLevel.SceneName);
        h.Frames(3);
        var radar = h.FindFirst<Radar>();
        Assert.NotNull(radar);
        Assert.Equal(h.Find(PlayerRig.DroneName)!.Transform, radar.drone);
        // Assert.Single also fails on a second mark, so the depot must be the only thing on this
        // radar.
        var depot = Assert.Single(radar.marks);
        Assert.Equal(MarkKind.Objective, depot.kind);
        Assert.Equal(MainLevel.DepotName, depot.target.Name);
        // The depot lies 300 m up the road: a dot on the rim and a marker with its distance.
        var dot = radar.disc!.SceneObject.Transform.Children.Single(c => c.SceneObject.ActiveSelf && c.Name.StartsWith("Blip", StringComparison.Ordinal));
        // The rim lies at half the disc's size less half a dot; 0.4 is a looser bound that does
        // not depend on the dot's size.
        Assert.True(dot.SceneObject.GetComponent<UiRect>()!.Position.Length() > FinderHud.DiscSize * 0.4f);
        var shown = h.FindAny("Markers")!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.EndsWith(" m", shown[0].Find("Distance")!.SceneObject.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        // Delivered, it is off the radar.
        h.FindFirst<DeliveryZone>()!.delivered = true;
        // Waits half a second instead of a single frame, so the radar has time to renew its marks.
        h.Seconds(0.5f);
        Assert.Empty(radar.marks);
    }

    [Fact]
    public void The_defence_line_marks_its_base_as_the_objective()
    {
        using var h = Start();
        h.Load(Level5.SceneName);
        h.Frames(2);
        Assert.Contains(Marks(h), m => m.kind == MarkKind.Objective && m.target.GetComponent<DefenceBase>() != null);
    }

    [Theory]
    // the drone's height; whether "Vertical" is held forward (the camera rides up to a unit higher) or back
    [InlineData(3.5f, 0f)]
    [InlineData(4.7f, 0f)]
    [InlineData(6.5f, 0f)]
    [InlineData(4.7f, 1f)]
    [InlineData(4.7f, -1f)]
    [InlineData(2.5f, 0f)]
    [InlineData(2.5f, -1f)]
    public void In_the_first_mission_the_terrorist_on_the_line_of_fire_is_not_hidden_behind_the_drone(float height, float vertical)
    {
        using var h = Start();
        h.Load(Level1.SceneName);
        h.Frames(2);
        var drone = h.Find(PlayerRig.DroneName);
        var body = drone!.GetComponent<RigidBody>();
        Assert.NotNull(body);
        var cam = h.Find(PlayerRig.CameraName)!.GetComponent<Camera>();
        Assert.NotNull(cam);
        // Hold the drone where the case puts it; the camera glides to its place.
        var at = new Vector3(0, height, -10);
        // Position and velocity are reset on every frame, on the body as well as the transform,
        // because the held axis and the physics would otherwise move the drone off the height
        // under test.
        h.Seconds(1.5f, i =>
        {
            h.Touch.SetAxis("Vertical", vertical);
            body.Position = at;
            body.Velocity = Vector3.Zero;
            drone.Transform.Position = at;
        });
        // Where the gun's line of fire meets a man's chest (1.2 m up).
        var muzzle = drone.Transform.FindDeep(PlayerRig.GunMountName);
        var fire = drone.GetComponentInChildren<gun1Tz2>()!.shotSpawn;
        Assert.NotNull(fire);
        var dir = fire.Forward;
        // Solves fire.Y + dir.Y * t = 1.2 for t, which needs a gun that points downwards. A muzzle
        // at 4.2 with dir.Y of -0.2 gives 3 / 0.2 = 15 metres along the line.
        float t = (fire.Position.Y - 1.2f) / -dir.Y;
        var chest = fire.Position + dir * t;

        // The drone's picture on the screen: the box of its renderers.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var r in drone.GetComponentsInChildren<Renderer>())
        {
            // The aim line also hangs under the drone but is no part of its body, so it must not
            // widen the box.
            if (r.SceneObject.Name == WeaponsContent.AimLineName) continue;
            var b = r.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose between minimum and maximum on X, Y and Z: c = 5
                // takes Max.X, Min.Y and Max.Z. All eight corners are needed, since under
                // perspective any of them may be the outermost on the screen.
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = cam.WorldToScreenPoint(corner);
                min = Vector2.Min(min, new Vector2(p.X, p.Y)); max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        var target = cam.WorldToScreenPoint(chest);
        // A point behind the camera has no meaningful place on the screen, so the depth is checked
        // before the height.
        Assert.True(target.Z > 0);
        // Screen Y grows upwards, so a chest above max.Y is clear of the drone's whole picture.
        // The last check keeps it on the screen as well.
        Assert.True(target.Y > max.Y, $"the chest {t:0.0} m ahead shows at y {target.Y:0} under the drone's top {max.Y:0} (drone {min.Y:0}..{max.Y:0})");
        Assert.InRange(target.Y, 0, Screen.Height);
    }
}
