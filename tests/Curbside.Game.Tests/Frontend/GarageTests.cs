/*
 * Tests buying, choosing and painting vehicles in a hand-built garage, with small fixed prices so
 * that balances can be worked out by eye. Open registers that garage and two empty ride scenes,
 * lets the test fill the store, loads the garage and runs two frames. CarSelect, ColorPicker and
 * the ColorLoader on the shown model share state through the key store: coins, owned vehicles,
 * bought paints, the vehicle shown and a colour for each vehicle. The tests therefore seed keys
 * before opening and read them back after calling the components.
 */
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The vehicle chooser, the paint picker and the paint loader on a small garage with four plain models.</summary>
public class GarageTests
{
    /// <summary>
    /// Indexed by vehicle, in step with the cars list in Garage; PaintPrices is indexed the same
    /// way by paint.
    /// </summary>
    private static readonly int[] Prices = [0, 100, 400, 900];
    private static readonly int[] PaintPrices = [0, 100, 150, 150, 200, 250];
    /// <summary>
    /// One shared instance for each paint, so tests can check by reference which paint a renderer
    /// carries. The colours only need to differ: paint 0 is 0x101010 and paint 5 is 0x606060.
    /// </summary>
    private static readonly Material[] Paints = Enumerable.Range(0, 6).Select(i => new Material(Color.Hex(0x101010u * (uint)(i + 1)), "paint " + i)).ToArray();

    /// <summary>
    /// Builds a body and a door that both start in a material named "factory", which is how a test
    /// recognises a model no paint has touched. CarID is the vehicle number as text and ties the
    /// loader to that vehicle's stored colour.
    /// </summary>
    private static Prefab Model(int n) => new("Vehicle " + n, root =>
    {
        root.Tag = "Player";
        var body = root.Add(new MeshRenderer { Mesh = Mesh.Box(1f, 1f, 1f), Material = new Material(Color.White, "factory") });
        var door = MeshRenderer.CreatePart(root, "Door", Mesh.Box(1f, 1f, 1f), body.Material!, default);
        root.Add(new ColorLoader { myrend2 = door, newmat = Paints, CarID = n.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    });

    /// <summary>
    /// The two level names must match the ride scenes registered in Open, and the price, label and
    /// lock arrays need one entry for each paint.
    /// </summary>
    private static void Garage(Scene scene)
    {
        var ui = scene.CreateObject("Garage UI");
        SceneObject Obj(string name) => scene.CreateObject(name, ui);
        var coins = FrontWorld.NewLabel(scene, "Coins", ui);
        scene.CreateObject("Wallet").Add(new CoinsManager { TConisText = coins });
        scene.CreateObject("Chooser").Add(new CarSelect
        {
            cars = [Model(0), Model(1), Model(2), Model(3)],
            point = Obj("Point"),
            Values = Prices,
            Lock = Obj("Lock"),
            Shop = Off(Obj("Shop")),
            Buy = Obj("Buy"),
            TotalScore = FrontWorld.NewLabel(scene, "Total", ui),
            CarValue = FrontWorld.NewLabel(scene, "Price", ui),
            Loading = Off(Obj("Loading")),
            LevelNameDay = "Day ride",
            LevelNameNight = "Night ride",
        });
        scene.CreateObject("Paints").Add(new ColorPicker
        {
            matnew = Paints,
            buy_pnl = Off(Obj("Bought")),
            price = PaintPrices,
            price_text = [.. Enumerable.Range(0, 6).Select(i => FrontWorld.NewLabel(scene, "Paint price " + i, ui))],
            tala = [.. Enumerable.Range(0, 6).Select(i => Obj("Paint lock " + i))],
        });
    }

    /// <summary>
    /// Returns the object it switches off, so it can be used inside the initialisers above for
    /// panels that start hidden.
    /// </summary>
    private static SceneObject Off(SceneObject o)
    {
        o.SetOn(false);
        return o;
    }

    /// <summary>
    /// The store is filled before the garage loads, so the components find the seeded values when
    /// they start. The rides are empty because only their names are checked.
    /// </summary>
    private static FrontWorld Open(Action<KeyStore>? before = null)
    {
        var w = FrontWorld.Create(before, ("Garage", Garage), ("Day ride", _ => { }), ("Night ride", _ => { }));
        w.Frames(2);
        return w;
    }

    private static CarSelect Chooser(FrontWorld w) => w.Find<CarSelect>();
    private static ColorPicker Picker(FrontWorld w) => w.Runtime.Scene.FindByType<ColorPicker>()!;

    [Fact]
    public void A_first_start_owns_vehicle_zero_of_every_family_and_shows_it_unlocked()
    {
        using var w = Open();
        // 3 marks a vehicle as owned, and FirstRun as done.
        foreach (var key in new[] { "Car0", "Bus0", "Truck0", "FirstRun" }) Assert.Equal(3, w.Store.ReadInt(key));
        var c = Chooser(w);
        Assert.Equal(0, c.ID);
        Assert.False(c.Lock.IsOn);
        Assert.False(c.Buy.IsOn);
        Assert.Equal("Vehicle 0", c.tempG!.Name);
        Assert.Equal("0", c.CarValue.Text);
    }

    [Fact]
    public void Stepping_stores_the_vehicle_shown_even_unowned_and_drive_ignores_it()
    {
        using var w = Open();
        var c = Chooser(w);
        c.NextCar();
        w.Frames(1);
        Assert.Equal(1, w.Store.ReadInt("CarID"));
        Assert.True(c.Lock.IsOn);
        Assert.Equal("100", c.CarValue.Text);
        // A single Player means the previous model is gone once the next one is shown.
        Assert.Single(w.Runtime.Scene.FindAllTagged("Player"));

        c.SelectCar();
        // One frame more than a successful drive is given below, so a load started by mistake
        // would have shown by now.
        w.Frames(SceneDirector.BackgroundFrames + 2);
        Assert.Equal("Garage", w.SceneName);

        // No wrap-around at either end.
        c.PrevCar();
        c.PrevCar();
        Assert.Equal(0, c.ID);
        // From 0, three steps reach the last vehicle, 3, and the other two change nothing.
        for (var i = 0; i < 5; i++) c.NextCar();
        Assert.Equal(3, c.ID);
    }

    /// <summary>
    /// The price check includes equality: 100 coins buy the vehicle and leave 0, while 99 are
    /// refused and stay untouched.
    /// </summary>
    [Theory]
    // coins, whether the vehicle priced 100 is bought, the balance after
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(250, true, 150)]
    public void A_vehicle_is_bought_when_the_balance_covers_its_price(int coins, bool bought, int after)
    {
        using var w = Open(s => s.WriteInt(StoreKeys.Coins, coins));
        var c = Chooser(w);
        c.NextCar();
        c.BuyCar();
        Assert.Equal(bought, w.Store.ReadInt("Car1") == 3);
        Assert.Equal(after, w.Store.ReadInt(StoreKeys.Coins));
        // A refusal opens the shop panel and leaves the lock and the buy button showing; a
        // purchase hides both and keeps the shop closed.
        Assert.Equal(!bought, c.Shop.IsOn);
        Assert.Equal(!bought, c.Lock.IsOn);
        Assert.Equal(!bought, c.Buy.IsOn);
        // A second press (a double click, a key held) charges nothing for a vehicle already owned.
        if (bought) c.BuyCar();
        // Starting from 250, a second charge would leave 50 instead of 150.
        Assert.Equal(after, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), c.TotalScore.Text);
    }

