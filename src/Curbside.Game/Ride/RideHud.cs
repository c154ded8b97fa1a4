using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ride;

/// <summary>The ride scene's on-screen objects, as the scene builder made them: what players see and press.</summary>
public sealed class RideHud
{
    public SceneObject Canvas = null!;

    // Calls.
    public SceneObject CallPanel = null!;
    public Button AcceptCall = null!;
    public Button RejectCall = null!;
    public SceneObject CallMessage = null!;
    public Button CloseCallMessage = null!;

    // Ride progress.
    public SceneObject LoadingCover = null!;
    public SceneObject LoadingImage = null!;
    public List<SceneObject> CountDown = [];
    public SceneObject TimerDisplay = null!;
    public Label TimerMinutes = null!;
    public Label TimerSeconds = null!;

    // Ride complete.
    public SceneObject RideComplete = null!;
    public Label Fare = null!;
    public Label Bonus = null!;
    public Label Tip = null!;
    public Label Sum = null!;
    public Label TotalTime = null!;
    public Label CompleteTime = null!;
    public Button CloseRideComplete = null!;

    // Fine and workday.
    public SceneObject FinePanel = null!;
    public Label FineText = null!;
    public Button CloseFine = null!;
    public SceneObject TaskComplete = null!;
    public Button CloseTaskComplete = null!;
    public Label Day = null!;
    public Label Target = null!;
    public Label RidesToday = null!;

    // Wallet.
    public Label Wallet = null!;
    public Label CoinsLabel = null!;

    // Fuel and condition.
    public Picture FuelBar = null!;
    public Label FuelPercent = null!;
    public Picture ConditionBar = null!;
    public Label ConditionPercent = null!;
    public SceneObject HitFlash = null!;
    public List<SceneObject> Faces = [];
    public SceneObject OutOfFuel = null!;
    public Button Refuel = null!;
    public Button CloseOutOfFuel = null!;
    public SceneObject Wrecked = null!;
    public Button Repair = null!;
    public Button CloseWrecked = null!;

    // Driving controls: the driving layer puts its on-screen controls under these.
    public SceneObject DrivingControls = null!;
    public SceneObject ExtraControls = null!;
    public Button Horn = null!;
    public Button ResetCar = null!;

    // Pause menu.
    public Button PauseButton = null!;
    public SceneObject PauseMenu = null!;
    public Label Score = null!;
    public Button Resume = null!;
    public Button Retry = null!;
    public Button Exit = null!;
}
