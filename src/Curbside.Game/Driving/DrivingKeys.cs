using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>
/// Keyboard and gamepad on the driving screen: they press and release the same driving-input operations as the
/// on-screen controls. W/Up or the right trigger accelerate, S/Down or the left trigger reverse (the triggers in
/// proportion to how far they are pulled), A/D, Left/Right or the d-pad steer, the left stick in proportion, Space or
/// the bottom face button brake all four wheels (S/Down brakes too while the truck rolls forward), Shift or the right
/// bumper pull the handbrake, C camera, R reset (when let go; held for a second, like the pad's Back or the on-screen reset, back onto a clear spot of a lane), H horn, T gear toggle,
/// G guide arrow. The letter keys and every pad button are the player's choice (<see cref="KeyBindings"/>). Each key
/// lights the on-screen button it stands for while it is held.
/// </summary>
public sealed class DrivingKeys : Component, IFrameStep
{
    /// <summary>Holding the reset key this long (seconds) puts the truck back on the nearest lane.</summary>
    public const float RecoveryHold = 1f;

    /// <summary>How fast the steer keys turn the on-screen wheel, degrees per second.</summary>
    public float wheelTurnSpeed = 400f;

    public CarInput? carInput;
    public CameraManager? cameras;
    public DrivingButtons? buttons;
    public CruiseLatch? cruise;

    /// <summary>How far the stick and triggers travel before they count; read from the settings at start.</summary>
    public float deadZone = PadDeadZone.Default;

    /// <summary>True in a frame in which a key or the pad drove (pedals, steering, brakes): the touch controls
    /// step aside.</summary>
    public bool DroveThisFrame { get; private set; }

    private float _throttle;
    private float _reverse;
    private bool _reverseLast;
    private bool _brake;
    private bool _handbrake;
    private int _steer;
    private bool _keySteering;
    private bool _turningWheel;
    private float _resetHeld;
    private bool _resetByKey;

    protected override void OnStarted()
    {
        carInput ??= FindByType<CarInput>();
        cameras ??= FindByType<CameraManager>();
        _keys = KeyBindings.Load(Store);
        _pads = KeyBindings.LoadPad(Store);
        deadZone = PadDeadZone.Of(Store);
        // The tilt scheme's virtual accelerometer leans with the player's steer keys.
        Runtime.Input.TiltLeftKey = _keys[KeyBindings.Left];
        Runtime.Input.TiltRightKey = _keys[KeyBindings.Right];
    }

    // The player's keys and pad buttons, read when the scene starts.
    private Key[] _keys = [.. KeyBindings.All.Select(b => b.Default)];
    private GamepadButton?[] _pads = [.. KeyBindings.All.Select(b => b.Pad)];

    private bool Held(int action) => Runtime.Input.IsHeld(_keys[action]) || (_pads[action] is { } b && Runtime.Input.IsPadHeld(b));
    private bool WentDown(int action) => Runtime.Input.WentDown(_keys[action]) || (_pads[action] is { } b && Runtime.Input.PadWentDown(b));

    public void FrameStep()
    {
        if (carInput is null) return;
        var input = Runtime.Input;

        var throttle = Held(KeyBindings.Accelerate) || input.IsHeld(Key.Up) ? 1f : PadDeadZone.Apply(input.PadAxis(GamepadAxis.RightTrigger), deadZone);
        var reverse = Held(KeyBindings.Reverse) || input.IsHeld(Key.Down) ? 1f : PadDeadZone.Apply(input.PadAxis(GamepadAxis.LeftTrigger), deadZone);
        var brake = Held(KeyBindings.Brake);
        Pedals(throttle, reverse, brake);

        var left = Held(KeyBindings.Left) || input.IsHeld(Key.Left);
        var right = Held(KeyBindings.Right) || input.IsHeld(Key.Right);
        var stick = PadDeadZone.Apply(input.PadAxis(GamepadAxis.LeftX), deadZone);
        Steering(left == right ? 0 : left ? -1 : 1, stick);

        var handbrake = Held(KeyBindings.Handbrake) || input.ShiftHeld;
        if (handbrake != _handbrake) carInput.HandBrake(_handbrake = handbrake);

        DroveThisFrame = throttle > 0f || reverse > 0f || left || right || stick != 0f || brake || handbrake;
        if (buttons is { } b)
        {
            Light(b.Accelerate, throttle > 0f || cruise is { Latched: true });
            Light(b.Reverse, reverse > 0f);
            Light(b.SteerLeft, left || stick < 0f);
            Light(b.SteerRight, right || stick > 0f);
            Light(b.Brake, brake);
            Light(b.Handbrake, handbrake);
            Light(b.Camera, Held(KeyBindings.Camera));
            Light(b.Reset, Held(KeyBindings.Reset));
            Light(b.Horn, Held(KeyBindings.Horn));
            Light(b.Gear, Held(KeyBindings.Gear));
            Light(b.Guide, Held(KeyBindings.Guide));
        }

        if (WentDown(KeyBindings.Camera)) cameras?.NextCam();
        ResetHold();
        if (WentDown(KeyBindings.Horn)) SoundHorn();
        if (WentDown(KeyBindings.Gear)) carInput.ToggleReverse();
        if (WentDown(KeyBindings.Guide)) carInput.ToggleHelper();
    }

