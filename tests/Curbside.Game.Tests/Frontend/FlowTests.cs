/*
 * Plays the game's registered scenes end to end: first start, garage purchases, the loading bar
 * and leaving a paused ride. Each test builds a FrontWorld on a chosen scene, optionally filling
 * the key store before that scene loads, then calls the methods behind the buttons and steps
 * frames by hand. Scene changes take frames to arrive, so the tests step until the expected name
 * appears. Results are read back from the store, the widgets and the runtime's own counts.
 */
using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Content;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The game's own scenes from the splash to a ride, worked through the buttons the player presses.</summary>
public class FlowTests
{
    private static FrontWorld Start(Action<KeyStore>? before = null) => FrontWorld.Game(SplashScene.Name, before);

    private static FrontWorld StartIn(string scene, Action<KeyStore>? before = null) => FrontWorld.Game(scene, before);

    /// <summary>
    /// Steps one frame at a time and stops on the frame the scene appears, so the caller sees it
    /// fresh. The limit is seconds times 60, so 1f allows 60 frames; a scene that never comes fails
    /// the assertion instead of hanging.
    /// </summary>
    private static void Until(FrontWorld w, string scene, float seconds = 6f)
    {
        for (var i = 0; i < seconds * 60 && w.SceneName != scene; i++) w.Frames(1);
        Assert.Equal(scene, w.SceneName);
    }

    [Fact]
    public void A_first_run_opens_on_day_one_with_the_starting_coins_and_no_vehicle_but_the_first()
    {
        using var w = Start();
        Assert.Equal(0, w.Runtime.Scenes.IndexOf(SplashScene.Name));
        Assert.Equal(1, w.Runtime.Scenes.IndexOf("MainManu"));
        w.Frames(1);
        Assert.Equal(1, w.Store.ReadInt(StoreKeys.Day));
        Until(w, "MainManu");
        w.Frames(2);
        Assert.Equal(MenuScene.StartingScore, w.Store.ReadInt(StoreKeys.Coins));
        // Two of the cheaper paints are within reach, no vehicle is.
        var paints = Paints.Prices.Where(p => p > 0).Order().ToArray();
        // Strictly less, because a paint priced at the whole remaining balance is refused.
        Assert.True(paints[0] + paints[1] < MenuScene.StartingScore);
        // Vehicle 0 is owned from the start, so it is skipped. A balance equal to the price does
        // buy a vehicle, so the prices must be strictly higher.
        Assert.All(Vehicles.Prices.Skip(1), p => Assert.True(p > MenuScene.StartingScore));
        Assert.NotNull(music.Of(w.Runtime));
        Assert.Equal(w.Runtime, music.Of(w.Runtime)!.Runtime);
    }

    [Fact]
    public void Buying_a_paint_and_picking_night_in_the_garage_leads_to_the_night_ride_in_that_paint_with_headlights()
    {
        using var w = StartIn(GarageSceneBuilder.Name, s =>
        {
            // 3 is the value a first start leaves in FirstRun and in the key of an owned vehicle.
            s.WriteInt(StoreKeys.FirstRun, 3);
            s.WriteInt(StoreKeys.Coins, 1600);
            s.WriteInt("Car0", 3);
            s.WriteInt("CarLevelNum", 1);
        });
        w.Frames(2);
        var g = w.Find<CarSelect>();
        var coins = g.TotalScore;

        // Buy the van, paint it blue, choose night on the map list and drive.
        g.NextCar();
        w.Frames(1);
        g.BuyCar();
        Assert.Equal("100", coins.Text);
        var picker = w.Find<ColorPicker>();
        picker.SetColor(1); // 100 coins left: the 150 paint is out of reach
        Assert.False(picker.buy_pnl.IsOn);
        Assert.Equal(100, w.Store.ReadInt(StoreKeys.Coins));
        w.Store.WriteInt(StoreKeys.Coins, 400);
        // The first call buys, 400 - 150 = 250, and raises the notice; the second applies the
        // paint without charging again.
        picker.SetColor(1);
        Assert.True(picker.buy_pnl.IsOn);
        picker.SetColor(1);
        Assert.Equal(250, w.Store.ReadInt(StoreKeys.Coins));
        Assert.Equal(1, w.Store.ReadInt("CarColor1"));

        var maps = w.Find<LevelSelect>();
        maps.nightMode.IsOn = true;
        w.Seconds(0.35f);
        // Choosing a map only leads back to the vehicle menu; SelectCar is what starts the ride.
        maps.LoadLevel(0);
        Assert.True(maps.CarSelectMenu.IsOn);
        g.SelectCar();
        Until(w, RideCity.NightName, 1f);
        w.Frames(2);

        var vehicle = w.Runtime.Scene.FindTagged("Player")!;
        Assert.Equal(Vehicles.All[1].Name, vehicle.Name);
        Assert.True(vehicle.FindChild("NightLights")!.IsOn);
        Assert.Equal("paint " + Paints.List[1].Name, vehicle.Get<ColorLoader>()!.myRend!.Material!.Name);
        // Despite its name, CarPrefab holds the live vehicle in the scene, not a template.
        Assert.Same(vehicle, w.Find<GameManager_Zandrel>().CarPrefab);
        Assert.Equal(0, w.Runtime.ExceptionCount);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Play_loads_the_garage_behind_a_progress_bar_that_fills_as_the_load_runs()
    {
        using var w = StartIn(MenuScene.Name);
        w.Seconds(1.6f);
        var loader = w.Find<SceneLoader>();
        w.Find<MainMenu>().LoadLevel(GarageSceneBuilder.Name);
        w.Frames(1);
        Assert.True(loader.Screen!.IsOn);
        var fills = new List<float>();
        // Each reading is taken before its frame, while the menu is still current. The cap of 20
        // ends a stalled load, which the scene check below then reports.
        while (w.SceneName == MenuScene.Name && fills.Count < 20)
        {
            fills.Add(loader.Bar!.Value);
            w.Frames(1);
        }
        Assert.Equal(GarageSceneBuilder.Name, w.SceneName);
        // One frame of the load has run before the first reading, hence the minus one.
        Assert.True(fills.Count >= SceneDirector.BackgroundFrames - 1, "the load takes a few frames");
        Assert.True(fills[^1] > fills[0], "the bar fills");
        // Equal neighbours pass here, so the check above is what rules out a bar that stands
        // still.
        Assert.Equal(fills.Order(), fills);
    }

    [Fact]
    public void The_pause_menus_menu_button_in_a_ride_reaches_the_main_menu_and_the_menu_runs_time_again()
    {
        using var w = StartIn(RideCity.Name);
        w.Frames(2);
        var pause = w.Find<Curbside.Game.Levels.PauseMen>();
        pause.Pause();
        w.Frames(1);
        pause.Exit();
        Until(w, "MainManu", 1f);
        w.Seconds(1.6f);
        // The clock belongs to the runtime and not to a scene, so a scale left by the ride would
        // carry over into the menu.
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
    }
}
