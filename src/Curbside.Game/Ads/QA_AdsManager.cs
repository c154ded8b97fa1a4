using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// The scene's ad façade: buttons bind to it and it forwards every call to the one ad manager. When it is created it
/// forces GDPR applicable and requests a banner, an interstitial and a rewarded video, on every scene load.
/// </summary>
public sealed class QA_AdsManager : Component
{
    private AdManager Ads => AdManager.Of(Runtime)!;

    protected override void OnCreated()
    {
        ForceGDPR();
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
    }

    public void RequestBanner() => Ads.RequestBanner();
    public void ShowBanner() => Ads.ShowBanner();
    public void HideBanner() => Ads.HideBanner();
    public void DestroyBanner() => Ads.DestroyBanner();
    public void RequestInterstitial() => Ads.RequestInterstitial();
    public void ShowInterstitial() => Ads.ShowInterstitial();
    public void RequestRewarded() => Ads.RequestRewarded();
    public void ShowRewardedVideo() => Ads.showRewardedVideo();
    public void LoadConsent() => Ads.LoadConsent();
    public void RevokeConsent() => Ads.RevokeConsent();

    /// <summary>Tells the ad network to treat GDPR as applicable (not the ad manager).</summary>
    public void ForceGDPR() => Ads.Network.ForceGdprApplicable();
}
