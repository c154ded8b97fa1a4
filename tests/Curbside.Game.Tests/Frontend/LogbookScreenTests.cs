/*
 * Drives the menu's logbook page through a running game: one test with nothing kept, one with ten
 * rides written beforehand. The helper starts a runtime on a temporary folder, loads the menu and
 * opens the page with a key, so the tests read what a player would see. Records and stored keys
 * must be in place before the menu loads. The expected texts are sums over the made-up rides, so
 * changing the ride helper changes the figures.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Frontend;

public sealed class LogbookScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so neither test sees records or exports of the
    /// other.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-logbook-screen-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The keys callback runs before the menu scene loads, so the page opens with the values it
    /// wrote. The caller disposes the runtime.
    /// </summary>
    private Runtime OpenMenu(Action<KeyStore>? keys = null)
    {
        var runtime = TestWorld.NewRuntime(1, _folder);
        keys?.Invoke(runtime.Store);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(MenuScene.Name);
        runtime.StepSeconds(2f); // past the menu's loading animation
        runtime.Input.TapKey(Key.G);
        runtime.StepFrames(2);
        return runtime;
    }

    /// <summary>
    /// Figures follow from i. For i = 9 the stops are B and C, the time is 71 s (01:11), and a
    /// failed ride brings 129 + 40 - 100 = 69.
    /// </summary>
    private static RideRecord Ride(int day, int i, RideOutcome outcome = RideOutcome.Paid) => new()
    {
        Workday = day, From = "ABCD"[i % 4], To = "BCDA"[i % 4], TimeLimit = 150f, TimeUsed = 62f + i, Fare = 120 + i,
        Bonus = 40, Fine = outcome == RideOutcome.Failed ? 100 : 0, Outcome = outcome, DrivenMetres = 800f,
        StartedUtc = new DateTime(2026, 5, day, 9, 0, 0, DateTimeKind.Utc), EndedUtc = new DateTime(2026, 5, day, 9, 2, 0, DateTimeKind.Utc),
        Path = "-150,-30 -150,0 -150,150 0,150",
    };

    [Fact]
    public void An_empty_logbook_says_so_and_has_nothing_to_export()
    {
        using var runtime = OpenMenu();
        var s = runtime.Scene.FindByType<LogbookPage>()!.Screen;
        Assert.True(s.Dialog.IsOn);
        Assert.True(s.EmptyNote.Object.IsOnInTree);
        Assert.StartsWith("The logbook is empty.", s.EmptyNote.Text);
        Assert.False(s.Filled.IsOnInTree);
        Assert.False(s.Export.Interactable);
        TestWorld.Click(runtime, s.Close);
        Assert.False(s.Dialog.IsOn);
    }

    [Fact]
    public void A_kept_shift_shows_totals_bars_balance_a_page_of_rides_and_the_selected_route()
    {
        // The block closes the logbook before the game opens the same folder.
        using (var book = Logbook.Open(_folder, new Log { WriteToConsole = false }))
        {
            for (var i = 0; i < 10; i++)
            {
                var day = 1 + i / 5;
                var ride = Ride(day, i, i == 9 ? RideOutcome.Failed : RideOutcome.Paid);
                book.Add(ride);
                // Ten day records share two day numbers, yet two bars are expected below.
                book.Add(new DayRecord(day, ride.Outcome == RideOutcome.Paid ? 1 : 0, ride.Amount, false));
                book.Add(new WalletRecord(ride.EndedUtc, WalletReason.Fare, ride.Amount, 500 + 100 * i));
            }
        }
        using var runtime = OpenMenu(keys =>
        {
            // A rollover would move the day on to 3 and leave today's line without the five rides
            // of day 2.
            keys.WriteInt("Day", 2);
            keys.WriteText("lastchestOpen", DateTime.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)); // no rollover today
        });
        var s = runtime.Scene.FindByType<LogbookPage>()!.Screen;
        Assert.False(s.EmptyNote.Object.IsOnInTree);
        // Fares 125 to 129 make 635, five bonuses add 200 and the fine takes 100: 735. Day 1
        // brings 610 + 200 = 810, hence 1545 in all.
        Assert.Equal("Today (day 2): 5 rides   earned +735   fines 100   4.0 km driven   best bonus 40", s.Today.Text);
        Assert.StartsWith("All time: 10 rides   earned +1545", s.AllTime.Text);
        Assert.Equal(2, s.Earnings.Bars.Count(b => b.Object.IsOn));
        Assert.Equal(["1", "2"], s.Earnings.Captions.Where(c => c.Object.IsOn).Select(c => c.Text));
        Assert.Equal(10, s.Balance.Strokes.Count(p => p.Object.IsOn)); // ten balances and the first run's grant: ten strokes
        Assert.Equal("1400", s.Balance.High.Text);

        // Newest first, the newest selected with its way on the map.
        Assert.All(s.RideRows, r => Assert.True(r.Object.IsOn));
        // The hour is left open because the records hold UTC times.
        Assert.Matches(@"^Day 2 \d\d:02   B → C   01:11 of 02:30   failed   \+69$", s.RideRows[0].Text);
        Assert.Equal(0, s.Rides.Selected);
        // The path has four points, so three strokes join them.
        Assert.Equal(3, s.Route.Strokes.Count(p => p.Object.IsOn));
        Assert.Equal("1 of 2", s.Page.Text);
        Assert.False(s.Newer.Interactable);

        TestWorld.Click(runtime, s.Older);
        Assert.Equal("2 of 2", s.Page.Text);
        Assert.Equal(10 - LogbookScreen.RowsShown, s.RideRows.Count(r => r.Object.IsOn));
        // Rows count from 0 and the newest comes first, so the last filled row on page two is ride
        // 0. With 8 rows a page that would be row 1.
        var oldest = 10 - LogbookScreen.RowsShown - 1;
        TestWorld.Click(runtime, s.RideRows[oldest]);
        Assert.Equal(oldest, s.Rides.Selected);
        Assert.Equal("A → B, 0.8 km driven", s.RouteCaption.Text);

        TestWorld.Click(runtime, s.Export);
        var csv = Assert.Single(Directory.GetFiles(_folder, "logbook-*.csv"));
        // Ten rides and one more line.
        Assert.Equal(11, File.ReadAllLines(csv).Length);
        Assert.Equal("Saved " + Path.GetFileName(csv) + " in the data folder", s.ExportNote.Text);
    }
}
