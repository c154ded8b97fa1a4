using Curbside.Engine;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;

namespace Curbside.Game.Ads;

/// <summary>
/// The game's one advertising component. The first scene that carries it keeps it for the rest of the run (later
/// copies in the same runtime remove themselves). It requests banners, interstitials and rewarded videos from the ad
/// network shortly after start and again after every show or failure, shows interstitials behind a short ad break
/// (its second child is the ad-break overlay), records rewarded-video outcomes under "reward", and wraps the consent
/// calls. Everything else reaches it through <see cref="Of"/>.
/// </summary>
public sealed class AdManager : Component, IFrameStep
{
    /// <summary>The one live instance of <paramref name="runtime"/>, or null before a scene carrying it was made.</summary>
    public static AdManager? Of(Runtime runtime) => runtime.Services.Get<AdManager>();

    private bool IsTheInstance => Of(Runtime) == this;

    /// <summary>Designer switch: when set nothing is shown; requests still run.</summary>
    public bool hideAds;
    /// <summary>Designer switch: request a banner 3 s after start.</summary>
    public bool AutoLoadBannerOnStart;
    public BannerPosition sdkBannerPosition = BannerPosition.TopCenter;
    public BannerSize sdkBannerSize = BannerSize.Width336Height280;
    public NetworkBannerPosition position;
    public NetworkMaxBannerSize size;

    // The platform lists carry the build's ad units; the lists in use start as one blank entry that start-up fills.
    public List<string> _bannerAdUnitsIOS = [AdUnitSettings.Build.BannerIOS];
    public List<string> _interstitialAdUnitsIOS = [AdUnitSettings.Build.InterstitialIOS];
    public List<string> _rewardedVideoAdUnitsIOS = [AdUnitSettings.Build.RewardedVideoIOS];
    public List<string> _bannerAdUnitsAndroid = [AdUnitSettings.Build.BannerAndroid];
    public List<string> _interstitialAdUnitsAndroid = [AdUnitSettings.Build.InterstitialAndroid];
    public List<string> _rewardedVideoAdUnitsAndroid = [AdUnitSettings.Build.RewardedVideoAndroid];
    public List<string>? _bannerAdUnits = [" "];
    public List<string>? _interstitialAdUnits = [" "];
    public List<string>? _rewardedVideoAdUnits = [" "];

    /// <summary>Seconds of real time the ad-break overlay shows before an interstitial.</summary>
    public float IntestetailAdbreakDelay;
    public bool intestetialloaded;
    private bool ShowIntestetial;
    private float timecounter;

    private IAdNetwork? _network;
    private string _rewardedKeywords = "";
    private bool _subscribed;

    /// <summary>The ad network this manager talks to.</summary>
    public IAdNetwork Network => _network ??= AdNetworks.For(Runtime);

    /// <summary>True while an ad break counts down.</summary>
    public bool IsInAdBreak => ShowIntestetial;

    /// <summary>The ad-break overlay: the second child of the manager's object.</summary>
    public SceneObject? AdBreakOverlay => Object.Children.Count > 1 ? Object.Children[1] : null;

    protected override void OnCreated() => MakeSingleton();

    /// <summary>Keeps the first instance; a later copy removes its whole object.</summary>
    public void MakeSingleton()
    {
        if (Of(Runtime) is { IsDestroyed: false } live && live != this)
        {
            Object.Destroy();
            return;
        }
        Runtime.Services.Set(this);
        Object.KeepAcrossLoads();
    }

    protected override void OnActivated()
    {
        if (!IsTheInstance || _subscribed) return;
        _subscribed = true;
        var n = Network;
        n.BannerLoaded += OnAdLoadedEvent;
        n.BannerFailed += OnAdFailedEvent;
        n.RewardedVideoShown += RewardedVideoCompleted;
        n.RewardedVideoReceivedReward += OnRewardedVideoReceivedRewardEvent;
        n.InterstitialLoaded += OnInterstitialLoadedEvent;
        n.InterstitialFailed += OnInterstitialFailedEvent;
        n.RewardedVideoFailed += OnRewardedVideoFailedEvent;
        n.RewardedVideoFailedToPlay += OnRewardedVideoFailedToPlayEvent;
        n.RewardedVideoClosed += OnRewardedVideoClosedEvent;
        n.InterstitialShown += HoldForAd;
        n.RewardedVideoShown += HoldForAd;
        n.InterstitialClosed += ReleaseForAd;
        n.RewardedVideoClosed += ReleaseForAd;
    }

    // The game under a full-screen advert stands still (the ride clock must not run under a video), whatever scene
    // is loaded meanwhile.
    private void HoldForAd(string adUnit) => Pauses.Hold(PauseReason.Ad);

