using Curbside.Engine;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>Why the wallet changed.</summary>
public enum WalletReason
{
    Fare,
    TimeBonus,
    DayBonus,
    Fine,
    RejectCharge,
    Refuel,
    Repair,
    Purchase,
    Reward,
    FirstRunGrant,
}

/// <summary>One change of the wallet: what was actually added (after the integer limits) and the balance after it.</summary>
public readonly record struct WalletEntry(WalletReason Reason, int Amount, int BalanceAfter);

/// <summary>
/// The one way the game changes "Coins": every change names its reason, stops at the integer limits (a wallet
/// wrapping round would turn savings into a debt) and tells the runtime's listeners what was actually added, so a
/// ledger kept from the entries always adds up to the balance. One wallet per runtime, kept in its services.
/// </summary>
public sealed class RideWallet
{
    private readonly KeyStore _store;

    /// <summary>A wallet over a store of its own (tests); the game uses <see cref="Of"/>.</summary>
    public RideWallet(KeyStore store) => _store = store;

    /// <summary>The runtime's wallet, made on first use.</summary>
    public static RideWallet Of(Runtime runtime)
    {
        var wallet = runtime.Services.Get<RideWallet>();
        if (wallet is null)
        {
            wallet = new RideWallet(runtime.Store);
            runtime.Services.Set(wallet);
            // Every entry goes into the logbook, wherever in the game the coins changed.
            Logbook.Of(runtime)?.Follow(wallet, runtime);
        }
        return wallet;
    }

    /// <summary>Raised after each change, on the frame loop's thread.</summary>
    public event Action<WalletEntry>? Changed;

    public int Balance => _store.ReadInt(StoreKeys.Coins);

    /// <summary>Adds <paramref name="amount"/> (negative to charge) for <paramref name="reason"/>.</summary>
    public WalletEntry Add(WalletReason reason, int amount)
    {
        var before = Balance;
        return Record(reason, before, StoreKeys.Saturated(before, amount));
    }

    /// <summary>Sets the balance outright (the first run's grant); the entry holds the difference.</summary>
    public WalletEntry Set(WalletReason reason, int balance) => Record(reason, Balance, balance);

    private WalletEntry Record(WalletReason reason, int before, int after)
    {
        _store.WriteInt(StoreKeys.Coins, after);
        var entry = new WalletEntry(reason, (int)Math.Clamp((long)after - before, int.MinValue, int.MaxValue), after);
        Changed?.Invoke(entry);
        return entry;
    }
}
