/*
 * Builds the four arcade stage scenes from one table of settings. Register names a scene for each
 * row of Stages and then registers the loading scenes, which read the same table. When a scene is
 * built, Build sets up the camera, the templates, the object pool, the wave controller, the ship
 * and the background, then hands the controller to BuildHud. That order matters because later
 * pieces take earlier ones as arguments: explosions go into bolts and hazards, hazards into the
 * pool and the controller, and the controller into the HUD.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The arcade shooter: four stages, "Level_1" to "Level_4", of rising difficulty (more
/// hazards a wave, shorter waits, more enemy ships that fire faster and swerve harder, and
/// a sky of their own), played top-down on the plane y = 0. The waves loop, so a stage has
/// no win: the score counts until the ship is lost, then the results show it against the
/// stage's best, and R (or AGAIN) plays the stage again once the last wave has passed.
/// </summary>
[ContentModule]
public static class ArcadeStages
{
    /// <summary>
    /// Number is more than a label: it makes the scene name, the stored best-score key and the
    /// background's last argument. Renumbering stage 2 as 5 would register "Level_5" and use the
    /// key "arcadeBest5", so the best score kept under "arcadeBest2" would no longer be found.
    /// </summary>
    public sealed record Stage(
        int Number, string Title, int HazardCount, float StartWait, float SpawnWait, float WaveWait,
        float AsteroidSpeed, int EnemyShips, ArcadeKit.EnemyShipStyle Enemy,
        Color Deep, Color Nebula, float ScrollSpeed)
    {
        /// <summary>
        /// The pause menu's restart and the titles of the shared loading screen take the name from
        /// here, so they follow a change of the prefix.
        /// </summary>
        public string SceneName => "Level_" + Number;
        /// <summary>The stored key of the stage's best score.</summary>
        public string BestKey => "arcadeBest" + Number;
    }

    /// <summary>
    /// ArcadeLoading reads rows 0 to 3 by index, so the order counts and removing a row would make
    /// a loading scene throw when it is built. A fifth row would get a stage scene here, but no
    /// loading screen would show its title.
    /// </summary>
    public static readonly Stage[] Stages =
    {
        new(1, "ASTEROID BELT", 8, 2f, 0.8f, 3.5f, 4.5f, 0,
            new ArcadeKit.EnemyShipStyle(3.5f, 1.8f, 3f, 6f, new Vector2(0.8f, 1.5f), new Vector2(0.8f, 1.4f), new Vector2(1.2f, 2f)),
            Color.FromHex("0A1326"), Color.FromHex("3A6FD0"), -0.6f),
        new(2, "RED PATROL", 10, 2f, 0.7f, 3f, 5f, 1,
            new ArcadeKit.EnemyShipStyle(3.5f, 1.8f, 3.5f, 6f, new Vector2(0.6f, 1.4f), new Vector2(0.8f, 1.5f), new Vector2(1f, 1.8f)),
            Color.FromHex("1A0C22"), Color.FromHex("A8367A"), -0.8f),
        new(3, "CROSSFIRE", 13, 2f, 0.6f, 2.5f, 5.5f, 2,
            new ArcadeKit.EnemyShipStyle(4f, 1.45f, 4.5f, 7f, new Vector2(0.4f, 1.1f), new Vector2(0.8f, 1.6f), new Vector2(0.8f, 1.5f)),
            Color.FromHex("1E140A"), Color.FromHex("C2702A"), -1.0f),
        new(4, "THE SWARM", 16, 2f, 0.5f, 2f, 6f, 3,
            new ArcadeKit.EnemyShipStyle(4.5f, 1.15f, 6f, 9f, new Vector2(0.3f, 0.9f), new Vector2(0.7f, 1.5f), new Vector2(0.6f, 1.2f)),
            Color.FromHex("120A0A"), Color.FromHex("C23A2A"), -1.3f),
    };

    public const float ShipSpeed = 10f;
    public const float ShipFireRate = 0.22f;
    public const float BoltSpeed = 22f;
    public const float EnemyBoltSpeed = 9f;
    /// <summary>
    /// On the plane y = 0 that the game is played on, and 7.5 below the middle of the picture,
    /// since the camera looks down at z = 5.
    /// </summary>
    public static readonly Vector3 ShipStart = new(0, 0, -2.5f);
    public const string ControllerName = "Game Controller";
    public const string HudName = "Arcade HUD";
    public const string ResultsName = "Results Panel";

    public static void Register()
    {
        foreach (var stage in Stages)
        {
            var st = stage;
            // The lambda only keeps the row. The stage is put together when the scene's builder
            // runs, so each replay starts from the same settings with fresh objects.
            Scenes.Register(st.SceneName, s => Build(st));
        }
        ArcadeLoading.Register();
    }

    static void Build(Stage st)
    {
        var look = SceneKit.Look(st.Deep, st.Deep, st.Deep, fogDensity: 0.0f, new Color(0.45f, 0.47f, 0.52f));
        look.Fog = false;
        SceneKit.Sun(new Vector3(60, -25, 0), new Color(1f, 0.96f, 0.9f), intensity: 1.1f);

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.Clear = CameraClear.SolidColor;
        c.ClearColor = st.Deep;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = new Vector3(0, 21, 5);
        // A pitch of 90 degrees points the camera straight down, so world z runs up the screen and
        // x across it.
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);

        // Templates and their pools.
        var asteroidBoom = ArcadeKit.Explosion(ArcadeKit.AsteroidExplosionName, 1f, new Color(1f, 0.6f, 0.25f), 1.2f);
        var enemyBoom = ArcadeKit.Explosion(ArcadeKit.EnemyExplosionName, 1.2f, new Color(1f, 0.35f, 0.2f), 1.3f);
        var playerBoom = ArcadeKit.Explosion(ArcadeKit.PlayerExplosionName, 2f, new Color(0.5f, 0.85f, 1f), 2.5f);
        var bolt = ArcadeKit.Bolt(BoltSpeed);
        // Enemy bolts, asteroids and enemy ships carry this one player explosion template, so it
        // has to exist before them.
        var enemyBolt = ArcadeKit.EnemyBolt(EnemyBoltSpeed, playerBoom);
        // Each of the three asteroid kinds is 0.4 faster than the one before: in stage 1 they get
        // 4.5, 4.9 and 5.3.
        var asteroids = Enumerable.Range(0, 3).Select(k => ArcadeKit.Asteroid(k, st.AsteroidSpeed + k * 0.4f, asteroidBoom, playerBoom)).ToArray();
        var enemy = ArcadeKit.EnemyShip(st.Enemy, enemyBolt, enemyBoom, playerBoom);

        var pool = new SceneObject(ObjectPoolManager.PoolObjectName);
        pool.Transform.Position = new Vector3(0, -40, 0);
        var manager = pool.AddComponent<ObjectPoolManager>();
        // The player's ship is the one piece that belongs to no pool: given back, it is destroyed.
        manager.AllowInstantiation = true;
        var nodes = manager.PoolLibrary.Nodes;
        nodes.Add(new PoolLibraryNode(16, ArcadeKit.BoltName, bolt));
        nodes.Add(new PoolLibraryNode(48, ArcadeKit.EnemyBoltName, enemyBolt));
        // Sized for a wave made up of a single kind, with four to spare for rocks still about from
        // the wave before: 12 of each in stage 1, 20 in stage 4.
        foreach (var a in asteroids) nodes.Add(new PoolLibraryNode(st.HazardCount + 4, a.Name, a));
        // Also sized by the wave and not by EnemyShips, because one entry in the hazard list can
        // be sent many times. The floor of 2 applies only to a stage with fewer than two hazards.
        nodes.Add(new PoolLibraryNode(Math.Max(2, st.HazardCount), ArcadeKit.EnemyShipName, enemy));
        nodes.Add(new PoolLibraryNode(14, ArcadeKit.AsteroidExplosionName, asteroidBoom));
        nodes.Add(new PoolLibraryNode(10, ArcadeKit.EnemyExplosionName, enemyBoom));
        nodes.Add(new PoolLibraryNode(2, ArcadeKit.PlayerExplosionName, playerBoom));

        // The hazards of a wave: the three asteroids, and as many entries of the enemy ship as the stage sends.
        var hazards = new List<SceneObject>(asteroids);
        // The same template goes in repeatedly, so EnemyShips sets the ships' share of the list,
        // not a number per wave. Stage 1 has only the 3 asteroids; stage 4 has 6 entries, half of
        // them the enemy ship.
        for (int i = 0; i < st.EnemyShips; i++) hazards.Add(enemy);

        var holder = new SceneObject(ControllerName) { Tag = GameController.ControllerTag };
        var gc = holder.AddComponent<GameController>();
        gc.hazards = hazards.ToArray();
        gc.spawnValues = ArcadeKit.SpawnLine;
        gc.hazardCount = st.HazardCount;
        gc.spawnWait = st.SpawnWait;
        gc.startWait = st.StartWait;
        gc.waveWait = st.WaveWait;

        ArcadeKit.Ship(ShipStart, ShipSpeed, ShipFireRate, bolt);
        ArcadeKit.Area();
        // The stage's loading scene passes the same sum (41 for stage 1) with twice the scroll
        // speed; keep the two in step if the sky is to match.
        ArcadeKit.Background(st.Deep, st.Nebula, st.ScrollSpeed, 40 + st.Number);

        BuildHud(st, gc);
    }

    /// <summary>
    /// Creates the texts and panels, then gives them to ArcadeHud, which gets the controller too.
    /// The labels' first texts only stand until that component writes to them.
    /// </summary>
    static void BuildHud(Stage st, GameController gc)
    {
        var fader = UiKit.Fader();
        var canvas = UiKit.Canvas(HudName, 10);
        canvas.AddComponent<OnScreenControlsShown>().shown = false;
        var dark = new Color(0.04f, 0.05f, 0.09f, 0.6f);

        var left = UiKit.Panel(canvas, "Score Panel", new Vector2(0, 1), new Vector2(20, -18), new Vector2(260, 92), dark);
        // The pivot is moved to the anchored corner, so the offset (20, -18) places the panel's
        // top left corner and the size grows right and down from it.
        left.Built<UiRect>().Pivot = new Vector2(0, 1);
        left.Built<Image>().RaycastTarget = false;
        var score = UiKit.Label(left, "Score", "SCORE  0", 30, new Vector2(0, 1), new Vector2(18, -10), new Vector2(230, 40), Color.White, TextAlignment.MiddleLeft);
        score.Rect.Pivot = new Vector2(0, 1);
        var best = UiKit.Label(left, "Best", "BEST  0", 20, new Vector2(0, 0), new Vector2(18, 10), new Vector2(230, 30), UiKit.Accent, TextAlignment.MiddleLeft);
        best.Rect.Pivot = new Vector2(0, 0);

        var title = UiKit.Label(canvas, "Stage", $"STAGE {st.Number}  -  {st.Title}", 20, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(600, 28), UiKit.DimText);
        title.Rect.Pivot = new Vector2(0.5f, 1);
        var wave = UiKit.Label(canvas, "Wave", "GET READY", 26, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 34), UiKit.Accent);
        wave.Rect.Pivot = new Vector2(0.5f, 1);

        UiKit.Label(canvas, "Keys", "Arrows / WASD  fly      Space, Ctrl or mouse  fire      Esc  pause", 16,
            new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(900, 22), new Color(1, 1, 1, 0.7f)).Rect.Pivot = new Vector2(0.5f, 0);

        // Results, shown at game over.
        var results = UiKit.Overlay(canvas, ResultsName, new Vector2(520, 330), out var panel);
        results.Built<Image>().Color = new Color(0, 0, 0, 0.35f);
        UiKit.Label(panel, "Heading", "GAME OVER", 54, new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(480, 64), UiKit.DangerColor * 1.35f);
        var result = UiKit.Label(panel, "Result", "", 24, new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(480, 32), Color.White);
        // The way back in shows once the last wave has passed (the controller's restart).
        var hint = panel.AddChild("Restart");
        // Stretched over the whole panel, so its children are placed as if they sat on the panel
        // itself, while hiding this one object hides both the hint and the AGAIN button.
        hint.AddComponent<UiRect>().Stretch();
        UiKit.Label(hint, "Restart Hint", "PRESS R TO PLAY AGAIN", 20, new Vector2(0.5f, 1), new Vector2(0, -166), new Vector2(480, 28), UiKit.Accent);
        var again = UiKit.Button(hint, "Again", "AGAIN", new Vector2(0.5f, 0), new Vector2(-100, 40), new Vector2(170, 54));
        again.OnClick.Add(gc, nameof(GameController.Restart));
        // A child of the panel and not of the hint, so the player can leave for the menu even
        // while the restart is held back.
        var menu = UiKit.Button(panel, "Menu", "MENU", new Vector2(0.5f, 0), new Vector2(100, 40), new Vector2(170, 54), UiKit.QuietButtonColor);
        menu.OnClick.Add(fader, nameof(SceneFader.FadeTo), MenuScenes.MainMenuScene);

        var hud = canvas.AddComponent<ArcadeHud>();
        hud.gameController = gc;
        hud.scoreText = score;
        hud.bestText = best;
        hud.waveText = wave;
        hud.gameOverPanel = results;
        hud.resultText = result;
        hud.restartHint = hint;
        hud.bestKey = st.BestKey;

        var panels = UiKit.Canvas("Pause Panels", 20);
        // The pause panels sit on a canvas of order 20, over the HUD's 10. Restart fades to this
        // stage's own scene, unlike AGAIN, which calls the controller. The results panel goes
        // along as the last argument, so it must be built first.
        MissionFlow.AddPauseMenu(panels, fader, MenuScenes.MainMenuScene,
            restart => restart.OnClick.Add(fader, nameof(SceneFader.FadeTo), st.SceneName), results);
    }
}
