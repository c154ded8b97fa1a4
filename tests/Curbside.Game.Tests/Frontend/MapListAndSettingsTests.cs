/*
 * Checks how stored choices reach the front end and the ride, and how changes get back into the
 * store. Small builder methods make just the objects a component needs, and FrontWorld runs them
 * as named scenes after an optional callback has filled the store. That order matters, since the
 * components read their keys while the scene opens. Switches are stored as 3 for on and 0 for off,
 * and the delayed ones are checked shortly before and after the delay ends.
 */
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Frontend;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The map list, the settings panel, the first-run defaults, the showroom camera and the ride's loaders.</summary>
public class MapListAndSettingsTests
{
    /// <summary>
    /// Builds four maps whose lock and best-time label share an index. The car panel starts off, so
    /// a test can tell that picking a map switched it on.
    /// </summary>
    private static LevelSelect MapList(Scene scene, VehicleType family)
    {
        var list = scene.CreateObject("Map list");
        var cars = scene.CreateObject("Car panel");
        cars.SetOn(false);
        return scene.CreateObject("Maps").Add(new LevelSelect
        {
            Locks = [.. Enumerable.Range(0, 4).Select(i => scene.CreateObject("Lock " + i, list))],
            LevelSelectMenu = list,
            CarSelectMenu = cars,
            nightMode = scene.CreateObject("Night", list).Add(new Toggle()),
            bestTime = [.. Enumerable.Range(0, 4).Select(i => FrontWorld.NewLabel(scene, "Best " + i, list))],
            vehicleType = family,
        });
    }

    /// <summary>
    /// Seconds are cut, not rounded: 7.9 reads 07 and 9.99 reads 09. The record is stored for map 1
    /// alone, so map 0 must still read 00:00.
    /// </summary>
    [Theory]
    [InlineData(3f, 7.9f, "03:07")]
    [InlineData(12f, 45f, "12:45")]
    [InlineData(0f, 0f, "00:00")]
    [InlineData(10f, 9.99f, "10:09")]
    public void Best_times_read_minutes_and_whole_seconds(float minutes, float seconds, string shown)
    {
        using var w = FrontWorld.Create(s =>
        {
            s.WriteFloat("CarMinutes1", minutes);
            s.WriteFloat("CarSeconds1", seconds);
        }, ("Maps", s => MapList(s, VehicleType.Car)));
        w.Frames(1);
        Assert.Equal(shown, w.Find<LevelSelect>().bestTime[1].Text);
        Assert.Equal("00:00", w.Find<LevelSelect>().bestTime[0].Text);
    }

    /// <summary>
    /// The count is a number of maps while LoadLevel takes an index from 0, so a count of 3 opens
    /// indexes 0, 1 and 2.
    /// </summary>
    [Fact]
    public void Three_unlocked_truck_maps_open_maps_zero_to_two_and_map_three_does_nothing()
    {
        using var w = FrontWorld.Create(s =>
        {
            s.WriteInt("TruckLevelNum", 3);
            s.WriteInt("CarLevelNum", 4);
        }, ("Maps", s => MapList(s, VehicleType.Truck)));
        w.Frames(1);
        var maps = w.Find<LevelSelect>();
        // A lock that is on covers a closed map.
        Assert.Equal([false, false, false, true], maps.Locks.Select(l => l.IsOn));
        // The car family's count is put back to 1 at every opening.
        Assert.Equal(1, w.Store.ReadInt("CarLevelNum"));

        // A locked map must leave both the store and the panels as they were, so this comes before
        // the successful pick.
        maps.LoadLevel(3);
        Assert.False(w.Store.Contains("TruckLevelID"));
        Assert.True(maps.LevelSelectMenu.IsOn);
        maps.LoadLevel(2);
        Assert.Equal(2, w.Store.ReadInt("TruckLevelID"));
        Assert.True(maps.CarSelectMenu.IsOn);
        Assert.False(maps.LevelSelectMenu.IsOn);
    }

