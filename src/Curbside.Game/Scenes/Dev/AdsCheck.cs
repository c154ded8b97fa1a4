using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes.Dev;

/// <summary>
/// The ride city with its ads, for looking at them: 4 s in the ride-complete panel comes up (and with it the ad break
/// and an interstitial), F5 plays a rewarded video, F6 opens the consent dialog, F7 shows the banner, F8 hides it.
/// </summary>
public static class AdsCheck
{
    public const string Name = "AdsCheck";

    public static void Build(Scene scene)
    {
        RideCity.BuildDay(scene);
        scene.CreateObject("Ads check").Add(new AdsCheckKeys());
    }

    private sealed class AdsCheckKeys : Component, IFrameStep
    {
        protected override void OnStarted() => Schedule(ShowRideComplete, 4f);

        private void ShowRideComplete() => FindByType<GameManager_Zandrel>()?.RideComplete_Show_panel();

        public void FrameStep()
        {
            var input = Runtime.Input;
            var ads = FindByType<QA_AdsManager>();
            if (ads is null) return;
            if (input.WentDown(Key.F5)) ads.ShowRewardedVideo();
            if (input.WentDown(Key.F6))
            {
                ads.ForceGDPR();
                AdManager.Of(Runtime)!.ShowConsent();
            }
            if (input.WentDown(Key.F7)) ads.ShowBanner();
            if (input.WentDown(Key.F8)) ads.HideBanner();
        }
    }
}
