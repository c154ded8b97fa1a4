using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Driving;

/// <summary>Pictures of the driving screen painted in code: the gear letters and the steering wheel.</summary>
public static class GlyphSprite
{
    // 5 × 7 block letters, one string per row from the top.
    private static readonly string[] LetterD = ["###..", "#..#.", "#...#", "#...#", "#...#", "#..#.", "###.."];
    private static readonly string[] LetterR = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"];

    public static Sprite D { get; } = Letter(LetterD, Color.Hex(0x39c26b), "gear D");
    public static Sprite R { get; } = Letter(LetterR, Color.Hex(0xf39c12), "gear R");
    public static Sprite SteeringWheel { get; } = Wheel(256);

    private static Sprite Letter(string[] rows, Color colour, string name)
    {
        const int cell = 8;
        const int border = 12;
        var size = 7 * cell + 2 * border;
        var left = (size - 5 * cell) / 2;
        return Sprite.Paint(size, size, (x, y) =>
        {
            var cx = (x - left) / cell;
            var cy = (y - border) / cell;
            if (x < left || cx >= 5 || y < border || cy >= 7) return Color.Clear;
            return rows[cy][cx] == '#' ? colour : Color.Clear;
        }, name);
    }

    // A rim, a hub and three spokes; the top spoke is short so the turn shows.
    private static Sprite Wheel(int size) => Sprite.Paint(size, size, (x, y) =>
    {
        var r = size * 0.5f;
        var dx = x + 0.5f - r;
        var dy = r - (y + 0.5f);
        var d = MathF.Sqrt(dx * dx + dy * dy);
        var rim = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - r * 0.78f, 0f, 1f);
        var hub = Math.Clamp(r * 0.2f - d, 0f, 1f);
        var horizontal = MathF.Abs(dy) < r * 0.07f && d < r * 0.8f;
        var down = dy < 0f && MathF.Abs(dx) < r * 0.07f && d < r * 0.8f;
        var marker = dy > r * 0.78f && MathF.Abs(dx) < r * 0.09f && d < r;
        if (marker) return Color.Hex(0xe74c3c);
        var a = MathF.Max(MathF.Max(rim, hub), horizontal || down ? 1f : 0f);
        return Color.White.WithAlpha(a);
    }, "steering wheel");
}
