using System.Globalization;

namespace Hoverhawk.Platform;

/// <summary>
/// Where the game's screenshots go: a folder of this run (named by the time the run started)
/// inside "screenshots" under the data folder, and nowhere else. Earlier runs' pictures are
/// never written over, and within a run no file is written twice: a name already used gets
/// " (2)", " (3)" ... before its extension. F12 takes a picture in every scene
/// (<see cref="CaptureByKey"/>). Every picture leaves a line for the player
/// (<see cref="Notice"/>) saying where it went.
/// </summary>
public sealed class Screenshots : EngineService
{
    public const string FolderName = "screenshots";
    /// <summary>The key that takes a picture in every scene.</summary>
    public const KeyCode Key = KeyCode.F12;
    /// <summary>How long the notice stays on screen, in real seconds.</summary>
    public const float NoticeSeconds = 4f;

    /// <summary>When this run of the game started (names its folder).</summary>
    public static readonly DateTime RunStarted = DateTime.Now;

    // The run folders this process has taken. Deliberately process-wide, under a lock: a folder on disk is one
    // fact of the file system for every engine of the run, and two engines of one run (a scene's engine and a
    // replacement, or parallel tests under one data folder) must share it rather than each take a new one.
    static readonly HashSet<string> claimed = new(StringComparer.Ordinal);
    static readonly object gate = new();

    string? runFolder;
    readonly HashSet<string> written = new(StringComparer.OrdinalIgnoreCase);
    int keyShots;

    /// <summary>The folder all runs' screenshots go under.</summary>
    public string Root => Path.Combine(Engine.Settings.Folder, FolderName);

    /// <summary>This run's folder (chosen on first use; a folder another run already made is left alone).</summary>
    public string RunFolder
    {
        get
        {
            if (runFolder != null) return runFolder;
            string stamp = RunStarted.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            lock (gate)
            {
                for (int n = 1; ; n++)
                {
                    var candidate = Path.Combine(Root, n == 1 ? stamp : $"{stamp}-{n}");
                    // Ours already (another scene of this run), or not yet made by anyone.
                    if (claimed.Contains(candidate) || !Directory.Exists(candidate))
                    {
                        claimed.Add(candidate);
                        return runFolder = candidate;
                    }
                }
            }
        }
    }

    /// <summary>The last notice for the player ("Screenshot saved to ..."), empty when there is none.</summary>
    public string Notice { get; private set; } = "";
    /// <summary>Real time at which the notice was given.</summary>
    public float NoticeTime { get; private set; } = float.NegativeInfinity;
    public bool NoticeShowing => Notice.Length > 0 && Engine.realTime - NoticeTime < NoticeSeconds;

    /// <summary>Files this run has asked for, full paths, in order.</summary>
    public readonly List<string> Written = new();

    /// <summary>
    /// Asks for a picture of this frame at <paramref name="scale"/> times the screen size, saved
    /// as <paramref name="fileName"/> in this run's folder. Returns the full path, or null when the
    /// name is not a plain file name (a path, or empty), which is refused and logged.
    /// </summary>
    public string? Capture(string? fileName, int scale = 1)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName)
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName is "." or "..")
        {
            Log.Error($"A screenshot was refused: '{fileName}' is not a plain file name");
            return null;
        }
        var folder = RunFolder;
        string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
        if (ext.Length == 0) ext = ".png";
        string name = stem + ext;
        for (int n = 2; written.Contains(name) || File.Exists(Path.Combine(folder, name)); n++) name = $"{stem} ({n}){ext}";
        written.Add(name);
        var full = Path.Combine(folder, name);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) { Log.Error($"The screenshot folder '{folder}' could not be made: {ex.Message}"); return null; }
        ScreenCapture.Request(full, scale);
        Written.Add(full);
        Notice = $"Screenshot saved to {full}";
        NoticeTime = Engine.realTime;
        Log.Info(Notice);
        return full;
    }

    /// <summary>The F12 picture: "F12-Screenshot{n}.png", n counting from 0 in this run.</summary>
    public string? CaptureByKey() => Capture($"F12-Screenshot{keyShots++}.png");

    protected internal override void Frame(float dt)
    {
        if (Engine.Input.KeyPressed(Key)) CaptureByKey();
    }
}
