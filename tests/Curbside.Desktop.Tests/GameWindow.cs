using System.Diagnostics;
using System.Text;

namespace Curbside.Desktop.Tests;

/// <summary>
/// A virtual X server for the tests of the real game window, and a way to start the game on it. The game is the
/// curbside.dll built next to these tests (the project references it), so it is built once per test run.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Missing = "Xvfb is not installed (apt-get install xvfb xauth xdotool fonts-dejavu-core): window tests not run";
            return;
        }
        HasXdotool = FindOnPath("xdotool") is not null;
        // A display number of our own, away from any a developer uses.
        for (var n = 90 + Environment.ProcessId % 50; n < 250; n++)
        {
            if (InUse(n)) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Ours only once the lock names our server: two test runs may pick the same number at once, and the
            // loser's socket check would otherwise see the winner's socket.
            while (DateTime.UtcNow < deadline && !p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id))
                Thread.Sleep(50);
            if (p.HasExited || LockOwner(n) != p.Id)
            {
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            _server = p;
            Display = $":{n}";
            return;
        }
        Missing = "could not start Xvfb on any display";
    }

    private static int LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    // A display is taken while the server named in its lock file lives; a server that died leaves its lock and socket
    // behind, and a new server on that number clears them (as X servers do).
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            var pid = int.Parse(File.ReadAllText(lockFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return !(e is ArgumentException); // no such process: the lock is stale
        }
    }

    /// <summary>Why the window tests cannot run here, or null.</summary>
    public string? Missing { get; }
    public string Display { get; } = "";
    public bool HasXdotool { get; }

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "curbside.dll");

    /// <summary>A published program to test instead of the build beside the tests (CURBSIDE_TEST_PROGRAM, e.g. a
    /// trimmed publish's <c>curbside</c>); null runs <see cref="GamePath"/> with dotnet.</summary>
    public static string? PublishedProgram => Environment.GetEnvironmentVariable("CURBSIDE_TEST_PROGRAM") is { Length: > 0 } p ? p : null;

    /// <summary>Starts the game with <paramref name="args"/> on this display; stdout lines are collected.</summary>
    public GameRun Start(params string[] args) => new(this, args, Display);

    /// <summary>Starts the game on a data folder the caller owns (and removes).</summary>
    public GameRun StartOn(string dataDir, params string[] args) => new(this, args, Display, dataDir: dataDir);

    /// <summary>Starts the game with sound on, played into ALSA's null device (a private HOME holds the setting), so
    /// the playback path runs on machines without a sound card.</summary>
    public GameRun StartWithNullSound(params string[] args) => StartWithSoundConfig("pcm.!default {\n  type null\n}\n", args);

    /// <summary>Starts the game where ALSA's default device is a sound card that is not there (a private HOME holds
    /// the setting), as on a machine without one.</summary>
    public GameRun StartWithoutSoundDevice(params string[] args) =>
        StartWithSoundConfig("pcm.!default {\n  type hw\n  card 97\n}\nctl.!default {\n  type hw\n  card 97\n}\n", args);

    private GameRun StartWithSoundConfig(string asoundrc, string[] args)
    {
        var home = Directory.CreateTempSubdirectory("curbside-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        return new GameRun(this, args, Display, home: home);
    }

    /// <summary>Runs xdotool with the arguments on this display.</summary>
    public void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Display;
        using var p = Process.Start(info)!;
        p.WaitForExit(10_000);
    }

    /// <summary>A left click at a window place, held for at least two frames.</summary>
    public void Click(int x, int y)
    {
        Xdotool("mousemove", $"{x}", $"{y}");
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
    }

    /// <summary>From the level mode's menu into level 1 by clicks: Play, the first level, Drive. Each screen is
    /// clicked once it runs (a loaded machine loads slower), after its opening moment.</summary>
    public void ClickIntoLevelOne(GameRun run)
    {
        Click(640, 172);
        Assert.True(run.WaitFor("Scene LevelSelection running"), run.Output);
        Thread.Sleep(1200);
        Click(371, 200);
        Assert.True(run.WaitFor("Scene PlayerSelection running"), run.Output);
        Thread.Sleep(2000);
        Click(1140, 678);
        Assert.True(run.WaitFor("Scene GamePlay running"), run.Output);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_server is null || _server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}

/// <summary>One run of the game process.</summary>
public sealed class GameRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly object _lock = new();

    private readonly string? _home;

    private readonly bool _ownDataDir;

    internal GameRun(VirtualDisplay display, string[] args, string displayName, bool withDisplay = true, string? home = null, string? dataDir = null)
    {
        _home = home;
        _ownDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("curbside-window-test-").FullName;
        var published = VirtualDisplay.PublishedProgram;
        var info = new ProcessStartInfo(published ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (published is null) info.ArgumentList.Add(VirtualDisplay.GamePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(DataDir);
        if (withDisplay) info.Environment["DISPLAY"] = displayName;
        else info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (home is not null) info.Environment["HOME"] = home;
        _process = Process.Start(info)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lock) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lock) _out.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string DataDir { get; }

    public string Output
    {
        get { lock (_lock) return _out.ToString(); }
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false on timeout or exit.</summary>
    public bool WaitFor(string text, int timeoutMs = 30_000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Waits for the exit and returns the code (killing the game after the timeout).</summary>
    public int WaitForExit(int timeoutMs = 60_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill();
            throw new TimeoutException($"the game did not exit in time; output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Asks the game to stop as a terminal or a session manager would.</summary>
    public void Terminate()
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
        if (_ownDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
        if (_home is not null)
        {
            try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the game with no display at all.</summary>
    public static GameRun WithoutDisplay(params string[] args) => new(null!, args, "", withDisplay: false);

    /// <summary>Starts the game with no display on a data folder the caller owns.</summary>
    public static GameRun WithoutDisplayOn(string dataDir, params string[] args) => new(null!, args, "", withDisplay: false, dataDir: dataDir);
}
