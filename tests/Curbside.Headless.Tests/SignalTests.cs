using System.Diagnostics;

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
        var data = Directory.CreateTempSubdirectory("curbside-signal-").FullName;
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Curbside.Headless.dll"), "--scene", "Ride", "--frames", "100000000", "--data-dir", data })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var lines = new List<string>();
            var warm = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("warmup ", StringComparison.Ordinal)) warm.Set();
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Assert.True(warm.Wait(TimeSpan.FromSeconds(60)), "the run did not get past its warm-up");
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(p.WaitForExit(30_000), "the run did not end after the signal");
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            lock (lines) Assert.Contains(lines, l => l.Contains(" exceptions=0 errors=0", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