    [Fact]
    public void Vehicles_and_paints_are_paid_from_the_wallet_as_purchases()
    {
        using var w = Open(s => s.WriteInt(StoreKeys.Coins, 1000));
        var entries = new List<WalletEntry>();
        // Subscribed after the garage has opened, so the list holds only what the two purchases
        // report.
        RideWallet.Of(w.Runtime).Changed += entries.Add;
        var c = Chooser(w);
        c.NextCar();
        c.BuyCar();
        Picker(w).SetColor(1);
        // An entry holds the reason, the signed amount and the balance after it. Both prices are
        // 100, so the balances run 900, then 800.
        Assert.Equal([new(WalletReason.Purchase, -100, 900), new(WalletReason.Purchase, -Picker(w).price[1], 900 - Picker(w).price[1])], entries);
    }

    [Theory]
    [InlineData(0, "Day ride")]
    [InlineData(3, "Night ride")]
    public void Drive_loads_the_day_or_night_ride_with_an_owned_vehicle(int nightMode, string scene)
    {
        using var w = Open(s => s.WriteInt(StoreKeys.NightMode, nightMode));
        var c = Chooser(w);
        // Vehicle 0 is owned from the first start, so the drive goes ahead. The loading panel
        // shows at once, while the scene changes some frames later.
        c.SelectCar();
        Assert.True(c.Loading!.IsOn);
        w.Frames(SceneDirector.BackgroundFrames + 1);
        Assert.Equal(scene, w.SceneName);
    }

