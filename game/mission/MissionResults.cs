using System.Collections.Concurrent;
using System.Reflection;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What a star asks of a won mission: finished within <see cref="maxSeconds"/> (0: any time)
/// and with at least <see cref="minAccuracy"/> of the shots on target (0 to 1; 0: any aim).
/// </summary>
[Serializable]
public struct StarRule
{
    public float maxSeconds;
    public float minAccuracy;

    public StarRule(float maxSeconds, float minAccuracy)
    {
        this.maxSeconds = maxSeconds;
        this.minAccuracy = minAccuracy;
    }

    public readonly bool IsSet => maxSeconds > 0 || minAccuracy > 0;

    public readonly bool Met(float seconds, int shots, int hits)
    {
        if (maxSeconds > 0 && seconds > maxSeconds) return false;
        if (minAccuracy > 0 && (shots <= 0 || (float)hits / shots < minAccuracy)) return false;
        return true;
    }

    /// <summary>The rule as the briefing states it ("under 60 s, 40% hits").</summary>
    public readonly string Describe()
    {
        var parts = new List<string>();
        if (maxSeconds > 0) parts.Add($"under {maxSeconds:0} s");
        if (minAccuracy > 0) parts.Add($"{minAccuracy * 100:0}% hits");
        return parts.Count == 0 ? "win" : string.Join(", ", parts);
    }
}

/// <summary>
/// The best results of each mission, kept in the stored settings beside the progress, so a
/// progress reset (which deletes every stored setting) clears them with it: the stars
/// ("Stars_" + scene), the best score ("Best_" + scene) and the fastest win in
/// milliseconds ("BestTime_" + scene, absent until the first win). Stars and score never go down.
/// </summary>
public static class MissionRecords
{
    public static string StarsKey(string mission) => "Stars_" + mission;
    public static string BestKey(string? mission) => "Best_" + mission;
    public static string BestTimeKey(string mission) => "BestTime_" + mission;

    public static int Stars(string mission) => Math.Clamp(StoredSettings.GetInt(StarsKey(mission), 0), 0, 3);
    public static int BestScore(string? mission) => Math.Max(0, StoredSettings.GetInt(BestKey(mission), 0));

    /// <summary>The fastest win in seconds, or a negative number before the first win.</summary>
    public static float BestTime(string mission)
    {
        int ms = StoredSettings.GetInt(BestTimeKey(mission), -1);
        return ms > 0 ? ms / 1000f : -1f;
    }

    /// <summary>True when the mission has any result stored.</summary>
    public static bool Any(string mission) => StoredSettings.Has(BestKey(mission)) || StoredSettings.Has(StarsKey(mission));

    /// <summary>Stores one finished run; returns true when its score beat the stored best.</summary>
    public static bool Store(string? mission, bool won, int stars, int score, float seconds)
    {
        if (string.IsNullOrEmpty(mission)) return false;
        bool record = score > BestScore(mission) || (!Any(mission) && score > 0);
        if (stars > Stars(mission)) StoredSettings.SetInt(StarsKey(mission), Math.Clamp(stars, 0, 3));
        if (!StoredSettings.Has(BestKey(mission)) || score > BestScore(mission)) StoredSettings.SetInt(BestKey(mission), Math.Max(0, score));
        if (won && float.IsFinite(seconds) && seconds > 0)
        {
            int ms = (int)MathF.Min(int.MaxValue / 2f, MathF.Round(seconds * 1000f));
            float best = BestTime(mission);
            if (best < 0 || seconds < best) StoredSettings.SetInt(BestTimeKey(mission), Math.Max(1, ms));
        }
        return record;
    }

    /// <summary>"01:12.4" for 72.4 seconds.</summary>
    public static string Clock(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        int tenths = (int)MathF.Floor(seconds * 10);
        return $"{tenths / 600:00}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

}

/// <summary>
/// Counts a mission's results as it is played, from what the level already has: the game time
/// from the first frame to the end, the shots of the player's guns (every <see cref="ShotGun"/>
/// on the scene object "PlayerDrone") and its rocket pods (one shot per rocket launched), the
/// hits of their bullets and rockets on anything that takes damage (never more hits than
/// shots), the target counter's count and goal. The press that starts the mission is no
/// shot: fire held on from the loading scene's "any key" into the level, or a press while
/// the start-of-mission briefing shows, counts only once it has been let go. When the completion panel or one of the loss
/// panels shows, it stops, rates the run with one to three stars (none for a loss), stores
/// the stars, score and time with the mission's records, and writes the results into the
/// panel's text and star images.
/// </summary>
public class MissionResults : Behaviour
{
    public static MissionResults? instance { get => ClassInstances.Current<MissionResults>(); set => ClassInstances.SetCurrent(value); }

