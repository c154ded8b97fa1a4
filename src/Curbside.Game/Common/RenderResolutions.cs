namespace Curbside.Game.Common;

/// <summary>
/// The stored "Resolution" choices: the render height the settings store, the label its button shows, and the size
/// the driving scenes draw the 3D view at (always 16:9).
/// </summary>
public static class RenderResolutions
{
    public readonly record struct Choice(int Lines, string Name, int Width);

    /// <summary>What the settings store when nothing is stored yet.</summary>
    public const int Default = 720;

    public static readonly Choice[] All = [new(506, "506", 900), new(720, "720P", 1280), new(1080, "1080P", 1920)];

    /// <summary>The choice of a stored height, or none for a number the settings never store.</summary>
    public static Choice? Find(int lines)
    {
        foreach (var c in All)
        {
            if (c.Lines == lines) return c;
        }
        return null;
    }
}
