using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// What the HUD counters share: a count <see cref="pagesFound"/> with a goal
/// <see cref="pagesTotal"/>, and a text that <see cref="updateCanvas"/> rewrites into
/// <see cref="pagesString"/> and <see cref="txtPages"/>, first at the counter's first frame.
/// Each counter gives its default count and goal, its text and what reaching the goal does.
/// </summary>
public abstract class PageCounter : Behaviour
{
    public Text? txtPages;
    public string pagesString = "";
    public int pagesFound;
    public int pagesTotal;

    /// <summary>Sets the counter's default count and goal.</summary>
    protected PageCounter(int found, int total)
    {
        pagesFound = found;
        pagesTotal = total;
    }

    public override void FirstFrame() => updateCanvas();

    public void updateCanvas()
    {
        pagesString = CounterText();
        if (txtPages != null) txtPages.Content = pagesString;
    }

    /// <summary>The counter's text for the current count.</summary>
    protected abstract string CounterText();

    /// <summary>Changes the count by <paramref name="by"/> and rewrites the text.</summary>
    protected void Count(int by)
    {
        pagesFound += by;
        updateCanvas();
    }
}

/// <summary>
/// The target counter of a mission's HUD: "Target : found / total". Counting up to the goal
/// activates the completion panel and the home base. Score markers reach the counter
/// through <see cref="instance"/>, the counter created last.
/// </summary>
public class Instance_UI_Canvas : PageCounter
{
    /// <summary>The counter that was created last (one engine runs per thread, so one per thread).</summary>
    public static Instance_UI_Canvas? instance { get => ClassInstances.Current<Instance_UI_Canvas>(); set => ClassInstances.SetCurrent(value); }

    public SceneObject? completeLevelUi;
    public SceneObject? completeUi;
    public SceneObject? homeBase;
    public SceneObject? gameOverUi;

    public Instance_UI_Canvas() : base(found: 0, total: 4) { }

    public override void Created() => instance = this;

    protected override string CounterText() => "Target : " + pagesFound + " / " + pagesTotal;

    /// <summary>Counts one target up; at or past the goal the completion panel and the home base come on.</summary>
    public void addScore()
    {
        Count(+1);
        if (pagesFound >= pagesTotal)
        {
            Counters.Activate(completeUi);
            Counters.Activate(homeBase);
        }
    }

    /// <summary>Counts one down; at or below the goal the completion panel comes on.</summary>
    public void takeScore()
    {
        Count(-1);
        if (pagesFound <= pagesTotal) Counters.Activate(completeUi);
    }

    public void completeLevel() => Counters.Activate(completeLevelUi);

    public void gameOver() => Counters.Activate(gameOverUi);
}

/// <summary>
/// A counter of terrorists, "Terrorist n": <see cref="findPage"/> counts one down and, at or
/// below the goal, switches <see cref="directionalLight"/> off; <see cref="findPage_Add"/>
/// counts one up without testing the goal.
/// </summary>
public abstract class TerroristCounter : PageCounter
{
    public SceneObject? directionalLight;

    protected TerroristCounter(int found, int total) : base(found, total) { }

    protected override string CounterText() => "Terrorist " + pagesFound;

    /// <summary>Counts one down; at or below the goal <see cref="directionalLight"/> goes off.</summary>
    public void findPage()
    {
        Count(-1);
        if (pagesFound <= pagesTotal) Counters.Deactivate(directionalLight);
    }

    /// <summary>Counts one up without testing the goal.</summary>
    public void findPage_Add() => Count(+1);
}

/// <summary>
/// A counter of terrorists, "Terrorist n", counted down by score markers; reaching the goal
/// from above switches <see cref="TerroristCounter.directionalLight"/> off.
/// </summary>
public class Instance_UI_Canvas_Count_Up_Down : TerroristCounter
{
    public static Instance_UI_Canvas_Count_Up_Down? instance { get => ClassInstances.Current<Instance_UI_Canvas_Count_Up_Down>(); set => ClassInstances.SetCurrent(value); }

    public Instance_UI_Canvas_Count_Up_Down() : base(found: 3, total: 4) { }

    public override void Created() => instance = this;
}

/// <summary>
/// The score line of a HUD, " SCORE : n", with the high score " Record : n" kept in the
/// stored settings under "Record": a score that passes the record is stored at once.
/// </summary>
public class Instance_UI_Canvas_Count_Up_Down1 : TerroristCounter
{
    /// <summary>The stored key of the high score.</summary>
    public const string RecordKey = "Record";

    public static Instance_UI_Canvas_Count_Up_Down1? instance { get => ClassInstances.Current<Instance_UI_Canvas_Count_Up_Down1>(); set => ClassInstances.SetCurrent(value); }

    public Text? hiScoreText;
    public int hiScoreCount = 0;

    // The texts last written, so that a frame in which nothing changed builds no new strings.
    [NotCopied] string? shownScore, shownRecord;
    [NotCopied] int shownScoreValue, shownRecordValue;

    public Instance_UI_Canvas_Count_Up_Down1() : base(found: 0, total: 0) { }

    public override void Created() => instance = this;

    public override void FirstFrame()
    {
        hiScoreCount = StoredSettings.GetInt(RecordKey, 0);
        updateCanvas();
    }

    public override void Frame()
    {
        if (pagesFound > hiScoreCount)
        {
            hiScoreCount = pagesFound;
            StoredSettings.SetInt(RecordKey, hiScoreCount);
        }
        if (txtPages != null)
        {
            if (shownScore == null || shownScoreValue != pagesFound || !ReferenceEquals(txtPages.Content, shownScore))
            {
                shownScore = " SCORE : " + pagesFound;
                shownScoreValue = pagesFound;
            }
            txtPages.Content = shownScore;
        }
        if (hiScoreText != null)
        {
            if (shownRecord == null || shownRecordValue != hiScoreCount || !ReferenceEquals(hiScoreText.Content, shownRecord))
            {
                shownRecord = " Record : " + hiScoreCount;
                shownRecordValue = hiScoreCount;
            }
            hiScoreText.Content = shownRecord;
        }
    }
}

static class Counters
{
    public static void Activate(SceneObject? o)
    {
        if (o.Alive()) o.SetActive(true);
    }

    public static void Deactivate(SceneObject? o)
    {
        if (o.Alive()) o.SetActive(false);
    }

    /// <summary>The live counter, or null (logged) when the level has none, so a marker counts nothing.</summary>
    public static T? Live<T>(T? counter, Behaviour marker) where T : Behaviour
    {
        if (counter.Alive()) return counter;
        Log.Warning($"'{marker.Name}': {marker.GetType().Name} found no {typeof(T).Name} in the level; nothing is counted");
        return null;
    }
}
