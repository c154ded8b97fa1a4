using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Headless;

/// <summary>
/// A random player. It fills the input snapshot each frame the way the window does (it is the runtime's input
/// source), from a plan it draws one event at a time: a press, drag and release of the pointer (mostly on a widget a
/// press would work, sometimes anywhere), a key or pad button held for a while, a stick or trigger pushed, a wheel
/// turn, now and then the window resized or sent to the background for a few seconds. Driving keys and pad buttons stay held while later events begin; pointer actions and key taps take their
/// turn, and a few frames pass between events. Every choice comes from its own seeded numbers.
/// In a ride (<see cref="IsRide"/>) most events are driving: stretches at the wheel by <see cref="Driver"/> (a
/// steady player who follows the route and answers the ride's panels, so rides get done and workdays end),
/// and its own throttle and steering held for a while; the other events are drawn as anywhere else, so Escape
/// comes rarely. A ride that has gone nowhere for minutes is paused and retried, as a player would.
/// </summary>
public sealed class MonkeyPlayer(int seed) : IInputSource
{
    /// <summary>Held for random spans while other events go on (driving, handbrake, reset).</summary>
    public static readonly Key[] HeldKeys =
        [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.R];

    /// <summary>Tapped: the panels' keys, the window's, and the game's one-shot keys.</summary>
    public static readonly Key[] TappedKeys =
        [Key.Enter, Key.KeypadEnter, Key.Backspace, Key.Escape, Key.F11, Key.M, Key.N, Key.Tab, Key.C, Key.H, Key.T, Key.G];

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    /// <summary>Of the events drawn in a ride: a stretch at the wheel by <see cref="Driver"/>, then the monkey's own
    /// driving keys held (per cent; the rest are drawn as anywhere else, Escape among them).</summary>
    public const int DriverShare = 90, OwnDrivingShare = 8;

    /// <summary>Of the events drawn in a ride stopped under a panel: the panel's back key first (per cent), as a
    /// player in a hurry to drive on does.</summary>
    public const int BackShare = 60;

    /// <summary>The keys the monkey drives with itself in a ride.</summary>
    private static readonly Key[] DrivingKeys = [Key.W, Key.W, Key.Up, Key.A, Key.D, Key.Left, Key.Right, Key.S, Key.Space, Key.LeftShift];

    private readonly Random _rng = new(seed);
    private readonly List<(Key Key, long Until)> _keys = [];
    private readonly List<(GamepadButton Button, long Until)> _buttons = [];
    private readonly List<(GamepadAxis Axis, long Until)> _axes = [];
    private readonly List<InteractableWidget> _targets = [];
    private readonly HashSet<(string Scene, string Widget)> _aimedAt = [];
    private string _scene = "";

    private static readonly Vector2 StartSize = new(1280f, 720f);
    private static readonly Vector2[] Sizes = [StartSize, new(640f, 360f), new(1024f, 768f), new(1920f, 1080f), new(2560f, 1080f)];

    private Vector2 _size = StartSize;
    private long _unfocusedFrom;
    private long _unfocusedUntil;
    private long _frame;
    private long _busyUntil;
    private bool _padConnected;
    private float _scroll;

    // The pointer's plan: down from _pressAt (frame) at _from, moving to _to by _releaseAt, up there.
    private long _pressAt = -1;
    private long _releaseAt = -1;
    private Vector2 _from;
    private Vector2 _to;

    /// <summary>Events begun so far.</summary>
    public long Events { get; private set; }

    /// <summary>Whether a scene is a ride, where most events are driving (asked once per scene).</summary>
    public Func<Scene, bool> IsRide { get; set; } = _ => false;

    /// <summary>Whether a panel that is none of the ride's own is open over the running ride (the controls dialog,
    /// tapped by mistake): the driver would press its main button, which there starts the drive again and loses the
    /// ride under way, so the monkey mostly closes it.</summary>
    public Func<Runtime, bool> StrayPanel { get; set; } = _ => false;

    /// <summary>Whether the ride has gone nowhere for a long while: the truck standing still through
    /// <see cref="StuckSeconds"/> of play with no panel up. A player pauses and retries such a ride.</summary>
    public Func<Runtime, bool> RideStuck { get; set; } = _ => false;

