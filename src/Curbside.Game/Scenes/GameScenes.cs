using Curbside.Engine;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Game.Scenes;

/// <summary>Every scene of the game, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene both programs start in when no --scene is given; the help text names it.</summary>
    public const string Default = SplashScene.Name;

    /// <summary>Where the window's attract mode (--autopilot) starts when no --scene is given: the ride plays itself.</summary>
    public const string Attract = RideCity.Name;

    /// <summary>The ride game's main menu; the name is spelled as the pause menu and the splash have always loaded it.</summary>
    public const string MainMenu = "MainManu";

    public static void RegisterAll(SceneDirector scenes)
    {
        // The front end first: the splash is build index 0 and the main menu 1.
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(MenuScene.Name, MenuScene.Build);
        scenes.Register(GarageSceneBuilder.Name, GarageSceneBuilder.Build);
        scenes.Register(RideCity.Name, RideCity.BuildDay);
        scenes.Register(RideCity.NightName, RideCity.BuildNight);
        scenes.Register(EngineBench.Name, EngineBench.Build, SceneKind.Dev);
        scenes.Register(PhysicsBench.Name, PhysicsBench.Build, SceneKind.Dev);
        scenes.Register(Demo.Name, Demo.Build, SceneKind.Dev);
        scenes.Register(TestDrive.Name, TestDrive.Build, SceneKind.Dev);
        scenes.Register(AdsCheck.Name, AdsCheck.Build, SceneKind.Dev);
        scenes.Register(Showroom.Name, Showroom.Build, SceneKind.Dev);
        scenes.Register(Showroom.PlainName, Showroom.BuildPlain, SceneKind.Dev);
        LevelModeScenes.RegisterAll(scenes);
        // Reached from the logbook and the level list with a replay chosen; not a scene to start the game in.
        scenes.Register(ReplaysScene.Name, ReplaysScene.Build, SceneKind.Dev);
    }
}
