/*
 * Builds the enemy base's command post in one call to Build, which returns the DanageParent that
 * the five parts report to. Build makes the bunker first, then each part through Part, which gives
 * it a collider, the shared parent and the explosion, and through Wreck, which gives it a stump.
 * Extras that a part's fall acts on, such as the flag and the lights, are separate root objects
 * placed in world space and handed to that part. Last come the inactive object that marks the fall
 * and the counter on the HUD panel, which needs the parts to exist already.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The enemy base's command post: a bunker (which no weapon breaks) with five destructible
/// parts around it, a <see cref="DanageParent"/> of 40 health that each lost part takes 10
/// from. The fifth part brings it down: its HUD panel goes and "Command post down" comes on,
/// whose score marker counts the target.
/// </summary>
public static class Level3CommandPost
{
    public const string RootName = "Command post";
    public const string DownName = "Command post down";
    /// <summary>
    /// Level3Hud.Build gives the panel this name, so both sides stay in step through the constant.
    /// </summary>
    public const string HudName = "Command post panel";

    /// <summary>
    /// World position of the post, inside the walls that Level3Kit.Walls raises from x -30 to 30
    /// and z 0 to 70. Offsets added to it below are the post's local coordinates, since the post is
    /// not rotated.
    /// </summary>
    public static readonly Vector3 Centre = new(0, 0, 52);

    static readonly Color Concrete = Color.FromHex("8E8A80");
    static readonly Color Olive = Color.FromHex("59613F");
    static readonly Color Steel = Color.FromHex("6A6E73");

    /// <summary>The parts, in the order a player meets them from the gate.</summary>
    public static readonly string[] PartNames = { "Fuel bowser", "Comms hut", "Generator", "Antenna mast", "Radar dish" };

    /// <summary>
    /// Returns a switched-off holder with its smoke column already switched on inside, so
    /// activating the holder alone is enough to show the smoke. It is a root object, so switching
    /// the part off does not hide it.
    /// </summary>
    static SceneObject Smoke(Vector3 at, float size)
    {
        var o = new SceneObject("Part smoke");
        o.Transform.Position = at;
        Level1Targets.SmokeColumn(o, "smoke", Vector3.Zero, new Color(0.14f, 0.14f, 0.14f, 0.7f), size).SetActive(true);
        o.SetActive(false);
        return o;
    }

    static T Part<T>(SceneObject post, string name, Vector3 at, Vector3 box, DanageParent parent, SceneObject burst) where T : DanagePart, new()
    {
        // The caller passes a world position, but a child is placed relative to the post, hence
        // the subtraction: the bowser at Centre + (-1, 0, -6) gets the local position (-1, 0, -6).
        var o = post.AddChild(name, at - Centre);
        o.Layer = Layers.Enemy;
        o.Tag = "Enemy";
        var c = o.AddComponent<BoxCollider>();
        // The box is raised by half its height so that it stands on the part's origin; the mast's
        // 12 m box covers heights 0 to 12.
        c.Size = box; c.Center = new Vector3(0, box.Y / 2, 0);
        var p = o.AddComponent<T>();
        p.helth = parent;
        p.explosion = burst;
        // Only part types derived from DanageWreckPart have a smoke field to fill; other types
        // skip this step. The smoke takes the world position because it has no parent.
        if (p is DanageWreckPart w) w.smoke = Smoke(at + new Vector3(0, 0.5f, 0), 0.9f);
        return p;
    }

    /// <summary>A stump or wreck piece under a part, left standing when the part goes.</summary>
    static Transform Wreck(DanagePart part, Vector3 size, Color color)
    {
        // The wreck is a child of the part, so it must be detached to outlive it; callers store
        // the returned transform in detachChildObj for that. The paint is darkened to 55% to look
        // burnt.
        var w = part.SceneObject.AddChild("Wreck");
        SceneKit.Part(w, "Wreck", PrimitiveKind.Box, new Vector3(0, size.Y / 2, 0), size, color * 0.55f);
        return w.Transform;
    }

    /// <summary>Builds the post; <paramref name="hudPanel"/> is its HUD panel, switched off when it falls.</summary>
    public static DanageParent Build(SceneObject hudPanel, SceneObject burst)
    {
        var post = new SceneObject(RootName);
        post.Transform.Position = Centre;
        var bunker = Level1Kit.Block(post, "Bunker", new Vector3(0, 1.6f, 2), new Vector3(9, 3.2f, 6), Concrete, yaw: 0, TextureKind.Noise);
        Level1Kit.Block(post, "Bunker roof", new Vector3(0, 3.35f, 2), new Vector3(9.6f, 0.3f, 6.6f), Concrete * 0.85f);
        // The bunker is 6 deep and centred at z 2, so its front face lies at z -1. The slit and
        // the door sit at -1.02, just proud of that face; move them if the bunker's depth or
        // position changes.
        SceneKit.Part(post, "Slit", PrimitiveKind.Box, new Vector3(0, 2.3f, -1.02f), new Vector3(5, 0.35f, 0.04f), Color.FromHex("151515"));
        SceneKit.Part(post, "Door", PrimitiveKind.Box, new Vector3(2.8f, 1f, -1.02f), new Vector3(1.1f, 2f, 0.04f), Color.FromHex("3A3F36"));

        var parent = post.AddComponent<DanageParent>();
        // The pool is shared: at 10 a part, four losses leave exactly 0 with the post still up,
        // and the fifth takes it to -10. Adding or removing a part means changing this health too.
        parent.health = Level3Targets.CommandPostHealth;
        parent.hud = hudPanel;

        // A fuel bowser at the front: its fall also brings the post's flag down.
        var bowser = Part<DanageChildTeleport>(post, PartNames[0], Centre + new Vector3(-1, 0, -6), new Vector3(2.2f, 2f, 4.6f), parent, burst);
        // Turning the capsule 90 degrees about X lays it down, so its Y size becomes the tank's
        // length along the vehicle.
        SceneKit.Part(bowser.SceneObject, "Tank", PrimitiveKind.Capsule, new Vector3(0, 1.3f, -0.3f), new Vector3(1.6f, 1.7f, 1.6f), Olive, euler: new Vector3(90, 0, 0));
        SceneKit.Part(bowser.SceneObject, "Cab", PrimitiveKind.Box, new Vector3(0, 1f, 1.8f), new Vector3(2f, 1.5f, 1.1f), Olive * 0.9f);
        bowser.detachChildObj = Wreck(bowser, new Vector3(2f, 0.5f, 4.2f), Olive);
        var pole = SceneKit.Part(post, "Flag pole", PrimitiveKind.Cylinder, new Vector3(-4.2f, 3.5f, -1.3f), new Vector3(0.1f, 3.5f, 0.1f), Steel);
        // The flag is its own root object and not a child of the pole, so it can be moved by
        // itself and takes a world position.
        var flag = new SceneObject("Base flag");
        flag.Transform.Position = Centre + new Vector3(-3.6f, 6.4f, -1.3f);
        SceneKit.Part(flag, "Cloth", PrimitiveKind.Box, Vector3.Zero, new Vector3(1.2f, 0.8f, 0.03f), Color.FromHex("1E1E1E"));
        SceneKit.Part(flag, "Stripe", PrimitiveKind.Box, new Vector3(0, 0, -0.02f), new Vector3(1.2f, 0.2f, 0.03f), Color.FromHex("B02A22"));
        // An empty marker with no shape: only its position matters, as the place where the flag
        // ends up.
        var fallen = new SceneObject("Flag on the ground");
        fallen.Transform.Position = Centre + new Vector3(-3.6f, 0.05f, -2.2f);
        // The pair tells the bowser what to move and where: the flag drops from height 6.4 to 0.05
        // and lands 0.9 m further towards the gate.
        bowser.Obj1 = flag;
        bowser.Obj1To = fallen;

        // The comms hut: its fall switches the searchlight and the floodlight off.
        var hut = Part<DanageChildCamSwitch>(post, PartNames[1], Centre + new Vector3(-8, 0, -1), new Vector3(3, 2.6f, 3), parent, burst);
        SceneKit.Part(hut.SceneObject, "Walls", PrimitiveKind.Box, new Vector3(0, 1.3f, 0), new Vector3(3, 2.6f, 3), Color.FromHex("7D7A5C"));
        SceneKit.Part(hut.SceneObject, "Aerial", PrimitiveKind.Cylinder, new Vector3(0.8f, 3.6f, 0.8f), new Vector3(0.05f, 1f, 0.05f), Steel);
        hut.detachChildObj = Wreck(hut, new Vector3(3f, 0.6f, 3f), Color.FromHex("7D7A5C"));
        // Both lights stand apart from the hut, so they are switched through the references stored
        // below and not through the hut's own hierarchy.
        var searchlight = new SceneObject("Searchlight");
        searchlight.Transform.Position = Centre + new Vector3(4, 4.4f, 0);
        SceneKit.Part(searchlight, "Lamp", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.25f, 0.6f), Color.FromHex("F4F0D8"), euler: new Vector3(60, 0, 0))
            .Built<MeshRenderer>().Emission = new Color(1f, 0.95f, 0.7f);
        SceneKit.Glow(searchlight, new Color(1f, 0.95f, 0.75f), intensity: 2.2f, range: 16);
        var floodlight = new SceneObject("Floodlight");
        floodlight.Transform.Position = Centre + new Vector3(-4, 3.8f, 4);
        SceneKit.Glow(floodlight, new Color(1f, 0.85f, 0.6f), intensity: 1.6f, range: 14);
        // In spite of their names, these two fields hold lights here, not cameras.
        hut.buttonCam = searchlight;
        hut.gunCam = floodlight;

        var gen = Part<DanageChild>(post, PartNames[2], Centre + new Vector3(7.5f, 0, -2), new Vector3(2.6f, 1.8f, 1.8f), parent, burst);
        SceneKit.Part(gen.SceneObject, "Housing", PrimitiveKind.Box, new Vector3(0, 0.9f, 0), new Vector3(2.6f, 1.8f, 1.8f), Color.FromHex("C08A2E"));
        SceneKit.Part(gen.SceneObject, "Exhaust", PrimitiveKind.Cylinder, new Vector3(0.9f, 2.1f, 0.4f), new Vector3(0.18f, 0.4f, 0.18f), Steel);
        gen.detachChildObj = Wreck(gen, new Vector3(2.4f, 0.5f, 1.6f), Color.FromHex("C08A2E"));

        var mast = Part<DanageChild>(post, PartNames[3], Centre + new Vector3(-5.5f, 0, 6.5f), new Vector3(1.2f, 12f, 1.2f), parent, burst);
        foreach (var (x, z) in new[] { (-0.4f, -0.4f), (0.4f, -0.4f), (-0.4f, 0.4f), (0.4f, 0.4f) })
            SceneKit.Part(mast.SceneObject, "Leg", PrimitiveKind.Box, new Vector3(x, 6f, z), new Vector3(0.1f, 12f, 0.1f), Steel);
        // Five braces at heights 2, 4, 6, 8 and 10, which leaves the foot and the top of the 12 m
        // legs free.
        for (int i = 1; i < 6; i++)
            SceneKit.Part(mast.SceneObject, "Brace", PrimitiveKind.Box, new Vector3(0, i * 2f, 0), new Vector3(0.9f, 0.08f, 0.9f), Steel);
        var beacon = SceneKit.Part(mast.SceneObject, "Beacon", PrimitiveKind.Sphere, new Vector3(0, 12.3f, 0), new Vector3(0.4f), Color.FromHex("FF3020"));
        beacon.Built<MeshRenderer>().Emission = new Color(1f, 0.15f, 0.1f);
        mast.detachChildObj = Wreck(mast, new Vector3(1f, 1.5f, 1f), Steel);

        // The radar dish on the bunker's roof: only blasts and rounds ("Damage") break it.
        var radar = Part<DanageChildRocket>(post, PartNames[4], Centre + new Vector3(2.5f, 3.5f, 3f), new Vector3(2.6f, 2.4f, 2.6f), parent, burst);
        // The part's origin is at height 3.5, the top of the roof slab (centre 3.35 plus half of
        // 0.3), so the mount stands on it. A change to the bunker's height must carry over to the
        // radar and to the fire below.
        SceneKit.Part(radar.SceneObject, "Mount", PrimitiveKind.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.5f, 0.3f), Steel);
        SceneKit.Part(radar.SceneObject, "Dish", PrimitiveKind.Sphere, new Vector3(0, 1.5f, 0), new Vector3(2.4f, 2.4f, 0.5f), Color.FromHex("D8D8D0"), euler: new Vector3(-20, 0, 0));
        radar.detachChildObj = Wreck(radar, new Vector3(0.6f, 0.8f, 0.6f), Steel);

        // Down: the counted target, a fire on the bunker.
        var down = new SceneObject(DownName);
        down.Transform.Position = Centre + new Vector3(0, 3.5f, 2);
        // The same pair of components as in Level3Targets.Score: one target for the counter and
        // one point for the score line.
        down.AddComponent<Instance_UI_Score>();
        down.AddComponent<Instance_UI_Score_Up1>();
        Level1Targets.SmokeColumn(down, "smoke", Vector3.Zero, new Color(0.1f, 0.1f, 0.1f, 0.8f), size: 2f).SetActive(true);
        SceneKit.Glow(down.AddChild("Fire glow", new Vector3(0, 1, 0)), new Color(1f, 0.5f, 0.2f), intensity: 2f, range: 14);
        // Smoke, light and score marker all hang on this one object, so it has to stay inactive
        // until the parent switches it on.
        down.SetActive(false);
        parent.baseComplete = down;

        // The post's HUD panel counts its parts down.
        var left = hudPanel?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        // The counter needs the panel's child named "Text" with a Text component, as
        // Level3Hud.Build makes it. Without a panel or that label the post is still built, just
        // with no countdown.
        if (hudPanel != null && left != null)
        {
            var counter = hudPanel.AddComponent<PartsLeft>();
            counter.text = left;
            counter.format = "COMMAND POST: {0} parts left";
            counter.oneLeft = "COMMAND POST: {0} part left";
            // Collected after the five parts have been added; a part created below this point
            // would not be counted.
            counter.parts = post.GetComponentsInChildren<DanagePart>(true).Select(p => p.SceneObject).ToList();
        }
        return parent;
    }
}
