using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// Keeps a fresh rewarded video requested: once when created, and again each time the ad network reports one shown.
/// It listens only while enabled. The ad manager's own handler for the same event requests too.
/// </summary>
public sealed class Rewarded_video_compl : Component
{
    private bool _subscribed;

    protected override void OnCreated() => AdManager.Of(Runtime)!.RequestRewarded();

    protected override void OnActivated()
    {
        if (_subscribed) return;
        _subscribed = true;
        AdManager.Of(Runtime)!.Network.RewardedVideoShown += RewardedVideoCompleted;
    }

    protected override void OnDeactivated()
    {
        if (!_subscribed) return;
        _subscribed = false;
        AdManager.Of(Runtime)?.Network.RewardedVideoShown -= RewardedVideoCompleted;
    }

    public void RewardedVideoCompleted(string obj)
    {
        Log.Info("Rewarded video Completed");
        AdManager.Of(Runtime)!.RequestRewarded();
    }
}