    /// <summary>The scene name the records are kept under.</summary>
    public string? mission;
    /// <summary>Seconds on the mission clock (0: no clock); a win's unused seconds add to the score.</summary>
    public float timeLimit;
    public SceneObject? completePanel;
    public SceneObject[] lostPanels = Array.Empty<SceneObject>();
    /// <summary>The results lines on the completion and loss panels.</summary>
    public Text? completeText;
    public Text[] lostTexts = Array.Empty<Text>();
    /// <summary>Three images on the completion panel, lit one per star earned.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Color starLit = new(0.95f, 0.72f, 0.2f, 1f);
    public Color starDim = new(1f, 1f, 1f, 0.16f);
    /// <summary>Two stars: a win that meets this rule; three: a win that meets <see cref="threeStars"/>.</summary>
    public StarRule twoStars;
    public StarRule threeStars;

    public int shots;
    public int hits;
    public float seconds;
    public bool ended;
    public bool won;
    public int starsEarned;
    public int score;
    public int bestBefore;
    public bool newRecord;

    [NotCopied] float startTime;
    [NotCopied] SceneObject? drone;
    [NotCopied] readonly Dictionary<ShotGun, float> guns = new();
    [NotCopied] readonly HashSet<string> shotNames = new();
    [NotCopied] readonly List<ShotGun> found = new();
    [NotCopied] readonly Dictionary<RocketPod, int> pods = new();
    [NotCopied] readonly List<RocketPod> foundPods = new();
    [NotCopied] float nextLook;
    /// <summary>The press that started the mission is still held: what it fires is no shot.</summary>
    [NotCopied] bool startPress;
    [NotCopied] BriefingNotice? briefing;
    /// <summary>Whether the start-of-mission briefing showed at the end of the last frame.</summary>
    [NotCopied] bool briefingUp;

    public override void Created() => instance = this;

    public override void FirstFrame()
    {
        startTime = Time.Now;
        // A key still down from the loading scene's "press any key" is the start, not fire.
        startPress = FireHeld();
        briefing = Engine.Running.FindFirst<BriefingNotice>();
        briefingUp = briefing != null && briefing.SceneObject.ActiveInHierarchy;
        bestBefore = MissionRecords.BestScore(mission);
        foreach (var s in stars) if (s.Alive()) s.Color = starDim;
    }

    public override void Frame()
    {
        if (ended) return;
        seconds = Time.Now - startTime;
        WatchGuns();
    }

    public override void AfterFrame()
    {
        if (ended) return;
        WatchGuns();
        briefingUp = briefing.Alive() && briefing.SceneObject.ActiveInHierarchy;
        if (completePanel != null && completePanel.ActiveInHierarchy) Finish(true);
        else foreach (var p in lostPanels)
            if (p != null && p.ActiveInHierarchy) { Finish(false); break; }
    }

    /// <summary>Whether a fire input of the player is held: Space (keys, pad, on-screen FIRE), "Fire1", or a rocket pod's key.</summary>
    bool FireHeld()
    {
        if (TouchControls.Key(KeyCode.Space) || Input.Button("Fire1")) return true;
        foreach (var p in pods.Keys) if (TouchControls.Key(p.fireKey)) return true;
        return TouchControls.Key(RocketPod.DefaultKey);
    }

    /// <summary>
    /// Counts a shot for every gun of the player's drone whose next shot time moved on, and
    /// one for every rocket its pods launched; what the starting press fires is passed over.
    /// </summary>
    void WatchGuns()
    {
        if ((drone == null || !drone.Alive()) && Time.Real >= nextLook)
        {
            nextLook = Time.Real + 0.5f;
            drone = SceneObject.Find(DroneParts.PlayerDroneName);
            guns.Clear();
            pods.Clear();
            shotNames.Clear();
            if (drone != null)
            {
                found.Clear();
                found.AddRange(drone.GetComponentsInChildren<ShotGun>(true));
                foreach (var g in found)
                {
                    guns[g] = g.NextFire;
                    if (g.shot != null) shotNames.Add(g.shot.Name);
                }
                foreach (var p in drone.GetComponentsInChildren<RocketPod>(true))
                {
                    pods[p] = p.Launched;
                    if (p.shot != null) shotNames.Add(p.shot.Name);
                }
            }
        }
        if (guns.Count == 0 && pods.Count == 0) return;
        if (startPress && !FireHeld()) startPress = false;
        int fired = 0;
        found.Clear();
        found.AddRange(guns.Keys);
        foreach (var g in found)
        {
            float next = g.NextFire;
            if (next != guns[g]) { guns[g] = next; fired++; }
        }
        foundPods.Clear();
        foundPods.AddRange(pods.Keys);
        foreach (var p in foundPods)
        {
            int launched = p.Launched;
            if (launched != pods[p]) { fired += Math.Max(0, launched - pods[p]); pods[p] = launched; }
        }
        if (fired == 0) return;
        // Fire while the briefing covers the view is the press that closes it: held on, it stays no shot.
        if (briefingUp) startPress = true;
        if (!startPress) shots += fired;
    }

