using Curbside.Engine;
using Curbside.Game.Scenes.Dev;

namespace Curbside.Game.Scenes;

/// <summary>Every scene of the game, in build-index order.</summary>
public static class GameScenes
{
    public static void RegisterAll(SceneDirector scenes)
    {
        scenes.Register(EngineBench.Name, EngineBench.Build);
        scenes.Register(PhysicsBench.Name, PhysicsBench.Build);
        scenes.Register(RideCity.Name, RideCity.Build);
        scenes.Register(Demo.Name, Demo.Build);
        scenes.Register(TestDrive.Name, TestDrive.Build);
    }
}
