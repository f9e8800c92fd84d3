using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The targets of "l7" and the moving and switching things of its streets.</summary>
public static class Level7Targets
{
    public const string BlastName = "CityBlast";
    public const string DishBlastName = "DishBlast";
    public const string JammerName = "Signal jammer";
    public const string CheckpointName = "Checkpoint truck";
    public const string RelayName = "Relay station";
    public const string DishName = "Command dish";
    public const string MarkerName = "Target marker";
    public const string VanName = "Patrol van";
    public const string SpotterName = "Spotter";
    public const string ShutterName = "West street shutter";

    public const float JammerHealth = 100f, CheckpointHealth = 100f, RelayHealth = 35f, RelayPartHealth = 60f, DishHealth = 80f;

    static readonly Color Olive = Color.FromHex("59613F");
    static readonly Color Steel = Color.FromHex("6A6E73");
    static readonly Color Red = Color.FromHex("E0392B");

    /// <summary>The dish's score template: one target counted (the city keeps no score line).</summary>
    internal static SceneObject Score()
    {
        var t = SceneObject.CreateTemplate("CityTargetScore");
        t.AddComponent<Instance_UI_Score>();
        return t;
    }

    /// <summary>The queue-pooled blast of the teleporting targets and the relay's parts.</summary>
    internal static SceneObject Blast()
    {
        var t = Level1Targets.Explosion(BlastName, size: 1.2f, life: 3f, timedRelease: false);
        t.SetActive(false);
        return t;
    }

    static SceneObject Down(string name, Vector3 at, Text stage, string line, bool counts = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        if (counts) o.AddComponent<Instance_UI_Score>();
        Level1Targets.SmokeColumn(o, "smoke", Vector3.Zero, new Color(0.12f, 0.12f, 0.12f, 0.75f), size: 1.2f).SetActive(true);
        var s = o.AddComponent<StageText>();
        s.text = stage;
        s.line = line;
        o.SetActive(false);
        return o;
    }

