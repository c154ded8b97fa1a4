using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Curbside.Desktop;

/// <summary>
/// The game's font, rasterised by a worker while the window opens: the glyph bitmaps and their atlas are plain
/// memory, so only the texture upload waits for the window. The library's own loader's steps, one left out.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const int Size = 64;
    private const int Padding = 4;

    private readonly Task<(nint Glyphs, nint Recs, Image Atlas, int Count)?> _work;

    private FontAtlas(string? path)
    {
        Path = path;
        _work = path is null ? Task.FromResult<(nint, nint, Image, int)?>(null) : Task.Run(() => Rasterise(path));
    }

    public string? Path { get; }

    /// <summary>Starts rasterising the font at <paramref name="path"/> (null: the library's built-in font).</summary>
    public static FontAtlas Start(string? path) => new(path);

    // Latin-1 and a few marks the game's texts use.
    private static int[] Codepoints()
    {
        int[] extra = [0x2022, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2713, 0x2190, 0x2191, 0x2192, 0x2193];
        var codepoints = new int[224 + extra.Length];
        for (var i = 0; i < 224; i++) codepoints[i] = 32 + i;
        extra.CopyTo(codepoints, 224);
        return codepoints;
    }

    private static (nint, nint, Image, int)? Rasterise(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codepoints = Codepoints();
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, Size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, Padding, 0);
            // Text is drawn well below the atlas size: smaller copies keep it smooth. Made here, on the CPU, they
            // cost a few milliseconds; the driver makes them at a hundred under software rendering.
            ImageMipmaps(&atlas);
            return ((nint)glyphs, (nint)recs, atlas, codepoints.Length);
        }
    }

    /// <summary>On the window's thread, once it is open: the finished font, or null when it could not be made.</summary>
    public Font? Finish()
    {
        if (_work.GetAwaiter().GetResult() is not var (glyphsPtr, recsPtr, atlas, count)) return null;
        var glyphs = (GlyphInfo*)glyphsPtr;
        var recs = (Rectangle*)recsPtr;
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        // The library's loader also copies each glyph's piece out of the atlas, a copy of the whole atlas per glyph
        // (most of its time); only drawing text into images needs those, and the game draws text on screen only.
        UnloadImage(atlas);
        if (font.Texture.Id != 0) return font;
        UnloadFont(font);
        return null;
    }
}
