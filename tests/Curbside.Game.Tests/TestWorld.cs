using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>
/// The game tests' shared world: a runtime with one scene built by the test, frames stepped by hand at the fixed
/// 1/60 s. A test builds only the objects it needs; <see cref="With{T}"/> makes a world of one component.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public Runtime Runtime { get; }

    /// <param name="store">Keys written before the scene loads, as a save from an earlier session would hold them.</param>
    /// <param name="dataFolder">Where the store lives; null keeps it in memory.</param>
    public TestWorld(Action<Scene> build, string sceneName = "TestScene", Action<KeyStore>? store = null,
        string? dataFolder = null, int seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { DataFolder = dataFolder, Seed = seed, LogToConsole = false, RethrowExceptions = true });
        store?.Invoke(Runtime.Store);
        Runtime.Scenes.Register(sceneName, build);
        Runtime.Scenes.LoadNow(sceneName);
    }

    /// <summary>A world whose scene holds one object with a <typeparamref name="T"/> on it.</summary>
    public static TestWorld With<T>(out T component, Action<KeyStore>? store = null, string? dataFolder = null)
        where T : Component, new()
    {
        T made = null!;
        var world = new TestWorld(s => made = s.CreateObject(typeof(T).Name).Add(new T()), store: store, dataFolder: dataFolder);
        component = made;
        return world;
    }

    public Scene Scene => Runtime.Scene;
    public Log Log => Runtime.Log;
    public KeyStore Store => Runtime.Store;

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepSeconds(s);

    public void Dispose() => Runtime.Dispose();
}
