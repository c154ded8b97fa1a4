using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ride;

/// <summary>The passenger's faces, painted in code: a smiling one and an upset one (after a hit).</summary>
public static class FaceSprites
{
    public static Sprite Usual { get; } = Face(smile: true, Color.Hex(0xffd32a), "face usual");
    public static Sprite Upset { get; } = Face(smile: false, Color.Hex(0xff8a5b), "face upset");

    private static Sprite Face(bool smile, Color skin, string name, int size = 96) => Sprite.Paint(size, size, (x, y) =>
    {
        // u, v in -1..1, v up.
        var u = (x + 0.5f) / size * 2f - 1f;
        var v = 1f - (y + 0.5f) / size * 2f;
        var px = 2f / size;
        var r = MathF.Sqrt(u * u + v * v);
        var inside = Math.Clamp((0.96f - r) / px, 0f, 1f);
        if (inside <= 0f) return Color.Clear;
        var ink = Color.Hex(0x3b2a1a);
        var edge = Math.Clamp((r - 0.88f) / px, 0f, 1f);

        // Eyes; the upset face frowns with slanted brows.
        var eye = MathF.Min(Dist(u, v, -0.33f, 0.25f), Dist(u, v, 0.33f, 0.25f));
        var mark = eye < 0.12f;
        if (!smile)
        {
            var brow = MathF.Abs(u) > 0.15f && MathF.Abs(u) < 0.55f &&
                       MathF.Abs(v - (0.5f + (MathF.Abs(u) - 0.35f) * -0.6f)) < 0.045f;
            mark |= brow;
        }
        // Mouth: an arc below the centre, curving up for a smile and down for a frown.
        var mouthY = smile ? -0.2f - 0.0f : -0.55f;
        var arcR = 0.5f;
        var cy = smile ? mouthY + arcR * 0.45f : mouthY - arcR * 0.55f;
        var d = MathF.Abs(Dist(u, v, 0f, cy) - arcR);
        var lower = smile ? v < cy - 0.15f : v > cy + 0.15f;
        mark |= d < 0.06f && lower && MathF.Abs(u) < 0.45f;

        var c = mark ? ink : Color.Lerp(skin, ink, edge * 0.8f);
        return c.WithAlpha(inside);
    }, name);

    private static float Dist(float u, float v, float cx, float cy) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
}
