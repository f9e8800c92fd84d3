using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>Picks a placement's id by the running platform: the iOS one on the iPhone, the Android one everywhere else.</summary>
public static class AdIds
{
    public static string? ForPlatform(string? android, string? iOs) => Device.Platform == RuntimePlatform.IPhone ? iOs : android;
}

/// <summary>
/// Initialises the advertising service with the platform's game id and the test-mode flag,
/// when created and again at its first frame (the service answers both).
/// </summary>
public class ads_1 : Behaviour, IAdInitialisationListener
{
    string? _androidGameId;
    string? _iOsGameId;
    bool _enablePerPlacementMode = true;
    [NotCopied] string? _gameId;

    public string? AndroidGameId { get => _androidGameId; set => _androidGameId = value; }
    public string? IOsGameId { get => _iOsGameId; set => _iOsGameId = value; }
    public bool EnablePerPlacementMode { get => _enablePerPlacementMode; set => _enablePerPlacementMode = value; }
    public string? GameId => _gameId;

    public override void Created() => InitializeAds();
    public override void FirstFrame() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = AdIds.ForPlatform(_androidGameId, _iOsGameId);
        Ads.Initialise(_gameId, _enablePerPlacementMode, this);
    }

    public void InitialisationComplete() => Log.Info("Advertising service initialisation complete.");

    public void InitialisationFailed(AdError error, string message) => Log.Info($"Advertising service initialisation failed: {error} - {message}");
}

/// <summary>Loads the banner at its first frame and shows it once loaded; the banner stays until hidden.</summary>
public class BannerAd : Behaviour
{
    Button? _loadBannerButton, _showBannerButton, _hideBannerButton;
    BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    string _androidAdUnitId = "Banner_Android";
    string _iOsAdUnitId = "Banner_iOS";
    [NotCopied] string? _adUnitId;

    public Button? LoadBannerButton { get => _loadBannerButton; set => _loadBannerButton = value; }
    public Button? ShowBannerButton { get => _showBannerButton; set => _showBannerButton = value; }
    public Button? HideBannerButton { get => _hideBannerButton; set => _hideBannerButton = value; }
    public BannerPosition Position { get => _bannerPosition; set => _bannerPosition = value; }
    public string AndroidAdUnitId { get => _androidAdUnitId; set => _androidAdUnitId = value; }
    public string IOsAdUnitId { get => _iOsAdUnitId; set => _iOsAdUnitId = value; }
    public string? AdUnitId => _adUnitId;

    public override void Created() => _adUnitId = AdIds.ForPlatform(_androidAdUnitId, _iOsAdUnitId);

    public override void FirstFrame()
    {
        Ads.Banner.SetPosition(_bannerPosition);
        LoadBanner();
    }

    public void LoadBanner() => Ads.Banner.Load(_adUnitId, new BannerLoadOptions { loaded = OnBannerLoaded, error = OnBannerError });

    void OnBannerLoaded()
    {
        Log.Info("Banner loaded");
        ShowBannerAd();
    }

    void OnBannerError(string message) => Log.Info("Banner Error: " + message);

    public void ShowBannerAd() => Ads.Banner.Show(_adUnitId, new BannerShowOptions { clicked = OnBannerClicked, shown = OnBannerShown, hidden = OnBannerHidden });

    public void HideBannerAd() => Ads.Banner.Hide(false);

    void OnBannerClicked() { }
    void OnBannerShown() { }
    void OnBannerHidden() { }

    public override void WhenDestroyed()
    {
        _loadBannerButton?.OnClick.RemoveAllListeners();
        _showBannerButton?.OnClick.RemoveAllListeners();
        _hideBannerButton?.OnClick.RemoveAllListeners();
    }
}

/// <summary>
/// A full-screen advertisement: loaded at the first frame; with <see cref="playAdsOnStart"/>
/// it is shown a second after the scene starts (the service refuses it during play or
/// within three minutes of the last one). Every show is followed at once by a new load.
/// </summary>
public class InterstitialAd : Behaviour, IAdLoadListener, IAdShowListener
{
    public bool playAdsOnStart = false;
    string _androidAdUnitId = "Interstitial_Android";
    string _iOsAdUnitId = "Interstitial_iOS";
    [NotCopied] string? _adUnitId;

    public string AndroidAdUnitId { get => _androidAdUnitId; set => _androidAdUnitId = value; }
    public string IOsAdUnitId { get => _iOsAdUnitId; set => _iOsAdUnitId = value; }
    public string? AdUnitId => _adUnitId;

    public override void Created() => _adUnitId = AdIds.ForPlatform(_androidAdUnitId, _iOsAdUnitId);

    public override void FirstFrame()
    {
        LoadAd();
        if (playAdsOnStart) StartRoutine(ShowSoon());
    }

    System.Collections.IEnumerator ShowSoon()
    {
        LoadAd();
        yield return new WaitSeconds(1f);
        ShowAd();
    }

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        Ads.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        Log.Info("Showing Ad: " + _adUnitId);
        Ads.Show(_adUnitId, this);
        LoadAd();
    }

    public void AdLoaded(string placementId) { }
    public void AdFailedToLoad(string? placementId, AdError error, string message)
        => Log.Info("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);
    public void ShowFailed(string? placementId, AdError error, string message)
        => Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
    public void ShowStarted(string placementId) { }
    public void ShowClicked(string placementId) { }
    public void ShowComplete(string placementId, AdCompletion state) { }
}

