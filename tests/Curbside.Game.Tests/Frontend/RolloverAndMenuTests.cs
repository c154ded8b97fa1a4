/*
 * Covers what happens by the clock in the front end: the day rollover, the splash's wait and the
 * menu's loading panel, along with the random picture and the outside pages. Two clocks are in
 * play. The rollover compares a stored tick count with the wall clock, which the tests move by
 * hand, while the splash and the panel count game time, which stands still during a pause. Tests
 * set up the store or a pause first, then step frames and read the result.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Frontend;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The day rollover of the long-lived music object, the splash and the main menu's opening.</summary>
public class RolloverAndMenuTests
{
    private static void WithMusic(Scene scene) => scene.CreateObject("Music").Add(new music());
    private static void Empty(Scene scene) { }

    /// <summary>
    /// 86,400,000 ms in a day times 10,000 ticks in a millisecond, 864,000,000,000 ticks.
    /// </summary>
    private const long Day = 86_400_000L * 10_000L;

    /// <summary>
    /// The limit is strict: exactly one day is not enough. A stored time later than now also rolls
    /// over, so setting the clock back does not hold up the next day.
    /// </summary>
    [Theory]
    // ticks since the stored rollover (null: no stored rollover), whether a rollover happens on the first frame
    [InlineData(null, true)]
    [InlineData(Day, false)] // exactly 24 h: not yet
    [InlineData(Day - 10_000L, false)]
    [InlineData(Day + 10_000_000L, true)] // a second later
    [InlineData(3 * Day, true)] // three days away: one rollover
    [InlineData(-36_000_000_000L, true)] // the clock set back an hour before the stored time
    public void A_rollover_happens_once_more_than_24_hours_have_passed(long? ticksSince, bool rolls) => Rollover(ticksSince, rolls, 4, rolls ? 5 : 4);

    /// <summary>
    /// One more than int.MaxValue would wrap to a negative day, so the count has to stop there
    /// while the rest of the rollover goes on.
    /// </summary>
    [Fact]
    public void A_day_at_the_integer_limit_stays_there_at_the_rollover() => Rollover(3 * Day, true, int.MaxValue, int.MaxValue);

    /// <summary>
    /// Stores a rollover time ticksSince before now, runs the music object for a few frames and
    /// checks day, ride count and stored time together.
    /// </summary>
    private static void Rollover(long? ticksSince, bool rolls, int day, int dayAfter)
    {
        var now = FakeWallClock.Start;
        // The subtraction is signed so that a negative age works: minus one hour gives a stored
        // time one hour after now.
        var stored = ticksSince is { } since ? (ulong)((long)now - since) : 0UL;
        using var w = FrontWorld.Create(store =>
        {
            if (ticksSince is not null)
            {
                store.WriteText(StoreKeys.LastChestOpen, stored.ToString(CultureInfo.InvariantCulture));
                store.WriteInt(StoreKeys.Day, day);
            }
            // A ride count is stored in every case, so its absence afterwards can only come from
            // the rollover.
            store.WriteInt(StoreKeys.CurrentRide, 2);
        }, ("Menu", WithMusic));

        // More than one frame, so a rollover that repeated itself would push the day past the
        // expected number.
        w.Frames(3);

        // A first run has no stored rollover: day 1 from the default 0.
        var expectedDay = ticksSince is null ? 1 : dayAfter;
        Assert.Equal(expectedDay, w.Store.ReadInt(StoreKeys.Day));
        Assert.Equal(!rolls, w.Store.Contains(StoreKeys.CurrentRide));
        // The new stored time is the present moment, not the old one plus a day. That is why three
        // days away cost one rollover and not three.
        Assert.Equal((rolls ? now : stored).ToString(CultureInfo.InvariantCulture), w.Store.ReadText(StoreKeys.LastChestOpen));
    }

    /// <summary>
    /// The music object is made in the splash alone and has to survive the change to a scene
    /// without one. After 23 hours nothing happens, and another 1.01 hours make 24.01, just past
    /// the limit.
    /// </summary>
    [Fact]
    public void The_rollover_runs_in_every_scene_and_mid_ride_clears_the_days_rides()
    {
        using var w = FrontWorld.Create(("Splash", WithMusic), ("Ride", Empty));
        w.Frames(1);
        Assert.Equal(1, w.Store.ReadInt(StoreKeys.Day));
        w.Runtime.Scenes.LoadNow("Ride");
        w.Store.WriteInt(StoreKeys.CurrentRide, 3);
        w.Wall.Advance(TimeSpan.FromHours(23));
        w.Frames(2);
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.CurrentRide));

        w.Wall.Advance(TimeSpan.FromHours(1.01));
        w.Frames(1);
        Assert.Equal(2, w.Store.ReadInt(StoreKeys.Day));
        // The key is removed, not set to 0, though reading it gives 0 either way.
        Assert.False(w.Store.Contains(StoreKeys.CurrentRide));
        Assert.Equal(0, w.Store.ReadInt(StoreKeys.CurrentRide));
    }

    /// <summary>
    /// The five paused seconds would be enough for the switch if the wait ignored the pause. After
    /// release 3.9 s are still too few, and the last 0.1 s completes the four.
    /// </summary>
    [Fact]
    public void The_splash_opens_the_main_menu_after_four_seconds_of_game_time()
    {
        using var w = FrontWorld.Create(("Splash", s => s.CreateObject("Splash").Add(new SplachManager())), (GameScenes.MainMenu, Empty));
        w.Runtime.Pauses.Hold(PauseReason.Dialog);
        w.Seconds(5f);
        Assert.Equal("Splash", w.SceneName);
        w.Runtime.Pauses.Release(PauseReason.Dialog);
        w.Seconds(3.9f);
        Assert.Equal("Splash", w.SceneName);
        // The load runs behind its progress bar for a few frames.
        w.Seconds(0.1f);
        w.Frames(SceneDirector.BackgroundFrames + 1);
        Assert.Equal("MainManu", w.SceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // reached from a paused scene: the switch releases what the old scene held
    public void The_menus_loading_panel_shows_for_its_first_one_and_a_half_seconds(bool leftPaused)
    {
        SceneObject panel = null!;
        using var w = FrontWorld.Create(store => { }, ("Menu", s =>
        {
            // Each load of the scene runs this builder again, so panel refers to the object of the
            // latest load.
            panel = s.CreateObject("Loading animation");
            panel.SetOn(false);
            s.CreateObject("Menu").Add(new MaiMenuManager { AnimationPanel = panel });
        }));
        // Held before the load on purpose. A pause carried into the menu would stop game time, and
        // the panel would never close.
        w.Runtime.Pauses.Set(PauseReason.PauseMenu, leftPaused);
        w.Runtime.Scenes.LoadNow("Menu");
        Assert.True(panel.IsOn);
        w.Seconds(1.45f);
        Assert.True(panel.IsOn);
        w.Seconds(0.1f);
        Assert.False(panel.IsOn);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The pick is random, so the test finds the picture that is on and expects the log to name the
    /// same index, counted from 0.
    /// </summary>
    [Fact]
    public void The_random_picture_shows_one_entry_and_logs_its_number()
    {
        var pictures = new List<SceneObject>();
        using var w = FrontWorld.Create(("Call", s =>
        {
            for (var i = 0; i < 4; i++)
            {
                var p = s.CreateObject("Caller " + i);
                p.SetOn(false);
                pictures.Add(p);
            }
            s.CreateObject("Pictures").Add(new Random_callImages { Images = pictures });
        }));
        w.Frames(1);
        var shown = pictures.FindIndex(p => p.IsOn);
        Assert.Single(pictures, p => p.IsOn);
        Assert.True(w.Runtime.Log.Contains("Random Number is " + shown));
    }

    [Fact]
    public void The_outside_pages_open_through_the_safe_opener()
    {
        var opened = new List<string>();
        using var w = FrontWorld.Create(("Menu", s =>
            s.CreateObject("Menu").Add(new MaiMenuManager { AnimationPanel = s.CreateObject("Panel") })));
        // Replaced before the buttons are used, so the addresses land in the list instead of a
        // browser.
        w.Runtime.App.UrlOpener = new RecordingOpener(opened);
        var menu = w.Find<MaiMenuManager>();
        menu.ShowRateUs();
        menu.MoreFunBtn();
        menu.Privacy();
        Assert.Equal([MaiMenuManager.Pages.StoreListing, MaiMenuManager.Pages.DeveloperPage, MaiMenuManager.Pages.PrivacyPolicy], opened);
        Assert.All(opened, u => Assert.StartsWith("https://", u));
    }

    /// <summary>
    /// Keeps the addresses in the order they were opened, which the test compares as well.
    /// </summary>
    private sealed class RecordingOpener(List<string> into) : IUrlOpener
    {
        public void Open(string url) => into.Add(url);
    }
}
