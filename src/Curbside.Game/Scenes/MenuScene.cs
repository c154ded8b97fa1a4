/*
 * Builds the main menu as one scene: first the controls, then the behaviour behind them. Build
 * asks BuildScreen for the whole screen and gets back a MenuScreen record of handles, passes those
 * handles to components on a single "Menu" object, and then connects clicks and changes to those
 * components. BuildScreen and the BuildSettings it calls attach no handlers, so a new control
 * needs three edits: its creation, a place in the record, and its wiring in Build. The two records
 * are filled by position, and dialog buttons are found by index, so order matters in both.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Content;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;
using Curbside.Game.Ride;

namespace Curbside.Game.Scenes;

/// <summary>What the main menu's callers touch.</summary>
public sealed record MenuScreen(
    ScreenHandle Screen,
    Label Coins,
    Label Day,
    Button Play,
    Button Settings,
    Button Controls,
    Button Logbook,
    Button? LevelMode,
    Button Quit,
    Button Sound,
    Picture SoundIcon,
    Button Rate,
    Button MoreGames,
    Button Privacy,
    List<SceneObject> Callers,
    PanelHandle LoadingAnimation,
    DialogHandle QuitConfirm,
    DialogHandle ControlChoice,
    IReadOnlyList<Button> Schemes,
    SettingsScreen SettingsPanel,
    LogbookScreen LogbookPanel,
    LoadingScreen Loading);

/// <summary>What the settings panel's callers touch.</summary>
public sealed record SettingsScreen(
    DialogHandle Dialog,
    Toggle AmbientSound,
    Toggle Sea,
    Toggle AmplifyColor,
    Label Quality,
    IReadOnlyList<Button> QualityChoices,
    Label Resolution,
    IReadOnlyList<Button> ResolutionChoices,
    SliderHandle MusicVolume,
    SliderHandle EffectsVolume,
    Toggle PauseOnFocusLoss,
    ListHandle OnScreenControls,
    Toggle Fullscreen,
    SliderHandle MouseSensitivity,
    Button Keys,
    ListHandle RideClock,
    Toggle WheelHoldsAngle,
    SliderHandle PadDeadZone,
    Button Display,
    DisplayPage DisplayPage,
    ListHandle Traffic);

/// <summary>
/// "MainManu": play (to the garage), settings, the control choice, the level mode when the game has it, quit with a
/// confirmation, the sound switch and the three outside pages; a caller's portrait; a loading panel for the first
/// 1.5 s; menu music and button clicks.
/// </summary>
public static class MenuScene
{
    public const string Name = GameScenes.MainMenu;
    public const string GarageScene = GarageSceneBuilder.Name;
    /// <summary>The level mode's first scene, when the game has it.</summary>
    public const string LevelModeScene = "MainMenu";

    /// <summary>Coins a new player starts with: two of the cheaper paints, and no vehicle yet.</summary>
    public const int StartingScore = 500;

    /// <summary>
    /// The steps depend on each other. The screen comes first because the components take its
    /// handles in their initialisers, and the components come before the handlers because the
    /// handlers call them. The level mode's presence is looked up once here and reaches the layout
    /// as a plain flag.
    /// </summary>
    public static void Build(Scene scene)
    {
        LongLived.AddTo(scene);

        var ads = AdsSetup.AddTo(scene, banner: true);
        var kit = new ScreenKit(scene);
        var camera = scene.CreateObject("MainCamera", tag: "MainCamera");
        camera.Add(new CameraView { FieldOfView = 50f });
        camera.Add(new SoundListener());

        // When the level mode's scene is not registered, the flag is false, the column is built
        // one row shorter and LevelMode comes back null, which is why its handler further down is
        // attached only after a null check.
        var m = BuildScreen(kit, scene.Runtime.Scenes.Exists(LevelModeScene));

        var sound = scene.CreateObject("Menu sound");
        // The click and the tune are separate sources under one parent, and both go to
        // MaiMenuManager below. Only the tune is marked IsMusic, loops and starts by itself; the
        // click is sounded through ButtonSoundPlay_fun.
        var click = scene.CreateObject("Click", sound).Add(new SoundSource { Clip = Cues.ButtonClick(), Volume = 0.7f });
        var tune = scene.CreateObject("Menu music", sound).Add(new SoundSource { Clip = Cues.MenuMusic(), Loop = true, Volume = 0.5f, IsMusic = true, PlayOnStart = true });

        var logic = scene.CreateObject("Menu");
        // The same loading object is handed to MainUtility, MainMenu and SceneLoader, so replacing
        // the loading screen means changing all three; SceneLoader also needs its bar.
        logic.Add(new MainUtility { Loading = m.Loading.Object, MainMenuOBJ = m.Screen.Object, startingScore = StartingScore });
        // The consent button is created inside this initialiser, under the screen's object, so it
        // does not appear in BuildScreen or in the MenuScreen record.
        var menu = logic.Add(new MaiMenuManager
        {
            revokeConsent = AdsSetup.AddConsentButton(kit, m.Screen.Object, ads),
            AnimationPanel = m.LoadingAnimation.Object, ButtonSoind_Clip = click, MainMenuSound_Clip = tune,
        });
        var loader = logic.Add(new MainMenu { Loading = m.Loading.Object });
        logic.Add(new SceneLoader { Screen = m.Loading.Object, Bar = m.Loading.Bar });
        logic.Add(new Random_callImages { Images = m.Callers });
        logic.Add(new MenuStatus { Coins = m.Coins, Day = m.Day });
        var choice = logic.Add(new ControllSelection());
        var sounds = logic.Add(new Sounds
        {
            musictoggleButton = m.Sound,
            spirtonoff = m.SoundIcon,
            musicOnSprite = Pictures.Speaker(true),
            musicOffSprite = Pictures.Speaker(false),
        });
        // Holds the very toggles and labels the player sees. The handlers attached near the end of
        // Build rely on that: they call its methods without passing the toggle's new value.
        var settings = logic.Add(new Settings
        {
            AmbientSound = m.SettingsPanel.AmbientSound,
            Sea = m.SettingsPanel.Sea,
            amplifyColor = m.SettingsPanel.AmplifyColor,
            resolutionState = m.SettingsPanel.Resolution,
            qualityState = m.SettingsPanel.Quality,
        });
        // Unlike the toggles and buttons given to Settings, these controls get no handlers in
        // Build; the component receives the handles themselves. A new desktop option is therefore
        // added to the record and set here, with no line in the wiring below.
        logic.Add(new DesktopSettings
        {
            MusicVolume = m.SettingsPanel.MusicVolume,
            EffectsVolume = m.SettingsPanel.EffectsVolume,
            PauseOnFocusLoss = m.SettingsPanel.PauseOnFocusLoss,
            OnScreenControls = m.SettingsPanel.OnScreenControls,
            Fullscreen = m.SettingsPanel.Fullscreen,
            MouseSensitivity = m.SettingsPanel.MouseSensitivity,
            RideClock = m.SettingsPanel.RideClock,
            Traffic = m.SettingsPanel.Traffic,
            WheelHoldsAngle = m.SettingsPanel.WheelHoldsAngle,
            PadDeadZone = m.SettingsPanel.PadDeadZone,
            VSync = m.SettingsPanel.DisplayPage.VSync,
            FrameCap = m.SettingsPanel.DisplayPage.FrameCap,
            SpeedUnits = m.SettingsPanel.DisplayPage.SpeedUnits,
            UiScale = m.SettingsPanel.DisplayPage.UiScale,
            FieldOfView = m.SettingsPanel.DisplayPage.FieldOfView,
            SmallerResolution = m.SettingsPanel.DisplayPage.SmallerResolution,
            FullscreenResolution = m.SettingsPanel.DisplayPage.FullscreenResolution,
            LargerResolution = m.SettingsPanel.DisplayPage.LargerResolution,
        });
        var keys = ControlsPage.Build(kit, m.Screen.Object, logic);

        // Runs after the consent button and the controls page have been built against the screen's
        // object, so both are there when the click sound is attached. Keep it below any code that
        // adds more buttons under that object.
        kit.AddClickSound(m.Screen.Object, menu.ButtonSoundPlay_fun);

        m.Play.Clicked += () => loader.LoadLevel(GarageScene);
        m.Settings.Clicked += m.SettingsPanel.Dialog.Panel.Show;
        m.Controls.Clicked += m.ControlChoice.Panel.Show;
        var logbookPage = logic.Add(new LogbookPage { Screen = m.LogbookPanel });
        // The logbook opens through its page component rather than by showing the panel directly
        // as the other dialogs do, while closing goes straight to the panel's Hide.
        m.Logbook.Clicked += logbookPage.Open;
        m.LogbookPanel.Close.Clicked += m.LogbookPanel.Dialog.Panel.Hide;
        if (m.LevelMode is { } levels) levels.Clicked += () => loader.LoadLevel(LevelModeScene);
        m.Quit.Clicked += m.QuitConfirm.Panel.Show;
        m.QuitConfirm.Buttons[0].Clicked += loader.Exit;
        m.QuitConfirm.Buttons[1].Clicked += m.QuitConfirm.Panel.Hide;
        m.Sound.Clicked += sounds.PasueMusic;
        m.Rate.Clicked += menu.ShowRateUs;
        m.MoreGames.Clicked += menu.MoreFunBtn;
        m.Privacy.Clicked += menu.Privacy;
        // The index is what SelectControl receives, so the order of the scheme buttons is the
        // meaning of the choice: the first button selects 0, the third selects 2. Each button also
        // closes the dialog, so one click both chooses and leaves.
        for (var i = 0; i < m.Schemes.Count; i++)
        {
            // A for loop has one variable shared by every lambda made in it. Without this copy
            // each button would read the final value, 3 with three schemes, instead of its own
            // index.
            var id = i;
            m.Schemes[i].Clicked += () => choice.SelectControl(id);
            m.Schemes[i].Clicked += () => choice.SetFalse(m.ControlChoice.Object);
        }
        m.ControlChoice.Buttons[0].Clicked += () => choice.SetFalse(m.ControlChoice.Object);

        var s = m.SettingsPanel;
        s.AmbientSound.Changed += _ => settings.Set_AmbientSound();
        s.Sea.Changed += _ => settings.Set_Sea();
        s.AmplifyColor.Changed += _ => settings.amplifyColor_Sea();
        // The buttons were made from the same Levels array in BuildSettings, so position i means
        // the same level in both. What is passed on is the level's Id, not its position, and
        // taking it into a local gives each lambda its own value.
        for (var i = 0; i < GraphicsQuality.Levels.Length; i++)
        {
            var q = GraphicsQuality.Levels[i].Id;
            s.QualityChoices[i].Clicked += () => settings.SetQualityLevel(q);
        }
        // Same pairing as the quality buttons: All supplied the captions in BuildSettings and
        // supplies the values here, and the setting is handed over as the entry's Lines rather
        // than its index.
        for (var i = 0; i < RenderResolutions.All.Length; i++)
        {
            var r = RenderResolutions.All[i].Lines;
            s.ResolutionChoices[i].Clicked += () => settings.SetResolution(r);
        }
        s.Dialog.Buttons[0].Clicked += s.Dialog.Panel.Hide;
        // Neither this nor the Display button hides the settings panel, so it is still open when
        // the page it led to is closed.
        s.Keys.Clicked += keys.Dialog.Panel.Show;
        s.Display.Clicked += s.DisplayPage.Dialog.Panel.Show;
    }

    /// <summary>
    /// Creates the controls and returns their handles; nothing reacts to a click until Build has
    /// attached the handlers. The levelMode flag changes only the main column, which gets six rows
    /// with it and five without.
    /// </summary>
    public static MenuScreen BuildScreen(ScreenKit kit, bool levelMode)
    {
        var t = kit.Theme;
        var screen = kit.Screen("Main menu");
        var root = screen.Object;
        kit.Picture(root, new PictureLayout(Place.Whole) { Sprite = Backdrop(), Name = "Backdrop" });

        // Laid out from the window's edges, and small enough to stay whole and apart in the 853x480 units a 16:9
        // window holds at the largest UI size.
        kit.Picture(root, new PictureLayout(Place.At(Anchors.TopLeft, 48f, -32f, 96f, 96f)) { Sprite = Pictures.Logo(), Name = "Logo" });
        kit.Label(root, new LabelLayout("CURBSIDE", Place.At(Anchors.TopLeft, 160f, -36f, 360f, 74f))
        {
            Size = 64f, Color = Color.Hex(0xf4c430), Alignment = TextAlignment.Left,
        });
        kit.Label(root, new LabelLayout("city rides and deliveries", Place.At(Anchors.TopLeft, 164f, -110f, 360f, 26f))
        {
            Size = t.BodySize, Color = t.TextDim, Alignment = TextAlignment.Left,
        });

        // Wallet and workday, top right.
        var status = kit.Panel(root, new PanelLayout(Place.At(Anchors.TopRight, -48f, -32f, 260f, 92f)) { Color = t.Strip, Name = "Status" });
        kit.Label(status.Object, new LabelLayout("COINS", Place.At(Anchors.TopLeft, 18f, -12f, 110f, 28f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Left });
        // The zeros here and in the day label are only starting text; Build passes both labels to
        // MenuStatus.
        var coins = kit.Label(status.Object, new LabelLayout("0", Place.At(Anchors.BottomLeft, 18f, 10f, 140f, 44f)) { Size = t.HeadingSize + 6f, Color = t.Money, Alignment = TextAlignment.Left, Name = "Coins" });
        kit.Label(status.Object, new LabelLayout("DAY", Place.At(Anchors.TopRight, -18f, -12f, 80f, 28f)) { Size = t.CaptionSize, Color = t.TextDim, Alignment = TextAlignment.Right });
        var day = kit.Label(status.Object, new LabelLayout("0", Place.At(Anchors.BottomRight, -18f, 10f, 80f, 44f)) { Size = t.HeadingSize + 6f, Alignment = TextAlignment.Right, Name = "Day" });

        // The main column, between the title and the links.
        var rows = levelMode ? 6 : 5;
        // The height follows from the row count: each row is 40 high with gaps of 8, so six rows
        // take 6 * 48 - 8 = 280 and five take 232. The count must match the buttons placed below,
        // since one more button than rows would ask for a cell past the end.
        var column = kit.Grid(root, new GridLayout(Place.At(Anchors.Left, 48f, -40f, 300f, rows * 48f - 8f), 1, rows) { Gap = 8f, Name = "Menu buttons" });
        var row = 0;
        var play = kit.Button(column.Cells[row++], new ButtonLayout("Play") { Place = Place.Whole, Style = ButtonStyle.Primary, Hotkey = Key.P, Pad = GamepadButton.Start, FontSize = 26f });
        var settings = kit.Button(column.Cells[row++], new ButtonLayout("Settings") { Place = Place.Whole, Hotkey = Key.O });
        var controls = kit.Button(column.Cells[row++], new ButtonLayout("Driving controls") { Place = Place.Whole, Hotkey = Key.K });
        var logbook = kit.Button(column.Cells[row++], new ButtonLayout("Logbook") { Place = Place.Whole, Hotkey = Key.G });
        // The row counter moves on only when this button is made, so Quit lands in cell 5 with the
        // level mode and in cell 4 without it, leaving no hole in the column.
        Button? levels = levelMode ? kit.Button(column.Cells[row++], new ButtonLayout("Level mode") { Place = Place.Whole, Hotkey = Key.L }) : null;
        var quit = kit.Button(column.Cells[row], new ButtonLayout("Quit") { Place = Place.Whole, Style = ButtonStyle.Danger, Hotkey = Key.Q });

        // Sound switch and the outside pages along the bottom (the ad choices follow them).
        var strip = kit.Grid(root, new GridLayout(Place.At(Anchors.BottomLeft, 48f, 16f, 560f, 40f), 4, 1) { Gap = 8f, Name = "Links" });
        var sound = kit.Button(strip.Cells[0], new ButtonLayout("") { Place = Place.Whole, Style = ButtonStyle.Quiet, Hotkey = Key.M, Name = "Sound" });
        // Made without a sprite on purpose of the switch: Build gives this picture to Sounds
        // together with the speaker sprites for on and off.
        var icon = kit.Picture(sound.Object, new PictureLayout(Place.At(Anchors.Left, 10f, 0f, 32f, 32f)) { Name = "Sound icon" });
        var rate = kit.Button(strip.Cells[1], new ButtonLayout("Rate us") { Place = Place.Whole, Style = ButtonStyle.Quiet });
        var more = kit.Button(strip.Cells[2], new ButtonLayout("More games") { Place = Place.Whole, Style = ButtonStyle.Quiet });
        var privacy = kit.Button(strip.Cells[3], new ButtonLayout("Privacy") { Place = Place.Whole, Style = ButtonStyle.Quiet });

        // Today's caller, on the right, level with the column.
        var card = kit.Panel(root, new PanelLayout(Place.At(Anchors.Right, -48f, -40f, 260f, 276f)) { Color = t.Strip, Title = "Calling now", Name = "Caller card" });
        var callers = new List<SceneObject>();
        // Every portrait sits at the same place on the card, so all are switched off as they are
        // made. The list goes to Random_callImages in Build; a portrait left on here would lie
        // over or under the chosen one.
        for (var i = 0; i < Pictures.CallerCount; i++)
        {
            var p = kit.Picture(card.Object, new PictureLayout(Place.Centre(150f, 150f, 0f, -6f)) { Sprite = Pictures.Caller(i), Name = "Caller " + i });
            p.Object.SetOn(false);
            callers.Add(p.Object);
        }
        kit.Label(card.Object, new LabelLayout("A passenger is waiting.", Place.At(Anchors.Bottom, 0f, 10f, 240f, 28f)) { Size = t.SmallSize, Color = t.TextDim });

        // The order of the buttons is a contract with Build, which takes index 0 as the one that
        // exits and index 1 as the one that only hides the dialog. Swapping the two entries would
        // swap what they do without any compile error.
        var quitConfirm = kit.Dialog(root, new DialogLayout("Quit Curbside?")
        {
            Body = "Your coins and vehicles are saved.",
            Buttons = [new ButtonLayout("Quit") { Style = ButtonStyle.Danger, Role = ButtonRole.Confirm }, new ButtonLayout("Stay") { Role = ButtonRole.Back }],
            Name = "Quit dialog",
        });
        var choice = kit.Dialog(root, new DialogLayout("Driving controls")
        {
            Body = "How to steer on screen (keys and a gamepad always drive).",
            Place = Place.Centre(720f, 340f),
            Buttons = [new ButtonLayout("Close") { Role = ButtonRole.Back }],
            Name = "Control choice",
        });
        var schemes = kit.Row(choice.Content, Place.At(Anchors.Top, 0f, -10f, 660f, 100f), 3, "Schemes");
        // The row has exactly three cells and the names are read by index, so SchemeNames must
        // hold at least three entries; a fourth would get no button until a cell, a key and an
        // entry are added here.
        Button[] schemeButtons =
        [
            kit.Button(schemes.Cells[0], new ButtonLayout(DrivingControls.SchemeNames[0]) { Place = Place.Whole, Hotkey = Key.Digit1 }),
            kit.Button(schemes.Cells[1], new ButtonLayout(DrivingControls.SchemeNames[1]) { Place = Place.Whole, Hotkey = Key.Digit2 }),
            kit.Button(schemes.Cells[2], new ButtonLayout(DrivingControls.SchemeNames[2]) { Place = Place.Whole, Hotkey = Key.Digit3 }),
        ];

        var settingsPanel = BuildSettings(kit, root);
        // Half the side of the square the logbook's map covers, taken out to the city wall: 300 +
        // 16 = 316, so the corners are (-316, -316) and (316, 316). It follows the city's
        // constants if those change.
        var edge = RideCity.HalfSize + RideCity.WallDistance;
        var logbookPanel = LogbookScreen.Build(kit, root, RideCity.StreetLines(), new Vector2(-edge, -edge), new Vector2(edge, edge));

        // Starts open and covers the whole screen, so the menu is hidden from the first frame
        // until MaiMenuManager, which receives it as AnimationPanel, deals with it.
        var animation = kit.Panel(root, new PanelLayout(Place.Whole) { Color = Color.Hex(0x141b2d), Name = "Loading animation", Open = true });
        kit.Picture(animation.Object, new PictureLayout(Place.Centre(140f, 140f, 0f, 40f)) { Sprite = Pictures.Logo(), Name = "Logo" });
        kit.Label(animation.Object, new LabelLayout("Getting the keys...", Place.Centre(600f, 40f, 0f, -70f)) { Size = t.HeadingSize, Color = t.TextDim });
        var loading = kit.LoadingScreen(new LoadingScreenLayout());

        return new MenuScreen(screen, coins, day, play, settings, controls, logbook, levels, quit, sound, icon, rate, more, privacy,
            callers, animation, quitConfirm, choice, schemeButtons, settingsPanel, logbookPanel, loading);
    }

    public static SettingsScreen BuildSettings(ScreenKit kit, SceneObject root)
    {
        var t = kit.Theme;
        var dialog = kit.Dialog(root, new DialogLayout("Settings")
        {
            // Low enough that its title clears the 60-pixel banner along the top of the menu.
            Place = Place.Centre(1060f, 560f, 0f, -28f),
            Buttons = [new ButtonLayout("Close") { Role = ButtonRole.Back }],
            Name = "Settings panel",
        });
        // Grids need sizes: the content area of a 1060 x 560 dialog is about 1016 x 410. Rows no taller and columns
        // no wider than they need keep the panel small, so a large UI size shrinks it less.
        const float width = 1016f, height = 400f, half = (width - 24f) / 2f, row = (height - 7f * 8f) / 8f, leftRow = row;
        // Two columns with a gap of 24 leave (1016 - 24) / 2 = 496 for each half.
        var halves = kit.Grid(dialog.Content, new GridLayout(Place.At(Anchors.Top, 0f, 0f, width, height), 2, 1) { Gap = 24f, Name = "Halves" });
        // Eight rows of 43 and seven gaps of 8 add up to the 400 available: 8 * 43 + 7 * 8. All
        // eight cells are used in both halves, so another setting has to share a row, as several
        // already do, or the row count and the row height must change together.
        var left = kit.Grid(halves.Cells[0], new GridLayout(Box(half, height), 1, 8) { Gap = 8f, Name = "Game" });
        var right = kit.Grid(halves.Cells[1], new GridLayout(Box(half, height), 1, 8) { Gap = 8f, Name = "Desktop" });

        var ambient = kit.Toggle(left.Cells[0], new ToggleLayout("Ambient city sound", Place.Whole));
        // The two looks share a row, so the traffic sits over the quality.
        var looks = kit.Grid(left.Cells[1], new GridLayout(Box(half, leftRow), 2, 1) { Gap = 8f, Name = "Sea and grading" });
        var sea = kit.Toggle(looks.Cells[0], new ToggleLayout("Full sea shading", Place.Whole));
        var grade = kit.Toggle(looks.Cells[1], new ToggleLayout("Colour grading", Place.Whole));
        var trafficRow = kit.Row(left.Cells[2], Box(half, leftRow), 2, "Traffic");
        kit.Label(trafficRow.Cells[0], new LabelLayout("Traffic (next ride)", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        var traffic = kit.List(trafficRow.Cells[1], new ListLayout(Box((half - 8f) / 2f, leftRow), Traffic.TrafficDensities.Names) { Across = true, FontSize = t.SmallSize, Name = "Traffic choices" });
        // The caption takes one cell and its buttons the next. The first level's name is only the
        // text shown at building; the label goes to Settings as qualityState.
        var (quality, qualityButtons) = Choice(kit, left.Cells[3], left.Cells[4], half, leftRow, "Quality",
            GraphicsQuality.Levels[0].Name, [.. GraphicsQuality.Levels.Select(l => l.Name)]);
        // The default must be one of the listed resolutions: Find's result is used without a null
        // check, so a default missing from the list would throw while the menu is being built.
        var (resolution, resolutionButtons) = Choice(kit, left.Cells[5], left.Cells[6], half, leftRow, "3D resolution",
            RenderResolutions.Find(RenderResolutions.Default)!.Value.Name, [.. RenderResolutions.All.Select(c => c.Name)]);
        var clockRow = kit.Row(left.Cells[7], Box(half, leftRow), 2, "Ride clock");
        kit.Label(clockRow.Cells[0], new LabelLayout("Ride clock", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        var clock = kit.List(clockRow.Cells[1], new ListLayout(Box((half - 8f) / 2f, leftRow), ["Standard", "Relaxed"]) { Across = true, Name = "Ride clock choices" });
        // Off, the on-screen wheel springs back when let go; on, it stays turned, so one pointer can steer and then
        // work the pedals.
        var pointerRow = kit.Grid(right.Cells[7], new GridLayout(Box(half, row), 2, 1) { Name = "Wheel and pad" });
        var wheelHolds = kit.Toggle(pointerRow.Cells[0], new ToggleLayout("Wheel stays turned", Place.Whole));
        // The pad's: the mouse and keys have none.
        var deadZone = kit.Slider(pointerRow.Cells[1], new SliderLayout("Dead zone", Box((half - 12f) / 2f, row))
        {
            Min = 0f, Max = Driving.PadDeadZone.Max, Value = Driving.PadDeadZone.Default, CaptionWidth = 92f,
        });

        var music = kit.Slider(right.Cells[0], new SliderLayout("Music", Box(half, row)) { Value = 1f, CaptionWidth = 150f });
        var effects = kit.Slider(right.Cells[1], new SliderLayout("Effects", Box(half, row)) { Value = 1f, CaptionWidth = 150f });
        var focus = kit.Toggle(right.Cells[2], new ToggleLayout("Pause when the window loses focus", Place.Whole) { On = true });
        kit.Label(right.Cells[3], new LabelLayout("On-screen driving controls", Place.Whole) { Alignment = TextAlignment.Left, Color = t.TextDim });
        var onScreen = kit.List(right.Cells[4], new ListLayout(Box(half, row), ["Auto", "Always", "Never"]) { Across = true });
        var screenRow = kit.Grid(right.Cells[5], new GridLayout(Box(half, row), 2, 1) { Name = "Fullscreen and display" });
        var fullscreen = kit.Toggle(screenRow.Cells[0], new ToggleLayout("Fullscreen (F11)", Place.Whole));
        var display = kit.Button(screenRow.Cells[1], new ButtonLayout("Display...") { Place = Place.Whole });
        // Built on the screen's root, beside the settings dialog rather than inside it, so it is a
        // dialog of its own with its own place and size.
        var displayPage = DisplayPage.Build(kit, root);
        var bottom = kit.Grid(right.Cells[6], new GridLayout(Box(half, row), 2, 1) { Name = "Mouse and keys" });
        var mouse = kit.Slider(bottom.Cells[0], new SliderLayout("Mouse", Box((half - 12f) / 2f, row)) { Min = 0.2f, Max = 3f, Value = 1f, CaptionWidth = 70f });
        var keys = kit.Button(bottom.Cells[1], new ButtonLayout("Keys and pad...") { Place = Place.Whole });

        // Filled by position, and many neighbours share a type: exchanging two toggles or the
        // music and effects sliders would still compile, and each would then drive the other's
        // setting. Keep this list in step with the record's declaration.
        return new SettingsScreen(dialog, ambient, sea, grade, quality, qualityButtons, resolution, resolutionButtons,
            music, effects, focus, onScreen, fullscreen, mouse, keys, clock, wheelHolds, deadZone, display, displayPage, traffic);
    }

    /// <summary>A caption with the current choice's label, and a row of buttons under it.</summary>
    private static (Label State, Button[] Buttons) Choice(ScreenKit kit, SceneObject captionCell, SceneObject buttonCell, float width, float height, string caption, string shown, string[] choices)
    {
        var halves = kit.Row(captionCell, Box(width, height), 2, caption);
        kit.Label(halves.Cells[0], new LabelLayout(caption, Place.Whole) { Alignment = TextAlignment.Left, Color = kit.Theme.TextDim });
        var state = kit.Label(halves.Cells[1], new LabelLayout(shown, Place.Whole) { Alignment = TextAlignment.Right, Color = kit.Theme.Money, Name = caption + " state" });
        var row = kit.Row(buttonCell, Box(width, height), choices.Length, caption + " choices");
        var buttons = new Button[choices.Length];
        // One button per entry, in the order given, so that callers can match a button to its
        // source array by index.
        for (var i = 0; i < choices.Length; i++) buttons[i] = kit.Button(row.Cells[i], new ButtonLayout(choices[i]) { Place = Place.Whole });
        return (state, buttons);
    }

    /// <summary>
    /// A place with its size in numbers, for the grids, rows, lists and sliders of the settings
    /// panel; its labels, toggles and buttons simply fill their cell with Place.Whole.
    /// </summary>
    private static Place Box(float width, float height) => Place.At(Anchors.TopLeft, 0f, 0f, width, height);

    /// <summary>Dusk over a row of city blocks.</summary>
    private static Sprite Backdrop() => Sprite.Shared("menu backdrop", PaintBackdrop);

    /// <summary>
    /// Paints a 320 x 180 picture in two passes: first a building height for every pixel column,
    /// then a colour for every pixel from that table. The fixed seed gives the same skyline each
    /// time.
    /// </summary>
    private static Sprite PaintBackdrop()
    {
        const int w = 320, h = 180;
        var rng = new Rng(5);
        var heights = new float[w];
        var x = 0;
        while (x < w)
        {
            var width = rng.Between(8, 22);
            var height = rng.Between(30f, 95f);
            // Writes one height across the building's width and moves x along with it. The second
            // test cuts the last building off at the right edge, where it would otherwise write
            // past the array.
            for (var i = 0; i < width && x < w; i++, x++) heights[x] = height;
        }
        return Sprite.Paint(w, h, (px, py) =>
        {
            var v = py / (float)h;
            // The power keeps the dark upper colour longer: halfway down, 0.5 to the power 1.6 is
            // about 0.33, so only a third of the blend has happened.
            var sky = Color.Lerp(Color.Hex(0x141b2d), Color.Hex(0x7a4b6e), MathF.Pow(v, 1.6f));
            var ground = h - heights[px] * 0.9f;
            // Lit windows in rows and columns, some dark.
            var lit = px % 5 < 2 && py % 7 < 3 && py > ground + 4 && py < h - 10 && ((px / 5) * 7 + (py / 7) * 3) % 5 != 0;
            // Rows count downwards, so anything below the roofline is building; a height of 50
            // puts the roofline at 180 - 45 = 135. Windows are 2 pixels wide in every 5 and 3 high
            // in every 7, kept off the roof edge and the bottom rows. The last test darkens one in
            // five: window column 1, row 1 gives 10 and stays dark, while column 1, row 2 gives 13
            // and is lit.
            if (py > ground) return lit ? Color.Hex(0xf6d365) : Color.Hex(0x0c1019);
            return sky;
        }, "menu backdrop");
    }
}
