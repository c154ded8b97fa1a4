/*
 * Holds a colour as four floats and converts it to and from bytes. Nothing clamps the components
 * on construction, so scaling or multiplying can carry them outside 0..1; the range is enforced
 * only when a channel is read as a byte. Each operation returns a new value.
 */
namespace Curbside.Engine;

/// <summary>A linear RGBA colour with components in 0..1 (alpha 1 is opaque).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(0.9f, 0.16f, 0.2f);
    public static readonly Color Green = new(0.2f, 0.78f, 0.3f);
    public static readonly Color Blue = new(0.16f, 0.45f, 0.9f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Orange = new(1f, 0.55f, 0.1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color DarkGray = new(0.2f, 0.2f, 0.22f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB, e.g. <c>Color.Hex(0x3a7bd5)</c>.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);

    /// <summary>
    /// Replaces alpha outright rather than scaling the one already there.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0..1 would extrapolate past a or b.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Scales the colour, leaving alpha alone.</summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Unlike scaling by a number, this multiplies alpha too: two half-opaque colours give 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>0..255 per channel, clamped.</summary>
    public byte RByte => ToByte(R);
    public byte GByte => ToByte(G);
    public byte BByte => ToByte(B);
    public byte AByte => ToByte(A);

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.5 ends at 255 and -0.2 at 0
    /// instead of wrapping in the cast.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
