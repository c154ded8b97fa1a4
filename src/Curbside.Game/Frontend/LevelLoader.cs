using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>Switches on one spawn point drawn at random when the driving scene is made, then the chosen map section.</summary>
public sealed class LevelLoader : Component
{
    public SceneObject[] allspwanpoints = [];
    public VehicleType vehicleType;
    public SceneObject[] Levels = [];

    protected override void OnCreated()
    {
        if (allspwanpoints.Length > 0) allspwanpoints[Random.Between(0, allspwanpoints.Length)].SetOn(true);
    }

    protected override void OnStarted()
    {
        var key = StoreKeys.LevelId(vehicleType);
        var id = Store.ReadInt(key);
        if (id < 0 || id >= Levels.Length)
        {
            Log.Warning($"Stored {key} {id} is not a map of this scene; using map 0");
            id = 0;
        }
        if (Levels.Length > 0) Levels[id].SetOn(true);
    }
}
