/*
 * Checks the game's uses of the ad manager: requests on scene load, the menu banner, rewarded
 * videos, panels that trigger an ad break, and the ride's video buttons. Most tests run an
 * AdWorld, whose simulated network and captured log show what was asked for and what is on screen;
 * the ride tests at the end use the game's own scenes instead. Shows are not finished inside the
 * call that asks for them, so the tests step frames or seconds before they look at the network.
 * Many checks count log lines relative to an earlier count, because start-up has already made
 * requests of its own.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Ride;

namespace Curbside.Game.Tests.Ads;

public sealed class AdHooksTests
{
    [Fact]
    public void Each_scene_load_with_a_facade_forces_GDPR_and_requests_all_three_formats()
    {
        using var w = new AdWorld().Started();
        // The value is nullable, so this accepts both false and not yet known.
        Assert.NotEqual(true, w.Network.IsGdprApplicable);
        string[] lines =
        [
            "requesting banner with AdUnit: " + w.BannerUnit,
            "requesting interstitial with AdUnit: " + w.Interstitial,
            "requesting rewarded video with AdUnit: " + w.Rewarded,
        ];
        // The counts stand in the order of the array above: banner, interstitial, rewarded video.
        // The checks below compare differences.
        var before = lines.Select(w.Count).ToArray();
        w.Load("Menu");
        Assert.True(w.Network.IsGdprApplicable);
        w.Load("Ride");
        w.Load("Menu");
        var after = lines.Select(w.Count).ToArray();
        // Three loads: the façade's three requests each time, and in the menu the banner is shown (and asked for again).
        Assert.Equal(before[0] + 3 + 2, after[0]);
        Assert.Equal(before[1] + 3, after[1]);
        // The ride's listener asks for a rewarded video when it is created, too.
        Assert.Equal(before[2] + 3 + 1, after[2]);
    }

    [Fact]
    public void The_banner_shows_in_the_menu_where_the_setting_puts_it_and_hides_during_a_ride()
    {
        using var w = new AdWorld().Started();
        w.Load("Menu");
        w.Seconds(0.2f);
        Assert.True(w.Network.IsBannerOnScreen(w.BannerUnit));
        var banner = w.Network.Screens.Banner(w.BannerUnit)!;
        var r = banner.ScreenRect;
        // 468 × 60 at the top centre of a 1280 × 720 window, and half as big again in a 1920 × 1080 one.
        Assert.Equal(new Rect(406f, 660f, 468f, 60f), r);
        w.Runtime.Input.ScreenSize = new System.Numerics.Vector2(1920f, 1080f);
        // The X is (1920 - 702) / 2 = 609 and the Y is 1080 - 90 = 990, as Y counts from the
        // bottom of the window. No frame is stepped, so the rectangle follows the window size at
        // once.
        Assert.Equal(new Rect(609f, 990f, 702f, 90f), banner.ScreenRect);

        w.Load("Ride");
        w.Seconds(0.2f);
        Assert.False(w.Network.IsBannerOnScreen(w.BannerUnit));
        // The banner object is kept from the menu and looked at again here: it has to be off
        // itself, besides being reported as off screen.
        Assert.False(banner.Object.IsOnInTree);
    }

    [Theory]
    [InlineData(true, "Congratulation you got your reward")]
    [InlineData(false, "Sorry! Video failed to load")]
    public void A_rewarded_video_watched_or_left_early_shows_on_the_label_and_the_key_goes_back_to_zero(bool watch, string message)
    {
        using var w = new AdWorld().Started();
        w.Load("Ride");
        w.Seconds(0.5f);
        Assert.Equal("Loaded", w.RewardLabel!.Text);
        var requests = w.Count("requesting rewarded video with AdUnit: " + w.Rewarded);

        w.Ads.showRewardedVideo();
        w.Frames(2);
        Assert.Equal(SimulatedAdNetwork.FullScreen.RewardedVideo, w.Network.Showing);
        // Shown: the manager writes 1 and asks again, the listener logs and asks again, on top of the show's own request.
        Assert.Equal(requests + 3, w.Count("requesting rewarded video with AdUnit: " + w.Rewarded));
        Assert.Equal(1, w.Count("Rewarded video Completed"));
        Assert.Equal("Congratulation you got your reward", w.RewardLabel.Text);
        // The 1 written when the video was shown is already used up: the listener turns it into
        // the label's text and sets the key back to 0, so one reward is not announced twice.
        Assert.Equal(0, w.Store.ReadInt(StoreKeys.Reward));

        // Being shown has already put the congratulation on the label. Emptying it makes sure the
        // text checked below comes from watching or leaving.
        w.RewardLabel.Text = "";
        if (watch)
        {
            // The reward at the end of the count-down writes 1 and asks again a second time.
            w.Seconds(10f);
            Assert.True(w.Network.Screens.RewardReceived.Object.IsOnInTree);
            Assert.Equal(requests + 4, w.Count("requesting rewarded video with AdUnit: " + w.Rewarded));
            Assert.Equal(message, w.RewardLabel.Text);
        }
        // After the full count-down this just closes the video and the text stays. Pressed early
        // it still closes the video, unlike an interstitial, and the label changes to the failure
        // text.
        w.Press(Key.Escape);
        w.Frames(2);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);
        Assert.Equal(message, w.RewardLabel.Text);
        Assert.Equal(0, w.Store.ReadInt(StoreKeys.Reward));
    }

    [Fact]
    public void A_rewarded_video_shown_before_one_loaded_fails_to_play()
    {
        // With a fill rate of 0 no request is answered with an advert, so nothing is loaded when
        // the show is asked for.
        using var w = new AdWorld(fillRate: 0f).Started();
        w.Load("Ride");
        w.Frames(2);
        w.Ads.showRewardedVideo();
        w.Frames(2);
        Assert.Equal("Sorry! Video failed to load", w.RewardLabel!.Text);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);
    }

    [Fact]
    public void Showing_a_panel_with_the_trigger_twice_gives_one_ad_break()
    {
        SceneObject? panel = null;
        using var w = new AdWorld(menuExtra: scene =>
        {
            panel = scene.CreateObject("Result panel");
            panel.Add(new ads_call_enable());
            // Turned off while the scene is being built, so the two shows counted below come from
            // the two SetOn(true) calls.
            panel.SetOn(false);
        }).Started();
        w.Load("Menu");
        w.Seconds(0.5f);
        panel!.SetOn(true);
        // The overlay is up before any frame is stepped: turning the panel on starts the break
        // directly.
        Assert.True(w.OverlayOn);
        panel.SetOn(false);
        panel.SetOn(true);
        // Both calls write their log line, but the second finds a break under way and starts no
        // other.
        Assert.Equal(2, w.Count("showing interstitial with AdUnit: " + w.Interstitial));
        // Just past the break of 1.5 s, when the one interstitial has been shown.
        w.Seconds(1.6f);
        Assert.Equal(1, w.Count("House ads: interstitial shown for " + w.Interstitial));
    }

    [Fact]
    public void A_full_screen_ad_keeps_every_key_from_the_game_and_the_key_that_closes_it_too()
    {
        var probe = new KeyProbe();
        using var w = new AdWorld(menuExtra: scene => scene.CreateObject("Probe").Add(probe)).Started();
        w.Load("Menu");
        w.Seconds(0.5f);
        w.Ads.ShowInterstitial();
        w.Seconds(1.6f);
        Assert.Equal(SimulatedAdNetwork.FullScreen.Interstitial, w.Network.Showing);
        w.Press(Key.W);
        // Too early: Escape does not close an interstitial during its count-down.
        w.Press(Key.Escape);
        Assert.Equal(SimulatedAdNetwork.FullScreen.Interstitial, w.Network.Showing);
        Assert.Equal(0, probe.Downs);
        // The first ten characters hold the text up to the digit, so whatever follows it is not
        // compared. About 0.1 s of the count-down has passed, and it still reads 5.
        Assert.Equal("Close in 5", w.Network.Screens.Countdown.Text[..10]);
        w.Seconds(5f);
        w.Press(Key.Escape);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);
        // The Escape that closed the advert did not reach the probe either.
        Assert.Equal(0, probe.Downs);
        w.Press(Key.W);
        // With the advert gone the same probe counts W, which proves that the zeros above were not
        // due to a deaf probe.
        Assert.Equal(1, probe.Downs);
    }

    /// <summary>
    /// Counts frames in which W or Escape goes down; both in one frame would add one. It reads the
    /// input as game code does, so a key kept back by an advert leaves Downs unchanged.
    /// </summary>
    private sealed class KeyProbe : Component, IFrameStep
    {
        public int Downs;

        public void FrameStep()
        {
            if (Runtime.Input.WentDown(Key.W) || Runtime.Input.WentDown(Key.Escape)) Downs++;
        }
    }
}

public sealed class RideAdsTests
{
    [Fact]
    public void The_menu_s_banner_goes_away_for_the_ride_where_it_would_cover_the_top_bar_and_its_clock()
    {
        // From the splash, which brings the ad manager up, to the menu with its banner.
        using var runtime = TestWorld.LoadGame(GameScenes.Default);
        // The splash moves on by itself, so the test waits for the menu by scene name, for 15 s at
        // most.
        TestWorld.StepUntil(runtime, () => runtime.Scene.Name == GameScenes.MainMenu, 15f, "the menu");
        var network = (SimulatedAdNetwork)AdNetworks.For(runtime);
        var unit = AdManager.Of(runtime)!._bannerAdUnits![0];
        // The banner has to be seen on screen first; otherwise its absence in the ride would prove
        // nothing.
        TestWorld.StepUntil(runtime, () => network.IsBannerOnScreen(unit), 5f, "the menu's banner");
        runtime.Scenes.LoadNow(RideCity.Name);
        runtime.StepSeconds(1f);
        Assert.False(network.IsBannerOnScreen(unit));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_watch_video_buttons_restore_at_once_and_play_a_rewarded_video(bool fuel)
    {
        RideAdsScreen? ads = null;
        using var w = RideWorld.Create(extra: kit =>
        {
            // A fill rate of 1 lets the video load, which the "Loaded" text below depends on.
            AdNetworks.Install(kit.Scene.Runtime, new SimulatedAdNetwork(kit.Scene.Runtime, new SimulatedAdNetworkSettings { FillRate = 1f }));
            ads = RideAds.AddTo(kit);
        }).Settled();
        var network = (SimulatedAdNetwork)AdNetworks.For(w.Runtime);
        // The video's status is not on the driving screen; it comes with each panel that offers a video.
        var fuelLine = ads!.Result.Object.Parent!;
        var wreckLine = w.Ride.OutOfFDamage_panal.FindDescendant("Reward line")!;
        var line = fuel ? fuelLine : wreckLine;
        w.Frames(1);
        Assert.Equal("Loaded", ads.Result.Text);
        // Both lines start hidden, so finding one visible later shows that its panel brought it
        // up.
        Assert.False(fuelLine.IsOnInTree || wreckLine.IsOnInTree);
        // An empty tank or a used-up damage reserve makes the ride open the matching panel in the
        // next frame.
        if (fuel) w.Ride.RemaingFuel = 0f;
        else w.Ride.RemaingDamage = 0f;
        w.Frames(1);
        Assert.True((fuel ? w.Ride.OutFuel_panal : w.Ride.OutOfFDamage_panal).IsOn);
        w.Frames(1);
        Assert.True(line.IsOnInTree);
        Assert.Equal("Reward video:", line.FindChild("Reward caption")!.Get<Label>()!.Text);
        Assert.Equal("Loaded", line.FindChild("Reward result")!.Get<Label>()!.Text);

        w.Click(fuel ? ads.WatchForFuel : ads.WatchForRepair);
        // The refill does not wait for the video; the video starts at the next frame boundary.
        Assert.Equal(fuel ? w.Ride.TotalFuel : w.Ride.TotalDamage, fuel ? w.Ride.RemaingFuel : w.Ride.RemaingDamage);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, network.Showing);
        w.Frames(2);
        Assert.Equal(SimulatedAdNetwork.FullScreen.RewardedVideo, network.Showing);
        // One click gives one show, logged with the first rewarded unit in the manager's list.
        Assert.Equal(1, w.Log.Count("showing rewarded video with AdUnit: " + AdManager.Of(w.Runtime)!._rewardedVideoAdUnits![0]));
        Assert.Equal("Congratulation you got your reward", ads.Result.Text);
        // The panel stays up after the refill: the outcome shows where the button was pressed.
        w.Frames(1);
        Assert.True(line.IsOnInTree);
        Assert.Equal("Congratulation you got your reward", line.FindChild("Reward result")!.Get<Label>()!.Text);
    }
}
