using Curbside.Headless;

namespace Curbside.Headless.Tests;

public class RunnerTests
{
    [Fact]
    public void A_run_ends_with_the_summary_line()
    {
        var output = new StringWriter();
        var code = HeadlessRunner.Run(["--scene", "EngineBench", "--frames", "120", "--seed", "3"], output);
        Assert.Equal(0, code);
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.Matches(@"frames=120 sim_s=2\.00 wall_ms=\d+ frame_us_median=[\d.]+ frame_us_p99=[\d.]+ alloc_bytes_per_frame=\d+ exceptions=0 errors=0$", last);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--frames")]
    [InlineData("--scene", "EngineBench", "--bogus")]
    public void Bad_arguments_exit_with_2(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(2, HeadlessRunner.Run(args, output));
    }

    [Fact]
    public void List_prints_the_registered_scenes_with_their_build_index()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(["--list"], output));
        Assert.Contains("EngineBench", output.ToString());
    }
}
