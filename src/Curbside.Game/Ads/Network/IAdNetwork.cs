namespace Curbside.Game.Ads.Network;

/// <summary>Where the network places a banner (same members and values as the ad manager's setting).</summary>
public enum NetworkBannerPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    BottomLeft = 4,
    BottomCenter = 5,
    BottomRight = 6,
}

/// <summary>The largest banner the network may serve (same members and values as the ad manager's setting).</summary>
public enum NetworkMaxBannerSize
{
    Width300Height50 = 0,
    Width300Height250 = 1,
    Width320Height50 = 2,
    Width336Height280 = 3,
    Width468Height60 = 4,
    Width728Height90 = 5,
    Width970Height90 = 6,
    Width970Height250 = 7,
    ScreenWidthHeight50 = 8,
    ScreenWidthHeight90 = 9,
    ScreenWidthHeight250 = 10,
    ScreenWidthHeight280 = 11,
}

/// <summary>The player's consent to personalised ads, as the network reports it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Denied = 1,
    DoNotTrack = 2,
    PotentialWhitelist = 3,
    Consented = 4,
}

/// <summary>
/// The ad network as the ad manager sees it: requests and shows by ad unit, GDPR applicability and consent, and
/// events for every outcome. Events come on the main thread at a frame boundary, never from inside the call that
/// caused them, so a handler may call the network again.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's short name, as it appears in request keywords.</summary>
    string ShortName { get; }

    /// <summary>Starts the network with any one of the game's ad units.</summary>
    void Initialise(string adUnit);

    /// <summary>Prepares the per-unit objects of one format for the given units.</summary>
    void PrepareBanners(IReadOnlyList<string> adUnits);
    void PrepareInterstitials(IReadOnlyList<string> adUnits);
    void PrepareRewardedVideos(IReadOnlyList<string> adUnits);

    void RequestBanner(string adUnit, NetworkBannerPosition position, NetworkMaxBannerSize maxSize, string keywords, string userDataKeywords);
    /// <summary>Shows (true) or hides (false) the unit's banner; a banner is on screen while shown and loaded.</summary>
    void ShowBanner(string adUnit, bool show);
    void DestroyBanner(string adUnit);

    void RequestInterstitial(string adUnit, string keywords, string userDataKeywords);
    void ShowInterstitial(string adUnit);

    void RequestRewardedVideo(string adUnit, IReadOnlyList<string>? mediationSettings, string? keywords, string? userDataKeywords,
        double latitude, double longitude, string? customerId);
    void ShowRewardedVideo(string adUnit, string? customData);

    /// <summary>Whether GDPR applies to this player: null while not yet known.</summary>
    bool? IsGdprApplicable { get; }
    ConsentStatus CurrentConsentStatus { get; }
    /// <summary>Treats GDPR as applicable from now on.</summary>
    void ForceGdprApplicable();
    void LoadConsentDialog();
    void ShowConsentDialog();
    /// <summary>The partner interface: the game records the player's choice itself.</summary>
    void GrantConsent();
    void RevokeConsent();

    event Action<string, float>? BannerLoaded;
    event Action<string, string>? BannerFailed;
    event Action<string>? InterstitialLoaded;
    event Action<string, string>? InterstitialFailed;
    event Action<string>? InterstitialShown;
    event Action<string>? InterstitialClosed;
    event Action<string>? RewardedVideoLoaded;
    event Action<string, string>? RewardedVideoFailed;
    event Action<string>? RewardedVideoShown;
    /// <summary>Ad unit, reward label, reward amount.</summary>
    event Action<string, string, float>? RewardedVideoReceivedReward;
    event Action<string, string>? RewardedVideoFailedToPlay;
    event Action<string>? RewardedVideoClosed;
}
