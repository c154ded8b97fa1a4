using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>A scene loader and quit button for menus.</summary>
public sealed class MainMenu : Component
{
    public SceneObject? Loading;

    public void LoadLevel(string name)
    {
        Loading?.SetOn(true);
        SceneLoader.Load(Runtime, name);
    }

    public void Exit() => Runtime.App.Quit();
}
