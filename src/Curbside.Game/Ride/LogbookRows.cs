namespace Curbside.Game.Ride;

public enum RideOutcome { Paid, Failed }

/// <summary>One ride of the logbook, as it ended. Distances in metres, times in seconds, money in coins.</summary>
public sealed record RideRecord
{
    public int Workday { get; init; }
    public string Map { get; init; } = "";
    public bool Night { get; init; }
    public string Vehicle { get; init; } = "";
    public char From { get; init; } = ' ';
    public char To { get; init; } = ' ';
    /// <summary>The street route from the pick-up to the drop-off, as the guide planned it.</summary>
    public float RouteMetres { get; init; }
    /// <summary>What the truck drove from taking the call to the end of the ride.</summary>
    public float DrivenMetres { get; init; }
    public float TimeLimit { get; init; }
    public float TimeUsed { get; init; }
    public int Fare { get; init; }
    public int Bonus { get; init; }
    public int Fine { get; init; }
    public float FuelUsed { get; init; }
    public float ConditionLost { get; init; }
    public RideOutcome Outcome { get; init; }
    public DateTime StartedUtc { get; init; }
    public DateTime EndedUtc { get; init; }
    /// <summary>The truck's way on the ground (x, z), a point every few metres; drawn small on the logbook screen.</summary>
    public string Path { get; init; } = "";

    /// <summary>What the ride put into the wallet, fine taken off.</summary>
    public int Amount => Fare + Bonus - Fine;
}

/// <summary>One wallet entry as the logbook keeps it.</summary>
public sealed record WalletRecord(DateTime AtUtc, WalletReason Reason, int Amount, int BalanceAfter);

/// <summary>What a ride or a day bonus adds to a workday's line: counts and coins to add, and whether the target was met.</summary>
public sealed record DayRecord(int Workday, int Rides, int Earnings, bool TargetMet);

/// <summary>A workday's line of the logbook.</summary>
public sealed record DayLine(int Workday, int Rides, int Earnings, bool TargetMet);

/// <summary>The sums the logbook screen shows for a span of rides.</summary>
public sealed record LogbookTotals(int Rides, long Earnings, long Fines, double DistanceMetres, int BestBonus);

/// <summary>What the logbook screen reads at once: totals, the last workdays, the balance after the last wallet
/// entries and the last rides, newest first.</summary>
public sealed record LogbookView(
    LogbookTotals Today,
    LogbookTotals AllTime,
    IReadOnlyList<DayLine> Days,
    IReadOnlyList<int> Balances,
    IReadOnlyList<RideRecord> Rides)
{
    public static readonly LogbookView Empty = new(new(0, 0, 0, 0, 0), new(0, 0, 0, 0, 0), [], [], []);

    public bool IsEmpty => AllTime.Rides == 0;
}
