using Curbside.Engine;
using Curbside.Game.Common;
using Curbside.Game.Ride;
using Curbside.Game.Streets;

namespace Curbside.Game.Frontend;

/// <summary>
/// Builds the chosen vehicle in a driving scene, at the loader's place, and hands it to the ride controller and the
/// mini-map. It does so when it is created, before the scene's other parts start, so every part that looks for the
/// vehicle finds it.
/// </summary>
public sealed class CarLoader : Component
{
    /// <summary>The driving models, in the garage's order.</summary>
    public Prefab[] Car = [];

    /// <summary>Fits the scene's own pieces to the vehicle once it exists (the ride's loading points, the guide).</summary>
    public Action<SceneObject>? Fit;

    /// <summary>The vehicle built.</summary>
    public SceneObject? Vehicle { get; private set; }

    protected override void OnCreated()
    {
        var id = Store.ReadInt(StoreKeys.ChosenVehicle(VehicleType.Car));
        if (id < 0 || id >= Car.Length)
        {
            Log.Warning($"Stored {StoreKeys.ChosenVehicle(VehicleType.Car)} {id} is not a vehicle of this scene; building vehicle 0");
            id = 0;
        }
        Vehicle = Scene.Spawn(Car[id], Object.Position, Object.Rotation);
        Fit?.Invoke(Vehicle);
        FindByType<GameManager_Zandrel>()?.CarPrefab = Vehicle;
        FindByType<MiniMap>()?.SetTarget(Vehicle);
    }
}
