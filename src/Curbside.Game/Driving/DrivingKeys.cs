using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>
/// Keyboard and gamepad on the driving screen: they press and release the same driving-input operations as the
/// on-screen controls. W/Up or the right trigger accelerate, S/Down or the left trigger reverse, A/D, Left/Right,
/// the stick or the d-pad steer, Space or the bottom face button brake all four wheels (S/Down brakes too while the
/// truck rolls forward), Shift or the right bumper pull the handbrake, C camera, R reset (held for a second: back
/// onto the nearest lane), H horn, T gear toggle, G guide arrow. Each key lights the on-screen button it stands for
/// while it is held.
/// </summary>
public sealed class DrivingKeys : Component, IFrameStep
{
    /// <summary>A trigger or stick counts as pressed beyond this and as released below <see cref="ReleaseLevel"/>.</summary>
    public const float PressLevel = 0.5f;
    public const float ReleaseLevel = 0.3f;

    /// <summary>Holding the reset key this long (seconds) puts the truck back on the nearest lane.</summary>
    public const float RecoveryHold = 1f;

    /// <summary>How fast the steer keys turn the on-screen wheel, degrees per second.</summary>
    public float wheelTurnSpeed = 400f;

    public CarInput? carInput;
    public CameraManager? cameras;
    public DrivingButtons? buttons;
    public CruiseLatch? cruise;

    /// <summary>True in a frame in which a key or the pad drove (pedals, steering, brakes): the touch controls
    /// step aside.</summary>
    public bool DroveThisFrame { get; private set; }

    private bool _throttle;
    private bool _reverse;
    private bool _brake;
    private bool _handbrake;
    private int _steer;
    private bool _keySteering;
    private bool _turningWheel;
    private bool _triggerThrottle;
    private bool _triggerReverse;
    private int _stickSteer;
    private float _resetHeld;

    protected override void OnStarted()
    {
        carInput ??= FindByType<CarInput>();
        cameras ??= FindByType<CameraManager>();
        _keys = KeyBindings.Load(Store);
    }

    // The player's keys, read when the scene starts.
    private Key[] _keys = [.. KeyBindings.All.Select(b => b.Default)];

    public void FrameStep()
    {
        if (carInput is null) return;
        var input = Runtime.Input;

        _triggerThrottle = Latch(_triggerThrottle, input.PadAxis(GamepadAxis.RightTrigger));
        _triggerReverse = Latch(_triggerReverse, input.PadAxis(GamepadAxis.LeftTrigger));
        var stick = input.PadAxis(GamepadAxis.LeftX);
        _stickSteer = stick > PressLevel ? 1 : stick < -PressLevel ? -1 : MathF.Abs(stick) < ReleaseLevel ? 0 : _stickSteer;

        var throttle = input.IsHeld(_keys[KeyBindings.Accelerate]) || input.IsHeld(Key.Up) || _triggerThrottle;
        var reverse = input.IsHeld(_keys[KeyBindings.Reverse]) || input.IsHeld(Key.Down) || _triggerReverse;
        var brake = input.IsHeld(Key.Space) || input.IsPadHeld(GamepadButton.South);
        Pedals(throttle, reverse, brake);

        var left = input.IsHeld(_keys[KeyBindings.Left]) || input.IsHeld(Key.Left) || input.IsPadHeld(GamepadButton.DpadLeft) || _stickSteer < 0;
        var right = input.IsHeld(_keys[KeyBindings.Right]) || input.IsHeld(Key.Right) || input.IsPadHeld(GamepadButton.DpadRight) || _stickSteer > 0;
        Steering(left == right ? 0 : left ? -1 : 1);

        var handbrake = input.ShiftHeld || input.IsPadHeld(GamepadButton.RightBumper);
        if (handbrake != _handbrake) carInput.HandBrake(_handbrake = handbrake);

        DroveThisFrame = throttle || reverse || left || right || brake || handbrake;
        if (buttons is { } b)
        {
            Light(b.Accelerate, throttle || cruise is { Latched: true });
            Light(b.Reverse, reverse);
            Light(b.SteerLeft, left);
            Light(b.SteerRight, right);
            Light(b.Brake, brake);
            Light(b.Handbrake, handbrake);
            Light(b.Camera, input.IsHeld(_keys[KeyBindings.Camera]) || input.IsPadHeld(GamepadButton.North));
            Light(b.Reset, input.IsHeld(_keys[KeyBindings.Reset]) || input.IsPadHeld(GamepadButton.Back));
            Light(b.Horn, input.IsHeld(_keys[KeyBindings.Horn]) || input.IsPadHeld(GamepadButton.LeftStick));
            Light(b.Gear, input.IsHeld(_keys[KeyBindings.Gear]) || input.IsPadHeld(GamepadButton.East));
            Light(b.Guide, input.IsHeld(_keys[KeyBindings.Guide]));
        }

        if (input.WentDown(_keys[KeyBindings.Camera]) || input.PadWentDown(GamepadButton.North)) cameras?.NextCam();
        if (input.WentDown(_keys[KeyBindings.Reset]) || input.PadWentDown(GamepadButton.Back)) ResetTruck();
        // A short press resets as it always did; held on for a second, the truck goes back onto the nearest lane.
        // The on-screen button the same, only its short press works on the click.
        var resetButton = buttons?.Reset;
        if (input.IsHeld(_keys[KeyBindings.Reset]) || input.IsPadHeld(GamepadButton.Back) || resetButton is { IsHeld: true })
        {
            var before = _resetHeld;
            _resetHeld += Clock.ScaledFrameSeconds;
            if (before < RecoveryHold && _resetHeld >= RecoveryHold)
            {
                // The held button has done its work: its release must not lift the truck off the lane again.
                resetButton?.Cancel();
                RecoverTruck();
            }
        }
        else _resetHeld = 0f;
        if (input.WentDown(_keys[KeyBindings.Horn]) || input.PadWentDown(GamepadButton.LeftStick)) SoundHorn();
        if (input.WentDown(_keys[KeyBindings.Gear]) || input.PadWentDown(GamepadButton.East)) carInput.ToggleReverse();
        if (input.WentDown(_keys[KeyBindings.Guide])) carInput.ToggleHelper();
    }