    /// <summary>How long a ride may stand still before the monkey retries it (seconds of play).</summary>
    public const float StuckSeconds = 120f;

    /// <summary>Who drives the stretches at the wheel in a ride; null leaves the ride to the monkey's own events.
    /// It is given the input snapshot each frame of its stretch, as the window's devices would be.</summary>
    public IInputSource? Driver { get; set; }

    private Scene? _sceneSeen;
    private bool _inRide;
    private bool _driving;
    private bool _driverLetGo;
    private bool _retrying;
    private long _noRetryUntil;

    /// <summary>True when the pointer and any tapped key are done and the pause after them is over.</summary>
    public bool Ready => _frame >= _busyUntil;

    /// <summary>How many different widgets (by scene and object name) the pointer was aimed at: how much of the
    /// game the run reached.</summary>
    public int WidgetsAimedAt => _aimedAt.Count;

    /// <summary>Widgets a press would work, as of the last event drawn.</summary>
    public IReadOnlyList<InteractableWidget> Targets => _targets;

    /// <summary>Draws the next event from what is on screen now; it plays from the next frame on.</summary>
    public void NextEvent(Runtime runtime)
    {
        Events++;
        _scene = runtime.Scene.Name;
        runtime.Ui.FindInteractable(_targets);
        var screen = runtime.Input.ScreenSize;
        if (runtime.Scene != _sceneSeen)
        {
            _sceneSeen = runtime.Scene;
            _inRide = IsRide(runtime.Scene);
        }
        if (_inRide && RideEvent(runtime) is { } driven)
        {
            _busyUntil = _frame + driven;
            return;
        }
        if (_driving) StopDriver();
        var roll = _rng.Next(100);
        long length;
        if (roll < 40) length = Tap(Aim(screen), screen);
        else if (roll < 50) length = DragFromWidget(screen);
        else if (roll < 56) length = _rng.Next(2) == 0 ? Tap(Anywhere(screen), screen) : Drag(Anywhere(screen), Anywhere(screen));
        else if (roll < 72) length = Hold(HeldKeys[_rng.Next(HeldKeys.Length)], _rng.Next(10, 300), blocks: false);
        else if (roll < 84) length = Hold(TappedKeys[_rng.Next(TappedKeys.Length)], _rng.Next(2, 5), blocks: true);
        else if (roll < 88) length = Hold(Hotkey(), _rng.Next(2, 8), blocks: true);
        else if (roll < 96) length = Pad();
        else if (roll < 98) length = Axis();
        else if (roll < 99) length = _rng.Next(2) == 0 ? Resize() : LoseFocus();
        else
        {
            _scroll += _rng.Next(-3, 4);
            length = 1;
        }
        _busyUntil = _frame + length + _rng.Next(1, 8);
    }

    // A ride's driving events, or null for an event drawn as anywhere else. The driver's stretch goes on across its
    // events; the monkey's own driving takes the keys back from it.
    private long? RideEvent(Runtime runtime)
    {
        // Gone nowhere for minutes: the pause menu, then its Retry key.
        if (_retrying)
        {
            _retrying = false;
            if (runtime.Clock.TimeScale == 0f) return Hold(Key.R, _rng.Next(2, 5), blocks: true) + _rng.Next(1, 8);
        }
        if (runtime.Clock.TimeScale > 0f && _frame >= _noRetryUntil && RideStuck(runtime))
        {
            if (_driving) StopDriver();
            _retrying = true;
            _noRetryUntil = _frame + (long)(StuckSeconds / Clock.FrameSeconds);
            return Hold(Key.Escape, _rng.Next(2, 5), blocks: true) + _rng.Next(1, 8);
        }
        // Stopped under a panel, or a panel the ride has no answer for open over it (the controls dialog, tapped
        // by mistake): mostly back to the ride with the panel's back key.
        if ((runtime.Clock.TimeScale == 0f || StrayPanel(runtime)) && _rng.Next(100) < BackShare)
        {
            if (_driving) StopDriver();
            return Hold(Key.Backspace, _rng.Next(2, 5), blocks: true) + _rng.Next(1, 8);
        }
        var roll = _rng.Next(100);
        if (roll < DriverShare && Driver is not null)
        {
            if (!_driving)
            {
                LetGo();
                _driving = true;
            }
            return _rng.Next(20, 41);
        }
        if (roll >= DriverShare + OwnDrivingShare) return null;
        if (_driving) StopDriver();
        // Held through the event: the throttle long, the steering and brakes shorter.
        var key = DrivingKeys[_rng.Next(DrivingKeys.Length)];
        var frames = key is Key.W or Key.Up ? _rng.Next(60, 400) : _rng.Next(10, 60);
        return Hold(key, frames, blocks: true) + _rng.Next(1, 8);
    }

