/*
 * Checks the speed and the end of two visual effects, the alpha pulse of a sprite and the fade of
 * a canvas group, in frames of 0.02 s. The pulse test samples the alpha after each frame and turns
 * neighbouring samples into rates. The fade tests get their scene from FaderScene and count
 * finished fades through Done, which looks for "done" lines in the log.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Mission;

public class UiEffectTests
{
    [Fact]
    public void PulseRisesAtFourAndFallsAtTwoPerSecondWithTheDefaults()
    {
        using var h = new GameHarness();
        h.Build("pulse", s =>
        {
            var o = new SceneObject("sprite");
            o.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.6f, 1f, 1f);
            o.AddComponent<blinkPulse>();
        });
        var pulse = h.FindFirst<blinkPulse>();
        Assert.NotNull(pulse);
        var sr = h.Find("sprite")!.GetComponent<SpriteRenderer>();
        Assert.NotNull(sr);
        h.Frame(); // the first frame starts at the maximum and takes one step
        var a = new List<float> { pulse.a };
        // These 2.4 s run before the sampling, and the list is emptied after them, so the start of
        // the pulse has no part in the rates.
        h.Frames(120, _ => { });
        a.Clear();
        for (int i = 0; i < 120; i++) { h.Frame(); a.Add(pulse.a); }
        // The difference over one frame becomes a change per second: a step of 0.08 gives 4 and
        // one of -0.04 gives -2.
        var rates = a.Zip(a.Skip(1), (x, y) => (y - x) / 0.02f).Skip(1).ToList();
        // A step goes fully up or fully down. One that turned halfway would give a rate between
        // the two and fail here.
        Assert.All(rates, r => Assert.True(MathF.Abs(r - 4f) < 1e-3f || MathF.Abs(r + 2f) < 1e-3f, $"rate {r}"));
        Assert.Contains(rates, r => r > 0);
        Assert.Contains(rates, r => r < 0);
        // The direction turns only after a limit has been passed, so the value may overshoot by
        // one step: down to 0.26 and up to 1.08.
        Assert.InRange(a.Min(), 0.3f - 0.04f - 1e-4f, 0.3f);
        Assert.InRange(a.Max(), 1f, 1f + 0.08f + 1e-4f);
        Assert.Equal((0.2f, 0.6f, 1f), (sr.Color.R, sr.Color.G, sr.Color.B));
        Assert.Equal(pulse.a, sr.Color.A);
    }

    /// <summary>
    /// The caller owns the returned harness and has to dispose it. With active false the test
    /// itself decides when the fader is enabled, which starts its long fade in.
    /// </summary>
    static (GameHarness h, UIFader fader, CanvasGroup group) FaderScene(float alpha, bool active)
    {
        var h = new GameHarness();
        h.Build("fader", s =>
        {
            var canvas = Ui.Canvas();
            var g = canvas.AddComponent<CanvasGroup>();
            g.Alpha = alpha;
            var f = canvas.AddChild("fader");
            f.AddComponent<UIFader>().uiElement = g;
            f.SetActive(active);
        });
        return (h, h.FindAny("fader")!.GetComponent<UIFader>()!, h.FindAny("Canvas")!.GetComponent<CanvasGroup>()!);
    }

    static int Done(GameHarness h) => h.Log.Count(l => l.Text == "done");

    [Fact]
    public void FadeOutTakesHalfASecondOfGameTime()
    {
        var (h, fader, group) = FaderScene(1f, false);
        using (h)
        {
            fader.SceneObject.SetActive(true);   // the 5.5 s fade in holds it at 1
            fader.FadeOut();
            Assert.Equal(1f, group.Alpha);
            h.Seconds(0.24f);
            Assert.InRange(group.Alpha, 0.4f, 0.6f);
            h.Seconds(0.24f);
            // At 0.48 s the fade is one frame short of its end, so neither zero nor the log line
            // may be there yet.
            Assert.True(group.Alpha > 0f);
            Assert.Equal(0, Done(h));
            h.Seconds(0.02f);
            Assert.Equal(1, Done(h));
            // Ten more frames show that the end is reported once.
            h.Seconds(0.2f);
            Assert.Equal(1, Done(h));
        }
    }

    [Fact]
    public void EnablingFadesInOverFiveAndAHalfSecondsAndStoppedTimeNeverEnds()
    {
        var (h, fader, group) = FaderScene(1f, false);
        using (h)
        {
            fader.SceneObject.SetActive(true);
            h.Seconds(5.48f);
            Assert.Equal(1f, group.Alpha);
            Assert.Equal(0, Done(h));
            h.Seconds(0.02f);
            Assert.Equal(1, Done(h));

            group.Alpha = 0.2f;
            fader.FadeIn();
            Time.Scale = 0;
            // At scale 0 these frames bring the fade no time, so neither the alpha nor the log may
            // change.
            h.Seconds(3f);
            Assert.Equal(0.2f, group.Alpha);
            Assert.Equal(1, Done(h));
            Time.Scale = 1;
            // A fade in asked for directly takes half a second, not the 5.5 s of the one that
            // enabling starts.
            h.Seconds(0.5f);
            Assert.Equal(1f, group.Alpha);
            Assert.Equal(2, Done(h));
        }
    }
}
