/*
 * Drives the simulated advertising service through a GameHarness and compares what its listeners
 * hear with the expected sequence. Ready gives a harness standing in a break scene and an
 * initialised service with quick loads; the tests then load, show, pass simulated time and change
 * scenes. AdRecorder turns callbacks into strings in one list, so comparing the whole list also
 * catches a callback that is missing, repeated or out of order. Many results arrive as frames run,
 * so calls are often followed by Seconds or Frame before the assertions.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Ads;

/// <summary>Records every callback of the advertising service, in order.</summary>
sealed class AdRecorder : IAdInitialisationListener, IAdLoadListener, IAdShowListener
{
    public readonly List<string> Heard = new();
    public void InitialisationComplete() => Heard.Add("init");
    public void InitialisationFailed(AdError error, string message) => Heard.Add("init failed " + error);
    public void AdLoaded(string id) => Heard.Add("loaded " + id);
    public void AdFailedToLoad(string? id, AdError error, string message) => Heard.Add("load failed " + error);
    public void ShowStarted(string id) => Heard.Add("started " + id);
    public void ShowClicked(string id) => Heard.Add("clicked " + id);
    public void ShowComplete(string id, AdCompletion state) => Heard.Add("complete " + state);
    public void ShowFailed(string? id, AdError error, string message) => Heard.Add("show failed " + error);
}

public class AdServiceTests
{
    public const string Break = "test ad break";
    const string Interstitial = "Interstitial_Android";
    const string Rewarded = "Rewarded_Android";

    /// <summary>The break scene and a scene of play, which every harness here starts with.</summary>
    static readonly Catalog AdScenes = MakeCatalog();

    /// <summary>
    /// The catalog is frozen and shared by the harnesses. Both scenes are empty, because what
    /// matters here is whether a scene is registered as a break.
    /// </summary>
    static Catalog MakeCatalog()
    {
        var c = new Catalog();
        c.AddBreakScene(Break);
        c.AddScene(Break, s => { });
        c.AddScene("test ad play", s => { });
        return c.Freeze();
    }

    /// <summary>A harness in a break scene with an initialised service that always fills, quickly, with no wait between cards.</summary>
    static (GameHarness h, AdService ads, AdRecorder rec) Ready(float fill = 1f)
    {
        // The caller owns the harness and disposes of it. The service is fetched after the harness
        // exists, and its settings are changed before Initialise. With minimum and maximum equal a
        // load takes 0.1 seconds, so the waits of 0.3 seconds in the tests are enough.
        var h = new GameHarness(AdScenes);
        h.Load(Break);
        var ads = AdService.Instance;
        ads.Simulation.FillRate = fill;
        ads.Simulation.LoadSecondsMin = ads.Simulation.LoadSecondsMax = 0.1f;
        ads.FullScreenInterval = 0;
        var rec = new AdRecorder();
        ads.Initialise("house", true, rec);
        h.Seconds(0.5f);
        Assert.True(ads.IsInitialised);
        return (h, ads, rec);
    }

    /// <summary>
    /// Needs a service that fills and may show a card now, as Ready leaves it by default. The extra
    /// frame lets the start reach the listener.
    /// </summary>
    static void LoadAndShow(GameHarness h, AdService ads, AdRecorder rec, string id)
    {
        ads.Load(id, rec);
        h.Seconds(0.3f);
        Assert.True(ads.IsLoaded(id));
        ads.Show(id, rec);
        h.Frame();
    }

    public enum Ending { RunsOut, ClosedEarly, SceneChanges }

    [Theory]
    [InlineData(Interstitial, Ending.RunsOut, "complete Completed")]
    [InlineData(Rewarded, Ending.RunsOut, "complete Completed")]
    [InlineData(Interstitial, Ending.ClosedEarly, "complete Skipped")]
    [InlineData(Rewarded, Ending.ClosedEarly, "complete Skipped")]
    [InlineData(Rewarded, Ending.SceneChanges, "complete Unknown")]
    public void EveryShownCardEndsWithItsOutcome(string id, Ending ending, string expected)
    {
        var (h, ads, rec) = Ready();
        using var _ = h;
        LoadAndShow(h, ads, rec, id);
        Assert.True(ads.IsShowingFullScreen);
        Assert.NotNull(ads.FullScreenCard);
        switch (ending)
        {
            // The rewarded length is waited out for the interstitial as well; the half second more
            // carries the clock past the end.
            case Ending.RunsOut: h.Seconds(ads.Simulation.RewardedSeconds + 0.5f); break;
            // Waiting past the skip time is what makes the close count; the next test closes at
            // once and the card stays.
            case Ending.ClosedEarly: h.Seconds(ads.Simulation.InterstitialSkipAfter + 0.2f); ads.CloseFullScreen(); h.Frame(); break;
            case Ending.SceneChanges: h.Load("test ad play"); h.Frame(); break;
        }
        Assert.False(ads.IsShowingFullScreen);
        // The whole list is compared, starting with the init from Ready, so a card that reported
        // two outcomes would fail.
        Assert.Equal(new[] { "init", "loaded " + id, "started " + id, expected }, rec.Heard);
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsSkipTimeAndAClickIsReported()
    {
        var (h, ads, rec) = Ready();
        using var _ = h;
        LoadAndShow(h, ads, rec, Interstitial);
        ads.CloseFullScreen();
        ads.ClickFullScreen();
        h.Frame();
        Assert.True(ads.IsShowingFullScreen);
        Assert.Contains("clicked " + Interstitial, rec.Heard);
    }

    [Fact]
    public void FailuresReachTheirListeners()
    {
        var (h, ads, rec) = Ready(fill: 0);
        using var _ = h;
        ads.Load(Interstitial, rec);                    // no fill
        ads.Load("Nowhere_Android", rec);               // no such placement
        ads.Show(Rewarded, rec);                        // never loaded
        h.Seconds(0.3f);
        // The order is that of arrival, not of asking: the unknown placement and the show without
        // a load fail before the 0.1 seconds of the first load are over, so NoFill comes last.
        Assert.Equal(new[] { "init", "load failed InvalidPlacement", "show failed NotLoaded", "load failed NoFill" }, rec.Heard);

        var rec2 = new AdRecorder();
        using var h2 = new GameHarness(AdScenes);
        // Instance is read again after the second harness is made, as the failing start is meant
        // for that harness's service.
        var other = AdService.Instance;
        other.Simulation.FailInitialisation = true;
        other.Initialise("house", false, rec2);
        other.Load(Rewarded, rec2);                     // waits for the initialisation, which fails
        h2.Seconds(2f);
        Assert.Equal(new[] { "init failed Internal", "load failed NotInitialised" }, rec2.Heard);
    }

    [Fact]
    public void AskingWithNoPlacementIdFailsToTheListenerAndShowsNothing()
    {
        // A platform without an id for a placement asks with none.
        var (h, ads, rec) = Ready();
        using var _ = h;
        string bannerError = "";
        ads.Load(null, rec);
        ads.Show(null, rec);
        ads.LoadBanner(null, new BannerLoadOptions { error = m => bannerError = m });
        ads.ShowBanner(null, null);
        h.Seconds(0.3f);
        // The banner's failure is not in this list because it goes to the error callback of its
        // own options.
        Assert.Equal(new[] { "init", "load failed InvalidPlacement", "show failed InvalidPlacement" }, rec.Heard);
        Assert.Contains("no banner placement", bannerError, StringComparison.Ordinal);
        Assert.False(ads.IsShowingFullScreen);
        Assert.False(ads.IsBannerShown);
        Assert.False(ads.IsLoaded(null));
    }

    [Fact]
    public void FullScreenCardsShowOnlyInBreaksAndAtMostOnceEveryThreeMinutesOfPlay()
    {
        var (h, ads, rec) = Ready();
        using var _ = h;
        // Ready set the interval to 0; this puts the default waiting time back.
        ads.FullScreenInterval = AdService.DefaultFullScreenInterval;
        ads.Load(Interstitial, rec);
        h.Seconds(0.3f);

        // The first one waits for three minutes of play too.
        ads.Show(Interstitial, rec);
        h.Frame();
        Assert.Equal("show failed TooSoon", rec.Heard[^1]);
        h.Seconds(AdService.DefaultFullScreenInterval);
        // No second Load is needed: the refusal above left the card loaded.
        ads.Show(Interstitial, rec);
        h.Frame();
        Assert.Equal("started " + Interstitial, rec.Heard[^1]);
        h.Seconds(ads.Simulation.InterstitialSeconds + 0.5f);

        // A second one within three minutes is refused, and so is any during play.
        ads.Load(Interstitial, rec);
        h.Seconds(100f);
        ads.Show(Interstitial, rec);
        h.Frame();
        Assert.Equal("show failed TooSoon", rec.Heard[^1]);
        // The full interval passes again before the scene changes, so TooSoon is ruled out and the
        // refusal has to come from the scene of play.
        h.Seconds(AdService.DefaultFullScreenInterval);
        h.Load("test ad play");
        ads.Show(Interstitial, rec);
        h.Frame();
        Assert.Equal("show failed DuringPlay", rec.Heard[^1]);
        Assert.True(ads.IsLoaded(Interstitial));
    }

    [Fact]
    public void WithAdsOffNothingLoadsOrShowsTheBannerHidesAndTheChoiceOutlivesAProgressReset()
    {
        var (h, ads, rec) = Ready();
        using var _ = h;
        bool bannerLoaded = false;
        ads.LoadBanner("Banner_Android", new BannerLoadOptions { loaded = () => bannerLoaded = true });
        h.Seconds(0.3f);
        Assert.True(bannerLoaded);
        ads.ShowBanner("Banner_Android", null);
        h.Frame();
        Assert.True(ads.IsBannerVisible);
        ads.Load(Rewarded, rec);
        h.Seconds(0.3f);

        ads.SetAdsOff(true);
        // Both effects belong to the call itself: no frame runs between SetAdsOff and these
        // assertions.
        Assert.False(ads.IsBannerVisible);
        Assert.False(ads.IsLoaded(Rewarded));
        ads.Load(Interstitial, rec);
        ads.Show(Rewarded, rec);
        h.Frame();
        Assert.Equal(new[] { "load failed TurnedOff", "show failed TurnedOff" }, rec.Heard.TakeLast(2));

        StoredSettings.DeleteAll();
        // The same data folder makes this harness read what the first one stored, as a restart
        // would.
        using var again = new GameHarness(AdScenes, dataFolder: h.DataFolder);
        Assert.True(AdService.Instance.AdsOff);
        Assert.True(PlayerSettings.AdsOff);
    }

    [Fact]
    public void TheBannerIsDrawnOnlyInBreakScenesAndHidesWhenAsked()
    {
        var (h, ads, rec) = Ready();
        using var _ = h;
        var heard = new List<string>();
        ads.SetBannerPosition(BannerPosition.TopRight);
        ads.LoadBanner("Banner_Android", new BannerLoadOptions { loaded = () => heard.Add("loaded") });
        h.Seconds(0.3f);
        ads.ShowBanner("Banner_Android", new BannerShowOptions { shown = () => heard.Add("shown"), hidden = () => heard.Add("hidden") });
        h.Frame();
        Assert.True(ads.IsBannerVisible);
        h.Load("test ad play");
        h.Frame();
        // Shown is the request and visible is what is on screen: play hides the banner but keeps
        // the request, so the return to a break brings it back without another ShowBanner.
        Assert.True(ads.IsBannerShown);
        Assert.False(ads.IsBannerVisible);
        h.Load(Break);
        h.Frame();
        Assert.True(ads.IsBannerVisible);
        ads.HideBanner();
        h.Frame();
        Assert.False(ads.IsBannerVisible);
        // shown and hidden are heard once each, so the scene changes in between fire neither.
        Assert.Equal(new[] { "loaded", "shown", "hidden" }, heard);
    }
}
