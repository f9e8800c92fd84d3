using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// The advertising service, offline: it serves the game's own house advertisements (cards
/// drawn in the UI, <see cref="HouseAds"/>) and never touches the network: no request leaves
/// the machine, no identifier is collected, nothing is written. It behaves like a service
/// on the far side of a connection: initialisation and loads take a little time, a load finds
/// an advertisement only as often as <see cref="HouseAdSimulation.FillRate"/> says, and every
/// outcome reaches its listener inside a later frame (after the behaviours' frame callbacks).
/// <para>Limits the player can rely on: with "adsOff" set in the player settings nothing
/// loads or shows and the banner is hidden; a full-screen advertisement shows only in the
/// scenes registered as breaks between play (menus, loading scenes), never during a mission,
/// and never sooner than <see cref="FullScreenInterval"/> seconds of play after the game
/// started or the last one showed. The banner, like the service, outlives scene changes, but
/// it is drawn only in break scenes.</para>
/// A real network adapter could stand behind the same operations; none is built.
/// </summary>
public sealed class AdService : EngineService
{
    /// <summary>The engine's service.</summary>
    public static AdService Instance => Engine.Running.Service<AdService>();

    /// <summary>Seconds of play between two full-screen advertisements (and before the first).</summary>
    public const float DefaultFullScreenInterval = 180f;
    public float FullScreenInterval = DefaultFullScreenInterval;
    public HouseAdSimulation Simulation = new();
    /// <summary>The service's own random generator, so that advertisements never change the game's draws.</summary>
    public Random Random = new(2024);

    // ---- placements, break scenes and cards (the game's catalog) ----

    static readonly Dictionary<string, AdPlacementKind> placements = new(StringComparer.Ordinal)
    {
        ["Banner_Android"] = AdPlacementKind.Banner, ["Banner_iOS"] = AdPlacementKind.Banner,
        ["Interstitial_Android"] = AdPlacementKind.Interstitial, ["Interstitial_iOS"] = AdPlacementKind.Interstitial,
        ["Rewarded_Android"] = AdPlacementKind.Rewarded, ["Rewarded_iOS"] = AdPlacementKind.Rewarded,
    };

    /// <summary>The kind of a placement id, or null when there is no such placement.</summary>
    public static AdPlacementKind? PlacementKind(string? id)
    {
        if (id == null) return null;
        return placements.TryGetValue(id, out var k) ? k : null;
    }

    /// <summary>Marks a scene as a break between play, where full-screen advertisements and the banner may show
    /// (in the catalog being filled, or the running engine's).</summary>
    public static void RegisterBreakScene(string sceneName)
    {
        var catalog = Catalog.Current;
        if (catalog == null) { Log.Error($"Scene '{sceneName}' cannot be made a break: no engine is running"); return; }
        catalog.AddBreakScene(sceneName);
    }

    /// <summary>Whether the running engine's catalog marks that scene as a break between play.</summary>
    public static bool IsBreakScene(string? sceneName) => sceneName != null && (Catalog.Current?.IsBreakScene(sceneName) ?? false);

    // ---- state ----

    enum InitState { None, Initialising, Ready, Failed }
    InitState init;
    string? gameId;
    bool testMode;
    bool? adsOff;
    float clock, lastFullScreen;
    readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    struct Pending { public float due; public Action run; public bool afterInit; }
    readonly List<Pending> pending = new();
    readonly List<Action> due = new();

    // the full-screen card on the screen
    string? showingId;
    AdPlacementKind showingKind;
    IAdShowListener? showListener;
    float showElapsed, showLength, skipAfter;
    int shownCountdown = -1;
    SceneObject? card;
    Text? countdown;
    Button? closeButton;
    int nextCard;

    // the banner
    BannerPosition bannerPosition = BannerPosition.BottomCenter;
    string? bannerId;
    bool bannerLoaded, bannerShown;
    BannerShowOptions? bannerOptions;
    SceneObject? banner;

    public bool IsInitialised => init == InitState.Ready;
    public string? GameId => gameId;
    public bool TestMode => testMode;
    /// <summary>Seconds of play counted by the service.</summary>
    public float PlaySeconds => clock;
    public bool IsShowingFullScreen => showingId != null;
    public string? ShowingPlacement => showingId;
    public bool IsLoaded(string? id) => id != null && loaded.Contains(id);
    public bool IsBannerShown => bannerShown;
    /// <summary>The banner is on the screen now (shown, not turned off, in a break scene).</summary>
    public bool IsBannerVisible => banner.Alive() && banner.ActiveSelf;
    public BannerPosition BannerPosition => bannerPosition;
    /// <summary>The card scene object of the full-screen advertisement on the screen (null when none).</summary>
    public SceneObject? FullScreenCard => card;
    /// <summary>The banner's scene object (null until a banner has been shown, and after it is destroyed).</summary>
    public SceneObject? BannerObject => banner;

