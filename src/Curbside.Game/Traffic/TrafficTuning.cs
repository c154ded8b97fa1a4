namespace Curbside.Game.Traffic;

/// <summary>
/// Every number of the town's traffic in one place. SI units. The car-following values are the Intelligent Driver
/// Model's (Treiber, Hennecke and Helbing, "Congested traffic states in empirical observations and microscopic
/// simulations", Phys. Rev. E 62, 2000) for town driving, as Treiber and Kesting's "Traffic Flow Dynamics" (2013,
/// chapter 11) gives them: desired speed 50 km/h, time gap 1.0-1.5 s, standstill gap 2 m, acceleration 1.0 m/s²,
/// comfortable braking 1.5-2 m/s². Each car draws its own values within <see cref="Spread"/> of these from the run's
/// seed, so a queue does not move off like a train.
/// </summary>
public sealed record TrafficTuning
{
    public static TrafficTuning Town { get; } = new();

    // Car following.
    /// <summary>v0: the speed a car keeps on a free road (50 km/h).</summary>
    public float DesiredSpeed { get; init; } = 13.9f;
    /// <summary>T: the time gap kept to the car ahead.</summary>
    public float TimeGap { get; init; } = 1.2f;
    /// <summary>s0: the gap left standing behind a car or before a stop line.</summary>
    public float StandstillGap { get; init; } = 2f;
    /// <summary>a: the acceleration a driver is happy with.</summary>
    public float Acceleration { get; init; } = 1.0f;
    /// <summary>b: the braking a driver is happy with.</summary>
    public float ComfortBraking { get; init; } = 1.7f;
    /// <summary>The model asks for more than any car can brake when cut up; no car brakes harder than this.</summary>
    public float MaxBraking { get; init; } = 8f;
    /// <summary>Each car's v0, T, a and b are the town values times 1 ± this (drawn evenly).</summary>
    public float Spread { get; init; } = 0.12f;

    // Crossings.
    /// <summary>Speed through a turn at a crossing (about 18 km/h).</summary>
    public float TurnSpeed { get; init; } = 5f;
    /// <summary>A lane ends this far past the kerb line of the road it meets (the stop line stands there).</summary>
    public float CrossingMargin { get; init; } = 1f;

    /// <summary>The autopilots also brake for where a car will be this far ahead in time, so one turning across
    /// the truck's way is seen before it arrives.</summary>
    public float CrossingLookSeconds { get; init; } = 1f;
    /// <summary>The gap a car leaves standing behind or before the truck, which may turn round or back out.</summary>
    public float TruckStandstillGap { get; init; } = 6f;
    /// <summary>A truck going slower than this, askew to a car's way or backing, and that moved within the last
    /// <see cref="TurnRoundMemory"/> seconds, is turning round: it may swing its whole length across the street.</summary>
    public float TurnRoundSpeed { get; init; } = 3f;
    public float TurnRoundMemory { get; init; } = 4f;
    /// <summary>How far beyond its half length a truck turning round may reach sideways, as a driver keeping clear of
    /// it judges: enough to take in the other lane.</summary>
    public float TurnRoundReach { get; init; } = 3f;
    /// <summary>A car keeps out of a crossing the truck is this near to (past its kerb line) and driving towards.</summary>
    public float TruckClaimsWithin { get; init; } = 14f;
    /// <summary>... or as far as it drives in this long (about the time a car takes to turn across).</summary>
    public float TruckClaimsSeconds { get; init; } = 4f;
    /// <summary>At a light a truck that has red is taken to stop unless it would need harder braking than this.</summary>
    public float TruckCannotStopBraking { get; init; } = 5f;

    /// <summary>At a crossing without lights a driver waiting at the line goes only into a gap of at least this many
    /// seconds before the next car from another way arrives; one still driving up goes first only when it arrives
    /// sooner than that (critical gaps of about 4-6 s are measured at unsignalised town junctions).</summary>
    public float CriticalGap { get; init; } = 4.5f;
    /// <summary>Two ways through a crossing whose curves come nearer than this cannot be driven at the same time.</summary>
    public float ConflictWidth { get; init; } = 2.4f;
    /// <summary>On green a car turning left waits for an oncoming car that reaches the crossing within this.</summary>
    public float LeftTurnGap { get; init; } = 4f;
    /// <summary>An oncoming car standing at the line this long is taken to be held there, and the left-turner goes.</summary>
    public float LeftTurnPatience { get; init; } = 12f;

    // Held up by the truck.
    /// <summary>A car standing behind the truck this long sounds its horn once.</summary>
    public float HonkAfterSeconds { get; init; } = 3f;
    /// <summary>After this long it drives round the truck by the other lane, when that lane is free.</summary>
    public float PassAfterSeconds { get; init; } = 8f;
    /// <summary>A truck standing askew is passed only after this long (at first it may be turning round).</summary>
    public float PassAskewAfterSeconds { get; init; } = 20f;
    /// <summary>The road a car takes to move across into the other lane, and to move back.</summary>
    public float PassPullLength { get; init; } = 9f;
    /// <summary>A horn sounds at full loudness this near the listener and falls off as one over the distance.</summary>
    public float HornFullWithin { get; init; } = 15f;
    /// <summary>How fast a car creeps past the standing truck.</summary>
    public float PassSpeed { get; init; } = 6f;
    /// <summary>A car moves back into its lane only this far clear of the truck's nose (or its tail).</summary>
    public float PassBackClear { get; init; } = 3f;
    /// <summary>The free road a car wants in the other lane ahead of it before it pulls out.</summary>
    public float PassClearAhead { get; init; } = 110f;

    // Lights: a cycle is green, amber, all red for one direction, then the same for the other.
    public float GreenSeconds { get; init; } = 14f;
    public float AmberSeconds { get; init; } = 3f;
    public float AllRedSeconds { get; init; } = 2f;
    /// <summary>On amber a driver goes on only when he reaches the stop line at least this long before red.</summary>
    public float AmberSpareSeconds { get; init; } = 0.5f;

    // Bumps.
    /// <summary>A car the truck has hit stands this long with its hazard lights on before it drives on.</summary>
    public float HitStandSeconds { get; init; } = 4f;
    public float HazardBlinkSeconds { get; init; } = 0.4f;

    // Where cars come and go: never where the player can see it happen.
    /// <summary>Nearer than this to the camera a car neither appears nor vanishes, whatever is in between.</summary>
    public float HiddenBeyond { get; init; } = 70f;
    /// <summary>A point further down the street the camera stands in is in sight until this far.</summary>
    public float SightAlongStreet { get; init; } = 420f;
    /// <summary>Half the width of a street's sight line: a point this near the camera's street lines is in view.</summary>
    public float StreetSightHalfWidth { get; init; } = 12f;
    /// <summary>A car further than this from the truck is taken away (out of sight) and brought back nearer.</summary>
    public float FarFromTruck { get; init; } = 260f;
    /// <summary>New cars appear no further than this from the truck, so the traffic stays round the player.</summary>
    public float SpawnWithin { get; init; } = 220f;
    /// <summary>A new car keeps at least this much road to the cars ahead and behind it.</summary>
    public float SpawnGap { get; init; } = 25f;
    /// <summary>Seconds between two looks for a car to bring nearer.</summary>
    public float RespawnEverySeconds { get; init; } = 0.5f;

    /// <summary>Cars on the streets at each density (Off, Light, Normal, Busy).</summary>
    public int[] Cars { get; init; } = [0, 12, 24, 40];
}
