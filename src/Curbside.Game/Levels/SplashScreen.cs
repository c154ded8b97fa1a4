using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>The level mode's splash: loads the save file if nobody has, waits <see cref="WaitTime"/> s, moves on.</summary>
public sealed class SplashScreen : Component
{
    public LevelScene NextScene = LevelScene.MainMenu;
    public float WaitTime = 2f;

    protected override void OnCreated()
    {
        LevelMode.ScreenCreated(this);
        LevelMode.StartUp(Runtime);
        StartRoutine(LoadNext(), nameof(LoadNext));
    }

    private IEnumerator LoadNext()
    {
        yield return Wait.Seconds(WaitTime);
        Scenes.Load(NextScene.ToString());
    }
}
