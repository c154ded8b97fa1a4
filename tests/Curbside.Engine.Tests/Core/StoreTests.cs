/*
 * Exercises KeyStore, a store of ints, floats and texts kept in one file, both on its own and
 * through a runtime that saves it as frames are stepped. The tests write through one store and
 * then open a second KeyStore on the same folder, so the later reads check the file and not the
 * first store's memory. Failures come from the BeforeReplace hook, from the reader passed to the
 * constructor, or from a bad file or a folder already at the store's path. WriteCount rises on a
 * successful save and WriteAttempts on a try, which is how a failed save is told from one that was
 * never started.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class StoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_missing_or_mistyped_keys_read_as_the_default()
    {
        using var dir = new TempFolder();
        // The runtime is disposed at the end of this block, before the file is opened again, so
        // the reads below see what a new start would see.
        using (var rt = TestWorld.Create(_ => { }, dir.Path))
        {
            rt.Store.WriteInt("Coins", -60);
            rt.Store.WriteFloat("CarMinutes1", 1.25f);
            rt.Store.WriteText("lastchestOpen", "638712345678901234");
            rt.Store.WriteInt("gone", 1);
            rt.Store.Remove("gone");
            // Four writes and a removal come before this one frame, yet WriteCount ends at 1:
            // changes are gathered and saved once a frame, not once a call.
            rt.StepFrame();
            Assert.Equal(1, rt.Store.WriteCount);
            rt.StepFrame();
            Assert.Equal(1, rt.Store.WriteCount); // nothing changed, nothing written
        }
        var store = new KeyStore(dir.Path);
        Assert.Equal(-60, store.ReadInt("Coins"));
        Assert.Equal(1.25f, store.ReadFloat("CarMinutes1"));
        Assert.Equal("638712345678901234", store.ReadText("lastchestOpen"));
        Assert.False(store.Contains("gone"));
        Assert.Equal(0, store.ReadInt("Day"));
        Assert.Equal(7, store.ReadInt("Day", 7));
        Assert.Equal(0, store.ReadInt("CarMinutes1")); // a float key read as an integer
        // Kinds are not converted into each other: Coins holds the int -60, and as a text it reads
        // as the empty default, not as its digits.
        Assert.Equal("", store.ReadText("Coins"));
    }

    /// <summary>
    /// The first column picks a case of the switch by its exact text, and the second is in the
    /// format of Holding, with keys in the order Coins, Speed, Name, Volume. A row that matched no
    /// case would leave the first save's values in place and fail, since each expected text differs
    /// from them.
    /// </summary>
    [Theory]
    // One change after a first save, then a second save over the first file; the store and a fresh one read it back.
    [InlineData("only an int changed", "Coins=7 Speed=1.5f Name='Al'")]
    [InlineData("only a new float", "Coins=5 Speed=1.5f Name='Al' Volume=0.25f")]
    [InlineData("only a float changed", "Coins=5 Speed=2.5f Name='Al'")]
    [InlineData("only a new text", "Coins=5 Speed=1.5f Name='Al' Volume='loud'")]
    [InlineData("only a text changed", "Coins=5 Speed=1.5f Name='Bo'")]
    [InlineData("only a removal", "Coins=5 Name='Al'")]
    [InlineData("an int set again as a text", "Coins='many' Speed=1.5f Name='Al'")]
    [InlineData("a float set again as an int", "Coins=5 Speed=2 Name='Al'")]
    [InlineData("a text set again as a float", "Coins=5 Speed=1.5f Name=3f")]
    [InlineData("everything deleted", "")]
    public void A_second_save_over_the_first_holds_exactly_the_change(string change, string expected)
    {
        using var dir = new TempFolder();
        var store = new KeyStore(dir.Path);
        store.WriteInt("Coins", 5);
        store.WriteFloat("Speed", 1.5f);
        store.WriteText("Name", "Al");
        // This save brings WriteCount to 1 and puts all three kinds on disk, so the later Flush
        // has old content to replace.
        store.Flush();

        switch (change)
        {
            case "only an int changed": store.WriteInt("Coins", 7); break;
            case "only a new float": store.WriteFloat("Volume", 0.25f); break;
            case "only a float changed": store.WriteFloat("Speed", 2.5f); break;
            case "only a new text": store.WriteText("Volume", "loud"); break;
            case "only a text changed": store.WriteText("Name", "Bo"); break;
            case "only a removal": store.Remove("Speed"); break;
            // A key has one kind at a time. If the old int stayed behind, Holding would give
            // Coins=5 Coins='many' instead of the text alone.
            case "an int set again as a text": store.WriteText("Coins", "many"); break;
            case "a float set again as an int": store.WriteInt("Speed", 2); break;
            case "a text set again as a float": store.WriteFloat("Name", 3f); break;
            // An emptied store still has to be written: were the second save skipped, the fresh
            // store would read the three old keys back.
            case "everything deleted": store.Clear(); break;
        }
        // Checked before the save for the values in memory and again below through a fresh store,
        // so a failure shows whether the change or the saving went wrong.
        Assert.Equal(expected, Holding(store));
        store.Flush();

        Assert.Equal(2, store.WriteCount);
        Assert.Equal(expected, Holding(new KeyStore(dir.Path)));
    }

    /// <summary>Every key the store says it holds, with each kind it reads as: ints bare, floats with f, texts quoted.</summary>
    private static string Holding(KeyStore store)
    {
        var parts = new List<string>();
        // Only these four names are looked up, so a new row that uses another key needs it added
        // here to show in the result.
        foreach (var key in new[] { "Coins", "Speed", "Name", "Volume" })
        {
            if (!store.Contains(key)) continue;
            // Each read passes a default that no row stores, so getting it back means the key is
            // not held as that kind. A key held as two kinds would appear twice. NaN is not equal
            // to itself, which is why the float is tested with IsNaN.
            if (store.ReadInt(key, int.MinValue) is var i and not int.MinValue) parts.Add($"{key}={i}");
            if (store.ReadFloat(key, float.NaN) is var f && !float.IsNaN(f)) parts.Add(FormattableString.Invariant($"{key}={f}f"));
            if (store.ReadText(key, "\0") is var t and not "\0") parts.Add($"{key}='{t}'");
        }
        return string.Join(' ', parts);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        using var dir = new TempFolder();
        var store = new KeyStore(dir.Path);
        store.WriteInt("Coins", 100);
        store.Flush();

        store.WriteInt("Coins", 999);
        // The hook throws once the new content is ready but has not yet taken the old file's
        // place. Flush is called bare below, so the exception must not come out of it.
        store.BeforeReplace = () => throw new IOException("killed");
        store.Flush();

        var reread = new KeyStore(dir.Path);
        Assert.Equal(100, reread.ReadInt("Coins"));
        // The temporary file has to be removed after the failure, not left beside the good one.
        Assert.False(File.Exists(Path.Combine(dir.Path, KeyStore.FileName + ".tmp")));
    }

    /// <summary>
    /// The rows break at different depths: the syntax, the root, a value, a whole section and the
    /// version. A 1.5 among the ints counts as damage and is not rounded.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"Coins\": \"lots\"}}")]
    [InlineData("{\"int\": {\"Coins\": 1.5}}")]
    [InlineData("{\"text\": {\"name\": 3}}")]
    [InlineData("{\"int\": 4}")]
    // Good entries of every kind come first: none of them may stay behind to be written back as a partial file.
    [InlineData("{\"int\": {\"Coins\": 5, \"Day\": \"two\"}}")]
    [InlineData("{\"float\": {\"Speed\": 1.5}, \"text\": {\"Name\": \"Al\"}, \"int\": {\"Coins\": 5}, \"version\": \"one\"}")]
    public void A_bad_file_is_kept_aside_with_one_error_and_the_store_starts_empty(string content)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, KeyStore.FileName);
        File.WriteAllText(path, content);
        var log = new Log { WriteToConsole = false };

        var store = new KeyStore(dir.Path, log);

        Assert.False(store.Contains("Coins") || store.Contains("Speed") || store.Contains("Name"));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, KeyStore.FileName + ".bad-*"));
        // The message has to give the full path of the file set aside, which is how its content
        // can be found again.
        Assert.Contains(aside, error.Text);
        Assert.Equal(content, File.ReadAllText(aside));
        // The normal path must be free again, so that the next save does not replace the only copy
        // of the bad content.
        Assert.False(File.Exists(path));

        store.WriteInt("Coins", 6);
        store.Flush();
        var reread = new KeyStore(dir.Path);
        Assert.Equal(6, reread.ReadInt("Coins"));
        // In the last row Speed and Name were readable before the bad version was met; they would
        // turn up here if the load had kept what it read so far.
        Assert.False(reread.Contains("Speed") || reread.Contains("Name"));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so they need a form of their own in the
    /// file. Coins shows that the other entries survive beside them, and the error count that the
    /// file is not taken for a bad one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_saved_and_read_back(float value)
    {
        using var dir = new TempFolder();
        using (var rt = TestWorld.Create(_ => { }, dir.Path))
        {
            rt.Store.WriteFloat("Average", value);
            rt.Store.WriteInt("Coins", 3);
            rt.StepFrame();
        }
        var log = new Log { WriteToConsole = false };
        var store = new KeyStore(dir.Path, log);
        // Assert.Equal compares with Equals, under which NaN matches NaN; the == operator would
        // fail the first row.
        Assert.Equal(value, store.ReadFloat("Average"));
        Assert.Equal(3, store.ReadInt("Coins"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_failed_write_backs_off_to_half_a_minute_but_tries_at_a_scene_switch_and_at_quit()
    {
        using var dir = new TempFolder();
        using var rt = TestWorld.Create(_ => { }, dir.Path);
        rt.Scenes.Register("Next", _ => { });
        rt.Store.WriteInt("Coins", 7);
        rt.Store.BeforeReplace = () => throw new IOException("No space left on device");
        // Tries at 0, 1, 3, 7, 15, 31 s, then every 30 s: about 22 tries in 500 s (30,000 frames), not 30,000.
        rt.StepFrames(30_000);
        Assert.InRange(rt.Store.WriteAttempts, 15, 30);
        // Repeats of the same failure are logged once, however many tries follow.
        Assert.Single(rt.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(0, rt.Store.WriteCount);

        var tries = rt.Store.WriteAttempts;
        // A scene switch tries at once, even though the wait between tries has by now grown to 30
        // s.
        rt.Scenes.LoadNow("Next");
        Assert.Equal(tries + 1, rt.Store.WriteAttempts);
        // A different exception counts as a new kind of failure, so the try at shutdown adds a
        // second error line.
        rt.Store.BeforeReplace = () => throw new UnauthorizedAccessException("Access to the path is denied.");
        rt.Shutdown();
        Assert.Equal(tries + 2, rt.Store.WriteAttempts);
        Assert.Equal(2, rt.Log.ErrorCount); // one line per kind of failure

        rt.Store.BeforeReplace = null;
        // The unsaved value is still pending. 31 s is longer than the longest wait of 30 s, so a
        // try must fall inside it.
        rt.StepSeconds(31f);
        Assert.Equal(7, new KeyStore(dir.Path).ReadInt("Coins"));
        Assert.Contains(rt.Log.Lines, l => l.Text == $"Settings saved to {rt.Store.Path} again");

        // A new failure after a good write is told again, and retried after a second.
        rt.Store.WriteInt("Coins", 8);
        rt.Store.BeforeReplace = () => throw new IOException("No space left on device");
        // The first of these frames fails and the other two fall inside the new one-second wait.
        rt.StepFrames(3);
        Assert.Equal(3, rt.Log.ErrorCount);
        var failed = rt.Store.WriteAttempts;
        rt.Store.BeforeReplace = null;
        // Two frames have passed since the failure, so this ends about 0.93 s after it, just short
        // of the retry; the next 0.2 s reaches 1.13 s and passes it.
        rt.StepSeconds(0.9f);
        Assert.Equal(failed, rt.Store.WriteAttempts);
        rt.StepSeconds(0.2f);
        Assert.Equal(8, new KeyStore(dir.Path).ReadInt("Coins"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone_and_tried_a_few_times_an_hour_not_every_frame()
    {
        using var dir = new TempFolder();
        var inPlace = Path.Combine(dir.Path, KeyStore.FileName);
        Directory.CreateDirectory(inPlace);
        using var rt = TestWorld.Create(_ => { }, dir.Path);
        rt.Store.WriteInt("Coins", 7);
        rt.StepFrames(30_000);
        Assert.InRange(rt.Store.WriteAttempts, 1, 99);
        Assert.Single(rt.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Could not save settings to ", StringComparison.Ordinal));
        Assert.True(Directory.Exists(inPlace));
        // The pattern also matches temporary and set-aside names, so finding only the folder
        // proves that the failed tries left nothing behind.
        Assert.Equal([inPlace], Directory.GetFileSystemEntries(dir.Path, KeyStore.FileName + "*"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_private_file_stays_private_and_a_symlink_is_written_through_to_its_target()
    {
        using var dir = new TempFolder();
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir.Path, "dotfiles")).FullName;
        var target = Path.Combine(elsewhere, "curbside-prefs.json");
        File.WriteAllText(target, """{ "int": { "Coins": 1 } }""");
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName;
        var link = Path.Combine(data, KeyStore.FileName);
        File.CreateSymbolicLink(link, target);

        var store = new KeyStore(data);
        Assert.Equal(1, store.ReadInt("Coins"));
        store.WriteInt("Coins", 2);
        store.Flush();

        // Renaming a new file over the link would turn it into a plain file and leave the target
        // at its old value, so the store has to replace the target itself.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(2, new KeyStore(data).ReadInt("Coins"));
        Assert.Contains("\"Coins\": 2", File.ReadAllText(target));
        // A newly created file gets default permissions, so the owner-only mode must be carried
        // over when the content is replaced.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        Assert.Equal([target], Directory.GetFiles(elsewhere));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_not_written_over()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, KeyStore.FileName);
        File.WriteAllText(path, "{\"int\": {\"Coins\": 500}}");
        var log = new Log { WriteToConsole = false };

        // This reader fails although the file is good. Unlike a file with bad content, one that
        // cannot be read may still hold valid settings, so it is neither moved aside nor replaced.
        var store = new KeyStore(dir.Path, log, _ => throw new UnauthorizedAccessException("denied"));
        store.WriteInt("Coins", 1);
        store.Flush();

        Assert.Equal(0, store.ReadInt("Day"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("denied"));
        // A store with the normal reader still finds 500, so the Flush above did not put its 1
        // over it.
        Assert.Equal(500, new KeyStore(dir.Path).ReadInt("Coins"));
    }
}
