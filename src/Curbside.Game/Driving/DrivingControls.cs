using Curbside.Engine;
using Curbside.Engine.UI;
using Curbside.Game.Common;
using Curbside.Game.Common.Screens;

namespace Curbside.Game.Driving;

/// <summary>The on-screen buttons a driving key stands for, so the key lights its button.</summary>
public sealed record DrivingButtons(
    Button Accelerate,
    Button Reverse,
    Button Brake,
    Button Handbrake,
    Button Gear,
    Button SteerLeft,
    Button SteerRight,
    Button Camera,
    Button Reset,
    Button Horn,
    Button Guide,
    Button Controls);

/// <summary>What <see cref="DrivingControls.Build"/> made, for a scene that wires more to it.</summary>
public sealed record DrivingScreen(
    SceneObject Canvas,
    CarInput Input,
    CameraManager Cameras,
    DrivingKeys Keys,
    SceneObject ArrowPanel,
    SceneObject WheelPanel,
    DialogHandle Choice,
    ListHandle Schemes,
    DrivingButtons Buttons,
    TouchControls Touch,
    Label Speed)
{
    public SceneObject ChoicePanel => Choice.Object;
    public Button ResetButton => Buttons.Reset;
}

/// <summary>
/// Where a scene puts the driving screen: the object the controls go under (hidden with the ride's controls), the
/// one its dialog goes under, and the reset and horn buttons when the scene has its own.
/// </summary>
public sealed record DrivingHost(ScreenKit Kit, SceneObject Controls, SceneObject Panels, Button? Reset = null, Button? Horn = null);

/// <summary>
/// The driving screen: pedals, brake, handbrake, gear and guide toggles, camera, reset and horn buttons, the arrows
/// panel, the steering-wheel panel, the orbit camera's drag area and the control-choice dialog, all wired to the
/// driving input, plus the camera switcher and the keyboard and gamepad bindings.
/// </summary>
public static class DrivingControls
{
    /// <summary>The schemes in the order of their stored "Controll" values: 0 arrows, 1 wheel, 2 tilt (which the
    /// keys and the stick lean on the desktop).</summary>
    public static readonly string[] SchemeNames = ["Arrows", "Wheel", "Keys tilt"];

