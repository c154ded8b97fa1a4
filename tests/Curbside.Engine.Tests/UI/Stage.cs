using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests;

/// <summary>A runtime with one scene built by the test, stepped with fixed frames.</summary>
internal sealed class Stage : IDisposable
{
    public Runtime Runtime { get; } = TestWorld.NewRuntime();
    public Scene Scene => Runtime.Scene;
    public InputState Input => Runtime.Input;

    public static Stage Build(Action<Scene> build)
    {
        var s = new Stage();
        s.Runtime.Scenes.Register("Test", build);
        s.Runtime.Scenes.LoadNow("Test");
        s.Runtime.StepFrame();
        return s;
    }

    public void Step(int frames = 1) => Runtime.StepFrames(frames);

    /// <summary>Presses at <paramref name="at"/>, holds two frames, lets go at <paramref name="release"/> (default: same place).</summary>
    public void Click(Vector2 at, Vector2? release = null)
    {
        Input.SetPointer(at, true);
        Step(2);
        Input.SetPointer(release ?? at, false);
        Step();
    }

    public void Dispose() => Runtime.Dispose();

    /// <summary>A canvas object under the scene root.</summary>
    public static SceneObject MakeCanvas(Scene scene, string name = "Canvas")
    {
        var o = scene.CreateObject(name);
        o.Add(new Canvas());
        return o;
    }

    public static T Widget<T>(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var o = scene.CreateObject(name, parent);
        return o.Add(new T { Anchor = anchor, Offset = offset, Size = size });
    }
}
