using System.Globalization;

namespace Curbside.Game.Common;

/// <summary>
/// The texts prefix + number + suffix for 0, step, 2·step … max, made before the owner runs, so a label or a log line
/// that counts allocates nothing while the scene runs. A number off the table is formatted as it comes. Texts never
/// change, so one table per wording is made once per process and shared by every scene that counts in it.
/// </summary>
public sealed class NumberTexts
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string, int, int, string), string[]> Tables = new();

    private readonly string _prefix;
    private readonly string _suffix;
    private readonly string _format;
    private readonly int _step;
    private readonly string[] _made;

    public NumberTexts(string prefix, string suffix, int max, int step = 1, string format = "0")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        _prefix = prefix;
        _suffix = suffix;
        _format = format;
        _step = step;
        _made = Tables.GetOrAdd((prefix, suffix, max, step, format), static k =>
        {
            var (prefix, suffix, max, step, format) = k;
            var made = new string[max / step + 1];
            for (var i = 0; i < made.Length; i++) made[i] = Make(prefix, (long)i * step, format, suffix);
            return made;
        });
    }

    public string Of(long value) =>
        value >= 0 && value % _step == 0 && value / _step < _made.Length ? _made[value / _step] : Make(value);

    private string Make(long value) => Make(_prefix, value, _format, _suffix);

    private static string Make(string prefix, long value, string format, string suffix) =>
        string.Concat(prefix, value.ToString(format, CultureInfo.InvariantCulture), suffix);
}
