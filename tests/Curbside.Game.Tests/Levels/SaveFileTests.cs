/*
 * Checks how level progress survives on disk, using real files in the rig's folder. The usual path
 * is to write a good file with SaveLevel, spoil it or make one of the save record's file hooks
 * throw, run LevelMode.StartUp, and then compare the record in memory, the log and the file. The
 * file has to be prepared before StartUp, because progress is loaded once per run. The digest is
 * recomputed here from the text itself, so a wrong digest is not hidden by asking the game code
 * about it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public sealed class SaveFileTests
{
    /// <summary>
    /// Compared as a whole line in the reset test, so the wording and the space before the
    /// exclamation mark have to match what is logged.
    /// </summary>
    private const string Tampered = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// Lower-case hex over the UTF-8 bytes. GetBytes adds no byte-order mark, so the hash covers
    /// the text only.
    /// </summary>
    private static string Sha(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Gives an empty string when there is no quoted digest, since the group of a failed match is
    /// empty. The pattern expects exactly one space after the colon.
    /// </summary>
    private static string DigestOf(string fileText) => Regex.Match(fileText, "\"hashOfSaveData\": \"([^\"]*)\"").Groups[1].Value;

    /// <summary>The file is good: its digest is the SHA-256 of its own text with the digest left empty.</summary>
    private static void AssertSelfDigest(string text)
    {
        var digest = DigestOf(text);
        // Has to come before the Replace below: a missing digest arrives here as an empty string,
        // which fails this check, whereas Replace would throw on it.
        Assert.Matches("^[0-9a-f]{64}$", digest);
        Assert.Equal(Sha(text.Replace(digest, "")), digest);
    }

    [Fact]
    public void First_start_writes_a_fresh_record_with_its_digest_and_says_so()
    {
        using var rig = new LevelRig();
        LevelMode.StartUp(rig.Runtime);

        Assert.True(rig.Game.Initialized);
        Assert.True(rig.Log.Contains("New Game Creation Successful --> " + rig.SavePath));
        var bytes = File.ReadAllBytes(rig.SavePath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        var text = Encoding.UTF8.GetString(bytes);
        // Fixes the field order, the two-space indents and the bare \n line ends. Spoil finds its
        // targets by this same layout, so a change of format has to be made in both places.
        Assert.Matches("^\\{\n  \"RemoveAds\": false,\n  \"Level\": 1,\n  \"Coins\": 0,\n  \"Notified\": false,\n  \"hashOfSaveData\": \"[0-9a-f]{64}\"\n\\}$", text);
        AssertSelfDigest(text);

        // Once per run: a second screen does not load again.
        rig.Log.ClearCapture();
        LevelMode.StartUp(rig.Runtime);
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void A_good_file_is_loaded_as_it_is()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(4);
        // Kept to show that loading a good file does not rewrite it, not even with a different
        // layout.
        var before = rig.SaveText;

        LevelMode.StartUp(rig.Runtime);

        Assert.Equal(4, rig.Save.Data!.Level);
        Assert.True(rig.Log.Contains("Game Load Successful --> " + rig.SavePath));
        Assert.False(rig.Log.Contains(Tampered));
        Assert.Equal(before, rig.SaveText);
    }

    /// <summary>
    /// The flag tells whether a copy of the file is expected beside it. The first four still parse
    /// as a record and fail only on the digest, so they are just reset. The last three cannot be
    /// read as a record at all, so their text is kept.
    /// </summary>
    public static TheoryData<string, bool> Damage => new()
    {
        { "level 1 to 5 by hand", false },
        { "digest in upper case", false },
        { "digest missing", false },
        { "digest null", false },
        { "not JSON", true },
        { "level as text", true },
        { "an array", true },
    };

    /// <summary>
    /// Each case makes one kind of damage in a file holding level 1. Cutting the text in half loses
    /// the closing brace, while wrapping it in brackets leaves valid JSON that is no longer an
    /// object. The upper-case digest has the same hex value as before, so it is rejected only
    /// because the comparison minds the case.
    /// </summary>
    private static string Spoil(string text, string how) => how switch
    {
        "level 1 to 5 by hand" => text.Replace("\"Level\": 1", "\"Level\": 5"),
        "digest in upper case" => text.Replace(DigestOf(text), DigestOf(text).ToUpperInvariant()),
        "digest missing" => Regex.Replace(text, ",\n  \"hashOfSaveData\": \"[0-9a-f]+\"", ""),
        "digest null" => text.Replace("\"" + DigestOf(text) + "\"", "null"),
        "not JSON" => text[..(text.Length / 2)],
        "level as text" => text.Replace("\"Level\": 1", "\"Level\": \"5\""),
        "an array" => "[" + text + "]",
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_changed_or_damaged_file_resets_the_progress_to_level_1(string how, bool keptAside)
    {
        using var rig = new LevelRig();
        rig.SaveLevel(1);
        var spoiled = Spoil(rig.SaveText, how);
        // A Replace that finds nothing returns the text unchanged. Without this check a change in
        // the file layout would leave the case testing an undamaged file.
        Assert.NotEqual(rig.SaveText, spoiled);
        File.WriteAllText(rig.SavePath, spoiled);

        LevelMode.StartUp(rig.Runtime);

        Assert.Equal(1, rig.Save.Data!.Level);
        var warning = rig.Log.Lines.ToList().FindIndex(l => l.Text == Tampered);
        var loaded = rig.Log.Lines.ToList().FindIndex(l => l.Text == "Game Load Successful --> " + rig.SavePath);
        // FindIndex gives -1 for a missing line. The range therefore demands that the warning
        // exists and comes before the load line: with the load line at index 1, only 0 passes. If
        // the load line is missing, the upper bound is -2 and nothing passes.
        Assert.InRange(warning, 0, loaded - 1);
        Assert.Contains("\"Level\": 1,", rig.SaveText);
        AssertSelfDigest(rig.SaveText);
        var aside = Directory.GetFiles(rig.Folder, SaveLoad.FileName + ".bad-*");
        // The copy must hold the spoiled text to the letter, so that whatever progress is in it
        // can still be recovered by hand.
        if (keptAside) Assert.Equal(spoiled, File.ReadAllText(Assert.Single(aside)));
        else Assert.Empty(aside);
    }

    // Not tampering: the progress may be in there. Left as it is (a FIFO never opened: it would hang the start), the
    // level mode plays from level 1 in memory, and a level won meanwhile writes nothing over it.
    [Theory]
    [InlineData("permission denied", "could not be read (Access to the path is denied)")]
    [InlineData("fifo", "is a FIFO, not a file")]
    [InlineData("device", "is a device, not a file")]
    public async Task A_file_that_cannot_be_read_is_left_as_it_is_and_nothing_is_saved_that_run(string kind, string why)
    {
        using var rig = new LevelRig();
        rig.SaveLevel(4);
        var before = rig.SaveText;
        // Thrown from the hook and not caused by file permissions, which would not stop a test run
        // as root. The file itself stays readable, so its text can be compared at the end.
        if (kind == "permission denied") rig.Save.ReadFile = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        else
        {
            File.Delete(rig.SavePath);
            MakeSpecial(kind, rig.SavePath);
        }

        // Opening a FIFO that has no writer blocks the thread. Running the start on another thread
        // with a limit of 10 seconds turns such a hang into a failed test.
        await Task.Run(() => LevelMode.StartUp(rig.Runtime)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(1, rig.Save.Data!.Level);
        var line = Assert.Single(rig.Log.Lines);
        Assert.Equal($"Level progress {rig.SavePath} {why}; the level mode plays from level 1 in memory and leaves the file as it is (nothing is saved this run)", line.Text);
        // Stands for a level won during the run: the record moves on in memory, and the save that
        // follows must not touch the disk.
        rig.Save.Data.Level = 2;
        rig.Save.SaveProgress();
        // Listing by prefix also catches a temp file or a .bad- copy, so the one expected entry
        // rules out both.
        Assert.Equal([rig.SavePath], Directory.GetFileSystemEntries(rig.Folder, SaveLoad.FileName + "*"));
        // The text can be compared only for the ordinary file. Reading the FIFO would block and
        // /dev/zero never ends, so for those it is enough that the path is still not a regular
        // file.
        if (kind == "permission denied") Assert.Equal(before, rig.SaveText);
        else Assert.NotNull(Engine.FileKind.NotARegularFile(rig.SavePath));
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_as_it_is_and_a_level_won_writes_nothing_over_it()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(4);
        var damaged = Spoil(rig.SaveText, "not JSON");
        File.WriteAllText(rig.SavePath, damaged);
        // Text cut in half is damage that would normally be moved aside, so this failing move is
        // what leads to the case under test.
        rig.Save.MoveFile = (_, _) => throw new IOException("Read-only file system");

        LevelMode.StartUp(rig.Runtime);

        Assert.Equal(1, rig.Save.Data!.Level);
        // Exactly one line means that neither the reset warning nor the load message was logged as
        // well.
        var line = Assert.Single(rig.Log.Lines);
        Assert.StartsWith($"Level progress {rig.SavePath} could not be read (", line.Text);
        Assert.EndsWith(") nor moved aside (Read-only file system); it is left as it is and nothing is saved this run", line.Text);
        rig.Save.Data.Level = 2;
        rig.Save.SaveProgress();
        // The same 5 seconds are enough for the retry in the disk-full test to succeed, so a
        // pending write would show up here.
        rig.Seconds(5f); // no write waiting to be tried again either
        Assert.Equal(damaged, rig.SaveText);
        Assert.Equal([rig.SavePath], Directory.GetFileSystemEntries(rig.Folder, SaveLoad.FileName + "*"));
    }

    /// <summary>A FIFO made by mkfifo, or a link to a device.</summary>
    private static void MakeSpecial(string kind, string path)
    {
        if (kind == "device")
        {
            // Creating a device node needs root, but a link to an existing device does not, and
            // opening the link leads to the device.
            File.CreateSymbolicLink(path, "/dev/zero");
            return;
        }
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // Waits for the command to end, so the FIFO is in place before the start looks at the
        // path.
        mkfifo.WaitForExit();
    }

    [Fact]
    public void A_good_file_saved_with_a_byte_order_mark_keeps_its_progress()
    {
        using var rig = new LevelRig();
        rig.SaveLevel(4);
        // The three bytes go in front of an otherwise unchanged file. The stored digest was made
        // without them, so it fits only if they are left out of the hashed text.
        File.WriteAllBytes(rig.SavePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(rig.SavePath)]);
        LevelMode.StartUp(rig.Runtime);
        Assert.Equal(4, rig.Save.Data!.Level);
        Assert.False(rig.Log.Contains(Tampered));
    }

    // A digest made to match does not open level 0 or level 900: the level is kept within the levels there are.
    [Theory]
    [InlineData(6, 6, false)]
    [InlineData(7, 6, false)] // winning the last level leaves the record one past it
    [InlineData(900, 6, true)]
    [InlineData(0, 1, true)]
    [InlineData(-3, 1, true)]
    public void A_level_read_from_a_good_file_is_kept_in_range(int stored, int level, bool warned)
    {
        using var rig = new LevelRig();
        // The digest matches whatever number is stored, so any correction seen below comes from
        // the range check and not from a reset.
        rig.SaveLevel(stored);
        LevelMode.StartUp(rig.Runtime);
        Assert.Equal(level, rig.Save.Data!.Level);
        Assert.False(rig.Log.Contains(Tampered));
        // Both 7 and 900 end up as 6, so the level alone cannot tell them apart. Only the warning
        // separates the ordinary record after the last win from a number that should not occur.
        Assert.Equal(warned ? 1 : 0, rig.Log.Lines.Count(l => l.Level == Engine.LogLevel.Warning));
    }

    [Fact]
    public void A_level_won_while_the_disk_is_full_is_saved_once_there_is_room_and_at_quit()
    {
        using var rig = new LevelRig();
        LevelMode.StartUp(rig.Runtime);
        // Fails the save at the step before the old file is replaced, which is why level 1 must
        // still be readable there afterwards.
        rig.Save.BeforeReplace = () => throw new IOException("No space left on device");
        rig.Save.Data!.Level = 3;
        rig.Save.SaveProgress();
        rig.Seconds(5f);
        Assert.Contains("\"Level\": 1,", rig.SaveText);
        // One error for the whole 5 seconds, so tries that keep failing do not fill the log.
        Assert.Single(rig.Log.Lines, l => l.Level == Engine.LogLevel.Error);

        rig.Save.BeforeReplace = null;
        // SaveProgress is not called again here. The waiting write has to be picked up by the
        // passing of time alone.
        rig.Seconds(5f);
        Assert.Contains("\"Level\": 3,", rig.SaveText);
        AssertSelfDigest(rig.SaveText);
        Assert.True(rig.Log.Contains($"Level progress saved to {rig.SavePath} again"));
        Assert.Equal([rig.SavePath], Directory.GetFiles(rig.Folder, SaveLoad.FileName + "*"));

        // Quitting tries once more, whatever the wait.
        rig.Save.BeforeReplace = () => throw new IOException("No space left on device");
        rig.Save.Data.Level = 4;
        rig.Save.SaveProgress();
        // The hook is cleared without stepping any time, so Shutdown is the only thing left that
        // can write level 4.
        rig.Save.BeforeReplace = null;
        rig.Runtime.Shutdown();
        Assert.Contains("\"Level\": 4,", rig.SaveText);
    }

    [Fact]
    public void A_save_replaces_the_file_through_a_temp_file_and_leaves_none_behind()
    {
        using var rig = new LevelRig();
        LevelMode.StartUp(rig.Runtime);
        rig.Save.Data!.Level = 3;
        rig.Save.SaveProgress();

        Assert.Contains("\"Level\": 3,", rig.SaveText);
        AssertSelfDigest(rig.SaveText);
        // A temp file left behind would be listed too if its name starts with that of the save
        // file.
        Assert.Equal([rig.SavePath], Directory.GetFiles(rig.Folder, SaveLoad.FileName + "*"));
    }

    [Fact]
    public void A_runtime_without_a_data_folder_keeps_the_progress_in_memory_and_writes_no_file()
    {
        using var memory = TestWorld.NewRuntime();
        LevelMode.StartUp(memory);
        // With no data folder the path is the bare file name, which is why the check at the end
        // looks in the working directory.
        Assert.True(memory.Log.Contains("New Game Creation Successful --> SavedGame.json"));
        var save = SaveLoad.Of(memory);
        save.Data!.Level = 3;
        save.SaveProgress();

        // Puts a fresh record in place first, so the 3 read afterwards can only come from what
        // LoadProgress brings back.
        save.Data = new SaveData();
        save.LoadProgress();
        Assert.Equal(3, save.Data.Level);
        Assert.False(File.Exists(SaveLoad.FileName));
    }

    [Fact]
    public void The_save_file_lives_in_the_data_folder()
    {
        using var rig = new LevelRig();
        // The name is written out and not taken from SaveLoad.FileName, so changing that constant
        // fails here. A new name would leave existing progress unfound.
        Assert.Equal(Path.Combine(rig.Folder, "SavedGame.json"), rig.Save.GetSavePath());
    }
}
