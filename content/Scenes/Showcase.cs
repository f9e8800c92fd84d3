/*
 * Builds a small demonstration scene in a single pass when the scene registry calls Build.
 * Primitive makes the props, TurnAboutWorldUp sets two of them spinning, and the Spin it returns
 * for the floating box is passed to BuildShowcasePanel, so the box must exist before the panel.
 * After Build returns, motion comes from the Orbit and Spin components and the particle system,
 * and the panel's button acts on that one box.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The engine showcase: a lit ground, a few coloured primitives on a plinth, a fountain of
/// sparks with its glow, a small panel with a working button, and a camera slowly circling.
/// </summary>
[ContentModule]
public static class Showcase
{
    public const string SceneName = "Showcase";

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        // The fog has the same colour as the bottom of the sky, so distant objects fade into the
        // horizon instead of standing out against it.
        SceneKit.Look(RenderMath.ColorFromHex("2E64B8"), RenderMath.ColorFromHex("BCD3E6"), RenderMath.ColorFromHex("BCD3E6"), fogDensity: 0.018f,
            new Color(0.36f, 0.40f, 0.48f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0, 4.2f, -11f);
        cam.Transform.LookAt(new Vector3(0, 1.1f, 0));
        var orbit = cam.AddComponent<Orbit>();
        // The same point the camera was turned to look at, so the plinth stays in the middle of
        // the view. At 6 degrees per second a full circle takes 60 seconds.
        orbit.centre = new Vector3(0, 1.1f, 0);
        orbit.degreesPerSecond = 6f;

        SceneKit.Sun(new Vector3(48, -35, 0), new Color(1f, 0.95f, 0.86f), intensity: 0.95f);

        var ground = Primitive("Ground", PrimitiveKind.Plane, new Vector3(0, 0, 0), new Vector3(120, 1, 120), RenderMath.ColorFromHex("6E8F5A"));
        var gr = ground.Built<MeshRenderer>();
        gr.Texture = TextureKind.Grid;
        // 60 repeats over 120 units make each repeat of the grid 2 units wide.
        gr.TextureScale = new Vector2(60, 60);

        // The cylinder is 2 high before scaling, so this disc is 0.3 thick and its top is at 0.3.
        // Props on it are raised to match: the red box, 1.5 tall, is centred at 0.3 + 0.75 = 1.05.
        var plinth = Primitive("Plinth", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(9, 0.15f, 9), RenderMath.ColorFromHex("C9C2B4"));
        plinth.Built<MeshRenderer>().Texture = TextureKind.Noise;

        Primitive("Red Box", PrimitiveKind.Box, new Vector3(-3.2f, 1.05f, 0.6f), new Vector3(1.5f), RenderMath.ColorFromHex("D9453B")).Transform.EulerAngles = new Vector3(0, 25, 0);
        Primitive("Blue Sphere", PrimitiveKind.Sphere, new Vector3(-1.2f, 0.95f, -1.6f), new Vector3(1.3f), RenderMath.ColorFromHex("3A7BD5"));
        Primitive("Yellow Cylinder", PrimitiveKind.Cylinder, new Vector3(1.6f, 1.05f, 1.8f), new Vector3(1.1f, 0.75f, 1.1f), RenderMath.ColorFromHex("F2C230"));
        Primitive("Green Capsule", PrimitiveKind.Capsule, new Vector3(3.3f, 1.3f, -0.4f), new Vector3(0.9f), RenderMath.ColorFromHex("4CB86A"));
        var cone = Primitive("Orange Cone", PrimitiveKind.Cone, new Vector3(0.9f, 0.85f, -2.9f), new Vector3(1.1f, 1.1f, 1.1f), RenderMath.ColorFromHex("F08A2C"));
        TurnAboutWorldUp(cone, 40f);
        var crate = Primitive("Crate", PrimitiveKind.Box, new Vector3(-2.6f, 0.6f, -3.0f), new Vector3(0.8f), RenderMath.ColorFromHex("B98A55"));
        crate.Built<MeshRenderer>().Texture = TextureKind.Bricks;
        crate.Transform.EulerAngles = new Vector3(0, -15, 0);
        var spinner = Primitive("Spinner", PrimitiveKind.Box, new Vector3(0, 2.4f, 0.4f), new Vector3(0.7f), RenderMath.ColorFromHex("9B59D0"));
        // Only this box is tied to the button. The cone's Spin is not passed on, so it keeps its
        // direction.
        BuildShowcasePanel(TurnAboutWorldUp(spinner, 70f));

        // Distant blocks give the fog something to swallow.
        var rnd = new Random(7);
        // The blocks stand 20 degrees apart, each pushed on by up to 0.2 radians, about 11
        // degrees, so the ring looks irregular but the blocks keep their order. They are 22 to 36
        // units out, well within the ground. The fixed seed repeats the layout, and each block
        // takes seven draws, so an extra draw changes all that follows.
        for (int i = 0; i < 18; i++)
        {
            float a = i / 18f * MathF.PI * 2 + (float)rnd.NextDouble() * 0.2f;
            float d = 22 + (float)rnd.NextDouble() * 14;
            float hgt = 2 + (float)rnd.NextDouble() * 7;
            var b = Primitive("Block", PrimitiveKind.Box, new Vector3(MathF.Cos(a) * d, hgt / 2, MathF.Sin(a) * d), new Vector3(3 + (float)rnd.NextDouble() * 3, hgt, 3 + (float)rnd.NextDouble() * 3),
                Color.Lerp(RenderMath.ColorFromHex("8D99A6"), RenderMath.ColorFromHex("C4B9A8"), (float)rnd.NextDouble()));
            b.Transform.EulerAngles = new Vector3(0, (float)rnd.NextDouble() * 90, 0);
        }

        // A fountain of sparks with a warm glow beneath it.
        var fountain = new SceneObject("Spark Fountain");
        fountain.Transform.Position = new Vector3(0, 0.35f, 0.4f);
        fountain.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward points up
        // At 90 sparks per second, each living 1.2 to 1.8 seconds, between 108 and 162 are alive
        // once the fountain is running. They shrink to 0.4 of their size and fade to zero alpha,
        // so none vanishes abruptly. The chain's result can be dropped because each call changes
        // the system already attached to the object.
        Particles.On(fountain).Stream(90).Life(1.2f, 1.8f).Speed(4.5f, 6.5f).Size(0.12f, 0.24f).SizeAtEnd(0.4f).Spread(14).Gravity(0.7f)
            .Colours(new Color(1f, 0.85f, 0.35f, 1f), new Color(1f, 0.25f, 0.05f, 0f)).Additive();
        var glow = new SceneObject("Glow");
        // Hangs 1.05 units above the emitter, within the rising sparks, so the light falls on the
        // props around it.
        glow.Transform.Position = new Vector3(0, 1.4f, 0.4f);
        SceneKit.Glow(glow, new Color(1f, 0.6f, 0.25f), intensity: 1.6f, range: 6f);
    }

    static SceneObject Primitive(string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
        => SceneKit.Part(null, name, kind, position, scale, color);

    /// <summary>Turns a prop about the world's up axis.</summary>
    static Spin TurnAboutWorldUp(SceneObject o, float degreesPerSecond)
    {
        // The world axis keeps the turn upright even if the prop itself is tilted; the object's
        // own axis would tilt with it.
        var spin = o.AddComponent<Spin>();
        spin.degreesPerSecond = degreesPerSecond;
        spin.space = Platform.Space.World;
        return spin;
    }

    /// <summary>A small panel over the showcase: a title, a line of help and a button.</summary>
    static void BuildShowcasePanel(Spin spin)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = canvasObject.AddChild("Panel");
        panel.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(320, 150));
        var bg = panel.AddComponent<Image>();
        bg.Color = new Color(0.08f, 0.1f, 0.14f, 0.72f);
        bg.Shape = ImageShape.RoundedRectangle;
        var title = panel.AddChild("Title");
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(300, 36), new Vector2(0.5f, 1));
        var t = title.AddComponent<Text>();
        t.Content = "HOVERHAWK"; t.Size = 30; t.Color = new Color(1f, 0.85f, 0.35f);
        var help = panel.AddChild("Help");
        help.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(300, 24), new Vector2(0.5f, 1));
        var ht = help.AddComponent<Text>();
        ht.Content = "engine showcase"; ht.Size = 18; ht.Color = new Color(0.8f, 0.85f, 0.9f);
        var buttonObject = panel.AddChild("Reverse Button");
        buttonObject.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(220, 44), new Vector2(0.5f, 0));
        var look = buttonObject.AddComponent<Image>();
        look.Color = new Color(0.23f, 0.48f, 0.84f);
        look.Shape = ImageShape.RoundedRectangle;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = look;
        // The handler is bound by method name, and nameof makes the compiler catch a rename of
        // Reverse that a plain string would miss.
        button.OnClick.Add(spin, nameof(Spin.Reverse));
        var label = buttonObject.AddChild("Label");
        label.AddComponent<UiRect>().Stretch();
        var lt = label.AddComponent<Text>();
        // The label covers the whole button, so it is taken out of hit testing to let presses
        // reach the button beneath.
        lt.Content = "Reverse the spin"; lt.Size = 20; lt.RaycastTarget = false;
    }
}
