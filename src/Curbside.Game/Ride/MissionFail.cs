using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;

namespace Curbside.Game.Ride;

/// <summary>The fine panel of a ride that ran out of time; the fine comes out of the wallet unchecked.</summary>
public sealed class MissionFail : Component
{
    public Label FineText = null!;
    public int Fine_charges = RideFares.LateFine;
    public SceneObject FinePanel = null!;
    /// <summary>Our own: on the relaxed ride clock a ride that runs out of time costs nothing (the panel shows 0).</summary>
    public bool NoFine;

    protected override void OnCreated() => NoFine = Store.ReadFlag(StoreKeys.RideClock);

    public void ShowFinePanel()
    {
        FinePanel.SetOn(true);
        ShowFine();
    }

    public void ShowFine()
    {
        FindByType<GameManager_Zandrel>()?.hideAllBlocks();
        var fine = RideFares.FineFor(Fine_charges, clockFines: !NoFine);
        FineText.Text = fine.ToString(CultureInfo.InvariantCulture);
        RideWallet.Of(Runtime).Add(WalletReason.Fine, -fine);
    }

    public void HideFinePanel() => FinePanel.SetOn(false);
}