    /// <summary>Seconds of play until a full-screen advertisement may show again (0 when it may).</summary>
    public float FullScreenWait => MathF.Max(0, lastFullScreen + FullScreenInterval - clock);

    /// <summary>The player's "adsOff" choice, as last read or set through <see cref="SetAdsOff"/>.</summary>
    public bool AdsOff => adsOff ??= PlayerSettings.Of(Engine).GetBool(PlayerSettings.AdsOffKey);

    /// <summary>Turns every placement off (or on again) and keeps the choice in the player settings.</summary>
    public void SetAdsOff(bool off)
    {
        PlayerSettings.Of(Engine).SetBool(PlayerSettings.AdsOffKey, off);
        adsOff = off;
        Log.Info(off ? "Advertisements turned off by the player" : "Advertisements turned on by the player");
        if (off)
        {
            loaded.Clear();
            if (showingId != null) EndShow(AdCompletion.Unknown);
        }
        RefreshBanner();
    }

    // ---- initialisation ----

    public void Initialise(string? id, bool testModeFlag, IAdInitialisationListener? listener)
    {
        if (init == InitState.Ready)
        {
            Later(0, () => listener?.InitialisationComplete());
            return;
        }
        gameId = id;
        testMode = testModeFlag;
        if (string.IsNullOrWhiteSpace(id))
        {
            init = InitState.Failed;
            Later(Simulation.InitialiseSeconds, () => { FailWaitingLoads(); listener?.InitialisationFailed(AdError.InvalidGameId, "no game id was given"); });
            return;
        }
        init = InitState.Initialising;
        Later(Simulation.InitialiseSeconds, () =>
        {
            if (Simulation.FailInitialisation)
            {
                init = InitState.Failed;
                FailWaitingLoads();
                listener?.InitialisationFailed(AdError.Internal, "the house-advertisement service failed to start (simulated)");
                return;
            }
            init = InitState.Ready;
            StartWaitingLoads();
            listener?.InitialisationComplete();
        });
    }

    // ---- full-screen placements ----

    /// <summary>Loads a full-screen placement; the listener hears of it in a later frame.</summary>
    public void Load(string? placementId, IAdLoadListener? listener)
    {
        var kind = PlacementKind(placementId);
        if (placementId == null || kind is null or AdPlacementKind.Banner)
        {
            Later(0, () => listener?.AdFailedToLoad(placementId, AdError.InvalidPlacement, $"there is no full-screen placement '{placementId}'"));
            return;
        }
        if (AdsOff)
        {
            Later(0, () => listener?.AdFailedToLoad(placementId, AdError.TurnedOff, "the player has turned advertisements off"));
            return;
        }
        void Finish()
        {
            loading.Remove(placementId);
            if (init != InitState.Ready) { listener?.AdFailedToLoad(placementId, AdError.NotInitialised, "the service is not initialised"); return; }
            if (AdsOff) { listener?.AdFailedToLoad(placementId, AdError.TurnedOff, "the player has turned advertisements off"); return; }
            if (Random.NextDouble() >= Simulation.FillRate) { listener?.AdFailedToLoad(placementId, AdError.NoFill, "no house advertisement to serve this time"); return; }
            loaded.Add(placementId);
            listener?.AdLoaded(placementId);
        }
        loading.Add(placementId);
        Later(LoadSeconds(), Finish, afterInit: init == InitState.Initialising);
    }

