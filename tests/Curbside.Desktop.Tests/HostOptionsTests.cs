/*
 * Pins down how the command line and the display check turn input into settings or an error
 * message. HostOptions.Parse is fed argument arrays directly, so no window or process is started;
 * good input is compared by property and bad input by the exact text of the CommandLineException.
 * The help text is read from HostOptions.Line, and DisplayCheck.Problem gets its environment and
 * file system as delegates, which keeps the results independent of the machine running the tests.
 */
using Curbside.Launch;

namespace Curbside.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Flags_are_read_and_the_screenshot_path_is_made_full()
    {
        // "-4" is accepted as the value of --seed: a single dash does not make a word an option,
        // whereas the "--no-audio" after --scene in the refusals below is not taken as a value.
        var o = HostOptions.Parse(["--scene", "Demo", "--frames", "120", "--screenshot", "shot.png", "--seed", "-4", "--no-audio", "--fullscreen"]);
        Assert.Equal(("Demo", 120, -4, true, true), (o.Scene, o.Frames, o.Seed, o.NoAudio, o.Fullscreen));
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        // --bench without --frames brings its own frame count, 600.
        Assert.Equal(600, HostOptions.Parse(["--bench"]).Frames);
        Assert.Equal(30, HostOptions.Parse(["--frames=30"]).Frames);
        // --autopilot alone is the attract mode, "keys" after it the keyboard player; any other word after it is an
        // argument of its own (and refused).
        Assert.Equal((true, false), (HostOptions.Parse(["--autopilot"]).Autopilot, HostOptions.Parse(["--autopilot"]).KeysPilot));
        // Both spellings, a separate word and "=", must turn KeysPilot on while leaving Autopilot
        // off.
        Assert.Equal((false, true), (HostOptions.Parse(["--autopilot", "keys"]).Autopilot, HostOptions.Parse(["--autopilot=keys", "--no-audio"]).KeysPilot));
        Assert.True(HostOptions.Parse(["--autopilot", "--scene", "Ride"]).Autopilot);
    }

    [Theory]
    [InlineData("--frames needs a whole number of at least 1, not 0", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not -1", "--frames", "-1")]
    [InlineData("--frames needs a whole number of at least 1, not \"many\"", "--frames", "many")]
    [InlineData("--seed needs a whole number, not \"x\"", "--seed", "x")]
    [InlineData("--scene needs a value: --scene NAME", "--scene")]
    [InlineData("--scene needs a value: --scene NAME", "--scene", "--no-audio")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "x.png")]
    [InlineData("--windowed and --fullscreen cannot be used together", "--windowed", "--fullscreen")]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("--no-audio takes no value", "--no-audio=1")]
    [InlineData("unexpected argument \"Ride\" (options start with --)", "Ride")]
    [InlineData("unexpected argument \"wheel\" (options start with --)", "--autopilot", "wheel")]
    [InlineData("--autopilot takes keys, not \"wheel\"", "--autopilot=wheel")]
    public void Bad_flags_are_refused_with_a_message_naming_the_flag(string message, params string[] args)
    {
        // Assert.Throws wants exactly this exception type, so a format or overflow exception
        // escaping from number parsing would fail the row.
        var e = Assert.Throws<CommandLineException>(() => HostOptions.Parse(args));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Help_names_the_default_scene_lists_only_the_game_scenes_and_says_what_escape_does()
    {
        var help = HostOptions.Line.Help;
        Assert.Contains($"(default: {Game.Scenes.GameScenes.Default})", help);
        Assert.Contains($"{Game.Scenes.GameScenes.Default} (the default)", help);
        Assert.Contains("Escape pauses and resumes the ride", help);
        // Cuts out the text from "Scenes:" up to "Keys:", so a developer scene named elsewhere in
        // the help does not count. The slice needs both headings, in that order; otherwise the
        // range itself throws.
        var scenes = help[help.IndexOf("Scenes:", StringComparison.Ordinal)..help.IndexOf("Keys:", StringComparison.Ordinal)];
        foreach (var dev in new[] { "Demo", "TestDrive", "PhysicsBench", "EngineBench" }) Assert.DoesNotContain(dev, scenes);
    }

    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", false, "only Wayland")]
    [InlineData(":7", null, false, "no X server is running on display :7")]
    [InlineData(":7.0", null, true, null)]
    [InlineData("remote:0", null, false, null)]
    public void Display_check_explains_what_is_missing(string? display, string? wayland, bool socket, string? expected)
    {
        // The fake socket exists under the single path ending in X7. The ":7.0" row therefore
        // passes only if the screen suffix ".0" is dropped before the path is built, and
        // "remote:0" shows that a display on another host is accepted without a local socket.
        var problem = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            path => socket && path == "/tmp/.X11-unix/X7");
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }
}
