/*
 * Assembles the garage scene and connects its screen to the components that run it. BuildShowroom
 * makes the room, the vehicle's point and the camera, and BuildScreen makes the widgets and
 * returns them in a GarageScreen. Build then creates the logic components, hands them those
 * widgets and objects, and subscribes their methods to the buttons. Paints and maps are known by
 * index throughout, so the button, price and lock arrays have to keep one order. Buying, saving
 * and loading are left to the components; here they are only given what they work on.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Content;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>What the garage's callers touch: the vehicle panel, the paint picker, the map list and their dialogs.</summary>
public sealed record GarageScreen(
    ScreenHandle Screen,
    PanelHandle CarPanel,
    Label Coins,
    Label Name,
    Label Details,
    Button Prev,
    Button Next,
    Label Price,
    Picture Lock,
    Button Buy,
    Button Menu,
    Button View,
    Button Maps,
    Button Drive,
    Button[] Paints,
    Label[] PaintPrices,
    SceneObject[] PaintLocks,
    DialogHandle Shop,
    DialogHandle PaintBought,
    PanelHandle MapPanel,
    Button[] MapButtons,
    SceneObject[] MapLocks,
    Label[] BestTimes,
    Toggle Night,
    Button MapsBack,
    Button MapsDrive,
    LoadingScreen Loading);

/// <summary>
/// The garage: a showroom with the vehicle on a turntable and a camera gliding between viewpoints (N), the vehicle
/// chooser with prices, lock and buy button, the paint picker, and the map list with best times and the night switch.
/// </summary>
public static class GarageSceneBuilder
{
    public const string Name = "Garage";

    /// <summary>Viewpoints of the showroom camera, round the vehicle.</summary>
    public static readonly Vector3[] Viewpoints = [new(6.5f, 2.6f, 7.8f), new(9f, 1.6f, -1f), new(-6.5f, 2.8f, -7.5f), new(1f, 9f, 6f)];

    public static void Build(Scene scene)
    {
        LongLived.AddTo(scene);
        AdsSetup.AddTo(scene, banner: true);
        BuildShowroom(scene, out var point, out var camera);
        var kit = new ScreenKit(scene);
        var g = BuildScreen(kit);
        // One set of materials goes to both the showroom vehicles and the ColorPicker. With a
        // second set the picker would hold materials that no vehicle on show is wearing.
        var paints = Paints.Materials();

        var logic = scene.CreateObject("Garage");
        var click = scene.CreateObject("Click").Add(new SoundSource { Clip = Cues.ButtonClick(), Volume = 0.7f });
        scene.CreateObject("Garage music").Add(new SoundSource { Clip = Cues.MenuMusic(), Loop = true, Volume = 0.35f, IsMusic = true, PlayOnStart = true });
        // Kept in a variable because the Menu button needs it below. It shares the loading screen
        // with SceneLoader, which also gets the progress bar.
        var loader = logic.Add(new MainMenu { Loading = g.Loading.Object });
        logic.Add(new SceneLoader { Screen = g.Loading.Object, Bar = g.Loading.Bar });
        logic.Add(new CoinsManager { TConisText = g.Coins });
        // Cars and prices both come from Vehicles and belong together by position. TotalScore is
        // the same label that CoinsManager was given, so the wallet has two components working on
        // one text.
        var chooser = logic.Add(new CarSelect
        {
            cars = Vehicles.Showroom(paints),
            point = point,
            Values = Vehicles.Prices,
            Lock = g.Lock.Object,
            Shop = g.Shop.Object,
            Buy = g.Buy.Object,
            TotalScore = g.Coins,
            CarValue = g.Price,
            Loading = g.Loading.Object,
            LevelNameDay = RideCity.Name,
            LevelNameNight = RideCity.NightName,
            vType = VehicleType.Car,
        });
        // SetColor receives a swatch's index, so these arrays must run in the same order. The
        // swatches are built from Content.Paints.List while the prices come from
        // Content.Paints.Prices, so a paint added to one has to stand at the same place in the
        // other.
        var picker = logic.Add(new ColorPicker
        {
            matnew = paints,
            vehicleType = VehicleType.Car,
            buy_pnl = g.PaintBought.Object,
            price = Content.Paints.Prices,
            price_text = g.PaintPrices,
            tala = g.PaintLocks,
        });
        // Gets both panels and the Night toggle itself, not just its value, so it can look at the
        // switch whenever it needs to.
        var maps = logic.Add(new LevelSelect
        {
            Locks = g.MapLocks,
            LevelSelectMenu = g.MapPanel.Object,
            CarSelectMenu = g.CarPanel.Object,
            nightMode = g.Night,
            bestTime = g.BestTimes,
            vehicleType = VehicleType.Car,
        });
        logic.Add(new VehicleNameplate { Chooser = chooser, Name = g.Name, Details = g.Details });
        // There are two Drive buttons, one on the vehicle panel and one on the map list. Both are
        // passed so that the same rule covers them.
        logic.Add(new DriveWhenOwned { Buy = g.Buy.Object, Drive = [g.Drive, g.MapsDrive] });
        // BuildShowroom adds this component to the camera; without it the View button below would
        // have nothing to call.
        var cam = camera.Get<GarageCamera>()!;

        kit.AddClickSound(g.Screen.Object, click.Play);

        g.Prev.Clicked += chooser.PrevCar;
        g.Next.Clicked += chooser.NextCar;
        g.Buy.Clicked += chooser.BuyCar;
        g.Drive.Clicked += chooser.SelectCar;
        g.MapsDrive.Clicked += chooser.SelectCar;
        g.Menu.Clicked += () => loader.LoadLevel(MenuScene.Name);
        g.View.Clicked += cam.NextTarget;
        // The panels are swapped rather than stacked because both use the digit keys, G and the
        // pad's Start button. With both showing, one press would have two buttons claiming it.
        g.Maps.Clicked += () =>
        {
            g.MapPanel.Show();
            g.CarPanel.Hide();
        };
        g.MapsBack.Clicked += () =>
        {
            g.CarPanel.Show();
            g.MapPanel.Hide();
        };
        // Each of the two dialogs has a single button, so index 0 is its OK.
        g.Shop.Buttons[0].Clicked += g.Shop.Panel.Hide;
        g.PaintBought.Buttons[0].Clicked += g.PaintBought.Panel.Hide;
        for (var i = 0; i < g.Paints.Length; i++)
        {
            // The handler runs long after the loop. Capturing i itself would leave all the
            // swatches with its final value, one past the last paint, so each pass takes its own
            // copy.
            var id = i;
            g.Paints[i].Clicked += () => picker.SetColor(id);
        }
        for (var i = 0; i < g.MapButtons.Length; i++)
        {
            // Copied for each pass, as with the paints; the number is the map's position in
            // MapSections.Names.
            var id = i;
            g.MapButtons[i].Clicked += () => maps.LoadLevel(id);
        }
        // The new value can be ignored because LevelSelect holds the toggle and can read it there.
        g.Night.Changed += _ => maps.SetNightMode();
    }

    /// <summary>
    /// Hands back the two objects Build has to connect: the point where the chooser puts vehicles,
    /// and the camera carrying GarageCamera.
    /// </summary>
    private static void BuildShowroom(Scene scene, out SceneObject point, out SceneObject camera)
    {
        var sun = scene.CreateObject("Sun");
        sun.Rotation = Euler.FromDegrees(55f, 30f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Intensity = 0.75f, Color = Color.Hex(0xfff3df) });
        var sky = scene.CreateObject("Sky").Add(new Atmosphere());
        sky.SkyColor = Color.Hex(0x1a1f2b);
        sky.HorizonColor = Color.Hex(0x2c3442);
        // Same colour as the horizon, so surfaces that fade into the fog blend with the sky behind
        // them without an edge.
        sky.FogColor = Color.Hex(0x2c3442);
        sky.AmbientColor = Color.Hex(0x55606e);

        var room = scene.CreateObject("Showroom");
        var floor = new Material(Color.Hex(0x3a3f47), "showroom floor") { Specular = 0.4f };
        var wall = new Material(Color.Hex(0x4b5563), "showroom wall");
        var stripe = new Material(Color.Hex(0xf4c430), "showroom stripe") { Emission = Color.Hex(0x5a4a10) };
        var plate = new Material(Color.Hex(0x23262b), "turntable") { Specular = 0.6f };
        MeshRenderer.CreatePart(room, "Floor", Mesh.Plane(60f, 60f), floor, Vector3.Zero);
        MeshRenderer.CreatePart(room, "Back wall", Mesh.Box(60f, 14f, 0.4f), wall, new Vector3(0f, 7f, -14f));
        MeshRenderer.CreatePart(room, "Side wall", Mesh.Box(0.4f, 14f, 60f), wall, new Vector3(-16f, 7f, 0f));
        // Deeper than the wall and set slightly forward: its face is at z = -13.74 and the wall's
        // at -13.8, so the stripe stands out by 0.06 and is not buried in it.
        MeshRenderer.CreatePart(room, "Stripe", Mesh.Box(60f, 0.3f, 0.42f), stripe, new Vector3(0f, 2.2f, -13.95f));
        // Round the corner too: the unlit side wall hides the corner, and a stripe stopping there looked cut off.
        MeshRenderer.CreatePart(room, "Side stripe", Mesh.Box(0.42f, 0.3f, 60f), stripe, new Vector3(-15.75f, 2.2f, 0f));
        // With a height of 0.08 and a centre at -0.03 the disc's top is 0.01 above the floor,
        // enough to be seen without a visible step under the wheels.
        MeshRenderer.CreatePart(room, "Turntable", Mesh.Cylinder(3.4f, 0.08f, 40), plate, new Vector3(0f, -0.03f, 0f));
        // Three lamps at the corners of a triangle round the vehicle. The fourth corner, at the
        // back left where the two walls meet, gets none.
        foreach (var (x, z) in new[] { (-6f, 5f), (6f, -5f), (6f, 6f) })
        {
            var lamp = scene.CreateObject("Lamp", room);
            lamp.Position = new Vector3(x, 6f, z);
            lamp.Add(new LightSource { Kind = LightKind.Point, Color = Color.Hex(0xfff4e0), Range = 18f, Intensity = 1.2f });
        }

        point = scene.CreateObject("Vehicle point");
        point.Rotation = Euler.FromDegrees(0f, -20f, 0f);
        var target = scene.CreateObject("Camera target");
        // Looked at a little beside the vehicle, so it stands clear of the paint panel.
        target.Position = new Vector3(-2.2f, 0.9f, 1.4f);

        // GarageCamera takes scene objects, so each viewpoint becomes one. The count follows the
        // Viewpoints array, and a new entry there needs no change here.
        var views = new SceneObject[Viewpoints.Length];
        for (var i = 0; i < views.Length; i++)
        {
            views[i] = scene.CreateObject("Viewpoint " + i);
            views[i].Position = Viewpoints[i];
        }
        camera = scene.CreateObject("MainCamera", tag: "MainCamera");
        // Starts at the first viewpoint, so the scene opens on a settled view and not with a
        // glide.
        camera.Position = Viewpoints[0];
        camera.Add(new CameraView { FieldOfView = 45f, FarClip = 200f });
        camera.Add(new SoundListener());
        camera.Add(new GarageCamera { target = target, camPosition = views, cameraMoveSpeed = 1.2f });
    }

    /// <summary>
    /// Creates the widgets and returns them; apart from the dialogs' own behaviour, what they do is
    /// connected in Build. In Place.At the first two numbers are offsets from the anchor, x to the
    /// right and y upwards, so things held to the top or right edge take negative ones. Across 853
    /// units the plate and the right column need 16 + 510 + 300 + 16 = 842.
    /// </summary>
    public static GarageScreen BuildScreen(ScreenKit kit)
    {
        var t = kit.Theme;
        var screen = kit.Screen("Garage screen");
        // Laid out from the window's edges, small enough to stay whole and apart in the 853x480 units a 16:9 window
        // holds at the largest UI size: the plate bottom left, the actions and the paints in a column on the right.
        var root = screen.Object;

        // Along the top: back to the menu, the title, the wallet.
        var top = kit.Panel(root, new PanelLayout(Place.Across(Anchors.Top, 0f, 60f)) { Color = t.Strip, Name = "Top bar" });
        var menu = kit.Button(top.Object, new ButtonLayout("Menu") { Place = Place.At(Anchors.Left, 12f, 0f, 170f, 44f), Hotkey = Key.Escape, Pad = GamepadButton.Back, Style = ButtonStyle.Quiet });
        kit.Label(top.Object, new LabelLayout("GARAGE", Place.Centre(260f, 44f)) { Size = t.TitleSize });
        // The amount takes the 150 units that end 20 from the right edge, so a caption ending at
        // 180 leaves a gap of 10 before it.
        kit.Label(top.Object, new LabelLayout("COINS", Place.At(Anchors.Right, -180f, 0f, 76f, 36f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var coins = kit.Label(top.Object, new LabelLayout("0", Place.At(Anchors.Right, -20f, 0f, 150f, 44f)) { Size = t.HeadingSize + 4f, Color = t.Money, Alignment = TextAlignment.Right, Name = "Coins" });

        var car = kit.Panel(root, new PanelLayout(Place.Whole) { Color = Color.Clear, Name = "Vehicle panel" });
        // This panel spans the whole window with a clear background. If that background took the
        // pointer, it could catch clicks meant for the top bar.
        car.Back.ReceivesPointer = false;

        // The vehicle's plate, bottom left: arrows, name, handling, price and buying.
        var plate = kit.Panel(car.Object, new PanelLayout(Place.At(Anchors.BottomLeft, 16f, 16f, 510f, 172f)) { Color = t.Strip, Name = "Vehicle plate" });
        var prev = kit.Button(plate.Object, new ButtonLayout("<") { Place = Place.At(Anchors.Left, 12f, 18f, 60f, 60f), Hotkey = Key.A, Pad = GamepadButton.LeftBumper, FontSize = 30f, Name = "Previous" });
        var next = kit.Button(plate.Object, new ButtonLayout(">") { Place = Place.At(Anchors.Right, -12f, 18f, 60f, 60f), Hotkey = Key.D, Pad = GamepadButton.RightBumper, FontSize = 30f, Name = "Next" });
        // Name and details start empty; both labels go to the VehicleNameplate, which is also
        // given the chooser.
        var name = kit.Label(plate.Object, new LabelLayout("", Place.At(Anchors.Top, 0f, -10f, 350f, 40f)) { Size = t.HeadingSize + 2f, Name = "Vehicle name" });
        var details = kit.Label(plate.Object, new LabelLayout("", Place.At(Anchors.Top, 0f, -50f, 350f, 44f)) { Size = t.CaptionSize, Color = t.TextDim, Wrap = true, Name = "Vehicle details" });
        kit.Label(plate.Object, new LabelLayout("PRICE", Place.At(Anchors.BottomLeft, 20f, 52f, 100f, 24f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Left });
        var price = kit.Label(plate.Object, new LabelLayout("0", Place.At(Anchors.BottomLeft, 20f, 12f, 150f, 40f)) { Size = t.HeadingSize, Color = t.Money, Alignment = TextAlignment.Left, Name = "Price" });
        var lockBadge = kit.Picture(plate.Object, new PictureLayout(Place.At(Anchors.Bottom, -30f, 12f, 48f, 48f)) { Sprite = Pictures.Padlock(), Name = "Lock" });
        var buy = kit.Button(plate.Object, new ButtonLayout("Buy") { Place = Place.At(Anchors.BottomRight, -16f, 14f, 190f, 48f), Style = ButtonStyle.Confirm, Hotkey = Key.B });

        // Paints, top right under the bar.
        var paintPanel = kit.Panel(car.Object, new PanelLayout(Place.At(Anchors.TopRight, -16f, -72f, 300f, 236f)) { Color = t.Strip, Title = "Paint", Name = "Paint panel" });
        // Three by two gives six cells, and the loop takes one for each paint. A seventh paint
        // would run past the last cell, so enlarge the grid first.
        var swatches = kit.Grid(paintPanel.Object, new GridLayout(Place.At(Anchors.Bottom, 0f, 12f, 270f, 172f), 3, 2) { Gap = 8f, Name = "Swatches" });
        var paints = new Button[Content.Paints.List.Length];
        var paintPrices = new Label[paints.Length];
        var paintLocks = new SceneObject[paints.Length];
        for (var i = 0; i < paints.Length; i++)
        {
            var (paintName, rgb, cost) = Content.Paints.List[i];
            var cell = swatches.Cells[i];
            // Adding i to Digit1 relies on the digit keys being consecutive in the enum: the third
            // paint, i = 2, gets key 3. The caption is empty because the button's colour shows the
            // paint, and the name carries the paint's own.
            paints[i] = kit.Button(cell, new ButtonLayout("") { Place = Place.At(Anchors.Top, 0f, 0f, 76f, 56f), Hotkey = Key.Digit1 + i, Name = paintName });
            paints[i].Color = Color.Hex(rgb);
            paintPrices[i] = kit.Label(cell, new LabelLayout(cost.ToString(CultureInfo.InvariantCulture), Place.At(Anchors.Bottom, 0f, 0f, 84f, 24f)) { Size = t.SmallSize, Color = t.Money, Name = paintName + " price" });
            // The lock is a child of its swatch and is kept as a scene object, the form in which
            // the ColorPicker takes it.
            paintLocks[i] = kit.Picture(paints[i].Object, new PictureLayout(Place.At(Anchors.Left, 6f, 0f, 28f, 28f)) { Sprite = Pictures.Padlock(), Name = paintName + " lock" }).Object;
        }

        // Actions, bottom right under the paints.
        var actions = kit.Grid(car.Object, new GridLayout(Place.At(Anchors.BottomRight, -16f, 16f, 300f, 152f), 1, 3) { Gap = 8f, Name = "Actions" });
        var view = kit.Button(actions.Cells[0], new ButtonLayout("View") { Place = Place.Whole, Hotkey = Key.N, Pad = GamepadButton.West, Style = ButtonStyle.Quiet });
        var maps = kit.Button(actions.Cells[1], new ButtonLayout("Maps") { Place = Place.Whole, Hotkey = Key.M, Pad = GamepadButton.North });
        var drive = kit.Button(actions.Cells[2], new ButtonLayout("Drive") { Place = Place.Whole, Hotkey = Key.G, Pad = GamepadButton.Start, Style = ButtonStyle.Primary });

        // The map list, over the showroom, under the bar.
        var mapPanel = kit.Panel(root, new PanelLayout(Place.Centre(820f, 388f, 0f, -30f)) { Title = "Choose a map", Name = "Map list" });
        // The row gets one cell for each name in MapSections, and the three arrays below take
        // their length from the same list, so a new map needs no other change in this method. More
        // maps do make the cards narrower, as the width of 780 is fixed.
        var cards = kit.Row(mapPanel.Object, Place.At(Anchors.Top, 0f, -60f, 780f, 220f), MapSections.Names.Length, "Maps");
        var mapButtons = new Button[MapSections.Names.Length];
        var mapLocks = new SceneObject[mapButtons.Length];
        var best = new Label[mapButtons.Length];
        for (var i = 0; i < mapButtons.Length; i++)
        {
            mapButtons[i] = kit.Button(cards.Cells[i], new ButtonLayout(MapSections.Names[i]) { Place = Place.Whole, Hotkey = Key.Digit1 + i, FontSize = 24f });
            kit.Label(mapButtons[i].Object, new LabelLayout("BEST", Place.At(Anchors.Bottom, -50f, 30f, 80f, 26f)) { Size = t.CaptionSize, Color = t.TextDim });
            best[i] = kit.Label(mapButtons[i].Object, new LabelLayout("00:00", Place.At(Anchors.Bottom, 40f, 28f, 100f, 30f)) { Size = t.BodySize, Name = "Best time " + i });
            mapLocks[i] = kit.Picture(mapButtons[i].Object, new PictureLayout(Place.At(Anchors.Top, 0f, -20f, 56f, 56f)) { Sprite = Pictures.Padlock(), Name = "Map lock " + i }).Object;
        }
        var night = kit.Toggle(mapPanel.Object, new ToggleLayout("Night", Place.At(Anchors.BottomLeft, 24f, 20f, 200f, 48f)) { Hotkey = Key.T });
        var mapsBack = kit.Button(mapPanel.Object, new ButtonLayout("Back") { Place = Place.At(Anchors.Bottom, 40f, 20f, 190f, 48f), Hotkey = Key.Backspace, Pad = GamepadButton.East });
        var mapsDrive = kit.Button(mapPanel.Object, new ButtonLayout("Drive") { Place = Place.At(Anchors.BottomRight, -24f, 20f, 210f, 48f), Hotkey = Key.G, Pad = GamepadButton.Start, Style = ButtonStyle.Primary });
        // Hidden once its contents are built, so the garage opens on the vehicle panel and the
        // keys shared by both start out there.
        mapPanel.Hide();

        // Parented to the screen and not to the vehicle panel, so switching panels does not take
        // an open dialog with it.
        var shop = kit.Dialog(screen.Object, new DialogLayout("Not enough coins")
        {
            Body = "Drive passengers around the city to earn the coins for this one.",
            Buttons = [new ButtonLayout("OK") { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary }],
            Name = "Shop",
        });
        // Buying and applying a paint are separate clicks, which is what this text tells the
        // player. It is placed 90 units from the top, 30 below the bar.
        var bought = kit.Dialog(screen.Object, new DialogLayout("Paint bought")
        {
            Body = "Pick it again to paint your vehicle.",
            Buttons = [new ButtonLayout("OK") { Role = ButtonRole.Confirm, Style = ButtonStyle.Primary }],
            Place = Place.At(Anchors.Top, 0f, -90f, 520f, 220f),
            Name = "Paint bought",
        });
        var loading = kit.LoadingScreen(new LoadingScreenLayout());
        // The arguments are matched by position and many share the type Button or Label. Two
        // swapped ones would compile and wire the wrong control, so check the order against
        // GarageScreen when adding one.
        return new GarageScreen(screen, car, coins, name, details, prev, next, price, lockBadge, buy, menu, view, maps, drive,
            paints, paintPrices, paintLocks, shop, bought, mapPanel, mapButtons, mapLocks, best, night, mapsBack, mapsDrive, loading);
    }
}
