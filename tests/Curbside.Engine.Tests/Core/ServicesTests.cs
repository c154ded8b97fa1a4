/*
 * Checks engine services that do not depend on each other: opening web addresses, finding the data
 * folder, angles and transforms, random numbers and the log. The tests share no state, and those
 * that touch the disk work in a temporary folder. A recording opener and a dictionary of variables
 * keep the browser and the real environment out of the results.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public class ServicesTests
{
    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened = [];
        public void Open(string url) => Opened.Add(url);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/store?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var log = new Log { WriteToConsole = false };
        var opener = new FakeOpener();
        var app = new AppServices(log) { UrlOpener = opener };
        // Http and https addresses reach the opener and return true; the other rows, the empty one
        // included, return false and log one error each.
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.ErrorCount);
    }

    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/home/p", "/cli")]
    [InlineData(null, "/env", "/xdg", "/home/p", "/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/curbside")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/curbside")]
    public void The_data_folder_follows_flag_then_environment_then_xdg_then_home(string? cli, string? env, string? xdg, string home, string expected)
    {
        using var root = new TempFolder();
        // Puts a path under the temporary root and keeps null as null, so an unset source stays
        // unset and the next one is tried. Flag and environment paths are used as given, while the
        // xdg and home paths get a subfolder added.
        string? Rooted(string? p) => p is null ? null : root.Path + p;
        var vars = new Dictionary<string, string?> { ["CURBSIDE_DATA_DIR"] = Rooted(env), ["XDG_DATA_HOME"] = Rooted(xdg), ["HOME"] = Rooted(home) };
        var path = DataFolder.Resolve(Rooted(cli), k => vars.GetValueOrDefault(k));
        Assert.Equal(root.Path + expected, path);
        // The test creates none of these folders itself, so Resolve has to.
        Assert.True(Directory.Exists(path));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 45, 350)]
    [InlineData(350, 120, 20)]
    public void Euler_angles_round_trip_in_degrees(float x, float y, float z)
    {
        var back = Euler.ToDegrees(Euler.FromDegrees(x, y, z));
        // Compares by the turn between the two angles, because 350 may come back as -10, which is
        // the same direction.
        Assert.Equal(0f, Euler.ShortestTurn(back.X, x), 2);
        Assert.Equal(0f, Euler.ShortestTurn(back.Y, y), 2);
        Assert.Equal(0f, Euler.ShortestTurn(back.Z, z), 2);
    }

    [Fact]
    public void Yaw_turns_forward_towards_plus_x_and_children_follow_their_parent()
    {
        using var rt = TestWorld.Create(_ => { });
        var parent = rt.Scene.CreateObject("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.RotationDegrees = new Vector3(0, 90, 0);
        var child = rt.Scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(0, 0, 2);

        Assert.True(Vector3.Distance(Vector3.UnitX, parent.Forward) < 1e-5f);
        // A yaw of 90 carries the local offset of 2 along Z onto X: 10 + 2 = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Position) < 1e-4f);
        child.Position = new Vector3(10, 5, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), child.LocalPosition) < 1e-4f);
        parent.LookAt(new Vector3(10, 0, -5));
        Assert.Equal(180f, parent.RotationDegrees.Y, 2);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        var xs = Enumerable.Range(0, 20).Select(_ => a.Between(0, 3)).ToArray();
        Assert.Equal(xs, Enumerable.Range(0, 20).Select(_ => b.Between(0, 3)).ToArray());
        // The upper bound is left out: Between(0, 3) gives 0, 1 or 2.
        Assert.All(xs, x => Assert.InRange(x, 0, 2));
    }

    [Fact]
    public void The_log_keeps_the_latest_lines_in_order_and_appends_them_to_its_file()
    {
        using var dir = new TempFolder();
        // The inner block disposes the log before its file is read.
        using (var log = new Log { WriteToConsole = false })
        {
            log.OpenFile(dir.Path);
            for (var i = 0; i < 10_005; i++) log.Info($"line {i}");
            log.Error("Mission Fail");
            Assert.Equal(10_000, log.Lines.Count);
            Assert.Equal("line 6", log.Lines[0].Text);
            Assert.Equal(new LogLine(LogLevel.Error, "Mission Fail"), log.Lines[^1]);
            Assert.Equal(1, log.ErrorCount);
        }
        var file = File.ReadAllLines(Path.Combine(dir.Path, Log.FileName));
        Assert.Equal(10_006, file.Length);
        Assert.EndsWith(" error: Mission Fail", file[^1]);
    }
}

