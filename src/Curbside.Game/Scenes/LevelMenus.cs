/*
 * Fills the scenes a player passes through before a level starts. Apart from the splash, which has
 * no buttons, a public builder has a private one lay out the widgets and hand them back in a
 * record, then adds the behaviour component and connects the clicks to it, so layout and behaviour
 * meet only in the public method. Control moves on through the scene names given to those
 * components: splash, main menu, level selection, player selection, then GamePlay. Parallel arrays
 * tie the data together: index i means the same level, or the same vehicle, in each of them, so
 * their orders must match.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;
using Curbside.Game.Driving;
using Curbside.Game.Frontend;
using Curbside.Game.Levels;
using Curbside.Game.Streets;

namespace Curbside.Game.Scenes;

/// <summary>The main menu's widgets its callers touch.</summary>
public sealed record LevelMenuScreen(Button Play, Button Help, Button Reset, Button RideGame, Button Exit, Label Progress,
    DialogHandle HelpScreen, DialogHandle ExitDialogue, DialogHandle ResetDialogue);

/// <summary>The level list's widgets.</summary>
public sealed record LevelListScreen(IReadOnlyList<Button> Levels, IReadOnlyList<SceneObject> Locks, IReadOnlyList<Button> Best, Toggle Ghost,
    Button Back, PanelHandle Loading, Slider Bar);

/// <summary>The player selection's widgets.</summary>
public sealed record PlayerChoiceScreen(Selection_Elements Elements, Button Next, Button Previous, Button Back);

/// <summary>
/// The level mode's screens in front of a level: "SplashScreen", "MainMenu" (the level mode's own menu, with a way
/// back to the ride game's "MainManu"), "LevelSelection" and "PlayerSelection", with the players on a turning stage.
/// </summary>
public static class LevelMenus
{
    public const float SplashSeconds = 2.5f;
    /// <summary>
    /// Used both to test whether the ride game's menu exists and to load it, so the test and the
    /// jump cannot name different scenes.
    /// </summary>
    public const string RideMenuScene = GameScenes.MainMenu;

    /// <summary>The players as the selection shows them: figures out of 100 and the level each needs.</summary>
    public static readonly (string Name, string Info, int Speed, int Handling, int Acceleration, int LevelRequired)[] Players =
    [
        ("Pickup", "", 75, 55, 70, 1),
        ("Cab", "", 70, 80, 65, 1),
        ("Van", "Win level 2 to unlock the van: level 3 must be open.", 55, 45, 40, 3),
    ];

    /// <summary>
    /// Covers the whole screen behind the splash, the main menu and the level list. The player
    /// selection leaves it out because it would hide the stage the camera shows.
    /// </summary>
    private static readonly Color Backdrop = Color.Hex(0x0e1320);

    // ---- splash ---------------------------------------------------------------------------------------------------

    public static void BuildSplash(Scene scene)
    {
        LongLived.AddTo(scene); // the stored settings, when the game starts here
        AdsSetup.AddManager(scene);
        var kit = new ScreenKit(scene);
        var t = kit.Theme;
        var screen = kit.Screen("Splash");
        kit.Picture(screen.Object, new PictureLayout(Place.Whole) { Color = Backdrop, Name = "Backdrop" });
        kit.Label(screen.Object, new LabelLayout("CURBSIDE", Place.Centre(900f, 140f, 0f, 70f).Shrinking()) { Size = t.HugeSize, Color = t.Money });
        kit.Label(screen.Object, new LabelLayout("City missions", Place.Centre(700f, 50f, 0f, -30f)) { Size = t.TitleSize });
        // The counts are plain text, not taken from LevelCity.Levels or Players, so adding a level
        // or a vehicle means editing this line too.
        kit.Label(screen.Object, new LabelLayout("Six levels · three vehicles · one city", Place.Centre(700f, 40f, 0f, -80f)) { Color = t.TextDim });
        screen.Object.Add(new SplashScreen { NextScene = LevelScene.MainMenu, WaitTime = SplashSeconds });
    }

    // ---- main menu ------------------------------------------------------------------------------------------------

    public static void BuildMainMenu(Scene scene)
    {
        LongLived.AddTo(scene); // the stored settings, when the game starts here
        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Menu");
        kit.Picture(screen.Object, new PictureLayout(Place.Whole) { Color = Backdrop, Name = "Backdrop" });
        // Decides further down whether the ride game button can be pressed. Without that scene the
        // button stays visible but inactive, so the click handler never asks for a scene that does
        // not exist.
        var rideGame = scene.Runtime.Scenes.Exists(RideMenuScene);
        var ui = BuildMenuScreen(kit, screen.Object);
        // The component receives the dialogs' scene objects, while the click handlers below open
        // and close the same dialogs through their panels.
        var menu = screen.Object.Add(new MainMenu_Qa
        {
            NextScene = LevelScene.LevelSelection,
            HelpScreen = ui.HelpScreen.Object,
            ExitDialogue = ui.ExitDialogue.Object,
        });
        // The progress label is laid out with empty text. This component is given the label and
        // the number of levels to fill it from.
        screen.Object.Add(new LevelProgressLabel { Label = ui.Progress, Levels = LevelCity.Levels.Length });
        ui.Play.Clicked += menu.PlayBtn;
        ui.Help.Clicked += ui.HelpScreen.Panel.Show;
        // Dialog buttons are addressed by their position in the layout's Buttons list, so index 0
        // is "Close" here, "Reset" and "Quit" in the other two. Reordering a list in
        // BuildMenuScreen without changing these indexes would, for example, make "Stay" quit.
        ui.HelpScreen.Buttons[0].Clicked += ui.HelpScreen.Panel.Hide;
        ui.Reset.Clicked += ui.ResetDialogue.Panel.Show;
        // Progress is only wiped from this confirming button; the menu's own Reset button just
        // opens the dialog. The handler closes the dialog itself once the reset is done.
        ui.ResetDialogue.Buttons[0].Clicked += () =>
        {
            menu.ResetSaveData();
            ui.ResetDialogue.Panel.Hide();
        };
        ui.ResetDialogue.Buttons[1].Clicked += ui.ResetDialogue.Panel.Hide;
        // The way back to the ride game's own menu, where its button into this mode sits.
        ui.RideGame.Clicked += () => scene.Runtime.Scenes.Load(RideMenuScene);
        ui.RideGame.Interactable = rideGame;
        ui.Exit.Clicked += ui.ExitDialogue.Panel.Show;
        ui.ExitDialogue.Buttons[0].Clicked += menu.Exit;
        ui.ExitDialogue.Buttons[1].Clicked += ui.ExitDialogue.Panel.Hide;
    }

    // Laid out from the top edge so that it fits the 853x480 units a 16:9 window holds at the largest UI size.
    private static LevelMenuScreen BuildMenuScreen(ScreenKit kit, SceneObject screen)
    {
        var t = kit.Theme;
        var root = screen;
        kit.Label(root, new LabelLayout("CITY MISSIONS", Place.At(Anchors.Top, 0f, -20f, 800f, 80f)) { Size = 72f, Color = t.Money });
        var progress = kit.Label(root, new LabelLayout("", Place.At(Anchors.Top, 0f, -104f, 700f, 32f)) { Color = t.TextDim, Name = "Progress" });
        // The height is five rows of 48 plus the four gaps between them. A sixth button needs 6
        // rows, 5 gaps and a cell count of 6, or the rows no longer match the space.
        var column = kit.Column(root, Place.At(Anchors.Top, 0f, -148f, 320f, 5 * 48f + 4 * t.Gap), 5, "Menu buttons");
        // Puts one button in the given row, filling its cell. Reset and Exit pass Key.None, so no
        // single hotkey opens those two dialogs.
        Button Item(int row, string text, ButtonStyle style, Key key) =>
            kit.Button(column.Cells[row], new ButtonLayout(text) { Place = Place.Whole, Style = style, Hotkey = key });
        var play = Item(0, "Play", ButtonStyle.Primary, Key.Enter);
        var help = Item(1, "How to play", ButtonStyle.Secondary, Key.H);
        var reset = Item(2, "Reset progress", ButtonStyle.Secondary, Key.None);
        var ride = Item(3, "Ride game", ButtonStyle.Secondary, Key.M);
        var exit = Item(4, "Exit", ButtonStyle.Danger, Key.None);

        var helpScreen = kit.Dialog(screen, new DialogLayout("How to play")
        {
            Place = Place.Centre(720f, 380f),
            Buttons = [new ButtonLayout("Close") { Role = ButtonRole.Back, Style = ButtonStyle.Primary }],
        });
        // The closing sentence repeats the van's LevelRequired of 3 from Players as plain text;
        // change both together.
        kit.Label(helpScreen.Content, new LabelLayout("Each level asks for one to four drives across the city: go into the glowing beam the line at "
            + "the top names, one after another.\nSome levels run against the clock and pay more the more time is left.\n"
            + "Win a level to open the next; the van needs level 3.", Place.Whole) { Wrap = true, Color = t.TextDim, Name = "Help text" });
        var exitDialogue = kit.Dialog(screen, new DialogLayout("Leave the game?")
        {
            Body = "Your progress is saved.",
            Buttons = [new ButtonLayout("Quit") { Role = ButtonRole.Confirm, Style = ButtonStyle.Danger }, new ButtonLayout("Stay") { Role = ButtonRole.Back }],
        });
        var resetDialogue = kit.Dialog(screen, new DialogLayout("Reset progress?")
        {
            Body = "Every level but the first is locked again.",
            Buttons = [new ButtonLayout("Reset") { Role = ButtonRole.Confirm, Style = ButtonStyle.Danger }, new ButtonLayout("Keep") { Role = ButtonRole.Back }],
        });
        // The record is filled by position, and its five buttons share one type, as do its three
        // dialogs. Two swapped arguments would still compile and connect the wrong action, so keep
        // the order of the record's declaration.
        return new LevelMenuScreen(play, help, reset, ride, exit, progress, helpScreen, exitDialogue, resetDialogue);
    }

    // ---- level list -----------------------------------------------------------------------------------------------

    public static void BuildLevelSelection(Scene scene)
    {
        LongLived.AddTo(scene); // the stored settings, when the game starts here
        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Levels");
        kit.Picture(screen.Object, new PictureLayout(Place.Whole) { Color = Backdrop, Name = "Backdrop" });
        var ui = BuildLevelList(kit, screen.Object);
        // Buttons and lock marks go in as lists of equal length and order, so entry i of both
        // belongs to level i + 1.
        var list = screen.Object.Add(new LevelSelection
        {
            PreviousScene = LevelScene.MainMenu,
            NextScene = LevelScene.PlayerSelection,
            Locked = true,
            PlayableLevels = LevelCity.Levels.Length,
            LoadingScreen = ui.Loading.Object,
            FillBar = ui.Bar,
            LevelButtons = [.. ui.Levels],
            LockMarks = [.. ui.Locks],
        });
        for (var i = 0; i < ui.Levels.Count; i++)
        {
            // A copy made in each pass. The handlers run long after the loop, and capturing i
            // itself would give them all its final value: with six levels, every button would ask
            // for level 7. The + 1 turns the array index into the level number, which starts at 1.
            var level = i + 1;
            ui.Levels[i].Clicked += () => list.PlayLevel(level);
        }
        ui.Back.Clicked += list.BackBtn;
        ShowBestRuns(scene, ui);
    }

    // Each level won so far offers its best run to watch; the ghost of it is a setting of this screen.
    private static void ShowBestRuns(Scene scene, LevelListScreen ui)
    {
        var runtime = scene.Runtime;
        // Ghost counts as on until a choice has been stored. The toggle is set before the handler
        // below is attached, so showing the stored value does not write it back.
        ui.Ghost.IsOn = runtime.Store.ReadFlag(StoreKeys.Ghost, missing: true);
        ui.Ghost.Changed += on => runtime.Store.WriteFlag(StoreKeys.Ghost, on);
        for (var i = 0; i < ui.Best.Count; i++)
        {
            var button = ui.Best[i];
            // Hidden first and shown again only at the end of the pass, so a level with no best
            // run and one whose replay is refused both end up without a button.
            button.Object.SetOn(false);
            // BestPath takes the level number, not the index, and gives null when there is no best
            // run to offer.
            if (Replays.ReplayLibrary.BestPath(runtime, i + 1) is not { } path) continue;
            try
            {
                // The file is read here only for its length and to learn whether it can be played
                // under this game version. A refusal is caught below and costs just this one
                // button; any other exception would leave the method and stop the remaining
                // buttons from being set up.
                var run = Replays.ReplayFile.Read(path, Replays.ReplayLibrary.GameVersion);
                // Counts 60 frames to the second and drops the remainder: 5,459 frames give 90
                // seconds, which the next line splits into 1 minute and 30 seconds.
                var s = run.RideFrames / 60;
                button.Text = "Best of " + (i + 1) + ": " + TwoDigits.Of(s / 60) + ":" + TwoDigits.Of(s % 60);
            }
            catch (Replays.ReplayRefusedException)
            {
                continue;
            }
            button.Object.SetOn(true);
            button.Clicked += () =>
            {
                // The request must be in the services before the replay scene is loaded, since it
                // carries which file to play and where to return. Path belongs to this pass of the
                // loop, so each button keeps its own file.
                runtime.Services.Set(new Replays.ReplayRequest { Path = path, Back = nameof(LevelScene.LevelSelection) });
                runtime.Scenes.Load(ReplaysScene.Name);
            };
        }
    }

    private static LevelListScreen BuildLevelList(ScreenKit kit, SceneObject root)
    {
        var t = kit.Theme;
        // Under the 60-pixel banner along the top, and from the edges so that it fits the 853x480 units a 16:9 window
        // holds at the largest UI size.
        kit.Title(root, "Choose a level", Place.At(Anchors.Top, 0f, -62f, 800f, 56f));
        // Three columns by two rows make six cells, and the loop below takes one per level by
        // index. A seventh level needs a larger grid here, or there is no cell for it.
        var grid = kit.Grid(root, new GridLayout(Place.At(Anchors.Top, 0f, -126f, 790f, 276f), 3, 2) { Gap = 16f, Name = "Level grid" });
        var buttons = new Button[LevelCity.Levels.Length];
        var locks = new SceneObject[buttons.Length];
        var best = new Button[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var d = LevelCity.Levels[i];
            var cell = grid.Cells[i];
            // The hotkey is counted up from Digit1, so index 0 answers to 1 and index 5 to 6. This
            // relies on the digit keys having consecutive values and works only up to level 9.
            buttons[i] = kit.Button(cell, new ButtonLayout($"{i + 1}\n{d.Title}") { Place = Place.Whole, Style = ButtonStyle.Primary, FontSize = 24f, Hotkey = Key.Digit1 + i, Name = "Level " + (i + 1) });
            // A child of the button, so it moves and hides with it. The ending depends on the
            // count: 1 gives "1 objective", 3 gives "3 objectives".
            kit.Label(buttons[i].Object, new LabelLayout($"{d.Objectives.Length} objective{(d.Objectives.Length > 1 ? "s" : "")} · {d.TimeText}", Place.At(Anchors.Bottom, 0f, 8f, 240f, 24f)) { Size = t.SmallSize, Color = t.TextDim, Name = "Facts" });
            // An empty parent for the shade and the icon, so switching this one object shows or
            // hides the whole lock. It is created inside the level's button and therefore follows
            // it.
            var mark = kit.Scene.CreateObject("Lock", buttons[i].Object);
            // The shade stretches over the entire button, so it must not receive the pointer, or
            // it would catch clicks meant for the button beneath.
            mark.Add(new Picture { Stretch = true, Color = Color.Hex(0x0b0e14, 0.55f), CornerRadius = t.Corner * 0.8f, ReceivesPointer = false });
            kit.Picture(mark, new PictureLayout(Place.At(Anchors.TopRight, -8f, -8f, 36f, 36f)) { Sprite = LevelIcons.Lock, Color = t.TextDim, Name = "Lock icon" });
            locks[i] = mark;
        }
        // The best runs in a row of their own under the levels, clear of every other button: a replay of a session
        // clicks where the session clicked, and finds nothing there when it has no best runs.
        var bestRow = kit.Row(root, Place.At(Anchors.Top, 0f, -414f, 790f, 32f), best.Length, "Best runs");
        // One button is made for each level whether or not it has a best run; ShowBestRuns decides
        // later which stay visible. They are left out of keyboard focus, so moving through the
        // level list does not land on them.
        for (var i = 0; i < best.Length; i++)
            best[i] = kit.Button(bestRow.Cells[i], new ButtonLayout("Best") { Place = Place.Whole, Style = ButtonStyle.Secondary, FontSize = t.CaptionSize, Corner = 6f, Focusable = false, Name = "Best run " + (i + 1) });
        var back = kit.Button(root, new ButtonLayout("Back") { Place = Place.At(Anchors.BottomLeft, 30f, 16f, 180f, 46f), Hotkey = Key.Backspace });
        var ghost = kit.Toggle(root, new ToggleLayout("Ghost of the best run", Place.At(Anchors.BottomRight, -30f, 18f, 330f, 42f)) { Name = "Ghost" });

        var loading = kit.LoadingScreen(new LoadingScreenLayout { Text = "Loading…", SortOrder = 30 });
        // Levels, locks and best runs leave here with equal lengths, which lets the callers use
        // one index for all three. The bar is declared nullable; the ! asserts that this loading
        // screen layout comes with one.
        return new LevelListScreen(buttons, locks, best, ghost, back, loading.Panel, loading.Bar!);
    }

    // ---- player selection -----------------------------------------------------------------------------------------

    public static void BuildPlayerSelection(Scene scene)
    {
        LongLived.AddTo(scene);
        // Runs first because the attributes below need its models. It returns one per prefab, in
        // prefab order.
        BuildStage(scene, out var models);
        var kit = new ScreenKit(scene);
        var screen = kit.Screen("Players");
        var ui = BuildPlayerChoice(kit, screen.Object);
        var attributes = new PlayerAttributes[Players.Length];
        for (var i = 0; i < attributes.Length; i++)
        {
            // Figures and model are paired by index alone, so Players and the prefab list in
            // BuildStage must keep the same order: pickup, cab, van. An entry added to Players
            // without a prefab would run past the end of models.
            var p = Players[i];
            attributes[i] = new PlayerAttributes
            {
                Name = p.Name, Info = p.Info, PlayerObject = models[i],
                Speed = p.Speed, Handling = p.Handling, Acceleration = p.Acceleration, LevelRequired = p.LevelRequired,
            };
        }
        // Gets the widgets it updates through Selection_UI and the vehicles through Players; the
        // clicks connected below drive it.
        var choice = screen.Object.Add(new PlayerSelection
        {
            PreviousScene = LevelScene.LevelSelection,
            NextScene = LevelScene.GamePlay,
            Selection_UI = ui.Elements,
            Players = attributes,
        });
        ui.Next.Clicked += choice.Next;
        ui.Previous.Clicked += choice.Previous;
        ui.Elements.PlayBtn.Clicked += choice.PlayLevel;
        ui.Back.Clicked += choice.BackBtn;
    }

    /// <summary>The three vehicles on a round stage under a camera, each on a turntable, all but one hidden by the screen.</summary>
    private static void BuildStage(Scene scene, out SceneObject[] models)
    {
        var sun = scene.CreateObject("Sun");
        sun.Rotation = Euler.FromDegrees(45f, -30f, 0f);
        sun.Add(new LightSource { Kind = LightKind.Directional, Intensity = 1.15f, Color = Color.Hex(0xfff3df) });
        scene.CreateObject("Sky").Add(new Atmosphere());
        var floor = scene.CreateObject("Floor");
        // The floor box is 1 high and centred half a unit down, which puts its upper face at y =
        // 0. The collision box and the visible mesh share the size 80 x 1 x 80, so what is seen is
        // also what is solid.
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add(new BoxVolume { Size = new Vector3(80f, 1f, 80f) });
        MeshRenderer.CreatePart(floor, "Ground", Mesh.Box(80f, 1f, 80f), new Material(Color.Hex(0x2b3140), "showroom floor"), Vector3.Zero);
        // Offsets are relative to the floor object at y = -0.5. The stage's centre is thus at
        // 0.15, and with a height of 0.3 it reaches from 0 to 0.3, the height at which the
        // turntables stand.
        MeshRenderer.CreatePart(floor, "Stage", Mesh.Cylinder(4.5f, 0.3f, 48), new Material(Color.Hex(0x8d97a8), "stage") { Specular = 0.4f }, new Vector3(0f, 0.65f, 0f));
        // Radius 4.7 against the stage's 4.5 leaves a ring 0.2 wide showing. Its top is at 0.15,
        // halfway up the stage, so it reads as an edge and does not cover the surface.
        MeshRenderer.CreatePart(floor, "Rim", Mesh.Cylinder(4.7f, 0.2f, 48), new Material(Color.Hex(0xffd32a), "stage rim") { Emission = Color.Hex(0x4a3c08) }, new Vector3(0f, 0.55f, 0f));

        var camera = scene.CreateObject("MainCamera", tag: "MainCamera");
        camera.Position = new Vector3(0f, 3.4f, -9.5f);
        // Aimed left of the stage, so the stage stands in the right half beside the figures.
        camera.LookAt(new Vector3(-2.6f, 0.8f, 0f));
        camera.Add(new CameraView { FieldOfView = 50f, FarClip = 200f });

        // Same order as Players, which supplies the names and figures for these models.
        Prefab[] prefabs = [TruckPrefab.Create(), ArcadeCarPrefab.Create(LevelPlay.Cab), ArcadeCarPrefab.Create(LevelPlay.Van)];
        models = new SceneObject[prefabs.Length];
        for (var i = 0; i < prefabs.Length; i++)
        {
            var table = scene.CreateObject("Turntable " + i);
            // All the turntables share this spot on top of the stage, so the vehicles overlap
            // unless only one is shown at a time. The 0.3 has to follow any change to the stage's
            // height.
            table.Position = new Vector3(0f, 0.3f, 0f);
            table.Add(new Turntable());
            var model = scene.Spawn(prefabs[i], table.Position, Quaternion.Identity, table);
            // On show, not on the road: held by the turntable, silent, no driving.
            model.Get<PhysicsBody>()!.IsScriptMoved = true;
            // Sound sources may sit anywhere below the model, so they are gathered from all its
            // children and then switched off one by one.
            var sounds = new List<SoundSource>();
            model.GetAllInChildren(sounds);
            foreach (var s in sounds) s.Enabled = false;
            // Applies only to models that have an ArcadeCar on their top object; the others pass
            // through unchanged.
            if (model.Get<ArcadeCar>() is { } car) car.Enabled = false;
            model.GetInChildren<GuideArrow>()?.Object.SetOn(false);
            // The turntable is handed out, not the model, so hiding it takes the vehicle along.
            models[i] = table;
        }
    }

    private static PlayerChoiceScreen BuildPlayerChoice(ScreenKit kit, SceneObject root)
    {
        var t = kit.Theme;
        // Under the 60-pixel banner along the top, and from the edges so that it fits the 853x480 units a 16:9 window
        // holds at the largest UI size; the stage stands in the right half.
        kit.Title(root, "Choose your vehicle", Place.At(Anchors.Top, 0f, -62f, 800f, 56f));
        var card = kit.Panel(root, new PanelLayout(Place.At(Anchors.TopLeft, 30f, -128f, 340f, 262f)) { Title = "Figures", Name = "Figures" });
        // Builds one gauge row inside the card. The calls step down by 38 units for rows 30 high,
        // leaving 8 between them.
        GaugeHandle Bar(string caption, float y) =>
            kit.Gauge(card.Object, new GaugeLayout(caption, Place.At(Anchors.Top, 0f, y, 300f, 30f), t.Good) { Name = caption });
        var speed = Bar("SPEED", -62f);
        var handling = Bar("HANDLING", -100f);
        var acceleration = Bar("ACCELERATION", -138f);
        // Starts empty; it is passed on as InfoText, the place for texts such as the van's unlock
        // hint in Players.
        var info = kit.Label(card.Object, new LabelLayout("", Place.At(Anchors.Bottom, 0f, 12f, 310f, 70f)) { Color = t.Bad, Wrap = true, Name = "Info" });

        // The card ends at 30 + 340 = 370 from the left edge, so 390 leaves 20 units between them.
        // The two arrows then stand on either side of the stage in the right half.
        var previous = kit.Button(root, new ButtonLayout("<") { Place = Place.At(Anchors.Left, 390f, 0f, 60f, 80f), Hotkey = Key.Left, FontSize = 40f, Name = "Previous" });
        var next = kit.Button(root, new ButtonLayout(">") { Place = Place.At(Anchors.Right, -30f, 0f, 60f, 80f), Hotkey = Key.Right, FontSize = 40f, Name = "Next" });
        var play = kit.Button(root, new ButtonLayout("Drive") { Place = Place.At(Anchors.BottomRight, -30f, 16f, 220f, 52f), Style = ButtonStyle.Confirm, Hotkey = Key.Enter, Name = "Drive" });
        var back = kit.Button(root, new ButtonLayout("Back") { Place = Place.At(Anchors.BottomLeft, 30f, 16f, 180f, 46f), Hotkey = Key.Backspace });

        var loading = kit.LoadingScreen(new LoadingScreenLayout { Text = "Loading the city…", SortOrder = 30 });

        // Collects what PlayerSelection changes while it runs. For the gauges it gets just the
        // fill, and for the arrows their scene objects.
        var elements = new Selection_Elements
        {
            LoadingScreen = loading.Object,
            FillBar = loading.Bar!,
            Speed_Bar = speed.Fill,
            Handling_Bar = handling.Fill,
            Acceleration_Bar = acceleration.Fill,
            InfoText = info,
            PlayBtn = play,
            NextBtn = next.Object,
            PrevBtn = previous.Object,
        };
        // Next and Previous are returned as buttons as well, because the caller needs their
        // Clicked events, which the scene objects in elements do not offer directly.
        return new PlayerChoiceScreen(elements, next, previous, back);
    }
}
