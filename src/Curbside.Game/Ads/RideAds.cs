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

        // The video's status goes where its buttons are: just over the out-of-fuel and wrecked panels, named as the
        // video's, and only while one of them is up or an outcome has just come in.
        var holder = kit.Area(h.Canvas, "Reward video");
        var line = kit.Area(holder, "Reward line", Place.Centre(540f, 30f, 0f, 118f));
        kit.Label(line, new LabelLayout("Reward video:", Place.At(Anchors.Left, 0f, 0f, 150f, 30f))
        {
            Size = kit.Theme.SmallSize, Color = kit.Theme.TextDim, Alignment = TextAlignment.Right, Name = "Reward caption",
        });
        var result = kit.Label(line, new LabelLayout("", Place.At(Anchors.Left, 160f, 0f, 380f, 30f))
        {
            Size = kit.Theme.SmallSize, Alignment = TextAlignment.Left, Name = "Reward result",
        });
        holder.Add(new ShowReward { Result = result });
        holder.Add(new RewardLine { Line = line, Result = result, Offers = [h.Fuel.Dialog.Object, h.Wreck.Dialog.Object] });
        line.SetOn(false);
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