    private void ReleaseForAd(string adUnit) => Pauses.Release(PauseReason.Ad);

    protected override void OnDeactivated()
    {
        if (!_subscribed) return;
        _subscribed = false;
        var n = Network;
        n.BannerLoaded -= OnAdLoadedEvent;
        n.BannerFailed -= OnAdFailedEvent;
        n.RewardedVideoShown -= RewardedVideoCompleted;
        n.RewardedVideoReceivedReward -= OnRewardedVideoReceivedRewardEvent;
        n.InterstitialLoaded -= OnInterstitialLoadedEvent;
        n.InterstitialFailed -= OnInterstitialFailedEvent;
        n.RewardedVideoFailed -= OnRewardedVideoFailedEvent;
        n.RewardedVideoFailedToPlay -= OnRewardedVideoFailedToPlayEvent;
        n.RewardedVideoClosed -= OnRewardedVideoClosedEvent;
        n.InterstitialShown -= HoldForAd;
        n.RewardedVideoShown -= HoldForAd;
        n.InterstitialClosed -= ReleaseForAd;
        n.RewardedVideoClosed -= ReleaseForAd;
        Pauses.Release(PauseReason.Ad);
    }

    protected override void OnRemoved()
    {
        Runtime.Services.Remove(this);
    }

    protected override void OnStarted()
    {
        if (!IsTheInstance) return;
        value2();
        var n = Network;
        n.Initialise(_bannerAdUnits![0]);
        n.PrepareBanners(_bannerAdUnits);
        n.PrepareInterstitials(_interstitialAdUnits!);
        n.PrepareRewardedVideos(_rewardedVideoAdUnits!);
        position = (NetworkBannerPosition)(int)sdkBannerPosition;
        size = (NetworkMaxBannerSize)(int)sdkBannerSize;
        _rewardedKeywords = "rewarded, video, " + n.ShortName.ToLowerInvariant();
        if (AutoLoadBannerOnStart) Schedule(RequestBanner, 3f);
        Schedule(RequestInterstitial, 0.5f);
        Schedule(RequestRewarded, 0.5f);
    }

    /// <summary>Copies entry 0 of each Android list into entry 0 of the list in use.</summary>
    public void value2()
    {
        _bannerAdUnits![0] = _bannerAdUnitsAndroid[0];
        _interstitialAdUnits![0] = _interstitialAdUnitsAndroid[0];
        _rewardedVideoAdUnits![0] = _rewardedVideoAdUnitsAndroid[0];
    }

    /// <summary>Copies entry 0 of each iOS list the same way (nothing in the game calls it).</summary>
    public void value1()
    {
        _bannerAdUnits![0] = _bannerAdUnitsIOS[0];
        _interstitialAdUnits![0] = _interstitialAdUnitsIOS[0];
        _rewardedVideoAdUnits![0] = _rewardedVideoAdUnitsIOS[0];
    }

    public static bool IsAdUnitArrayNullOrEmpty(List<string>? list) => list is null || list.Count == 0;

    // ---- banners ---------------------------------------------------------------------------------------------------

    public void RequestBanner()
    {
        if (IsAdUnitArrayNullOrEmpty(_bannerAdUnits))
        {
            Log.Info("No banner AdUnits available");
            return;
        }
        foreach (var unit in _bannerAdUnits!)
        {
            Log.Info("requesting banner with AdUnit: " + unit);
            Network.RequestBanner(unit, position, size, "", "");
        }
    }

    public void ShowBanner()
    {
        if (hideAds) return;
        if (IsAdUnitArrayNullOrEmpty(_bannerAdUnits)) Log.Info("No banner AdUnits available");
        else
        {
            foreach (var unit in _bannerAdUnits!)
            {
                Log.Info("showing banner with AdUnit: " + unit);
                Network.ShowBanner(unit, true);
            }
        }
        RequestBanner();
    }

    public void HideBanner()
    {
        if (IsAdUnitArrayNullOrEmpty(_bannerAdUnits))
        {
            Log.Info("No banner AdUnits available");
            return;
        }
        foreach (var unit in _bannerAdUnits!)
        {
            Log.Info("hiding banner with AdUnit: " + unit);
            Network.ShowBanner(unit, false);
        }
    }

    public void DestroyBanner()
    {
        if (IsAdUnitArrayNullOrEmpty(_bannerAdUnits))
        {
            Log.Info("No banner AdUnits available");
            return;
        }
        foreach (var unit in _bannerAdUnits!)
        {
            Log.Info("destroying banner with AdUnit: " + unit);
            Network.DestroyBanner(unit);
        }
    }

