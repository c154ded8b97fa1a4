namespace Curbside.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Flags_are_read_and_the_screenshot_path_is_made_full()
    {
        var o = HostOptions.Parse(["--scene", "Demo", "--frames", "120", "--screenshot", "shot.png", "--seed", "-4", "--no-audio", "--fullscreen"]);
        Assert.Equal(("Demo", 120, -4, true, true), (o.Scene, o.Frames, o.Seed, o.NoAudio, o.Fullscreen));
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(600, HostOptions.Parse(["--bench"]).Frames);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--scene")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--bogus")]
    public void Bad_flags_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.NotEmpty(e.Message);
    }

    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", false, "only Wayland")]
    [InlineData(":7", null, false, "no X server is running on display :7")]
    [InlineData(":7.0", null, true, null)]
    [InlineData("remote:0", null, false, null)]
    public void Display_check_explains_what_is_missing(string? display, string? wayland, bool socket, string? expected)
    {
        var problem = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            path => socket && path == "/tmp/.X11-unix/X7");
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }
}
