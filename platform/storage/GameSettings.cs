using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// The player's settings of sound, controls and display, kept in the player settings file
/// (never in the stored settings, so a progress reset leaves them as they are). A missing or
/// unusable value reads as its default; every change is written at once and applied at once
/// to the engine (volumes, look sensitivity and invert, the on-screen controls) and to the
/// window (full screen, size, vertical sync), and everything is applied when the settings
/// are first read, which is at start.
/// </summary>
public sealed class GameSettings
{
    public const string MasterVolumeKey = "masterVolume", EffectsVolumeKey = "effectsVolume", EngineVolumeKey = "engineVolume";
    public const string StickSensitivityKey = "stickSensitivity", MouseSensitivityKey = "mouseSensitivity";
    public const string InvertStickKey = "invertStick", InvertMouseKey = "invertMouse";
    public const string FullScreenKey = "fullScreen", WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight", VSyncKey = "vsync";
    public const string OnScreenControlsKey = "onScreenControls";

    /// <summary>The window sizes the settings offer, smallest first.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = { (1024, 576), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly Engine engine;
    readonly PlayerSettingsStore store;

    GameSettings(Engine engine)
    {
        this.engine = engine;
        store = PlayerSettings.Of(engine);
        Apply();
    }

    static readonly ConditionalWeakTable<Engine, GameSettings> ofEngine = new();

    /// <summary>The settings of <paramref name="engine"/>, read and applied on first use.</summary>
    public static GameSettings Of(Engine engine) => ofEngine.GetValue(engine, e => new GameSettings(e));

    /// <summary>The running engine's settings.</summary>
    public static GameSettings Current => Of(Engine.Running);

    float Volume(string key) => Math.Clamp(store.GetFloat(key, 1f), 0f, 1f);
    void SetVolume(string key, float v) { store.SetFloat(key, Math.Clamp(float.IsFinite(v) ? v : 1f, 0f, 1f)); Apply(); }
    float Sensitivity(string key) => Math.Clamp(store.GetFloat(key, 1f), InputBindings.MinSensitivity, InputBindings.MaxSensitivity);
    void SetSensitivity(string key, float v) { store.SetFloat(key, Math.Clamp(float.IsFinite(v) ? v : 1f, InputBindings.MinSensitivity, InputBindings.MaxSensitivity)); Apply(); }
    void SetFlag(string key, bool v) { store.SetBool(key, v); Apply(); }

    /// <summary>0..1, every sound.</summary>
    public float MasterVolume { get => Volume(MasterVolumeKey); set => SetVolume(MasterVolumeKey, value); }
    /// <summary>0..1, the game's sounds but the engine hum: shots, blasts, the menus' clicks.</summary>
    public float EffectsVolume { get => Volume(EffectsVolumeKey); set => SetVolume(EffectsVolumeKey, value); }
    /// <summary>0..1, the hum of the drone's rotors (and other engines).</summary>
    public float EngineVolume { get => Volume(EngineVolumeKey); set => SetVolume(EngineVolumeKey, value); }

    /// <summary>Look/turn sensitivity of the sticks, 0.25..3 (1 as they come).</summary>
    public float StickSensitivity { get => Sensitivity(StickSensitivityKey); set => SetSensitivity(StickSensitivityKey, value); }
    public float MouseSensitivity { get => Sensitivity(MouseSensitivityKey); set => SetSensitivity(MouseSensitivityKey, value); }
    public bool InvertStick { get => store.GetBool(InvertStickKey); set => SetFlag(InvertStickKey, value); }
    public bool InvertMouse { get => store.GetBool(InvertMouseKey); set => SetFlag(InvertMouseKey, value); }

    public bool ShowOnScreenControls { get => store.GetBool(OnScreenControlsKey, true); set => SetFlag(OnScreenControlsKey, value); }

    public bool FullScreen
    {
        get => store.GetBool(FullScreenKey);
        set { store.SetBool(FullScreenKey, value); ApplyDisplay(); }
    }

