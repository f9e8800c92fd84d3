/*
 * Builds the flight-training scene as a fixed series of steps, each adding its own objects.
 * Register hands Build to the scene registry; Build sets the light, lays the ground, airfield and
 * pad, then puts up the ring course, town, towers and trees. Two results pass between steps: the
 * rings from Course go to Hud for its counter, and the help label from Hud goes to
 * QuadcopterPad.Build along with the spawned drone. The pad, ring and field values at the top are
 * shared, so moving a ring also moves its neighbours' headings and the trees around it. Block
 * makes the plain scenery and decides whether it is solid.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// "FlightRange": open grassland at the edge of a small town, where the player learns to fly.
/// The drone starts on a launch pad facing north (+Z); a course of eight rings loops from the
/// pad out over the field and back, climbing and falling between 5 and 14 units. Radio
/// towers stand at the corners of the field, the town's blocks line its west and north
/// sides, a water tower and hangars stand by the pad, and the airfield (<see cref="Airfield"/>)
/// lays its runway, taxiway, apron with parked aircraft, control tower and windsock around them. The on-screen controls and the keyboard
/// both fly the drone; the HUD counts the rings.
/// </summary>
[ContentModule]
public static class FlightRange
{
    public const string SceneName = "FlightRange";
    /// <summary>Where the player's drone starts: on the pad, its skids on the deck.</summary>
    public static readonly Vector3 Start = new(0, PadTop + DroneTemplate.SkidDepth + 0.02f, 0);
    /// <summary>
    /// Height of the deck above the ground. The pad, its paint, its lights and Start are all
    /// measured from it, so they move together. Start adds 0.02 beyond the skid depth, which is the
    /// thickness of the painted H beneath the drone.
    /// </summary>
    public const float PadTop = 0.25f;

    /// <summary>Centres of the rings, in course order.</summary>
    public static readonly Vector3[] RingCentres =
    {
        new(0, 5, 26), new(12, 7, 52), new(38, 10, 68), new(66, 13, 56),
        new(78, 9, 26), new(64, 6, -4), new(36, 8, -22), new(10, 5, -16),
    };
    /// <summary>
    /// Measured to the middle of the ring's segments, which are 0.32 thick, so the clear opening is
    /// about 5.28 across. Each ring centre must be higher than this radius, or the post in Ring
    /// would get no length; the lowest centres are at 5.
    /// </summary>
    public const float RingRadius = 2.8f;

    /// <summary>The open field around the course where nothing tall is built.</summary>
    static readonly Vector3 FieldCentre = new(36, 0, 24);
    /// <summary>
    /// Town keeps building centres at least this far from FieldCentre, while Trees uses it plus 20
    /// as an outer limit. The farthest ring centre, (36, -22), is 46 away, which leaves 32 units
    /// between it and the nearest possible building centre.
    /// </summary>
    const float FieldRadius = 78f;

    /// <summary>
    /// Passes Build as a delegate, so registering the scene constructs nothing by itself.
    /// </summary>
    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("2F6DC4"), Color.FromHex("CFE0EE"), Color.FromHex("C6D8E8"), fogDensity: 0.0065f, new Color(0.38f, 0.42f, 0.50f));
        SceneKit.Sun(new Vector3(52, -38, 0), new Color(1f, 0.95f, 0.85f), intensity: 1.0f);

        Ground();
        Airfield.Dress();
        LaunchPad();
        // Course must run before Hud, because the counter is given these same FlightRing objects.
        var rings = Course();
        Town();
        Towers();
        Trees();
        // The label is kept because QuadcopterPad.Build needs it below, so the HUD has to exist
        // before the pad is built.
        var help = Hud(rings);
        MissionFlow.AddFreePlayMenu(SceneName);
        // The sticks fly the drone; the range has no gun, so no buttons.
        var controls = new SceneObject("On-screen Controls").AddComponent<OnScreenControlsShown>();
        controls.shown = true;
        controls.buttons = Array.Empty<string>();

        // Yaw 0 faces +Z, towards the first ring at (0, 5, 26).
        var drone = PlayerRig.Spawn(Start, 0f);
        QuadcopterPad.Build(drone, help);
        new SceneObject("Screenshots").AddComponent<CaptureScreenshot>(); // C is free here
    }

    // ---- ground and pad ----

    static void Ground()
    {
        // Block is told to add no collider here, because the plane gets its own one below with a
        // shifted centre and its own friction.
        var ground = Block("Ground", PrimitiveKind.Plane, new Vector3(0, 0, 0), new Vector3(900, 1, 900), Color.FromHex("6F9655"), collider: false);
        var gr = ground.Built<MeshRenderer>();
        gr.Texture = TextureKind.Noise; // grass, not a grid
        gr.TextureScale = new Vector2(120, 120);
        var floor = ground.AddComponent<BoxCollider>();
        // Lowers the box by half a unit, so that a collider one unit tall has its top face at y =
        // 0, level with the visible grass. The ground's Y scale of 1 leaves this offset unchanged.
        floor.Center = new Vector3(0, -0.5f, 0);
        floor.Friction = 0.8f;

        // a runway-like strip of tarmac from the pad to the hangars, and a road along the town
        Block("Apron", PrimitiveKind.Box, new Vector3(-14, 0.02f, 0), new Vector3(22, 0.04f, 14), Color.FromHex("555A60"), collider: false);
        Block("Road", PrimitiveKind.Box, new Vector3(-42, 0.02f, 30), new Vector3(9, 0.04f, 420), Color.FromHex("4A4E54"), collider: false);
        Block("Road North", PrimitiveKind.Box, new Vector3(40, 0.02f, 118), new Vector3(400, 0.04f, 9), Color.FromHex("4A4E54"), collider: false);
        // Places 41 marks, 10 units apart, from z = -170 to z = 230, inside the road's span of
        // -180 to 240. Each is 0.02 thick and centred at 0.05, so it rests on the road's top at
        // 0.04 instead of sharing its surface, which would flicker.
        for (int i = -20; i < 21; i++)
            Block("Road Mark", PrimitiveKind.Box, new Vector3(-42, 0.05f, 30 + i * 10), new Vector3(0.3f, 0.02f, 4), Color.FromHex("E6E1C8"), collider: false);
    }

    static void LaunchPad()
    {
        // Centred at half its height, so the slab stands on the ground and its top is exactly at
        // PadTop.
        var pad = Block("Launch Pad", PrimitiveKind.Box, new Vector3(0, PadTop / 2, 0), new Vector3(8, PadTop, 8), Color.FromHex("8E9196"));
        pad.Built<MeshRenderer>().Texture = TextureKind.Noise;
        var rim = Color.FromHex("F2C230");
        // The strip is 0.4 wide and centred 3.8 out, so its outer side ends flush with the pad's
        // edge at 4. Like the rest of the paint it has no collider, so the drone's skids rest on
        // the deck itself.
        Block("Pad Edge N", PrimitiveKind.Box, new Vector3(0, PadTop + 0.01f, 3.8f), new Vector3(8, 0.02f, 0.4f), rim, collider: false);
        Block("Pad Edge S", PrimitiveKind.Box, new Vector3(0, PadTop + 0.01f, -3.8f), new Vector3(8, 0.02f, 0.4f), rim, collider: false);
        Block("Pad Edge E", PrimitiveKind.Box, new Vector3(3.8f, PadTop + 0.01f, 0), new Vector3(0.4f, 0.02f, 8), rim, collider: false);
        Block("Pad Edge W", PrimitiveKind.Box, new Vector3(-3.8f, PadTop + 0.01f, 0), new Vector3(0.4f, 0.02f, 8), rim, collider: false);
        var h = Color.FromHex("F5F5F0");
        // The uprights' inner sides are at 0.85 either side of the centre, and the bar, 1.7 long,
        // ends exactly there. The pieces of the H meet without overlapping.
        Block("Pad H Left", PrimitiveKind.Box, new Vector3(-1.1f, PadTop + 0.01f, 0), new Vector3(0.5f, 0.02f, 3.2f), h, collider: false);
        Block("Pad H Right", PrimitiveKind.Box, new Vector3(1.1f, PadTop + 0.01f, 0), new Vector3(0.5f, 0.02f, 3.2f), h, collider: false);
        Block("Pad H Bar", PrimitiveKind.Box, new Vector3(0, PadTop + 0.01f, 0), new Vector3(1.7f, 0.02f, 0.5f), h, collider: false);
        // One lamp per corner. With point false they only look lit and cast no light on their
        // surroundings.
        foreach (var (x, z) in new[] { (-4f, -4f), (4f, -4f), (-4f, 4f), (4f, 4f) })
            Lamp("Pad Light", new Vector3(x, PadTop + 0.12f, z), 0.22f, new Color(1f, 0.55f, 0.1f), point: false);

        // hangars and a water tower west of the pad
        Hangar(new Vector3(-24, 0, -4), 0f);
        Hangar(new Vector3(-24, 0, 12), 0f);
        var tank = new Vector3(-12, 0, -22);
        // The legs are 12 tall and centred at 6, so they run from the ground to 12. The tank's
        // cylinder is 2 high before scaling, so its Y scale of 2.5 makes it 5 tall, from 12 to 17,
        // resting on the legs.
        foreach (var (x, z) in new[] { (-1.6f, -1.6f), (1.6f, -1.6f), (-1.6f, 1.6f), (1.6f, 1.6f) })
            Block("Water Tower Leg", PrimitiveKind.Box, tank + new Vector3(x, 6, z), new Vector3(0.35f, 12, 0.35f), Color.FromHex("7B5E45"));
        Block("Water Tower Tank", PrimitiveKind.Cylinder, tank + new Vector3(0, 14.5f, 0), new Vector3(5.5f, 2.5f, 5.5f), Color.FromHex("D8DCE0"));
        Block("Water Tower Roof", PrimitiveKind.Cone, tank + new Vector3(0, 17.7f, 0), new Vector3(6, 1.4f, 6), Color.FromHex("B8432F"), collider: false);
    }

    static void Hangar(Vector3 at, float yaw)
    {
        var walls = Block("Hangar", PrimitiveKind.Box, at + new Vector3(0, 3, 0), new Vector3(14, 6, 12), Color.FromHex("A7ADB4"));
        walls.Built<MeshRenderer>().Texture = TextureKind.Stripes;
        walls.Built<MeshRenderer>().TextureScale = new Vector2(6, 1);
        // The cylinder is laid on its side, so its own Y axis, 2 x 7.05 = 14.1 long, covers the
        // 14-long walls with a slight overhang. It is centred at the wall tops, so only the upper
        // half shows as a curved roof. The LocalScale set below replaces the scale given here.
        var roof = Block("Hangar Roof", PrimitiveKind.Cylinder, at + new Vector3(0, 6, 0), new Vector3(12, 7, 12), Color.FromHex("6E7680"), collider: false);
        roof.Transform.EulerAngles = new Vector3(0, yaw, 90); // the barrel runs along the hangar
        roof.Transform.LocalScale = new Vector3(4, 7.05f, 12);
        // The door's outer face is at 7.07, just proud of the wall at 7, so the two surfaces don't
        // fight. It is on the +X side, facing the launch pad.
        Block("Hangar Door", PrimitiveKind.Box, at + new Vector3(7.02f, 2.5f, 0), new Vector3(0.1f, 5, 9), Color.FromHex("4E5560"), collider: false);
    }

    // ---- the ring course ----

    static FlightRing[] Course()
    {
        var rings = new FlightRing[RingCentres.Length];
        for (int i = 0; i < RingCentres.Length; i++)
        {
            // Each ring faces along the line from the ring before it to the ring after it, so it
            // stands square to the path through it rather than to either leg. Start stands in for
            // the missing neighbour at both ends, which closes the loop at the pad.
            var prev = i == 0 ? Start : RingCentres[i - 1];
            var next = i + 1 < RingCentres.Length ? RingCentres[i + 1] : Start;
            var dir = next - prev;
            dir.Y = 0;
            // X comes first because yaw is measured from +Z towards +X. For the first ring,
            // previous (0, 0) and next (12, 52) give Atan2(12, 52), about 13 degrees; for the
            // last, (-36, 22) gives about -59. Height was cleared above, so rings stay upright
            // even where the course climbs.
            float yaw = MathF.Atan2(dir.X, dir.Z) * GameMath.Rad2Deg;
            rings[i] = Ring(i + 1, RingCentres[i], yaw);
        }
        return rings;
    }

    /// <summary>
    /// Lays boxes around a circle in the object's local XY plane, so the opening looks along local
    /// Z and the yaw turns it to the course. The trigger, sound and FlightRing sit on the same root
    /// object, and the FlightRing receives the segment renderers and the chime.
    /// </summary>
    static FlightRing Ring(int number, Vector3 centre, float yaw)
    {
        var o = new SceneObject("Ring " + number);
        o.Transform.Position = centre;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        const int segments = 20;
        var parts = new MeshRenderer[segments];
        var unlit = Color.FromHex("27C4E0");
        // Each box is an equal share of the circumference plus 8 percent, about 0.95 instead of
        // 0.88, so neighbours overlap and no gaps open at the outer side of the joints.
        float seg = 2 * MathF.PI * RingRadius / segments * 1.08f;
        for (int s = 0; s < segments; s++)
        {
            float a = s * 2 * MathF.PI / segments;
            var piece = o.AddChild("segment", new Vector3(MathF.Cos(a) * RingRadius, MathF.Sin(a) * RingRadius, 0));
            // Turning by the same angle as the position points the box's long Y axis along the
            // circle. At angle 0 the box is at the far right and stands upright.
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            piece.Transform.LocalScale = new Vector3(0.32f, seg, 0.32f);
            var r = piece.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            r.Color = unlit;
            r.Emission = new Color(0.02f, 0.12f, 0.16f);
            parts[s] = r;
        }
        // a post holds the ring up
        SceneKit.Part(o, "post", PrimitiveKind.Cylinder, new Vector3(0, -(centre.Y + RingRadius) / 2, 0), new Vector3(0.25f, (centre.Y - RingRadius) / 2, 0.25f), Color.FromHex("8A9099"));

        var gate = o.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        // A thin square, 5.04 on a side and 0.8 deep, filling the opening. As a trigger it detects
        // the drone without stopping it.
        gate.Size = new Vector3(RingRadius * 1.8f, RingRadius * 1.8f, 0.8f);
        var chime = o.AddComponent<AudioSource>();
        chime.Clip = DroneSounds.RingChime;
        chime.Volume = 0.8f;
        var ring = o.AddComponent<FlightRing>();
        ring.parts = parts;
        ring.chime = chime;
        return ring;
    }

    // ---- town and towers ----

    static void Town()
    {
        // The fixed seed gives the same town on every build with the same runtime. All choices
        // draw from this one sequence, so adding, removing or reordering a draw, or changing a
        // skip test below, alters the buildings that follow.
        var rnd = new Random(2024);
        var palette = new[] { "B9B2A5", "C7BBA4", "9AA3AD", "A56B4F", "D6D0C4", "7F8C99", "C98F5F", "8E7F73" }.Select(Color.FromHex).ToArray();
        // Walks a 16 by 16 grid of lots, 24 units apart, and shifts each by up to 2 units so the
        // rows don't look ruled.
        for (float x = -190; x <= 190; x += 24)
            for (float z = -150; z <= 230; z += 24)
            {
                var at = new Vector3(x + (float)rnd.NextDouble() * 4 - 2, 0, z + (float)rnd.NextDouble() * 4 - 2);
                float fromField = Vector3.Distance(new Vector3(at.X, 0, at.Z), FieldCentre);
                if (fromField < FieldRadius) continue;
                if (MathF.Abs(at.X + 42) < 12 || MathF.Abs(at.Z - 118) < 12) continue; // the roads
                if (Airfield.Keeps(at, 12)) continue;
                // The random draw comes last, so it is made only for lots that pass the other
                // tests. Of those, about 60 percent are dropped.
                if (at.X > -40 && at.Z < 110 && fromField < FieldRadius + 60 && rnd.NextDouble() < 0.6) continue; // thinner east and south
                float w = 9 + (float)rnd.NextDouble() * 8, d = 9 + (float)rnd.NextDouble() * 8;
                // The power of 1.6 favours low buildings: a draw of 0.5 becomes 0.33, giving a
                // height of about 16 near the field, where the limit is about 36. Beyond 140 units
                // the limit rises to about 52, for a taller skyline.
                float hgt = 6 + (float)Math.Pow(rnd.NextDouble(), 1.6) * 38 * (fromField > 140 ? 1.2f : 0.8f);
                var colour = palette[rnd.Next(palette.Length)];
                var b = Block("Building", PrimitiveKind.Box, at + new Vector3(0, hgt / 2, 0), new Vector3(w, hgt, d), colour);
                var mr = b.Built<MeshRenderer>();
                mr.Texture = rnd.NextDouble() < 0.35 ? TextureKind.Bricks : TextureKind.Grid;
                // Rounded to whole repeats so the pattern isn't cut off at a wall's edge. A wall
                // 10 wide and 30 high gets 4 by 10.
                mr.TextureScale = new Vector2(MathF.Round(w / 2.5f), MathF.Round(hgt / 3f));
                if (rnd.NextDouble() < 0.5)
                    Block("Roof Unit", PrimitiveKind.Box, at + new Vector3((float)rnd.NextDouble() * 2 - 1, hgt + 0.8f, (float)rnd.NextDouble() * 2 - 1),
                        new Vector3(2.5f, 1.6f, 2f), Color.FromHex("5F666E"));
            }
    }

    static void Towers()
    {
        // All four spots are more than 90 units from FieldCentre, outside FieldRadius.
        var spots = new[] { new Vector3(-28, 0, 92), new Vector3(112, 0, 96), new Vector3(118, 0, -44), new Vector3(-36, 0, -58) };
        var white = Color.FromHex("ECECEC");
        var red = Color.FromHex("D0392B");
        foreach (var at in spots)
        {
            const float height = 46f;
            const int bands = 8;
            // Stacks eight cylinders of 5.75 each, alternating red and white from the ground up.
            // Each is 7 percent of the base width narrower than the one below, so the top one is
            // 0.51 of the base. The Y scale is half the band's height because the cylinder is 2
            // high.
            for (int b = 0; b < bands; b++)
            {
                float h = height / bands;
                float taper = 1f - b * 0.07f;
                Block("Radio Tower", PrimitiveKind.Cylinder, at + new Vector3(0, h * b + h / 2, 0), new Vector3(1.6f * taper, h / 2, 1.6f * taper), b % 2 == 0 ? red : white);
            }
            Block("Radio Tower Dish", PrimitiveKind.Cylinder, at + new Vector3(0.9f, height * 0.72f, 0), new Vector3(0.2f, 0.9f, 0.2f), white, collider: false)
                .Transform.EulerAngles = new Vector3(0, 0, 90);
            Lamp("Tower Beacon", at + new Vector3(0, height + 0.5f, 0), 0.9f, new Color(1f, 0.1f, 0.05f), point: true);
            Block("Tower Base", PrimitiveKind.Box, at + new Vector3(0, 0.5f, 0), new Vector3(5, 1, 5), Color.FromHex("8D9196"));
        }
    }

    static void Trees()
    {
        // A separate generator, so changes to the town leave the random draws for the trees alone.
        var rnd = new Random(99);
        int placed = 0;
        // Rejected spots use up tries too, so the cap of 400 ends the loop even if 70 trees can't
        // be placed.
        for (int i = 0; i < 400 && placed < 70; i++)
        {
            var at = new Vector3((float)rnd.NextDouble() * 300 - 110, 0, (float)rnd.NextDouble() * 300 - 120);
            if (Vector3.Distance(at, Vector3.Zero) < 14 || Vector3.Distance(at, QuadcopterPad.Centre) < 12) continue;
            bool nearRing = false;
            // Compares on the ground plane only. With height included, a ring 13 units up would
            // count as more than 10 away, and a tree could stand right under it.
            foreach (var c in RingCentres) if (Vector2.Distance(new(at.X, at.Z), new(c.X, c.Z)) < 10) nearRing = true;
            if (nearRing || MathF.Abs(at.X + 42) < 8 || Vector3.Distance(at, FieldCentre) > FieldRadius + 20) continue;
            if (Airfield.Keeps(at, 3)) continue;
            float s = 0.8f + (float)rnd.NextDouble() * 0.8f;
            // One factor from 0.8 to 1.6 scales the whole tree. The trunk reaches from the ground
            // to 2.4 times that factor and is the only solid part; the crown has no collider.
            Block("Tree Trunk", PrimitiveKind.Cylinder, at + new Vector3(0, 1.2f * s, 0), new Vector3(0.5f * s, 1.2f * s, 0.5f * s), Color.FromHex("6B4A2E"));
            var crown = Block("Tree Crown", PrimitiveKind.Cone, at + new Vector3(0, 4.2f * s, 0), new Vector3(3.6f * s, 4.8f * s, 3.6f * s),
                Color.Lerp(Color.FromHex("2F6B34"), Color.FromHex("4F8A3A"), (float)rnd.NextDouble()), collider: false);
            placed++;
        }
    }

    // ---- HUD ----

    static Text Hud(FlightRing[] rings)
    {
        // Positions are offsets from an anchor corner: (0, 1) is the top left and (1, 1) the top
        // right, so negative Y moves down and negative X moves in from the right.
        var canvasObj = new SceneObject("HUD");
        canvasObj.AddComponent<Canvas>();
        // A dark plate behind the title, so it reads over the bright sky (the help lines have theirs).
        var plate = UiKit.Panel(canvasObj, "Title Plate", new Vector2(0, 1), new Vector2(12, -8), new Vector2(300, 42), new Color(0.05f, 0.07f, 0.1f, 0.55f));
        // Keeps this purely decorative plate from catching touches or clicks.
        plate.Built<Image>().RaycastTarget = false;
        plate.Built<Image>().Roundness = 0.2f;

        UiKit.Label(canvasObj, "Title", "FLIGHT RANGE", 30, new Vector2(0, 1), new Vector2(24, -18), new Vector2(420, 40), new Color(1f, 1f, 1f, 0.95f), TextAlignment.UpperLeft);

        var countPlate = UiKit.Panel(canvasObj, "Ring Count Plate", new Vector2(1, 1), new Vector2(-12, -10), new Vector2(260, 56), new Color(0.05f, 0.07f, 0.1f, 0.6f));
        countPlate.Built<Image>().RaycastTarget = false;
        countPlate.Built<Image>().Roundness = 0.3f;
        // Starts empty; the FlightRingCounter added below is given this label and the rings.
        var c = UiKit.Label(canvasObj, "Ring Count", "", 34, new Vector2(1, 1), new Vector2(-24, -18), new Vector2(420, 44), Color.FromHex("FFD45A"), TextAlignment.UpperRight);
        var counter = c.SceneObject.AddComponent<FlightRingCounter>();
        counter.rings = rings;
        counter.label = c;
        HudReadouts.Add(canvasObj);

        UiKit.Panel(canvasObj, "Help Backing", new Vector2(0, 1), new Vector2(12, -50), new Vector2(760, 60), new Color(0.05f, 0.07f, 0.10f, 0.55f));
        var help = UiKit.Label(canvasObj, "Help", QuadcopterPad.DroneHelp, 18, new Vector2(0, 1), new Vector2(24, -56), new Vector2(900, 26), new Color(1f, 1f, 1f, 0.8f), TextAlignment.UpperLeft);
        UiKit.Label(canvasObj, "Pad Hint", QuadcopterPad.PadHint, 18, new Vector2(0, 1), new Vector2(24, -82), new Vector2(900, 26), Color.FromHex("FFC06A"), TextAlignment.UpperLeft);
        return help;
    }

    // ---- helpers ----

    static SceneObject Block(string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color, bool collider = true)
    {
        // The null parent makes this a scene object of its own, so position is in world space.
        var o = SceneKit.Part(null, name, kind, position, scale, color);
        if (collider)
        {
            var box = o.AddComponent<BoxCollider>();
            // The size is multiplied by the object's scale, so the water tank, scaled (5.5, 2.5,
            // 5.5), gets a box about 4.7 wide and 5 high. Without this a cylinder's collider would
            // not match its height. Other kinds keep the collider's default size.
            if (kind == PrimitiveKind.Cylinder) box.Size = new Vector3(0.85f, 2f, 0.85f); // the cylinder is 2 high
        }
        return o;
    }

    /// <summary>
    /// Emission makes the ball itself look lit at no cost in lights; only point adds a real light
    /// that reaches nearby surfaces.
    /// </summary>
    static void Lamp(string name, Vector3 at, float size, Color color, bool point)
    {
        var o = Block(name, PrimitiveKind.Sphere, at, new Vector3(size), color, collider: false);
        var r = o.Built<MeshRenderer>();
        r.Emission = color;
        if (!point) return;
        SceneKit.Glow(o, color, intensity: 1.2f, range: 12f);
    }
}