    /// <summary>Shows a loaded full-screen placement as a card over the game, within the limits in the class comment.</summary>
    public void Show(string? placementId, IAdShowListener? listener)
    {
        var kind = PlacementKind(placementId);
        if (placementId == null || kind is null or AdPlacementKind.Banner)
        {
            Later(0, () => listener?.ShowFailed(placementId, AdError.InvalidPlacement, $"there is no full-screen placement '{placementId}'"));
            return;
        }
        AdError? refusal = null;
        string why = "";
        if (AdsOff) { refusal = AdError.TurnedOff; why = "the player has turned advertisements off"; }
        else if (init != InitState.Ready) { refusal = AdError.NotInitialised; why = "the service is not initialised"; }
        else if (showingId != null) { refusal = AdError.AlreadyShowing; why = $"'{showingId}' is on the screen"; }
        else if (!loaded.Contains(placementId)) { refusal = AdError.NotLoaded; why = "the placement has not loaded"; }
        else if (!IsBreakScene(Engine.ActiveScene?.Name)) { refusal = AdError.DuringPlay; why = "no full-screen advertisement shows during play"; }
        else if (FullScreenWait > 0) { refusal = AdError.TooSoon; why = $"the last full-screen advertisement was too recent ({FullScreenWait:F0} s to wait)"; }
        else if (Random.NextDouble() < Simulation.ShowFailureRate) { refusal = AdError.Internal; why = "the card could not be shown (simulated)"; }
        if (refusal is AdError error)
        {
            Later(0, () => listener?.ShowFailed(placementId, error, why));
            return;
        }
        loaded.Remove(placementId);
        showingId = placementId;
        showingKind = kind.Value;
        showListener = listener;
        showElapsed = 0;
        showLength = showingKind == AdPlacementKind.Rewarded ? Simulation.RewardedSeconds : Simulation.InterstitialSeconds;
        skipAfter = showingKind == AdPlacementKind.Rewarded ? 0 : Simulation.InterstitialSkipAfter;
        shownCountdown = -1;
        lastFullScreen = clock;
        BuildCard();
        Later(0, () => listener?.ShowStarted(placementId));
    }

    /// <summary>The player closes the card: skipped before its time is up.</summary>
    public void CloseFullScreen()
    {
        if (showingId == null || showElapsed < skipAfter) return;
        EndShow(showElapsed >= showLength ? AdCompletion.Completed : AdCompletion.Skipped);
    }

    /// <summary>The player clicks the card.</summary>
    public void ClickFullScreen()
    {
        if (showingId == null) return;
        var id = showingId;
        var l = showListener;
        Later(0, () => l?.ShowClicked(id));
    }

    /// <summary>Ends the card on the screen without an outcome (the game moved on).</summary>
    public void Interrupt()
    {
        if (showingId != null) EndShow(AdCompletion.Unknown);
    }

    void EndShow(AdCompletion state)
    {
        var id = showingId!; // every caller has checked that a card is showing
        var l = showListener;
        showingId = null;
        showListener = null;
        if (card.Alive()) card.Destroy();
        card = null;
        countdown = null;
        closeButton = null;
        Later(0, () => l?.ShowComplete(id, state));
    }

    // ---- banner ----

    public void SetBannerPosition(BannerPosition position)
    {
        bannerPosition = position;
        if (banner.Alive()) PlaceBanner();
    }

    public void LoadBanner(string? placementId, BannerLoadOptions? options)
    {
        if (PlacementKind(placementId) != AdPlacementKind.Banner)
        {
            Later(0, () => options?.error?.Invoke($"there is no banner placement '{placementId}'"));
            return;
        }
        if (AdsOff)
        {
            Later(0, () => options?.error?.Invoke("the player has turned advertisements off"));
            return;
        }
        Later(LoadSeconds(), () =>
        {
            if (init != InitState.Ready) { options?.error?.Invoke("the service is not initialised"); return; }
            if (AdsOff) { options?.error?.Invoke("the player has turned advertisements off"); return; }
            if (Random.NextDouble() >= Simulation.FillRate) { options?.error?.Invoke("no house banner to serve this time"); return; }
            bannerId = placementId;
            bannerLoaded = true;
            options?.loaded?.Invoke();
        }, afterInit: init == InitState.Initialising);
    }

    public void ShowBanner(string? placementId, BannerShowOptions? options)
    {
        if (!bannerLoaded || placementId != bannerId || AdsOff) return;
        bannerOptions = options;
        bannerShown = true;
        if (!banner.Alive()) BuildBanner();
        RefreshBanner();
        Later(0, () => options?.shown?.Invoke());
    }

    public void HideBanner(bool destroy = false)
    {
        if (!bannerShown && !destroy) return;
        var o = bannerOptions;
        bool was = bannerShown;
        bannerShown = false;
        if (destroy)
        {
            bannerLoaded = false;
            if (banner.Alive()) banner.Destroy();
            banner = null;
        }
        RefreshBanner();
        if (was) Later(0, () => o?.hidden?.Invoke());
    }

    void ClickBanner()
    {
        var o = bannerOptions;
        Later(0, () => o?.clicked?.Invoke());
    }

