using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineButton = Curbside.Engine.GamepadButton;
using EngineAxis = Curbside.Engine.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;

namespace Curbside.Desktop;

/// <summary>Turns the keyboard, the mouse and the first gamepad into the engine's input snapshot.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Rl)[] Keys = BuildKeys();

    private static readonly (EngineButton Button, RlButton Rl)[] Buttons =
    [
        (EngineButton.South, RlButton.RightFaceDown),
        (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft),
        (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.LeftBumper, RlButton.LeftTrigger1),
        (EngineButton.RightBumper, RlButton.RightTrigger1),
        (EngineButton.Back, RlButton.MiddleLeft),
        (EngineButton.Start, RlButton.MiddleRight),
        (EngineButton.LeftStick, RlButton.LeftThumb),
        (EngineButton.RightStick, RlButton.RightThumb),
        (EngineButton.DpadUp, RlButton.LeftFaceUp),
        (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft),
        (EngineButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private static readonly Key[] FromLibrary = BuildFromLibrary();

    private bool _wasFocused = true;
    private readonly bool[] _pressed = new bool[(int)Key.KeypadMinus + 1];
    private readonly bool[] _down = new bool[(int)Key.KeypadMinus + 1];
    private readonly bool[] _triggerRested = new bool[2];

    /// <summary>Where the frame the game sees is drawn in the window, and its size in pixels: the game's screen is
    /// that size and the pointer is mapped into it. Null: the window itself.</summary>
    public (Rectangle OnScreen, int Width, int Height)? Frame { get; set; }

    public void Capture(InputState state)
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var (ox, oy, k) = (0f, 0f, 1f);
        if (Frame is { } f && f.OnScreen.Width > 0f)
        {
            (ox, oy, k) = (f.OnScreen.X, f.OnScreen.Y, f.Width / f.OnScreen.Width);
            (w, h) = (f.Width, f.Height);
        }
        state.ScreenSize = new Vector2(w, h);
        Vector2 Map(Vector2 m) => new((m.X - ox) * k, h - (m.Y - oy) * k);

        // Keys held when the window loses focus would stay down forever.
        var focused = (bool)IsWindowFocused();
        if (_wasFocused && !focused) state.ReleaseAll();
        _wasFocused = focused;
        state.WindowFocused = focused;

        // The library queues the presses of a frame in order but shows only each key's level at the end of it, so a
        // key pressed and let go between two frames, or let go and pressed again, is rebuilt from both.
        Array.Clear(_pressed);
        for (var rl = GetKeyPressed(); rl != 0; rl = GetKeyPressed())
            if ((uint)rl < (uint)FromLibrary.Length && FromLibrary[rl] != Key.None) _pressed[(int)FromLibrary[rl]] = true;
        foreach (var (key, rl) in Keys)
        {
            var down = (bool)IsKeyDown(rl);
            var was = _down[(int)key];
            if (_pressed[(int)key])
            {
                if (was) state.QueueKey(key, false);
                state.QueueKey(key, true);
                if (!down) state.QueueKey(key, false);
            }
            else if (down != was) state.QueueKey(key, down);
            state.SetKey(key, down);
            _down[(int)key] = down;
        }

        var pos = Map(GetMousePosition());
        var held = (bool)IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonEvents.Hooked)
        {
            // Each press and release where it happened, however quickly they followed each other.
            for (var i = 0; i < MouseButtonEvents.Count; i++)
            {
                var (press, at) = MouseButtonEvents.At(i);
                state.QueuePointer(Map(at), press);
            }
            MouseButtonEvents.Clear();
        }
        else if (!held && IsMouseButtonPressed(MouseButton.Left)) state.TapPointer(pos);
        state.SetPointer(pos, held);
        var wheel = GetMouseWheelMove();
        if (wheel != 0f) state.AddScroll(wheel);

        var pad = (bool)IsGamepadAvailable(0);
        state.SetGamepadConnected(pad);
        if (!pad)
        {
            _triggerRested[0] = _triggerRested[1] = false;
            return;
        }
        foreach (var (button, rl) in Buttons) state.SetGamepadButton(button, IsGamepadButtonDown(0, rl));
        state.SetGamepadAxis(EngineAxis.LeftX, GetGamepadAxisMovement(0, RlAxis.LeftX));
        state.SetGamepadAxis(EngineAxis.LeftY, -GetGamepadAxisMovement(0, RlAxis.LeftY));
        state.SetGamepadAxis(EngineAxis.RightX, GetGamepadAxisMovement(0, RlAxis.RightX));
        state.SetGamepadAxis(EngineAxis.RightY, -GetGamepadAxisMovement(0, RlAxis.RightY));
        state.SetGamepadAxis(EngineAxis.LeftTrigger, Trigger(0, GetGamepadAxisMovement(0, RlAxis.LeftTrigger)));
        state.SetGamepadAxis(EngineAxis.RightTrigger, Trigger(1, GetGamepadAxisMovement(0, RlAxis.RightTrigger)));
    }

    // Triggers rest at -1 in the library; ours rest at 0. Some pads read 0 (half pulled) until a trigger is first
    // moved, which would press the pedal half-way by itself: a trigger counts once it has been seen at rest.
    private float Trigger(int i, float raw)
    {
        if (raw <= -0.9f) _triggerRested[i] = true;
        return _triggerRested[i] ? (raw + 1f) * 0.5f : 0f;
    }

    private static Key[] BuildFromLibrary()
    {
        var map = new Key[(int)Keys.Max(k => (int)k.Rl) + 1];
        foreach (var (key, rl) in Keys) map[(int)rl] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        KeyboardKey[] digits = [KeyboardKey.Zero, KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four,
            KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight, KeyboardKey.Nine];
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, digits[i]));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return [.. list];
    }
}
