using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>The stored progress of the campaign.</summary>
public static class LevelProgress
{
    /// <summary>Highest level number whose selection button may be used (1 when absent).</summary>
    public const string LevelReachedKey = "levelReached";
    public static int LevelReached => StoredSettings.GetInt(LevelReachedKey, 1);

    /// <summary>Stores <paramref name="level"/> as reached unless a higher level is stored already: progress never goes back.</summary>
    public static void Unlock(int level) => StoredSettings.SetInt(LevelReachedKey, Math.Max(LevelReached, level));
}

/// <summary>The main menu's own operations: play the first level directly, or quit.</summary>
public class MainMenu : Behaviour
{
    public string levelToLoad = "MainLevel";

    public void Play() => Scenes.Load(levelToLoad);

    public void Quit()
    {
        Log.Info("Exciting...");
        Scenes.Quit();
    }
}

/// <summary>
/// The level-selection panel: at its first frame it locks every button above the level
/// reached (element i selects level i + 1); buttons at or below keep the state the scene
/// gives them. <see cref="Select"/> leaves for a level behind the fader.
/// </summary>
public class LevelSelector : Behaviour
{
    public SceneFader? fader;
    public Button[]? levelButtons;

    public override void FirstFrame()
    {
        int levelReached = LevelProgress.LevelReached;
        if (levelButtons == null) return;
        for (int i = 0; i < levelButtons.Length; i++)
            if (i + 1 > levelReached && levelButtons[i] != null) levelButtons[i].Interactable = false;
    }

    public void Select(string levelName)
    {
        if (fader == null) { Log.Error($"'{Name}': LevelSelector has no fader; loading '{levelName}' directly"); Scenes.Load(levelName); return; }
        fader.FadeTo(levelName);
    }
}

/// <summary>A completion panel that stores the unlocked level and returns to the menu directly.</summary>
public class Complete : Behaviour
{
    public string menuSceneName = "MainMenu";
    public int levelToUnlock = 2;

    /// <summary>Stores the unlocked level, unless a higher one is stored already (replaying an earlier level keeps the later ones open).</summary>
    public void UnlockNextLevel() => LevelProgress.Unlock(levelToUnlock);

    public void Menu() => Scenes.Load(menuSceneName);
}

/// <summary>The completion panel of a level: continue (unlock and go on) or back to the menu, both behind the fader.</summary>
public class CompleteLevel : Behaviour
{
    public string menuSceneName = "MainMenu";
    public string nextLevel = "Level02";
    public int levelToUnlock = 2;
    public SceneFader? sceneFader;

    public void Continue()
    {
        LevelProgress.Unlock(levelToUnlock);
        FadeTo(nextLevel);
    }

    public void Menu() => FadeTo(menuSceneName);

    void FadeTo(string scene)
    {
        if (sceneFader == null) { Log.Error($"'{Name}': CompleteLevel has no scene fader; loading '{scene}' directly"); Scenes.Load(scene); return; }
        sceneFader.FadeTo(scene);
    }
}

/// <summary>
/// A full-screen image that fades the view from black at the scene's first frame and to
/// black before <see cref="FadeTo"/> changes the scene by name. Opacity follows
/// <see cref="curve"/> over its keys' time (0.5 s ease when none is given), one step of the
/// frame time per frame; the fade-in runs the curve backwards. While the image is nearly
/// clear it lets the pointer through.
/// </summary>
public class SceneFader : Behaviour
{
    public Image? img;
    public Curve? curve;

    [NotCopied] bool leaving;

    public const float DefaultSeconds = 0.5f;

    Curve Shape => curve is { Keys.Count: > 0 } ? curve : (curve = Curve.EaseInOut(0, 0, DefaultSeconds, 1));

    /// <summary>Whether a fade-out is under way (the scene is about to change).</summary>
    public bool IsLeaving => leaving;

    public override void FirstFrame() => StartRoutine(FadeIn());

    public void FadeTo(string scene)
    {
        if (leaving) return;
        if (!Scenes.Exists(scene))
        {
            Log.Error($"'{Name}': SceneFader cannot fade to '{scene}': no such scene");
            return;
        }
        leaving = true;
        StopAllRoutines();
        StartRoutine(FadeOut(scene));
    }

    IEnumerator<object?> FadeIn()
    {
        var c = Shape;
        float t = c.Duration;
        Show(c.Evaluate(t));
        while (t > 0)
        {
            yield return null;
            t -= Step();
            Show(c.Evaluate(t));
        }
    }

    IEnumerator<object?> FadeOut(string scene)
    {
        var c = Shape;
        // Start from the opacity the image has now (a fade-in may have been cut short).
        float t = TimeOf(c, img != null ? img.Color.A : 0f);
        float end = c.Duration;
        Show(c.Evaluate(t));
        while (t < end)
        {
            yield return null;
            t += Step();
            Show(c.Evaluate(t));
        }
        Scenes.Load(scene);
    }

    /// <summary>The frame time; real time while game time is stopped, so a paused scene can still leave.</summary>
    static float Step() => Time.Scale > 0 ? Time.Delta : Time.RealDelta;

