using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// This frame's input, filled once per game frame by the host (or by a test) so nothing is lost between frames.
/// </summary>
/// <remarks>
/// Writers (the host's <see cref="IInputSource"/> or a test, before <see cref="Runtime.StepFrame"/>) set device
/// levels: keys held, the pointer's position and button, touches, wheel notches, the gamepad. At step 1 of the
/// frame the runtime latches them into this frame's snapshot, which is what the readers see for the whole frame:
/// "down" and "up" are edges against the previous frame's snapshot. A key tapped and released between two frames is
/// still seen as down for one frame (<see cref="TapKey"/>).
///
/// Screen positions are window pixels with the origin at the bottom-left corner and y up; the UI uses the same.
/// The mouse is the pointer and also touch 0 while its left button is held.
/// </remarks>
public sealed partial class InputState
{
    public const int MaxTouches = 5;

    /// <summary>"Mouse X" / "Mouse Y" are pointer movement in pixels times this.</summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>"Mouse ScrollWheel" moves by this per wheel notch (positive: wheel pushed away).</summary>
    public const float WheelNotch = 0.1f;

    /// <summary>Largest sideways lean of the virtual accelerometer, in g (sin 30°).</summary>
    public const float MaxTiltX = 0.5f;

    /// <summary>How fast the keys lean the virtual accelerometer: full lean in a quarter second.</summary>
    public const float TiltKeyRate = 4f;

    private const int KeyCount = (int)Key.KeypadMinus + 1;
    private const int ButtonCount = (int)GamepadButton.DpadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    // Written by the source.
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _tapKeys = new bool[KeyCount];
    private readonly bool[] _rawTouchDown = new bool[MaxTouches];
    private readonly Vector2[] _rawTouchPos = new Vector2[MaxTouches];
    private readonly bool[] _tapTouch = new bool[MaxTouches];
    private readonly bool[] _rawButtons = new bool[ButtonCount];
    private readonly float[] _rawAxes = new float[AxisCount];
    private Vector2 _rawPointer;
    private float _rawWheel;
    private Vector3? _tiltOverride;
    private bool _rawPadConnected;

    // This frame's snapshot and the previous one.
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _prevButtons = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _touchDown = new bool[MaxTouches];
    private readonly Touch[] _active = new Touch[MaxTouches];
    private float _tiltLean;

    // The true snapshot while it is withheld from the readers (see Withhold).
    private readonly bool[] _keptKeys = new bool[KeyCount];
    private readonly bool[] _keptButtons = new bool[ButtonCount];
    private readonly bool[] _keptTouchDown = new bool[MaxTouches];
    private bool _withheld;

    /// <summary>Window size in pixels; the canvas scales to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>Frames latched so far.</summary>
    public long Frame { get; private set; }

    // ---- writing (host or test) ---------------------------------------------------------------------------------

    public void SetKey(Key key, bool held)
    {
        if (key == Key.None) return;
        _rawKeys[(int)key] = held;
    }

    /// <summary>A press and release that both happened since the last frame: seen as down for one frame.</summary>
    public void TapKey(Key key)
    {
        if (key == Key.None) return;
        _tapKeys[(int)key] = true;
    }

    /// <summary>The mouse: its position (pixels, y up) and whether its main button is held. It is touch 0.</summary>
    public void SetPointer(Vector2 position, bool pressed)
    {
        _rawPointer = position;
        _rawTouchPos[0] = position;
        _rawTouchDown[0] = pressed;
    }

    /// <summary>Moves the pointer without changing its button.</summary>
    public void MovePointer(Vector2 position) => SetPointer(position, _rawTouchDown[0]);

    /// <summary>A click that went down and up since the last frame: touch 0 begins this frame and ends the next.</summary>
    public void TapPointer(Vector2 position)
    {
        SetPointer(position, true);
        _tapTouch[0] = true;
    }

    /// <summary>A finger (1..4 for a second finger and on; 0 is the mouse).</summary>
    public void SetTouch(int index, Vector2 position, bool down)
    {
        if ((uint)index >= MaxTouches) return;
        if (index == 0)
        {
            SetPointer(position, down);
            return;
        }
        _rawTouchPos[index] = position;
        _rawTouchDown[index] = down;
    }