    void RefreshBanner()
    {
        if (!banner.Alive()) return;
        bool want = bannerShown && !AdsOff && IsBreakScene(Engine.ActiveScene?.Name);
        if (banner.ActiveSelf != want) banner.SetActive(want);
    }

    // ---- the frame ----

    protected internal override void Frame(float dt)
    {
        float real = Time.RealDelta;
        clock += real;

        if (pending.Count > 0)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.afterInit && init == InitState.Initialising) continue;
                if (p.due > clock) continue;
                due.Add(p.run);
                pending.RemoveAt(i--);
            }
            for (int i = 0; i < due.Count; i++)
            {
                try { due[i](); }
                catch (Exception ex) { Log.Error($"Advertisement listener failed: {ex}"); }
            }
            due.Clear();
        }

        if (showingId != null)
        {
            showElapsed += real;
            if (showElapsed >= showLength) { EndShow(AdCompletion.Completed); return; }
            int left = (int)MathF.Ceiling(showLength - showElapsed);
            if (left != shownCountdown && countdown != null)
            {
                shownCountdown = left;
                countdown.Content = showingKind == AdPlacementKind.Rewarded ? $"Ends in {left}  -  no reward, just thanks" : $"Closes in {left}";
            }
            if (closeButton != null && !closeButton.Interactable && showElapsed >= skipAfter) closeButton.Interactable = true;
        }
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        if (showingId != null && !IsBreakScene(scene.Name)) EndShow(AdCompletion.Unknown);
        RefreshBanner();
    }

    // ---- helpers ----

    float LoadSeconds()
    {
        float lo = Simulation.LoadSecondsMin, hi = MathF.Max(lo, Simulation.LoadSecondsMax);
        return lo + (float)Random.NextDouble() * (hi - lo);
    }

    void Later(float seconds, Action run, bool afterInit = false)
        => pending.Add(new Pending { due = clock + MathF.Max(0, seconds), run = run, afterInit = afterInit });

    void StartWaitingLoads()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (!p.afterInit) continue;
            p.afterInit = false;
            p.due = MathF.Max(p.due, clock);
            pending[i] = p;
        }
    }

    void FailWaitingLoads() => StartWaitingLoads(); // they run now and find the service not initialised

    HouseAdCard NextCard()
    {
        var cards = HouseAds.Cards;
        if (cards.Count == 0) return new HouseAdCard("HOVERHAWK", "Thank you for playing.", new Color(0.95f, 0.7f, 0.24f));
        return cards[nextCard++ % cards.Count];
    }

    static readonly Color Ink = new(0.92f, 0.94f, 0.97f);
    static readonly Color Dim = new(0.66f, 0.71f, 0.78f);

    void BuildCard()
    {
        var c = NextCard();
        card = new SceneObject("House Advertisement");
        card.AddComponent<Canvas>().SortOrder = 1500;
        var shade = card.AddChild("Shade");
        shade.AddComponent<UiRect>().Stretch();
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.82f);

        var panel = card.AddChild("Card");
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 400));
        var look = panel.AddComponent<Image>();
        look.Color = new Color(0.06f, 0.08f, 0.12f, 0.98f);
        look.Shape = ImageShape.RoundedRectangle;
        look.Roundness = 0.08f;
        look.Outline = 3;
        look.OutlineColor = c.Accent;
        var click = panel.AddComponent<Button>();
        click.TargetGraphic = look;
        click.OnClick.AddListener(ClickFullScreen);

        Label(panel, "Tag", testMode ? "HOUSE ADVERTISEMENT  (TEST)" : "HOUSE ADVERTISEMENT", 16, new Vector2(0, 1), new Vector2(28, -22), new Vector2(420, 22), Dim, TextAlignment.UpperLeft);
        Label(panel, "Title", c.Title, 54, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(700, 70), c.Accent, TextAlignment.MiddleCenter);
        Label(panel, "Line", c.Line, 19, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(700, 60), Ink, TextAlignment.MiddleCenter);
        countdown = Label(panel, "Countdown", "", 18, new Vector2(0, 0), new Vector2(28, 30), new Vector2(460, 26), Dim, TextAlignment.MiddleLeft);

        var close = panel.AddChild("Close");
        close.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-100, 40), new Vector2(150, 48));
        var closeLook = close.AddComponent<Image>();
        closeLook.Color = new Color(0.23f, 0.27f, 0.32f);
        closeLook.Shape = ImageShape.RoundedRectangle;
        closeLook.Roundness = 0.3f;
        closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeLook;
        closeButton.Interactable = skipAfter <= 0;
        closeButton.OnClick.AddListener(CloseFullScreen);
        Label(close, "Label", showingKind == AdPlacementKind.Rewarded ? "CLOSE" : "SKIP", 22, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 48), Ink, TextAlignment.MiddleCenter);

        card.SurviveSceneLoads();
    }

    void BuildBanner()
    {
        var c = NextCard();
        banner = new SceneObject("House Banner");
        banner.AddComponent<Canvas>().SortOrder = 900;
        var strip = banner.AddChild("Strip");
        strip.AddComponent<UiRect>();
        var look = strip.AddComponent<Image>();
        look.Color = new Color(0.06f, 0.08f, 0.12f, 0.94f);
        look.Shape = ImageShape.RoundedRectangle;
        look.Roundness = 0.25f;
        look.Outline = 2;
        look.OutlineColor = c.Accent;
        var b = strip.AddComponent<Button>();
        b.TargetGraphic = look;
        b.OnClick.AddListener(ClickBanner);
        Label(strip, "Title", c.Title, 22, new Vector2(0, 0.5f), new Vector2(20, 10), new Vector2(520, 28), c.Accent, TextAlignment.MiddleLeft).Rect.Pivot = new Vector2(0, 0.5f);
        Label(strip, "Line", c.Line, 15, new Vector2(0, 0.5f), new Vector2(20, -13), new Vector2(520, 22), Ink, TextAlignment.MiddleLeft).Rect.Pivot = new Vector2(0, 0.5f);
        Label(strip, "Tag", "AD", 12, new Vector2(1, 1), new Vector2(-22, -12), new Vector2(30, 16), Dim, TextAlignment.MiddleCenter);
        PlaceBanner();
        banner.SurviveSceneLoads();
    }

    void PlaceBanner()
    {
        var strip = banner?.Transform.FindDeep("Strip")?.SceneObject.GetComponent<UiRect>();
        if (strip == null) return;
        var size = new Vector2(560, 64);
        const float m = 12;
        var (anchor, at) = bannerPosition switch
        {
            BannerPosition.TopLeft => (new Vector2(0, 1), new Vector2(m, -m)),
            BannerPosition.TopCenter => (new Vector2(0.5f, 1), new Vector2(0, -m)),
            BannerPosition.TopRight => (new Vector2(1, 1), new Vector2(-m, -m)),
            BannerPosition.BottomLeft => (new Vector2(0, 0), new Vector2(m, m)),
            BannerPosition.BottomRight => (new Vector2(1, 0), new Vector2(-m, m)),
            BannerPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
            _ => (new Vector2(0.5f, 0), new Vector2(0, m)),
        };
        strip.Place(anchor, at, size, anchor);
    }

    static Text Label(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 at, Vector2 box, Color color, TextAlignment align)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, at, box);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.Size = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }
}

