/*
 * Checks the ad manager against a simulated network: start-up, ad breaks, retries, pausing,
 * banners and consent. A show passes through two stages: the manager holds a break with its
 * overlay, then hands over to the network, which puts the advert up at a later frame boundary.
 * Waits are therefore chosen just before and just after the moment something is due, and changing
 * a delay in the manager means changing them too. Some tests call Started first, while those that
 * measure start-up itself step a fresh world from time zero.
 */
using System.Text.RegularExpressions;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Ads.Network;
using Curbside.Game.Common;

namespace Curbside.Game.Tests.Ads;

public sealed partial class AdManagerTests
{
    /// <summary>
    /// Matches a whole request line for either of the two formats asked for at start-up, with a
    /// unit id of 32 lower-case hex digits. A banner request does not match.
    /// </summary>
    [GeneratedRegex("^requesting (interstitial|rewarded video) with AdUnit: [0-9a-f]{32}$")]
    private static partial Regex RequestLine();

    [Fact]
    public void Start_up_puts_the_builds_units_in_use_and_requests_interstitial_and_rewarded_after_half_a_second()
    {
        using var w = new AdWorld();
        w.Frames(1);
        Assert.Equal(AdUnitSettings.Build.InterstitialAndroid, w.Interstitial);
        Assert.Equal(AdUnitSettings.Build.RewardedVideoAndroid, w.Rewarded);
        Assert.Equal(AdUnitSettings.Build.BannerAndroid, w.BannerUnit);
        Assert.All(new[] { w.Interstitial, w.Rewarded, w.BannerUnit }, u => Assert.Matches("^[0-9a-f]{32}$", u));
        Assert.True(w.Network.IsStarted);

        // Together with the first frame this stays short of the half second, so no request may be
        // logged yet; the next 0.1 s passes it.
        w.Seconds(0.45f);
        Assert.DoesNotContain(w.Log.Lines, l => l.Text.StartsWith("requesting", StringComparison.Ordinal));
        w.Seconds(0.1f);
        Assert.Equal(2, w.Log.Lines.Count(l => RequestLine().IsMatch(l.Text)));
        // The rewarded request carries the fixed keywords, location and customer, and they end in the network.
        Assert.Equal(("rewarded, video, houseads", 37.7833, 122.4167, "customer101"), w.Network.LastRewardedRequest);
        // The network takes about 0.1 s to answer, so by now both formats are loaded.
        w.Seconds(0.2f);
        Assert.True(w.Ads.intestetialloaded);
        Assert.True(w.Network.IsLoaded(SimulatedAdNetwork.FullScreen.RewardedVideo, w.Rewarded));
    }

