using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>
/// The game tests' shared world: a runtime with one scene built by the test, frames stepped by hand at the fixed
/// 1/60 s. A test builds only the objects it needs; <see cref="With"/> makes a world of one object.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public Runtime Runtime { get; }

    /// <param name="store">Keys written before the scene loads, as a save from an earlier session would hold them.</param>
    public TestWorld(Action<Scene> build, string sceneName = "TestScene", Action<KeyStore>? store = null)
    {
        // An in-memory store, a fixed seed, and any exception from a component fails the test.
        Runtime = new Runtime(new RuntimeOptions { DataFolder = null, Seed = 1, LogToConsole = false, RethrowExceptions = true });
        store?.Invoke(Runtime.Store);
        Runtime.Scenes.Register(sceneName, build);
        Runtime.Scenes.LoadNow(sceneName);
    }

    /// <summary>A world whose scene holds one object carrying <paramref name="components"/>, set up by the caller.</summary>
    public static TestWorld With(params Component[] components) => new(s =>
    {
        var holder = s.CreateObject("Test object");
        foreach (var c in components) holder.Add(c);
    });

    public Scene Scene => Runtime.Scene;
    public Log Log => Runtime.Log;
    public KeyStore Store => Runtime.Store;

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepSeconds(s);

    public void Dispose() => Runtime.Dispose();
}
