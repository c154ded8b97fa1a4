using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Ride;

/// <summary>
/// The ride scene's screen as <see cref="RideSceneBuilder"/> built it, once: every widget the ride components and the
/// scene touch. Panels are the objects shown and hidden; the dialogs behind them stack (see <see cref="ModalPanel"/>).
/// </summary>
public sealed record RideHud
{
    public required ScreenKit Kit { get; init; }
    public required SceneObject Canvas { get; init; }

    // Calls.
    public required DialogHandle Call { get; init; }
    public SceneObject CallPanel => Call.Object;
    public required Button AcceptCall { get; init; }
    public required Button RejectCall { get; init; }
    public required DialogHandle Accepted { get; init; }
    public SceneObject CallMessage => Accepted.Object;
    public required Button CloseCallMessage { get; init; }
    /// <summary>On the very first ride only: the message's second button, which picks the relaxed ride clock.</summary>
    public Button? RelaxedClock { get; init; }

    // Ride progress.
    /// <summary>The cover over everything while the scene starts (a canvas of its own, over every other).</summary>
    public required SceneObject LoadingCover { get; init; }
    public required SceneObject LoadingImage { get; init; }
    public required List<SceneObject> CountDown { get; init; }
    public required SceneObject TimerDisplay { get; init; }
    public required Label TimerMinutes { get; init; }
    public required Label TimerSeconds { get; init; }

    // Ride complete.
    public required DialogHandle Complete { get; init; }
    public SceneObject RideComplete => Complete.Object;
    public required Label Fare { get; init; }
    public required Label Bonus { get; init; }
    public required Label Tip { get; init; }
    public required Label Sum { get; init; }
    public required Label TotalTime { get; init; }
    public required Label CompleteTime { get; init; }
    public required Button CloseRideComplete { get; init; }

    // Fine and workday.
    public required DialogHandle Fine { get; init; }
    public SceneObject FinePanel => Fine.Object;
    public required Label FineText { get; init; }
    public required Button CloseFine { get; init; }
    public required DialogHandle DayDone { get; init; }
    public SceneObject TaskComplete => DayDone.Object;
    public required Button CloseTaskComplete { get; init; }
    public required Label Day { get; init; }
    public required Label Target { get; init; }
    public required Label RidesToday { get; init; }

    // Wallet and store.
    public required Label Wallet { get; init; }
    /// <summary>The store's own wallet line.</summary>
    public required Label CoinsLabel { get; init; }
    public required Button StoreButton { get; init; }
    public required DialogHandle Store { get; init; }
    public SceneObject StorePanel => Store.Object;
    public required Button BuyFuel { get; init; }
    public required Button BuyRepair { get; init; }
    public required Button CloseStore { get; init; }

    // Fuel and condition.
    public required GaugeHandle FuelGauge { get; init; }
    public Picture FuelBar => FuelGauge.Fill;
    public Label FuelPercent => FuelGauge.Value;
    public required GaugeHandle ConditionGauge { get; init; }
    public Picture ConditionBar => ConditionGauge.Fill;
    public Label ConditionPercent => ConditionGauge.Value;
    public required SceneObject HitFlash { get; init; }
    /// <summary>The passenger's faces: [0] usual, [1] upset.</summary>
    public required List<SceneObject> Faces { get; init; }
    public required DialogHandle Empty { get; init; }
    public SceneObject OutOfFuel => Empty.Object;
    public required Button Refuel { get; init; }
    public required Button CloseOutOfFuel { get; init; }
    public required DialogHandle Wreck { get; init; }
    public SceneObject Wrecked => Wreck.Object;
    public required Button Repair { get; init; }
    public required Button CloseWrecked { get; init; }

    // Driving controls: the driving layer builds its on-screen controls under this; the ride hides them together.
    public required SceneObject DrivingControls { get; init; }
    /// <summary>The horn and reset buttons, under the object the ride hides its extra controls by.</summary>
    public required SceneObject ExtraControls { get; init; }
    public required Button Horn { get; init; }
    public required Button ResetCar { get; init; }

    /// <summary>The city map's frame in the corner, which the scene fills with its map.</summary>
    public required Picture MapFrame { get; init; }
    /// <summary>The large map's frame over the view (hidden until asked for), and the turn hint under the corner map.</summary>
    public required Picture LargeMap { get; init; }
    public required Label RouteHint { get; init; }

    // Pause menu.
    public required Button PauseButton { get; init; }
    public required DialogHandle Pause { get; init; }
    public SceneObject PauseMenu => Pause.Object;
    public required Label Score { get; init; }
    public required Button Resume { get; init; }
    public required Button Retry { get; init; }
    public required Button Exit { get; init; }
}