    [Fact]
    public void With_no_delay_the_ad_break_lasts_at_most_a_frame_and_then_the_interstitial_shows()
    {
        // Even with a break of zero seconds the end is handled in a frame step, not in
        // ShowInterstitial. The overlay is thus seen on directly after the call and off one frame
        // later.
        using var w = new AdWorld(new AdManagerSetup { AdBreakSeconds = 0f }).Started();
        w.Ads.ShowInterstitial();
        Assert.True(w.OverlayOn);
        w.Frames(1);
        Assert.False(w.OverlayOn);
        Assert.False(w.Ads.IsInAdBreak);
        // The network shows it at the next frame boundary, not inside the manager's call.
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);
        w.Frames(1);
        Assert.Equal(SimulatedAdNetwork.FullScreen.Interstitial, w.Network.Showing);
        Assert.True(w.Network.Screens.IsFullScreenShowing);
    }

    [Fact]
    public void A_second_show_with_one_interstitial_loaded_only_logs()
    {
        using var w = new AdWorld().Started();
        var requests = w.Count("requesting interstitial with AdUnit: " + w.Interstitial);
        w.Ads.ShowInterstitial();
        w.Ads.ShowInterstitial();
        Assert.Equal(2, w.Count("showing interstitial with AdUnit: " + w.Interstitial));
        Assert.True(w.Ads.IsInAdBreak);
        // The replacement is not requested at the call but when the break ends, so the count has
        // not moved yet.
        Assert.Equal(requests, w.Count("requesting interstitial with AdUnit: " + w.Interstitial));

        // One break of 1.5 s, one interstitial, one new request.
        w.Seconds(1.4f);
        Assert.True(w.OverlayOn);
        // 1.4 + 0.2 = 1.6 s, just past the break of 1.5 s.
        w.Seconds(0.2f);
        Assert.False(w.OverlayOn);
        Assert.Equal(requests + 1, w.Count("requesting interstitial with AdUnit: " + w.Interstitial));
        Assert.Equal(1, w.Count("House ads: interstitial shown for " + w.Interstitial));
    }

    [Fact]
    public void A_show_while_the_game_is_paused_still_shows_the_interstitial_after_the_real_time_break()
    {
        using var w = new AdWorld().Started();
        // The pause stops game time. A break counted in game time would not end, and the overlay
        // would stay up.
        w.Runtime.Pauses.Hold(PauseReason.Dialog);
        w.Ads.ShowInterstitial();
        w.Seconds(1.6f);
        Assert.False(w.OverlayOn);
        Assert.Equal(SimulatedAdNetwork.FullScreen.Interstitial, w.Network.Showing);
        // The count-down runs on real time as well: 5 s later it can be closed.
        w.Seconds(5f);
        Assert.True(w.Network.Screens.Close.Object.IsOnInTree);
        w.Press(Key.Escape);
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);
    }

    [Fact]
    public void The_game_stands_still_while_a_full_screen_advert_is_up_and_runs_again_once_it_is_closed()
    {
        using var w = new AdWorld(new AdManagerSetup { AdBreakSeconds = 0f }).Started();
        w.Ads.ShowInterstitial();
        w.Frames(2);
        Assert.Equal(SimulatedAdNetwork.FullScreen.Interstitial, w.Network.Showing);
        // Equality, not a test for one flag: the advert is the sole reason for the pause here.
        Assert.Equal(PauseReason.Ad, w.Runtime.Pauses.Held);
        // The count-down of 5 s has to run out first, since Escape does not close an interstitial
        // before that.
        w.Seconds(5.1f);
        w.Press(Key.Escape);
        w.Frames(1);
        Assert.False(w.Runtime.Pauses.IsPaused);
        // Checked besides the pause itself, so that the clock is known to run at full speed again.
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_show_before_any_interstitial_loaded_logs_and_is_dropped()
    {
        using var w = new AdWorld(fillRate: 0f).Started();
        var requests = w.Count("requesting interstitial with AdUnit: " + w.Interstitial);
        // The call is logged, but with nothing loaded it starts no break and makes no new request.
        // The show is not kept for later either.
        w.Ads.ShowInterstitial();
        Assert.False(w.OverlayOn);
        Assert.False(w.Ads.IsInAdBreak);
        Assert.Equal(1, w.Count("showing interstitial with AdUnit: " + w.Interstitial));
        Assert.Equal(requests, w.Count("requesting interstitial with AdUnit: " + w.Interstitial));
    }

    [Fact]
    public void With_hideAds_the_shows_do_nothing_and_hiding_and_destroying_still_act()
    {
        using var w = new AdWorld(new AdManagerSetup { HideAds = true }).Started();
        w.Load("Menu");
        w.Seconds(1f);
        // Start-up and the scene load may have written lines of their own. Clearing them here
        // makes the empty log below speak for the three show calls alone.
        w.Log.ClearCapture();
        w.Ads.ShowBanner();
        w.Ads.ShowInterstitial();
        w.Ads.showRewardedVideo();
        // Longer than the usual break of 1.5 s, so a show that was merely delayed would be
        // noticed.
        w.Seconds(2f);
        Assert.Empty(w.Log.Lines);
        Assert.False(w.Network.IsBannerOnScreen(w.BannerUnit));
        Assert.Equal(SimulatedAdNetwork.FullScreen.None, w.Network.Showing);

        w.Ads.HideBanner();
        w.Ads.DestroyBanner();
        Assert.Equal(["hiding banner with AdUnit: " + w.BannerUnit, "destroying banner with AdUnit: " + w.BannerUnit], w.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_later_scene_with_a_second_manager_leaves_the_first_in_charge()
    {
        using var w = new AdWorld().Started();
        var first = w.Ads;
        var line = "requesting interstitial with AdUnit: " + w.Interstitial;
        var before = w.Count(line);
        w.Load("Menu");
        // A manager makes its first requests half a second after it starts, so a second one at
        // work would have raised the count by now.
        w.Seconds(1f);
        Assert.Same(first, AdManager.Of(w.Runtime));
        // The surplus manager is gone from the scene, not just idle.
        Assert.Single(w.Runtime.Scene.FindAllByType<AdManager>());
        Assert.Equal("Menu", w.Runtime.Scene.Name);
        // Only the façade asked again; the copy never started up.
        Assert.Equal(before + 1, w.Count(line));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_banner_is_requested_at_start_only_with_auto_load(bool autoLoad, bool requested)
    {
        using var w = new AdWorld(new AdManagerSetup { AutoLoadBannerOnStart = autoLoad });
        // The automatic banner request is due at about 3 s: 2.9 s is still too early, and 2.9 +
        // 0.2 = 3.1 s is past it.
        w.Seconds(2.9f);
        Assert.Equal(0, w.Count("requesting banner with AdUnit: " + w.BannerUnit));
        w.Seconds(0.2f);
        Assert.Equal(requested ? 1 : 0, w.Count("requesting banner with AdUnit: " + w.BannerUnit));
        // A direct call asks at once, whatever the auto-load setting says, and adds one line in
        // both cases.
        w.Ads.RequestBanner();
        Assert.Equal(requested ? 2 : 1, w.Count("requesting banner with AdUnit: " + w.BannerUnit));
    }

    [Fact]
    public void Failed_loads_are_retried_the_banner_after_half_a_second_of_game_time_the_others_at_once()
    {
        using var w = new AdWorld(fillRate: 0f);
        // The first requests went out at 0.5 s, so their answers are due at about 0.6 s.
        w.Seconds(0.55f);
        var interstitial = "requesting interstitial with AdUnit: " + w.Interstitial;
        var rewarded = "requesting rewarded video with AdUnit: " + w.Rewarded;
        var banner = "requesting banner with AdUnit: " + w.BannerUnit;
        Assert.Equal(1, w.Count(interstitial));
        Assert.Equal(1, w.Count(rewarded));
        w.Ads.RequestBanner();

        // Each answer ("no fill") comes 0.1 s later; the interstitial and the video ask again at once.
        w.Seconds(0.11f);
        // The time is now about 0.66 s. The first answers came at 0.6 s and led to the second
        // requests, whose answers are due at 0.7 s; a longer wait above would let a third request
        // in.
        Assert.Equal(2, w.Count(interstitial));
        Assert.Equal(2, w.Count(rewarded));
        Assert.Equal(1, w.Count(banner));
        Assert.True(w.Ads.IsScheduled("RequestBanner"));

        // The banner's retry counts game time: paused, it waits.
        w.Runtime.Pauses.Hold(PauseReason.Dialog);
        w.Seconds(1f);
        Assert.Equal(1, w.Count(banner));
        w.Runtime.Pauses.Release(PauseReason.Dialog);
        // The retry was scheduled shortly before the pause, so another 0.5 s of game time
        // completes its half second.
        w.Seconds(0.5f);
        Assert.Equal(2, w.Count(banner));
        Assert.False(w.Ads.intestetialloaded);
    }

    /// <summary>
    /// Applicability decides whether a dialog is loaded, and the stored status decides whether it
    /// is shown. With null the network has had no answer yet, which here counts like false: nothing
    /// loads and nothing shows.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentStatus.Unknown, false, false)]
    [InlineData(true, ConsentStatus.Unknown, true, true)]
    [InlineData(true, ConsentStatus.Denied, true, true)]
    [InlineData(true, ConsentStatus.Consented, true, false)]
    [InlineData(false, ConsentStatus.Unknown, false, false)]
    public void Consent_is_loaded_when_GDPR_applies_and_shown_only_while_consent_is_missing_or_denied(
        bool? gdpr, ConsentStatus status, bool loads, bool shows)
    {
        using var w = new AdWorld(gdprApplies: gdpr == true);
        if (gdpr is not null) w.Seconds(0.2f); // the network learns applicability from its first answer
        Assert.Equal(gdpr, w.Network.IsGdprApplicable);
        // Written straight to the store, so the status is in place without a dialog having been
        // answered.
        w.Store.WriteInt(StoreKeys.AdConsent, (int)status);

        w.Ads.LoadConsent();
        w.Seconds(0.2f);
        // Loading never shows the dialog by itself.
        Assert.False(w.Network.IsConsentDialogShowing);
        w.Ads.ShowConsent();
        // A loaded dialog appears within 0.05 s. Where none was loaded the wait is as long as the
        // one given to loading, so a dialog that came up late would still be caught.
        w.Seconds(loads ? 0.05f : 0.2f);
        Assert.Equal(shows, w.Network.IsConsentDialogShowing);
    }

    [Theory]
    [InlineData(true, ConsentStatus.Consented)]
    [InlineData(false, ConsentStatus.Denied)]
    public void The_consent_dialog_records_the_players_choice_and_keeps_the_game_from_input(bool grant, ConsentStatus expected)
    {
        using var w = new AdWorld();
        w.Network.ForceGdprApplicable();
        // No LoadConsent comes first: with the status still unset, ShowConsent brings the dialog
        // up by itself within 0.2 s.
        w.Ads.ShowConsent();
        w.Seconds(0.2f);
        Assert.True(w.Network.IsConsentDialogShowing);
        w.Click(grant ? w.Network.Screens.Grant : w.Network.Screens.Deny);
        Assert.False(w.Network.IsConsentDialogShowing);
        Assert.Equal(expected, w.Network.CurrentConsentStatus);
        // The choice is stored as the number of the enum value, so renumbering ConsentStatus would
        // change the meaning of saved choices.
        Assert.Equal((int)expected, w.Store.ReadInt(StoreKeys.AdConsent));
    }

    [Fact]
    public void The_menus_privacy_button_asks_again_even_after_consent_was_given()
    {
        Button button = null!;
        using var w = new AdWorld(menuExtra: scene =>
        {
            // The menu's own "Ad choices" button, as the menu builds it.
            var kit = new Curbside.Game.Common.Screens.ScreenKit(scene);
            // Single throws unless the scene holds exactly one QA_AdsManager, so the menu must
            // have added its own before this callback runs.
            button = AdsSetup.AddConsentButton(kit, kit.Screen("Menu").Object, scene.AllComponents.OfType<QA_AdsManager>().Single());
        }).Started();
        // ShowConsent would show nothing with this status, as the table of cases above has it. The
        // button must ask regardless, so that a player can change an earlier choice.
        w.Store.WriteInt(StoreKeys.AdConsent, (int)ConsentStatus.Consented);
        w.Load("Menu");
        w.Click(button);
        w.Seconds(0.2f);
        Assert.True(w.Network.IsConsentDialogShowing);
        // Enter answers the dialog without the pointer, and the status is still Consented
        // afterwards.
        w.Press(Key.Enter);
        Assert.False(w.Network.IsConsentDialogShowing);
        Assert.Equal(ConsentStatus.Consented, w.Network.CurrentConsentStatus);
    }

    /// <summary>
    /// Neither call needs a dialog or a frame step: the network's status has changed as soon as the
    /// call returns, and a later revoke replaces an earlier grant.
    /// </summary>
    [Fact]
    public void Grant_and_revoke_pass_to_the_network()
    {
        using var w = new AdWorld();
        w.Ads.GrantConsent();
        Assert.Equal(ConsentStatus.Consented, w.Network.CurrentConsentStatus);
        w.Ads.RevokeConsent();
        Assert.Equal(ConsentStatus.Denied, w.Network.CurrentConsentStatus);
    }
}
