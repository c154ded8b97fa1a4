/*
 * The test starts this same assembly twice as a child process, and TestProgram.Main in the child
 * runs Simulate and writes the final poses to standard output. The parent compares the two texts
 * as strings. Separate processes matter because state that differs per process, such as .NET's
 * randomised string hash codes, cannot leak between runs and would show up as a difference.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public class DeterminismTests
{
    public const string Mode = "physics-determinism";

    [Fact]
    public void Two_runs_in_separate_processes_end_in_bit_identical_poses()
    {
        var first = RunChild();
        var second = RunChild();
        // Two empty outputs would also be equal, so this proves that poses were printed at all.
        Assert.Contains("Truck ", first);
        Assert.Equal(first, second);
    }

    private static string RunChild()
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        // An unset or empty variable falls back to the dotnet found on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        // The argument must equal Mode exactly, or Main prints its usage and exits with 2, which
        // fails the exit code check below.
        start.ArgumentList.Add(Mode);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the child run timed out");
        Assert.True(process.ExitCode == 0, errors);
        return output;
    }

    /// <summary>The child's work: a truck circling among falling, colliding crates for 5 s; poses printed as bits.</summary>
    internal static string Simulate()
    {
        TestChassis? truck = null;
        using var sim = new PhysicsSim(s =>
        {
            PhysicsSim.Ground(s);
            truck = new TestChassis(s, new Vector3(0f, 1.2f, 0f));
            // Since 3 and 4 share no factor, the 12 crates get 12 different columns, each 1.2 m
            // higher than the last: i = 5 starts at (8.2, 7, 4.7). Columns lie closer than a
            // crate's width in z, so falling crates strike each other.
            for (var i = 0; i < 12; i++)
                PhysicsSim.Crate(s, $"Crate{i}", new Vector3(6f + i % 3 * 1.1f, 1f + i * 1.2f, 4f + i % 4 * 0.7f));
        });
        truck!.Drive(300f, 18f);
        sim.Seconds(5f);

        var text = new StringBuilder();
        foreach (var obj in sim.Scene.Objects)
        {
            // The ground and the wheel objects carry no body of their own and are left out.
            if (obj.Get<PhysicsBody>() is null) continue;
            var p = obj.Position;
            var q = obj.Rotation;
            text.Append(obj.Name).Append(' ');
            // Raw bits hide no rounding: 1 prints as 3f800000, and a change in the last bit
            // changes the text.
            foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                text.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
            text.AppendLine();
        }
        return text.ToString();
    }
}

/// <summary>Entry point of the test assembly when run as a program (the test host never calls it).</summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == DeterminismTests.Mode)
        {
            Console.Write(DeterminismTests.Simulate());
            return 0;
        }
        Console.Error.WriteLine($"Usage: {DeterminismTests.Mode}");
        return 2;
    }
}
