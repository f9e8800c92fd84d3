using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Keeps a loading scene from waiting for ever. At its first frame it looks whether the
/// scene loader is loading a level behind this scene. When it is not (the scene was opened on
/// its own), it loads <see cref="levelName"/> behind this scene as its menu button would; when
/// that level does not exist (or none is named), it says so on <see cref="message"/>, logs it
/// and after <see cref="secondsShown"/> seconds of real time goes back to <see cref="fallbackScene"/>.
/// </summary>
public class LoadingSceneCheck : Behaviour
{
    /// <summary>The level this loading scene is shown for; null when it depends on who asked (the retry scene).</summary>
    public string? levelName;
    /// <summary>Where to go when there is nothing to load (the level panel).</summary>
    public string fallbackScene = "LevelSelect";
    public Text? message;
    /// <summary>Objects hidden when there is nothing to load (the progress bar, the start prompt).</summary>
    public SceneObject[]? hideWhenMissing;
    public float secondsShown = 2.5f;

    [NotCopied] float leaveAt = -1;

    public override void FirstFrame()
    {
        var loader = SceneLoader.Instance;
        if (loader.IsLoading) return;
        string here = Scenes.ActiveName;
        if (!string.IsNullOrEmpty(levelName) && Scenes.Exists(levelName))
        {
            loader.LoadLevel(levelName, true, here);
            return;
        }
        string what = string.IsNullOrEmpty(levelName) ? "There is no mission to load." : "This mission is not built yet.";
        Log.Warning($"Loading scene '{here}': {(string.IsNullOrEmpty(levelName) ? "no level is being loaded" : $"the level '{levelName}' does not exist")}; going back to '{fallbackScene}'");
        if (message != null) { message.Content = what.ToUpperInvariant(); message.SceneObject.SetActive(true); }
        if (hideWhenMissing != null) foreach (var o in hideWhenMissing) if (o.Alive()) o.SetActive(false);
        leaveAt = Time.Real + secondsShown;
    }

    public override void Frame()
    {
        if (leaveAt < 0 || Time.Real < leaveAt) return;
        leaveAt = -1;
        Scenes.Load(fallbackScene);
    }
}
