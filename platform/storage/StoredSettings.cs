using System.Text.Json;

namespace Hoverhawk.Platform;

/// <summary>
/// Stored settings: integers by string key in a JSON file in the user's data folder.
/// Every change is written at once and atomically (a temporary file, flushed, then
/// renamed over the old one), so the file is never left half-written; temporary files that
/// an interrupted run left behind are cleared at start. A missing file means empty settings.
/// A file that was read and found damaged (not JSON, not an object, or larger than
/// <see cref="MaxFileBytes"/>, which is not read at all) is reported, kept aside under another
/// name, and the game goes on with empty settings. A file that exists but could not be read
/// (no permission, an I/O error) is never written over: the game runs on defaults and saves
/// nothing in this run. A data folder that cannot be written (read only, a file, a device) is
/// reported at start the same way. <see cref="Notice"/> holds the one line the player is shown.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>Environment variable that overrides the folder (tests and portable runs).</summary>
    public const string FolderVariable = "HOVERHAWK_DATA_DIR";
    /// <summary>A settings file larger than this is damaged: it is set aside without being read.</summary>
    public const long MaxFileBytes = 1024 * 1024;
    const string TempMarker = ".tmp-";

    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    // entries of the file that are not integers: kept as they are and written back, so nothing stored is lost
    readonly Dictionary<string, JsonElement> others = new(StringComparer.Ordinal);
    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>False when this run must not write the file (it could not be read, or the folder cannot be written).</summary>
    public bool CanSave { get; private set; } = true;
    /// <summary>One line for the player when progress cannot be saved in this run; null when all is well.</summary>
    public string? Notice { get; private set; }
    bool toldNotSaved;

    public SettingsStore(string folder)
    {
        Folder = folder;
        if (!CheckFolder()) return;
        ClearStaleTemporaryFiles();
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

    /// <summary>This run saves nothing: <paramref name="shortly"/> is the player's reason, <paramref name="why"/> the log's.</summary>
    void CannotSave(string shortly, string why)
    {
        CanSave = false;
        Notice = "Progress cannot be saved in this run: " + shortly + ".";
        Log.Error($"Stored settings in '{Folder}': {why}; the game runs on defaults and saves nothing in this run");
    }

    /// <summary>Whether the folder can hold the file; says so once when it cannot.</summary>
    bool CheckFolder()
    {
        if (string.IsNullOrWhiteSpace(Folder)) { CannotSave("no data folder", "no data folder is given"); return false; }
        if (File.Exists(Folder)) { CannotSave("the data folder is not a folder", $"the data folder '{Folder}' is a file, not a folder"); return false; }
        if (!Directory.Exists(Folder)) return true; // made at the first write
        if (Directory.Exists(FilePath)) { CannotSave("the settings file is a folder", $"'{FilePath}' is a folder, not a file"); return false; }
        // A probe file tells whether the folder takes new files (read-only folders and disks do not).
        var probe = Path.Combine(Folder, FileName + TempMarker + Environment.ProcessId + "-probe");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CannotSave("the data folder is read only", $"the data folder '{Folder}' cannot be written ({ex.Message})");
            // What is stored can still be read and played with.
            Read();
            return false;
        }
    }

    void ClearStaleTemporaryFiles() => ClearStaleTemporaryFiles(Folder, FileName);

    /// <summary>Deletes temporary files of <paramref name="fileName"/>'s writes that were interrupted (their process is gone).</summary>
    internal static void ClearStaleTemporaryFiles(string folder, string fileName)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var path in Directory.EnumerateFiles(folder, fileName + TempMarker + "*"))
            {
                var tail = Path.GetFileName(path)[(fileName.Length + TempMarker.Length)..];
                int dash = tail.IndexOf('-', StringComparison.Ordinal);
                if (dash >= 0) tail = tail[..dash];
                // Another running game's write in progress is left alone; this run has written nothing yet.
                if (int.TryParse(tail, out int pid) && pid != Environment.ProcessId && ProcessAlive(pid)) continue;
                try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    static bool ProcessAlive(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception) { return false; }
    }

    void Read()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.CanSeek && fs.Length > MaxFileBytes) { SetAside($"it is larger than {MaxFileBytes / 1024} KB"); return; }
            // Read at most one byte past the cap, whatever the file claims its length is.
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) { SetAside($"it is larger than {MaxFileBytes / 1024} KB"); return; }
            bytes = buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OutOfMemoryException or NotSupportedException)
        {
            values.Clear();
            others.Clear();
            CannotSave("the settings file could not be read", $"the settings file '{FilePath}' could not be read ({ex.Message}); it is left as it is");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) values[p.Name] = v;
                else
                {
                    others[p.Name] = p.Value.Clone();
                    Log.Warning($"Stored setting '{p.Name}' is not an integer and is ignored (it is kept in the file)");
                }
            }
        }
        catch (JsonException ex) { SetAside(ex.Message); }
    }

    /// <summary>A file read and found damaged: moved aside under another name; the game goes on with empty settings.</summary>
    void SetAside(string why)
    {
        values.Clear();
        others.Clear();
        var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(FilePath, aside, true); }
        catch (Exception mv) when (mv is IOException or UnauthorizedAccessException)
        {
            // Left in place, it would be written over: keep it and save nothing in this run instead.
            CannotSave("the damaged settings file could not be set aside", $"the damaged settings file '{FilePath}' could not be set aside ({mv.Message})");
            return;
        }
        Log.Warning($"Stored settings file '{FilePath}' is damaged ({why}); kept aside as '{aside}', starting with empty settings");
    }

    void Write()
    {
        if (!CanSave)
        {
            if (!toldNotSaved) Log.Warning($"Stored settings are not saved in this run ({Notice})");
            toldNotSaved = true;
            return;
        }
        var temp = Path.Combine(Folder, FileName + TempMarker + Environment.ProcessId);
        try
        {
            var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (k, v) in others) all[k] = v;
            foreach (var (k, v) in values) all[k] = v;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(all, new JsonSerializerOptions { WriteIndented = true });
            WriteAtomically(Folder, FileName, bytes);
        }
        catch (Exception ex)
        {
            Log.Error($"Stored settings could not be written to '{FilePath}': {ex.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> in <paramref name="folder"/>:
    /// a temporary file beside it, flushed to disk, then renamed over the old one. Throws on failure.
    /// </summary>
    internal static void WriteAtomically(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, fileName + TempMarker + Environment.ProcessId);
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
        others.Clear();
        Write();
    }

    public IReadOnlyDictionary<string, int> All => values;
}

/// <summary>The running engine's stored settings.</summary>
public static class StoredSettings
{
    static SettingsStore S => Engine.Running.Settings;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool Has(string key) => S.Has(key);
    public static void Delete(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
}
