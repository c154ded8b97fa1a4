using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Frontend;

/// <summary>
/// Loads a scene over a few frames behind a progress bar, so a load that takes longer than a frame shows it is
/// working. A scene without a bar (a test build) loads the same way, only unseen.
/// </summary>
public sealed class SceneLoader : Component, IFrameStep
{
    /// <summary>The loading screen shown while the load runs; may be null.</summary>
    public SceneObject? Screen;
    /// <summary>Its bar, filled with the load's progress.</summary>
    public Slider? Bar;

    private SceneLoading? _loading;

    /// <summary>Starts loading <paramref name="scene"/> through the scene's loader, or in the background without one.</summary>
    public static void Load(Runtime runtime, string scene)
    {
        var loader = runtime.Scene.FindByType<SceneLoader>();
        if (loader is not null) loader.Begin(scene);
        else runtime.Scenes.LoadInBackground(scene);
    }

    public void Begin(string scene)
    {
        _loading = Scenes.LoadInBackground(scene);
        if (_loading is null) return;
        Screen?.SetOn(true);
        Bar?.Value = 0f;
        // The scene being left stands still under the cover; the switch releases the hold with the scene.
        Pauses.Hold(PauseReason.LoadingCover);
    }

    public void FrameStep()
    {
        if (_loading is not null) Bar?.Value = _loading.Progress;
    }
}
