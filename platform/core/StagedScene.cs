namespace Hoverhawk.Platform;

/// <summary>
/// A scene being built out of sight while another scene is shown (the loading-screen loader
/// builds levels this way). Each <see cref="Step"/> runs one stage of the scene's builder; a
/// scene registered with a plain builder has a single stage. Until the engine swaps it in
/// (<see cref="Engine.RequestActivation"/>) its objects are inactive in the hierarchy, found by
/// no lookup, drawn by nobody, and none of their components has been created or enabled.
/// </summary>
public sealed class StagedScene
{
    readonly Engine engine;
    readonly Func<Scene, IEnumerable<float>> builder;
    IEnumerator<float>? stages;

    public Scene Scene { get; }
    public string Name => Scene.Name;
    /// <summary>Fraction of the build done, 0..1, as the builder reports it (1 once built).</summary>
    public float Progress { get; private set; }
    /// <summary>Every stage has run.</summary>
    public bool IsBuilt { get; private set; }
    public bool IsDiscarded { get; private set; }
    /// <summary>The scene has been swapped in and is the active scene (or was).</summary>
    public bool IsActivated { get; internal set; }

    internal StagedScene(Engine engine, Scene scene, Func<Scene, IEnumerable<float>> builder)
    {
        this.engine = engine; Scene = scene; this.builder = builder;
    }

    /// <summary>Builds the next stage; returns true once the whole scene is built.</summary>
    public bool Step()
    {
        if (IsBuilt || IsDiscarded || IsActivated) return IsBuilt;
        engine.RunStage(this);
        return IsBuilt;
    }

    internal void Advance()
    {
        stages ??= builder(Scene).GetEnumerator();
        if (stages.MoveNext())
        {
            float p = stages.Current;
            if (float.IsNaN(p)) p = 0;
            Progress = Math.Max(Progress, Math.Clamp(p, 0f, 1f));
        }
        else MarkBuilt();
    }

    internal void MarkBuilt()
    {
        IsBuilt = true;
        Progress = 1f;
        stages?.Dispose();
        stages = null;
    }

    /// <summary>Drops the scene: what was built is destroyed (no callbacks ran, so none run now).</summary>
    public void Discard()
    {
        if (IsDiscarded || IsActivated) return;
        IsDiscarded = true;
        stages?.Dispose();
        stages = null;
        engine.Discard(this);
    }

    public override string ToString() => $"StagedScene({Name}, {Progress:P0}{(IsBuilt ? ", built" : "")})";
}
