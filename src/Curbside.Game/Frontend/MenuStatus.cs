/*
 * Reads the stored coins and day each frame, so a change made elsewhere shows without an event,
 * and sets a label's text only when its cache reports a new number.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Frontend;

/// <summary>The main menu's wallet and workday labels.</summary>
public sealed class MenuStatus : Component, IFrameStep
{
    public Label Coins = null!;
    public Label Day = null!;

    /// <summary>
    /// One cache per label, so the two numbers are compared separately.
    /// </summary>
    private TextCache _coins;
    private TextCache _day;

    public void FrameStep()
    {
        var coins = Store.ReadInt(StoreKeys.Coins);
        if (_coins.Changed(coins)) Coins.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var day = Store.ReadInt(StoreKeys.Day);
        if (_day.Changed(day)) Day.Text = day.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
