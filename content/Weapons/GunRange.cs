/*
 * Builds a self-contained test scene in one call to Build, laid out along +Z: the stands near z =
 * 0, crates from z = 14 to 27, the target board at z = 24 and the back wall at z = 36. Decor makes
 * a plain box, Solid adds a layer and a collider to one, and Stand joins two Decor boxes under a
 * root that carries a gun. The board's tag and the sentry controller's target tag are the same
 * string and have to change together.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// A firing range for looking at the guns: a stand with the player's gun (Space fires)
/// beside a sentry launcher that fires on its own with its crosshair shown, crates to push
/// about, a red "HitBox" target board, a back wall and the pools. A fixed camera looks
/// downrange from behind the stands.
/// </summary>
static class GunRange
{
    public const string SceneName = "GunRange";

    public static void Build(Scene scene)
    {
        SceneKit.Look(RenderMath.ColorFromHex("3A6FB8"), RenderMath.ColorFromHex("C9D8E4"), RenderMath.ColorFromHex("C9D8E4"), fogDensity: 0.012f, new Color(0.38f, 0.40f, 0.46f));

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        WeaponsContent.AddPools(pool);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0.4f, 2.6f, -3.5f);
        cam.Transform.LookAt(new Vector3(-0.6f, 1.2f, 18f));

        SceneKit.Sun(new Vector3(50, -30, 0), new Color(1f, 0.95f, 0.86f), intensity: 0.95f);

        // The box is 0.5 thick and centred at y = -0.25, so its top lies at y = 0, the height that
        // the other positions here are measured from.
        var ground = Solid("Ground", new Vector3(0, -0.25f, 20), new Vector3(40, 0.5f, 60), RenderMath.ColorFromHex("8C8A6E"), Layers.Ground);
        var gr = ground.Built<MeshRenderer>();
        gr.Texture = TextureKind.Noise;
        gr.TextureScale = new Vector2(20, 30);
        // Lane stripes on the ground.
        for (int i = -1; i <= 1; i += 2)
            Decor("Lane line", new Vector3(i * 3.2f, 0.01f, 18), new Vector3(0.08f, 0.02f, 40), new Color(0.78f, 0.76f, 0.66f));

        var wall = Solid("Back wall", new Vector3(0, 3f, 36), new Vector3(20, 6, 1), RenderMath.ColorFromHex("A59C8A"), Layers.Default);
        wall.Built<MeshRenderer>().Texture = TextureKind.Bricks;
        wall.Built<MeshRenderer>().TextureScale = new Vector2(8, 3);
        // The berms' inner faces stand at x = -10 and 10, level with the ends of the 20 wide back
        // wall, and they run from z = 4 to 36, so the far corners are closed.
        Solid("Left berm", new Vector3(-10.5f, 1.5f, 20), new Vector3(1, 3, 32), RenderMath.ColorFromHex("7E7557"), Layers.Default);
        Solid("Right berm", new Vector3(10.5f, 1.5f, 20), new Vector3(1, 3, 32), RenderMath.ColorFromHex("7E7557"), Layers.Default);

        // A target board tagged "HitBox": bullets show their hit effect on it.
        var board = Solid("Target board", new Vector3(-2.4f, 1.6f, 24), new Vector3(2.2f, 2.2f, 0.2f), RenderMath.ColorFromHex("D23C32"), Layers.Enemy);
        board.Tag = "HitBox";
        // The board's front face is at z = 23.9. The ring spans 23.87 to 23.89 and the eye 23.85
        // to 23.87, so each layer lies in front of the last and no faces share a plane with the
        // board. Both are Decor without a collider, which leaves the tagged board as the thing to
        // strike.
        Decor("Board ring", new Vector3(-2.4f, 1.6f, 23.88f), new Vector3(1.2f, 1.2f, 0.02f), new Color(0.95f, 0.93f, 0.88f));
        Decor("Board eye", new Vector3(-2.4f, 1.6f, 23.86f), new Vector3(0.45f, 0.45f, 0.02f), RenderMath.ColorFromHex("D23C32"));
        Decor("Board post", new Vector3(-2.4f, 0.25f, 24.2f), new Vector3(0.2f, 0.5f, 0.2f), new Color(0.3f, 0.26f, 0.2f));

        // Crates the bullets push about.
        var crateColor = RenderMath.ColorFromHex("B98A55");
        // The fixed seed gives the crates the same angles at each build.
        var rnd = new Random(3);
        // Crates are 0.8 high: a centre at y = 0.4 rests on the ground, and one at y = 1.2 (0.4 +
        // 0.8) sits on the pair below, midway between them, as 1.8 lies between 1.2 and 2.4.
        Vector3[] crates =
        {
            new(1.2f, 0.4f, 14), new(2.4f, 0.4f, 15), new(1.8f, 1.2f, 14.5f), new(3.6f, 0.4f, 18),
            new(-0.6f, 0.4f, 19), new(0.5f, 0.4f, 26), new(1.6f, 0.4f, 27), new(1.0f, 1.2f, 26.5f),
        };
        foreach (var p in crates)
        {
            var c = Solid("Crate", p, new Vector3(0.8f), crateColor, Layers.Default);
            c.Built<MeshRenderer>().Texture = TextureKind.Bricks;
            // Yaw runs from -15 up to just under 15 degrees; a draw of 0.5 gives 0.
            c.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 30 - 15, 0);
            var body = c.AddComponent<RigidBody>();
            body.Mass = 8f;
        }

        // The player's gun on its stand (Space fires).
        var stand = Stand("Player stand", new Vector3(-0.6f, 0, 0));
        WeaponsContent.AddPlayerGun(stand);

        // A sentry launcher beside it, firing by itself at the target board with its crosshair shown.
        var sentry = Stand("Sentry stand", new Vector3(1.8f, 0, 0.4f));
        var sentryGun = sentry.AddChild("sentry gun", new Vector3(0, -0.18f, 0.35f));
        // The aim point lies inside the board, 0.3 right of and above its centre. The muzzle is a
        // child of the gun, so it takes on this aim.
        sentryGun.Transform.LookAt(new Vector3(-2.1f, 1.9f, 24f));
        var muzzle = sentryGun.AddChild("muzzle", new Vector3(0, 0, 0.55f));
        SceneKit.Part(sentryGun, "gun body", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.16f, 0.14f, 0.7f), new Color(0.32f, 0.34f, 0.3f));
        var launcher = sentryGun.AddComponent<WeaponLauncher>();
        launcher.Projectile = WeaponsContent.Bullet;
        launcher.Muzzle = muzzle.Transform;
        launcher.FireRate = 0.12f;
        launcher.AutoFire = true;
        launcher.Ammo = launcher.MaxAmmo = 24;
        launcher.ReloadTime = 0.8f;
        launcher.MuzzleFlash = WeaponsContent.AddMuzzleFlash(muzzle);
        var sound = sentryGun.AddComponent<AudioSource>();
        sound.Clip = Sounds.Gunshot;
        sound.Volume = 0.35f;
        sound.Spatial = true;
        launcher.Sound = sound;
        var controller = sentry.AddComponent<WeaponController2>();
        controller.ShowCrosshair = true;
        controller.TargetTag = new List<string> { "HitBox" };
    }

    /// <summary>
    /// Returns the root, 1.25 above the given ground point, for a gun to be hung on; child offsets
    /// count from that height.
    /// </summary>
    static SceneObject Stand(string name, Vector3 at)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at + new Vector3(0, 1.25f, 0);
        var post = Decor(name + " post", at + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), new Color(0.25f, 0.25f, 0.27f));
        // The post was placed in world coordinates, so it must keep them when parented; read as
        // local, they would add the root's position a second time.
        post.Transform.SetParent(root.Transform, keepWorldPlacement: true);
        var top = Decor(name + " cradle", at + new Vector3(0, 1.05f, 0), new Vector3(0.4f, 0.08f, 0.5f), new Color(0.3f, 0.3f, 0.32f));
        top.Transform.SetParent(root.Transform, keepWorldPlacement: true);
        return root;
    }

    static SceneObject Solid(string name, Vector3 position, Vector3 scale, Color color, int layer)
    {
        var o = Decor(name, position, scale, color);
        o.Layer = layer;
        o.AddComponent<BoxCollider>();
        return o;
    }

    static SceneObject Decor(string name, Vector3 position, Vector3 scale, Color color)
        => SceneKit.Part(null, name, PrimitiveKind.Box, position, scale, color);
}
