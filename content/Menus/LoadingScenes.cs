using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The loading scenes: "load1" to "load7" (one per level) and "retry". Each shows the
/// mission's name, a tip and the mission's briefing (see <see cref="Briefings"/>) over a
/// drone turning in a dark hangar with a pulsing beacon, and the loader's progress on a bar. The odd-numbered ones and "load1" wait for the
/// player (any key or the START button); the even ones and "retry" go on by themselves.
/// </summary>
[ContentModule(Order = 10)]
public static class LoadingScenes
{
    public const string RetryScene = "retry";

    static readonly string[] Tips =
    {
        "Hold Space to keep the guns firing; the red line shows where the shots go.",
        "Escort the blue-roofed trucks to the depot. Shoot the raiding jeeps and the bombs on the road.",
        "Press G for a rocket: one sets a fuel tank off, and a burning tank sets off its neighbour.",
        "Find the man under the red arrow. Hit no civilian; M sends your ally where you look.",
        "Hold the road till the clock runs out. A tower you hover at fires at any walker; Z: scope.",
        "Tanks and gunships are coming for the base. Rockets (G) stop armour fast.",
        "The quadcopter tilts to fly and drifts on, so tilt back to stop. Follow the red marker.",
    };

    public static void Register()
    {
        for (int n = 1; n <= MenuScenes.LevelCount; n++)
        {
            int level = n;
            bool waitsForPlayer = level % 2 == 1;
            Scenes.Register("load" + level, s => Build($"MISSION {level}", Tips[level - 1], waitsForPlayer, MenuScenes.LevelScene(level)));
        }
        Scenes.Register(RetryScene, s => Build("TRY AGAIN", "Retrying the mission from the start.", waitsForPlayer: false, level: null));
    }