/// <summary>The game's own advertisements, registered by the content in the catalog (shortcuts to <see cref="Catalog.HouseAds"/>).</summary>
public static class HouseAds
{
    /// <summary>The running engine's cards (none when no engine runs).</summary>
    public static IReadOnlyList<HouseAdCard> Cards => Catalog.Current?.HouseAds ?? Array.Empty<HouseAdCard>();

    /// <summary>Adds a card to the catalog being filled, or the running engine's.</summary>
    public static void Add(HouseAdCard card)
    {
        var catalog = Catalog.Current;
        if (catalog == null) { Log.Error("A house advertisement cannot be added: no engine is running"); return; }
        catalog.AddHouseAd(card);
    }
}

/// <summary>The running engine's advertising service.</summary>
public static class Ads
{
    static AdService S => AdService.Instance;

    public static void Initialise(string? gameId, bool testMode, IAdInitialisationListener? listener) => S.Initialise(gameId, testMode, listener);
    public static bool IsInitialised => S.IsInitialised;
    public static void Load(string? placementId, IAdLoadListener? listener) => S.Load(placementId, listener);
    public static void Show(string? placementId, IAdShowListener? listener) => S.Show(placementId, listener);

    /// <summary>The banner placement.</summary>
    public static class Banner
    {
        public static void SetPosition(BannerPosition position) => S.SetBannerPosition(position);
        public static void Load(string? placementId, BannerLoadOptions? options) => S.LoadBanner(placementId, options);
        public static void Show(string? placementId, BannerShowOptions? options) => S.ShowBanner(placementId, options);
        public static void Hide(bool destroy = false) => S.HideBanner(destroy);
    }
}