    /// <summary>
    /// A bullet struck <paramref name="struck"/>: a hit when it came from the player's guns and
    /// what it struck (or a parent of it) takes damage. Called by the bullets as they strike.
    /// </summary>
    public static void BulletStruck(SceneObject? bullet, string? friendlyTag, SceneObject? struck)
    {
        var r = instance;
        if (r == null || !r.IsLive || r.ended || bullet == null || struck == null) return;
        bool players = friendlyTag == "Player" || r.shotNames.Contains(bullet.Name);
        if (!players || struck.Tag == "Player") return;
        if (TakesDamage(struck)) r.hits++;
    }

    static readonly ConcurrentDictionary<Type, bool> receivers = new();

    /// <summary>True when the object or one of its parents has a behaviour that takes "Damage", "ApplyDamage" or "TakeDamage".</summary>
    public static bool TakesDamage(SceneObject o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            // Index loop over the components: a hit makes no list.
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour c && !c.IsDestroyed && receivers.GetOrAdd(c.GetType(), static type => IsReceiver(type))) return true;
        }
        return false;
    }

    static bool IsReceiver(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if ((m.Name == "Damage" || m.Name == "ApplyDamage" || m.Name == "TakeDamage" || m.Name == "TDamage") && m.GetParameters().Length == 1)
                return true;
        return false;
    }

    public float Accuracy => shots > 0 ? Math.Clamp((float)hits / shots, 0f, 1f) : 0f;

    /// <summary>The target counter's count and goal, or (-1, -1) when the level has none.</summary>
    public static (int found, int total) Targets()
    {
        var c = Instance_UI_Canvas.instance;
        if (c != null && c.IsLive) return (c.pagesFound, c.pagesTotal);
        var s = Instance_UI_Canvas_Count_Up_Down1.instance;
        if (s != null && s.IsLive) return (s.pagesFound, -1);
        return (-1, -1);
    }

    /// <summary>Ends the run: rates, scores, stores and shows it. Only the first end counts.</summary>
    public void Finish(bool win)
    {
        if (ended) return;
        ended = true;
        won = win;
        seconds = Time.Now - startTime;
        // A bullet of the starting press (no shot) may have struck too: hits never outnumber shots.
        hits = Math.Min(hits, shots);
        var (found, total) = Targets();
        score = Math.Max(0, found) * 100;
        if (win)
        {
            score += 500;
            if (timeLimit > 0) score += (int)MathF.Max(0, timeLimit - seconds) * 10;
            score += (int)MathF.Round(Accuracy * 300);
        }
        starsEarned = Rate(win, seconds, shots, hits, twoStars, threeStars);
        newRecord = MissionRecords.Store(mission, win, starsEarned, score, seconds) && win;
        string text = Describe(found, total);
        if (win && completeText.Alive()) completeText.Content = text;
        if (!win) foreach (var t in lostTexts) if (t.Alive()) t.Content = text;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i].Alive()) stars[i].Color = i < starsEarned ? starLit : starDim;
        Log.Info($"Mission {mission} {(win ? "won" : "lost")}: {seconds:0.0} s, {shots} shots, {hits} hits, score {score}, {starsEarned} stars");
    }

    /// <summary>
    /// The stars of a run: none for a loss; one for a win; two when it also meets
    /// <paramref name="two"/>; three when it meets both rules (an unset rule earns nothing by itself).
    /// </summary>
    public static int Rate(bool won, float seconds, int shots, int hits, StarRule two, StarRule three)
    {
        if (!won) return 0;
        bool second = two.IsSet && two.Met(seconds, shots, hits);
        if (!second) return 1;
        return three.IsSet && three.Met(seconds, shots, hits) ? 3 : 2;
    }

    string Describe(int found, int total)
    {
        string aim = shots > 0 ? $"{hits} hits ({Accuracy * 100:0}%)" : "no shots";
        string targets = found < 0 ? "" : total > 0 ? $"    Targets {found} / {total}" : $"    Kills {found}";
        string best = newRecord ? "NEW RECORD" : $"best {Math.Max(bestBefore, score)}";
        return $"Time {MissionRecords.Clock(seconds)}    Shots {shots}    {aim}\nScore {score}  ({best}){targets}";
    }
}
