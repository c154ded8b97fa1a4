using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Microsoft.Data.Sqlite;

namespace Curbside.Game.Ride;

/// <summary>
/// The logbook of every ride: <c>logbook.db</c> in the data folder, an embedded SQLite database in WAL mode with the
/// tables <c>rides</c>, <c>wallet</c> and <c>days</c>, its schema version in <c>user_version</c>.
/// <list type="number">
/// <item>Rows are queued from the frame loop and written by a thread of their own, one row per transaction: a frame
/// never waits for the disk, and a kill loses at most the row being written.</item>
/// <item>A damaged or unreadable file is kept aside as <c>logbook.db.bad-&lt;time&gt;</c> and a fresh one started, with
/// one line in the log.</item>
/// <item>A file or folder that cannot be written (or a file from a newer game) leaves play untouched: nothing is
/// logged this run, and one line says so.</item>
/// <item>An older schema is brought up to date in place, step by step, inside one transaction.</item>
/// </list>
/// </summary>
public sealed class Logbook : IFrameService, IDisposable
{
    public const string FileName = "logbook.db";
    public const int SchemaVersion = 2;

    /// <summary>The schema each version started with; migration steps lead from one to the next.</summary>
    internal const string SchemaV1 = """
        CREATE TABLE rides (
            id INTEGER PRIMARY KEY,
            workday INTEGER NOT NULL,
            map TEXT NOT NULL,
            lighting TEXT NOT NULL,
            vehicle TEXT NOT NULL,
            from_block TEXT NOT NULL,
            to_block TEXT NOT NULL,
            route_m REAL NOT NULL,
            driven_m REAL NOT NULL,
            limit_s REAL NOT NULL,
            used_s REAL NOT NULL,
            fare INTEGER NOT NULL,
            bonus INTEGER NOT NULL,
            fine INTEGER NOT NULL,
            outcome TEXT NOT NULL,
            started_at TEXT NOT NULL,
            ended_at TEXT NOT NULL);
        CREATE TABLE wallet (
            id INTEGER PRIMARY KEY,
            at TEXT NOT NULL,
            reason TEXT NOT NULL,
            amount INTEGER NOT NULL,
            balance INTEGER NOT NULL);
        """;

    /// <summary>Version 2: fuel, condition and the way driven on each ride, and a line per workday (filled from the
    /// rides already kept).</summary>
    private const string MigrateV1ToV2 = """
        ALTER TABLE rides ADD COLUMN fuel_used REAL NOT NULL DEFAULT 0;
        ALTER TABLE rides ADD COLUMN condition_lost REAL NOT NULL DEFAULT 0;
        ALTER TABLE rides ADD COLUMN path TEXT NOT NULL DEFAULT '';
        CREATE TABLE days (
            workday INTEGER PRIMARY KEY,
            rides INTEGER NOT NULL,
            earnings INTEGER NOT NULL,
            target_met INTEGER NOT NULL);
        INSERT INTO days (workday, rides, earnings, target_met)
            SELECT workday, SUM(outcome = 'paid'), SUM(fare + bonus - fine), 0 FROM rides GROUP BY workday;
        """;

    private static readonly string[] Migrations = [SchemaV1, MigrateV1ToV2];

    /// <summary>The columns of the rides table in their order, as the export writes them.</summary>
    public static readonly string[] RideColumns =
    [
        "id", "workday", "map", "lighting", "vehicle", "from_block", "to_block", "route_m", "driven_m", "limit_s",
        "used_s", "fare", "bonus", "fine", "fuel_used", "condition_lost", "outcome", "started_at", "ended_at", "path",
    ];

    private readonly Log _log;
    private readonly BlockingCollection<object> _queue = [];
    private readonly Lock _gate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private SqliteConnection? _connection;
    private Thread? _writer;
    private int _pending;
    private volatile string? _problem;
    private bool _disposed;

    private Logbook(string folder, Log log)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
        _log = log;
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>False when this run logs nothing (the file cannot be written, or writing failed).</summary>
    public bool Writing { get; private set; }

    /// <summary>The runtime's logbook, opened on first use in its data folder; null for a runtime without one.</summary>
    public static Logbook? Of(Runtime runtime)
    {
        var book = runtime.Services.Get<Logbook>();
        if (book is not null || runtime.Options.DataFolder is not { } folder) return book;
        book = Open(folder, runtime.Log);
        runtime.Services.Set(book);
        runtime.AddFrameService(book);
        runtime.OnShutdown(book.Dispose);
        return book;
    }