    [Theory]
    // the garage has four: 4 is one past the last
    [InlineData(12)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_stored_vehicle_outside_the_list_falls_back_to_vehicle_zero_with_a_warning(int stored)
    {
        using var w = Open(s => s.WriteInt("CarID", stored));
        // Both the number and the model are checked, since the chooser must correct the stored
        // value before it makes a model from it.
        Assert.Equal(0, Chooser(w).ID);
        Assert.Equal("Vehicle 0", Chooser(w).tempG!.Name);
        Assert.True(w.Runtime.Log.Contains($"Stored CarID {stored} is not a vehicle of this garage; showing vehicle 0"));
    }

    /// <summary>
    /// Paints need a balance above the price, unlike vehicles, where an equal balance is enough.
    /// Changing either comparison breaks one of these tests.
    /// </summary>
    [Fact]
    public void A_paint_priced_at_the_whole_balance_is_refused()
    {
        using var w = Open(s => s.WriteInt(StoreKeys.Coins, 100));
        Picker(w).SetColor(1);
        Assert.Equal(100, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(0, w.Store.ReadInt("colour_purchased1"));
        Assert.False(Picker(w).buy_pnl.IsOn);
    }

    [Fact]
    public void A_paint_is_charged_once_then_applied_and_stored_for_the_vehicle_shown()
    {
        using var w = Open(s => s.WriteInt(StoreKeys.Coins, 300));
        var p = Picker(w);
        // The first tap on an unowned paint takes 150 from 300, removes its lock and raises the
        // notice.
        p.SetColor(2);
        Assert.Equal(150, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal("150", w.Runtime.Scene.FindObject("Coins")!.Get<Label>()!.Text);
        Assert.True(p.buy_pnl.IsOn);
        Assert.False(p.tala[2].IsOn);
        // The buying tap does not paint.
        var loader = w.Find<ColorLoader>();
        // No colour was stored for vehicle 0, so it still wears paint 0.
        Assert.Same(Paints[0], loader.Get<MeshRenderer>()!.Material);

        p.SetColor(2);
        Assert.Equal(150, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(2, w.Store.ReadInt("CarColor0"));
        // Paint has to reach both renderers, the body through myRend and the door through myrend2.
        Assert.Same(Paints[2], loader.myRend!.Material);
        Assert.Same(Paints[2], loader.myrend2!.Material);
    }

    /// <summary>
    /// A purchase is stored by paint number and shared by the vehicles, while the colour in use is
    /// stored by vehicle number.
    /// </summary>
    [Fact]
    public void Paints_are_bought_for_every_vehicle_and_each_vehicle_keeps_its_own()
    {
        using var w = Open(s =>
        {
            s.WriteInt(StoreKeys.Coins, 1000);
            s.WriteInt("Car2", 3);
            s.WriteInt("Car3", 3);
            s.WriteInt("CarID", 2);
        });
        var p = Picker(w);
        p.SetColor(4);
        p.SetColor(4);
        // This single tap only buys paint 1, so vehicle 2 stays in paint 4.
        p.SetColor(1);
        Chooser(w).NextCar();
        w.Frames(2);
        p.SetColor(1); // bought while vehicle 2 was shown: applies to vehicle 3 with no charge
        Assert.Equal(1000 - 200 - 100, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(4, w.Store.ReadInt("CarColor2"));
        Assert.Equal(1, w.Store.ReadInt("CarColor3"));

        // Back to vehicle 2: its model comes back in its own colour.
        Chooser(w).PrevCar();
        w.Frames(2);
        // Stepping back makes a new model, which must read CarColor2 again to come out in paint 4.
        Assert.Same(Paints[4], w.Find<ColorLoader>().myRend!.Material);
    }

    /// <summary>
    /// A missing key gives paint 0, and 5 is the last valid index. The -1 is this test's own sign
    /// for "still in the factory material" and is not a stored value.
    /// </summary>
    [Theory]
    // stored colour of vehicle 0 (null: none), the paint it shows
    [InlineData(null, 0)]
    [InlineData(5, 5)]
    [InlineData(9, -1)] // not a colour: left as built
    public void A_model_shows_its_stored_paint_when_it_is_made(int? stored, int paint)
    {
        using var w = Open(s => { if (stored is { } c) s.WriteInt("CarColor0", c); });
        var shown = w.Find<ColorLoader>().myRend!.Material!;
        if (paint < 0) Assert.Equal("factory", shown.Name);
        else Assert.Same(Paints[paint], shown);
    }

    [Fact]
    public void The_free_paint_shows_no_lock_or_price_and_goes_on_at_the_first_tap_without_a_purchase()
    {
        using var w = Open(s =>
        {
            s.WriteInt(StoreKeys.Coins, 500);
            // Starts from another colour because a missing key also reads as 0; without this, the
            // check for 0 below would pass even if the tap stored nothing.
            s.WriteInt("CarColor0", 3);
        });
        var p = Picker(w);
        Assert.Equal(0, p.price[0]);
        Assert.False(p.tala[0].IsOn);
        Assert.False(p.price_text[0].Object.IsOn);
        // Paint 1 has a price and is not bought, which shows that locks are not simply hidden for
        // all paints.
        Assert.True(p.tala[1].IsOn);

        p.SetColor(0);
        Assert.False(p.buy_pnl.IsOn);
        Assert.Equal(0, w.Store.ReadInt("CarColor0"));
        Assert.Same(Paints[0], w.Find<ColorLoader>().myRend!.Material);
        Assert.Equal(500, w.Store.ReadInt(StoreKeys.Coins));
    }

    [Fact]
    public void A_bought_paint_shows_no_price_or_lock_when_the_garage_opens()
    {
        // A bought paint is marked with 1, not with the 3 used for vehicles. Paint 2 is left
        // unbought for comparison and must keep its lock.
        using var w = Open(s => s.WriteInt("colour_purchased3", 1));
        var p = Picker(w);
        Assert.False(p.tala[3].IsOn);
        Assert.False(p.price_text[3].Object.IsOn);
        Assert.True(p.tala[2].IsOn);
    }
}
