/*
 * Runs the log file and the key store against real temporary folders while chosen file operations
 * fail. The log tests pass in TinyDisk's file system, whose free room and move failures can be
 * changed while the log is open, then dispose the log and compare the file with the lines kept in
 * memory. The store tests prepare a file on disk, replace a single move or delete with one that
 * throws, and check what was loaded, what was logged and whether anything was written.
 */
using System.Text;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

/// <summary>The log file and the store on a disk that fills up, files that cannot be moved or deleted, and files
/// written by other tools.</summary>
public class DiskFailureTests
{
    /// <summary>A disk with room for <see cref="Room"/> more bytes: a write past it fails as a full disk does.</summary>
    private sealed class TinyDisk
    {
        /// <summary>
        /// Shrinks with each accepted write. A test may set it at any moment, and streams that are
        /// already open obey the new value.
        /// </summary>
        public long Room { get; set; } = long.MaxValue;
        public bool MoveFails { get; set; }

        /// <summary>
        /// Each read builds a new object, but its delegates all refer to this disk, so later
        /// changes to Room and MoveFails still reach them. A buffer size of 0 turns off
        /// FileStream's own buffering, so accepted bytes go to the file at once.
        /// </summary>
        public LogFile.FileSystem FileSystem => new()
        {
            OpenAppend = path => new FullStream(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)),
            Replace = (from, to) =>
            {
                if (MoveFails) throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.");
                File.Move(from, to, overwrite: true);
            },
        };

        private sealed class FullStream(TinyDisk disk, FileStream inner) : Stream
        {
            /// <summary>
            /// The room is checked before anything is written, so a refused write leaves no partial
            /// line and costs no room: with 10 bytes left, an 11-byte write throws and 10 remain.
            /// Stream's other write methods end up here by default.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (count > disk.Room) throw new IOException("No space left on device");
                disk.Room -= count;
                inner.Write(buffer, offset, count);
            }

            public override long Length => inner.Length;
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// Cuts the 20-character prefix from lines that have a dash at index 4, so expected texts need
    /// no time in them. The length test comes first, which keeps the index and the slice in range
    /// for short lines.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l.Length > 20 && l[4] == '-' ? l[20..] : l).ToArray();

    /// <summary>
    /// A block is written once and its further copies become a count: three rounds of "Here too",
    /// "Here" give the pair and "repeated 2 times". A copy that breaks off is written out as plain
    /// lines, such as the last A before D in the fourth case, or the second A in A, B, A, C.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "Here", "Here", "Here", "B" }, new[] { "A", "Here", "… repeated 2 times", "B" })]
    [InlineData(new[] { "Here too", "Here", "Here too", "Here", "Here too", "Here", "B" }, new[] { "Here too", "Here", "… last 2 lines repeated 2 times", "B" })]
    [InlineData(new[] { "A", "B", "A", "C" }, new[] { "A", "B", "A", "C" })]
    [InlineData(new[] { "A", "B", "C", "A", "B", "C", "A", "D" }, new[] { "A", "B", "C", "… last 3 lines repeated 1 time", "A", "D" })]
    [InlineData(new[] { "X", "Y", "Y" }, new[] { "X", "Y", "… repeated 1 time" })]
    public void The_file_collapses_repeats_while_the_capture_keeps_every_line(string[] logged, string[] written)
    {
        using var dir = new TempFolder();
        var log = new Log { WriteToConsole = false };
        log.OpenFile(dir.Path);
        foreach (var text in logged) log.Info(text);
        // The file is read only after disposal, so the X, Y, Y case also covers a repeat that no
        // later line brings to an end.
        log.Dispose();
        Assert.Equal(written, FileLines(Path.Combine(dir.Path, Log.FileName)));
        Assert.Equal(logged, log.Lines.Select(l => l.Text).ToArray());
    }