    public static DrivingScreen Build(Scene scene, string? restartScene = null, DrivingHost? host = null, DrivingLayout? layout = null)
    {
        layout ??= DrivingLayout.Default;
        SceneObject canvasObject;
        if (host is null)
        {
            var kit = new ScreenKit(scene);
            // Arrow keys and Space drive the truck here, so they must not move focus or press buttons.
            canvasObject = kit.Screen("DrivingCanvas", navigation: false).Object;
            host = new DrivingHost(kit, canvasObject, canvasObject);
        }
        else canvasObject = host.Controls;
        var k = host.Kit;
        var theme = k.Theme;
        // The prompts name the keys the player bound.
        var bound = KeyBindings.Load(scene.Runtime.Store);

        var logic = scene.CreateObject("DrivingInput");
        var input = logic.Add(new CarInput());
        var cameras = logic.Add(new CameraManager());
        var keys = logic.Add(new DrivingKeys { carInput = input, cameras = cameras });

        // The drag area lies under every control: a press that misses the buttons swings the orbit camera.
        var dragArea = k.Picture(host.Controls, new PictureLayout(Place.Whole) { Color = Color.Clear, TakesPointer = true, Name = "DragArea" }).Object;
        var drag = dragArea.Add(new DragCamera());
        var dragTrigger = dragArea.Add(new PointerTrigger());
        dragTrigger.PointerDown += _ => drag.EnableDrag(true);
        dragTrigger.PointerUp += _ => drag.EnableDrag(false);

        // The pedals and steering, shown while the pointer drives.
        var touch = scene.CreateObject("Touch controls", host.Controls);
        var touchGroup = touch.Add(new WidgetGroup());
        Button Pedal(string text, Place place, ButtonStyle style, Key key) => k.Button(touch, new ButtonLayout(text)
        {
            Place = place, Style = style, Prompt = Theme.KeyName(key), Focusable = false, FontSize = theme.SmallSize,
        });
        var accelerate = Pedal(CruiseLatch.Caption, layout.Accelerate, ButtonStyle.Confirm, bound[KeyBindings.Accelerate]);
        // A double click leaves it pressed, so one pointer can hold the accelerator and steer.
        var cruise = logic.Add(new CruiseLatch { carInput = input, Go = accelerate });
        accelerate.Pressed += cruise.GoPressed;
        accelerate.Released += cruise.GoReleased;
        var reverse = Pedal("REV", layout.Reverse, ButtonStyle.Quiet, bound[KeyBindings.Reverse]);
        reverse.Pressed += input.ReverseThrottle;
        reverse.Released += input.ThrottleRalease;
        var brake = Pedal("BRAKE", layout.Brake, ButtonStyle.Danger, Key.Space);
        brake.Pressed += () => input.Brake(true);
        brake.Released += () => input.Brake(false);
        var handbrake = Pedal("HAND", layout.Handbrake, ButtonStyle.Quiet, Key.LeftShift);
        handbrake.Pressed += () => input.HandBrake(true);
        handbrake.Released += () => input.HandBrake(false);

        // Gear toggle: its picture shows D or R.
        var gear = k.Button(touch, new ButtonLayout("") { Place = layout.Gear, Style = ButtonStyle.Quiet, Prompt = Theme.KeyName(bound[KeyBindings.Gear]), Focusable = false, Name = "GearToggle" });
        var side = MathF.Min(layout.Gear.Size.X, layout.Gear.Size.Y) * 0.75f;
        var gearIcon = k.Picture(gear.Object, new PictureLayout(Place.At(Anchors.Left, 8f, 0f, side, side)) { Sprite = GlyphSprite.D, Name = "GearIcon" });
        gear.Clicked += input.ToggleReverse;
        input.ReverseTarget = gearIcon;
        input.ReverseSprite_D = GlyphSprite.D;
        input.ReverseSprite_R = GlyphSprite.R;

        // Arrows panel and steering-wheel panel, bottom left; the chosen scheme shows one of them.
        var arrows = scene.CreateObject("ArrowControls", touch);
        var leftArrow = ArrowButton(k, arrows, "SteerLeft", layout.SteerLeft, 90f, bound[KeyBindings.Left]);
        leftArrow.Pressed += () => input.Steer(true);
        leftArrow.Released += input.SteerRelease;
        var rightArrow = ArrowButton(k, arrows, "SteerRight", layout.SteerRight, -90f, bound[KeyBindings.Right]);
        rightArrow.Pressed += () => input.Steer(false);
        rightArrow.Released += input.SteerRelease;

        var wheelPanel = scene.CreateObject("SteeringWheelControls", touch);
        var wheelPicture = k.Picture(wheelPanel, new PictureLayout(layout.Wheel)
        {
            Sprite = GlyphSprite.SteeringWheel, Color = Color.Hex(0xe8e8e8, 0.9f), TakesPointer = true, Name = "WheelGraphic",
        });
        input.SW = wheelPanel.Add(new SteeringWheel
        {
            UI_Element = wheelPicture,
            holdsAngle = scene.Runtime.Store.ReadFlag(StoreKeys.WheelHoldsAngle),
        });
        input.arrowControlls = arrows;
        input.steeringWheelControll = wheelPanel;

        // Tool buttons in a column on the right; a scene with its own reset and horn puts those in rows 1 and 2.
        Button Tool(string text, int row, Key key) => k.Button(host.Controls, new ButtonLayout(text)
        {
            Place = layout.Tool(row), Style = ButtonStyle.Quiet, Prompt = key == Key.None ? "" : Theme.KeyName(key),
            Focusable = false, FontSize = theme.SmallSize,
        });
        var cameraButton = Tool("CAM", 0, bound[KeyBindings.Camera]);
        cameraButton.Clicked += cameras.NextCam;
        var resetButton = host.Reset;
        if (resetButton is null)
        {
            resetButton = Tool("RESET", 1, bound[KeyBindings.Reset]);
            resetButton.Clicked += keys.ResetTruck;
        }
        var hornButton = host.Horn;
        if (hornButton is null)
        {
            hornButton = Tool("HORN", 2, bound[KeyBindings.Horn]);
            hornButton.Pressed += keys.SoundHorn;
        }
        var guideButton = Tool("GUIDE", 3, bound[KeyBindings.Guide]);
        guideButton.Clicked += input.ToggleHelper;
        var controlsButton = Tool("CONTROLS", 4, Key.None);

        // Control choice: the schemes with the stored one lit; the choice counts from the next drive.
        var buttons = new List<ButtonLayout> { new("Close") { Role = ButtonRole.Back } };
        if (restartScene is not null) buttons.Add(new ButtonLayout("Drive again") { Role = ButtonRole.Confirm, Style = ButtonStyle.Confirm });
        var choice = k.Dialog(host.Panels, new DialogLayout("Controls")
        {
            Body = "Used from the next drive. Keys and a gamepad work with every scheme.",
            Place = layout.Choice,
            Buttons = buttons,
            Name = "ControlChoice",
        });
        var chooser = choice.Object.Add(new ControllSelection());
        var schemes = k.List(choice.Content, new ListLayout(Place.Centre(choice.Content.Get<Picture>()!.Size.X, theme.ButtonSize.Y), SchemeNames)
        {
            Across = true,
            Selected = scene.Runtime.Store.ReadInt(StoreKeys.Controll),
            Name = "Schemes",
        });
        schemes.Selection.Changed += chooser.SelectControl;
        choice.Buttons[0].Clicked += () => chooser.SetFalse(choice.Object);
        if (restartScene is not null) choice.Buttons[1].Clicked += () => scene.Runtime.Scenes.Load(restartScene);
        controlsButton.Clicked += () =>
        {
            if (choice.IsOn)
            {
                choice.Panel.Hide();
                return;
            }
            schemes.Selection.Show(scene.Runtime.Store.ReadInt(StoreKeys.Controll));
            choice.Panel.Show();
        };

        // Speed and gear read-out, bottom centre like a dashboard.
        var speedLabel = k.Label(host.Controls, new LabelLayout("0 km/h", layout.Speedometer) { Size = theme.HeadingSize + 2f, Name = "Speedometer" });
        speedLabel.Object.Add(new Speedometer { SpeedLabel = speedLabel });

        var driving = new DrivingButtons(accelerate, reverse, brake, handbrake, gear, leftArrow, rightArrow,
            cameraButton, resetButton, hornButton, guideButton, controlsButton);
        keys.buttons = driving;
        keys.cruise = cruise;
        var touchControls = logic.Add(new TouchControls { Controls = touchGroup, Keys = keys, DrivingArea = dragTrigger });
        return new DrivingScreen(canvasObject, input, cameras, keys, arrows, wheelPanel, choice, schemes, driving, touchControls, speedLabel);
    }

    private static Button ArrowButton(ScreenKit k, SceneObject parent, string name, Place place, float turn, Key key)
    {
        var button = k.Button(parent, new ButtonLayout("")
        {
            Place = place, Style = ButtonStyle.Quiet, Prompt = Theme.KeyName(key), Focusable = false, Corner = place.Size.X * 0.5f, Name = name,
        });
        var icon = k.Picture(button.Object, new PictureLayout(Place.Centre(place.Size.X * 0.55f, place.Size.Y * 0.55f, 0f, 8f)) { Sprite = Sprite.Arrow(), Name = "Icon" });
        icon.Object.LocalRotation = Euler.FromDegrees(0f, 0f, turn);
        return button;
    }
}