    private static void Light(Button button, bool on)
    {
        if (button.Lit != on) button.Lit = on;
    }

    private static bool Latch(bool was, float level) => level > PressLevel || (was && level >= ReleaseLevel);

    // The pedals are level-triggered and one release clears them all, so a key still held is pressed again; the
    // brake key is pressed last, so braking wins over the accelerator.
    private void Pedals(bool throttle, bool reverse, bool brake)
    {
        var released = (_throttle && !throttle) || (_reverse && !reverse);
        if (released) carInput!.ThrottleRalease();
        if (throttle && (!_throttle || released)) carInput!.Throttle();
        if (reverse && (!_reverse || released)) carInput!.ReverseThrottle();
        if (brake && (!_brake || released || (throttle && !_throttle))) carInput!.FootBrake(true);
        else if (!brake && _brake) carInput!.FootBrake(false);
        _throttle = throttle;
        _reverse = reverse;
        _brake = brake;
    }

    private void Steering(int direction)
    {
        var input = carInput!;
        if (input.controllType == 1 && input.SW is { } wheel)
        {
            // In the wheel scheme the keys turn the on-screen wheel; it springs back when they let go.
            if (direction != 0 && (!wheel.wheelBeingHeld || _turningWheel))
            {
                _turningWheel = wheel.wheelBeingHeld = true;
                wheel.wheelAngle = Euler.StepTowards(wheel.wheelAngle, direction * wheel.maximumSteeringAngle, wheelTurnSpeed * Clock.ScaledFrameSeconds);
            }
            else if (direction == 0 && _turningWheel)
            {
                _turningWheel = wheel.wheelBeingHeld = false;
            }
        }
        else if (input.controllType == 2)
        {
            // The tilt scheme reads the virtual accelerometer, which these keys and the stick lean by themselves.
            if (direction != _steer)
            {
                if (direction == 0) input.SteerRelease();
                else input.Steer(direction < 0);
            }
        }
        else if (direction != 0 || _keySteering)
        {
            // Keys steer through the driving input's shaping, until the command is back to straight after a release.
            input.ShapeSteering(direction, SteerSource.Keys);
            _keySteering = direction != 0 || input.SteerInput != 0f;
        }
        _steer = direction;
    }

    /// <summary>The horn button.</summary>
    public void SoundHorn()
    {
        var horn = FindTagged("Player")?.FindChild(TruckPrefab.HornName)?.Get<SoundSource>();
        horn?.Play();
    }

    /// <summary>The held reset: the truck back on the nearest lane, stopped, facing along it.</summary>
    public void RecoverTruck() => FindByType<LaneRecovery>()?.PutOnLane();

    /// <summary>The reset button: lifts the truck and puts it back on its wheels.</summary>
    public void ResetTruck() => FindByType<setZaxisRotaion>()?.ResetcarPostion();
}
