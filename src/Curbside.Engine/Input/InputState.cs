using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// This frame's input, filled once per game frame by the host (or by a test) so nothing is lost between frames.
/// </summary>
/// <remarks>
/// Writers (the host's <see cref="IInputSource"/> or a test, before <see cref="Runtime.StepFrame"/>) set device
/// levels: keys held, the pointer's position and button, touches, wheel notches, the gamepad. At step 1 of the
/// frame the runtime latches them into this frame's snapshot, which is what the readers see for the whole frame:
/// "down" and "up" are edges against the previous frame's snapshot.
///
/// Nothing the player pressed is lost between frames: a host that knows the order of what happened queues each key
/// and pointer edge (<see cref="QueueKey"/>, <see cref="QueuePointer"/>), and the snapshot shows at most one change
/// of each key or touch a frame, so a press and release inside one frame is down for a frame and up the next, and a
/// double click is two clicks. A device with no edges waiting takes the level its writer set.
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

    /// <summary>Edges kept for later frames at most; beyond it the newest are dropped (the levels still hold).</summary>
    public const int EdgeQueueSize = 64;

    private const int KeyCount = (int)Key.KeypadMinus + 1;
    private const int ButtonCount = (int)GamepadButton.DpadRight + 1;
    private const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    // Written by the source.
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _rawTouchDown = new bool[MaxTouches];
    private readonly Vector2[] _rawTouchPos = new Vector2[MaxTouches];
    private readonly Edge[] _edges = new Edge[EdgeQueueSize];
    private int _edgeCount;
    // Scratch for the latch: which keys and touches an edge spoke for this frame.
    private readonly bool[] _keyEdged = new bool[KeyCount];
    private readonly bool[] _touchEdged = new bool[MaxTouches];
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

    /// <summary>A press and release that both happened since the last frame: down for one frame, up the next.</summary>
    public void TapKey(Key key)
    {
        QueueKey(key, true);
        QueueKey(key, false);
    }

    /// <summary>
    /// A key went down or up, in the order it happened. The key's level follows the edges, one change a frame; once
    /// they are all shown it is whatever <see cref="SetKey"/> last said (a host that queues edges sets both).
    /// </summary>
    public void QueueKey(Key key, bool down)
    {
        if (key == Key.None) return;
        Enqueue(new Edge(false, (int)key, down, default));
    }

    /// <summary>The mouse's main button went down or up at <paramref name="position"/> (pixels, y up), in order.</summary>
    public void QueuePointer(Vector2 position, bool down) => Enqueue(new Edge(true, 0, down, position));

    private void Enqueue(Edge edge)
    {
        if (_edgeCount < EdgeQueueSize) _edges[_edgeCount++] = edge;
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
        MovePointer(position);
        QueuePointer(position, true);
        QueuePointer(position, false);
        _rawTouchDown[0] = false;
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
        _edgeCount = 0;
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
    /// leaned by <see cref="TiltLeftKey"/>/<see cref="TiltRightKey"/> or the Left/Right keys, up to
    /// <see cref="MaxTiltX"/> (a gamepad's stick steers by itself).
    /// </summary>
    public Vector3 Tilt { get; private set; } = new(0f, 0f, -1f);

    /// <summary>The keys that lean the virtual accelerometer beside the arrow keys (the player's steer keys).</summary>
    public Key TiltLeftKey { get; set; } = Key.A;
    public Key TiltRightKey { get; set; } = Key.D;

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
        Array.Copy(_keys, _prevKeys, KeyCount);
        var wasDown = _touchDown[0];
        var pointerEdge = TakeEdges(out var pressAt);
        for (var i = 0; i < KeyCount; i++)
        {
            if (!_keyEdged[i]) _keys[i] = _rawKeys[i];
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
        // A click shown from the queue happened where the edge says, wherever the mouse is now.
        PointerPosition = pointerEdge ? pressAt : _rawPointer;
        PointerDelta = Frame == 1 ? Vector2.Zero : PointerPosition - oldPointer;

        ActiveTouchCount = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            var was = i == 0 ? wasDown : _touchDown[i];
            var now = _touchEdged[i] ? _touchDown[i] : _rawTouchDown[i];
            var pos = i == 0 && pointerEdge ? pressAt : _rawTouchPos[i];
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

    /// <summary>
    /// Shows the oldest waiting change of each key and of the mouse button and keeps the rest, in order, for the next
    /// frames. An edge that changes nothing (a press of a key already down) is dropped on the way.
    /// </summary>
    private bool TakeEdges(out Vector2 pointerAt)
    {
        Array.Clear(_keyEdged);
        Array.Clear(_touchEdged);
        pointerAt = default;
        var pointerShown = false;
        var kept = 0;
        for (var e = 0; e < _edgeCount; e++)
        {
            var edge = _edges[e];
            var edged = edge.Pointer ? _touchEdged : _keyEdged;
            var state = edge.Pointer ? _touchDown : _keys;
            if (edged[edge.Index])
            {
                _edges[kept++] = edge;
                continue;
            }
            if (state[edge.Index] == edge.Down) continue;
            edged[edge.Index] = true;
            state[edge.Index] = edge.Down;
            if (!edge.Pointer) continue;
            pointerShown = true;
            pointerAt = edge.Position;
        }
        _edgeCount = kept;
        return pointerShown;
    }

    private readonly record struct Edge(bool Pointer, int Index, bool Down, Vector2 Position);

    private void UpdateTilt()
    {
        if (_tiltOverride is { } t)
        {
            Tilt = t;
            return;
        }
        var target = 0f;
        if (IsHeld(TiltLeftKey) || IsHeld(Key.Left)) target -= 1f;
        if (IsHeld(TiltRightKey) || IsHeld(Key.Right)) target += 1f;
        var step = TiltKeyRate * Clock.FrameSeconds;
        _tiltLean = MathF.Abs(target - _tiltLean) <= step ? target : _tiltLean + MathF.Sign(target - _tiltLean) * step;
        var x = _tiltLean * MaxTiltX;
        Tilt = new Vector3(x, 0f, -MathF.Sqrt(1f - x * x));
    }
}