    static float TimeOf(Curve c, float opacity)
    {
        // The first time at which the curve reaches the opacity (curves for fades rise).
        float end = c.Duration;
        const int samples = 50;
        for (int i = 0; i <= samples; i++)
        {
            float t = end * i / samples;
            if (c.Evaluate(t) >= opacity - 1e-3f) return t;
        }
        return end;
    }

    void Show(float opacity)
    {
        if (img == null) return;
        img.Color = img.Color.WithAlpha(Math.Clamp(opacity, 0f, 1f));
        img.RaycastTarget = opacity > 0.01f;
    }
}

/// <summary>Loads the first four levels through their loading scenes.</summary>
public class LoadLevel_Kv1 : Behaviour
{
    static void Load(string level, string loading) => SceneLoader.Instance.LoadLevel(level, true, loading);
    public void Loadlevel_1() => Load("Level_1", "Load1");
    public void Loadlevel_2() => Load("Level_2", "Load2");
    public void Loadlevel_3() => Load("Level_3", "LOAD_SCREEN");
    public void Loadlevel_4() => Load("Level_4", "LOAD_SCREEN");
}

/// <summary>Loads the levels "l1" to "l7" through their loading scenes, and retries through "retry".</summary>
public class LoadLevel_Kv2 : Behaviour
{
    public const string RetryScene = "retry";
    static void Load(string level, string loading) => SceneLoader.Instance.LoadLevel(level, true, loading);
    public void Loadlevel_1() => Load("l1", "load1");
    public void Loadlevel_2() => Load("l2", "load2");
    public void Loadlevel_3() => Load("l3", "load3");
    public void Loadlevel_4() => Load("l4", "load4");
    public void Loadlevel_5() => Load("l5", "load5");
    public void Loadlevel_6() => Load("l6", "load6");
    public void Loadlevel_7() => Load("l7", "load7");
    public void retry1() => Load("l1", RetryScene);
    public void retry2() => Load("l2", RetryScene);
    public void retry3() => Load("l3", RetryScene);
    public void retry4() => Load("l4", RetryScene);
    public void retry5() => Load("l5", RetryScene);
    public void retry6() => Load("l6", RetryScene);
}

/// <summary>
/// A loading scene that waits for the player: the <see cref="start"/> prompt appears and the
/// loading text goes once the level is ready; <see cref="StartG"/> (bound to the player's
/// control) then lets the level in, and does nothing before.
/// </summary>
public class PressAnyKeyToContinue : Behaviour
{
    public SceneObject? start;
    public SceneObject? loadText;
    public bool sceneIsReady;

    [NotCopied] SceneLoader? loader;

    public override void FirstFrame()
    {
        if (start != null) start.SetActive(false);
        loader = SceneLoader.Instance;
        loader.LevelWaiting += Ready;
    }

    void Ready()
    {
        sceneIsReady = true;
        if (start.Alive()) start.SetActive(true);
        if (loadText.Alive()) loadText.SetActive(false);
    }

    public void StartG()
    {
        if (sceneIsReady) SceneLoader.Instance.AllowActivation = true;
    }

    public override void WhenDestroyed() { if (loader != null) loader.LevelWaiting -= Ready; }
}

/// <summary>A loading scene that lets the level in as soon as it is ready.</summary>
public class PressAnyKeyToContinue1 : Behaviour
{
    public bool sceneIsReady;

    [NotCopied] SceneLoader? loader;

    public override void FirstFrame()
    {
        loader = SceneLoader.Instance;
        loader.LevelWaiting += Ready;
    }

    void Ready() => sceneIsReady = true;

    public override void Frame()
    {
        if (sceneIsReady) SceneLoader.Instance.AllowActivation = true;
    }

    public override void WhenDestroyed() { if (loader != null) loader.LevelWaiting -= Ready; }
}

/// <summary>Shows the loader's progress (0..100) on the slider of its own object.</summary>
public class ProgressBar1 : Behaviour
{
    public Slider? slider;

    public override void FirstFrame() => slider = GetComponent<Slider>();

    public override void Frame()
    {
        if (slider != null) slider.Value = SceneLoader.Instance.Progress;
    }
}

/// <summary>Deletes every stored setting: the level reached, the record and anything else.</summary>
public class ResetPlayerPrefs : Behaviour
{
    public void resetPlayerPrefs() => StoredSettings.DeleteAll();
}

/// <summary>Three choice buttons: the picked one becomes unusable, the other two usable.</summary>
public class DisableButtons_ : Behaviour
{
    public Button? pick1_, pick2_, pick3_;

    public void pick1() => Pick(pick1_);
    public void pick2() => Pick(pick2_);
    public void pick3() => Pick(pick3_);

    void Pick(Button? picked)
    {
        foreach (var b in new[] { pick1_, pick2_, pick3_ })
            if (b != null) b.Interactable = b != picked;
    }
}

/// <summary>Diagnostic: a pointer press on a collider that is not under the UI logs "CUBE CUBE CUBE".</summary>
public class TapScript : Behaviour
{
    public override void Frame()
    {
        if (!Input.PointerButtonPressed(0)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray.Origin, ray.Direction, out _) && !UiSystem.IsPointerOverUi())
            Log.Info("CUBE CUBE CUBE");
    }
}
