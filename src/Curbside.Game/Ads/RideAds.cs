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

        // The video's status goes where its buttons are, under each, named as the video's: never on the driving
        // screen, where a newcomer read a lone "Loaded" as the bags. It lives outside the panels, so it takes an
        // outcome in while they are closed.
        var result = StatusLine(kit, h.Fuel.Dialog.Content);
        var copy = StatusLine(kit, h.Wreck.Dialog.Content);
        var holder = kit.Area(h.Canvas, "Reward video");
        holder.Add(new ShowReward { Result = result });
        holder.Add(new RewardLine { Result = result, Copies = [copy] });
        return new RideAdsScreen(ads, fuel, repair, result);
    }

    // V works it, a key the driving leaves free. It goes in the middle of the panel's content area, a little up to
    // leave room for the video's status under it.
    private static Button WatchVideo(ScreenKit kit, SceneObject content, string caption) =>
        kit.Button(content, new ButtonLayout(caption)
        {
            Place = Place.Centre(420f, kit.Theme.ButtonSize.Y, 0f, StatusHeight * 0.5f + 2f), Style = ButtonStyle.Primary, Hotkey = Key.V,
            Name = "Watch video",
        });

    private const float StatusHeight = 24f;

    // "Reward video: Loaded" under the watch-video button; returns the label the status goes into.
    private static Label StatusLine(ScreenKit kit, SceneObject content)
    {
        var line = kit.Area(content, "Reward line", Place.Centre(520f, StatusHeight, 0f, -(kit.Theme.ButtonSize.Y * 0.5f + 4f)));
        kit.Label(line, new LabelLayout("Reward video:", Place.At(Anchors.Left, 0f, 0f, 170f, StatusHeight))
        {
            Size = kit.Theme.SmallSize, Color = kit.Theme.TextDim, Alignment = TextAlignment.Right, Name = "Reward caption",
        });
        return kit.Label(line, new LabelLayout("", Place.At(Anchors.Left, 178f, 0f, 342f, StatusHeight))
        {
            Size = kit.Theme.SmallSize, Color = kit.Theme.TextDim, Alignment = TextAlignment.Left, Name = "Reward result",
        });
    }
}