    // ---- interstitials ---------------------------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        if (IsAdUnitArrayNullOrEmpty(_interstitialAdUnits))
        {
            Log.Info("No Interstitial AdUnits available");
            return;
        }
        foreach (var unit in _interstitialAdUnits!)
        {
            Log.Info("requesting interstitial with AdUnit: " + unit);
            Network.RequestInterstitial(unit, "", "");
        }
    }

    /// <summary>Starts an ad break when an interstitial is loaded; otherwise it only logs.</summary>
    public void ShowInterstitial()
    {
        if (hideAds) return;
        if (IsAdUnitArrayNullOrEmpty(_interstitialAdUnits))
        {
            Log.Info("No Interstitial AdUnits available");
            RequestInterstitial();
            return;
        }
        foreach (var unit in _interstitialAdUnits!)
        {
            Log.Info("showing interstitial with AdUnit: " + unit);
            if (!intestetialloaded) continue;
            intestetialloaded = false;
            AdBreakOverlay?.SetOn(true);
            ShowIntestetial = true;
        }
    }

    // The ad break runs on real time, so it ends while the game is paused too.
    public void FrameStep()
    {
        if (!ShowIntestetial) return;
        timecounter += Clock.RealFrameSeconds;
        if (timecounter < IntestetailAdbreakDelay) return;
        ShowIntestetial = false;
        timecounter = 0f;
        ShowIntestetialafterdelay();
    }

    public void ShowIntestetialafterdelay()
    {
        if (hideAds) return;
        AdBreakOverlay?.SetOn(false);
        if (!IsAdUnitArrayNullOrEmpty(_interstitialAdUnits))
            foreach (var unit in _interstitialAdUnits!) Network.ShowInterstitial(unit);
        RequestInterstitial();
    }

    // ---- rewarded videos -------------------------------------------------------------------------------------------

    public void RequestRewarded()
    {
        if (IsAdUnitArrayNullOrEmpty(_rewardedVideoAdUnits)) return;
        foreach (var unit in _rewardedVideoAdUnits!)
        {
            Log.Info("requesting rewarded video with AdUnit: " + unit);
            Network.RequestRewardedVideo(unit, null, _rewardedKeywords, null, 37.7833, 122.4167, "customer101");
        }
    }

    /// <summary>Shows every unit's rewarded video without asking whether one is loaded, then requests again.</summary>
    public void showRewardedVideo()
    {
        if (hideAds) return;
        if (!IsAdUnitArrayNullOrEmpty(_rewardedVideoAdUnits))
        {
            foreach (var unit in _rewardedVideoAdUnits!)
            {
                Log.Info("showing rewarded video with AdUnit: " + unit);
                Network.ShowRewardedVideo(unit, null);
            }
        }
        RequestRewarded();
    }

    // ---- consent ---------------------------------------------------------------------------------------------------

    public void LoadConsent()
    {
        if (Network.IsGdprApplicable == true) Network.LoadConsentDialog();
    }

    public void ShowConsent()
    {
        if (Network.IsGdprApplicable != true) return;
        var status = Network.CurrentConsentStatus;
        if (status is ConsentStatus.Unknown or ConsentStatus.Denied) Network.ShowConsentDialog();
    }

    public void GrantConsent() => Network.GrantConsent();
    public void RevokeConsent() => Network.RevokeConsent();

    // ---- network events --------------------------------------------------------------------------------------------

    public void OnAdLoadedEvent(string adUnitId, float height) { }

    public void OnAdFailedEvent(string adUnitId, string error) => Schedule(RequestBanner, 0.5f);

    public void RewardedVideoCompleted(string adUnitId)
    {
        Store.WriteInt(StoreKeys.Reward, 1);
        RequestRewarded();
    }

    public void OnRewardedVideoReceivedRewardEvent(string adUnitId, string label, float amount)
    {
        Store.WriteInt(StoreKeys.Reward, 1);
        RequestRewarded();
    }

    public void OnInterstitialLoadedEvent(string adUnitId) => intestetialloaded = true;

    public void OnInterstitialFailedEvent(string adUnitId, string error)
    {
        intestetialloaded = false;
        RequestInterstitial();
    }

    public void OnRewardedVideoFailedEvent(string adUnitId, string error) => RequestRewarded();

    public void OnRewardedVideoFailedToPlayEvent(string adUnitId, string error)
    {
        Store.WriteInt(StoreKeys.Reward, 2);
        RequestRewarded();
    }

    public void OnRewardedVideoClosedEvent(string adUnitId) { }
}
