namespace Curbside.Game.Common;

/// <summary>
/// Remembers the number a label last showed, so per-frame displays only format a new text when the number changes.
/// </summary>
public struct TextCache
{
    private long _last;
    private bool _set;

    /// <summary>True when <paramref name="value"/> differs from the last one seen (or nothing was seen yet).</summary>
    public bool Changed(long value)
    {
        if (_set && _last == value) return false;
        _set = true;
        _last = value;
        return true;
    }
}
