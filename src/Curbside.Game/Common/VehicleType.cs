namespace Curbside.Game.Common;

/// <summary>The vehicle family a garage, paint picker or map list works for; it picks the family's store keys.
/// The ride game's vehicles are all of the <see cref="Car"/> family.</summary>
public enum VehicleType
{
    Car = 0,
    Bus = 1,
    Truck = 2,
}
