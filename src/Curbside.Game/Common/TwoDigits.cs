using System.Globalization;

namespace Curbside.Game.Common;

/// <summary>Numbers in the "00" form for clock labels, with 0 to 99 made once so ticking labels do not allocate.</summary>
public static class TwoDigits
{
    private static readonly string[] Cached = Make();

    public static string Of(int value) =>
        (uint)value < (uint)Cached.Length ? Cached[value] : value.ToString("00", CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var all = new string[100];
        for (var i = 0; i < all.Length; i++) all[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return all;
    }
}
