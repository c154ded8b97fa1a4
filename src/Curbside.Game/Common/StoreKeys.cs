using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// Every key the game keeps in the store, in one place. Flags hold 3 for on, owned or night and 0 (or nothing) for
/// off; the paint purchase flags alone hold 1. Keys of a family ("Car", "Bus", "Truck") are built by the helpers
/// below so the spelling lives here only.
/// </summary>
public static class StoreKeys
{
    /// <summary>The wallet; no lower bound.</summary>
    public const string Coins = "Coins";
    /// <summary>Rides completed in the current workday.</summary>
    public const string CurrentRide = "currentRide";
    public const string Day = "Day";
    /// <summary>Text: wall-clock ticks of the last day rollover.</summary>
    public const string LastChestOpen = "lastchestOpen";
    public const string Muted = "Muted";
    /// <summary>Last rewarded-video outcome: 1 earned, 2 failed, 0 reported.</summary>
    public const string Reward = "reward";
    /// <summary>Control scheme: 0 arrows, 1 wheel, 2 tilt.</summary>
    public const string Controll = "Controll";
    public const string NightMode = "NightMode";
    public const string FirstRun = "FirstRun";
    public const string AmbientSound = "AmbientSound";
    public const string Sea = "Sea";
    public const string AmplifyColor = "amplifyColor";
    /// <summary>Graphics preset 0, 3 or 5.</summary>
    public const string Quality = "Quality";
    /// <summary>Render height 506, 720 or 1080.</summary>
    public const string Resolution = "Resolution";

    /// <summary>Adds <paramref name="amount"/> straight on the wallet, as the game's rules do.</summary>
    public static void AddCoins(KeyStore store, int amount) => AddTo(store, Coins, amount);

    /// <summary>Adds on a counter key, stopping at the integer limits: a wallet or a day count wrapping round would
    /// turn the player's savings into a debt.</summary>
    public static void AddTo(KeyStore store, string key, int amount) => store.WriteInt(key, Saturated(store.ReadInt(key), amount));

    public static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
