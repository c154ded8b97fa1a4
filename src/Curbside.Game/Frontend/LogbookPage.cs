/*
 * Takes one snapshot of the logbook and drives the logbook screen from it. Open fills the view and
 * the replay list, then ShowPage maps a slice of the rides onto the fixed rows and notes each
 * row's replay path; ShowRide follows the list's selection and Watch the row buttons. Watching
 * leaves the scene: a ReplayRequest left in the runtime's services carries the way back, and
 * OnStarted reopens the logbook when it finds that request marked as returning.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Replays;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;

namespace Curbside.Game.Frontend;

/// <summary>
/// Fills the logbook screen when it opens: reads the runtime's logbook once (after its queued rows are written),
/// shows the totals, the charts and the first page of rides with the newest selected, and pages and selects from
/// there. Export writes the rides as CSV into the data folder and says where.
/// </summary>
public sealed class LogbookPage : Component
{
    public LogbookScreen Screen = null!;

    private LogbookView _view = LogbookView.Empty;
    private int _page;
    private IReadOnlyList<ReplayEntry> _replays = [];
    /// <summary>
    /// Indexed by row on screen, not by ride; ShowPage refills it, with null where the row has no
    /// ride or the ride no replay.
    /// </summary>
    private readonly string?[] _watchPaths = new string?[LogbookScreen.RowsShown];

    public LogbookView View => _view;

    protected override void OnCreated()
    {
        Screen.Rides.Changed += ShowRide;
        Screen.Newer.Clicked += () => ShowPage(_page - 1, 0);
        Screen.Older.Clicked += () => ShowPage(_page + 1, 0);
        Screen.Export.Clicked += Export;
        for (var i = 0; i < Screen.WatchButtons.Count; i++)
        {
            // The handler needs its own copy: the loop variable is shared, so each button would
            // otherwise pass the value left after the loop.
            var row = i;
            Screen.WatchButtons[i].Clicked += () => Watch(row);
        }
    }

    /// <summary>Reads the logbook and shows the screen.</summary>
    public void Open()
    {
        var workday = Store.ReadInt(StoreKeys.Day);
        // Without a logbook the empty view stands in, so the note appears and export is disabled.
        _view = Logbook.Of(Runtime)?.Read(workday, LogbookScreen.RidesKept, LogbookScreen.DaysShown) ?? LogbookView.Empty;
        _replays = ReplayLibrary.Rides(Runtime);
        var s = Screen;
        s.ExportNote.Text = "";
        s.EmptyNote.Object.SetOn(_view.IsEmpty);
        s.Filled.SetOn(!_view.IsEmpty);
        s.Export.Interactable = !_view.IsEmpty;
        if (!_view.IsEmpty)
        {
            s.Today.Text = "Today (day " + Number(workday) + "): " + Totals(_view.Today);
            s.AllTime.Text = "All time: " + Totals(_view.AllTime);
            s.Earnings.ShowBars([.. _view.Days.Select(d => (double)d.Earnings)], [.. _view.Days.Select(d => Number(d.Workday))]);
            s.Balance.ShowLine([.. _view.Balances.Select(b => (double)b)]);
            ShowPage(0, 0);
        }
        s.Dialog.Panel.Show();
    }

    /// <summary>
    /// Earnings carry their sign: 182 gives "+182", -40 gives "-40", 0 gives "0"; 12340 metres read
    /// "12.3 km".
    /// </summary>
    private static string Totals(LogbookTotals t) => string.Create(CultureInfo.InvariantCulture,
        $"{t.Rides} {(t.Rides == 1 ? "ride" : "rides")}   earned {t.Earnings:+0;-0;0}   fines {t.Fines}   {t.DistanceMetres / 1000.0:0.0} km driven   best bonus {t.BestBonus}");

    /// <summary>
    /// Rounds up: with 5 rows, 11 rides make (11 + 4) / 5 = 3 pages. No rides still count as one
    /// page, which keeps the clamp's upper bound at 0 or more.
    /// </summary>
    private int Pages => Math.Max(1, (_view.Rides.Count + LogbookScreen.RowsShown - 1) / LogbookScreen.RowsShown);

    private void ShowPage(int page, int select)
    {
        _page = Math.Clamp(page, 0, Pages - 1);
        var s = Screen;
        var first = _page * LogbookScreen.RowsShown;
        for (var i = 0; i < s.RideRows.Count; i++)
        {
            var row = s.RideRows[i];
            var has = first + i < _view.Rides.Count;
            row.Object.SetOn(has);
            if (has) row.Text = RowText(_view.Rides[first + i]);
            _watchPaths[i] = has ? ReplayLibrary.Find(_replays, _view.Rides[first + i])?.Path : null;
            s.WatchButtons[i].Object.SetOn(_watchPaths[i] is not null);
        }
        s.Page.Text = string.Create(CultureInfo.InvariantCulture, $"{_page + 1} of {Pages}");
        s.Newer.Interactable = _page > 0;
        s.Older.Interactable = _page < Pages - 1;
        s.Rides.Show(-1);
        // On a short last page the selection stops at its last ride: with 12 rides and first at
        // 10, the highest row is 1.
        s.Rides.Select(Math.Min(select, Math.Max(0, _view.Rides.Count - first - 1)));
    }

    /// <summary>"Day 3 14:05   D → A   01:02 of 02:30   paid   +182".</summary>
    public static string RowText(RideRecord r)
    {
        var ended = r.EndedUtc.ToLocalTime();
        var outcome = r.Outcome == RideOutcome.Paid ? "paid" : "failed";
        // The casts drop fractions before the division, so 62.9 seconds show as 01:02.
        return string.Create(CultureInfo.InvariantCulture,
            $"Day {r.Workday} {ended:HH:mm}   {r.From} \u2192 {r.To}   {TwoDigits.Of((int)r.TimeUsed / 60)}:{TwoDigits.Of((int)r.TimeUsed % 60)} of {TwoDigits.Of((int)r.TimeLimit / 60)}:{TwoDigits.Of((int)r.TimeLimit % 60)}   {outcome}   {r.Amount:+0;-0;0}");
    }

    /// <summary>The Watch button of row <paramref name="row"/>: the Replays screen plays the ride's replay and comes
    /// back to the logbook.</summary>
    public void Watch(int row)
    {
        if (_watchPaths[row] is not { } path) return;
        // The request must be in the services before the load, since this page goes with its
        // scene; Back names the scene to return to.
        Runtime.Services.Set(new ReplayRequest { Path = path, Back = Scene.Name, ReopenLogbook = true });
        Scenes.Load(ReplaysScene.Name);
    }

    // Back from the Replays screen to the logbook it was opened from.
    protected override void OnStarted()
    {
        if (Runtime.Services.Get<ReplayRequest>() is not { Returning: true } r) return;
        // Cleared so that a later start of this scene does not open the logbook again.
        r.Returning = false;
        Open();
    }

    private void ShowRide(int row)
    {
        // Row 3 of page 2 is ride 2 * 5 + 3 = 13; an index outside the rides leaves the route as
        // it was.
        var index = _page * LogbookScreen.RowsShown + row;
        if (index < 0 || index >= _view.Rides.Count) return;
        var ride = _view.Rides[index];
        Screen.Route.ShowPath(LogbookRecorder.ParsePath(ride.Path));
        Screen.RouteCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{ride.From} \u2192 {ride.To}, {ride.DrivenMetres / 1000f:0.0} km driven");
    }

    /// <summary>
    /// The screen names only the file, the log its full path; an IOException ends as a note and a
    /// warning, and the page stays usable.
    /// </summary>
    private void Export()
    {
        var book = Logbook.Of(Runtime);
        if (book is null) return;
        try
        {
            var path = book.Export(DateTime.UtcNow);
            Screen.ExportNote.Text = "Saved " + Path.GetFileName(path) + " in the data folder";
            Log.Info("Logbook exported to " + path);
        }
        catch (IOException e)
        {
            Screen.ExportNote.Text = "Could not export: " + e.Message;
            Log.Warning("Logbook export failed: " + e.Message);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
