using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>The game's icon, drawn in code: a map pin over a yellow disc. The window shows it, and
/// <c>--write-icon</c> writes it for the desktop's menu entry (no window is needed for either).</summary>
internal static class Icon
{
    private static readonly Color Yellow = new(244, 196, 48, 255);
    private static readonly Color Ink = new(40, 44, 52, 255);

    /// <summary>The icon at <paramref name="size"/> pixels square; the caller unloads the image.</summary>
    public static Image Draw(int size)
    {
        var k = size / 64f;
        int S(float v) => (int)MathF.Round(v * k);
        var c = size / 2;
        var image = GenImageColor(size, size, new Color(0, 0, 0, 0));
        ImageDrawCircle(ref image, c, c, c - S(2), Yellow);
        ImageDrawCircle(ref image, c, c - S(6), S(14), Ink);
        ImageDrawTriangle(ref image, new Vector2(c - S(12), c), new Vector2(c, c + S(22)), new Vector2(c + S(12), c), Ink);
        ImageDrawCircle(ref image, c, c - S(6), S(6), Yellow);
        return image;
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool Write(string file, int size = 256)
    {
        var dir = Path.GetDirectoryName(file);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw(size);
        var ok = (bool)ExportImage(image, file);
        UnloadImage(image);
        return ok;
    }
}
