using Curbside.Engine;

namespace Curbside.Game.Common;

/// <summary>
/// Every key the game keeps in the store, in one place. Flags hold <see cref="On"/> for on, owned or night and
/// <see cref="Off"/> (or nothing) for off, read and written through <see cref="StoreFlags"/>; the paint purchase flags
/// alone hold 1. Keys of a family ("Car", "Bus", "Truck") are built by the helpers below so the spelling lives here
/// only.
/// </summary>
public static class StoreKeys
{
    /// <summary>What a flag key holds when on: the number the game has always stored.</summary>
    public const int On = 3;
    public const int Off = 0;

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
    /// <summary>The player's ad consent as our ad network keeps it: 0 unknown, 1 denied, 4 consented.</summary>
    public const string AdConsent = "AdConsent";
    /// <summary>Control scheme: 0 arrows, 1 wheel, 2 tilt.</summary>
    public const string Controll = "Controll";
    public const string NightMode = "NightMode";
    public const string FirstRun = "FirstRun";
    public const string AmbientSound = "AmbientSound";
    public const string Sea = "Sea";
    public const string AmplifyColor = "amplifyColor";
    /// <summary>Graphics preset, one of the ids of the quality table (0, 3 or 5).</summary>
    public const string Quality = "Quality";
    /// <summary>Render height, one of the heights of the resolution table (506, 720 or 1080).</summary>
    public const string Resolution = "Resolution";

    private const string ColourPurchasedPrefix = "colour_purchased";

    // ---- our own desktop settings ------------------------------------------------------------------------------

    /// <summary>Flag: the ride's corner map is north-up; otherwise it turns with the truck (heading-up).</summary>
    public const string MapNorthUp = "MapNorthUp";
    /// <summary>Float 0..1, the menu and ride music; missing means full.</summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>Float 0..1, every other sound; missing means full.</summary>
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>Flag: the ride pauses when the window loses focus; missing means on.</summary>
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";
    /// <summary>On-screen driving controls: 0 auto (hidden while keys or a pad drive), 1 always, 2 never.</summary>
    public const string OnScreenControls = "OnScreenControls";
    /// <summary>Flag: borderless fullscreen when on, windowed when off.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>The window's place and size while windowed, in screen pixels; missing until the window has moved or
    /// been resized.</summary>
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    /// <summary>Float, the chase camera's field of view in degrees (50..90; the cockpit's is 10 wider); missing
    /// means 60.</summary>
    public const string FieldOfView = "FieldOfView";
    /// <summary>Flag: the level mode's best run drives beside the player as a ghost (on when missing).</summary>
    public const string Ghost = "Ghost";
    /// <summary>Int, the size of menus and HUD in percent (90, 100, 110, 125 or 150); missing means 100.</summary>
    public const string UiScale = "UiScale";
    /// <summary>Text, the size the whole frame is drawn at while fullscreen ("1600x900"), scaled up to the screen;
    /// "Desktop" or missing: the screen's own size.</summary>
    public const string FullscreenResolution = "FullscreenResolution";
    /// <summary>Flag: the speedometer shows mph; otherwise km/h.</summary>
    public const string SpeedInMph = "SpeedInMph";
    /// <summary>Flag: vertical sync; missing means on.</summary>
    public const string VSync = "VSync";
    /// <summary>Frames per second at most: 30, 60, 120 or 144, 0 for no cap; missing means 60.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>Float, the orbit camera's mouse speed factor; missing means 1.</summary>
    public const string MouseSensitivity = "MouseSensitivity";
    /// <summary>Cars in the ride's streets: 0 off, 1 light, 2 normal, 3 busy; missing means off.</summary>
    public const string TrafficDensity = "TrafficDensity";

    /// <summary>The ride clock: 3 relaxed (more time, no fine), 0 standard. Missing until the first ride's panel
    /// offered the choice.</summary>
    public const string RideClock = "RideClock";

    /// <summary>3: the on-screen wheel stays where the pointer leaves it; otherwise it springs back (the default).</summary>
    public const string WheelHoldsAngle = "WheelHoldsAngle";

    /// <summary>Float 0..0.5, how far the pad's stick and triggers travel before they count; missing means 0.15.</summary>
    public const string PadDeadZone = "PadDeadZone";

    /// <summary>The key bound to a driving action, as the engine's key number; missing means the default key.</summary>
    public static string Binding(string action) => "Key_" + action;

    /// <summary>The pad button bound to a driving action, as the engine's button number (-1 none); missing means the
    /// default button.</summary>
    public static string PadBinding(string action) => "Pad_" + action;

    // ---- families ----------------------------------------------------------------------------------------------

    /// <summary>"Car", "Bus" or "Truck": the first part of every key of a family.</summary>
    public static string Family(VehicleType type) => type switch
    {
        VehicleType.Bus => "Bus",
        VehicleType.Truck => "Truck",
        _ => "Car",
    };

    /// <summary>The chosen vehicle of a family: "CarID", "BusID", "TruckID".</summary>
    public static string ChosenVehicle(VehicleType type) => Family(type) + "ID";

    /// <summary>Flag: vehicle <paramref name="n"/> is owned: "Car0", "Bus2" ...</summary>
    public static string Owned(VehicleType type, int n) => Family(type) + Number(n);

    /// <summary>Paint colour 0..5 of vehicle <paramref name="n"/>: "CarColor1" ...</summary>
    public static string VehicleColor(VehicleType type, int n) => Family(type) + "Color" + Number(n);

    /// <summary>The same key from the number as a vehicle model writes it.</summary>
    public static string VehicleColor(VehicleType type, string n) => Family(type) + "Color" + n;

    /// <summary>Unlocked maps of a family: "CarLevelNum" ...</summary>
    public static string LevelNum(VehicleType type) => Family(type) + "LevelNum";

    /// <summary>Chosen map of a family: "CarLevelID" ...</summary>
    public static string LevelId(VehicleType type) => Family(type) + "LevelID";

    /// <summary>Floats, the best time of map <paramref name="k"/>: "CarMinutes0", "CarSeconds0" ...</summary>
    public static string BestMinutes(VehicleType type, int k) => Family(type) + "Minutes" + Number(k);
    public static string BestSeconds(VehicleType type, int k) => Family(type) + "Seconds" + Number(k);

    /// <summary>1 when paint colour <paramref name="i"/> is bought, for every vehicle.</summary>
    public static string ColourPurchased(int i) => ColourPurchasedPrefix + Number(i);

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Adds on a counter key, stopping at the integer limits: a wallet or a day count wrapping round would
    /// turn the player's savings into a debt.</summary>
    public static void AddTo(KeyStore store, string key, int amount) => store.WriteInt(key, Saturated(store.ReadInt(key), amount));

    public static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
