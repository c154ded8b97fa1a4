using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ride;

namespace Curbside.Game.Ads;

/// <summary>
/// The ride scene's ads: the façade (banner hidden while driving) with the rewarded-video listener, an interstitial
/// when the ride-complete panel comes up, a watch-video button on the out-of-fuel and wrecked panels, and the reward
/// label. The refill and the repair happen at once; they do not wait for the video.
/// </summary>
public static class RideAds
{
    public static QA_AdsManager AddTo(RideSceneBuilder kit)
    {
        var scene = kit.Scene;
        var h = kit.Hud;
        var ride = kit.Controller;
        var ads = AdsSetup.AddTo(scene, banner: false, rewardedListener: true);

        h.RideComplete.Add(new ads_call_enable());

        var fuel = WatchVideo(scene, h.OutOfFuel, "Watch a video: full tank [V]");
        fuel.Clicked += ride.WatchVideoToFull_Fuel;
        fuel.Clicked += ads.ShowRewardedVideo;
        var repair = WatchVideo(scene, h.Wrecked, "Watch a video: repair [V]");
        repair.Clicked += ride.watchVideoToRemoveDamage;
        repair.Clicked += ads.ShowRewardedVideo;
        foreach (var b in new[] { fuel, repair }) b.Clicked += kit.Sound.button_click_Sound_fun;

        var result = scene.CreateObject("Reward result", h.Canvas).Add(new Label
        {
            Anchor = Anchors.BottomLeft, Pivot = Anchors.BottomLeft, Offset = new Vector2(20f, 16f), Size = new Vector2(520f, 28f),
            FontSize = 18f, Alignment = TextAlignment.Left,
        });
        result.Object.Add(new ShowReward { Result = result });
        return ads;
    }

    private static Button WatchVideo(Scene scene, SceneObject panel, string caption) =>
        scene.CreateObject("Watch video", panel).Add(new Button
        {
            Text = caption, Anchor = Anchors.Bottom, Offset = new Vector2(0f, 100f), Size = new Vector2(420f, 52f),
            Color = Color.Hex(0x8e44ad), Hotkey = Key.V,
        });
}
