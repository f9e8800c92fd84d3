using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Harness;

/// <summary>
/// Runs the engine headless for a test: a fixed frame time, a seeded random generator, a
/// private stored-settings folder, scripted input per frame, and access to objects, fields
/// and the log.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public Engine Engine { get; }
    /// <summary>Seconds per frame (default one physics step, 0.02 s).</summary>
    public float FrameTime { get; set; }
    public string DataFolder { get; }
    readonly bool ownsFolder;

    /// <summary>Called before every frame with the frame's number (from 1); scripts input.</summary>
    public Action<int>? Script;

    /// <summary>An engine started with an empty catalog: a test registers its own scenes and templates into it.</summary>
    public GameHarness(float frameTime = Time.FixedStep, int seed = 12345, string? dataFolder = null, bool quietLog = true)
        : this(null, frameTime, seed, dataFolder, quietLog) { }

    /// <summary>An engine started with its own copy of <paramref name="catalog"/> (the game's content, or a test's own).</summary>
    public GameHarness(Catalog? catalog, float frameTime = Time.FixedStep, int seed = 12345, string? dataFolder = null, bool quietLog = true)
    {
        FrameTime = frameTime;
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hoverhawk-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions { DataFolder = DataFolder, RandomSeed = seed, LogToConsole = !quietLog }, catalog);
    }

    /// <summary>This engine's own catalog: what a test registers there stays with this harness.</summary>
    public Catalog Catalog => Engine.Catalog;

    /// <summary>Input of the engine's own devices.</summary>
    public InputState Input => Engine.Input;
    /// <summary>Input of the touch-control layer.</summary>
    public InputState Touch => Engine.Touch;

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Engine.MakeCurrent();
        Script?.Invoke((int)Engine.frameCount + 1);
        Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs n frames; <paramref name="perFrame"/> is called before each with its index from 0.</summary>
    public void Frames(int n, Action<int>? perFrame = null)
    {
        for (int i = 0; i < n; i++)
        {
            perFrame?.Invoke(i);
            Frame();
        }
    }

    /// <summary>Runs frames for about that many seconds of frame time.</summary>
    public void Seconds(float seconds, Action<int>? perFrame = null)
        => Frames((int)MathF.Round(seconds / FrameTime), perFrame);

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action<int>? perFrame = null)
    {
        int n = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < n; i++)
        {
            if (condition()) return true;
            perFrame?.Invoke(i);
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Registers a scene built from code in this harness's own catalog under <paramref name="name"/> and loads it
    /// now, with lifecycle held until the builder is done. Loading the name again builds it again; no other
    /// engine sees it.
    /// </summary>
    public Scene Build(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Engine.MakeCurrent();
        Engine.Catalog.AddScene(name, builder);
        Engine.LoadNow(name);
        return Engine.ActiveScene;
    }

    /// <summary>
    /// Builds a scene as <see cref="Build(string, Action{Scene})"/> does and hands back what the builder made (a
    /// tuple or record of the pieces the test reads), so that a test needs no variables filled in a closure.
    /// </summary>
    public T Build<T>(string name, Func<Scene, T> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        T made = default!;
        bool built = false;
        Build(name, scene => { made = builder(scene); built = true; });
        if (!built) throw new InvalidOperationException($"The builder of scene '{name}' failed (see the log): {string.Join(" | ", Errors)}");
        return made;
    }

    /// <summary>The same, for a scene named "test".</summary>
    public T Build<T>(Func<Scene, T> builder) => Build("test", builder);

    /// <summary>Loads a registered scene now.</summary>
    public void Load(string sceneName) { Engine.MakeCurrent(); Engine.LoadNow(sceneName); }

    public SceneObject? Find(string name) { Engine.MakeCurrent(); return Engine.FindByName(name); }

    /// <summary>Any object (active or not) with that name.</summary>
    public SceneObject? FindAny(string name) => Engine.Objects.FirstOrDefault(o => o.Name == name);

    public T? FindFirst<T>() where T : class { Engine.MakeCurrent(); return Engine.FindFirst<T>(); }

    /// <summary>
    /// A collision report as the physics step hands it to <paramref name="own"/>'s behaviours
    /// when <paramref name="other"/> strikes it: for a handler's threshold at a speed no real
    /// contact would meet exactly.
    /// </summary>
    public static Collision CollisionWith(Collider other, Collider own, Vector3 relativeVelocity)
        => new(other, own) { RelativeVelocity = relativeVelocity };

    public IReadOnlyList<LogLine> Log { get { Engine.MakeCurrent(); return Hoverhawk.Platform.Log.Lines; } }
    public IEnumerable<string> Errors => Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Dispose()
    {
        try { Engine.MakeCurrent(); Engine.Shutdown(); } catch { }
        if (ownsFolder)
        {
            try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true); } catch { }
        }
    }
}

/// <summary>Input scripted for tests, chained into the engine's input (<c>h.Engine.Inputs.Add</c>): it runs
/// after the sources before it, so what it writes wins over theirs.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Action<Engine>? OnSample;
    public void Sample(Engine engine) => OnSample?.Invoke(engine);
}