    [Fact]
    public void The_night_switch_is_stored_three_tenths_of_a_second_after_it_changes()
    {
        using var w = FrontWorld.Create(("Maps", s =>
        {
            var maps = MapList(s, VehicleType.Car);
            // The toggle does not know the map list. Without this link a flip would never reach
            // SetNightMode.
            maps.nightMode.Changed += _ => maps.SetNightMode();
        }));
        w.Frames(1);
        var maps = w.Find<LevelSelect>();
        Assert.False(maps.nightMode.IsOn);
        maps.nightMode.IsOn = true;
        // 0.25 s is short of the 0.3 s delay, and the next 0.1 s brings the total to 0.35 s, past
        // it.
        w.Seconds(0.25f);
        Assert.False(w.Store.Contains(StoreKeys.NightMode));
        w.Seconds(0.1f);
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.NightMode));
        // Flipped and flipped back quickly: the final state is what is stored.
        maps.nightMode.IsOn = false;
        maps.nightMode.IsOn = true;
        // 0.4 s outlasts the delay of both flips.
        w.Seconds(0.4f);
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.NightMode));
    }

    /// <summary>
    /// Links the toggles to the handlers of the settings, so that setting IsOn in a test acts like
    /// a player's click.
    /// </summary>
    private static void SettingsPanel(Scene scene)
    {
        var panel = scene.CreateObject("Settings");
        Toggle T(string name) => scene.CreateObject(name, panel).Add(new Toggle());
        var settings = panel.Add(new Settings
        {
            AmbientSound = T("Ambient"),
            Sea = T("Sea"),
            amplifyColor = T("Grade"),
            resolutionState = FrontWorld.NewLabel(scene, "Resolution", panel),
            qualityState = FrontWorld.NewLabel(scene, "Quality", panel),
        });
        // A marker text shows whether the panel wrote a label or left it alone.
        settings.resolutionState.Text = settings.qualityState.Text = "as designed";
        settings.AmbientSound.Changed += _ => settings.Set_AmbientSound();
        settings.Sea.Changed += _ => settings.Set_Sea();
        settings.amplifyColor.Changed += _ => settings.amplifyColor_Sea();
    }

    /// <summary>
    /// The last row holds values without a label of their own, so both labels keep their marker
    /// text. The first row stores nothing and gets the lowest quality name and 720P. A resolution
    /// of 506 is shown without the P.
    /// </summary>
    [Theory]
    // first-run defaults written first, stored quality, stored resolution, the labels shown
    [InlineData(false, null, null, "Fastest", "720P")]
    [InlineData(true, 3, 1080, "Good", "1080P")]
    [InlineData(true, 5, 506, "Fantastic", "506")]
    [InlineData(false, 2, 900, "as designed", "as designed")]
    public void The_panel_opens_with_the_stored_choices(bool firstRunDone, int? quality, int? resolution, string qualityLabel, string resolutionLabel)
    {
        using var w = FrontWorld.Create(s =>
        {
            // No MainUtility runs in this scene, so nothing else writes the sound and sea
            // defaults. Without these two values both switches open as off.
            if (firstRunDone)
            {
                s.WriteInt(StoreKeys.AmbientSound, 3);
                s.WriteInt(StoreKeys.Sea, 3);
            }
            if (quality is { } q) s.WriteInt(StoreKeys.Quality, q);
            if (resolution is { } r) s.WriteInt(StoreKeys.Resolution, r);
        }, ("Settings", SettingsPanel));
        w.Frames(1);
        var s = w.Find<Settings>();
        Assert.Equal(firstRunDone, s.AmbientSound.IsOn);
        Assert.Equal(firstRunDone, s.Sea.IsOn);
        Assert.False(s.amplifyColor.IsOn);
        Assert.Equal(qualityLabel, s.qualityState.Text);
        Assert.Equal(resolutionLabel, s.resolutionState.Text);
        // With no stored resolution the panel must also write 720, not just show it.
        Assert.Equal(resolution ?? 720, w.Store.ReadInt(StoreKeys.Resolution));
    }

    /// <summary>
    /// Quality and resolution are stored within the call, while the switches wait for their delay.
    /// The 900 is kept in the store although the label still reads 720P from the opening.
    /// </summary>
    [Fact]
    public void Choices_are_stored_quality_applied_at_once_and_an_odd_resolution_leaves_the_label()
    {
        using var w = FrontWorld.Create(("Settings", SettingsPanel));
        w.Frames(1);
        var s = w.Find<Settings>();
        s.SetQualityLevel(3);
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.Quality));
        // Storing the number is not enough: the running view must take it too, here with a draw
        // distance of 0.7.
        Assert.Equal(3, w.Runtime.Graphics.Settings.Quality);
        Assert.Equal(0.7f, w.Runtime.Graphics.Settings.DrawDistanceScale);
        Assert.Equal("Good", s.qualityState.Text);

        s.SetResolution(900);
        Assert.Equal(900, w.Store.ReadInt(StoreKeys.Resolution));
        Assert.Equal("720P", s.resolutionState.Text);

        s.Sea.IsOn = false;
        s.amplifyColor.IsOn = true;
        // 0.28 s is just short of the switches' delay and 0.33 s just past it.
        w.Seconds(0.28f);
        Assert.False(w.Store.Contains(StoreKeys.Sea));
        w.Seconds(0.05f);
        Assert.Equal(0, w.Store.ReadInt(StoreKeys.Sea));
        Assert.Equal(3, w.Store.ReadInt(StoreKeys.AmplifyColor));
        Assert.True(w.Runtime.Graphics.Settings.ColorGrading);
    }

    /// <summary>
    /// The scene has no settings panel, so the stored quality must reach the view without one being
    /// opened.
    /// </summary>
    [Fact]
    public void The_stored_quality_is_applied_when_the_game_starts()
    {
        using var w = FrontWorld.Create(s => s.WriteInt(StoreKeys.Quality, 3), ("Splash", s => s.CreateObject("Music").Add(new music())));
        var view = w.Runtime.Graphics.Settings;
        Assert.Equal(3, view.Quality);
        Assert.Equal(4, view.LightsPerPixel);
        Assert.Equal(0.7f, view.DrawDistanceScale);
    }

    /// <summary>
    /// The amount is passed in so that a test can tell the starting coins from a value it stored
    /// itself.
    /// </summary>
    private static void Menu(Scene scene, int startingScore) =>
        scene.CreateObject("Utility").Add(new MainUtility { startingScore = startingScore });

    /// <summary>
    /// The second scene holds another MainUtility with the same starting score. It finds FirstRun
    /// already stored and must leave the player's values alone.
    /// </summary>
    [Fact]
    public void A_fresh_install_gets_the_first_run_defaults_and_a_second_start_writes_nothing()
    {
        using var w = FrontWorld.Create(("Menu", s => Menu(s, 500)), ("Again", s => Menu(s, 500)));
        var expected = new Dictionary<string, int>
        {
            ["Coins"] = 500, ["FirstRun"] = 3, ["Car0"] = 3, ["Bus0"] = 3, ["Truck0"] = 3,
            ["CarLevelNum"] = 1, ["BusLevelNum"] = 1, ["TruckLevelNum"] = 1, ["AmbientSound"] = 3, ["Sea"] = 3,
        };
        foreach (var (key, value) in expected) Assert.Equal(value, w.Store.ReadInt(key));
        // 1280 is the width of a 16:9 picture 720 lines high.
        Assert.Equal(1280, w.Runtime.Graphics.Settings.RenderWidth);

        // 120 differs from the starting 500, so writing the defaults again would show.
        w.Store.WriteInt(StoreKeys.Coins, 120);
        w.Runtime.Scenes.LoadNow("Again");
        Assert.Equal(120, w.Store.ReadInt(StoreKeys.Coins));
    }

    /// <summary>
    /// FirstRun alone decides: once it is 3, the coins and level counts stay absent even though
    /// nobody has stored them.
    /// </summary>
    [Fact]
    public void When_the_chooser_ran_first_the_utility_writes_no_defaults()
    {
        using var w = FrontWorld.Create(s => s.WriteInt(StoreKeys.FirstRun, 3), ("Menu", s => Menu(s, 500)));
        Assert.False(w.Store.Contains(StoreKeys.Coins));
        Assert.False(w.Store.Contains("CarLevelNum"));
    }

    /// <summary>
    /// The toggle must go by the panel's own switch, not by whether it is visible. With the parent
    /// off the panel counts as hidden in the tree, so a toggle based on visibility would switch it
    /// on at the first call.
    /// </summary>
    [Fact]
    public void Toggling_an_object_twice_restores_it()
    {
        using var w = FrontWorld.Create(("Menu", s => Menu(s, 0)));
        var u = w.Find<MainUtility>();
        var parent = w.Runtime.Scene.CreateObject("Parent");
        var panel = w.Runtime.Scene.CreateObject("Panel", parent);
        parent.SetOn(false);
        u.ToggleObject(panel);
        Assert.False(panel.IsOn);
        u.ToggleObject(panel);
        Assert.True(panel.IsOn);
    }

    /// <summary>
    /// The viewpoints lie 10 apart along X. At speed 2 the camera should be about half way after
    /// 0.25 s, near 5, and at 10 after 0.55 s.
    /// </summary>
    [Fact]
    public void The_showroom_camera_glides_to_the_next_viewpoint_and_wraps()
    {
        SceneObject[] views = null!;
        using var w = FrontWorld.Create(("Garage", s =>
        {
            views = [.. Enumerable.Range(0, 3).Select(i => s.CreateObject("View " + i))];
            for (var i = 0; i < 3; i++) views[i].Position = new System.Numerics.Vector3(i * 10f, 2f, -5f);
            var cam = s.CreateObject("Camera");
            // Starting on viewpoint 0 makes the first glide exactly 10 long.
            cam.Position = views[0].Position;
            cam.Add(new GarageCamera { camPosition = views, cameraMoveSpeed = 2f, target = s.CreateObject("Vehicle") });
        }));
        w.Frames(1);
        var cam = w.Find<GarageCamera>();
        w.Runtime.Input.TapKey(Key.N);
        w.Frames(1);
        Assert.Equal(1, cam.targetPosition);
        w.Seconds(0.25f);
        Assert.InRange(cam.Object.Position.X, 3f, 7f);
        w.Seconds(0.3f);
        Assert.Equal(10f, cam.Object.Position.X, 3);

        // From viewpoint 1 the two calls go to 2 and then round to 0.
        cam.NextTarget();
        cam.NextTarget();
        Assert.Equal(0, cam.targetPosition);
        cam.DeActivateTarget(); // only from viewpoint 1
        Assert.Equal(0, cam.targetPosition);
    }

    /// <summary>
    /// Two vehicles and three maps exist, so the ids 7 and 5 in the second row are out of range.
    /// Both fall back to entry 0, with one warning for each, two in all.
    /// </summary>
    [Theory]
    // stored chosen vehicle and map, which are built and switched on, and whether a warning is logged
    [InlineData(1, 1, 1, 1, false)]
    [InlineData(7, 5, 0, 0, true)]
    public void The_ride_builds_the_chosen_vehicle_at_one_random_spawn_point_and_the_chosen_map(int carId, int mapId, int built, int map, bool warns)
    {
        var spawns = new List<SceneObject>();
        var maps = new List<SceneObject>();
        using var w = FrontWorld.Create(s =>
        {
            s.WriteInt("CarID", carId);
            s.WriteInt("CarLevelID", mapId);
        }, ("Ride", s =>
        {
            for (var i = 0; i < 3; i++)
            {
                var spawn = s.CreateObject("Spawn " + i);
                spawn.Position = new System.Numerics.Vector3(i * 50f, 0f, 0f);
                // Spawn points and maps start off, so whatever is on later was switched on by the
                // level loader.
                spawn.SetOn(false);
                // Every spawn point carries its own car loader. Its vehicle is built when that
                // spawn point is switched on, which is why switching on one point gives one
                // vehicle.
                spawn.Scene.CreateObject("Loader", spawn).Add(new CarLoader { Car = [new Prefab("Car A", _ => { }), new Prefab("Car B", _ => { })] });
                spawns.Add(spawn);
                var section = s.CreateObject("Map " + i);
                section.SetOn(false);
                maps.Add(section);
            }
            // The map is here so the test can check that it follows the vehicle built during the
            // ride's start.
            s.CreateObject("Map").Add(new Curbside.Game.Streets.MiniMap());
            s.CreateObject("Level").Add(new LevelLoader { allspwanpoints = [.. spawns], Levels = [.. maps] });
        }));
        w.Frames(1);
        // The spawn point is random, so the test asks which one is on instead of expecting a
        // certain one. Single fails if none or several are.
        var on = spawns.Single(p => p.IsOn);
        var vehicle = w.Runtime.Scene.FindObject(built == 0 ? "Car A" : "Car B")!;
        Assert.Equal(on.Position, vehicle.Position);
        Assert.Single(w.Runtime.Scene.FindAllByType<CarLoader>());
        Assert.Same(vehicle, w.Find<Curbside.Game.Streets.MiniMap>().Target);
        Assert.Equal(map, maps.FindIndex(m => m.IsOn));
        Assert.Single(maps, m => m.IsOn);
        Assert.Equal(warns ? 2 : 0, w.Runtime.Log.WarningCount);
    }

    /// <summary>
    /// Sound and sea are set to the same state in each row. With 3 the loop plays and the water
    /// gets the Standard shader, with 0 it is silent and the water gets the plain diffuse one.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, "Standard")]
    [InlineData(0, 0, false, Material.DiffuseShader)]
    public void The_ride_applies_ambient_sound_and_the_sea_look(int ambient, int sea, bool plays, string shader)
    {
        SoundSource loop = null!;
        // The material is made outside the scene so the test can read the shader that the settings
        // loader put on it.
        var water = new Material(Color.Hex(0x1e6091), "sea");
        using var w = FrontWorld.Create(s =>
        {
            s.WriteInt(StoreKeys.AmbientSound, ambient);
            s.WriteInt(StoreKeys.Sea, sea);
        }, ("Ride", s =>
        {
            loop = s.CreateObject("Ambience").Add(new SoundSource { Clip = SoundClip.Noise(1f, 0.3f, 10f), Loop = true });
            var seaObj = s.CreateObject("Sea");
            s.CreateObject("Settings").Add(new SettingsLoader { AmbiantSound = loop, Sea = seaObj.Add(new MeshRenderer { Mesh = Mesh.Plane(10f, 10f), Material = water }) });
        }));
        w.Frames(1);
        Assert.Equal(plays, loop.IsPlaying);
        Assert.Equal(shader, water.Shader);
    }
}
