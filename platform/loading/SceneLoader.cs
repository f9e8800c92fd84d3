using System.Diagnostics;

namespace Hoverhawk.Platform;

/// <summary>
/// The loading-screen scene loader. <see cref="LoadLevel"/> shows a loading scene at once
/// (at the start of the next frame, like any load) and then builds the level out of sight
/// over the following frames, a few stages each frame so that the loading scene keeps
/// moving. <see cref="Progress"/> tells how far it is (0..100). When the level is built the
/// callbacks of <see cref="LevelWaiting"/> are called once; with manual activation the level
/// then waits until <see cref="AllowActivation"/> is set, and is swapped in for the loading
/// scene at the start of the next frame. A new <see cref="LoadLevel"/> abandons a load in
/// progress, and so does a plain scene load made meanwhile.
/// There is one loader per engine, reached through <see cref="Instance"/>.
/// </summary>
public sealed class SceneLoader : EngineService
{
    enum Phase { Idle, ShowingLoadingScene, Building, Waiting, Activating }

    /// <summary>The engine's loader.</summary>
    public static SceneLoader Instance => Engine.Running.Service<SceneLoader>();

    /// <summary>Least real time, in seconds, that the loading scene is shown before the level counts as ready.</summary>
    public float MinimumSeconds = 1.2f;
    /// <summary>Real time, in milliseconds, that building may take in one frame (at least one stage runs each frame).</summary>
    public float FrameBudgetMs = 6f;

    Phase phase;
    StagedScene? level;
    string? levelName, loadingName;
    bool manual;
    float shownSeconds;
    readonly List<Action> waiting = new();

    /// <summary>The level being loaded (or last loaded; null before any).</summary>
    public string? LevelName => levelName;
    /// <summary>The loading scene shown for it (null before any load).</summary>
    public string? LoadingSceneName => loadingName;
    /// <summary>Percentage of the load done, 0..100.</summary>
    public int Progress { get; private set; }
    /// <summary>Between the load call and the level's swap-in.</summary>
    public bool IsLoading => phase != Phase.Idle;
    /// <summary>The level is built and waits for activation.</summary>
    public bool IsWaiting => phase == Phase.Waiting;
    /// <summary>Set to let the waiting level replace the loading scene (reset by every new load).</summary>
    public bool AllowActivation { get; set; }

    /// <summary>
    /// Callbacks called once when the level has loaded and waits for activation. A callback
    /// added while the level already waits is called at once.
    /// </summary>
    public event Action LevelWaiting
    {
        add
        {
            if (value == null) return;
            waiting.Add(value);
            if (phase == Phase.Waiting) Call(value);
        }
        remove { waiting.Remove(value); }
    }

    /// <summary>
    /// Shows <paramref name="loadingScene"/>, builds <paramref name="levelScene"/> behind it and,
    /// without <paramref name="manualActivation"/>, swaps it in as soon as it is ready.
    /// </summary>
    public void LoadLevel(string levelScene, bool manualActivation, string loadingScene)
    {
        if (!Scenes.Exists(levelScene))
        {
            Log.Error($"Scene loader: the level '{levelScene}' does not exist; the current scene '{Scenes.ActiveName}' keeps running");
            return;
        }
        Abandon();
        levelName = levelScene;
        loadingName = loadingScene;
        manual = manualActivation;
        AllowActivation = false;
        Progress = 0;
        if (!Scenes.Exists(loadingScene))
        {
            Log.Error($"Scene loader: the loading scene '{loadingScene}' does not exist; loading '{levelScene}' directly");
            Scenes.Load(levelScene);
            return;
        }
        phase = Phase.ShowingLoadingScene;
        Scenes.Load(loadingScene);
        Log.Info($"Scene loader: loading '{levelScene}' behind '{loadingScene}'");
    }

    /// <summary>Drops a load in progress (what was built of the level is destroyed).</summary>
    public void Abandon()
    {
        if (phase == Phase.Idle) return;
        Log.Info($"Scene loader: the load of '{levelName}' is abandoned");
        level?.Discard();
        level = null;
        waiting.Clear();
        phase = Phase.Idle;
        Progress = 0;
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        switch (phase)
        {
            case Phase.ShowingLoadingScene when scene.Name == loadingName:
                waiting.Clear();
                level = Engine.StageScene(levelName!); // LoadLevel set it before showing the loading scene
                if (level == null) { phase = Phase.Idle; return; }
                shownSeconds = 0;
                phase = Phase.Building;
                break;
            case Phase.Activating when level != null && scene == level.Scene:
                level = null;
                waiting.Clear();
                phase = Phase.Idle;
                break;
            case Phase.Idle:
                break;
            default:
                // Another scene replaced the loading scene: this load has no screen left.
                Abandon();
                break;
        }
    }

    protected internal override void Frame(float dt)
    {
        if (phase == Phase.Building && level != null)
        {
            shownSeconds += Time.RealDelta;
            var clock = Stopwatch.StartNew();
            while (!level.IsBuilt)
            {
                level.Step();
                if (clock.Elapsed.TotalMilliseconds >= FrameBudgetMs) break;
            }
            float shown = MinimumSeconds > 0 ? Math.Clamp(shownSeconds / MinimumSeconds, 0f, 1f) : 1f;
            bool ready = level.IsBuilt && shown >= 1f;
            Progress = ready ? 100 : Math.Min(99, (int)(Math.Min(level.Progress, shown) * 100f));
            if (ready)
            {
                phase = Phase.Waiting;
                foreach (var cb in waiting.ToArray()) Call(cb);
            }
        }
        if (phase == Phase.Waiting && level != null && (!manual || AllowActivation))
        {
            phase = Phase.Activating;
            Engine.RequestActivation(level);
        }
    }

    static void Call(Action cb)
    {
        try { cb(); }
        catch (Exception ex) { Log.Error($"Scene loader: a waiting callback failed: {ex}"); }
    }
}