    // The reset key, the pad's Back or the on-screen reset: a short press resets when it is let go, as the button
    // always did; held on for a second, the truck goes back onto a lane instead, and stays braked while it is held.
    private void ResetHold()
    {
        var byKey = Held(KeyBindings.Reset);
        var button = buttons?.Reset;
        if (button is { Interactable: false } && !button.IsHeld) button.Interactable = true;
        if (!byKey && button is not { IsHeld: true })
        {
            if (_resetByKey && _resetHeld < RecoveryHold) ResetTruck();
            _resetHeld = 0f;
            _resetByKey = false;
            return;
        }
        _resetByKey |= byKey;
        var before = _resetHeld;
        _resetHeld += Clock.ScaledFrameSeconds;
        if (before < RecoveryHold && _resetHeld >= RecoveryHold)
        {
            RecoverTruck();
            // The held button lets go without its click, which would lift the truck off the lane again.
            if (button is { IsHeld: true }) button.Interactable = false;
        }
        if (_resetHeld >= RecoveryHold) FindByType<LaneRecovery>()?.HoldStill();
    }

    private static void Light(Button button, bool on)
    {
        if (button.Lit != on) button.Lit = on;
    }

    // The pedals are level-triggered and one release clears them all, so a pedal still held is pressed again. Of the
    // accelerator and the reverse pedal the one pressed last wins, as it would on screen; a trigger pulled further is
    // pressed again at its new depth. The brake key is pressed after any of them, so braking wins.
    private void Pedals(float throttle, float reverse, bool brake)
    {
        var input = carInput!;
        var released = (_throttle > 0f && throttle == 0f) || (_reverse > 0f && reverse == 0f);
        if (released) input.ThrottleRalease();
        var pressed = false;
        if (throttle > 0f && (throttle != _throttle || released))
        {
            if (_throttle == 0f) _reverseLast = false;
            input.Throttle(throttle);
            pressed = true;
        }
        if (reverse > 0f && (reverse != _reverse || released || (pressed && _reverseLast)))
        {
            if (_reverse == 0f) _reverseLast = true;
            // The accelerator pressed after it keeps the upper hand until one of them lets go.
            if (_reverseLast || throttle == 0f)
            {
                input.ReverseThrottle(reverse);
                pressed = true;
            }
        }
        if (brake && (!_brake || pressed || released)) input.FootBrake(true);
        else if (!brake && _brake) input.FootBrake(false);
        _throttle = throttle;
        _reverse = reverse;
        _brake = brake;
    }

    // Keys give -1, 0 or +1; the stick, past its dead zone, anything between, and the keys win over it.
    private void Steering(int keys, float stick)
    {
        var input = carInput!;
        var target = keys != 0 ? keys : stick;
        if (input.controllType == 1 && input.SW is { } wheel)
        {
            // In the wheel scheme keys and stick turn the on-screen wheel; it springs back when they let go.
            if (target != 0f && (!wheel.wheelBeingHeld || _turningWheel))
            {
                _turningWheel = wheel.wheelBeingHeld = true;
                wheel.wheelAngle = Euler.StepTowards(wheel.wheelAngle, target * wheel.maximumSteeringAngle, wheelTurnSpeed * Clock.ScaledFrameSeconds);
            }
            else if (target == 0f && _turningWheel)
            {
                _turningWheel = wheel.wheelBeingHeld = false;
            }
        }
        else if (input.controllType == 2 && (keys != 0 || !input.padSteers) && stick == 0f)
        {
            // The tilt scheme reads the virtual accelerometer, which the steer keys lean by themselves.
            if (keys != _steer)
            {
                if (keys == 0) input.SteerRelease();
                else input.Steer(keys < 0);
            }
        }
        else if (target != 0f || _keySteering)
        {
            // Keys and the stick steer through the driving input's shaping, until the command is back to straight
            // after a release. In the tilt scheme the stick steers so too: the tilt's gain would give full lock at a
            // fifth of its travel.
            input.ShapeSteering(target, keys != 0 ? SteerSource.Keys : SteerSource.Pad);
            _keySteering = target != 0f || input.SteerInput != 0f;
            input.padSteers = input.controllType == 2 && _keySteering;
        }
        _steer = keys;
    }

    /// <summary>The horn button.</summary>
    public void SoundHorn()
    {
        var horn = FindTagged("Player")?.FindChild(TruckPrefab.HornName)?.Get<SoundSource>();
        horn?.Play();
    }

    /// <summary>The held reset: the truck back on the nearest clear lane spot, at rest, facing the way its route goes.</summary>
    public void RecoverTruck()
    {
        // A cruising accelerator would drive the truck off the spot it was put on.
        cruise?.End();
        FindByType<LaneRecovery>()?.PutOnLane();
    }

    /// <summary>The reset button: lifts the truck and puts it back on its wheels. Not while the truck is held still
    /// (a zone loading or unloading it): lifted then, it would hang in the air out of the passenger's reach and the
    /// loading would never end.</summary>
    public void ResetTruck()
    {
        cruise?.End();
        if (FindByType<setZaxisRotaion>() is not { } upright || upright.Get<PhysicsBody>() is { IsScriptMoved: true }) return;
        upright.ResetcarPostion();
    }
}
