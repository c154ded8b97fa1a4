using System.Diagnostics;
using System.Globalization;
using Curbside.Game.Replays;
using Curbside.Launch;

namespace Curbside.Headless.Tests;

/// <summary>A ride the keyboard player drove (keys and clicks only) with recording on, from the splash through the
/// menus to the ride (what outlives a scene, such as the ad break's state, must replay too); recorded once for the
/// tests of this class.</summary>
public sealed class RecordedRide : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("curbside-replay-").FullName;
    public string File { get; }
    public string RecordOutput { get; }

    public RecordedRide()
    {
        var output = new StringWriter();
        var data = Path.Combine(Folder, "data");
        HeadlessRunner.Run(["--scene", "Splash", "--autopilot", "keys", "--frames", "12000", "--seed", "4", "--data-dir", data, "--record"], output);
        RecordOutput = output.ToString();
        File = Directory.GetFiles(Path.Combine(data, ReplayFile.Folder), "*" + ReplayFile.Extension).Order(StringComparer.Ordinal).First();
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class ReplayTests(RecordedRide ride) : IClassFixture<RecordedRide>
{
    private static (int Code, string Output, string Errors) Replay(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessRunner.Run(["--replay", path], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

    // The same recording played twice in this process and once in a process of its own: each run is checked against
    // the recorded digests every second, so all four runs agree frame for frame. A wall clock or an unseeded random
    // in the simulation breaks it.
    [Fact]
    public async Task A_recorded_ride_plays_back_exactly_twice_here_and_once_in_another_process()
    {
        Assert.Contains("rides_completed=", ride.RecordOutput);
        var first = Replay(ride.File);
        var second = Replay(ride.File);
        Assert.Equal(0, first.Code);
        Assert.Matches(@"^replay_ok=true frames=\d+ mismatches=0 first_mismatch_s=none$", LastLine(first.Output));
        Assert.Equal(LastLine(first.Output), LastLine(second.Output));

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Curbside.Headless.dll"));
        info.ArgumentList.Add("--replay");
        info.ArgumentList.Add(ride.File);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = await child.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await child.WaitForExitAsync(timeout.Token);
        Assert.True(child.ExitCode == 0, output + await errors);
        Assert.Equal(LastLine(first.Output), LastLine(output));
    }

    // A ride that does not play the same is reported, with the first second that differed.
    [Fact]
    public void A_replay_that_goes_another_way_says_where()
    {
        var file = ReplayFile.Read(ride.File, ReplayLibrary.GameVersion);
        Assert.True(file.Digests.Length > 10, $"{file.Digests.Length} digests");
        var digests = (ulong[])file.Digests.Clone();
        digests[5] ^= 1;
        var path = Path.Combine(ride.Folder, "changed.cbr");
        using (var s = System.IO.File.Create(path))
            ReplayFile.Write(s, file.Start, file.Ride, file.Paid, file.RideStartFrame, file.Frames, file.WallStart, file.FirstDigest, digests, file.EndDigest, file.Tape);

        var (code, output, _) = Replay(path);
        Assert.Equal(1, code);
        var second = (file.FirstDigest + 6).ToString("0.00", CultureInfo.InvariantCulture);
        Assert.Equal($"replay_ok=false frames={file.Frames} mismatches=1 first_mismatch_s={second}", LastLine(output));
    }

    [Theory]
    [InlineData("missing", "cannot read it")]
    [InlineData("text", "not a replay file")]
    [InlineData("flipped", "the file is damaged")]
    [InlineData("cut", "the file is damaged")]
    [InlineData("foreign", "recorded by Curbside 0.0.1-other; this is Curbside")]
    // An older build of the same version, stamped only with the version as builds once were.
    [InlineData("older", "recorded by Curbside 0.1.0; this is Curbside 0.1.0 (")]
    public void A_file_that_cannot_be_played_is_refused_with_one_line(string kind, string reason)
    {
        var path = Path.Combine(ride.Folder, kind + ".cbr");
        var bytes = System.IO.File.ReadAllBytes(ride.File);
        switch (kind)
        {
            case "text": System.IO.File.WriteAllText(path, "a shopping list\n"); break;
            case "flipped": bytes[bytes.Length / 2] ^= 0x10; System.IO.File.WriteAllBytes(path, bytes); break;
            case "cut": System.IO.File.WriteAllBytes(path, bytes[..^20]); break;
            case "foreign" or "older":
                var file = ReplayFile.Read(ride.File, ReplayLibrary.GameVersion);
                var stamp = kind == "older" ? "Curbside 0.1.0" : "Curbside 0.0.1-other";
                using (var s = System.IO.File.Create(path))
                    ReplayFile.Write(s, file.Start with { GameVersion = stamp }, file.Ride, file.Paid, file.RideStartFrame, file.Frames,
                        file.WallStart, file.FirstDigest, file.Digests, file.EndDigest, file.Tape);
                break;
        }
        var (code, output, errors) = Replay(path);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith($"Curbside.Headless: \"{path}\" is refused: {reason}", line);
    }

    [Fact]
    public void Only_the_newest_replays_are_kept()
    {
        var folder = Directory.CreateDirectory(Path.Combine(ride.Folder, "prune")).FullName;
        for (var i = 0; i < ReplayRecorder.Keep + 3; i++)
            System.IO.File.WriteAllText(Path.Combine(folder, $"20260101-0000{i:00}-000-{i:000}.cbr"), "");
        System.IO.File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        ReplayRecorder.Prune(folder);
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayRecorder.Keep + 1, left.Length);
        Assert.Equal("20260101-000003-000-003.cbr", left[0]);
        Assert.Equal("notes.txt", left[^1]);
    }
}
