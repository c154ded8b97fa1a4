using Curbside.Engine;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Game.Scenes;

/// <summary>Every scene of the game, in build-index order.</summary>
public static class GameScenes
{
    /// <summary>The scene both programs start in when no --scene is given; the help text names it.</summary>
    public const string Default = RideCity.Name;

    public static void RegisterAll(SceneDirector scenes)
    {
        scenes.Register(EngineBench.Name, EngineBench.Build, SceneKind.Dev);
        scenes.Register(PhysicsBench.Name, PhysicsBench.Build, SceneKind.Dev);
        scenes.Register(RideCity.Name, RideCity.Build);
        scenes.Register(Demo.Name, Demo.Build, SceneKind.Dev);
        scenes.Register(TestDrive.Name, TestDrive.Build, SceneKind.Dev);
    }
}