    [Fact]
    public void A_zone_logging_every_physics_step_for_an_hour_costs_a_few_lines_of_file()
    {
        using var dir = new TempFolder();
        var log = new Log { WriteToConsole = false };
        log.OpenFile(dir.Path);
        log.Info("Random pick Point");
        // An hour at 50 steps a second is 180,000 rounds. The first pair is written in full, which
        // leaves 179,999 for the count.
        for (var step = 0; step < 60 * 60 * 50; step++)
        {
            log.Info("Here too");
            log.Info("Here");
        }
        log.Warning("left the zone");
        log.Dispose();
        Assert.Equal(["Random pick Point", "Here too", "Here", "… last 2 lines repeated 179999 times", "warning: left the zone"],
            FileLines(Path.Combine(dir.Path, Log.FileName)));
    }

    [Fact]
    public void The_file_stays_under_its_cap_with_one_previous_file()
    {
        using var dir = new TempFolder();
        var log = new Log { WriteToConsole = false };
        log.OpenFile(dir.Path, cap: 2000);
        // With its prefix and line end a line takes nearly 30 bytes, so 500 lines come to about 14
        // kB. The 2000-byte cap is therefore reached several times, and the older ".1" file has to
        // be replaced rather than joined by more.
        for (var i = 0; i < 500; i++) log.Info($"line {i}");
        log.Dispose();
        var file = Path.Combine(dir.Path, Log.FileName);
        Assert.InRange(new FileInfo(file).Length, 1, 2000);
        Assert.InRange(new FileInfo(file + ".1").Length, 1, 2000);
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
        Assert.EndsWith("line 499", FileLines(file)[^1]);
        Assert.Equal(500, log.Lines.Count);
    }

    [Fact]
    public void A_full_disk_is_one_warning_and_the_file_picks_up_again_when_there_is_room()
    {
        using var dir = new TempFolder();
        var disk = new TinyDisk();
        var log = new Log { WriteToConsole = false };
        // A zero retry delay lets the log try the file again on the very next line, so the test
        // need not wait after making room.
        log.OpenFile(dir.Path, LogFile.DefaultCap, disk.FileSystem, retryAfter: TimeSpan.Zero);
        log.Info("first");
        // Ten bytes are fewer than any of the error lines below needs, so all 100 of them fail to
        // reach the file.
        disk.Room = 10;
        for (var i = 0; i < 100; i++) log.Error($"Could not save settings: No space left on device ({i})");
        Assert.Equal(1, log.WarningCount);
        Assert.Contains("could not write the log file", log.Lines.Single(l => l.Level == LogLevel.Warning).Text);
        Assert.Contains("No space left on device", log.Lines.Single(l => l.Level == LogLevel.Warning).Text);
        disk.Room = long.MaxValue;
        log.Info("room again");
        log.Dispose();
        // The note counts only the 100 lines that were logged by the caller; the log's own warning
        // about the failure is not included in that number.
        Assert.Equal(["first", "warning: … 100 lines were not written to this file while it could not be written", "room again"],
            FileLines(Path.Combine(dir.Path, Log.FileName)));
        // The memory copy loses nothing: 1 line before, 100 during and 1 after the failure make
        // 102, with the log's own warning left out.
        Assert.Equal(102, log.Lines.Count(l => l.Level != LogLevel.Warning));
    }

