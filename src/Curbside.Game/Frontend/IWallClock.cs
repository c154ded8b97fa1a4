namespace Curbside.Game.Frontend;

/// <summary>The local wall clock in 100 ns ticks from 1 January of year 1. Tests install their own in the runtime's
/// services to move time by days in a few frames.</summary>
public interface IWallClock
{
    ulong NowTicks { get; }
}

/// <summary>The machine's local time.</summary>
public sealed class LocalWallClock : IWallClock
{
    public static readonly LocalWallClock Instance = new();

    public ulong NowTicks => (ulong)DateTime.Now.Ticks;
}
