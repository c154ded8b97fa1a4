using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;

namespace Curbside.Game.Ride;

/// <summary>The fine panel of a ride that ran out of time; the fine comes out of the wallet unchecked.</summary>
public sealed class MissionFail : Component
{
    public Label FineText = null!;
    public int Fine_charges = RideFares.LateFine;
    public SceneObject FinePanel = null!;

    public void ShowFinePanel()
    {
        FinePanel.SetOn(true);
        ShowFine();
    }

    public void ShowFine()
    {
        FindByType<GameManager_Zandrel>()?.hideAllBlocks();
        FineText.Text = Fine_charges.ToString(CultureInfo.InvariantCulture);
        RideWallet.Of(Runtime).Add(WalletReason.Fine, -RideFares.FineFor(Fine_charges));
    }

    public void HideFinePanel() => FinePanel.SetOn(false);
}
