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
    public Action<int> Script;

    public GameHarness(float frameTime = Time.FixedStep, int seed = 12345, string dataFolder = null, bool quietLog = true)
    {
        FrameTime = frameTime;
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hoverhawk-test-" + Guid.NewGuid().ToString("N"));
        if (quietLog) Hoverhawk.Platform.Log.ToConsole = false;
        Engine = new Engine(new EngineOptions { DataFolder = DataFolder, RandomSeed = seed });
    }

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
    public void Frames(int n, Action<int> perFrame = null)
    {
        for (int i = 0; i < n; i++)
        {
            perFrame?.Invoke(i);
            Frame();
        }
    }

    /// <summary>Runs frames for about that many seconds of frame time.</summary>
    public void Seconds(float seconds, Action<int> perFrame = null)
        => Frames((int)MathF.Round(seconds / FrameTime), perFrame);

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action<int> perFrame = null)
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

    /// <summary>Builds a scene from code into the engine (like a registered scene), with lifecycle held until done.</summary>
    public Scene Build(string name, Action<Scene> builder)
    {
        Engine.MakeCurrent();
        var key = "test:" + name + ":" + Guid.NewGuid().ToString("N");
        Scenes.Register(key, builder);
        Engine.LoadNow(key);
        return Engine.ActiveScene;
    }

    /// <summary>Loads a registered scene now.</summary>
    public void Load(string sceneName) { Engine.MakeCurrent(); Engine.LoadNow(sceneName); }

    public SceneObject Find(string name) { Engine.MakeCurrent(); return Engine.FindByName(name); }

    /// <summary>Any object (active or not) with that name.</summary>
    public SceneObject FindAny(string name) => Engine.Objects.FirstOrDefault(o => o.Name == name);

    public T FindFirst<T>() where T : class { Engine.MakeCurrent(); return Engine.FindFirst<T>(); }

    /// <summary>
    /// A collision report as the physics step hands it to <paramref name="own"/>'s behaviours
    /// when <paramref name="other"/> strikes it: for a handler's threshold at a speed no real
    /// contact would meet exactly.
    /// </summary>
    public static Collision CollisionWith(Collider other, Collider own, Vector3 relativeVelocity)
        => new() { Collider = other, ThisCollider = own, RelativeVelocity = relativeVelocity };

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
    public Action<Engine> OnSample;
    public void Sample(Engine engine) => OnSample?.Invoke(engine);
}
