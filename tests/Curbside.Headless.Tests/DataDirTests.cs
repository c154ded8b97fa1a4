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