    private void StopDriver()
    {
        _driving = false;
        _driverLetGo = true;
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames from the next one (the key probe).</summary>
    public void HoldKey(Key key, int frames) => Hold(key, frames, blocks: true);

    /// <summary>Holds a pad button for <paramref name="frames"/> frames from the next one (the key probe).</summary>
    public void HoldPad(GamepadButton button, int frames)
    {
        _padConnected = true;
        Extend(_buttons, button, _frame + frames);
        _busyUntil = Math.Max(_busyUntil, _frame + frames);
    }

    /// <summary>The game starts again: a new window, at its first size and with the focus.</summary>
    public void NewWindow()
    {
        _retrying = false;
        _noRetryUntil = 0;
        _driving = false;
        _driverLetGo = false;
        _sceneSeen = null;
        LetGo();
        _size = StartSize;
        _unfocusedFrom = _unfocusedUntil = 0;
    }

    /// <summary>Lets go of every key, button, stick and the pointer in the next frame, and ends the event in play
    /// (a probe is about to begin, or the game starts again).</summary>
    public void LetGo()
    {
        if (_driving) StopDriver();
        for (var i = 0; i < _keys.Count; i++) _keys[i] = (_keys[i].Key, 0);
        for (var i = 0; i < _buttons.Count; i++) _buttons[i] = (_buttons[i].Button, 0);
        for (var i = 0; i < _axes.Count; i++) _axes[i] = (_axes[i].Axis, 0);
        if (_pressAt >= 0)
        {
            // Up where it is now: a press not yet begun just does not happen.
            if (_pressAt > _frame) _pressAt = -1;
            else
            {
                _from = _to = PointerAt(_frame);
                _releaseAt = _frame + 1;
            }
        }
        _busyUntil = _frame + 1;
        _scroll = 0f;
    }

    // ---- the kinds of event ------------------------------------------------------------------------------------

    private Vector2 Aim(Vector2 screen)
    {
        if (_targets.Count == 0) return Anywhere(screen);
        var t = Pick();
        return _rng.Next(4) == 0 ? t.PressPoint : Inside(t.ScreenRect);
    }

    private InteractableWidget Pick()
    {
        var t = _targets[_rng.Next(_targets.Count)];
        _aimedAt.Add((_scene, t.Widget.Object.Name));
        return t;
    }

    private Vector2 Anywhere(Vector2 screen) => new((float)_rng.NextDouble() * screen.X, (float)_rng.NextDouble() * screen.Y);

    // A point inside the rectangle, kept off its very edge.
    private Vector2 Inside(Rect r) =>
        new(r.X + r.Width * (0.05f + 0.9f * (float)_rng.NextDouble()), r.Y + r.Height * (0.05f + 0.9f * (float)_rng.NextDouble()));

    private long Tap(Vector2 at, Vector2 screen)
    {
        // Most taps stay put; some slip a few pixels, as fingers do.
        var slip = _rng.Next(5) == 0 ? new Vector2(_rng.Next(-12, 13), _rng.Next(-12, 13)) : Vector2.Zero;
        return Drag(at, Vector2.Clamp(at + slip, Vector2.Zero, screen), _rng.Next(1, 6));
    }

    private long DragFromWidget(Vector2 screen)
    {
        if (_targets.Count == 0) return Drag(Anywhere(screen), Anywhere(screen));
        var t = Pick();
        // Along the widget (sliders, wheels) or away from it (a released-outside button, an orbit camera).
        var to = _rng.Next(2) == 0 ? Inside(t.ScreenRect) : Anywhere(screen);
        return Drag(Inside(t.ScreenRect), to);
    }

    private long Drag(Vector2 from, Vector2 to, int frames = 0)
    {
        if (frames <= 0) frames = _rng.Next(4, 40);
        _from = from;
        _to = to;
        _pressAt = _frame + 1;
        _releaseAt = _pressAt + frames;
        return frames + 1;
    }

    // The window is dragged to another size: its smallest, common ones, a wide one.
    private long Resize()
    {
        _size = Sizes[_rng.Next(Sizes.Length)];
        return 1;
    }

    // Another window takes the focus for a while: the host lets go of everything then, and nothing reaches the game.
    private long LoseFocus()
    {
        LetGo();
        var frames = _rng.Next(30, 300);
        _unfocusedFrom = _frame + 1;
        _unfocusedUntil = _unfocusedFrom + frames;
        return frames + 1;
    }

    private long Hold(Key key, int frames, bool blocks)
    {
        Extend(_keys, key, _frame + 1 + frames);
        return blocks ? frames + 1 : 1;
    }

    private Key Hotkey()
    {
        // A key a visible button or toggle shows as its prompt.
        var start = _targets.Count == 0 ? 0 : _rng.Next(_targets.Count);
        for (var i = 0; i < _targets.Count; i++)
        {
            var key = _targets[(start + i) % _targets.Count].Widget switch
            {
                Button b => b.Hotkey,
                Toggle t => t.Hotkey,
                _ => Key.None,
            };
            if (key != Key.None) return key;
        }
        return TappedKeys[_rng.Next(TappedKeys.Length)];
    }

    private long Pad()
    {
        _padConnected = true;
        var frames = _rng.Next(2, 120);
        Extend(_buttons, PadButtons[_rng.Next(PadButtons.Length)], _frame + 1 + frames);
        return _rng.Next(3) == 0 ? frames + 1 : 1;
    }

    private long Axis()
    {
        _padConnected = true;
        var axis = PadAxes[_rng.Next(PadAxes.Length)];
        var value = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? (float)_rng.NextDouble() : (float)(_rng.NextDouble() * 2.0 - 1.0);
        _axisValues[(int)axis] = value;
        Extend(_axes, axis, _frame + 1 + _rng.Next(10, 200));
        return 1;
    }

    private readonly float[] _axisValues = new float[PadAxes.Length];

    private static void Extend<T>(List<(T, long)> held, T what, long until) where T : struct, Enum
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(held[i].Item1, what)) continue;
            held[i] = (what, Math.Max(until, held[i].Item2));
            return;
        }
        held.Add((what, until));
    }

    // ---- the input source --------------------------------------------------------------------------------------

    /// <summary>Writes this frame's levels: what the plan holds now.</summary>
    public void Capture(InputState state)
    {
        _frame++;
        state.ScreenSize = _size;
        var focused = _frame < _unfocusedFrom || _frame >= _unfocusedUntil;
        // The driver's keys and pointer are its own: let go of them all when the monkey takes over again.
        if (_frame == _unfocusedFrom || _driverLetGo) state.ReleaseAll();
        _driverLetGo = false;
        state.WindowFocused = focused;
        if (_pressAt >= 0 && _frame >= _pressAt)
        {
            if (_frame < _releaseAt) state.SetPointer(PointerAt(_frame), true);
            else
            {
                state.SetPointer(_to, false);
                _pressAt = _releaseAt = -1;
            }
        }

        ApplyHolds(_keys, k => state.SetKey(k, true), k => state.SetKey(k, false));
        state.SetGamepadConnected(_padConnected);
        ApplyHolds(_buttons, b => state.SetGamepadButton(b, true), b => state.SetGamepadButton(b, false));
        ApplyHolds(_axes, a => state.SetGamepadAxis(a, _axisValues[(int)a]), a => state.SetGamepadAxis(a, 0f));
        if (_scroll != 0f)
        {
            state.AddScroll(_scroll);
            _scroll = 0f;
        }
        if (_driving && focused) Driver?.Capture(state);
    }

    private Vector2 PointerAt(long frame) =>
        Vector2.Lerp(_from, _to, Math.Clamp((frame - _pressAt) / (float)Math.Max(1, _releaseAt - _pressAt), 0f, 1f));

    private void ApplyHolds<T>(List<(T What, long Until)> held, Action<T> down, Action<T> up)
    {
        for (var i = held.Count - 1; i >= 0; i--)
        {
            var (what, until) = held[i];
            if (_frame < until) down(what);
            else
            {
                up(what);
                held.RemoveAt(i);
            }
        }
    }
}
