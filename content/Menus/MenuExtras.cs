/*
 * Fills the main menu's arcade panel and sets up its advertising, while Register hands the
 * advertising service its scene names and cards. MenuScenes calls ArcadePanel and Advertising with
 * the same canvas while it builds the menu. The working components mostly sit on that canvas, and
 * the buttons reach them through OnClick entries that name the method to call, so a renamed
 * handler has to be renamed here too.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The main menu's arcade panel (the four stages with their best scores, through
/// <see cref="LoadLevel_Kv1"/>) and its advertising: the service's start, the house banner at
/// the bottom, a rewarded "watch an ad" button, the ads switch and the no-network panel.
/// The game's house advertisements and the scenes where they may show are registered here.
/// </summary>
[ContentModule(Order = 5)]
public static class MenuExtras
{
    /// <summary>The game id handed to the advertising service (house advertisements, no account behind it).</summary>
    public const string GameId = "hoverhawk-house";

    public static void Register()
    {
        // These names have to match the ones the scenes are registered under. The loop adds
        // "load1" to "load7"; "retry" is not among them.
        foreach (var name in new[] { MenuScenes.MainMenuScene, MenuScenes.LevelSelectScene }) AdService.RegisterBreakScene(name);
        for (int n = 1; n <= MenuScenes.LevelCount; n++) AdService.RegisterBreakScene("load" + n);
        HouseAds.Add(new HouseAdCard("DEFENCE LINE: MISSION 5", "Towers, walkers and a scope: hold the road to the base.", Color.FromHex("F2B33D")));
        HouseAds.Add(new HouseAdCard("THE SUPPLY RUN", "Drive the truck and its trailer to the camp. LEVELS, then SUPPLY RUN.", Color.FromHex("E0C36A")));
        HouseAds.Add(new HouseAdCard("TRY THE ARCADE", "Four stages of asteroids and enemy ships. ARCADE in the main menu.", Color.FromHex("6FE3FF")));
        HouseAds.Add(new HouseAdCard("FREE FLIGHT", "No clock, no targets: fly the range. LEVELS, then FREE FLIGHT.", Color.FromHex("7CD67C")));
        HouseAds.Add(new HouseAdCard("BEAT YOUR BEST", "Every arcade stage keeps its own best score.", Color.FromHex("FF8A5A")));
    }

    /// <summary>The arcade panel's content: a heading, one button per stage with its best, and Back (wired by <paramref name="back"/>), which it returns.</summary>
    public static Button ArcadePanel(SceneObject panel, SceneObject canvas, Action<Button> back)
    {
        // An existing loader on the canvas is reused, and one loader serves the buttons of all
        // stages.
        var loads = canvas.GetComponent<LoadLevel_Kv1>() ?? canvas.AddComponent<LoadLevel_Kv1>();
        UiKit.Label(panel, "Heading", "ARCADE", 30, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(380, 40), UiKit.Accent);
        UiKit.Label(panel, "Line", "A space shooter between missions", 16, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(380, 22), UiKit.DimText);
        for (int i = 0; i < ArcadeStages.Stages.Length; i++)
        {
            var st = ArcadeStages.Stages[i];
            // A pitch of 66 leaves a gap of 10 between buttons 56 high; the fourth stage, i = 3,
            // lands at -310.
            var b = UiKit.Button(panel, "Stage " + st.Number, $"{st.Number}   {st.Title}", new Vector2(0.5f, 1), new Vector2(0, -112 - i * 66), new Vector2(340, 56), null, 22);
            // Raises the title by 7 to make room for the best score along the button's lower edge.
            b.SceneObject.Transform.BuiltChild("Label").Built<UiRect>().Position = new Vector2(0, 7);
            // A key not stored yet reads as 0, which shows as not played. The score is read once,
            // so the text is as fresh as the menu's last build.
            int bestScore = StoredSettings.GetInt(st.BestKey, 0);
            UiKit.Label(b.SceneObject, "Best", bestScore > 0 ? $"BEST {bestScore}" : "NOT PLAYED YET", 13,
                new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(300, 16), UiKit.DimText);
            // The handler's name is put together from the stage number: stage 2 calls
            // "Loadlevel_2". A new stage therefore needs a matching method on LoadLevel_Kv1.
            b.OnClick.Add(loads, "Loadlevel_" + st.Number);
        }
        var backButton = UiKit.Button(panel, "Back", "BACK", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(200, 50), UiKit.QuietButtonColor);
        // The caller does the wiring because it knows the other panels; it also needs the returned
        // button to pair it with this panel for Escape.
        back(backButton);
        return backButton;
    }

    /// <summary>The menu's advertising: banner, rewarded button, ads switch and the no-network panel.</summary>
    public static void Advertising(SceneObject canvas)
    {
        var ads = canvas.AddComponent<ads_1>();
        ads.AndroidGameId = GameId;
        ads.IOsGameId = GameId;
        var banner = canvas.AddComponent<BannerAd>();
        banner.Position = BannerPosition.BottomCenter;

        var watch = UiKit.Button(canvas, "Watch Ad", "WATCH AN AD", new Vector2(1, 0), new Vector2(-20, 44), new Vector2(220, 44), UiKit.QuietButtonColor, 18);
        // With the pivot in the same corner as the anchor, the offset is the margin from the
        // screen's edges. Starting at 44, the button clears the version line, which ends at 14 +
        // 20 = 34.
        watch.SceneObject.Built<UiRect>().Pivot = new Vector2(1, 0);
        var note = UiKit.Label(watch.SceneObject, "Note", "supports the game, no reward", 12, new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(220, 16), UiKit.DimText);
        var rewarded = canvas.AddComponent<RewardedAds>();
        rewarded.ShowAdButton = watch;
        var state = watch.SceneObject.AddComponent<RewardedButtonState>();
        state.rewarded = rewarded;
        state.button = watch;
        state.note = note;

        var toggle = UiKit.Button(canvas, "Ads Switch", "ADS: ON", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(150, 40), UiKit.QuietButtonColor, 16);
        toggle.SceneObject.Built<UiRect>().Pivot = new Vector2(1, 1);
        // The switch sits on the canvas and its own button is not in hideWhenOff, so the player
        // can still reach it to turn the ads on again after the watch button is hidden.
        var sw = canvas.AddComponent<AdsSwitch>();
        sw.label = toggle.SceneObject.Transform.BuiltChild("Label").Built<Text>();
        sw.hideWhenOff = new[] { watch.SceneObject };
        sw.banner = banner;
        sw.rewarded = rewarded;
        toggle.OnClick.Add(sw, nameof(AdsSwitch.Toggle));

        var offline = UiKit.Panel(canvas, "No Internet Panel", new Vector2(1, 1), new Vector2(-20, -72), new Vector2(330, 128));
        // Hangs from the top right corner below the ads switch: that one ends at 20 + 40 = 60, and
        // this panel starts at 72.
        offline.Built<UiRect>().Pivot = new Vector2(1, 1);
        UiKit.Label(offline, "Heading", "NO NETWORK", 20, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(300, 24), UiKit.Accent);
        UiKit.Label(offline, "Line", "Check the internet connection.\nThe game plays on without it.", 15, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(300, 40), UiKit.TextColor);
        // Kept on the canvas rather than on the panel it is given, since that panel starts
        // inactive.
        var net = canvas.AddComponent<nointernet>();
        net.noInternetUi = offline;
        UiKit.Button(offline, "Check", "CHECK AGAIN", new Vector2(0.5f, 0), new Vector2(-70, 22), new Vector2(130, 32), null, 14)
            .OnClick.Add(net, nameof(nointernet.internetCheck));
        // The extra argument goes to SetActive, so OK closes the panel without a handler of its
        // own.
        UiKit.Button(offline, "Dismiss", "OK", new Vector2(0.5f, 0), new Vector2(80, 22), new Vector2(90, 32), UiKit.QuietButtonColor, 14)
            .OnClick.Add(offline, nameof(SceneObject.SetActive), false);
        offline.SetActive(false);
    }
}
