using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride game's money rules in one place, as pure functions and constants. Where each comes from:
/// <list type="bullet">
/// <item>fare and time bonus: the ride-complete payment of the shift timer, from the scene's limit T and the seconds
/// R left when the clock stopped: fare = 2 × trunc(T − R), bonus = trunc(2R) div 3 (T 120, R 45 pays 150 + 30);</item>
/// <item>the late fine: the fine panel's default charge, 100, taken when the ride clock reaches zero;</item>
/// <item>the reject charge: 100 for turning a call down;</item>
/// <item>the day target and bonus: day n asks for n + 2 rides and pays 200 when met exactly;</item>
/// <item>refuel and repair: what the empty-tank, wrecked and store panels charge (our own prices, scene data).</item>
/// </list>
/// None of the charges is checked against the balance: the ride's wallet may go below zero.
/// </summary>
public static class RideFares
{
    public const int CoinsPerSecondTaken = 2;
    public const int LateFine = 100;
    public const int RejectCharge = 100;
    public const int DayBonus = 200;
    public const int RidesOnDayZero = 2;
    public const int RefuelPrice = 50;
    public const int RepairPrice = 50;

    /// <summary>Two coins for every whole second the ride took.</summary>
    public static int Fare(float limit, float left) => CoinsPerSecondTaken * (int)(limit - left);

    /// <summary>Two thirds of a coin for every second left, rounded toward zero.</summary>
    public static int TimeBonus(float left) => (int)(2f * left) / 3;

    /// <summary>The fine for a ride whose clock ran out; a clock that does not fine charges nothing.</summary>
    public static int FineFor(int fineCharges, bool clockFines = true) => clockFines ? fineCharges : 0;

    /// <summary>Rides the workday asks for, stopping at the integer limit.</summary>
    public static int DayTarget(int day) => StoreKeys.Saturated(day, RidesOnDayZero);

    /// <summary>The day bonus is paid when the day's count meets the target exactly.</summary>
    public static bool DayTargetMet(int day, int ridesToday) => DayTarget(day) == ridesToday;
}
