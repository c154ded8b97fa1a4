namespace Curbside.Engine;

// Earlier spellings, kept only so callers written against them still build; use the names they forward to.
// To be deleted once no caller uses them (grep for the old names).
public sealed partial class InputState
{
    public bool GetKey(Key key) => IsHeld(key);
    public bool GetKeyDown(Key key) => WentDown(key);
    public bool GetKeyUp(Key key) => WentUp(key);
    public float GetAxis(string name) => Axis(name);
    public int TouchCount => ActiveTouchCount;
    public Touch GetTouch(int i) => ActiveTouch(i);
    public bool GetGamepadButton(GamepadButton b) => IsPadHeld(b);
    public bool GetGamepadButtonDown(GamepadButton b) => PadWentDown(b);
    public bool GetGamepadButtonUp(GamepadButton b) => PadWentUp(b);
    public float GetGamepadAxis(GamepadAxis a) => PadAxis(a);
}
