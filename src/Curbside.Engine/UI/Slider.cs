/*
 * A slider whose pointer drags, key steps and range changes all end in the Value setter, which
 * clamps, optionally rounds, and raises Changed only on a real difference. UiSystem drives it: a
 * press or drag becomes a fraction of the widget's width through NormalizedValue, and left or
 * right focus keys arrive through Adjust.
 */
using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/>, dragged left to right.
/// <see cref="Changed"/> fires whenever the value changes, from the pointer, the keys or code.</summary>
public sealed class Slider : Widget, IPointerHandler, IFocusable
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public event Action<float>? Changed;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            // Runs the stored value through the setter again, pulling it into the new range;
            // Changed fires only if that moves it.
            Value = _value;
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>Snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            // Stored before raising, so a handler that reads Value sees the new number.
            _value = v;
            Raise(Changed, v);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public bool Interactable { get; set; } = true;
    public bool Focusable { get; set; } = true;
    public Color Color { get; set; } = Color.Hex(0x3a3f4b);
    public Color FillColor { get; set; } = Color.Hex(0x2d6cdf);
    public Color HandleColor { get; set; } = Color.White;

    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Focusable && Interactable;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        // Ordering the bounds keeps Math.Clamp from throwing while Min is above Max, as can happen
        // between setting one and the other.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2, 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void SetFromPointer(Vector2 pixel)
    {
        var r = ScreenRect;
        // Avoids dividing by a zero width.
        if (r.Width <= 0f) return;
        // With the left edge at 100 and width 200, pixel 150 gives 0.25; a drag beyond either end
        // is clamped by the setter.
        NormalizedValue = (pixel.X - r.X) / r.Width;
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    void IPointerHandler.OnPointerDrag(PointerEvent e) => SetFromPointer(e.Position);
    void IPointerHandler.OnPointerUp(PointerEvent e, bool inside) { }
    void IPointerHandler.OnPointerCancel() { }

    void IFocusable.Submit(bool down) { }

    bool IFocusable.Adjust(int direction)
    {
        if (!Interactable) return true;
        // A range of 0 to 1 moves by 0.1 per key press.
        var step = WholeNumbers ? 1f : (_max - _min) / 10f;
        Value = _value + direction * step;
        // True tells UiSystem the key was used, so focus stays here even at the end of the range.
        return true;
    }
}
