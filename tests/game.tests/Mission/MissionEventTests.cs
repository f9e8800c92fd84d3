/*
 * Runs the mission timer, the delayed events and the loss counter in a simulated game and checks
 * what they show and when they fire. Each test makes its own GameHarness, builds a small scene
 * with the Ui helpers and CallCounter, lets frames pass, and then reads texts, active states and
 * hit counts. The expected numbers rest on a frame of 0.02 s, so 50 frames make one second.
 * DeadPlayerUi is reached through its static instance, so its scene has to be built first.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class MissionEventTests
{
    /// <summary>
    /// One frame takes 0.02 s: 90 s less one frame is 89.98 s, and 61.5 s less 25 frames is 61 s.
    /// From 0.05 s the third frame ends at -0.01, which already shows as zeros, but the panel opens
    /// only in the fourth frame, which starts below zero.
    /// </summary>
    [Theory]
    [InlineData(90f, 1, "01:29:980", false)]
    [InlineData(0f, 1, "00:00:000", true)]
    [InlineData(0.05f, 3, "00:00:000", false)] // 0.01 → below zero: zeros, panel not yet
    [InlineData(0.05f, 4, "00:00:000", true)]
    [InlineData(61.5f, 25, "01:01:000", false)]
    public void TimerTextsAndTheFrameOfTheLoss(float start, int frames, string text, bool lost)
    {
        using var h = new GameHarness();
        h.Build("timer", s =>
        {
            var canvas = Ui.Canvas();
            var loose = canvas.AddChild("loose");
            loose.SetActive(false);
            var t = canvas.AddComponent<Timer>();
            t.timeValue = start;
            t.timerText = Ui.Text(canvas, "time");
            t.loose = loose;
        });
        h.Frames(frames);
        Assert.Equal(text, h.Find("time")!.GetComponent<Text>()!.Content);
        // FindAny also reaches the panel while it is inactive, as it is in the rows without a
        // loss.
        Assert.Equal(lost, h.FindAny("loose")!.ActiveSelf);
    }

    [Fact]
    public void TimerWritesItsTextAgainWhenSomethingElseChangedIt()
    {
        using var h = new GameHarness();
        var t = h.Build("timer", s =>
        {
            var canvas = Ui.Canvas();
            Timer t = canvas.AddComponent<Timer>();
            t.timeValue = 0;
            t.timerText = Ui.Text(canvas, "time");
            return t;
        });
        h.Frames(2);
        var text = h.Find("time")!.GetComponent<Text>();
        Assert.NotNull(text);
        Assert.Equal("00:00:000", text.Content);
        // At zero the shown value no longer changes; a text written over is still put right.
        text.Content = "something else";
        h.Frame();
        Assert.Equal("00:00:000", text.Content);
        // A new text to write on gets the clock at once.
        t.timerText = Ui.Text(h.Find("time")!.Transform.Parent!.SceneObject, "time2");
        h.Frame();
        Assert.Equal("00:00:000", t.timerText.Content);
    }

    /// <summary>
    /// The delay is 3 s. The two seconds before the deactivation must not count for the second run,
    /// or the hit would come one second after the reactivation; 2.96 s after it there is none yet,
    /// and at 3.02 s there is one.
    /// </summary>
    [Fact]
    public void DelayedEventIsCancelledByDeactivationAndRestartsInFull()
    {
        using var h = new GameHarness();
        h.Build("event", s =>
        {
            var target = new SceneObject("target").AddComponent<CallCounter>();
            var e = new SceneObject("timed").AddComponent<eventTime>();
            e.myEvent.Add(target, "Hit");
        });
        var timed = h.Find("timed");
        Assert.NotNull(timed);
        var target = h.FindFirst<CallCounter>();
        Assert.NotNull(target);
        h.Seconds(2f);
        timed.SetActive(false);
        // Two and two seconds exceed the delay, so a countdown that ran on while inactive would
        // have fired by now.
        h.Seconds(2f);
        Assert.Equal(0, target.hits);
        timed.SetActive(true);
        h.Seconds(2.96f);
        Assert.Equal(0, target.hits);
        h.Seconds(0.06f);
        Assert.Equal(1, target.hits);
        h.Seconds(5f);
        Assert.Equal(1, target.hits);
    }

    [Fact]
    public void CountdownShowsWholeSecondsReachesZeroBeforeTheEventAndStaysThere()
    {
        using var h = new GameHarness();
        h.Build("countdown", s =>
        {
            var canvas = Ui.Canvas();
            var target = canvas.AddComponent<CallCounter>();
            var e = canvas.AddComponent<eventTimeUi>();
            e.countDown = Ui.Text(canvas, "count");
            e.myEvent.Add(target, "Hit");
        });
        var text = h.Find("count")!.GetComponent<Text>();
        Assert.NotNull(text);
        var target = h.FindFirst<CallCounter>();
        Assert.NotNull(target);
        var ui = h.FindFirst<eventTimeUi>();
        Assert.NotNull(ui);
        var shown = new List<(string text, int hits)>();
        // Text and hits are taken together after each frame, so the order of the two changes can
        // be compared by index; 200 frames are 4 s.
        for (int i = 0; i < 200; i++) { h.Frame(); shown.Add((text.Content, target.hits)); }
        Assert.Equal("3", shown[0].text);
        int zeroAt = shown.FindIndex(s => s.text == "0");
        int firedAt = shown.FindIndex(s => s.hits == 1);
        // FindIndex gives -1 when nothing matches. The first condition rules that out for the
        // zero, and the second then rules it out for the event.
        Assert.True(zeroAt > 0 && zeroAt < firedAt, $"zero at {zeroAt}, fired at {firedAt}");
        Assert.All(shown.Skip(zeroAt), s => Assert.Equal("0", s.text));
        Assert.Equal(1, shown[^1].hits);
        // The exact comparison fails if the time is left slightly below zero instead of being held
        // at it.
        Assert.Equal(0f, ui.currentTime);
    }

    /// <summary>
    /// With a total of 3, the first two calls leave the panel inactive and the third opens it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void LossCounterShowsItsPanelAtTheLastLoss(int total, int lossesToPanel)
    {
        using var h = new GameHarness();
        h.Build("losses", s =>
        {
            var panel = new SceneObject("dead panel");
            panel.SetActive(false);
            var d = new SceneObject("dead").AddComponent<DeadPlayerUi>();
            d.playerUi_ = panel;
            d.pagesTotal = total;
        });
        h.Frame();
        for (int i = 1; i <= lossesToPanel; i++)
        {
            DeadPlayerUi.instance!.findPayer();
            Assert.Equal(i == lossesToPanel, h.FindAny("dead panel")!.ActiveSelf);
        }
    }

    [Fact]
    public void DelayedLossCountsOnTheLiveLossCounterAndActivationEventsFireOnEveryActivation()
    {
        using var h = new GameHarness();
        h.Build("delayed loss", s =>
        {
            // No panel is set: with a total of 3, the single loss in this test stays below the
            // count that opens it.
            new SceneObject("dead").AddComponent<DeadPlayerUi>().pagesTotal = 3;
            new SceneObject("later").AddComponent<eventTime2>().lifeTime = 1f;
            var target = new SceneObject("target").AddComponent<CallCounter>();
            var win = new SceneObject("win");
            win.AddComponent<WinOnStart>().myEvent.Add(target, "Hit");
        });
        h.Seconds(1.02f);
        // eventTime2 was given no reference to the counter, so the count shows that it found the
        // live one itself.
        Assert.Equal(1, DeadPlayerUi.instance!.pagesFound);
        var win = h.Find("win");
        Assert.NotNull(win);
        win.SetActive(false);
        win.SetActive(true);
        // One hit comes from the start of the scene and one from switching off and on, which acts
        // at once without a frame in between.
        Assert.Equal(2, h.FindFirst<CallCounter>()!.hits);
    }
}
