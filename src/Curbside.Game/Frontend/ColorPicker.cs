using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Frontend;

/// <summary>
/// The paint picker: six colours, each bought once for every vehicle. The first tap on a colour not yet bought buys
/// it (the balance must be more than the price); a tap on a bought colour stores it for the vehicle chosen and paints
/// the model on show. A colour that costs nothing is every vehicle's own from the start: no lock, no price, and the
/// first tap puts it on.
/// </summary>
public sealed class ColorPicker : Component
{
    public const int ColourCount = 6;

    public Material[] matnew = [];
    public VehicleType vehicleType;
    public SceneObject buy_pnl = null!;
    public int[] price = [];
    public Label[] price_text = [];
    public SceneObject[] tala = [];

    protected override void OnStarted()
    {
        for (var i = 0; i < ColourCount; i++)
        {
            if (!Owned(i)) continue;
            price_text[i].Object.SetOn(false);
            tala[i].SetOn(false);
        }
    }

    private bool Owned(int id) => price[id] <= 0 || Store.ReadInt(StoreKeys.ColourPurchased(id)) == 1;

    public void SetColor(int id)
    {
        if (!Owned(id))
        {
            var coins = Store.ReadInt(StoreKeys.Coins);
            if (price[id] >= coins) return;
            price_text[id].Object.SetOn(false);
            tala[id].SetOn(false);
            buy_pnl.SetOn(true);
            Store.WriteInt(StoreKeys.ColourPurchased(id), 1);
            RideWallet.Of(Runtime).Add(WalletReason.Purchase, -price[id]);
            FindByType<CoinsManager>()?.coins_m();
            return;
        }
        if (vehicleType == VehicleType.Car)
        {
            price_text[id].Object.SetOn(false);
            tala[id].SetOn(false);
        }
        var vehicle = Store.ReadInt(StoreKeys.ChosenVehicle(vehicleType));
        Store.WriteInt(StoreKeys.VehicleColor(vehicleType, vehicle), id);

        var loader = FindByType<ColorLoader>();
        if (loader is null) return;
        loader.myRend = loader.Get<MeshRenderer>();
        loader.Paint(matnew[id]);
    }
}
