/*
 * Polls the stored coin count each frame and rewrites the label only when the number differs from
 * the one last shown, sparing a new string otherwise.
 */
using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>The wallet label, refreshed every frame.</summary>
public sealed class CoinsManager : Component, IFrameStep
{
    public Label TConisText = null!;

    private TextCache _shown;

    public void FrameStep() => coins_m();

    public void coins_m()
    {
        var coins = Store.ReadInt(StoreKeys.Coins);
        if (_shown.Changed(coins)) TConisText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