    [Fact]
    public void A_log_file_that_cannot_be_moved_aside_stops_growing_without_throwing()
    {
        using var dir = new TempFolder();
        var disk = new TinyDisk { MoveFails = true };
        var log = new Log { WriteToConsole = false };
        // The 300 lines need far more than 1000 bytes and every attempt to move the file aside
        // throws, so staying under the cap means that later lines are left out of the file.
        log.OpenFile(dir.Path, 1000, disk.FileSystem, retryAfter: TimeSpan.Zero);
        for (var i = 0; i < 300; i++) log.Info($"line {i}");
        log.Dispose();
        Assert.InRange(new FileInfo(Path.Combine(dir.Path, Log.FileName)).Length, 1, 1000);
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void A_store_file_with_a_byte_order_mark_keeps_its_coins()
    {
        using var dir = new TempFolder();
        var json = """{ "version": 1, "int": { "Coins": 2500, "Day": 4 }, "float": {}, "text": {} }""";
        // The preamble puts the UTF-8 byte order mark ahead of the opening brace, as some editors
        // do when saving.
        File.WriteAllBytes(Path.Combine(dir.Path, KeyStore.FileName), [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)]);
        var log = new Log { WriteToConsole = false };
        var store = new KeyStore(dir.Path, log);
        Assert.Equal((2500, 4, 0), (store.ReadInt("Coins"), store.ReadInt("Day"), log.ErrorCount));
        // No ".bad-" copy shows that the file was read as a good one and not set aside as damaged.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.bad-*"));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, KeyStore.FileName);
        // The JSON breaks off before its closing braces, so it cannot be parsed, and the replaced
        // Move below also stops the store from setting it aside.
        File.WriteAllText(file, """{ "int": { "Coins": 9000 """);
        var log = new Log { WriteToConsole = false };
        var files = new KeyStore.StoreFiles { Move = (from, _) => throw new UnauthorizedAccessException($"Access to the path '{from}' is denied.") };
        var store = new KeyStore(dir.Path, log, files);
        Assert.True(store.WritesBlocked);
        Assert.Contains("nor moved aside (Access to the path", Assert.Single(log.Lines).Text);
        store.WriteInt("Coins", 5);
        store.Flush();
        // The damaged text may be the only record of the 9000 coins, so it must be unchanged even
        // after a write and an explicit flush.
        Assert.Equal("""{ "int": { "Coins": 9000 """, File.ReadAllText(file));
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void A_leftover_temp_file_that_cannot_be_deleted_is_one_warning_and_the_store_loads()
    {
        using var dir = new TempFolder();
        // A first store with working file operations saves a valid file, so the unfinished temp
        // file beside it is the only thing wrong when the second store loads.
        var good = new KeyStore(dir.Path);
        good.WriteInt("Coins", 70);
        good.Flush();
        File.WriteAllText(Path.Combine(dir.Path, KeyStore.FileName + ".tmp"), "half a write");
        var log = new Log { WriteToConsole = false };
        var files = new KeyStore.StoreFiles { Delete = path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") };
        var store = new KeyStore(dir.Path, log, files);
        Assert.Equal(70, store.ReadInt("Coins"));
        Assert.False(store.WritesBlocked);
        Assert.Contains("Could not remove the unfinished save", Assert.Single(log.Lines).Text);
    }

    // Opening a FIFO for reading waits for a writer (the game hung at start), and /dev/zero never ends.
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("device", "a device")]
    public async Task A_fifo_or_a_device_in_place_of_the_file_is_refused_without_being_opened(string kind, string what)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, KeyStore.FileName);
        MakeSpecial(kind, path);
        var log = new Log { WriteToConsole = false };
        // The constructor runs on another thread because opening a FIFO could block it for good.
        // The time limit then turns a hang into a failed test after 10 seconds.
        var opening = Task.Run(() => new KeyStore(dir.Path, log));
        var store = await opening.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(store.WritesBlocked);
        Assert.Equal($"Settings file {path} is {what}, not a file; starting empty and leaving it as it is (nothing is saved this run)", Assert.Single(log.Lines).Text);
        store.WriteInt("Coins", 5);
        store.Flush();
        Assert.Equal(0, store.WriteAttempts);
        // A path with nothing there gives null, so a first start without a settings file is not
        // mistaken for a special file.
        Assert.Null(FileKind.NotARegularFile(Path.Combine(dir.Path, "missing")));
    }

    /// <summary>A FIFO made by mkfifo, or a link to a device.</summary>
    internal static void MakeSpecial(string kind, string path)
    {
        if (kind == "device")
        {
            // A link needs no right to create device nodes, and it also requires the check to look
            // at the link's target rather than the link.
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // Confirms that mkfifo really made a FIFO; otherwise the calling test would be checking an
        // ordinary or missing path.
        Assert.Equal("a FIFO", FileKind.NotARegularFile(path));
    }
}