    public bool VSync { get => store.GetBool(VSyncKey, true); set => SetFlag(VSyncKey, value); }

    /// <summary>The render scales the settings offer, largest first.</summary>
    public static readonly float[] RenderScales = { 1f, 0.85f, 0.75f, 0.6f, 0.5f };

    /// <summary>The 3D view's render scale: the player's choice, else what the window chose for its renderer.</summary>
    public float RenderScale
    {
        get => Math.Clamp(store.GetFloat(PlayerSettings.GraphicsRenderScaleKey, Screen.RenderScale), 0.5f, 1f);
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 1f);
            store.SetFloat(PlayerSettings.GraphicsRenderScaleKey, v);
            Screen.RenderScale = v;
        }
    }

    /// <summary>The next smaller render scale the settings offer, round to the largest.</summary>
    public void NextRenderScale()
    {
        float now = RenderScale;
        int i = Array.FindIndex(RenderScales, s => s < now - 0.001f);
        RenderScale = i < 0 ? RenderScales[0] : RenderScales[i];
    }

    /// <summary>Antialiasing as the player wants it from the next start (the window opened with <see cref="Screen.Antialiasing"/>).</summary>
    public bool Antialiasing
    {
        get => store.GetBool(PlayerSettings.GraphicsMsaaKey, Screen.Antialiasing);
        set => store.SetBool(PlayerSettings.GraphicsMsaaKey, value);
    }

    /// <summary>The window's size in windowed mode; a stored size out of 320..16384 reads as the default.</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            int w = store.GetInt(WindowWidthKey, DefaultWidth), h = store.GetInt(WindowHeightKey, DefaultHeight);
            return w is >= 320 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : (DefaultWidth, DefaultHeight);
        }
        set
        {
            store.SetInt(WindowWidthKey, Math.Clamp(value.Width, 320, 16384));
            store.SetInt(WindowHeightKey, Math.Clamp(value.Height, 180, 16384));
            ApplyDisplay();
        }
    }

    /// <summary>The next of the offered sizes after the current one (round to the smallest).</summary>
    public void NextWindowSize()
    {
        var now = WindowSize;
        int i = Array.FindIndex(WindowSizes, s => s.Width > now.Width || (s.Width == now.Width && s.Height > now.Height));
        WindowSize = WindowSizes[i < 0 ? 0 : i];
    }

    /// <summary>Sound, controls and sync as stored, into the engine's services.</summary>
    public void Apply()
    {
        var audio = engine.FindService<AudioSystem>();
        if (audio != null)
        {
            audio.MasterVolume = MasterVolume;
            audio.EffectsVolume = EffectsVolume;
            audio.EngineVolume = EngineVolume;
        }
        var b = InputBindings.Of(engine);
        b.StickSensitivity = StickSensitivity;
        b.MouseSensitivity = MouseSensitivity;
        b.InvertStick = InvertStick;
        b.InvertMouse = InvertMouse;
        var controls = engine.FindService<OnScreenControls>();
        if (controls != null) controls.HiddenByPlayer = !ShowOnScreenControls;
        engine.App.VerticalSync = VSync;
    }

    /// <summary>Full screen and the window size as stored, into the window (the desktop backend carries them out).</summary>
    public void ApplyDisplay()
    {
        Screen.FullScreen = FullScreen;
        var (w, h) = WindowSize;
        Screen.RequestWindowSize(w, h);
    }

    /// <summary>Sound, controls and display back to their defaults (the bindings keep theirs: they have a restore of their own).</summary>
    public void RestoreDefaults()
    {
        foreach (var k in new[] { MasterVolumeKey, EffectsVolumeKey, EngineVolumeKey, StickSensitivityKey, MouseSensitivityKey, InvertStickKey, InvertMouseKey, VSyncKey, OnScreenControlsKey })
            store.Delete(k);
        Apply();
    }
}