    public static SceneObject StartPad(Vector3 at)
    {
        var pad = SceneKit.Part(null, "Start pad", PrimitiveKind.Cylinder, at + new Vector3(0, 0.15f, 0), new Vector3(8, 0.15f, 8), Level1Kit.Concrete);
        pad.Layer = Layers.Ground;
        var c = pad.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.72f, 2, 0.72f);
        SceneKit.Part(null, "Pad ring", PrimitiveKind.Cylinder, at + new Vector3(0, 0.31f, 0), new Vector3(6.4f, 0.01f, 6.4f), Color.FromHex("E8C640"));
        SceneKit.Part(null, "Pad centre", PrimitiveKind.Cylinder, at + new Vector3(0, 0.32f, 0), new Vector3(5.8f, 0.01f, 5.8f), Level1Kit.Concrete);
        // Start lights: red while the rotors spin up, green after; the pad's lamps go out once the drone has left.
        var red = new SceneObject("Start light red");
        red.Transform.Position = at + new Vector3(-4.5f, 1.2f, 3);
        var redLight = SceneKit.Glow(red, new Color(1f, 0.15f, 0.1f), intensity: 2f, range: 8);
        SceneKit.Part(red, "Lamp", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.4f), Red).Built<MeshRenderer>().Emission = Red;
        var green = new SceneObject("Start light green");
        green.Transform.Position = at + new Vector3(4.5f, 1.2f, 3);
        var greenLight = SceneKit.Glow(green, new Color(0.2f, 1f, 0.3f), intensity: 2f, range: 8);
        SceneKit.Part(green, "Lamp", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.4f), Color.FromHex("3DD36A")).Built<MeshRenderer>().Emission = Color.FromHex("3DD36A");
        greenLight.Enabled = false;
        var swap = pad.AddComponent<DisableEnableComponents_ByTime>();
        swap.lifeTime = 3f;
        swap.componentsToDisable = new Component[] { redLight, greenLight };
        var off = pad.AddComponent<DisableComponents_By>();
        off.lifeTime = 40f;
        off.componentsToDisable = new Component[] { redLight, greenLight };

        // The opening view over the city, for a moment, from high above the plaza.
        var overview = new SceneObject("Overview camera");
        overview.Transform.Position = at + new Vector3(0, 34, -18);
        var cam = overview.AddComponent<Camera>();
        cam.FieldOfView = 55; cam.Far = 900; cam.Depth = 2;
        overview.AddComponent<resetrotation>();
        var intro = overview.AddComponent<Destroyit>();
        intro.cam = cam;
        intro.lifeTime = 2.5f;
        return pad;
    }

    /// <summary>The red marker over the current target: a spinning arrow and a sign that faces the camera.</summary>
    public static SceneObject Marker(Vector3 at)
    {
        var m = new SceneObject(MarkerName);
        m.Transform.Position = at;
        var spin = m.AddChild("Arrow");
        spin.AddComponent<RotorSpin>().degreesPerSecond = 90;
        var arrow = SceneKit.Part(spin, "Head", PrimitiveKind.Cone, Vector3.Zero, new Vector3(1.6f, 2f, 1.6f), Red, euler: new Vector3(180, 0, 0));
        arrow.Built<MeshRenderer>().Emission = new Color(0.5f, 0.05f, 0.03f);
        SceneKit.Part(spin, "Shaft", PrimitiveKind.Cylinder, new Vector3(0, 1.8f, 0), new Vector3(0.5f, 1f, 0.5f), Red).Built<MeshRenderer>().Emission = new Color(0.5f, 0.05f, 0.03f);
        var sign = m.AddChild("Sign", new Vector3(0, 3.6f, 0));
        sign.AddComponent<Billboard>();
        SceneKit.Part(sign, "Diamond", PrimitiveKind.Box, Vector3.Zero, new Vector3(1f, 1f, 0.05f), Color.White, euler: new Vector3(0, 0, 45))
            .Built<MeshRenderer>().Emission = new Color(0.6f, 0.6f, 0.6f);
        return m;
    }

    /// <summary>The allied jeep, moved on with the drone when the checkpoint falls.</summary>
    public static SceneObject Jeep(Vector3 at)
    {
        var j = new SceneObject("Allied jeep") { Layer = Layers.Vehicle };
        j.Transform.Position = at;
        var paint = Color.FromHex("3E5A7A");
        SceneKit.Part(j, "Body", PrimitiveKind.Box, new Vector3(0, 0.8f, 0), new Vector3(1.9f, 0.9f, 4f), paint);
        SceneKit.Part(j, "Cab", PrimitiveKind.Box, new Vector3(0, 1.55f, -0.4f), new Vector3(1.7f, 0.7f, 1.8f), paint * 0.85f);
        SceneKit.Part(j, "Star", PrimitiveKind.Box, new Vector3(0, 1.26f, 1.1f), new Vector3(0.7f, 0.02f, 0.7f), Color.White, euler: new Vector3(0, 45, 0));
        foreach (var (x, z) in new[] { (-1f, 1.3f), (1f, 1.3f), (-1f, -1.3f), (1f, -1.3f) })
            SceneKit.Part(j, "Wheel", PrimitiveKind.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.15f, 0.8f), Color.FromHex("1C1C1C"), euler: new Vector3(0, 0, 90));
        var c = j.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.9f, 1.9f, 4f); c.Center = new Vector3(0, 0.95f, 0);
        return j;
    }

    /// <summary>A name tag that rides over the ally (its place and turn, lifted).</summary>
    public static void AllyTag(SceneObject ally)
    {
        var tag = new SceneObject("Ally tag");
        var d = tag.AddComponent<DoubleTransformObject>();
        d.originalObject = ally.Transform;
        d.offset = new Vector3(0, 2.5f, 0);
        var mark = SceneKit.Part(tag, "Chevron", PrimitiveKind.Cone, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), Color.FromHex("4FA3FF"), euler: new Vector3(180, 0, 0));
        mark.Built<MeshRenderer>().Emission = new Color(0.1f, 0.3f, 0.6f);
    }

    static T Target<T>(string name, Vector3 at, Vector3 box) where T : Behaviour, new()
    {
        var o = new SceneObject(name) { Layer = Layers.Enemy, Tag = "Enemy" };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = box; c.Center = new Vector3(0, box.Y / 2, 0);
        return o.AddComponent<T>();
    }

    static Transform Stump(SceneObject on, Vector3 size, Color color)
    {
        var w = on.AddChild("Wreck");
        SceneKit.Part(w, "Wreck", PrimitiveKind.Box, new Vector3(0, size.Y / 2, 0), size, color * 0.5f);
        return w.Transform;
    }

    /// <summary>The jammer: a box of aerials on the roof; its fall sends the marker on to the checkpoint.</summary>
    public static DamageEnableTeleport2 Jammer(Vector3 at, SceneObject blast, SceneObject marker, SceneObject nextMarkerSpot, Text stage)
    {
        var j = Target<DamageEnableTeleport2>(JammerName, at, new Vector3(2.4f, 2.2f, 2.4f));
        j.health = JammerHealth;
        j.explosion = blast;
        SceneKit.Part(j.SceneObject, "Cabinet", PrimitiveKind.Box, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1.6f, 1.6f), Steel);
        for (int i = 0; i < 4; i++)
            SceneKit.Part(j.SceneObject, "Aerial", PrimitiveKind.Cylinder, new Vector3(-0.8f + i * 0.53f, 2.4f, 0), new Vector3(0.06f, 0.8f + i * 0.15f, 0.06f), Color.FromHex("2A2D31"));
        var led = SceneKit.Part(j.SceneObject, "Lamp", PrimitiveKind.Sphere, new Vector3(0, 1.7f, 0.82f), new Vector3(0.25f), Red);
        led.Built<MeshRenderer>().Emission = Red;
        j.detachChildObj = Stump(j.SceneObject, new Vector3(2f, 0.4f, 1.4f), Steel);
        j.smoke = Down("Jammer down", at, stage, "Jammer down. Next: the checkpoint gun truck on the central avenue");
        j.Obj1 = marker;
        j.Obj1To = nextMarkerSpot;
        return j;
    }

    /// <summary>The market gate's trigger: switched on by the checkpoint's fall, it tells the player the way when the drone passes.</summary>
    public static Collider MarketGate(Text stage)
    {
        var g = new SceneObject("Market gate");
        g.Transform.Position = new Vector3(0, 0, 40);
        var c = g.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(120, 60, 12); c.Center = new Vector3(0, 30, 0);
        c.Enabled = false;
        var hint = Level7Hud.HintPanel(stage, "Relay: the east roof, 4 parts. The west tower's turret covers the street.");
        var z = g.AddComponent<ontrigerenter>();
        z.completeUi = hint;
        var hide = hint.AddComponent<disableObjByTime>();
        hide.lifetime = 6f;
        hide.disThis = hint;
        return c;
    }

    /// <summary>
    /// The checkpoint: a gun truck across the central avenue behind barriers. Its fall flies the
    /// drone on over the market street, sends the jeep and the ally after it and the marker on
    /// to the relay, and opens the market gate's trigger.
    /// </summary>
    public static DamageEnableTeleport Checkpoint(Vector3 at, SceneObject blast, SceneObject quad, SceneObject droneSpot, SceneObject jeep, SceneObject jeepSpot,
        SceneObject marker, SceneObject markerSpot, SceneObject ally, SceneObject allySpot, Collider gate, Text stage)
    {
        var t = Target<DamageEnableTeleport>(CheckpointName, at, new Vector3(2.4f, 2.6f, 4.6f));
        t.health = CheckpointHealth;
        t.explosion = blast;
        t.Transform.EulerAngles = new Vector3(0, 90, 0);
        SceneKit.Part(t.SceneObject, "Bed", PrimitiveKind.Box, new Vector3(0, 0.9f, -0.6f), new Vector3(2.2f, 1f, 3f), Olive);
        SceneKit.Part(t.SceneObject, "Cab", PrimitiveKind.Box, new Vector3(0, 1.2f, 1.5f), new Vector3(2.2f, 1.6f, 1.4f), Olive * 0.9f);
        SceneKit.Part(t.SceneObject, "Gun", PrimitiveKind.Cylinder, new Vector3(0, 2.1f, -0.6f), new Vector3(0.14f, 0.9f, 0.14f), Color.FromHex("202225"), euler: new Vector3(75, 0, 0));
        t.detachChildObj = Stump(t.SceneObject, new Vector3(2f, 0.6f, 4f), Olive);
        foreach (float x in new[] { -5f, 5f })
            Level1Kit.Block(null, "Barrier", at + new Vector3(x, 0.5f, 1.8f), new Vector3(3f, 1f, 0.5f), Color.FromHex("D8D2C4"));
        t.smoke = Down("Checkpoint down", at, stage, "Market street: now the relay station on the east roof");
        t.playerObj = quad;
        t.telePTo = droneSpot;
        t.jeepObj = jeep;
        t.teleJeepSpot = jeepSpot;
        t.SpObj = marker;
        t.Sp = markerSpot;
        t.SpObj2 = ally;
        t.Sp2 = allySpot;
        t.colliderr = gate;
        return t;
    }

    static T RelayPart<T>(SceneObject post, string name, Vector3 local, Vector3 box, DanageParent parent, SceneObject blast) where T : DanageWreckPart, new()
    {
        var o = post.AddChild(name, local);
        o.Layer = Layers.Enemy; o.Tag = "Enemy";
        var c = o.AddComponent<BoxCollider>();
        c.Size = box; c.Center = new Vector3(0, box.Y / 2, 0);
        var p = o.AddComponent<T>();
        p.helth = parent;
        p.thisHealth = RelayPartHealth;
        p.explosion = blast;
        var smoke = new SceneObject(name + " smoke");
        smoke.Transform.Position = post.Transform.Position + local + new Vector3(0, 0.4f, 0);
        Level1Targets.SmokeColumn(smoke, "smoke", Vector3.Zero, new Color(0.14f, 0.14f, 0.14f, 0.7f), size: 0.8f).SetActive(true);
        smoke.SetActive(false);
        p.smoke = smoke;
        return p;
    }

    /// <summary>
    /// The relay station: four parts on the roof sharing one health; the mast's fall sends the
    /// marker on to the command tower. Its panel shows once it is the objective: when
    /// <paramref name="shownAfter"/> comes on (the checkpoint's fall), or when the player hurts
    /// one of its parts first.
    /// </summary>
    public static DanageParent Relay(Vector3 at, SceneObject blast, SceneObject panel, SceneObject? shownAfter, SceneObject marker, SceneObject markerSpot, Text stage)
    {
        var post = new SceneObject(RelayName);
        post.Transform.Position = at;
        var parent = post.AddComponent<DanageParent>();
        parent.health = RelayHealth;
        parent.hud = panel;
        var cue = post.AddComponent<ObjectivePanel>();
        cue.panel = panel;
        cue.after = shownAfter;
        cue.target = parent;

        var mast = RelayPart<DanageChildTeleport>(post, "Relay mast", new Vector3(-4, 0, -3), new Vector3(1.2f, 9f, 1.2f), parent, blast);
        foreach (var (x, z) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) })
            SceneKit.Part(mast.SceneObject, "Leg", PrimitiveKind.Box, new Vector3(x, 4.5f, z), new Vector3(0.1f, 9f, 0.1f), Steel);
        SceneKit.Part(mast.SceneObject, "Beacon", PrimitiveKind.Sphere, new Vector3(0, 9.3f, 0), new Vector3(0.4f), Red).Built<MeshRenderer>().Emission = Red;
        mast.detachChildObj = Stump(mast.SceneObject, new Vector3(1f, 1.2f, 1f), Steel);
        mast.Obj1 = marker;
        mast.Obj1To = markerSpot;

        var cabin = RelayPart<DanageChild>(post, "Relay cabin", new Vector3(2, 0, -2), new Vector3(3.4f, 2.6f, 2.6f), parent, blast);
        SceneKit.Part(cabin.SceneObject, "Walls", PrimitiveKind.Box, new Vector3(0, 1.3f, 0), new Vector3(3.4f, 2.6f, 2.6f), Color.FromHex("7D7A5C"));
        cabin.detachChildObj = Stump(cabin.SceneObject, new Vector3(3f, 0.5f, 2.4f), Color.FromHex("7D7A5C"));

        var dish = RelayPart<DanageChild>(post, "Relay dish", new Vector3(3, 0, 4), new Vector3(2.6f, 2.6f, 2.6f), parent, blast);
        SceneKit.Part(dish.SceneObject, "Mount", PrimitiveKind.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.3f, 0.6f, 0.3f), Steel);
        SceneKit.Part(dish.SceneObject, "Dish", PrimitiveKind.Sphere, new Vector3(0, 1.7f, 0), new Vector3(2.4f, 2.4f, 0.5f), Color.FromHex("D8D8D0"), euler: new Vector3(-25, 0, 0));
        dish.detachChildObj = Stump(dish.SceneObject, new Vector3(0.6f, 0.8f, 0.6f), Steel);

        var gen = RelayPart<DanageChild>(post, "Relay generator", new Vector3(-3, 0, 4), new Vector3(2.6f, 1.8f, 1.8f), parent, blast);
        SceneKit.Part(gen.SceneObject, "Housing", PrimitiveKind.Box, new Vector3(0, 0.9f, 0), new Vector3(2.6f, 1.8f, 1.8f), Color.FromHex("C08A2E"));
        gen.detachChildObj = Stump(gen.SceneObject, new Vector3(2.4f, 0.5f, 1.6f), Color.FromHex("C08A2E"));

        var down = Down("Relay down", at + new Vector3(0, 0.5f, 0), stage, "Relay down. Last target: the dish on top of the command tower");
        var flash = down.AddChild("Flash", new Vector3(0, 2, 0));
        SceneKit.Glow(flash, new Color(1f, 0.7f, 0.3f), intensity: 4f, range: 30);
        flash.AddComponent<FlashLight2>();
        parent.baseComplete = down;
        return parent;
    }

    /// <summary>When the relay falls the city's siren sounds for a while and the ally is sent on to the tower's square.</summary>
    public static void AfterRelay(DanageParent relay, SceneObject ally, SceneObject allySpot)
    {
        if (relay.baseComplete is not { } down) { Log.Error($"Level7Targets.AfterRelay: the relay '{relay.Name}' has no down marker to sound the siren from"); return; }
        var siren = new SceneObject("City siren");
        siren.Transform.Position = new Vector3(0, 20, 60);
        var sound = siren.AddComponent<AudioSource>();
        sound.Clip = Level7Sounds.Siren;
        sound.Loop = true; sound.PlayOnEnable = true; sound.Volume = 0.5f; sound.Spatial = false;
        sound.Enabled = false;
        var wail = siren.AddComponent<enableComponents>();
        wail.componentsToDisable = sound;
        wail.lifeTime = 4f;
        var move = siren.AddComponent<teleportRandom>();
        move.target = ally;
        move.teleportPos = allySpot;
        var ev = down.AddComponent<WinOnStart>();
        ev.myEvent.Add(wail, nameof(enableComponents.runCode));
        ev.myEvent.Add(move, nameof(teleportRandom.Telep));
    }

    /// <summary>The last target: the command dish on the tower's roof, a wreck burning when it falls.</summary>
    public static DamageEnable2 Dish(Vector3 at, SceneObject blast, SceneObject score)
    {
        var d = Target<DamageEnable2>(DishName, at, new Vector3(3.4f, 3.4f, 3.4f));
        d.health = DishHealth;
        d.explosion = blast;
        d.score = score;
        var look = d.SceneObject.AddChild("Look");
        SceneKit.Part(look, "Mount", PrimitiveKind.Cylinder, new Vector3(0, 0.7f, 0), new Vector3(0.5f, 0.7f, 0.5f), Steel);
        SceneKit.Part(look, "Dish", PrimitiveKind.Sphere, new Vector3(0, 2f, 0), new Vector3(3.2f, 3.2f, 0.6f), Color.FromHex("E4E4DC"), euler: new Vector3(-30, 180, 0));
        SceneKit.Part(look, "Feed", PrimitiveKind.Cylinder, new Vector3(0, 2.2f, -0.9f), new Vector3(0.1f, 0.7f, 0.1f), Steel, euler: new Vector3(60, 0, 0));
        d.smoke = look;
        var fire = new SceneObject("Dish fire");
        fire.Transform.Position = at + new Vector3(0, 0.6f, 0);
        Level1Targets.SmokeColumn(fire, "smoke", Vector3.Zero, new Color(0.1f, 0.1f, 0.1f, 0.8f), size: 1.6f).SetActive(true);
        SceneKit.Glow(fire.AddChild("Fire glow", new Vector3(0, 1, 0)), new Color(1f, 0.5f, 0.2f), intensity: 2f, range: 14);
        fire.SetActive(false);
        d.smoke2 = fire;
        return d;
    }

    static Collider Zone(string name, Vector3 at, Vector3 size)
    {
        var z = new SceneObject(name);
        z.Transform.Position = at;
        var c = z.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0);
        return c;
    }

    /// <summary>
    /// The patrol van (tagged "j") drives a loop round the block west of the central avenue. Its
    /// passage at the north-west corner sends the rooftop spotter to another roof, at the north-east
    /// corner it brings a road barrier out into the west avenue, and at the south-east corner it
    /// switches the checkpoint's alarm light on. A searchlight rides on its roof.
    /// </summary>
    public static SceneObject PatrolVan(SceneObject marker)
    {
        var a = new Vector3(-36, 0, 2);
        var van = new SceneObject(VanName) { Tag = "j", Layer = Layers.Vehicle };
        van.Transform.Position = a;
        var paint = Color.FromHex("2B2E33");
        SceneKit.Part(van, "Body", PrimitiveKind.Box, new Vector3(0, 1.2f, 0), new Vector3(2.6f, 1.8f, 2.6f), paint);
        SceneKit.Part(van, "Stripe", PrimitiveKind.Box, new Vector3(0, 1.3f, 0), new Vector3(2.62f, 0.25f, 2.62f), Red);
        foreach (var (x, z) in new[] { (-1.1f, 1f), (1.1f, 1f), (-1.1f, -1f), (1.1f, -1f) })
            SceneKit.Part(van, "Wheel", PrimitiveKind.Sphere, new Vector3(x, 0.4f, z), new Vector3(0.8f), Color.FromHex("161616"));
        var body = van.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var c = van.AddComponent<BoxCollider>();
        c.Size = new Vector3(2.6f, 2.2f, 2.6f); c.Center = new Vector3(0, 1.1f, 0);
        var loop = van.AddComponent<MoveFromToPoint>();
        loop.pointB = new Vector3(-36, 0, 38);
        loop.pointC = new Vector3(-3, 0, 38);
        loop.pointD = new Vector3(-3, 0, 2);
        var engine = van.AddComponent<AudioSource>();
        engine.Clip = Sounds.EngineHum;
        engine.Loop = true; engine.PlayOnEnable = true; engine.Volume = 0.35f;
        engine.Spatial = true; engine.MinDistance = 4; engine.MaxDistance = 60;
        var pitch = van.AddComponent<audio_pitch>();
        pitch.audioSource = engine;

        var lamp = new SceneObject("Van searchlight");
        SceneKit.Part(lamp, "Lamp", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.2f, 0.5f), Color.FromHex("F4F0D8"))
            .Built<MeshRenderer>().Emission = new Color(1f, 0.95f, 0.7f);
        SceneKit.Glow(lamp, new Color(1f, 0.95f, 0.75f), intensity: 1.6f, range: 10);
        var stick = van.AddComponent<StickWithIt>();
        stick.anyobject = lamp;
        stick.offset = new Vector3(0, 2.5f, 0);
        stick.followXRot = false; stick.followZRot = false;

        // The spotter on a roof, sent to another roof whenever the van passes the north-west corner.
        var spotter = Humanoid.Build(SpotterName, HumanoidLook.Soldier());
        var roofs = new[] { new Vector3(-42, 0, 14), new Vector3(-42, 0, -26), new Vector3(-42, 0, 54) }
            .Select(p => { var s = new SceneObject("Spotter roof"); s.Transform.Position = p + new Vector3(0, RoofAt(p), 0); return s.Transform; }).ToArray();
        spotter.Transform.Position = roofs[0].Position;
        var hop = Zone("Corner north-west", new Vector3(-36, 0, 38), new Vector3(6, 4, 6)).SceneObject.AddComponent<ontrigerenterTeleport>();
        hop.Obj1 = spotter;
        hop.Obj1To = roofs;

        var barrier = Level1Kit.Block(null, "Road barrier", new Vector3(-44, 0.6f, 34), new Vector3(8f, 1.2f, 0.6f), Color.FromHex("D8A23A"));
        var barrierSpot = new SceneObject("Barrier spot");
        barrierSpot.Transform.Position = new Vector3(-36, 0.6f, 58);
        var push = Zone("Corner north-east", new Vector3(-3, 0, 38), new Vector3(6, 4, 6)).SceneObject.AddComponent<teleport>();
        push.teleObj = barrierSpot.Transform;
        push.telepTo = barrier;

        var alarm = new SceneObject("Checkpoint alarm");
        alarm.Transform.Position = new Vector3(6, 3.5f, -8);
        SceneKit.Part(alarm, "Post", PrimitiveKind.Cylinder, new Vector3(0, -1.75f, 0), new Vector3(0.12f, 1.75f, 0.12f), Steel);
        var beacon = alarm.AddChild("Beacon");
        beacon.AddComponent<RotorSpin>().degreesPerSecond = 240;
        SceneKit.Part(beacon, "Lamp", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.45f), Color.FromHex("FF8A1E")).Built<MeshRenderer>().Emission = Color.FromHex("FF8A1E");
        SceneKit.Glow(beacon.AddChild("Glow", new Vector3(0.4f, 0, 0)), new Color(1f, 0.5f, 0.1f), intensity: 2f, range: 9);
        alarm.SetActive(false);
        var wake = Zone("Corner south-east", new Vector3(-3, 0, 2), new Vector3(6, 4, 6)).SceneObject.AddComponent<tEnter>();
        wake.apSpawn = alarm;
        _ = marker;
        return van;
    }

    /// <summary>The height of the roof nearest a point of the outer west row (the towers there are built from one seed).</summary>
    static float RoofAt(Vector3 p)
    {
        var e = Engine.Running;
        float best = 0;
        foreach (var o in e.Objects)
        {
            if (o.Name != "Tower block") continue;
            var t = o.Transform;
            if (MathF.Abs(t.Position.X - p.X) < 3 && MathF.Abs(t.Position.Z - p.Z) < 3) best = MathF.Max(best, t.LocalScale.Y);
        }
        return best + 0.3f;
    }

    /// <summary>A cargo lift that rides up the relay building's west face, along it, down and back: a platform to rest on.</summary>
    public static void CargoLift()
    {
        var lift = new SceneObject("Cargo lift") { Layer = Layers.Ground };
        lift.Transform.Position = new Vector3(7.2f, 0.5f, 54);
        SceneKit.Part(lift, "Deck", PrimitiveKind.Box, Vector3.Zero, new Vector3(3.2f, 0.3f, 3.2f), Color.FromHex("C7B04A"));
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            SceneKit.Part(lift, "Rail", PrimitiveKind.Cylinder, new Vector3(x, 0.6f, z), new Vector3(0.08f, 0.6f, 0.08f), Steel);
        lift.AddComponent<RigidBody>().IsKinematic = true;
        lift.AddComponent<BoxCollider>().Size = new Vector3(3.2f, 0.3f, 3.2f);
        var move = lift.AddComponent<MoveFromToPoint>();
        move.pointB = new Vector3(7.2f, 16.5f, 54);
        move.pointC = new Vector3(7.2f, 16.5f, 66);
        move.pointD = new Vector3(7.2f, 0.5f, 66);
    }

    /// <summary>
    /// Shutters across the west street (z = 40, between the west avenue and the central one):
    /// closed for 6 seconds, open for 6, for ever, by two switch boxes that wake each other.
    /// </summary>
    public static SceneObject Shutters()
    {
        var shutter = Level1Kit.Block(null, ShutterName, new Vector3(-18, 7, 40), new Vector3(0.8f, 14, 12), Color.FromHex("8C8F94"), yaw: 0, TextureKind.Stripes);
        var closer = new SceneObject("Shutter switch closed");
        var opener = new SceneObject("Shutter switch open");
        // While "closed" runs: after 6 s the shutter goes up, the "open" box wakes and this box sleeps.
        var up = closer.AddComponent<disbleOnjTime>(); up.lifeTime = 6; up.turretT = shutter;
        var wakeOpen = closer.AddComponent<enableOnjTime>(); wakeOpen.lifeTime = 6; wakeOpen.turretT = opener;
        var sleepClosed = closer.AddComponent<disbleOnjTime>(); sleepClosed.lifeTime = 6; sleepClosed.turretT = closer;
        // While "open" runs: after 6 s the shutter comes down, the "closed" box wakes and this box sleeps.
        var down = opener.AddComponent<enableOnjTime>(); down.lifeTime = 6; down.turretT = shutter;
        var wakeClosed = opener.AddComponent<enableOnjTime>(); wakeClosed.lifeTime = 6; wakeClosed.turretT = closer;
        var sleepOpen = opener.AddComponent<disbleOnjTime>(); sleepOpen.lifeTime = 6; sleepOpen.turretT = opener;
        opener.SetActive(false);
        // The shutter is solid each time it comes down and lets go half a second before it rises,
        // so a drone pressed against it is never caught as it goes.
        var edge = shutter.AddComponent<DisableCollider>();
        edge.disableColl = shutter.GetComponent<BoxCollider>();
        edge.lifeTime = 5.5f;
        return shutter;
    }

    /// <summary>A rooftop searchlight that turns to follow the drone.</summary>
    public static void Searchlight(Vector3 at, SceneObject quad)
    {
        var s = new SceneObject("Roof searchlight");
        s.Transform.Position = at;
        SceneKit.Part(s, "Lamp", PrimitiveKind.Cylinder, new Vector3(0, 0, 0.3f), new Vector3(0.7f, 0.3f, 0.7f), Color.FromHex("F4F0D8"), euler: new Vector3(90, 0, 0))
            .Built<MeshRenderer>().Emission = new Color(1f, 0.95f, 0.7f);
        var beam = s.AddChild("Beam", new Vector3(0, 0, 0.6f));
        var line = beam.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Positions = new[] { Vector3.Zero, new Vector3(0, 0, 24) };
        line.Width = 0.5f; line.EndWidth = 3f;
        line.Color = new Color(1f, 0.97f, 0.8f, 0.22f);
        line.EndColor = new Color(1f, 0.97f, 0.8f, 0f);
        line.Blend = BlendKind.Additive;
        s.AddComponent<rotatetoface>().targetObj = quad;
    }

    /// <summary>People on the pavements of the start plaza, each in a pose picked at random.</summary>
    public static void Pedestrians()
    {
        var rnd = new Random(77);
        var spots = new[] { new Vector3(-9, 0, -50), new Vector3(-8, 0, -56), new Vector3(9, 0, -52), new Vector3(10, 0, -57), new Vector3(-7.5f, 0, -60) };
        foreach (var p in spots)
        {
            var person = Humanoid.Build("Onlooker", HumanoidLook.Civilian(rnd));
            person.Transform.Position = p;
            person.Transform.EulerAngles = new Vector3(0, MathF.Atan2(-p.X, -54 - p.Z) * GameMath.Rad2Deg, 0);
            var pick = person.AddComponent<RandomAnim>();
            pick.animator = person.GetComponent<Animator>();
            pick.anim = new List<AnimationClip> { Humanoid.IdleClip, Humanoid.CrouchClip };
        }
    }
}
