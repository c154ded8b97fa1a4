using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests;

/// <summary>
/// The game tests' shared world: a runtime with one scene built by the test, frames stepped by hand at the fixed
/// 1/60 s. A test builds only the objects it needs; <see cref="With"/> makes a world of one object. The static
/// tools (a runtime made the tests' way, the game's own scene list, stepping until something holds, a click through
/// the real hit test) serve the other fixtures too.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public Runtime Runtime { get; }

    /// <param name="store">Keys written before the scene loads, as a save from an earlier session would hold them.</param>
    public TestWorld(Action<Scene> build, string sceneName = "TestScene", Action<KeyStore>? store = null)
    {
        Runtime = NewRuntime();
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
    public int StepUntil(Func<bool> done, float limit, string what) => StepUntil(Runtime, done, limit, what);
    public void Click(Button button) => Click(Runtime, button);

    public void Dispose() => Runtime.Dispose();

    // ---- shared tools --------------------------------------------------------------------------------------------

    /// <summary>
    /// A runtime as every game test wants one: the store in memory unless <paramref name="dataFolder"/> is given, a
    /// fixed seed, nothing on the console, and any exception from a component failing the test.
    /// </summary>
    public static Runtime NewRuntime(int seed = 1, string? dataFolder = null) =>
        new(new RuntimeOptions { DataFolder = dataFolder, Seed = seed, LogToConsole = false, RethrowExceptions = true });

    /// <summary>
    /// The game's own scene list in a new runtime, loaded at <paramref name="scene"/>; <paramref name="before"/> sees
    /// the runtime first (keys a save would hold, services a host installs).
    /// </summary>
    public static Runtime LoadGame(string scene, int seed = 1, Action<Runtime>? before = null)
    {
        var runtime = NewRuntime(seed);
        before?.Invoke(runtime);
        GameScenes.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(scene);
        return runtime;
    }

    /// <summary>Holds <paramref name="key"/> down for 3 frames and leaves it up for 3, as a quick tap of a player.</summary>
    public static void HoldAndRelease(Runtime runtime, Key key)
    {
        runtime.Input.SetKey(key, true);
        runtime.StepFrames(3);
        runtime.Input.SetKey(key, false);
        runtime.StepFrames(3);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.
    /// Returns the frames stepped.</summary>
    public static int StepUntil(Runtime runtime, Func<bool> done, float limit, string what)
    {
        var frames = 0;
        while (!done())
        {
            Assert.True(frames < limit * 60f, $"{what}: not within {limit} s");
            runtime.StepFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>Steps frames until <paramref name="found"/> gives something, and returns it.</summary>
    public static T StepUntil<T>(Runtime runtime, Func<T?> found, float limit, string what) where T : class
    {
        T? result = null;
        StepUntil(runtime, () => (result = found()) is not null, limit, what);
        return result!;
    }

    /// <summary>Clicks a button with the pointer at its centre, as a player would (press, hold, release: 3 frames).</summary>
    public static void Click(Runtime runtime, Button button) => Release(runtime, Press(runtime, button));

    /// <summary>Puts the pointer down on a button's centre, checking nothing covers it, and holds it there for
    /// 2 frames. Returns where it pressed.</summary>
    public static Vector2 Press(Runtime runtime, Button button)
    {
        Assert.True(button.Object.IsOnInTree, $"button \"{button.Object.Name}\" is not on screen");
        var at = button.ScreenRect.Center;
        runtime.Ui.Refresh();
        var top = runtime.Ui.HitTest(at);
        Assert.True(top == button, $"\"{button.Object.Name}\" is covered by \"{top?.Object.Name}\"");
        runtime.Input.SetPointer(at, true);
        runtime.StepFrames(2);
        return at;
    }

    /// <summary>Lets the pointer go at <paramref name="at"/> (1 frame).</summary>
    public static void Release(Runtime runtime, Vector2 at)
    {
        runtime.Input.SetPointer(at, false);
        runtime.StepFrames(1);
    }
}
