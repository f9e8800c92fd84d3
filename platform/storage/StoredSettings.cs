using System.Text.Json;

namespace Hoverhawk.Platform;

/// <summary>
/// Stored settings: integers by string key in a JSON file in the user's data folder.
/// Every change is written at once and atomically (a temporary file, flushed, then
/// renamed over the old one), so the file is never left half-written. A missing file
/// means empty settings; a damaged one is reported, kept aside under another name, and
/// the game goes on with empty settings.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>Environment variable that overrides the folder (tests and portable runs).</summary>
    public const string FolderVariable = "HOVERHAWK_DATA_DIR";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    public SettingsStore(string folder)
    {
        Folder = folder;
        Read();
    }

    /// <summary>$HOVERHAWK_DATA_DIR, else $XDG_DATA_HOME/hoverhawk, else ~/.local/share/hoverhawk.</summary>
    public static string DefaultFolder()
    {
        var over = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(over)) return over;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "hoverhawk");
    }

    void Read()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception ex)
        {
            Log.Warning($"Stored settings could not be read from '{FilePath}' ({ex.Message}); starting with empty settings");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else Log.Warning($"Stored setting '{p.Name}' is not an integer and is ignored");
            }
        }
        catch (JsonException ex)
        {
            values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, true); }
            catch (Exception mv) { aside = $"(could not move it: {mv.Message})"; }
            Log.Warning($"Stored settings file '{FilePath}' is damaged ({ex.Message}); kept aside as '{aside}', starting with empty settings");
        }
    }

    void Write()
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value),
                                                            new JsonSerializerOptions { WriteIndented = true });
            WriteAtomically(Folder, FileName, bytes);
        }
        catch (Exception ex)
        {
            Log.Error($"Stored settings could not be written to '{FilePath}': {ex.Message}");
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="folder"/>:
    /// a temporary file beside it, flushed to disk, then renamed over the old one. Throws on failure.
    /// </summary>
    internal static void WriteAtomically(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, fileName + ".tmp-" + Environment.ProcessId);
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(temp, Path.Combine(folder, fileName), true);
    }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value && File.Exists(FilePath)) return;
        values[key] = value;
        Write();
    }

    public bool Has(string key) => values.ContainsKey(key);

    public void Delete(string key)
    {
        if (values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    public IReadOnlyDictionary<string, int> All => values;
}

/// <summary>The running engine's stored settings.</summary>
public static class StoredSettings
{
    static SettingsStore S => Engine.Current.Settings;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool Has(string key) => S.Has(key);
    public static void Delete(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
}
