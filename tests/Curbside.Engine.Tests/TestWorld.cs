using Curbside.Engine;

namespace Curbside.Engine.Tests;

/// <summary>A runtime with one scene built by the test; frames are stepped by hand.</summary>
internal static class TestWorld
{
    /// <summary>A runtime as the tests want one: the store in memory unless a folder is given, a fixed seed, nothing
    /// on the console, and (unless told otherwise) any exception from a component failing the test.</summary>
    public static Runtime NewRuntime(string? dataFolder = null, bool rethrow = true) =>
        new(new RuntimeOptions { DataFolder = dataFolder, Seed = 1, LogToConsole = false, RethrowExceptions = rethrow });

    public static Runtime Create(Action<Scene> build, string? dataFolder = null, bool rethrow = true)
    {
        var runtime = NewRuntime(dataFolder, rethrow);
        runtime.Scenes.Register("Test", build);
        runtime.Scenes.LoadNow("Test");
        return runtime;
    }
}

/// <summary>Writes every call it gets into a shared journal.</summary>
internal class Recorder : Component, IFrameStep, IPhysicsStep, ILateStep
{
    public List<string> Journal = [];
    public string Id = "r";

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnActivated() => Note("activated");
    protected override void OnStarted() => Note("started");
    protected override void OnDeactivated() => Note("deactivated");
    protected override void OnRemoved() => Note("removed");
    public void FrameStep() => Note("frame");
    public void PhysicsStep() => Note("physics");
    public void LateStep() => Note("late");
}

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("curbside-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
