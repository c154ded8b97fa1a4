using System.Diagnostics;
using System.Globalization;

namespace Curbside.Headless.Tests;

public class SignalTests
{
    // A closed terminal (SIGHUP), Ctrl+\ (SIGQUIT) and a polite kill end the run the same way: the loop stops, the
    // summary is printed and the runtime is disposed (which writes the store); without a handler the process dies
    // with 128 + the signal.
    [Theory]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("TERM")]
    public void A_signal_ends_the_run_with_the_summary_and_exit_code_0(string signal)
    {
        using var data = new Folder("curbside-signal-");
        using var child = Child.Start(["--scene", "Ride", "--frames", "100000000", "--data-dir", data.Path]);
        Assert.True(child.WaitForLine(l => l.StartsWith("warmup ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the run did not get past its warm-up");
        child.Signal(signal);
        Assert.True(child.Process.WaitForExit(90_000), "the run did not end after the signal");
        child.Process.WaitForExit();
        Assert.Equal(0, child.Process.ExitCode);
        Assert.Contains(child.Lines, l => l.Contains(" exceptions=0 errors=0", StringComparison.Ordinal));
    }

    // The random player ends on the same signals as the runner: its closing line printed, nothing half-written in
    // the store's folder and its temporary folder gone.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void A_signal_ends_a_monkey_run_with_its_closing_line_and_leaves_no_files(string signal)
    {
        using var tmp = new Folder("curbside-signal-tmp-");
        using var child = Child.Start(["--monkey", "100000000", "--seed", "2"], tmp.Path);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline && !Directory.EnumerateFiles(tmp.Path, "curbside.log", SearchOption.AllDirectories).Any()) Thread.Sleep(100);
        Thread.Sleep(1500);
        child.Signal(signal);
        Assert.True(child.Process.WaitForExit(90_000), "the monkey did not end after the signal");
        child.Process.WaitForExit();
        Assert.Contains(child.Lines, l => l.StartsWith("monkey seed=2 ", StringComparison.Ordinal));
        Assert.Equal(0, child.Process.ExitCode);
        Assert.Empty(Directory.EnumerateFileSystemEntries(tmp.Path, "curbside-monkey-*"));
    }

    private sealed class Folder(string prefix) : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>The runner in a process of its own, killed when the test ends however it ends (a failed assertion
    /// must not leave it playing for the rest of the day).</summary>
    private sealed class Child : IDisposable
    {
        private readonly List<string> _lines = [];
        private readonly SemaphoreSlim _newLine = new(0);

        private Child(Process process) => Process = process;

        public Process Process { get; }

        public IReadOnlyList<string> Lines
        {
            get { lock (_lines) return [.. _lines]; }
        }

        public static Child Start(string[] args, string? tempDir = null)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Curbside.Headless.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            if (tempDir is not null) info.Environment["TMPDIR"] = tempDir;
            var child = new Child(Process.Start(info)!);
            child.Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (child._lines) child._lines.Add(e.Data);
                child._newLine.Release();
            };
            child.Process.BeginOutputReadLine();
            child.Process.BeginErrorReadLine();
            return child;
        }

        public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (!Lines.Any(match))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || Process.HasExited) return Lines.Any(match);
                _newLine.Wait(left);
            }
            return true;
        }

        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, Process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }

        public void Dispose()
        {
            try
            {
                if (!Process.HasExited)
                {
                    Process.Kill(entireProcessTree: true);
                    Process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException) { }
            Process.Dispose();
            _newLine.Dispose();
        }
    }
}
