using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hoverhawk.Platform;

/// <summary>
/// The player's own settings (advertisements off, and later volumes, sensitivity, bindings,
/// graphics quality): typed values by key in a JSON file beside the stored settings, written
/// atomically the same way. They are kept apart from the stored settings so that a progress
/// reset, which deletes every stored setting, leaves them alone. A missing key reads as the
/// caller's default; a value of another type reads as the default too. A damaged file is
/// reported and kept aside; a file that could not be read at all is never written over.
/// </summary>
public sealed class PlayerSettingsStore
{
    public const string FileName = "player.json";

    readonly SortedDictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    /// <summary>Set when the file exists but could not be read: changes then live in memory only.</summary>
    bool keepFile;

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    public PlayerSettingsStore(string folder)
    {
        Folder = folder;
        Read();
    }

    void Read()
    {
        RemoveStaleTemporaries();
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            var info = new FileInfo(FilePath);
            if (info.Length > 1 << 20) throw new IOException($"the file is {info.Length} bytes long, more than player settings ever take");
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex)
        {
            keepFile = true;
            Log.Warning($"Player settings could not be read from '{FilePath}' ({ex.Message}); using defaults and leaving the file as it is");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, node) in root)
                if (node is JsonValue v) values[key] = v.DeepClone();
                else Log.Warning($"Player setting '{key}' is not a plain value and is ignored");
        }
        catch (JsonException ex)
        {
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, true); }
            catch (Exception mv) { aside = $"(could not move it: {mv.Message})"; keepFile = true; }
            Log.Warning($"Player settings file '{FilePath}' is damaged ({ex.Message}); kept aside as '{aside}', using defaults");
        }
    }

    /// <summary>Temporary files left by a write that never reached its rename (its game stopped half-way) are dropped.</summary>
    void RemoveStaleTemporaries() => SettingsStore.ClearStaleTemporaryFiles(Folder, FileName);

    void Write()
    {
        if (keepFile) return;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v.DeepClone();
            var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
            SettingsStore.WriteAtomically(Folder, FileName, bytes);
        }
        catch (Exception ex)
        {
            Log.Error($"Player settings could not be written to '{FilePath}': {ex.Message}");
        }
    }

    public bool Has(string key) => key != null && values.ContainsKey(key);

    public bool GetBool(string key, bool fallback = false)
        => Find(key) is JsonValue v && v.TryGetValue(out bool b) ? b : fallback;

    public int GetInt(string key, int fallback = 0)
        => Find(key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0)
    {
        if (Find(key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d)) return (float)d;
        return fallback;
    }

    [return: NotNullIfNotNull(nameof(fallback))]
    public string? GetString(string key, string? fallback = null)
        => Find(key) is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public void SetBool(string key, bool value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Warning($"Player setting '{key}' was given {value}, which is not a number; kept as it was"); return; }
        Set(key, JsonValue.Create(value));
    }

    public void SetString(string key, string? value)
    {
        if (value == null) { Delete(key); return; }
        Set(key, JsonValue.Create(value));
    }

    public void Delete(string key)
    {
        if (key != null && values.Remove(key)) Write();
    }

    JsonNode? Find(string key) => key != null && values.TryGetValue(key, out var n) ? n : null;

    void Set(string key, JsonNode value)
    {
        if (string.IsNullOrEmpty(key)) { Log.Warning("A player setting without a key is ignored"); return; }
        // Kept as the file will hold it, so that a value reads back the same in this run as in the next
        // (a float kept as it was given would not read as a number until the file was read again).
        value = JsonNode.Parse(value.ToJsonString())!; // the text of a plain value is never the literal null
        if (values.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value) && File.Exists(FilePath)) return;
        values[key] = value;
        Write();
    }
}

/// <summary>The running engine's player settings, in the same folder as its stored settings.</summary>
public static class PlayerSettings
{
    /// <summary>Key of the player's choice to see no advertisements.</summary>
    public const string AdsOffKey = "adsOff";

    static readonly ConditionalWeakTable<Engine, PlayerSettingsStore> stores = new();

    /// <summary>The player settings of <paramref name="engine"/>, read on first use.</summary>
    public static PlayerSettingsStore Of(Engine engine) => stores.GetValue(engine, e => new PlayerSettingsStore(e.Settings.Folder));

    static PlayerSettingsStore S => Of(Engine.Running);

    public static bool Has(string key) => S.Has(key);
    public static bool GetBool(string key, bool fallback = false) => S.GetBool(key, fallback);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => S.GetFloat(key, fallback);
    [return: NotNullIfNotNull(nameof(fallback))]
    public static string? GetString(string key, string? fallback = null) => S.GetString(key, fallback);
    public static void SetBool(string key, bool value) => S.SetBool(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string? value) => S.SetString(key, value);
    public static void Delete(string key) => S.Delete(key);

    /// <summary>Key of the player's choice of multisample antialiasing (a bool; missing: chosen from the renderer).</summary>
    public const string GraphicsMsaaKey = "graphicsMsaa";
    /// <summary>Key of the player's render scale, the share of the window's size the 3D view is drawn at (0.5 to 1; missing: chosen from the renderer).</summary>
    public const string GraphicsRenderScaleKey = "graphicsRenderScale";

    /// <summary>Whether the player has turned advertisements off.</summary>
    public static bool AdsOff
    {
        get => S.GetBool(AdsOffKey);
        set => S.SetBool(AdsOffKey, value);
    }
}
