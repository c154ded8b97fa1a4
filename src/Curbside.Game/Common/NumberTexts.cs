using System.Globalization;

namespace Curbside.Game.Common;

/// <summary>
/// The texts prefix + number + suffix for 0, step, 2·step … max, made once when the owner is built, so a label or a
/// log line that counts allocates nothing while the scene runs. A number off the table is formatted as it comes.
/// </summary>
public sealed class NumberTexts
{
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
        _made = new string[max / step + 1];
        for (var i = 0; i < _made.Length; i++) _made[i] = Make((long)i * step);
    }

    public string Of(long value) =>
        value >= 0 && value % _step == 0 && value / _step < _made.Length ? _made[value / _step] : Make(value);

    private string Make(long value) => string.Concat(_prefix, value.ToString(_format, CultureInfo.InvariantCulture), _suffix);
}
