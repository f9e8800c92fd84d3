using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The arcade's HUD: the score, the best score kept under <see cref="bestKey"/> and the wave;
/// at game over the results panel shows the score against the best (a new best is stored at
/// once), and once the stage may restart, the hint to press R.
/// </summary>
public class ArcadeHud : Behaviour
{
    public GameController? gameController;
    public Text? scoreText;
    public Text? bestText;
    public Text? waveText;
    public SceneObject? gameOverPanel;
    public Text? resultText;
    public SceneObject? restartHint;
    /// <summary>The stored key of this stage's best score.</summary>
    public string bestKey = "arcadeBest";

    [NotCopied] int best, shownScore = -1, shownBest = -1, shownWave = -1;
    [NotCopied] bool ended;
    [NotCopied] NumberLines scoreLines = null!, bestLines = null!, waveLines = null!;

    /// <summary>The best score as stored when the stage began, or as just beaten.</summary>
    public int Best => best;
    public bool ShowsResults => ended;

    public override void FirstFrame()
    {
        best = StoredSettings.GetInt(bestKey, 0);
        scoreLines = new NumberLines("SCORE  ", 10, 20000);
        bestLines = new NumberLines("BEST  ", 10, 20000);
        waveLines = new NumberLines("WAVE  ", 1, 500);
        if (gameOverPanel != null) gameOverPanel.SetActive(false);
        if (restartHint != null) restartHint.SetActive(false);
    }

    public override void Frame()
    {
        var gc = gameController;
        if (gc == null) return;
        if (gc.score != shownScore && scoreText != null) { shownScore = gc.score; scoreText.Content = scoreLines.For(gc.score); }
        int showBest = Math.Max(best, gc.score);
        if (showBest != shownBest && bestText != null) { shownBest = showBest; bestText.Content = bestLines.For(showBest); }
        if (gc.wave != shownWave && waveText != null) { shownWave = gc.wave; waveText.Content = gc.wave > 0 ? waveLines.For(gc.wave) : "GET READY"; }

        if (gc.gameOver && !ended)
        {
            ended = true;
            bool beaten = gc.score > best;
            int before = best;
            if (beaten)
            {
                best = gc.score;
                StoredSettings.SetInt(bestKey, best);
            }
            if (resultText != null)
                resultText.Content = beaten
                    ? (before > 0 ? $"SCORE {gc.score}  -  NEW BEST! (was {before})" : $"SCORE {gc.score}  -  NEW BEST!")
                    : $"SCORE {gc.score}  -  BEST {best}";
            if (gameOverPanel != null) gameOverPanel.SetActive(true);
        }
        if (gc.restart && restartHint != null && !restartHint.ActiveSelf) restartHint.SetActive(true);
    }

    /// <summary>A prefix and a number, made once for the common values so that the HUD does not allocate while it counts.</summary>
    sealed class NumberLines
    {
        readonly string prefix;
        readonly int step;
        readonly string[] made;

        public NumberLines(string prefix, int step, int max)
        {
            this.prefix = prefix;
            this.step = step;
            made = new string[max / step + 1];
            for (int i = 0; i < made.Length; i++) made[i] = prefix + (i * step);
        }

        public string For(int n)
        {
            if (n >= 0 && n % step == 0 && n / step < made.Length) return made[n / step];
            return prefix + n;
        }
    }
}

/// <summary>Gives its pooled object (an explosion) back to the pools <see cref="lifetime"/> seconds after each hand-out.</summary>
public class ArcadeEffectLifetime : Behaviour
{
    public float lifetime = 1.5f;

    [NotCopied] float ends;

    public override void FirstFrame() => ends = Time.Now + lifetime;

    public override void Frame()
    {
        if (Time.Now + Time.Slack >= ends) ObjectPoolManager.Instance.Release(SceneObject);
    }
}

/// <summary>
/// A loading scene shared by several stages: at its first frame it shows the title of the
/// stage the loader is bringing in (<see cref="levelNames"/>[i] has <see cref="titles"/>[i]).
/// </summary>
public class ArcadeLoadingTitle : Behaviour
{
    public Text? text;
    public string[]? levelNames;
    public string[]? titles;

    public override void FirstFrame()
    {
        if (text == null || levelNames == null || titles == null) return;
        var level = SceneLoader.Instance.LevelName;
        for (int i = 0; i < levelNames.Length && i < titles.Length; i++)
            if (levelNames[i] == level) { text.Content = titles[i]; return; }
    }
}
