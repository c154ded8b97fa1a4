using Curbside.Engine;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

public class ScenesFolderTests
{
    [Fact]
    public void The_scenes_namespace_holds_builders_and_no_component()
    {
        // A component belongs to the subsystem it serves; the scene builders only make and wire objects. (The
        // development scenes in Scenes/Dev keep their own small harness components.)
        var components = typeof(GameScenes).Assembly.GetTypes()
            .Where(t => t.Namespace == "Curbside.Game.Scenes")
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(components);
    }
}