    /// <summary>Opens (or starts) the logbook in <paramref name="folder"/>; never throws for a bad file.</summary>
    public static Logbook Open(string folder, Log log, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var book = new Logbook(folder, log);
        book.Start(mode);
        return book;
    }

    private void Start(SqliteOpenMode mode)
    {
        try
        {
            _connection = Connect(mode);
        }
        catch (Exception e) when (IsDamage(e))
        {
            KeepAside(e);
            try
            {
                _connection = Connect(mode);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                NotWritable(again);
                return;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or NewerSchemaException)
        {
            NotWritable(e);
            return;
        }
        Writing = true;
        _writer = new Thread(WriteRows) { IsBackground = true, Name = "Logbook writer" };
        _writer.Start();
    }

    private SqliteConnection Connect(SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = mode, Pooling = false }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 2000;");
            if (Scalar(connection, "PRAGMA quick_check") is not "ok") throw new SqliteException("the logbook failed its check", 11);
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion) throw new NewerSchemaException(version);
            if (version == 0 && Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) > 0)
                throw new SqliteException("the file holds tables of something else", 26);
            using (var migrate = connection.BeginTransaction())
            {
                for (var v = version; v < SchemaVersion; v++) Execute(connection, Migrations[v], migrate);
                // Written every time: it also proves the file can be written before a ride counts on it.
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", migrate);
                migrate.Commit();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: 11 or 26 };

    private void KeepAside(Exception e)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = Path + ".bad-" + stamp;
        try
        {
            File.Move(Path, aside, overwrite: true);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side, overwrite: true);
            _log.Warning($"The logbook was damaged ({e.Message.TrimEnd('.')}); kept it aside as {System.IO.Path.GetFileName(aside)} and started a new one");
        }
        catch (Exception move) when (move is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The logbook is damaged and cannot be moved aside ({move.Message.TrimEnd('.')})");
        }
    }

    private void NotWritable(Exception e) =>
        _log.Warning($"The logbook cannot be written ({Reason(e)}); rides are not logged this run");

    private static string Reason(Exception e) => e switch
    {
        NewerSchemaException n => $"it was written by a newer game, schema {n.Version}",
        SqliteException { SqliteErrorCode: 8 } => "read-only",
        SqliteException { SqliteErrorCode: 14 } => "it cannot be opened",
        _ => e.Message.TrimEnd('.'),
    };

    private sealed class NewerSchemaException(int version) : Exception($"schema {version}")
    {
        public int Version { get; } = version;
    }

    // ---- queueing (frame loop) ---------------------------------------------------------------------------------

    /// <summary>Keeps every entry of <paramref name="wallet"/>, stamped by the runtime's wall clock.</summary>
    public void Follow(RideWallet wallet, Runtime runtime) =>
        wallet.Changed += entry => Add(new WalletRecord(NowUtc(runtime), entry.Reason, entry.Amount, entry.BalanceAfter));

    /// <summary>The runtime's wall clock (a test's own, if it installed one) in UTC.</summary>
    public static DateTime NowUtc(Runtime runtime) =>
        new DateTime((long)(runtime.Services.Get<IWallClock>() ?? LocalWallClock.Instance).NowTicks, DateTimeKind.Local).ToUniversalTime();

    public void Add(RideRecord ride) => Enqueue(ride);
    public void Add(WalletRecord entry) => Enqueue(entry);
    public void Add(DayRecord day) => Enqueue(day);

    private void Enqueue(object row)
    {
        if (!Writing) return;
        lock (_gate)
        {
            _pending++;
            _idle.Reset();
        }
        _queue.Add(row);
    }

    /// <summary>Waits until every queued row is written (the screen before it reads, tests); false on time-out.</summary>
    public bool Flush(int timeoutMs = 5000) => _idle.Wait(timeoutMs);

    /// <summary>A problem the writer met is logged from the frame loop, as every log line is.</summary>
    public void BeginFrame()
    {
        if (_problem is not { } problem) return;
        _problem = null;
        _log.Warning(problem);
    }

    // ---- writing (the writer's thread) -------------------------------------------------------------------------

    private void WriteRows()
    {
        var connection = _connection!;
        using var ride = Command(connection, "INSERT INTO rides (workday, map, lighting, vehicle, from_block, to_block, route_m, driven_m, limit_s, used_s, fare, bonus, fine, fuel_used, condition_lost, outcome, started_at, ended_at, path) VALUES ($workday, $map, $lighting, $vehicle, $from, $to, $route, $driven, $limit, $used, $fare, $bonus, $fine, $fuel, $condition, $outcome, $started, $ended, $path)");
        using var wallet = Command(connection, "INSERT INTO wallet (at, reason, amount, balance) VALUES ($at, $reason, $amount, $balance)");
        using var day = Command(connection, "INSERT INTO days (workday, rides, earnings, target_met) VALUES ($workday, $rides, $earnings, $met) ON CONFLICT (workday) DO UPDATE SET rides = rides + excluded.rides, earnings = earnings + excluded.earnings, target_met = max(target_met, excluded.target_met)");
        var broken = false;
        foreach (var row in _queue.GetConsumingEnumerable())
        {
            try
            {
                if (!broken) Write(row, ride, wallet, day);
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                broken = true;
                _problem = $"The logbook stopped writing ({Reason(e)}); the rest of this run is not logged";
            }
            finally
            {
                lock (_gate)
                    if (--_pending == 0) _idle.Set();
            }
        }
    }

    private static void Write(object row, SqliteCommand ride, SqliteCommand wallet, SqliteCommand day)
    {
        switch (row)
        {
            case RideRecord r:
                Run(ride, r.Workday, r.Map, r.Night ? "night" : "day", r.Vehicle, r.From.ToString(), r.To.ToString(), r.RouteMetres,
                    r.DrivenMetres, r.TimeLimit, r.TimeUsed, r.Fare, r.Bonus, r.Fine, r.FuelUsed, r.ConditionLost,
                    r.Outcome == RideOutcome.Paid ? "paid" : "failed", Stamp(r.StartedUtc), Stamp(r.EndedUtc), r.Path);
                break;
            case WalletRecord w:
                Run(wallet, Stamp(w.AtUtc), w.Reason.ToString(), w.Amount, w.BalanceAfter);
                break;
            case DayRecord d:
                Run(day, d.Workday, d.Rides, d.Earnings, d.TargetMet ? 1 : 0);
                break;
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var start = 0;
        while ((start = sql.IndexOf('$', start)) >= 0)
        {
            var end = start + 1;
            while (end < sql.Length && (char.IsLetterOrDigit(sql[end]) || sql[end] == '_')) end++;
            command.Parameters.Add(new SqliteParameter(sql[start..end], null));
            start = end;
        }
        command.Prepare();
        return command;
    }

    private static void Run(SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i];
        command.ExecuteNonQuery();
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // ---- reading (the caller's thread, its own connection) -----------------------------------------------------

    /// <summary>What the logbook screen shows, read after the queued rows are written; empty when there is no file.</summary>
    public LogbookView Read(int workday, int lastRides = 50, int lastDays = 14, int lastBalances = 60)
    {
        Flush(2000);
        return ReadFile(Path, workday, lastRides, lastDays, lastBalances);
    }

    /// <summary>Reads a logbook file without opening it for writing; empty when it is missing or unreadable.</summary>
    public static LogbookView ReadFile(string path, int workday, int lastRides = 50, int lastDays = 14, int lastBalances = 60)
    {
        if (!File.Exists(path)) return LogbookView.Empty;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            if (Convert.ToInt32(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture) != SchemaVersion) return LogbookView.Empty;
            var rides = new List<RideRecord>();
            using (var q = c.CreateCommand())
            {
                q.CommandText = $"SELECT {string.Join(", ", RideColumns)} FROM rides ORDER BY id DESC LIMIT $n";
                q.Parameters.AddWithValue("$n", lastRides);
                using var r = q.ExecuteReader();
                while (r.Read()) rides.Add(RideFrom(r));
            }
            var days = new List<DayLine>();
            using (var q = c.CreateCommand())
            {
                q.CommandText = "SELECT workday, rides, earnings, target_met FROM days ORDER BY workday DESC LIMIT $n";
                q.Parameters.AddWithValue("$n", lastDays);
                using var r = q.ExecuteReader();
                while (r.Read()) days.Add(new DayLine(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3) != 0));
            }
            days.Reverse();
            var balances = new List<int>();
            using (var q = c.CreateCommand())
            {
                q.CommandText = "SELECT balance FROM wallet ORDER BY id DESC LIMIT $n";
                q.Parameters.AddWithValue("$n", lastBalances);
                using var r = q.ExecuteReader();
                while (r.Read()) balances.Add(r.GetInt32(0));
            }
            balances.Reverse();
            return new LogbookView(Totals(c, workday), Totals(c, null), days, balances, rides);
        }
        catch (SqliteException)
        {
            return LogbookView.Empty;
        }
    }

    private static LogbookTotals Totals(SqliteConnection c, int? workday)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT count(*), coalesce(sum(fare + bonus - fine), 0), coalesce(sum(fine), 0), coalesce(sum(driven_m), 0), coalesce(max(bonus), 0) FROM rides"
            + (workday is null ? "" : " WHERE workday = $day");
        if (workday is { } d) q.Parameters.AddWithValue("$day", d);
        using var r = q.ExecuteReader();
        r.Read();
        return new LogbookTotals(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetDouble(3), r.GetInt32(4));
    }

    private static RideRecord RideFrom(SqliteDataReader r) => new()
    {
        Workday = r.GetInt32(1),
        Map = r.GetString(2),
        Night = r.GetString(3) == "night",
        Vehicle = r.GetString(4),
        From = FirstChar(r.GetString(5)),
        To = FirstChar(r.GetString(6)),
        RouteMetres = Real(r, 7),
        DrivenMetres = Real(r, 8),
        TimeLimit = Real(r, 9),
        TimeUsed = Real(r, 10),
        Fare = r.GetInt32(11),
        Bonus = r.GetInt32(12),
        Fine = r.GetInt32(13),
        FuelUsed = Real(r, 14),
        ConditionLost = Real(r, 15),
        Outcome = r.GetString(16) == "paid" ? RideOutcome.Paid : RideOutcome.Failed,
        StartedUtc = DateTime.Parse(r.GetString(17), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        EndedUtc = DateTime.Parse(r.GetString(18), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
        Path = r.GetString(19),
    };

    // SQLite keeps REAL columns as doubles; the records hold floats.
    private static float Real(SqliteDataReader r, int column) => (float)r.GetDouble(column);

    private static char FirstChar(string s) => s.Length > 0 ? s[0] : ' ';

    // ---- export ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the rides table of the logbook in <paramref name="folder"/> to <paramref name="csvPath"/> as CSV: a
    /// header row, then one row per ride, oldest first; fields quoted where they hold a comma, a quote or a line
    /// break (quotes doubled), numbers in the invariant culture, lines ended by CRLF. Returns the rows written; a
    /// missing logbook writes the header alone. Throws <see cref="IOException"/> with a one-line message.
    /// </summary>
    public static int ExportCsv(string folder, string csvPath)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        var text = new StringBuilder();
        AppendCsvRow(text, RideColumns);
        var rows = 0;
        if (File.Exists(path))
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                c.Open();
                var version = Convert.ToInt32(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                if (version != SchemaVersion) throw new IOException($"{FileName} has schema {version}; start the game once to bring it up to date");
                using var q = c.CreateCommand();
                q.CommandText = $"SELECT {string.Join(", ", RideColumns)} FROM rides ORDER BY id";
                using var r = q.ExecuteReader();
                var fields = new string[RideColumns.Length];
                while (r.Read())
                {
                    for (var i = 0; i < fields.Length; i++)
                        fields[i] = r.IsDBNull(i) ? "" : Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture) ?? "";
                    AppendCsvRow(text, fields);
                    rows++;
                }
            }
            catch (SqliteException e)
            {
                throw new IOException($"cannot read {path}: {e.Message.TrimEnd('.')}", e);
            }
        }
        try
        {
            File.WriteAllText(csvPath, text.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot write {csvPath}: {e.Message.TrimEnd('.')}", e);
        }
        return rows;
    }

    /// <summary>Writes the rides of this logbook to a CSV file in its folder, named by the time; returns its path.</summary>
    public string Export(DateTime utcNow)
    {
        Flush(2000);
        var csv = System.IO.Path.Combine(Folder, "logbook-" + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".csv");
        ExportCsv(Folder, csv);
        return csv;
    }

    internal static void AppendCsvRow(StringBuilder text, IReadOnlyList<string> fields)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0) text.Append(',');
            var f = fields[i];
            if (f.AsSpan().IndexOfAny(",\"\r\n") >= 0) text.Append('"').Append(f.Replace("\"", "\"\"")).Append('"');
            else text.Append(f);
        }
        text.Append("\r\n");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue.CompleteAdding();
        _writer?.Join(5000);
        Writing = false;
        _connection?.Dispose();
        _connection = null;
        _idle.Set();
    }
}
