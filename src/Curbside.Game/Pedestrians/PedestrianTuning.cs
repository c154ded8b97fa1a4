namespace Curbside.Game.Pedestrians;

/// <summary>
/// Every number of the people on the pavements in one place. SI units. Walking speeds are those measured for adults
/// in town (about 1.2-1.5 m/s, a little brisker on a crossing); the critical gap, the time to the next car a person
/// on foot accepts before stepping out, is the usual 4-6 s of pedestrian gap-acceptance studies.
/// </summary>
public sealed record PedestrianTuning
{
    public static PedestrianTuning Town { get; } = new();

    // Walking.
    /// <summary>The pace a person walks at on the pavement.</summary>
    public float WalkSpeed { get; init; } = 1.35f;
    /// <summary>Each person's pace is the town pace times 1 ± this (drawn evenly).</summary>
    public float Spread { get; init; } = 0.15f;
    /// <summary>On a crossing people walk this much faster.</summary>
    public float CrossingPace { get; init; } = 1.25f;
    /// <summary>Getting out of a vehicle's way: stepping back, hurrying on or stepping aside.</summary>
    public float DodgeSpeed { get; init; } = 2.8f;
    /// <summary>The length of one stride, for the swing of the legs and arms.</summary>
    public float Stride { get; init; } = 1.5f;

    // Where they walk.
    /// <summary>The walking line runs this far in from the kerb: clear of the lamps, short of the buildings.</summary>
    public float PathInset { get; init; } = 3.5f;
    /// <summary>How wide a zebra crossing is along the road it crosses.</summary>
    public float ZebraWidth { get; init; } = 3f;
    /// <summary>A zebra starts this far past the kerb line of the crossing's widest road, past the lanes' ends and
    /// the stop lines; cars held at the line wait short of it.</summary>
    public float ZebraOffset { get; init; } = 1.9f;
    /// <summary>People wait for the crossing this far in from the kerb.</summary>
    public float WaitBack { get; init; } = 0.6f;
    /// <summary>The pavement's height above the road.</summary>
    public float KerbHeight { get; init; } = 0.15f;
    /// <summary>At a corner, the chance a person crosses the road there rather than keeps to the pavement.</summary>
    public float CrossChance { get; init; } = 0.3f;

    // Crossing.
    /// <summary>A person steps out only when the next car or the truck is at least this many seconds away (or will
    /// stop before the crossing with room to spare).</summary>
    public float CriticalGapSeconds { get; init; } = 5f;
    /// <summary>Nobody counts on the player stopping: for the truck they want the time to get over the road, up to
    /// this long.</summary>
    public float TruckGapCapSeconds { get; init; } = 12f;
    /// <summary>The braking a person trusts a driver to manage before the crossing.</summary>
    public float TrustedBraking { get; init; } = 1.7f;
    /// <summary>At a lit crossing people start only with this many seconds of the cars' red to spare.</summary>
    public float RedSpareSeconds { get; init; } = 1f;
    /// <summary>After waiting this long at a crossing a person gives up and walks another way.</summary>
    public float PatienceSeconds { get; init; } = 40f;

    // Keeping out of the way.
    /// <summary>A vehicle that would reach a person within this many seconds is coming at them.</summary>
    public float ThreatSeconds { get; init; } = 1.6f;
    /// <summary>A person counts as in a vehicle's way within its half width and this much more.</summary>
    public float ThreatMargin { get; init; } = 1.0f;
    /// <summary>A person's radius on the ground.</summary>
    public float Radius { get; init; } = 0.3f;
    /// <summary>Someone on a zebra further than this from a lane's middle, and walking away from it, is out of the
    /// way of that lane's cars (half the widest car, a person's radius and half a metre to spare).</summary>
    public float LaneClear { get; init; } = 2.2f;
    /// <summary>Seconds a person knocked aside is down and getting up again.</summary>
    public float KnockSeconds { get; init; } = 2.6f;
    /// <summary>What knocking a person aside costs the truck, as a share of what an obstacle hit costs.</summary>
    public float KnockCostShare { get; init; } = 0.4f;
    /// <summary>No one walks nearer than this to the spot where an active zone's passenger waits.</summary>
    public float ZoneClearRadius { get; init; } = 12f;

    // Coming and going, always out of sight.
    /// <summary>A person further than this from the truck is taken away (out of sight) and brought back nearer.</summary>
    public float FarFromTruck { get; init; } = 180f;
    /// <summary>New people appear no further than this from the truck.</summary>
    public float SpawnWithin { get; init; } = 150f;
    /// <summary>At the start nobody is placed nearer than this to the camera.</summary>
    public float StartClearOfEye { get; init; } = 25f;
    /// <summary>Seconds between two looks for a person to bring nearer.</summary>
    public float RespawnEverySeconds { get; init; } = 0.4f;
    /// <summary>People further than this from the camera are not drawn.</summary>
    public float DrawDistance { get; init; } = 140f;

    /// <summary>People on the pavements at each density (Off, Light, Normal, Busy).</summary>
    public int[] People { get; init; } = [0, 15, 30, 60];
}
