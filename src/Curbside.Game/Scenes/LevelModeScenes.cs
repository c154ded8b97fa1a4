/*
 * Ties the level mode's scene names to the functions that build them: four menus come from
 * LevelMenus and the driving scene from LevelPlay, so a name must be registered here before the
 * director can build it.
 */
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.Scenes;

/// <summary>The level mode's five scenes, named by the <see cref="LevelScene"/> names.</summary>
public static class LevelModeScenes
{
    public static void RegisterAll(SceneDirector scenes)
    {
        scenes.Register(nameof(LevelScene.SplashScreen), LevelMenus.BuildSplash);
        scenes.Register(nameof(LevelScene.MainMenu), LevelMenus.BuildMainMenu);
        scenes.Register(nameof(LevelScene.LevelSelection), LevelMenus.BuildLevelSelection);
        scenes.Register(nameof(LevelScene.PlayerSelection), LevelMenus.BuildPlayerSelection);
        scenes.Register(LevelPlay.Name, LevelPlay.Build);
    }
}
