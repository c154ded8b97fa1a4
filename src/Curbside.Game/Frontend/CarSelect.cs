using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Ride;

namespace Curbside.Game.Frontend;

/// <summary>
/// The garage's vehicle chooser: one model on show at a time, arrows through the list (no wrap-around), buying with
/// coins, and the drive button that loads the day or the night ride. Every step stores the vehicle shown as the
/// chosen one, owned or not; the drive button only starts with an owned one.
/// </summary>
public sealed class CarSelect : Component
{
    public Prefab[] cars = [];
    public SceneObject point = null!;
    public int[] Values = [];
    public SceneObject Lock = null!;
    public SceneObject Shop = null!;
    public SceneObject Buy = null!;
    public int ID;
    public Label TotalScore = null!;
    public Label CarValue = null!;
    public SceneObject? Loading;
    public string LevelNameDay = "";
    public string LevelNameNight = "";
    public VehicleType vType;
    public SceneObject? ringSport;
    public SceneObject? tempG;

    private string ChosenKey => StoreKeys.ChosenVehicle(vType);

    protected override void OnStarted()
    {
        if (!Store.ReadFlag(StoreKeys.FirstRun))
        {
            // The garage may open before the menu ever ran: it needs no more than the vehicles a new player owns.
            FirstRunDefaults.Write(Store, FirstRunDefaults.Vehicles);
            Store.WriteFlag(StoreKeys.FirstRun, true);
        }
        ID = Store.ReadInt(ChosenKey);
        if (ID < 0 || ID >= cars.Length)
        {
            // A hand-edited or older store may name a vehicle this garage does not have.
            Log.Warning($"Stored {ChosenKey} {ID} is not a vehicle of this garage; showing vehicle 0");
            ID = 0;
        }
        tempG = Scene.Spawn(cars[ID], point.Position, point.Rotation);
        TotalScore.Text = Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture);
        CarValue.Text = Values[ID].ToString(CultureInfo.InvariantCulture);
        ShowLock();
    }

    private bool IsOwned(int id) => Store.ReadFlag(StoreKeys.Owned(vType, id));

    private void ShowLock()
    {
        var owned = IsOwned(ID);
        Lock.SetOn(!owned);
        Buy.SetOn(!owned);
    }

    public void NextCar()
    {
        if (ID < cars.Length - 1) ID++;
        Step();
    }

    public void PrevCar()
    {
        if (ID > 0) ID--;
        Step();
    }

    private void Step()
    {
        Store.WriteInt(ChosenKey, ID);
        FindTagged("Player")?.Destroy();
        tempG = Scene.Spawn(cars[ID], point.Position, point.Rotation);
        ShowLock();
        CarValue.Text = Values[ID].ToString(CultureInfo.InvariantCulture);
    }

    public void BuyCar()
    {
        // A press that reaches an owned vehicle (a double click, a held key) must not charge again.
        if (IsOwned(ID)) return;
        var price = Values[ID];
        var coins = Store.ReadInt(StoreKeys.Coins);
        if (price > coins)
        {
            Shop.SetOn(true);
            return;
        }
        Store.WriteFlag(StoreKeys.Owned(vType, ID), true);
        RideWallet.Of(Runtime).Add(WalletReason.Purchase, -price);
        Lock.SetOn(false);
        Buy.SetOn(false);
        TotalScore.Text = Store.ReadInt(StoreKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }

    public void SelectCar()
    {
        if (!IsOwned(ID)) return;
        Store.WriteInt(ChosenKey, ID);
        Loading?.SetOn(true);
        SceneLoader.Load(Runtime, Store.ReadFlag(StoreKeys.NightMode) ? LevelNameNight : LevelNameDay);
    }
}
