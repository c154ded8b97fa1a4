using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Levels;

/// <summary>The level mode's small pictures, painted in code: reasons for losing and the lock of a closed level.</summary>
public static class LevelIcons
{
    private const int Size = 64;

    /// <summary>A clock face at ten to two: time is up.</summary>
    public static readonly Sprite Clock = Paint("clock", (u, v, r) =>
        r is > 0.78f and < 0.95f
        || (r < 0.78f && Hand(u, v, 0.55f, 0.6f, 0.07f))
        || (r < 0.78f && Hand(u, v, -0.5f, 0.45f, 0.07f)));

    /// <summary>A fuel can.</summary>
    public static readonly Sprite Fuel = Paint("fuel", (u, v, _) =>
        (MathF.Abs(u) < 0.5f && v > -0.8f && v < 0.45f) || (u > 0.1f && u < 0.4f && v >= 0.45f && v < 0.75f));

    /// <summary>A broken wheel: the car is wrecked.</summary>
    public static readonly Sprite Wreck = Paint("wreck", (u, v, r) =>
        (r is > 0.55f and < 0.9f && !(MathF.Abs(u - v) < 0.14f)) || r < 0.2f);

    /// <summary>A padlock.</summary>
    public static readonly Sprite Lock = Paint("lock", (u, v, _) =>
        (MathF.Abs(u) < 0.6f && v > -0.85f && v < 0.1f)
        || (v >= 0.1f && MathF.Sqrt(u * u + (v - 0.1f) * (v - 0.1f)) is > 0.28f and < 0.45f));

    private static bool Hand(float u, float v, float dx, float dy, float width)
    {
        // Distance from (u, v) to the segment from the centre to (dx, dy).
        var t = Math.Clamp((u * dx + v * dy) / (dx * dx + dy * dy), 0f, 1f);
        var px = u - dx * t;
        var py = v - dy * t;
        return px * px + py * py < width * width;
    }

    /// <summary>White where <paramref name="inside"/> holds, for u, v in -1 … 1 (v up) and r the distance from the centre.</summary>
    private static Sprite Paint(string name, Func<float, float, float, bool> inside) => Sprite.Paint(Size, Size, (x, y) =>
    {
        var u = (x + 0.5f) / Size * 2f - 1f;
        var v = 1f - (y + 0.5f) / Size * 2f;
        return inside(u, v, MathF.Sqrt(u * u + v * v)) ? Color.White : Color.Clear;
    }, name);
}