    /// <summary>Adds wheel notches turned since the last frame (positive: pushed away from the player).</summary>
    public void AddScroll(float notches) => _rawWheel += notches;

    /// <summary>Sets the accelerometer directly (a test or a real sensor); null returns to the keys and stick.</summary>
    public void SetTilt(Vector3? tilt) => _tiltOverride = tilt;

    public void SetGamepadConnected(bool connected) => _rawPadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool held) => _rawButtons[(int)button] = held;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _rawAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Lets go of every key, button and touch (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawButtons);
        Array.Clear(_rawAxes);
        Array.Clear(_rawTouchDown);
    }

    // ---- reading ------------------------------------------------------------------------------------------------

    /// <summary>True while the key is held.</summary>
    public bool IsHeld(Key key) => _keys[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WentDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    /// <summary>True in the frame the key was let go.</summary>
    public bool WentUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool AnyKeyWentDown { get; private set; }

    public bool ShiftHeld => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);
    public bool ControlHeld => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);
    public bool AltHeld => IsHeld(Key.LeftAlt) || IsHeld(Key.RightAlt);

    /// <summary>Pointer position in pixels (y up), whether or not its button is held.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The pointer's main button is held (touch 0 is down).</summary>
    public bool PointerHeld => _touchDown[0];

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => _touches[0].Phase == TouchPhase.Began;

    /// <summary>The pointer was let go this frame.</summary>
    public bool PointerReleased => _touches[0].Phase == TouchPhase.Ended;

    /// <summary>Touch 0 (the mouse), whatever its phase (None when not touching).</summary>
    public Touch Pointer => _touches[0];

    /// <summary>Touches down this frame or lifted this frame.</summary>
    public int ActiveTouchCount { get; private set; }

    /// <summary>The i-th current touch, in finger order.</summary>
    public Touch ActiveTouch(int i)
    {
        if ((uint)i >= (uint)ActiveTouchCount) throw new ArgumentOutOfRangeException(nameof(i), $"Only {ActiveTouchCount} touches this frame.");
        return _active[i];
    }

    /// <summary>False while the window is in the background; the host sets it, a headless run never does.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The player's factor on "Mouse X" and "Mouse Y" (camera mouse sensitivity).</summary>
    public float PointerSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.1f, 5f);
    }

    private float _sensitivity = 1f;

    /// <summary>Wheel this frame, in <see cref="WheelNotch"/> units per notch.</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>"Mouse ScrollWheel", "Mouse X" or "Mouse Y".</summary>
    public float Axis(string name) => name switch
    {
        "Mouse ScrollWheel" => ScrollWheel,
        "Mouse X" => PointerDelta.X * PointerAxisScale * _sensitivity,
        "Mouse Y" => PointerDelta.Y * PointerAxisScale * _sensitivity,
        _ => throw new ArgumentException($"Unknown input axis \"{name}\"", nameof(name)),
    };

    /// <summary>
    /// The accelerometer in g. Lying level it reads (0, 0, -1); leaning right makes x positive. Without a sensor it is
    /// leaned by A/D or the Left/Right keys and by the gamepad's left stick, up to <see cref="MaxTiltX"/>.
    /// </summary>
    public Vector3 Tilt { get; private set; } = new(0f, 0f, -1f);

    public bool GamepadConnected { get; private set; }
    public bool IsPadHeld(GamepadButton b) => _buttons[(int)b];
    public bool PadWentDown(GamepadButton b) => _buttons[(int)b] && !_prevButtons[(int)b];
    public bool PadWentUp(GamepadButton b) => !_buttons[(int)b] && _prevButtons[(int)b];
    public float PadAxis(GamepadAxis a) => _axes[(int)a];

    // ---- frame plumbing -----------------------------------------------------------------------------------------

    internal void BeginFrame() { }

    /// <summary>Takes this frame's snapshot from what the writers set (step 1, after the host's capture).</summary>
    internal void Latch()
    {
        if (_withheld)
        {
            // Edges are taken against what the devices really did, so a key that closed a full-screen panel does
            // not go down again for whatever is under it.
            _withheld = false;
            Array.Copy(_keptKeys, _keys, KeyCount);
            Array.Copy(_keptButtons, _buttons, ButtonCount);
            Array.Copy(_keptTouchDown, _touchDown, MaxTouches);
        }
        Frame++;
        AnyKeyWentDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _prevKeys[i] = _keys[i];
            _keys[i] = _rawKeys[i] || _tapKeys[i];
            _tapKeys[i] = false;
            if (_keys[i] && !_prevKeys[i]) AnyKeyWentDown = true;
        }

        GamepadConnected = _rawPadConnected;
        for (var i = 0; i < ButtonCount; i++)
        {
            _prevButtons[i] = _buttons[i];
            _buttons[i] = _rawButtons[i];
        }
        Array.Copy(_rawAxes, _axes, AxisCount);

        var oldPointer = PointerPosition;
        PointerPosition = _rawPointer;
        PointerDelta = Frame == 1 ? Vector2.Zero : _rawPointer - oldPointer;

        ActiveTouchCount = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            var was = _touchDown[i];
            var now = _rawTouchDown[i];
            var pos = _rawTouchPos[i];
            var old = _touches[i].Position;
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (now && !was) phase = TouchPhase.Began;
            else if (now)
            {
                delta = pos - old;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else if (was)
            {
                phase = TouchPhase.Ended;
                delta = pos - old;
            }
            else phase = TouchPhase.None;
            _touches[i] = new Touch(i, pos, delta, phase);
            _touchDown[i] = now;
            if (phase != TouchPhase.None) _active[ActiveTouchCount++] = _touches[i];
            if (_tapTouch[i])
            {
                // The click is over: it ends at the next latch.
                _tapTouch[i] = false;
                _rawTouchDown[i] = false;
            }
        }

        ScrollWheel = _rawWheel * WheelNotch;
        _rawWheel = 0f;

        UpdateTilt();
    }

    /// <summary>True from a <see cref="Withhold"/> to the next frame's snapshot.</summary>
    public bool IsWithheld => _withheld;

    /// <summary>
    /// For the rest of this frame every reader sees idle devices: no key or button held, no edges, no touches, no
    /// wheel, no pointer movement, the tilt level. A screen that takes all input (a full-screen ad) calls it once it
    /// has had its own look. The next frame's edges are taken against the real state.
    /// </summary>
    public void Withhold()
    {
        if (_withheld) return;
        _withheld = true;
        Array.Copy(_keys, _keptKeys, KeyCount);
        Array.Copy(_buttons, _keptButtons, ButtonCount);
        Array.Copy(_touchDown, _keptTouchDown, MaxTouches);
        Array.Clear(_keys);
        Array.Clear(_prevKeys);
        Array.Clear(_buttons);
        Array.Clear(_prevButtons);
        Array.Clear(_axes);
        Array.Clear(_touchDown);
        for (var i = 0; i < MaxTouches; i++) _touches[i] = new Touch(i, _touches[i].Position, Vector2.Zero, TouchPhase.None);
        ActiveTouchCount = 0;
        AnyKeyWentDown = false;
        PointerDelta = Vector2.Zero;
        ScrollWheel = 0f;
        Tilt = new Vector3(0f, 0f, -1f);
    }

    private void UpdateTilt()
    {
        if (_tiltOverride is { } t)
        {
            Tilt = t;
            return;
        }
        var target = 0f;
        if (IsHeld(Key.A) || IsHeld(Key.Left)) target -= 1f;
        if (IsHeld(Key.D) || IsHeld(Key.Right)) target += 1f;
        var stick = _axes[(int)GamepadAxis.LeftX];
        if (MathF.Abs(stick) > 0.15f) target = stick;
        var step = TiltKeyRate * Clock.FrameSeconds;
        _tiltLean = MathF.Abs(target - _tiltLean) <= step ? target : _tiltLean + MathF.Sign(target - _tiltLean) * step;
        var x = _tiltLean * MaxTiltX;
        Tilt = new Vector3(x, 0f, -MathF.Sqrt(1f - x * x));
    }
}
