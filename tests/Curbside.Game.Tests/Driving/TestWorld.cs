/*
 * Registers the scene a test builds and loads it inside the constructor. Stored settings are
 * written before that, because scene code may read them while it is being built or started.
 * Disposing it disposes the runtime.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests.Driving;

/// <summary>A runtime with one scene built by the test; frames step at the fixed 1/60 s.</summary>
internal sealed class TestWorld : IDisposable
{
    public Runtime Runtime { get; } = new(new RuntimeOptions { DataFolder = null, Seed = 1, LogToConsole = false, RethrowExceptions = true });

    public TestWorld(Action<Scene> build, string sceneName = "DriveTestScene", Action<KeyStore>? store = null)
    {
        store?.Invoke(Runtime.Store);
        Runtime.Scenes.Register(sceneName, build);
        Runtime.Scenes.LoadNow(sceneName);
    }

    public Scene Scene => Runtime.Scene;
    public Log Log => Runtime.Log;

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepSeconds(s);

    public void Dispose() => Runtime.Dispose();
}
