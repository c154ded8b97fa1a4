using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;
using Curbside.Game.Ride;

namespace Curbside.Game.Ads;

/// <summary>What the ride scene's ads add to its screen.</summary>
public sealed record RideAdsScreen(QA_AdsManager Ads, Button WatchForFuel, Button WatchForRepair, Label Result);

/// <summary>
/// The ride scene's ads: the façade (banner hidden while driving) with the rewarded-video listener, an interstitial
/// when the ride-complete panel comes up, a watch-video button on the out-of-fuel and wrecked panels, and the reward
/// label. The refill and the repair happen at once; they do not wait for the video.
/// </summary>
public static class RideAds
{
    public static RideAdsScreen AddTo(RideSceneBuilder ride)
    {
        var scene = ride.Scene;
        var h = ride.Hud;
        var controller = ride.Controller;
        var ads = AdsSetup.AddTo(scene, banner: false, rewardedListener: true);

        h.Complete.Dialog.Object.Add(new ads_call_enable());

        var kit = new ScreenKit(scene);
        var fuel = WatchVideo(kit, h.Fuel.Dialog.Content, "Watch a video: full tank");
        fuel.Clicked += controller.WatchVideoToFull_Fuel;
        fuel.Clicked += ads.ShowRewardedVideo;
        var repair = WatchVideo(kit, h.Wreck.Dialog.Content, "Watch a video: repair");
        repair.Clicked += controller.watchVideoToRemoveDamage;
        repair.Clicked += ads.ShowRewardedVideo;
        foreach (var b in new[] { fuel, repair }) b.Clicked += ride.Sound.button_click_Sound_fun;

        // Under the map and its turn hint, clear of the steering in the bottom-left corner and of the dialogs.
        var result = kit.Label(h.Canvas, new LabelLayout("", Place.At(Anchors.TopLeft, 20f, -298f, 340f, 28f))
        {
            Size = kit.Theme.SmallSize, Alignment = TextAlignment.Left, Name = "Reward result",
        });
        result.Object.Add(new ShowReward { Result = result });
        return new RideAdsScreen(ads, fuel, repair, result);
    }

    // V works it, a key the driving leaves free. It goes in the middle of the panel's content area.
    private static Button WatchVideo(ScreenKit kit, SceneObject content, string caption) =>
        kit.Button(content, new ButtonLayout(caption)
        {
            Place = Place.Centre(420f, kit.Theme.ButtonSize.Y), Style = ButtonStyle.Primary, Hotkey = Key.V,
            Name = "Watch video",
        });
}
