namespace Hoverhawk.Platform;

/// <summary>Where the banner shows, in the order the service offers them.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>How a full-screen advertisement ended.</summary>
public enum AdCompletion { Skipped, Completed, Unknown }

/// <summary>Why an advertisement operation failed.</summary>
public enum AdError
{
    /// <summary>The service was not asked to initialise, or its initialisation failed.</summary>
    NotInitialised,
    /// <summary>Initialisation was given no game id.</summary>
    InvalidGameId,
    /// <summary>No placement has that id.</summary>
    InvalidPlacement,
    /// <summary>The service had no advertisement to give this time (its fill rate).</summary>
    NoFill,
    /// <summary>The player has turned advertisements off.</summary>
    TurnedOff,
    /// <summary>Show of a placement that has not loaded.</summary>
    NotLoaded,
    /// <summary>Another full-screen advertisement is on the screen.</summary>
    AlreadyShowing,
    /// <summary>The last full-screen advertisement was too recent.</summary>
    TooSoon,
    /// <summary>Full-screen advertisements never show during play.</summary>
    DuringPlay,
    /// <summary>A simulated failure of the service itself.</summary>
    Internal,
}

/// <summary>What a placement shows.</summary>
public enum AdPlacementKind { Banner, Interstitial, Rewarded }

/// <summary>Told how the service's initialisation went.</summary>
public interface IAdInitialisationListener
{
    void InitialisationComplete();
    void InitialisationFailed(AdError error, string message);
}

/// <summary>Told how a load of a full-screen placement went.</summary>
public interface IAdLoadListener
{
    void AdLoaded(string placementId);
    /// <summary>The load failed; <paramref name="placementId"/> is the id asked for, which may be none.</summary>
    void AdFailedToLoad(string? placementId, AdError error, string message);
}

/// <summary>Told what happens while a full-screen advertisement shows.</summary>
public interface IAdShowListener
{
    void ShowStarted(string placementId);
    void ShowClicked(string placementId);
    void ShowComplete(string placementId, AdCompletion state);
    /// <summary>The show was refused; <paramref name="placementId"/> is the id asked for, which may be none.</summary>
    void ShowFailed(string? placementId, AdError error, string message);
}

/// <summary>Callbacks of a banner load.</summary>
public sealed class BannerLoadOptions
{
    public Action? loaded;
    public Action<string>? error;
}

/// <summary>Callbacks of a shown banner.</summary>
public sealed class BannerShowOptions
{
    public Action? clicked;
    public Action? shown;
    public Action? hidden;
}

/// <summary>One of the game's own advertisements: a card with a title, a line and a colour.</summary>
public sealed record HouseAdCard(string Title, string Line, Color Accent);

/// <summary>
/// How the offline service behaves, so that every outcome can be seen: how often a load
/// finds an advertisement, how long loads and initialisation take, how often a show fails,
/// how long a full-screen card stays and when it may be skipped.
/// </summary>
public sealed class HouseAdSimulation
{
    /// <summary>Share of loads that find an advertisement, 0..1.</summary>
    public float FillRate = 0.9f;
    /// <summary>Seconds a load takes, least and most.</summary>
    public float LoadSecondsMin = 0.3f, LoadSecondsMax = 1.2f;
    public float InitialiseSeconds = 0.25f;
    /// <summary>Makes every initialisation fail.</summary>
    public bool FailInitialisation;
    /// <summary>Share of shows that fail, 0..1.</summary>
    public float ShowFailureRate;
    /// <summary>Seconds a full-screen card stays before it completes.</summary>
    public float InterstitialSeconds = 5f, RewardedSeconds = 8f;
    /// <summary>Seconds before an interstitial card may be closed (a rewarded one may be closed at once, unrewarded).</summary>
    public float InterstitialSkipAfter = 2f;
}
