using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The arcade's loading scenes: "Load1" (stage 1), "Load2" (stage 2) and "LOAD_SCREEN"
/// (stages 3 and 4, titled for the stage on its way). A ship turns over a drifting star field
/// with the stage's name, a tip and the loader's progress; once the stage is ready the player
/// presses any key or START. A house advertisement may show here, between plays, within the
/// service's limits.
/// </summary>
public static class ArcadeLoading
{
    public const string Load1 = "Load1", Load2 = "Load2", LoadScreen = "LOAD_SCREEN";

    static readonly string[] Tips =
    {
        "Asteroids tumble straight down. Shoot them before they reach you.",
        "Enemy ships swerve towards the middle and fire red bolts. Keep to the sides.",
        "Your bolts stop enemy bolts too.",
        "Hold fire: the gun repeats as fast as it can.",
    };

    public static void Register()
    {
        Scenes.Register(Load1, s => Build(new[] { ArcadeStages.Stages[0] }, Tips[0]));
        Scenes.Register(Load2, s => Build(new[] { ArcadeStages.Stages[1] }, Tips[1]));
        Scenes.Register(LoadScreen, s => Build(new[] { ArcadeStages.Stages[2], ArcadeStages.Stages[3] }, Tips[2] + "  " + Tips[3]));
        foreach (var name in new[] { Load1, Load2, LoadScreen }) AdService.RegisterBreakScene(name);
    }

    static void Build(ArcadeStages.Stage[] stages, string tip)
    {
        var first = stages[0];
        var look = SceneKit.Look(first.Deep, first.Deep, first.Deep, fogDensity: 0, new Color(0.45f, 0.47f, 0.52f));
        look.Fog = false;
        SceneKit.Sun(new Vector3(50, -30, 0), new Color(1f, 0.96f, 0.9f), intensity: 1.1f);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.Clear = CameraClear.SolidColor;
        c.ClearColor = first.Deep;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 21, 5);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);

        ArcadeKit.Background(first.Deep, first.Nebula, first.ScrollSpeed * 2, 40 + first.Number);
        var turntable = new SceneObject("Turntable");
        turntable.Transform.Position = new Vector3(0, 2, 7f);
        turntable.AddComponent<Spin>().degreesPerSecond = 30f;
        var ship = ArcadeKit.Ship(Vector3.Zero, 0, 1, null).SceneObject;
        // A model only: no flying, firing or contacts here.
        foreach (var b in ship.GetComponents<Behaviour>()) b.Enabled = false;
        ship.Built<Collider>().Enabled = false;
        ship.Built<RigidBody>().DestroyComponent();
        ship.Transform.SetParent(turntable.Transform, keepWorldPlacement: false);
        ship.Transform.LocalPosition = Vector3.Zero;
        ship.Transform.LocalScale = new Vector3(2f);
        ship.Transform.LocalEulerAngles = new Vector3(-20, 0, 0);

        UiKit.Fader();
        var canvas = UiKit.Canvas("Loading Canvas");
        canvas.AddComponent<OnScreenControlsShown>().shown = false;
        UiKit.Label(canvas, "Arcade", "ARCADE", 22, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(600, 28), UiKit.DimText);
        var title = UiKit.Label(canvas, "Title", $"STAGE {first.Number}  -  {first.Title}", 52, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(1000, 64), UiKit.Accent);
        if (stages.Length > 1)
        {
            var t = canvas.AddComponent<ArcadeLoadingTitle>();
            t.text = title;
            t.levelNames = stages.Select(s => s.SceneName).ToArray();
            t.titles = stages.Select(s => $"STAGE {s.Number}  -  {s.Title}").ToArray();
        }
        UiKit.Label(canvas, "Tip", tip, 20, new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(1100, 30), UiKit.TextColor);

        LoadingScenes.ProgressBar(canvas);

        var loadText = UiKit.Label(canvas, "Loading Text", "LOADING...", 22, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 30)).SceneObject;
        LoadingScenes.StartPrompt(canvas, loadText);

        // Between plays, a house advertisement may show (the service keeps it to one every few minutes).
        canvas.AddComponent<InterstitialAd>().playAdsOnStart = true;
    }
}
