namespace Curbside.Engine.UI;

/// <summary>An image made in code: RGBA bytes, rows from the top.</summary>
public sealed class Sprite
{
    public Sprite(int width, int height, byte[] pixels, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width*height RGBA values.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; }

    /// <summary>Raised by <see cref="MarkChanged"/>; a host re-uploads the image when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True for a picture from <see cref="Shared"/>: every scene that asks holds the same one.</summary>
    public bool IsShared { get; private set; }

    public void MarkChanged()
    {
        // A shared picture is on screen in other scenes (and uploaded once by the host): changing it would change them all.
        if (IsShared) throw new InvalidOperationException($"Sprite '{Name}' is shared; paint a copy to change it.");
        Version++;
    }

    // ---- pictures made once ---------------------------------------------------------------------------------------
    // Painting a picture pixel by pixel costs a scene load milliseconds; a picture made in code from the same recipe
    // is the same picture, so it is painted once per process and every later load reuses it (as the host reuses its
    // upload).

    private const int KeptSprites = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> Made = new();

    /// <summary>The picture made by <paramref name="make"/> for <paramref name="recipe"/>, painted the first time only;
    /// the recipe must name everything the picture depends on (its size included).</summary>
    public static Sprite Shared(string recipe, Func<Sprite> make)
    {
        if (Made.TryGetValue(recipe, out var sprite)) return sprite;
        if (Made.Count >= KeptSprites) Made.Clear();
        sprite = make();
        sprite.IsShared = true;
        return Made.GetOrAdd(recipe, sprite);
    }

    /// <summary>Paints each pixel with <paramref name="paint"/>(x, y) where (0,0) is the top-left pixel.</summary>
    public static Sprite Paint(int width, int height, Func<int, int, Color> paint, string name = "")
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = paint(x, y);
            var i = (y * width + x) * 4;
            px[i] = c.RByte;
            px[i + 1] = c.GByte;
            px[i + 2] = c.BByte;
            px[i + 3] = c.AByte;
        }
        return new Sprite(width, height, px, name);
    }

    /// <summary>A white disc with a soft edge; tint it with the picture's colour.</summary>
    public static Sprite Disc(int size = 64) => Shared($"disc {size}", () => Paint(size, size, (x, y) =>
    {
        var r = size * 0.5f;
        var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
        return Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f));
    }, "disc"));

    /// <summary>A white diamond (a square on its corner) with a soft edge; tint it with the picture's colour.</summary>
    public static Sprite Diamond(int size = 64) => Shared($"diamond {size}", () => Paint(size, size, (x, y) =>
    {
        var r = size * 0.5f;
        var d = MathF.Abs(x + 0.5f - r) + MathF.Abs(y + 0.5f - r);
        return Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f));
    }, "diamond"));

    /// <summary>A white ring of the given thickness (fraction of the radius).</summary>
    public static Sprite Ring(int size = 128, float thickness = 0.18f) => Shared(FormattableString.Invariant($"ring {size} {thickness:R}"), () => Paint(size, size, (x, y) =>
    {
        var r = size * 0.5f;
        var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
        var inner = r * (1f - thickness);
        return Color.White.WithAlpha(Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f));
    }, "ring"));

    /// <summary>A white arrow pointing up.</summary>
    public static Sprite Arrow(int size = 64) => Shared($"arrow {size}", () => Paint(size, size, (x, y) =>
    {
        var u = (x + 0.5f) / size - 0.5f;
        var v = (y + 0.5f) / size;
        var head = v < 0.55f && MathF.Abs(u) < v * 0.8f;
        var shaft = v >= 0.55f && v < 0.95f && MathF.Abs(u) < 0.14f;
        return head || shaft ? Color.White : Color.Clear;
    }, "arrow"));
}
