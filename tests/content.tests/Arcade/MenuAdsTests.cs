/*
 * Checks the advertisements shown in the menu and on the way into a stage: that they open no
 * internet connection, keep their interval and obey the off switch. SocketWatch supplies two
 * independent kinds of evidence, runtime network events and the process's open sockets as Linux
 * lists them. The tests steer AdService through its Simulation settings and move game time on with
 * the harness, so waits of minutes are simulated. Clicks go through ArcadePilot, which needs each
 * button to be present and usable.
 */
using System.Diagnostics.Tracing;
using System.Text.RegularExpressions;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Content.Tests.Arcade.ArcadePilot;

namespace Hoverhawk.Content.Tests.Arcade;

/// <summary>Hears every event of the runtime's socket layer (connections, name look-ups) in this process.</summary>
sealed class SocketWatch : EventListener
{
    /// <summary>
    /// Has to be set by an initialiser: the base constructor already reports existing event
    /// sources, so events can arrive before a constructor body here would run. Access goes through
    /// a lock on the list itself.
    /// </summary>
    public readonly List<string> Heard = new();

    /// <summary>
    /// Called for sources that exist already and for those created later, so a network source that
    /// first appears in mid-test is still heard.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name is "System.Net.Sockets" or "System.Net.NameResolution" or "System.Net.Http")
            EnableEvents(source, EventLevel.Verbose, EventKeywords.All);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Events are delivered on the thread that raised them, which need not be the test's.
        lock (Heard) Heard.Add($"{e.EventSource.Name}/{e.EventName}");
    }

    /// <summary>
    /// This process's open sockets that are neither local (Unix) nor kernel (netlink) sockets,
    /// so internet ones, IPv4 or IPv6, bound or not: read from /proc on Linux.
    /// </summary>
    public static HashSet<string> InternetSockets()
    {
        var found = new HashSet<string>();
        // Without /proc the result is empty, so a before-and-after comparison finds no difference
        // and the event check alone decides.
        if (!Directory.Exists("/proc/self/fd")) return found;
        var local = new HashSet<string>();
        foreach (var table in new[] { "unix", "netlink", "packet" })
        {
            var path = "/proc/self/net/" + table;
            if (!File.Exists(path)) continue;
            // The socket number stands in a different column in each table, so all columns are
            // collected after the heading line is skipped.
            foreach (var line in File.ReadLines(path).Skip(1))
                foreach (var col in line.Split(' ', StringSplitOptions.RemoveEmptyEntries)) local.Add(col);
        }
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            // A descriptor may close between the listing and this read; one that can't be read is
            // passed over.
            try
            {
                var target = new FileInfo(fd).LinkTarget;
                // A target of socket:[4711] yields 4711, which counts as an internet socket if
                // none of the local tables lists it. Files and pipes do not match.
                var m = target == null ? null : Regex.Match(target, @"^socket:\[(\d+)\]$");
                if (m is { Success: true } && !local.Contains(m.Groups[1].Value)) found.Add(m.Groups[1].Value);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }
}

public class MenuAdsTests
{
    static GameHarness Menu(string? dataFolder = null)
    {
        var h = new GameHarness(GameContent.Catalog, dataFolder: dataFolder);
        h.Load(GameContent.StartScene);
        h.Seconds(1f);
        return h;
    }

