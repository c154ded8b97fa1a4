/*
 * Runs the ride logbook against a real SQLite file in a temporary folder. Most tests open a book,
 * hand it records with Add, wait for the writer with Flush and check what Read returns, while
 * Scalar looks into the same file over a connection of its own. The failure tests expect play to
 * go on and the log to gain a single warning. The export tests work from the folder after the book
 * is closed, and the last test plays two rides in a scene and compares the logbook with the
 * wallet.
 */
using System.Text;
using Curbside.Engine;
using Curbside.Game.Ride;
using Microsoft.Data.Sqlite;

namespace Curbside.Game.Tests.Ride;

/// <summary>
/// xUnit creates a new instance for each test case, so no two cases share a folder or a log, and
/// the warning counts start at zero.
/// </summary>
public sealed class LogbookTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-logbook-").FullName;
    private readonly Log _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        // The books and connections must be closed by now, since an open database file can block
        // the deletion on Windows.
        Directory.Delete(_folder, recursive: true);
    }

    private string DbPath => Path.Combine(_folder, Logbook.FileName);

    /// <summary>
    /// The times are fixed so that a record read back can be compared whole with a newly built one.
    /// A fine above zero makes the ride a failed one.
    /// </summary>
    private static RideRecord Ride(int workday, int fare, int bonus = 0, int fine = 0) => new()
    {
        Workday = workday, Map = "Downtown", Vehicle = "City pickup", From = 'A', To = 'C', TimeLimit = 120f, TimeUsed = 60f,
        Fare = fare, Bonus = bonus, Fine = fine, Outcome = fine > 0 ? RideOutcome.Failed : RideOutcome.Paid, DrivenMetres = 500f,
        StartedUtc = new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc), EndedUtc = new DateTime(2026, 5, 1, 9, 2, 0, DateTimeKind.Utc),
        Path = "0,0 10,0 10,10",
    };

    private static object? Scalar(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one would
        // keep it open past the test.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = sql;
        return q.ExecuteScalar();
    }

    [Fact]
    public void Rides_wallet_entries_and_workdays_are_written_and_read_back()
    {
        using (var book = Logbook.Open(_folder, _log))
        {
            Assert.True(book.Writing);
            book.Add(Ride(1, 100, 20));
            book.Add(new DayRecord(1, 1, 120, false));
            book.Add(Ride(1, 0, 0, fine: 100));
            book.Add(new DayRecord(1, 0, -100, false));
            book.Add(new DayRecord(1, 0, 200, true));
            book.Add(new WalletRecord(DateTime.UtcNow, WalletReason.Fare, 100, 600));
            // Records are written on another thread, so the flush has to come before the read.
            Assert.True(book.Flush());
            var view = book.Read(workday: 1);
            Assert.Equal(2, view.AllTime.Rides);
            // The total is net of fines: 100 + 20 - 100 = 20.
            Assert.Equal(20L, view.AllTime.Earnings);
            Assert.Equal(100L, view.AllTime.Fines);
            Assert.Equal(20, view.AllTime.BestBonus);
            // The three day records merge into one line: 1 + 0 + 0 paid rides, 120 - 100 + 200 =
            // 220 coins, and the flag set by the last.
            Assert.Equal([new DayLine(1, 1, 220, true)], view.Days);
            Assert.Equal([600], view.Balances);
            Assert.Equal(RideOutcome.Failed, view.Rides[0].Outcome); // newest first
            Assert.Equal(Ride(1, 100, 20), view.Rides[1]);
        }
        // WAL mode is stored in the database file, so a new connection still reports it after the
        // book is closed.
        Assert.Equal("wal", Scalar(DbPath, "PRAGMA journal_mode"));
        Assert.Equal(0, _log.WarningCount);
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_fresh_logbook_started()
    {
        // These bytes lack the SQLite header, so the file cannot be opened as a database.
        var junk = Encoding.ASCII.GetBytes(new string('x', 5000));
        File.WriteAllBytes(DbPath, junk);
        using (var book = Logbook.Open(_folder, _log))
        {
            Assert.True(book.Writing);
            book.Add(Ride(3, 50));
            book.Flush();
            Assert.Equal(1, book.Read(3).AllTime.Rides);
        }
        var aside = Assert.Single(Directory.GetFiles(_folder, Logbook.FileName + ".bad-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("kept it aside as " + Path.GetFileName(aside), line.Text);
    }

    [Fact]
    public void A_logbook_that_cannot_be_written_leaves_play_alone_with_one_line()
    {
        // This first book creates the file and its one ride, because a read-only open cannot
        // create anything.
        using (var book = Logbook.Open(_folder, _log)) book.Add(Ride(1, 10));
        // What the game meets when the file or its folder is read-only (the test runs as any user, even root).
        using (var book = Logbook.Open(_folder, _log, SqliteOpenMode.ReadOnly))
        {
            Assert.False(book.Writing);
            book.Add(Ride(1, 99));
            book.Add(new WalletRecord(DateTime.UtcNow, WalletReason.Fine, -100, 0));
            // Records added to a book that is not writing are dropped, so the flush has nothing to
            // wait for and the count below stays at 1.
            Assert.True(book.Flush(100));
            Assert.Equal(1, book.Read(1).AllTime.Rides);
        }
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("The logbook cannot be written (read-only); rides are not logged this run", line.Text);
        // A read-only file must not be mistaken for a damaged one and moved aside.
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
    }

    [Fact]
    public void A_write_that_fails_mid_run_is_one_line_from_the_frame_loop_and_the_rest_is_not_logged()
    {
        using var book = Logbook.Open(_folder, _log);
        // Something else spoils the file under the running game.
        Assert.Equal(0L, Convert.ToInt64(Scalar(DbPath, "DROP TABLE rides; SELECT 0")));
        // The insert fails because its table is gone, yet the flush still reports that the writer
        // is done.
        book.Add(Ride(1, 10));
        Assert.True(book.Flush());
        Assert.Equal(0, _log.WarningCount); // the writer's thread never logs
        // The failure waits for this call, which puts it in the log from the caller's thread.
        book.BeginFrame();
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("The logbook stopped writing (", line.Text);
        book.Add(Ride(1, 20));
        book.Add(new WalletRecord(DateTime.UtcNow, WalletReason.Fare, 20, 20));
        Assert.True(book.Flush());
        book.BeginFrame();
        Assert.Equal(1, _log.WarningCount);
        // The wallet table is still intact, so a count of zero shows that one failure ends all
        // logging, not just that of rides.
        Assert.Equal(0L, Scalar(DbPath, "SELECT count(*) FROM wallet"));
    }

    [Fact]
    public void An_older_logbook_is_brought_up_to_date_keeping_its_rides()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            // The version number left in the file tells Open which upgrade it needs; here it goes
            // from 1 to 2.
            q.CommandText = Logbook.SchemaV1 + """
                INSERT INTO rides (workday, map, lighting, vehicle, from_block, to_block, route_m, driven_m, limit_s, used_s, fare, bonus, fine, outcome, started_at, ended_at)
                VALUES (4, 'Downtown', 'night', 'City pickup', 'B', 'D', 400, 450, 150, 80, 160, 46, 0, 'paid', '2026-04-01T20:00:00Z', '2026-04-01T20:02:00Z'),
                       (4, 'Downtown', 'night', 'City pickup', 'D', 'A', 500, 300, 150, 150, 0, 0, 100, 'failed', '2026-04-01T20:05:00Z', '2026-04-01T20:08:00Z');
                PRAGMA user_version = 1;
                """;
            q.ExecuteNonQuery();
        }
        using (var book = Logbook.Open(_folder, _log))
        {
            Assert.True(book.Writing);
            book.Add(Ride(4, 10));
            book.Flush();
            var view = book.Read(4);
            Assert.Equal(3, view.AllTime.Rides);
            // One ride was paid and the other fined: 160 + 46 - 100 = 106.
            Assert.Equal([new DayLine(4, 1, 106, false)], view.Days); // filled from the old rides; the new ride wrote no day line
            // Newest come first, so index 2 is the oldest ride. Its lighting text 'night' reads
            // back as true, and the values version 1 did not hold come back as zero and empty.
            Assert.Equal(('B', 'D', true, 0f, ""), (view.Rides[2].From, view.Rides[2].To, view.Rides[2].Night, view.Rides[2].FuelUsed, view.Rides[2].Path));
        }
        Assert.Equal(2L, Scalar(DbPath, "PRAGMA user_version"));
        Assert.Equal(0, _log.WarningCount);
    }

    /// <summary>
    /// A comma, a quote or a line break forces quotes around the field, and quotes inside it are
    /// doubled. An empty field stays bare.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("", "")]
    public void Csv_fields_are_quoted_only_where_they_must_be(string field, string written)
    {
        var text = new StringBuilder();
        Logbook.AppendCsvRow(text, ["1", field]);
        Assert.Equal("1," + written + "\r\n", text.ToString());
    }

    [Fact]
    public void The_export_writes_a_header_and_a_row_per_ride_oldest_first()
    {
        // Closing the book writes out what is still queued, so both rides are in the file before
        // the export without a flush.
        using (var book = Logbook.Open(_folder, _log))
        {
            book.Add(Ride(1, 100, 20) with { DrivenMetres = 1234.5f });
            book.Add(Ride(2, 0, fine: 100));
        }
        var csv = Path.Combine(_folder, "rides.csv");
        Assert.Equal(2, Logbook.ExportCsv(_folder, csv));
        var lines = File.ReadAllText(csv).Split("\r\n");
        Assert.Equal(string.Join(",", Logbook.RideColumns), lines[0]);
        // The path is the one quoted field, as it holds commas. The distance keeps a decimal
        // point, and a ride not marked as night is written as day.
        Assert.Equal("1,1,Downtown,day,City pickup,A,C,0,1234.5,120,60,100,20,0,0,0,paid,2026-05-01T09:00:00Z,2026-05-01T09:02:00Z,\"0,0 10,0 10,10\"", lines[1]);
        Assert.StartsWith("2,2,", lines[2]);
        Assert.Contains(",failed,", lines[2]);
        // The last row also ends in a line break, so the split leaves one empty string and nothing
        // more.
        Assert.Equal([""], lines[3..]);
    }

    [Fact]
    public void An_export_without_a_logbook_writes_the_header_alone()
    {
        var csv = Path.Combine(_folder, "rides.csv");
        Assert.Equal(0, Logbook.ExportCsv(_folder, csv));
        Assert.Equal(string.Join(",", Logbook.RideColumns) + "\r\n", File.ReadAllText(csv));
        // Exporting must not create a database as a side effect, which SQLite does by default on
        // opening a missing file.
        Assert.False(File.Exists(DbPath));
    }

    [Fact]
    public void A_ride_scene_logs_its_rides_and_every_wallet_entry()
    {
        var start = RideWorld.BlockCenter('A') + new System.Numerics.Vector3(0f, 0f, 35f);
        // The 20 s limit is long enough for the first ride and lets the second run out soon after
        // its pick-up.
        using (var w = RideWorld.Create(start, new RideTuning { TimeLimits = [20f] }, keys: s => s.WriteInt("Coins", 500), dataFolder: _folder).Settled())
        {
            w.CompleteRide();
            w.AcceptNextCall();
            w.PickUpPassenger();
            w.StepUntil(() => w.Hud.Fine.Dialog.IsOn, 21f, "the fine");
            w.Frames(2);
            var view = Logbook.Of(w.Runtime)!.Read(workday: 0);
            Assert.Equal(2, view.AllTime.Rides);
            var (late, paid) = (view.Rides[0], view.Rides[1]);
            Assert.Equal((RideOutcome.Paid, w.Kit.Timer.Total_ChargersOfRide, 0, 'A'), (paid.Outcome, paid.Fare, paid.Fine, paid.From));
            Assert.NotEqual('A', paid.To);
            Assert.True(paid.DrivenMetres > 30f, $"driven {paid.DrivenMetres} m");
            Assert.True(paid.TimeUsed > 0f && paid.TimeUsed < 20f);
            Assert.True(LogbookRecorder.ParsePath(paid.Path).Count >= 2);
            Assert.Equal((RideOutcome.Failed, 0, 100, 20f), (late.Outcome, late.Fare, late.Fine, late.TimeUsed));
            // The day's total is what the first ride paid less the fine of 100, and only the paid
            // ride is counted.
            Assert.Equal([new DayLine(0, 1, paid.Amount - 100, false)], view.Days);
            Assert.Equal(w.Coins, view.Balances[^1]);
            // The world starts with 500 coins, so the entries must add up to the change since
            // then; a wallet change without an entry would break the match.
            Assert.Equal((long)(w.Coins - 500), Scalar(DbPath, "SELECT sum(amount) FROM wallet"));
        }
        Assert.Equal(0, _log.WarningCount);
    }
}
