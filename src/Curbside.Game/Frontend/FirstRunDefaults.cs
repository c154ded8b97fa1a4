using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>
/// What a new install starts with, written once (the menu writes them all; the garage, which can open first in a
/// test or a --scene start, only the vehicles). The starting coins are the menu's own designer number.
/// </summary>
public static class FirstRunDefaults
{
    /// <summary>Vehicle 0 of every family is owned from the start.</summary>
    public static readonly (string Key, int Value)[] Vehicles =
    [
        (StoreKeys.Owned(VehicleType.Car, 0), StoreKeys.On),
        (StoreKeys.Owned(VehicleType.Bus, 0), StoreKeys.On),
        (StoreKeys.Owned(VehicleType.Truck, 0), StoreKeys.On),
    ];

    /// <summary>Every default: one map open per family, ambient sound and full sea shading on, and the vehicles.</summary>
    public static readonly (string Key, int Value)[] All =
    [
        (StoreKeys.LevelNum(VehicleType.Car), 1),
        (StoreKeys.LevelNum(VehicleType.Bus), 1),
        (StoreKeys.LevelNum(VehicleType.Truck), 1),
        (StoreKeys.AmbientSound, StoreKeys.On),
        (StoreKeys.Sea, StoreKeys.On),
        .. Vehicles,
    ];

    public static void Write(KeyStore store, IEnumerable<(string Key, int Value)> defaults)
    {
        foreach (var (key, value) in defaults) store.WriteInt(key, value);
    }
}