    [Fact]
    public void WithAdsOnTheGameOpensNoInternetSocket()
    {
        // Taken before the game starts, so that sockets the test process already holds can be
        // subtracted at the end.
        var before = SocketWatch.InternetSockets();
        using var watch = new SocketWatch();
        using var h = Menu();
        var ads = AdService.Instance;
        // With the normal interval the interstitial could not follow so soon after the rewarded
        // card.
        ads.FullScreenInterval = 0;
        ads.Simulation.FillRate = 1;
        h.Seconds(3f);
        Assert.True(ads.IsInitialised);
        Assert.True(ads.IsBannerVisible);

        // A rewarded card from the menu, then an interstitial on a loading scene, into a stage.
        Click(h, "Menu Canvas", "Watch Ad");
        h.Seconds(0.5f);
        Assert.Equal("Rewarded_Android", ads.ShowingPlacement);
        // The card must have run out before the menu can be clicked again, hence its length plus
        // one second.
        h.Seconds(ads.Simulation.RewardedSeconds + 1);
        Click(h, "Main Panel", "Arcade");
        Click(h, "Arcade Panel", "Stage 1");
        Assert.True(h.RunUntil(() => ads.IsShowingFullScreen, 3f));
        Assert.Equal("Interstitial_Android", ads.ShowingPlacement);
        h.Seconds(ads.Simulation.InterstitialSeconds + 1);
        Tap(h, KeyCode.Enter);
        Assert.True(h.RunUntil(() => Scenes.ActiveName == "Level_1", 5f));
        h.Seconds(2f);

        lock (watch.Heard) Assert.Empty(watch.Heard);
        Assert.Empty(SocketWatch.InternetSockets().Except(before));
    }

    [Fact]
    public void TheRewardedButtonWaitsOutTheThreeMinutesBetweenFullScreenAdvertisements()
    {
        using var h = Menu();
        AdService.Instance.Simulation.FillRate = 1;
        h.Seconds(3f);
        var watch = h.FindAny("Watch Ad");
        Assert.NotNull(watch);
        var note = watch.Transform.FindDeep("Note")!.SceneObject.GetComponent<Text>();
        Assert.NotNull(note);
        Assert.False(watch.GetComponent<Button>()!.Interactable);
        // Menu ran 1 second and this test 3, so about 2:56 of the three minutes is left; the
        // prefix accepts anything from 2:50 to 2:59.
        Assert.StartsWith("next advertisement in 2:5", note.Content, StringComparison.Ordinal);
        // Together with the 4 seconds already run, this ends one second past the interval.
        h.Seconds(AdService.DefaultFullScreenInterval - 3f);
        Assert.True(watch.GetComponent<Button>()!.Interactable);
        Assert.Equal("supports the game, no reward", note.Content);
        Click(h, "Menu Canvas", "Watch Ad");
        h.Frame();
        Assert.Equal("Rewarded_Android", AdService.Instance.ShowingPlacement);
    }

    [Fact]
    public void TheAdsSwitchTurnsEveryPlacementOffAndAProgressResetLeavesItOff()
    {
        using var h = Menu();
        var ads = AdService.Instance;
        ads.Simulation.FillRate = 1;
        h.Seconds(3f);
        Assert.True(ads.IsBannerVisible);
        Assert.True(h.FindAny("Watch Ad")!.ActiveSelf);

        Click(h, "Menu Canvas", "Ads Switch");
        Assert.True(PlayerSettings.AdsOff);
        Assert.False(ads.IsBannerVisible);
        Assert.False(h.FindAny("Watch Ad")!.ActiveSelf);
        Assert.Equal("ADS: OFF", h.FindAny("Ads Switch")!.Transform.FindDeep("Label")!.SceneObject.GetComponent<Text>()!.Content);

        Click(h, "Main Panel", "Reset");
        Click(h, "Reset Panel", "Yes");
        h.Seconds(1.5f);
        Assert.Equal(MenuScenes.MainMenuScene, Scenes.ActiveName);
        Assert.True(PlayerSettings.AdsOff);
        // The banner was up after 3 seconds at the start, so the same wait shows that it is off
        // and not merely late. The ads reference from before the reset is still used, so the
        // service has to outlive the menu's reload.
        h.Seconds(3f);
        Assert.False(ads.IsBannerVisible);
        Assert.False(h.FindAny("Watch Ad")!.ActiveSelf);

        // On again: the banner comes back.
        Click(h, "Menu Canvas", "Ads Switch");
        h.Seconds(3f);
        Assert.False(PlayerSettings.AdsOff);
        Assert.True(ads.IsBannerVisible);
        Assert.True(h.FindAny("Watch Ad")!.ActiveSelf);
    }
}