    /// <summary>The loader's progress bar along the bottom of a loading scene's canvas.</summary>
    public static SceneObject ProgressBar(SceneObject canvas)
    {
        var bar = canvas.AddChild("Progress Bar");
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(640, 14));
        var slider = bar.AddComponent<Slider>();
        slider.Min = 0;
        slider.Max = 100;
        slider.ShowHandle = false;
        slider.Interactable = false;
        slider.DisabledColor = Color.White;
        slider.FillColor = UiKit.Accent;
        slider.BackgroundColor = new Color(1, 1, 1, 0.12f);
        bar.AddComponent<ProgressBar1>();
        return bar;
    }

    /// <summary>Builds a loading scene for <paramref name="level"/> (none for "retry", which goes back to the level being retried).</summary>
    /// <summary>The START button and its "press any key to start" line, shown once the level is ready:
    /// a click or any key lets the player in, and <paramref name="loadText"/> goes when it shows.</summary>
    public static SceneObject StartPrompt(SceneObject canvas, SceneObject loadText)
    {
        var start = canvas.AddChild("Start");
        start.AddComponent<UiRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(500, 90));
        var press = canvas.AddComponent<PressAnyKeyToContinue>();
        press.start = start;
        press.loadText = loadText;
        var go = UiKit.Button(start, "Start Button", "START", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(220, 56), null, 26);
        go.SceneObject.Built<UiRect>().Pivot = new Vector2(0.5f, 1);
        go.OnClick.Add(press, nameof(PressAnyKeyToContinue.StartG));
        UiKit.Label(start, "Prompt", "press any key to start", 18, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(400, 24), UiKit.DimText);
        start.AddComponent<AnyKeyEvent>().onKey.Add(press, nameof(PressAnyKeyToContinue.StartG));
        return start;
    }

    public static void Build(string title, string tip, bool waitsForPlayer, string? level)
    {
        SceneKit.Look(Color.FromHex("06080D"), Color.FromHex("141B26"), Color.FromHex("0B0F16"), fogDensity: 0.03f, new Color(0.22f, 0.25f, 0.32f));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 36f;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 3.0f, -8.5f);
        cam.Transform.LookAt(new Vector3(0, 0.95f, 0));

        SceneKit.Sun(new Vector3(35, 30, 0), new Color(0.75f, 0.85f, 1f), intensity: 0.9f, "Key Light");
        var warm = new SceneObject("Beacon Light");
        warm.Transform.Position = new Vector3(0, 2.2f, 0);
        SceneKit.Glow(warm, new Color(1f, 0.7f, 0.3f), intensity: 1.4f, range: 6);

        var floor = Backdrop.Primitive("Floor", PrimitiveKind.Plane, Vector3.Zero, new Vector3(40, 1, 40), Color.FromHex("1E242C"));
        floor.Built<MeshRenderer>().Texture = TextureKind.Grid;
        floor.Built<MeshRenderer>().TextureScale = new Vector2(20, 20);
        Backdrop.Primitive("Pad", PrimitiveKind.Cylinder, new Vector3(0, 0.05f, 0), new Vector3(1.8f, 0.05f, 1.8f), Color.FromHex("3A4250"));
        Backdrop.Primitive("Pad Ring", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(1.5f, 0.05f, 1.5f), UiKit.Accent);
        Backdrop.Primitive("Pad Centre", PrimitiveKind.Cylinder, new Vector3(0, 0.07f, 0), new Vector3(1.35f, 0.05f, 1.35f), Color.FromHex("3A4250"));

        var turntable = new SceneObject("Turntable");
        turntable.Transform.Position = new Vector3(0, 1.2f, 0);
        turntable.AddComponent<Spin>().degreesPerSecond = 24f;
        var drone = Backdrop.Drone("Loading Drone", Vector3.Zero);
        drone.Transform.SetParent(turntable.Transform, keepWorldPlacement: false);
        drone.Transform.LocalScale = new Vector3(1.3f);
        drone.AddComponent<Hover>().sway = 2f;

        var beacon = drone.AddChild("Beacon", new Vector3(0, 0.2f, -0.3f));
        var sr = beacon.AddComponent<SpriteRenderer>();
        sr.Shape = SpriteShape.Circle;
        sr.Size = new Vector2(0.14f, 0.14f);
        sr.Color = new Color(1f, 0.6f, 0.2f, 1f);
        sr.Blend = BlendKind.Additive;
        sr.FaceCamera = true;
        beacon.AddComponent<blinkPulse>();

        UiKit.Fader();
        var canvas = UiKit.Canvas("Loading Canvas");
        canvas.AddComponent<OnScreenControlsShown>().shown = false;
        UiKit.Label(canvas, "Title", title, 56, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 70), UiKit.Accent);
        UiKit.Label(canvas, "Tip", tip, 20, new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(1000, 30), UiKit.DimText);
        // The mission's briefing: "retry" briefs the level it is loading again.
        string? briefed = level ?? Engine.Current?.FindService<SceneLoader>()?.LevelName;
        if (briefed != null) Briefings.Card(canvas, briefed, new Vector2(0.5f, 0.5f), new Vector2(0, 40));

        var bar = ProgressBar(canvas);

        var loadText = UiKit.Label(canvas, "Loading Text", "LOADING...", 22, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 30)).SceneObject;
        // Opened with no load behind it, it starts its level, or says that the level is missing and goes back.
        var check = canvas.AddComponent<LoadingSceneCheck>();
        check.levelName = level;
        check.fallbackScene = MenuScenes.LevelSelectScene;
        check.message = loadText.GetComponent<Text>();
        check.hideWhenMissing = new[] { bar };
        if (waitsForPlayer)
        {
            var start = StartPrompt(canvas, loadText);
            check.hideWhenMissing = new[] { bar, start };
        }
        else canvas.AddComponent<PressAnyKeyToContinue1>();
        // Between missions a house advertisement may show while the player is waited for (the service keeps them minutes apart).
        if (waitsForPlayer) canvas.AddComponent<InterstitialAd>().playAdsOnStart = true;
    }
}