/// <summary>
/// A rewarded advertisement behind a button: loaded at the first frame; once loaded, the
/// button shows it. No reward is granted. The button holds one <see cref="ShowAd"/> however
/// often the placement loads, so one click shows one advertisement.
/// </summary>
public class RewardedAds : Behaviour, IAdLoadListener, IAdShowListener
{
    Button? _showAdButton;
    string _androidAdUnitId = "Rewarded_Android";
    string _iOsAdUnitId = "Rewarded_iOS";
    [NotCopied] string? _adUnitId;
    [NotCopied] Action? showAd;

    public Button? ShowAdButton { get => _showAdButton; set => _showAdButton = value; }
    public string AndroidAdUnitId { get => _androidAdUnitId; set => _androidAdUnitId = value; }
    public string IOsAdUnitId { get => _iOsAdUnitId; set => _iOsAdUnitId = value; }
    public string? AdUnitId => _adUnitId;

    public override void Created()
    {
        _adUnitId = AdIds.ForPlatform(_androidAdUnitId, _iOsAdUnitId);
        showAd = ShowAd;
    }

    public override void FirstFrame() => LoadAd();

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        Ads.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        Ads.Show(_adUnitId, this);
        LoadAd();
    }

    public void AdLoaded(string placementId)
    {
        Log.Info("Ad Loaded: " + placementId);
        if (placementId != _adUnitId || _showAdButton == null || showAd == null) return;
        // Taken off before it is put on, so that repeated loads leave one listener.
        _showAdButton.OnClick.RemoveListener(showAd);
        _showAdButton.OnClick.AddListener(showAd);
    }

    public void ShowComplete(string placementId, AdCompletion state)
    {
        if (placementId != _adUnitId || state != AdCompletion.Completed) return;
        Log.Info("Rewarded advertisement completed");
        Ads.Load(_adUnitId, this);
    }

    public void AdFailedToLoad(string? placementId, AdError error, string message)
        => Log.Info("Error loading Ad Unit " + placementId + ": " + error + " - " + message);
    public void ShowFailed(string? placementId, AdError error, string message)
        => Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
    public void ShowStarted(string placementId) { }
    public void ShowClicked(string placementId) { }

    public override void WhenDestroyed() => _showAdButton?.OnClick.RemoveAllListeners();
}

/// <summary>Shows <see cref="noInternetUi"/> when the device has no network at all.</summary>
public class nointernet : Behaviour
{
    public SceneObject? noInternetUi;

    public override void FirstFrame()
    {
        if (Device.NetworkReachability != NetworkReachability.None) return;
        Log.Info("Error. Check internet connection!");
        if (noInternetUi != null) noInternetUi.SetActive(true);
    }

    /// <summary>Closes the panel once the device is on a local-area network; carrier data alone leaves it.</summary>
    public void internetCheck()
    {
        if (Device.NetworkReachability == NetworkReachability.LocalArea && noInternetUi != null) noInternetUi.SetActive(false);
    }
}

/// <summary>
/// The menu's switch for advertisements: <see cref="Toggle"/> turns every placement off (or on
/// again) and keeps the choice in the player settings ("adsOff"), beyond a progress reset.
/// While off, <see cref="hideWhenOff"/> is hidden; turned on again, the scene's banner and
/// rewarded placements load anew.
/// </summary>
public class AdsSwitch : Behaviour
{
    public Text? label;
    public SceneObject[]? hideWhenOff;
    public BannerAd? banner;
    public RewardedAds? rewarded;
    public string onText = "ADS: ON";
    public string offText = "ADS: OFF";

    public bool AdsOff => AdService.Instance.AdsOff;

    public override void FirstFrame() => Show();

    public void Toggle()
    {
        bool off = !AdService.Instance.AdsOff;
        AdService.Instance.SetAdsOff(off);
        if (!off)
        {
            if (banner.Alive()) banner.LoadBanner();
            if (rewarded.Alive()) rewarded.LoadAd();
        }
        Show();
    }

    void Show()
    {
        bool off = AdService.Instance.AdsOff;
        if (label != null) label.Content = off ? offText : onText;
        if (hideWhenOff != null)
            foreach (var o in hideWhenOff) if (o.Alive()) o.SetActive(!off);
    }
}

/// <summary>
/// Keeps the rewarded button honest: usable only while a card is loaded and may show now,
/// with a line under it that says why not (loading, or how long until the next card may
/// show: full-screen advertisements keep three minutes of play apart).
/// </summary>
public class RewardedButtonState : Behaviour
{
    public RewardedAds? rewarded;
    public Button? button;
    public Text? note;
    public string readyText = "supports the game, no reward";
    public string loadingText = "loading...";

    [NotCopied] int shownSeconds = -2;

    public override void Frame()
    {
        if (rewarded == null || button == null) return;
        var ads = AdService.Instance;
        float wait = ads.FullScreenWait;
        bool loaded = ads.IsLoaded(rewarded.AdUnitId);
        bool usable = loaded && wait <= 0 && !ads.IsShowingFullScreen;
        if (button.Interactable != usable) button.Interactable = usable;
        int seconds = wait > 0 ? (int)MathF.Ceiling(wait) : loaded ? -1 : 0;
        if (note == null || seconds == shownSeconds) return;
        shownSeconds = seconds;
        note.Content = seconds > 0 ? $"next advertisement in {seconds / 60}:{seconds % 60:00}" : loaded ? readyText : loadingText;
    }
}
