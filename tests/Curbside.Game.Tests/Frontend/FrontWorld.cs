using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>A wall clock the test moves by hand.</summary>
internal sealed class FakeWallClock : IWallClock
{
    public static readonly ulong Start = (ulong)new DateTime(2026, 5, 1, 9, 0, 0).Ticks;

    public ulong NowTicks { get; set; } = Start;

    public void Advance(TimeSpan by) => NowTicks += (ulong)by.Ticks;
}

/// <summary>
/// A runtime with a hand-moved wall clock and the scenes a test registers (the first one loaded), stepped at the
/// fixed frame time.
/// </summary>
internal sealed class FrontWorld : IDisposable
{
    public Runtime Runtime { get; }
    public FakeWallClock Wall { get; } = new();
    public KeyStore Store => Runtime.Store;

    private FrontWorld(Runtime runtime)
    {
        Runtime = runtime;
        runtime.Services.Set<IWallClock>(Wall);
    }

    /// <summary>Registers the scenes; <paramref name="before"/> may fill the store before the first one loads.</summary>
    public static FrontWorld Create(Action<KeyStore>? before, params (string Name, Action<Scene> Build)[] scenes)
    {
        var w = new FrontWorld(TestWorld.NewRuntime(seed: 3));
        foreach (var (name, build) in scenes) w.Runtime.Scenes.Register(name, build);
        before?.Invoke(w.Store);
        w.Runtime.Scenes.LoadNow(scenes[0].Name);
        return w;
    }

    /// <summary>The game's own scene list, starting in <paramref name="scene"/>.</summary>
    public static FrontWorld Game(string scene, Action<KeyStore>? before = null, Action<Runtime>? host = null)
    {
        var w = new FrontWorld(TestWorld.NewRuntime(seed: 3));
        Curbside.Game.Scenes.GameScenes.RegisterAll(w.Runtime.Scenes);
        host?.Invoke(w.Runtime);
        before?.Invoke(w.Store);
        w.Runtime.Scenes.LoadNow(scene);
        return w;
    }

    public static FrontWorld Create(params (string Name, Action<Scene> Build)[] scenes) => Create(null, scenes);

    public void Frames(int n) => Runtime.StepFrames(n);
    public void Seconds(float s) => Runtime.StepSeconds(s);
    public string SceneName => Runtime.Scene.Name;
    public T Find<T>() where T : class => Runtime.Scene.FindByType<T>()!;

    public static Label NewLabel(Scene scene, string name = "label", SceneObject? parent = null) =>
        scene.CreateObject(name, parent).Add(new Label());

    public void Dispose() => Runtime.Dispose();
}
