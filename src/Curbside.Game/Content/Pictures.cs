/*
 * Paints small icons and portraits pixel by pixel, from distance and range tests instead of image
 * files. Each public painter hands Sprite.Shared a key that includes the size and whatever else
 * changes the picture, so different variants do not collide. The painting code works in u and v,
 * fractions of the picture taken at pixel centres, which keeps the proportions the same at any
 * size; v grows downwards. Layers go on from back to front, so reordering the statements changes
 * what covers what.
 */
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Content;

/// <summary>The front end's pictures, painted in code once per process: the logo pin, the lock badge, the sound icons
/// and the callers.</summary>
public static class Pictures
{
    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>
    /// Mixes the colour by alpha but keeps the larger of the two opacities, so a layer can never
    /// make a pixel more transparent. Half coverage of the padlock's 0.85 disc over a clear pixel
    /// gives 0.425.
    /// </summary>
    private static Color Over(Color under, Color over, float alpha) =>
        alpha <= 0f ? under : new Color(
            under.R + (over.R - under.R) * alpha, under.G + (over.G - under.G) * alpha, under.B + (over.B - under.B) * alpha,
            MathF.Max(under.A, alpha * over.A));

    /// <summary>A map pin on a yellow disc, as on the window icon.</summary>
    public static Sprite Logo(int size = 128) => Sprite.Shared($"logo {size}", () => Sprite.Paint(size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        var c = Color.Clear;
        // The distance to the rim times size is in pixels, so clamping it to 0..1 fades the edge
        // over one pixel.
        c = Over(c, Color.Hex(0xf4c430), Math.Clamp((0.48f - Dist(u, v, 0.5f, 0.5f)) * size, 0f, 1f));
        var ink = Color.Hex(0x282c34);
        // A round head joined to a triangle that ends in a point at v = 0.78. At v = 0.42 the
        // triangle's half width is 0.36 * 0.55 = 0.198, nearly the head's radius of 0.2, so the
        // outline has no visible step.
        var pin = Dist(u, v, 0.5f, 0.42f) < 0.2f || (v > 0.42f && v < 0.78f && MathF.Abs(u - 0.5f) < (0.78f - v) * 0.55f);
        if (pin) c = Over(c, ink, 1f);
        if (Dist(u, v, 0.5f, 0.42f) < 0.085f) c = Over(c, Color.Hex(0xf4c430), 1f);
        return c;
    }, "logo"));

    /// <summary>A white padlock on a dark disc.</summary>
    public static Sprite Padlock(int size = 64) => Sprite.Shared($"padlock {size}", () => Sprite.Paint(size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        var c = Color.Clear;
        c = Over(c, Color.Hex(0x10141c, 0.85f), Math.Clamp((0.48f - Dist(u, v, 0.5f, 0.5f)) * size, 0f, 1f));
        var body = u > 0.3f && u < 0.7f && v > 0.45f && v < 0.75f;
        var r = Dist(u, v, 0.5f, 0.45f);
        // The upper half of a ring centred on the body's top edge, so both legs meet the body.
        var shackle = v < 0.45f && r > 0.1f && r < 0.16f;
        if (body || shackle) c = Over(c, Color.Hex(0xf1f3f6), 1f);
        if (Dist(u, v, 0.5f, 0.58f) < 0.04f) c = Over(c, Color.Hex(0x10141c), 1f);
        return c;
    }, "padlock"));

    /// <summary>A speaker, with sound waves when on and a cross when muted.</summary>
    public static Sprite Speaker(bool on, int size = 64) => Sprite.Shared($"speaker {on} {size}", () => Sprite.Paint(size, size, (x, y) =>
    {
        float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
        var box = u > 0.18f && u < 0.32f && v > 0.4f && v < 0.6f;
        // The half height starts at the box's own 0.1 and widens to about 0.316 at u = 0.5.
        var cone = u >= 0.32f && u < 0.5f && MathF.Abs(v - 0.5f) < 0.1f + (u - 0.32f) * 1.2f;
        var ink = box || cone;
        if (on)
        {
            var d = Dist(u, v, 0.45f, 0.5f);
            // Two rings round one centre, cut to a wedge opening 45 degrees either way to the
            // right.
            ink |= u > 0.55f && ((d > 0.14f && d < 0.19f) || (d > 0.26f && d < 0.31f)) && MathF.Abs(v - 0.5f) < (u - 0.45f);
        }
        else
        {
            ink |= u > 0.6f && u < 0.86f && v > 0.37f && v < 0.63f && (MathF.Abs((u - 0.73f) - (v - 0.5f)) < 0.035f || MathF.Abs((u - 0.73f) + (v - 0.5f)) < 0.035f);
        }
        return ink ? Color.White : Color.Clear;
    }, on ? "sound on" : "sound off"));

    private static readonly (uint Back, uint Skin, uint Hair, uint Shirt, bool LongHair)[] Callers =
    [
        (0x74b9ff, 0xe0ac69, 0x2d3436, 0xd63031, false),
        (0xfab1a0, 0x8d5524, 0x111111, 0x00b894, true),
        (0x81ecec, 0xf1c27d, 0xb7791f, 0x6c5ce7, true),
        (0xffeaa7, 0xc68642, 0x636e72, 0x0984e3, false),
        (0xa29bfe, 0xffdbac, 0xd35400, 0xe17055, true),
        (0x55efc4, 0x5c3836, 0x2d3436, 0xfdcb6e, false),
    ];

    public static int CallerCount => Callers.Length;

    /// <summary>Caller <paramref name="i"/>'s portrait: a face with hair and a shirt on a coloured round.</summary>
    public static Sprite Caller(int i, int size = 96)
    {
        // Wrapping before the key is built lets callers 1 and 7 share one sprite. A negative index
        // stays negative under %, so i must be zero or more.
        i %= Callers.Length;
        return Sprite.Shared($"caller {i} {size}", () => PaintCaller(i, size));
    }

    private static Sprite PaintCaller(int i, int size)
    {
        var (back, skin, hair, shirt, longHair) = Callers[i];
        return Sprite.Paint(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var c = Over(Color.Clear, Color.Hex(back), Math.Clamp((0.49f - Dist(u, v, 0.5f, 0.5f)) * size, 0f, 1f));
            // The layers below assign solid colours without testing the round, so pixels outside
            // it have to leave here.
            if (c.A <= 0f) return c;
            // Shoulders, then hair behind the head, the head, a fringe, eyes and a smile.
            if (v > 0.78f && Dist(u, v, 0.5f, 1.12f) < 0.42f) c = Color.Hex(shirt);
            if (longHair && Dist(u, v, 0.5f, 0.5f) < 0.25f && v > 0.35f && v < 0.78f) c = Color.Hex(hair);
            // Scaling u makes an ellipse 0.18 wide and 0.2 high from its centre.
            var face = Dist(u / 0.9f, v, 0.5f / 0.9f, 0.5f) < 0.2f;
            if (face) c = Color.Hex(skin);
            if (Dist(u, v, 0.5f, 0.4f) < 0.2f && v < 0.38f) c = Color.Hex(hair);
            if (face && (Dist(u, v, 0.42f, 0.5f) < 0.025f || Dist(u, v, 0.58f, 0.5f) < 0.025f)) c = Color.Hex(0x222222);
            var m = Dist(u, v, 0.5f, 0.55f);
            // Keeping just the lower part of the ring leaves an arc with raised ends.
            if (face && v > 0.58f && m > 0.075f && m < 0.1f) c = Color.Hex(0x6d2f2f);
            return c;
        }, "caller " + i);
    }
}
