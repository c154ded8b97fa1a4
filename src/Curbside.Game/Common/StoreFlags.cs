using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// Reading and writing the store's on/off keys, so the stored numbers (<see cref="StoreKeys.On"/> and
/// <see cref="StoreKeys.Off"/>) are spelled in one place. A flag is on only when it holds exactly
/// <see cref="StoreKeys.On"/>; any other number, or none, is off.
/// </summary>
public static class StoreFlags
{
    public static bool ReadFlag(this KeyStore store, string key) => store.ReadInt(key) == StoreKeys.On;

    /// <summary>A flag whose missing key counts as <paramref name="missing"/>.</summary>
    public static bool ReadFlag(this KeyStore store, string key, bool missing) =>
        store.ReadInt(key, missing ? StoreKeys.On : StoreKeys.Off) == StoreKeys.On;

    public static void WriteFlag(this KeyStore store, string key, bool on) => store.WriteInt(key, on ? StoreKeys.On : StoreKeys.Off);
}
