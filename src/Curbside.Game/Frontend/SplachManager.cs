using System.Collections;
using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Game.Frontend;

/// <summary>Shows the splash for 4 s of game time, then the main menu.</summary>
public sealed class SplachManager : Component
{
    protected override void OnStarted() => StartNamedRoutine(waitforSplachScreen());

    public IEnumerator waitforSplachScreen()
    {
        yield return Wait.Seconds(4f);
        SceneLoader.Load(Runtime, GameScenes.MainMenu);
    }
}
