/*
 * Checks how a headless run turns down a data folder: one that is a file, lies below a file, has
 * too long a name or sits under /proc, and one whose lock is already taken. Each test makes a
 * temporary folder, calls HeadlessRunner.Run in this process with string writers to catch the
 * text, and deletes the folder in a finally block. The two refusals differ in exit code: 2 for an
 * unusable folder, 1 for a held one.
 */
using Curbside.Headless;

namespace Curbside.Headless.Tests;

public class DataDirTests
{
    [Theory]
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("file/below", "is a file, not a folder")]
    [InlineData("long", "the name is too long")]
    [InlineData("/proc/curbside", "cannot keep data in /proc/curbside")]
    public void An_unusable_data_folder_ends_the_run_with_2_and_one_line(string kind, string reason)
    {
        var root = Directory.CreateTempSubdirectory("curbside-datadir-").FullName;
        try
        {
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "not a folder");
            // The first three kinds become paths under the temporary root; any other kind is
            // itself the path, so "/proc/curbside" goes through as it stands.
            var dir = kind switch
            {
                "file" => file,
                "file/below" => Path.Combine(file, "below"),
                "long" => Path.Combine(root, new string('d', 300)),
                _ => kind,
            };
            var output = new StringWriter();
            Assert.Equal(2, HeadlessRunner.Run(["--scene", "EngineBench", "--frames", "1", "--data-dir", dir], output));
            var line = Assert.Single(output.ToString().TrimEnd().Split('\n'));
            Assert.StartsWith("Curbside.Headless: cannot keep data in ", line);
            Assert.Contains(reason, line);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

public class SecondCopyTests
{
    // Two copies on one folder would lose the coins of whichever wrote first: the second says so and leaves at
    // once, before it has opened the log or the store.
    [Fact]
    public void A_run_on_a_folder_another_copy_holds_ends_with_1_and_one_line_and_writes_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-second-").FullName;
        try
        {
            // Held to the end of the try block, so it is disposed before the finally block deletes
            // the folder. The listing is taken after it, so a file the lock itself leaves there
            // does not count as a change.
            using var first = Curbside.Engine.DataFolderLock.TryTake(dir);
            var before = Directory.GetFileSystemEntries(dir).Order().ToArray();
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(1, HeadlessRunner.Run(["--scene", "Ride", "--autopilot", "--frames", "60", "--data-dir", dir], output, errors));
            Assert.Equal("", output.ToString());
            var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
            Assert.Equal($"Curbside.Headless: Curbside is already running with the data folder {dir}; close that copy first, or give this one another --data-dir", line);
            // The listing compared after this covers both refused runs.
            Assert.Equal(1, HeadlessRunner.Run(["--monkey", "10", "--data-dir", dir], output, errors));
            Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order().ToArray());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
