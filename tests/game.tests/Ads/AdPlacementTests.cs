/*
 * Runs the ad placements and the no-network panel in a loaded scene against the simulated
 * AdService. Scene fixes the simulation's chances and delays, registers a break scene under a
 * fresh name, loads it and hands back the harness, which the test disposes. Each test then passes
 * time or clicks, and reads the service's state, the log lines or the panel. The service and the
 * simulated network are reached through static members, so each test sets the values it depends on
 * instead of counting on what was there.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Ads;

public class AdPlacementTests
{
    /// <summary>A break scene with the service started, always filling after a short load and without a wait between cards.</summary>
    static GameHarness Scene(Action<SceneObject> build)
    {
        var h = new GameHarness();
        var ads = AdService.Instance;
        ads.Simulation.FillRate = 1;
        // Equal bounds pin each load to 0.1 s, so the waits of 0.3 s and more in the tests outlast
        // it.
        ads.Simulation.LoadSecondsMin = ads.Simulation.LoadSecondsMax = 0.1f;
        ads.FullScreenInterval = 0;
        // A scene of its own, registered as a break between plays.
        var name = "test placements " + Guid.NewGuid().ToString("N");
        // The fresh GUID in the name keeps these static registrations from meeting one that
        // another test made.
        AdService.RegisterBreakScene(name);
        Scenes.Register(name, s =>
        {
            var o = new SceneObject("Ads");
            o.AddComponent<Canvas>();
            o.AddComponent<ads_1>().AndroidGameId = "house";
            // Called last, so the placements join an object that already has its canvas and its
            // ads_1 with a game id.
            build(o);
        });
        h.Load(name);
        return h;
    }

    /// <summary>Clicks a button with the mouse, inside the frames, as the player does.</summary>
    static void Click(GameHarness h, Button b)
    {
        // The button must have a UiRect. The pointer arrives one frame early, then press and
        // release get a frame each, so the UI sees each change of state on its own.
        var at = b.GetComponent<UiRect>()!.ScreenRect.Center;
        h.Input.SetPointer(at);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    [Fact]
    public void OnTheDesktopThePlacementsUseTheirAndroidIds()
    {
        using var h = Scene(o =>
        {
            o.AddComponent<BannerAd>();
            o.AddComponent<InterstitialAd>();
            o.AddComponent<RewardedAds>();
        });
        h.Frame();
        Assert.Equal("house", h.FindFirst<ads_1>()!.GameId);
        Assert.Equal("Banner_Android", h.FindFirst<BannerAd>()!.AdUnitId);
        Assert.Equal("Interstitial_Android", h.FindFirst<InterstitialAd>()!.AdUnitId);
        Assert.Equal("Rewarded_Android", h.FindFirst<RewardedAds>()!.AdUnitId);
        // The ids can be read after one frame, but the banner has to load before it is logged and
        // visible, hence the longer wait.
        h.Seconds(1f);
        Assert.Contains("Banner loaded", h.Log.Select(l => l.Text));
        Assert.True(AdService.Instance.IsBannerVisible);
    }

    [Fact]
    public void AfterSeveralLoadsOneClickShowsOneRewardedAdvertisement()
    {
        Button? button = null;
        using var h = Scene(o =>
        {
            var b = o.AddChild("Watch");
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            o.AddComponent<RewardedAds>().ShowAdButton = button;
        });
        var rewarded = h.FindFirst<RewardedAds>();
        Assert.NotNull(rewarded);
        h.Seconds(0.5f);
        for (int i = 0; i < 3; i++) { rewarded.LoadAd(); h.Seconds(0.3f); }
        // One load comes from the scene itself and three from the loop, 1 + 3 = 4. The repeats
        // matter: if each load hooked the button again, the single click below would run the show
        // path several times.
        Assert.Equal(4, h.Log.Count(l => l.Text == "Ad Loaded: Rewarded_Android"));
        int loadsBefore = h.Log.Count(l => l.Text == "Loading Ad: Rewarded_Android");

        Assert.NotNull(button);
        Click(h, button);
        h.Seconds(0.2f);
        Assert.True(AdService.Instance.IsShowingFullScreen);
        // Exactly one further load is logged while the advertisement is still on screen, so the
        // count does not wait for completion.
        Assert.Equal(loadsBefore + 1, h.Log.Count(l => l.Text == "Loading Ad: Rewarded_Android"));
        Assert.DoesNotContain(h.Log, l => l.Text.StartsWith("Error showing Ad Unit", StringComparison.Ordinal));

        // Completed: a new load, and no reward of any kind.
        h.Seconds(AdService.Instance.Simulation.RewardedSeconds + 0.5f);
        // The wait above is the simulated length plus half a second, enough for the show to end
        // and its completion to be logged.
        Assert.Contains("Rewarded advertisement completed", h.Log.Select(l => l.Text));
        Assert.False(AdService.Instance.IsShowingFullScreen);
    }

    [Fact]
    public void AnInterstitialThatPlaysOnStartShowsASecondAfterTheSceneBegins()
    {
        using var h = Scene(o => o.AddComponent<InterstitialAd>().playAdsOnStart = true);
        // The two waits bracket the one-second delay: nothing at 0.9 s, showing by 1.2 s.
        h.Seconds(0.9f);
        Assert.False(AdService.Instance.IsShowingFullScreen);
        h.Seconds(0.3f);
        Assert.Equal("Interstitial_Android", AdService.Instance.ShowingPlacement);
        Assert.Contains("Showing Ad: Interstitial_Android", h.Log.Select(l => l.Text));
    }

    /// <summary>
    /// Carrier data counts as a network at the start but does not close a panel that is already
    /// open: the second row goes from None to CarrierData and stays shown, while the third closes
    /// on LocalArea.
    /// </summary>
    [Theory]
    // the device's network, then after internetCheck: whether the panel shows
    [InlineData(NetworkReachability.None, NetworkReachability.None, true, true)]
    [InlineData(NetworkReachability.None, NetworkReachability.CarrierData, true, true)]
    [InlineData(NetworkReachability.None, NetworkReachability.LocalArea, true, false)]
    [InlineData(NetworkReachability.CarrierData, NetworkReachability.CarrierData, false, false)]
    [InlineData(NetworkReachability.LocalArea, NetworkReachability.LocalArea, false, false)]
    public void TheNoNetworkPanelShowsWithoutANetworkAndClosesOnlyOnALocalArea(NetworkReachability atStart, NetworkReachability later, bool shown, bool stillShown)
    {
        SceneObject? panel = null;
        using var h = Scene(o =>
        {
            // the engine's own simulated network, set before the scene's behaviours start
            Device.SimulatedReachability = atStart;
            panel = o.AddChild("No Internet");
            // Starts hidden, so an active panel after the first frame can only have been opened by
            // the behaviour.
            panel.SetActive(false);
            o.AddComponent<nointernet>().noInternetUi = panel;
        });
        h.Frame();
        Assert.NotNull(panel);
        Assert.Equal(shown, panel.ActiveSelf);
        Assert.Equal(shown, h.Log.Any(l => l.Text == "Error. Check internet connection!"));
        Device.SimulatedReachability = later;
        // Called directly after the network changes, because the panel is expected to react to
        // this check and the test passes no further frames.
        h.FindFirst<nointernet>()!.internetCheck();
        Assert.Equal(stillShown, panel.ActiveSelf);
    }
}
